namespace CrumpleZone.Crash.Hud;

/// <summary>
/// The slow-motion control: pressing it slows the game to <see cref="SlowedTime"/> and shows a bar that drains in
/// real time, <see cref="GameConstants.SlowMoTime"/> seconds from full to empty; at empty the game runs at normal
/// speed again. Pressing it while active ends it at once. The bar stands still while the game is paused, and a
/// pause ends slow motion (the game resumes at normal speed). It sits on the HUD's root, so it keeps counting while
/// its button is hidden.
/// </summary>
public sealed class SlowMoButton : SceneInstance<SlowMoButton>
{
    public const float DefaultSlowedTime = 0.3f;

    // ---- settings ----

    /// <summary>The draining bar: a radially filled image.</summary>
    public UiImage? SlowMoImageActive { get; set; }
    /// <summary>Shown while slow motion runs.</summary>
    public UiText? SlowMoTextActive { get; set; }
    /// <summary>The time scale of slow motion.</summary>
    public float SlowedTime { get; set; } = DefaultSlowedTime;

    // ---- state ----

    public bool _slowMoActive { get; private set; }
    /// <summary>What is left of the bar, 1 = full.</summary>
    public float Fill => SlowMoImageActive.Alive() ? SlowMoImageActive!.FillAmount : _fill;

    private float _fill;

    public override void Start()
    {
        if (!_slowMoActive) SetShown(false);
    }

    /// <summary>The button: slow motion on, or off when it runs. Ignored while the game is paused.</summary>
    public void Toggle()
    {
        if (PauseState.IsPausePanelOpen) return;
        if (_slowMoActive)
        {
            PauseState.SetTimeScale(1f);
            HideSlowMoButtonEffect();
            return;
        }
        PauseState.SetTimeScale(SlowedTime);
        ShowSlowMoButtonEffect();
    }

    public void ShowSlowMoButtonEffect()
    {
        SetFill(1f);
        SetShown(true);
        _slowMoActive = true;
    }

    public void HideSlowMoButtonEffect()
    {
        SetShown(false);
        _slowMoActive = false;
    }

    public override void Update()
    {
        if (!_slowMoActive || PauseState.IsPausePanelOpen) return;
        SetFill(Fill - Time.UnscaledDeltaTime / GameConstants.SlowMoTime);
        if (Fill > 0f) return;
        PauseState.SetTimeScale(1f);
        HideSlowMoButtonEffect();
    }

    private void SetFill(float value)
    {
        _fill = Math.Clamp(value, 0f, 1f);
        if (SlowMoImageActive.Alive()) SlowMoImageActive!.FillAmount = _fill;
    }

    private void SetShown(bool on)
    {
        if (SlowMoImageActive.Alive()) SlowMoImageActive!.GameObject.SetActive(on);
        if (SlowMoTextActive.Alive()) SlowMoTextActive!.GameObject.SetActive(on);
    }
}

/// <summary>A developer switch: shows "SlowMo: ON" while the clock is not at normal speed and toggles slow motion.</summary>
public sealed class SlowMoOnOff : Component
{
    public const string OnText = "SlowMo: ON";
    public const string OffText = "SlowMo: OFF";

    public UiText? OnOff { get; set; }
    public float SlowedTime { get; set; } = SlowMoButton.DefaultSlowedTime;

    public override void Start() => Refresh();

    public override void Update() => Refresh();

    private void Refresh()
    {
        if (OnOff.Alive()) OnOff!.Text = Time.TimeScale != 1f ? OnText : OffText;
    }

    public void ToggleSlowMo()
    {
        if (OnOff.Alive()) OnOff!.Text = OffText;
        PauseState.SetTimeScale(Time.TimeScale == 1f ? SlowedTime : 1f);
    }
}
