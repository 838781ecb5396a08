/*
 * Turns each decor entry of a map into a root object at the entry's place and yaw, then lets the
 * method for its kind hang parts under it through Piece. The methods only assemble: motion and
 * blinking come from components put on the root or on a pivot object below it, so fixed parts such
 * as masts stay still. Speed changes meaning with the kind: degrees per second for cranes,
 * billboards and clouds, but seconds per leg for balloons, signs and gondolas, where a larger
 * number is slower. Turbines and beacons don't read it.
 */
using CrumpleZone.Crash.Levels;
using CrumpleZone.Freemode.Helpers;

namespace CrumpleZone.Freemode.Maps;

/// <summary>
/// Builds a map's moving scenery from its layout: tower cranes turning their jibs (<see cref="CraneRotate"/>) with a
/// blinking tip lamp, wind turbines (<see cref="WindRotate"/>), warning beacons blinking in turn (<see cref="lightBlink"/>),
/// balloons bobbing on their lines (<see cref="MovePosition"/>), turning billboards (<see cref="RotateGameObj"/>) each
/// showing one of its posters (<see cref="ActivateRandomObject"/>), a ring of clouds (<see cref="SkyRotate"/>), swinging
/// signs (<see cref="TweenRotation"/>) and gondolas on their cables (<see cref="TweenPosition"/>). Only the masts and
/// posts stand in the way of a car; what moves is out of reach.
/// </summary>
public static class DecorBuilder
{
    /// <summary>
    /// The root gets its position and yaw before the kind's method runs, because Gondola turns
    /// local points into world ones through it and Balloon's mover starts from a world position. A
    /// kind without a case leaves a bare root.
    /// </summary>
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
                case DecorKind.Billboard: Billboard(root, d, i); break;
                case DecorKind.Clouds: Clouds(root, d); break;
                case DecorKind.SwingSign: SwingSign(root, d, color); break;
                case DecorKind.Gondola: Gondola(root, d, color); break;
            }
        }
    }

    /// <summary>
    /// Places a part in its parent's local space. The collider's size isn't taken from the mesh: a
    /// caller that wants one passes the size too, or gets a unit cube, so a changed mesh size must
    /// be changed in both arguments.
    /// </summary>
    private static GameObject Piece(string name, Transform parent, Mesh mesh, Material material, Vector3 at, bool collider = false, Vector3? size = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        go.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        if (collider) go.AddComponent(new BoxCollider { Size = size ?? Vector3.One });
        return go;
    }

    private static Material Lamp(Color color) => new("Decor Lamp", color) { Emission = color, Unlit = true };

    /// <summary>
    /// The jib is a pivot of its own above the tower, so arm, counterweight and lamp turn together
    /// while the tower and its collider stand still.
    /// </summary>
    private static void Crane(GameObject root, DecorLayout d, Color color)
    {
        var steel = new Material("Crane Steel", color) { Specular = 0.3f };
        var h = d.Height;
        Piece("Tower", root.Transform, MeshPrimitives.Box(new Vector3(1.6f, h, 1.6f)), steel, new Vector3(0, h / 2, 0), collider: true, new Vector3(1.6f, h, 1.6f));
        var jib = new GameObject("Jib", root.Transform);
        jib.Transform.LocalPosition = new Vector3(0, h + 0.6f, 0);
        jib.AddComponent(new CraneRotate { speed = d.Speed });
        // For a height of 40 the reach is 36: the arm is centred at z 14 and runs from -4, behind
        // the tower, to 32, where the tip lamp sits.
        var reach = h * 0.9f;
        Piece("Arm", jib.Transform, MeshPrimitives.Box(new Vector3(1.2f, 1.2f, reach)), steel, new Vector3(0, 0, reach / 2 - 4f));
        Piece("Counterweight", jib.Transform, MeshPrimitives.Box(new Vector3(2.4f, 2f, 3f)), new Material("Crane Weight", new Color(70, 72, 78)), new Vector3(0, -0.4f, -5f));
        var tip = Piece("TipLamp", jib.Transform, MeshPrimitives.Sphere(0.5f, 8, 12), Lamp(new Color(255, 60, 40)), new Vector3(0, 0.9f, reach - 4f));
        // The blinker sits on the root because it switches its lamps' objects off and on, and the
        // root is not among them.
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
        // The nacelle ends at x 1.5 and the blades are 0.3 thick, so at 1.9 they turn 0.25 clear
        // of it.
        rotor.Transform.LocalPosition = new Vector3(1.9f, h + 0.6f, 0);
        rotor.AddComponent<WindRotate>();
        var blade = MeshPrimitives.Box(new Vector3(0.3f, h * 0.4f, 1.1f), "Blade");
        for (var k = 0; k < 3; k++)
        {
            var arm = new GameObject("BladeArm" + k, rotor.Transform);
            // Arms stand at 0, 120 and 240 degrees. Each blade is centred half its length out, so
            // its inner end meets the hub: for a height of 30 it is 12 long and centred at 6.
            arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, k * MathF.PI * 2f / 3f);
            Piece("Blade", arm.Transform, blade, white, new Vector3(0, h * 0.2f, 0));
        }
    }

    private static void Beacon(GameObject root, DecorLayout d, Color color)
    {
        // Posts are capped at 12, however tall the layout asks.
        var h = MathF.Min(d.Height, 12f);
        Piece("Post", root.Transform, MeshPrimitives.Box(new Vector3(0.5f, h, 0.5f)), new Material("Beacon Post", new Color(60, 62, 68)), new Vector3(0, h / 2, 0), collider: true, new Vector3(0.5f, h, 0.5f));
        var lamps = new List<GameObject?>();
        // Even lamps go left and odd ones right, two rows 0.9 apart. As alternateBlink sets even
        // against odd, the left column lights while the right is dark. With h at 12 the rows are
        // at 11.6 and 10.7.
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
        // The line hangs from the envelope's underside, 3 below its centre, to the root's level:
        // for a height of 20 it is 17 long and centred at -11.5. A height of 3 or less leaves it
        // no length.
        Piece("Line", balloon.Transform, MeshPrimitives.Box(new Vector3(0.08f, h - 3f, 0.08f)), new Material("Balloon Line", new Color(40, 40, 44)), new Vector3(0, -(h - 3f) / 2 - 3f, 0));
        // MovePosition swings about the world position it finds, so the balloon is raised to its
        // height first. It travels 1.5 above and below that, and the line moves with it.
        balloon.AddComponent(new MovePosition { PosDelta = new Vector3(0, 1.5f, 0), Duration = d.Speed, DelayAtFinishPosition = 0.4f });
    }

    private static void Billboard(GameObject root, DecorLayout d, int index)
    {
        var h = MathF.Min(d.Height, 20f);
        Piece("Post", root.Transform, MeshPrimitives.Box(new Vector3(0.8f, h, 0.8f)), new Material("Billboard Post", new Color(80, 82, 88)), new Vector3(0, h / 2, 0), collider: true, new Vector3(0.8f, h, 0.8f));
        var head = new GameObject("Head", root.Transform);
        // Posters are 4 high and centred on the head, so 2 above the post puts their lower edge on
        // its top.
        head.Transform.LocalPosition = new Vector3(0, h + 2f, 0);
        head.AddComponent(new RotateGameObj { m_EulerAngleVelocity = new Vector3(0, d.Speed, 0) });
        var posters = new List<GameObject>();
        foreach (var (name, c) in new[] { ("PosterRed", new Color(226, 60, 40)), ("PosterBlue", new Color(44, 140, 232)), ("PosterYellow", new Color(255, 196, 22)) })
        {
            var poster = Piece(name, head.Transform, MeshPrimitives.Box(new Vector3(8f, 4f, 0.3f)), new Material(name, c) { Specular = 0.2f }, Vector3.Zero);
            // The three posters fill the same space, so they start hidden and ActivateRandomObject
            // shows one.
            poster.SetActive(false);
            posters.Add(poster);
        }
        // The seed comes from the entry's place in the list, so a billboard shows the same poster
        // on each build until the list's order changes.
        head.AddComponent(new ActivateRandomObject { gameObjects = posters, Seed = index + 1 });
        root.AddComponent<Promo.CheckInSceneAds>();
    }

    private static void Clouds(GameObject root, DecorLayout d)
    {
        // The ring turns about its own z axis, stood upright.
        var ring = new GameObject("CloudRing", root.Transform);
        ring.Transform.LocalPosition = new Vector3(0, d.Height, 0);
        // This quarter turn points the ring's z axis up and lays its x-y plane level, so the
        // circle of clouds below is horizontal.
        ring.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        ring.AddComponent(new SkyRotate { speed = d.Speed });
        var white = new Material("Cloud", new Color(248, 250, 252)) { Emission = new Color(180, 184, 190), Specular = 0f };
        var puff = MeshPrimitives.Sphere(1f, 8, 16, "Cloud");
        for (var k = 0; k < 8; k++)
        {
            var a = k * MathF.PI / 4f;
            // Eight clouds, 45 degrees apart, at Reach from the centre.
            var cloud = Piece("Cloud" + k, ring.Transform, puff, white, new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * d.Reach);
            // Local z is vertical here, so the 3 makes the puffs flat.
            cloud.Transform.LocalScale = new Vector3(14f, 9f, 3f);
        }
    }

    private static void SwingSign(GameObject root, DecorLayout d, Color color)
    {
        var h = MathF.Min(d.Height, 14f);
        var steel = new Material("Gantry", new Color(70, 72, 78));
        Piece("LeftLeg", root.Transform, MeshPrimitives.Box(new Vector3(0.5f, h, 0.5f)), steel, new Vector3(-4f, h / 2, 0), collider: true, new Vector3(0.5f, h, 0.5f));
        Piece("RightLeg", root.Transform, MeshPrimitives.Box(new Vector3(0.5f, h, 0.5f)), steel, new Vector3(4f, h / 2, 0), collider: true, new Vector3(0.5f, h, 0.5f));
        Piece("Beam", root.Transform, MeshPrimitives.Box(new Vector3(8.5f, 0.5f, 0.5f)), steel, new Vector3(0, h, 0));
        var hinge = new GameObject("Sign", root.Transform);
        // The pivot is just under the beam and the board hangs below it, so turning the pivot
        // swings the board like a pendulum.
        hinge.Transform.LocalPosition = new Vector3(0, h - 0.3f, 0);
        Piece("Board", hinge.Transform, MeshPrimitives.Box(new Vector3(5f, 2f, 0.2f)), new Material("Sign", color), new Vector3(0, -1.3f, 0));
        // TweenRotation writes the world rotation, which replaces the yaw inherited from the root,
        // so d.Yaw is repeated in both ends. Without it the sign would turn away from its gantry.
        hinge.AddComponent(new TweenRotation { StartRotation = new Vector3(-12f, d.Yaw, 0), FinishRotation = new Vector3(12f, d.Yaw, 0), Duration = d.Speed, DelayAtFinishPosition = 0.1f });
    }

    private static void Gondola(GameObject root, DecorLayout d, Color color)
    {
        var h = d.Height;
        var steel = new Material("Cable Mast", new Color(90, 92, 98));
        var end = new Vector3(0, 0, d.Reach);
        Piece("MastA", root.Transform, MeshPrimitives.Box(new Vector3(1f, h + 2f, 1f)), steel, new Vector3(0, (h + 2f) / 2, 0), collider: true, new Vector3(1f, h + 2f, 1f));
        Piece("MastB", root.Transform, MeshPrimitives.Box(new Vector3(1f, h + 2f, 1f)), steel, end + new Vector3(0, (h + 2f) / 2, 0), collider: true, new Vector3(1f, h + 2f, 1f));
        Piece("Cable", root.Transform, MeshPrimitives.Box(new Vector3(0.1f, 0.1f, d.Reach)), new Material("Cable", new Color(30, 30, 34)), new Vector3(0, h + 1.5f, d.Reach / 2));
        var cabin = new GameObject("Cabin", root.Transform);
        Piece("Car", cabin.Transform, MeshPrimitives.Box(new Vector3(2.4f, 2f, 3f)), new Material("Gondola", color) { Specular = 0.4f }, Vector3.Zero);
        // TweenPosition works in world space, so both ends are converted through the root. They
        // stop 3 short of each mast's centre: with a Reach of 100 the cabin travels from local z 3
        // to 97, and its 3-long body stays 1 clear of the masts.
        var from = root.Transform.TransformPoint(new Vector3(0, h - 0.5f, 3f));
        var to = root.Transform.TransformPoint(end + new Vector3(0, h - 0.5f, -3f));
        cabin.Transform.Position = from;
        cabin.AddComponent(new TweenPosition { StartPosition = from, FinishPosition = to, Duration = d.Speed, DelayAtFinishPosition = 2f });
    }
}
