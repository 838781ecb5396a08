/*
 * Drives the countdown to a timed break through a whole free run, and checks that trials have
 * none. The first test presses START, sets the countdown's clock by hand near the points that
 * matter, and steps single frames to see the text, the break, the stopped game and the restart. It
 * then leaves through the pause panel and expects the countdown to go inactive. The second boots a
 * trial and looks for no countdown once its mission has started.
 */
using CrumpleZone.Core;
using CrumpleZone.Crash.Hud;
using CrumpleZone.Freemode.Maps;
using CrumpleZone.Freemode.Run;
using CrumpleZone.Promo;

namespace CrumpleZone.Tests.Freemode;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The countdown before a break on the free-roam screen, played headless with the breaks ending at once.</summary>
[Collection("Engine")]
public sealed class AdsCountdownFreeRoamTests
{
    /// <summary>
    /// Inactive objects are searched too, so a countdown that is merely hidden is still found. The
    /// answer is null when there is none, and a second copy makes SingleOrDefault throw.
    /// </summary>
    private static AdsByTimer? Countdown => GameObject.FindObjectsOfType<AdsByTimer>(includeInactive: true).SingleOrDefault();

    [Fact]
    public void A_free_drive_counts_down_to_a_break_holds_still_under_it_drives_on_and_drops_the_countdown_when_the_run_ends()
    {
        using var run = new FreeRoamRunHost(MapScenes.FreemodeAcc, ads: AdsManager.InstantMode);
        Engine.RunFrames(5);
        Assert.True(UiTestDriver.Click(FreeRoamHud.StartButtonName));
        Engine.RunFrames(30);
        var countdown = Countdown!;
        Assert.NotNull(countdown);
        Assert.Null(UiTestDriver.TextOf("AdsTimerText")); // hidden until the last five seconds

        countdown.time = 146f;
        Engine.RunFrames(1);
        Assert.Equal("AD IN 4", UiTestDriver.TextOf("AdsTimerText"));

        InterstitialTimer.Instance!.time = 1000f; // the last break long ago
        var ads = AdsManager.Instance!;
        var shown = ads.InterstitialsShown;
        // A millisecond short of the period, so the single frame that follows crosses it and
        // exactly one more break is counted.
        countdown.time = AdsByTimer.Period - 0.001f;
        Engine.RunFrames(1);
        Assert.Equal(shown + 1, ads.InterstitialsShown);
        Assert.Null(UiTestDriver.TextOf("AdsTimerText"));
        Assert.Equal(0f, Time.TimeScale); // held still while the break is up
        // In instant mode the break has closed within three frames; the clock then reads under a
        // second, which shows it began again from zero.
        Engine.RunFrames(3);
        Assert.False(ads.InterstitialOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(countdown.time < 1f);

        // The run ends: the countdown goes with the driving HUD.
        PausePanel.RequestPause();
        Engine.RunFrames(5);
        Assert.True(UiTestDriver.Click("PauseGarageButton"));
        Engine.RunFrames(5);
        Assert.True(UiTestDriver.Click(FreeRoamHud.ExitYesButtonName));
        Engine.RunFrames(5);
        Assert.True(GameOverPanel.Instance!.IsShown);
        // The reference taken at the start is used, so this checks the same object that counted
        // during the drive.
        Assert.False(countdown.GameObject.ActiveInHierarchy);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Theory]
    [InlineData("freeroam:1")]
    [InlineData("arena:40")]
    public void A_trial_on_the_clock_gets_no_countdown(string trial)
    {
        using var run = new FreeRoamRunHost(null, trial: trial);
        Assert.True(Engine.RunUntil(() => MissionCanvas._missionCanvas != null && SessionData.Instance is { StartMission: true }, 900));
        Engine.RunFrames(3);
        Assert.Null(Countdown);
    }
}
