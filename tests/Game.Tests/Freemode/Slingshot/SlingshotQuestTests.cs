using CrumpleZone.Core;
using CrumpleZone.Freemode;
using CrumpleZone.Freemode.Missions;
using CrumpleZone.Tests.Core;
using CrumpleZone.Tests.Freemode.Missions;
using CrumpleZone.Tests.Freemode.Quests;

namespace CrumpleZone.Tests.Freemode.Slingshot;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>
/// The day's slingshot quest done for real: a slingshot trial played headless as `--trial slingshot:0 --autopilot
/// route` plays it fires the pad, which completes the quest; its claim pays and the pay survives a restart.
/// </summary>
[Collection("Engine")]
public sealed class SlingshotQuestTests
{
    [Theory]
    [InlineData("Money")]
    [InlineData("Coin")]
    public void A_slingshot_trial_fires_the_pad_and_completes_the_slingshot_quest_whose_claim_pays_and_is_kept(string currency)
    {
        using var data = new TempDataFolder();
        // A player of this day whose quests are the slingshot's and the day's trial.
        using (var setup = new QuestRun(folder: data))
        {
            SettingsStore.SetString(QuestManager.ActiveQuestsKey, $"UseTheSlingshot,Freemode,1,0,0,800,150,{currency},0,0;CompleteMission,Garage,1,1,0,3000,500,Money,0,0");
            SettingsStore.SetString(QuestManager.DateKey, QuestRun.Day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        }

        float money, gold, exp;
        WallClock.FixedDate = QuestRun.Day;
        TrialRun.Boot(data.Path, "slingshot:0", AutopilotModes.Route, date: QuestRun.Day);
        try
        {
            Assert.True(Engine.RunUntil(() => MissionsContainer.Current is { Prepared: true }, 900), "no trial came up");
            var m = MissionsContainer.Current!;
            var quest = QuestRun.Manager.ActiveQuests.Single(q => q.Type == QuestType.UseTheSlingshot);
            Assert.Equal(0f, quest.Progress);
            Assert.True(Engine.RunUntil(() => m.Slingshot is { Fired: true }, 60 * 60), $"the pad was never fired; passed {m.currCheckpoint}");
            Assert.True(quest.IsCompleted);
            Assert.Equal(1f, quest.Progress);
            Assert.True(Engine.RunUntil(() => m.MissionFinished, 60 * 120), $"passed {m.currCheckpoint} of {m.ToPass}");
            Engine.RunFrames(5);
            Assert.Equal(1f, quest.Progress); // one shot, counted once

            (money, gold, exp) = (GameData.Money, GameData.Coins, GameData.TotalExp);
            QuestRun.Manager.ClaimReward(QuestType.UseTheSlingshot, false);
            var (paidMoney, paidGold) = currency == "Money" ? (800f, 0f) : (0f, 800f);
            Assert.Equal((money + paidMoney, gold + paidGold, exp + 150), (GameData.Money, GameData.Coins, GameData.TotalExp));
            (money, gold, exp) = (GameData.Money, GameData.Coins, GameData.TotalExp);
            Assert.DoesNotContain(QuestRun.Manager.ActiveQuests, q => q.Type == QuestType.UseTheSlingshot && !q.IsClaimed);
            Assert.Equal(0, Engine.ExceptionCount);
        }
        finally
        {
            TrialRun.Close();
            WallClock.FixedDate = null;
        }

        // A restart: what the claim paid was saved.
        using var again = new QuestRun(folder: data);
        Assert.Equal((money, gold, exp), (GameData.Money, GameData.Coins, GameData.TotalExp));
        Assert.DoesNotContain(QuestRun.Manager.ActiveQuests, q => q.Type == QuestType.UseTheSlingshot && !q.IsClaimed);
    }
}
