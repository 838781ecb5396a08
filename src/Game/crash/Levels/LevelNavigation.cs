namespace CrumpleZone.Crash.Levels;

/// <summary>How the crash levels leave or restart: through the scene loader, with the old return names resolved.</summary>
public static class LevelNavigation
{
    static LevelNavigation() => Engine.ResetHooks += () =>
    {
        PlayNextHandler = null;
        LastPlayed = null;
    };

    /// <summary>The crash-test list's scene.</summary>
    public const string LevelList = "LevelSelect";

    /// <summary>The crash level played last in this run of the game (the list reopens on it); null before any.</summary>
    public static string? LastPlayed { get; set; }

    /// <summary>Back to the crash-test list (from a level's start card).</summary>
    public static void BackToList() => Load(LevelList);

    /// <summary>The return target of a level's garage button (an older name of the garage).</summary>
    public const string Garage1 = "garage 1";
    /// <summary>The return target of a level's menu button (an older name of the garage).</summary>
    public const string GarageMenu = "garage";

    /// <summary>
    /// Loads a scene by name through the loader. An older name is resolved to the scene it stands for; a name that
    /// no scene answers to takes the player to the garage instead of leaving them in the level.
    /// </summary>
    public static void Load(string sceneName)
    {
        Time.TimeScale = 1f;
        PauseState.ClosePausePanel();
        SceneNavigation.Load(sceneName, nameof(LevelNavigation));
    }

    /// <summary>Starts the crash test after the one being played (through the level list's rules), when there is a level list.</summary>
    public static void PlayNext()
    {
        if (PlayNextHandler != null) PlayNextHandler();
        else Load(GarageMenu);
    }

    /// <summary>Set by the level selection: starts the level after the current one.</summary>
    public static Action? PlayNextHandler { get; set; }

    /// <summary>Reloads the level being played.</summary>
    public static void Reload()
    {
        Time.TimeScale = 1f;
        PauseState.ClosePausePanel();
        SceneNavigation.Reload();
    }
}
