/*
 * Checks tweens, sequences of tweens, easing curves and the UI tweens by running whole frames and
 * comparing the animated values. A frame is 1/60 s, so 15 frames are a quarter second, and linear
 * easing makes the expected value plain arithmetic. Each test that runs frames first calls
 * UiTestScene.Fresh, because the engine, the clock and the set of running tweens are static; the
 * class is in the Engine collection for the same reason.
 */
using System.Numerics;

namespace CrumpleZone.Tests.Platform.UI;

using Engine = CrumpleZone.Platform.Runtime.Engine;

[Collection("Engine")]
public sealed class TweenTests
{
    private static Transform NewObject(string name = "Box") => new GameObject(name).Transform;

    [Fact]
    public void Real_time_tween_runs_at_time_scale_zero_while_a_game_time_tween_waits()
    {
        UiTestScene.Fresh();
        var real = NewObject("Real");
        var game = NewObject("Game");
        var realDone = false;
        real.TweenLocalPosition(new Vector3(10, 0, 0), 0.5f).SetEase(Ease.Linear).SetUpdate(unscaled: true).OnComplete(() => realDone = true);
        game.TweenLocalPosition(new Vector3(10, 0, 0), 0.5f).SetEase(Ease.Linear);
        Time.TimeScale = 0;

        Engine.RunFrames(15); // a quarter second of real time
        // Half of the 0.5 s is over, so the linear move from 0 to 10 is at 5.
        Assert.Equal(5f, real.LocalPosition.X, 2);
        Assert.Equal(0f, game.LocalPosition.X, 5);

        Engine.RunFrames(15);
        Assert.True(realDone);
        Assert.Equal(10f, real.LocalPosition.X, 5);
        Assert.Equal(0f, game.LocalPosition.X, 5);

        // At half speed 30 frames give 0.25 s of game time. Reaching just 5 also shows that the
        // frozen frames were not counted.
        Time.TimeScale = 0.5f;
        Engine.RunFrames(30); // a quarter second of game time
        Assert.Equal(5f, game.LocalPosition.X, 2);
    }

    [Fact]
    public void A_new_tween_of_the_same_property_replaces_the_running_one_but_other_properties_keep_going()
    {
        UiTestScene.Fresh();
        var t = NewObject();
        var firstCompleted = false;
        var first = t.TweenScale(3f, 1f).SetEase(Ease.Linear).OnComplete(() => firstCompleted = true);
        var move = t.TweenLocalPosition(new Vector3(0, 6, 0), 1f).SetEase(Ease.Linear);
        Engine.RunFrames(30);
        // Half way from 1 to 3. The replacing tween starts from this value, not from the original
        // scale.
        Assert.Equal(2f, t.LocalScale.X, 2);

        var second = t.TweenScale(1f, 0.5f).SetEase(Ease.Linear);
        Engine.RunFrames(1);
        // Checked after a frame has run with both tweens in place; only the one on the same
        // property must have given way.
        Assert.True(first.IsKilled);
        Assert.True(second.IsActive);
        Assert.True(move.IsActive);

        // The move needs 60 frames and gets 30 + 1 + 40 = 71, and the second scale needs 30, so
        // both are over.
        Engine.RunFrames(40);
        // A replaced tween is killed, not completed, so its completion callback must stay silent.
        Assert.False(firstCompleted);
        Assert.Equal(1f, t.LocalScale.X, 4);
        Assert.Equal(6f, t.LocalPosition.Y, 4);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Sequence_places_appends_joins_intervals_inserts_and_callbacks_on_one_timeline()
    {
        UiTestScene.Fresh();
        var a = NewObject("A");
        var b = NewObject("B");
        var log = new List<(string What, int Frame)>();
        // 0.0-0.5 A moves to x=1 | joined: 0.0-0.25 B scales to 2 | interval 0.25 | callback at 0.75 | 0.75-1.0 A back to 0 | insert at 0.1: callback
        var seq = Tween.Sequence()
            .Append(a.TweenLocalPosition(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear))
            .Join(b.TweenScale(2f, 0.25f).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .AppendCallback(() => log.Add(("mid", Time.FrameCount)))
            .Append(a.TweenLocalPosition(Vector3.Zero, 0.25f).SetEase(Ease.Linear))
            .InsertCallback(0.1f, () => log.Add(("early", Time.FrameCount)))
            .OnComplete(() => log.Add(("done", Time.FrameCount)));
        // 0.5 + 0.25 + 0.25: the joined tween runs beside the first move, and callbacks take no
        // time.
        Assert.Equal(1f, seq.Duration, 5);

        Engine.RunFrames(15); // 0.25 s
        Assert.Equal(0.5f, a.LocalPosition.X, 3);
        // The joined tween lasts only half as long as the move and is already at its end.
        Assert.Equal(2f, b.LocalScale.X, 3);
        Engine.RunFrames(15); // 0.5 s
        Assert.Equal(1f, a.LocalPosition.X, 3);
        Engine.RunFrames(15); // 0.75 s: in the interval, the second move starts from x = 1 now
        Assert.Equal(1f, a.LocalPosition.X, 3);
        Engine.RunFrames(9); // 0.9 s
        // 0.15 s into the 0.25 s way back is 60 percent, which leaves 0.4. Had the start value
        // been taken when the sequence was built, A would go from 0 to 0 and stay there.
        Assert.Equal(0.4f, a.LocalPosition.X, 2);
        Engine.RunFrames(6);
        Assert.Equal(0f, a.LocalPosition.X, 4);

        // Frames count from 0; the sequence starts in frame 0, so time t is reached in frame 60 t - 1.
        Assert.Equal(new[] { ("early", 5), ("mid", 44), ("done", 59) }, log.ToArray());
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Yoyo_loops_end_where_they_started_and_report_each_round()
    {
        UiTestScene.Fresh();
        var t = NewObject();
        var rounds = 0;
        var completes = 0;
        // Four rounds of 15 frames each. Every second round runs backwards, so an even number ends
        // at the start scale of 1.
        t.TweenScale(2f, 0.25f).SetEase(Ease.OutBack).SetLoops(4, LoopType.Yoyo)
            .OnStepComplete(() => rounds++).OnComplete(() => completes++);
        Engine.RunFrames(15);
        Assert.Equal(2f, t.LocalScale.X, 3);
        Engine.RunFrames(15);
        Assert.Equal(1f, t.LocalScale.X, 3);
        Engine.RunFrames(60);
        Assert.Equal(1f, t.LocalScale.X, 3);
        // The last round counts as a step too, so there are four step callbacks and a single
        // completion.
        Assert.Equal(4, rounds);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Endless_restart_loop_with_delay_runs_until_killed_by_target()
    {
        UiTestScene.Fresh();
        var t = NewObject();
        var tw = t.TweenLocalPosition(new Vector3(0, 0, 1), 0.5f).SetEase(Ease.Linear).SetLoops(-1).SetDelay(0.5f);
        // These 30 frames are used up by the delay, so the target has not moved.
        Engine.RunFrames(30);
        Assert.Equal(0f, t.LocalPosition.Z, 5);
        // Three full rounds and half of a fourth. The position comes to 0.5 only if the delay
        // applies once, not before each round.
        Engine.RunFrames(15 + 30 * 3);
        Assert.Equal(0.5f, t.LocalPosition.Z, 2);
        Assert.True(Tween.IsTweening(t));

        // Returns how many tweens it killed.
        Assert.Equal(1, Tween.Kill(t));
        Assert.True(tw.IsKilled);
        var z = t.LocalPosition.Z;
        Engine.RunFrames(10);
        // Killing leaves the target where it was, with no jump to the end or back to the start.
        Assert.Equal(z, t.LocalPosition.Z);
    }

    [Fact]
    public void Destroying_the_target_stops_its_tweens_quietly()
    {
        UiTestScene.Fresh();
        var t = NewObject();
        var completed = false;
        var tw = t.TweenScale(2f, 0.5f).OnComplete(() => completed = true);
        Engine.RunFrames(5);
        GameObject.Destroy(t.GameObject);
        // Together with the first 5 frames this is more than the 30 the tween needs, so it would
        // have completed if it were still running.
        Engine.RunFrames(40);
        Assert.True(tw.IsKilled);
        Assert.False(completed);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InCubic)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.InOutBounce)]
    public void Every_ease_starts_at_zero_ends_at_one_and_moves_forward_overall(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
        // Compares two distant points instead of each step, because the back, elastic and bounce
        // curves also move backwards on the way.
        Assert.True(Easing.Evaluate(ease, 0.95f) > Easing.Evaluate(ease, 0.05f));
        if (ease == Ease.OutBack) Assert.True(Easing.Evaluate(ease, 0.6f) > 1f, "OutBack overshoots");
    }

    [Fact]
    public void Money_counter_scrambles_while_counting_and_lands_on_the_exact_amount()
    {
        UiTestScene.Fresh();
        var canvas = Ui.Canvas("Canvas");
        var money = Ui.Text(canvas, "Money", "0");
        // Keeps distinct texts only, so its size tells how often the display really changed.
        var seen = new HashSet<string>();
        money.TweenNumber(0, 12500, 1f, "0", scrambleDigits: true, prefix: "$").OnUpdate(() => seen.Add(money.Text));
        // One frame more than the 60 the count takes, to be past the end, where the scrambling
        // must give way to the true amount.
        Engine.RunFrames(61);
        Assert.Equal("$12500", money.Text);
        Assert.True(seen.Count > 20);
        // Scrambled texts must still look like an amount: the prefix and digits, nothing else.
        Assert.All(seen, s => Assert.Matches(@"^\$\d+$", s));
    }

    [Fact]
    public void Ui_tweens_fade_groups_and_fill_images()
    {
        UiTestScene.Fresh();
        var canvas = Ui.Canvas("Canvas");
        var panel = Ui.Panel(canvas, "Panel");
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var bar = Ui.ProgressBar(panel, "Bar", 0);
        group.TweenFade(0f, 0.5f).SetEase(Ease.Linear);
        bar.TweenFillAmount(1f, 0.5f).SetEase(Ease.Linear);
        Engine.RunFrames(15);
        Assert.Equal(0.5f, group.Alpha, 2);
        Assert.Equal(0.5f, bar.FillAmount, 2);
        // Half faded still counts as visible; only the end of the fade hides the panel.
        Assert.Contains("Panel", UiTestDriver.VisiblePanels());
        Engine.RunFrames(15);
        Assert.Equal(0f, group.Alpha, 4);
        Assert.DoesNotContain("Panel", UiTestDriver.VisiblePanels()); // faded out counts as hidden
    }
}
