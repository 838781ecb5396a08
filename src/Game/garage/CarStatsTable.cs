using System.Text.Json;
using System.Text.Json.Serialization;
using CrumpleZone.Core;

namespace CrumpleZone.Garage;

/// <summary>The authored values of one car: what the garage sells and what the fully upgraded car can do.</summary>
public sealed class CarStatsEntry
{
    /// <summary>The car's identifier (a name of <see cref="GameConstants.Cars"/>).</summary>
    [JsonIgnore]
    public string Name { get; set; } = "";

    /// <summary>Display name of the model.</summary>
    public string Model { get; set; } = "";

    public CarClass Class { get; set; }

    /// <summary>Player level needed to buy with money; also the number of watched ads that unlocks the car.</summary>
    public int LevelRequired { get; set; } = 1;

    /// <summary>Fully upgraded engine value (top speed 1.2 × this in km/h).</summary>
    public float Engine { get; set; }
    public float Nitro { get; set; }
    public float Control { get; set; }
    public float Durability { get; set; }

    /// <summary>Price in money.</summary>
    public float Cost { get; set; }
    /// <summary>Price in gold.</summary>
    public float CostGold { get; set; }

    /// <summary>Rims the car comes with.</summary>
    public int DefaultRims { get; set; }
    public bool TestDrive { get; set; }
    public bool OpenWithReview { get; set; }
}

/// <summary>
/// The per-car stats table (data/cars/stats.json), keyed by the exact car names. Loaded once, read-only afterwards.
/// Every car of <see cref="GameConstants.Cars"/> must have an entry.
/// </summary>
public sealed class CarStatsTable
{
    public const string AssetPath = "cars/stats.json";

    private static CarStatsTable? _default;
    private readonly Dictionary<string, CarStatsEntry> _cars;

    private CarStatsTable(Dictionary<string, CarStatsEntry> cars) => _cars = cars;

    /// <summary>The game's table, read from the shipped data on first use.</summary>
    public static CarStatsTable Default => _default ??= LoadFile(GamePaths.Asset(AssetPath));

    public int Count => _cars.Count;

    public IEnumerable<CarStatsEntry> All => GameConstants.Cars.Select(c => _cars[c.carName]);

    public bool TryGet(string carName, out CarStatsEntry entry) => _cars.TryGetValue(carName, out entry!);

    public CarStatsEntry Get(string carName) =>
        _cars.TryGetValue(carName, out var e) ? e : throw new KeyNotFoundException($"No stats for a car named '{carName}'.");

    private static JsonSerializerOptions Json => DataFiles.StrictJson;

    /// <summary>Reads the table; an unreadable file or a bad entry throws <see cref="InvalidDataException"/> naming the file and the place.</summary>
    public static CarStatsTable LoadFile(string path) => DataFiles.ReadTable(path, Parse);

    public static CarStatsTable Parse(string text, string source = "stats.json")
    {
        using var doc = JsonDocument.Parse(text, DataFiles.DocumentOptions);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("cars", out var cars) || cars.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{source}: expected an object with a \"cars\" object.");

        var dict = new Dictionary<string, CarStatsEntry>(StringComparer.Ordinal);
        foreach (var prop in cars.EnumerateObject())
        {
            CarStatsEntry entry;
            try
            {
                entry = prop.Value.Deserialize<CarStatsEntry>(Json) ?? throw new InvalidDataException("empty entry");
            }
            catch (JsonException ex)
            {
                throw new InvalidDataException($"{source}: car '{prop.Name}': {ex.Message}", ex);
            }
            entry.Name = prop.Name;
            Validate(entry, source);
            if (!dict.TryAdd(prop.Name, entry)) throw new InvalidDataException($"{source}: car '{prop.Name}' is listed twice.");
        }
        foreach (var car in GameConstants.Cars)
        {
            if (!dict.ContainsKey(car.carName)) throw new InvalidDataException($"{source}: no entry for the car '{car.carName}'.");
        }
        return new CarStatsTable(dict);
    }

    private static void Validate(CarStatsEntry e, string source)
    {
        string? problem = null;
        if (!Enum.IsDefined(e.Class)) problem = "unknown class";
        else if (e.LevelRequired < 1) problem = "levelRequired must be at least 1";
        else if (!Positive(e.Engine) || !Positive(e.Nitro) || !Positive(e.Control) || !Positive(e.Durability)) problem = "engine, nitro, control and durability must be positive";
        else if (!NonNegative(e.Cost) || !NonNegative(e.CostGold)) problem = "prices must not be negative";
        else if (e.DefaultRims < 0) problem = "defaultRims must not be negative";
        if (problem != null) throw new InvalidDataException($"{source}: car '{e.Name}': {problem}.");
    }

    private static bool Positive(float v) => float.IsFinite(v) && v > 0;
    private static bool NonNegative(float v) => float.IsFinite(v) && v >= 0;
}
