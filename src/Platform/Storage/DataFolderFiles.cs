namespace CrumpleZone.Platform.Storage;

/// <summary>
/// Small files the game keeps in a folder of its own inside the player's data folder (downloaded pictures and the
/// like). Folder and file names must be plain names: a separator, "..", or a character a file name cannot hold is
/// refused, so nothing from outside can choose where a file lands.
/// </summary>
public static class DataFolderFiles
{
    /// <summary>Writes the bytes to DATA/folder/fileName; answers the full path, or null (with a log line) when it cannot.</summary>
    public static string? Write(string folder, string fileName, byte[] bytes)
    {
        if (!IsPlainName(folder) || !IsPlainName(fileName))
        {
            DebugLog.LogWarning($"[DataFolderFiles].Write() refused '{folder}/{fileName}': not a plain name");
            return null;
        }
        var dir = Path.Combine(GamePaths.DataDir, folder);
        var path = Path.Combine(dir, fileName);
        try
        {
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, bytes);
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            DebugLog.LogWarning($"[DataFolderFiles].Write() {path}: {ex.Message}");
            return null;
        }
    }

    /// <summary>True for a name with no path in it.</summary>
    public static bool IsPlainName(string name) =>
        name.Length is > 0 and < 128 && name != "." && name != ".." && !name.Contains("..") &&
        name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name.IndexOfAny(new[] { '/', '\\' }) < 0;
}
