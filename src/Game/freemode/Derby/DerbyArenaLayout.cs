using CrumpleZone.Freemode.Maps;

namespace CrumpleZone.Freemode.Derby;

/// <summary>
/// What a derby arena's file adds to the map layout it shares the file with (data/derby/&lt;scene&gt;.json): an
/// optional bowl the fight sits in, where the bots start, which cars may be bots and how many enemies a free derby
/// starts with.
/// </summary>
public sealed record DerbyArenaLayout
{
    /// <summary>A round bowl the cars fight in (none on flat arenas).</summary>
    public BowlLayout? Bowl { get; init; }
    /// <summary>Bot start places, used in order (the first bot takes the first).</summary>
    public List<SpotLayout> BotSpawns { get; init; } = new();
    /// <summary>The cars that may be bots here; empty means every car of the garage.</summary>
    public List<string> Cars { get; init; } = new();
    /// <summary>The arena's name as a word of the word table (the title stands when there is none).</summary>
    public string Word { get; init; } = "";
    /// <summary>Enemies a free derby starts with before the player changes it.</summary>
    [DataRange(1, GameConstants.MaxDerbyEnemiesCount)] public int DefaultBots { get; init; } = DerbyBotsContainer.DefaultBotsCount;
    /// <summary>
    /// How hard blows land in this arena: it scales the body damage of every car here, the player's and the bots'
    /// alike (the dents and the hit points a blow costs, and so the speed from which a blow costs any).
    /// </summary>
    [DataRange(0.5, 3)] public float DamageMultiplier { get; init; } = 1f;
    /// <summary>How many times the blows a wheel takes before it bends or comes off, on every car here alike.</summary>
    [DataRange(1, 10)] public float WheelToughness { get; init; } = 1f;
}

/// <summary>
/// A bowl: a flat floor of <see cref="FloorRadius"/> round the centre whose side curves up to <see cref="Height"/>
/// at <see cref="RimRadius"/>, with a barrier ring along the rim.
/// </summary>
public sealed record BowlLayout
{
    public float[] Center { get; init; } = { 0, 0, 0 };
    [DataRange(5, 300)] public float FloorRadius { get; init; } = 35f;
    [DataRange(10, 400)] public float RimRadius { get; init; } = 60f;
    [DataRange(1, 60)] public float Height { get; init; } = 10f;
    [DataRange(12, 96)] public int Segments { get; init; } = 48;
    [DataRange(2, 16)] public int Rings { get; init; } = 8;
    public string Color { get; init; } = "#8A8F96";
    public string RimColor { get; init; } = "";
}
