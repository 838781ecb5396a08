/*
 * Plays two crash levels on autopilot to show that Space leaves the dummy in the car while the
 * eject key or stick press throws it, and opens a third to show the hint hidden. Input goes
 * through the SyntheticInput backend, and DummyEjection.SceneCount tells whether a dummy was
 * thrown.
 */
using CrumpleZone.Crash.Levels;
using CrumpleZone.Damage.Dummy;

namespace CrumpleZone.Tests.Crash.Levels;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>
/// The dummy has its own eject key (E, or the right stick's press), shown on the HUD; Space stays the handbrake, so
/// braking hard on the run-up no longer ends the run.
/// </summary>
[Collection("Engine")]
public sealed class EjectKeyTests
{
    [Theory]
    [InlineData(CrashTestCatalog.WallCrashTest, Key.E, GamepadButton.None)]
    [InlineData(CrashTestCatalog.SideImpactCrashTest, Key.None, GamepadButton.RightStick)]
    public void Space_brakes_on_the_run_up_and_the_eject_key_throws_the_dummy(string scene, Key key, GamepadButton button)
    {
        using var run = new CrashLevelRun(scene);
        var level = CrashLevelController.Instance!;
        var keys = (SyntheticInput)Input.Backend;
        keys.IsGamepadAvailable = true;
        // Waits for both release and speed, so that Space is pressed during the run-up and not at
        // the start.
        Assert.True(Engine.RunUntil(() => level.Released && ImpactRules.CarSpeed(level.PlayerCar) > 35f, 1500), "the car never got going");
        Assert.True(Engine.AllObjects().Single(o => o.Name == "EjectHint").ActiveInHierarchy, "the eject key is not on the HUD");

        keys.SetKey(Key.Space, true);
        Engine.RunFrames(30);
        keys.SetKey(Key.Space, false);
        Engine.RunFrames(2);
        Assert.Equal(0, DummyEjection.SceneCount);
        Assert.False(level.RoundEnded);

        // Each data row leaves either the key or the button at None; the other one is tapped.
        if (key != Key.None) keys.TapWithinFrame(key);
        else keys.TapWithinFrame(button);
        Engine.RunFrames(2);
        Assert.Equal(1, DummyEjection.SceneCount);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void A_level_whose_car_throws_no_dummy_on_the_key_does_not_offer_it()
    {
        using var run = new CrashLevelRun(CrashTestCatalog.ManyWallsCrashTest, autopilot: null);
        Engine.RunFrames(5);
        // Single throws if the hint is missing, so it must exist and be switched off itself, not
        // merely sit under a hidden parent.
        Assert.False(Engine.AllObjects().Single(o => o.Name == "EjectHint").ActiveSelf);
    }
}
