/*
 * Turns the JSON car table into checked CarDesign objects that are looked up by name. Default
 * loads the file through LoadFile, which hands Parse to DataFiles.ReadTable. Parse builds each car
 * in turn: it reads the entry without its shape, lays that shape over the preset of the car's
 * style, then runs Validate. A car enters the catalog only after passing, and the first bad one
 * aborts the whole load.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace CrumpleZone.Garage.Models;

/// <summary>
/// The model table (data/cars/models.json): shape presets per body style and one entry per car, keyed by
/// the car's identifier. Loaded once and read-only afterwards.
/// </summary>
public sealed class CarModelCatalog
{
    public const string AssetPath = "cars/models.json";

    /// <summary>
    /// Stays null until Default is first read; a load that throws leaves it null, so the next read
    /// tries again.
    /// </summary>
    private static CarModelCatalog? _default;
    /// <summary>
    /// Lookups hand out the stored instance itself. CarModelBuilder caches geometry by that
    /// instance, so repeated builds of one car share it.
    /// </summary>
    private readonly Dictionary<string, CarDesign> _cars;
    /// <summary>
    /// Holds the same names as the dictionary keys, kept apart because a Dictionary does not
    /// promise to enumerate in insertion order.
    /// </summary>
    private readonly List<string> _order;

    private CarModelCatalog(Dictionary<string, CarDesign> cars, List<string> order)
    {
        _cars = cars;
        _order = order;
    }

    /// <summary>The game's table, read from the shipped data on first use.</summary>
    public static CarModelCatalog Default => _default ??= LoadFile(GamePaths.Asset(AssetPath));

    /// <summary>Car names in table order.</summary>
    public IReadOnlyList<string> Names => _order;

    public IEnumerable<CarDesign> All => _order.Select(n => _cars[n]);

    public int Count => _order.Count;

    public bool Contains(string name) => _cars.ContainsKey(name);

    /// <summary>
    /// When the answer is false, design is null despite its non-nullable type.
    /// </summary>
    public bool TryGet(string name, out CarDesign design) => _cars.TryGetValue(name, out design!);

    /// <summary>The model of a car; the name must match exactly.</summary>
    public CarDesign Get(string name) =>
        _cars.TryGetValue(name, out var design) ? design : throw new KeyNotFoundException($"No car model named '{name}'.");

    /// <summary>Reads the table; an unreadable file or a bad entry throws <see cref="InvalidDataException"/> naming the file and the place.</summary>
    public static CarModelCatalog LoadFile(string path) => DataFiles.ReadTable(path, Parse);

    internal static JsonSerializerOptions Json => DataFiles.StrictJson;

    /// <summary>
    /// The source argument only labels error messages; nothing is read from it.
    /// </summary>
    public static CarModelCatalog Parse(string text, string source = "models.json")
    {
        var root = JsonNode.Parse(text, documentOptions: DataFiles.DocumentOptions)
            as JsonObject ?? throw new InvalidDataException($"{source}: the table must be a JSON object.");
        // Presets are optional, while a missing "cars" object is an error.
        var styles = root["styles"] as JsonObject ?? new JsonObject();
        var cars = root["cars"] as JsonObject ?? throw new InvalidDataException($"{source}: no \"cars\" object.");

        var dict = new Dictionary<string, CarDesign>(StringComparer.Ordinal);
        var order = new List<string>();
        foreach (var (name, node) in cars)
        {
            if (node is not JsonObject carNode) throw new InvalidDataException($"{source}: car '{name}' is not an object.");
            try
            {
                // Works on a copy, so taking "shape" out leaves the parsed table intact.
                var car = (JsonObject)carNode.DeepClone();
                var overrides = car["shape"] as JsonObject;
                car.Remove("shape");
                var design = car.Deserialize<CarDesign>(Json) ?? throw new InvalidDataException("empty entry");
                design.Name = name;

                var styleKey = JsonNamingPolicy.CamelCase.ConvertName(design.Style.ToString());
                // The preset is cloned because cars of one style share it; otherwise one car's
                // overrides would leak into the next.
                var merged = styles[styleKey] is JsonObject preset ? (JsonObject)preset.DeepClone() : new JsonObject();
                if (overrides != null)
                {
                    // The merge is one level deep: preset {a:1, b:2} with shape {b:3} gives {a:1,
                    // b:3}, and a nested value is replaced whole. Values are cloned because a
                    // JsonNode can have only one parent.
                    foreach (var (k, v) in overrides) merged[k] = v?.DeepClone();
                }
                design.Shape = merged.Deserialize<BodyShape>(Json) ?? new BodyShape();
                Validate(design);
                dict.Add(name, design);
                order.Add(name);
            }
            catch (Exception ex) when (ex is JsonException or InvalidDataException or FormatException or ArgumentException)
            {
                // Puts the place before the reason, as in "models.json: car 'x': doors must be 2
                // or 4", and keeps the first exception as the inner one.
                throw new InvalidDataException($"{source}: car '{name}': {ex.Message}", ex);
            }
        }
        return new CarModelCatalog(dict, order);
    }

    private static void Validate(CarDesign s)
    {
        if (s.Length <= 1 || s.Width <= 0.8f || s.Height <= 0.6f) throw new InvalidDataException("implausible dimensions");
        if (s.Wheelbase <= 0.5f || s.Wheelbase >= s.Length) throw new InvalidDataException("wheelbase must be shorter than the car");
        if (s.GroundClearance < 0.05f || s.GroundClearance > 0.7f) throw new InvalidDataException("ground clearance out of range");
        if (s.Doors is not (2 or 4)) throw new InvalidDataException("doors must be 2 or 4");
        if (s.Seat.Length != 3) throw new InvalidDataException("seat needs three numbers");
        foreach (var w in new[] { s.Wheels.Front, s.Wheels.Rear })
        {
            if (w.Radius < 0.2f || w.Radius > 0.8f || w.Width < 0.1f || w.Width > 0.7f) throw new InvalidDataException("wheel size out of range");
        }
        if (s.FrontOverhang < s.Wheels.Front.Radius) throw new InvalidDataException("front overhang shorter than the wheel");
        // Distance from the last axle to the tail, with Z measured from mid-length. Length 6, rear
        // axle at -1.5 and one extra axle 0.9 behind it leave 3 - 1.5 - 0.9 = 0.6.
        var rearOverhang = s.Length / 2 + s.RearAxleZ - s.Wheels.ExtraRearAxles * s.Wheels.TandemSpacing;
        if (rearOverhang < s.Wheels.Rear.Radius) throw new InvalidDataException("rear overhang shorter than the wheel");
        // The colours are read only so that one that throws does so here, under the car's name,
        // and not later during a build.
        _ = s.PaintColor;
        _ = s.Paint2Color;
        _ = s.TrimColor;
        _ = s.RimColorValue;
        if (s.GlassTint != null) _ = Color.FromHex(s.GlassTint);
        if (s.Caliper != null) _ = Color.FromHex(s.Caliper);
        var sh = s.Shape;
        // The negated form also rejects NaN, since comparisons with it are false. Roof start may
        // equal roof end, but hood end must lie strictly before roof start.
        if (!(sh.HoodEnd < sh.RoofStart && sh.RoofStart <= sh.RoofEnd && sh.RoofEnd <= sh.DeckStart && sh.DeckStart <= 1f))
            throw new InvalidDataException("top line positions must run hood end < roof start <= roof end <= deck start <= 1");
        if (sh.BodyLength <= 0.2f || sh.BodyLength > 1f) throw new InvalidDataException("body length share out of range");
    }
}
