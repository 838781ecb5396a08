using CrumpleZone.Promo;

namespace CrumpleZone.Crash.Hud;

/// <summary>
/// How the level HUD leaves or restarts a level: through the scene loader (straight through the scene manager when
/// a developer run has none), with the clock running again and no pause left behind. Older names of the garage
/// ("garage", "garage 1", "angar 1") are resolved to the garage scene; a name no scene answers to goes to the garage.
/// </summary>
public static class HudNavigation
{
    /// <summary>Where leaving a level goes.</summary>
    public const string Garage = SceneNavigation.GarageScene;
    /// <summary>The return target of the finish-line popup (an older name of the garage).</summary>
    public const string Angar1 = "angar 1";
    /// <summary>The return target of a crash test's round end (an older name of the garage).</summary>
    public const string Garage1 = "garage 1";
    /// <summary>The fuel a restart leaves.</summary>
    public const int RestartFuel = 9;

    /// <summary>Loads a scene by name (resolving older names).</summary>
    public static void Load(string sceneName)
    {
        Resume();
        SceneNavigation.Load(sceneName, nameof(HudNavigation));
    }

    /// <summary>Reloads the scene being played.</summary>
    public static void Reload()
    {
        Resume();
        SceneNavigation.Reload();
    }

    /// <summary>Leaves for the garage with the music stopped, then offers an interstitial.</summary>
    public static void ExitToGarage(bool interstitial = true)
    {
        LevelHudHooks.StopMusic?.Invoke();
        Load(Garage);
        if (interstitial) InterstitialTimer.ShowIfReady();
    }

    /// <summary>Restarts with the fuel at 9, then offers an interstitial.</summary>
    public static void RestartLevel(bool interstitial = true)
    {
        GameData.Fuel = RestartFuel;
        Reload();
        if (interstitial) InterstitialTimer.ShowIfReady();
    }

    private static void Resume()
    {
        if (PauseState.IsPausePanelOpen) PauseState.ClosePausePanel();
        Time.TimeScale = 1f;
    }
}
