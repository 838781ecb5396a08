/*
 * Drives the garage's trial pages with scripted clicks and direct calls, then checks what the
 * tiles show, allow and store. Each page test builds a GarageRun whose callback seeds GameData,
 * calls Open to walk to a page, and asserts on the tiles that page holds. Saved data, the session
 * and the active scene are shared static state, so the class belongs to the Engine collection,
 * whose tests xUnit does not run in parallel with each other. Seasoned and Stars only write data,
 * so they go in the seeding callback, ahead of Open.
 */
using CrumpleZone.Core;
using CrumpleZone.Garage.Trials;
using CrumpleZone.UI;

namespace CrumpleZone.Tests.Garage.Trials;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The garage's trial pages played headless on a real data folder: tiles locked by stars, refused trials, the way back.</summary>
[Collection("Engine")]
public sealed class TrialPagesTests
{
    /// <summary>Opens a trial page from the garage's main window and waits until its tiles are all shown.</summary>
    private static TrialsPage Open(string page)
    {
        var g = GarageRun.Canvas;
        // Each route begins with StartButton, so the garage must be on its main window when Open
        // is called.
        switch (page)
        {
            case "crash arena": GarageRun.Click("StartButton"); g.OpenCrashArenaMapsPanel(); GarageRun.Click("CrashArenaTrialsButton"); break;
            case "slingshot": GarageRun.Click("StartButton"); GarageRun.Click("SlingshotModeButton"); break;
            case "series 1": GarageRun.Click("StartButton"); GarageRun.Click("FreeRideModeButton"); GarageRun.Click("ArenaTrialsButton"); GarageRun.Click(TrialPagesBuilder.SeriesTileName(1)); break;
            // The argument 1 opens the second series here, whereas SeriesTileName(1) names the
            // first. The page is opened by a call rather than a click, and two frames are run
            // after it.
            case "series 2": GarageRun.Click("StartButton"); GarageRun.Click("FreeRideModeButton"); GarageRun.Click("ArenaTrialsButton"); g.OpenFreemodeAccSerie1Panel(1); Engine.RunFrames(2); break;
        }
        // Single throws unless exactly one trial page is active, so a route that ends on the wrong
        // page fails here.
        var shown = GameObject.FindObjectsOfType<TrialsPage>().Single(p => p.GameObject.ActiveInHierarchy);
        // The count is tested first because All is true for an empty list, which would end the
        // wait before any tile exists.
        Assert.True(Engine.RunUntil(() => shown.Items.Count > 0 && shown.Items.All(i => i.GameObject.ActiveSelf), 400), page + ": tiles not shown");
        return shown;
    }

    /// <summary>A player of level 10: every mode and trial page is open.</summary>
    private static void Seasoned() => GameData.TotalExp = 100000f;

    /// <summary>
    /// Spreads a total over consecutive trials from firstId, at most three stars each: 10 from
    /// trial 30 gives 3, 3, 3 and 1 on trials 30 to 33. A total of zero writes nothing.
    /// </summary>
    private static void Stars(string family, int firstId, int total)
    {
        for (var id = firstId; total > 0; id++)
        {
            var s = Math.Min(3, total);
            total -= s;
            switch (family)
            {
                case "freeroam": GameData.SetTrialStarsCount(id, s); break;
                case "derby": GameData.SetDerbyTrialStarsCount(id, s); break;
                case "slingshot": GameData.SetSlingshotTrialStarsCount(id, s); break;
                case "arena": GameData.SetFreemodeAccTrialStarsCount(id, s); break;
            }
        }
    }

    /// <summary>
    /// The cases come in pairs around a threshold, one star short and exactly enough: 9 and 10, 5
    /// and 6, 7 and 8.
    /// </summary>
    [Theory]
    [InlineData("crash arena", "freeroam", 1, 0, 0, false)]   // trial 1 needs no stars
    [InlineData("crash arena", "freeroam", 6, 9, 0, true)]    // trial 6 needs 10
    [InlineData("crash arena", "freeroam", 6, 10, 0, false)]
    [InlineData("crash arena", "freeroam", 6, 0, 1, false)]   // a trial with stars of its own stays open
    [InlineData("slingshot", "slingshot", 3, 5, 0, true)]     // slingshot trial 3 (the fourth) needs 6
    [InlineData("slingshot", "slingshot", 3, 6, 0, false)]
    [InlineData("series 1", "arena", 5, 7, 0, true)]          // arena trial 5 needs 8 of trials 1 to 10
    [InlineData("series 1", "arena", 5, 8, 0, false)]
    public void A_tile_is_locked_until_the_player_has_the_stars_it_needs(string page, string family, int id, int overall, int own, bool locked)
    {
        using var run = new GarageRun(() =>
        {
            Seasoned();
            // The overall stars on trials other than the one looked at (from the far end of the page).
            var first = family switch { "freeroam" => 30, "slingshot" => 5, _ => 7 };
            // The stars must miss the tile under test, because a trial with stars of its own is
            // open whatever the total. For the arena, 8 stars from trial 7 land as 3, 3 and 2 on
            // trials 7 to 9, clear of trial 5 and still within trials 1 to 10.
            Stars(family, first, overall);
            if (own > 0) Stars(family, id, own);
        });
        var shown = Open(page);
        var tile = shown.Items.Single(i => i.TrialId == id);
        Assert.Equal(locked, tile.Locked);
        Assert.Equal(locked, tile.LockItems[0].ActiveSelf);
        Assert.Equal(!locked, tile.Button!.Interactable);
        Assert.Equal(!locked, tile.Star1!.GameObject.ActiveSelf);
        // The label is compared with the rule itself, while the thresholds are pinned separately
        // by the locked column of the cases.
        Assert.Equal(TrialRules.RequiredStars(family, id).ToString(System.Globalization.CultureInfo.InvariantCulture), tile.LockStarsValue!.Text);

        // A locked tile starts nothing and spends nothing.
        if (locked)
        {
            Assert.False(UiTestDriver.CanClick(tile.Name));
            Assert.False(tile.StartMission());
            // The key is absent until fuel is first stored, so its absence shows that no fuel was
            // written at all.
            Assert.False(SettingsStore.HasKey(GameConstants.PlayerFuel));
        }
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void An_arena_trial_opened_by_a_break_stays_open_on_later_visits_with_no_stars()
    {
        using var run = new GarageRun(Seasoned);
        var page = Open("series 2");
        var tile = (FreemodeAccTrialItem)page.Items.Single(i => i.TrialId == 15);
        Assert.True(tile.Locked);
        Assert.True(tile.OpenByAdButton!.GameObject.ActiveSelf);
        // The callback is invoked directly, so the test needs no ad to play.
        tile.OnAdShown();
        Assert.False(tile.Locked);
        Assert.False(tile.OpenByAdButton.GameObject.ActiveSelf);

        // Seasoned sets experience only, so after the restart the tile can be open only through
        // what the first visit stored. Page and tile are looked up again because the earlier
        // references belong to the previous run.
        run.Restart(Seasoned);
        page = Open("series 2");
        tile = (FreemodeAccTrialItem)page.Items.Single(i => i.TrialId == 15);
        Assert.False(tile.Locked);
        Assert.True(tile.Button!.Interactable);
        // Numbered 1 to 10 within the series, named after the page and the trial id.
        Assert.Equal("5", tile.TrialIdText!.Text);
        Assert.Equal(TrialPagesBuilder.SeriesPageName(2) + "_15", tile.Name);
    }

    [Fact]
    public void An_arena_tile_shows_its_class_cards_and_record_and_no_record_without_a_time()
    {
        using var run = new GarageRun(() =>
        {
            Seasoned();
            // 95.5 seconds is 1 minute, 35 seconds and 50 hundredths. The two boxes marked below,
            // 0 and 8, are the first and last of nine, hence 2/9.
            GameData.SetBestPlayerTimeOnMission(4, 95.5f);
            GameData.SetCollectedLootBoxes(4, 0, true);
            GameData.SetCollectedLootBoxes(4, 8, true);
        });
        var page = Open("series 1");
        var four = (FreemodeAccTrialItem)page.Items.Single(i => i.TrialId == 4);
        Assert.Equal("serieG", four.ClassSprite);
        Assert.Equal("01:35:50", four.recordText!.Text);
        Assert.True(four.recordText.GameObject.ActiveSelf);
        Assert.Equal("2/9", four.cardCollectedText!.Text);
        // Trial 9 was given no time, so its record text must be hidden.
        var nine = (FreemodeAccTrialItem)page.Items.Single(i => i.TrialId == 9);
        Assert.Equal("serieC", nine.ClassSprite);
        Assert.False(nine.recordText!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_trial_id_beyond_its_family_is_refused_before_any_fuel_is_spent_or_the_session_changed_and_the_page_says_so()
    {
        using var run = new GarageRun(Seasoned);
        var page = Open("series 1");
        var tile = (FreemodeAccTrialItem)page.Items[0];
        // Puts an id outside the arena family on a real tile, so the refusal is exercised through
        // the tile's own start path.
        tile.SetTrialId(85, 80);
        var session = SessionData.Instance!;
        // The tuple copies the four session values, so the comparison after the refused start is
        // by value.
        var before = (session.StartMission, session.Mission2Start, session.LastMap, session.IsStartDerbyTrial);

        Assert.False(tile.StartMission());
        Engine.RunFrames(2);
        Assert.Equal(Words.Get(WordIDs.trial_unknown), UiTestDriver.TextOf(UiToast.TextName));
        Assert.False(SettingsStore.HasKey(GameConstants.PlayerFuel));
        Assert.Equal(before, (session.StartMission, session.Mission2Start, session.LastMap, session.IsStartDerbyTrial));
        // These calls bypass the tiles, so the family's own range check must refuse. Zero is out
        // of range for the arena, although slingshot ids start at 0.
        Assert.False(TrialFamilies.Start(TrialFamilies.Arena, 0));
        Assert.False(TrialFamilies.Start(TrialFamilies.Slingshot, 10));
        Assert.False(TrialFamilies.Start(TrialFamilies.FreeRoam, 52));
        // Gives a wrongly started scene load time to show before the scene is checked.
        Engine.RunFrames(30);
        Assert.Equal("Garage", SceneManager.ActiveScene.Name);
        Assert.False(SettingsStore.HasKey(GameConstants.PlayerFuel));
    }

    [Theory]
    [InlineData("crash arena", 2)]
    [InlineData("series 1", 3)]
    [InlineData("slingshot", 2)]
    public void Back_from_a_trial_page_returns_along_the_pages_to_the_main_window(string page, int backs)
    {
        using var run = new GarageRun(Seasoned);
        Open(page);
        for (var i = 0; i < backs; i++)
        {
            // Checked before the last press: the mode choice must be the page just above the main
            // window. Series 1 takes three presses because the list of series lies between.
            if (i == backs - 1) Assert.Equal(OpenedWindow.mode_choose, GarageRun.Canvas.MenuState);
            GarageRun.Back();
        }
        Assert.Equal(OpenedWindow.main, GarageRun.Canvas.MenuState);
        Assert.True(UiTestDriver.CanClick("StartButton"));
    }

    /// <summary>
    /// Zero means no record and gives empty text. There is no hours part, so 3600 seconds wraps
    /// round to 00:00:00.
    /// </summary>
    [Theory]
    [InlineData(95.5f, "01:35:50")]
    [InlineData(0f, "")]
    [InlineData(3599.99f, "59:59:99")]
    [InlineData(3600f, "00:00:00")]
    public void A_record_time_reads_minutes_seconds_and_hundredths(float seconds, string text) =>
        Assert.Equal(text, TrialRules.RecordText(seconds));
}
