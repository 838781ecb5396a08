using CrumpleZone.Freemode.Missions;
using CrumpleZone.Promo;

namespace CrumpleZone.Freemode.Slingshot;

/// <summary>
/// How the garage starts a slingshot trial: one fuel spent, the session told to prepare the trial's mission (mission
/// id 101 + the trial's number) and to reopen the slingshot page afterwards, and the trial's arena map loaded. A
/// trial the catalogue does not have, or whose map is not in the game, starts nothing and spends nothing.
/// </summary>
public static class SlingshotTrials
{
    /// <summary>Slingshot trial n carries this mission id plus n on its map.</summary>
    public const int FirstMissionId = 101;

    [BootStep(681)]
    private static void Register(GameOptions options) => TrialFamilies.Register(TrialFamilies.Slingshot, id => Start(id));

    public static int MissionIdOf(int trial, TrialLayout? layout = null) => layout is { MissionId: > 0 } l ? l.MissionId : FirstMissionId + trial;

    /// <summary>Starts slingshot trial <paramref name="id"/>; false (nothing spent or changed) when it cannot be played.</summary>
    public static bool Start(int id)
    {
        var trial = TrialCatalog.Find(TrialFamilies.Slingshot, id);
        if (trial == null || SceneManager.GetBuildIndex(trial.Map) < 0)
        {
            DebugLog.Log($"[SlingshotTrials].Start() slingshot trial {id} has no map in this game; nothing started");
            return false;
        }
        SoundManager.StopMusic();
        GameData.Fuel -= 1;
        if (SessionData.Instance is { } session)
        {
            session.StartMission = true;
            session.IsStartDerbyTrial = false;
            session.Mission2Start = MissionIdOf(id, trial);
            session.LastMap = LastMapChoosePosition.Trials_Slingshot;
        }
        SceneNavigation.Load(trial.Map, nameof(SlingshotTrials));
        InterstitialTimer.ShowIfReady();
        return true;
    }
}
