/*
 * Triggers an action in a running game and checks through SoundStats how often its sound was
 * started. The map test calls the pickup's trigger directly, while the list test boots the level
 * list and clicks its start button.
 */
using CrumpleZone.App.LevelSelect;
using CrumpleZone.Audio;
using CrumpleZone.Crash;
using CrumpleZone.Freemode.Collectibles;
using CrumpleZone.Freemode.Maps;
using CrumpleZone.Tests.Core;
using CrumpleZone.Tests.Freemode;

namespace CrumpleZone.Tests.Audio;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The sounds of taking a coin or a gold piece on a map, and of choosing a crash test on the list.</summary>
[Collection("Engine")]
public sealed class PickupAndListSoundTests
{
    [Theory]
    [InlineData(PickupKind.Coin, "coin")]
    [InlineData(PickupKind.Gold, "gold")]
    public void Taking_a_piece_on_a_map_sounds_once(PickupKind kind, string sound)
    {
        using var run = new FreeRoamRunHost(MapScenes.FreemodeAcc);
        Engine.RunFrames(5);
        PickupContainer container = kind == PickupKind.Coin ? CoinsContainer.Instance! : SecondCurrencyContainer.Instance!;
        // Compared as a difference, so sounds from the map's first frames do not matter.
        var before = SoundStats.CountOf(sound);
        // Takes a solid collider of the car, leaving out its trigger volumes.
        var car = CarContainer.Instance!.currCar!.GetComponentsInChildren<Collider>().First(c => !c.IsTrigger);
        container.Items[3].OnTriggerEnter(car);
        // No frame runs between the two calls, so the piece must mark itself taken within the
        // first one.
        container.Items[3].OnTriggerEnter(car); // taken already: no second sound
        Engine.RunFrames(2);
        Assert.Equal(before + 1, SoundStats.CountOf(sound));
    }

    [Fact]
    public void Starting_a_crash_test_from_the_list_plays_the_choice_sound()
    {
        using var folder = new TempDataFolder();
        GameHost.Boot(new GameOptions { DataDir = folder.Path, Headless = true, Scene = LevelSelectScene.Name });
        try
        {
            // A fixed size keeps the layout, and so the button to be clicked, the same on each
            // run.
            Screen.SetSize(1280, 720);
            Engine.RunFrames(3);
            // The level has to be chosen and shown before the start button is clicked.
            levelSelect.Instance!.levelID = 0;
            levelSelect.Instance.ShowLevel();
            Assert.True(UiTestDriver.Click(LevelSelectScene.StartButtonName), UiTestDriver.LastFailure);
            Engine.RunFrames(2);
            Assert.Equal(1, SoundStats.CountOf("levelselect"));
        }
        finally
        {
            // Runs before the using disposes the folder, so the game is down by then, even after a
            // failed assert.
            GameHost.Shutdown();
            Engine.Reset();
        }
    }
}
