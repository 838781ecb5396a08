using CrumpleZone.Crash.Levels;
using CrumpleZone.Damage.Breakables;

namespace CrumpleZone.Tests.Crash.ManyWalls;

using Engine = CrumpleZone.Platform.Runtime.Engine;

[Collection("Engine")]
public sealed class ManyWallsLevelTests
{
    /// <summary>The whole level as the autopilot plays it: a run from the start line to the round-end panel.</summary>
    [Fact]
    public void Autopilot_breaks_walls_in_slow_motion_and_the_level_ends_with_its_results()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cz-manywalls-" + Guid.NewGuid().ToString("N"));
        GameHost.Boot(new GameOptions { DataDir = dir, Headless = true, Scene = CrashTestCatalog.ManyWallsCrashTest, Autopilot = "straight" });
        var level = CrashLevelController.Instance;
        Assert.NotNull(level);
        Assert.NotNull(level!.PlayerCar);
        var walls = level.GetComponent<WallsBroken>()!;
        Assert.Equal(13, walls.TotalWallsCount);
        // The scene's walls, the start card and the level list all count to the same 13.
        Assert.Equal(13, Engine.AllObjects().Count(o => o.Name.StartsWith("Wall", StringComparison.Ordinal) && o.Name.Length <= 6 && char.IsDigit(o.Name[^1])));
        Engine.RunFrames(2);
        Assert.Equal("0/13 walls", level.startRecord!.Text);
        Assert.Equal("progress: 0/13 walls", CrashTestCatalog.ByScene(CrashTestCatalog.ManyWallsCrashTest)!.ProgressText());

        var slowest = 1f;
        var ended = Engine.RunUntil(() =>
        {
            if (level.Impacted && !level.CarStopped) slowest = MathF.Min(slowest, Time.TimeScale);
            return level.RoundEnded;
        }, 9000);

        Assert.True(ended, $"no results after {Time.FrameCount} frames (walls {walls.FractureRoot!.ChildCount}, speed {ImpactRules.CarSpeed(level.PlayerCar)})");
        Assert.Equal(0, Engine.ExceptionCount);
        Assert.Equal(level.Rules.SlowMotion.AtImpact, slowest);
        Assert.True(level.RecordedSpeed > 40f, $"the car should come to the walls at speed, not {level.RecordedSpeed} km/h");

        var broken = walls.CrashedWallsCount;
        Assert.InRange(broken, 1, walls.TotalWallsCount);
        Assert.Equal(broken, walls.FractureRoot!.ChildCount);
        Assert.Equal(broken, GameObject.FindObjectsOfType<Fracturable>().Count(f => f.IsFractured));
        Assert.Equal(broken, SettingsStore.GetInt(CrashTestCatalog.WallsCrashed));
        Assert.Equal(1, SettingsStore.GetInt(ImpactRules.SessionLevelsCompletedKey));
        Assert.Equal(Math.Min(broken / 4, 3), LevelRun.Current!.ShownStars);
        Assert.True(level.roundEndPanel!.ActiveSelf);
        Assert.Equal(GameEndPanel.ResultLines(broken, broken, 13, "walls"), GameEndPanel.Instance!.CurrAndBestResultText!.Text);
        Assert.EndsWith(ImpactRules.Whole(level.RecordedSpeed) + "km/h", level.CrashSpeedString!.Text);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(level.GetComponent<EndCameraShot>()!.Camera!.ActiveSelf);
    }

    /// <summary>
    /// The results count the walls whose pieces lie under the debris holder, never more than the level has; stars
    /// are a quarter of the count up to three; the best is only raised; a second arrival of the camera changes nothing.
    /// </summary>
    [Theory]
    [InlineData(13, 0, 13, 3, 13)]
    [InlineData(12, 0, 12, 3, 12)]
    [InlineData(11, 14, 11, 2, 14)]
    [InlineData(3, 0, 3, 0, 3)]
    [InlineData(20, 0, 13, 3, 13)]
    [InlineData(0, 5, 0, 0, 5)]
    public void Results_count_broken_walls_up_to_the_level_total(int piecesObjects, int storedBest, int counted, int stars, int best)
    {
        Engine.Reset();
        SettingsStore.SetInt(CrashTestCatalog.WallsCrashed, storedBest);
        var panelGo = new GameObject("Panel");
        var text = Ui.Text(panelGo, "Result", "");
        var panel = panelGo.AddComponent(new GameEndPanel { CurrAndBestResultText = text });
        var root = new GameObject("FractureRoot");
        for (var i = 0; i < piecesObjects; i++) new GameObject("Wall pieces " + i, root.Transform);
        var levelGo = new GameObject("Level");
        var level = levelGo.AddComponent(new CrashLevelController { Rules = CrashLevelLayout.Load(CrashTestCatalog.ManyWallsCrashTest).Rules });
        var walls = levelGo.AddComponent(new WallsBroken { TotalWallsCount = 13, FractureRoot = root.Transform });
        Engine.RunFrames(1);

        level.ShowRoundStat();
        level.ShowRoundStat();

        Assert.Equal(counted, walls.CrashedWallsCount);
        Assert.Equal(stars, level.ShownStars);
        Assert.Equal(best, SettingsStore.GetInt(CrashTestCatalog.WallsCrashed));
        Assert.Equal(GameEndPanel.ResultLines(counted, best, 13, "walls"), text.Text);
        Assert.Equal(1, SettingsStore.GetInt(ImpactRules.SessionLevelsCompletedKey));
    }

    /// <summary>A car that never comes to rest after the walls (still creeping through the debris) does not leave the round stuck.</summary>
    [Fact]
    public void The_round_ends_a_while_after_the_impact_even_if_the_car_never_stops()
    {
        using var run = new CrumpleZone.Tests.Crash.Levels.CrashLevelRun(CrashTestCatalog.ManyWallsCrashTest);
        var level = CrashLevelController.Instance!;
        // As if the car crept on for ever: it never counts as stopped.
        level.Rules = level.Rules with { RoundEnd = level.Rules.RoundEnd with { StopSpeed = -1f } };
        Assert.True(Engine.RunUntil(() => level.Impacted, 3000));
        var impactAt = Time.UnscaledTime;
        Assert.True(run.PlayToRoundEnd(4000), "the round never ended");
        Assert.InRange(Time.UnscaledTime - impactAt, level.Rules.RoundEnd.LongestAfterImpact!.Value, level.Rules.RoundEnd.LongestAfterImpact.Value + 10f);
        Assert.Equal(1, LevelRun.ResultsShown);
    }
}
