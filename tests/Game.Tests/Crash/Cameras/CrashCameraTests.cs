/*
 * Drives the crash scene's cameras through the engine's frame loop and checks where they stand,
 * where they look and how often they signal arrival. Engine, Time.TimeScale and the cameras'
 * Instance properties are static, so a test starts with Engine.Reset before it builds its scene.
 * One or more frames then let the components start, after which the test calls the camera and runs
 * a counted number of frames. A frame of RunFrames lasts 1/60 s, so distances follow from speed ×
 * frames / 60.
 */
using System.Numerics;
using CrumpleZone.Crash;
using CrumpleZone.Crash.Cameras;
using CrumpleZone.Crash.Hud;
using CrumpleZone.Damage.Dummy;

namespace CrumpleZone.Tests.Crash.Cameras;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>Counts the arrivals a scene's listener is told of.</summary>
internal sealed class ArrivalProbe : Component, ISlideCameraListener
{
    /// <summary>
    /// The tests never register this probe with a camera; adding it to an object in the scene is
    /// enough for it to be told.
    /// </summary>
    public List<(Component Camera, Vector3 At)> Arrivals { get; } = new();
    public void OnSlideCameraArrived(Component camera, Vector3 endPoint) => Arrivals.Add((camera, endPoint));
}

/// <summary>
/// Test classes in the same collection do not run in parallel, which the static engine state
/// requires.
/// </summary>
[Collection("Engine")]
public sealed class CrashCameraTests
{
    /// <summary>
    /// Leaves the stopping distance at its default, which shows in the tests as 5 m.
    /// </summary>
    private static CamSlide SlideCamera(Vector3 at, float speed = 10f)
    {
        var go = new GameObject("CrashCamera");
        go.Transform.Position = at;
        return go.AddComponent(new CamSlide { SlideSpeed = speed });
    }

    [Fact]
    public void The_slide_sets_the_dummy_back_in_one_piece_moves_only_along_z_in_game_time_and_arrives_once()
    {
        Engine.Reset();
        var seat = new GameObject("Seat");
        seat.Transform.Position = new Vector3(2, 0.6f, 30);
        var dummy = DummyRig.BuildRagdoll(seat.Transform);
        var listener = new GameObject("Level").AddComponent<ArrivalProbe>();
        var slide = SlideCamera(new Vector3(-8, 3, 0), speed: 12f);
        var arrived = 0;
        slide.Arrived += _ => arrived++;
        Engine.RunFrames(1);
        // With no gravity and a release at zero velocity the parts stay put, so a shift measured
        // below comes from StartSlide alone.
        foreach (var p in dummy.Parts) p.UseGravity = false;
        dummy.Release(Vector3.Zero);
        // ToArray takes the positions now. A lazy Select would read them after the move and
        // compare the parts with themselves.
        var before = dummy.Parts.Select(p => p.Transform.Position).ToArray();

        slide.StartSlide(dummy.hips!.Transform);
        // The whole dummy went 5 m back along z before the camera moved.
        for (var i = 0; i < before.Length; i++)
            Assert.True(Vector3.Distance(before[i] - new Vector3(0, 0, 5), dummy.Parts[i].Transform.Position) < 1e-3f);
        Assert.Equal(new Vector3(-8, 3, 0), slide.Transform.Position);
        Assert.Same(slide, CamSlide.Instance);

        // Half speed in slow motion: 12 m/s of game time is 6 m per real second.
        Time.TimeScale = 0.5f;
        // Sixty frames are one real second. X and y are checked along with z because the slide may
        // change only z.
        Engine.RunFrames(60);
        var p1 = slide.Transform.Position;
        Assert.Equal(-8f, p1.X, 3);
        Assert.Equal(3f, p1.Y, 3);
        Assert.Equal(6f, p1.Z, 1);
        Assert.Empty(listener.Arrivals);

        // It stops 5 m short of the dummy (now at z 25): at z 20, told once however long it stays.
        Time.TimeScale = 1f;
        // 200 frames at 12 m/s would cover 40 m, while only 14 m are left, so the camera has long
        // been standing still when it is checked.
        Engine.RunFrames(200);
        Assert.Equal(dummy.hips.Transform.Position.Z - 5f, slide.Transform.Position.Z, 1);
        // Rounds to whole metres, which leaves room for hips that are not exactly at z 25.
        Assert.Equal(20f, slide.Transform.Position.Z, 0);
        Assert.True(slide.HasArrived);
        Assert.Single(listener.Arrivals);
        Assert.Same(slide, listener.Arrivals[0].Camera);
        Assert.Equal(20f, listener.Arrivals[0].At.Z, 0);
        Assert.Equal(1, arrived);

        // The dummy moves on and the camera follows, without a second signal.
        dummy.Shift(new Vector3(0, 0, 6));
        // The camera could cover 24 m in this time and needs only 6, so it has caught up again.
        Engine.RunFrames(120);
        Assert.Equal(dummy.hips.Transform.Position.Z - 5f, slide.Transform.Position.Z, 1);
        Assert.Equal(26f, slide.Transform.Position.Z, 0);
        Assert.Single(listener.Arrivals);
        Assert.Equal(1, arrived);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void The_end_camera_restores_normal_speed_reaches_its_target_z_and_signals_once_per_slide()
    {
        Engine.Reset();
        var listener = new GameObject("Level").AddComponent<ArrivalProbe>();
        var target = new GameObject("Car");
        target.Transform.Position = new Vector3(5, 0, 12);
        var cam = new GameObject("EndCam");
        cam.Transform.Position = new Vector3(0, 4, 0);
        // A distance of 0 makes the camera stop level with the target in z instead of short of it.
        var slide = cam.AddComponent(new CamSlide { SlideSpeed = 20f, DistanceToManeken = 0f, IsEndCamera = true });
        Engine.RunFrames(1);
        // Set after the first frame and read again right after StartSlide, with no frame between,
        // so the return to 1 must come from the call itself.
        Time.TimeScale = 0.4f;

        slide.StartSlide(target.Transform);
        Assert.Equal(1f, Time.TimeScale);
        // Two seconds at 20 m/s are more than the 12 m needed. The camera keeps its own x and y
        // and ignores the target's 5 and 0.
        Engine.RunFrames(120);
        Assert.True(Vector3.Distance(new Vector3(0, 4, 12), cam.Transform.Position) < 1e-4f);
        Assert.Single(listener.Arrivals);

        target.Transform.Position = new Vector3(5, 0, 2);
        // Without an argument the slide reuses the earlier target. It now runs backwards from z 12
        // to 2, and the new start allows a second arrival signal.
        slide.StartSlide();
        Engine.RunFrames(120);
        Assert.Equal(2f, cam.Transform.Position.Z, 4);
        Assert.Equal(2, listener.Arrivals.Count);
    }

    [Fact]
    public void The_finish_camera_lines_up_with_the_target_and_follows_it_along_the_run()
    {
        Engine.Reset();
        var target = new GameObject("Dummy");
        target.Transform.Position = new Vector3(-10, 1, 4);
        var cam = new GameObject("FinishCam");
        cam.Transform.Position = new Vector3(30, 6, -5);
        var follow = cam.AddComponent(new FinishFollowingCamera { SlideSpeed = 10f });
        Engine.RunFrames(1);
        Assert.Same(follow, FinishFollowingCamera.Instance);

        // The camera takes the target's x at once, from 30 to -10, and keeps its own height and z.
        follow.StartFollow(target.Transform);
        Assert.Equal(new Vector3(-10, 6, -5), cam.Transform.Position);
        // While the target stands still the camera does not move, even though following is on.
        Engine.RunFrames(10);
        Assert.Equal(new Vector3(-10, 6, -5), cam.Transform.Position);

        // The target runs on towards −x: the camera turns to it and moves towards 5 m further on, level with it.
        target.Transform.Position = new Vector3(-14, 1, 4);
        Engine.RunFrames(1);
        var p = cam.Transform.Position;
        // The goal is 5 m beyond x -10, where the target was before it ran on, not beyond its new
        // -14. Height 6 is the camera's own and z 4 is the target's.
        var goal = new Vector3(-10 - 5, 6, 4);
        // One frame at 10 m/s is 10/60, about 0.167 m.
        Assert.Equal(10f / 60f, Vector3.Distance(new Vector3(-10, 6, -5), p), 3);
        // The dot product of two unit vectors is 1 when they point the same way; 0.999 allows
        // about 2.6 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(p - new Vector3(-10, 6, -5)), Vector3.Normalize(goal - new Vector3(-10, 6, -5))) > 0.999f);
        // Measured from where the camera stood before the move. Its 0.167 m step changes the angle
        // to a target 11 m away by less than one degree, within the tolerance.
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(target.Transform.Position - new Vector3(-10, 6, -5))) > 0.999f);
        // The target is still far off, so a camera that went on following would move in the next
        // five frames.
        follow.StopFollow();
        Engine.RunFrames(5);
        Assert.Equal(p, cam.Transform.Position);
    }

    [Fact]
    public void The_look_at_camera_only_turns()
    {
        Engine.Reset();
        var target = new GameObject("Dummy");
        target.Transform.Position = new Vector3(10, 5, 10);
        var cam = new GameObject("Cam");
        cam.Transform.Position = new Vector3(0, 5, 0);
        var follow = cam.AddComponent(new CameraFollow());
        // No target is set yet, so these frames also show that a null target leaves the camera
        // looking along z.
        Engine.RunFrames(2);
        Assert.Equal(Vector3.UnitZ, cam.Transform.Forward);
        follow.target = target.Transform;
        Engine.RunFrames(1);
        Assert.Equal(new Vector3(0, 5, 0), cam.Transform.Position);
        // The target is at the camera's own height, so the turn is level: 45 degrees between x and
        // z.
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(new Vector3(1, 0, 1))) > 0.9999f);
    }

    [Fact]
    public void The_camera_switches_change_the_chase_and_scene_camera_views()
    {
        Engine.Reset();
        var chase = new GameObject("VehicleCamera").AddComponent(new VehicleCamera());
        var scene = new GameObject("SceneCamera").AddComponent(new SceneCameraController());
        // The triggers and buttons get no reference to a camera, so they have to find the one in
        // the scene themselves.
        var top = new GameObject("TopStart").AddComponent(new topCamTrigger { triggerType = topCamTrigger.StartEnd.start });
        var back = new GameObject("TopEnd").AddComponent(new topCamTrigger { triggerType = topCamTrigger.StartEnd.end });
        var hood = new GameObject("HoodButton").AddComponent<TPSHoodCameraSwitch>();
        var button = new GameObject("CameraButton").AddComponent<ChangeCameraButton>();
        Engine.RunFrames(1);
        // An untagged box passed straight to the trigger methods, without physics, so the switch
        // to the top view and back does not depend on a car's tag.
        var any = new GameObject("Car").AddComponent(new BoxCollider());

        top.OnTriggerEnter(any);
        Assert.Equal(VehicleCameraMode.Top, chase.Mode);
        // From the top view the hood button goes to third person first, and only the next press
        // gives first person. The end trigger then leads to third person from there as well.
        hood.SwitchCameraMode();
        Assert.Equal(VehicleCameraMode.ThirdPerson, chase.Mode);
        hood.SwitchCameraMode();
        Assert.Equal(VehicleCameraMode.FirstPerson, chase.Mode);
        back.OnTriggerEnter(any);
        Assert.Equal(VehicleCameraMode.ThirdPerson, chase.Mode);

        Assert.False(scene.IsFirstPerson);
        button.ChangeCameraMode();
        Assert.True(scene.IsFirstPerson);
        button.ChangeCameraMode();
        Assert.False(scene.IsFirstPerson);
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
