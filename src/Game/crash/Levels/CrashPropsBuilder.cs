/*
 * Turns one PropLayout entry of a level into scene objects. Build spaces the copies along a line
 * and hands each to the method for its kind, which makes a root object, hangs mesh pieces under it
 * through Piece and, for props that block, puts box colliders on the root with Solid. Meshes and
 * materials of a fixed look go through CrashLevelArt.Shared and Mat under a string key, so one key
 * must stand for one look; shapes that depend on size or text are built per prop. FlagSway and
 * Blinker then move flags and windsocks and flash the beacon each frame, with no further help from
 * the builder.
 */
using MeshBuilder = CrumpleZone.Platform.Rendering.MeshBuilder;

namespace CrumpleZone.Crash.Levels;

/// <summary>The props that dress a crash-test ground: flags, light towers, tyre walls, cones, camera towers, buildings.</summary>
public static class CrashPropsBuilder
{
    /// <summary>
    /// Places the copies of one layout entry. The index goes into the object names and seeds the
    /// varied props, so the same layout gives the same flags, container stacks and trees on each
    /// build.
    /// </summary>
    public static void Build(PropLayout p, int index)
    {
        // A count of zero or below still places one prop.
        var count = Math.Max(1, p.Count);
        var from = CrashLevelLayout.V3(p.At);
        // Without a full three-number end point the line shrinks to its start, so several copies
        // would share one spot; only trees are then moved apart, by their own seeded offset.
        var to = p.To is { Length: 3 } ? CrashLevelLayout.V3(p.To) : from;
        for (var i = 0; i < count; i++)
        {
            // Both ends of the line get a prop: five copies from x = 0 to x = 20 stand at 0, 5,
            // 10, 15 and 20. A single copy is handled apart because count - 1 would make the
            // division 0 / 0.
            var t = count == 1 ? 0f : (float)i / (count - 1);
            var at = Vector3.Lerp(from, to, t);
            var name = $"{p.Kind}{index}_{i}";
            switch (p.Kind)
            {
                // The same index + i picks the fallback colour and seeds the cloth, so
                // neighbouring flags of one entry differ in both colour and sway.
                case PropKind.Flag: Flag(name, at, p.Yaw, CrashGroundBuilder.ParseColor(p.Color, FlagColor(index + i)), index + i); break;
                case PropKind.LightTower: LightTower(name, at, p.Yaw); break;
                case PropKind.Tyres: Tyres(name, at, p.Yaw); break;
                case PropKind.Cones: Cone(name, at); break;
                case PropKind.CameraTower: CameraTower(name, at, p.Yaw); break;
                case PropKind.Hangar: Hangar(name, at, p.Yaw, p.Text, Size(p, new Vector3(60, 16, 40)), CrashGroundBuilder.ParseColor(p.Color, new Color(222, 226, 232))); break;
                case PropKind.ControlTower: ControlTower(name, at, p.Yaw); break;
                case PropKind.Containers: Containers(name, at, p.Yaw, index + i); break;
                case PropKind.Windsock: Windsock(name, at, p.Yaw); break;
                // Multiplying by 31 keeps the seeds of neighbouring entries apart for up to 31
                // trees each; from the 32nd on, an entry repeats the seeds of the next one.
                case PropKind.Trees: Tree(name, at, index * 31 + i); break;
                // A fence is one object that spans the whole line by itself, so the loop ends
                // after the first pass and the count has no effect.
                case PropKind.Fence: Fence(name, from, to); return;
                case PropKind.Gantry: Gantry(name, at, p.Text, Size(p, new Vector3(22, 7, 1))); break;
                case PropKind.Hall: Hall(name, at, p.Yaw, Size(p, new Vector3(40, 12, 90)), p.Text); break;
                case PropKind.Sign: Sign(name, at, p.Yaw, p.Text, Size(p, new Vector3(8, 2, 0.2f)).X); break;
            }
        }
    }

    /// <summary>
    /// A size counts only when all three numbers are given; otherwise the whole fallback of that
    /// kind applies, never a mix of the two.
    /// </summary>
    private static Vector3 Size(PropLayout p, Vector3 fallback) => p.Size is { Length: 3 } ? CrashLevelLayout.V3(p.Size) : fallback;

    private static Color FlagColor(int i) => (i % 4) switch
    {
        0 => new Color(232, 60, 40),
        1 => CrashLevelArt.Yellow,
        2 => new Color(40, 120, 220),
        _ => new Color(245, 245, 245),
    };

    /// <summary>
    /// The name is both the cache key and the material's own name. Calls that share a name, such as
    /// FlagPole for the flag, the antenna and the windsock mast, must pass the same colour,
    /// specular and texture, since they are meant to get one material.
    /// </summary>
    private static Material M(string name, Color c, float specular = 0.2f, Texture? tex = null, bool unlit = false) =>
        CrashLevelArt.Mat(name, () => new Material(name, c) { Specular = specular, MainTexture = tex, Unlit = unlit });

    /// <summary>
    /// The offset is in the parent's space, so a piece follows the root's position, yaw and scale.
    /// Shadows are switched off by callers for glowing lamps and for thin faces laid just in front
    /// of a wall.
    /// </summary>
    private static GameObject Piece(string name, Transform? parent, Mesh mesh, Material mat, Vector3 local, bool shadows = true)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = local;
        go.AddComponent(new MeshRenderer { Mesh = mesh, Material = mat, CastShadows = shadows });
        return go;
    }

    /// <summary>
    /// Only yaw is applied, in degrees, so props stand upright whatever the ground does. The origin
    /// is the foot of the prop, and heights in the methods below are measured from it.
    /// </summary>
    private static GameObject Root(string name, Vector3 at, float yaw)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.Transform.EulerAngles = new Vector3(0, yaw, 0);
        return go;
    }

    /// <summary>
    /// Centre and size are in the object's own space and must be kept in step by hand with the
    /// pieces they stand for. It can be called repeatedly on one object, as the gantry and the hall
    /// do for their separate parts.
    /// </summary>
    private static void Solid(GameObject go, Vector3 center, Vector3 size) => go.AddComponent(new BoxCollider { Center = center, Size = size });

    // ---- the props -------------------------------------------------------------------------

    /// <summary>A tall pole with a cloth that sways in the wind.</summary>
    public static void Flag(string name, Vector3 at, float yaw, Color color, int seed)
    {
        var root = Root(name, at, yaw);
        Piece("Pole", root.Transform, CrashLevelArt.Shared("flagpole", () => MeshPrimitives.Cylinder(0.05f, 7f, 10, "FlagPole")), M("FlagPole", new Color(228, 230, 234), 0.7f), new Vector3(0, 3.5f, 0));
        Piece("Knob", root.Transform, CrashLevelArt.Shared("flagknob", () => MeshPrimitives.Sphere(0.09f, 6, 10, "Knob")), M("FlagPole", new Color(228, 230, 234), 0.7f), new Vector3(0, 7.05f, 0));
        var cloth = new GameObject("Cloth", root.Transform);
        // The quad below starts at x = 0, so this origin is the hoist edge beside the pole, and
        // FlagSway swings the cloth about that edge rather than about its middle.
        cloth.Transform.LocalPosition = new Vector3(0.05f, 6.2f, 0);
        var b = new MeshBuilder();
        b.AddQuad(new Vector3(0, -0.65f, 0), new Vector3(2.2f, -0.65f, 0), new Vector3(2.2f, 0.65f, 0), new Vector3(0, 0.65f, 0), -Vector3.UnitZ);
        var mesh = b.ToMesh("FlagCloth");
        // Seeds 4, 9, 14 and so on get the chequered cloth, and the colour passed in is then
        // ignored. Plain cloths carry the colour in their key, so flags of different colours don't
        // end up with one material.
        var mat = seed % 5 == 4
            ? M("FlagChecks", Color.White, 0.1f, CrashLevelArt.Checks)
            : CrashLevelArt.Mat("Flag" + color, () => new Material("Flag", color) { Specular = 0.1f, DoubleSided = true });
        // Needed for the chequered case, because M doesn't set this flag and the cloth has to show
        // from behind too.
        mat.DoubleSided = true;
        cloth.AddComponent(new MeshRenderer { Mesh = mesh, Material = mat });
        // The phase step of 1.7 radians per seed keeps flags in a row from swinging in time with
        // each other.
        cloth.AddComponent(new FlagSway { Phase = seed * 1.7f });
    }

    /// <summary>A floodlight mast: a lattice-grey pole with a lamp bank that glows.</summary>
    public static void LightTower(string name, Vector3 at, float yaw)
    {
        var root = Root(name, at, yaw);
        Piece("Mast", root.Transform, CrashLevelArt.Shared("mast", () => MeshPrimitives.Cylinder(0.22f, 16f, 12, "Mast")), M("Mast", new Color(168, 172, 178), 0.5f), new Vector3(0, 8f, 0));
        Piece("Frame", root.Transform, CrashLevelArt.Shared("lampframe", () => MeshPrimitives.Box(new Vector3(3.2f, 1.4f, 0.3f))), M("LampFrame", new Color(60, 62, 68), 0.4f), new Vector3(0, 16.4f, 0));
        var lamps = new MeshBuilder { VertexColor = Color.White };
        // Two rows of four lamps: x runs -1.2, -0.4, 0.4, 1.2 and y is 16.1 or 16.7. Their centre
        // at z = -0.18 makes them stand 0.07 proud of the frame's front at -0.15, so the lit side
        // is local -z.
        for (var ix = 0; ix < 4; ix++)
            for (var iy = 0; iy < 2; iy++)
                MeshPrimitives.AddBox(lamps, new Vector3(-1.2f + ix * 0.8f, 16.1f + iy * 0.6f, -0.18f), new Vector3(0.6f, 0.45f, 0.08f));
        var lampGo = Piece("Lamps", root.Transform, CrashLevelArt.Shared("lamps", () => lamps.ToMesh("Lamps")), CrashLevelArt.Mat("Lamps", () => new Material("Lamps", new Color(255, 250, 226)) { Unlit = true }), Vector3.Zero, false);
        lampGo.Transform.LocalEulerAngles = Vector3.Zero;
        // Covers the mast only, from the ground to 16 m; the lamp bank above it has no collider.
        Solid(root, new Vector3(0, 8f, 0), new Vector3(0.5f, 16f, 0.5f));
    }

    /// <summary>A stack of old tyres, black with a white band.</summary>
    public static void Tyres(string name, Vector3 at, float yaw)
    {
        var root = Root(name, at, yaw);
        var tyre = CrashLevelArt.Shared("tyre", () =>
        {
            var b = new MeshBuilder { VertexColor = new Color(30, 30, 32) };
            MeshPrimitives.AddCylinder(b, Vector3.Zero, 0.36f, 0.26f, 16);
            return b.ToMesh("Tyre");
        });
        var mat = M("Tyres", Color.White, 0.05f);
        // Each tyre is 0.26 high, so centres at 0.13, 0.39, 0.65 and 0.91 stack them without gaps
        // to 1.04, the height of the collider below.
        for (var i = 0; i < 4; i++) Piece("Tyre", root.Transform, tyre, mat, new Vector3(0, 0.13f + i * 0.26f, 0));
        // Lies over the joint between the third and fourth tyre at 0.78. Its radius is 0.005
        // larger than the tyres' so that it shows outside them instead of flickering in the same
        // surface.
        Piece("Band", root.Transform, CrashLevelArt.Shared("tyreband", () => MeshPrimitives.Cylinder(0.365f, 0.12f, 16, "TyreBand")), M("TyreBand", new Color(238, 238, 238), 0.1f), new Vector3(0, 0.78f, 0), false);
        Solid(root, new Vector3(0, 0.52f, 0), new Vector3(0.72f, 1.04f, 0.72f));
    }

    /// <summary>A traffic cone: orange with a white band, 0.7 m tall (no collider: it is scenery beside the road).</summary>
    public static void Cone(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent(new MeshRenderer { Mesh = ConeMesh, Material = M("Cone", Color.White, 0.3f) });
    }

    /// <summary>The traffic cone's mesh, made once and shared by every cone.</summary>
    public static Mesh ConeMesh => CrashLevelArt.Shared("cone", MakeConeMesh);

    /// <summary>
    /// Stacks three frustums on a thin square foot. Each one starts at the height and radius where
    /// the one before ends (0.3 at 0.15, then 0.45 at 0.11), so the outline has no steps; change
    /// these pairs together.
    /// </summary>
    private static Mesh MakeConeMesh()
    {
        var b = new MeshBuilder { VertexColor = new Color(240, 110, 30) };
        MeshPrimitives.AddBox(b, new Vector3(0, 0.02f, 0), new Vector3(0.44f, 0.04f, 0.44f));
        Frustum(b, 0.04f, 0.3f, 0.2f, 0.15f, new Color(240, 110, 30));
        Frustum(b, 0.3f, 0.45f, 0.15f, 0.11f, new Color(245, 245, 245));
        Frustum(b, 0.45f, 0.7f, 0.11f, 0.03f, new Color(240, 110, 30));
        return b.ToMesh("Cone");
    }

    /// <summary>
    /// Adds the sloping side of a cut cone as 12 flat quads, from radius r0 at height y0 to r1 at
    /// y1. Both ends stay open, and the builder keeps the given vertex colour afterwards, so the
    /// next caller must set its own.
    /// </summary>
    private static void Frustum(MeshBuilder b, float y0, float y1, float r0, float r1, Color color)
    {
        b.VertexColor = color;
        const int segments = 12;
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0) * r0, y0, MathF.Sin(a0) * r0);
            var p1 = new Vector3(MathF.Cos(a1) * r0, y0, MathF.Sin(a1) * r0);
            var q0 = new Vector3(MathF.Cos(a0) * r1, y1, MathF.Sin(a0) * r1);
            var q1 = new Vector3(MathF.Cos(a1) * r1, y1, MathF.Sin(a1) * r1);
            var mid = (a0 + a1) * 0.5f;
            // One normal per quad, taken at its middle angle and tilted up by the narrowing per
            // unit of height. For the lowest band that is (0.2 - 0.15) / 0.26, about 0.19. The
            // floor of 0.01 avoids a division by zero on a flat band.
            var n = Vector3.Normalize(new Vector3(MathF.Cos(mid), (r0 - r1) / MathF.Max(0.01f, y1 - y0), MathF.Sin(mid)));
            b.AddQuad(p0, p1, q1, q0, n);
        }
    }

    /// <summary>A scaffold tower with a platform and a film camera on a tripod, looking at the impact.</summary>
    public static void CameraTower(string name, Vector3 at, float yaw)
    {
        var root = Root(name, at, yaw);
        var steel = M("Scaffold", new Color(190, 194, 200), 0.6f);
        var leg = CrashLevelArt.Shared("scaffleg", () => MeshPrimitives.Box(new Vector3(0.12f, 6f, 0.12f)));
        foreach (var (x, z) in new[] { (-1.2f, -1.2f), (1.2f, -1.2f), (-1.2f, 1.2f), (1.2f, 1.2f) }) Piece("Leg", root.Transform, leg, steel, new Vector3(x, 3f, z));
        var brace = CrashLevelArt.Shared("scaffbrace", () => MeshPrimitives.Box(new Vector3(2.5f, 0.08f, 0.08f)));
        // Braces at heights 1, 3 and 5, on the two z sides only; the x sides stay open.
        for (var y = 1; y <= 5; y += 2)
        {
            Piece("Brace", root.Transform, brace, steel, new Vector3(0, y, -1.2f));
            Piece("Brace", root.Transform, brace, steel, new Vector3(0, y, 1.2f));
        }
        Piece("Deck", root.Transform, CrashLevelArt.Shared("scaffdeck", () => MeshPrimitives.Box(new Vector3(2.8f, 0.12f, 2.8f))), M("Deck", new Color(120, 96, 70), 0.1f), new Vector3(0, 6.06f, 0));
        var rail = CrashLevelArt.Shared("scaffrail", () => MeshPrimitives.Box(new Vector3(2.8f, 0.06f, 0.06f)));
        Piece("Rail", root.Transform, rail, M("Rail", CrashLevelArt.Yellow, 0.3f), new Vector3(0, 7.0f, -1.38f));
        Piece("Rail", root.Transform, rail, M("Rail", CrashLevelArt.Yellow, 0.3f), new Vector3(0, 7.0f, 1.38f));
        // The heights build on each other: the deck's top is at 6.12, the tripod runs from 6.1 to
        // 6.9, and the camera from 6.8 to 7.2. Raising the deck means moving the tripod, the
        // camera and the rails as well.
        var cam = Piece("FilmCamera", root.Transform, CrashLevelArt.Shared("filmcam", () => MeshPrimitives.Box(new Vector3(0.4f, 0.4f, 0.7f))), M("FilmCamera", new Color(30, 30, 34), 0.5f), new Vector3(0, 7.0f, 0));
        // A child of the camera, so it turns with it. It sticks out on local +z, which makes +z
        // the viewing direction, while the hangar door and the hall entrance are on -z; choose the
        // yaw accordingly.
        Piece("Lens", cam.Transform, CrashLevelArt.Shared("lens", () => MeshPrimitives.Box(new Vector3(0.24f, 0.24f, 0.3f))), M("Lens", new Color(50, 90, 140), 0.9f), new Vector3(0, 0, 0.45f));
        Piece("Tripod", root.Transform, CrashLevelArt.Shared("tripod", () => MeshPrimitives.Box(new Vector3(0.08f, 0.8f, 0.08f))), steel, new Vector3(0, 6.5f, 0));
        Solid(root, new Vector3(0, 3f, 0), new Vector3(2.6f, 6f, 2.6f));
    }

    /// <summary>A big hangar with a ribbed roof line, a roller door and a lettered sign over it.</summary>
    public static void Hangar(string name, Vector3 at, float yaw, string text, Vector3 size, Color color)
    {
        var root = Root(name, at, yaw);
        // Made anew for each hangar, not through M, because the colour comes from the layout and
        // one shared key couldn't hold several.
        var wall = new Material("Hangar", color) { MainTexture = CrashLevelArt.Ribs, TextureScale = 1f, Specular = 0.3f };
        var body = new MeshBuilder();
        CrashGroundBuilder.AddBoxTiled(body, new Vector3(0, size.Y * 0.5f, 0), size, 1.2f);
        Piece("Walls", root.Transform, body.ToMesh("Hangar"), wall, Vector3.Zero);
        var roof = new MeshBuilder();
        var hx = size.X * 0.5f + 0.6f;
        var hz = size.Z * 0.5f + 0.6f;
        // The ridge rises by 12 % of the width: the default 60 by 16 by 40 hangar has its eaves at
        // 16 and its ridge at 23.2. The roof overhangs the walls by 0.6 on all sides.
        var ridge = size.Y + size.X * 0.12f;
        roof.AddQuad(new Vector3(-hx, size.Y, -hz), new Vector3(0, ridge, -hz), new Vector3(0, ridge, hz), new Vector3(-hx, size.Y, hz), Vector3.Normalize(new Vector3(-0.2f, 1, 0)), 1, 1);
        roof.AddQuad(new Vector3(0, ridge, -hz), new Vector3(hx, size.Y, -hz), new Vector3(hx, size.Y, hz), new Vector3(0, ridge, hz), Vector3.Normalize(new Vector3(0.2f, 1, 0)), 1, 1);
        // The two triangles close the gables between the eaves and the ridge, at the overhanging
        // ends of the roof.
        roof.AddTriangle(new Vector3(-hx, size.Y, -hz), new Vector3(hx, size.Y, -hz), new Vector3(0, ridge, -hz), -Vector3.UnitZ);
        roof.AddTriangle(new Vector3(-hx, size.Y, hz), new Vector3(hx, size.Y, hz), new Vector3(0, ridge, hz), Vector3.UnitZ);
        Piece("Roof", root.Transform, roof.ToMesh("HangarRoof"), M("HangarRoof", new Color(92, 98, 110), 0.4f), Vector3.Zero);
        var doorW = size.X * 0.55f;
        var doorH = size.Y * 0.68f;
        // Door, stripe and sign stand 0.03, 0.04 and 0.05 in front of the -z wall, because faces
        // in the same plane as the wall would flicker against it.
        Piece("Door", root.Transform, CrashGroundBuilder.FacingQuad(doorW, doorH, doorW / 1.2f, 1f, "HangarDoor"), new Material("HangarDoor", new Color(150, 156, 166)) { MainTexture = CrashLevelArt.Ribs, Specular = 0.35f }, new Vector3(0, doorH * 0.5f, -size.Z * 0.5f - 0.03f));
        var stripe = CrashGroundBuilder.FacingQuad(doorW + 1.2f, 0.5f, (doorW + 1.2f) / 1.2f, 0.5f / 1.2f, "DoorStripe");
        Piece("DoorStripe", root.Transform, stripe, M("DoorStripes", Color.White, 0.2f, CrashLevelArt.Stripes), new Vector3(0, doorH + 0.3f, -size.Z * 0.5f - 0.04f), false);
        if (!string.IsNullOrEmpty(text))
        {
            // The sign takes 16 % of the wall height but at most 2.4, and its width follows from
            // the text's aspect. With walls of 16 the share would be 2.56, so 2.4 applies, and the
            // centre at 14.2 leaves 0.6 between sign and eaves.
            var h = MathF.Min(2.4f, size.Y * 0.16f);
            var w = h * CrashLevelArt.BoardAspect(text);
            Piece("Sign", root.Transform, CrashGroundBuilder.FacingQuad(w, h, 1, 1, "HangarSign"), new Material("HangarSign", Color.White) { MainTexture = CrashLevelArt.Board(text, Color.White, new Color(22, 26, 36), 6), Specular = 0.2f }, new Vector3(0, size.Y - h * 0.5f - 0.6f, -size.Z * 0.5f - 0.05f), false);
        }
        // One full box up to the eaves: the door is as solid as the walls, and the roof above the
        // eaves has no collider.
        Solid(root, new Vector3(0, size.Y * 0.5f, 0), size);
    }

    /// <summary>The test ground's control tower: a concrete shaft with a glazed cab and a railing.</summary>
    public static void ControlTower(string name, Vector3 at, float yaw)
    {
        var root = Root(name, at, yaw);
        var shaft = new MeshBuilder();
        CrashGroundBuilder.AddBoxTiled(shaft, new Vector3(0, 6f, 0), new Vector3(4.5f, 12f, 4.5f), 3f);
        Piece("Shaft", root.Transform, shaft.ToMesh("TowerShaft"), M("TowerShaft", new Color(214, 210, 200), 0.06f, CrashLevelArt.ConcreteSlabs), Vector3.Zero);
        // The parts are stacked by height: shaft to 12, cab from 12 to 15.2, roof slab to 15.7,
        // with the antenna rising from just inside the slab to 19.6 and the beacon at its tip. A
        // change to one height has to be carried up through the rest.
        Piece("Cab", root.Transform, CrashLevelArt.Shared("towercab", () => MeshPrimitives.Box(new Vector3(7f, 3.2f, 7f))), CrashLevelArt.Mat("TowerGlass", () => new Material("Tower Glass", new Color(60, 100, 140)) { Specular = 1f, Emission = new Color(20, 36, 52) }), new Vector3(0, 13.6f, 0));
        Piece("CabRoof", root.Transform, CrashLevelArt.Shared("towerroof", () => MeshPrimitives.Box(new Vector3(8f, 0.5f, 8f))), M("TowerRoof", new Color(60, 64, 72), 0.3f), new Vector3(0, 15.45f, 0));
        Piece("CabFloor", root.Transform, CrashLevelArt.Shared("towerfloor", () => MeshPrimitives.Box(new Vector3(8f, 0.4f, 8f))), M("TowerRoof", new Color(60, 64, 72), 0.3f), new Vector3(0, 11.8f, 0));
        Piece("Antenna", root.Transform, CrashLevelArt.Shared("antenna", () => MeshPrimitives.Cylinder(0.05f, 4f, 6, "Antenna")), M("FlagPole", new Color(228, 230, 234), 0.7f), new Vector3(2.5f, 17.6f, 2.5f));
        var beacon = Piece("Beacon", root.Transform, CrashLevelArt.Shared("beacon", () => MeshPrimitives.Sphere(0.2f, 6, 10, "Beacon")), CrashLevelArt.Mat("Beacon", () => new Material("Beacon", new Color(255, 60, 40)) { Unlit = true }), new Vector3(2.5f, 19.7f, 2.5f), false);
        // Added after Piece has given the beacon its MeshRenderer, which Blinker looks up in
        // Awake.
        beacon.AddComponent(new Blinker { Period = 1.2f });
        Solid(root, new Vector3(0, 7f, 0), new Vector3(7f, 14f, 7f));
    }

    /// <summary>Two or three shipping containers stacked, in the port colours.</summary>
    public static void Containers(string name, Vector3 at, float yaw, int seed)
    {
        var root = Root(name, at, yaw);
        var colors = new[] { new Color(196, 72, 40), new Color(40, 98, 170), new Color(46, 140, 90), new Color(226, 170, 40), new Color(120, 124, 130) };
        var size = new Vector3(2.44f, 2.6f, 12.2f);
        var mesh = CrashLevelArt.Shared("container", () =>
        {
            var b = new MeshBuilder();
            CrashGroundBuilder.AddBoxTiled(b, Vector3.Zero, size, 1.2f);
            return b.ToMesh("Container");
        });
        // Even seeds give two containers and odd seeds three. Seed 3 gives three, with colours (9
        // + i) % 5, that is 4, 0 and 1 from the list, so neighbours in a stack differ.
        var levels = 2 + seed % 2;
        for (var i = 0; i < levels; i++)
        {
            var c = colors[(seed * 3 + i) % colors.Length];
            // Containers with an odd i shift 0.6 along their length, and the top one moves 0.3
            // sideways and turns 4 degrees, so the stack looks hand-loaded. The colour is part of
            // the material key, while the mesh is the same for all.
            var go = Piece("Container", root.Transform, mesh, CrashLevelArt.Mat("Container" + c, () => new Material("Container", c) { MainTexture = CrashLevelArt.Ribs, Specular = 0.35f }), new Vector3(i == levels - 1 ? 0.3f : 0, size.Y * (i + 0.5f), i % 2 == 0 ? 0 : 0.6f));
            go.Transform.LocalEulerAngles = new Vector3(0, i == levels - 1 ? 4f : 0f, 0);
        }
        // One straight column as high as the stack; it leaves out the small shifts and the twist
        // of the single containers.
        Solid(root, new Vector3(0, size.Y * levels * 0.5f, 0), new Vector3(size.X, size.Y * levels, size.Z));
    }

    /// <summary>A windsock on a mast, striped orange and white, turning a little in the wind.</summary>
    public static void Windsock(string name, Vector3 at, float yaw)
    {
        var root = Root(name, at, yaw);
        Piece("Mast", root.Transform, CrashLevelArt.Shared("sockmast", () => MeshPrimitives.Cylinder(0.06f, 6f, 8, "SockMast")), M("FlagPole", new Color(228, 230, 234), 0.7f), new Vector3(0, 3f, 0));
        var sock = new GameObject("Sock", root.Transform);
        sock.Transform.LocalPosition = new Vector3(0, 5.8f, 0);
        var b = new MeshBuilder();
        // Five bands of 0.5 along local x, starting orange and alternating with white. The radius
        // shrinks by 0.05 per band, from 0.42 at the mast to 0.17 at the tip.
        for (var i = 0; i < 5; i++)
        {
            b.VertexColor = i % 2 == 0 ? new Color(240, 110, 30) : new Color(245, 245, 245);
            var r0 = 0.42f - i * 0.05f;
            var r1 = r0 - 0.05f;
            var x0 = i * 0.5f;
            var x1 = x0 + 0.5f;
            for (var s = 0; s < 10; s++)
            {
                var a0 = MathF.Tau * s / 10;
                var a1 = MathF.Tau * (s + 1) / 10;
                var p0 = new Vector3(x0, MathF.Cos(a0) * r0, MathF.Sin(a0) * r0);
                var p1 = new Vector3(x0, MathF.Cos(a1) * r0, MathF.Sin(a1) * r0);
                var q1 = new Vector3(x1, MathF.Cos(a1) * r1 - 0.05f, MathF.Sin(a1) * r1);
                var q0 = new Vector3(x1, MathF.Cos(a0) * r1 - 0.05f, MathF.Sin(a0) * r1);
                var mid = (a0 + a1) * 0.5f;
                b.AddQuad(p0, p1, q1, q0, new Vector3(0, MathF.Cos(mid), MathF.Sin(mid)));
            }
        }
        // Both ends of the tube are open, so its inside can be seen and the material has to be
        // double sided.
        sock.AddComponent(new MeshRenderer { Mesh = CrashLevelArt.Shared("sock", () => b.ToMesh("Sock")), Material = CrashLevelArt.Mat("Sock", () => new Material("Sock", Color.White) { Specular = 0.1f, DoubleSided = true }) });
        sock.AddComponent(new FlagSway { Phase = 0.7f, Degrees = 9f });
    }

    /// <summary>A round tree, slightly varied in size.</summary>
    public static void Tree(string name, Vector3 at, int seed)
    {
        var k = (seed * 7919 % 1000) / 1000f;
        // Moves the tree up to 3 in x and 2.5 in z away from its place on the line, which breaks
        // up a straight row. The tree gets no collider.
        var root = Root(name, at + new Vector3((k - 0.5f) * 6f, 0, (0.5f - k) * 5f), k * 360f);
        root.Transform.LocalScale = new Vector3(0.8f + 0.6f * k);
        Piece("Trunk", root.Transform, CrashLevelArt.Shared("trunk", () => MeshPrimitives.Cylinder(0.22f, 2.6f, 8, "Trunk")), M("Bark", new Color(110, 82, 58), 0.02f), new Vector3(0, 1.3f, 0));
        // The colour depends on seed % 3, so the key carries the same number; without it the three
        // greens would compete for one material. The stretched crown reaches down to about 1.4 and
        // hides the top of the trunk.
        var crown = Piece("Crown", root.Transform, CrashLevelArt.Shared("crown", () => MeshPrimitives.Sphere(1.8f, 8, 12, "Crown")), M("Leaves" + (seed % 3), (seed % 3) switch { 0 => new Color(70, 124, 58), 1 => new Color(86, 136, 62), _ => new Color(58, 110, 60) }, 0.05f), new Vector3(0, 3.6f, 0));
        crown.Transform.LocalScale = new Vector3(1f, 1.2f, 1f);
    }

    /// <summary>A wire fence on posts between two points (scenery: no collider).</summary>
    public static void Fence(string name, Vector3 from, Vector3 to)
    {
        var dir = to - from;
        var length = dir.Length();
        // Ends closer than 1 make no fence at all, which also keeps a zero length out of the sums
        // below.
        if (length < 1) return;
        // The root sits at the midpoint and its yaw turns local +z from the first point towards
        // the second; a fence along +x gets 90 degrees. Slope isn't applied, so the two ends
        // should be at the same height.
        var root = Root(name, (from + to) * 0.5f, MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg);
        var posts = new MeshBuilder { VertexColor = new Color(150, 154, 160) };
        // The number of gaps, rounded down, with one post more than gaps. A length of 10 gives 2
        // gaps and posts at -5, 0 and 5; a length under 8 has posts at its ends only.
        var n = Math.Max(1, (int)(length / 4f));
        for (var i = 0; i <= n; i++) MeshPrimitives.AddBox(posts, new Vector3(0, 1.1f, -length * 0.5f + length * i / n), new Vector3(0.06f, 2.2f, 0.06f));
        MeshPrimitives.AddBox(posts, new Vector3(0, 2.15f, 0), new Vector3(0.04f, 0.04f, length));
        MeshPrimitives.AddBox(posts, new Vector3(0, 0.15f, 0), new Vector3(0.04f, 0.04f, length));
        Piece("Posts", root.Transform, posts.ToMesh("FencePosts"), M("FenceSteel", Color.White, 0.5f), Vector3.Zero);
        var wire = new MeshBuilder { VertexColor = Color.White };
        // Fills the 2 m between the lower and upper rail. The texture repeats every 0.6 in both
        // directions, so the mesh openings keep their size whatever the fence's length.
        wire.AddQuad(new Vector3(0, 0.15f, -length * 0.5f), new Vector3(0, 0.15f, length * 0.5f), new Vector3(0, 2.15f, length * 0.5f), new Vector3(0, 2.15f, -length * 0.5f), Vector3.UnitX, length / 0.6f, 2f / 0.6f);
        Piece("Wire", root.Transform, wire.ToMesh("FenceWire"), CrashLevelArt.Mat("FenceWire", () => new Material("Fence Wire", new Color(200, 204, 210, 120)) { MainTexture = CrashLevelArt.GridLines, Blend = BlendMode.Transparent, DoubleSided = true, Specular = 0.3f }), Vector3.Zero, false);
    }

    /// <summary>A gantry over the road with a lettered banner (the timing gate).</summary>
    public static void Gantry(string name, Vector3 at, string text, Vector3 size)
    {
        // No yaw is taken, so the gantry spans the world x axis. Only the width and height of the
        // size are used.
        var root = Root(name, at, 0);
        var steel = M("Gantry", new Color(40, 46, 60), 0.5f);
        foreach (var x in new[] { -size.X * 0.5f, size.X * 0.5f })
        {
            var leg = new MeshBuilder();
            MeshPrimitives.AddBox(leg, new Vector3(x, size.Y * 0.5f, 0), new Vector3(0.6f, size.Y, 0.6f));
            Piece("Leg", root.Transform, leg.ToMesh("GantryLeg"), steel, Vector3.Zero);
            // Only the legs block; the beam above the road has no collider. Its underside is 0.2
            // below size.Y, which sets the free height for traffic.
            Solid(root, new Vector3(x, size.Y * 0.5f, 0), new Vector3(0.6f, size.Y, 0.6f));
        }
        var beam = new MeshBuilder();
        MeshPrimitives.AddBox(beam, new Vector3(0, size.Y + 0.5f, 0), new Vector3(size.X + 0.6f, 1.4f, 0.8f));
        Piece("Beam", root.Transform, beam.ToMesh("GantryBeam"), steel, Vector3.Zero);
        if (!string.IsNullOrEmpty(text))
        {
            var h = 1.1f;
            // The banner is 1.1 high unless that makes it wider than 90 % of the span; then the
            // height is worked out again from the capped width, so the letters keep their shape.
            // With a span of 22 and an aspect of 20, the width is 19.8 and the height 0.99.
            var w = MathF.Min(size.X * 0.9f, h * CrashLevelArt.BoardAspect(text));
            h = w / CrashLevelArt.BoardAspect(text);
            Piece("Banner", root.Transform, CrashGroundBuilder.FacingQuad(w, h, 1, 1, "GantryBanner"), new Material("Banner", Color.White) { MainTexture = CrashLevelArt.Board(text, CrashLevelArt.Yellow, new Color(28, 32, 44), 6), Specular = 0.2f, Emission = new Color(30, 30, 30) }, new Vector3(0, size.Y + 0.5f, -0.42f), false);
        }
    }

    /// <summary>
    /// An open test hall over the impact zone: pillars, trusses and a roof with rows of lamps, open at the end the car
    /// comes in from (its local −z end).
    /// </summary>
    public static void Hall(string name, Vector3 at, float yaw, Vector3 size, string text)
    {
        var root = Root(name, at, yaw);
        var steel = M("HallSteel", new Color(70, 76, 88), 0.5f);
        var hx = size.X * 0.5f;
        var hz = size.Z * 0.5f;
        var pillars = new MeshBuilder();
        // Six steps give seven rows of pillars with a truss on each, at -45, -30 and so on to 45
        // for a length of 90. The extra 0.1 keeps rounding in the repeated addition from dropping
        // the last row. The length must be above zero, or z would never advance.
        for (var z = -hz; z <= hz + 0.1f; z += size.Z / 6f)
        {
            foreach (var x in new[] { -hx, hx })
            {
                MeshPrimitives.AddBox(pillars, new Vector3(x, size.Y * 0.5f, z), new Vector3(0.7f, size.Y, 0.7f));
                Solid(root, new Vector3(x, size.Y * 0.5f, z), new Vector3(0.7f, size.Y, 0.7f));
            }
            MeshPrimitives.AddBox(pillars, new Vector3(0, size.Y - 0.5f, z), new Vector3(size.X, 1f, 0.5f));
        }
        Piece("Frame", root.Transform, pillars.ToMesh("HallFrame"), steel, Vector3.Zero);
        var roof = new MeshBuilder();
        CrashGroundBuilder.AddBoxTiled(roof, new Vector3(0, size.Y + 0.2f, 0), new Vector3(size.X + 2f, 0.4f, size.Z + 2f), 2f);
        Piece("Roof", root.Transform, roof.ToMesh("HallRoof"), M("HallRoof", new Color(214, 218, 226), 0.2f, CrashLevelArt.Ribs), Vector3.Zero);
        // A light ceiling, so a dark-clad dummy thrown up against it stands out; the roof and the walls are solid, so
        // the dummy hits the roof instead of passing through it.
        Solid(root, new Vector3(0, size.Y + 0.2f, 0), new Vector3(size.X + 2f, 0.4f, size.Z + 2f));
        var lamps = new MeshBuilder { VertexColor = Color.White };
        // Rows of three lamps every 8, starting 6 inside the entrance and ending more than 2
        // before the back; a length of 90 gives 11 rows. They hang at size.Y - 1.1, just under the
        // trusses, whose lower edge is at size.Y - 1.
        for (var z = -hz + 6; z < hz - 2; z += 8f)
            foreach (var x in new[] { -hx * 0.45f, 0f, hx * 0.45f })
                MeshPrimitives.AddBox(lamps, new Vector3(x, size.Y - 1.1f, z), new Vector3(1.6f, 0.12f, 0.5f));
        Piece("Lamps", root.Transform, lamps.ToMesh("HallLamps"), CrashLevelArt.Mat("HallLamps", () => new Material("Hall Lamps", new Color(255, 252, 236)) { Unlit = true }), Vector3.Zero, false);
        // Side walls, ribbed, up to below the trusses, the back wall closed.
        var walls = new MeshBuilder();
        // Both side walls run from a height of 5 up to size.Y, which leaves the sides open below:
        // for a height of 12 the centre is 8.5 and the wall 7 high. The hall has to be higher than
        // 5 for this. Each wall's collider further down repeats the same centre and size, so
        // change them in pairs.
        CrashGroundBuilder.AddBoxTiled(walls, new Vector3(-hx - 0.4f, size.Y * 0.5f + 2.5f, 0), new Vector3(0.2f, size.Y - 5f, size.Z), 1.2f);
        CrashGroundBuilder.AddBoxTiled(walls, new Vector3(hx + 0.4f, size.Y * 0.5f + 2.5f, 0), new Vector3(0.2f, size.Y - 5f, size.Z), 1.2f);
        // The back wall, at local +z, reaches the ground; there is none at -z, where the car
        // drives in.
        CrashGroundBuilder.AddBoxTiled(walls, new Vector3(0, size.Y * 0.5f, hz + 0.4f), new Vector3(size.X + 1f, size.Y, 0.2f), 1.2f);
        Solid(root, new Vector3(-hx - 0.4f, size.Y * 0.5f + 2.5f, 0), new Vector3(0.2f, size.Y - 5f, size.Z));
        Solid(root, new Vector3(hx + 0.4f, size.Y * 0.5f + 2.5f, 0), new Vector3(0.2f, size.Y - 5f, size.Z));
        Solid(root, new Vector3(0, size.Y * 0.5f, hz + 0.4f), new Vector3(size.X + 1f, size.Y, 0.2f));
        Piece("Walls", root.Transform, walls.ToMesh("HallWalls"), M("HallWalls", new Color(210, 214, 220), 0.3f, CrashLevelArt.Ribs), Vector3.Zero);
        var band = CrashGroundBuilder.FacingQuad(size.X, 0.9f, size.X / 1.6f, 0.9f / 1.6f, "HallBand");
        Piece("Band", root.Transform, band, M("DoorStripes", Color.White, 0.2f, CrashLevelArt.Stripes), new Vector3(0, size.Y - 1.6f, -hz - 0.3f), false);
        if (!string.IsNullOrEmpty(text))
        {
            var h = 1.6f;
            var w = h * CrashLevelArt.BoardAspect(text);
            Piece("Sign", root.Transform, CrashGroundBuilder.FacingQuad(w, h, 1, 1, "HallSign"), new Material("HallSign", Color.White) { MainTexture = CrashLevelArt.Board(text, Color.White, new Color(200, 36, 30), 6), Specular = 0.2f }, new Vector3(0, size.Y + 1.3f, -hz - 0.4f), false);
            // A steel plate 0.15 larger than the sign on each side. Its front is at -hz - 0.35, so
            // the lettered face stays 0.05 in front of it.
            Piece("SignBack", root.Transform, MeshPrimitives.Box(new Vector3(w + 0.3f, h + 0.3f, 0.2f)), steel, new Vector3(0, size.Y + 1.3f, -hz - 0.25f));
        }
    }

    /// <summary>A lettered sign on two legs.</summary>
    public static void Sign(string name, Vector3 at, float yaw, string text, float width)
    {
        if (string.IsNullOrEmpty(text)) return;
        var root = Root(name, at, yaw);
        // The width is given and the height follows from the text's aspect. A width of 8 with an
        // aspect of 8 gives a height of 1, and the face then stands from 1 to 2 above the ground,
        // on top of the legs.
        var h = width / CrashLevelArt.BoardAspect(text);
        foreach (var x in new[] { -width * 0.4f, width * 0.4f })
            Piece("Leg", root.Transform, CrashLevelArt.Shared("signleg", () => MeshPrimitives.Box(new Vector3(0.12f, 1f, 0.12f))), M("Post", new Color(150, 154, 160), 0.6f), new Vector3(x, 0.5f, 0.05f));
        Piece("Face", root.Transform, CrashGroundBuilder.FacingQuad(width, h, 1, 1, "SignFace"), new Material("Sign", Color.White) { MainTexture = CrashLevelArt.Board(text, CrashLevelArt.Black, CrashLevelArt.Yellow, 6), Specular = 0.2f, DoubleSided = true }, new Vector3(0, 1f + h * 0.5f, 0), true);
    }
}

/// <summary>Sways its object about its local y axis like cloth in a steady breeze (game time).</summary>
public sealed class FlagSway : Component
{
    public float Phase { get; set; }
    /// <summary>
    /// The main swing in degrees to each side; the second wave in Update adds up to 30 % to it.
    /// </summary>
    public float Degrees { get; set; } = 14f;
    /// <summary>
    /// Radians of the main wave per second: 2.2 gives one full swing in about 2.9 seconds.
    /// </summary>
    public float Speed { get; set; } = 2.2f;

    private Quaternion _rest;

    /// <summary>
    /// The rotation found here is the centre of the sway, so an object has to be turned before this
    /// runs. Later changes to its local rotation are overwritten by the next Update.
    /// </summary>
    public override void Awake() => _rest = Transform.LocalRotation;

    public override void Update()
    {
        var t = Time.GameTime * Speed + Phase;
        // Two sine waves whose speeds differ by a factor of 2.7 make the motion look less regular.
        // Together they stay within 1.3 times Degrees: 18.2 for the default 14, and 11.7 for the
        // windsock's 9.
        var yaw = MathF.Sin(t) * Degrees + MathF.Sin(t * 2.7f) * Degrees * 0.3f;
        // Built from the rest rotation each frame, not from the last one, so no error adds up over
        // time. The tilt about z stays within 2 degrees whatever Degrees is.
        Transform.LocalRotation = _rest * MathUtil.FromEulerDegrees(0, yaw, MathF.Sin(t * 1.3f) * 2f);
    }
}

/// <summary>Switches its renderer on and off (warning beacons), in real time.</summary>
public sealed class Blinker : Component
{
    /// <summary>
    /// Seconds for one full cycle, on for the first half and off for the second. Zero or less stops
    /// the blinking and leaves the renderer as it is.
    /// </summary>
    public float Period { get; set; } = 1f;

    private MeshRenderer? _renderer;

    /// <summary>
    /// Looked up once, so the renderer has to be on the object by now; without one, Update does
    /// nothing.
    /// </summary>
    public override void Awake() => _renderer = GetComponent<MeshRenderer>();

    public override void Update()
    {
        if (_renderer == null || Period <= 0) return;
        // With a period of 1.2 at time 5.0 the remainder is 0.2, which is below 0.6, so the light
        // is on. Unscaled time keeps the rhythm steady when the game's time is slowed.
        _renderer.Visible = Time.UnscaledTime % Period < Period * 0.5f;
    }
}
