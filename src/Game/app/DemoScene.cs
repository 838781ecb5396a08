/*
 * Holds three code-built scenes: a lit yard for the renderer, a check of the axes' handedness and
 * a check of the 2D drawing calls. The yard and axis scenes are placed once by their build methods
 * and have no per-frame logic apart from the yard's DemoOrbitCamera, which reads input in
 * LateUpdate and moves its own transform. DemoHud and DrawCheckOverlay do their drawing in
 * callbacks registered with Graphics in OnEnable and taken off again in OnDisable. The car, its
 * tapered cabin and the concrete texture are generated here from boxes, cylinders and pixels, so
 * their sizes and offsets depend on one another.
 */
namespace CrumpleZone.App;

/// <summary>
/// A small lit yard that shows the renderer at work: a car on a tiled concrete ground, crates, a crash
/// wall and a ramp under a sun with shadows, seen by a camera that orbits with the mouse. The game
/// starts here until a start-up scene with a lower order exists.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    public const string AxisCheckName = "AxisCheck";
    public const string DrawCheckName = "DrawCheck";

    [GameScene(Name, 1000)]
    public static void Build(Scene scene)
    {
        // The sky comes first because the camera below copies its background from
        // RenderSettings.SkyHorizon when it is created.
        RenderSettings.SetSky(new Color(62, 118, 201), new Color(196, 219, 238), new Color(122, 130, 148), new Color(196, 216, 234), 60f, 260f);
        RenderSettings.AddSun(new Vector3(45f, -40f, 0f), new Color(255, 240, 220), 0.88f);

        var cam = new GameObject("Main Camera");
        cam.AddComponent(new Camera { FieldOfView = 50f, NearClip = 0.1f, FarClip = 400f, Background = RenderSettings.SkyHorizon });
        // The start values go in the initialiser because the component reads Distance, Yaw and
        // Pitch only in Awake.
        cam.AddComponent(new DemoOrbitCamera { Target = new Vector3(0.5f, 0.8f, 3.2f), Distance = 12.5f, Yaw = 242f, Pitch = 19f });

        var ground = new GameObject("Ground");
        ground.AddComponent(new MeshRenderer
        {
            Mesh = MeshPrimitives.Plane(400f, 400f, "Ground"),
            Material = new Material("Concrete", Color.White) { MainTexture = GroundTexture(), TextureScale = 100f, Specular = 0.05f },
            CastShadows = false,
        });

        BuildCar(new Vector3(0, 0, 0), 12f);

        // A crash wall of concrete blocks beside the car.
        var blockMesh = MeshPrimitives.Box(new Vector3(1.2f, 0.6f, 0.6f), "Block");
        var wall = new GameObject("Crash Wall");
        wall.Transform.Position = new Vector3(-6.5f, 0, 2.5f);
        wall.Transform.EulerAngles = new Vector3(0, 84f, 0);
        for (var row = 0; row < 4; row++)
        {
            // Odd rows shift by half a block's 1.2 m length, so the joints are staggered as in a
            // brick wall.
            var offset = row % 2 == 0 ? 0f : 0.6f;
            for (var col = 0; col < 5; col++)
            {
                // The remainder keeps shades between 173 and 196, so neither cast to byte can
                // wrap, even after the 6 taken off the blue. Row 3, column 4 gives 43 % 24 = 19
                // and a shade of 177.
                var shade = (byte)(196 - (row * 5 + col * 7) % 24);
                var block = new GameObject($"Block {row}-{col}", wall.Transform);
                // The steps are slightly larger than the block, leaving joints of 2 cm sideways
                // and 1 cm upwards; 0.3 is half a block's height, so the bottom row rests on the
                // ground.
                block.Transform.LocalPosition = new Vector3(-2.7f + col * 1.22f + offset, 0.3f + row * 0.61f, 0);
                block.AddComponent(new MeshRenderer { Mesh = blockMesh, Material = new Material("Block", new Color(shade, shade, (byte)(shade - 6))) { Specular = 0.08f } });
            }
        }

        // Crates in friendly colours.
        var crate = MeshPrimitives.Box(Vector3.One, "Crate");
        // Heights are written as if each crate were 1 m tall; the loop below scales them. The
        // second crate, at 1.5, is stacked on the first.
        var crates = new (Vector3 Pos, float Yaw, float Scale, Color Color)[]
        {
            (new Vector3(3.6f, 0.5f, -3.6f), 15f, 1f, new Color(236, 112, 99)),
            (new Vector3(3.5f, 1.5f, -3.5f), 40f, 1f, new Color(245, 203, 92)),
            (new Vector3(4.9f, 0.5f, -4.7f), -10f, 1f, new Color(72, 181, 163)),
            (new Vector3(2.4f, 0.5f, -5.6f), 30f, 0.7f, new Color(93, 156, 236)),
            (new Vector3(-3.2f, 0.5f, -3.4f), 5f, 1.2f, new Color(165, 105, 189)),
            (new Vector3(-1.8f, 0.5f, -5.2f), 55f, 0.8f, new Color(245, 203, 92)),
        };
        foreach (var (pos, yaw, scale, color) in crates)
        {
            var go = new GameObject("Crate");
            // Scaling the height along with the crate keeps it on the ground: at scale 0.7 a
            // centre of 0.5 becomes 0.35, half of the 0.7 m edge.
            go.Transform.Position = pos * new Vector3(1, scale, 1);
            go.Transform.EulerAngles = new Vector3(0, yaw, 0);
            go.Transform.LocalScale = new Vector3(scale);
            go.AddComponent(new MeshRenderer { Mesh = crate, Material = new Material("Crate", color) { Specular = 0.2f } });
        }

        var ramp = new GameObject("Ramp");
        ramp.Transform.Position = new Vector3(-4.5f, 0, 7.5f);
        ramp.Transform.EulerAngles = new Vector3(0, 10f, 0);
        ramp.AddComponent(new MeshRenderer { Mesh = MeshPrimitives.Ramp(3f, 1.1f, 5f), Material = new Material("Ramp", new Color(244, 162, 54)) { Specular = 0.15f } });

        var ball = new GameObject("Buoy");
        // The height equals the radius, so the sphere just touches the ground.
        ball.Transform.Position = new Vector3(4.2f, 0.45f, 5.2f);
        ball.AddComponent(new MeshRenderer { Mesh = MeshPrimitives.Sphere(0.45f, 14, 28), Material = new Material("Buoy", new Color(240, 240, 236)) { Specular = 0.6f } });

        new GameObject("Demo HUD").AddComponent<DemoHud>();
    }

    /// <summary>The handedness check: a red box at +X, green above, blue ahead, seen by a camera looking along +Z.
    /// Red must be on the right of the picture and green at the top.</summary>
    [GameScene(AxisCheckName, 9000)]
    public static void BuildAxisCheck(Scene scene)
    {
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent(new Light { Shadows = true });

        var cam = new GameObject("Main Camera");
        // Left unrotated, the camera looks along +Z, and at 1.5 m it is level with the red and
        // blue boxes. Any rotation here would spoil the check.
        cam.Transform.Position = new Vector3(0, 1.5f, -9f);
        cam.AddComponent(new Camera { FieldOfView = 60f });

        var ground = new GameObject("Ground");
        ground.AddComponent(new MeshRenderer { Mesh = MeshPrimitives.Plane(100f, 100f), Material = new Material("Ground", new Color(150, 150, 150)), CastShadows = false });

        var box = MeshPrimitives.Box(Vector3.One * 1.5f);
        foreach (var (name, pos, color) in new[]
        {
            ("+X", new Vector3(3.5f, 1.5f, 0), new Color(230, 30, 30)),
            ("+Y", new Vector3(0, 4.5f, 0), new Color(30, 200, 30)),
            ("+Z", new Vector3(0, 1.5f, 6f), new Color(30, 60, 230)),
        })
        {
            var go = new GameObject(name);
            go.Transform.Position = pos;
            // Unlit, so that the colours that name the axes do not change with the light.
            go.AddComponent(new MeshRenderer { Mesh = box, Material = new Material(name, color) { Unlit = true } });
        }
    }

    /// <summary>Every 2D drawing call on one screen (shapes, ring sectors, clipping, Latin and Cyrillic text) for checking a back end by eye.</summary>
    [GameScene(DrawCheckName, 9001)]
    public static void BuildDrawCheck(Scene scene)
    {
        // No camera or light is needed: the overlay paints the whole screen itself.
        new GameObject("Draw Check").AddComponent<DrawCheckOverlay>();
    }

    private static void BuildCar(Vector3 position, float yaw)
    {
        var car = new GameObject("Demo Car");
        car.Transform.Position = position;
        car.Transform.EulerAngles = new Vector3(0, yaw, 0);

        var paint = new Material("Paint", new Color(214, 58, 46)) { Specular = 0.9f };
        var trim = new Material("Trim", new Color(38, 40, 44)) { Specular = 0.3f };
        var glass = new Material("Glass", new Color(36, 48, 62)) { Specular = 1f };
        var tyre = new Material("Tyre", new Color(26, 26, 28)) { Specular = 0.05f };
        var rim = new Material("Rim", new Color(200, 204, 210)) { Specular = 0.8f };

        // The body spans 0.36 to 0.92 m in height, and the cabin starts at that upper edge; change
        // one and the other has to follow.
        Part(car, "Body", MeshPrimitives.Box(new Vector3(1.84f, 0.56f, 4.3f)), paint, new Vector3(0, 0.64f, 0));
        Part(car, "Cabin", Tapered(new Vector2(1.7f, 2.3f), new Vector2(1.42f, 1.45f), 0.56f, -0.18f), glass, new Vector3(0, 0.92f, -0.25f));
        // Follows the cabin's top: its z of -0.43 is the cabin's -0.25 plus the lean of -0.18, and
        // the plate straddles the cabin's upper edge at 1.48 m.
        Part(car, "Roof", MeshPrimitives.Box(new Vector3(1.44f, 0.05f, 1.47f)), paint, new Vector3(0, 1.49f, -0.43f));
        Part(car, "Bumper F", MeshPrimitives.Box(new Vector3(1.9f, 0.22f, 0.18f)), trim, new Vector3(0, 0.44f, 2.17f));
        Part(car, "Bumper R", MeshPrimitives.Box(new Vector3(1.9f, 0.22f, 0.18f)), trim, new Vector3(0, 0.44f, -2.17f));
        Part(car, "Skirt", MeshPrimitives.Box(new Vector3(1.86f, 0.12f, 3.2f)), trim, new Vector3(0, 0.34f, 0));

        var headlight = new Material("Headlight", new Color(255, 250, 228)) { Unlit = true };
        var taillight = new Material("Taillight", new Color(220, 24, 30)) { Unlit = true };
        foreach (var x in new[] { -0.62f, 0.62f })
        {
            // The body ends at z = 2.15, so a lamp centred at 2.155 and 4 cm deep stands out by
            // 2.5 cm. Part returns the renderer, which allows its shadow to be turned off in the
            // same statement.
            Part(car, "Headlight", MeshPrimitives.Box(new Vector3(0.38f, 0.12f, 0.04f)), headlight, new Vector3(x, 0.74f, 2.155f)).CastShadows = false;
            Part(car, "Taillight", MeshPrimitives.Box(new Vector3(0.38f, 0.1f, 0.04f)), taillight, new Vector3(x, 0.76f, -2.155f)).CastShadows = false;
        }

        var tyreMesh = MeshPrimitives.Cylinder(0.36f, 0.26f, 28, "Tyre");
        // 12 mm wider than the tyre, so the rim shows by 6 mm on either side instead of being
        // hidden inside it.
        var rimMesh = MeshPrimitives.Cylinder(0.22f, 0.272f, 20, "Rim");
        foreach (var (x, z) in new[] { (-0.84f, 1.36f), (0.84f, 1.36f), (-0.84f, -1.36f), (0.84f, -1.36f) })
        {
            var wheel = new GameObject("Wheel", car.Transform);
            wheel.Transform.LocalPosition = new Vector3(x, 0.36f, z);
            // Tips the cylinder's axis from upright to across the car. The rim is a child of the
            // wheel and turns with it.
            wheel.Transform.LocalEulerAngles = new Vector3(0, 0, 90f);
            wheel.AddComponent(new MeshRenderer { Mesh = tyreMesh, Material = tyre });
            var hub = new GameObject("Rim", wheel.Transform);
            hub.AddComponent(new MeshRenderer { Mesh = rimMesh, Material = rim, CastShadows = false });
        }

        var exhaust = new GameObject("Exhaust", car.Transform);
        exhaust.Transform.LocalPosition = new Vector3(0.55f, 0.32f, -2.3f);
        exhaust.Transform.LocalEulerAngles = new Vector3(-70f, 0, 0);
        var smoke = ParticleSystem.Preset(exhaust, ParticleKind.Smoke);
        // These values replace the preset's, so they must follow the Preset call. Six puffs a
        // second living 2.2 s make about 13 at a time.
        smoke.Rate = 6f;
        smoke.Lifetime = 2.2f;
        smoke.StartSize = 0.18f;
        smoke.EndSize = 1.1f;
        smoke.StartSpeed = 0.6f;
        // A positive Y pulls the smoke upwards.
        smoke.Gravity = new Vector3(0, 0.25f, 0);
        smoke.StartColor = new Color(210, 214, 220, 90);
        // Alpha goes from 90 to 0, so puffs fade out rather than vanish at the end of their life.
        smoke.EndColor = new Color(230, 232, 236, 0);
    }

    /// <summary>
    /// Positions are relative to the car, so its place and yaw carry over to the part. The renderer
    /// is returned for callers that want to adjust it.
    /// </summary>
    private static MeshRenderer Part(GameObject car, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        var go = new GameObject(name, car.Transform);
        go.Transform.LocalPosition = localPosition;
        return go.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
    }

    /// <summary>A box that narrows towards its top (a car's glasshouse); <paramref name="topShiftZ"/> leans it back.</summary>
    private static Mesh Tapered(Vector2 bottom, Vector2 top, float height, float topShiftZ)
    {
        var b = new MeshBuilder();
        var bx = bottom.X / 2;
        var bz = bottom.Y / 2;
        var tx = top.X / 2;
        var tz = top.Y / 2;
        // Corners 0 to 3 go round the bottom, and 4 to 7 go round the top in the same order, each
        // above its partner. The Face calls below rely on this numbering.
        var p = new[]
        {
            new Vector3(-bx, 0, -bz), new Vector3(bx, 0, -bz), new Vector3(bx, 0, bz), new Vector3(-bx, 0, bz),
            new Vector3(-tx, height, -tz + topShiftZ), new Vector3(tx, height, -tz + topShiftZ), new Vector3(tx, height, tz + topShiftZ), new Vector3(-tx, height, tz + topShiftZ),
        };
        // A point inside the body, used only to tell outwards from inwards; it takes half the lean
        // because the bottom is not shifted.
        var centre = new Vector3(0, height / 2, topShiftZ / 2);
        void Face(int a, int c, int d, int e)
        {
            // The cross product may point either way depending on corner order, so a normal facing
            // the centre is turned round. For the cabin's back face it comes out towards +Z, into
            // the body, and is flipped. The three corners must not lie on one line, or there is no
            // direction to normalise.
            var n = Vector3.Normalize(Vector3.Cross(p[c] - p[a], p[d] - p[a]));
            var mid = (p[a] + p[c] + p[d] + p[e]) / 4;
            if (Vector3.Dot(n, mid - centre) < 0) n = -n;
            b.AddQuad(p[a], p[c], p[d], p[e], n);
        }
        Face(0, 1, 5, 4); // back
        Face(1, 2, 6, 5); // right
        Face(2, 3, 7, 6); // front
        Face(3, 0, 4, 7); // left
        Face(4, 5, 6, 7); // top
        return b.ToMesh("Cabin");
    }

    /// <summary>Concrete slabs with seams: 2x2 slabs per texture, each with a slightly different shade.</summary>
    private static Texture GroundTexture()
    {
        const int size = 256;
        var px = new Color[size * size];
        // The fixed seed gives the same ground on every run; adding or reordering draws from it
        // changes the whole pattern.
        var rng = new Random(7);
        var shades = new[] { 0, 0, 0, 0 };
        // The upper bound of Next is exclusive, so shades run from -7 to 7.
        for (var i = 0; i < shades.Length; i++) shades[i] = rng.Next(-7, 8);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Numbers the quarters 0 to 3: x = 200, y = 50 falls in slab 1, and x = 200, y =
                // 200 in slab 3.
                var slab = (x >= size / 2 ? 1 : 0) + (y >= size / 2 ? 2 : 0);
                // Slabs 1 and 2 are darkened by 9, while 0 and 3 on the diagonal keep their shade.
                var checker = ((x / (size / 2)) + (y / (size / 2))) % 2 == 0 ? 0 : -9;
                var noise = rng.Next(-4, 5);
                var v = 158 + shades[slab] + checker + noise;
                // Position within the slab. Seams are drawn along its low x and low y edges only,
                // so where slabs or repeats of the texture meet there is one seam and not two.
                var lx = x % (size / 2);
                var ly = y % (size / 2);
                if (lx < 2 || ly < 2) v -= 46; // seam
                else if (lx < 4 || ly < 4) v -= 12;
                // With the present numbers v stays between 92 and 169, so the clamp matters only
                // if the shades or seam depths are changed.
                var c = (byte)Math.Clamp(v, 0, 255);
                px[y * size + x] = new Color(c, c, (byte)Math.Clamp(v - 4, 0, 255));
            }
        }
        return new Texture("DemoGround", size, size, px);
    }
}

/// <summary>Orbits the camera around a point: drag with the mouse to turn, wheel to zoom; turns slowly by itself when left alone.
/// Steering keys or the pad's stick turn it too, throttle and brake zoom.</summary>
public sealed class DemoOrbitCamera : Component
{
    public Vector3 Target { get; set; }
    public float Distance { get; set; } = 10f;
    public float MinDistance { get; set; } = 4f;
    public float MaxDistance { get; set; } = 40f;
    /// <summary>Degrees around the target; 0 puts the camera on the target's -Z side.</summary>
    public float Yaw { get; set; }
    public float Pitch { get; set; } = 18f;
    /// <summary>Degrees per second of the idle turn.</summary>
    public float IdleSpeed { get; set; } = 7f;
    /// <summary>Seconds without input before the idle turn starts.</summary>
    public float IdleDelay { get; set; } = 3f;

    /// <summary>
    /// The running view, separate from the public settings. Yaw, Pitch and Distance are copied here
    /// once in Awake, so setting them later does not move the camera; Target, the limits and the
    /// idle settings are read as it runs.
    /// </summary>
    private float _yaw;
    private float _pitch;
    private float _distance;
    private float _idle;

    public override void Awake()
    {
        _yaw = Yaw;
        _pitch = Pitch;
        _distance = Distance;
        // Counts as already having waited, so the idle turn begins to ease in at once instead of
        // after IdleDelay.
        _idle = IdleDelay;
        // Puts the camera in position before its first LateUpdate.
        Place();
    }

    public override void LateUpdate()
    {
        // Unscaled time, so the view keeps its speed when game time is slowed or stopped.
        var dt = Time.UnscaledDeltaTime;
        var active = false;
        if (Input.GetMouseButton(MouseButton.Left) || Input.GetMouseButton(MouseButton.Right))
        {
            var d = Input.MouseDelta;
            // A button held without movement is not input, so the idle clock keeps running.
            if (d != Vector2.Zero)
            {
                // The mouse delta is already the movement of one frame, so it is not multiplied by
                // dt: 100 units turn the view by 30 degrees.
                _yaw += d.X * 0.3f;
                _pitch += d.Y * 0.25f;
                active = true;
            }
        }
        if (Input.MouseWheel != 0)
        {
            // Each notch multiplies the distance, so zooming feels alike near and far: from 12.5,
            // one notch in gives 11 and one out about 14.2.
            _distance *= MathF.Pow(0.88f, Input.MouseWheel);
            active = true;
        }
        var steer = Input.GetAxis(InputAction.Steer);
        var zoom = Input.GetAxis(InputAction.Brake) - Input.GetAxis(InputAction.Throttle);
        if (steer != 0 || zoom != 0)
        {
            _yaw -= steer * 90f * dt;
            // Full brake doubles the distance in one second and full throttle halves it, whatever
            // the frame rate, because the powers of successive frames multiply.
            _distance *= MathF.Pow(2f, zoom * dt);
            active = true;
        }

        _idle = active ? 0 : _idle + dt;
        if (_idle > IdleDelay)
        {
            // The turn builds up over two seconds: with the default delay of 3 s and speed of 7,
            // at 4 s idle it runs at 3.5 degrees per second.
            var ease = MathUtil.Clamp01((_idle - IdleDelay) / 2f);
            _yaw += IdleSpeed * ease * dt;
        }
        // The lower limit keeps the camera above the target, and the upper one keeps it off the
        // vertical, where looking at the target leaves no clear up direction.
        _pitch = Math.Clamp(_pitch, 3f, 80f);
        // The stored value itself is clamped, so scrolling on past a limit does not have to be
        // undone before zooming back.
        _distance = Math.Clamp(_distance, MinDistance, MaxDistance);
        _yaw = MathUtil.Wrap360(_yaw);
        Place();
    }

    private void Place()
    {
        var rot = MathUtil.FromEulerDegrees(_pitch, _yaw, 0);
        // Starts behind the target on -Z and swings the offset round by pitch and yaw, so a
        // positive pitch raises the camera.
        Transform.Position = Target + Vector3.Transform(new Vector3(0, 0, -_distance), rot);
        Transform.LookAt(Target);
    }
}

/// <summary>The demo's corner labels.</summary>
public sealed class DemoHud : Component
{
    /// <summary>
    /// Kept so that OnDisable hands back the same delegate that OnEnable registered.
    /// </summary>
    private Action? _draw;

    public override void OnEnable()
    {
        _draw = Draw;
        Graphics.AddOverlay(100, _draw);
    }

    public override void OnDisable()
    {
        if (_draw != null) Graphics.RemoveOverlay(_draw);
    }

    private static void Draw()
    {
        var g = Graphics.Device;
        // Measured with the size and style it is drawn with below; if they differ, the panel no
        // longer fits the text.
        var title = g.MeasureText("Crumple Zone", 34, FontStyle.Bold);
        const string sub = "Engine demo";
        var subSize = g.MeasureText(sub, 17);
        // The 36 is an 18-pixel margin on each side of the wider text; the 22 covers 8 pixels
        // above the title, 2 between the lines and 12 below.
        var panel = new Rect(18, 18, MathF.Max(title.X, subSize.X) + 36, title.Y + subSize.Y + 22);
        g.DrawRectRounded(panel, 12, new Color(18, 24, 34, 150));
        g.DrawText("Crumple Zone", new Vector2(36, 26), 34, Color.White, FontStyle.Bold);
        g.DrawText(sub, new Vector2(37, 28 + title.Y), 17, new Color(210, 220, 235));

        const string hint = "Drag to orbit  ·  Wheel to zoom  ·  F11 fullscreen";
        var hintSize = g.MeasureText(hint, 16);
        // Anchored to the bottom edge: the box is the text height plus 16 and starts 34 above that
        // height, which leaves 18 pixels beneath it at any window size.
        var hintRect = new Rect(18, Screen.Height - hintSize.Y - 34, hintSize.X + 28, hintSize.Y + 16);
        g.DrawRectRounded(hintRect, 10, new Color(18, 24, 34, 130));
        g.DrawText(hint, new Vector2(hintRect.X + 14, hintRect.Y + 8), 16, new Color(235, 240, 248));
    }
}

/// <summary>Draws one of everything the 2D interface offers.</summary>
public sealed class DrawCheckOverlay : Component
{
    private Action? _draw;
    private Texture? _texture;

    public override void Awake()
    {
        // Squares of 8 pixels in two strong colours, so a flipped, blurred or badly rotated
        // texture is easy to see.
        var px = new Color[64 * 64];
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
                px[y * 64 + x] = ((x / 8) + (y / 8)) % 2 == 0 ? new Color(255, 200, 60) : new Color(40, 90, 200);
        _texture = new Texture("DrawCheck", 64, 64, px);
    }

    public override void OnEnable()
    {
        _draw = Draw;
        Graphics.AddOverlay(0, _draw);
    }

    public override void OnDisable()
    {
        if (_draw != null) Graphics.RemoveOverlay(_draw);
    }

    private void Draw()
    {
        var g = Graphics.Device;
        // Drawn first because it covers the whole screen and everything else goes on top.
        g.DrawRectGradientV(new Rect(0, 0, Screen.Width, Screen.Height), new Color(30, 40, 70), new Color(10, 12, 20));
        g.DrawRect(new Rect(40, 40, 160, 90), new Color(230, 80, 70));
        g.DrawRectRounded(new Rect(220, 40, 160, 90), 24, new Color(80, 200, 140));
        g.DrawRectOutline(new Rect(400, 40, 160, 90), 4, Color.White);
        g.DrawRectGradientV(new Rect(580, 40, 160, 90), Color.Yellow, Color.Red);
        g.DrawCircle(new Vector2(820, 85), 45, new Color(90, 160, 255));
        g.DrawRing(new Vector2(940, 85), 30, 45, 0, 270, new Color(255, 170, 40));
        // An inner radius of 0 turns the ring into a solid quarter sector, the limiting case of
        // the call before it.
        g.DrawRing(new Vector2(1060, 85), 0, 45, 0, 90, new Color(200, 120, 255));
        g.DrawLine(new Vector2(40, 160), new Vector2(400, 200), 3, Color.White);
        g.DrawTriangle(new Vector2(440, 200), new Vector2(500, 150), new Vector2(560, 200), Color.Green);
        // Its corners run the opposite way round from the green one's, so a back end that drops
        // one winding loses one of the two triangles.
        g.DrawTriangle(new Vector2(580, 150), new Vector2(640, 200), new Vector2(700, 150), Color.Orange);
        if (_texture != null)
        {
            g.DrawTexture(_texture, new Rect(0, 0, 64, 64), new Rect(740, 150, 64, 64), 0, Color.White);
            // The same quad turned by 30, to compare with the unrotated one beside it.
            g.DrawTexture(_texture, new Rect(0, 0, 64, 64), new Rect(830, 150, 64, 64), 30, Color.White);
        }

        var y = 240f;
        foreach (var size in new[] { 12f, 16f, 22f, 30f, 44f, 64f })
        {
            const string text = "Crash test 123 — Краш-тест ЁЖЩ ★";
            var m = g.MeasureText(text, size);
            // The faint box shows the measured size, so text that spills out of it reveals a
            // mismatch between measuring and drawing.
            g.DrawRect(new Rect(40, y, m.X, m.Y), new Color(255, 255, 255, 28));
            g.DrawText(text, new Vector2(40, y), size, Color.White);
            // Moves down by the measured height, so the rows do not depend on a particular font.
            y += m.Y + 6;
        }
        var bold = g.MeasureText("Bold: Жирный", 40, FontStyle.Bold);
        // Right-aligned by its measured width, ending 40 pixels from the screen's edge.
        g.DrawText("Bold: Жирный", new Vector2(Screen.Width - bold.X - 40, 260), 40, Color.Yellow, FontStyle.Bold);

        // Nested clips: the inner text is cut by both rectangles.
        g.PushClip(new Rect(900, 340, 300, 120));
        g.DrawRect(new Rect(880, 320, 340, 160), new Color(60, 70, 100));
        // The two clips overlap in x 1000 to 1200 and y 340 to 420, and the text should show only
        // there. It starts at x = 880, so its beginning is cut off.
        g.PushClip(new Rect(1000, 300, 300, 120));
        g.DrawText("Clipped text clipped", new Vector2(880, 380), 40, Color.White);
        // Each push needs its own pop; a clip left behind would also cut the text drawn next.
        g.PopClip();
        g.PopClip();
        // Lies below both clip rectangles, so it appears only if the clipping has really ended; it
        // also tests a line break inside one string.
        g.DrawText("Two lines\nof text", new Vector2(900, 500), 24, new Color(200, 220, 255));
    }
}
