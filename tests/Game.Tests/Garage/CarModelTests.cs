/*
 * Builds garage cars through CarModelBuilder and checks the geometry that comes out: parts hinged
 * the right way, a welded body mesh, wheels on the ground and a seat inside the shell. The per-car
 * theories take their names from CarNames and get a CarModel from Build, while other tests read
 * the design table in CarModelCatalog or hand its parser broken JSON. The lining and gallery tests
 * also step engine frames before they look at the result. Engine state is shared by the whole
 * process, so the constructor resets it and the "Engine" collection keeps these tests from running
 * beside others in that collection.
 */
using System.Numerics;
using CrumpleZone.Core;
using CrumpleZone.Garage.Models;

namespace CrumpleZone.Tests.Garage;

using Engine = CrumpleZone.Platform.Runtime.Engine;

[Collection("Engine")]
public sealed class CarModelTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each car of a theory starts on a reset
    /// engine, not just each test method.
    /// </summary>
    public CarModelTests() => Engine.Reset();

    /// <summary>
    /// Names come from the garage list and not from the model table, so a garage car without a
    /// model fails its theories instead of being left out of them.
    /// </summary>
    public static TheoryData<string> CarNames => new(GameConstants.Cars.Select(c => c.carName));

    private static CarModel Build(string name) => CarModelBuilder.Build(name).GetComponent<CarModel>()!;

    [Fact]
    public void The_table_has_exactly_one_model_per_garage_car()
    {
        var garage = GameConstants.Cars.Select(c => c.carName).ToList();
        // Sorting both sides makes the order of the two lists irrelevant, but a name listed twice
        // on one side still fails.
        Assert.Equal(garage.OrderBy(n => n, StringComparer.Ordinal), CarModelCatalog.Default.Names.OrderBy(n => n, StringComparer.Ordinal));
        // Cheap cars small, trucks big, supercars low and wide.
        var t = CarModelCatalog.Default;
        Assert.True(t.Get("L06").Length < t.Get("KAMAZ431").Length / 1.5f);
        Assert.True(t.Get("Lambo").Height < 1.2f && t.Get("Lambo").Width > 2f);
        Assert.True(t.Get("PETERBILT379").Height > 2.5f);
    }

    [Theory]
    [MemberData(nameof(CarNames))]
    public void Every_car_builds_with_its_parts_hinged_so_they_swing_away_from_the_body(string name)
    {
        var model = Build(name);
        var design = model.Design;
        Assert.Equal(name, model.GameObject.Name);
        // These parts are needed whatever the body style. FindDeep looks them up by name, so
        // renaming a part in the builder means changing this list too.
        var required = new List<string> { "Body", "Bumper_Front", "Bumper_Rear", "Door_FL", "Door_FR", "Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR", "DummySeat", "Glass_Windshield" };
        if (design.Doors == 4) required.AddRange(new[] { "Door_RL", "Door_RR" });
        // Vans, trucks and pickups may lack a Hood and a Trunk. If one of them has such a part,
        // the switch below still checks its hinge.
        var car = design.Style is not (BodyStyle.Van or BodyStyle.Truck or BodyStyle.Pickup);
        if (car) required.AddRange(new[] { "Hood", "Trunk" });
        foreach (var part in required) Assert.True(model.Transform.FindDeep(part) != null, $"{name} lacks {part}");
        Assert.NotEmpty(model.Headlights);
        Assert.NotEmpty(model.Taillights);
        Assert.NotEmpty(model.Colliders);

        foreach (var hinge in model.Parts)
        {
            // Wheels leave the loop here, so the joint, limit, size and swing checks apply to the
            // other parts.
            if (hinge.IsWheel)
            {
                Assert.StartsWith("Wheel_", hinge.Name);
                continue;
            }
            Assert.True(hinge.UseJoint);
            // The quaternion built below needs a unit axis; any other length would distort the
            // swung point and make the direction checks meaningless.
            Assert.Equal(1f, hinge.Axis.Length(), 3);
            Assert.True(hinge.MinLimit < hinge.MaxLimit);
            Assert.True(hinge.LocalBounds.Size.Length() > 0.1f, $"{name} {hinge.Name} has no size");
            // Panel vertices are measured from the hinge, which lies at the mesh origin. That is
            // why plain vector length serves as distance from the hinge and the rotation needs no
            // offset.
            var mesh = hinge.Panel!.Mesh!;
            // The corner farthest from the hinge, and where a positive swing takes it.
            var far = mesh.Vertices.MaxBy(v => v.LengthSquared());
            // At 30 degrees a point 1 m from the axis moves 0.5 m sideways, so a part of normal
            // size clears the margins of 5 to 10 cm below.
            var swung = Vector3.Transform(far, Quaternion.CreateFromAxisAngle(hinge.Axis, 30 * MathUtil.Deg2Rad));
            var pivot = hinge.Transform.LocalPosition;
            switch (hinge.Kind)
            {
                case CarPartKind.DoorFL or CarPartKind.DoorFR or CarPartKind.DoorRL or CarPartKind.DoorRR:
                    // Forward is +Z, so a door hinged at its front edge has its vertices at or
                    // behind zero; 3 cm is allowed for thickness and curvature.
                    Assert.True(mesh.Vertices.All(v => v.Z < 0.03f), $"{name} {hinge.Name}: the hinge is not on the front edge");
                    // Adding the pivot gives the distance from the car's centre line, and the
                    // absolute value lets one check serve both sides. With the pivot at -0.9, a
                    // far corner at 0 that swings to -0.5 goes from 0.9 to 1.4, which is outwards.
                    Assert.True(MathF.Abs(pivot.X + swung.X) > MathF.Abs(pivot.X + far.X) + 0.1f, $"{name} {hinge.Name} swings inwards");
                    break;
                case CarPartKind.Hood:
                    // The reverse of the door rule: the hood reaches forward from its hinge, so
                    // its vertices have to lie in front of it.
                    Assert.True(mesh.Vertices.All(v => v.Z > -0.03f), $"{name} hood hinge is not at the windscreen");
                    Assert.True(swung.Y > far.Y + 0.1f, $"{name} hood does not lift");
                    break;
                case CarPartKind.Trunk:
                    Assert.True(swung.Y > far.Y + 0.05f, $"{name} trunk does not lift");
                    break;
                case CarPartKind.FrontBumper or CarPartKind.RearBumper:
                    Assert.True(swung.Y < far.Y - 0.1f, $"{name} {hinge.Name} does not hang down");
                    // The bumper hangs from one end while the other drops. On a car 2 m wide the
                    // hinge must be more than 0.6 m from the centre line.
                    Assert.True(MathF.Abs(pivot.X) > design.Width * 0.3f, $"{name} {hinge.Name} is not hooked at an end");
                    break;
            }
        }
        // Door windows go with their doors; every window belongs to some part.
        foreach (var door in new[] { "FL", "FR", "RL", "RR" })
        {
            var glass = model.Transform.FindDeep("Glass_" + door);
            // Two-door cars may have no rear door glass, so a missing window is skipped; one that
            // exists must be a child of its door or it would stay behind when the door opens.
            if (glass != null) Assert.Equal("Door_" + door, glass.Parent!.GameObject.Name);
        }
        foreach (var w in model.Windows) Assert.Contains(model.Parts, p => p.Windows.Contains(w));
    }

    [Theory]
    [MemberData(nameof(CarNames))]
    public void Body_shell_is_welded_and_dense_enough_to_dent_smoothly(string name)
    {
        var model = Build(name);
        var body = model.BodyRenderer.Mesh!;
        Assert.InRange(body.VertexCount, 2000, CarModelBuilder.MaxBodyVertices);
        foreach (var r in model.DeformableMeshes)
        {
            var mesh = r.Mesh!;
            var v = mesh.Vertices;
            var t = mesh.Triangles;
            var longest = 0f;
            var edgeUse = new Dictionary<(int, int), int>();
            for (var i = 0; i < t.Length; i += 3)
            {
                for (var k = 0; k < 3; k++)
                {
                    // The remainder wraps the last corner back to the first, so k = 2 gives the
                    // edge that closes the triangle.
                    int a = t[i + k], b = t[i + (k + 1) % 3];
                    longest = MathF.Max(longest, Vector3.Distance(v[a], v[b]));
                    // Neighbouring triangles usually walk their common edge in opposite
                    // directions. Putting the lower index first counts (7, 3) and (3, 7) as the
                    // same edge.
                    var key = a < b ? (a, b) : (b, a);
                    edgeUse[key] = edgeUse.GetValueOrDefault(key) + 1;
                }
            }
            Assert.True(longest <= 0.2f, $"{name} {r.Name}: edge of {longest:F3} m");
            // One use is an open border and two is a normal join; three or more would mean sheets
            // of metal branching from one edge.
            Assert.True(edgeUse.Values.All(n => n <= 2), $"{name} {r.Name}: an edge is shared by more than two triangles");
            // Coincident vertices can be pushed apart by a dent and open a seam. The check covers
            // the body shell; the other deformable meshes are not held to it.
            if (r == model.BodyRenderer) Assert.Empty(Duplicates(v));
        }
    }

    /// <summary>Vertices that sit on another vertex (within 0.1 mm).</summary>
    private static List<int> Duplicates(Vector3[] v)
    {
        // Sorting by X lets the inner loop stop once the gap in X alone reaches 0.1 mm, which
        // avoids comparing all pairs of a mesh with thousands of vertices.
        var order = Enumerable.Range(0, v.Length).OrderBy(i => v[i].X).ToArray();
        var dup = new List<int>();
        for (var a = 0; a < order.Length; a++)
        {
            for (var b = a + 1; b < order.Length && v[order[b]].X - v[order[a]].X < 1e-4f; b++)
            {
                // The limit is squared: 1e-8 is (1e-4)². Three vertices at one spot add three
                // entries, which is harmless because the caller asks only whether the list is
                // empty.
                if (Vector3.DistanceSquared(v[order[a]], v[order[b]]) < 1e-8f) dup.Add(order[b]);
            }
        }
        return dup;
    }

    [Theory]
    [MemberData(nameof(CarNames))]
    public void Wheels_stand_on_the_ground_and_the_dummy_sits_inside_the_body(string name)
    {
        var model = Build(name);
        var design = model.Design;
        Assert.True(model.Wheels.Count >= 4);
        foreach (var wheel in model.Wheels)
        {
            var front = wheel.LocalPosition.Z > 0;
            var radius = model.WheelRadius(front);
            // A wheel centre exactly one radius up puts the ground at the model's own zero height.
            Assert.Equal(radius, wheel.LocalPosition.Y, 3);
            // Measures the tyre mesh itself in world space, relative to the model, so a tyre built
            // at the wrong size is caught even when the wheel centre is right.
            var lowest = wheel.GameObject.GetComponentsInChildren<MeshRenderer>()
                .Where(r => r.Name == "Tyre")
                .SelectMany(r => r.Mesh!.Vertices.Select(p => r.Transform.TransformPoint(p).Y - model.Transform.Position.Y))
                .Min();
            Assert.InRange(lowest, -0.005f, 0.005f);
            // Compares the tyre's outer face with the body side plus 3 cm. For a body 2 m wide and
            // a tyre 0.2 m wide, the centre may be at most 0.93 m out.
            Assert.True(MathF.Abs(wheel.LocalPosition.X) + (front ? design.Wheels.Front.Width : design.Wheels.Rear.Width) / 2 <= design.Width / 2 + 0.03f, $"{name} {wheel.GameObject.Name} sticks out");
        }
        var bounds = model.BodyRenderer.Mesh!.Bounds;
        var seat = model.DummySeat.LocalPosition;
        Assert.True(bounds.Contains(seat), $"{name} seat {seat} outside {bounds.Min}..{bounds.Max}");
        // Leaves 15 cm above the floor and 60 cm below the roof: with 0.15 clearance and a height
        // of 1.4, the seat must be between 0.30 and 0.80.
        Assert.InRange(seat.Y, design.GroundClearance + 0.15f, design.Height - 0.6f);
        Assert.True(seat.X < 0, "the driver sits on the left");
    }

    /// <summary>
    /// The rows cover a field called colour, a three-digit paint, a wheelbase of 2.6 in a car 2.5
    /// long, a style that does not exist, and a roofStart below hoodEnd.
    /// </summary>
    [Theory]
    [InlineData("{\"cars\":{\"Bad\":{\"style\":\"saloon\",\"colour\":\"#FFFFFF\"}}}")]
    [InlineData("{\"cars\":{\"Bad\":{\"style\":\"saloon\",\"paint\":\"#FFF\"}}}")]
    [InlineData("{\"cars\":{\"Bad\":{\"style\":\"saloon\",\"length\":2.5,\"wheelbase\":2.6}}}")]
    [InlineData("{\"cars\":{\"Bad\":{\"style\":\"hovercraft\"}}}")]
    [InlineData("{\"cars\":{\"Bad\":{\"style\":\"saloon\",\"shape\":{\"roofStart\":0.2,\"hoodEnd\":0.3}}}}")]
    public void A_broken_table_entry_is_refused_naming_the_car(string json)
    {
        var ex = Assert.Throws<InvalidDataException>(() => CarModelCatalog.Parse(json));
        Assert.Contains("'Bad'", ex.Message);
    }

    [Fact]
    public void The_lining_follows_the_body_when_it_is_dented_or_swapped()
    {
        var model = Build("Golf");
        var lining = model.Body.GetComponentInChildren<BodyLining>()!;
        var body = model.BodyRenderer.Mesh!;
        // The lining shares the body's vertex order, which is what allows the comparisons by index
        // further down.
        Assert.Equal(body.Vertices, lining.Lining.Vertices);
        body.Vertices[10] += new Vector3(0, -0.3f, 0.1f);
        body.RecalculateNormals();
        Engine.RunFrames(1);
        Assert.Equal(body.Vertices[10], lining.Lining.Vertices[10]);
        // The lining is seen from inside the car, so its normals point the opposite way.
        Assert.Equal(-body.Normals[10], lining.Lining.Normals[10]);

        var copy = body.Clone();
        copy.Vertices[20] += Vector3.UnitY;
        // A whole new mesh is assigned here, so the lining must follow the renderer's current mesh
        // and not hold on to the one it started with.
        model.BodyRenderer.Mesh = copy;
        Engine.RunFrames(1);
        Assert.Equal(copy.Vertices[20], lining.Lining.Vertices[20]);
    }

    [Fact]
    public void The_gallery_shows_one_car_of_every_body_style_on_its_wheels()
    {
        SceneCatalog.RegisterAll();
        Assert.True(SceneManager.LoadScene(CarGalleryScene.Name));
        Engine.RunFrames(3);
        var gallery = GameObject.FindObjectOfType<CarGallery>()!;
        var styles = CarModelCatalog.Default.All.Select(s => s.Style).Distinct().Count();
        Assert.Equal(GalleryMode.Styles, gallery.Mode);
        Assert.Equal(styles, gallery.Cars.Count);
        // Taken together, the two counts prove one car per style: as many cars as styles, and no
        // style repeated.
        Assert.Equal(styles, gallery.Cars.Select(c => c.GetComponent<CarModel>()!.Design.Style).Distinct().Count());
        Assert.NotNull(Camera.Main);
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
