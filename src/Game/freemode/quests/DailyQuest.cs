using CrumpleZone.Crash.Hud;

namespace CrumpleZone.Freemode;

/// <summary>One of the day's quests: what is counted, how far it got and what it pays.</summary>
public sealed class DailyQuest : IPauseQuest
{
    public QuestType Type { get; set; }
    public QuestVisibility Visibility { get; set; }
    /// <summary>Amount to reach; always a whole number.</summary>
    public float Target { get; set; }
    /// <summary>For <see cref="QuestType.CompleteMission"/>: the mission to complete; otherwise 0.</summary>
    public int MissionNumber { get; set; }
    /// <summary>Amount reached, one decimal.</summary>
    public float Progress { get; set; }
    public float ExpReward { get; set; }
    public TypeReward TypeReward { get; set; }
    public float Reward { get; set; }
    /// <summary>The player asked for the doubled reward and waits for the break's end.</summary>
    public bool Doubled { get; set; }
    public bool IsClaimed { get; set; }

    public bool IsCompleted => Progress >= Target;

    /// <summary>The series of <see cref="MissionNumber"/> (missions 1-10 are series 1).</summary>
    public int SerieNumber => MissionNumber / 10 + 1;

    /// <summary>Share of the target reached, 0 to 100 (0 for a target that is not above 0).</summary>
    public float Percent => Target > 0 ? Math.Clamp(Progress * 100f / Target, 0f, 100f) : 0f;

    public WordIDs GetTitle() => Type switch
    {
        QuestType.CollectCoins => WordIDs.quest_collectCoins_brief,
        QuestType.CollectMoney => WordIDs.quest_collectMoney_brief,
        QuestType.DriveDistance => WordIDs.quest_driveDistance_brief,
        QuestType.BlowUpBarrels => WordIDs.quest_blowUpTheBarrels_brief,
        QuestType.BreakTheWall => WordIDs.quest_breakTheWall_brief,
        QuestType.CrashTheCar => WordIDs.quest_crashCar_bried,
        QuestType.UseTheSlingshot => WordIDs.quest_slingshot_brief,
        QuestType.GainExpWithJump => WordIDs.quest_gainExpByJump_brief,
        QuestType.GainExpWithCrash => WordIDs.quest_gainExpByCrash_brief,
        QuestType.GainExpWithDrift => WordIDs.quest_gainExpByDrift_brief,
        QuestType.FindSecretRoom => WordIDs.quest_findSecretRoom_brief,
        _ => WordIDs.quest_completeTheMission_brief,
    };

    public WordIDs GetDescription() => Type switch
    {
        QuestType.CollectCoins => WordIDs.quest_collectCoins,
        QuestType.CollectMoney => WordIDs.quest_collectMoney,
        QuestType.DriveDistance => WordIDs.quest_driveDistance,
        QuestType.BlowUpBarrels => WordIDs.quest_blowUpTheBarrels,
        QuestType.BreakTheWall => WordIDs.quest_breakTheWall,
        QuestType.CrashTheCar => WordIDs.quest_crashCar,
        QuestType.UseTheSlingshot => WordIDs.quest_slingshot,
        QuestType.GainExpWithJump => WordIDs.quest_gainExpByJump,
        QuestType.GainExpWithCrash => WordIDs.quest_gainExpByCrash,
        QuestType.GainExpWithDrift => WordIDs.quest_gainExpByDrift,
        QuestType.FindSecretRoom => WordIDs.quest_findSecretRoom,
        _ => WordIDs.quest_completeTheMission,
    };

    /// <summary>The description in the current language (a trial's series filled in).</summary>
    public string DescriptionText() =>
        Type == QuestType.CompleteMission ? Words.Get(GetDescription(), SerieNumber) : Words.Get(GetDescription());
}
