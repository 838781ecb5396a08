/*
 * Assembles a car from boxes and cylinders in one call and returns its root object, adding only
 * meshes and materials, with no physics or driving components. Glass and lamps hang under "Body",
 * while the wheels and the seat hang directly under the root, so moving "Body" alone leaves them
 * in place. Heights build up from the wheel radius, and lengthwise and sideways positions mostly
 * from length and width.
 */
namespace CrumpleZone.Platform.Vehicles;

/// <summary>
/// A plain boxy car model in the layout <see cref="VehicleSetup"/> expects ("Body", "Wheel_FL".."Wheel_RR",
/// headlights, "DummySeat"): the stand-in where a level has no car model, and the test car of the vehicle tests.
/// Ground is at y = 0, the nose points along +Z.
/// </summary>
public static class SimpleCarModel
{
    public static GameObject Build(string name, Color paint, Transform? parent = null,
        float length = 4.3f, float width = 1.82f, float wheelRadius = 0.34f)
    {
        var root = new GameObject(name, parent);
        var body = new GameObject("Body", root.Transform);
        var b = new MeshBuilder();
        // With the default radius the sill is at 0.289 m and the beltline at 0.909 m, so larger
        // wheels lift the whole body.
        var sill = wheelRadius * 0.85f;
        var beltline = sill + 0.62f;
        b.VertexColor = Color.White;
        MeshPrimitives.AddBox(b, new Vector3(0, (sill + beltline) * 0.5f, 0), new Vector3(width, beltline - sill, length));
        b.VertexColor = new Color(235, 235, 235);
        // The cabin's centre is half its 0.48 m height above the beltline, so it rests exactly on
        // the lower box.
        MeshPrimitives.AddBox(b, new Vector3(0, beltline + 0.24f, -length * 0.06f), new Vector3(width * 0.84f, 0.48f, length * 0.48f));
        body.AddComponent(new MeshRenderer { Mesh = b.ToMesh(name + " body"), Material = new Material("Paint", paint) { Specular = 0.55f } });

        var glass = new GameObject("Glass", body.Transform);
        var g = new MeshBuilder();
        // Slightly wider but shorter than the cabin: the panes stand out about 2 cm on each side,
        // while their ends stay inside it.
        MeshPrimitives.AddBox(g, new Vector3(0, beltline + 0.25f, -length * 0.06f), new Vector3(width * 0.86f, 0.36f, length * 0.46f));
        glass.AddComponent(new MeshRenderer { Mesh = g.ToMesh("glass"), Material = new Material("Glass", new Color(40, 55, 70, 220)) { Specular = 0.9f } });

        var lampMesh = MeshPrimitives.Box(new Vector3(0.34f, 0.14f, 0.05f), "lamp");
        foreach (var side in new[] { -1f, 1f })
        {
            var head = new GameObject(side < 0 ? "Headlight_L" : "Headlight_R", body.Transform);
            // The lamp is 0.05 m deep and centred 0.01 m past the nose, so 0.035 m shows and the
            // rest is sunk in.
            head.Transform.LocalPosition = new Vector3(side * width * 0.33f, beltline - 0.16f, length * 0.5f + 0.01f);
            head.AddComponent(new MeshRenderer { Mesh = lampMesh, Material = new Material("Headlight", new Color(250, 248, 235)) { Specular = 0.9f } });
            var tail = new GameObject(side < 0 ? "Taillight_L" : "Taillight_R", body.Transform);
            tail.Transform.LocalPosition = new Vector3(side * width * 0.36f, beltline - 0.14f, -length * 0.5f - 0.01f);
            tail.AddComponent(new MeshRenderer { Mesh = lampMesh, Material = new Material("Taillight", new Color(200, 30, 30)) { Emission = new Color(90, 10, 10) } });
        }

        var tyre = MeshPrimitives.Cylinder(wheelRadius, 0.24f, 20, "tyre");
        var hub = MeshPrimitives.Cylinder(wheelRadius * 0.55f, 0.26f, 12, "hub");
        var tyreMat = new Material("Tyre", new Color(28, 28, 30)) { Specular = 0.1f };
        var hubMat = new Material("Rim", new Color(190, 192, 198)) { Specular = 0.7f };
        // At the default length the axles sit at z = 1.30 and -1.35, a wheelbase of 2.65 m.
        var axleFront = length * 0.5f - 0.85f;
        var axleRear = -length * 0.5f + 0.8f;
        foreach (var (suffix, x, z) in new[] { ("FL", -1f, axleFront), ("FR", 1f, axleFront), ("RL", -1f, axleRear), ("RR", 1f, axleRear) })
        {
            var wheel = new GameObject("Wheel_" + suffix, root.Transform);
            // Raised by its own radius, the wheel touches y = 0.
            wheel.Transform.LocalPosition = new Vector3(x * (width * 0.5f - 0.14f), wheelRadius, z);
            var t = new GameObject("Tyre", wheel.Transform);
            // The quarter turn lays the cylinder's axis across the car; it sits on the child, so
            // the wheel object keeps an unrotated frame.
            t.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            t.AddComponent(new MeshRenderer { Mesh = tyre, Material = tyreMat });
            var h = new GameObject("Rim", wheel.Transform);
            h.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            h.AddComponent(new MeshRenderer { Mesh = hub, Material = hubMat });
        }

        var seat = new GameObject("DummySeat", root.Transform);
        seat.Transform.LocalPosition = new Vector3(-0.35f, sill + 0.3f, -0.1f);
        return root;
    }
}
