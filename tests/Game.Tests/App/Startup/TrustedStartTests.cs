/*
 * Starts the game, alters what is stored in SettingsStore, then calls StartupRun.Restart and looks
 * at what the next start made of it. The alteration has to come after GameData.Save, which would
 * otherwise write over it, and before Restart, which reads it.
 */
using CrumpleZone.App;
using CrumpleZone.Core;
using CrumpleZone.Garage;

namespace CrumpleZone.Tests.App.Startup;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>What start-up does with a save it cannot read and with an edited car selection.</summary>
[Collection("Engine")]
public sealed class TrustedStartTests
{
    [Fact]
    public void An_unreadable_save_is_announced_once_in_the_garage_with_where_its_copy_is()
    {
        using var run = new StartupRun();
        run.RunUntilIn("Garage");
        GameData.AgeConsentAsked = true;
        GameData.Money = 900;
        GameData.Save(false);
        // Replaces the stored save with text that cannot be parsed; the same text must turn up
        // later under the copy's key.
        SettingsStore.SetString(GameData.path, "scribbled over");

        run.Restart();
        run.RunUntilIn("Garage");
        Engine.RunFrames(10);
        Assert.Contains(UnreadableSaveNotice.PopupName, UiTestDriver.VisiblePanels());
        var text = UiTestDriver.TextOf(UnreadableSaveNotice.TextName)!;
        // The popup has to name both the key of the copy, numbered from 1, and the folder that
        // holds it.
        Assert.Contains(UnreadableSave.CopyPrefix + "1", text);
        Assert.Contains(run.Folder.Path, text);
        Assert.Equal("scribbled over", SettingsStore.GetString(UnreadableSave.CopyPrefix + "1"));
        Assert.True(UiTestDriver.Click(UnreadableSaveNotice.ButtonName), UiTestDriver.LastFailure);
        Engine.RunFrames(2);
        Assert.DoesNotContain(UnreadableSaveNotice.PopupName, UiTestDriver.VisiblePanels());

        // Told once: the next garage visit and the next start are quiet.
        SceneLoader.Instance!.LoadLevelByName("Garage");
        run.RunUntilIn("Garage");
        // As long a wait as the one that brought the popup up the first time, so its absence means
        // something.
        Engine.RunFrames(10);
        Assert.DoesNotContain(UnreadableSaveNotice.PopupName, UiTestDriver.VisiblePanels());
        run.Restart();
        run.RunUntilIn("Garage");
        Engine.RunFrames(10);
        Assert.DoesNotContain(UnreadableSaveNotice.PopupName, UiTestDriver.VisiblePanels());
        Assert.Equal(0, Engine.ExceptionCount);
    }

    /// <summary>
    /// Lambo is not owned, so a normal run falls back to CYBERTRUCK while a developer run keeps it.
    /// Golf is unlocked and saved first, so it stays.
    /// </summary>
    [Theory]
    [InlineData(false, "Lambo", "CYBERTRUCK")]
    [InlineData(true, "Lambo", "Lambo")]
    [InlineData(false, "Golf", "Golf")]
    public void An_edited_car_selection_drives_an_owned_car_except_in_developer_runs(bool devMode, string stored, string driven)
    {
        using var run = new StartupRun(devMode: devMode);
        run.RunUntilIn("Garage");
        if (stored == "Golf")
        {
            GameData.UnlockCar("Golf");
            GameData.Save(false);
        }
        // Written straight to the store, bypassing GameData, as an edit from outside would be.
        SettingsStore.SetString(GameConstants.PlayerCarKey, stored);

        run.Restart();
        run.RunUntilIn("Garage");
        Assert.Equal(driven, GameData.PlayerCar);
        Assert.Equal(CrumpleZone.Garage.GarageCatalog.Default.DisplayName(driven), UiTestDriver.TextOf("CarNameText"));
        // The log line is expected only when the car was swapped, which is the first row alone.
        Assert.Equal(stored != driven, StartupRun.LogHas($"[GameData].PlayerCar the selected car '{stored}' is not owned"));
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
