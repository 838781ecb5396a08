/*
 * Follows the game from boot to the garage and checks what the player sees and which long-lived
 * services exist on the way. Each test creates a run, which boots the game without playing a
 * frame, then advances frames until a scene is active and the loader idle. Visible panels, log
 * lines and object counts serve as evidence. Variations start in another scene, without a network,
 * through old scene names or by entering the start-up scene a second time; in each case the
 * services must stay single and no exception may be counted.
 */
using CrumpleZone.App;
using CrumpleZone.App.LevelSelect;
using CrumpleZone.Core;
using CrumpleZone.UI;

namespace CrumpleZone.Tests.App.Startup;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The game from its first frame: the start-up scene, the loading screen, the internet check, the garage.</summary>
[Collection("Engine")]
public sealed class StartupSequenceTests
{
    [Fact]
    public void A_normal_start_goes_from_the_start_up_scene_to_the_garage_through_real_frames()
    {
        using var run = new StartupRun();

        // No frame has run yet: the constructor only boots, so the start-up scene is still active
        // here.
        Assert.Equal(StartupScene.Name, SceneManager.ActiveScene.Name);
        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
        Engine.RunFrames(1);
        Assert.Contains("LoadPanel", UiTestDriver.VisiblePanels());
        Assert.True(run.Loader.Busy);

        // The limit is 60 frames, a tenth of the usual 600, so a start that becomes much slower
        // fails as well.
        run.RunUntilIn("Garage", 60);

        var loader = run.Loader;
        Assert.Equal(SceneLoader.LoadingSceneState.LOADING_COMPLETE, loader.loadingSceneState);
        Assert.Equal("Garage", loader.SceneName);
        Assert.DoesNotContain("LoadPanel", UiTestDriver.VisiblePanels());
        Assert.Contains("[SceneLoader].AsyncLoadByName()", DebugLog.Recent);
        // The search finds the first load line, and looking only from there on proves that the
        // level achievement is submitted after the load began, not before.
        var loadLine = DebugLog.Recent.IndexOf("[SceneLoader].AsyncLoadByName()");
        Assert.Contains(DebugLog.Recent.Skip(loadLine), l => l.StartsWith("[GameData].SubmitLevelAchieve() lastLevel:", StringComparison.Ordinal));

        // The start-up switches: quiet console, 60 frames per second, no screen sleep.
        Assert.False(DebugLog.Enabled);
        Assert.Equal(60, Time.TargetFrameRate);
        Assert.False(Time.ScreenSleepAllowed);

        // Every kept-alive object survived the load, once each.
        foreach (var go in new[] { GameData.Instance!.GameObject, SessionData.Instance!.GameObject, NoInternetPopup.Instance!.GameObject, loader.GameObject, DevModeManager.Instance.GameObject })
            Assert.Same(Engine.PersistentScene, go.Scene);
        // Inactive objects are included, because a duplicate that was merely switched off would
        // otherwise go unnoticed.
        Assert.Single(GameObject.FindObjectsOfType<SceneLoader>(includeInactive: true));
        Assert.Single(GameObject.FindObjectsOfType<GameData>(includeInactive: true));
        Assert.True(GameData.Instance.IsLoaded);
        Assert.NotNull(TopBar.Instance);
        Assert.Contains("AgeConsentPopup", UiTestDriver.VisiblePanels()); // first start, English system
        Assert.Equal(0, Engine.ExceptionCount);
    }

    /// <summary>
    /// Started with a scene of its own choice, the game must not be pulled into the garage by the
    /// start-up sequence, yet it needs the same services as after a normal start.
    /// </summary>
    [Theory]
    [InlineData("UiGallery")]
    [InlineData("Demo")]
    public void Starting_in_another_scene_stays_there_with_the_panel_hidden_and_every_service_present(string scene)
    {
        using var run = new StartupRun(scene);

        Engine.RunFrames(120);

        Assert.Equal(scene, SceneManager.ActiveScene.Name);
        var loader = run.Loader;
        Assert.Equal(SceneLoader.LoadingSceneState.LOADING_COMPLETE, loader.loadingSceneState);
        Assert.False(loader.Busy);
        Assert.DoesNotContain("LoadPanel", UiTestDriver.VisiblePanels());
        // The panel could also be hidden because a load had finished; the missing log line shows
        // that none was started.
        Assert.False(StartupRun.LogHas("[SceneLoader].AsyncLoadByName()"));
        Assert.NotNull(GameData.Instance);
        Assert.True(GameData.Instance!.IsLoaded);
        Assert.NotNull(SessionData.Instance);
        Assert.NotNull(NoInternetPopup.Instance);
        Assert.True(DevModeManager.HasInstance);
        foreach (var go in new[] { GameData.Instance.GameObject, SessionData.Instance!.GameObject, NoInternetPopup.Instance!.GameObject, loader.GameObject })
            Assert.Same(Engine.PersistentScene, go.Scene);
        Assert.Equal(0, Engine.ExceptionCount);

        // The services work from there: the garage loads through the loader.
        loader.LoadLevelByName("Garage");
        run.RunUntilIn("Garage");
        // Loading the garage later must reuse the loader made at boot rather than bring a second
        // one.
        Assert.Same(loader, SceneLoader.Instance);
    }

    [Theory]
    [InlineData("garage")]
    [InlineData("garage 1")]
    [InlineData("angar")]
    [InlineData("angar 1")]
    [InlineData("menu")]
    public void The_old_scene_names_of_quit_and_menu_buttons_load_the_garage(string oldName)
    {
        using var run = new StartupRun();
        run.RunUntilIn("Garage");
        // The garage is already active, so the scene name alone could not show that a load took
        // place; the destroyed canvas does.
        var before = GameObject.Find("GarageCanvas")!;

        run.Loader.LoadLevelByName(oldName);
        run.RunUntilIdle();

        Assert.Equal("Garage", SceneManager.ActiveScene.Name);
        Assert.True(before.IsDestroyed, "the garage was loaded afresh");
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void Without_a_network_start_up_goes_on_to_the_garage_and_the_popup_is_left_to_features_that_need_one()
    {
        using var run = new StartupRun(online: false);

        run.RunUntilIn("Garage");
        Engine.RunFrames(30);
        // Checked before anything is clicked: being offline must not by itself put the popup in
        // the player's way.
        Assert.DoesNotContain("NoInternetPopup", UiTestDriver.VisiblePanels());
        Assert.True(UiTestDriver.Click("AgeConsentYesButton"), UiTestDriver.LastFailure); // first start: the age question
        Engine.RunFrames(30);
        Assert.Equal(SceneLoader.LoadingSceneState.LOADING_COMPLETE, run.Loader.loadingSceneState);
        // Asked only after the age question has been answered, since that popup lies over the
        // garage buttons on a first start with an English system.
        Assert.True(UiTestDriver.CanClick("StartButton"), UiTestDriver.LastFailure);

        // A feature that needs the network still shows the popup; reconnecting offline keeps it, online closes it.
        CrumpleZone.Damage.CarHealthHooks.ShowNoInternetPopup!();
        Assert.Contains("NoInternetPopup", UiTestDriver.VisiblePanels());
        Assert.True(UiTestDriver.Click("ReconnectButton"), UiTestDriver.LastFailure);
        // The frames give a popup that closes with a delay time to vanish, so finding it
        // afterwards means it really stayed.
        Engine.RunFrames(30);
        Assert.Contains("NoInternetPopup", UiTestDriver.VisiblePanels());
        Assert.True(StartupRun.LogHas("[NoInternetPopup].Reconnect() still no network"));
        // The network comes back while the popup is open, so the next click on the same button
        // takes the other branch.
        Reachability.Override = true;
        Assert.True(UiTestDriver.Click("ReconnectButton"), UiTestDriver.LastFailure);
        Assert.DoesNotContain("NoInternetPopup", UiTestDriver.VisiblePanels());
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void The_popup_keeps_one_action_runs_it_once_on_hide_and_can_be_shown_without_one()
    {
        using var run = new StartupRun();
        run.RunUntilIn("Garage");
        var calls = new List<string>();

        NoInternetPopup.Show(() => calls.Add("first"));
        NoInternetPopup.Show(() => calls.Add("second")); // replaces the first
        NoInternetPopup.Show();                           // no action: the kept one stays
        Assert.True(NoInternetPopup.IsShowing);
        NoInternetPopup.Hide();
        // The second Hide must do nothing: the action is dropped once it has run, so "second"
        // appears a single time in the list.
        NoInternetPopup.Hide();

        Assert.Equal(new[] { "second" }, calls);
        Assert.False(NoInternetPopup.IsShowing);

        // Shown straight from its panel by callers that need no action; Reconnect closes it when online.
        NoInternetPopup.Instance!.popup!.Show();
        Engine.RunFrames(2);
        NoInternetPopup.Reconnect();
        Assert.False(NoInternetPopup.IsShowing);
        // Skipping the one call already recorded leaves nothing, so closing through Reconnect did
        // not run the old action again.
        Assert.Empty(calls.Skip(1));
    }

    [Fact]
    public void The_garage_buttons_open_the_crash_test_list_and_drive_onto_the_test_track()
    {
        // With a Russian system the age question stays away and the garage buttons can be clicked
        // at once.
        using var run = new StartupRun(language: "ru");
        run.RunUntilIn("Garage");
        Engine.RunFrames(5);

        CrumpleZone.Tests.Garage.GarageRun.OpenCrashTestTile("CrashTestsButton");
        // The wait also covers the loader, because a click made while it is busy could ask for a
        // scene and be ignored.
        run.RunUntilIn(LevelSelectScene.Name);
        Engine.RunFrames(5);
        Assert.True(UiTestDriver.Click("BackButton"), UiTestDriver.LastFailure);
        run.RunUntilIn("Garage");
        Engine.RunFrames(5);

        CrumpleZone.Tests.Garage.GarageRun.OpenCrashTestTile("TestTrackButton");
        run.RunUntilIn("TestTrack");
        // A second of driving time on the track, so errors from its first frames are counted too
        // and not just those from building it.
        Engine.RunFrames(60);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void The_start_up_scene_entered_again_hands_over_to_the_garage_without_a_second_set_of_services()
    {
        using var run = new StartupRun();
        run.RunUntilIn("Garage");
        var loader = run.Loader;
        var session = SessionData.Instance;

        loader.LoadPreviousScene(); // build index 1 - 1: the start-up scene
        // Seeing the start-up scene active is what proves the trip; the garage at the end would
        // look the same if the game had never left it.
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == StartupScene.Name, 60));
        run.RunUntilIn("Garage");

        // Sameness and the counts below check different things: the static instance must not be
        // replaced, and no spare object may be left beside it.
        Assert.Same(loader, SceneLoader.Instance);
        Assert.Same(session, SessionData.Instance);
        Assert.Single(GameObject.FindObjectsOfType<SceneLoader>(includeInactive: true));
        Assert.Single(GameObject.FindObjectsOfType<SessionData>(includeInactive: true));
        Assert.Single(GameObject.FindObjectsOfType<NoInternetPopup>(includeInactive: true));
        Assert.Single(GameObject.FindObjectsOfType<GameData>(includeInactive: true));
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
