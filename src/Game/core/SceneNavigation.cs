namespace CrumpleZone.Core;

/// <summary>What the layers below the app ask of the scene loader (the app's <c>SceneLoader</c> is one).</summary>
public interface ISceneLoading
{
    /// <summary>Loads a scene by name behind the loading panel; no name reloads the active scene.</summary>
    void LoadLevelByName(string? sceneName = null);

    /// <summary>Loads the scene whose build index is one above the active one's.</summary>
    void LoadNextScene();

    /// <summary>Shows the no-internet popup; false when this run has none.</summary>
    bool ShowNoInternetPopup();
}

/// <summary>
/// Scene changes for code below the app layer: through the scene loader that registered itself in
/// <see cref="Loader"/> when it was created, straight through the scene manager in a developer run that has none.
/// Older scene names ("garage 1", "angar") are resolved; a name no scene answers to goes to the garage, so a player
/// is never left in a level that cannot be left.
/// </summary>
public static class SceneNavigation
{
    /// <summary>The garage, where leaving anything goes.</summary>
    public const string GarageScene = "Garage";

    static SceneNavigation() => Engine.ResetHooks += () => Loader = null;

    /// <summary>The kept-alive scene loader of this run, or null.</summary>
    public static ISceneLoading? Loader { get; set; }

    private static ISceneLoading? LiveLoader => Loader is Component { IsDestroyed: true } ? null : Loader;

    /// <summary>Loads a scene by name (resolving older names; unknown ones go to the garage).</summary>
    public static void Load(string sceneName, string caller)
    {
        var target = SceneManager.Resolve(sceneName);
        if (SceneManager.GetBuildIndex(target) < 0)
        {
            DebugLog.Log($"[{caller}].Load() no scene '{sceneName}'; going to the garage");
            target = GarageScene;
        }
        if (LiveLoader is { } loader) loader.LoadLevelByName(target);
        else SceneManager.LoadSceneAsync(target);
    }

    /// <summary>Reloads the active scene.</summary>
    public static void Reload()
    {
        if (LiveLoader is { } loader) loader.LoadLevelByName(null);
        else SceneManager.LoadSceneAsync(SceneManager.ActiveScene.Name);
    }

    /// <summary>Loads the scene after the active one in build order.</summary>
    public static void LoadNext()
    {
        if (LiveLoader is { } loader) loader.LoadNextScene();
        else SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex + 1);
    }

    /// <summary>Shows the no-internet popup; false when this run has none.</summary>
    public static bool ShowNoInternetPopup() => LiveLoader?.ShowNoInternetPopup() ?? false;
}
