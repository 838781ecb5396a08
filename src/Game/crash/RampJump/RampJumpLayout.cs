using CrumpleZone.Crash.Levels;

namespace CrumpleZone.Crash.RampJump;

/// <summary>
/// The ramp-jump map as data/levels/rampjump.json lays it out: the sky and ground of a crash-test ground, the long
/// ramp's deck (its side profile from the start platform down to the launch lip at z = 0), where the car waits, the
/// launch volume, the down-force volumes, the camera's view volume, the obstacles waiting in the landing zone, the
/// moving launch pads, the walls at the end of the landing zone, the props around, and the chase camera.
/// The car drives along +z.
/// </summary>
public sealed record RampJumpLayout
{
    public SkyLayout Sky { get; init; } = new();
    public SunLayout Sun { get; init; } = new();
    public GroundLayout Ground { get; init; } = new();
    public DeckLayout Deck { get; init; } = new();
    public StartLayout Start { get; init; } = new();
    public VolumeLayout Launch { get; init; } = new() { Center = new[] { 0f, 17f, -1f }, Size = new[] { 16f, 5f, 2f } };
    public List<DownForceLayout> DownForce { get; init; } = new();
    public VolumeLayout? ViewTrigger { get; init; }
    public List<ObstacleLayout> Obstacles { get; init; } = new();
    public List<PadLayout> Pads { get; init; } = new();
    public List<BlockLayout> Blocks { get; init; } = new();
    public List<PropLayout> Props { get; init; } = new();
    public List<ZoneLayout> Zones { get; init; } = new();
    public JumpCameraLayout Camera { get; init; } = new();

    public const string AssetPath = "levels/rampjump.json";

    /// <summary>Reads the map; a missing or broken file gives a short plain ramp, and a log line.</summary>
    public static RampJumpLayout Load() =>
        DataFiles.ReadJson<RampJumpLayout>(DataFiles.Asset(AssetPath)).ValueOr(Plain, "[RampJumpLayout].Load()", "using the plain ramp");

    /// <summary>A layout from JSON text (tests); broken text gives the plain ramp and a log line.</summary>
    public static RampJumpLayout Parse(string json) =>
        DataFiles.ParseJson<RampJumpLayout>(json, "layout").ValueOr(Plain, "[RampJumpLayout].Parse()", "using the plain ramp");

    /// <summary>A short straight ramp with a lip and a wall beyond: what the map falls back to without its file.</summary>
    public static RampJumpLayout Plain() => new()
    {
        Deck = new DeckLayout { Profile = { new[] { -120f, 12f }, new[] { -90f, 12f }, new[] { -20f, 2f }, new[] { 0f, 4f } } },
        Start = new StartLayout { Position = new[] { 0f, 12.4f, -110f } },
        Launch = new VolumeLayout { Center = new[] { 0f, 5f, -1f }, Size = new[] { 16f, 5f, 2f } },
        Blocks = { new BlockLayout { Name = "EndWall", Center = new[] { 0f, 2f, 160f }, Size = new[] { 60f, 4f, 3f }, Wall = true } },
    };
}

/// <summary>The ramp's deck: its side profile as (z, y) points of its top, its width, and the rails along it.</summary>
public sealed record DeckLayout
{
    /// <summary>Points (z, y) of the deck's top, in driving order.</summary>
    [DataRange(0, 400)] public List<float[]> Profile { get; init; } = new();
    [DataRange(2, 60)] public float Width { get; init; } = 12f;
    [DataRange(0.2, 20)] public float Thickness { get; init; } = 1.4f;
    [DataRange(0, 5)] public float RailHeight { get; init; } = 1.2f;
    /// <summary>Metres between the pillars under the deck (0: none).</summary>
    [DataRange(0, 200)] public float PillarEvery { get; init; } = 18f;
    public string Color { get; init; } = "#3F4248";
    public string SideColor { get; init; } = "#E9A33A";
}

/// <summary>Where the car waits for the start, facing +z turned by the yaw.</summary>
public sealed record StartLayout
{
    public float[] Position { get; init; } = { 0, 90f, -280f };
    public float Yaw { get; init; }
}

/// <summary>A trigger volume: centre and size (m).</summary>
public record VolumeLayout
{
    public float[] Center { get; init; } = { 0, 1, 0 };
    public float[] Size { get; init; } = { 14, 4, 2 };
}

/// <summary>A down-force volume: an entry volume switches the extra down force on, an exit volume off.</summary>
public sealed record DownForceLayout : VolumeLayout
{
    public bool Exit { get; init; }
    /// <summary>Pitch (degrees) of the volume, to sit along the slope.</summary>
    public float Pitch { get; init; }
}

/// <summary>What a jump obstacle is built as.</summary>
public enum ObstacleKind
{
    /// <summary>A stack of wooden crates.</summary>
    Crates,
    /// <summary>A pyramid of oil drums.</summary>
    Drums,
    /// <summary>A row of hay bales.</summary>
    Bales,
}

/// <summary>A group of obstacle pieces lying asleep in the landing zone; each piece pays its points once when hit.</summary>
public sealed record ObstacleLayout
{
    public ObstacleKind Kind { get; init; } = ObstacleKind.Crates;
    /// <summary>The group's centre on the ground.</summary>
    public float[] At { get; init; } = { 0, 0, 100 };
    public float Yaw { get; init; }
    /// <summary>Pieces across and deep, and layers high (drums: the pyramid's base).</summary>
    [DataRange(1, 12)] public int Across { get; init; } = 3;
    [DataRange(1, 12)] public int Deep { get; init; } = 1;
    [DataRange(1, 8)] public int High { get; init; } = 2;
    [DataRange(0.2, 5)] public float Size { get; init; } = 1.2f;
    [DataRange(1, 5000)] public float Mass { get; init; } = 60f;
    [DataRange(0, 10000)] public int Points { get; init; } = 10;
    public string Color { get; init; } = "";
}

/// <summary>A moving launch pad: a kicker lying at <see cref="At"/> that slides to <see cref="MoveTo"/> when a car drives on.</summary>
public sealed record PadLayout
{
    public float[] At { get; init; } = { 0, 0, 150 };
    public float[] MoveTo { get; init; } = { 0, 1.2f, 150 };
    public float Yaw { get; init; }
    [DataRange(0.01, 30)] public float Duration { get; init; } = 0.3f;
    [DataRange(0, 60)] public float CoolDown { get; init; } = 2f;
    [DataRange(1, 40)] public float Width { get; init; } = 6f;
    [DataRange(0.1, 10)] public float Height { get; init; } = 1.2f;
    [DataRange(1, 40)] public float Length { get; init; } = 7f;
    public string Color { get; init; } = "#2F8FE0";
}

/// <summary>The chase camera of the map: behind and above the car, further back once it flies.</summary>
public sealed record JumpCameraLayout
{
    [DataRange(1, 100)] public float Distance { get; init; } = 7.5f;
    [DataRange(0, 50)] public float Height { get; init; } = 2.6f;
    [DataRange(10, 120)] public float Fov { get; init; } = 60f;
    /// <summary>Far clip before the car reaches the view volume (it widens the view there).</summary>
    [DataRange(50, 5000)] public float FarClip { get; init; } = 2500f;
}
