using System.Collections;
using CrumpleZone.UI;

namespace CrumpleZone.Promo;

/// <summary>
/// A countdown in a level before a break: every <see cref="timer"/> seconds of real time a break between screens is
/// offered (through <see cref="InterstitialTimer"/>, so the pacing still holds), and for the last five seconds a
/// panel says how many are left. The game holds still while the break it asked for is on screen (the car would
/// otherwise drive on under it) and goes on at the time scale it had.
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

    /// <summary>True while a break this countdown asked for is on screen and the game is held still for it.</summary>
    public bool HoldingForBreak { get; private set; }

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

    /// <summary>The whole seconds the countdown shows: the seconds left rounded, never below 0.</summary>
    public static int WholeSecondsLeft(float secondsLeft) => (int)MathF.Round(Math.Max(0f, secondsLeft), MidpointRounding.AwayFromZero);

    /// <summary>What the countdown shows for the seconds left.</summary>
    protected virtual string Countdown(float secondsLeft) => Words.Get(WordIDs.adstimer, WholeSecondsLeft(secondsLeft));

    /// <summary>What happens when a period ends: a break is offered.</summary>
    protected virtual void EndOfPeriod()
    {
        var ads = AdsManager.Instance;
        var before = ads?.InterstitialsShown ?? 0;
        InterstitialTimer.ShowIfReady();
        if (ads.Alive() && ads!.InterstitialsShown > before && ads.InterstitialOpen && !PauseState.IsPausePanelOpen)
            StartCoroutine(HoldStillDuringBreak(ads));
    }

    private IEnumerator HoldStillDuringBreak(AdsManager ads)
    {
        var scale = Time.TimeScale;
        PauseState.SetTimeScale(0f);
        HoldingForBreak = true;
        // Real time: the game's own clock stands still meanwhile.
        yield return new WaitWhile(() => ads.Alive() && ads.InterstitialOpen);
        HoldingForBreak = false;
        PauseState.SetTimeScale(scale);
    }

    public override void OnDisable()
    {
        // Hidden or gone with a break still up (the run ended under it): the clock is given back.
        if (!HoldingForBreak) return;
        HoldingForBreak = false;
        PauseState.SetTimeScale(1f);
    }

    private void Hide()
    {
        banner?.SetActive(false);
        if (timeText.Alive()) timeText!.Text = "";
    }

    /// <summary>
    /// The countdown on a driving screen: a pill at the top centre, under the top bar, with the break's badge and the
    /// seconds left, hidden until the last five seconds. The returned object is what a screen hides with its HUD.
    /// </summary>
    public static AdsByTimer Build(UiParent canvas, float top)
    {
        var holder = Ui.Create("AdsTimer", canvas).Place(UiAnchor.Top, 0, top + 24, 420, 84);
        var pill = Ui.Image(holder, "AdsTimerPanel", new Color(8, 10, 16, 215), 42).Fill();
        pill.RaycastTarget = false;
        pill.BorderThickness = 3;
        pill.BorderColor = GameLook.HazardYellow;
        GameLook.PlayBadge(pill, "AdsTimerBadge", 52).Place(UiAnchor.Left, 22, 0, 52, 52);
        var text = Ui.Text(pill, "AdsTimerText", "", 40, GameLook.HazardYellow, TextAnchor.MiddleCenter, bold: true).Fill(80, 6, 24, 6);
        text.RaycastTarget = false;
        return holder.GameObject.AddComponent(new AdsByTimer { banner = pill.GameObject, timeText = text });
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
