/*
 * Checks the car's handling through the controls a player has: top speed, braking, steering,
 * reversing, drifting, nitro, reset and engine start. The autopilot drives the top speed test and
 * held keys drive nearly all the others. A test boots the track, starts the engine unless the
 * start itself is being tested, holds keys while frames run, and then compares speed, heading or
 * position with a tolerance band. Speeds are in km/h, and a key stays down until the test releases
 * it. The straight runs along +Z, so X shows sideways drift.
 */
using System.Numerics;

namespace CrumpleZone.Tests.Platform.Vehicles;

/// <summary>The car on TestTrack, driven by the autopilot and by the keyboard actions.</summary>
[Collection("Engine")]
public sealed class VehicleDrivingTests
{
    [Theory]
    [InlineData(150f, 1500f)]
    [InlineData(240f, 2600f)]
    [InlineData(310f, 3100f)]
    public void AutopilotReachesTopSpeedAndHoldsIt(float maxSpeed, float torque)
    {
        var car = TrackRun.Boot("straight");
        // Set before the first frames the test runs, so the whole run uses these limits.
        car.MaxSpeed = maxSpeed;
        car.MaxEngineTorque = torque;
        var startX = car.Transform.Position.X;

        Assert.True(TrackRun.Until(() => car.Speed >= maxSpeed * 0.95f, 45f), $"reached only {car.Speed:0.0} km/h of {maxSpeed}");
        var autopilot = car.GetComponent<VehicleAutopilot>();
        Assert.NotNull(autopilot);
        // The test does not start the engine itself, so the autopilot must have done it.
        Assert.True(autopilot!.PressedStartControl);

        // It settles on its top speed instead of running past it.
        var top = 0f;
        // Three seconds at the limit. For 240 km/h neither the peak nor the final speed may exceed
        // 252, and the final speed may not be under 228.
        for (var i = 0; i < 180; i++)
        {
            Engine.RunFrames(1);
            top = MathF.Max(top, car.Speed);
        }
        Assert.InRange(car.Speed, maxSpeed * 0.95f, maxSpeed * 1.05f);
        Assert.True(top <= maxSpeed * 1.05f, $"peaked at {top:0.0}");
        // Along the heading it set off with.
        Assert.InRange(car.Transform.Position.X - startX, -1.5f, 1.5f);
        Assert.InRange(TrackRun.Heading(car), -2f, 2f);
        Assert.True(car.Transform.Position.Z < 2150f, "ran out of track");
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void BrakingFrom100StopsInASaneDistanceAndStaysStopped()
    {
        var car = TrackRun.Boot();
        car.StartEngineInstant();
        TrackRun.Keys.SetKey(Key.W, true);
        Assert.True(TrackRun.Until(() => car.Speed >= 100f, 20f));
        TrackRun.Keys.SetKey(Key.W, false);
        TrackRun.Keys.SetKey(Key.S, true);
        // Travel along Z stands for the braking distance because the car keeps heading almost
        // straight down the track, which is checked below.
        var z0 = car.Transform.Position.Z;
        Assert.True(TrackRun.Until(() => car.Speed < 1f, 6f), $"still at {car.Speed:0.0} km/h");
        var distance = car.Transform.Position.Z - z0;
        // 100 km/h takes about 39 m at 1 g; a car that stops in under 20 m or needs over 60 m is wrong.
        Assert.InRange(distance, 20f, 60f);
        Assert.InRange(TrackRun.Heading(car), -3f, 3f);

        // S also reverses a standing car, so it is let go as soon as the car has stopped. The next
        // 3 s show that the car then stays put.
        TrackRun.Keys.SetKey(Key.S, false);
        TrackRun.Seconds(3f);
        Assert.InRange(car.Speed, -0.5f, 0.5f);
    }

    [Theory]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.A, -1f)]
    public void SteeringTurnsTheCarTheWayAsked(Key key, float sign)
    {
        var car = TrackRun.Boot();
        car.StartEngineInstant();
        TrackRun.Keys.SetKey(Key.W, true);
        Assert.True(TrackRun.Until(() => car.Speed >= 50f, 20f));
        var before = TrackRun.Heading(car);
        TrackRun.Keys.SetKey(key, true);
        TrackRun.Seconds(2f);
        // Headings jump at 180 degrees: from 170 to -170 the plain difference is -340, wrapped it
        // is 20. The sign makes a left turn positive too, so both cases share one range.
        var turned = MathUtil.WrapAngle(TrackRun.Heading(car) - before) * sign;
        Assert.InRange(turned, 45f, 170f);
        // It turned by steering, not by spinning: the car still travels roughly where it points.
        Assert.InRange(MathF.Abs(car.SlideAngle), 0f, 25f);
        Assert.True(car.Speed > 25f);
    }

    [Fact]
    public void ReverseBacksUpToTheReverseSpeed()
    {
        var car = TrackRun.BootPlain();
        car.StartEngineInstant();
        TrackRun.Seconds(1f);
        TrackRun.Keys.SetKey(Key.S, true);
        TrackRun.Seconds(6f);
        // Speed is negative in reverse. A reverse limit of 40 would allow -43.2 to -32.
        Assert.InRange(car.Speed, -car.MaxReverseSpeed * 1.08f, -car.MaxReverseSpeed * 0.8f);
        Assert.True(car.Transform.Position.Z < -20f);
    }

    [Fact]
    public void ACarAtRestDoesNotCreepOrShake()
    {
        var car = TrackRun.Boot();
        car.StartEngineInstant();
        TrackRun.Seconds(2f);
        var p = car.Transform.Position;
        var maxSpeed = 0f;
        for (var i = 0; i < 300; i++)
        {
            Engine.RunFrames(1);
            maxSpeed = MathF.Max(maxSpeed, MathF.Abs(car.Speed));
        }
        // Less than a millimetre in 5 s. The peak speed is checked as well, because a car that
        // shakes in place could end where it began.
        Assert.True((car.Transform.Position - p).Length() < 0.001f);
        Assert.True(maxSpeed < 0.05f, $"speed {maxSpeed} km/h at rest");

        // After a run and a stop it settles the same way.
        TrackRun.Keys.SetKey(Key.W, true);
        TrackRun.Seconds(4f);
        TrackRun.Keys.SetKey(Key.W, false);
        TrackRun.Keys.SetKey(Key.Space, true);
        TrackRun.Keys.SetKey(Key.S, true);
        // Takes the absolute speed, since S held past the stop would push the car into reverse.
        Assert.True(TrackRun.Until(() => MathF.Abs(car.Speed) < 0.5f, 8f));
        TrackRun.Keys.SetKey(Key.S, false);
        TrackRun.Keys.SetKey(Key.Space, false);
        // Lets the suspension settle before the reference position is taken, so that movement is
        // not counted as creep.
        TrackRun.Seconds(2f);
        p = car.Transform.Position;
        TrackRun.Seconds(3f);
        Assert.True((car.Transform.Position - p).Length() < 0.002f);
        Assert.InRange(car.Speed, -0.05f, 0.05f);
    }

    [Fact]
    public void KerbsAtSpeedDoNotFlipTheCar()
    {
        var car = TrackRun.BootPlain();
        // Across the pad's two kerb strips and along the straight's kerb, at an angle.
        TrackRun.Place(car, new Vector3(97f, 0.2f, 140f), 0f);
        TrackRun.Keys.SetKey(Key.W, true);
        // The worst tilt of the whole 7 s is kept, as a car that nearly rolled over and came back
        // would look fine at the end.
        var worstTilt = 0f;
        for (var i = 0; i < 420; i++)
        {
            Engine.RunFrames(1);
            worstTilt = MathF.Max(worstTilt, MathUtil.Angle(car.Transform.Up, Vector3.UnitY));
        }
        Assert.True(car.Transform.Position.Z > 220f, "did not get over the kerbs");
        Assert.True(worstTilt < 20f, $"tilted {worstTilt:0.0}°");
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.95f);
    }

    [Fact]
    public void HandbrakeStartsADriftThatCounterSteeringCatches()
    {
        var car = TrackRun.Boot();
        car.StartEngineInstant();
        TrackRun.Keys.SetKey(Key.W, true);
        Assert.True(TrackRun.Until(() => car.Speed >= 90f, 20f));
        TrackRun.Keys.SetKey(Key.D, true);
        TrackRun.Keys.SetKey(Key.Space, true);
        // Stored now and asserted after another 0.3 s, in which the slide can build up before the
        // counter-steer. W stays down all the way through.
        var drifted = TrackRun.Until(() => car.IsDrifting, 1.5f);
        TrackRun.Seconds(0.3f);
        Assert.True(drifted, "no drift on the handbrake");
        TrackRun.Keys.SetKey(Key.Space, false);
        TrackRun.Keys.SetKey(Key.D, false);
        TrackRun.Keys.SetKey(Key.A, true);
        // Both conditions are needed: a small slide angle alone could be a moment in a swing from
        // one side to the other.
        Assert.True(TrackRun.Until(() => MathF.Abs(car.SlideAngle) < 10f && !car.IsDrifting, 4f), $"still sliding at {car.SlideAngle:0}°");
        Assert.True(car.Speed > 30f, "the slide ended in a stop or a spin backwards");
    }

    [Fact]
    public void NitroPushesHarderAndRunsDownToItsReserve()
    {
        // A first run without nitro gives the speed to beat. The second boots afresh and drives
        // the same 3 s from rest, so nitro is the difference between them.
        var plain = TrackRun.Boot();
        plain.StartEngineInstant();
        TrackRun.Keys.SetKey(Key.W, true);
        TrackRun.Seconds(3f);
        var withoutNitro = plain.Speed;

        var car = TrackRun.Boot();
        car.StartEngineInstant();
        car.Nitro = car.FullNitro = 60f;
        TrackRun.Keys.SetKey(Key.W, true);
        TrackRun.Keys.SetKey(Key.LeftShift, true);
        TrackRun.Seconds(3f);
        Assert.True(car.Speed > withoutNitro * 1.25f, $"{car.Speed:0} km/h with nitro against {withoutNitro:0} without");
        // Shift is still held, so nitro switches itself off. It stops at the reserve, not at zero.
        Assert.True(TrackRun.Until(() => !car.NitroActive, 5f));
        Assert.InRange(car.Nitro, VehicleController.NitroReserve - 0.5f, VehicleController.NitroReserve + 0.01f);
    }

    [Fact]
    public void ManualResetPutsACarOnItsRoofBackOnItsWheelsThenCoolsDown()
    {
        var car = TrackRun.BootPlain();
        TrackRun.Place(car, new Vector3(0, 1.5f, 50f), 30f);
        // Set after Place, which gives a yaw and no roll. A roll about the car's own forward axis
        // leaves the heading at 30 degrees, so it can be compared after the reset.
        car.Transform.Rotation = MathUtil.FromEulerDegrees(0, 30f, 180f);
        TrackRun.Seconds(2f);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) < 0f);
        Assert.True(car.CanManualReset);
        var heading = TrackRun.Heading(car);

        TrackRun.Keys.SetKey(Key.R, true);
        TrackRun.Seconds(0.1f);
        TrackRun.Keys.SetKey(Key.R, false);
        Assert.False(car.CanManualReset);
        TrackRun.Seconds(1.5f);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.98f);
        Assert.InRange(MathUtil.WrapAngle(TrackRun.Heading(car) - heading), -3f, 3f);
        // About 1.6 s after the key press the cooldown still refuses a reset, even when called
        // directly. Two seconds later it is over.
        Assert.False(car.ManualReset());
        TrackRun.Seconds(2f);
        Assert.True(car.CanManualReset);
    }

    [Fact]
    public void EngineStartsAfterItsDelayAndAKilledEngineDrivesNothing()
    {
        var car = TrackRun.Boot();
        Assert.False(car.EngineRunning);
        // W is held from here to the end, so the car standing still during the start delay, and
        // slowing after KillEngine, is not for lack of throttle.
        TrackRun.Keys.SetKey(Key.W, true);
        car.StartEngine();
        TrackRun.Seconds(car.EngineStartDelay * 0.8f);
        Assert.True(car.EngineStarting);
        Assert.InRange(car.Speed, -0.1f, 0.1f);
        TrackRun.Seconds(1.2f);
        Assert.True(car.EngineRunning);
        Assert.True(car.Speed > 5f);

        car.KillEngine();
        var v = car.Speed;
        TrackRun.Seconds(2f);
        Assert.True(car.Speed < v, "a dead engine still pulls");

        car.StartEngineInstant();
        // The engine runs and W is still down, so the car can come to rest only if the held key is
        // ignored.
        car.CanControl = false;
        TrackRun.Seconds(6f);
        Assert.InRange(car.Speed, -1f, 1f);
    }
}
