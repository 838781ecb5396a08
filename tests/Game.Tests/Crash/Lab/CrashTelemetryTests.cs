/*
 * Crashes cars into the wall headless and checks the figures that CrashTelemetry.Last.Analyse
 * works out from the recorded samples. One test compares an ordinary car with an upgraded fast one
 * and also follows the figures into the report and the chart view, while the other checks that a
 * slow touch stays far below harm. Last is static and holds the latest crash, so it must be read
 * after the impact and before another run replaces it. The bounds are wide because the values come
 * from simulated physics, not from a formula.
 */
using System.Numerics;
using CrumpleZone.Core;
using CrumpleZone.Crash;
using CrumpleZone.Crash.Lab;
using CrumpleZone.Crash.Levels;
using CrumpleZone.Garage;
using CrumpleZone.Tests.Crash.Levels;
using Xunit.Abstractions;

namespace CrumpleZone.Tests.Crash.Lab;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The telemetry of real wall crashes, played headless: the figures are those of a plausible crash.</summary>
[Collection("Engine")]
public sealed class CrashTelemetryTests
{
    private readonly ITestOutputHelper _out;

    public CrashTelemetryTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void A_wall_crash_at_top_speed_gives_a_plausible_pulse_and_a_faster_car_a_higher_hic()
    {
        // Declared outside the using block so the first car's figure survives its run for the
        // comparison at the end.
        float hic;
        using (var run = new CrashLevelRun("WallCrashTest"))
        {
            Assert.True(run.PlayToRoundEnd());
            var t = CrashTelemetry.Last!.Analyse();
            _out.WriteLine(t.ToString());
            Assert.InRange(t.ImpactSpeedKmh, 100f, 200f);
            Assert.InRange(t.PeakG, 20f, 150f);
            Assert.InRange(t.PulseMs, 20f, 150f);
            // A rigid wall takes nearly all the speed.
            Assert.InRange(t.DeltaVKmh, t.ImpactSpeedKmh * 0.85f, t.ImpactSpeedKmh * 1.2f);
            // The clip is a level held for 3 ms, so it cannot exceed the peak; the lower bound
            // asks for a pulse broad enough to hold 80 percent of it.
            Assert.InRange(t.Clip3msG, t.PeakG * 0.8f, t.PeakG);
            Assert.True(t.Hic15 > 100f, $"HIC15 {t.Hic15}");
            Assert.True(t.ChestClip3msG > 10f, $"chest {t.ChestClip3msG}");
            Assert.Equal(t.Samples, CrashTelemetry.Last.Samples.Count);
            var report = TelemetryBoot.Report()!;
            // The report rounds to two decimals, so the analysed value is rounded the same way
            // before the exact comparison.
            Assert.Equal(MathF.Round(t.Hic15, 2), report.Hic15);
            hic = t.Hic15;

            // The round-end panel's CRASH REPORT opens the chart of this crash; CLOSE goes back to the results.
            Assert.True(UiTestDriver.Click(CrashReportView.OpenButtonName), UiTestDriver.LastFailure);
            Engine.RunFrames(2);
            var view = CrashReportView.Instance!;
            Assert.True(view.IsOpen);
            Assert.Equal(t.Hic15, view.Head!.Value);
            Assert.Equal(t.ChestClip3msG, view.Chest!.Value);
            Assert.Contains($"impact speed {t.ImpactSpeedKmh:0} km/h", view.Figures!.Text);
            var curves = view.Plot!.Curves;
            Assert.True(curves.TimeMs.Length > 100);
            // The curve has to start at the impact, within 1 km/h of the analysed speed, or its
            // times would not line up with the crash.
            Assert.Equal(t.ImpactSpeedKmh, curves.SpeedKmh[0], 1f);
            Assert.True(curves.SpeedKmh[^1] < 20f, "the speed curve does not come down");
            Assert.InRange(curves.DecelG[curves.PeakIndex], t.PeakG * 0.9f, t.PeakG * 1.1f);
            Assert.True(UiTestDriver.Click(CrashReportView.CloseButtonName), UiTestDriver.LastFailure);
            Engine.RunFrames(2);
            Assert.False(view.IsOpen);
        }
        // Clears the engine's state before the second boot, so nothing of the first crash carries
        // over into the fast car's run.
        Engine.Reset();
        using (var fast = new CrashLevelRun("WallCrashTest", devMode: true, seed: () =>
               {
                   GameData.PlayerCar = FastCarRunUpTests.FastCar;
                   SettingsStore.SetInt(CarStats.UpgradeKey(FastCarRunUpTests.FastCar, GameConstants.EngineUpgradeName), GameConstants.UpgradeTotalSteps);
               }))
        {
            Assert.True(fast.Reload());
            Assert.True(fast.PlayToRoundEnd());
            var t = CrashTelemetry.Last!.Analyse();
            _out.WriteLine(t.ToString());
            Assert.True(t.ImpactSpeedKmh > 200f);
            // HIC grows with the 2.5th power of the mean deceleration, so over an equal window
            // 1.32 times the deceleration already doubles it.
            Assert.True(t.Hic15 > hic * 2f, $"fast car HIC15 {t.Hic15} against {hic}");
        }
    }

    [Fact]
    public void A_gentle_touch_at_10_kmh_reads_near_zero()
    {
        using var run = new CrashLevelRun("WallCrashTest");
        var level = CrashLevelController.Instance!;
        // The autopilot brings the car up to 10 km/h; then it rolls, put just short of the crash block's face (z = 6).
        Assert.True(Engine.RunUntil(() => level.Released && ImpactRules.CarSpeed(level.PlayerCar) >= 10f, 900));
        var car = level.PlayerCar!;
        // Takes the drive away, so the car only rolls and cannot gain speed on its way to the
        // block.
        car.GetComponent<VehicleController>()!.CanControl = false;
        var body = car.GetComponent<Rigidbody>()!;
        // Changes only z and leaves the velocity alone. At 10 km/h (2.8 m/s) the 240 frames allow
        // about 11 m, well over the 3.5 m to the face.
        body.Position = new Vector3(body.Position.X, body.Position.Y, 2.5f);
        Engine.RunFrames(240);
        var t = CrashTelemetry.Last!.Analyse();
        _out.WriteLine(t.ToString());
        Assert.InRange(t.ImpactSpeedKmh, 3f, 12f);
        // The physics' wall is springy (the car bounces back), so a touch reads a few g: far from any harm.
        Assert.True(t.PeakG < 20f, $"peak {t.PeakG} g");
        Assert.True(t.Hic15 < 100f, $"HIC15 {t.Hic15}");
    }
}
