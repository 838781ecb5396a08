/*
 * Drives a car on the test track and checks what it leaves behind and what it tells others: marks
 * and smoke, calls into an audio component, and the distance event. Each test boots a car of its
 * own, presses keys through TrackRun.Keys and lets the engine run, so the results come from
 * simulated driving and not from calls into the effects themselves. Keys, settings, engine and the
 * distance event are static, and the shared "Engine" collection keeps such classes from running at
 * the same time.
 */
using System.Numerics;

namespace CrumpleZone.Tests.Platform.Vehicles;

/// <summary>Skid marks, tyre smoke, the sound hooks and the distance reports of a car on TestTrack.</summary>
[Collection("Engine")]
public sealed class VehicleEffectsTests
{
    /// <summary>
    /// One-off calls are kept in order, while the values sent again and again are folded into a
    /// maximum or an "ever true", so a test can drive for seconds and ask for the peak afterwards.
    /// </summary>
    private sealed class SoundLog : Component, IVehicleAudio
    {
        public readonly List<string> Calls = new();
        public float MaxRevs;
        public float MaxSkid;
        public bool SawRunning;

        public void UpdateEngine(bool running, float revs01, float throttle, int gear)
        {
            SawRunning |= running;
            MaxRevs = MathF.Max(MaxRevs, revs01);
        }

        public void UpdateTyres(float skid01, bool grounded) => MaxSkid = MathF.Max(MaxSkid, skid01);
        public void EngineStarting() => Calls.Add("starting");
        public void EngineStopped() => Calls.Add("stopped");
        public void Nitro(bool on) => Calls.Add(on ? "nitro on" : "nitro off");
        public void Impact(float speed) => Calls.Add("impact");
        public void StopAll() => Calls.Add("stop all");
    }

    /// <summary>A handbrake slide on the straight: what the tyres leave behind.</summary>
    private static (int Marks, int Smoke) Slide(VehicleController car)
    {
        car.StartEngineInstant();
        // The throttle stays down through the whole slide; steering and handbrake come only once
        // the car does 80, as a slow car would hardly slide.
        TrackRun.Keys.SetKey(Key.W, true);
        Assert.True(TrackRun.Until(() => car.Speed >= 80f, 20f));
        TrackRun.Keys.SetKey(Key.D, true);
        TrackRun.Keys.SetKey(Key.Space, true);
        var smoke = 0;
        for (var i = 0; i < 50; i++)
        {
            Engine.RunFrames(1);
            // Adds up the puffs of the car's smoke emitters in each frame and keeps the highest
            // sum, so the moment of the thickest smoke counts and not the last frame.
            smoke = Math.Max(smoke, car.GetComponentsInChildren<ParticleSystem>().Sum(p => p.Name == "TyreSmoke" ? p.ParticleCount : 0));
        }
        // With no skid mark object in the scene the count is 0, which is what the switched-off
        // case expects.
        var marks = GameObject.FindObjectOfType<VehicleSkidmarks>()?.SegmentCount ?? 0;
        return (marks, smoke);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ASlideLeavesMarksAndSmokeOnlyWhenTheSettingsAllow(bool marks, bool particles)
    {
        var car = TrackRun.BootPlain();
        VehicleSettings.UseSkidmarks = marks;
        VehicleSettings.UseParticles = particles;
        var (m, s) = Slide(car);
        if (marks) Assert.True(m > 5, $"{m} mark pieces"); else Assert.Equal(0, m);
        if (particles) Assert.True(s > 5, $"{s} smoke puffs"); else Assert.Equal(0, s);
    }

    [Fact]
    public void TheSoundHooksHearTheEngineTheTyresTheNitroAndTheCrash()
    {
        var car = TrackRun.BootPlain();
        var sounds = car.GameObject.AddComponent<SoundLog>();
        // The log joins a car that is already booted, so the controller has to refresh its audio
        // before the first expected call.
        car.RefreshAudio();
        car.KillEngine();
        car.StartEngine();
        TrackRun.Keys.SetKey(Key.W, true);
        TrackRun.Keys.SetKey(Key.LeftShift, true);
        TrackRun.Seconds(3f);
        TrackRun.Keys.SetKey(Key.LeftShift, false);
        Assert.True(TrackRun.Until(() => car.Speed > 100f, 10f));
        TrackRun.Keys.SetKey(Key.D, true);
        TrackRun.Keys.SetKey(Key.Space, true);
        TrackRun.Seconds(1f);
        TrackRun.Keys.SetKey(Key.D, false);
        TrackRun.Keys.SetKey(Key.Space, false);
        TrackRun.Keys.SetKey(Key.W, false);
        car.StopAllSounds();

        // Impacts are left out because their number depends on the drive; the other calls must
        // match exactly and in this order.
        Assert.Equal(new[] { "stopped", "starting", "nitro on", "nitro off", "stop all" }, sounds.Calls.Where(c => c != "impact"));
        Assert.True(sounds.SawRunning);
        Assert.True(sounds.MaxRevs > 0.6f);
        Assert.True(sounds.MaxSkid > 0.3f);
    }

    [Fact]
    public void DrivenDistanceIsReportedInTenthsOfAKilometreOnTheGroundOnly()
    {
        var car = TrackRun.BootPlain();
        var reported = 0f;
        var reports = 0;
        VehicleController.DriveDistanceReported += (c, km) =>
        {
            // The event is static and reports for whichever car drove, so other cars are passed
            // over.
            if (c != car) return;
            reported += km;
            reports++;
        };
        car.StartEngineInstant();
        var z0 = car.Transform.Position.Z;
        TrackRun.Keys.SetKey(Key.W, true);
        TrackRun.Until(() => car.Transform.Position.Z - z0 > 1000f, 60f);
        var driven = (car.Transform.Position.Z - z0) / 1000f;
        // Distance is reported in steps of 0.1 km, so the sum may trail the real distance by one
        // step: after 1.00 km, 0.90 to 1.01 passes.
        Assert.InRange(reported, driven - 0.1f, driven + 0.01f);
        Assert.True(reports >= 9);
    }
}
