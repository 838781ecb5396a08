namespace CrumpleZone.Garage.Trials;

/// <summary>
/// Leaving the garage for a free-roam map from its tile: the music stops, one fuel is spent, the session says free
/// roam (no mission, no derby trial), which page to reopen and, for a map with spawn points, where to start; then
/// the map loads and an interstitial may show. A map the game does not have is refused before anything changes.
/// </summary>
public static class MapLaunch
{
    /// <summary>Loads a map as its tile does; false (nothing spent or changed) when there is no such scene.</summary>
    public static bool LoadMap(string mapName, LastMapChoosePosition position, int? location = null)
    {
        if (string.IsNullOrEmpty(mapName) || SceneManager.GetBuildIndex(mapName) < 0)
        {
            DebugLog.Log($"[MapLaunch].LoadMap() no map '{mapName}'; nothing spent");
            return false;
        }
        SoundManager.StopMusic();
        GameData.Fuel -= 1;
        if (SessionData.Instance is { } session)
        {
            session.StartMission = false;
            session.IsStartDerbyTrial = false;
            session.LastMap = position;
            if (location is { } l) session.Location = l;
        }
        if (GarageHooks.LoadScene is { } load) load(mapName);
        else SceneNavigation.Load(mapName, nameof(MapLaunch));
        Promo.InterstitialTimer.ShowIfReady();
        return true;
    }
}
