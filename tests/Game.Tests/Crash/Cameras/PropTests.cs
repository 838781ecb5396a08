/*
 * Checks the props that act on bodies entering their trigger volumes, and the thrower that
 * launches bombs on a timer. Body and Volume build the two sides of a contact, and Step advances
 * the engine until the contact is noticed and acted on. The volume tests count physics steps,
 * because their forces add up per step; the bomb test counts ordinary frames, because its interval
 * is in seconds. Moving a transform far away is how the tests make a body leave.
 */
using System.Numerics;
using CrumpleZone.Crash.Props;

namespace CrumpleZone.Tests.Crash.Cameras;

using Engine = CrumpleZone.Platform.Runtime.Engine;

[Collection("Engine")]
public sealed class PropTests
{
    /// <summary>
    /// A frame exactly as long as the fixed time step gives one physics step per call. The 1/60 s
    /// frames of RunFrames would give one or two of the 0.01 s steps, and the velocities below
    /// could not be predicted.
    /// </summary>
    private static void Step(int steps = 1)
    {
        for (var i = 0; i < steps; i++) Engine.Frame(Time.FixedDeltaTime);
    }

    /// <summary>A car-like body: tagged root with its collider on a child, as the cars have them.</summary>
    private static Rigidbody Body(string name, Vector3 at, string tag = "Player", bool gravity = false, float mass = 1000f)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = at;
        // Only the root carries the tag and the Rigidbody, so a prop has to get from the collider
        // it is handed to the root.
        var chassis = new GameObject("Chassis", go.Transform);
        chassis.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1f, 4f) });
        return go.AddComponent(new Rigidbody { Mass = mass, UseGravity = gravity });
    }

    /// <summary>
    /// The collider is a trigger, so it notices overlaps without blocking the body. The prop itself
    /// keeps its default settings.
    /// </summary>
    private static T Volume<T>(Vector3 at, Vector3 size) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.Transform.Position = at;
        go.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        return go.AddComponent(new T());
    }

    [Fact]
    public void A_push_volume_pushes_one_car_at_a_time_every_step_until_any_exit()
    {
        Engine.Reset();
        var push = Volume<AddVelocityInTrigger>(Vector3.Zero, new Vector3(30, 10, 30));
        var a = Body("A", new Vector3(-6, 0, 0));
        var stranger = Body("Crate", new Vector3(0, 0, -8), tag: "Untagged");
        Step(2);
        Assert.Same(a, push.Captured);
        // 20 N per kg for 0.01 s a step: 0.2 m/s more each step along (0, 1, 0.1).
        var dir = Vector3.Normalize(new Vector3(0, 1, 0.1f));
        // Read after the first two steps, which may already have pushed the car. Ten more steps
        // add 10 × 0.2 = 2 m/s, and the tolerance is a tenth of one step's gain, so one step too
        // many or too few fails.
        var v0 = a.Velocity;
        Step(10);
        Assert.True(Vector3.Distance(v0 + dir * 2f, a.Velocity) < 0.02f, $"{a.Velocity}");
        Assert.Equal(Vector3.Zero, stranger.Velocity);

        var b = Body("B", new Vector3(6, 0, 0));
        // B takes over as soon as it enters. A is still inside but is no longer pushed, so its
        // velocity stays exactly the same over the next five steps.
        Step(1);
        Assert.Same(b, push.Captured);
        var va = a.Velocity;
        Step(5);
        Assert.Equal(va, a.Velocity);

        // B leaves: nobody is pushed until A, still inside, is taken again at its next stay.
        b.Transform.Position = new Vector3(100, 0, 0);
        b.Velocity = Vector3.Zero;
        Step(1);
        // After one step both results are accepted, since A may or may not have been taken again
        // by then. After the second it must have been.
        Assert.True(push.Captured == null || push.Captured == a);
        Step(1);
        Assert.Same(a, push.Captured);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void A_gravity_free_zone_lets_the_players_car_float_and_gives_gravity_back_at_the_exit()
    {
        Engine.Reset();
        var zone = Volume<NoGravityTrigger>(new Vector3(0, 2, 0), new Vector3(10, 6, 10));
        var car = Body("Car", new Vector3(0, 2, 0), gravity: true);
        car.GameObject.AddComponent(new VehicleController { RunEngineAtAwake = false });
        Step(2);
        Assert.False(car.UseGravity);
        Assert.Same(car, zone.Captured);
        var y = car.Transform.Position.Y;
        // Thirty steps are 0.3 s, in which a falling car would drop about 0.44 m, far more than
        // the 0.05 m allowed.
        Step(30);
        Assert.True(car.Transform.Position.Y > y - 0.05f);

        car.Transform.Position = new Vector3(40, 2, 0);
        Step(2);
        Assert.True(car.UseGravity);
        Assert.Null(zone.Captured);
    }

    [Fact]
    public void A_disappearing_volume_switches_off_what_enters_and_a_platform_carries_what_rides_it()
    {
        Engine.Reset();
        Volume<TriggerDisabler>(new Vector3(0, 0, 0), new Vector3(4, 4, 4));
        var crate = Body("Crate", new Vector3(0, 0, 0), tag: "Untagged");
        Step(2);
        // The root is switched off, not just the child with the collider, and the crate's lack of
        // a player tag does not spare it.
        Assert.False(crate.GameObject.ActiveSelf);

        var platformGo = new GameObject("Platform");
        // Placed far from the disappearing volume, which is still active and would switch off the
        // rider too.
        platformGo.Transform.Position = new Vector3(50, 0, 0);
        platformGo.AddComponent(new BoxCollider { Size = new Vector3(8, 2, 8), IsTrigger = true });
        var platform = platformGo.AddComponent<TriggerParent>();
        var rider = Body("Rider", new Vector3(50, 0, 0));
        Step(2);
        // The root is attached, so the whole body rides along and not only its chassis.
        Assert.Same(platformGo.Transform, rider.Transform.Parent);
        rider.Transform.Position = new Vector3(80, 0, 0);
        Step(2);
        Assert.Null(rider.Transform.Parent);
        Assert.Equal(0, Engine.ExceptionCount);
        _ = platform;
    }

    [Fact]
    public void The_bomb_thrower_throws_a_pooled_bomb_at_the_car_every_four_seconds()
    {
        Engine.Reset();
        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(0, 0, 20);
        var built = 0;
        var thrower = new GameObject("Thrower");
        thrower.Transform.Position = new Vector3(0, 5, 0);
        var bombs = thrower.AddComponent(new BombThrower
        {
            Target = car.Transform,
            BombTemplate = () =>
            {
                // Counts the bombs built, while Thrown counts the throws. The difference shows
                // whether a bomb was reused.
                built++;
                var b = new GameObject("Bomb");
                b.AddComponent(new SphereCollider { Radius = 0.3f });
                b.AddComponent(new Rigidbody { Mass = 10f, UseGravity = false });
                return b;
            },
        });
        // 238 frames are just under four seconds and three more are just over, so the first throw
        // is pinned down without depending on rounding.
        Engine.RunFrames(60 * 4 - 2);
        Assert.Equal(0, bombs.Thrown);
        Engine.RunFrames(3);
        Assert.Equal(1, bombs.Thrown);
        // One physics step makes the impulse show in the velocity. The way from bomb to car is (0,
        // -5, 20), which gives (0, -2.5, 10) m/s; the bomb has no gravity to change that.
        Step(1);
        var bomb = GameObject.Find("Bomb")!;
        var v = bomb.GetComponent<Rigidbody>()!.Velocity;
        // Impulse (car − bomb) × 5 on 10 kg: half a metre per second per metre of distance.
        Assert.True(Vector3.Distance(new Vector3(0, -5, 20) * 0.5f, v) < 0.05f, $"{v}");

        // Switching the bomb off makes it available again, so the second throw uses it and the
        // template is not called a second time.
        bomb.SetActive(false);
        Engine.RunFrames(60 * 4 + 2);
        Assert.Equal(2, bombs.Thrown);
        Assert.Equal(1, built);
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
