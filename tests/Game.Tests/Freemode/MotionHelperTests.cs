using System.Numerics;
using CrumpleZone.Freemode.Helpers;
using CrumpleZone.Freemode.Maps;

namespace CrumpleZone.Tests.Freemode;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The small movers and blinkers the maps use, on a live map.</summary>
[Collection("Engine")]
public sealed class MotionHelperTests
{
    [Fact]
    public void A_mover_swings_about_its_start_a_one_shot_runs_once_and_a_single_lamp_blinks_alternating()
    {
        using var run = new FreeRoamRunHost(MapScenes.CRASHARENA1);
        var swing = new GameObject("Swing");
        swing.Transform.Position = new Vector3(0, 10, 0);
        swing.AddComponent(new MovePosition { PosDelta = new Vector3(0, 2, 0), Duration = 1f, DelayAtFinishPosition = 0.5f });
        var once = new GameObject("Once");
        var mover = once.AddComponent(new TweenPosition { StartPosition = Vector3.Zero, FinishPosition = new Vector3(10, 0, 0), Loop = false, Duration = 1f });
        var lamp = new GameObject("Lamp");
        lamp.AddComponent(new lightBlink { blinkLight = { new GameObject("Bulb", lamp.Transform) }, blinkTime = 0.25f, alternateBlink = true });
        Engine.RunFrames(2);

        var seen = new List<float>();
        var bulb = lamp.Transform.Find("Bulb")!.GameObject;
        var states = new HashSet<bool>();
        mover.RunOnce();
        mover.RunOnce();
        for (var f = 0; f < 300; f++)
        {
            Engine.RunFrames(1);
            seen.Add(swing.Transform.Position.Y);
            states.Add(bulb.ActiveSelf);
        }
        Assert.InRange(seen.Max(), 11.95f, 12.01f);
        Assert.InRange(seen.Min(), 7.99f, 8.05f);
        Assert.Equal(1, mover.Runs);
        Assert.Equal(10f, once.Transform.Position.X, 0.01f);
        Assert.Equal(2, states.Count);
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
