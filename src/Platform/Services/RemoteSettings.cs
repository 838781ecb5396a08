using System.Globalization;
using System.Text.Json;

namespace CrumpleZone.Platform.Services;

/// <summary>
/// Switches delivered from outside the release: a flat JSON object in <c>remote-settings.json</c> of the data
/// folder (for example <c>{"ShowAds": false, "InterstitialTimer": 90}</c>). Every read names the default that
/// holds while no value of the right type was delivered for the key. The game never writes these values.
/// </summary>
public static class RemoteSettings
{
    public const string FileName = "remote-settings.json";
    private static Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);

    static RemoteSettings()
    {
        Engine.ResetHooks += Clear;
    }

    /// <summary>Where the values came from (null when none were delivered).</summary>
    public static string? Source { get; private set; }

    public static int Count => _values.Count;

    /// <summary>The most switches a file may deliver; a file with more is refused.</summary>
    public const int MaxKeys = 500;

    /// <summary>Reads the file of a data folder when it exists; a malformed file (bad JSON, not UTF-8, not a flat object) gives the defaults and one log line.</summary>
    public static void Load(string folder)
    {
        Clear();
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return;
        var read = DataFiles.ReadDocument(path, ReadValues);
        if (!read.Ok)
        {
            DebugLog.LogWarning($"[RemoteSettings].Load() {read.Error}; using the defaults");
            return;
        }
        _values = read.Value!;
        Source = path;
    }

    private static Dictionary<string, JsonElement> ReadValues(JsonElement root)
    {
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var p in JsonShape.Is(root, JsonValueKind.Object, "the settings").EnumerateObject())
        {
            if (values.Count >= MaxKeys) throw new InvalidDataException($"at most {MaxKeys} settings");
            values[p.Name] = p.Value.Clone();
        }
        return values;
    }

    /// <summary>Replaces the values (tests, tools).</summary>
    public static void SetValuesForTest(string json)
    {
        using var doc = JsonDocument.Parse(json);
        _values = doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone(), StringComparer.Ordinal);
        Source = "test";
    }

    public static void Clear()
    {
        _values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        Source = null;
    }

    public static bool HasKey(string key) => _values.ContainsKey(key);

    public static bool GetBool(string key, bool defaultValue)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        switch (v.ValueKind)
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.Number when v.TryGetInt64(out var n) && n is 0 or 1: return n == 1;
            case JsonValueKind.String when bool.TryParse(v.GetString(), out var b): return b;
            default: return defaultValue;
        }
    }

    public static int GetInt(string key, int defaultValue)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        switch (v.ValueKind)
        {
            case JsonValueKind.Number when v.TryGetInt32(out var i): return i;
            case JsonValueKind.Number when v.TryGetDouble(out var d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue: return (int)d;
            case JsonValueKind.String when int.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s): return s;
            default: return defaultValue;
        }
    }

    public static float GetFloat(string key, float defaultValue)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        switch (v.ValueKind)
        {
            case JsonValueKind.Number when v.TryGetDouble(out var d) && double.IsFinite(d): return (float)d;
            case JsonValueKind.String when float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f): return f;
            default: return defaultValue;
        }
    }

    public static string GetString(string key, string defaultValue)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? defaultValue,
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
            _ => defaultValue,
        };
    }
}
