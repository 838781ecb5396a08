using CrumpleZone.Core;
using CrumpleZone.Crash;
using CrumpleZone.Crash.Levels;
using CrumpleZone.Damage.Dummy;
using CrumpleZone.Garage;
using Xunit.Abstractions;

namespace CrumpleZone.Tests.Crash.Levels;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>
/// The run-ups are long enough for the fastest car of the garage, fully upgraded, to pass 280 km/h before the
/// trigger; and at that speed the level still ends in a crash with the dummy thrown out and one round-end panel.
/// </summary>
[Collection("Engine")]
public sealed class FastCarRunUpTests
{
    private readonly ITestOutputHelper _out;

    public FastCarRunUpTests(ITestOutputHelper output) => _out = output;

    public const string FastCar = "Veyron";

    [Theory]
    [MemberData(nameof(CrashLevelPlayTests.Scenes), MemberType = typeof(CrashLevelPlayTests))]
    public void A_fully_upgraded_fast_car_passes_280_kmh_on_the_run_up_and_still_crashes(string scene)
    {
        // A car the new player does not own: a developer run.
        using var run = new CrashLevelRun(scene, devMode: true, seed: () =>
        {
            GameData.PlayerCar = FastCar;
            SettingsStore.SetInt(CarStats.UpgradeKey(FastCar, GameConstants.EngineUpgradeName), GameConstants.UpgradeTotalSteps);
        });
        // The container picks the car when the scene is built: build it again with the fast car chosen.
        Assert.True(run.Reload());
        var top = 0f;
        var ended = false;
        for (var f = 0; f < CrashLevelRun.FrameBudget && !ended; f++)
        {
            Engine.RunFrames(1);
            ended = LevelRun.Current is { RoundEnded: true };
            var c = CarContainer.Instance?.GetCurrCarControllerV3();
            if (c != null && !run.Level.SpeedRecorded) top = MathF.Max(top, c.Speed);
        }
        Assert.True(ended, $"no round-end panel within {CrashLevelRun.FrameBudget} frames");
        var car = CarContainer.Instance!.currCar!;
        _out.WriteLine($"{scene}: top {top:0.0} km/h on the run-up, {run.Level.RecordedSpeed:0.0} km/h at the trigger");
        Assert.Equal(FastCar, car.Name);
        Assert.True(top > 280f, $"only {top:0.0} km/h on the run-up");
        // The ramp's climb and the glass panes in the way cost some speed; the run still earns every star.
        Assert.True(run.Level.RecordedSpeed > 200f, $"only {run.Level.RecordedSpeed:0.0} km/h at the trigger");
        Assert.Equal(3, run.Level.ShownStars);
        Assert.Equal(1, DummyEjection.SceneCount);
        Engine.RunFrames(300);
        Assert.Equal(1, LevelRun.ResultsShown);
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
