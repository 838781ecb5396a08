using CrumpleZone.Crash;
using CrumpleZone.Crash.Hud;
using CrumpleZone.Crash.Score;
using CrumpleZone.Damage;

namespace CrumpleZone.Freemode;

/// <summary>
/// Joins the quest service to the layers below it: their quest hooks report through <see cref="QuestPanel"/>, the
/// pause panel follows the service's reward event, every player's car counts its distance, and the run report gains
/// its "quests" section.
/// </summary>
public static class QuestWiring
{
    private static readonly Dictionary<Action<QuestType, IPauseQuest>, Action<QuestType, DailyQuest>> PauseHandlers = new();

    static QuestWiring() => Engine.ResetHooks += PauseHandlers.Clear;

    [BootStep(690)]
    internal static void Connect(GameOptions options)
    {
        CarHealthHooks.IncrementQuestProgress = (type, amount) => QuestPanel.IncrementProgress(type, amount);
        QuestProgress.Handler = (type, amount) => QuestPanel.IncrementProgress(type, amount);
        LevelHudHooks.SubscribeQuestRewardReceived = Subscribe;
        LevelHudHooks.UnsubscribeQuestRewardReceived = Unsubscribe;
        CarFactory.CarAssembled += QuestDistance.AttachTo;
        RunReport.AddSection("quests", QuestReport.Build);
    }

    private static void Subscribe(Action<QuestType, IPauseQuest> handler)
    {
        var manager = QuestManager.Instance;
        if (!manager.Alive()) return;
        Action<QuestType, DailyQuest> forward = (old, fresh) => handler(old, fresh);
        PauseHandlers[handler] = forward;
        manager!.OnRewardReceived += forward;
    }

    private static void Unsubscribe(Action<QuestType, IPauseQuest> handler)
    {
        if (!PauseHandlers.Remove(handler, out var forward)) return;
        var manager = QuestManager.Instance;
        if (manager.Alive()) manager!.OnRewardReceived -= forward;
    }
}

/// <summary>The run report's "quests" section: the day, the active quests and how many were claimed in this run.</summary>
public static class QuestReport
{
    public static Dictionary<string, object?>? Build()
    {
        var m = QuestManager.Instance;
        if (!m.Alive()) return null;
        var quests = m!.ActiveQuests;
        return new Dictionary<string, object?>
        {
            ["date"] = m.Date.ToString(QuestManager.DateFormat, System.Globalization.CultureInfo.InvariantCulture),
            ["active"] = quests.Select(q => new Dictionary<string, object?>
            {
                ["type"] = q.Type.ToString(),
                ["progress"] = q.Progress,
                ["target"] = q.Target,
                ["reward"] = q.Reward,
                ["completed"] = q.IsCompleted,
            }).ToList(),
            ["claimed"] = m.Claimed,
        };
    }
}
