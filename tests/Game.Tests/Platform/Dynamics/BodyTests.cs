/*
 * Checks how rigid bodies answer to forces, explosions, transform writes, kinematic switches and
 * changes in their colliders. A test builds a small scene with the PhysicsFixtures helpers, sets
 * velocities or adds forces, advances the world with Step and reads the bodies back. Forces and
 * collider changes are taken up by a step, so most results are read only after one. A fixed step
 * is 0.01 s, which makes Step(100) one second and lets the expected numbers be worked out by hand.
 * The world is static state, so the constructor resets it and the "Engine" collection keeps the
 * class from running beside others.
 */
using System.Numerics;
using static CrumpleZone.Tests.Platform.Dynamics.PhysicsFixtures;

namespace CrumpleZone.Tests.Platform.Dynamics;

using Engine = CrumpleZone.Platform.Runtime.Engine;
using PhysicsApi = CrumpleZone.Platform.Dynamics.Physics;

[Collection("Engine")]
public sealed class BodyTests
{
    public BodyTests() => Engine.Reset();

    [Fact]
    public void An_explosion_pushes_each_body_once_whatever_its_collider_count()
    {
        // Two bodies of the same mass at the same distance: a car with three colliders and a single box.
        var car = CarBody("car", new Vector3(-6, 0, 0));
        var box = DynamicBox("box", new Vector3(6, 0, 0), new Vector3(1.8f, 1f, 4.5f), mass: 1500, gravity: false);
        // The callback sets the force for each body in place of the flat 0. For the box, whose
        // near face is 5.1 m away, that gives 200 × (1 − 5.1 / 15) × 0.01 = 1.32 m/s. Pushing the
        // car once per collider would make it roughly three times as fast.
        var pushed = PhysicsApi.AddExplosionForce(0, Vector3.Zero, 15f, 0f, ForceMode.Force, forceForBody: rb => rb.Mass * 200);
        Assert.Equal(2, pushed.Count);
        Step();
        var carSpeed = car.Velocity.Length();
        var boxSpeed = box.Velocity.Length();
        Assert.True(carSpeed > 0.5f);
        Assert.Equal(boxSpeed, carSpeed, 2);
        Assert.True(car.Velocity.X < 0 && box.Velocity.X > 0, "pushed away from the blast");
    }

    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(5f, 0f)]
    [InlineData(5f, 3f)]
    public void Explosion_force_falls_off_linearly_and_lifts_with_the_upward_modifier(float distance, float upwards)
    {
        // Distance is measured to the nearest face, so half the box's width is added to its
        // centre. At distance 2 the force is 1000 × 0.8 = 800, which gives 0.8 m/s after one step.
        var near = DynamicBox("near", new Vector3(distance + 0.5f, 0, 0), Vector3.One, mass: 10, gravity: false);
        // The near face lies at 10.5, just past the radius of 10. The kinematic box is well inside
        // it and is left out for being kinematic alone.
        var outside = DynamicBox("outside", new Vector3(0, 0, 11f), Vector3.One, mass: 10, gravity: false);
        var kinematic = DynamicBox("kinematic", new Vector3(0, 0, -3), Vector3.One, mass: 10, gravity: false);
        kinematic.IsKinematic = true;
        var pushed = PhysicsApi.AddExplosionForce(1000f, Vector3.Zero, 10f, upwards);
        Assert.DoesNotContain(outside, pushed);
        Assert.DoesNotContain(kinematic, pushed);
        Step();

        // Force × (1 − d / r) over one 0.01 s step on 10 kg.
        var expected = 1000f * (1f - distance / 10f) * Time.FixedDeltaTime / 10f;
        // The full length of the velocity is compared, also when there is an upward modifier: the
        // modifier tilts the push without making it stronger.
        Assert.Equal(expected, near.Velocity.Length(), 3);
        Assert.Equal(Vector3.Zero, outside.Velocity);
        Assert.Equal(Vector3.Zero, kinematic.Velocity);
        if (upwards > 0) Assert.True(near.Velocity.Y > 0.3f * near.Velocity.Length());
        else Assert.Equal(0f, near.Velocity.Y, 4);
    }

    [Fact]
    public void Forces_follow_their_modes()
    {
        var a = DynamicBox("a", new Vector3(0, 0, 0), Vector3.One, mass: 4, gravity: false);
        var b = DynamicBox("b", new Vector3(5, 0, 0), Vector3.One, mass: 4, gravity: false);
        var c = DynamicBox("c", new Vector3(10, 0, 0), Vector3.One, mass: 4, gravity: false);
        var d = DynamicBox("d", new Vector3(15, 0, 0), Vector3.One, mass: 4, gravity: false);
        // Force is scaled by time and divided by mass: 400 × 0.01 / 4 = 1. Impulse skips the time,
        // 8 / 4 = 2; acceleration skips the mass, 100 × 0.01 = 1; a velocity change skips both.
        a.AddForce(new Vector3(0, 0, 400));
        b.AddForce(new Vector3(0, 0, 8), ForceMode.Impulse);
        c.AddForce(new Vector3(0, 0, 100), ForceMode.Acceleration);
        d.AddForce(new Vector3(0, 0, 1), ForceMode.VelocityChange);
        Step();
        Assert.Equal(1f, a.Velocity.Z, 4);
        Assert.Equal(2f, b.Velocity.Z, 4);
        Assert.Equal(1f, c.Velocity.Z, 4);
        Assert.Equal(1f, d.Velocity.Z, 4);
        // A force off the centre of mass turns the body as well.
        a.AddForceAtPosition(new Vector3(0, 0, 100), a.WorldCenterOfMass + new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        Step();
        // An arm of 0.5 along +X with an impulse of 100 along +Z gives a turning impulse of −50
        // about Y, hence the negative spin.
        Assert.True(a.AngularVelocity.Y < -1f);
        var p = a.WorldCenterOfMass + new Vector3(0, 0, 1);
        Assert.Equal(a.Velocity + Vector3.Cross(a.AngularVelocity, p - a.WorldCenterOfMass), a.GetPointVelocity(p));
    }

    [Fact]
    public void The_centre_of_mass_follows_the_colliders_unless_set()
    {
        var go = new GameObject("lopsided");
        go.AddComponent(new BoxCollider { Size = new Vector3(2, 1, 1), Center = new Vector3(1, 0, 0) });
        var rb = go.AddComponent(new Rigidbody { Mass = 10, UseGravity = false });
        // Known at once, before any step has taken the new body over.
        Assert.Same(rb, go.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Step();
        Assert.Equal(1f, rb.CenterOfMass.X, 4);
        Assert.Equal(1f, rb.WorldCenterOfMass.X, 4);

        // A second collider of the same volume on a child moves it to the middle.
        var child = new GameObject("child", go.Transform);
        child.Transform.LocalPosition = new Vector3(-3, 0, 0);
        // Equal volumes weigh equally: centres at 1 and −3 average to −1. The collider finds the
        // body on its parent, as the child has none.
        child.AddComponent(new BoxCollider { Size = new Vector3(2, 1, 1) });
        Step();
        Assert.Equal(-1f, rb.CenterOfMass.X, 3);
        Assert.Same(rb, child.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Equal(2, rb.AttachedColliders.Count);

        // A centre set by hand wins over the computed one and survives the step. Moving it must
        // not shift the object, which is why the position is checked too.
        rb.CenterOfMass = new Vector3(0, -0.5f, 0);
        Step();
        Assert.Equal(new Vector3(0, -0.5f, 0), rb.CenterOfMass);
        Assert.Equal(Vector3.Zero, go.Transform.Position);
    }

    [Fact]
    public void A_convex_mesh_body_rests_where_its_vertices_are_and_follows_a_new_mesh()
    {
        Ground();
        // A 1 m cube whose vertices sit 2 m to the side of its object's origin.
        static Mesh Cube(Vector3 centre, float size)
        {
            var h = size / 2;
            var v = new List<Vector3>();
            // The three low bits of i choose the sign of x, y and z, which gives the eight
            // corners.
            for (var i = 0; i < 8; i++) v.Add(centre + new Vector3((i & 1) == 0 ? -h : h, (i & 2) == 0 ? -h : h, (i & 4) == 0 ? -h : h));
            // The triangles cover just one face, so the convex shape has to come from the
            // vertices.
            return new Mesh("cube") { Vertices = v.ToArray(), Triangles = new[] { 0, 1, 3, 0, 3, 2 } };
        }
        var go = new GameObject("crate");
        go.Transform.Position = new Vector3(0, 3, 0);
        var collider = go.AddComponent(new MeshCollider { Mesh = Cube(new Vector3(2, 0, 0), 1f), Convex = true });
        var rb = go.AddComponent(new Rigidbody { Mass = 5 });
        Step(200);
        Assert.Equal(2f, rb.CenterOfMass.X, 2);
        // The vertices are centred on the origin's height, so a 1 m cube at rest leaves the origin
        // at about 0.5.
        Assert.InRange(go.Transform.Position.Y, 0.45f, 0.56f);
        // Cast down at x = 2, where the vertices are, not through the object's own origin.
        Assert.True(PhysicsApi.Raycast(new Vector3(2, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(collider, hit.Collider);

        // A bigger mesh (a dent, a repair) replaces the shape at the next step.
        collider.Mesh = Cube(new Vector3(2, 0, 0), 2f);
        // The 2 m cube starts half a metre deep in the ground, and the steps give the solver time
        // to lift it until its centre rests near 1.
        Step(200);
        Assert.InRange(go.Transform.Position.Y, 0.95f, 1.06f);
    }

    [Fact]
    public void A_part_that_gets_its_own_body_and_leaves_the_car_falls_on_its_own()
    {
        Ground();
        var car = CarBody("car", new Vector3(0, 0.5f, 0), gravity: true);
        var bumper = car.Transform.Find("bumper")!.GameObject;
        Step(60);
        Assert.Equal(3, car.AttachedColliders.Count);
        var carMassCentre = car.CenterOfMass;

        // Leaves the car's hierarchy before it gets a body, so the part has nothing above it to
        // belong to when its own Rigidbody is added.
        bumper.Transform.SetParent(null);
        var part = bumper.AddComponent(new Rigidbody { Mass = 50 });
        part.Velocity = new Vector3(0, 0, 4);
        Step(100);
        Assert.Equal(2, car.AttachedColliders.Count);
        Assert.Same(part, bumper.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.NotEqual(carMassCentre, car.CenterOfMass);
        Assert.True(bumper.Transform.Position.Z > 3f, "the part slid away on its own");
        Assert.InRange(bumper.Transform.Position.Y, 0.1f, 0.2f);

        // Without its body again (parked back under the car), it is part of the car once more.
        GameObject.Destroy(part);
        // With its own body destroyed and the car above it again, the collider goes back to the
        // car; a single step is enough for the count to return to three.
        bumper.Transform.SetParent(car.Transform);
        Step();
        Assert.Equal(3, car.AttachedColliders.Count);
        Assert.Same(car, bumper.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void Writing_the_transform_teleports_the_body_and_keeps_its_velocity()
    {
        var rb = DynamicBox("crate", new Vector3(0, 10, 0), Vector3.One, gravity: false);
        rb.Velocity = new Vector3(1, 0, 0);
        Step(10);
        Assert.Equal(0.1f, rb.Transform.Position.X, 3);
        rb.Transform.Position = new Vector3(50, 10, 0);
        Step();
        // One step at 1 m/s adds 0.01 to the written position. The jump of 50 m is not read as
        // motion, so the velocity stays 1.
        Assert.Equal(50.01f, rb.Transform.Position.X, 3);
        Assert.Equal(1f, rb.Velocity.X, 4);
    }

    [Fact]
    public void A_kinematic_mover_pushes_a_dynamic_body_and_ends_exactly_where_moved()
    {
        Ground();
        var crate = DynamicBox("crate", new Vector3(0, 0.5f, 2), Vector3.One, mass: 5);
        var pusherGo = new GameObject("pusher");
        pusherGo.Transform.Position = new Vector3(0, 0.5f, 0);
        pusherGo.AddComponent(new BoxCollider { Size = new Vector3(2, 1, 1) });
        var pusher = pusherGo.AddComponent(new Rigidbody { IsKinematic = true });
        for (var i = 1; i <= 100; i++)
        {
            // 3 cm a step is 3 m/s, and 100 steps end at z = 3. The front face meets the crate
            // after about 1 m, so the crate is pushed for the rest of the way.
            pusher.MovePosition(new Vector3(0, 0.5f, i * 0.03f));
            Step();
        }
        Assert.Equal(3f, pusher.Transform.Position.Z, 2);
        Assert.True(crate.Transform.Position.Z > 3.4f, $"pushed ahead to {crate.Transform.Position.Z}");
        // With no further MovePosition the pusher must stay put, not coast on at its last speed.
        Step(10);
        Assert.Equal(3f, pusher.Transform.Position.Z, 2);
    }

    [Fact]
    public void Kinematic_switch_holds_the_car_and_releases_it_at_rest()
    {
        Ground();
        var car = CarBody("car", new Vector3(0, 2, 0), gravity: true);
        car.Velocity = new Vector3(0, 0, 10);
        car.IsKinematic = true;
        Step(50);
        Assert.Equal(new Vector3(0, 2, 0), car.Transform.Position);
        // Given while kinematic, this force must be forgotten. Kept until the release, it would
        // add about 6.7 m/s to a 1500 kg car and carry it far out of the Z range below. That range
        // also shows that the earlier 10 m/s does not come back.
        car.AddForce(new Vector3(0, 0, 1e6f));
        car.IsKinematic = false;
        Step(80);
        Assert.InRange(car.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(car.Transform.Position.Z, -0.1f, 0.1f);
    }

    [Fact]
    public void Frozen_rotation_and_drag_do_what_they_say()
    {
        var spinner = DynamicBox("spinner", new Vector3(0, 0, 0), Vector3.One, gravity: false);
        spinner.FreezeRotation = true;
        spinner.AddTorque(new Vector3(0, 50, 0), ForceMode.Impulse);
        var dragged = DynamicBox("dragged", new Vector3(10, 0, 0), Vector3.One, gravity: false);
        dragged.Drag = 1f;
        dragged.Velocity = new Vector3(0, 0, 10);
        Step(100);
        Assert.Equal(Vector3.Zero, spinner.AngularVelocity);
        Assert.Equal(Quaternion.Identity, spinner.Transform.Rotation);
        // v × (1 / (1 + drag × dt)) per step for one second.
        Assert.Equal(10f * MathF.Pow(1f / 1.01f, 100), dragged.Velocity.Z, 2);
    }

    [Fact]
    public void The_same_run_gives_the_same_result()
    {
        Assert.Equal(RunPile(), RunPile());
    }

    /// <summary>
    /// Builds and runs the same scene from a reset engine and returns the final state as text. The
    /// "R" format writes floats so that they read back exactly, which makes the smallest drift
    /// between two runs show up as a different string.
    /// </summary>
    private static string RunPile()
    {
        Engine.Reset();
        Ground();
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 12; i++)
        {
            // Three columns that shift every third box, with tilted boxes of growing mass, make a
            // pile with many uneven contacts, where a change in solving order would soon show.
            var rb = DynamicBox("b" + i, new Vector3((i % 3) * 0.6f, 1 + i * 1.1f, (i / 3) * 0.4f), new Vector3(1, 0.6f, 1.4f), mass: 1 + i);
            rb.Transform.Rotation = MathUtil.FromEulerDegrees(0, i * 17, i * 3);
            bodies.Add(rb);
        }
        var car = CarBody("car", new Vector3(0, 1, -15), gravity: true);
        car.Velocity = new Vector3(0, 0, 12);
        Engine.RunFrames(240);
        return string.Join(";", bodies.Append(car).Select(b => $"{b.Transform.Position.X:R},{b.Transform.Position.Y:R},{b.Transform.Position.Z:R},{b.Transform.Rotation.W:R}"));
    }
}
