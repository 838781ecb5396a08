/*
 * Builds the drivable test track from a JSON layout and puts the player's car, camera, HUD and
 * start control into it. Build drives everything in one pass: it loads the layout, sets sky and
 * sun, hands each layout record to the matching piece builder, then makes the car, which the
 * camera and the TestTrackRun need as a reference. The nested records hold the layout's data with
 * usable defaults, and their vector properties turn JSON number arrays into vectors. Bad input is
 * met by falling back: a plain layout, a default colour, a default size or the origin. Cone and
 * tree meshes and materials are cached in static fields and shared between objects.
 */
using CrumpleZone.Crash;
using System.Text.Json.Serialization;
using CrumpleZone.Crash.Hud;
using CrumpleZone.Crash.Levels;
using CrumpleZone.Garage;
using CrumpleZone.Garage.Models;
using MeshBuilder = CrumpleZone.Platform.Rendering.MeshBuilder;

namespace CrumpleZone.App;

/// <summary>
/// "TestTrack": a place to drive. A straight of over two kilometres with kerbs, distance marks and a barrier at the
/// end, an asphalt pad with ramps, walls, cones and bumps, and open grass all round, under a low sun. The layout is
/// data/levels/testtrack.json. The player's car (the garage's choice when it has a model, else the layout's car, else
/// a plain stand-in) starts on the straight with a chase camera and the level HUD; the throttle starts the engine
/// (or the level's start control, which the autopilot presses), and the pause panel leads back to the garage.
/// </summary>
public static class TestTrackScene
{
    public const string Name = "TestTrack";
    public const string LayoutPath = "levels/testtrack.json";
    public const string PlayerCarName = "TestTrackCar";

    /// <summary>The test range's level "1" is this track.</summary>
    [GameScene(Name, 500, Aliases = new[] { "1" })]
    public static void Build(Scene scene)
    {
        var layout = LoadLayout();
        CrashGroundBuilder.ApplySky(layout.Sky);

        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = layout.Sun.EulerVector;
        sun.AddComponent(new Light { Color = ParseColor(layout.Sun.Color, new Color(255, 241, 220)), Intensity = layout.Sun.Intensity, Shadows = true });

        BuildGround(layout.Ground);
        foreach (var r in layout.Roads) BuildRoad(r);
        foreach (var m in layout.Markings) BuildMarking(m);
        foreach (var k in layout.Kerbs) BuildKerb(k);
        foreach (var r in layout.Ramps) BuildRamp(r);
        foreach (var w in layout.Walls) BuildWall(w);
        // The counter passes by ref through all rows, so cone names don't repeat: a first row of
        // five makes Cone0 to Cone4 and the next row starts at Cone5.
        var coneIndex = 0;
        foreach (var row in layout.Cones) BuildCones(row, ref coneIndex);
        // Runs on across rows like the cone counter, but also feeds each tree's jitter, so adding
        // a tree to an early row changes the place and size of the trees in later rows.
        var treeIndex = 0;
        foreach (var row in layout.Trees) BuildTrees(row, ref treeIndex);

        // Comes before the camera and the start control because both are given this controller.
        var car = BuildPlayerCar(layout);
        var camGo = new GameObject("VehicleCamera");
        // The offset is in world axes, 3 up and 8 towards -Z, and doesn't turn with the spawn yaw.
        camGo.Transform.Position = car.Transform.Position + new Vector3(0, 3, -8);
        var cam = camGo.AddComponent(new VehicleCamera());
        cam.PlayerCar = car;

        foreach (var kit in layout.HealthKits) BuildHealthKit(kit);

        // The level HUD (speedometer, keys, camera, reset, pause with the way back to the garage), without a clock.
        LevelHud.Build(new LevelHudOptions
        {
            StartTitle = "TEST TRACK",
            TaskText = "Drive where you like",
            ScoreDisplay = false,
            RoundEndPanel = false,
            ResultsPanel = false,
            OnRestart = LevelNavigation.Reload,
            OnGarage = () => LevelNavigation.Load(SceneLoader.GarageScene),
        });
        // The run starts with the throttle (or the level's start control, which the autopilot presses).
        var start = new GameObject("StartControl");
        var run = start.AddComponent(new TestTrackRun { Car = car });
        // Press and the throttle check in TestTrackRun.Update both end in Begin, whose RunStarted
        // guard lets the first of them win and turns later calls into no-ops.
        start.AddComponent(new StartControlMarker { Press = run.Begin });
    }

    /// <summary>A health kit: a green box on a post that heals the player's car once when it drives through.</summary>
    private static void BuildHealthKit(float[] at)
    {
        var go = new GameObject("HealthKit");
        // An entry that doesn't hold exactly three numbers puts the kit at the origin, because V3
        // answers zero for it.
        go.Transform.Position = V3(at);
        // A trigger, so the car passes through instead of hitting it. Centred 1 up with a height
        // of 2, it reaches from the kit's position to 2 above it, well wider than the 0.9 box that
        // is seen.
        go.AddComponent(new BoxCollider { Size = new Vector3(2.4f, 2f, 2.4f), Center = new Vector3(0, 1f, 0), IsTrigger = true });
        go.AddComponent<CrumpleZone.Damage.HealthKit>();
        // The visible box is a child with a renderer only; the trigger and the HealthKit component
        // sit on the parent.
        var box = new GameObject("Kit", go.Transform);
        box.Transform.LocalPosition = new Vector3(0, 1f, 0);
        box.AddComponent(new MeshRenderer
        {
            Mesh = MeshPrimitives.Box(new Vector3(0.9f, 0.9f, 0.9f), "HealthKit"),
            Material = new Material("HealthKit", new Color(60, 200, 90)) { Emission = new Color(20, 70, 30) },
        });
    }

    /// <summary>Reads the layout; a missing or broken file gives the built-in default layout with a log line.</summary>
    public static TrackLayout LoadLayout() =>
        DataFiles.ReadJson<TrackLayout>(DataFiles.Asset(LayoutPath)).ValueOr(TrackLayout.Plain, "[TestTrackScene].LoadLayout()", "using the plain layout");

    private static VehicleController BuildPlayerCar(TrackLayout layout)
    {
        var carLayout = layout.Car;
        // Only yaw is taken from the layout, so the car starts level whatever the ground beneath
        // it.
        var pose = (layout.Spawn.PositionVector, MathUtil.FromEulerDegrees(0, layout.Spawn.Yaw, 0));
        // The player's own car when it has a model, else the layout's car, else the plain stand-in.
        var name = ModelledCar(carLayout.UsePlayerCar ? GameData.PlayerCar : null) ?? ModelledCar(carLayout.Model);
        if (name != null)
        {
            var root = CarFactory.Build(name, null, "Player", runEngineAtAwake: false);
            root.Transform.SetPositionAndRotation(pose.Item1, pose.Item2);
            var c = root.GetComponent<VehicleController>()!;
            c.IsPlayerCar = true;
            return c;
        }
        var plain = SimpleCarModel.Build(PlayerCarName, ParseColor(carLayout.Paint, new Color(216, 64, 46)));
        plain.Tag = "Player";
        plain.Transform.SetPositionAndRotation(pose.Item1, pose.Item2);
        // A layout without Tuning gets the default VehicleTuning. The callback sets the same two
        // things as the branch above: player's car, and no engine at awake.
        return VehicleSetup.Build(plain, carLayout.Tuning ?? new VehicleTuning(), c =>
        {
            c.IsPlayerCar = true;
            c.RunEngineAtAwake = false;
        });
    }

    /// <summary>
    /// Returns the name itself when the catalogue has it, else null, so that calls can be chained
    /// with ??.
    /// </summary>
    private static string? ModelledCar(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        // The catalogue access is inside the try so that unreadable or malformed car data is
        // logged and counts as "no model", and the track still loads with the next choice.
        // Exceptions of other kinds pass through.
        try
        {
            return CarModelCatalog.Default.Contains(name) ? name : null;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or System.Text.Json.JsonException or UnauthorizedAccessException)
        {
            DebugLog.Log($"[TestTrackScene].ModelledCar() {ex.GetType().Name}: {ex.Message}");
            return null;
        }
    }

    // ---- pieces ----------------------------------------------------------------------------

    private static void BuildGround(GroundLayout g)
    {
        var size = g.SizeVector;
        var ground = new GameObject("Ground");
        // The texture repeats once per Tile of width: 6000 / 8 gives 750 repeats. The lower limit
        // of 1 keeps a zero or negative Tile from breaking the division.
        ground.AddComponent(new MeshRenderer
        {
            Mesh = MeshPrimitives.Plane(size.X, size.Y, "Ground"),
            Material = new Material("Grass", ParseColor(g.Color, new Color(107, 154, 76))) { MainTexture = CrashLevelArt.Noise("track-grass", 0.18f, 11), TextureScale = size.X / MathF.Max(1f, g.Tile), Specular = 0.02f },
            CastShadows = false,
        });
        // The box is 2 thick and centred at -1, so its top face lies at y = 0. It has its own
        // object because the offset would otherwise move the visible ground as well. SizeVector's
        // Y is the extent along Z.
        var floor = new GameObject("GroundCollider");
        floor.Transform.Position = new Vector3(0, -1f, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(size.X, 2f, size.Y) });
    }

    /// <summary>
    /// Roads are only drawn: they get no collider, and the wheels run on the ground's box below.
    /// The centre's small height keeps the surface above the grass so the two planes don't flicker
    /// through each other.
    /// </summary>
    private static void BuildRoad(SurfaceLayout r)
    {
        var size = r.SizeVector;
        var go = new GameObject(r.Name);
        go.Transform.Position = r.CenterVector;
        go.Transform.EulerAngles = new Vector3(0, r.Yaw, 0);
        go.AddComponent(new MeshRenderer
        {
            Mesh = MeshPrimitives.Plane(size.X, size.Y, r.Name),
            Material = new Material("Asphalt", ParseColor(r.Color, new Color(69, 71, 76))) { MainTexture = CrashLevelArt.Noise("track-asphalt", 0.12f, 12), TextureScale = MathF.Max(size.X, size.Y) / 6f, Specular = 0.08f },
            CastShadows = false,
        });
    }

    /// <summary>The unit direction and the length from one point to another; false when they are under a centimetre apart.</summary>
    private static bool Span(Vector3 from, Vector3 to, out Vector3 dir, out float length)
    {
        // When the result is false, dir is still the raw difference and not a unit vector, so
        // callers must return without using it. The length check comes before the division to keep
        // a zero length from giving NaN.
        dir = to - from;
        length = dir.Length();
        if (length < 0.01f) return false;
        dir /= length;
        return true;
    }

    private static void BuildMarking(LineLayout m)
    {
        var from = m.FromVector;
        var to = m.ToVector;
        if (!Span(from, to, out var dir, out var length)) return;
        // Half the line's width, sideways and level: for a line along +Z this points along +X. The
        // line needs some horizontal extent, since a vertical one has no cross product with the up
        // axis to normalise.
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)) * (m.Width * 0.5f);
        var b = new MeshBuilder { VertexColor = Color.White };
        // An upper bound on the dashes; the loop trims or drops the last one. With length 12, dash
        // 3 and gap 2 it gives 3 pieces, 0-3, 5-8 and 10-12.
        var pieces = m.Dash > 0 ? (int)(length / (m.Dash + m.Gap)) + 1 : 1;
        for (var i = 0; i < pieces; i++)
        {
            var s = m.Dash > 0 ? i * (m.Dash + m.Gap) : 0f;
            var e = m.Dash > 0 ? MathF.Min(length, s + m.Dash) : length;
            // Reached when the last dash would start at the very end: length 10 with dash 3 and
            // gap 2 also counts 3 pieces, but the third runs from 10 to 10 and is left out.
            if (e <= s) break;
            var a = from + dir * s;
            var c = from + dir * e;
            b.AddQuad(a - side, a + side, c + side, c - side, Vector3.UnitY);
        }
        // The quads are already in world coordinates, so the object keeps its default transform;
        // moving it would shift the line away from its From and To points.
        var go = new GameObject(m.Name);
        go.AddComponent(new MeshRenderer
        {
            Mesh = b.ToMesh(m.Name),
            Material = new Material("Paint", ParseColor(m.Color, Color.White)) { Specular = 0.2f },
            CastShadows = false,
        });
    }

    private static void BuildKerb(KerbLayout k)
    {
        var from = k.FromVector;
        var to = k.ToVector;
        if (!Span(from, to, out var dir, out var length)) return;
        // The angle that turns local +Z onto the kerb's direction: 0 for a kerb along +Z, 90 for
        // one along +X. Only yaw is set, so the kerb lies level at the height of its midpoint.
        var yaw = MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg;
        var root = new GameObject(k.Name);
        root.Transform.Position = (from + to) * 0.5f;
        root.Transform.EulerAngles = new Vector3(0, yaw, 0);
        // Fits a whole number of equal pieces to the kerb. Length 10 with Segment 3 rounds to 3
        // pieces, and seg becomes 3.33 so that they end exactly at the end point. The lower limits
        // keep the divisor above zero and give a very short kerb one piece.
        var seg = MathF.Max(0.5f, k.Segment);
        var count = Math.Max(1, (int)MathF.Round(length / seg));
        seg = length / count;
        // An empty list means red and white; an entry that can't be read becomes white. There is
        // thus at least one colour for the modulo in the loop.
        var colors = k.Colors.Count > 0 ? k.Colors.Select(c => ParseColor(c, Color.White)).ToArray() : new[] { Color.Red, Color.White };
        var b = new MeshBuilder();
        for (var i = 0; i < count; i++)
        {
            b.VertexColor = colors[i % colors.Length];
            // Pieces are laid out around the root, which stands at the midpoint, so they run from
            // -length / 2 to +length / 2.
            var z0 = -length * 0.5f + seg * i;
            AddKerbPiece(b, k.Width, k.Height, z0, z0 + seg);
        }
        root.AddComponent(new MeshRenderer { Mesh = b.ToMesh(k.Name), Material = new Material("Kerb", Color.White) { Specular = 0.15f } });
        // Bevelled both sides, so wheels roll up it and a chassis slides over it instead of snagging.
        var hull = new MeshBuilder();
        // One piece over the full length, without the joints of the coloured segments. It must
        // keep the same width and height as the visible pieces for wheels to meet the kerb where
        // it is seen.
        AddKerbPiece(hull, k.Width, k.Height, -length * 0.5f, length * 0.5f);
        root.AddComponent(new MeshCollider { Mesh = hull.ToMesh(k.Name + " collider"), Convex = true });
    }

    /// <summary>A kerb piece: a flat top half as wide as its foot, sloping down on both long sides.</summary>
    private static void AddKerbPiece(MeshBuilder b, float width, float height, float z0, float z1)
    {
        // Half-widths of foot and top: a width of 1 gives a foot from -0.5 to 0.5 and a top from
        // -0.22 to 0.22.
        var wb = width * 0.5f;
        var wt = width * 0.22f;
        Vector3 P(float x, float y, float z) => new(x, y, z);
        var up = Vector3.UnitY;
        b.AddQuad(P(-wt, height, z0), P(wt, height, z0), P(wt, height, z1), P(-wt, height, z1), up);
        // Perpendicular to the slope, which climbs by height while moving in by wb - wt. For width
        // 1 and height 0.1 that is (-0.1, 0.28), or about (-0.34, 0.94) as a unit vector; the
        // right side mirrors it in X.
        var left = Vector3.Normalize(new Vector3(-height, wb - wt, 0));
        var right = new Vector3(-left.X, left.Y, 0);
        b.AddQuad(P(-wb, 0, z0), P(-wt, height, z0), P(-wt, height, z1), P(-wb, 0, z1), left);
        b.AddQuad(P(wt, height, z0), P(wb, 0, z0), P(wb, 0, z1), P(wt, height, z1), right);
        // This quad and the next close the two ends; the underside gets no face.
        b.AddQuad(P(-wb, 0, z0), P(wb, 0, z0), P(wt, height, z0), P(-wt, height, z0), -Vector3.UnitZ);
        b.AddQuad(P(wb, 0, z1), P(-wb, 0, z1), P(-wt, height, z1), P(wt, height, z1), Vector3.UnitZ);
    }

    private static void BuildRamp(RampLayout r)
    {
        var go = new GameObject(r.Name);
        go.Transform.Position = r.CenterVector;
        go.Transform.EulerAngles = new Vector3(0, r.Yaw, 0);
        // One mesh serves as both picture and collider, so a change of shape keeps them together.
        // The collider is convex, which suits a wedge.
        var mesh = MeshPrimitives.Ramp(r.Width, r.Height, r.Length, r.Name);
        go.AddComponent(new MeshRenderer { Mesh = mesh, Material = new Material("Ramp", ParseColor(r.Color, Color.Orange)) { Specular = 0.15f } });
        go.AddComponent(new MeshCollider { Mesh = mesh, Convex = true });
    }

    /// <summary>
    /// Mesh and collider take the same size, and Center is the middle of the box: the default
    /// height of 2 at y = 1 stands on the ground. Without a Rigidbody, unlike the cones, a wall
    /// isn't pushed away.
    /// </summary>
    private static void BuildWall(BoxLayout w)
    {
        var go = new GameObject(w.Name) { Tag = "wall" };
        go.Transform.Position = w.CenterVector;
        go.Transform.EulerAngles = new Vector3(0, w.Yaw, 0);
        var size = w.SizeVector;
        go.AddComponent(new MeshRenderer { Mesh = MeshPrimitives.Box(size, w.Name), Material = new Material("Concrete", ParseColor(w.Color, Color.Grey)) { MainTexture = CrashLevelArt.Noise("track-concrete", 0.1f, 13), TextureScale = 2f, Specular = 0.06f } });
        go.AddComponent(new BoxCollider { Size = size });
    }

    /// <summary>
    /// Filled by the first row and then shared by every cone, also in later builds of the scene, so
    /// changing this material recolours all of them.
    /// </summary>
    private static Mesh? _coneMesh;
    private static Material? _coneMaterial;

    private static void BuildCones(ConeRowLayout row, ref int index)
    {
        _coneMesh ??= CrashPropsBuilder.ConeMesh;
        _coneMaterial ??= new Material("Cone", Color.White) { Specular = 0.3f };
        var n = Math.Max(1, row.Count);
        for (var i = 0; i < n; i++)
        {
            // Spreads the row evenly with both ends included: 5 cones from z = 0 to 10 stand at 0,
            // 2.5, 5, 7.5 and 10. A single cone stands at From, and its separate case avoids
            // dividing by zero.
            var t = n == 1 ? 0f : (float)i / (n - 1);
            var p = Vector3.Lerp(row.FromVector, row.ToVector, t);
            var cone = new GameObject("Cone" + index++);
            cone.Transform.Position = p;
            cone.AddComponent(new MeshRenderer { Mesh = _coneMesh, Material = _coneMaterial });
            // Raised by half its height so that the box rests on the cone's origin. The centre of
            // mass at 0.15 lies below the box's middle at 0.33, which makes the cone harder to
            // tip.
            cone.AddComponent(new BoxCollider { Center = new Vector3(0, 0.33f, 0), Size = new Vector3(0.34f, 0.66f, 0.34f) });
            cone.AddComponent(new Rigidbody { Mass = 3f, CenterOfMass = new Vector3(0, 0.15f, 0) });
        }
    }

    private static Mesh? _trunkMesh, _crownMesh;
    private static Material? _trunkMaterial, _crownMaterial;

    /// <summary>Trees along a line, a little jittered in place and size (the same every run); trunks are solid.</summary>
    private static void BuildTrees(ConeRowLayout row, ref int index)
    {
        _trunkMesh ??= MeshPrimitives.Cylinder(0.22f, 2.4f, 8, "trunk");
        _crownMesh ??= MeshPrimitives.Sphere(1.7f, 8, 12, "crown");
        _trunkMaterial ??= new Material("Bark", new Color(110, 82, 58)) { Specular = 0.02f };
        _crownMaterial ??= new Material("Leaves", new Color(64, 122, 58)) { Specular = 0.05f };
        var n = Math.Max(1, row.Count);
        for (var i = 0; i < n; i++)
        {
            var t = n == 1 ? 0f : (float)i / (n - 1);
            // A repeatable number from 0 up to 1, made from the running index instead of a random
            // source. Index 0 gives 0; index 1 gives 0.919, which shifts the tree by about 1.68 in
            // X and -1.26 in Z and scales it to about 1.26.
            var seed = (index * 7919) % 1000 / 1000f;
            var p = Vector3.Lerp(row.FromVector, row.ToVector, t) + new Vector3((seed - 0.5f) * 4f, 0, (0.5f - seed) * 3f);
            var scale = 0.8f + 0.5f * seed;
            var tree = new GameObject("Tree" + index++);
            tree.Transform.Position = p;
            // Set on the parent, so trunk, crown and trunk collider grow together.
            tree.Transform.LocalScale = new Vector3(scale);
            var trunk = new GameObject("Trunk", tree.Transform);
            trunk.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
            trunk.AddComponent(new MeshRenderer { Mesh = _trunkMesh, Material = _trunkMaterial });
            // As wide as the trunk's diameter, twice 0.22, and as tall as its 2.4. The crown gets
            // no collider.
            trunk.AddComponent(new BoxCollider { Size = new Vector3(0.44f, 2.4f, 0.44f) });
            var crown = new GameObject("Crown", tree.Transform);
            crown.Transform.LocalPosition = new Vector3(0, 3.3f, 0);
            crown.Transform.LocalScale = new Vector3(1f, 1.25f, 1f);
            crown.AddComponent(new MeshRenderer { Mesh = _crownMesh, Material = _crownMaterial });
        }
    }

    internal static Color ParseColor(string? text, Color fallback)
    {
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        try { return Color.FromHex(text); }
        catch (FormatException) { return fallback; }
    }

    // ---- layout records ---------------------------------------------------------------------

    public sealed record TrackLayout
    {
        /// <summary>
        /// A section left out of the JSON keeps its initialiser, so a layout file only needs to
        /// name what differs from the defaults.
        /// </summary>
        public SpawnLayout Spawn { get; init; } = new();
        public CarLayout Car { get; init; } = new();
        public SunLayout Sun { get; init; } = new();
        public SkyLayout Sky { get; init; } = new();
        public GroundLayout Ground { get; init; } = new();
        /// <summary>
        /// Has to start as a list and not as null, because Plain adds its straight to this instance
        /// through a collection initialiser.
        /// </summary>
        public List<SurfaceLayout> Roads { get; init; } = new();
        public List<LineLayout> Markings { get; init; } = new();
        public List<KerbLayout> Kerbs { get; init; } = new();
        public List<RampLayout> Ramps { get; init; } = new();
        public List<BoxLayout> Walls { get; init; } = new();
        public List<ConeRowLayout> Cones { get; init; } = new();
        /// <summary>Rows of trees (the same shape of record as the cone rows).</summary>
        public List<ConeRowLayout> Trees { get; init; } = new();
        /// <summary>Where health kits stand (each heals the car once).</summary>
        public List<float[]> HealthKits { get; init; } = new();

        /// <summary>Ground and a long straight: what the track falls back to without its file.</summary>
        public static TrackLayout Plain() => new()
        {
            Roads = { new SurfaceLayout { Name = "Straight", Center = new[] { 0f, 0.01f, 1000f }, Size = new[] { 16f, 2240f } } },
        };
    }

    public sealed record SpawnLayout
    {
        public float[] Position { get; init; } = { 0, 0.25f, 0 };
        public float Yaw { get; init; }
        [JsonIgnore] public Vector3 PositionVector => V3(Position);
    }

    public sealed record CarLayout
    {
        /// <summary>Drive the player's own car (the one chosen in the garage) when it has a model.</summary>
        public bool UsePlayerCar { get; init; } = true;
        /// <summary>Car to drive otherwise (a name of the car list); empty or unknown = the plain stand-in.</summary>
        public string Model { get; init; } = "";
        /// <summary>Paint and handling of the plain stand-in.</summary>
        public string Paint { get; init; } = "#D8402E";
        public VehicleTuning? Tuning { get; init; }
    }

    public sealed record SunLayout
    {
        public float[] Euler { get; init; } = { 48, -35, 0 };
        public string Color { get; init; } = "#FFF1DC";
        public float Intensity { get; init; } = 0.92f;
        [JsonIgnore] public Vector3 EulerVector => V3(Euler);
    }

    public sealed record GroundLayout
    {
        public float[] Size { get; init; } = { 6000, 6000 };
        public string Color { get; init; } = "#6B9A4C";
        public float Tile { get; init; } = 8f;
        /// <summary>
        /// Falls back to the default size when the array isn't two numbers long, where V3 would
        /// give zero and leave a ground without extent.
        /// </summary>
        [JsonIgnore] public Vector2 SizeVector => Size is { Length: 2 } ? new Vector2(Size[0], Size[1]) : new Vector2(6000, 6000);
    }

    public sealed record SurfaceLayout
    {
        public string Name { get; init; } = "Road";
        public float[] Center { get; init; } = { 0, 0.01f, 0 };
        public float[] Size { get; init; } = { 16, 100 };
        public float Yaw { get; init; }
        public string Color { get; init; } = "#45474C";
        [JsonIgnore] public Vector3 CenterVector => V3(Center);
        [JsonIgnore] public Vector2 SizeVector => Size is { Length: 2 } ? new Vector2(Size[0], Size[1]) : new Vector2(16, 100);
    }

    public sealed record LineLayout
    {
        public string Name { get; init; } = "Marking";
        /// <summary>
        /// The default heights stack the flat surfaces: ground at 0, road at 0.01, marking at 0.02,
        /// so paint shows on top of asphalt.
        /// </summary>
        public float[] From { get; init; } = { 0, 0.02f, 0 };
        public float[] To { get; init; } = { 0, 0.02f, 10 };
        public float Width { get; init; } = 0.2f;
        /// <summary>Dash and gap lengths (m); 0 dash = one solid line.</summary>
        [DataRange(1, 1000, OrZero = true)] public float Dash { get; init; }
        [DataRange(0, 1000)] public float Gap { get; init; }
        public string Color { get; init; } = "#FFFFFF";
        [JsonIgnore] public Vector3 FromVector => V3(From);
        [JsonIgnore] public Vector3 ToVector => V3(To);
    }

    public sealed record KerbLayout
    {
        public string Name { get; init; } = "Kerb";
        public float[] From { get; init; } = { 0, 0, 0 };
        public float[] To { get; init; } = { 0, 0, 10 };
        public float Width { get; init; } = 1f;
        public float Height { get; init; } = 0.1f;
        [DataRange(0.5, 100)] public float Segment { get; init; } = 2f;
        public List<string> Colors { get; init; } = new();
        [JsonIgnore] public Vector3 FromVector => V3(From);
        [JsonIgnore] public Vector3 ToVector => V3(To);
    }

    public sealed record RampLayout
    {
        public string Name { get; init; } = "Ramp";
        public float[] Center { get; init; } = { 0, 0, 0 };
        public float Yaw { get; init; }
        public float Width { get; init; } = 6f;
        public float Height { get; init; } = 1.5f;
        public float Length { get; init; } = 12f;
        public string Color { get; init; } = "#F0A236";
        [JsonIgnore] public Vector3 CenterVector => V3(Center);
    }

    public sealed record BoxLayout
    {
        public string Name { get; init; } = "Wall";
        public float[] Center { get; init; } = { 0, 1, 0 };
        public float[] Size { get; init; } = { 10, 2, 1 };
        public float Yaw { get; init; }
        public string Color { get; init; } = "#C0C0C0";
        [JsonIgnore] public Vector3 CenterVector => V3(Center);
        [JsonIgnore] public Vector3 SizeVector => V3(Size);
    }

    public sealed record ConeRowLayout
    {
        public float[] From { get; init; } = { 0, 0, 0 };
        public float[] To { get; init; } = { 0, 0, 10 };
        [DataRange(0, 200)] public int Count { get; init; } = 1;
        [JsonIgnore] public Vector3 FromVector => V3(From);
        [JsonIgnore] public Vector3 ToVector => V3(To);
    }

    /// <summary>
    /// Null or any length other than three gives the origin, so a mistyped position in the layout
    /// moves a piece there without an error.
    /// </summary>
    private static Vector3 V3(float[]? a) => a is { Length: 3 } ? new Vector3(a[0], a[1], a[2]) : Vector3.Zero;

    /// <summary>
    /// At most two decimals and a point as separator whatever the machine's culture: 1.5 gives
    /// "1.5", 2 gives "2" and 1.256 gives "1.26".
    /// </summary>
    internal static string Format(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
