namespace CrumpleZone.Promo;

/// <summary>
/// Starts the analytics service on its first frame (it sits on the run's kept-alive ads object) and gives every
/// scene a <see cref="LevelAnalizer"/> once it has loaded, so each scene's time is told when it is left.
/// </summary>
public sealed class AnalyticsInitializer : Component
{
    public override void Start()
    {
        Analytics.Start();
        SceneManager.SceneLoaded += AddLevelTimer;
        AddLevelTimer(SceneManager.ActiveScene);
    }

    public override void OnDestroy() => SceneManager.SceneLoaded -= AddLevelTimer;

    private static void AddLevelTimer(Scene scene)
    {
        if (scene.BuildIndex == 0) return; // the start-up scene only loads
        new GameObject("LevelAnalizer").AddComponent<LevelAnalizer>();
    }
}
