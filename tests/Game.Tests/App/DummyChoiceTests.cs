/*
 * Drives the dummy picker from the garage screen and checks both what is stored and what is shown.
 * RunUntilIn paces the tests, since a click only starts a scene change that later frames finish.
 * The first test follows a choice from the menu through the settings to the car in a crash level;
 * the second leaves the picker without choosing.
 */
using CrumpleZone.App;
using CrumpleZone.Core;
using CrumpleZone.Crash;
using CrumpleZone.Damage.Dummy;
using CrumpleZone.Garage;
using CrumpleZone.Tests.Garage;

namespace CrumpleZone.Tests.App;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The dummy choice, reached from the garage's menu; the chosen dummy is the one in the car in a level.</summary>
[Collection("Engine")]
public sealed class DummyChoiceTests
{
    /// <summary>
    /// Waits for Busy to clear as well as for the name, so the next click does not land mid-load; a
    /// null loader counts as not ready.
    /// </summary>
    private static void RunUntilIn(string scene) =>
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == scene && SceneLoader.Instance is { Busy: false }, 900), "not in " + scene);

    [Fact]
    public void A_dummy_chosen_from_the_garage_menu_sits_in_the_car_of_a_crash_level()
    {
        using var run = new GarageRun();
        GarageRun.Click("DummyButton");
        RunUntilIn(DummyChoiceScene.Name);
        Engine.RunFrames(3);
        Assert.Equal("1/" + DummyChoice.Looks.Count, UiTestDriver.TextOf("DummyCountText"));
        GarageRun.Click("NextDummyButton");
        GarageRun.Click("NextDummyButton");
        // Two presses from index 0 reach index 2, the index that is then stored and sets the tint.
        Assert.Equal(DummyChoice.Looks[2].Name, UiTestDriver.TextOf("DummyNameText"));
        GarageRun.Click("ChooseDummyButton");
        RunUntilIn("Garage");
        Assert.Equal(2, SettingsStore.GetInt(ManekenKeys.Maneken));

        SceneLoader.Instance!.LoadLevelByName("WallCrashTest");
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == "WallCrashTest" && CarContainer.Instance?.currCar != null, 900));
        Engine.RunFrames(3);
        var dummy = CarContainer.Instance!.currCar!.GetComponent<CarManeken>()!;
        var tint = DummyChoice.Looks[2].Tint;
        // Passing true takes in inactive renderers, so a hidden model is checked too.
        Assert.All(dummy.Maneken!.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Equal(tint, r.Material!.Color));
        Assert.All(dummy.EjectManeken!.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Equal(tint, r.Material!.Color));
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void Back_leaves_the_choice_as_it_was_and_a_stored_index_out_of_range_wears_the_first()
    {
        using var run = new GarageRun(() => SettingsStore.SetInt(ManekenKeys.Maneken, 99));
        Assert.Equal(0, DummyChoice.Chosen);
        GarageRun.Click("DummyButton");
        RunUntilIn(DummyChoiceScene.Name);
        Engine.RunFrames(2);
        GarageRun.Click("NextDummyButton");
        GarageRun.Back();
        RunUntilIn("Garage");
        // Chosen reads 99 as 0 without rewriting it, so finding 99 here shows that browsing and
        // Back saved nothing.
        Assert.Equal(99, SettingsStore.GetInt(ManekenKeys.Maneken));
        Assert.Equal(0, DummyChoice.Chosen);
    }
}
