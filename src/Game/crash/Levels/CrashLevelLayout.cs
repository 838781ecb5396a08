using System.Text.Json.Serialization;

namespace CrumpleZone.Crash.Levels;

/// <summary>
/// The layout of a crash-test ground, read from data/levels/crash/&lt;scene&gt;.json: sky and sun, the run-up with its
/// start lines, the trigger, the obstacles, ramps, glass panes and parked cars, the barriers and boards along the
/// road, the props that dress the ground, and where the crash camera stands.
/// The car drives along +z; distances of start lines are measured back from the trigger.
/// </summary>
public sealed record CrashLevelLayout
{
    public string Title { get; init; } = "CRASH TEST";
    public string Subtitle { get; init; } = "";
    public SkyLayout Sky { get; init; } = new();
    public SunLayout Sun { get; init; } = new();
    public GroundLayout Ground { get; init; } = new();
    public RunUpLayout RunUp { get; init; } = new();
    public List<StartLineLayout> StartLines { get; init; } = new();
    public TriggerLayout Trigger { get; init; } = new();
    public List<BlockLayout> Blocks { get; init; } = new();
    public List<RampLayout> Ramps { get; init; } = new();
    public List<GlassLayout> Glass { get; init; } = new();
    public List<ParkedCarLayout> ParkedCars { get; init; } = new();
    public BarrierLayout? Barriers { get; init; }
    public BoardLayout? Boards { get; init; }
    public List<PropLayout> Props { get; init; } = new();
    public List<ZoneLayout> Zones { get; init; } = new();
    public CameraLayout Camera { get; init; } = new();
    /// <summary>The level's rules: its words, its best and stars, its round.</summary>
    public CrashLevelRules Rules { get; init; } = new();
    /// <summary>The camera at the impact of the ramp and jump tests; none elsewhere.</summary>
    public ImpactCameraLayout? ImpactCamera { get; init; }
    /// <summary>The many-walls test's row of breakable walls.</summary>
    public WallRowLayout? WallRow { get; init; }
    /// <summary>The end camera beside the road (many walls, head-on car).</summary>
    public EndCameraLayout? EndCamera { get; init; }
    /// <summary>The head-on-car test's bot spawn.</summary>
    public BotSpawnLayout? Bot { get; init; }
    /// <summary>The finish zone of a level that ends in one.</summary>
    public FinishZoneLayout? FinishZone { get; init; }

    /// <summary>The start line a car of the given top speed (km/h) begins from: the first whose speed limit it keeps under, else the longest.</summary>
    public StartLineLayout StartLineFor(float topSpeed)
    {
        if (StartLines.Count == 0) return new StartLineLayout { Distance = RunUp.Length };
        foreach (var line in StartLines.OrderBy(l => l.Distance))
        {
            if (line.UpToSpeed > 0 && topSpeed <= line.UpToSpeed) return line;
        }
        return StartLines.OrderBy(l => l.Distance).Last();
    }

    // ---- loading -------------------------------------------------------------------------

    public static string AssetPath(string scene) => "levels/crash/" + scene + ".json";

    /// <summary>Reads a level's layout; a missing or broken file gives a plain ground with a wall, and a log line.</summary>
    public static CrashLevelLayout Load(string scene) =>
        DataFiles.ReadJson<CrashLevelLayout>(DataFiles.Asset(AssetPath(scene))).ValueOr(Plain, "[CrashLevelLayout].Load()", "using the plain ground");

    /// <summary>A layout from JSON text (tools, tests); broken text gives the plain ground and a log line.</summary>
    public static CrashLevelLayout Parse(string json) =>
        DataFiles.ParseJson<CrashLevelLayout>(json, "layout").ValueOr(Plain, "[CrashLevelLayout].Parse()", "using the plain ground");

    /// <summary>A run-up and a concrete block: what a level falls back to without its file.</summary>
    public static CrashLevelLayout Plain() => new()
    {
        StartLines = { new StartLineLayout { Distance = 600 } },
        Trigger = new TriggerLayout { Center = new[] { 0f, 1.5f, -6f }, Size = new[] { 14f, 3f, 2f } },
        Blocks = { new BlockLayout { Name = "Wall", Center = new[] { 0f, 1.5f, 2f }, Size = new[] { 16f, 3f, 3f }, Wall = true } },
    };

    internal static Vector3 V3(float[]? a, Vector3 fallback = default) => a is { Length: 3 } ? new Vector3(a[0], a[1], a[2]) : fallback;
}

public sealed record SkyLayout
{
    public string Top { get; init; } = "#3C74C8";
    public string Horizon { get; init; } = "#C8DCEC";
    public string Ambient { get; init; } = "#7C8496";
    public string FogColor { get; init; } = "#C9DAE8";
    public float FogStart { get; init; } = 300f;
    public float FogEnd { get; init; } = 2200f;
}

public sealed record SunLayout
{
    public float[] Euler { get; init; } = { 46, -38, 0 };
    public string Color { get; init; } = "#FFF1DC";
    public float Intensity { get; init; } = 0.95f;
}

public sealed record GroundLayout
{
    public float[] Size { get; init; } = { 5000, 5000 };
    public string Color { get; init; } = "#7D9A58";
    public float Tile { get; init; } = 10f;
    /// <summary>Concrete apron around the obstacle: half width (x) and from/to z relative to the trigger.</summary>
    public float ApronHalfWidth { get; init; } = 70f;
    public float ApronFrom { get; init; } = -120f;
    public float ApronTo { get; init; } = 260f;
    public string ApronColor { get; init; } = "#B3B0A6";
}

public sealed record RunUpLayout
{
    /// <summary>Length of the road before the trigger (m).</summary>
    public float Length { get; init; } = 1400f;
    /// <summary>Road beyond the trigger (m).</summary>
    public float Overrun { get; init; } = 40f;
    public float Width { get; init; } = 16f;
    public string Color { get; init; } = "#46484E";
}

public sealed record StartLineLayout
{
    /// <summary>Metres from the line to the trigger.</summary>
    public float Distance { get; init; } = 600f;
    /// <summary>Cars whose top speed is at most this (km/h) start here; 0 = any car.</summary>
    public float UpToSpeed { get; init; }
    /// <summary>Words on the line's board.</summary>
    public string Label { get; init; } = "";
}

/// <summary>Where a level's trigger volume stands (each is an <see cref="ImpactTrigger"/>; the level's rules say what it does).</summary>
public enum TriggerKind
{
    /// <summary>In front of the obstacle: side impact, two cars, ramp, the walls.</summary>
    Impact,
    /// <summary>Just before the head-on test's block.</summary>
    HeadOn,
    /// <summary>At the glass-wall test's jump.</summary>
    Jump,
    /// <summary>The wall test's speed trap (its dummy ejector also records at the first volume the car enters).</summary>
    SpeedTrap,
    /// <summary>No trigger (the head-on-car test calls its impact by the distance between the cars).</summary>
    None,
}

public sealed record TriggerLayout
{
    public TriggerKind Kind { get; init; } = TriggerKind.Impact;
    /// <summary>Centre relative to the trigger line (z = 0 is the trigger).</summary>
    public float[] Center { get; init; } = { 0, 1.5f, 0 };
    public float[] Size { get; init; } = { 14, 3, 2 };
}

public enum BlockStyle
{
    Concrete,
    Barrier,
    Steel,
    Container,
    Honeycomb,
    Brick,
}

public sealed record BlockLayout
{
    public string Name { get; init; } = "Block";
    public float[] Center { get; init; } = { 0, 1, 0 };
    public float[] Size { get; init; } = { 10, 2, 1 };
    public float Yaw { get; init; }
    public BlockStyle Style { get; init; } = BlockStyle.Concrete;
    public string Color { get; init; } = "";
    /// <summary>Tagged "wall": the dummy is thrown out when the car hits it.</summary>
    public bool Wall { get; init; }
    public bool Solid { get; init; } = true;
    /// <summary>Painted face towards the run-up: "target", "stripes", "sign:TEXT", or none.</summary>
    public string Face { get; init; } = "";
}

public sealed record RampLayout
{
    public string Name { get; init; } = "Ramp";
    public float[] Center { get; init; } = { 0, 0, 0 };
    public float Yaw { get; init; }
    public float Width { get; init; } = 8f;
    public float Height { get; init; } = 2f;
    public float Length { get; init; } = 16f;
    public string Color { get; init; } = "#E9A33A";
}

public sealed record GlassLayout
{
    public float[] Center { get; init; } = { 0, 1.3f, 0 };
    public float[] Size { get; init; } = { 3, 2.4f, 0.06f };
    public float Yaw { get; init; }
}

public sealed record ParkedCarLayout
{
    public string Car { get; init; } = "Golf";
    public float[] Position { get; init; } = { 0, 0.3f, 0 };
    public float Yaw { get; init; } = 90f;
    public float Mass { get; init; } = 4000f;
}

public sealed record BarrierLayout
{
    /// <summary>Distance of the barrier lines from the road's centre.</summary>
    public float Offset { get; init; } = 10f;
    /// <summary>From and to, relative to the trigger.</summary>
    public float From { get; init; } = -1400f;
    public float To { get; init; } = -20f;
    public float Height { get; init; } = 0.9f;
}

public sealed record BoardLayout
{
    public float Every { get; init; } = 100f;
    public float Side { get; init; } = 12.5f;
    public float From { get; init; } = 100f;
}

public enum PropKind
{
    Flag,
    LightTower,
    Tyres,
    Cones,
    CameraTower,
    Hangar,
    ControlTower,
    Containers,
    Windsock,
    Trees,
    Fence,
    Gantry,
    Hall,
    Sign,
}

public sealed record PropLayout
{
    public PropKind Kind { get; init; }
    /// <summary>Position relative to the trigger.</summary>
    public float[] At { get; init; } = { 0, 0, 0 };
    /// <summary>For rows: the last position (items spread evenly from At to To).</summary>
    public float[]? To { get; init; }
    [DataRange(0, 200)] public int Count { get; init; } = 1;
    public float Yaw { get; init; }
    public string Color { get; init; } = "";
    public string Text { get; init; } = "";
    public float[]? Size { get; init; }
}

/// <summary>A painted area on the ground: the impact box (hatched), a landing zone, chevrons.</summary>
public sealed record ZoneLayout
{
    public string Paint { get; init; } = "hatch";
    public float[] Center { get; init; } = { 0, 0, 0 };
    public float[] Size { get; init; } = { 14, 20 };
}

public sealed record CameraLayout
{
    /// <summary>Where the crash camera stands, relative to the trigger.</summary>
    public float[] Crash { get; init; } = { 14, 3.5f, -14 };
    public float Fov { get; init; } = 50f;
    /// <summary>Metres per second of game time the crash camera slides after its target.</summary>
    public float SlideSpeed { get; init; } = 26f;
    public float DistanceToDummy { get; init; } = 5f;
    /// <summary>
    /// Size (m) the crash camera keeps in frame by zooming in on what it watches, so a dummy thrown high or far does
    /// not shrink to a speck; 0 keeps the field of view fixed.
    /// </summary>
    public float FrameSize { get; init; } = 10f;
    public float ChaseDistance { get; init; } = 6.5f;
    public float ChaseHeight { get; init; } = 2.2f;
}

/// <summary>How the look-at camera takes over at the impact (<see cref="ImpactFollowCamera"/>).</summary>
public sealed record ImpactCameraLayout
{
    public bool TopView { get; init; }
    public bool SlideWithoutChase { get; init; }
    public bool FollowDummy { get; init; }
}

/// <summary>The row of breakable walls: how many, where the first stands, how far apart, and their shapes in turn.</summary>
public sealed record WallRowLayout
{
    public float FirstZ { get; init; } = 8f;
    public float Spacing { get; init; } = 12f;
    [DataRange(0, 100)] public int Count { get; init; } = 8;
    public List<CrumpleZone.Damage.Breakables.FractureShape> Shapes { get; init; } = new();
}

/// <summary>The end camera: where it waits, where it looks, and how fast (m/s of game time) it slides.</summary>
public sealed record EndCameraLayout
{
    public float[] Position { get; init; } = { 15f, 5.5f, 0f };
    public float[] LookAt { get; init; } = { 0f, 1f, 0f };
    public float Fov { get; init; } = 55f;
    public float SlideSpeed { get; init; } = 32f;
}

/// <summary>Where the bot cars wait, facing the player.</summary>
public sealed record BotSpawnLayout
{
    public float[] Position { get; init; } = { 0, 0.25f, 240f };
    public float Yaw { get; init; } = 180f;
}

/// <summary>
/// The finish zone: its volume, how long after the entry the run ends at the latest, whether only the driver figure
/// ends it, whether the camera is left as it is, and the finish camera beside the zone that follows a thrown dummy.
/// </summary>
public sealed record FinishZoneLayout
{
    public float[] Center { get; init; } = { 0, 2, 100 };
    public float[] Size { get; init; } = { 40, 4, 100 };
    [DataRange(0.1, 120)] public float AutoEndTimer { get; init; } = 10f;
    public bool ManekenEnd { get; init; }
    public bool DoNotChangeCamera { get; init; }
    /// <summary>Height (m) of the top view over the car once in the zone (0: the chase camera's own).</summary>
    [DataRange(0, 200)] public float TopViewHeight { get; init; } = 24f;
    public float[] Camera { get; init; } = { 18, 6, 60 };
    [DataRange(0, 200)] public float CameraSlideSpeed { get; init; } = 10f;
}
