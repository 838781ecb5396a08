/*
 * Drives the quest manager through its stored state: most tests write quest records as text under
 * ActiveQuestsKey and restart the run so that the manager loads them. Progress is then reported
 * through the game's hooks, the reward is claimed, and balances, the replacement quest and the
 * saved records are checked. In a record the third field is the target, the fifth the progress,
 * and the sixth to eighth the reward, the experience and the currency.
 */
using CrumpleZone.Core;
using CrumpleZone.Crash.Score;
using CrumpleZone.Damage;
using CrumpleZone.Damage.Breakables;
using CrumpleZone.Freemode;
using CrumpleZone.Tests.Promo;

namespace CrumpleZone.Tests.Freemode.Quests;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>
/// Every quest type completed through the hook that reports it (free-roam maps, missions and the derby report through
/// the same entry), then claimed: money or gold and experience paid, saved and the quest replaced.
/// </summary>
[Collection("Engine")]
public sealed class QuestClaimTests
{
    /// <summary>
    /// Each row holds the quest type, the name of the hook that Report picks, and the target
    /// written into the seeded record.
    /// </summary>
    public static TheoryData<QuestType, string, float> Sources => new()
    {
        { QuestType.CrashTheCar, "car health", 1 },
        { QuestType.BlowUpBarrels, "destruction", 1 },
        { QuestType.BreakTheWall, "destruction", 1 },
        { QuestType.GainExpWithDrift, "score", 1000 },
        { QuestType.GainExpWithCrash, "score", 1000 },
        { QuestType.GainExpWithJump, "score", 1000 },
        { QuestType.CollectCoins, "entry", 2 },
        { QuestType.CollectMoney, "entry", 5000 },
        { QuestType.UseTheSlingshot, "entry", 1 },
        { QuestType.FindSecretRoom, "entry", 1 },
        { QuestType.DriveDistance, "entry", 2 },
    };

    private static void Report(string source, QuestType type, float amount)
    {
        // The three named hooks take whole numbers, so the cast cuts fractions: half of a target
        // of 1 arrives as 0. The panel entry takes the float as it is, so the same half arrives as
        // 0.5.
        switch (source)
        {
            case "car health": CarHealthHooks.IncrementQuestProgress!(type, (int)amount); break;
            case "destruction": DestructionQuests.Report(type, (int)amount); break;
            case "score": QuestProgress.Report(type, (int)amount); break;
            default: QuestPanel.IncrementProgress(type, amount); break;
        }
    }

    [Theory]
    [MemberData(nameof(Sources))]
    public void Each_type_completes_through_its_source_and_pays_and_saves_on_claiming(QuestType type, string source, float target)
    {
        using var run = new QuestRun();
        // The second record keeps a mission quest in the list, which lets the test check that the
        // replacement for the first is not another one.
        SettingsStore.SetString(QuestManager.ActiveQuestsKey, $"{type},Freemode,{target},0,0,700,90,Coin,0,0;CompleteMission,Garage,1,1,0,3000,500,Money,0,0");
        run.Restart();
        var (gold, exp) = (GameData.Coins, GameData.TotalExp);
        // Half the target and then all of it adds up to more than needed, for example 500 + 1000
        // against 1000, so the Progress check below also proves that progress stops at the target.
        Report(source, type, target / 2);
        Assert.False(QuestRun.Manager.ActiveQuests[0].IsCompleted);
        Report(source, type, target);
        Assert.True(QuestRun.Manager.ActiveQuests[0].IsCompleted);
        Assert.Equal(target, QuestRun.Manager.ActiveQuests[0].Progress);

        QuestRun.Manager.ClaimReward(type, false);
        Assert.Equal((gold + 700, exp + 90), (GameData.Coins, GameData.TotalExp));
        Assert.NotEqual(type, QuestRun.Manager.ActiveQuests[0].Type);
        Assert.NotEqual(QuestType.CompleteMission, QuestRun.Manager.ActiveQuests[0].Type);
        // Taken after the claim and compared after the restart, so a replacement that was drawn
        // but not saved would show up as a different record.
        var replaced = QuestRecords.Write(QuestRun.Manager.ActiveQuests);

        run.Restart();
        Assert.Equal((gold + 700, exp + 90), (GameData.Coins, GameData.TotalExp));
        Assert.Equal(replaced, QuestRecords.Write(QuestRun.Manager.ActiveQuests));
    }

    [Fact]
    public void A_finished_trial_completes_its_quest_and_claiming_it_moves_to_the_next_series()
    {
        using var run = new QuestRun();
        var m = QuestRun.Manager;
        Assert.Equal((QuestType.CompleteMission, 1), (m.ActiveQuests[0].Type, m.ActiveQuests[0].MissionNumber));
        // The session is marked as driving mission 1 only while the finish is reported, and the
        // mark is taken off before the claim.
        SessionData.Instance!.StartMission = true;
        SessionData.Instance.Mission2Start = 1;
        QuestPanel.CompleteMission(1);
        SessionData.Instance.StartMission = false;
        var money = GameData.Money;
        m.ClaimReward(QuestType.CompleteMission, false);
        Assert.Equal(money + 3000, GameData.Money);
        Assert.Equal(2, SettingsStore.GetInt(QuestManager.NextSeriesKey));

        run.Date = QuestRun.Day.AddDays(1);
        run.Restart();
        // No longer a new player: three drawn quests, a trial one asking for series 2.
        Assert.Equal(3, QuestRun.Manager.ActiveQuests.Count);
        // The draw may hold no mission quest, and then this check passes on an empty list. If
        // there is one, series 2 must ask for mission 11, where the first series asked for mission
        // 1.
        Assert.All(QuestRun.Manager.ActiveQuests.Where(q => q.Type == QuestType.CompleteMission), q => Assert.Equal(11, q.MissionNumber));
    }

    [Fact]
    public void The_doubled_claim_pays_twice_after_the_break_and_waits_without_a_network()
    {
        using var run = new QuestRun();
        // Both quests are seeded at their full target (1 of 1 and 4 of 4), so they can be claimed
        // without any report.
        SettingsStore.SetString(QuestManager.ActiveQuestsKey, "CrashTheCar,Freemode,1,0,1,1000,150,Money,0,0;DriveDistance,Freemode,4,0,4,2000,400,Money,0,0");
        run.Restart();
        var ads = ManualAds.Install();
        var m = QuestRun.Manager;
        var (money, exp) = (GameData.Money, GameData.TotalExp);

        Reachability.Override = false;
        // Without a network no break is shown. The claim is only remembered: the quest is marked
        // as doubled, stays unclaimed and pays nothing yet.
        m.ClaimReward(QuestType.CrashTheCar, true);
        Assert.Empty(ads.Shown);
        Assert.True(m.ActiveQuests[0] is { Doubled: true, IsClaimed: false });
        Assert.Equal(money, GameData.Money);

        Reachability.Override = true;
        m.ClaimReward(QuestType.DriveDistance, true);
        // A skipped break pays nothing, so the claim has to be made again before the break that is
        // completed.
        ads.Skip();
        Assert.Equal(money, GameData.Money);
        m.ClaimReward(QuestType.DriveDistance, true);
        ads.Complete();
        // One quest per break: the first waiting one (the wreck) is paid twice over, then the distance on the next.
        Assert.Equal((money + 2000, exp + 300), (GameData.Money, GameData.TotalExp));
        Assert.Equal(QuestType.DriveDistance, m.ActiveQuests[1].Type);
        m.ClaimReward(QuestType.DriveDistance, true);
        ads.Complete();
        // The second break adds twice 2000 money and twice 400 experience to the first one's 2000
        // and 300, which gives 6000 and 1100.
        Assert.Equal((money + 6000, exp + 1100), (GameData.Money, GameData.TotalExp));
        Assert.Equal(2, m.Claimed);
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
