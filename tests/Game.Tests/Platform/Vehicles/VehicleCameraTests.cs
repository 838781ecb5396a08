/*
 * Checks the two camera controllers by placing them around a moving car and measuring their
 * position and direction against it. The chase camera is stepped through its views with the camera
 * key, forced into one view and asked to parse mode names. The scene camera is dragged, left to
 * swing back and switched into its look-at mode. The car is mostly driven by the autopilot, so no
 * drive key is held while the camera is tested. Forced mode is static state, which a test that
 * sets it has to clear again.
 */
using System.Numerics;

namespace CrumpleZone.Tests.Platform.Vehicles;

/// <summary>The chase camera of TestTrack following the autopilot's car.</summary>
[Collection("Engine")]
public sealed class VehicleCameraTests
{
    /// <summary>
    /// A press needs two frames: one that sees the key down and one that sees it up. Without the
    /// second, the next call would leave the key held and give no new press.
    /// </summary>
    private static void PressCamera()
    {
        TrackRun.Keys.SetKey(Key.C, true);
        Engine.RunFrames(1);
        TrackRun.Keys.SetKey(Key.C, false);
        Engine.RunFrames(1);
    }

    [Fact]
    public void TheCameraActionCyclesTheViewsAndEachFramesTheCar()
    {
        var car = TrackRun.Boot("straight");
        var cam = GameObject.FindObjectOfType<VehicleCamera>()!;
        Assert.Same(car, cam.PlayerCar);
        Assert.True(TrackRun.Until(() => car.Speed > 60f, 20f));
        // Read just after the car passes 60 km/h. The last check compares it with the view after
        // about 7.5 s more driving.
        var restFov = cam.Camera.FieldOfView;

        var seen = new List<VehicleCameraMode>();
        // Four views but five rounds, so the last round shows the cycle coming back to third
        // person.
        for (var i = 0; i < 5; i++)
        {
            TrackRun.Seconds(1.5f);
            seen.Add(cam.Mode);
            var c = cam.Transform;
            var carPos = car.Transform.Position;
            // A unit vector, so its dot product with a camera's forward is the cosine of the angle
            // between them. The 0.97 below allows about 14 degrees.
            var toCar = Vector3.Normalize(carPos - c.Position);
            switch (cam.Mode)
            {
                case VehicleCameraMode.ThirdPerson:
                    // Projects the camera's offset onto the car's heading. Below -3 means more
                    // than 3 m behind the car, wherever the car points.
                    Assert.True(Vector3.Dot(c.Position - carPos, car.Transform.Forward) < -3f, "not behind the car");
                    Assert.True(c.Position.Y > carPos.Y + 1f);
                    Assert.True(Vector3.Dot(c.Forward, toCar) > 0.97f, "not looking at the car");
                    break;
                case VehicleCameraMode.FirstPerson:
                    Assert.True(Vector3.Distance(c.Position, carPos) < 3f);
                    Assert.True(Vector3.Dot(c.Forward, car.Transform.Forward) > 0.97f);
                    break;
                case VehicleCameraMode.Cinematic:
                    Assert.True(Vector3.Dot(c.Forward, toCar) > 0.97f, "not tracking the car");
                    Assert.True(Vector3.Distance(c.Position, carPos) < cam.CinematicMaxDistance + 5f);
                    break;
                case VehicleCameraMode.Top:
                    Assert.True(c.Position.Y > carPos.Y + 10f);
                    // Looking down to within about 18 degrees of vertical.
                    Assert.True(c.Forward.Y < -0.95f);
                    break;
            }
            PressCamera();
        }
        Assert.Equal(new[] { VehicleCameraMode.ThirdPerson, VehicleCameraMode.FirstPerson, VehicleCameraMode.Cinematic, VehicleCameraMode.Top, VehicleCameraMode.ThirdPerson }, seen);
        Assert.True(cam.Camera.FieldOfView > restFov + 3f, "the view does not widen with speed");
    }

    [Fact]
    public void AForcedModeOutlastsEveryModeChange()
    {
        TrackRun.Boot();
        var cam = GameObject.FindObjectOfType<VehicleCamera>()!;
        VehicleCamera.ForcedMode = VehicleCameraMode.Top;
        cam.ChangeCamera(VehicleCameraMode.ThirdPerson);
        PressCamera();
        Assert.Equal(VehicleCameraMode.Top, cam.Mode);
        // Must be cleared before the next ChangeCamera, which would otherwise be overruled like
        // the one above.
        VehicleCamera.ForcedMode = null;
        cam.ChangeCamera(VehicleCameraMode.FirstPerson);
        Assert.Equal(VehicleCameraMode.FirstPerson, cam.Mode);
        Assert.Equal(VehicleCameraMode.Cinematic, VehicleCamera.ParseMode("cinematic"));
        // Parsing ignores case and surrounding spaces and takes "hood" as first person. An unknown
        // word gives null instead of a default view.
        Assert.Equal(VehicleCameraMode.FirstPerson, VehicleCamera.ParseMode(" Hood "));
        Assert.Null(VehicleCamera.ParseMode("sideways"));
    }

    [Fact]
    public void TheSceneCameraFollowsOrbitsAndHonoursItsLookAtBlock()
    {
        var car = TrackRun.Boot("straight");
        var scene = new GameObject("SceneCamera").AddComponent<SceneCameraController>();
        scene.Camera.Depth = 5;
        scene.SetCar(car);
        Assert.Same(scene, SceneCameraController.Instance);
        Assert.True(TrackRun.Until(() => car.Speed > 40f, 20f));
        TrackRun.Seconds(1f);
        Assert.True(Vector3.Dot(scene.Transform.Position - car.Transform.Position, car.Transform.Forward) < -3f);

        scene.OnBeginDrag();
        scene.OnDrag(new Vector2(360f, 0));
        scene.OnEndDrag();
        // Checked soon after the release, while the orbit still shows. The 4 s that follow without
        // a drag let the camera return behind the car.
        TrackRun.Seconds(0.2f);
        Assert.True(Vector3.Dot(scene.Transform.Position - car.Transform.Position, car.Transform.Forward) > -3f, "dragging did not orbit");
        TrackRun.Seconds(4f);
        Assert.True(Vector3.Dot(scene.Transform.Position - car.Transform.Position, car.Transform.Forward) < -3f, "the orbit did not swing back");

        // While blocked, EnableLookAt returns false and leaves the mode as it was.
        scene.LookAtBlocked = true;
        Assert.False(scene.EnableLookAt());
        Assert.False(scene.IsLookAtMode);
        scene.LookAtBlocked = false;
        Assert.True(scene.EnableLookAt());
        // In look-at mode the camera stands still and turns. The car drives on for a second, so
        // the position must match exactly while the view stays within about 26 degrees of the car.
        var pos = scene.Transform.Position;
        TrackRun.Seconds(1f);
        Assert.Equal(pos, scene.Transform.Position);
        Assert.True(Vector3.Dot(scene.Transform.Forward, Vector3.Normalize(car.Transform.Position - pos)) > 0.9f);
        scene.SwitchFirstThirdPerson();
        Assert.False(scene.IsLookAtMode);
        Assert.True(scene.IsFirstPerson);
    }
}
