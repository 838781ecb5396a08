namespace CrumpleZone.Promo;

/// <summary>
/// A countdown in a level before a break: every <see cref="timer"/> seconds of real time a break between screens is
/// offered (through <see cref="InterstitialTimer"/>, so the pacing still holds), and for the last five seconds a
/// panel says how many are left.
/// </summary>
public class AdsByTimer : Component
{
    public const float Period = 150f;
    public const float ShowFor = 5f;

    /// <summary>Seconds into the current period.</summary>
    public float time { get; set; }

    /// <summary>The period, seconds.</summary>
    public float timer { get; set; } = Period;

    /// <summary>The countdown's text (scene data).</summary>
    public UiText? timeText { get; set; }

    /// <summary>The countdown's panel (scene data).</summary>
    public GameObject? banner { get; set; }

    public override void Start()
    {
        Hide();
        time = 0f;
        timer = Period;
    }

    public override void Update()
    {
        time += Time.UnscaledDeltaTime;
        if (timer - time <= ShowFor)
        {
            banner?.SetActive(true);
            if (timeText.Alive()) timeText!.Text = Countdown(Math.Max(0f, timer - time));
        }
        if (time < timer) return;
        time = 0f;
        Hide();
        EndOfPeriod();
    }

    /// <summary>What the countdown shows for the seconds left.</summary>
    protected virtual string Countdown(float secondsLeft) => Words.Get(WordIDs.adstimer, (int)MathF.Round(secondsLeft, MidpointRounding.AwayFromZero));

    /// <summary>What happens when a period ends: a break is offered.</summary>
    protected virtual void EndOfPeriod() => InterstitialTimer.ShowIfReady();

    private void Hide()
    {
        banner?.SetActive(false);
        if (timeText.Alive()) timeText!.Text = "";
    }
}

/// <summary>The same cycle showing the seconds left with two decimals; the end of a cycle only starts the next one.</summary>
public sealed class AdsCountdownTimer : AdsByTimer
{
    protected override string Countdown(float secondsLeft) => secondsLeft.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);

    protected override void EndOfPeriod()
    {
    }
}
