/*
 * Checks dents, their limits, the hit points they cost and the repair on a tiny stand-alone car.
 * Make resets the engine, builds a root with one mesh, one node and one box collider under the
 * deformation component, runs a frame and keeps a copy of the undented vertices. Tests then call
 * ApplyImpact with a point and a velocity and compare the mesh with that copy by index. Settings
 * go in through Make's configure callback, before the component starts. Because Make resets the
 * engine, a test that needs two fixtures reads what it wants from the first before making the
 * second.
 */
using System.Numerics;
using CrumpleZone.Damage;
using CrumpleZone.Damage.Deformation;
using CrumpleZone.Damage.Parts;

namespace CrumpleZone.Tests.Damage;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>Dents, their limits and the repair, on small meshes where every vertex can be checked.</summary>
[Collection("Engine")]
public sealed class DeformationTests
{
    /// <summary>
    /// Mesh is the one the renderer holds after the first frame, and Original is a copy of its
    /// vertices from before any blow. Both share the same vertex order, which MaxMove relies on.
    /// </summary>
    private sealed record Fixture(GameObject Root, VehicleMeshDamage Damage, Mesh Mesh, Vector3[] Original, Transform Node, BoxCollider Box);

    /// <summary>A body-less "car": one mesh, one node, one box collider and the deformation over them.</summary>
    private static Fixture Make(Vector3[]? vertices = null, Action<VehicleMeshDamage>? configure = null, string tag = "Player")
    {
        Engine.Reset();
        var root = new GameObject("Dented") { Tag = tag };
        // The root stays inactive until everything is attached, so the deformation starts with its
        // lists and settings already filled in.
        root.SetActive(false);
        // Given points are joined by the single triangle 0, 1, 2, so at least three of them are
        // needed. Without points the mesh is a sphere of radius 1.6.
        var mesh = vertices == null ? MeshPrimitives.Sphere(1.6f, 16, 32) : new Mesh("Points") { Vertices = vertices, Triangles = new[] { 0, 1, 2 } };
        var renderer = root.AddComponent(new MeshRenderer { Mesh = mesh });
        var node = new GameObject("Lamp", root.Transform);
        node.Transform.LocalPosition = new Vector3(0.3f, 0f, 1.5f);
        var chassis = new GameObject("Chassis", root.Transform);
        // Centred on the chassis, so its faces lie at x = ±1 and z = ±2.
        var box = chassis.AddComponent(new BoxCollider { Size = new Vector3(2f, 1f, 4f) });
        var damage = new VehicleMeshDamage
        {
            meshes = { renderer },
            nodes = { node.Transform },
            boxColliders = { box },
            Random = new SeededDamageRandom(3),
            enableRepairKey = false,
        };
        configure?.Invoke(damage);
        root.AddComponent(damage);
        root.SetActive(true);
        Engine.RunFrames(1);
        // The mesh is read back from the renderer instead of reusing the local one, because the
        // component may have given the renderer a mesh of its own.
        return new Fixture(root, damage, renderer.Mesh!, (Vector3[])renderer.Mesh!.Vertices.Clone(), node.Transform, box);
    }

    private static float MaxMove(Fixture f) => f.Mesh.Vertices.Select((v, i) => Vector3.Distance(v, f.Original[i])).Max();

    /// <summary>
    /// There are two separate gates. At speed 1 even a multiplier of 100 does nothing, although the
    /// product is 100; at multiplier 1 a speed of 16 dents and 15 does not.
    /// </summary>
    [Theory]
    [InlineData(1f, 100f, false)]
    [InlineData(1.01f, 100f, true)]
    [InlineData(15f, 1f, false)]
    [InlineData(16f, 1f, true)]
    public void SlowImpactsDoNothingAtAll(float speed, float multiplier, bool dents)
    {
        var f = Make(configure: d => d.multiplier = multiplier);
        var processed = f.Damage.ApplyImpact(new Vector3(0, 0, 1.6f), new Vector3(0, 0, -speed));
        // The return value, the mesh, the impact count and the damage total must all agree, so a
        // rejected blow leaves no trace in any of them.
        Assert.Equal(dents, processed);
        Assert.Equal(dents, MaxMove(f) > 0f);
        Assert.Equal(dents ? 1 : 0, f.Damage.ImpactCount);
        Assert.Equal(dents, f.Damage.meshDamage > 0f);
    }

    [Fact]
    public void TheDentIsFullAtThePointOfImpactAndNothingAtItsRim()
    {
        // With the impact at the origin and a dent radius of 1 m, these points lie at the centre,
        // on the rim and half way between.
        var points = new[] { new Vector3(0, 0, 0), new Vector3(1f, 0, 0), new Vector3(0.5f, 0, 0) };
        // Without the crumple the result depends on velocity and falloff alone, so it can be
        // compared exactly.
        var f = Make(points, d => d.maxVertexFracture = 0f);
        Assert.True(f.Damage.ApplyImpact(Vector3.Zero, new Vector3(0, 0, -16f)));
        var c = new Vector3(0, 0, -16f * VehicleMeshDamage.VelocityScale);
        Assert.Equal(c, f.Mesh.Vertices[0]);
        Assert.Equal(points[1], f.Mesh.Vertices[1]);
        // Half way out, a smooth falloff gives half the blow.
        Assert.Equal(0.5f * c.Z, f.Mesh.Vertices[2].Z, 4);

        // With the crumple the point of impact still moves by the blow, give or take the crumple.
        var g = Make(points, d => d.maxVertexFracture = 0.1f);
        g.Damage.ApplyImpact(Vector3.Zero, new Vector3(0, 0, -16f));
        // The crumple may shift the point by up to maxVertexFracture, here 0.1; the rest is
        // rounding.
        Assert.InRange(Vector3.Distance(g.Mesh.Vertices[0], c), 0f, 0.1f + 1e-5f);
        Assert.Equal(points[1], g.Mesh.Vertices[1]);
    }

    /// <summary>
    /// The crumple of a dent's points taken one after another with the lattice cell kept between them is the crumple of
    /// each point on its own, to the bit: across cells, seeds (a new blow), sizes and negative coordinates, and when
    /// the walk comes back to a cell it left.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1, 0.01f)]
    [InlineData(0.3f, 15_999_999, 0.07f)]
    [InlineData(0.05f, 42, 0.013f)]
    [InlineData(1f, -7, 0.4f)]
    [InlineData(0.001f, 3, 0.0005f)]
    public void KeepingTheLatticeCellChangesNoCrumple(float size, int seed, float step)
    {
        // One cell is carried through the whole walk and updated by reference, so a stale cell
        // would show up as a wrong value at some later point.
        var cell = new DentField.Cell();
        var random = new Random(seed);
        // The negative x makes the walk cover cells below zero, where truncating and flooring a
        // coordinate give different cells.
        var p = new Vector3(-1.3f, 0.2f, 2.9f);
        for (var i = 0; i < 3000; i++)
        {
            // Mostly small steps (several points to a cell), now and then a jump back to where the walk began.
            p = i % 500 == 499 ? new Vector3(-1.3f, 0.2f, 2.9f) : p + new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * step;
            // At i = 999, 1999 and 2999 the jump back and the other seed fall together. The next
            // point is one small step away under the old seed and can lie in the same cell, so
            // matching the kept cell by its coordinates alone would be caught.
            var s = i % 1000 == 999 ? seed + 1 : seed; // a blow with another seed meets the kept cell now and then
            // No tolerance is given: both calls must return identical values.
            Assert.Equal(DentField.Crumple(p, size, s), DentField.Crumple(p, size, s, ref cell));
        }
    }

    [Fact]
    public void NeighbouringVerticesBuckleTogetherRatherThanScatter()
    {
        var f = Make();
        f.Damage.ApplyImpact(new Vector3(0, 0, 1.6f), new Vector3(0, 0, -30f));
        // Along the mesh, the dent changes little between neighbours: no spikes.
        var t = f.Mesh.Triangles;
        // The largest difference in movement between two joined vertices, per metre of their edge.
        var worst = 0f;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            for (var e = 0; e < 3; e++)
            {
                var a = t[i + e];
                // The modulo closes the triangle: for e = 2 the partner is corner 0 again.
                var b = t[i + (e + 1) % 3];
                var moveA = f.Mesh.Vertices[a] - f.Original[a];
                var moveB = f.Mesh.Vertices[b] - f.Original[b];
                var edge = Vector3.Distance(f.Original[a], f.Original[b]);
                // Edges of almost no length, such as those between coinciding vertices, would make
                // the division blow up.
                if (edge > 1e-4f) worst = MathF.Max(worst, Vector3.Distance(moveA, moveB) / edge);
            }
        }
        // Guards the next check, which a mesh that hardly moved would pass as well.
        Assert.True(MaxMove(f) > 0.3f);
        Assert.True(worst < 1.2f, $"neighbours differ by {worst} per metre of edge");
    }

    [Fact]
    public void NoVertexOrNodeEverEndsFartherThanTheLimitFromItsPlace()
    {
        var f = Make(configure: d => d.nodeDamageRadius = 1.5f);
        var node0 = f.Node.LocalPosition;
        // A fixed seed gives the same 400 blows in every run.
        var random = new Random(1234);
        // Spreads a random number evenly over -a to a: 0.75 becomes 0.5 × a.
        float R(float a) => (float)(random.NextDouble() * 2 - 1) * a;
        for (var i = 0; i < 400; i++)
        {
            var at = new Vector3(R(1.8f), R(1.8f), R(1.8f));
            var v = new Vector3(R(60f), R(60f), R(60f));
            f.Damage.ApplyImpact(at, v);
        }
        // Some random blows may be too weak to count; enough must get through for the dents to
        // pile up against the limit.
        Assert.True(f.Damage.ImpactCount > 300);
        var limit = f.Damage.maxDisplacement + 1e-4f;
        // The lower bound shows that the blows came close to the limit, so the upper one is really
        // put to the test.
        Assert.InRange(MaxMove(f), 0.45f, limit);
        Assert.InRange(Vector3.Distance(f.Node.LocalPosition, node0), 0f, limit);
        Assert.InRange(f.Damage.MaxVertexDisplacement, 0.45f, limit);
        // The box never gives more than the limit either.
        Assert.InRange(f.Box.Size.Z, 4f - 2 * limit, 4f);
        // Two opposite faces can each come in by the limit, hence twice the limit off the size.
        Assert.InRange(f.Box.Size.X, 2f - 2 * limit, 2f);
    }

    [Fact]
    public void ANodeOutsideTheDentButInsideItsTurnRadiusTurnsTheOtherWay()
    {
        var f = Make(configure: d =>
        {
            d.nodeDamageRadius = 2f;
            // A constant random value keeps chance out of the direction and size of the turn.
            d.Random = new FixedRandom(0.5f);
        });
        var before = f.Node.LocalPosition;
        // The lamp is 1.5 m from this point: outside the 1 m dent, inside the 2 m turn radius.
        f.Damage.ApplyImpact(new Vector3(0.3f, 0f, 0f), new Vector3(0, 0, -20f));
        Assert.Equal(before, f.Node.LocalPosition);
        // Read now, because the next Make resets the engine.
        var outside = f.Node.LocalEulerAngles.X;
        var g = Make(configure: d =>
        {
            d.nodeDamageRadius = 2f;
            d.Random = new FixedRandom(0.5f);
            d.maxVertexFracture = 0f;
        });
        // This point is 0.5 m from the lamp, so the lamp lies inside the 1 m dent and is moved as
        // well as turned.
        g.Damage.ApplyImpact(new Vector3(0.3f, 0f, 1.0f), new Vector3(0, 0, -20f));
        // Wrapping makes a small negative turn, which may be stored as something like 350°,
        // comparable by its sign.
        var inside = MathUtil.WrapAngle(g.Node.LocalEulerAngles.X);
        Assert.True(MathUtil.WrapAngle(outside) > 0.5f && inside < -0.5f, $"outside {outside}, inside {inside}");
        Assert.True(g.Node.LocalPosition.Z < 1.5f);
    }

    [Theory]
    [InlineData(0.5f, 60f, 40f, 0.5f - 1f / 3f, 0.5f + 1f / 3f)]
    [InlineData(0.5f, 40f, 60f, 0.5f + 1f / 3f, 0.5f - 1f / 3f)]
    [InlineData(0.5f, -60f, 40f, 0.5f - 1f / 3f, 0.5f + 1f / 3f)]
    [InlineData(0.2f, 60f, 20f, 0f, 0.2f + 2f / 3f)]
    [InlineData(0.2f, 0f, 80f, 1.2f, 0f)]
    [InlineData(0.3f, 50f, 50f, 0.3f, 0.3f)]
    [InlineData(0.3f, 0f, 0f, 0.3f, 0.3f)]
    public void InACarToCarCrashTheFasterCarTakesLessButNeverHeals(float a, float own, float other, float ownAmount, float otherAmount)
    {
        // The shift is the difference of the absolute speeds over the larger one: 60 and 40 give
        // 20 / 60 = 1/3, taken off the faster car and added to the slower, with 0 as the floor.
        // For 0.2 at 60 and 20 the shift is 2/3, so the faster car gets 0 and the other 0.867. Two
        // standing cars shift nothing, where the plain formula would be 0 / 0.
        var (mine, theirs) = VehicleMeshDamage.CarToCarDamage(a, own, other);
        Assert.Equal(ownAmount, mine, 4);
        Assert.Equal(otherAmount, theirs, 4);
    }

    /// <summary>
    /// A second car with 10 hit points and wrecking switched off, so that a test sees nothing but
    /// the loss of points. It must be made after Make, which resets the engine.
    /// </summary>
    private static (CarHealth Health, VehicleController Car) OtherCar(string tag)
    {
        var go = new GameObject("Other") { Tag = tag };
        go.SetActive(false);
        var car = go.AddComponent(new VehicleController { RunEngineAtAwake = false });
        var health = go.AddComponent(new CarHealth { originalCarHP = 10f, EnableWreck = false });
        go.SetActive(true);
        return (health, car);
    }

    // a = (20 × 1.077 × 0.02)² ≈ 0.1856. This car stands still.
    [Theory]
    // Hit by a car at 60 km/h: r = 1, so this car takes a + 1 (capped at 1) and the other a − 1, held at 0.
    [InlineData("Player", "AI", true, 60f, 1f, 0f)]
    [InlineData("AI", "Player", true, 60f, 3.5f, 0f)]
    [InlineData("AI", "AI", true, 60f, 0.2f * 1.1856f * 3.5f, 0f)]
    // Both standing: r = 0, each takes a; a bot's share is 3.5 times.
    [InlineData("Player", "AI", true, 0f, 0.1856f, 0.1856f * 3.5f)]
    // This car has no health of its own: it is skipped, the other car still takes its share.
    [InlineData("Player", "AI", false, 0f, 0f, 0.1856f * 3.5f)]
    [InlineData("Player", "AI", false, 60f, 0f, 0f)]
    public void BothCarsOfACrashLoseHitPointsAndACarWithoutHealthIsSkipped(string ownTag, string otherTag, bool ownHealth, float otherKmh, float ownLoss, float otherLoss)
    {
        var f = Make(tag: ownTag, configure: d => d.maxVertexFracture = 0f);
        // Stays null in the rows without health; those rest on the other car's loss and on the
        // exception count.
        CarHealth? mine = null;
        if (ownHealth)
        {
            mine = f.Root.AddComponent(new CarHealth { originalCarHP = 10f, EnableWreck = false });
        }
        var (theirs, other) = OtherCar(otherTag);
        // Both health components were added after Make's own frame, so they need one more to
        // start.
        Engine.RunFrames(1);
        // At 60 km/h this standing car's raw share is 1.1856. A bot hit by the player is capped at
        // 1 and then takes 3.5 times that, 3.5; a bot hit by a bot takes a fifth first, 0.237,
        // which is under the cap, and so loses 0.83.
        f.Damage.ApplyImpact(new Vector3(0, 0, 1.6f), new Vector3(0, 0, -20f * 1.077f), other, otherKmh);
        if (mine != null) Assert.Equal(10f - ownLoss, mine.CarHp, 3);
        Assert.Equal(10f - otherLoss, theirs.CarHp, 3);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void WithoutAnotherCarThePlayersCarTakesTheImpactAndABotAThirdOfIt()
    {
        // The impact is (25 × 0.02)² = 0.25. The player loses just that; a bot loses 0.3 × 0.25 ×
        // 3.5 = 0.2625.
        foreach (var (tag, loss) in new[] { ("Player", 0.25f), ("AI", 0.3f * 0.25f * 3.5f) })
        {
            var f = Make(tag: tag);
            var health = f.Root.AddComponent(new CarHealth { originalCarHP = 10f, EnableWreck = false });
            Engine.RunFrames(1);
            f.Damage.ApplyImpact(new Vector3(0, 0, 1.6f), new Vector3(0, 0, -25f));
            Assert.Equal(10f - loss, health.CarHp, 3);
        }
    }

    [Fact]
    public void ARepairTakesTheVerticesBackGraduallyThenSnapsNodesAndColliders()
    {
        var f = Make(configure: d =>
        {
            // Crumple and node turning are off, so the dent's depth comes from the blow alone and
            // can be timed during the repair.
            d.maxVertexFracture = 0f;
            d.nodeRotationRate = 0f;
        });
        var node0 = f.Node.LocalPosition;
        var box0 = (f.Box.Center, f.Box.Size);
        f.Damage.ApplyImpact(new Vector3(0.3f, 0f, 1.6f), new Vector3(0, 0, -25f));
        var dent = MaxMove(f);
        // The full blow is 25 × 0.02 = 0.5 m; the impact point lies slightly off the sphere, so
        // the nearest vertex may get a little less.
        Assert.InRange(dent, 0.45f, 0.5f);
        Assert.NotEqual(node0, f.Node.LocalPosition);
        Assert.NotEqual(box0.Size, f.Box.Size);

        f.Damage.Repair();
        DamageTestKit.Seconds(0.5f);
        Assert.True(f.Damage.isRepairing);
        // Half a metre per second.
        Assert.Equal(dent - 0.25f, MaxMove(f), 2);
        // Half way through the repair the node is still displaced: nodes and colliders wait until
        // the vertices are home.
        Assert.NotEqual(node0, f.Node.LocalPosition);
        // Together 1.02 s, enough for 0.51 m at half a metre per second and so for the deepest
        // dent allowed above.
        DamageTestKit.Seconds(0.52f);
        Assert.False(f.Damage.isRepairing);
        // Compared without tolerance: the repair must end on the original positions themselves,
        // not merely close to them.
        Assert.Equal(f.Original, f.Mesh.Vertices);
        Assert.Equal(node0, f.Node.LocalPosition);
        Assert.Equal(box0, (f.Box.Center, f.Box.Size));
        Assert.Equal(0f, f.Damage.meshDamage);
        Assert.Equal(0, f.Damage.DeformedVertices);
    }

    [Fact]
    public void AFrontalBlowPushesTheFrontOfTheBoxInAndSwitchingOffRestoresEverything()
    {
        var f = Make();
        // The blow lands at z = 2, on the middle of the box's front face and 0.4 m ahead of the
        // sphere.
        f.Damage.ApplyImpact(new Vector3(0, 0, 2f), new Vector3(0, 0, -25f));
        Assert.True(f.Box.Size.Z < 4f);
        Assert.Equal(2f, f.Box.Size.X);
        // Only the front face moved.
        Assert.Equal(-2f, f.Box.Center.Z - f.Box.Size.Z / 2, 4);
        Assert.True(f.Damage.colliderDamage > 0f);

        // No frame runs after this, so switching off has to restore the mesh and the box
        // immediately, unlike the gradual repair.
        f.Damage.Enabled = false;
        Assert.Equal(f.Original, f.Mesh.Vertices);
        Assert.Equal(new Vector3(2f, 1f, 4f), f.Box.Size);
        Assert.Equal(0f, f.Damage.meshDamage);
    }

    [Fact]
    public void TwoCarsNeverShareADent()
    {
        // Make is of no use here, since it would reset the engine between the two cars, so the
        // reset is done by hand.
        Engine.Reset();
        var shared = MeshPrimitives.Sphere(1f);
        var damages = new List<VehicleMeshDamage>();
        for (var i = 0; i < 2; i++)
        {
            var go = new GameObject("Car" + i);
            // Both renderers are given the very same mesh object, so a dent written into it would
            // appear on both cars.
            var r = go.AddComponent(new MeshRenderer { Mesh = shared });
            damages.Add(go.AddComponent(new VehicleMeshDamage { meshes = { r } }));
        }
        damages[0].ApplyImpact(new Vector3(0, 0, 1), new Vector3(0, 0, -25f));
        Assert.True(damages[0].DeformedVertices > 0);
        Assert.Equal(0, damages[1].DeformedVertices);
    }

    [Fact]
    public void AHardVerticalBlowLoosensTheBodyParts()
    {
        var f = Make();
        var manager = new DisassembleManager();
        var hood = new GameObject("Hood", f.Root.Transform).AddComponent(new DisassemblePart());
        // The other slots stay empty, so the blow also has to cope with a manager that has a
        // single part.
        manager.parts.frontHood = hood;
        f.Root.AddComponent(manager);
        Engine.RunFrames(1);
        f.Damage.ApplyImpact(new Vector3(0, 1.6f, 0), new Vector3(0, -30f, 0));
        // A part starts with 25 health, and a hard vertical blow takes a fixed amount off it.
        Assert.Equal(25f - VehicleMeshDamage.VerticalBlowPartDamage, hood.part_health);
        // Equally fast but horizontal: the hood's health must stay where the first blow left it.
        f.Damage.ApplyImpact(new Vector3(0, 0, 1.6f), new Vector3(0, 0, -30f));
        Assert.Equal(25f - VehicleMeshDamage.VerticalBlowPartDamage, hood.part_health);
    }
}
