
namespace CrumpleZone.Crash.Hud;

/// <summary>
/// The HUD's keys: the pause key (Esc, P, pad Start) opens the pause panel while the pause button is out and resumes
/// while the panel shows (the back key resumes too); the slow-motion key works like the slow-motion button while it
/// is out. Camera and reset keys belong to the chase camera and the car themselves.
/// </summary>
public sealed class LevelHudInput : Component
{
    public GameObject? PauseButtonObject { get; set; }
    public GameObject? SlowMoButtonObject { get; set; }

    public override void Update()
    {
        if (Input.KeyboardCaptured) return;
        var panel = PausePanel.Instance;
        if (panel.Alive() && panel!.IsOpen)
        {
            if (Input.GetButtonDown(InputAction.Pause) || Input.GetButtonDown(InputAction.Back)) panel.ContinueButton();
            return;
        }
        if (Input.GetButtonDown(InputAction.Pause) && PauseButtonObject.Alive() && PauseButtonObject!.ActiveInHierarchy)
        {
            PausePanel.RequestPause();
            return;
        }
        if (Input.GetButtonDown(InputAction.SlowMotion) && SlowMoButtonObject.Alive() && SlowMoButtonObject!.ActiveInHierarchy)
            SlowMoButton.Instance?.Toggle();
    }
}
