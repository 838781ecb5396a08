namespace CrumpleZone.Freemode;

/// <summary>
/// The one entry through which play reports quest progress. While a mission runs only the mission's own completion
/// counts, and the slingshot's shots: the slingshot stands only in its missions, so a slingshot quest could never be
/// done otherwise. The compact list of the driving screen is <see cref="QuestListView"/>.
/// </summary>
public static class QuestPanel
{
    private static bool MissionRunning => SessionData.Instance is { StartMission: true };

    /// <summary>What counts while a mission runs.</summary>
    public static bool CountsInMissions(QuestType type) => type is QuestType.CompleteMission or QuestType.UseTheSlingshot;

    /// <summary>Progress towards the quests of a type (during a mission only what <see cref="CountsInMissions"/>).</summary>
    public static void IncrementProgress(QuestType type, float count)
    {
        if (!CountsInMissions(type) && MissionRunning) return;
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
