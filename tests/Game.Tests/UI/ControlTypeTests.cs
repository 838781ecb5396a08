using System.Numerics;
using CrumpleZone.App;
using CrumpleZone.Core;
using CrumpleZone.Tests.Garage;

namespace CrumpleZone.Tests.UI;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The settings' control type, chosen in the garage, steers the car in a driving scene.</summary>
[Collection("Engine")]
public sealed class ControlTypeTests
{
    [Theory]
    [InlineData("ControlKeyboardButton", "TestTrack", false)]
    [InlineData("ControlSteerButton", "TestTrack", true)]
    [InlineData("ControlSteerButton", "WallCrashTest", true)]
    public void The_mouse_steers_the_car_only_with_the_mouse_control_type(string button, string scene, bool mouseSteers)
    {
        using var run = new GarageRun();
        GarageRun.Click("SettingsButton");
        GarageRun.Click(button);
        GarageRun.Back();

        SceneLoader.Instance!.LoadLevelByName(scene);
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == scene && SceneLoader.Instance is { Busy: false } && VehicleController.FindPlayerCar() != null, 900));
        var car = VehicleController.FindPlayerCar()!;
        Assert.True(Engine.RunUntil(() => car.CanControl, 600));

        // A pointer that never moved (in the window's corner) steers nothing, whatever the type; moved to the right,
        // it steers right with the mouse type.
        Engine.RunFrames(20);
        Assert.Equal(0f, car.AppliedSteer, 3);
        run.Input.MousePosition = new Vector2(Screen.Width * 0.95f, Screen.Height / 2f);
        Engine.RunFrames(30);
        if (mouseSteers) Assert.True(car.AppliedSteer > 0.5f, $"steer {car.AppliedSteer}");
        else Assert.Equal(0f, car.AppliedSteer, 3);

        // The keys steer with either type.
        run.Input.SetKey(Key.A, true);
        Engine.RunFrames(40);
        run.Input.SetKey(Key.A, false);
        Assert.True(car.AppliedSteer < (mouseSteers ? 0.5f : -0.5f), $"steer {car.AppliedSteer}");
    }
}
