/*
 * Plays pausing, unfreezing, slow motion and the level clock in the headless check scene, and
 * asserts on the time scale, the panels and the HUD objects shown after counted frames. Each test
 * owns a HudRun, which boots the game and on disposal shuts it down and resets the engine.
 * StartDriving has to come before the pause and slow-motion buttons are used, since they come out
 * only about three seconds after START. Time, PauseState, GameData and the panel instances are
 * static, so the tests share the "Engine" collection, which xUnit runs one test at a time.
 */
using CrumpleZone.Core;
using CrumpleZone.Crash;
using CrumpleZone.Crash.Hud;

namespace CrumpleZone.Tests.Crash.Hud;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>Pause, the three-second unfreeze, slow motion and the HUD's states, played in the HUD check scene.</summary>
[Collection("Engine")]
public sealed class PauseAndSlowMotionTests
{
    // Headless frames are 1/60 s of real time: the unfreeze ends after 180 of them.
    private const int BeforeUnfreeze = 172;
    /// <summary>
    /// Together the constants bracket frame 180: 172 frames (2.87 s) must still be frozen, and 172
    /// + 12 = 184 frames (3.07 s) must be running. Raising the first to 180 or dropping the sum
    /// below it breaks the tests that use them.
    /// </summary>
    private const int AfterUnfreeze = 12;

    /// <summary>
    /// The second case pauses out of slow motion and still expects 1 at the end, so a pause
    /// discards the slowed scale instead of bringing it back.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Resuming_keeps_the_game_frozen_for_three_real_seconds_then_runs_at_normal_speed(bool slowMotionBefore)
    {
        using var run = new HudRun();
        run.StartDriving();
        if (slowMotionBefore)
        {
            HudRun.Click("SlowMoHudButton");
            Assert.Equal(SlowMoButton.DefaultSlowedTime, Time.TimeScale);
        }
        // Set in memory just before the pause, so the stored record can hold 4321 only if the
        // pause wrote it.
        GameData.Money = 4321;

        HudRun.Click("PauseHudButton");
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(PauseState.IsPausePanelOpen);
        Assert.Contains("PausePanel", UiTestDriver.VisiblePanels());
        Assert.False(HudRun.Shown("DashBoard"));
        Assert.False(HudRun.Shown("HudButtons"));
        Assert.False(HudRun.Shown("SlowMoActive"));
        Assert.Equal(4321f, GameData.ReadStoredRecord().Money); // pausing saved

        // These 30 frames pass before the resume click, so they do not count towards the 180 of
        // the unfreeze.
        HudRun.Settle();
        HudRun.Click("ResumeButton");
        Assert.DoesNotContain("PausePanel", UiTestDriver.VisiblePanels());
        Assert.True(HudRun.Shown("DashBoard"));
        Assert.True(HudRun.Shown("PauseHudButton"));
        Engine.RunFrames(BeforeUnfreeze);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(HudRun.Shown("UnpauseCountdown"));
        Engine.RunFrames(AfterUnfreeze);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(PauseState.IsPausePanelOpen);
        Assert.False(HudRun.Shown("UnpauseCountdown"));
        Assert.Equal(1, PausePanel.TimesShown);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void Pausing_again_during_the_unfreeze_stays_paused_and_the_pause_key_works_both_ways()
    {
        using var run = new HudRun();
        run.StartDriving();
        run.Tap(Key.Escape);
        Assert.True(PausePanel.Instance!.IsOpen);
        HudRun.Settle();
        run.Tap(Key.Escape); // resume
        Assert.False(PausePanel.Instance.IsOpen);
        // Half of the 180-frame unfreeze, so the next pause arrives with about 1.5 seconds left on
        // the count.
        Engine.RunFrames(90);

        run.Tap(Key.Escape); // paused again half way through the unfreeze
        Assert.True(PausePanel.Instance.IsOpen);
        // More than twice a whole unfreeze: a countdown left alive by the second pause would have
        // set the time running by now.
        Engine.RunFrames(400);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(PausePanel.Instance.IsOpen);

        // The new resume counts from the start again: 172 frames later the game is still frozen,
        // though the interrupted count had only about 90 left.
        HudRun.Click("ResumeButton");
        Engine.RunFrames(BeforeUnfreeze);
        Assert.Equal(0f, Time.TimeScale);
        Engine.RunFrames(AfterUnfreeze);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_wish_for_another_time_scale_made_while_paused_is_granted_when_the_unfreeze_ends()
    {
        using var run = new HudRun();
        run.StartDriving();
        HudRun.Click("PauseHudButton");
        // False means not applied now: the scale stays 0, and the wished 0.4 replaces the usual 1
        // when the unfreeze ends.
        Assert.False(PauseState.SetTimeScale(0.4f)); // a crash's slow motion asked for behind the panel
        Assert.Equal(0f, Time.TimeScale);
        HudRun.Settle();
        HudRun.Click("ResumeButton");
        Engine.RunFrames(BeforeUnfreeze + AfterUnfreeze);
        Assert.Equal(0.4f, Time.TimeScale);
    }

    [Fact]
    public void Slow_motion_drains_in_real_time_and_ends_at_normal_speed()
    {
        using var run = new HudRun();
        run.StartDriving();
        var slow = SlowMoButton.Instance!;
        run.Tap(Key.T);
        Assert.Equal(SlowMoButton.DefaultSlowedTime, Time.TimeScale);
        Assert.True(HudRun.Shown("SlowMoActive"));
        // Compared to two decimals because Tap has already run two frames, and the fill drains
        // from the moment slow motion starts.
        Assert.Equal(1f, slow.Fill, 2);

        // Half the fill gone in 300 frames puts a full drain at about 600. Measured in game time,
        // the same stretch would have used only some 15 percent.
        Engine.RunFrames(300); // five real seconds, a second and a half of game time
        Assert.InRange(slow.Fill, 0.47f, 0.51f);
        Assert.Equal(SlowMoButton.DefaultSlowedTime, Time.TimeScale);

        // Brings the total to just over 610 frames, past the 600 or so that a full charge lasts.
        Engine.RunFrames(310);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(slow._slowMoActive);
        Assert.False(HudRun.Shown("SlowMoActive"));

        // Pressed again while it runs, it ends at once.
        HudRun.Click("SlowMoHudButton");
        Engine.RunFrames(30);
        // The test runs no frames between this click and the checks, so the return to 1 has to
        // happen within the click itself.
        HudRun.Click("SlowMoHudButton");
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(slow._slowMoActive);
    }

    /// <summary>
    /// Presses START itself, because StartDriving would wait past the stage where the dashboard is
    /// out and the round buttons are not.
    /// </summary>
    [Fact]
    public void The_HUD_shows_the_start_card_then_the_dashboard_then_the_buttons_and_hides_all_at_the_end()
    {
        using var run = new HudRun();
        Assert.True(HudRun.Shown("StartCard"));
        Assert.False(HudRun.Shown("DashBoard"));
        Assert.False(HudRun.Shown("PauseHudButton"));
        Assert.False(HudRun.Object("LevelHud").GetComponent<Canvas>()!.Navigable); // the arrows steer
        Assert.True(HudRun.Object("LevelHudPanels").GetComponent<Canvas>()!.Navigable);

        HudRun.Click("StartButton");
        Engine.RunFrames(2);
        Assert.True(HudRun.Shown("DashBoard"));
        Assert.True(HudRun.Shown("ControlButtons"));
        Assert.False(HudRun.Shown("ResetCarHudButton"));
        Assert.True(Engine.RunUntil(() => HudRun.Shown("ResetCarHudButton"), 200));
        Assert.InRange(Time.GameTime, 3f, 4f);
        foreach (var name in new[] { "PauseHudButton", "CameraHudButton", "SlowMoHudButton", "RestartHudButton", "LevelTimer" })
            Assert.True(HudRun.Shown(name), name);
        var timer = HudRun.Object("LevelTimer").GetComponent<LevelTimer>()!;
        Assert.True(timer.enableTimer);

        // No frames run before the checks below, so the HUD must hide and the timer stop inside
        // this call.
        LevelCanvasController.PlayerEnteredTrigger();
        foreach (var name in new[] { "DashBoard", "ControlButtons", "PauseHudButton", "ResetCarHudButton", "LevelTimer", "CarHPPlate" })
            Assert.False(HudRun.Shown(name), name);
        Assert.False(timer.enableTimer);
        run.Tap(Key.Escape); // nothing to pause once the run is over
        Assert.False(PausePanel.Instance!.IsOpen);
    }

    [Fact]
    public void The_level_clock_running_out_wrecks_the_car_and_the_results_panel_follows()
    {
        using var run = new HudRun();
        run.StartDriving();
        var timer = HudRun.Object("LevelTimer").GetComponent<LevelTimer>()!;
        Assert.Equal(LevelTimer.AllowedSeconds, timer.timer);
        // Moves the limit to half a second past the elapsed time instead of playing out
        // AllowedSeconds. It runs out after about 30 frames, inside the 40 that follow.
        timer.timer = timer.time + 0.5f;
        Engine.RunFrames(40);
        Assert.Equal("0.00", timer.timeText!.Text);
        Assert.Equal(LevelTimer.WarningColor, timer.timeText.Color);
        Assert.True(CarContainer.Instance!.currCar!.GetComponent<CrumpleZone.Damage.CarHealth>()!.IsCarWrecked());
        Assert.True(Engine.RunUntil(() => GameOverPanel.Instance!.IsShown, 400), "no results after the wreck");
        Assert.False(GameOverPanel.Instance!.Won);
        Assert.Equal(1, GameOverPanel.TimesShown);
    }
}
