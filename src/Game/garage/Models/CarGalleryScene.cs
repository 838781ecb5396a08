/*
 * Builds a scene for looking at the catalogue's car models and runs its controls, camera and
 * labels. Build sets up light, ground and camera, then turns the environment switches into
 * settings on a CarGallery component. That component's Start picks the first car and calls Show,
 * which replaces the car list for the chosen layout. Update then changes layout, car, yaw or zoom
 * from the keys and calls PlaceCamera, which works the view out afresh from the listed cars. The
 * labels are drawn from the same list by an overlay that lives only while the component is
 * enabled.
 */
using System.Numerics;

namespace CrumpleZone.Garage.Models;

/// <summary>How the gallery lays the cars out.</summary>
public enum GalleryMode
{
    /// <summary>One car of every body style, in two rows.</summary>
    Styles,
    /// <summary>All cars of the model table in a grid.</summary>
    All,
    /// <summary>One car on its own, turning slowly.</summary>
    Single,
}

/// <summary>
/// "CarGallery": the car models on a concrete apron under a low sun, for looking at them and taking pictures.
/// Shows one car of every body style by default. CZ_GALLERY_CAR=&lt;name&gt; shows that car alone,
/// CZ_GALLERY=all shows every car; CZ_GALLERY_YAW=&lt;degrees&gt; fixes the view angle (single car),
/// CZ_GALLERY_PITCH the height of the view. Keys: Tab cycles the layouts, Left/Right the single car,
/// Up/Down zoom, Space pauses the turning.
/// </summary>
public static class CarGalleryScene
{
    /// <summary>
    /// A constant because the attribute on Build needs a compile-time value.
    /// </summary>
    public const string Name = "CarGallery";

    [GameScene(Name, 960)]
    public static void Build(Scene scene)
    {
        RenderSettings.SetSky(new Color(78, 128, 196), new Color(206, 222, 236), new Color(118, 124, 138), new Color(200, 214, 228), 80f, 260f);
        RenderSettings.AddSun(new Vector3(42, -35, 0), new Color(255, 244, 226), 1.1f);

        var ground = new GameObject("Ground");
        ground.AddComponent(new MeshRenderer { Mesh = Apron(160, 4), Material = new Material("Apron", Color.White) { Specular = 0.05f }, CastShadows = false });

        var camGo = new GameObject("GalleryCamera");
        camGo.AddComponent(new Camera { FieldOfView = 38f, NearClip = 0.1f, FarClip = 400f, Background = new Color(150, 186, 222) });

        var car = EnvironmentSwitches.Get("CZ_GALLERY_CAR");
        var mode = EnvironmentSwitches.Get("CZ_GALLERY");
        // A car name wins over CZ_GALLERY, and any mode text other than "all" gives the Styles
        // layout. The settings are filled in before the component is added, so they are in place
        // whenever Start runs.
        var gallery = new CarGallery
        {
            InitialMode = !string.IsNullOrEmpty(car) ? GalleryMode.Single
                : string.Equals(mode, "all", StringComparison.OrdinalIgnoreCase) ? GalleryMode.All : GalleryMode.Styles,
            InitialCar = car,
            FixedYaw = EnvironmentSwitches.GetFloat("CZ_GALLERY_YAW"),
            Pitch = EnvironmentSwitches.GetFloat("CZ_GALLERY_PITCH") ?? 18f,
        };
        new GameObject("Gallery").AddComponent(gallery);
    }

    /// <summary>A square apron of concrete slabs with darker joints.</summary>
    private static Mesh Apron(float size, float slab)
    {
        var b = new ShapeBuilder();
        // Rounds down to whole slabs, and half is taken from the rounded size so the apron stays
        // centred: 160 / 4 gives 40 slabs a side, from -80 to 80.
        var n = (int)(size / slab);
        var half = n * slab / 2;
        const float joint = 0.05f;
        for (var i = 0; i < n; i++)
        {
            for (var k = 0; k < n; k++)
            {
                var x0 = -half + i * slab;
                var z0 = -half + k * slab;
                // A repeatable pattern of five greys from 134 to 150. Slab (0,0) gets 134 and slab
                // (1,0) gets 142, as 7 % 5 = 2. Blue is 4 lower, so the values stay within a byte.
                var shade = 142 + ((i * 7 + k * 13) % 5) * 4 - 8;
                var c = new Color((byte)shade, (byte)shade, (byte)(shade - 4));
                // Each slab is pulled in by the joint width on all sides, leaving 0.1 m between
                // neighbours through which the dark sheet shows.
                b.Face(new Vector3(x0 + joint, 0, z0 + joint), new Vector3(x0 + joint, 0, z0 + slab - joint),
                    new Vector3(x0 + slab - joint, 0, z0 + slab - joint), new Vector3(x0 + slab - joint, 0, z0 + joint), c);
            }
        }
        // Joints: one dark sheet just under the slabs.
        b.Face(new Vector3(-half, -0.002f, -half), new Vector3(-half, -0.002f, half), new Vector3(half, -0.002f, half), new Vector3(half, -0.002f, -half), new Color(96, 96, 94));
        return b.ToMesh("Apron");
    }
}

/// <summary>Puts the gallery's cars out, moves the camera round them and labels them.</summary>
public sealed class CarGallery : Component
{
    /// <summary>
    /// The cars placed by the latest Show, which destroys them before placing the next set.
    /// </summary>
    private readonly List<GameObject> _cars = new();
    private GalleryMode _mode;
    /// <summary>
    /// Position in the catalogue's name list. It outlives a layout change, so coming back to Single
    /// shows the same car.
    /// </summary>
    private int _index;
    private float _yaw = 35f;
    /// <summary>
    /// Factor on the camera distance, kept between 0.4 (near) and 2.5 (far) and shared by the
    /// layouts.
    /// </summary>
    private float _zoom = 1f;
    private bool _paused;
    /// <summary>
    /// Kept so that OnDisable removes the same delegate that OnEnable added; null while disabled.
    /// </summary>
    private Action? _overlay;

    // Settings.
    public GalleryMode InitialMode { get; set; } = GalleryMode.Styles;
    public string? InitialCar { get; set; }
    /// <summary>
    /// When set, it gives the starting yaw and also stops the turning in Update.
    /// </summary>
    public float? FixedYaw { get; set; }
    public float Pitch { get; set; } = 18f;
    /// <summary>Degrees per second the single car turns by.</summary>
    public float TurnSpeed { get; set; } = 14f;

    public GalleryMode Mode => _mode;
    public IReadOnlyList<GameObject> Cars => _cars;

    public override void Start()
    {
        var names = CarModelCatalog.Default.Names;
        // An unknown name gives -1, which is raised to 0, so the first car is shown and the log
        // says why.
        _index = InitialCar != null ? Math.Max(0, IndexOf(names, InitialCar)) : 0;
        if (InitialCar != null && IndexOf(names, InitialCar) < 0) DebugLog.Log($"[CarGallery].Start() no car named '{InitialCar}'");
        if (FixedYaw is { } y) _yaw = y;
        Show(InitialMode);
    }

    private static int IndexOf(IReadOnlyList<string> names, string name)
    {
        // The match is exact, including upper and lower case.
        for (var i = 0; i < names.Count; i++) if (names[i] == name) return i;
        return -1;
    }

    public override void OnEnable()
    {
        _overlay = DrawLabels;
        Graphics.AddOverlay(50, _overlay);
    }

    public override void OnDisable()
    {
        if (_overlay != null) Graphics.RemoveOverlay(_overlay);
        _overlay = null;
    }

    /// <summary>Lays out the cars for a mode.</summary>
    public void Show(GalleryMode mode)
    {
        _mode = mode;
        foreach (var c in _cars) GameObject.Destroy(c);
        _cars.Clear();
        var catalog = CarModelCatalog.Default;
        switch (mode)
        {
            case GalleryMode.Single:
                // The car itself stands still at yaw 0; the turning comes from _yaw moving the
                // camera round it.
                _cars.Add(Place(catalog.Names[_index], Vector3.Zero, 0));
                break;
            case GalleryMode.Styles:
            {
                var picks = new List<CarDesign>();
                foreach (var style in Enum.GetValues<BodyStyle>())
                {
                    // Takes the first car of each style in catalogue order; a style without a car
                    // leaves no gap.
                    var design = catalog.All.FirstOrDefault(s => s.Style == style);
                    if (design != null) picks.Add(design);
                }
                // Rounding up keeps it to two rows: 13 picks give 7 and 6.
                Grid(picks.Select(p => p.Name).ToList(), (picks.Count + 1) / 2, 3.3f, 6.5f);
                break;
            }
            case GalleryMode.All:
                Grid(catalog.Names.ToList(), 8, 3.3f, 8f);
                break;
        }
        PlaceCamera();
    }

    /// <summary>Rows of cars across the view, each row shifted half a place, noses turned towards the camera's left.</summary>
    private void Grid(List<string> names, int perRow, float across, float deep)
    {
        for (var i = 0; i < names.Count; i++)
        {
            var row = i / perRow;
            var col = i % perRow;
            var inRow = Math.Min(perRow, names.Count - row * perRow);
            // Centres each row on its own count, then moves odd rows by a quarter of the spacing.
            // With 13 cars, 7 to a row and 3.3 m apart, car 7 opens a row of 6 at -2.5 * 3.3 +
            // 0.825 = -7.425.
            var x = (col - (inRow - 1) / 2f) * across + (row % 2) * across * 0.25f;
            _cars.Add(Place(names[i], new Vector3(x, 0, -row * deep), -32));
        }
    }

    private GameObject Place(string name, Vector3 at, float yaw)
    {
        var car = CarModelBuilder.Build(name);
        car.Transform.Position = at;
        car.Transform.Rotation = MathUtil.FromEulerDegrees(0, yaw, 0);
        return car;
    }

    public override void Update()
    {
        // The 3 is the number of GalleryMode values and must grow with the enum, or Tab will not
        // reach a new layout.
        if (Input.GetKeyDown(Key.Tab)) Show((GalleryMode)(((int)_mode + 1) % 3));
        if (_mode == GalleryMode.Single)
        {
            var count = CarModelCatalog.Default.Count;
            if (Input.GetKeyDown(Key.Right)) { _index = (_index + 1) % count; Show(GalleryMode.Single); }
            // Adding count - 1 steps back without going negative: from 0 of 10 it lands on 9.
            if (Input.GetKeyDown(Key.Left)) { _index = (_index + count - 1) % count; Show(GalleryMode.Single); }
            if (Input.GetKeyDown(Key.Space)) _paused = !_paused;
            if (FixedYaw == null && !_paused) _yaw += TurnSpeed * Time.UnscaledDeltaTime;
        }
        if (Input.GetKey(Key.Up)) _zoom = MathF.Max(0.4f, _zoom - Time.UnscaledDeltaTime * 0.6f);
        if (Input.GetKey(Key.Down)) _zoom = MathF.Min(2.5f, _zoom + Time.UnscaledDeltaTime * 0.6f);
        PlaceCamera();
    }

    private void PlaceCamera()
    {
        var cam = Camera.Main;
        if (cam == null || _cars.Count == 0) return;
        // Starts inside out, so the first car sets both corners.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in _cars)
        {
            var m = c.GetComponent<CarModel>();
            var half = m != null ? new Vector3(m.Design.Width / 2, 0, m.Design.Length / 2) : new Vector3(1, 0, 2.3f);
            var p = c.Transform.Position;
            // The larger half size is used both ways, so the box does not depend on how the car is
            // turned.
            var r = MathF.Max(half.X, half.Z);
            min = Vector3.Min(min, p - new Vector3(r, 0, r));
            max = Vector3.Max(max, p + new Vector3(r, m?.Design.Height ?? 1.5f, r));
        }
        var centre = (min + max) / 2;
        var aspect = Screen.Aspect;
        var tanV = MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float yaw, pitch, dist;
        if (_mode == GalleryMode.Single)
        {
            yaw = _yaw;
            pitch = Pitch;
            centre.Y = (max.Y - min.Y) * 0.32f;
            var radius = (max - min).Length() / 2;
            // Fits the box's bounding radius into the narrower of the two view angles, then moves
            // in to 62%. A 4.2 m long, 1.45 m high car has radius 3.06; at a 38 degree field of
            // view on a wide screen that gives about 5.5 m at zoom 1.
            dist = radius / MathF.Min(tanV, tanV * aspect) * 0.62f * _zoom;
        }
        else
        {
            yaw = 0f;
            pitch = _mode == GalleryMode.All ? 48f : 27f;
            centre.Y = 0.5f;
            // Fit the width of the rows across the screen, and for the big grid its depth too.
            var halfWidth = (max.X - min.X) / 2 + 1f;
            dist = halfWidth / (tanV * aspect) * _zoom + (max.Z - min.Z) * 0.45f;
            // Replaces the distance above with whichever of width or depth needs more room; here
            // zoom scales all of it, whereas in Styles the depth share stays fixed.
            if (_mode == GalleryMode.All) dist = MathF.Max(halfWidth / (tanV * aspect), ((max.Z - min.Z) / 2 + 1f) / tanV) * 0.92f * _zoom;
        }
        // Points from the target to the camera. At yaw 0 that is the +z side, so the first row is
        // nearest and later rows recede.
        var dir = Vector3.Transform(new Vector3(0, 0, 1), MathUtil.FromEulerDegrees(-pitch, yaw, 0));
        cam.Transform.Position = centre + dir * dist;
        cam.Transform.Rotation = MathUtil.LookRotation(centre - cam.Transform.Position);
    }

    private void DrawLabels()
    {
        var cam = Camera.Main;
        if (cam == null || _mode == GalleryMode.Single && _cars.Count == 0) return;
        var device = Graphics.Device;
        var size = _mode == GalleryMode.All ? 12f : 18f;
        foreach (var c in _cars)
        {
            if (!c.Alive()) continue;
            var m = c.GetComponent<CarModel>();
            var p = cam.WorldToScreenPoint(c.Transform.Position + new Vector3(0, (m?.Design.Height ?? 1.5f) + 0.35f, 0));
            // Without positive depth the point is not in front of the camera, so its label is
            // skipped.
            if (p.Z <= 0) continue;
            var label = _mode == GalleryMode.Single ? $"{c.Name}  ({m?.Design.Style})" : c.Name;
            var textSize = device.MeasureText(label, size, FontStyle.Bold);
            var at = new Vector2(p.X - textSize.X / 2, p.Y - textSize.Y);
            // A lone car's label is pinned to the corner, so it stays still while the view turns.
            if (_mode == GalleryMode.Single) at = new Vector2(24, 20);
            device.DrawRectRounded(new Rect(at.X - 8, at.Y - 3, textSize.X + 16, textSize.Y + 6), 6, new Color(20, 22, 28, 150));
            device.DrawText(label, at, size, Color.White, FontStyle.Bold);
        }
    }
}
