/*
 * Plays the dummy check scene from loading to landing and measures the ragdoll throughout. The
 * test never sets the car's speed; it waits for the scene to bring about the ejection, checks
 * camera and clock at that moment, then samples the hips and joints frame by frame. Positions and
 * gaps go to the test output, which helps when a limit fails.
 */
using CrumpleZone.App.Checks;
using System.Numerics;
using CrumpleZone.Crash.Cameras;
using CrumpleZone.Damage.Dummy;
using CrumpleZone.Tests.Core;
using Xunit.Abstractions;

namespace CrumpleZone.Tests.Damage.Dummy;

using Engine = CrumpleZone.Platform.Runtime.Engine;

[Collection("Engine")]
public sealed class DummyFlightTests
{
    private readonly ITestOutputHelper _out;

    public DummyFlightTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void In_the_check_scene_the_dummy_flies_over_the_barrier_in_slow_motion_and_lands_in_one_piece()
    {
        using var run = new PlayerSession();
        SceneCatalog.RegisterAll();
        Assert.True(SceneManager.LoadScene(DummyCheckScene.Name));
        Engine.RunFrames(2);
        // Single also fails the test if the scene holds no player car or more than one.
        var car = VehicleController.All.Single(c => c.CompareTag("Player"));
        var maneken = car.GetComponent<CarManeken>()!;
        var dummy = maneken.EjectManeken!;
        Assert.True(maneken.Maneken!.ActiveInHierarchy);
        Assert.False(dummy.GameObject.ActiveSelf);

        Assert.True(Engine.RunUntil(() => dummy.Released, 600));
        Assert.Equal(1, DummyEjection.PlayerCount);
        Assert.Equal(DummyEjection.SlowMotionScale, Time.TimeScale);
        Assert.False(maneken.Maneken.ActiveInHierarchy);
        var cam = Camera.Main!;
        Assert.Equal("CrashCamera", cam.Name);
        Assert.Same(dummy.hips!.Transform, cam.GetComponent<CameraFollow>()!.target);

        // The worst gap is gathered over all frames, because a joint that opens briefly may have
        // closed again by landing. The apex is only logged.
        var maxGap = 0f;
        var apex = 0f;
        for (var frame = 0; frame < 60 * 20; frame++)
        {
            Engine.RunFrames(1);
            var hips = dummy.hips.Transform.Position;
            maxGap = MathF.Max(maxGap, dummy.MaxJointGap());
            apex = MathF.Max(apex, hips.Y);
            // && binds tighter than ||: a line every 20 frames up to frame 380, then every 60 from
            // 420.
            if (frame % 20 == 0 && frame < 400 || frame % 60 == 0) _out.WriteLine($"{frame,4}: hips {hips.X:0.0} {hips.Y:0.0} {hips.Z:0.0}  v {dummy.hips.Velocity.Length():0.0}  w {dummy.hips.AngularVelocity.Length():0.0}  gap {dummy.MaxJointGap():0.000}  cam z {cam.Transform.Position.Z:0.0}");
        }
        var rest = dummy.hips.Transform.Position;
        _out.WriteLine($"launch {dummy.LaunchVelocity}  apex {apex:0.0}  rest {rest}  max gap {maxGap:0.000}");
        Assert.True(rest.Z > DummyCheckScene.WallZ + 5f, "the dummy lands beyond the barrier");
        Assert.InRange(rest.Y, 0f, 0.6f);
        Assert.True(maxGap < 0.2f, $"joints stretched {maxGap:0.000} m in flight");
        // Stricter than the flight limit: a joint may open 0.15 m for a moment, but one still 0.05
        // m apart at the end fails.
        Assert.True(dummy.MaxJointGap() < 0.03f);
        Assert.Equal(1, DummyEjection.PlayerCount);
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
