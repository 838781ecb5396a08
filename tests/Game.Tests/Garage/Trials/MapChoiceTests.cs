/*
 * Checks the garage's map-choice page against saved progress: trial counters, the crash-points
 * quest, series and map locks, and outgoing links. A test writes progress in the GarageRun
 * callback so that it is in place when the page reads it, then looks at the page's fields or its
 * visible texts. Restart is used to tell what was really saved from what was held in memory. Tests
 * that enter a map wait for the scene and the loader, and one comes back to see which window the
 * garage reopens.
 */
using CrumpleZone.App;
using CrumpleZone.Core;
using CrumpleZone.Garage.Trials;
using CrumpleZone.UI;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.Garage.Trials;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The garage's map choice played headless on a real data folder: its figures, the crash-points quest, the series and map tiles.</summary>
[Collection("Engine")]
public sealed class MapChoiceTests
{
    /// <summary>
    /// Looked up anew on each use, because a restart or scene load replaces the page and an earlier
    /// reference would be stale.
    /// </summary>
    private static MapChoosePage Page => GameObject.FindObjectOfType<MapChoosePage>()!;

    /// <summary>
    /// Series are numbered from 1 and the array from 0, so series 3 is at index 2.
    /// </summary>
    private static SeriesView Series(int serie) => Page._seriesView[serie - 1];

    /// <summary>
    /// Throws with the name when nothing is found, which says more than a null reference further
    /// on.
    /// </summary>
    private static T Tile<T>(string name) where T : class => UiTestDriver.Find<T>(name) ?? throw new InvalidOperationException("no " + name);

    /// <summary>The least experience that makes the player this level.</summary>
    private static float ExpFor(int level)
    {
        // Climbs in steps of 100, so the result is the first multiple of 100 that reaches the
        // level, not necessarily the exact threshold. A level already held at zero experience
        // gives 0.
        var exp = 0f;
        while (ExperienceLevels.Compute(exp).Level < level) exp += 100f;
        return exp;
    }

    /// <summary>
    /// The ids sit on and just outside the ends of each family's range, so an off-by-one at either
    /// end changes the count. For "freeroam", 1 and 51 count while 0 and 52 do not; for "arena", 1
    /// and 70 count while 0 and 71 do not.
    /// </summary>
    [Theory]
    [InlineData("freeroam", new[] { 0, 1, 51, 52 }, 2)]
    [InlineData("arena", new[] { 0, 1, 70, 71 }, 2)]
    [InlineData("derby", new[] { 0, 14, 15, 16 }, 2)]
    [InlineData("slingshot", new[] { 0, 9, 10, 101 }, 2)]
    public void The_counters_count_each_trial_of_a_family_once_from_its_first_id_to_its_last(string family, int[] ids, int completed)
    {
        using var run = new GarageRun(() =>
        {
            foreach (var id in ids)
            {
                switch (family)
                {
                    case "freeroam": GameData.SetTrialStarsCount(id, 2); break;
                    case "arena": GameData.SetFreemodeAccTrialStarsCount(id, 2); break;
                    case "derby": GameData.SetDerbyTrialStarsCount(id, 2); break;
                    case "slingshot": GameData.SetSlingshotTrialStarsCount(id, 2); break;
                }
            }
        });
        var p = Page;
        // The row labels and the page's names cross: "freeroam" reads the CrashArena counters and
        // "arena" the FreemodeAcc ones.
        var (done, stars) = family switch
        {
            "freeroam" => (p.CrashArenaTrialsCompleted, p.CrashArenaTrialsStars),
            "arena" => (p.FreemodeAccTrialsCompleated, p.FreemodeAccTrialsStars),
            "derby" => (p.DerbyTrialsCompleted, p.DerbyTrialsStars),
            _ => (p.SlingshotTrialsCompleted, p.SlingshotTrialsStars),
        };
        Assert.Equal(completed, done);
        // Every seeded trial has two stars, so two counted trials give four.
        Assert.Equal(2 * completed, stars);
        if (family == "arena")
        {
            Assert.Equal("2", p.FreemodeAccPageCurrentTrialCount!.Text);
            Assert.Equal("/70", p.FreemodeAccPageTotalTrialCount!.Text);
            // 70 trials at three stars each make 210.
            Assert.Equal("/210", p.FreemodeAccSeriesPageTotalStarsCount!.Text);
            // This is not the share of completed trials, since 2 of 70 would be nearly 3 percent.
            Assert.Equal("1%", p.FreemodeAccPageTrialCompleatedPercent!.Text);
        }
        if (family == "freeroam")
        {
            Assert.Equal("2", p.CrashArenaSeriesPageCurrentTrialsCount!.Text);
            Assert.Equal("/51", p.CrashArenaSeriesPageTotalTrialsCount!.Text);
            Assert.Equal("4", p.MainPageCurrentStarsCount!.Text);
            Assert.Equal("/198", p.MainPageTotalStarsCount!.Text);
        }
        if (family == "slingshot") Assert.Equal("2", p.SlingshotPageTrialsCompletedMainPageText!.Text);
    }

    /// <summary>
    /// The rows lie one point below the target, exactly on it and well past it. Reaching it pays
    /// 50000 once, when the page is visited, and the amount does not grow with a higher score.
    /// </summary>
    [Theory]
    [InlineData(49999, false)]
    [InlineData(50000, true)]
    [InlineData(80000, true)]
    public void The_crash_points_quest_pays_once_at_its_target_and_the_money_is_saved_at_once(int crashScore, bool done)
    {
        using var run = new GarageRun(() => GameData.TotalCrashScore = crashScore);
        GarageRun.Click("StartButton");
        Assert.Equal(done ? "EARNED:" : "REWARD:", UiTestDriver.TextOf("CrashPointsRewardTitle"));
        var colour = done ? MapChoosePage.DoneColor : MapChoosePage.InProgressColor;
        Assert.Equal(colour, UiTestDriver.Find<UiText>("CrashPointsRewardTitle")!.Color);
        Assert.Equal(colour, UiTestDriver.Find<UiText>("CrashPointsProgress")!.Color);
        // The score is printed without group separators, whatever the machine's culture.
        Assert.Equal(crashScore.ToString(System.Globalization.CultureInfo.InvariantCulture), UiTestDriver.TextOf("CrashPointsProgress"));
        Assert.Equal("/50000", UiTestDriver.TextOf("CrashPointsTarget"));
        Assert.Equal(done ? 50000f : 0f, GameData.Money);
        Assert.Equal(done, GameData.IsCrashPointsQuestCompleted);

        // A quit right after (no save at exit) keeps the money; later visits pay nothing more.
        run.Restart();
        Assert.Equal(done ? 50000f : 0f, GameData.Money);
        // The flag tells whether this page has paid, and this is a new page that found the quest
        // already completed.
        Assert.False(Page.PaidCrashQuest);
        run.Restart();
        Assert.Equal(done ? 50000f : 0f, GameData.Money);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    /// <summary>
    /// The rows give 29 stars, exactly 30, and none at all but with the series opened by a break,
    /// which stands in for the stars.
    /// </summary>
    [Theory]
    [InlineData(29, false, true)]
    [InlineData(30, false, false)]
    [InlineData(0, true, false)]
    public void A_series_that_needs_30_stars_is_locked_below_them_unless_a_break_opened_it(int stars, bool adOpened, bool locked)
    {
        using var run = new GarageRun(() =>
        {
            // Deals the stars out three per trial from id 1: 29 become nine trials with three and
            // a tenth with two. The loop counts the test's own parameter down to zero, so it no
            // longer holds the row's value afterwards.
            for (var id = 1; stars > 0; id++)
            {
                var s = Math.Min(3, stars);
                GameData.SetFreemodeAccTrialStarsCount(id, s);
                stars -= s;
            }
            if (adOpened) SettingsStore.SetInt("series_3", 1);
        });
        GarageRun.Canvas.OpenFreeRideMapsPanel();
        GarageRun.Click("ArenaTrialsButton");
        var view = Series(3);
        Assert.Equal(30, view._requiredStars);
        // The lock has to agree in the series' own answer, its lock object, the button's state and
        // what a click can reach.
        Assert.Equal(locked, view.isLock());
        Assert.Equal(locked, view._lockObjs[0].ActiveSelf);
        Assert.Equal(!locked, view._button!.Interactable);
        Assert.Equal(!locked, UiTestDriver.CanClick(TrialPagesBuilder.SeriesTileName(3)));
        if (!locked)
        {
            GarageRun.Click(TrialPagesBuilder.SeriesTileName(3));
            Assert.True(GarageRun.Canvas.SeriesPanels[2].ActiveSelf);
        }
        // The first series is open in all the rows, even with no stars.
        Assert.False(Series(1).isLock());
    }

    /// <summary>
    /// Calls the completion handler directly, so no break is played. Trials come ten to a series,
    /// which makes 11 the first of series 2; it is opened as well, so the series has a trial to
    /// start with.
    /// </summary>
    [Fact]
    public void A_break_opens_a_series_for_good_with_its_first_trial()
    {
        using var run = new GarageRun();
        GarageRun.Canvas.OpenFreeRideMapsPanel();
        GarageRun.Click("ArenaTrialsButton");
        Assert.True(Series(2).isLock());
        Series(2).OnAdShown();
        Assert.False(Series(2).isLock());
        Assert.Equal(1, SettingsStore.GetInt("series_2"));
        Assert.Equal(1, SettingsStore.GetInt("TrialId_11"));

        run.Restart();
        Assert.False(Series(2).isLock());
        // The break opened the series it was watched for and not the one after it.
        Assert.True(Series(3).isLock());
    }

    /// <summary>
    /// Each trial has three stars and nine loot boxes to collect, so ten trials make 30 + 90 = 120
    /// targets, and all of them are filled here. The neighbouring trials 20 and 31 get stars too,
    /// to show that they do not leak into series 3.
    /// </summary>
    [Fact]
    public void Series_3_counts_the_stars_and_loot_boxes_of_trials_21_to_30_and_all_of_them_make_100_percent()
    {
        using var run = new GarageRun(() =>
        {
            for (var id = 21; id <= 30; id++)
            {
                GameData.SetFreemodeAccTrialStarsCount(id, 3);
                for (var box = 0; box < 9; box++) GameData.SetCollectedLootBoxes(id, box, true);
            }
            GameData.SetFreemodeAccTrialStarsCount(20, 3);
            GameData.SetFreemodeAccTrialStarsCount(31, 3);
        });
        Assert.Equal(100, Series(3).Percent);
        Assert.Equal("100%", Series(3)._compleatedPercentTitleSeries!.Text);
        Assert.Equal("10/", Series(3)._comleteTrialsText!.Text);
        // Trials 20 and 31 count for their own series only: three stars of 120 targets.
        Assert.Equal(2, Series(2).Percent);
        Assert.Equal(2, Series(4).Percent);
    }

    /// <summary>
    /// The Port map needs level 5: level 4 is refused, level 5 is enough, and a stored break opens
    /// it at level 4. The Airport map is open from level 1.
    /// </summary>
    [Theory]
    [InlineData("PortMapButton", 4, false, true)]
    [InlineData("PortMapButton", 5, false, false)]
    [InlineData("PortMapButton", 4, true, false)]
    [InlineData("AirportMapButton", 1, false, false)]
    public void A_map_tile_opens_at_its_level_or_after_a_break(string tile, int level, bool adOpened, bool locked)
    {
        using var run = new GarageRun(() =>
        {
            GameData.TotalExp = ExpFor(level);
            if (adOpened) SettingsStore.SetInt("Freemode_Acc_4", 1);
        });
        Assert.Equal(level, GameData.Level);
        GarageRun.Canvas.OpenFreeRideMapsPanel();
        var item = Tile<OpenMapItem>(tile);
        Assert.Equal(locked, item.isLock());
        Assert.Equal(locked, item._lockObjs.All(o => o.ActiveSelf));
        // Taken before the click, because the tile goes away with the garage once the map loads.
        var map = item.MapName;
        GarageRun.Click(tile);
        // An open tile has spent one fuel and stored the 9 left over; a locked one must spend
        // nothing, so the stored number still reads 0.
        Assert.Equal(locked ? 0 : 9, SettingsStore.GetInt(GameConstants.PlayerFuel));
        if (locked)
        {
            // Gives a wrongly started load time to show before the scene is checked.
            Engine.RunFrames(30);
            Assert.Equal("Garage", SceneManager.ActiveScene.Name);
            // A locked tile offers its unlock instead.
            Assert.Contains("LockedItemPopupCard", UiTestDriver.VisiblePanels());
        }
        else Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == map && SceneLoader.Instance is { Busy: false }, 900));
    }

    /// <summary>
    /// Starts with trial flags already set in the session, since the session outlives scene loads
    /// and would otherwise turn the free ride into a trial. The click has to clear them before the
    /// map starts.
    /// </summary>
    [Fact]
    public void A_map_tile_spends_a_fuel_sets_the_session_for_free_roam_and_loads_the_map_and_the_garage_reopens_its_page()
    {
        using var run = new GarageRun(() =>
        {
            GameData.TotalExp = ExpFor(5);
            // A trial left behind in the session must not follow the player into free roam.
            SessionData.Instance!.StartMission = true;
            SessionData.Instance.IsStartDerbyTrial = true;
            SessionData.Instance.Mission2Start = 7;
        });
        GarageRun.Click("StartButton");
        GarageRun.Click("CityModeButton");
        GarageRun.Click("CityMapButton");
        var session = SessionData.Instance!;
        // Read right after the click, before waiting for the map, so the tile itself must have set
        // the session.
        Assert.False(session.StartMission);
        Assert.False(session.IsStartDerbyTrial);
        Assert.Equal(LastMapChoosePosition.MainPage, session.LastMap);
        Assert.Equal(0, session.Location);
        Assert.Equal(9, SettingsStore.GetInt(GameConstants.PlayerFuel));
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == "Freemode_Acc_City" && SceneLoader.Instance is { Busy: false }, 900));
        Assert.Equal("free", CrumpleZone.Freemode.Run.FreeRoamRun.Mode);

        SceneLoader.Instance!.LoadLevelByName("Garage");
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == "Garage" && SceneLoader.Instance is { Busy: false }, 900));
        Engine.RunFrames(3);
        // LastMap was set to the main page by the tile, and the garage uses it to reopen the modes
        // window instead of the main one.
        Assert.Equal(OpenedWindow.mode_choose, GarageRun.Canvas.MenuState);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    /// <summary>
    /// Each row gives the two configured addresses and what should be opened for them, with null
    /// where the button must be missing.
    /// </summary>
    [Theory]
    // the store's address followed by the game's id, and the featured app's page
    [InlineData("https://store.example/app?id=", "https://promo.example/featured", "https://store.example/app?id=com.crumplezone.game", "https://promo.example/featured")]
    // no address: no button, and the page's call opens nothing
    [InlineData("", "", null, null)]
    // only web addresses are ever opened
    [InlineData("file:///etc/", "javascript:alert(1)", null, null)]
    public void The_store_page_and_the_featured_app_open_from_their_buttons_only_when_their_addresses_are_web_addresses(string store, string featured, string? appPage, string? promoPage)
    {
        // Declared before the run so that it is disposed after it: the folder must outlast the
        // game that reads from it. The settings file is also written before the run starts.
        using var folder = new TempDataFolder();
        // Delivered as remote settings over the shipped links, read by the page on its first frame.
        File.WriteAllText(folder.File(RemoteSettings.FileName), "{ \"StoreAppDetailsUrl\": \"" + store + "\", \"FeaturedAppUrl\": \"" + featured + "\" }");
        using var run = new GarageRun(folder: folder);
        var opened = new List<string>();
        // Keeps the text as it was given, without the normalising that Uri applies to its other
        // forms.
        SystemActions.LinkOpener = uri => opened.Add(uri.OriginalString);
        GarageRun.Click("StartButton");

        Assert.Equal(appPage != null, UiTestDriver.CanClick(TrialPagesBuilder.AppPageButtonName));
        Assert.Equal(promoPage != null, UiTestDriver.CanClick(TrialPagesBuilder.CrossPromoButtonName));
        if (appPage != null)
        {
            GarageRun.Click(TrialPagesBuilder.AppPageButtonName);
            GarageRun.Click(TrialPagesBuilder.CrossPromoButtonName);
            Assert.Equal(new[] { appPage, promoPage }, opened);
        }
        else
        {
            // With the buttons gone the methods are called directly, which shows that they check
            // the address themselves and do not rely on the button being hidden.
            Assert.False(Page.OpenAppPage());
            Assert.False(Page.OpenCrossPromoAppPage());
            Assert.Empty(opened);
        }
        Assert.Equal(OpenedWindow.mode_choose, GarageRun.Canvas.MenuState);
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
