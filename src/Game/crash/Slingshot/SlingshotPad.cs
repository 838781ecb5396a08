/*
 * Assembles a slingshot from generated boxes and keeps its bands stretched between the posts and
 * the pouch. A boot step hands Build to SlingshotPads as the pad builder. Build creates the
 * release point, pouch, aiming bar and camera place first, because the Slingshot component is
 * given references to them, then adds SlingshotBands and the HUD to the same root. From then on
 * SlingshotBands only reads the pouch's transform and moves its own boxes to match.
 */
using CrumpleZone.Crash.Levels;

namespace CrumpleZone.Crash.Slingshots;

/// <summary>
/// Builds a slingshot pad: a deck with two forked posts, the release point between their tips, the pouch behind it
/// on two bands, the aiming bar and the camera's aiming place. Registered at boot as the missions' pad builder.
/// </summary>
public static class SlingshotPad
{
    /// <summary>Height of the release point and the pouch above the deck.</summary>
    public const float ReleaseHeight = 0.9f;
    /// <summary>Half the distance between the posts (wide enough for any car held between them).</summary>
    public const float PostSpread = 2.9f;

    [BootStep(684)]
    private static void Register(GameOptions options) => SlingshotPads.Register((at, yaw, parent) => Build(at, yaw, parent));

    /// <summary>
    /// Everything below is laid out in the root's own coordinates, with the posts at z = 0 and the
    /// pouch behind them on the -z side, so the position and yaw given here carry the whole pad.
    /// The returned Slingshot sits on the root object.
    /// </summary>
    public static Slingshot Build(Vector3 at, float yawDegrees, Transform? parent = null)
    {
        var root = new GameObject("Slingshot", parent);
        root.Transform.SetPositionAndRotation(at, MathUtil.FromEulerDegrees(0, yawDegrees, 0));

        var wood = CrashLevelArt.Mat("SlingshotWood", () => new Material("Slingshot Wood", new Color(122, 78, 44)) { Specular = 0.1f });
        var steel = CrashLevelArt.Mat("SlingshotSteel", () => new Material("Slingshot Steel", new Color(96, 100, 108)) { Specular = 0.6f });
        var band = CrashLevelArt.Mat("SlingshotBand", () => new Material("Slingshot Band", new Color(200, 40, 36)) { Specular = 0.2f });
        var aim = CrashLevelArt.Mat("SlingshotAim", () => new Material("Slingshot Aim", new Color(255, 210, 40, 170)) { Blend = BlendMode.Transparent, Unlit = true, DoubleSided = true });

        // The deck: a flat plate the car stands on, striped at its front edge.
        var deck = new MeshBuilder();
        // Spans z from -7 to 2, so most of the plate lies behind the posts, where the pouch is
        // drawn. The width is 2 * 2.9 + 1.4 = 7.2, which leaves 0.7 outside each post's centre.
        MeshPrimitives.AddBox(deck, new Vector3(0, 0.03f, -2.5f), new Vector3(2 * PostSpread + 1.4f, 0.06f, 9f));
        Part(root, "Deck", deck.ToMesh("SlingshotDeck"), steel, Vector3.Zero);
        var stripes = CrashLevelArt.Mat("SlingshotStripes", () => new Material("Slingshot Stripes", Color.White) { MainTexture = CrashLevelArt.Stripes, Specular = 0.1f });
        var edge = new MeshBuilder();
        // Its top is at 0.075 against the deck's 0.06, so the stripes lie above the plate instead
        // of flickering in the same plane.
        MeshPrimitives.AddBox(edge, new Vector3(0, 0.04f, 1.8f), new Vector3(2 * PostSpread + 1.4f, 0.07f, 0.6f));
        Part(root, "DeckEdge", edge.ToMesh("SlingshotDeckEdge"), stripes, Vector3.Zero);

        // Two forked posts; their tips hold the bands.
        var posts = new MeshBuilder();
        var tips = new Vector3[2];
        for (var side = 0; side < 2; side++)
        {
            var x = side == 0 ? -PostSpread : PostSpread;
            MeshPrimitives.AddBox(posts, new Vector3(x, 1.1f, 0), new Vector3(0.45f, 2.2f, 0.45f));
            MeshPrimitives.AddBox(posts, new Vector3(x * 0.92f, 2.45f, 0), new Vector3(0.3f, 0.7f, 0.3f));
            // The band anchor sits just inside the post at x = ±2.61 and y = 1.05, a little above
            // the release point and well below the top of the fork. Index 0 is the -x side, and
            // SlingshotBands relies on that order.
            tips[side] = new Vector3(x * 0.9f, ReleaseHeight + 0.15f, 0);
        }
        MeshPrimitives.AddBox(posts, new Vector3(0, 0.12f, 0), new Vector3(2 * PostSpread, 0.24f, 0.5f));
        Part(root, "Posts", posts.ToMesh("SlingshotPosts"), wood, Vector3.Zero);

        var release = new GameObject("ReleasePoint", root.Transform);
        release.Transform.LocalPosition = new Vector3(0, ReleaseHeight, 0);

        var pouchGo = new GameObject("Pouch", root.Transform);
        pouchGo.Transform.LocalPosition = new Vector3(0, ReleaseHeight, -1f);
        pouchGo.AddComponent(new MeshRenderer { Mesh = MeshPrimitives.Box(new Vector3(1.6f, 0.9f, 0.35f), "SlingshotPouch"), Material = band });
        var pouch = pouchGo.AddComponent(new Pouch { _releasePointTransform = release.Transform });

        var aimGo = new GameObject("Aim", root.Transform);
        aimGo.AddComponent(new MeshRenderer { Mesh = MeshPrimitives.Box(new Vector3(0.5f, 0.04f, 1f), "SlingshotAim"), Material = aim, CastShadows = false });
        aimGo.SetActive(false);

        var camera = new GameObject("CameraOrigin", root.Transform);
        camera.Transform.LocalPosition = new Vector3(0, 7.5f, -15f);

        var sling = root.AddComponent(new Slingshot
        {
            _pouch = pouch,
            _releasePointTransform = release.Transform,
            _aim = aimGo.Transform,
            _cameraOrigin = camera.Transform,
        });
        root.AddComponent(new SlingshotBands { Pouch = pouchGo.Transform, Tips = tips, Material = band });
        // Must share the root with the Slingshot, since the HUD finds it with GetComponent.
        root.AddComponent<SlingshotHud>();
        return sling;
    }

    private static GameObject Part(GameObject root, string name, Mesh mesh, Material mat, Vector3 local)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.LocalPosition = local;
        go.AddComponent(new MeshRenderer { Mesh = mesh, Material = mat });
        return go;
    }
}

/// <summary>The two bands from the posts' tips to the pouch, stretched as it moves.</summary>
public sealed class SlingshotBands : Component
{
    public Transform? Pouch { get; set; }
    /// <summary>The tips, in the slingshot's own coordinates.</summary>
    public Vector3[] Tips { get; set; } = Array.Empty<Vector3>();
    public Material? Material { get; set; }

    private readonly List<Transform> _bands = new();

    public override void Start()
    {
        // Makes one band per tip, so Tips has to be filled before Start and must not get shorter
        // later: LateUpdate counts the bands but indexes Tips. Each box is 1 long in z, which lets
        // its z scale serve directly as its length.
        for (var i = 0; i < Tips.Length; i++)
        {
            var go = new GameObject("Band" + i, Transform);
            go.AddComponent(new MeshRenderer { Mesh = MeshPrimitives.Box(new Vector3(0.14f, 0.14f, 1f), "SlingshotBand"), Material = Material, CastShadows = false });
            _bands.Add(go.Transform);
        }
        // Places the new bands at once, so they are not left as unit boxes at the pad's origin
        // until the next LateUpdate.
        LateUpdate();
    }

    public override void LateUpdate()
    {
        if (Pouch == null) return;
        for (var i = 0; i < _bands.Count; i++)
        {
            var tip = Transform.TransformPoint(Tips[i]);
            // Fastens the band 0.7 to the pouch's own left or right, just within its half width of
            // 0.8, and 2% of the way towards the tip. With an unturned pad at the origin and the
            // pouch at (0, 0.9, -1), the left band ends near (-0.75, 0.90, -0.98), about 2.1 from
            // its tip.
            var end = Pouch.Position + (tip - Pouch.Position) * 0.02f + Pouch.Right * (i == 0 ? -0.7f : 0.7f);
            var d = end - tip;
            var b = _bands[i];
            b.Position = (tip + end) / 2f;
            // A band shorter than about a millimetre gives no usable direction, so it keeps its
            // last rotation.
            if (d.LengthSquared() > 1e-6f) b.Rotation = MathUtil.LookRotation(d, Vector3.UnitY);
            b.LocalScale = new Vector3(1, 1, Math.Max(0.05f, d.Length()));
        }
    }
}
