using CrumpleZone.Crash.Levels;
using CrumpleZone.Damage.Breakables;

namespace CrumpleZone.Freemode.Maps;

/// <summary>
/// The layout of one free-roam map, read from data/maps/&lt;scene&gt;.json: sky, sun and ground (the crash grounds'
/// own sections), the play area and its edge, roads, buildings and platforms, ramps, loops, props and breakables,
/// where cars spawn and where a fallen car is put back, the traffic lanes and bots, the pick-ups, the secret rooms and
/// the start zones of missions. Positions are metres (x, y, z) with y up; the map's centre is the origin.
/// </summary>
public sealed record MapLayout
{
    public string Title { get; init; } = "FREE ROAM";
    public string Subtitle { get; init; } = "";
    public SkyLayout Sky { get; init; } = new();
    public SunLayout Sun { get; init; } = new();
    public GroundLayout Ground { get; init; } = new() { ApronHalfWidth = 0 };
    /// <summary>Half the play area along x and z; a barrier stands round it.</summary>
    [DataRange(50, 3000)] public float HalfSize { get; init; } = 400f;
    public string EdgeColor { get; init; } = "";
    /// <summary>Below this height a car is put back on a spawn point.</summary>
    [DataRange(-500, 0)] public float FallHeight { get; init; } = -25f;
    public List<RoadLayout> Roads { get; init; } = new();
    public List<BlockLayout> Blocks { get; init; } = new();
    public List<RampLayout> Ramps { get; init; } = new();
    public List<LoopLayout> Loops { get; init; } = new();
    public List<MoverLayout> Movers { get; init; } = new();
    public List<PropLayout> Props { get; init; } = new();
    public List<BreakableLayout> Breakables { get; init; } = new();
    public List<SpotLayout> Spawns { get; init; } = new();
    public List<RespawnZoneLayout> RespawnZones { get; init; } = new();
    public List<LaneLayout> Lanes { get; init; } = new();
    public TrafficLayout Traffic { get; init; } = new();
    public BotsLayout Bots { get; init; } = new();
    public List<PickupGroupLayout> Pickups { get; init; } = new();
    public List<SecretRoomLayout> SecretRooms { get; init; } = new();
    public List<MissionZoneLayout> MissionZones { get; init; } = new();
    public CameraLayout Camera { get; init; } = new();
    /// <summary>Things that move about the map for its look: cranes, wind turbines, warning beacons, balloons.</summary>
    public List<DecorLayout> Decor { get; init; } = new();
    /// <summary>A guided route of checkpoints (x, y, z) with its instruction texts; none on most maps.</summary>
    public List<float[]> GuideRoute { get; init; } = new();
}

/// <summary>A road: a polyline of points (x, z) on the ground, with its width, lines and whether it closes.</summary>
public sealed record RoadLayout
{
    public List<float[]> Points { get; init; } = new();
    [DataRange(3, 60)] public float Width { get; init; } = 12f;
    public bool Closed { get; init; }
    public string Color { get; init; } = "#45474D";
    /// <summary>Dashed centre line.</summary>
    public bool CentreLine { get; init; } = true;
    /// <summary>Street lamps along the road every so many metres (0 = none).</summary>
    [DataRange(0, 500)] public float LampsEvery { get; init; }
}

/// <summary>A loop-the-loop: a ring of track pieces standing on the ground, entered along +z of its yaw.</summary>
public sealed record LoopLayout
{
    public float[] Center { get; init; } = { 0, 0, 0 };
    public float Yaw { get; init; }
    [DataRange(4, 40)] public float Radius { get; init; } = 12f;
    [DataRange(3, 30)] public float Width { get; init; } = 8f;
    [DataRange(8, 64)] public int Segments { get; init; } = 28;
    public string Color { get; init; } = "#E23C28";
}

public enum MoverKind
{
    /// <summary>Turns about its vertical axis (a blade, a sweeper).</summary>
    Spin,
    /// <summary>Slides back and forth by Delta (a crusher, a gate).</summary>
    Slide,
}

/// <summary>A block that moves: spins in place or slides back and forth, pushing cars about.</summary>
public sealed record MoverLayout
{
    public MoverKind Kind { get; init; }
    public BlockLayout Block { get; init; } = new();
    /// <summary>Degrees per second of a spin.</summary>
    [DataRange(-720, 720)] public float Speed { get; init; } = 60f;
    /// <summary>Half the travel of a slide (m).</summary>
    public float[] Delta { get; init; } = { 0, 0, 6 };
    [DataRange(0.1f, 60)] public float Duration { get; init; } = 2f;
}

public enum BreakableKind
{
    Barrel,
    Crate,
    BrickWall,
    WoodWall,
    LampPost,
    Fence,
}

/// <summary>Breakable props: one, or a row of them from At to To.</summary>
public sealed record BreakableLayout
{
    public BreakableKind Kind { get; init; }
    public float[] At { get; init; } = { 0, 0, 0 };
    public float[]? To { get; init; }
    [DataRange(1, 60)] public int Count { get; init; } = 1;
    public float Yaw { get; init; }
}

/// <summary>A place and heading on the map (spawn points, bot starts).</summary>
public sealed record SpotLayout
{
    public float[] At { get; init; } = { 0, 0.3f, 0 };
    public float Yaw { get; init; }
}

/// <summary>A volume that puts whatever falls into it back at a point (a pit, water).</summary>
public sealed record RespawnZoneLayout
{
    public float[] Center { get; init; } = { 0, -10, 0 };
    public float[] Size { get; init; } = { 40, 10, 40 };
    public float[] Spawn { get; init; } = { 0, 1, 0 };
}

/// <summary>A traffic lane: points (x, z) driven in order; cars keep to its right side of the road.</summary>
public sealed record LaneLayout
{
    public List<float[]> Points { get; init; } = new();
    public bool Closed { get; init; } = true;
    /// <summary>Metres to the right of the points the cars keep (a lane of a two-way road).</summary>
    [DataRange(-20, 20)] public float Offset { get; init; }
    /// <summary>Cruising speed on the lane (km/h).</summary>
    [DataRange(10, 200)] public float Speed { get; init; } = 50f;
}

/// <summary>How many traffic cars drive at each quality level (low, medium, high), and which models.</summary>
public sealed record TrafficLayout
{
    public int[] Density { get; init; } = { 0, 0, 0 };
    public List<string> Cars { get; init; } = new();
    /// <summary>A traffic car farther than this from the player is taken away (m).</summary>
    [DataRange(50, 2000)] public float DespawnDistance { get; init; } = 260f;
    /// <summary>New traffic cars appear at least this far from the player (m).</summary>
    [DataRange(10, 1000)] public float SpawnMinDistance { get; init; } = 70f;
}

/// <summary>The map's bots: free-roam bots on a route with a hunter, the city's parked cars, the single loader bot.</summary>
public sealed record BotsLayout
{
    [DataRange(0, 10)] public int Count { get; init; }
    /// <summary>Index of the lane the bots drive as their route.</summary>
    [DataRange(0, 50)] public int Route { get; init; }
    public List<SpotLayout> Spawns { get; init; } = new();
    public List<string> Cars { get; init; } = new();
    /// <summary>Cars that stand and drive in the city (each becomes an indestructible driving car).</summary>
    public List<SpotLayout> CityCars { get; init; } = new();
}

public enum PickupKind
{
    Coin,
    Gold,
}

public enum PickupShape
{
    /// <summary>Evenly from At to To.</summary>
    Line,
    /// <summary>Round At with Radius, in the ground plane.</summary>
    Ring,
    /// <summary>A square-ish grid centred on At with Spacing.</summary>
    Grid,
    /// <summary>Along road <see cref="PickupGroupLayout.Road"/>, evenly over its length.</summary>
    Road,
    /// <summary>An arc over a jump: from At to To rising to Height in the middle.</summary>
    Arc,
}

/// <summary>A group of pick-ups of one kind laid out in a simple shape.</summary>
public sealed record PickupGroupLayout
{
    public PickupKind Kind { get; init; }
    public PickupShape Shape { get; init; }
    public float[] At { get; init; } = { 0, 1.2f, 0 };
    public float[]? To { get; init; }
    [DataRange(1, 1000)] public int Count { get; init; } = 1;
    [DataRange(0, 1000)] public float Radius { get; init; } = 10f;
    [DataRange(0.5f, 100)] public float Spacing { get; init; } = 4f;
    [DataRange(0, 100)] public float Height { get; init; } = 6f;
    [DataRange(0, 50)] public int Road { get; init; }
}

/// <summary>A secret room: a walled box with one open side; driving inside finds it.</summary>
public sealed record SecretRoomLayout
{
    public string Name { get; init; } = "SecretRoom";
    public float[] Center { get; init; } = { 0, 0, 0 };
    public float[] Size { get; init; } = { 12, 5, 12 };
    public float Yaw { get; init; }
    public string Color { get; init; } = "#6C4CA8";
}

/// <summary>Where a mission starts: a glowing ring on the ground.</summary>
public sealed record MissionZoneLayout
{
    [DataRange(1, 200)] public int Id { get; init; } = 1;
    public float[] Center { get; init; } = { 0, 0, 0 };
    [DataRange(2, 30)] public float Radius { get; init; } = 5f;
}

public enum DecorKind
{
    /// <summary>A tower crane whose jib turns slowly, a lamp blinking at its tip.</summary>
    Crane,
    /// <summary>A wind turbine whose rotor spins.</summary>
    WindTurbine,
    /// <summary>A post with warning lamps blinking in turn.</summary>
    Beacon,
    /// <summary>A balloon on a line, bobbing up and down.</summary>
    Balloon,
    /// <summary>A turning billboard on a post, showing one of its three posters (chosen per board).</summary>
    Billboard,
    /// <summary>A ring of clouds high above, turning slowly.</summary>
    Clouds,
    /// <summary>A sign hanging from a gantry, swinging in the wind.</summary>
    SwingSign,
    /// <summary>A gondola running to and fro along its cable.</summary>
    Gondola,
}

/// <summary>One piece of moving scenery: its kind, place and yaw, its height (m), its speed (degrees a second for what
/// turns, seconds a leg for what goes to and fro) and, for a gondola, how far its cable runs (m).</summary>
public sealed record DecorLayout
{
    public DecorKind Kind { get; init; }
    public float[] At { get; init; } = { 0, 0, 0 };
    public float Yaw { get; init; }
    [DataRange(2, 80)] public float Height { get; init; } = 30f;
    [DataRange(0.1f, 60)] public float Speed { get; init; } = 4f;
    public string Color { get; init; } = "#FFC416";
    [DataRange(5, 400)] public float Reach { get; init; } = 60f;
}
