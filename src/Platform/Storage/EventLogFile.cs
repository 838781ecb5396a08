using System.Text;

namespace CrumpleZone.Platform.Storage;

/// <summary>
/// An append-only file of one line per event (JSON lines) in the data folder. When it grows past
/// <see cref="MaxBytes"/> it is renamed to "NAME.1" (replacing an older one) and a new file begins, so it never
/// takes more than twice the cap. A write that fails (disk full, folder gone) is dropped with one log line; the
/// game never stops for its event log.
/// </summary>
public sealed class EventLogFile
{
    private readonly string _path;
    private bool _warned;

    public EventLogFile(string fileName, long maxBytes = 1024 * 1024)
    {
        if (fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || fileName.Contains(".."))
            throw new ArgumentException($"not a plain file name: '{fileName}'", nameof(fileName));
        _path = Path.Combine(GamePaths.DataDir, fileName);
        MaxBytes = Math.Max(1024, maxBytes);
    }

    /// <summary>Where the lines go.</summary>
    public string FilePath => _path;

    /// <summary>Size at which the file is rotated.</summary>
    public long MaxBytes { get; }

    /// <summary>Appends one line (a newline is added).</summary>
    public void Append(string line)
    {
        try
        {
            var bytes = Encoding.UTF8.GetBytes(line.Replace('\n', ' ') + "\n");
            var info = new FileInfo(_path);
            if (info.Exists && info.Length + bytes.Length > MaxBytes) File.Move(_path, _path + ".1", overwrite: true);
            using var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (_warned) return;
            _warned = true;
            DebugLog.LogWarning($"[EventLogFile].Append() {_path}: {ex.Message}; events are not written");
        }
    }
}
