using CrumpleZone.Core;
using CrumpleZone.Freemode;
using CrumpleZone.Freemode.Maps;
using CrumpleZone.Freemode.Missions;

namespace CrumpleZone.Tests.Freemode.Quests;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>
/// The quest a mission reports, played for real: a new player's first trial driven to its finish completes the day's
/// mission quest, and claiming it pays and asks for the next series.
/// </summary>
[Collection("Engine")]
public sealed class QuestMissionTests
{
    [Fact]
    public void A_new_players_first_trial_driven_to_its_finish_completes_the_mission_quest_and_its_claim_asks_for_the_next_series()
    {
        using var run = new QuestScene(null, null, AutopilotModes.Route, trial: "freeroam:1");
        Assert.True(Engine.RunUntil(() => MissionsContainer.Current is { Prepared: true }, 900), "no trial came up");
        var quest = QuestRun.Manager.ActiveQuests.Single(q => q.Type == QuestType.CompleteMission);
        Assert.Equal((1, 0f), (quest.MissionNumber, quest.Progress));
        Assert.True(Engine.RunUntil(() => quest.IsCompleted, 60 * 120), "the finished trial did not complete its quest");
        var (money, exp) = (GameData.Money, GameData.TotalExp);

        QuestRun.Manager.ClaimReward(QuestType.CompleteMission, false);
        Assert.Equal(exp + quest.ExpReward, GameData.TotalExp);
        Assert.Equal(money + quest.Reward, GameData.Money);
        Assert.Equal(2, SettingsStore.GetInt(QuestManager.NextSeriesKey));
        Assert.DoesNotContain(QuestRun.Manager.ActiveQuests, q => q.Type == QuestType.CompleteMission && !q.IsClaimed && q.MissionNumber == 1);
        Assert.Equal(0, Engine.ExceptionCount);
        var (paidMoney, paidExp, quests) = (GameData.Money, GameData.TotalExp, QuestRecords.Write(QuestRun.Manager.ActiveQuests));

        // Kept over a restart: the pay, the next series and the quest that took the trial quest's place.
        run.Restart();
        Assert.Equal((paidMoney, paidExp), (GameData.Money, GameData.TotalExp));
        Assert.Equal(quests, QuestRecords.Write(QuestRun.Manager.ActiveQuests));
        Assert.Equal(2, QuestRun.Manager.NextSeriesToComplete);
    }
}
