namespace CrumpleZone.Desktop;

/// <summary>
/// Turns an unhandled error anywhere in the program into a crash log (<see cref="CrashLog"/>) and one line on
/// the console, and tells the next start once where that log is. Errors the frame loop catches itself are
/// not crashes: they stay counted in <see cref="Engine.ExceptionCount"/>.
/// </summary>
internal static class CrashHandler
{
    /// <summary>The exit code of a run that ended in an unhandled error.</summary>
    public const int ExitCode = 70;

    private static string _dataDir = "";
    private static int _written;

    public static void Install(GameOptions options)
    {
        _dataDir = options.DataDir;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Record(ex);
        };
    }

    /// <summary>
    /// Writes the crash log; always answers true. Used as an exception filter, so it runs before the stack
    /// unwinds and the log sees the scene and frame of the crash, not the state after shutdown.
    /// </summary>
    public static bool Record(Exception error)
    {
        if (Interlocked.Exchange(ref _written, 1) == 1) return true;
        var dir = GameHost.Booted ? GamePaths.DataDir : Path.GetFullPath(_dataDir);
        try
        {
            var path = CrashLog.Write(dir, error, DateTime.Now);
            Console.Error.WriteLine($"CrumpleZone: stopped by an unexpected error ({OneLine(error.Message)}). The crash log is {path}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"CrumpleZone: stopped by an unexpected error; the crash log could not be written ({OneLine(ex.Message)}).");
            Console.Error.WriteLine(error);
        }
        return true;
    }

    /// <summary>After boot: says once, on the console and on screen, where the last run's crash log is.</summary>
    public static void TellAboutLastCrash()
    {
        var path = CrashLog.TakeUntold(GamePaths.DataDir);
        if (path == null) return;
        var line = $"The last run stopped with an error. Its crash log is {path}";
        Console.Error.WriteLine("CrumpleZone: " + line);
        DebugLog.LogError("[CrashHandler].TellAboutLastCrash() " + path);
        CrashNotice.Show(line);
    }

    private static string OneLine(string text) => text.Replace('\r', ' ').Replace('\n', ' ').Trim();
}
