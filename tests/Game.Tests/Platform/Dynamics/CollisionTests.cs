/*
 * Checks what collisions report and whether fast bodies are stopped by thin walls. PhysicsProbe
 * components, added before the world is stepped, record the enter, stay and exit calls on their
 * object. Where the state between steps matters, a handler on Engine.AfterFixedStep samples it
 * after each fixed step. Steps last 0.01 s, so speeds turn directly into distance per step. The
 * constructor resets the static engine for each test, and the "Engine" collection keeps other
 * classes from stepping it at the same time.
 */
using System.Numerics;
using static CrumpleZone.Tests.Platform.Dynamics.PhysicsFixtures;

namespace CrumpleZone.Tests.Platform.Dynamics;

using Engine = CrumpleZone.Platform.Runtime.Engine;
using PhysicsApi = CrumpleZone.Platform.Dynamics.Physics;

[Collection("Engine")]
public sealed class CollisionTests
{
    public CollisionTests() => Engine.Reset();

    [Fact]
    public void A_hit_reports_the_velocity_from_before_the_step_to_both_sides()
    {
        var wall = StaticBox("wall", new Vector3(0, 1, 10), new Vector3(6, 3, 0.5f));
        var wallCalls = wall.AddComponent<PhysicsProbe>();
        var car = CarBody("car", new Vector3(0, 1, 0));
        var carCalls = car.GameObject.AddComponent<PhysicsProbe>();
        const float speed = 20f;
        car.Velocity = new Vector3(0, 0, speed);

        var velocityAtEnter = Vector3.Zero;
        Engine.AfterFixedStep += () =>
        {
            // Keeps the car's velocity from the first step on which an enter has been recorded;
            // zero stands for "not taken yet".
            if (carCalls.CollisionEnters.Count > 0 && velocityAtEnter == Vector3.Zero) velocityAtEnter = car.Velocity;
        };
        Step(60);

        // The chassis and the bumper both reach the wall: one call per pair on the car's object.
        Assert.NotEmpty(carCalls.CollisionEnters);
        var hit = carCalls.CollisionEnters[0];
        Assert.Same(wall.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Null(hit.Rigidbody);
        Assert.Same(car, hit.ThisRigidbody);
        // Relative velocity is the receiver's own minus the other's: +20 for the car and −20 for
        // the wall. ApproachSpeed is positive on both sides.
        Assert.Equal(speed, hit.RelativeVelocity.Z, 2);
        Assert.Equal(speed, hit.ApproachSpeed, 1);
        Assert.True(hit.ContactCount > 0);
        Assert.All(hit.Contacts, c => Assert.True(c.Normal.Z < -0.9f, "normals point back at the car"));
        // The car's momentum is 1500 × 20 = 30000, so more than half of it must appear as an
        // impulse pointing back along −Z.
        Assert.True(hit.Impulse.Z < -0.5f * 1500 * speed, "the wall took most of the car's momentum");
        // By the time the call arrives the car has been stopped: the reported speed is the one it hit with.
        Assert.True(velocityAtEnter.Z < speed * 0.5f);

        var seenByWall = wallCalls.CollisionEnters[0];
        Assert.Same(car, seenByWall.Rigidbody);
        Assert.Equal(-speed, seenByWall.RelativeVelocity.Z, 2);
        Assert.Equal(speed, seenByWall.ApproachSpeed, 1);
        Assert.All(seenByWall.Contacts, c => Assert.True(c.Normal.Z > 0.9f));
        Assert.Equal(carCalls.CollisionEnters.Count, wallCalls.CollisionEnters.Count);

        // Pull the car away: each pair ends once.
        car.Velocity = new Vector3(0, 0, -5);
        Step(60);
        Assert.Equal(carCalls.CollisionEnters.Count, carCalls.CollisionExits.Count);
        Assert.Equal(wallCalls.CollisionEnters.Count, wallCalls.CollisionExits.Count);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void A_resting_body_stays_in_contact_and_goes_to_sleep_without_leaving()
    {
        var ground = Ground();
        var groundCalls = ground.AddComponent<PhysicsProbe>();
        // Starts 2 cm above its resting height, so the single enter comes from a real landing.
        var crate = DynamicBox("crate", new Vector3(0, 0.52f, 0), Vector3.One, mass: 20);
        var calls = crate.GameObject.AddComponent<PhysicsProbe>();
        Step(300);

        Assert.Single(calls.CollisionEnters);
        Assert.Empty(calls.CollisionExits);
        Assert.True(crate.IsSleeping);
        Assert.Single(groundCalls.CollisionEnters);
        var staysWhenAsleep = calls.CollisionStays;
        // A sleeping body gets no stay calls, yet going to sleep is no exit either. Code that
        // counts stays to detect contact would miss this.
        Step(50);
        Assert.Equal(staysWhenAsleep, calls.CollisionStays);

        // 2000 / 20 = 100 m/s upward, which wakes the crate and carries it some 5 m off the ground
        // in five steps, well clear of the contact.
        crate.AddForce(new Vector3(0, 2000, 0), ForceMode.Impulse);
        Step(5);
        Assert.False(crate.IsSleeping);
        Assert.Single(calls.CollisionExits);
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(40f)]
    public void A_body_sliding_along_the_ground_stays_in_contact_without_flicker(float speed)
    {
        // Minimum makes the pair use the ice's friction of 0 whatever the ground has, so the sled
        // keeps its speed.
        var ice = new PhysicsMaterial("ice", 0f) { FrictionCombine = PhysicsMaterialCombine.Minimum };
        Ground(size: 2000).GetComponent<BoxCollider>()!.Material = ice;
        var sled = DynamicBox("sled", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 2), mass: 100);
        var calls = sled.GameObject.AddComponent<PhysicsProbe>();
        Step(20);
        var staysBefore = calls.CollisionStays;
        sled.Velocity = new Vector3(0, 0, speed);
        Step(100);
        // One second at the given speed, with a tenth allowed for losses.
        Assert.True(sled.Transform.Position.Z > speed * 0.9f);
        Assert.Single(calls.CollisionEnters);
        Assert.Empty(calls.CollisionExits);
        // One stay for each of the 100 steps. A contact lost for a single step would give fewer,
        // even if no exit were reported.
        Assert.Equal(100, calls.CollisionStays - staysBefore);
    }

    [Fact]
    public void Collisions_of_a_child_collider_reach_the_child_and_the_body_object()
    {
        Ground();
        var car = CarBody("car", new Vector3(0, 3, 0), gravity: true);
        var bodyCalls = car.GameObject.AddComponent<PhysicsProbe>();
        var bumper = car.Transform.Find("bumper")!.GameObject;
        var bumperCalls = bumper.AddComponent<PhysicsProbe>();
        // Tip the nose down so the bumper lands first.
        car.Transform.Rotation = MathUtil.FromEulerDegrees(40, 0, 0);
        Step(150);
        Assert.Contains(bumperCalls.CollisionEnters, c => c.ThisCollider == bumper.GetComponent<BoxCollider>());
        Assert.Contains(bodyCalls.CollisionEnters, c => c.ThisCollider == bumper.GetComponent<BoxCollider>());
        // The bumper hears only of its own contacts, while the body's object above it also hears
        // of the bumper's.
        Assert.DoesNotContain(bumperCalls.CollisionEnters, c => c.ThisCollider != bumper.GetComponent<BoxCollider>());
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(25f, 0f)]
    [InlineData(0f, 90f)]
    [InlineData(-60f, 35f)]
    public void A_car_at_300_kmh_never_passes_a_thin_wall(float headingDegrees, float yawOfCarDegrees)
    {
        const float wallZ = 30f;
        const float thickness = 0.3f;
        StaticBox("wall", new Vector3(0, 1.5f, wallZ), new Vector3(40, 3, thickness));
        var go = new GameObject("car");
        go.Transform.Position = new Vector3(0, 1.5f, 0);
        go.Transform.Rotation = MathUtil.FromEulerDegrees(0, yawOfCarDegrees, 0);
        go.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.4f, 4.5f) });
        var car = go.AddComponent(new Rigidbody { Mass = 1500, UseGravity = false });
        // About 83.3 m/s, or 0.83 m per step: nearly three times the wall's thickness, so checking
        // positions only at the end of a step could miss the wall.
        var speed = 300f / 3.6f;
        var h = headingDegrees * MathUtil.Deg2Rad;
        // Aim so that the car reaches the wall well inside its width.
        car.Velocity = new Vector3(MathF.Sin(h), 0, MathF.Cos(h)) * speed;
        // Starts to the side, at 0.8 of the sideways travel. At 25 degrees that is x = −11.2, and
        // the car meets the wall near x = 2.8; at −60 degrees it meets it near −10.4. Both lie
        // well within the wall's ±20.
        go.Transform.Position = new Vector3(-MathF.Tan(h) * wallZ * 0.8f, 1.5f, 0);

        var backFace = wallZ + thickness / 2;
        var farthest = float.MinValue;
        Engine.AfterFixedStep += () =>
        {
            // Sampled after every step, so a corner that pokes through and is pushed back still
            // counts.
            foreach (var p in Corners(car)) farthest = MathF.Max(farthest, p.Z);
        };
        Step(150);

        Assert.True(farthest < backFace, $"a corner reached z = {farthest} behind the wall's back face at {backFace}");
        Assert.True(car.Transform.Position.Z < wallZ);
    }

    /// <summary>
    /// The eight corners of the car's box in world space. The half sizes 0.9, 0.7 and 2.25 repeat
    /// the collider's Size of 1.8, 1.4 and 4.5 and have to change with it.
    /// </summary>
    private static IEnumerable<Vector3> Corners(Rigidbody car)
    {
        for (var i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -0.9f : 0.9f, (i & 2) == 0 ? -0.7f : 0.7f, (i & 4) == 0 ? -2.25f : 2.25f);
            yield return car.Transform.TransformPoint(local);
        }
    }

    [Fact]
    public void A_wheel_sized_sphere_at_300_kmh_does_not_tunnel_either()
    {
        StaticBox("wall", new Vector3(0, 1, 20), new Vector3(10, 3, 0.3f));
        var go = new GameObject("wheel");
        go.Transform.Position = new Vector3(0, 1, 0);
        go.AddComponent(new SphereCollider { Radius = 0.35f });
        var wheel = go.AddComponent(new Rigidbody { Mass = 20, UseGravity = false });
        wheel.Velocity = new Vector3(0, 0, 300f / 3.6f);
        var farthest = float.MinValue;
        // Follows the front of the sphere, its centre plus the radius. The wall's back face is at
        // 20.15, and a step of 0.83 m is longer than the wheel's whole diameter of 0.7.
        Engine.AfterFixedStep += () => farthest = MathF.Max(farthest, wheel.Transform.Position.Z + 0.35f);
        Step(100);
        Assert.True(farthest < 20.15f, $"the wheel reached {farthest}");
    }

    [Fact]
    public void Materials_decide_friction_and_bounce()
    {
        var ice = new PhysicsMaterial("ice", 0f) { FrictionCombine = PhysicsMaterialCombine.Minimum };
        // Maximum lets the rubber's bounciness of 0.8 count in full against a floor that bounces
        // less.
        var rubber = new PhysicsMaterial("rubber", 1f, bounciness: 0.8f) { BounceCombine = PhysicsMaterialCombine.Maximum };
        var floor = Ground();
        var slider = DynamicBox("slider", new Vector3(-3, 0.5f, 0), Vector3.One, mass: 10);
        var grippy = DynamicBox("grippy", new Vector3(3, 0.5f, 0), Vector3.One, mass: 10);
        slider.GetComponent<BoxCollider>()!.Material = ice;
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(0, 3, 10);
        ball.AddComponent(new SphereCollider { Radius = 0.3f, Material = rubber });
        var ballBody = ball.AddComponent(new Rigidbody { Mass = 1 });
        // Lets the two boxes settle before they are pushed. The ball, dropped from y = 3, is still
        // falling at this point, so the handler below is in place before it lands.
        Step(20);
        slider.Velocity = new Vector3(0, 0, 5);
        grippy.Velocity = new Vector3(0, 0, 5);
        var peak = 0f;
        var landed = false;
        Engine.AfterFixedStep += () =>
        {
            if (ballBody.Velocity.Y > 0.5f) landed = true;
            // The peak is taken only once the ball moves upward, otherwise its starting height of
            // 3 would pass for the bounce.
            if (landed) peak = MathF.Max(peak, ball.Transform.Position.Y);
        };
        Step(100);
        Assert.True(slider.Velocity.Z > 4.5f, $"ice keeps sliding ({slider.Velocity.Z})");
        Assert.True(grippy.Velocity.Z < 0.5f, $"default friction stops the box ({grippy.Velocity.Z})");
        Assert.True(peak > 1.0f, $"the rubber ball bounced up to {peak}");
        _ = floor;
    }
}
