using CrumpleZone.Crash;
using CrumpleZone.Damage;
using CrumpleZone.Damage.Deformation;
using CrumpleZone.Damage.Parts;
using CrumpleZone.Garage;
using CrumpleZone.Garage.Models;

namespace CrumpleZone.App.Checks;

/// <summary>
/// "WreckCheck": one car of every body style on a concrete apron, each sent nose first into a wall and then sideways
/// into another, through the real collision path and impact reports; then the walls go so the wrecks can be looked
/// at. For screenshots of the damage model. CZ_WRECK_CAR=&lt;name or body style&gt; shows one car close up,
/// CZ_WRECK_SPEED=&lt;km/h&gt; sets the speed of the first crash (default 95), CZ_WRECK_YAW the view angle of the
/// close-up and CZ_WRECK_PITCH its height. R repairs every car (gradually).
/// </summary>
public static class WreckCheckScene
{
    public const string Name = "WreckCheck";

    [GameScene(Name, 9300)]
    public static void Build(Scene scene)
    {
        RenderSettings.SetSky(new Color(78, 128, 196), new Color(206, 222, 236), new Color(118, 124, 138), new Color(200, 214, 228), 90f, 280f);
        RenderSettings.AddSun(new Vector3(44, -40, 0), new Color(255, 244, 226), 1.1f);

        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -1f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(400f, 2f, 400f) });
        var apron = new GameObject("Apron");
        apron.AddComponent(new MeshRenderer
        {
            Mesh = MeshPrimitives.Plane(220f, 220f, "Apron"),
            Material = new Material("Apron", new Color(150, 150, 146)) { Specular = 0.05f },
            CastShadows = false,
        });

        var camGo = new GameObject("WreckCamera");
        camGo.AddComponent(new Camera { FieldOfView = 40f, NearClip = 0.1f, FarClip = 400f, Background = new Color(150, 186, 222) });

        new GameObject("WreckCheck").AddComponent(new WreckCheck
        {
            Only = EnvironmentSwitches.Get("CZ_WRECK_CAR"),
            CrashSpeedKmh = EnvironmentSwitches.GetFloat("CZ_WRECK_SPEED") ?? 95f,
            CloseUpYaw = EnvironmentSwitches.GetFloat("CZ_WRECK_YAW") ?? -35f,
            CloseUpPitch = EnvironmentSwitches.GetFloat("CZ_WRECK_PITCH") ?? 20f,
        });
    }
}

/// <summary>Lines the cars up, crashes them in two steps and frames them for the camera.</summary>
public sealed class WreckCheck : Component
{
    private readonly List<Entry> _cars = new();
    private readonly List<GameObject> _walls = new();
    private readonly List<Launch> _launches = new();
    private Action? _overlay;
    private int _phase;

    // ---- settings ----

    /// <summary>One car (by name or body style) close up; unset, every body style.</summary>
    public string? Only { get; set; }
    public float CrashSpeedKmh { get; set; } = 95f;
    /// <summary>Speed of the sideways crash (km/h).</summary>
    public float SideSpeedKmh { get; set; } = 70f;
    public float CloseUpYaw { get; set; } = -35f;
    public float CloseUpPitch { get; set; } = 20f;
    /// <summary>Game times of the nose-first crash, the sideways crash and the removal of the walls (s).</summary>
    public float FrontAt { get; set; } = 0.5f;
    public float SideAt { get; set; } = 1.3f;
    public float ClearAt { get; set; } = 2.2f;
    /// <summary>Share of hit points the wrecks are left with (their paint scratched to match).</summary>
    public float ScratchedHealthShare { get; set; } = 0.35f;

    public IReadOnlyList<GameObject> Cars => _cars.Select(c => c.Car).ToList();

    private sealed record Entry(GameObject Car, BodyStyle Style, float Nose, float HalfWidth, float Length);

    public override void Start()
    {
        var picks = Pick();
        var perRow = picks.Count > 5 ? 5 : picks.Count;
        const float across = 6.5f;
        const float deep = 13f;
        for (var i = 0; i < picks.Count; i++)
        {
            var row = i / perRow;
            var col = i % perRow;
            var inRow = Math.Min(perRow, picks.Count - row * perRow);
            var x = (col - (inRow - 1) / 2f) * across;
            var z = -row * deep;
            Place(picks[i], new Vector3(x, 0.05f, z));
        }
        PlaceCamera();
    }

    private List<CarDesign> Pick()
    {
        var catalog = CarModelCatalog.Default;
        if (!string.IsNullOrWhiteSpace(Only))
        {
            var byName = catalog.All.FirstOrDefault(s => string.Equals(s.Name, Only, StringComparison.OrdinalIgnoreCase));
            var byStyle = catalog.All.FirstOrDefault(s => string.Equals(s.Style.ToString(), Only, StringComparison.OrdinalIgnoreCase));
            var one = byName ?? byStyle;
            if (one != null) return new List<CarDesign> { one };
            DebugLog.Log($"[WreckCheck].Pick() no car or body style '{Only}'; showing them all");
        }
        var picks = new List<CarDesign>();
        foreach (var style in Enum.GetValues<BodyStyle>())
        {
            var design = catalog.All.FirstOrDefault(s => s.Style == style);
            if (design != null) picks.Add(design);
        }
        return picks;
    }

    private void Place(CarDesign design, Vector3 at)
    {
        var car = CarFactory.Build(design.Name, null, "AI", runEngineAtAwake: false);
        car.Transform.SetPositionAndRotation(at, Quaternion.Identity);
        var health = car.GetComponent<CarHealth>();
        if (health != null) health.EnableWreck = false;
        var dents = car.GetComponent<VehicleMeshDamage>();
        if (dents != null)
        {
            dents.enableRepairKey = true;
            dents.Deformed += d => DebugLog.Log($"[WreckCheck].Deformed() {design.Name} at {Time.GameTime:F2} s: {DamageReport.For(d.GameObject)}");
        }
        var body = VehicleSetup.MeasureBody(car.Transform);
        var length = body.Max.Z - body.Min.Z;
        var entry = new Entry(car, design.Style, body.Max.Z, MathF.Max(-body.Min.X, body.Max.X), length);
        _cars.Add(entry);
        // A wall just ahead of the nose, and one beside the left flank.
        Wall($"Wall_{design.Name}", at + new Vector3(0, 1.2f, body.Max.Z + 1.2f + 0.4f), new Vector3(entry.HalfWidth * 2 + 1.6f, 2.4f, 0.8f));
        Wall($"Side_{design.Name}", at + new Vector3(-(entry.HalfWidth + 0.6f + 0.4f), 1.2f, (body.Max.Z + body.Min.Z) / 2), new Vector3(0.8f, 2.4f, length + 1f));
    }

    private void Wall(string name, Vector3 centre, Vector3 size)
    {
        var wall = new GameObject(name);
        wall.Transform.Position = centre;
        wall.AddComponent(new BoxCollider { Size = size });
        wall.AddComponent(new MeshRenderer { Mesh = MeshPrimitives.Box(size), Material = new Material("Wall", new Color(176, 170, 160)) { Specular = 0.05f } });
        _walls.Add(wall);
    }

    public override void Update()
    {
        var t = Time.GameTime;
        if (_phase == 0 && t >= FrontAt)
        {
            _phase = 1;
            foreach (var c in _cars) _launches.Add(new Launch(c.Car, c.Car.Transform.Forward * (CrashSpeedKmh / 3.6f)));
        }
        else if (_phase == 1 && t >= SideAt)
        {
            _phase = 2;
            foreach (var c in _cars) _launches.Add(new Launch(c.Car, -c.Car.Transform.Right * (SideSpeedKmh / 3.6f)));
        }
        else if (_phase == 2 && t >= ClearAt)
        {
            _phase = 3;
            foreach (var w in _walls) w.SetActive(false);
            // Paint worn as by a long run of knocks: the health's own scratch step for a third of its points left.
            foreach (var c in _cars)
            {
                var health = c.Car.GetComponent<CarHealth>();
                if (health == null) continue;
                health.CarHp = health.originalCarHP * ScratchedHealthShare;
                health.SetScratches();
            }
            DebugLog.Log("[WreckCheck].Update() " + string.Join("; ", _cars.Select(c => $"{c.Car.Name}: {DamageReport.For(c.Car)}")));
        }
        if (Input.GetKeyDown(Key.R))
        {
            foreach (var c in _cars) c.Car.GetComponent<CarHealth>()?.HealCar(1000f);
        }
        PlaceCamera();
    }

    /// <summary>
    /// Sends the cars off in the physics step. A car resting asleep is woken first, and sent again in the next steps
    /// until it moves (a body sent off in the same step it fell asleep in can stay asleep).
    /// </summary>
    public override void FixedUpdate()
    {
        for (var i = _launches.Count - 1; i >= 0; i--)
        {
            var l = _launches[i];
            var body = l.Car.Alive() ? l.Car.GetComponent<Rigidbody>() : null;
            if (body == null || l.Tries >= 5 || (l.Tries > 0 && Vector3.Distance(body.Position, l.From) > 0.01f))
            {
                _launches.RemoveAt(i);
                continue;
            }
            if (l.Tries == 0) l.From = body.Position;
            l.Tries++;
            body.WakeUp();
            body.Velocity = l.Velocity;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    private sealed class Launch(GameObject car, Vector3 velocity)
    {
        public GameObject Car { get; } = car;
        public Vector3 Velocity { get; } = velocity;
        public Vector3 From { get; set; }
        public int Tries { get; set; }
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

    private void PlaceCamera()
    {
        var cam = Camera.Main;
        if (cam == null || _cars.Count == 0) return;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in _cars)
        {
            var p = c.Car.Transform.Position;
            min = Vector3.Min(min, p - new Vector3(2.2f, 0, 2.6f));
            max = Vector3.Max(max, p + new Vector3(2.2f, 1.6f, 2.6f));
        }
        var centre = (min + max) / 2;
        centre.Y = 0.6f;
        float yaw, pitch, dist;
        var tanV = MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        if (_cars.Count == 1)
        {
            yaw = CloseUpYaw;
            pitch = CloseUpPitch;
            // Far enough back for a long truck to fit as well as a city car.
            dist = MathF.Max(7.5f, 1.65f * _cars[0].Length);
            centre = _cars[0].Car.Transform.Position + new Vector3(0, 0.7f, 0);
        }
        else
        {
            yaw = -18f;
            pitch = 40f;
            dist = Fit(centre, min, max, MathUtil.FromEulerDegrees(-pitch, yaw, 0), tanV, tanV * Screen.Aspect);
        }
        var dir = Vector3.Transform(new Vector3(0, 0, 1), MathUtil.FromEulerDegrees(-pitch, yaw, 0));
        cam.Transform.Position = centre + dir * dist;
        cam.Transform.Rotation = MathUtil.LookRotation(centre - cam.Transform.Position);
    }

    /// <summary>The nearest distance along the view from which the whole box is on screen, with a margin.</summary>
    private static float Fit(Vector3 centre, Vector3 min, Vector3 max, Quaternion view, float tanV, float tanH)
    {
        var back = Vector3.Transform(Vector3.UnitZ, view);
        var forward = -back;
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        for (var d = 5f; d < 300f; d += 0.5f)
        {
            var eye = centre + back * d;
            var inside = true;
            for (var i = 0; i < 8 && inside; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                var rel = corner - eye;
                var z = Vector3.Dot(rel, forward);
                if (z <= 0.1f) { inside = false; break; }
                inside = MathF.Abs(Vector3.Dot(rel, right)) <= z * tanH * 0.97f && MathF.Abs(Vector3.Dot(rel, up)) <= z * tanV * 0.94f;
            }
            if (inside) return d;
        }
        return 300f;
    }

    private void DrawLabels()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var device = Graphics.Device;
        const float size = 16f;
        foreach (var c in _cars)
        {
            if (!c.Car.Alive()) continue;
            var p = cam.WorldToScreenPoint(c.Car.Transform.Position + new Vector3(0, 2.4f, 0));
            if (p.Z <= 0) continue;
            var label = $"{c.Style}";
            var textSize = device.MeasureText(label, size, FontStyle.Bold);
            var at = new Vector2(p.X - textSize.X / 2, p.Y - textSize.Y);
            device.DrawRectRounded(new Rect(at.X - 6, at.Y - 2, textSize.X + 12, textSize.Y + 4), 5, new Color(20, 22, 28, 150));
            device.DrawText(label, at, size, Color.White, FontStyle.Bold);
        }
    }
}
