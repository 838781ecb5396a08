namespace CrumpleZone.Crash.Score;

/// <summary>
/// Where driving reports progress towards the daily quests (points earned by drifting, flying and crashing). The
/// quest system sets <see cref="Handler"/> when the scene has its quest panel; until then a report goes nowhere.
/// The engine's reset clears it.
/// </summary>
public static class QuestProgress
{
    static QuestProgress() => Engine.ResetHooks += () => Handler = null;

    /// <summary>Takes a report: the quest type and the amount gained since the last report.</summary>
    public static Action<QuestType, int>? Handler { get; set; }

    /// <summary>Reports an increase (amounts of 0 or less are not reported).</summary>
    public static void Report(QuestType type, int amount)
    {
        if (amount <= 0) return;
        Handler?.Invoke(type, amount);
    }

    /// <summary>The quest that points of a kind count towards; null for kinds without one.</summary>
    public static QuestType? QuestFor(ScoreType type) => type switch
    {
        ScoreType.drift => QuestType.GainExpWithDrift,
        ScoreType.crash => QuestType.GainExpWithCrash,
        ScoreType.airtime => QuestType.GainExpWithJump,
        _ => null,
    };
}
