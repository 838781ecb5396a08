/*
 * Drives the scene loader from a game that has already reached the garage and watches what a load
 * does to the active scene, the progress bar, the canvases and the player's car. Tests ask the
 * loader for a scene, then run frames until it is idle, since a load spreads over several frames.
 * Small registered scenes serve as cheap targets, and the number of frames a load takes is set by
 * hand to make it short or endless. The last tests follow the age question that appears on
 * entering the garage, including its answer after a restart.
 */
using CrumpleZone.Tests.Promo;
using CrumpleZone.App;
using CrumpleZone.App.LevelSelect;
using CrumpleZone.Core;

namespace CrumpleZone.Tests.App.Startup;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>Loads through the loader once the game is in the garage: busy requests, reloads, the progress bar, failed loads, the age question.</summary>
[Collection("Engine")]
public sealed class SceneLoaderTests
{
    /// <summary>
    /// The scenes are registered after the constructor has booted the game and before its first
    /// frame. Russian is the default because the age question does not show there and so cannot
    /// cover the buttons. The caller owns the returned run and must dispose it.
    /// </summary>
    private static StartupRun InGarage(string language = "ru")
    {
        var run = new StartupRun(language: language);
        SceneManager.Register("SceneA", _ => new GameObject("ThingOfA"));
        SceneManager.Register("SceneB", _ => new GameObject("ThingOfB"));
        run.RunUntilIn("Garage");
        return run;
    }

    [Fact]
    public void Two_load_requests_in_one_frame_carry_out_only_the_first()
    {
        using var run = InGarage();
        var loader = run.Loader;
        // Start-up has already logged a load of the garage, so only lines after this point are
        // counted.
        var logStart = DebugLog.Recent.Count;

        loader.LoadLevelByName("SceneA");
        loader.LoadLevelByName("SceneB");
        loader.LoadLevelByID(SceneManager.GetBuildIndex("SceneB"));
        // The name is checked before any frame runs: the two refused requests must not overwrite
        // it even briefly.
        Assert.Equal("SceneA", loader.SceneName);
        run.RunUntilIdle();

        Assert.Equal("SceneA", SceneManager.ActiveScene.Name);
        // The extra frames would expose a request that had been queued rather than dropped.
        Engine.RunFrames(30);
        Assert.Equal("SceneA", SceneManager.ActiveScene.Name);
        Assert.Single(DebugLog.Recent.Skip(logStart), l => l == "[SceneLoader].AsyncLoadByName()");

        // Once idle it takes requests again.
        loader.LoadLevelByName("SceneB");
        run.RunUntilIdle();
        Assert.Equal("SceneB", SceneManager.ActiveScene.Name);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_reload_with_no_name_reloads_the_active_scene(string? name)
    {
        using var run = InGarage();
        // The reference is taken before the load, because afterwards a search by name finds the
        // canvas of the new garage.
        var oldCanvas = GameObject.Find("GarageCanvas")!;

        run.Loader.LoadLevelByName(name);
        Assert.False(oldCanvas.ActiveSelf); // scene canvases are switched off during the load
        run.RunUntilIdle();

        Assert.Equal("Garage", SceneManager.ActiveScene.Name);
        Assert.Equal("Garage", run.Loader.SceneName);
        Assert.True(oldCanvas.IsDestroyed);
        Assert.True(GameObject.Find("GarageCanvas")!.ActiveInHierarchy);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void A_load_that_finishes_early_makes_the_bar_jump_to_full_once_the_engine_passes_0_8()
    {
        using var run = InGarage();
        // Twenty frames are a third of a second. At about seven steps of 0.005 a second the bar
        // makes two or three steps, about 0.01, well below the 0.05 checked further down.
        SceneManager.LoadFrames = 20;
        var samples = new List<(float Bar, bool OldScene)>();
        var oldCanvas = GameObject.Find("GarageCanvas")!;
        // Each sample pairs the bar with whether the old garage still exists, which is how the
        // order of "bar full" and "scene replaced" can be checked afterwards.
        Engine.FrameEnded += () => samples.Add((run.Loader.Progress, !oldCanvas.IsDestroyed));

        run.Loader.LoadLevelByName("Garage");
        run.RunUntilIdle();

        var beforeJump = samples.TakeWhile(s => s.Bar < 1f).ToList();
        Assert.NotEmpty(beforeJump);
        Assert.True(beforeJump.Max(s => s.Bar) < 0.05f, $"the bar crept to {beforeJump.Max(s => s.Bar)} only");
        // The count of samples below 1 is also the index of the first full one; if the bar never
        // filled, this would be out of range and fail the test.
        var jump = samples[beforeJump.Count];
        Assert.Equal(1f, jump.Bar);
        Assert.True(jump.OldScene, "the bar is full before the new scene replaces the old one");
    }

    [Fact]
    public void The_bar_creeps_in_real_time_even_at_time_scale_0_and_stops_near_three_quarters()
    {
        using var run = InGarage();
        SceneManager.LoadFrames = 100_000; // a load that never finishes on its own
        run.Loader.LoadLevelByName("Garage");
        Time.TimeScale = 0f;

        Engine.RunFrames(60); // one second of real time: about seven steps of 0.005
        // Seven steps of 0.005 make 0.035, the middle of the range. With the time scale at 0, a
        // bar driven by game time would still stand at 0.
        Assert.InRange(run.Loader.Progress, 0.03f, 0.04f);
        // Reaching 0.75 takes 150 steps, about 21 seconds at seven a second, so 25 more seconds
        // are enough to hit the ceiling.
        Engine.RunFrames(25 * 60);
        var top = run.Loader.Progress;
        Assert.InRange(top, 0.75f, 0.76f);
        Engine.RunFrames(300);
        // Exact equality is meant: five more seconds must not add a single step.
        Assert.Equal(top, run.Loader.Progress);
        Assert.False(run.Loader.IsFakeProgressRunning);

        // Lowering the frame count in the middle of the load lets the pending one finish, even
        // though the time scale is still 0.
        SceneManager.LoadFrames = 3;
        run.RunUntilIdle();
        Assert.Equal(1f, run.Loader.Progress);
    }

    /// <summary>
    /// The two ways to fail differ in the exception count: an unknown name is turned down without
    /// one, while a scene whose builder throws adds exactly one. What the player gets back must be
    /// the same.
    /// </summary>
    [Theory]
    [InlineData("NoSuchScene", 0)]
    [InlineData("BrokenScene", 1)]
    public void A_failed_load_gives_back_the_canvases_and_the_car_and_names_the_scene(string scene, int exceptions)
    {
        using var run = InGarage();
        SceneManager.Register("BrokenScene", _ => throw new InvalidOperationException("a scene that cannot be built"));
        // The car container stands outside the garage canvas, so the loader has to switch it off
        // and on separately.
        var car = new GameObject("PlayerCarContainer");
        PlayerCar.Source = car.AddComponent(new StandInCarSource());
        var canvas = GameObject.Find("GarageCanvas")!;

        run.Loader.LoadLevelByName(scene);
        Assert.False(canvas.ActiveSelf);
        Assert.False(car.ActiveSelf);
        run.RunUntilIdle();

        Assert.Equal("Garage", SceneManager.ActiveScene.Name);
        Assert.True(canvas.ActiveInHierarchy);
        Assert.True(car.ActiveSelf);
        Assert.DoesNotContain("LoadPanel", UiTestDriver.VisiblePanels());
        Assert.True(StartupRun.LogHas($"scene '{scene}' could not be loaded"));
        Assert.Equal(exceptions, Engine.ExceptionCount);
        // The screen still works: its buttons take clicks and the loader takes the next load.
        CrumpleZone.Tests.Garage.GarageRun.OpenCrashTestTile("CrashTestsButton");
        run.RunUntilIdle();
        Assert.Equal(LevelSelectScene.Name, SceneManager.ActiveScene.Name);
        run.Loader.LoadLevelByName("SceneA");
        run.RunUntilIdle();
        Assert.Equal("SceneA", SceneManager.ActiveScene.Name);
    }

    [Theory]
    [InlineData("ru")]
    [InlineData("uk")]
    public void On_a_russian_or_ukrainian_system_the_age_question_never_shows_and_consent_is_yes(string language)
    {
        var calendars = 0;
        var seen = false;
        using var run = new StartupRun(language: language);
        // The hook is set after the constructor, because booting clears it when the daily reward
        // is off.
        PlayerDataHooks.ShowDailyRewardCalendar = () => calendars++;
        // Looking at the end of every frame catches a popup that opens and closes again before the
        // final checks.
        Engine.FrameEnded += () => seen |= UiTestDriver.VisiblePanels().Contains("AgeConsentPopup");

        run.RunUntilIn("Garage");
        Engine.RunFrames(30);

        Assert.False(seen);
        Assert.True(GameData.AgeConsentAsked);
        Assert.True(GameData.AgeConsent);
        Assert.Equal(new[] { "Age consent : True" }, AnalyticsLines.Custom(run.Folder.Path, "Age consent"));
        Assert.True(SessionData.Instance!.DailyRewardWasShown);
        Assert.Equal(1, calendars);
    }

    [Fact]
    public void Elsewhere_the_garage_asks_once_and_the_answer_is_kept()
    {
        using var run = new StartupRun(language: "en");
        run.RunUntilIn("Garage");
        Engine.RunFrames(20);

        Assert.Contains("AgeConsentPopup", UiTestDriver.VisiblePanels());
        // The click must be refused, which shows that the popup blocks the buttons beneath it.
        Assert.False(UiTestDriver.Click("CrashTestsButton")); // under the question
        Assert.True(UiTestDriver.Click("AgeConsentNoButton"), UiTestDriver.LastFailure);

        Assert.DoesNotContain("AgeConsentPopup", UiTestDriver.VisiblePanels());
        Assert.True(GameData.AgeConsentAsked);
        Assert.False(GameData.AgeConsent);
        Assert.Equal(new[] { "Age consent : False" }, AnalyticsLines.Custom(run.Folder.Path, "Age consent"));
        Assert.True(SessionData.Instance!.DailyRewardWasShown);

        // The second start uses the same data folder, so the "no" can only come from what the
        // first run saved.
        run.Restart();
        run.RunUntilIn("Garage");
        Engine.RunFrames(20);
        Assert.DoesNotContain("AgeConsentPopup", UiTestDriver.VisiblePanels());
        Assert.True(GameData.AgeConsentAsked);
        Assert.False(GameData.AgeConsent);
        Assert.True(SessionData.Instance!.DailyRewardWasShown); // offered through InitAds instead
    }

    /// <summary>A car container's place in the scene without its cars.</summary>
    private sealed class StandInCarSource : Component, IPlayerCarSource
    {
        /// <summary>
        /// With no car and no controller to offer, the container itself is the only thing the
        /// loader can switch.
        /// </summary>
        public GameObject? CurrentCar => null;
        public VehicleController? CurrentController => null;
    }
}
