using System.Text.Json;

namespace CrumpleZone.Core;

/// <summary>The short tips shown while loading and during breaks, by language, from <c>data/session/loading_hints.json</c>.</summary>
public static class LoadingHints
{
    public const string Asset = "session/loading_hints.json";

    private static Dictionary<string, List<string>>? _loaded;

    static LoadingHints() => Engine.ResetHooks += () => _loaded = null;

    /// <summary>
    /// The hint lines by language, read once a run (the loading screen, the breaks and the banner share them); a
    /// missing or broken file gives no hints and one log line naming the first caller.
    /// </summary>
    public static Dictionary<string, List<string>> Load(string caller) =>
        _loaded ??= DataFiles.ReadDocument(DataFiles.Asset(Asset), Read)
            .ValueOr(() => new Dictionary<string, List<string>>(StringComparer.Ordinal), caller, "no loading hints");

    /// <summary>The hints of a language, falling back to English; empty when there are none.</summary>
    public static IReadOnlyList<string> For(Dictionary<string, List<string>> hints, string language) =>
        hints.TryGetValue(language, out var lines) || hints.TryGetValue(Localization.DefaultLanguage, out lines) ? lines : Array.Empty<string>();

    private static Dictionary<string, List<string>> Read(JsonElement root)
    {
        var hints = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var p in JsonShape.Is(root, JsonValueKind.Object, "the hints").EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Array) continue;
            var lines = p.Value.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.String).Select(e => e.GetString()!).Where(s => s.Length > 0).ToList();
            if (lines.Count > 0) hints[p.Name] = lines;
        }
        return hints;
    }
}
