/*
 * Opens locked cars and maps without paying, by pressing the garage's own buttons, and checks what
 * was unlocked and whether it outlives a restart. A test builds a GarageRun, seeding GameData
 * through its callback where needed, then clicks, runs frames and reads the screen or the saved
 * state. ManualAds holds a requested break open until the test calls Complete or Skip, so things
 * can happen while it is pending. GameData, SettingsStore, SceneLoader and SystemActions are
 * static, which is why the class sits in the Engine collection, whose tests do not run in parallel
 * with each other.
 */
using CrumpleZone.App;
using CrumpleZone.Core;
using CrumpleZone.Crash;
using CrumpleZone.Garage;
using CrumpleZone.Tests.Promo;

namespace CrumpleZone.Tests.Garage;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>
/// Cars got without money: by rewarded breaks, for a test drive (and what stays closed meanwhile), for a visit to the
/// store page; and the car strip.
/// </summary>
[Collection("Engine")]
public sealed class GarageUnlockTests
{
    /// <summary>
    /// A control that was not found and one that is inactive or disabled both give false, because
    /// the property pattern does not match null. A negative check therefore covers hidden and
    /// absent alike.
    /// </summary>
    private static bool Shown(string name) => UiTestDriver.Find<UiSelectable>(name) is { IsActiveAndEnabled: true };

    /// <summary>
    /// The car's level sets how many breaks it takes. For level 2 the counter goes 0/2, stays at
    /// 0/2 after the skip, reads 1/2 with the car still closed, and the second full break opens it.
    /// </summary>
    [Fact]
    public void A_car_opens_after_as_many_sat_through_breaks_as_its_level_and_stays_open_after_a_restart()
    {
        using var run = new GarageRun();
        var ads = ManualAds.Install();
        GarageRun.BrowseTo("L08"); // level 2, no test drive
        Assert.True(Shown("BuyCarWithAdsButton"));
        Assert.False(Shown("TestDriveButton"));
        Assert.Equal("0/2", UiTestDriver.TextOf("BuyCarWithAdsProgressText"));

        GarageRun.Click("BuyCarWithAdsButton");
        ads.Skip(); // a skipped break counts nothing
        Engine.RunFrames(2);
        Assert.Equal("0/2", UiTestDriver.TextOf("BuyCarWithAdsProgressText"));

        GarageRun.Click("BuyCarWithAdsButton");
        ads.Complete();
        Engine.RunFrames(2);
        Assert.Equal("1/2", UiTestDriver.TextOf("BuyCarWithAdsProgressText"));
        Assert.False(GameData.IsCarOpened("L08"));

        GarageRun.Click("BuyCarWithAdsButton");
        ads.Complete();
        Engine.RunFrames(2);
        Assert.True(GameData.IsCarOpened("L08"));
        Assert.Contains("CarBuyCongratsPopupCard", UiTestDriver.VisiblePanels());
        // The balance is still zero, so the unlock neither charged the player nor paid anything
        // out.
        Assert.Equal(0f, GameData.Money);

        // The open state has to come back from what was saved; a flag kept only in memory would be
        // gone after this.
        run.Restart();
        Assert.True(GameData.IsCarOpened("L08"));
    }

    /// <summary>
    /// A reward belongs to the car that was on show when the break was requested, not to the one on
    /// show when it ends. Crediting the current selection on completion would fail here.
    /// </summary>
    [Fact]
    public void A_break_counts_for_the_car_that_asked_even_when_the_player_moved_on_before_it_ended()
    {
        using var run = new GarageRun();
        var ads = ManualAds.Install();
        GarageRun.BrowseTo("L08");
        var asking = GarageRun.Selected;
        GarageRun.Click("BuyCarWithAdsButton");
        // The break is still pending at this point, since Complete has not been called yet.
        GarageRun.Click("NextCarButton");
        var other = GarageRun.Selected;
        // Were the selection not to move, both variables would hold the same car and the two
        // counts below could not differ.
        Assert.NotSame(asking, other);
        ads.Complete();
        Engine.RunFrames(2);
        // Both cars are checked, so crediting the two of them would fail as well as crediting the
        // wrong one.
        Assert.Equal(1, asking.GetAdsWatchedToUnlock());
        Assert.Equal(0, other.GetAdsWatchedToUnlock());
    }

    /// <summary>
    /// Follows one test drive from the offer, through the break and a level, back to the garage.
    /// The grant lasts for one trip: it lets the locked car be driven without opening it, and is
    /// gone when the garage loads again.
    /// </summary>
    [Fact]
    public void A_test_drive_for_a_break_takes_the_car_into_a_level_once_and_the_garage_is_back_on_the_players_car()
    {
        using var run = new GarageRun();
        var ads = ManualAds.Install();
        GarageRun.BrowseTo("Camaro");
        // Read while the locked Camaro is on show, because looking at a locked car leaves the
        // player's car alone. The garage must come back to this one at the end.
        var own = GameData.PlayerCar; // the last owned car looked at
        Assert.True(Shown("TestDriveButton"));
        // The two offers exclude each other: the test drive comes first, and the unlock counter
        // takes its place once the drive has been used.
        Assert.False(Shown("BuyCarWithAdsButton"));
        GarageRun.Click("TestDriveButton");
        Assert.Equal(OpenedWindow.garage, GarageRun.Canvas.MenuState); // nothing before the break ends
        ads.Complete();
        Engine.RunFrames(2);
        Assert.Equal(OpenedWindow.mode_choose, GarageRun.Canvas.MenuState);
        Assert.True(GameData.IsTestDrive);

        // Back to the main window keeps the granted car on show, ready to start.
        GarageRun.Back();
        Assert.Equal("Camaro", GarageRun.Selected.CarName);
        Assert.True(Shown("StartButton"));

        SceneLoader.Instance!.LoadLevelByName("WallCrashTest");
        // The scene's name alone is not enough: the loader must have finished and the car must
        // have been spawned before it can be inspected. If that does not happen within the limit,
        // the assert fails instead of the test hanging.
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == "WallCrashTest" && SceneLoader.Instance is { Busy: false } && CarContainer.Instance?.currCar != null, 900));
        Assert.Equal("Camaro", CarContainer.Instance!.currCar!.Name);
        // Driving the car does not make it the player's.
        Assert.False(GameData.IsCarOpened("Camaro"));

        SceneLoader.Instance!.LoadLevelByName(GarageScene.Name);
        Assert.True(Engine.RunUntil(() => GarageCanvas.Instance != null && SceneLoader.Instance is { Busy: false }, 900));
        Engine.RunFrames(3);
        Assert.False(GameData.IsTestDrive);
        // With the grant gone the Camaro may not stay selected, so the garage falls back to the
        // owned car noted earlier.
        Assert.Equal(own, GarageRun.Selected.CarName);
        GarageRun.BrowseTo("Camaro");
        Assert.False(Shown("TestDriveButton")); // taken once
        Assert.True(Shown("BuyCarWithAdsButton"));
        // The counter starts at zero, so the break that paid for the test drive does not count
        // towards opening the car.
        Assert.Equal("0/" + CarStatsTable.Default.Get("Camaro").LevelRequired, UiTestDriver.TextOf("BuyCarWithAdsProgressText"));
    }

    /// <summary>
    /// The connection is checked before a break is requested: the ad list stays empty and the popup
    /// appears in its place.
    /// </summary>
    [Fact]
    public void Offline_a_break_offer_shows_the_no_internet_popup_and_asks_for_no_break()
    {
        using var run = new GarageRun();
        var ads = ManualAds.Install();
        GarageRun.BrowseTo("Camaro");
        Reachability.Override = false;
        GarageRun.Click("TestDriveButton");
        Assert.Empty(ads.Shown);
        Assert.True(NoInternetPopup.IsShowing);
    }

    /// <summary>
    /// A usable web address brings the review offer. With an empty or non-web one the ordinary
    /// closed-car panel shows instead, and the test ends there.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/app?id=", true)]
    [InlineData("", false)] // no store address: the car is bought as any other
    [InlineData("file:///etc/", false)] // only web addresses are ever opened
    public void A_review_car_opens_when_the_player_comes_back_from_the_store_page(string store, bool offered)
    {
        using var run = new GarageRun();
        var opened = new List<Uri>();
        // Links are collected in the list instead of being handed to the system, so the exact
        // address can be checked.
        SystemActions.LinkOpener = opened.Add;
        // The store's address is a setting (remote over the shipped file); the game's id comes from the file.
        RemoteSettings.SetValuesForTest("{ \"StoreAppDetailsUrl\": \"" + store + "\" }");
        // The settings are static and would leak into later tests, so the finally block resets
        // them even after a failed assert or the early return.
        try
        {
            GarageRun.BrowseTo("Jaga");
            Assert.Equal(offered, Shown("BuyCarWithReviewButton"));
            Assert.Equal(!offered, GarageRun.Canvas.ClosedCarPanel!.ActiveSelf);
            if (!offered) return;

            GarageRun.Click("BuyCarWithReviewButton");
            Assert.Single(opened);
            Assert.Equal("https://store.example/app?id=com.crumplezone.game", opened[0].AbsoluteUri);
            Engine.RunFrames(5);
            Assert.False(GameData.IsCarOpened("Jaga")); // the window never lost the focus
            // The car opens on the way back, which takes a loss of focus followed by its return.
            // The frames in between let the game see the unfocused state before it flips again.
            Screen.Focused = false;
            Engine.RunFrames(5);
            Screen.Focused = true;
            Engine.RunFrames(2);
            Assert.True(GameData.IsCarOpened("Jaga"));
            Assert.Contains("CarBuyCongratsPopupCard", UiTestDriver.VisiblePanels());
            run.Restart();
            Assert.True(GameData.IsCarOpened("Jaga"));
        }
        finally
        {
            RemoteSettings.SetValuesForTest("{}");
        }
    }

    /// <summary>
    /// Covers the strip's three looks, and shows that a tile's look and its lock are separate:
    /// pressing a locked car's tile makes it chosen while the lock stays, and the purchase then
    /// removes the lock.
    /// </summary>
    [Fact]
    public void The_car_strip_shows_owned_and_locked_cars_selects_on_a_press_and_unlocks_after_a_purchase()
    {
        // The player gets exactly the price, so the purchase must accept a balance equal to the
        // cost.
        var price = CarStatsTable.Default.Get("L04").Cost;
        using var run = new GarageRun(() => GameData.Money = price);
        GarageRun.Click("GarageButton");
        var strip = CarSelectScroll.Instance!;
        Assert.Equal(GameConstants.Cars.Count, strip.Items.Count);
        foreach (var item in strip.Items)
        {
            // Being selected wins over being owned or locked, so the order of these conditions
            // matters: a selected locked car is "chosen", not "blocked".
            var expected = item.CarName == GarageRun.Selected.CarName ? "chosen" : GameData.IsCarOpened(item.CarName) ? "unchosen" : "blocked";
            Assert.Equal(expected, item.Look);
        }

        // The strip starts on the player's car; a drag brings the first tiles back.
        var tile = strip.Items.Single(i => i.CarName == "L04");
        strip.scrollRect!.ScrollOffset = System.Numerics.Vector2.Zero;
        GarageRun.Click("CarTile_L04");
        Assert.Equal("L04", GarageRun.Selected.CarName);
        Assert.Equal("chosen", tile.Look);
        Assert.True(tile.Lock!.ActiveSelf);
        Assert.Equal(tile.carNum + "/" + strip.Items.Count, UiTestDriver.TextOf("CarCount"));

        GarageRun.Click("BuyCarWithMoneyButton");
        Assert.False(tile.Lock!.ActiveSelf);
    }

    /// <summary>
    /// Goes from the main window to the free-ride maps. A refused click fails with the driver's
    /// reason, and the frame after each click lets the next window appear before its button is
    /// looked for.
    /// </summary>
    private static void OpenFreeRideMaps()
    {
        foreach (var name in new[] { "StartButton", "FreeRideModeButton" })
        {
            Assert.True(UiTestDriver.Click(name), UiTestDriver.LastFailure);
            Engine.RunFrames(1);
        }
    }

    /// <summary>
    /// Runs the same route twice, before and after a restart, with the break either completed or
    /// skipped. A completed one opens the map permanently; a skipped one leaves the popup up and
    /// the map locked.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_map_above_the_players_level_opens_for_good_only_for_a_break_sat_through(bool sitThrough)
    {
        using var run = new GarageRun();
        var ads = ManualAds.Install();
        OpenFreeRideMaps();
        GarageRun.Click("PortMapButton"); // level 5
        Assert.Contains("LockedItemPopupCard", UiTestDriver.VisiblePanels());
        Assert.Equal("0/1", UiTestDriver.TextOf("AdsProgressText"));
        Assert.Null(UiTestDriver.Find<UiSelectable>("UnlockWithMoneyButton")); // no price on a map
        GarageRun.Click("UnlockWithAdsButton");
        if (sitThrough) ads.Complete();
        else ads.Skip();
        Engine.RunFrames(2);
        // The unlock is stored as 1 under the map's scene name, the same name that is loaded at
        // the end.
        Assert.Equal(sitThrough ? 1 : 0, SettingsStore.GetInt("Freemode_Acc_4"));
        Assert.Equal(!sitThrough, UiTestDriver.VisiblePanels().Contains("LockedItemPopupCard"));

        run.Restart();
        OpenFreeRideMaps();
        GarageRun.Click("PortMapButton");
        if (!sitThrough)
        {
            Assert.Contains("LockedItemPopupCard", UiTestDriver.VisiblePanels());
            return;
        }
        Assert.DoesNotContain("LockedItemPopupCard", UiTestDriver.VisiblePanels());
        // The tile now loads its map straight away, with no popup in between.
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == "Freemode_Acc_4", 900));
    }

    // ---- while a test drive is granted ----

    private static bool WarningShown(string tile) =>
        UiTestDriver.Find<UiButton>(tile)!.Transform.FindDeep("TestDriveWarning") is { GameObject.ActiveInHierarchy: true };

    /// <summary>From the modes panel, the mode's window (none for a tile on the modes panel itself).</summary>
    private static void OpenMode(string? mode)
    {
        if (mode != null) GarageRun.Click(mode);
    }

    /// <summary>A press at the tile's centre, as the mouse gives it.</summary>
    private static void PressAtCentre(string tile)
    {
        UiTestDriver.ClickAt(UiTestDriver.Find<UiRect>(tile)!.ScreenRect.Center);
        Engine.RunFrames(2);
    }

    /// <summary>
    /// Checks the trial tiles twice, during the granted drive and after it. Each row gives the mode
    /// to open first, or null when the tile is already on the modes panel, and the window the tile
    /// leads to once it works again.
    /// </summary>
    [Theory]
    [InlineData("FreeRideModeButton", "ArenaTrialsButton", OpenedWindow.mission_choose)]
    [InlineData("DerbyModeButton", "DerbyTrialsButton", OpenedWindow.mission_choose)]
    [InlineData("CrashArenaModeButton", "CrashArenaTrialsButton", OpenedWindow.mission_choose)]
    [InlineData(null, "SlingshotModeButton", OpenedWindow.slingshot_map_choose)]
    public void During_a_test_drive_the_ways_into_trials_take_no_click_and_say_why_and_open_again_after_it(string? mode, string tile, OpenedWindow opens)
    {
        using var run = new GarageRun(() => GameData.TotalExp = 100000f); // every mode open
        var ads = ManualAds.Install();
        GarageRun.BrowseTo("Camaro");
        GarageRun.Click("TestDriveButton");
        ads.Complete();
        Engine.RunFrames(2);
        Assert.True(GameData.IsTestDrive);
        Assert.Equal(OpenedWindow.mode_choose, GarageRun.Canvas.MenuState);

        OpenMode(mode);
        // The window differs by row, so the state is noted here and the refused press is compared
        // with it.
        var before = GarageRun.Canvas.MenuState;
        Assert.True(WarningShown(tile));
        Assert.Equal("Trials are closed during a test drive", UiTestDriver.Find<UiButton>(tile)!.Transform.FindDeep("TestDriveWarningText")!.GameObject.GetComponent<UiText>()!.Text);
        Assert.False(UiTestDriver.Click(tile));
        Assert.Contains("not interactable", UiTestDriver.LastFailure);
        // Click refuses a disabled control by itself, so a press at the tile's screen position is
        // needed to show that the mouse gets nowhere either.
        PressAtCentre(tile);
        Assert.Equal(before, GarageRun.Canvas.MenuState);
        // The maps themselves are what the test drive is for.
        if (mode == "FreeRideModeButton") Assert.True(UiTestDriver.CanClick("AirportMapButton"), UiTestDriver.LastFailure);

        // The drive, then the garage again: the test drive is over.
        SceneLoader.Instance!.LoadLevelByName("WallCrashTest");
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == "WallCrashTest" && SceneLoader.Instance is { Busy: false } && CarContainer.Instance?.currCar != null, 900));
        Assert.Equal("Camaro", CarContainer.Instance!.currCar!.Name);
        SceneLoader.Instance!.LoadLevelByName(GarageScene.Name);
        Assert.True(Engine.RunUntil(() => GarageCanvas.Instance != null && SceneLoader.Instance is { Busy: false }, 900));
        Engine.RunFrames(3);
        Assert.False(GameData.IsTestDrive);

        GarageRun.Canvas.OpenModesPanel();
        Engine.RunFrames(2);
        OpenMode(mode);
        Assert.False(WarningShown(tile));
        PressAtCentre(tile);
        // The same press now opens the window, which also proves that the earlier one landed on
        // the tile and was refused.
        Assert.Equal(opens, GarageRun.Canvas.MenuState);
    }
}
