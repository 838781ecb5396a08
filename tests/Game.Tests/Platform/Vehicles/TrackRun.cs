using System.Numerics;
using CrumpleZone.App;

namespace CrumpleZone.Tests.Platform.Vehicles;

/// <summary>Boots the game headless on TestTrack and drives its car.</summary>
internal static class TrackRun
{
    public static VehicleController Boot(string? autopilot = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "cz-vehicles-" + Guid.NewGuid().ToString("N"));
        GameHost.Boot(new GameOptions { Headless = true, Scene = TestTrackScene.Name, Autopilot = autopilot, DataDir = dir });
        var car = VehicleController.FindPlayerCar();
        Assert.NotNull(car);
        return car!;
    }

    /// <summary>
    /// Boots the track and swaps its car for the plain stand-in with default handling, so that only the vehicle
    /// package is under test (no health or part damage of the game's cars).
    /// </summary>
    public static VehicleController BootPlain()
    {
        var sceneCar = Boot();
        var pose = (sceneCar.Transform.Position, sceneCar.Transform.Rotation);
        sceneCar.GameObject.SetActive(false);
        var root = SimpleCarModel.Build("PlainCar", new Color(216, 64, 46));
        root.Tag = "Player";
        root.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        var car = VehicleSetup.Build(root, new VehicleTuning(), c => c.IsPlayerCar = true);
        GameObject.FindObjectOfType<VehicleCamera>()?.SetTarget(car);
        Seconds(0.5f);
        Assert.Same(car, VehicleController.FindPlayerCar());
        return car;
    }

    public static SyntheticInput Keys => (SyntheticInput)Input.Backend;

    public static void Seconds(float seconds) => Engine.RunFrames((int)MathF.Round(seconds * 60f));

    public static bool Until(Func<bool> condition, float maxSeconds) => Engine.RunUntil(condition, (int)(maxSeconds * 60f));

    /// <summary>Heading of the car on the ground in degrees (0 = +Z, positive turning right).</summary>
    public static float Heading(VehicleController car)
    {
        var f = car.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }

    /// <summary>Starts the engine and puts the car somewhere on the track, facing along the yaw, at rest.</summary>
    public static void Place(VehicleController car, Vector3 position, float yaw)
    {
        car.StartEngineInstant();
        car.Transform.SetPositionAndRotation(position, MathUtil.FromEulerDegrees(0, yaw, 0));
        car.Rigidbody!.Velocity = Vector3.Zero;
        car.Rigidbody.AngularVelocity = Vector3.Zero;
        Seconds(1f);
    }
}
