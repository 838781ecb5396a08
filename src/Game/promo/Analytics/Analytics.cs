using System.Globalization;
using System.Text.Json;
using CrumpleZone.UI;

namespace CrumpleZone.Promo;

/// <summary>
/// The game's analytics, kept on the player's machine: structured events (a name with named values) and simple
/// named events, one JSON line each, in "analytics.jsonl" in the data folder (rotated at a size cap). Nothing leaves
/// the machine. On by default; the player switches it off in the settings ("AnalyticsEnabled" 0), and then nothing
/// is written. Structured events count only once the service was started (<see cref="Start"/>, by
/// <see cref="AnalyticsInitializer"/>); simple events are written at any time.
/// </summary>
public static class Analytics
{
    public const string FileName = "analytics.jsonl";
    public const string EnabledKey = GameSettings.AnalyticsKey;
    public const long MaxFileBytes = 512 * 1024;

    private static EventLogFile? _file;
    private static string? _fileFolder;

    static Analytics() => Engine.ResetHooks += () =>
    {
        Started = false;
        EventsWritten = 0;
        _file = null;
    };

    /// <summary>True once the structured channel was started in this run.</summary>
    public static bool Started { get; private set; }

    /// <summary>Lines written in this run.</summary>
    public static int EventsWritten { get; private set; }

    /// <summary>The player's switch (stored at once).</summary>
    public static bool Enabled
    {
        get => GameSettings.AnalyticsEnabled;
        set => GameSettings.AnalyticsEnabled = value;
    }

    /// <summary>Where the lines go in this run's data folder.</summary>
    public static string FilePath => File.FilePath;

    private static EventLogFile File
    {
        get
        {
            if (_file == null || _fileFolder != GamePaths.DataDir)
            {
                _file = new EventLogFile(FileName, MaxFileBytes);
                _fileFolder = GamePaths.DataDir;
            }
            return _file;
        }
    }

    /// <summary>Starts the structured channel (once per run).</summary>
    public static void Start()
    {
        if (Started) return;
        Started = true;
        CustomEvent("session started");
    }

    /// <summary>A structured event: its name and values (strings and numbers).</summary>
    public static void RecordEvent(string name, IReadOnlyDictionary<string, object> values)
    {
        if (!Started) return;
        Write("event", name, values);
    }

    /// <summary>A simple named event.</summary>
    public static void CustomEvent(string name)
    {
        DebugLog.Log($"[Analytics].CustomEvent() {name}");
        Write("custom", name, null);
    }

    private static void Write(string channel, string name, IReadOnlyDictionary<string, object>? values)
    {
        if (!SettingsStore.IsPersistent || !Enabled) return; // a run without a data folder (a test) writes nothing
        var line = JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["time"] = WallClock.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture),
            ["channel"] = channel,
            ["name"] = name,
            ["scene"] = SceneManager.ActiveScene.Name,
            ["values"] = values,
        });
        File.Append(line);
        EventsWritten++;
    }
}
