namespace CrumpleZone.Platform.Runtime;

/// <summary>Where things live on disk: the player's data folder and the game's own data files.</summary>
public static class GamePaths
{
    public const string GameFolderName = "crumple-zone";

    /// <summary>The player's data folder for this run (settings store, key file).</summary>
    public static string DataDir { get; set; } = DefaultDataDir();

    /// <summary>The game's shipped data (cars, levels, words), beside the program.</summary>
    public static string AssetsDir { get; set; } = Path.Combine(AppContext.BaseDirectory, "data");

    public static string DefaultDataDir()
    {
        var xdg = EnvironmentSwitches.Get("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, GameFolderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", GameFolderName);
    }

    /// <summary>A file under the shipped data folder; the relative path must stay inside it.</summary>
    public static string Asset(string relative)
    {
        var root = Path.GetFullPath(AssetsDir);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && full != root)
            throw new ArgumentException($"Asset path '{relative}' leaves the data folder.");
        return full;
    }
}
