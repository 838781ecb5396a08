using CrumpleZone.Core;
using CrumpleZone.Garage;
using CrumpleZone.Tests.App.Startup;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.Garage;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The garage played headless on a real data folder (the age question already answered), as a player meets it.</summary>
internal sealed class GarageRun : IDisposable
{
    private readonly StartupRun _run;

    public GarageRun(Action? seed = null, TempDataFolder? folder = null, bool dailyReward = false, string? ads = null)
    {
        _run = new StartupRun(scene: "Garage", folder: folder, dailyReward: dailyReward, ads: ads);
        Prepare(seed);
    }

    public TempDataFolder Folder => _run.Folder;

    public SyntheticInput Input => _run.Input;

    private void Prepare(Action? seed)
    {
        GameData.AgeConsentAsked = true;
        seed?.Invoke();
        Engine.RunFrames(3);
        Assert.NotNull(GarageCanvas.Instance);
    }

    /// <summary>Quits and starts the game again on the same folder, back in the garage.</summary>
    public void Restart(Action? seed = null)
    {
        _run.Scene = "Garage";
        _run.Restart();
        Prepare(seed);
    }

    /// <summary>A key pressed for one frame and let go.</summary>
    public void Press(Key key)
    {
        Input.SetKey(key, true);
        Engine.RunFrames(1);
        Input.SetKey(key, false);
        Engine.RunFrames(2);
    }

    public static GarageCanvas Canvas => GarageCanvas.Instance!;

    public static CarStats Selected => GarageCarSelection.Instance!.CurrentCarStats!;

    public static void Click(string name)
    {
        Assert.True(UiTestDriver.Click(name), UiTestDriver.LastFailure);
        Engine.RunFrames(2);
    }

    public static void Back()
    {
        UiNavigation.RaiseBack();
        Engine.RunFrames(2);
    }

    /// <summary>From the garage's main window, presses Start, the crash-test mode and then a tile of its maps panel.</summary>
    public static void OpenCrashTestTile(string tile)
    {
        foreach (var name in new[] { "StartButton", "CrashTestModeButton", tile })
        {
            Assert.True(UiTestDriver.Click(name), UiTestDriver.LastFailure);
            Engine.RunFrames(1);
        }
    }

    /// <summary>Opens the browser and moves to a car by pressing the arrow.</summary>
    public static void BrowseTo(string carName)
    {
        if (Canvas.MenuState != OpenedWindow.garage) Click("GarageButton");
        for (var i = 0; i < 40 && Selected.CarName != carName; i++) Click("NextCarButton");
        Assert.Equal(carName, Selected.CarName);
    }

    public void Dispose()
    {
        Screen.FullScreen = false;
        _run.Dispose();
    }
}
