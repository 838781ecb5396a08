namespace CrumpleZone.Platform.Rendering;

/// <summary>A drawing back end that can hand over the frame it has just finished, as PNG bytes.</summary>
public interface IFrameCapture
{
    /// <summary>Calls <paramref name="done"/> once the frame being drawn is finished, with its picture (scaled down to
    /// <paramref name="maxWidth"/> pixels wide when wider and <paramref name="maxWidth"/> is above 0), or null.</summary>
    void CaptureFrame(int maxWidth, Action<byte[]?> done);
}

/// <summary>
/// Pictures of the screen the game keeps: the frame being drawn, saved as a PNG file in a folder of the player's data
/// folder once it is finished. Only a window draws, so a headless run captures nothing (and says so in the log).
/// Folder and file names are plain names chosen by the game (<see cref="Storage.DataFolderFiles"/>).
/// </summary>
public static class ScreenCapture
{
    /// <summary>True when the drawing back end can capture frames.</summary>
    public static bool Available => Graphics.Device is IFrameCapture;

    /// <summary>Asks for the frame being drawn as PNG bytes (scaled down to <paramref name="maxWidth"/> when wider); answers whether it was taken.</summary>
    public static bool Request(int maxWidth, Action<byte[]?> captured)
    {
        if (Graphics.Device is not IFrameCapture capture) return false;
        capture.CaptureFrame(maxWidth, captured);
        return true;
    }

    /// <summary>
    /// Asks for the frame being drawn as DATA/<paramref name="folder"/>/<paramref name="fileName"/>; answers whether the
    /// request was taken. <paramref name="saved"/> gets the file's full path, or null when it could not be written.
    /// </summary>
    public static bool Request(string folder, string fileName, int maxWidth = 0, Action<string?>? saved = null)
    {
        if (Graphics.Device is not IFrameCapture capture)
        {
            DebugLog.Log($"[ScreenCapture].Request() {fileName}: nothing is drawn in this run");
            return false;
        }
        if (!Storage.DataFolderFiles.IsPlainName(folder) || !Storage.DataFolderFiles.IsPlainName(fileName))
        {
            DebugLog.LogWarning($"[ScreenCapture].Request() refused '{folder}/{fileName}': not a plain name");
            return false;
        }
        capture.CaptureFrame(maxWidth, png =>
        {
            var path = png != null ? Storage.DataFolderFiles.Write(folder, fileName, png) : null;
            DebugLog.Log($"[ScreenCapture] {fileName}: {path ?? "not saved"}");
            saved?.Invoke(path);
        });
        return true;
    }
}
