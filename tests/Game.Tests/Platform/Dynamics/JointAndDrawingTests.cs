using System.Numerics;
using static CrumpleZone.Tests.Platform.Dynamics.PhysicsFixtures;

namespace CrumpleZone.Tests.Platform.Dynamics;

using Engine = CrumpleZone.Platform.Runtime.Engine;
using PhysicsApi = CrumpleZone.Platform.Dynamics.Physics;

[Collection("Engine")]
public sealed class JointAndDrawingTests
{
    public JointAndDrawingTests() => Engine.Reset();

    /// <summary>A 1 m door hanging on a vertical hinge at its left edge, hinged to the world or to a frame body.</summary>
    private static (Rigidbody Door, HingeJoint Hinge) Door(Rigidbody? frame = null, bool limits = true, float bounciness = 0f)
    {
        var go = new GameObject("door");
        go.Transform.Position = new Vector3(0.5f, 1, 0);
        go.AddComponent(new BoxCollider { Size = new Vector3(1, 2, 0.05f) });
        var rb = go.AddComponent(new Rigidbody { Mass = 20, UseGravity = false });
        var hinge = go.AddComponent(new HingeJoint
        {
            ConnectedBody = frame,
            Anchor = new Vector3(-0.5f, 0, 0),
            Axis = Vector3.UnitY,
            UseLimits = limits,
            Limits = new JointLimits { Min = -30, Max = 45, Bounciness = bounciness, BounceMinVelocity = 0.2f },
        });
        return (rb, hinge);
    }

    [Theory]
    [InlineData(400f)]
    [InlineData(-400f)]
    public void A_hinge_holds_its_limits_under_a_steady_push(float torque)
    {
        var (door, hinge) = Door();
        var pivot = new Vector3(0, 1, 0);
        var limit = torque > 0 ? 45f : -30f;
        for (var i = 0; i < 300; i++)
        {
            door.AddTorque(new Vector3(0, torque, 0));
            Step();
            // Reaching the stop it may pass it by about one step of its turn, never more; then it rests on it.
            var past = torque > 0 ? hinge.Angle - limit : limit - hinge.Angle;
            Assert.True(past < 5f, $"{past}° past the stop at step {i}");
            if (i > 150) Assert.InRange(past, -0.5f, 0.5f);
            // The door's hinge edge stays on the pivot.
            Assert.True(Vector3.Distance(door.Transform.TransformPoint(new Vector3(-0.5f, 0, 0)), pivot) < 0.02f);
        }
        // A positive angle is a right-handed turn about the axis.
        var yaw = MathUtil.WrapAngle(door.Transform.EulerAngles.Y);
        Assert.Equal(hinge.Angle, yaw, 0);
    }

    [Fact]
    public void A_bouncy_limit_throws_the_door_back()
    {
        var (door, hinge) = Door(bounciness: 0.6f);
        // Turning at 4 rad/s about the hinge edge.
        door.AngularVelocity = new Vector3(0, 4, 0);
        door.Velocity = new Vector3(0, 0, -2);
        var bouncedAt = -1;
        for (var i = 0; i < 60 && bouncedAt < 0; i++)
        {
            Step();
            if (hinge.Velocity < -20f) bouncedAt = i;
        }
        Assert.True(bouncedAt > 0, "the door came back off the 45° stop");
        Assert.True(hinge.Velocity < -0.4f * 4 * MathUtil.Rad2Deg);
    }

    [Theory]
    [InlineData(1000f, false)]
    [InlineData(50f, true)]
    public void A_hinge_breaks_once_when_its_force_exceeds_the_break_force(float breakForce, bool breaks)
    {
        // A 10 kg sign hanging from a horizontal hinge: about 98 N on the joint.
        var go = new GameObject("sign");
        go.Transform.Position = new Vector3(0, 5, 0);
        go.AddComponent(new BoxCollider { Size = new Vector3(1, 0.6f, 0.05f) });
        var sign = go.AddComponent(new Rigidbody { Mass = 10 });
        var calls = go.AddComponent<PhysicsProbe>();
        var hinge = go.AddComponent(new HingeJoint { Anchor = new Vector3(0, 0.3f, 0), Axis = Vector3.UnitX, BreakForce = 200f });
        var broken = new List<float>();
        hinge.Broken += (_, f) => broken.Add(f);
        Step(30);
        Assert.True(hinge.IsActive);
        Assert.InRange(hinge.CurrentForce, 90f, 110f);

        hinge.BreakForce = breakForce;
        Step(100);
        if (breaks)
        {
            Assert.Single(broken);
            Assert.Single(calls.JointBreaks);
            Assert.Equal(broken[0], calls.JointBreaks[0]);
            Assert.True(broken[0] > breakForce);
            Assert.True(hinge.IsDestroyed);
            Assert.Null(go.GetComponent<HingeJoint>());
            Assert.True(sign.Transform.Position.Y < 1f, "the sign fell");
        }
        else
        {
            Assert.Empty(broken);
            Assert.Empty(calls.JointBreaks);
            Assert.InRange(sign.Transform.Position.Y, 4.95f, 5.05f);
        }
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void A_door_hinged_to_a_car_swings_with_it_and_does_not_collide_with_it()
    {
        var car = CarBody("car", new Vector3(0.5f, 1, 0));
        var (door, hinge) = Door(car, limits: true);
        // The door sits inside the chassis box: without the joint's collision rule the two would fly apart.
        Step(20);
        car.Velocity = new Vector3(0, 0, 5);
        Step(100);
        Assert.True(hinge.IsActive);
        Assert.InRange(door.Transform.Position.Z, 4.5f, 5.5f);
        Assert.InRange(car.Transform.Position.Z, 4.5f, 5.5f);
    }

    [Fact]
    public void Drawing_shows_bodies_between_steps_and_puts_them_back()
    {
        var rb = DynamicBox("runner", Vector3.Zero, Vector3.One, gravity: false);
        rb.Velocity = new Vector3(10, 0, 0);
        var still = DynamicBox("still", new Vector3(0, 5, 0), Vector3.One, gravity: false);
        still.Interpolation = RigidbodyInterpolation.None;
        still.Velocity = new Vector3(10, 0, 0);
        Time.TimeScale = 0.25f;
        var drawn = new List<(float X, float Alpha, float Still)>();
        Engine.Render = () => drawn.Add((rb.Transform.Position.X, Engine.RenderAlpha, still.Transform.Position.X));
        var truths = new List<float>();
        for (var i = 0; i < 24; i++)
        {
            Engine.Frame(1f / 60f);
            truths.Add(rb.Transform.Position.X);
            // After drawing, the transform holds the body's true pose.
            Assert.Equal(rb.J!.Position.X, rb.Transform.Position.X);
            Assert.Equal(still.J!.Position.X, still.Transform.Position.X);
        }
        // At a quarter of real time a step comes every 2.4 frames; the drawn pose lags a step and moves every frame.
        var steps = 0;
        for (var i = 1; i < drawn.Count; i++)
        {
            Assert.True(drawn[i].X >= drawn[i - 1].X, "drawn position never goes back");
            if (truths[i] == 0f) continue;
            if (truths[i] != truths[i - 1]) steps++;
            // Between the last two steps (0.1 m apart at 10 m/s) by the share of the next step built up.
            var expected = truths[i] - 0.1f + 0.1f * drawn[i].Alpha;
            Assert.Equal(expected, drawn[i].X, 3);
            // A body without interpolation is drawn where it is.
            Assert.Equal(truths[i] - rb.Transform.Position.X + still.Transform.Position.X, drawn[i].Still, 3);
        }
        var distinct = drawn.Select(d => MathF.Round(d.X, 4)).Distinct().Count();
        Assert.True(distinct > steps + 4, $"in-between poses drawn ({distinct} poses for {steps} steps)");
    }

    [Fact]
    public void A_teleport_is_drawn_at_once_without_sliding()
    {
        var rb = DynamicBox("jumper", Vector3.Zero, Vector3.One, gravity: false);
        rb.Velocity = new Vector3(1, 0, 0);
        var drawnX = 0f;
        Engine.Render = () => drawnX = rb.Transform.Position.X;
        Engine.RunFrames(10);
        rb.Transform.Position = new Vector3(100, 0, 0);
        Engine.Frame(0.001f);
        Assert.Equal(100f, drawnX, 3);
    }
}
