using System.Numerics;
using CrumpleZone.Damage.Dummy;

namespace CrumpleZone.Tests.Damage.Dummy;

using static DummyKit;
using Engine = CrumpleZone.Platform.Runtime.Engine;

[Collection("Engine")]
public sealed class RagdollTests
{
    [Theory]
    // Launches as the ejectors give them: 100, 200 and 280 km/h into a wall 25 m ahead, and a drop from 40 m.
    [InlineData(0f, 35f, 50f, 1.2f)]
    [InlineData(0f, 70f, 100f, 1.2f)]
    [InlineData(0f, 98f, 140f, 1.2f)]
    [InlineData(0f, 0f, 0f, 40f)]
    public void The_limbs_stay_on_through_a_hard_flight_and_landing(float vx, float vy, float vz, float height)
    {
        Engine.Reset();
        Ground();
        Wall(25f, height: 30f, width: 60f);
        var seat = new GameObject("Seat");
        seat.Transform.Position = new Vector3(0, height, 0);
        var dummy = DummyRig.BuildRagdoll(seat.Transform);
        Step();
        Assert.Equal(11, dummy.Parts.Count);
        Assert.Equal(10, dummy.JointCount);
        Assert.True(dummy.Release(new Vector3(vx, vy, vz)));
        Assert.False(dummy.Release(Vector3.Zero));
        // Carried along z and back at once, as the crash-test throw and the camera slide do.
        dummy.Shift(new Vector3(0, 0, 5));
        dummy.Shift(new Vector3(0, 0, -7));

        var worst = 0f;
        for (var i = 0; i < 1500; i++)
        {
            Step();
            worst = MathF.Max(worst, dummy.MaxJointGap());
        }
        // A 280 km/h throw meets the wall at about 90 m/s: a joint may give a little for a step or two, never come apart.
        Assert.True(worst < 0.35f, $"a joint opened {worst:0.000} m");
        Assert.True(dummy.MaxJointGap() < 0.03f, $"a joint stays open {dummy.MaxJointGap():0.000} m at rest");
        var hips = dummy.hips!.Transform.Position;
        foreach (var part in dummy.Parts)
        {
            var p = part.Transform.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
            Assert.True(Vector3.Distance(p, hips) < 1.3f, $"{part.Name} is {Vector3.Distance(p, hips):0.00} m from the hips");
            Assert.True(p.Y > -0.05f, $"{part.Name} went through the ground");
        }
        Assert.True(hips.Z < 25f, "the dummy stays on this side of the wall");
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void The_seated_figure_and_the_ragdoll_share_the_seated_pose()
    {
        Engine.Reset();
        var seat = new GameObject("Seat");
        seat.Transform.Position = new Vector3(3, 0.5f, 7);
        seat.Transform.Rotation = MathUtil.FromEulerDegrees(0, 30, 0);
        var seated = DummyRig.BuildSeated(seat.Transform);
        var dummy = DummyRig.BuildRagdoll(seat.Transform);
        Step();
        Assert.Equal(dummy.Parts.Count, seated.Transform.ChildCount);
        foreach (var part in dummy.Parts)
        {
            var twin = seated.Transform.Find(part.Name)!;
            AssertNear(twin.Position, part.Transform.Position, 1e-4f);
        }
        // The head sits above the hips and the knees ahead of them, in the seat's frame.
        var local = (string name) => seat.Transform.InverseTransformPoint(seated.Transform.Find(name)!.Position);
        Assert.True(local("Head").Y > 0.6f);
        Assert.True(local("Thigh_L").Z > 0.15f && local("Thigh_L").X < 0 && local("Thigh_R").X > 0);
        Assert.False(dummy.GameObject.ActiveSelf);
    }
}
