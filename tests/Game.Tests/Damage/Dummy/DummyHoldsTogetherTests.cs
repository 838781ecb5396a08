using System.Numerics;
using CrumpleZone.Damage.Dummy;
using CrumpleZone.Tests.Crash.Levels;

namespace CrumpleZone.Tests.Damage.Dummy;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>
/// The dummy thrown out in the head-on test stays in one piece however the frames fall between physics steps: a
/// slow window (0.093 s frames, several steps a frame in slow motion) once left its legs flying a metre and a half
/// beside the hips.
/// </summary>
[Collection("Engine")]
public sealed class DummyHoldsTogetherTests
{
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.093f)]
    public void Every_joint_keeps_its_two_pivots_together_through_the_flight(float frame)
    {
        using var run = new CrashLevelRun("HeadOnCrashTest");
        Character? dummy = null;
        for (var f = 0; f < 4000 && (dummy = DummyEjection.Last) is not { Released: true }; f++) Engine.Frame(frame);
        Assert.True(dummy is { Released: true }, "the dummy was never thrown out");

        // The first moments of the hit may stretch the joints; after that they hold.
        var from = Time.GameTime + 0.15f;
        while (Time.GameTime < from) Engine.Frame(frame);
        var worst = 0f;
        var where = "";
        var until = Time.GameTime + 1.5f;
        while (Time.GameTime < until)
        {
            Engine.Frame(frame);
            foreach (var link in dummy!.Links)
            {
                var child = link.Child.Transform.TransformPoint(link.ChildAnchor);
                var parent = link.Parent.Transform.TransformPoint(link.ParentAnchor);
                var gap = Vector3.Distance(child, parent);
                if (gap > worst) (worst, where) = (gap, link.Child.Name);
            }
        }
        Assert.True(worst < 0.15f, $"{where} ended {worst:0.00} m from its pivot");
    }
}
