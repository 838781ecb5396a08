/*
 * Seeds three quests at different stages and reads the lists built from them, using simulated
 * clicks and key presses. In the garage, the small list and the window's full list must show the
 * same quests and both take a replacement after a claim. On a driving screen the same holds for
 * the compact list and the pause panel, which leave out the garage's mission quest. During a
 * mission neither gets any items.
 */
using CrumpleZone.Core;
using CrumpleZone.Crash.Hud;
using CrumpleZone.Freemode;
using CrumpleZone.Tests.Garage;
using CrumpleZone.Tests.Promo;

namespace CrumpleZone.Tests.Freemode.Quests;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The quest lists on the screens, played headless: the garage's list and window, the driving screen's lists.</summary>
[Collection("Engine")]
public sealed class QuestListTests : IDisposable
{
    /// <summary>
    /// In order: a mission quest not begun, a distance quest at 2.5 of 10, and a wall quest at 4 of
    /// 4 that is ready to claim.
    /// </summary>
    private const string Seeded = "CompleteMission,Garage,1,1,0,3000,500,Money,0,0;DriveDistance,Freemode,10,0,2.5,3000,600,Money,0,0;BreakTheWall,Freemode,4,0,4,1600,200,Money,0,0";

    /// <summary>
    /// The fixed date is static, so it would carry over into later tests if it were not cleared
    /// here.
    /// </summary>
    public void Dispose() => WallClock.FixedDate = null;

    /// <summary>
    /// The stored day must match the fixed one; with any other day the manager would draw new
    /// quests in place of the seeded ones.
    /// </summary>
    private static GarageRun Garage() => new(() =>
    {
        WallClock.FixedDate = QuestRun.Day;
        GameData.DalyRewardDayCollected = 14; // no calendar over the garage
        SettingsStore.SetString(QuestManager.ActiveQuestsKey, Seeded);
        SettingsStore.SetString(QuestManager.DateKey, "2026-03-14");
    });

    /// <summary>
    /// Looks the list up anew on each use, and Single fails the test unless exactly one is found.
    /// </summary>
    private static QuestListView GarageList => GameObject.FindObjectsOfType<QuestListView>().Single();

    [Fact]
    public void The_garage_list_shows_progress_and_claim_marks_and_its_window_claims_in_place()
    {
        using var run = Garage();
        var items = GarageList.Items;
        Assert.Equal(new[] { QuestType.CompleteMission, QuestType.DriveDistance, QuestType.BreakTheWall }, items.Select(i => i.Quest!.Type));
        Assert.Equal("2.5/10", items[1]._progressText!.Text);
        // 2.5 of 10 fills a quarter of the bar, compared to three decimals.
        Assert.Equal(0.25f, items[1]._progressSlider!.FillAmount, 3);
        // A finished quest shows the claim mark in place of its progress row; an unfinished one
        // has no claim mark.
        Assert.True(items[2]._claimReward!.GameObject.ActiveInHierarchy);
        Assert.False(items[2]._progressRow!.GameObject.ActiveInHierarchy);
        Assert.False(items[1]._claimReward!.GameObject.ActiveInHierarchy);

        GarageRun.Click("QuestItem");
        var window = GameObject.FindObjectOfType<QuestWindow>()!;
        Assert.True(window.IsOpen);
        Assert.Equal(QuestRun.Day.ToString("D", System.Globalization.CultureInfo.CurrentCulture), UiTestDriver.TextOf("QuestWindowDate"));
        var full = window.List!.Items;
        Assert.True(full[2]._claimRewardButton!.GameObject.ActiveInHierarchy);
        Assert.False(full[1]._claimRewardButton!.GameObject.ActiveInHierarchy);
        var money = GameData.Money;
        // Only the wall quest is complete, so the claim pays its 1600.
        GarageRun.Click("QuestClaimButton");
        Assert.Equal(money + 1600, GameData.Money);
        Assert.True(window.IsOpen, "the window stays open after a claim");
        // The claimed quest's items, in both lists, took its replacement in their place.
        Assert.NotEqual(QuestType.BreakTheWall, full[2].Quest!.Type);
        // Both lists must hold the same quest, so a claim in the window also has to refresh the
        // list behind it.
        Assert.Equal(full[2].Quest, GarageList.Items[2].Quest);
        Assert.False(GarageList.Items[2]._claimReward!.GameObject.ActiveInHierarchy);

        run.Press(Key.Escape);
        Assert.False(window.IsOpen);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void Progress_reported_while_the_garage_shows_updates_its_list()
    {
        using var run = Garage();
        // The seeded 2.5 plus 7.5 reaches the target of 10 exactly, so the claim mark has to
        // appear without the list being reopened.
        QuestPanel.IncrementProgress(QuestType.DriveDistance, 7.5f);
        Engine.RunFrames(1);
        Assert.True(GarageList.Items[1]._claimReward!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_driving_screen_lists_the_free_mode_quests_compact_and_in_the_pause_panel()
    {
        using var run = new QuestRun(scene: "WallCrashTest");
        SettingsStore.SetString(QuestManager.ActiveQuestsKey, Seeded);
        run.Restart();
        var list = GameObject.FindObjectsOfType<QuestListView>().Single();
        // The seeded mission quest has Garage visibility, so only the two Freemode quests remain
        // and the wall quest moves up to index 1.
        Assert.Equal(new[] { QuestType.DriveDistance, QuestType.BreakTheWall }, list.Items.Select(i => i.Quest!.Type));
        var pause = PausePanel.Instance!;
        Assert.Equal(2, pause.QuestItems.Count);

        // A click on the compact list (nothing of the driving HUD over it) pauses on the quest panel.
        Assert.True(UiTestDriver.Click("QuestItem"), UiTestDriver.LastFailure);
        Engine.RunFrames(2);
        Assert.True(pause.IsOpen);
        Assert.True(pause._questPanel!.ActiveInHierarchy);
        var money = GameData.Money;
        Assert.True(UiTestDriver.Click("QuestClaimButton"), UiTestDriver.LastFailure);
        Engine.RunFrames(1);
        Assert.Equal(money + 1600, GameData.Money);
        Assert.True(pause._popupReceived!.ActiveSelf);
        Assert.NotEqual(QuestType.BreakTheWall, pause.QuestItems[1].Quest!.Type);
        Assert.Equal(pause.QuestItems[1].Quest, list.Items[1].Quest);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void In_a_mission_the_compact_list_stays_hidden_and_gets_no_items()
    {
        using var run = new QuestRun(scene: "WallCrashTest");
        SettingsStore.SetString(QuestManager.ActiveQuestsKey, Seeded);
        run.Run.Boot();
        // Set after the boot but before any of the frames below are run, so the list already meets
        // a mission in them.
        SessionData.Instance!.StartMission = true;
        WallClock.FixedDate = QuestRun.Day;
        Engine.RunFrames(3);
        // The list is expected to be hidden, so the search has to include inactive objects.
        var list = GameObject.FindObjectsOfType<QuestListView>(includeInactive: true).Single();
        Assert.False(list.GameObject.ActiveSelf);
        // Even a direct call to Show must not bring the list up during a mission.
        list.Show();
        Assert.False(list.GameObject.ActiveSelf);
        Assert.Empty(list.Items);
        // A progress report must not fail or add items while there are none to update.
        QuestRun.Manager.IncrementProgress(QuestType.DriveDistance, 1);
        Assert.Empty(PausePanel.Instance!.QuestItems);
    }
}
