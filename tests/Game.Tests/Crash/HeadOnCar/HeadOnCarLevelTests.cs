using CrumpleZone.Crash;
using CrumpleZone.Crash.Levels;
using CrumpleZone.Tests.Crash.Levels;

namespace CrumpleZone.Tests.Crash.HeadOnCar;

using Engine = CrumpleZone.Platform.Runtime.Engine;

[Collection("Engine")]
public sealed class HeadOnCarLevelTests
{
    /// <summary>
    /// The whole level as the autopilot plays it: the bot car (the same model as the player's) is held until the
    /// start, charges the player, the crash plays at a tenth of normal speed and the results open ten real seconds
    /// after the cars came within 35 m.
    /// </summary>
    [Fact]
    public void Autopilot_meets_the_bot_head_on_and_the_level_ends_with_its_results()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cz-headoncar-" + Guid.NewGuid().ToString("N"));
        GameHost.Boot(new GameOptions { DataDir = dir, Headless = true, Scene = CrashTestCatalog.HeadOnCarCrashTest, Autopilot = "straight" });
        var level = CrashLevelController.Instance;
        Assert.NotNull(level);
        var run = level!.GetComponent<BotCarRun>()!;
        Engine.RunFrames(5);
        var player = level.PlayerCar;
        var bot = BotCarRun.BotCar;
        Assert.NotNull(player);
        Assert.NotNull(bot);
        Assert.Equal(player!.Name, bot!.Name);
        var ai = bot.GetComponent<VehicleAI>()!;
        Assert.False(ai.Enabled);
        Assert.Same(player.Transform, ai.Target);

        Assert.True(Engine.RunUntil(() => run.BotReleased, 600));
        Assert.True(Engine.RunUntil(() => level.Impacted, 4000), "the cars never came within 35 m");
        var gap = System.Numerics.Vector3.Distance(player.Transform.Position, bot.Transform.Position);
        Assert.InRange(gap, 25f, run.PreCrashDistance);
        Assert.Equal(level.Rules.SlowMotion.AtImpact, Time.TimeScale);
        Assert.True(level.RecordedSpeed > 40f, $"the player should be at speed, not {level.RecordedSpeed} km/h");
        var preCrashAt = Time.UnscaledTime;

        Assert.True(Engine.RunUntil(() => level.RoundEnded, 1000));
        Assert.InRange(Time.UnscaledTime - preCrashAt, level.Rules.RoundEnd.After - 0.05f, level.Rules.RoundEnd.After + 0.05f);
        Assert.Equal(0, Engine.ExceptionCount);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(ai.Enabled);
        Assert.False(player.GetComponent<VehicleController>()!.CanControl);

        var s = ImpactRules.Whole(level.RecordedSpeed);
        Assert.Equal(level.RecordedSpeed, SettingsStore.GetFloat(CrashTestCatalog.HeadOnCarCrashSpeed));
        Assert.Equal(Math.Min(s / 50, 3), LevelRun.Current!.ShownStars);
        Assert.Equal(GameEndPanel.ResultLines(s, s, 150, "km/h"), GameEndPanel.Instance!.CurrAndBestResultText!.Text);
        Assert.True(level.roundEndPanel!.ActiveSelf);
        Assert.Equal(1, SettingsStore.GetInt(ImpactRules.SessionLevelsCompletedKey));
    }
    /// <summary>
    /// After the round the player's car has no driver: thrown back by the bot, it brakes to a stop by the crash
    /// rather than rolling away backwards under its own power (the results' view stays on the wreck).
    /// </summary>
    [Fact]
    public void After_the_results_the_thrown_back_car_comes_to_rest_by_the_crash()
    {
        using var run = new CrashLevelRun(CrashTestCatalog.HeadOnCarCrashTest);
        Assert.True(run.PlayToRoundEnd(4000));
        var car = CrashLevelController.Instance!.PlayerCar!;
        var atResults = car.Transform.Position;
        Engine.RunFrames(1200);

        Assert.False(car.GetComponent<VehicleController>()!.CanControl);
        Assert.True(MathF.Abs(car.GetComponent<VehicleController>()!.Speed) < 1f, $"still rolling at {car.GetComponent<VehicleController>()!.Speed} km/h");
        Assert.True(System.Numerics.Vector3.Distance(atResults, car.Transform.Position) < 15f,
            $"the car went on {System.Numerics.Vector3.Distance(atResults, car.Transform.Position)} m after the results");
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
