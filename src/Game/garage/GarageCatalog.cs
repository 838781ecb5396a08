using System.Text.Json;
using System.Text.Json.Serialization;
using CrumpleZone.Garage.Models;

namespace CrumpleZone.Garage;

/// <summary>One rim offer of the wheels page.</summary>
public sealed record RimOffer(int Id, RimStyle Style, string Name, float Price);

/// <summary>One body colour of the paint page.</summary>
public sealed record PaintOffer(int Id, Color Color, float Price, int Level);

/// <summary>
/// The garage's own data (data/garage): the names cars are shown under, the rims every car can be fitted with and the
/// body colours. Read once on first use; a missing or broken file leaves that part empty (names fall back to the car's
/// identifier) and says so in the log, so the home screen still opens.
/// </summary>
public sealed class GarageCatalog
{
    public const string NamesPath = "garage/names.json";
    public const string RimsPath = "garage/rims.json";
    public const string PaintsPath = "garage/paints.json";

    private static GarageCatalog? _default;

    static GarageCatalog() => Engine.ResetHooks += () => _default = null;

    private readonly Dictionary<string, string> _names;

    private GarageCatalog(Dictionary<string, string> names, List<RimOffer> rims, List<PaintOffer> paints, float paintUnlockPrice, int paintUnlockAds)
    {
        _names = names;
        Rims = rims;
        Paints = paints;
        PaintUnlockPrice = paintUnlockPrice;
        PaintUnlockAds = paintUnlockAds;
    }

    public static GarageCatalog Default => _default ??= Load();

    public IReadOnlyList<RimOffer> Rims { get; }
    public IReadOnlyList<PaintOffer> Paints { get; }
    /// <summary>What a colour above the player's level costs to open early.</summary>
    public float PaintUnlockPrice { get; }
    /// <summary>Rewarded breaks that open such a colour early, counted per colour (0: not offered).</summary>
    public int PaintUnlockAds { get; }

    public const int DefaultPaintUnlockAds = 2;
    public const int MaxPaintUnlockAds = 20;

    /// <summary>The name a car is shown under (its identifier when the table has none).</summary>
    public string DisplayName(string carName) => _names.TryGetValue(carName, out var n) ? n : carName;

    public bool HasDisplayName(string carName) => _names.ContainsKey(carName);

    public RimOffer? Rim(int id) => Rims.FirstOrDefault(r => r.Id == id);

    public PaintOffer? Paint(int id) => Paints.FirstOrDefault(p => p.Id == id);

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    private sealed record NamesFile(Dictionary<string, string>? Names);
    private sealed record RimsFile(List<RimRow>? Rims);
    private sealed record RimRow(int Id, RimStyle Style, string? Name, float Price);
    private sealed record PaintsFile(List<PaintRow>? Paints, float UnlockPrice, int? UnlockAds);
    private sealed record PaintRow(int Id, string? Color, float Price, int Level);

    private static GarageCatalog Load()
    {
        var names = Read<NamesFile>(NamesPath)?.Names ?? new Dictionary<string, string>();
        var rims = (Read<RimsFile>(RimsPath)?.Rims ?? new List<RimRow>())
            .Where(r => r.Id >= 0 && float.IsFinite(r.Price) && r.Price >= 0)
            .GroupBy(r => r.Id).Select(g => g.First())
            .Select(r => new RimOffer(r.Id, r.Style, r.Name ?? r.Style.ToString().ToUpperInvariant(), r.Price)).ToList();
        var paintsFile = Read<PaintsFile>(PaintsPath);
        var paints = new List<PaintOffer>();
        foreach (var p in paintsFile?.Paints ?? new List<PaintRow>())
        {
            if (p.Id < 0 || p.Color == null || !float.IsFinite(p.Price) || p.Price < 0 || paints.Any(x => x.Id == p.Id)) continue;
            try { paints.Add(new PaintOffer(p.Id, Color.FromHex(p.Color), p.Price, Math.Max(1, p.Level))); }
            catch (FormatException) { DebugLog.LogWarning($"[GarageCatalog].Load() paint {p.Id}: '{p.Color}' is not a colour"); }
        }
        var unlock = paintsFile is { UnlockPrice: > 0 } f && float.IsFinite(f.UnlockPrice) ? f.UnlockPrice : 2500f;
        var ads = Math.Clamp(paintsFile?.UnlockAds ?? DefaultPaintUnlockAds, 0, MaxPaintUnlockAds);
        return new GarageCatalog(new Dictionary<string, string>(names, StringComparer.Ordinal), rims, paints, unlock, ads);
    }

    private static T? Read<T>(string relative) where T : class
    {
        var text = DataFiles.ReadText(DataFiles.Asset(relative));
        if (!text.Ok)
        {
            DebugLog.LogError($"[GarageCatalog].Load() {relative} could not be read: {text.Error}");
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize<T>(text.Value!, Json);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            DebugLog.LogError($"[GarageCatalog].Load() {relative} could not be read: {ex.Message}");
            return null;
        }
    }
}
