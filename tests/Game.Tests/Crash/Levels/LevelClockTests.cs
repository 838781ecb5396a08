using CrumpleZone.Crash;
using CrumpleZone.Crash.Hud;
using CrumpleZone.Crash.Levels;

namespace CrumpleZone.Tests.Crash.Levels;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The level clock running out in a crash test ends the round with its results instead of leaving the level stuck.</summary>
[Collection("Engine")]
public sealed class LevelClockTests
{
    [Theory]
    [InlineData(CrashTestCatalog.SideImpactCrashTest, "result: 0/210km/h")]
    [InlineData(CrashTestCatalog.WallCrashTest, "result: 0/200km/h")]
    [InlineData(CrashTestCatalog.ManyWallsCrashTest, "result: 0/13walls")]
    public void The_clock_running_out_wrecks_the_car_and_opens_the_results(string scene, string firstLine)
    {
        using var run = new CrashLevelRun(scene, autopilot: null);
        Engine.RunFrames(3);
        GameObject.FindObjectOfType<StartControlMarker>()!.Press!();
        var clock = GameObject.FindObjectOfType<LevelTimer>(includeInactive: true)!;
        Assert.True(Engine.RunUntil(() => clock.enableTimer, 600), "the level clock never started");
        // The player never drives off; the clock (past its first frame) is let run out a second from now.
        Engine.RunFrames(2);
        clock.timer = clock.time + 1f;

        var ended = run.PlayToRoundEnd(1200);
        Assert.True(ended, $"the round did not end when the clock ran out: clock {clock.time}/{clock.timer} on {clock.enableTimer} active {clock.GameObject.ActiveInHierarchy}; wrecked {CarContainer.Instance?.currCar?.GetComponent<CrumpleZone.Damage.CarHealth>()?.IsCarWrecked()}; {string.Join(" | ", DebugLog.Recent.TakeLast(8))}");
        Assert.Equal(1, LevelRun.ResultsShown);
        Assert.StartsWith(firstLine, UiTestDriver.TextOf("CurrAndBestResultText"));
        Assert.Contains(Engine.AllObjects(), o => o.Name == CrashLevelHud.RoundEndPanelName && o.ActiveInHierarchy);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
