using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace CrumpleZone.Desktop;

/// <summary>
/// What an unhandled error leaves behind: <c>crash-&lt;date&gt;-&lt;time&gt;.log</c> in the data folder with the
/// version, the scene, the last log lines and the stack. The ten newest are kept; the next start says once where
/// the newest is (a note file beside the logs remembers that it has not been told yet).
/// </summary>
public static class CrashLog
{
    public const int Keep = 10;
    public const int LogLines = 60;
    public const string NoteFile = "last-crash.txt";
    private const string Prefix = "crash-";
    private const string Suffix = ".log";

    /// <summary>Writes the crash log for <paramref name="error"/> into <paramref name="dataDir"/> and returns its path.</summary>
    public static string Write(string dataDir, Exception error, DateTime now)
    {
        Directory.CreateDirectory(dataDir);
        var path = FreeName(dataDir, now);
        File.WriteAllText(path, Describe(error, now));
        File.WriteAllText(Path.Combine(dataDir, NoteFile), Path.GetFileName(path));
        Prune(dataDir);
        return path;
    }

    /// <summary>The crash logs in a folder, oldest first.</summary>
    public static IReadOnlyList<string> List(string dataDir) =>
        Directory.Exists(dataDir)
            ? Directory.EnumerateFiles(dataDir, Prefix + "*" + Suffix).Order(StringComparer.Ordinal).ToList()
            : Array.Empty<string>();

    /// <summary>
    /// The crash log the player has not been told about yet, if any; telling forgets it, so a start says it once.
    /// </summary>
    public static string? TakeUntold(string dataDir)
    {
        var note = Path.Combine(dataDir, NoteFile);
        try
        {
            if (!File.Exists(note)) return null;
            var name = File.ReadAllText(note).Trim();
            File.Delete(note);
            // The note only ever names a log in this folder.
            if (name.Length == 0 || Path.GetFileName(name) != name || !name.StartsWith(Prefix, StringComparison.Ordinal)) return null;
            var path = Path.Combine(dataDir, name);
            return File.Exists(path) ? path : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    internal static string Describe(Exception error, DateTime now)
    {
        var text = new StringBuilder();
        text.AppendLine("Crumple Zone stopped with an unhandled error.");
        text.AppendLine(CultureInfo.InvariantCulture, $"version: {GameVersion.Display}");
        text.AppendLine(CultureInfo.InvariantCulture, $"time: {now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}");
        text.AppendLine(CultureInfo.InvariantCulture, $"scene: {SafeScene()}");
        text.AppendLine(CultureInfo.InvariantCulture, $"frame: {Time.FrameCount}");
        text.AppendLine(CultureInfo.InvariantCulture, $"handled exceptions before it: {Engine.ExceptionCount}");
        text.AppendLine(CultureInfo.InvariantCulture, $"system: {RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}, {RuntimeInformation.FrameworkDescription}");
        text.AppendLine();
        text.AppendLine("error:");
        text.AppendLine(error.ToString());
        text.AppendLine();
        text.AppendLine("last log lines:");
        foreach (var line in DebugLog.LastLines(LogLines)) text.AppendLine(line);
        return text.ToString();
    }

    private static string SafeScene()
    {
        try { return SceneManager.ActiveScene.Name; }
        catch (Exception ex) when (ex is InvalidOperationException or NullReferenceException) { return "(none)"; }
    }

    private static string FreeName(string dataDir, DateTime now)
    {
        var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(dataDir, Prefix + stamp + Suffix);
        // Two crashes in one second: "_2" sorts after the plain name, so the names stay in age order.
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(dataDir, $"{Prefix}{stamp}_{n}{Suffix}");
        return path;
    }

    private static void Prune(string dataDir)
    {
        var logs = List(dataDir);
        for (var i = 0; i < logs.Count - Keep; i++)
        {
            try { File.Delete(logs[i]); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }
}
