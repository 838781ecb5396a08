/*
 * Boots the test-range scene headless and checks its level buttons, from the state they show to
 * the level they load. Most tests find an item by its scene name, let a few frames pass so the
 * components can start, and then read the item or click it by object name. One test builds items
 * by hand to reach a case of its own, and the last goes from the garage to the menu and back.
 * Sound counts are shared between tests, so they are compared as differences.
 */
using CrumpleZone.Audio;
using CrumpleZone.Freemode.TestRange;
using CrumpleZone.Tests.Crash.Levels;

namespace CrumpleZone.Tests.Freemode.TestRange;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>
/// The test-range menu: its numbered buttons from the data file (coming soon and closed ones shown so and not
/// pressable, the level "1" always open), the labels, and choosing a level: the logo's selection, the sound, the
/// chosen-level frame and the level loaded 1.2 real seconds later. The garage's menu opens it.
/// </summary>
[Collection("Engine")]
public sealed class TestRangeTests
{
    /// <summary>
    /// Searches inactive objects too, and Single throws when a scene name is missing or used twice.
    /// </summary>
    private static TestRangeItem Item(string scene) =>
        GameObject.FindObjectsOfType<TestRangeItem>(true).Single(i => i.LevelSceneName == scene);

    /// <summary>
    /// The three flags exclude one another: a button is playable, coming soon or closed. Only a
    /// playable one is interactable and shows its content.
    /// </summary>
    [Theory]
    [InlineData("1", true, false, false)]
    [InlineData("2", false, false, true)]
    [InlineData("4", false, false, true)]
    [InlineData("5", false, true, false)]
    [InlineData("12", false, true, false)]
    public void Each_button_shows_its_state_from_the_data_file(string scene, bool playable, bool comingSoon, bool closed)
    {
        using var run = new CrashLevelRun(TestRangeScene.Name, autopilot: null);
        Engine.RunFrames(3);
        Assert.Equal(12, GameObject.FindObjectsOfType<TestRangeItem>(true).Count);
        var item = Item(scene);
        Assert.Equal(playable, item.Playable);
        Assert.Equal(playable, item.GetComponent<UiButton>()!.Interactable);
        Assert.Equal(playable, item.Content!.ActiveSelf);
        // A playable button has no sprite on its main image; the two blocked states are told apart
        // by which shared sprite it holds.
        var sprite = item._mainButtonImage!.Sprite;
        if (comingSoon) Assert.Same(TestRangeArt.ComingSoon, sprite);
        else if (closed) Assert.Same(TestRangeArt.Closed, sprite);
        else Assert.Null(sprite);
        Assert.Equal(TestRangeItem.Label(scene), item.LevelNumText!.Text);
    }

    /// <summary>
    /// Only a lone digit is padded: "7" becomes "07", while "12" and "Range" pass through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("1", "01")]
    [InlineData("7", "07")]
    [InlineData("0", "00")]
    [InlineData("12", "12")]
    [InlineData("Range", "Range")]
    public void A_single_digit_is_shown_with_a_leading_zero(string scene, string label) => Assert.Equal(label, TestRangeItem.Label(scene));

    [Fact]
    public void A_closed_level_1_is_still_playable_and_a_closed_other_is_not()
    {
        using var run = new CrashLevelRun(TestRangeScene.Name, autopilot: null);
        Engine.RunFrames(2);
        TestRangeItem Make(string name)
        {
            // Image and button go on before the item, so they are there when the item starts and
            // sets its button's state.
            var go = new GameObject("Extra" + name);
            go.AddComponent<UiImage>();
            go.AddComponent<UiButton>();
            return go.AddComponent(new TestRangeItem { LevelSceneName = name, Closed = true, ClosedSprite = TestRangeArt.Closed });
        }
        var one = Make("1");
        var seven = Make("7");
        Engine.RunFrames(2);
        // Level 1 has its Closed flag itself cleared at start; it is not just ignored when
        // Playable is read. The same flag on level 7 keeps that one blocked.
        Assert.False(one.Closed);
        Assert.True(one.Playable);
        Assert.True(one.GetComponent<UiButton>()!.Interactable);
        Assert.False(seven.Playable);
        Assert.False(seven.GetComponent<UiButton>()!.Interactable);
    }

    [Fact]
    public void Choosing_level_1_plays_the_selection_marks_it_and_loads_it_after_a_moment()
    {
        using var run = new CrashLevelRun(TestRangeScene.Name, autopilot: null);
        Engine.RunFrames(3);
        // Taken before the click, because the check below expects exactly one more play than this.
        var sounds = SoundStats.PlayedCounts.GetValueOrDefault(TestRangeItem.SelectSound);

        // An unavailable level cannot be chosen.
        Assert.False(UiTestDriver.Click(TestRangeScene.ItemPrefix + "5"));
        // Calls the method directly, past the disabled button, to show that the item itself also
        // refuses to load.
        Item("5").LoadLevel();
        Assert.False(Item("5").Loading);

        Assert.True(UiTestDriver.Click(TestRangeScene.ItemPrefix + "1"), UiTestDriver.LastFailure);
        Engine.RunFrames(2);
        var item = Item("1");
        Assert.Equal(TestRangeItem.SelectState, item.logoAnimator!.CurrentState);
        Assert.Equal(sounds + 1, SoundStats.PlayedCounts.GetValueOrDefault(TestRangeItem.SelectSound));
        Assert.True(item.LastLoadedLevelFrame!.ActiveSelf);
        // The frame marks one level at a time, so every other item must have its own hidden.
        Assert.All(GameObject.FindObjectsOfType<TestRangeItem>(true).Where(i => i != item), i => Assert.False(i.LastLoadedLevelFrame!.ActiveSelf));
        // Still on the menu a second later (real time), then the level.
        Engine.RunFrames(60);
        // By now 62 frames have run since the click, about 1.03 s at 60 frames a second, which is
        // still short of the 1.2 s delay.
        Assert.Equal(TestRangeScene.Name, SceneManager.ActiveScene.Name);
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == "TestTrack", 600), "level 1 did not load");
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void The_garage_menu_opens_the_test_range_and_its_back_button_returns()
    {
        using var run = new CrashLevelRun("Garage", autopilot: null, seed: () =>
        {
            SettingsStore.SetInt("AgeConsentAsked", 1);
            SettingsStore.SetInt("DayilyRewardDayCollected", 14);
        });
        Engine.RunFrames(10);
        // The menu column's six buttons stay clear of the GARAGE button under them.
        var garage = GameObject.Find("GarageButton")!.GetComponent<UiRect>()!.ScreenRect;
        foreach (var name in new[] { "TestRangeButton", "QuitButton" })
        {
            var r = GameObject.Find(name)!.GetComponent<UiRect>()!.ScreenRect;
            // Screen Y grows downwards, so Y plus height is a button's lower edge; it may touch
            // the GARAGE button's top but not pass it.
            Assert.True(r.Y + r.Height <= garage.Y, $"{name} ({r}) reaches into the GARAGE button ({garage})");
        }
        Assert.True(UiTestDriver.Click("TestRangeButton"), UiTestDriver.LastFailure);
        // Scene changes take an unknown number of frames, so the test waits for the scene's name,
        // for at most 600 frames, rather than running a fixed count.
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == TestRangeScene.Name, 600));
        Engine.RunFrames(5);
        Assert.True(UiTestDriver.Click(TestRangeScene.BackButtonName), UiTestDriver.LastFailure);
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == "Garage", 600));
    }
}
