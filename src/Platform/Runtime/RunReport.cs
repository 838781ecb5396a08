using System.Text.Json;
using System.Text.Json.Nodes;

namespace CrumpleZone.Platform.Runtime;

/// <summary>
/// The JSON summary a run writes on exit (<c>--report</c>). The host fills the basic fields; game
/// systems add their sections with <see cref="AddSection"/> (read when the report is written).
/// </summary>
public static class RunReport
{
    private static readonly Dictionary<string, Func<object?>> Sections = new(StringComparer.Ordinal);

    /// <summary>Adds or replaces a section; the function runs when the report is written.</summary>
    public static void AddSection(string name, Func<object?> read) => Sections[name] = read;

    public static void Reset() => Sections.Clear();

    public static JsonObject Build(double wallTime)
    {
        var root = new JsonObject
        {
            ["version"] = GameVersion.Number,
            ["scene"] = SceneManager.ActiveScene.Name,
            ["frames"] = Time.FrameCount,
            ["gameTime"] = Math.Round(Time.GameTimeExact, 4),
            ["realTime"] = Math.Round(Time.RealTimeExact, 4),
            ["wallTime"] = Math.Round(wallTime, 4),
            ["exceptions"] = Engine.ExceptionCount,
        };
        var options = new JsonSerializerOptions { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, IncludeFields = true };
        root["frameTimes"] = JsonSerializer.SerializeToNode(FrameTimes.Summary(), options);
        foreach (var (name, read) in Sections)
        {
            try
            {
                var value = read();
                root[name] = value == null ? null : value as JsonNode ?? JsonSerializer.SerializeToNode(value, value.GetType(), options);
            }
            catch (Exception ex)
            {
                Engine.ReportException(null, $"report section '{name}'", ex);
                root["exceptions"] = Engine.ExceptionCount;
                root[name] = null;
            }
        }
        return root;
    }

    public static void Write(string path, double wallTime)
    {
        var json = Build(wallTime).ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        // The file only: its folder must be there already.
        File.WriteAllText(path, json);
    }
}
