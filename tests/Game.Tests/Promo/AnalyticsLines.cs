using System.Text.Json;
using CrumpleZone.Promo;

namespace CrumpleZone.Tests.Promo;

/// <summary>The lines of the analytics file of a data folder.</summary>
internal static class AnalyticsLines
{
    public static List<JsonElement> Read(string dataDir)
    {
        var path = Path.Combine(dataDir, Analytics.FileName);
        if (!File.Exists(path)) return new List<JsonElement>();
        return File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>Names of the simple events that start with the prefix.</summary>
    public static List<string> Custom(string dataDir, string prefix) => Read(dataDir)
        .Where(e => e.GetProperty("channel").GetString() == "custom")
        .Select(e => e.GetProperty("name").GetString()!)
        .Where(n => n.StartsWith(prefix, StringComparison.Ordinal))
        .ToList();
}
