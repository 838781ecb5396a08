using System.Text.Json;
using CrumpleZone.Garage.Models;

namespace CrumpleZone.Garage;

/// <summary>The body physics of one body style (a row of data/cars/physics.json).</summary>
public sealed class BodyStylePhysics
{
    /// <summary>Mass (kg) of a car of <see cref="ReferenceLength"/>.</summary>
    public float Mass { get; set; }
    /// <summary>Length (m) the mass is given for.</summary>
    public float ReferenceLength { get; set; }
    public DriveTrain DriveTrain { get; set; } = DriveTrain.RearWheelDrive;
    /// <summary>Downforce (N per (m/s)²).</summary>
    public float Downforce { get; set; }
}

/// <summary>
/// The per-body-style physics table (data/cars/physics.json): mass at a reference length, driven wheels and
/// downforce for every <see cref="BodyStyle"/>. Loaded once, read-only afterwards.
/// </summary>
public sealed class CarPhysicsTable
{
    public const string AssetPath = "cars/physics.json";

    private static CarPhysicsTable? _default;
    private readonly Dictionary<BodyStyle, BodyStylePhysics> _styles;

    private CarPhysicsTable(Dictionary<BodyStyle, BodyStylePhysics> styles) => _styles = styles;

    /// <summary>The game's table, read from the shipped data on first use.</summary>
    public static CarPhysicsTable Default => _default ??= LoadFile(GamePaths.Asset(AssetPath));

    public BodyStylePhysics For(BodyStyle style) => _styles[style];

    /// <summary>Reads the table; an unreadable file or a bad row throws <see cref="InvalidDataException"/> naming the file and the place.</summary>
    public static CarPhysicsTable LoadFile(string path) => DataFiles.ReadTable(path, Parse);

    public static CarPhysicsTable Parse(string text, string source = "physics.json")
    {
        Dictionary<string, BodyStylePhysics>? rows;
        try
        {
            using var doc = JsonDocument.Parse(text, DataFiles.DocumentOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("styles", out var styles))
                throw new InvalidDataException($"{source}: expected an object with a \"styles\" object.");
            rows = styles.Deserialize<Dictionary<string, BodyStylePhysics>>(CarModelCatalog.Json);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{source}: {ex.Message}", ex);
        }
        var dict = new Dictionary<BodyStyle, BodyStylePhysics>();
        foreach (var style in Enum.GetValues<BodyStyle>())
        {
            var key = JsonNamingPolicy.CamelCase.ConvertName(style.ToString());
            if (rows == null || !rows.TryGetValue(key, out var row)) throw new InvalidDataException($"{source}: no row for the body style \"{key}\".");
            if (!(row.Mass > 0) || !(row.ReferenceLength > 0) || !(row.Downforce >= 0) || !Enum.IsDefined(row.DriveTrain))
                throw new InvalidDataException($"{source}: body style \"{key}\": mass and reference length must be positive, downforce not negative.");
            dict[style] = row;
        }
        if (rows!.Count != dict.Count)
        {
            var unknown = rows.Keys.First(k => !dict.Keys.Any(s => JsonNamingPolicy.CamelCase.ConvertName(s.ToString()) == k));
            throw new InvalidDataException($"{source}: \"{unknown}\" is not a body style.");
        }
        return new CarPhysicsTable(dict);
    }
}
