/*
 * Runs cars into walls, or calls their ejectors directly, and checks how the dummy is thrown: how
 * often, how fast, in which direction, and what happens to cameras and clock. DummyKit builds the
 * car, wall and cameras and advances physics one step per frame; each test then reads the dummy
 * held by CarManeken and the static DummyEjection counters. PlayerSession comes first in each
 * test, before any object is built.
 */
using System.Numerics;
using CrumpleZone.Crash.Cameras;
using CrumpleZone.Damage;
using CrumpleZone.Damage.Dummy;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.Damage.Dummy;

using static DummyKit;
using Engine = CrumpleZone.Platform.Runtime.Engine;
using PhysicsApi = CrumpleZone.Platform.Dynamics.Physics;

/// <summary>
/// Engine, Time and DummyEjection are static, so these tests share the xUnit collection that keeps
/// them from running in parallel with the other engine tests.
/// </summary>
[Collection("Engine")]
public sealed class DummyEjectionTests
{
    /// <summary>
    /// Car() already builds an EjectableManeken in, so the first case adds nothing, while the other
    /// two put a second ejector on the same car. The count of one below therefore also shows that
    /// two ejectors on one car don't both throw.
    /// </summary>
    [Theory]
    [InlineData("EjectableManeken")]
    [InlineData("ejectManeken")]
    [InlineData("impactBehaviour")]
    public void A_wall_hit_throws_the_dummy_out_once_however_often_the_car_touches_the_wall(string ejector)
    {
        using var run = new PlayerSession();
        Ground();
        Wall(12f);
        var car = Car(new Vector3(0, 0.05f, 0));
        var probe = car.GameObject.AddComponent<WallContactProbe>();
        var (chase, follow, slide) = Cameras(car);
        var crashTest = ejector != "EjectableManeken";
        if (ejector == "ejectManeken") car.GameObject.AddComponent(new ejectManeken { CamFol = follow });
        if (ejector == "impactBehaviour") car.GameObject.AddComponent(new impactBehaviour { CamFol = follow });
        Step();
        var maneken = car.GetComponent<CarManeken>()!;
        var dummy = maneken.EjectManeken!;
        var body = car.Rigidbody!;
        body.Velocity = new Vector3(0, 0, 60f / 3.6f);

        Assert.True(Engine.RunUntil(() => dummy.Released, 300));
        // Kept so that the end of the test can tell whether a later contact relaunched the dummy.
        // The car starts at 60 km/h, which gives at most 30 m/s along Z; the lower bound of 22
        // leaves room for speed lost before the wall.
        var launch = dummy.LaunchVelocity;
        // Along the heading with a lift of 0.7 of it, at half the speed the car hit with (km/h read as m/s).
        Assert.InRange(launch.Z, 22f, 30.5f);
        Assert.InRange(launch.Y / launch.Z, 0.69f, 0.71f);
        Assert.False(maneken.Maneken!.ActiveInHierarchy);
        Assert.True(dummy.GameObject.ActiveInHierarchy);
        Assert.Null(dummy.Transform.Parent);
        // Slow motion and the crash cameras for the crash-test ejectors; the plain one leaves both alone.
        Assert.Equal(crashTest ? DummyEjection.SlowMotionScale : 1f, Time.TimeScale);
        Assert.Equal(!crashTest, chase.GameObject.ActiveSelf);
        Assert.Equal(crashTest, follow.GameObject.ActiveSelf);
        if (crashTest)
        {
            Assert.Same(dummy.hips!.Transform, follow.target);
            Assert.Same(follow.Camera, Camera.Main);
            Assert.Same(dummy.hips.Transform, slide.endPos);
        }
        // For a moment the dummy passes through the car it leaves.
        var dummyCollider = dummy.hips!.GetComponent<Collider>()!;
        var carCollider = car.GetComponentInChildren<BoxCollider>()!;
        Assert.True(PhysicsApi.GetIgnoreCollision(dummyCollider, carCollider));

        // The level puts the clock back; the slowed car is shoved into the wall again and again.
        Time.TimeScale = 1f;
        // Step() covers 0.01 s of game time only at time scale 1, hence the reset above. Each
        // round then backs off for 0.3 s and drives forward for 0.4 s. Counting from here, at
        // least three new contacts must occur, otherwise the single-ejection checks would pass
        // without having tested anything.
        var contactsAtEjection = probe.Contacts;
        for (var i = 0; i < 4; i++)
        {
            // Back off a little, then into the wall again.
            body.Velocity = new Vector3(0, 0, -3f);
            Step(30);
            body.Velocity = new Vector3(0, 0, 6f);
            Step(40);
        }
        Step(60);
        Assert.True(probe.Contacts >= contactsAtEjection + 3, $"only {probe.Contacts - contactsAtEjection} more wall contacts");
        Assert.Equal(1, DummyEjection.Count);
        Assert.Equal(1, DummyEjection.PlayerCount);
        Assert.Equal(launch, dummy.LaunchVelocity);
        // The reset clock doubles as a check: a repeated ejection by a crash-test ejector would
        // have slowed it again.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(crashTest ? 1 : 0, slide.Slides);
        // The collision exemption has to run out, or the dummy could pass through the car for
        // good.
        Assert.False(PhysicsApi.GetIgnoreCollision(dummyCollider, carCollider));
        Assert.Equal(0, Engine.ExceptionCount);
    }

    /// <summary>
    /// Worked values: 100 km/h gives 50 m/s along the heading, with a lift of 0.7 × 50 = 35, or
    /// only 0.2 × 50 = 10 for a wreck. Yaw 90 turns the heading to +X. At -20 km/h the dummy goes
    /// 10 m/s backwards, yet the lift stays positive at 7.
    /// </summary>
    [Theory]
    // yaw, speed (km/h), wreck, expected hips velocity
    [InlineData(0f, 100f, false, 0f, 35f, 50f)]
    [InlineData(0f, 100f, true, 0f, 10f, 50f)]
    [InlineData(0f, 0f, false, 0f, 0f, 0f)]
    [InlineData(90f, 100f, false, 50f, 35f, 0f)]
    // Backing into a wall throws the dummy backwards and still up, not into the ground.
    [InlineData(0f, -20f, false, 0f, 7f, -10f)]
    public void The_dummy_leaves_along_the_heading_at_half_the_speed_with_its_lift(float yaw, float kmh, bool wreck, float x, float y, float z)
    {
        using var run = new PlayerSession();
        var car = Car(new Vector3(0, 0.5f, 0), yaw);
        Step();
        // No step runs between setting the velocity and ejecting, so neither gravity nor contacts
        // alter the speed and a tolerance of 0.05 is enough.
        car.Rigidbody!.Velocity = car.Transform.Forward * (kmh / 3.6f);
        var ejector = car.GetComponent<EjectableManeken>()!;
        if (wreck) ejector.EjectDriverWOFallDetection();
        else ejector.EjectDriver();

        var dummy = car.GetComponent<CarManeken>()!.EjectManeken!;
        Assert.True(dummy.Released);
        AssertNear(new Vector3(x, y, z), dummy.hips!.Velocity, 0.05f);
        AssertNear(new Vector3(x, y, z), dummy.LaunchVelocity, 0.05f);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_wreck_switches_the_fall_sensor_off_and_a_car_without_a_dummy_throws_nothing()
    {
        using var run = new PlayerSession();
        var car = Car(new Vector3(0, 0.5f, 0));
        var maneken = car.GetComponent<CarManeken>()!;
        // The probe sits on the seated figure, not on the ragdoll, and must be there before the
        // car is wrecked.
        var sensor = maneken.Maneken!.AddComponent<FallSensorProbe>();
        Step();
        Assert.IsAssignableFrom<ICarDriverEjector>(car.GetComponent<EjectableManeken>());
        car.GetComponent<CarHealth>()!.WreckCar();
        Assert.False(sensor.Enabled);
        Assert.True(maneken.Ejected);
        Assert.Equal(1, DummyEjection.Count);

        // This car has a controller but no CarManeken. The static count still holds the wreck's
        // ejection, so "nothing thrown" reads as 1, not 0.
        var bare = new GameObject("Bare") { Tag = "Player" };
        bare.AddComponent(new VehicleController { RunEngineAtAwake = false });
        var plain = bare.AddComponent<EjectableManeken>();
        var crash = bare.AddComponent<ejectManeken>();
        Step();
        plain.EjectDriver();
        plain.EjectDriverWOFallDetection();
        crash.EjectDriver();
        Assert.Equal(1, DummyEjection.Count);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void The_wall_test_component_records_the_speed_at_the_first_trigger_only()
    {
        using var run = new PlayerSession();
        Ground();
        Wall(40f);
        var controller = new GameObject("GameController") { Tag = impactBehaviour.GameControllerTag }.AddComponent<CrashTestControllerProbe>();
        // Both triggers lie before the wall's near face at z 40, so the car crosses z 10, then z
        // 25, then crashes.
        foreach (var z in new[] { 10f, 25f })
        {
            var trigger = new GameObject("Trigger" + z);
            trigger.Transform.Position = new Vector3(0, 1, z);
            trigger.AddComponent(new BoxCollider { Size = new Vector3(10, 3, 1), IsTrigger = true });
        }
        var car = Car(new Vector3(0, 0.05f, 0));
        var impact = car.GameObject.AddComponent<impactBehaviour>();
        Step();
        var body = car.Rigidbody!;
        body.Velocity = new Vector3(0, 0, 72f / 3.6f);
        var dummy = car.GetComponent<CarManeken>()!.EjectManeken!;
        Assert.True(Engine.RunUntil(() => impact.check, 200));
        // Read as soon as the first trigger reports, in km/h: the car started at 72. The second
        // trigger is crossed at about 108 km/h, so a recording there would fall far outside the 3
        // km/h margin.
        var first = car.Speed;
        // Faster through the second trigger: nothing more is recorded.
        body.Velocity = new Vector3(0, 0, 30f);
        Assert.True(Engine.RunUntil(() => dummy.Released, 300));
        // Extra steps after the throw give a duplicate recording or a second hiding of the
        // controls time to show up.
        Step(50);

        Assert.Single(controller.LaunchSpeeds);
        Assert.InRange(controller.LaunchSpeeds[0], first - 3f, first + 3f);
        Assert.InRange(first, 60f, 73f);
        Assert.Equal(1, controller.ControlsHidden);
        Assert.True(impact.firstCollision);
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
