using CrumpleZone.Crash;
using System.Numerics;
using CrumpleZone.Core;
using CrumpleZone.Crash.Cameras;
using CrumpleZone.Damage.Dummy;
using CrumpleZone.Garage;

namespace CrumpleZone.Tests.Damage.Dummy;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>Small crash scenes for the dummy tests: ground, a wall, the default car with its dummy, the crash cameras.</summary>
internal static class DummyKit
{
    /// <summary>One physics step per frame (0.01 s of game time at time scale 1).</summary>
    public static void Step(int steps = 1)
    {
        for (var i = 0; i < steps; i++) Engine.Frame(Time.FixedDeltaTime);
    }

    public static GameObject Ground(float size = 400f)
    {
        var go = new GameObject("Ground") { Tag = "Plane" };
        go.Transform.Position = new Vector3(0, -1f, 0);
        go.AddComponent(new BoxCollider { Size = new Vector3(size, 2f, size) });
        return go;
    }

    public static GameObject Wall(float z, float height = 2.5f, float width = 12f, string tag = "wall")
    {
        var go = new GameObject("Wall") { Tag = tag };
        go.Transform.Position = new Vector3(0, height / 2, z + 0.5f);
        go.AddComponent(new BoxCollider { Size = new Vector3(width, height, 1f) });
        return go;
    }

    /// <summary>The first default car, built whole (model, body, wheels, health, dummy), heading along +Z.</summary>
    public static VehicleController Car(Vector3 position, float yawDegrees = 0f, string tag = "Player")
    {
        var root = CarFactory.Build(GameConstants.DefaultCars[0], null, tag, runEngineAtAwake: false);
        root.Transform.SetPositionAndRotation(position, MathUtil.FromEulerDegrees(0, yawDegrees, 0));
        return root.GetComponent<VehicleController>()!;
    }

    /// <summary>A chase camera on the car and an inactive look-at camera with a slide, as a crash level has them.</summary>
    public static (VehicleCamera Chase, CameraFollow Follow, CamSlide Slide) Cameras(VehicleController car)
    {
        var chase = new GameObject("VehicleCamera").AddComponent(new VehicleCamera());
        chase.PlayerCar = car;
        var crash = new GameObject("CrashCamera");
        crash.Transform.Position = car.Transform.Position + new Vector3(-12, 3, 0);
        var follow = crash.AddComponent(new CameraFollow());
        var slide = crash.AddComponent(new CamSlide { SlideSpeed = 20f });
        crash.SetActive(false);
        return (chase, follow, slide);
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}

/// <summary>Counts a car's contacts with walls.</summary>
internal sealed class WallContactProbe : Component
{
    public int Contacts;

    public override void OnCollisionEnter(Collision collision)
    {
        if (DummyEjection.IsWall(collision)) Contacts++;
    }
}

/// <summary>The wall test's controller as the dummy's impact component sees it.</summary>
internal sealed class CrashTestControllerProbe : Component, IDummyEjectionHost
{
    public List<float> LaunchSpeeds { get; } = new();
    public int ControlsHidden;

    public void RecordLaunchSpeed(float speedKmh) => LaunchSpeeds.Add(speedKmh);
    public void HideDrivingControls() => ControlsHidden++;
    public void SetTimeScale(float scale) => Time.TimeScale = scale;
}

/// <summary>A ground sensor on the driver figure.</summary>
internal sealed class FallSensorProbe : Component, IDummyFallSensor
{
}
