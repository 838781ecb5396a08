using CrumpleZone.Crash.Hud;

namespace CrumpleZone.Freemode.Missions;

/// <summary>Where the level HUD meets the missions: the reset button puts the car back on the last checkpoint of a running mission.</summary>
public static class MissionHooks
{
    [BootStep(687)]
    private static void Connect(GameOptions options) => LevelHudHooks.ResetToCheckpoint = () =>
    {
        var c = MissionsContainer.Instance;
        if (c == null || !c.IsMissionInProgress()) return false;
        c.CurrentMissionController!.ResetCarToLastCheckPoint();
        return true;
    };
}
