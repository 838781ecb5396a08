/*
 * Checks when trigger callbacks fire and how often, both per collider pair and per body. A
 * PhysicsProbe hears each collider pair, while a BodyProbe hears a body once however many of its
 * colliders are inside. Tests attach the probes before the first step, move bodies or change
 * colliders, and then count the recorded calls. Besides plain crossings they cover changes made
 * while a pair exists: switching a collider to a trigger, disabling it, and destroying it from
 * within a callback.
 */
using System.Numerics;
using static CrumpleZone.Tests.Platform.Dynamics.PhysicsFixtures;

namespace CrumpleZone.Tests.Platform.Dynamics;

using Engine = CrumpleZone.Platform.Runtime.Engine;
using PhysicsApi = CrumpleZone.Platform.Dynamics.Physics;

[Collection("Engine")]
public sealed class TriggerTests
{
    public TriggerTests() => Engine.Reset();

    /// <summary>
    /// The car moves 0.03 m or 0.4 m per step, so its colliders are met at different steps when
    /// slow and in quick succession when fast.
    /// </summary>
    [Theory]
    [InlineData(3f)]
    [InlineData(40f)]
    public void A_car_crossing_a_trigger_enters_and_exits_once_per_collider_and_once_as_a_body(float speed)
    {
        var gate = StaticBox("gate", new Vector3(0, 1, 10), new Vector3(6, 3, 2), trigger: true);
        var gateCalls = gate.AddComponent<PhysicsProbe>();
        var gateBodies = gate.AddComponent<BodyProbe>();
        var car = CarBody("car", new Vector3(0, 1, 0));
        var carCalls = car.GameObject.AddComponent<PhysicsProbe>();
        car.Velocity = new Vector3(0, 0, speed);

        // Enough steps for 25 m, rounded up: 834 at 3 m/s and 63 at 40 m/s. The gate ends at z =
        // 11, so the whole car has left it by then.
        var steps = (int)MathF.Ceiling(25f / speed / Time.FixedDeltaTime);
        Step(steps);

        Assert.True(car.Transform.Position.Z > 16, "the car has passed the gate");
        Assert.Equal(3, gateCalls.TriggerEnters.Count);
        Assert.Equal(3, gateCalls.TriggerEnters.Distinct().Count());
        Assert.Equal(3, gateCalls.TriggerExits.Count);
        // Bumper and roof sit on child objects, yet they must resolve to the root's body.
        Assert.All(gateCalls.TriggerEnters, c => Assert.Same(car, c.AttachedRigidbody));
        // The car's own object hears about every one of its colliders' pairs, each time with the gate.
        Assert.Equal(3, carCalls.TriggerEnters.Count);
        Assert.All(carCalls.TriggerEnters, c => Assert.Same(gate.GetComponent<BoxCollider>(), c));
        Assert.Equal(3, carCalls.TriggerExits.Count);

        // Assert.Single fails unless there is exactly one entry, and returns it for the check on
        // its body.
        var enter = Assert.Single(gateBodies.Enters);
        Assert.Same(car, enter.Body);
        var exit = Assert.Single(gateBodies.Exits);
        Assert.Same(car, exit.Body);

        // Back through the gate: one more entry of each kind.
        car.Velocity = new Vector3(0, 0, -speed);
        Step(steps);
        Assert.True(car.Transform.Position.Z < 4);
        // The probes are not cleared between the passes, so these are totals of both: 3 + 3 per
        // collider and 1 + 1 per body.
        Assert.Equal(6, gateCalls.TriggerEnters.Count);
        Assert.Equal(6, gateCalls.TriggerExits.Count);
        Assert.Equal(2, gateBodies.Enters.Count);
        Assert.Equal(2, gateBodies.Exits.Count);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void Stay_is_reported_every_step_while_inside()
    {
        var zone = StaticBox("zone", new Vector3(0, 1, 0), new Vector3(4, 4, 4), trigger: true);
        var calls = zone.AddComponent<PhysicsProbe>();
        DynamicBox("crate", new Vector3(0, 1, 0), Vector3.One, gravity: false);
        Step(10);
        Assert.Single(calls.TriggerEnters);
        // The first of the ten steps reports the enter and no stay, which leaves nine.
        Assert.Equal(9, calls.TriggerStays);
        Assert.Empty(calls.TriggerExits);
    }

    [Fact]
    public void A_collider_switched_to_a_trigger_lets_the_body_fall_through_and_reports_it()
    {
        Ground();
        var shelf = StaticBox("shelf", new Vector3(0, 2, 0), new Vector3(4, 0.2f, 4));
        var shelfCalls = shelf.AddComponent<PhysicsProbe>();
        // The shelf's top is at 2.1, so the crate starts 1 cm above its resting height of 2.6.
        var crate = DynamicBox("crate", new Vector3(0, 2.61f, 0), Vector3.One);
        Step(50);
        Assert.InRange(crate.Transform.Position.Y, 2.55f, 2.65f);
        Assert.NotEmpty(shelfCalls.CollisionEnters);

        // Switched while the crate rests on it: the contact must end and the overlap become a
        // trigger pair. The crate then needs about 0.65 s of the following second to reach the
        // ground.
        shelf.GetComponent<BoxCollider>()!.IsTrigger = true;
        Step(100);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Single(shelfCalls.TriggerEnters);
        Assert.Single(shelfCalls.TriggerExits);

        // And back: a solid shelf again stops the next crate.
        shelf.GetComponent<BoxCollider>()!.IsTrigger = false;
        // The first crate now lies on the ground with its top at y = 1, below the shelf, so only
        // the shelf can hold this one up.
        var second = DynamicBox("second", new Vector3(0, 2.61f, 0), Vector3.One);
        Step(50);
        Assert.InRange(second.Transform.Position.Y, 2.55f, 2.65f);
    }

    [Fact]
    public void Destroying_a_trigger_with_a_body_inside_ends_the_pair_once()
    {
        var pickup = StaticBox("pickup", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        // Chassis and roof both overlap the pick-up from the start, while the bumper at z = 2.2 is
        // outside its reach of 1 m. Two pairs therefore come up in the same step.
        var body = CarBody("car", new Vector3(0, 1, 0));
        var carCalls = body.GameObject.AddComponent<PhysicsProbe>();
        var pickupBodies = pickup.AddComponent<BodyProbe>();
        var probe = pickup.AddComponent<PhysicsProbe>();
        // The pick-up pays once per body and destroys itself, as pick-ups do.
        var paid = 0;
        pickup.AddComponent(new OnBodyEnter(() =>
        {
            paid++;
            // Destroys the trigger while its enter is still being delivered, which is the case
            // under test.
            GameObject.Destroy(pickup);
        }));
        Step(5);

        Assert.Equal(1, paid);
        Assert.Single(probe.TriggerEnters);
        Assert.Single(pickupBodies.Enters);
        // Entries of the car's other colliders, found in the same step, are dropped once the pick-up is gone,
        // and only the pair that was announced ends with an exit.
        Assert.Single(carCalls.TriggerEnters);
        Assert.Single(carCalls.TriggerExits);
        // More steps after the destruction show that the exit is not sent again.
        Step(5);
        Assert.Single(carCalls.TriggerExits);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void A_kinematic_trigger_finds_static_colliders_and_a_disabled_body_collider_leaves()
    {
        var wall = StaticBox("wall", new Vector3(0, 1, 5), new Vector3(4, 2, 0.5f));
        var wallCalls = wall.AddComponent<PhysicsProbe>();
        var sensor = new GameObject("sensor");
        sensor.Transform.Position = new Vector3(0, 1, 0);
        sensor.AddComponent(new SphereCollider { Radius = 1f, IsTrigger = true });
        // Neither side is a dynamic body: the wall has no Rigidbody and the sensor is kinematic,
        // yet the pair must still be found.
        var rb = sensor.AddComponent(new Rigidbody { IsKinematic = true });
        var sensorCalls = sensor.AddComponent<PhysicsProbe>();
        for (var i = 1; i <= 50; i++)
        {
            // Moves 0.1 m per step. The sphere reaches the wall's face at 4.75 once its centre
            // passes 3.75, and it ends at z = 5, still inside.
            rb.MovePosition(new Vector3(0, 1, i * 0.1f));
            Step();
        }
        Assert.Single(sensorCalls.TriggerEnters);
        Assert.Same(wall.GetComponent<BoxCollider>(), sensorCalls.TriggerEnters[0]);
        // The wall is solid, but its object is told about the trigger pair as well.
        Assert.Single(wallCalls.TriggerEnters);

        // The sensor stays where it is, so the exit can come only from disabling the wall's
        // collider.
        wall.GetComponent<BoxCollider>()!.Enabled = false;
        Step();
        Assert.Single(sensorCalls.TriggerExits);
    }
}
