using System.Numerics;
using CrumpleZone.Core;
using CrumpleZone.Crash;
using CrumpleZone.Crash.Hud;
using CrumpleZone.Crash.Lab;
using CrumpleZone.Freemode.Maps;
using CrumpleZone.Freemode.Run;

namespace CrumpleZone.Tests.Freemode;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>A free run records its crashes: the pause panel's CRASH REPORT shows the last one, and Back returns to the pause panel.</summary>
[Collection("Engine")]
public sealed class CrashReportFreeRoamTests
{
    [Fact]
    public void The_pause_panel_shows_the_report_of_the_last_crash_of_the_run()
    {
        using var run = new FreeRoamRunHost(MapScenes.CRASHARENA1);
        Engine.RunFrames(5);
        Assert.True(UiTestDriver.Click(FreeRoamHud.StartButtonName));
        Assert.True(Engine.RunUntil(() => UiTestDriver.Find<UiButton>("PauseHudButton") != null, 600));
        var keys = (SyntheticInput)Input.Backend;

        // Before any crash the report says there is none; Back closes it and leaves the game paused.
        keys.TapWithinFrame(Key.Escape);
        Engine.RunFrames(2);
        Assert.True(PausePanel.Instance!.IsOpen);
        Assert.True(UiTestDriver.Click(FreeRoamHud.CrashReportButtonName), UiTestDriver.LastFailure);
        Engine.RunFrames(2);
        Assert.True(CrashReportView.Instance!.IsOpen);
        Assert.StartsWith("no crash yet", UiTestDriver.TextOf("CrashReportFigures"));
        keys.TapWithinFrame(Key.Escape);
        Engine.RunFrames(2);
        Assert.False(CrashReportView.Instance.IsOpen);
        Assert.True(PausePanel.Instance.IsOpen);
        Assert.True(UiTestDriver.Click("ResumeButton"), UiTestDriver.LastFailure);
        Assert.True(Engine.RunUntil(() => !PauseState.IsPausePanelOpen && Time.TimeScale == 1f, 400));

        // The car at 25 m/s into a block just ahead of it.
        var car = CarContainer.Instance!.currCar!;
        var body = car.GetComponent<Rigidbody>()!;
        var ahead = car.Transform.Forward;
        var block = new GameObject("CrashBlock");
        block.Transform.Position = car.Transform.Position + ahead * 12f + Vector3.UnitY;
        block.Transform.Rotation = car.Transform.Rotation;
        block.AddComponent(new BoxCollider { Size = new Vector3(8, 3, 1) });
        body.Velocity = ahead * 25f;
        Engine.RunFrames(90);

        keys.TapWithinFrame(Key.Escape);
        Engine.RunFrames(2);
        Assert.True(UiTestDriver.Click(FreeRoamHud.CrashReportButtonName), UiTestDriver.LastFailure);
        Engine.RunFrames(2);
        var figures = UiTestDriver.TextOf("CrashReportFigures")!;
        Assert.StartsWith("impact speed", figures);
        var speed = float.Parse(figures.Split('\n')[0].Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(speed, 60f, 100f);
        // The seated dummy took the blow with the car.
        Assert.True(CrashReportView.Instance!.Head!.Value > 100f, "HIC15 " + CrashReportView.Instance.Head.Value);
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
