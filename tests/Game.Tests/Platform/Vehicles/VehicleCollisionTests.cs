/*
 * Checks what a crash reports to the part manager and to listeners of the car's impact event. Some
 * tests drive a car into a wall or a bot into a car, with a recorder component standing in as the
 * damage receiver. The others hand built Collision objects straight to the car's collision
 * callbacks, so that the averages and timing can be compared with exact numbers. Damage calls and
 * impact events are separate results of the same contact: a hit may raise the event and still be
 * too weak for a damage call.
 */
using System.Numerics;

namespace CrumpleZone.Tests.Platform.Vehicles;

/// <summary>The collision path into the part manager and the impact reports, with real crashes on TestTrack.</summary>
[Collection("Engine")]
public sealed class VehicleCollisionTests
{
    /// <summary>The pad's crash wall: 24 m wide, its near face at z = 269.4.</summary>
    private const float WallFace = 269.4f;

    /// <summary>
    /// Sits on the car's root and stores the damage calls in order of arrival, so Calls[0] is the
    /// first hit. The speed is read at the moment of the call and is 0 when no car is set.
    /// </summary>
    private sealed class DamageRecorder : Component, IVehicleDamageReceiver
    {
        public readonly List<(Vector3 Vector, float Magnitude, float Speed)> Calls = new();
        public VehicleController? Car { get; set; }

        public void DisassembleCar(Vector3 localVector, float magnitude) => Calls.Add((localVector, magnitude, Car?.Speed ?? 0));
    }

    /// <summary>
    /// Puts the car's origin 2.2 m plus the distance before the wall: for 40 m that is z = 269.4 -
    /// 2.2 - 40 = 227.2. Backwards turns the car by 180 degrees, so that reversing takes it to the
    /// wall. Place leaves the engine running.
    /// </summary>
    private static (VehicleController Car, DamageRecorder Parts) CarAtTheWall(float distance, bool backwards)
    {
        var car = TrackRun.BootPlain();
        var parts = car.GameObject.AddComponent(new DamageRecorder { Car = car });
        TrackRun.Place(car, new Vector3(130f, 0.2f, WallFace - 2.2f - distance), backwards ? 180f : 0f);
        return (car, parts);
    }

    /// <summary>Drives (or reverses) at the wall until the hit, and returns the speed just before it (km/h, unsigned).</summary>
    private static float DriveIntoTheWall(VehicleController car, float wantedKmh, bool backwards)
    {
        // From rest, S reverses the car.
        var key = backwards ? Key.S : Key.W;
        TrackRun.Keys.SetKey(key, true);
        var last = 0f;
        var hit = false;
        for (var i = 0; i < 60 * 20 && !hit; i++)
        {
            var speed = MathF.Abs(car.Speed);
            // Lets go once the wanted speed is reached, so the car coasts into the wall near that
            // speed.
            if (speed >= wantedKmh) TrackRun.Keys.SetKey(key, false);
            Engine.RunFrames(1);
            // A loss of more than 8 km/h in one frame can only be a crash here, since braking at 1
            // g takes about 0.6 km/h per frame. If the speed goes from 58 to 20, the loop ends
            // with last still at 58.
            if (MathF.Abs(car.Speed) < speed - 8f) hit = true;
            else last = MathF.Abs(car.Speed);
        }
        TrackRun.Keys.SetKey(key, false);
        Assert.True(hit, "never reached the wall");
        TrackRun.Seconds(0.5f);
        return last;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHardHitReachesThePartManagerWithTheSideItCameFrom(bool backwards)
    {
        var (car, parts) = CarAtTheWall(backwards ? 30f : 40f, backwards);
        var speed = DriveIntoTheWall(car, backwards ? 40f : 60f, backwards);

        Assert.NotEmpty(parts.Calls);
        var (v, magnitude, _) = parts.Calls[0];
        // Frontal impacts are negative z, rear impacts positive z; straight on, barely any x.
        if (backwards) Assert.True(v.Z > 0.1f, $"rear hit gave {v}");
        else Assert.True(v.Z < -0.1f, $"frontal hit gave {v}");
        // Under a fifth of the lengthwise part, so a hit that came in at a marked angle fails.
        Assert.True(MathF.Abs(v.X) < MathF.Abs(v.Z) * 0.2f, $"sideways part of {v}");
        // The relative velocity (m/s) over 50, and a fifth of the speed at the hit.
        Assert.InRange(MathF.Abs(v.Z) * 50f * 3.6f, speed * 0.85f, speed * 1.15f);
        // At 54 km/h, which is 15 m/s, the vector's z is about 0.3 and the magnitude about 10.8.
        // The 15 percent either way allows for speed changing between the last frame and the
        // contact.
        Assert.InRange(magnitude, 0.2f * speed * 0.85f, 0.2f * speed * 1.15f);
    }

    [Fact]
    public void ABumpBelowTheMinimumForceBreaksNothingButStillCountsAsAnImpact()
    {
        var (car, parts) = CarAtTheWall(6f, false);
        var impacts = 0;
        car.OnImpact += () => impacts++;
        var speed = DriveIntoTheWall(car, 12f, false);
        // Below 8 km/h the loss could not exceed the 8 km/h that DriveIntoTheWall looks for. At
        // 17.9 km/h the magnitude, a fifth of the speed, would be about 3.6.
        Assert.InRange(speed, 8f, 17.9f);
        Assert.Empty(parts.Calls);
        Assert.True(impacts >= 1);
        Assert.True(car.ImpactVelocity.Z < 0);
        Assert.Null(car.ImpactOtherCar);
    }

    /// <summary>
    /// Each case repeats the 40 m run at 60 km/h that does reach the part manager in the frontal
    /// test, so an empty list comes from the one changed setting.
    /// </summary>
    [Theory]
    [InlineData("off")]
    [InlineData("filter")]
    [InlineData("force")]
    public void TheDamageSettingsGateThePath(string setting)
    {
        var (car, parts) = CarAtTheWall(40f, false);
        switch (setting)
        {
            case "off": car.UseDamage = false; break;
            // Clears the Default layer's bit and leaves the other layers set.
            case "filter": car.DamageFilter = ~(1 << LayerMask.Default); break;
            // A hit at 60 km/h has a magnitude of about 12, well under 40.
            case "force": car.MinimumCollisionForce = 40f; break;
        }
        DriveIntoTheWall(car, 60f, false);
        Assert.Empty(parts.Calls);
    }

    [Fact]
    public void ACarHittingTheRightSideGivesNegativeXAndIsNamedAsTheOtherCar()
    {
        var car = TrackRun.BootPlain();
        var parts = car.GameObject.AddComponent(new DamageRecorder { Car = car });
        TrackRun.Place(car, new Vector3(130f, 0.2f, 150f), 0f);

        var botRoot = SimpleCarModel.Build("Bot", new Color(40, 90, 200));
        botRoot.Tag = "AI";
        // The car faces +Z, so +X is its right. The bot starts 35 m out on that side and faces -X,
        // straight at the car's flank.
        botRoot.Transform.SetPositionAndRotation(new Vector3(165f, 0.2f, 150f), MathUtil.FromEulerDegrees(0, -90f, 0));
        var bot = VehicleSetup.Build(botRoot);
        var botParts = botRoot.AddComponent(new DamageRecorder { Car = bot });
        TrackRun.Seconds(0.5f);
        bot.SetInputs(1f, 0f, 0f);
        Assert.True(TrackRun.Until(() => parts.Calls.Count > 0, 8f), "the bot never hit");
        bot.SetInputs(0f, 1f, 0f);

        var (v, _, _) = parts.Calls[0];
        Assert.True(v.X < -0.1f, $"right-side hit gave {v}");
        Assert.True(MathF.Abs(v.Z) < MathF.Abs(v.X) * 0.5f);
        Assert.NotEmpty(botParts.Calls);
        // Each car gets the vector in its own frame: the same crash is negative x for the car that
        // was struck and negative z for the bot.
        Assert.True(botParts.Calls[0].Vector.Z < -0.1f, "the bot's own front");

        VehicleController? other = null;
        // The impact report may come later than the damage call, so half a second more is run. The
        // handler keeps the first car named, in case a later report without a car has cleared the
        // property.
        car.OnImpact += () => other ??= car.ImpactOtherCar;
        TrackRun.Seconds(0.5f);
        Assert.Same(bot, car.ImpactOtherCar ?? other);
    }

    /// <summary>
    /// Builds a collision from points in the car's frame, turned into world positions for the
    /// contacts. Normal and velocity are passed on unchanged, which fits the tests because their
    /// car stands at yaw 0.
    /// </summary>
    private static Collision Hit(Collider wall, VehicleController car, Vector3[] localPoints, Vector3 normal, Vector3 relative) =>
        new(wall, localPoints.Select(p => new ContactPoint(car.Transform.TransformPoint(p), normal, -0.01f) { RelativeVelocity = relative }).ToArray(), relative, Vector3.Zero);

    [Fact]
    public void TheImpactEventAveragesTheCollisionsSinceTheLastReport()
    {
        var car = TrackRun.BootPlain();
        TrackRun.Place(car, new Vector3(0, 0.2f, 50f), 0f);
        var wall = new GameObject("Probe wall").AddComponent(new BoxCollider { Size = Vector3.One });
        // Far from the car, so the wall itself touches nothing and the collisions come from the
        // calls below.
        wall.Transform.Position = new Vector3(300f, 0.5f, 300f);
        TrackRun.Seconds(0.5f);
        var reports = new List<(Vector3 Pos, Vector3 Vel)>();
        car.OnImpact += () => reports.Add((car.ImpactPosition, car.ImpactVelocity));

        var back = -Vector3.UnitZ;
        // A frontal hit with two contacts, a corner hit with one, and a grazing contact that does not count.
        car.OnCollisionEnter(Hit(wall, car, new[] { new Vector3(-0.4f, 0.5f, 2.1f), new Vector3(0.4f, 0.7f, 2.1f) }, back, new Vector3(0, 0, 10f)));
        car.OnCollisionEnter(Hit(wall, car, new[] { new Vector3(0.9f, 0.6f, 1.9f) }, back, new Vector3(0, 0, 4f)));
        car.OnCollisionStay(Hit(wall, car, new[] { new Vector3(0f, 0.2f, -2f) }, back, new Vector3(0, 0, 0.3f)));
        Assert.Equal(2, car.PendingImpacts);

        Engine.RunFrames(1);
        Assert.Single(reports);
        // The two collisions have mean points (0, 0.6, 2.1) and (0.9, 0.6, 1.9), which average to
        // (0.45, 0.6, 2.0). Averaging the three contacts instead would give x = 0.3. The
        // velocities 10 and 4 average to 7, with the sign turned round.
        var (pos, vel) = reports[0];
        // Mean of each collision's mean point, and of each one's mean velocity (the wall's relative to the car).
        Assert.Equal(0.45f, pos.X, 3);
        Assert.Equal(0.6f, pos.Y, 3);
        Assert.Equal(2.0f, pos.Z, 3);
        Assert.Equal(-7f, vel.Z, 3);
        Assert.Equal(0, car.PendingImpacts);
        Assert.Null(car.ImpactOtherCar);

        // A slow beginning collision counts through its relative speed only when that is above 2 m/s.
        car.OnCollisionEnter(Hit(wall, car, new[] { Vector3.Zero }, Vector3.UnitY, new Vector3(1.5f, 0, 0)));
        Assert.Equal(0, car.PendingImpacts);
        // The velocity lies across the normal, so there is no approach along it and the overall
        // relative speed has to decide: 1.5 is left out, 2.5 counts.
        car.OnCollisionEnter(Hit(wall, car, new[] { Vector3.Zero }, Vector3.UnitY, new Vector3(2.5f, 0, 0)));
        Assert.Equal(1, car.PendingImpacts);
    }

    [Fact]
    public void ImpactReportsComeAtMostOncePerIntervalWhileContactsLast()
    {
        var car = TrackRun.BootPlain();
        TrackRun.Place(car, new Vector3(0, 0.2f, 50f), 0f);
        var wall = new GameObject("Probe wall").AddComponent(new BoxCollider { Size = Vector3.One });
        wall.Transform.Position = new Vector3(300f, 0.5f, 300f);
        var times = new List<float>();
        car.OnImpact += () => times.Add(Time.FixedTime);
        // A named local function, so that the same handler can be taken off the static event after
        // the run. Left on, it would go on feeding this car during later tests.
        void Feed() => car.OnCollisionStay(Hit(wall, car, new[] { new Vector3(0, 0.5f, 2.1f) }, -Vector3.UnitZ, new Vector3(0, 0, 1f)));
        Engine.AfterFixedStep += Feed;
        TrackRun.Seconds(4f);
        Engine.AfterFixedStep -= Feed;

        // Pairs each report with the next one, so n reports give n - 1 gaps.
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToList();
        Assert.InRange(times.Count, 12, 30);
        // The wait is 0.2 s times 0.6 to 1.4, that is 0.12 to 0.28 s. The extra 0.011 s allows for
        // reports falling on whole physics steps.
        Assert.True(gaps.Min() >= 0.2f * 0.6f - 0.011f, $"shortest gap {gaps.Min():0.000}");
        Assert.True(gaps.Max() <= 0.2f * 1.4f + 0.011f, $"longest gap {gaps.Max():0.000}");
        // The wait varies from report to report.
        Assert.True(gaps.Max() - gaps.Min() > 0.03f);
    }
}
