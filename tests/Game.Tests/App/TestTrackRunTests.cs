/*
 * Runs the test track scene through CrashLevelRun without an autopilot, so the car moves only by
 * the synthetic keys the test sets. One test drives, pauses and leaves for the garage; the other
 * damages the car and sets off the health kit by hand.
 */
using CrumpleZone.App;
using CrumpleZone.Crash.Hud;
using CrumpleZone.Damage;
using CrumpleZone.Tests.Crash.Levels;

namespace CrumpleZone.Tests.App;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>
/// TEST TRACK is no trap: holding the throttle alone drives off, the level HUD comes up (no clock), Esc pauses and the
/// pause panel leads back to the garage; its health kit heals the car.
/// </summary>
[Collection("Engine")]
public sealed class TestTrackRunTests
{
    [Fact]
    public void Holding_W_drives_off_and_Esc_then_the_garage_button_leads_home()
    {
        using var run = new CrashLevelRun(TestTrackScene.Name, autopilot: null);
        Engine.RunFrames(5);
        var car = VehicleController.FindPlayerCar()!;
        var from = car.Transform.Position;
        var keys = (SyntheticInput)Input.Backend;

        keys.SetKey(Key.W, true);
        // About four seconds at 60 frames a second.
        Engine.RunFrames(240);
        keys.SetKey(Key.W, false);
        Assert.True(System.Numerics.Vector3.Distance(from, car.Transform.Position) > 5f, "holding W did not move the car");
        var speedometer = GameObject.FindObjectOfType<CrumpleZone.Crash.Cameras.Speedometer>()!;
        Assert.Equal(CrumpleZone.Crash.Cameras.Speedometer.Format(MathF.Abs(car.Speed)), speedometer.speedText!.Text);
        // Without this, a speedometer stuck at zero beside a standing car would pass the
        // comparison above.
        Assert.NotEqual("000", speedometer.speedText.Text);
        Assert.True(GameObject.FindObjectOfType<TestTrackRun>()!.RunStarted);
        var hud = LevelCanvasController.UIManager!;
        Assert.True(hud.DashBoard!.ActiveInHierarchy);
        Assert.True(hud.PauseButton!.ActiveInHierarchy);
        // The search includes inactive objects, so the timer is found even if its object is
        // switched off.
        Assert.False(GameObject.FindObjectOfType<LevelTimer>(includeInactive: true)!.enableTimer);

        // Each key must pause by itself. Escape and P are followed by Continue and 200 frames to
        // get going again; Backspace breaks out with the panel still open, because the garage
        // button is clicked on it next.
        foreach (var key in new[] { Key.Escape, Key.P, Key.Backspace })
        {
            keys.TapWithinFrame(key);
            Engine.RunFrames(2);
            // A panel that does not exist yet gives null here, which fails with the key's name
            // instead of a null reference.
            Assert.True(PausePanel.Instance?.IsOpen == true, key + " did not pause");
            if (key == Key.Backspace) break;
            PausePanel.Instance!.ContinueButton();
            Engine.RunFrames(200);
        }
        Assert.True(UiTestDriver.Click("PauseGarageButton"), UiTestDriver.LastFailure);
        // Gives up after 900 frames, about 15 seconds, and returns false.
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == "Garage", 900), "the pause panel did not lead to the garage");
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void The_health_kit_on_the_pad_heals_the_car_once()
    {
        using var run = new CrashLevelRun(TestTrackScene.Name, autopilot: null);
        Engine.RunFrames(5);
        var kit = GameObject.FindObjectOfType<HealthKit>()!;
        var health = VehicleController.FindPlayerCar()!.GetComponent<CarHealth>()!;
        var full = health.CarHp;
        // Takes health off first so that healing has room to show. The hurt value is read back
        // afterwards, so the test does not depend on the exact loss.
        health.DamageCar(full / 2f);
        var hurt = health.CarHp;
        // Calls the trigger directly with the car's body and collider, so the car need not be
        // driven onto the pad.
        kit.OnBodyTriggerEnter(health.GetComponent<Rigidbody>(), health.GetComponentInChildren<Collider>()!);
        Engine.RunFrames(2);
        Assert.True(health.CarHp > hurt);
        // Healing only once rests on this: a destroyed kit cannot be touched again.
        Assert.True(kit.IsDestroyed);
    }
}
