using CrumpleZone.Core;

namespace CrumpleZone.Freemode;

/// <summary>
/// The one entry through which play reports quest progress. While a mission runs only the mission's own completion
/// counts. The compact list of the driving screen is <see cref="QuestListView"/>.
/// </summary>
public static class QuestPanel
{
    private static bool MissionRunning => SessionData.Instance is { StartMission: true };

    /// <summary>Progress towards the quests of a type (nothing else counts during a mission).</summary>
    public static void IncrementProgress(QuestType type, float count)
    {
        if (type != QuestType.CompleteMission && MissionRunning) return;
        if (type == QuestType.CompleteMission)
        {
            CompleteMission((int)count);
            return;
        }
        QuestManager.Instance?.IncrementProgress(type, count);
    }

    /// <summary>A finished mission (only while a mission runs).</summary>
    public static void CompleteMission(int missionId)
    {
        if (MissionRunning) QuestManager.Instance?.CompleteMission(missionId);
    }
}
