/*
 * Makes things go wrong inside a frame and checks that the loop carries on. The first test hooks a
 * throwing handler into one engine stage at a time and counts exceptions, updates and frames. The
 * second spoils a physics body with a NaN position, an enormous speed or an enormous size, and
 * expects the physics world to deal with it without an exception. Hooks and worlds are static, so
 * the constructor resets the engine before each case.
 */
using System.Numerics;
using static CrumpleZone.Tests.Platform.Dynamics.PhysicsFixtures;

namespace CrumpleZone.Tests.Platform.Runtime;

/// <summary>No stage of a frame can take the game down: a throw is logged and counted and the frames go on.</summary>
[Collection("Engine")]
public sealed class FrameGuardTests
{
    public FrameGuardTests() => Engine.Reset();

    private sealed class ThrowingPoses : IRenderPoseSystem
    {
        /// <summary>
        /// Set one at a time, so that a case fails in just one of the two pose stages.
        /// </summary>
        public bool OnBegin;
        public bool OnEnd;
        public void BeginRender(float alpha) { if (OnBegin) throw new InvalidOperationException("begin"); }
        public void EndRender() { if (OnEnd) throw new InvalidOperationException("end"); }
    }

    private sealed class ThrowingStep : IFixedStepSystem
    {
        public void Step(float dt) => throw new InvalidOperationException("step");
    }

    private static void Throw() => throw new InvalidOperationException("stage");

    public static TheoryData<string> Stages => new() { "BeginRender", "EndRender", "FixedStep", "AfterFixedStep", "FrameEnded", "Render" };

    [Theory]
    [MemberData(nameof(Stages))]
    public void A_throwing_stage_is_counted_once_a_frame_and_the_frames_go_on(string stage)
    {
        var updates = new GameObject("probe").AddComponent<Probe>();
        switch (stage)
        {
            case "BeginRender": Engine.AddPoseSystem(new ThrowingPoses { OnBegin = true }); break;
            case "EndRender": Engine.AddPoseSystem(new ThrowingPoses { OnEnd = true }); break;
            // The cap matters for the count: a frame that made two fixed steps would throw twice,
            // and the total below would no longer be five.
            case "FixedStep": Engine.AddFixedSystem(new ThrowingStep()); Engine.MaxStepsPerFrame = 1; break;
            case "AfterFixedStep": Engine.AfterFixedStep += Throw; Engine.MaxStepsPerFrame = 1; break;
            case "FrameEnded": Engine.FrameEnded += Throw; break;
            case "Render": Engine.Render = Throw; break;
        }
        // One physics step a frame: a frame of 0.01 s.
        for (var i = 0; i < 5; i++) Engine.Frame(Time.FixedDeltaTime);
        // Five frames with one throw each. A lower number would mean that the stage was dropped
        // after failing, a higher one that it ran more than once a frame.
        Assert.Equal(5, Engine.ExceptionCount);
        Assert.Equal(5, updates.Updates);
        Assert.Equal(5, Time.FrameCount);
        Assert.Contains(DebugLog.Recent, l => l.Contains("exception", StringComparison.Ordinal) && l.Contains("InvalidOperationException", StringComparison.Ordinal));
    }

    public static TheoryData<string> BadBodies => new() { "NaN", "far", "huge block" };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public void A_body_that_leaves_the_world_is_removed_with_a_log_line_and_the_rest_plays_on(string how)
    {
        Ground();
        var good = DynamicBox("good", new Vector3(0, 2, 0), Vector3.One, mass: 10);
        // 1e38 still fits in a float, whose maximum is about 3.4e38, but squaring it or taking the
        // volume overflows to infinity.
        var bad = DynamicBox("bad", new Vector3(4, 2, 0), how == "huge block" ? new Vector3(1e38f) : Vector3.One, mass: 10);
        if (how == "huge block") StaticBox("huge wall", new Vector3(-4, 2, 0), new Vector3(1e38f));
        // A few ordinary steps come first, so the body is already part of the simulation when it
        // is spoiled.
        Step(3);
        if (how == "NaN") bad.Transform.Position = new Vector3(float.NaN, 0, 0);
        // At 0.01 s a step, this speed covers about 200,000 units in a single step.
        if (how == "far") bad.AddForce(new Vector3(0, 0, 2e7f), ForceMode.VelocityChange);
        Step(120);

        Assert.Equal(0, Engine.ExceptionCount);
        Assert.True(good.Alive());
        // Half the height of the unit box is 0.5, the middle of this range.
        Assert.InRange(good.Transform.Position.Y, 0.3f, 0.7f); // fell onto the ground and rests there
        if (how == "huge block")
        {
            // Here the log must name the static wall; whether the dynamic block survives is left
            // open.
            Assert.Contains(DebugLog.Recent, l => l.StartsWith("[PhysicsWorld].BuildShapes()", StringComparison.Ordinal) && l.Contains("huge wall", StringComparison.Ordinal));
        }
        else
        {
            Assert.False(bad.Alive());
            Assert.Contains(DebugLog.Recent, l => l.StartsWith("[PhysicsWorld].RemoveLostBodies() body 'bad'", StringComparison.Ordinal));
            // One body still simulated plus one lost: the removed body has moved from one count to
            // the other, and the good one was not taken with it.
            Assert.Equal(2, PhysicsWorld.Current.BodyCount + PhysicsWorld.Current.LostBodyCount);
        }
    }
}
