using System.Numerics;
using CrumpleZone.Crash.Levels;
using CrumpleZone.Freemode.Helpers;

namespace CrumpleZone.Freemode.Maps;

/// <summary>
/// Builds a map's moving scenery from its layout: tower cranes turning their jibs (<see cref="CraneRotate"/>) with a
/// blinking tip lamp, wind turbines (<see cref="WindRotate"/>), warning beacons blinking in turn (<see cref="lightBlink"/>)
/// and balloons bobbing on their lines (<see cref="MovePosition"/>). Only the masts and posts stand in the way of a
/// car; what moves is out of reach.
/// </summary>
public static class DecorBuilder
{
    public static void Build(IReadOnlyList<DecorLayout> decor)
    {
        for (var i = 0; i < decor.Count; i++)
        {
            var d = decor[i];
            var root = new GameObject(d.Kind + "" + i);
            root.Transform.Position = CrashLevelLayout.V3(d.At);
            root.Transform.EulerAngles = new Vector3(0, d.Yaw, 0);
            var color = CrashGroundBuilder.ParseColor(d.Color, new Color(255, 196, 22));
            switch (d.Kind)
            {
                case DecorKind.Crane: Crane(root, d, color); break;
                case DecorKind.WindTurbine: Turbine(root, d); break;
                case DecorKind.Beacon: Beacon(root, d, color); break;
                case DecorKind.Balloon: Balloon(root, d, color); break;
            }
        }
    }

    private static GameObject Piece(string name, Transform parent, Mesh mesh, Material material, Vector3 at, bool collider = false, Vector3? size = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        go.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        if (collider) go.AddComponent(new BoxCollider { Size = size ?? Vector3.One });
        return go;
    }

    private static Material Lamp(Color color) => new("Decor Lamp", color) { Emission = color, Unlit = true };

    private static void Crane(GameObject root, DecorLayout d, Color color)
    {
        var steel = new Material("Crane Steel", color) { Specular = 0.3f };
        var h = d.Height;
        Piece("Tower", root.Transform, MeshPrimitives.Box(new Vector3(1.6f, h, 1.6f)), steel, new Vector3(0, h / 2, 0), collider: true, new Vector3(1.6f, h, 1.6f));
        var jib = new GameObject("Jib", root.Transform);
        jib.Transform.LocalPosition = new Vector3(0, h + 0.6f, 0);
        jib.AddComponent(new CraneRotate { speed = d.Speed });
        var reach = h * 0.9f;
        Piece("Arm", jib.Transform, MeshPrimitives.Box(new Vector3(1.2f, 1.2f, reach)), steel, new Vector3(0, 0, reach / 2 - 4f));
        Piece("Counterweight", jib.Transform, MeshPrimitives.Box(new Vector3(2.4f, 2f, 3f)), new Material("Crane Weight", new Color(70, 72, 78)), new Vector3(0, -0.4f, -5f));
        var tip = Piece("TipLamp", jib.Transform, MeshPrimitives.Sphere(0.5f, 8, 12), Lamp(new Color(255, 60, 40)), new Vector3(0, 0.9f, reach - 4f));
        root.AddComponent(new lightBlink { blinkLight = { tip }, blinkTime = 0.7f });
    }

    private static void Turbine(GameObject root, DecorLayout d)
    {
        var white = new Material("Turbine", new Color(236, 238, 240)) { Specular = 0.4f };
        var h = d.Height;
        Piece("Mast", root.Transform, MeshPrimitives.Cylinder(0.9f, h, 16), white, new Vector3(0, h / 2, 0), collider: true, new Vector3(1.8f, h, 1.8f));
        Piece("Nacelle", root.Transform, MeshPrimitives.Box(new Vector3(3f, 2f, 2f)), white, new Vector3(0, h + 0.6f, 0));
        // The rotor turns about its own x axis, which faces the wind (along the nacelle).
        var rotor = new GameObject("Rotor", root.Transform);
        rotor.Transform.LocalPosition = new Vector3(1.9f, h + 0.6f, 0);
        rotor.AddComponent<WindRotate>();
        var blade = MeshPrimitives.Box(new Vector3(0.3f, h * 0.4f, 1.1f), "Blade");
        for (var k = 0; k < 3; k++)
        {
            var arm = new GameObject("BladeArm" + k, rotor.Transform);
            arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, k * MathF.PI * 2f / 3f);
            Piece("Blade", arm.Transform, blade, white, new Vector3(0, h * 0.2f, 0));
        }
    }

    private static void Beacon(GameObject root, DecorLayout d, Color color)
    {
        var h = MathF.Min(d.Height, 12f);
        Piece("Post", root.Transform, MeshPrimitives.Box(new Vector3(0.5f, h, 0.5f)), new Material("Beacon Post", new Color(60, 62, 68)), new Vector3(0, h / 2, 0), collider: true, new Vector3(0.5f, h, 0.5f));
        var lamps = new List<GameObject?>();
        for (var k = 0; k < 4; k++)
            lamps.Add(Piece("Lamp" + k, root.Transform, MeshPrimitives.Sphere(0.35f, 8, 12), Lamp(color), new Vector3(k % 2 == 0 ? -0.5f : 0.5f, h - 0.4f - (k / 2) * 0.9f, 0)));
        root.AddComponent(new lightBlink { blinkLight = lamps, blinkTime = 0.5f, alternateBlink = true });
    }

    private static void Balloon(GameObject root, DecorLayout d, Color color)
    {
        var h = d.Height;
        var balloon = new GameObject("Balloon", root.Transform);
        balloon.Transform.LocalPosition = new Vector3(0, h, 0);
        Piece("Envelope", balloon.Transform, MeshPrimitives.Sphere(3f, 12, 24), new Material("Balloon", color) { Specular = 0.5f }, Vector3.Zero);
        Piece("Line", balloon.Transform, MeshPrimitives.Box(new Vector3(0.08f, h - 3f, 0.08f)), new Material("Balloon Line", new Color(40, 40, 44)), new Vector3(0, -(h - 3f) / 2 - 3f, 0));
        balloon.AddComponent(new MovePosition { PosDelta = new Vector3(0, 1.5f, 0), Duration = d.Speed, DelayAtFinishPosition = 0.4f });
    }
}
