using CrumpleZone.Freemode.Maps;
using CrumpleZone.Promo;

namespace CrumpleZone.Freemode.Missions;

/// <summary>
/// How the garage starts a checkpoint trial: one fuel spent, the mission to prepare left in the session, the map
/// loaded. The free-roam trials all run on "NEWFREEMODE"; the arena trials on the arena map of their id range; the
/// slingshot trials where their file puts them.
/// </summary>
public static class MissionTrials
{
    /// <summary>The last arena trial id of "Freemode_Acc"; the next ranges run on "Freemode_Acc_5" and "Freemode_Acc_Crater".</summary>
    public const int AccLastId = 40;
    public const int Acc5LastId = 60;

    [BootStep(680)]
    private static void Register(GameOptions options)
    {
        TrialFamilies.Register(TrialFamilies.FreeRoam, id => Start(id, LastMapChoosePosition.Trials_CrashArena, MapScenes.NEWFREEMODE));
        TrialFamilies.Register(TrialFamilies.Arena, id => Start(id, LastMapChoosePosition.Trials_FreemodeAcc, ArenaScene(id)));
        // The slingshot trials are missions of the arena maps, each under a mission id of its own; the slingshot's
        // page may register a starter of its own later in the boot, which then takes this one's place.
        TrialFamilies.Register(TrialFamilies.Slingshot, StartSlingshot);
    }

    /// <summary>The map an arena trial runs on (ids 1 to 70; the family refuses any other before this is asked).</summary>
    public static string ArenaScene(int id) => id <= AccLastId ? MapScenes.FreemodeAcc : id <= Acc5LastId ? MapScenes.FreemodeAcc5 : MapScenes.FreemodeAccCrater;

    private static void StartSlingshot(int id)
    {
        if (TrialCatalog.Find(TrialFamilies.Slingshot, id) is { } trial) Start(trial.Mission, LastMapChoosePosition.Trials_FreemodeAcc, trial.Map);
        else DebugLog.Log($"[MissionTrials].StartSlingshot() slingshot trial {id} is not in the trial files");
    }

    private static void Start(int id, LastMapChoosePosition page, string scene)
    {
        SoundManager.StopMusic();
        GameData.Fuel -= 1;
        if (SessionData.Instance is { } session)
        {
            session.StartMission = true;
            session.IsStartDerbyTrial = false;
            session.Mission2Start = id;
            session.LastMap = page;
        }
        SceneNavigation.Load(scene, nameof(MissionTrials));
        InterstitialTimer.ShowIfReady();
    }
}
