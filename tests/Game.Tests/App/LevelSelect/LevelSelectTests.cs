/*
 * Checks the crash-test list's paging, star totals, locks, ads and scene starts through its named
 * texts and public members. Each test goes through Boot, which starts the game on a temporary
 * folder, stores the given bests and refreshes the list; the test then pages, clicks or calls the
 * list, and runs the engine where a scene change has to finish. Stars come from the stored bests,
 * so the seed decides which levels are open. Dispose shuts the game down after each test, because
 * the engine and the list instance are reached through statics.
 */
using CrumpleZone.Tests.Promo;
using CrumpleZone.App;
using CrumpleZone.App.LevelSelect;
using CrumpleZone.Crash.Levels;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.App.LevelSelect;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The crash-test list screen, booted headless on a fresh data folder whose bests the test stores first.</summary>
[Collection("Engine")]
public sealed class LevelSelectTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and theory case, so no case sees
    /// bests stored by another.
    /// </summary>
    private readonly TempDataFolder _folder = new();

    /// <summary>
    /// The overrides fix reachability, language and screen size, so the expected English texts do
    /// not depend on the machine. The seed runs once the host is up and the remote settings are
    /// set, but before the first frames, so it can also swap static hooks or install an ads system.
    /// </summary>
    private levelSelect Boot(string scene = LevelSelectScene.Name, Action? seed = null, string remote = "{}")
    {
        GameHost.Boot(new GameOptions { DataDir = _folder.Path, Headless = true, Scene = scene });
        Reachability.Override = true;
        DeviceInfo.SystemLanguageOverride = "en";
        Screen.SetSize(1280, 720);
        RemoteSettings.SetValuesForTest(remote);
        seed?.Invoke();
        // A crash level's own scene is not the list's scene, so a list is added by hand for tests
        // that start inside a level.
        if (scene != LevelSelectScene.Name) new GameObject("LevelList").AddComponent<levelSelect>();
        Engine.RunFrames(2);
        var list = levelSelect.Instance;
        Assert.NotNull(list);
        // The list was shown as the scene opened; show it again over the bests just stored.
        list!.GameObject.SetActive(false);
        list.GameObject.SetActive(true);
        return list;
    }

    /// <summary>
    /// The folder goes last, after the host that uses it as its data directory has shut down.
    /// </summary>
    public void Dispose()
    {
        GameHost.Shutdown();
        Engine.Reset();
        _folder.Dispose();
    }

    private static string? Text(string name) => UiTestDriver.TextOf(name);

    /// <summary>
    /// Counts the stars whose picture is the list's fullStar sprite, so the result is what the card
    /// shows and not what the score code returns.
    /// </summary>
    private static int FullStars(levelSelect list) => list.Stars.Count(s => s.Sprite == list.fullStar);

    /// <summary>
    /// The cases show three rules. Full marks come before the target is met: 198 of 200 km/h
    /// already gives 3 stars, while 131 gives 1. The progress text cuts decimals instead of
    /// rounding, so 149.9 reads 149. It is also not capped, so 500 against 210 is printed as it is.
    /// </summary>
    [Theory]
    [InlineData(0, "CrashTestWallMaxSpeed", 131f, false, 1, "poor", "progress: 131/200 km/h")]
    [InlineData(0, "CrashTestWallMaxSpeed", 198f, false, 3, "excellent", "progress: 198/200 km/h")]
    [InlineData(1, "WallsCrashed", 13f, false, 3, "excellent", "progress: 13/13 walls")]
    [InlineData(1, "WallsCrashed", 11f, false, 2, "good", "progress: 11/13 walls")]
    [InlineData(2, "JumpSpeed", 149.9f, true, 2, "good", "progress: 149/150 km/h")]
    [InlineData(5, "SideImpactSpeed", 500f, true, 3, "excellent", "progress: 500/210 km/h")]
    [InlineData(6, "HeadOnCrashSpeed", 0f, true, 0, "not completed", "progress: 0/210 km/h")]
    public void A_level_shows_stars_rating_and_progress_from_its_stored_best(int level, string key, float best, bool isFloat, int stars, string word, string progress)
    {
        var list = Boot(seed: () =>
        {
            // The type must match the one the level's best is kept in, so each case says whether
            // its key holds a float or an int.
            if (isFloat) SettingsStore.SetFloat(key, best);
            else SettingsStore.SetInt(key, (int)best);
            // Enough stars elsewhere for every test to be open.
            SettingsStore.SetFloat("SideImpact2CarsCrashSpeed", 300f);
            SettingsStore.SetFloat("HeadOnCarCrashSpeed", 300f);
            SettingsStore.SetFloat("RampImpactSpeed", 300f);
            // These two keys are also the subject of cases 5 and 1. They are written after the
            // case's own best, so they must repeat it there; a plain 13 would turn the 11-wall
            // case from 2 stars into 3.
            SettingsStore.SetFloat("SideImpactSpeed", level == 5 ? best : 300f);
            SettingsStore.SetInt("WallsCrashed", level == 1 ? (int)best : 13);
        });
        while (list.levelID < level) list.NextLevel();
        Assert.Equal(CrashTestCatalog.Levels[level].Name, Text("Name"));
        Assert.Equal(CrashTestCatalog.Levels[level].Description, Text("Description"));
        Assert.Equal(progress, Text("Progress"));
        Assert.Equal(word, Text("starsRating"));
        Assert.Equal(stars, FullStars(list));
        // Level ids count from 0 and the label from 1, so level 5 shows as #6.
        Assert.Equal("#" + (level + 1), Text("LevelNumberText"));
        var color = UiTestDriver.Find<UiText>("starsRating")!.Color;
        // Yellow goes with 2 stars and green with 3; 0 and 1 share red, although their words
        // differ ("not completed" and "poor").
        Assert.Equal(stars switch { 2 => new Color(255, 235, 4), 3 => new Color(0, 255, 0), _ => new Color(255, 0, 0) }, color);
    }

    [Fact]
    public void With_six_stars_the_fourth_test_is_open_and_the_fifth_is_locked_at_six_of_seven()
    {
        var list = Boot(seed: () =>
        {
            SettingsStore.SetInt("CrashTestWallMaxSpeed", 198); // 3 stars
            SettingsStore.SetFloat("JumpSpeed", 160f);           // 3 stars
        });
        Assert.Equal(6, list.TotalStarsCount());
        // The total is out of 27, from nine levels of 3 stars each.
        Assert.Equal("6/27", Text("starsGlobalProgress"));
        // Setting levelID does not redraw the card, so ShowLevel has to follow; NextLevel below
        // does both.
        list.levelID = 3;
        list.ShowLevel();
        Assert.False(list.BlockCheck());
        Assert.False(list.IconblockObj!.ActiveSelf);
        list.NextLevel();
        Assert.Equal(4, list.levelID);
        Assert.True(list.BlockCheck());
        Assert.True(list.IconblockObj.ActiveSelf);
        // Id 3 is open with 6 stars and id 4 asks for 7, so one step crosses the lock's edge: the
        // count reads 6/7, the ads warning appears and the progress block is hidden.
        Assert.Equal("6/7", Text("starsReqiuredCountText"));
        Assert.True(list.AdsWarning!.ActiveSelf);
        Assert.False(list.progressThings!.ActiveSelf);
    }

    [Fact]
    public void Paging_stops_at_both_ends_and_the_last_page_is_under_construction()
    {
        var list = Boot();
        Assert.Equal(0, list.levelID);
        Assert.False(list.previous!.GameObject.ActiveSelf);
        list.PreviousLevel();
        Assert.Equal(0, list.levelID);
        // Twenty presses are more than there are pages. The id stops at 9, one past the last level
        // id of 8, which is the page without a level behind it.
        for (var i = 0; i < 20; i++) list.NextLevel();
        Assert.Equal(9, list.levelID);
        Assert.False(list.next!.GameObject.ActiveSelf);
        Assert.Equal(levelSelect.UnderConstruction, Text("Name"));
        Assert.Equal("#10", Text("LevelNumberText"));
        list.LoadLevel();
        // The under-construction page has no scene to start, so LoadLevel must leave the request
        // empty.
        Assert.Null(list.LastRequestedScene);
    }

    [Fact]
    public void A_test_whose_scene_is_not_in_the_game_says_coming_soon_and_does_not_start()
    {
        // The hook answers no for one scene and asks the build index for the others, so only page
        // 1 looks missing while the rest of the catalog behaves as usual.
        var list = Boot(seed: () => levelSelect.SceneRegistered = s => s != CrashTestCatalog.ManyWallsCrashTest && SceneManager.GetBuildIndex(s) >= 0);
        list.NextLevel();
        Assert.Equal(1, list.levelID);
        Assert.Equal("Wall Crash", Text("Name"));
        Assert.Equal(levelSelect.ComingSoonText.ToUpperInvariant(), list.SelectButtonText!.Text);
        Assert.False(list.SelectButton!.Interactable);
        Assert.True(list.ComingSoonObj!.ActiveSelf);
        list.LoadLevel();
        // The extra frames give a load started by mistake time to show itself as a scene change or
        // an exception.
        Engine.RunFrames(30);
        Assert.Null(list.LastRequestedScene);
        Assert.Equal(LevelSelectScene.Name, SceneManager.ActiveScene.Name);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void Start_loads_an_open_test_through_the_loader()
    {
        var list = Boot();
        Assert.Equal("START", list.SelectButtonText!.Text);
        Assert.True(UiTestDriver.Click(LevelSelectScene.StartButtonName), UiTestDriver.LastFailure);
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == CrashTestCatalog.WallCrashTest && SceneLoader.Instance is { Busy: false }, 600));
    }

    [Fact]
    public void A_test_that_cannot_be_built_leaves_the_player_on_its_page_with_a_message_until_started_again()
    {
        var list = Boot();
        list.NextLevel();
        list.NextLevel();
        var scene = CrashTestCatalog.Levels[2].Scene;
        // Registers a builder that throws under the level's scene name, so the failure comes in
        // the middle of a load and not when Start is pressed.
        SceneManager.Register(scene, _ => throw new InvalidDataException("the layout cannot be built"));

        Assert.True(UiTestDriver.Click(LevelSelectScene.StartButtonName), UiTestDriver.LastFailure);
        // The list has to be active again as well as the loader idle, because the page and its
        // message are read next.
        Assert.True(Engine.RunUntil(() => SceneLoader.Instance is { Busy: false } && list.IsActiveAndEnabled, 600));
        Engine.RunFrames(2);

        Assert.Equal(LevelSelectScene.Name, SceneManager.ActiveScene.Name);
        Assert.Equal(2, list.levelID);
        Assert.Equal(CrashTestCatalog.Levels[2].Name, Text("Name"));
        Assert.True(list.LoadFailedText!.GameObject.ActiveInHierarchy, "no message on the card");
        Assert.Equal(levelSelect.LoadFailedMessage, Text("LoadFailedText"));
        Assert.Equal(1, Engine.ExceptionCount); // the builder's own fault, counted once

        // paging away and back keeps the page's message; a new start takes it away
        list.NextLevel();
        Assert.False(list.LoadFailedText.GameObject.ActiveSelf);
        list.PreviousLevel();
        Assert.True(list.LoadFailedText.GameObject.ActiveSelf);
        // An empty builder takes the place of the throwing one, so the second start of the same
        // page can succeed.
        SceneManager.Register(scene, _ => { });
        list.LoadLevel();
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == scene && SceneLoader.Instance is { Busy: false }, 600));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Every_one_of_the_nine_tests_is_in_the_game_and_its_start_button_opens_it(int level)
    {
        // Every star earned, so no test is locked.
        var list = Boot(seed: () =>
        {
            foreach (var entry in CrashTestCatalog.Levels)
            {
                // BestKind tells which type the level reads its best as. The value 300 is enough
                // for 3 stars on each level, as the 27/27 below confirms.
                if (entry.Rules.BestKind == BestKind.Float) SettingsStore.SetFloat(entry.BestKey, 300f);
                else SettingsStore.SetInt(entry.BestKey, 300);
            }
        });
        // The coming-soon page has no stars to earn: 9 levels of 3.
        Assert.Equal("27/27", Text("starsGlobalProgress"));
        while (list.levelID < level) list.NextLevel();
        var scene = CrashTestCatalog.Levels[level].Scene;
        Assert.True(levelSelect.IsAvailable(level), scene + " is not in the game");
        Assert.Equal(CrashTestCatalog.Levels[level].Name, Text("Name"));
        Assert.Equal(3, FullStars(list));
        Assert.False(list.ComingSoonObj!.ActiveSelf);
        Assert.Equal("START", list.SelectButtonText!.Text);
        Assert.True(UiTestDriver.Click(LevelSelectScene.StartButtonName), UiTestDriver.LastFailure);
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == scene && SceneLoader.Instance is { Busy: false }, 600));
        Engine.RunFrames(5);
        // Reaching the scene is not enough: a few frames later the level must also have a current
        // run.
        Assert.NotNull(LevelRun.Current);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Theory]
    [InlineData("{\"ShowAds\": false}", false)]
    [InlineData("{}", false)]
    [InlineData("{}", true)]
    public void A_locked_test_opens_when_ads_are_off_at_once_without_an_ads_system_and_after_the_video_with_one(string remote, bool adsSystem)
    {
        // Stays null unless the case installs an ads system, which is why it is used only under
        // adsSystem below. The lambda fills it while Boot is running, so it is ready when Boot
        // returns.
        ManualAds? ads = null;
        var list = Boot(remote: remote, seed: () =>
        {
            if (adsSystem) ads = ManualAds.Install();
            else ManualAds.Remove();
        });
        // No bests are stored, so there are 0 stars and page 5 is locked in each case.
        list.levelID = 5;
        list.ShowLevel();
        Assert.True(list.BlockCheck());
        // The button says what opening the level costs: free without an ads manager (or with ads off), a break with one.
        var free = !adsSystem || remote.Contains("false", StringComparison.Ordinal);
        Assert.Equal(free ? "UNLOCK FREE" : "WATCH A BREAK TO UNLOCK", list.SelectButtonText!.Text);
        Assert.Contains(free ? "free today" : "short break", Text("WarningText"));
        list.LoadLevel();
        if (adsSystem)
        {
            // Nothing opens until the video has been watched.
            Assert.Null(list.LastRequestedScene);
            // Exactly one ad may be shown, and it must be the rewarded kind. Complete then plays
            // the part of the player watching it to the end.
            Assert.Equal(new[] { AdKind.Rewarded }, ads!.Shown);
            ads.Complete();
        }
        // Checked before any more frames run: the request must be made inside LoadLevel when
        // opening is free, or inside Complete when there is a video.
        Assert.Equal(CrashTestCatalog.SideImpactCrashTest, list.LastRequestedScene);
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == CrashTestCatalog.SideImpactCrashTest, 600));
    }

    [Fact]
    public void Next_from_the_last_test_wraps_to_the_first()
    {
        // Fifteen stars: the last test is open (a locked one would offer the unlock popup instead).
        var list = Boot(CrashTestCatalog.FinishZoneCrashTest, seed: () =>
        {
            foreach (var key in new[] { "SideImpactSpeed", "HeadOnCrashSpeed", "RampImpactSpeed", "JumpSpeed" }) SettingsStore.SetFloat(key, 300f);
            SettingsStore.SetInt("CrashTestWallMaxSpeed", 250);
        });
        // Guards the setup: the booted scene must be the one with the highest level id, 8 of 0 to
        // 8, or the step to 0 would not be a wrap.
        Assert.Equal(CrashTestCatalog.Levels.Count - 1, CrashTestCatalog.ByScene(SceneManager.ActiveScene.Name)!.LevelId);
        list.PlayNext();
        Assert.Equal(0, list.levelID);
        Assert.Equal(CrashTestCatalog.WallCrashTest, list.LastRequestedScene);
    }

    [Fact]
    public void The_garage_crash_test_button_opens_the_list()
    {
        // The daily-reward calendar collected to its end, so it does not open over the garage.
        Boot(seed: () =>
        {
            SettingsStore.SetInt("AgeConsentAsked", 1);
            SettingsStore.SetInt("DayilyRewardDayCollected", 14);
        });
        // The list booted first, so the test goes to the garage and comes back by its button,
        // which covers the way in that a player takes.
        SceneLoader.Instance!.LoadLevelByName("Garage");
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == "Garage" && SceneLoader.Instance is { Busy: false }, 600));
        Engine.RunFrames(5);
        CrumpleZone.Tests.Garage.GarageRun.OpenCrashTestTile("CrashTestsButton");
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == LevelSelectScene.Name && SceneLoader.Instance is { Busy: false }, 600));
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
