using System.Globalization;

namespace CrumpleZone.Desktop;

/// <summary>
/// The screenshot key of a window run: F12 (Space belongs to the handbrake) saves the next frame as
/// "screenshot" + the moment it was taken + ".png" in the data folder's screenshots/ folder, never over an
/// earlier one. Play scripts press it like any key ("key F12").
/// </summary>
internal static class ScreenshotKey
{
    public const Key Key = CrumpleZone.Platform.Controls.Key.F12;
    public const string Folder = "screenshots";

    /// <summary>The key went down this frame.</summary>
    public static bool Pressed => Input.GetKeyDown(Key);

    /// <summary>The file name of a screenshot taken at that moment.</summary>
    public static string FileName(DateTime at) => "screenshot" + at.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";

    /// <summary>Where the next screenshot goes (its folder made), never an existing file; null when the folder cannot be made.</summary>
    public static string? NextPath(string dataDir, DateTime at)
    {
        var dir = Path.Combine(dataDir, Folder);
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            DebugLog.LogWarning($"[ScreenshotKey].NextPath() {dir}: {ex.Message}");
            return null;
        }
        var path = Path.Combine(dir, FileName(at));
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(dir, Path.GetFileNameWithoutExtension(FileName(at)) + "-" + n.ToString(CultureInfo.InvariantCulture) + ".png");
        return path;
    }
}
