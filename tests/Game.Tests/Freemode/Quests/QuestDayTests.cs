/*
 * Checks when the day's quests are drawn and how their records are stored. QuestRun boots the game
 * on a fixed date; changing its Date and restarting plays the next day, while restarting alone
 * plays the same one. Other tests overwrite a stored key with a bad value before a restart, or
 * send records through QuestRecords.Write and Read without a run.
 */
using System.Globalization;
using CrumpleZone.Core;
using CrumpleZone.Freemode;

namespace CrumpleZone.Tests.Freemode.Quests;

/// <summary>The day's quests: drawn on the first start of a day, kept over restarts that day, new the next day.</summary>
[Collection("Engine")]
public sealed class QuestDayTests
{
    [Fact]
    public void A_fresh_start_draws_three_a_restart_keeps_them_and_the_next_day_draws_new_ones()
    {
        using var run = new QuestRun();
        // Written to text at once, so later comparisons are by content and are not touched by
        // progress made on the live quests.
        var first = QuestRun.Manager.ActiveQuests.Select(QuestRecords.Write).ToList();
        Assert.Equal(3, first.Count);
        Assert.Equal(QuestType.CompleteMission, QuestRun.Manager.ActiveQuests[0].Type);
        Assert.Equal(1, QuestRun.Manager.ActiveQuests[0].MissionNumber);
        Assert.Equal(3, QuestRun.Manager.ActiveQuests.Select(q => q.Type).Distinct().Count());
        Assert.Equal("2026-03-14", QuestRun.Stored(QuestManager.DateKey));

        // The first quest is the mission one, so the second takes the progress. It also tells a
        // kept list from one drawn again with the same quests.
        var open = QuestRun.Manager.ActiveQuests[1];
        QuestPanel.IncrementProgress(open.Type, 1);
        var withProgress = QuestRun.Manager.ActiveQuests.Select(QuestRecords.Write).ToList();

        run.Restart();
        Assert.Equal(withProgress, QuestRun.Manager.ActiveQuests.Select(QuestRecords.Write).ToList());
        Assert.Equal(1f, QuestRun.Manager.ActiveQuests[1].Progress);

        run.Date = QuestRun.Day.AddDays(1);
        run.Restart();
        Assert.Equal(3, QuestRun.Manager.ActiveQuests.Count);
        Assert.All(QuestRun.Manager.ActiveQuests, q => Assert.Equal(0f, q.Progress));
        Assert.Equal("2026-03-15", QuestRun.Stored(QuestManager.DateKey));
        // The first snapshot was taken before any progress, so a difference here lies in the
        // quests themselves.
        Assert.NotEqual(first, QuestRun.Manager.ActiveQuests.Select(QuestRecords.Write).ToList());
    }

    /// <summary>An unreadable record, or a stored day that is no date, gives a fresh draw of three and never an exception.</summary>
    [Theory]
    [InlineData(QuestManager.ActiveQuestsKey, "CollectMoney,Freemode,abc,0,0,500,100,Money,0,0")]
    [InlineData(QuestManager.ActiveQuestsKey, "Nonsense;;;")]
    [InlineData(QuestManager.ActiveQuestsKey, "CollectMoney,Freemode,0,0,0,500,100,Money,0,0")]
    [InlineData(QuestManager.ActiveQuestsKey, "")]
    [InlineData(QuestManager.DateKey, "14.03.2026")]
    public void An_unreadable_record_gives_a_fresh_draw_of_three(string key, string value)
    {
        using var run = new QuestRun();
        // The first start has already stored a valid day and valid quests, so the overwritten key
        // is the only bad one. A target of 0 parses as a number but is still refused.
        SettingsStore.SetString(key, value);
        SettingsStore.Flush();
        run.Restart();
        Assert.Equal(3, QuestRun.Manager.ActiveQuests.Count);
        Assert.All(QuestRun.Manager.ActiveQuests, q => Assert.True(q.Target > 0));
        // The stored text must be readable again, which shows that the fresh draw replaced the bad
        // record on disk.
        Assert.NotNull(QuestRecords.Read(QuestRun.Stored(QuestManager.ActiveQuestsKey)));
    }

    /// <summary>The record is the same in every culture: a decimal point, never a comma.</summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("ru-RU")]
    [InlineData("en-US")]
    public void Records_are_written_and_read_in_the_invariant_culture(string culture)
    {
        // The progress of 2.5 is what makes the culture matter: German and Russian would write
        // 2,5, and as the comma also separates the fields, the record would gain one.
        var quest = new DailyQuest { Type = QuestType.DriveDistance, Visibility = QuestVisibility.Freemode, Target = 6, Progress = 2.5f, Reward = 3000, ExpReward = 600 };
        string text = "";
        List<DailyQuest>? back = null;
        CrumpleZone.Tests.Core.CultureScope.Run(culture, () =>
        {
            text = QuestRecords.Write(new[] { quest });
            back = QuestRecords.Read(text);
        });
        Assert.Equal("DriveDistance,Freemode,6,0,2.5,3000,600,Money,0,0", text);
        Assert.Equal(2.5f, Assert.Single(back!).Progress);
    }

    [Fact]
    public void The_example_record_reads_back_as_written()
    {
        const string record = "CollectMoney,Freemode,5000,0,2000,500,100,Money,0,0";
        var q = Assert.Single(QuestRecords.Read(record)!);
        // Five different numbers are checked by name, so two fields swapped in both Read and Write
        // would still be caught, which the round trip below could not show alone.
        Assert.Equal((QuestType.CollectMoney, 5000f, 2000f, 500f, 100f), (q.Type, q.Target, q.Progress, q.Reward, q.ExpReward));
        Assert.Equal(record, QuestRecords.Write(q));
        _ = CultureInfo.InvariantCulture;
    }
}
