namespace CrumpleZone.Crash.Hud;

/// <summary>
/// The pause switch of the driving HUD. <see cref="Pause"/> hides the driving things and stops time;
/// <see cref="UnPause"/> brings them back at once but keeps the game frozen for three seconds of real time, counting
/// 3-2-1 on screen, before the clock runs at normal speed again. Pausing during those three seconds stays paused.
/// It sits on the HUD's root so its count runs while the pause button itself is hidden.
/// </summary>
public sealed class PauseButton : SceneInstance<PauseButton>
{
    public const int UnfreezeSteps = 3;
    public const float UnfreezeStepSeconds = 1f;

    private readonly List<GameObject> _hidden = new();
    private Coroutine? _unfreeze;

    // ---- settings ----

    /// <summary>What a pause hides (the dashboard, the controls, the HUD's buttons).</summary>
    public List<GameObject> DriveThings { get; set; } = new();
    /// <summary>Shows the seconds left of the unfreeze (optional).</summary>
    public UiText? CountdownText { get; set; }
    /// <summary>The health block, hidden again after a pause in the test range.</summary>
    public GameObject? CarHP { get; set; }

    // ---- state ----

    /// <summary>The three-second unfreeze is running.</summary>
    public bool IsUnfreezing => _unfreeze is { IsDone: false };
    /// <summary>Paused, or unpaused but still frozen.</summary>
    public bool IsPausedOrFreezing { get; private set; }

    public override void Awake()
    {
        base.Awake();
        if (CountdownText.Alive()) CountdownText!.GameObject.SetActive(false);
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        if (IsPausedOrFreezing && PauseState.IsPausePanelOpen) PauseState.ClosePausePanel();
    }

    /// <summary>Hides the driving things and stops time; an unfreeze under way is called off.</summary>
    public void Pause()
    {
        if (_unfreeze != null)
        {
            StopCoroutine(_unfreeze);
            _unfreeze = null;
            ShowCountdown(0);
        }
        if (!IsPausedOrFreezing || _hidden.Count == 0)
        {
            // Only what shows now comes back on resume (things hidden for their own reasons stay hidden).
            _hidden.Clear();
            foreach (var go in DriveThings)
            {
                if (!go.Alive() || !go.ActiveSelf) continue;
                go.SetActive(false);
                _hidden.Add(go);
            }
        }
        IsPausedOrFreezing = true;
        PauseState.OpenPausePanel();
    }

    /// <summary>Brings the driving things back and unfreezes the game after three seconds of real time.</summary>
    public void UnPause()
    {
        foreach (var go in _hidden)
        {
            if (go.Alive()) go.SetActive(true);
        }
        _hidden.Clear();
        if (SceneManager.ActiveScene.Name == LevelCanvasController.TestRangeScene && CarHP.Alive()) CarHP!.SetActive(false);
        var cam = GameObject.FindObjectOfType<VehicleCamera>();
        if (cam.Alive()) cam!.ChangeCamera(VehicleCameraMode.ThirdPerson);
        if (_unfreeze != null) StopCoroutine(_unfreeze);
        IsPausedOrFreezing = true;
        _unfreeze = StartCoroutine(Unfreeze());
    }

    private IEnumerator Unfreeze()
    {
        for (var left = UnfreezeSteps; left > 0; left--)
        {
            ShowCountdown(left);
            yield return new WaitForSecondsRealtime(UnfreezeStepSeconds);
        }
        ShowCountdown(0);
        _unfreeze = null;
        IsPausedOrFreezing = false;
        PauseState.ClosePausePanel();
        DebugLog.Log("[PauseButton].UnPause() running again");
    }

    private void ShowCountdown(int seconds)
    {
        if (!CountdownText.Alive()) return;
        var text = CountdownText!;
        if (seconds <= 0)
        {
            text.GameObject.SetActive(false);
            return;
        }
        text.GameObject.SetActive(true);
        text.Text = seconds.ToString(CultureInfo.InvariantCulture);
        text.Transform.LocalScale = System.Numerics.Vector3.One;
        text.Transform.TweenScale(1f, 0.3f).From(new System.Numerics.Vector3(1.6f, 1.6f, 1)).SetEase(Ease.OutBack).SetUpdate(true);
    }
}
