/*
 * Runs the small animation components on live maps and samples them frame by frame at sixty frames
 * a second, so expected values follow from frame counts. Most tests add a component to a new
 * object and step the engine; the last one looks up scenery the maps build themselves and checks
 * that it moves or blinks. FreeRoamRunHost holds the running game and ends it when disposed, and
 * the engine's exception count must still be zero at the end of each test.
 */
using System.Numerics;
using CrumpleZone.Freemode.Helpers;
using CrumpleZone.Freemode.Maps;
using CrumpleZone.Core;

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
        // PosDelta is the reach to either side of the start: from a height of 10 with a delta of 2
        // the object swings between 8 and 12.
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
        // The second call comes while the first run is under way and must be ignored, so Runs
        // stays at 1.
        mover.RunOnce();
        for (var f = 0; f < 300; f++)
        {
            Engine.RunFrames(1);
            seen.Add(swing.Transform.Position.Y);
            states.Add(bulb.ActiveSelf);
        }
        // The bounds leave a little room because the height is read once per frame and may miss
        // the exact turning point.
        Assert.InRange(seen.Max(), 11.95f, 12.01f);
        Assert.InRange(seen.Min(), 7.99f, 8.05f);
        Assert.Equal(1, mover.Runs);
        Assert.Equal(10f, once.Transform.Position.X, 0.01f);
        // Both states must have been seen: a list with a single lamp still goes on and off, with
        // no second lamp to alternate with.
        Assert.Equal(2, states.Count);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void The_loading_icons_fill_one_at_a_time_and_start_again_empty_when_switched_on()
    {
        using var run = new FreeRoamRunHost(MapScenes.CRASHARENA1);
        var go = new GameObject("Loading");
        var icons = Enumerable.Range(0, 6).Select(i => new GameObject("Icon" + i, go.Transform).AddComponent(new UiImage { FillAmount = 1f })).ToArray();
        var anim = go.AddComponent(new CrumpleZone.UI.IconAnimation { icon1 = icons[0], icon2 = icons[1], icon3 = icons[2], icon4 = icons[3], icon5 = icons[4], icon6 = icons[5], duration = 2f });
        // The icons were created full, so adding the component is what empties them, before a
        // frame has run.
        Assert.All(icons, i => Assert.Equal(0f, i.FillAmount));
        // A quarter of a second at two fills a second: half of the first icon (one pass, not one started every frame).
        Engine.RunFrames(16);
        // 16 frames are 0.27 s, which at two fills a second gives about 0.53. Passes started anew
        // every frame would add up and fill it sooner.
        Assert.InRange(icons[0].FillAmount, 0.45f, 0.6f);
        Assert.Equal(0f, icons[1].FillAmount);
        // Full, then the 0.3 s wait, then the second.
        Engine.RunFrames(13 + 18 + 15);
        Assert.Equal(1f, icons[0].FillAmount);
        // 62 frames in all are 1.03 s: 0.5 s for the first icon and 0.3 s of waiting leave 0.23 s,
        // a fill of about 0.47.
        Assert.InRange(icons[1].FillAmount, 0.35f, 0.65f);
        // Six fills of 0.5 s and five waits of 0.3 s take 4.5 s, so six more seconds are ample,
        // and the icons must then stay full.
        Engine.RunFrames(6 * 60);
        Assert.All(icons, i => Assert.Equal(1f, i.FillAmount));
        go.SetActive(false);
        go.SetActive(true);
        Assert.All(icons, i => Assert.Equal(0f, i.FillAmount));
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void A_round_driving_button_gives_under_the_pointer_while_paused_and_takes_clicks_only_on_its_face()
    {
        using var run = new FreeRoamRunHost(MapScenes.CRASHARENA1);
        Engine.RunFrames(5);
        Assert.True(UiTestDriver.Click(CrumpleZone.Freemode.Run.FreeRoamHud.StartButtonName));
        Assert.True(Engine.RunUntil(() => UiTestDriver.Find<UiButton>("CameraHudButton") != null, 600), "the driving buttons never came");
        // Brings the layout up to date, so that the screen rectangle read below is the one in use.
        Canvas.ForceUpdateCanvases();
        var button = UiTestDriver.Find<UiButton>("CameraHudButton")!;
        Assert.NotNull(button.GetComponent<CrumpleZone.UI.ChangeScaleOnPointerDown>());
        Engine.RunFrames(2);
        // The corner of the round button's square lets the click through; its face takes it.
        var r = button.GetComponent<UiRect>()!.ScreenRect;
        var image = button.GetComponent<UiImage>()!;
        Assert.Equal(0.5f, image.AlphaHitTestMinimumThreshold);
        // Pixels with alpha under the threshold of 0.5 do not count as a hit, and two units in
        // from the corner lies outside the round face.
        Assert.False(image.HitTest(new Vector2(r.X + 2, r.Y + 2), r));
        Assert.True(image.HitTest(r.Center, r));

        // With the time scale at zero, a tween on scaled time would stand still and the button
        // would stay at 1. Reaching 0.9 shows that it runs on unscaled time.
        PauseState.SetTimeScale(0f);
        var press = button.GetComponent<CrumpleZone.UI.ChangeScaleOnPointerDown>()!;
        press.OnPointerDown(new PointerEventData());
        Engine.RunFrames(20);
        Assert.Equal(0.9f, button.Transform.LocalScale.X, 0.01f);
        press.OnPointerUp(new PointerEventData());
        Engine.RunFrames(20);
        Assert.Equal(1f, button.Transform.LocalScale.X, 0.01f);
        // The scale is shared by the whole process, so it is set back.
        PauseState.SetTimeScale(1f);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void An_animation_restarts_after_its_rest_and_switching_off_drops_a_pending_restart()
    {
        using var run = new FreeRoamRunHost(MapScenes.CRASHARENA1);
        var go = new GameObject("Nudged");
        var plays = 0;
        var anim = go.AddComponent(new UiAnimator());
        // The count rises when the state starts, so plays counts starts, not finished rounds.
        anim.AddState("Nudge", a => { plays++; return a.Transform.TweenScale(1.2f, 0.2f); });
        anim.DefaultState = "Nudge";
        var loop = go.AddComponent(new CrumpleZone.UI.DelayTweenLoop { LoopDelay = 0.5f });
        anim.Play("Nudge");
        // Rounds of 0.2 s with 0.5 s rests: 0, 0.7, 1.4, 2.1 and 2.8 s in three seconds.
        Engine.RunFrames(180);
        Assert.Equal(5, plays);
        // A restart asked for and the object switched off before it comes: none comes, then or later.
        Engine.RunFrames(20);
        // At 200 frames, 3.33 s, the fifth round has ended at 3.0 s and its restart is due at 3.5
        // s, so the object is switched off in the middle of a rest.
        Assert.True(loop.Waiting);
        go.SetActive(false);
        // Two more seconds run well past the moment the dropped restart was due.
        Engine.RunFrames(120);
        Assert.Equal(5, plays);
        Assert.False(loop.Waiting);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    /// <summary>The maps' moving scenery: cranes turn their jibs and blink their tips, rotors spin, beacons blink in turn, balloons bob.</summary>
    [Theory]
    [InlineData(MapScenes.FREEMODEINDUSTRIAL, "Crane0", "Jib", "TipLamp")]
    [InlineData(MapScenes.NEWFREEMODE, "WindTurbine0", "Rotor", null)]
    [InlineData(MapScenes.NEWFREEMODE, "Balloon2", "Balloon", null)]
    [InlineData(MapScenes.FreemodeAccCity, "Beacon0", null, "Lamp0")]
    [InlineData(MapScenes.FreemodeAccCity, "Billboard3", "Head", null)]
    [InlineData(MapScenes.CRASHARENA1, "Gondola0", "Cabin", null)]
    [InlineData(MapScenes.CRASHARENA1, "Clouds1", "CloudRing", null)]
    [InlineData(MapScenes.FreemodeAcc, "SwingSign0", "Sign", null)]
    public void A_maps_moving_scenery_moves(string map, string decor, string? mover, string? lamp)
    {
        using var run = new FreeRoamRunHost(map);
        Engine.RunFrames(2);
        var root = GameObject.Find(decor);
        Assert.NotNull(root);
        // A null name in the row means the scenery has no such part, and its check is then
        // skipped.
        var moving = mover != null ? root!.Transform.FindDeep(mover)! : null;
        var bulb = lamp != null ? root!.Transform.FindDeep(lamp)!.GameObject : null;
        var poses = new HashSet<(Vector3, Quaternion)>();
        var lit = new HashSet<bool>();
        for (var f = 0; f < 180; f++)
        {
            Engine.RunFrames(1);
            if (moving != null) poses.Add((Round(moving.Position), moving.Rotation));
            if (bulb != null) lit.Add(bulb.ActiveSelf);
        }
        // More than 60 different poses in 180 frames asks for steady motion; a part that jumps
        // between a few positions would fail.
        if (moving != null) Assert.True(poses.Count > 60, $"{decor}/{mover} took {poses.Count} poses in 3 s");
        if (bulb != null) Assert.Equal(2, lit.Count);
        // A billboard shows one of its posters.
        if (decor.StartsWith("Billboard")) Assert.Single(root!.Transform.FindDeep("Head")!.Children, c => c.GameObject.ActiveSelf);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    /// <summary>
    /// Rounds to a thousandth, so that float noise in a resting position is not counted as a new
    /// pose.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
