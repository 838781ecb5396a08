/*
 * Checks the layer matrix and the spatial queries: rays, sphere casts, overlaps and the wheel ray
 * used by vehicles. Each test resets the engine, lays out boxes at round positions and compares
 * the answers with distances that can be worked out by hand from the box faces. Layer tests need
 * steps to let bodies fall or settle, whereas several query tests cast straight after building the
 * scene. The wheel ray is checked against the general ray list, filtered down to what a wheel may
 * hit.
 */
using System.Numerics;
using CrumpleZone.Platform.Vehicles;
using static CrumpleZone.Tests.Platform.Dynamics.PhysicsFixtures;

namespace CrumpleZone.Tests.Platform.Dynamics;

using Engine = CrumpleZone.Platform.Runtime.Engine;
using PhysicsApi = CrumpleZone.Platform.Dynamics.Physics;

/// <summary>
/// Engine and Physics are static, so tests that use them must not overlap; xUnit runs classes of
/// one collection one after another.
/// </summary>
[Collection("Engine")]
public sealed class QueryAndLayerTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case, each theory row included,
    /// starts from a reset engine and layer matrix.
    /// </summary>
    public QueryAndLayerTests() => Engine.Reset();

    /// <summary>
    /// The rows cover two different layers ignored, a layer ignoring itself, and the same pair left
    /// colliding as the control.
    /// </summary>
    [Theory]
    [InlineData(9, 10, true)]
    [InlineData(9, 9, true)]
    [InlineData(9, 10, false)]
    public void The_layer_matrix_decides_which_layers_collide(int crateLayer, int floorLayer, bool ignore)
    {
        Ground(layer: floorLayer);
        var crate = DynamicBox("crate", new Vector3(0, 2, 0), Vector3.One, layer: crateLayer);
        if (ignore) PhysicsApi.IgnoreLayerCollision(crateLayer, floorLayer);
        // Asked with the layers swapped, so the pair must be stored without regard to order.
        Assert.Equal(ignore, PhysicsApi.GetIgnoreLayerCollision(floorLayer, crateLayer));
        // One second of free fall is about 4.9 m, which takes an unstopped crate from y = 2 to
        // about -2.9, well below the -1 checked next.
        Step(100);
        if (ignore) Assert.True(crate.Transform.Position.Y < -1f, "fell through");
        else Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Moving_a_resting_body_to_an_ignored_layer_lets_it_fall_and_triggers_follow_the_matrix()
    {
        Ground(layer: 0);
        var crate = DynamicBox("crate", new Vector3(0, 0.52f, 0), Vector3.One);
        var zone = StaticBox("zone", new Vector3(0, -3, 0), new Vector3(4, 1, 4), trigger: true, layer: 12);
        var zoneCalls = zone.AddComponent<PhysicsProbe>();
        // Both pairs are needed: the first lets the crate drop through the ground, the second
        // keeps the zone below from reporting it.
        PhysicsApi.IgnoreLayerCollision(7, 0);
        PhysicsApi.IgnoreLayerCollision(7, 12);
        Step(50);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);

        // The layer changes while the crate is already in contact, so the existing contact has to
        // give way too. In 1.2 s it falls about 7 m, right through the zone between y = -3.5 and
        // -2.5.
        crate.GameObject.Layer = 7;
        Step(120);
        Assert.True(crate.Transform.Position.Y < -4f);
        Assert.Empty(zoneCalls.TriggerEnters);
    }

    [Fact]
    public void Engine_reset_restores_the_matrix()
    {
        PhysicsApi.IgnoreLayerCollision(3, 4);
        Engine.Reset();
        Assert.False(PhysicsApi.GetIgnoreLayerCollision(3, 4));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        // The two known names supply bits 8 and 15; the unknown name adds no bit and does not make
        // the call fail.
        Assert.Equal(1 << 8 | 1 << 15, LayerMask.GetMask("CarParts", "Debris", "no such layer"));
    }

    [Fact]
    public void A_ray_finds_the_nearest_collider_its_mask_allows()
    {
        // The boxes are 1 m deep, so their front faces lie at 4.5, 9.5 and 14.5. The first is held
        // back by its layer and the second by being a trigger, which leaves the farthest for a
        // default ray.
        var near = StaticBox("near", new Vector3(0, 0, 5), new Vector3(2, 2, 1), layer: LayerMask.IgnoreRaycast);
        var middle = StaticBox("middle", new Vector3(0, 0, 10), new Vector3(2, 2, 1), trigger: true);
        var far = DynamicBox("far", new Vector3(0, 0, 15), new Vector3(2, 2, 1), gravity: false, layer: 9);
        var origin = new Vector3(0, 0, 0);

        Assert.True(PhysicsApi.Raycast(origin, Vector3.UnitZ, out var hit));
        Assert.Same(far.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Same(far, hit.Rigidbody);
        Assert.Equal(14.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 14.5f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);

        // The direction is three units long, so callers need not normalise it. With triggers
        // admitted the middle box wins, and having no body it reports a null Rigidbody.
        Assert.True(PhysicsApi.Raycast(origin, Vector3.UnitZ * 3, out hit, includeTriggers: true));
        Assert.Same(middle.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Null(hit.Rigidbody);

        Assert.True(PhysicsApi.Raycast(origin, Vector3.UnitZ, out hit, layerMask: PhysicsApi.AllLayers));
        Assert.Same(near.GetComponent<BoxCollider>(), hit.Collider);

        // The ray ends at 14, half a metre short of the far box's face.
        Assert.False(PhysicsApi.Raycast(origin, Vector3.UnitZ, 14f));
        // Clearing bit 9 removes the far box, the last one a default ray could still hit.
        Assert.False(PhysicsApi.Raycast(origin, Vector3.UnitZ, out _, layerMask: PhysicsApi.DefaultRaycastLayers & ~(1 << 9)));
        Assert.False(PhysicsApi.Raycast(origin, -Vector3.UnitZ, out _, layerMask: PhysicsApi.AllLayers, includeTriggers: true));

        var all = PhysicsApi.RaycastAll(origin, Vector3.UnitZ, layerMask: PhysicsApi.AllLayers, includeTriggers: true);
        // Compared in sequence, so RaycastAll must return its hits sorted from nearest to
        // farthest.
        Assert.Equal(new[] { "near", "middle", "far" }, all.Select(h => h.Collider.Name));
        Assert.Equal(new[] { 4.5f, 9.5f, 14.5f }, all.Select(h => MathF.Round(h.Distance, 3)));
    }

    /// <summary>
    /// The hits work out by hand: down from y = 1 to the floor is 1 m; from z = -6 to the near
    /// crate's face at 4.5 is 10.5 m; from z = 0 back to the face at -8.5 is 8.5 m. The short ray
    /// stops at z = -5, before even the sensor at -4.5.
    /// </summary>
    [Theory]
    [InlineData("from inside the own chassis down to two touching floors", 0.8f, 1f, 1.5f, 0f, -1f, 0f, 5f, "ground")]
    [InlineData("past a trigger to the nearer of two crates", 0f, 1f, -6f, 0f, 0f, 1f, 30f, "crate near")]
    [InlineData("short of everything", 0f, 1f, -6f, 0f, 0f, 1f, 1f, null)]
    [InlineData("out of the chassis forwards to a crate", 0f, 1f, 0f, 0f, 0f, -1f, 30f, "crate behind")]
    public void A_wheel_ray_finds_the_first_hit_the_full_list_gives_past_its_own_car(
        string what, float ox, float oy, float oz, float dx, float dy, float dz, float length, string? expected)
    {
        var chassis = DynamicBox("chassis", new Vector3(0, 1, 0), new Vector3(2, 1, 4), gravity: false);
        Ground();
        // A road laid on the ground: its top is level with the ground's, so a ray down meets both at the same distance.
        StaticBox("road", new Vector3(0, -0.25f, 0), new Vector3(6, 0.5f, 40));
        // Lies across both rays along z that run 30 m, so they must pass through a trigger before
        // reaching a crate.
        StaticBox("sensor", new Vector3(0, 1, -4), new Vector3(4, 2, 1), trigger: true);
        StaticBox("crate far", new Vector3(0, 1, 9), Vector3.One);
        StaticBox("crate near", new Vector3(0, 1, 5), Vector3.One);
        StaticBox("crate behind", new Vector3(0, 1, -9), Vector3.One);
        Step();
        var origin = new Vector3(ox, oy, oz);
        var direction = new Vector3(dx, dy, dz);

        var found = VehicleRaycast.Cast(chassis, origin, direction, length, PhysicsApi.DefaultRaycastLayers, out var hit);

        // The reference answer: the sorted full list without triggers and without the car's own
        // body. Its first entry is what the wheel ray must find, also when ground and road tie.
        var listed = PhysicsApi.RaycastAll(origin, direction, length).Where(h => !h.Collider.IsTrigger && h.Rigidbody != chassis).ToList();
        Assert.Equal(listed.Count > 0, found);
        Assert.Equal(expected, found ? hit.Collider.Name : null);
        // With no hit the list is empty, so indexing it below would throw.
        if (!found) return;
        Assert.Same(listed[0].Collider, hit.Collider);
        // Compared without tolerance, so both queries must arrive at the very same floats.
        Assert.Equal(listed[0].Distance, hit.Distance);
        Assert.Equal(listed[0].Point, hit.Point);
        Assert.Equal(listed[0].Normal, hit.Normal);
        // The text only labels the row in the test output; the discard counts as a use of the
        // parameter.
        _ = what;
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_passes_out_of_it()
    {
        // Spans y = 0.5 to 1.5 around the ray's start at y = 1. No mask or body filter leaves it
        // out, so only the inside start keeps it from being hit.
        var chassis = DynamicBox("chassis", new Vector3(0, 1, 0), new Vector3(2, 1, 4), gravity: false);
        Ground();
        // A wheel ray from inside the chassis finds the ground, not the chassis.
        Assert.True(PhysicsApi.Raycast(new Vector3(0.8f, 1, 1.5f), -Vector3.UnitY, out var hit, 5f));
        Assert.Equal("ground", hit.Collider.Name);
        Assert.Equal(1f, hit.Distance, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
        _ = chassis;
    }

    [Fact]
    public void Rays_hit_static_triangle_meshes_and_moved_static_colliders()
    {
        // A slope rising 2 m over 10 m, so its height is z / 5. The winding makes the face normals
        // point up, towards the rays cast from above.
        var mesh = new Mesh("ramp")
        {
            Vertices = new[] { new Vector3(-5, 0, 0), new Vector3(5, 0, 0), new Vector3(5, 2, 10), new Vector3(-5, 2, 10) },
            Triangles = new[] { 0, 2, 1, 0, 3, 2 },
        };
        var ramp = new GameObject("ramp");
        ramp.AddComponent(new MeshCollider { Mesh = mesh });
        Assert.True(PhysicsApi.Raycast(new Vector3(1, 10, 3), -Vector3.UnitY, out var hit));
        // At z = 3 the slope is 0.6 high, and 10 - 0.6 = 9.4.
        Assert.Equal(9.4f, hit.Distance, 3);
        Assert.Same(ramp.GetComponent<MeshCollider>(), hit.Collider);

        ramp.Transform.Position = new Vector3(0, 3, 0);
        // The ray is repeated after a step, by which time the query must see the static collider
        // at its new height: 9.4 - 3 = 6.4.
        Step();
        Assert.True(PhysicsApi.Raycast(new Vector3(1, 10, 3), -Vector3.UnitY, out hit));
        Assert.Equal(6.4f, hit.Distance, 3);
    }

    [Fact]
    public void Overlap_sphere_lists_each_collider_once_and_leaves_triggers_out_unless_asked()
    {
        Ground();
        var car = CarBody("car", new Vector3(0, 1, 0));
        var coin = StaticBox("coin", new Vector3(1, 1, 3.5f), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
        StaticBox("far", new Vector3(30, 1, 0), Vector3.One);

        var hits = PhysicsApi.OverlapSphere(new Vector3(0, 1, 3), 2f);
        // The roof's nearest edge is about 2.26 m from the centre, just outside the radius, so it
        // is missing. Both sides are sorted because the order of overlaps is not part of the
        // check.
        Assert.Equal(new[] { "ground", "car", "bumper" }.OrderBy(n => n), hits.Select(c => c.Name).OrderBy(n => n));
        Assert.Equal(hits.Length, hits.Distinct().Count());

        var withTriggers = PhysicsApi.OverlapSphere(new Vector3(0, 1, 3), 2f, includeTriggers: true);
        Assert.Contains(coin.GetComponent<BoxCollider>(), withTriggers);

        // Everything here is on layer 0, so a mask holding only bit 3 finds nothing.
        var onlyCarLayer = PhysicsApi.OverlapSphere(new Vector3(0, 1, 3), 2f, layerMask: 1 << 3);
        Assert.Empty(onlyCarLayer);

        // Chassis and bumper both touch the sphere but share one body, which is listed once; the
        // ground has no body and drops out.
        Assert.Equal(new[] { car }, PhysicsApi.OverlapSphereRigidbodies(new Vector3(0, 1, 3), 2f));
        Assert.True(PhysicsApi.CheckSphere(new Vector3(30, 1, 0), 0.6f));
        // The sphere's lowest point is y = 2.4, which is 0.9 m above the box's top.
        Assert.False(PhysicsApi.CheckSphere(new Vector3(30, 3, 0), 0.6f));
    }

    [Fact]
    public void A_sphere_cast_stops_at_the_first_surface()
    {
        Ground();
        Assert.True(PhysicsApi.SphereCast(new Vector3(0, 5, 0), 0.5f, -Vector3.UnitY, out var hit, 10f));
        // Distance is how far the centre travels, 5 - 0.5 = 4.5, while Point lies on the surface
        // itself at y = 0.
        Assert.Equal(4.5f, hit.Distance, 2);
        Assert.Equal(1f, hit.Normal.Y, 2);
        Assert.Equal(0f, hit.Point.Y, 2);
    }
}
