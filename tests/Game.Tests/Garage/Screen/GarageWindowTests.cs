/*
 * Walks the garage's windows by button, key and gamepad and checks where each way back leads. The
 * current window is the canvas's MenuState, while settings and the profile are panels tracked by
 * their own active flags, so both kinds are checked. Backing out of the main window asks whether
 * to quit, which is why the number of steps back matters.
 */
using CrumpleZone.App;
using CrumpleZone.UI;
using CrumpleZone.Core;
using CrumpleZone.Garage;

namespace CrumpleZone.Tests.Garage;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The window state machine: every window reached by its buttons and left with Back, Esc, Backspace or the pad's B.</summary>
[Collection("Engine")]
public sealed class GarageWindowTests
{
    /// <summary>
    /// Each path lists the buttons to press from the main window. Its length is also the number of
    /// Back steps needed to return, so an entry must add one window per button.
    /// </summary>
    public static TheoryData<string, string[]> Windows => new()
    {
        { "garage", new[] { "GarageButton" } },
        { "upgrade window", new[] { "GarageButton", "UpgradeCarButton" } },
        { "wheels", new[] { "GarageButton", "UpgradeCarButton", "WheelsButton" } },
        { "paint", new[] { "GarageButton", "UpgradeCarButton", "PaintButton" } },
        { "modes", new[] { "StartButton" } },
        { "crash-test maps", new[] { "StartButton", "CrashTestModeButton" } },
        { "free-ride maps", new[] { "StartButton", "FreeRideModeButton" } },
        { "settings", new[] { "SettingsButton" } },
        { "profile", new[] { "ProfileButton" } },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Back_from_every_window_returns_along_the_windows_to_main(string window, string[] path)
    {
        using var run = new GarageRun(() => GameData.TotalExp = 100000);
        foreach (var name in path) GarageRun.Click(name);
        var g = GarageRun.Canvas;
        // Settings and the profile open over the main window without changing MenuState, so their
        // panels are accepted as proof that something opened.
        Assert.True(g.MenuState != OpenedWindow.main || g.SettingsPanel!.ActiveSelf || g.PlayerProfile!.ActiveSelf, window);
        Assert.False(UiTestDriver.CanClick("StartButton"), window);
        for (var i = 0; i < path.Length; i++) GarageRun.Back();
        Assert.Equal(OpenedWindow.main, GarageRun.Canvas.MenuState);
        Assert.False(GarageRun.Canvas.SettingsPanel!.ActiveSelf, window);
        Assert.False(GarageRun.Canvas.PlayerProfile!.ActiveSelf, window);
        Assert.True(UiTestDriver.CanClick("StartButton"), window);
        Assert.True(UiTestDriver.CanClick("SettingsButton"), window);
        // The steps back match the clicks exactly; one too many would have opened the quit
        // question.
        Assert.False(QuitConfirm.Instance!.IsOpen);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    /// <summary>
    /// The same key does two things in turn: it first closes the browser, then on the main window
    /// raises the question. Answering no must leave no quit request behind.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Backspace)]
    public void Back_keys_leave_the_browser_and_on_the_main_window_ask_whether_to_quit(Key key)
    {
        using var run = new GarageRun();
        GarageRun.Click("GarageButton");
        run.Press(key);
        Assert.Equal(OpenedWindow.main, GarageRun.Canvas.MenuState);
        run.Press(key);
        Assert.True(QuitConfirm.Instance!.IsOpen);
        GarageRun.Click("QuitNoButton");
        Assert.False(QuitConfirm.Instance.IsOpen);
        Assert.False(SystemActions.QuitRequested);
        GarageRun.Click("QuitButton");
        GarageRun.Click("QuitYesButton");
        Assert.True(SystemActions.QuitRequested);
    }

    [Fact]
    public void The_pads_B_goes_back_too()
    {
        using var run = new GarageRun();
        GarageRun.Click("StartButton");
        run.Input.IsGamepadAvailable = true;
        // The button is held for a frame and then released, so the game sees one complete press.
        run.Input.SetPad(GamepadButton.FaceRight, true);
        Engine.RunFrames(1);
        run.Input.SetPad(GamepadButton.FaceRight, false);
        Engine.RunFrames(2);
        Assert.Equal(OpenedWindow.main, GarageRun.Canvas.MenuState);
    }

    [Fact]
    public void Mode_tiles_without_a_map_say_coming_soon_and_locked_ones_their_level()
    {
        // Level 6 opens the second crash arena, whose scene is not in the game yet.
        using var run = new GarageRun(() => GameData.TotalExp = 31000f);
        // Confirms that the seeded experience really gives level 6, on which both tiles below
        // depend: Arena2 is within reach, while Arena3 needs level 8.
        Assert.Equal(6, GameData.Level);
        GarageRun.Click("StartButton");
        GarageRun.Click("CrashArenaModeButton");
        GarageRun.Click("Arena2Button");
        // The level is high enough here, so the missing scene is what stops the tile: a toast
        // appears and no load starts.
        Assert.Equal(Words.Get(WordIDs.comingsoon), UiTestDriver.TextOf("ToastText"));
        Assert.Equal("Garage", SceneManager.ActiveScene.Name);
        GarageRun.Click("Arena3Button"); // level 8, above level 6
        Assert.Equal(OpenedWindow.crasharenamap_choose, GarageRun.Canvas.MenuState);
        Assert.Equal(Words.Get(WordIDs.reachlevel, 8), UiTestDriver.TextOf("ToastText"));
        Assert.Equal("Garage", SceneManager.ActiveScene.Name);
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
