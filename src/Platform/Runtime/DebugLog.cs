namespace CrumpleZone.Platform.Runtime;

/// <summary>
/// The game's debug log. Lines read "[Class].Method() text". Start-up switches the console output off;
/// a log file given on the command line receives every line regardless.
/// </summary>
public static class DebugLog
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;

    /// <summary>Console output on or off (start-up switches it off).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Also write lines to standard error while enabled (the desktop program turns this on).</summary>
    public static bool ToConsole { get; set; }

    /// <summary>Every line written in this run, newest last, capped; tests read it.</summary>
    public static List<string> Recent { get; } = new();
    public const int RecentCap = 4000;

    /// <summary>Extra listeners (tests, the in-game console).</summary>
    public static event Action<string>? LineWritten;

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            // The file only: its folder must be there already.
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    /// <summary>The newest lines written in this run (at most <paramref name="count"/>), oldest first.</summary>
    public static string[] LastLines(int count)
    {
        lock (Gate) return Recent.Skip(Math.Max(0, Recent.Count - count)).ToArray();
    }

    public static void Log(string line) => Write(line, false);

    /// <summary>Writes "[cls].method() text".</summary>
    public static void Log(string cls, string method, string text) => Write($"[{cls}].{method}() {text}".TrimEnd(), false);

    public static void LogWarning(string line) => Write(line, false);

    /// <summary>Errors are written even while the log is switched off.</summary>
    public static void LogError(string line) => Write(line, true);

    private static void Write(string line, bool force)
    {
        lock (Gate)
        {
            _file?.WriteLine(line);
            if (Recent.Count >= RecentCap) Recent.RemoveRange(0, RecentCap / 4);
            Recent.Add(line);
        }
        if ((Enabled || force) && ToConsole) Console.Error.WriteLine(line);
        LineWritten?.Invoke(line);
    }

    internal static void Reset()
    {
        lock (Gate) Recent.Clear();
        Enabled = true;
    }
}
