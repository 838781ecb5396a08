/*
 * Tests how breaks are requested, paid for and paced, with ManualAds as a back end that ends a
 * break only when the test says so. AdsManager keeps the rewarded and the interstitial requester
 * apart, InterstitialTimer decides whether an interstitial may come yet, and AdsByTimer counts
 * down in the level and asks for one when its period ends. The tests set a clock just short of the
 * moment they want and run a frame or two, so no real waiting is needed. Engine, settings and time
 * scale are static, hence the reset before and after each test.
 */
using CrumpleZone.Core;
using CrumpleZone.Promo;

namespace CrumpleZone.Tests.Promo;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The ads manager's requester slots and the pacing of interstitials, over a back end the test ends by hand.</summary>
[Collection("Engine")]
public sealed class AdsManagerTests : IDisposable
{
    private readonly AdsManager _ads;
    private readonly ManualAds _backend;

    public AdsManagerTests()
    {
        // The reset comes first, as it would sweep away what is set up after it. The frame at the
        // end lets the manager start before a test uses it.
        Engine.Reset();
        RemoteSettings.SetValuesForTest("{}");
        _ads = new GameObject("AdsManager").AddComponent<AdsManager>();
        _backend = ManualAds.Install();
        Engine.RunFrames(1);
    }

    /// <summary>
    /// Counts its payments, so being paid twice shows up as well as not being paid.
    /// </summary>
    private sealed class Requester : Component, IShowAd
    {
        public int Shown { get; private set; }
        public void OnAdShown() => Shown++;
    }

    private static Requester NewRequester(string name) => new GameObject(name).AddComponent<Requester>();

    public enum Ending { Complete, CompleteTwice, Skip, CloseInterstitial, DestroyFirst, NotReady }

    /// <summary>
    /// The second number is how often the rewarded requester is paid: ending a break twice still
    /// pays once, and any ending but a completed one pays nothing.
    /// </summary>
    [Theory]
    [InlineData(Ending.Complete, 1)]
    [InlineData(Ending.CompleteTwice, 1)]
    [InlineData(Ending.Skip, 0)]
    [InlineData(Ending.CloseInterstitial, 0)]
    [InlineData(Ending.DestroyFirst, 0)]
    [InlineData(Ending.NotReady, 0)]
    public void A_rewarded_requester_is_paid_once_and_only_for_a_completed_break(Ending ending, int paid)
    {
        var requester = NewRequester("Upgrade");
        var interstitialRequester = NewRequester("Timer");
        // The back end must be unready before the request; completing afterwards then has nobody
        // to pay.
        if (ending == Ending.NotReady) _backend.Ready = false;
        _ads.ShowRewardedVideo(requester);
        if (ending == Ending.CloseInterstitial) _ads.ShowInterstitial(interstitialRequester);
        switch (ending)
        {
            case Ending.Complete or Ending.NotReady: _backend.Complete(); break;
            case Ending.CompleteTwice: _backend.Complete(); _backend.Complete(); break;
            // Completing after the skip checks that the skip has emptied the slot and a late
            // signal pays nobody.
            case Ending.Skip: _backend.Skip(); _backend.Complete(); break;
            case Ending.CloseInterstitial: _backend.CloseInterstitial(); break;
            // The requester dies while its break is on, so completing must neither pay it nor
            // throw.
            case Ending.DestroyFirst: GameObject.Destroy(requester.GameObject); _backend.Complete(); break;
        }
        Assert.Equal(paid, requester.Shown);
        Assert.Equal(ending == Ending.CloseInterstitial ? 1 : 0, interstitialRequester.Shown);
        // The name kept is that of the requester's type, not that of its game object, which is
        // "Upgrade" or "Timer".
        Assert.Equal("Requester", _ads.LastRequester);
    }

    [Fact]
    public void An_interstitial_asked_for_meanwhile_never_takes_the_rewarded_payment()
    {
        var upgrade = NewRequester("Upgrade");
        var timer = NewRequester("Timer");
        _ads.ShowRewardedVideo(upgrade);
        _ads.ShowInterstitial(timer);
        _backend.Complete();
        // Both breaks were asked for, yet completing the rewarded one pays only its own requester.
        Assert.Equal((1, 0), (upgrade.Shown, timer.Shown));
        Assert.Equal(new[] { AdKind.Rewarded, AdKind.Interstitial }, _backend.Shown);
    }

    /// <summary>
    /// Each entry of the array is one attempt, made straight after the other. With an interval of
    /// 60 and 61 s gone the first one shows and starts the wait again, so the second doesn't; an
    /// interval of 0 lets both through.
    /// </summary>
    [Theory]
    [InlineData(60f, 61f, new[] { true, false })]
    [InlineData(60f, 30f, new[] { false, false })]
    [InlineData(0f, 0f, new[] { true, true })]
    public void Interstitials_are_paced_by_the_timer(float interval, float waitSeconds, bool[] shown)
    {
        // The invariant culture writes a decimal point; a comma from the machine's own culture
        // would break the JSON.
        RemoteSettings.SetValuesForTest($$"""{ "InterstitialTimer": {{interval.ToString(System.Globalization.CultureInfo.InvariantCulture)}} }""");
        var timer = new GameObject("Timer").AddComponent<InterstitialTimer>();
        Engine.RunFrames(1);
        Assert.Equal(interval, timer.timer);
        // Moves the clock by hand after the first frame, in place of waiting.
        timer.time = waitSeconds;
        foreach (var expected in shown)
        {
            var before = _backend.Shown.Count;
            timer.ShowInterstitialIfReady(false);
            Assert.Equal(expected, _backend.Shown.Count > before);
        }
    }

    [Fact]
    public void A_callback_requester_whose_screen_is_gone_gets_nothing()
    {
        var screen = NewRequester("Screen");
        var paid = 0;
        // The request is tied to the screen: once that is destroyed, the callback must not run,
        // though the break is completed.
        _ads.ShowRewardedVideo(new CallbackRequester(() => paid++, screen, "screen"));
        GameObject.Destroy(screen.GameObject);
        _backend.Complete();
        Assert.Equal(0, paid);
    }

    public void Dispose() => Engine.Reset();
}

/// <summary>The in-level countdown before a break.</summary>
[Collection("Engine")]
public sealed class AdsByTimerTests : IDisposable
{
    /// <summary>
    /// A period lasts 150 s and a frame 1/60 s, so from 146 there are 3.98 s left. The plain
    /// countdown shows just that number, the other one rounds it to "AD IN 4".
    /// </summary>
    [Theory]
    [InlineData(false, 146f, true, "AD IN 4")]
    [InlineData(false, 100f, false, "")]
    [InlineData(true, 146f, true, "3.98")]
    public void The_countdown_shows_in_the_last_five_seconds(bool plain, float at, bool shown, string text)
    {
        Engine.Reset();
        // The text is translated, so the language is fixed.
        DeviceInfo.SystemLanguageOverride = "en";
        var panel = new GameObject("Banner");
        var label = Ui.Text(Ui.Canvas("C"), "T", "");
        AdsByTimer countdown = plain
            ? new GameObject("Timer").AddComponent(new AdsCountdownTimer { banner = panel, timeText = label })
            : new GameObject("Timer").AddComponent(new AdsByTimer { banner = panel, timeText = label });
        Engine.RunFrames(1);
        countdown.time = at;
        Engine.RunFrames(1);
        Assert.Equal(shown, panel.ActiveSelf);
        Assert.Equal(text, label.Text);
    }

    /// <summary>A countdown on its panel, one frame run so it has started.</summary>
    private static (AdsByTimer Countdown, GameObject Panel, UiText Label) NewCountdown()
    {
        DeviceInfo.SystemLanguageOverride = "en";
        var countdown = AdsByTimer.Build(Ui.Canvas("C"), 0);
        Engine.RunFrames(1);
        return (countdown, countdown.banner!, countdown.timeText!);
    }

    [Theory]
    [InlineData(100f, 1f, false, "")]
    [InlineData(144.9f, 1f, false, "")]       // 5.08 s left: not yet
    [InlineData(145f, 1f, true, "AD IN 5")]
    [InlineData(146f, 1f, true, "AD IN 4")]
    [InlineData(146f, 0f, true, "AD IN 4")]   // paused: the countdown runs on real time
    [InlineData(149.5f, 1f, true, "AD IN 0")]
    [InlineData(149.99f, 1f, false, "")]      // the period ends within this frame: back to 0, hidden
    [InlineData(150f, 1f, false, "")]
    [InlineData(400f, 1f, false, "")]         // after a long stall: one reset, nothing below 0
    public void The_countdown_shows_the_whole_seconds_left_in_the_last_five_and_starts_again_at_the_end(float at, float timeScale, bool shown, string text)
    {
        Engine.Reset();
        var (countdown, panel, label) = NewCountdown();
        Time.TimeScale = timeScale;
        countdown.time = at;
        Engine.RunFrames(1);
        Assert.Equal(shown, panel.ActiveSelf);
        Assert.Equal(text, label.Text);
        // One frame moves the clock by 1/60 s: 149.99 becomes 150.007, which is past the period
        // and goes back to 0, while 149.5 becomes 149.517 and stays.
        var after = at + 1f / 60f;
        Assert.Equal(after >= AdsByTimer.Period ? 0f : after, countdown.time, 3);
        Assert.Equal(AdsByTimer.Period, countdown.timer);
    }

    /// <summary>
    /// A half goes up: 4.5 gives 5, where .NET's default rounding to even would give 4.
    /// </summary>
    [Theory]
    [InlineData(4f, 4)]
    [InlineData(4.49f, 4)]
    [InlineData(4.5f, 5)]
    [InlineData(0.2f, 0)]
    [InlineData(-0.5f, 0)]
    [InlineData(-30f, 0)]
    public void The_seconds_shown_are_rounded_and_never_below_0(float left, int shown) =>
        Assert.Equal(shown, AdsByTimer.WholeSecondsLeft(left));

    /// <summary>
    /// The columns are the time scale before the break, whether the pause panel is open, and the
    /// scale during and after the break.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0f, 1f)]
    [InlineData(0.4f, false, 0f, 0.4f)]  // slow motion goes on as it was
    [InlineData(0f, true, 0f, 0f)]       // under the pause panel: left to the panel
    public void The_game_holds_still_while_the_countdowns_break_is_on_screen(float scale, bool paused, float during, float after)
    {
        Engine.Reset();
        // An interval of 0 keeps the pacing from holding back the break.
        RemoteSettings.SetValuesForTest("{ \"InterstitialTimer\": 0 }");
        new GameObject("Ads").AddComponent<AdsManager>();
        var backend = ManualAds.Install();
        new GameObject("Pacing").AddComponent<InterstitialTimer>();
        var (countdown, _, _) = NewCountdown();
        if (paused) PauseState.OpenPausePanel();
        // Set only after the panel has been opened, so each row starts from exactly its own scale.
        Time.TimeScale = scale;
        // One millisecond short of the end, so the next frame crosses it and asks for the break.
        countdown.time = AdsByTimer.Period - 0.001f;
        Engine.RunFrames(2);
        Assert.Equal(new[] { AdKind.Interstitial }, backend.Shown);
        Assert.Equal(during, Time.TimeScale);
        // The countdown holds the game only if the game wasn't paused already; under the panel it
        // has nothing to give back.
        Assert.Equal(!paused, countdown.HoldingForBreak);
        backend.CloseInterstitial();
        Engine.RunFrames(2);
        Assert.Equal(after, Time.TimeScale);
        Assert.False(countdown.HoldingForBreak);
        // No time scale may be left waiting for the pause panel to restore.
        Assert.Null(PauseState.TimeScaleAfterPause);
    }

    [Fact]
    public void At_the_end_of_the_period_it_starts_again_hidden_and_offers_a_break()
    {
        Engine.Reset();
        RemoteSettings.SetValuesForTest("{ \"InterstitialTimer\": 0 }");
        new GameObject("Ads").AddComponent<AdsManager>();
        var backend = ManualAds.Install();
        new GameObject("Pacing").AddComponent<InterstitialTimer>();
        var panel = new GameObject("Banner");
        // This one has a banner but no text, so the countdown must also get through its period
        // without a label.
        var countdown = new GameObject("Timer").AddComponent(new AdsByTimer { banner = panel });
        Engine.RunFrames(1);
        countdown.time = AdsByTimer.Period - 0.001f;
        Engine.RunFrames(1);
        Assert.True(countdown.time < 0.1f);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(new[] { AdKind.Interstitial }, backend.Shown);
    }

    public void Dispose() => Engine.Reset();
}
