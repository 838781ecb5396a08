using CrumpleZone.App;
using CrumpleZone.Core;
using CrumpleZone.Crash;
using CrumpleZone.Garage;
using CrumpleZone.Tests.Promo;

namespace CrumpleZone.Tests.Garage;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>What a granted test drive leaves closed in the garage: the ways into trials.</summary>
[Collection("Engine")]
public sealed class GarageTestDriveTests
{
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
        var before = GarageRun.Canvas.MenuState;
        Assert.True(WarningShown(tile));
        Assert.Equal("Trials are closed during a test drive", UiTestDriver.Find<UiButton>(tile)!.Transform.FindDeep("TestDriveWarningText")!.GameObject.GetComponent<UiText>()!.Text);
        Assert.False(UiTestDriver.Click(tile));
        Assert.Contains("not interactable", UiTestDriver.LastFailure);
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
        Assert.Equal(opens, GarageRun.Canvas.MenuState);
    }
}
