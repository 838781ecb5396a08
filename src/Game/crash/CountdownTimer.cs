namespace CrumpleZone.Crash;

/// <summary>
/// The 3-2-1 countdown of a level start: each digit shows for one second of real time (slow motion and pause do not
/// stretch it), then the chase camera goes to third person and "GO" sounds. <see cref="StartCountdown"/> plays the
/// sounds, <see cref="PauseCountdown"/> shows the same digits silently.
/// </summary>
public sealed class CountdownTimer : Component
{
    public const float DigitSeconds = 1f;
    /// <summary>Effects volume of a level with a countdown (for the level only; the player's setting is kept).</summary>
    public const float LevelSoundVolume = 0.5f;

    private Coroutine? _running;

    // ---- settings ----

    /// <summary>Digit pictures: index 0 shows "1", index 1 "2", index 2 "3".</summary>
    public List<Texture?> numerical { get; set; } = new();
    /// <summary>The image that shows the digits.</summary>
    public UiImage? timerIcon { get; set; }
    /// <summary>A text that shows the digit as well (for levels without digit pictures).</summary>
    public UiText? timerText { get; set; }
    /// <summary>Word the text shows at "GO" (for <see cref="GoSeconds"/> of real time); none hides the countdown at once.</summary>
    public string? GoText { get; set; }
    public float GoSeconds { get; set; } = 0.8f;

    // ---- state ----

    /// <summary>The digit on show, 0 when none.</summary>
    public int CurrentDigit { get; private set; }
    public bool IsRunning => _running is { IsDone: false };
    /// <summary>"GO" has shown.</summary>
    public bool Went { get; private set; }

    public override void Start()
    {
        LevelAudio.SetLevelSoundVolume(LevelSoundVolume);
        ShowIcon(false);
    }

    /// <summary>The countdown with its sounds.</summary>
    public void StartCountdown() => Run(true);

    /// <summary>The same digits without sounds (and no "GO").</summary>
    public void PauseCountdown() => Run(false);

    private void Run(bool sounds)
    {
        if (_running != null) StopCoroutine(_running);
        ShowIcon(true);
        _running = StartCoroutine(Countdown(sounds));
    }

    private IEnumerator Countdown(bool sounds)
    {
        var counter = 3;
        do
        {
            ShowDigit(counter);
            if (sounds) LevelAudio.PlaySound("pip");
            yield return new WaitForSecondsRealtime(DigitSeconds);
            counter--;
        }
        while (counter > 0);
        GameObject.FindObjectOfType<VehicleCamera>()?.ChangeCamera(VehicleCameraMode.ThirdPerson);
        if (sounds) LevelAudio.PlaySound("GO");
        CurrentDigit = 0;
        if (GoText != null && timerText.Alive())
        {
            SetShown(timerIcon, false);
            timerText!.Text = GoText;
            Went = true;
            yield return new WaitForSecondsRealtime(GoSeconds);
        }
        ShowIcon(false);
        _running = null;
    }

    private void ShowDigit(int digit)
    {
        CurrentDigit = digit;
        var index = digit - 1;
        if (timerIcon.Alive() && index >= 0 && index < numerical.Count && numerical[index] != null) timerIcon!.Sprite = numerical[index];
        if (timerText.Alive()) timerText!.Text = digit.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void ShowIcon(bool on)
    {
        SetShown(timerIcon, on);
        SetShown(timerText, on);
    }

    private void SetShown(Component? c, bool on)
    {
        if (!c.Alive()) return;
        // The icon may sit on this object or above it: then switch the graphic only, so the countdown keeps running.
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (t == c!.Transform)
            {
                c.Enabled = on;
                return;
            }
        }
        c!.GameObject.SetActive(on);
    }
}
