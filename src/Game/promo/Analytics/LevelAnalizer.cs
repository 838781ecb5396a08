namespace CrumpleZone.Promo;

/// <summary>
/// Counts the game time spent in a level scene (a pause at time scale 0 does not count) and sends "Level_time" when
/// the scene is left: the scene's name (with " mission_N" when a mission was started) and the minutes, to one
/// decimal with a half going to the even neighbour.
/// </summary>
public sealed class LevelAnalizer : Component
{
    public float secondsElapsed { get; private set; }

    public override void Update() => secondsElapsed += Time.DeltaTime;

    public override void OnDestroy()
    {
        Analytics.RecordEvent("Level_time", new Dictionary<string, object>
        {
            ["sceneName"] = SceneLabel(GameObjectOrNull?.Scene.Name ?? SceneManager.ActiveScene.Name, SessionData.Instance),
            ["levelTime"] = Minutes(secondsElapsed),
        });
    }

    /// <summary>The scene's name, followed by " mission_N" while a mission was started.</summary>
    public static string SceneLabel(string scene, SessionData? session) =>
        session is { StartMission: true } ? $"{scene} mission_{session.Mission2Start}" : scene;

    /// <summary>Seconds as minutes to one decimal, a half to the even neighbour.</summary>
    public static float Minutes(float seconds) => (float)Math.Round(seconds / 60.0, 1, MidpointRounding.ToEven);
}
