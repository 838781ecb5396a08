namespace CrumpleZone.Crash.Hud;

/// <summary>What the results panel needs to know of a derby in the scene.</summary>
public readonly record struct DerbyRunInfo(int WreckedBots, float ElapsedSeconds);

/// <summary>
/// Where the level HUD reaches systems that come with other parts of the game: music,
/// the derby, missions, quests and the list of crash tests. Each does nothing (or answers "none") until its system
/// sets it; the engine's reset clears them.
/// </summary>
public static class LevelHudHooks
{
    static LevelHudHooks() => Engine.ResetHooks += Reset;

    /// <summary>Stops the music before leaving a level.</summary>
    public static Action? StopMusic { get; set; }

    /// <summary>The derby of the scene: wrecked bots and elapsed time; null (or unset) when the scene has no derby.</summary>
    public static Func<DerbyRunInfo?>? Derby { get; set; }

    /// <summary>The results panel paid the derby this much experience and gold (the doubling pays its gold again).</summary>
    public static Action<float, int>? DerbyPaid { get; set; }

    /// <summary>Subscribes the pause panel to the quest service's reward-received event (and removes it again).</summary>
    public static Action<Action<QuestType, IPauseQuest>>? SubscribeQuestRewardReceived { get; set; }
    public static Action<Action<QuestType, IPauseQuest>>? UnsubscribeQuestRewardReceived { get; set; }

    /// <summary>The scene of the crash test after the one named (the level list answers); null for none.</summary>
    public static Func<string, string?>? NextLevelOf { get; set; }

    /// <summary>Puts the car back on the last checkpoint of a running mission; false (or unset) when no mission runs.</summary>
    public static Func<bool>? ResetToCheckpoint { get; set; }

    internal static void Reset()
    {
        ResetToCheckpoint = null;
        StopMusic = null;
        Derby = null;
        DerbyPaid = null;
        SubscribeQuestRewardReceived = null;
        UnsubscribeQuestRewardReceived = null;
        NextLevelOf = null;
    }
}
