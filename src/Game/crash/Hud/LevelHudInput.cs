namespace CrumpleZone.Crash.Hud;

/// <summary>
/// The HUD's keys: the pause key (Esc, P, pad Start) opens the pause panel while the pause button is out and resumes
/// while the panel shows (the back key resumes too); the slow-motion key works like the slow-motion button while it
/// is out; on the start card the back key leaves the level. Camera and reset keys belong to the chase camera and the car themselves.
/// </summary>
public sealed class LevelHudInput : Component
{
    public GameObject? PauseButtonObject { get; set; }
    public GameObject? SlowMoButtonObject { get; set; }
    /// <summary>The start card, and what its back key (Esc, Backspace, pad B) does while it waits for START.</summary>
    public StartView? StartCard { get; set; }
    public Action? OnStartCardBack { get; set; }

    public override void Update()
    {
        if (Input.KeyboardCaptured) return;
        if (OnStartCardBack != null && StartCard.Alive() && !StartCard!.Pressed && StartCard.GameObject.ActiveInHierarchy
            && (Input.GetButtonDown(InputAction.Back) || Input.GetButtonDown(InputAction.Pause)))
        {
            OnStartCardBack();
            return;
        }
        var panel = PausePanel.Instance;
        if (panel.Alive() && panel!.IsOpen)
        {
            // The crash report over the pause panel takes Back first.
            if (Lab.CrashReportView.HoldsKeys) return;
            if (Input.GetButtonDown(InputAction.Pause) || Input.GetButtonDown(InputAction.Back)) panel.ContinueButton();
            return;
        }
        // Backspace pauses too (the pad's back button is also its handbrake, so only the key).
        var pause = Input.GetButtonDown(InputAction.Pause) || Input.GetKeyDown(Key.Backspace);
        if (pause && PauseButtonObject.Alive() && PauseButtonObject!.ActiveInHierarchy)
        {
            PausePanel.RequestPause();
            return;
        }
        if (Input.GetButtonDown(InputAction.SlowMotion) && SlowMoButtonObject.Alive() && SlowMoButtonObject!.ActiveInHierarchy)
            SlowMoButton.Instance?.Toggle();
    }
}
