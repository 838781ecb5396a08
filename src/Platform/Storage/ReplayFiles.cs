namespace CrumpleZone.Platform.Storage;

/// <summary>
/// The saved crash replays: files in a folder of the data folder (<see cref="Folder"/>), named by the game with
/// plain names only (a name with a path in it is refused), the newest kept up to a cap. A file given from outside
/// (<c>--replay FILE</c>) is read through <see cref="ReadOutside"/>, with a size limit, and never decides where
/// anything is written.
/// </summary>
public static class ReplayFiles
{
    public const string Folder = "crashes";
    /// <summary>Replays larger than this are not read (bytes).</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    /// <summary>The folder's full path.</summary>
    public static string FolderPath => Path.Combine(GamePaths.DataDir, Folder);

    /// <summary>Writes a replay; answers its full path, or null (with a log line).</summary>
    public static string? Write(string fileName, byte[] bytes) => DataFolderFiles.Write(Folder, fileName, bytes);

    /// <summary>The saved files ending in <paramref name="extension"/>, newest first (by name: the game names them by time).</summary>
    public static IReadOnlyList<string> List(string extension)
    {
        try
        {
            if (!Directory.Exists(FolderPath)) return Array.Empty<string>();
            return Directory.GetFiles(FolderPath, "*" + extension).Select(Path.GetFileName).OfType<string>()
                .OrderByDescending(n => n, StringComparer.Ordinal).ToArray();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            DebugLog.LogWarning($"[ReplayFiles].List() {ex.Message}");
            return Array.Empty<string>();
        }
    }

    /// <summary>Removes the oldest files beyond <paramref name="keep"/> of those ending in any of <paramref name="extensions"/> (by the first's names).</summary>
    public static int Prune(int keep, string extension, params string[] companions)
    {
        var removed = 0;
        foreach (var name in List(extension).Skip(Math.Max(0, keep)))
        {
            var stem = name[..^extension.Length];
            foreach (var ext in companions.Prepend(extension))
            {
                try { File.Delete(Path.Combine(FolderPath, stem + ext)); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { DebugLog.LogWarning($"[ReplayFiles].Prune() {ex.Message}"); }
            }
            removed++;
        }
        return removed;
    }

    /// <summary>The full path of a saved file of the folder by its plain name, or null when there is none.</summary>
    public static string? PathIfSaved(string fileName)
    {
        if (!DataFolderFiles.IsPlainName(fileName)) return null;
        var path = Path.Combine(FolderPath, fileName);
        try { return File.Exists(path) ? path : null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Reads a saved replay by its plain name; null when missing, unreadable or too large.</summary>
    public static byte[]? Read(string fileName) =>
        DataFolderFiles.IsPlainName(fileName) ? ReadOutside(Path.Combine(FolderPath, fileName)) : null;

    /// <summary>Reads a replay file anywhere (a path given on the command line); null when missing, unreadable or too large.</summary>
    public static byte[]? ReadOutside(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxBytes) return null;
            return File.ReadAllBytes(info.FullName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            DebugLog.LogWarning($"[ReplayFiles].ReadOutside() {path}: {ex.Message}");
            return null;
        }
    }
}
