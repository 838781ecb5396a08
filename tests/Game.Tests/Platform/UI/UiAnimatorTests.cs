/*
 * Checks the UI animator, which plays named states made of tweens and switches between them by
 * triggers, bool parameters or a direct Play. The tests build an animator on a panel or a label,
 * run frames of 1/60 s and look at the animated value, the current state and the callbacks. A
 * state that plays to its end reports this and goes on to its next state, while one that is cut
 * off by disabling the object reports nothing.
 */
using System.Numerics;

namespace CrumpleZone.Tests.Platform.UI;

using Engine = CrumpleZone.Platform.Runtime.Engine;

[Collection("Engine")]
public sealed class UiAnimatorTests
{
    [Fact]
    public void Trigger_plays_its_state_in_real_time_then_calls_back_and_moves_to_the_next_state()
    {
        UiTestScene.Fresh();
        var canvas = Ui.Canvas("Canvas");
        var panel = Ui.Panel(canvas, "Popup");
        var anim = panel.GameObject.AddComponent<UiAnimator>()
            .AddState("Show", a => UiAnimations.PopIn(a.GameObject, 0.3f), next: "Idle")
            .AddState("Idle", a => UiAnimations.Pulse(a.Transform))
            .AddTrigger("Open", "Show");
        var ended = new List<string>();
        anim.StateEnded += ended.Add;
        var calledBack = 0;
        Time.TimeScale = 0; // menus animate while the game is paused

        Assert.True(anim.SetTrigger("Open", () => calledBack++));
        // 0.15 s, half of the 0.3 s pop-in, so the panel is partly faded in and the callback is
        // still due.
        Engine.RunFrames(9);
        var group = panel.GetComponent<CanvasGroup>()!;
        Assert.InRange(group.Alpha, 0.3f, 0.99f);
        Assert.Equal(0, calledBack);
        // 19 frames in all, one more than the 18 that the pop-in takes.
        Engine.RunFrames(10);
        Assert.Equal(1, calledBack);
        Assert.Equal(new[] { "Show" }, ended);
        Assert.Equal("Idle", anim.CurrentState);
        Assert.Equal(1f, group.Alpha, 3);
        // An unknown trigger is refused with false instead of an exception.
        Assert.False(anim.SetTrigger("Missing"));
    }

    [Fact]
    public void Bool_parameter_switches_between_states_and_disabling_stops_without_callbacks()
    {
        UiTestScene.Fresh();
        var canvas = Ui.Canvas("Canvas");
        var label = Ui.Text(canvas, "Timer", "10.00");
        var anim = label.GameObject.AddComponent<UiAnimator>()
            .AddState("Pulse", a => UiAnimations.Pulse(a.Transform, 1.2f, 0.2f))
            .AddState("Calm", a => a.Transform.TweenScale(1f, 0.1f))
            .AddBool("pulse", "Pulse", "Calm");

        anim.SetBool("pulse", true);
        Engine.RunFrames(6);
        Assert.True(label.Transform.LocalScale.X > 1.05f);
        anim.SetBool("pulse", true); // unchanged: keeps playing
        Assert.Equal("Pulse", anim.CurrentState);
        anim.SetBool("pulse", false);
        // 10 frames are enough for the 0.1 s of the calm state, which takes 6.
        Engine.RunFrames(10);
        Assert.Equal(1f, label.Transform.LocalScale.X, 3);

        var ended = 0;
        anim.Play("Pulse", () => ended++);
        // Disabled before a single frame has run, so the state is cut off rather than finished and
        // its callback must not come, neither now nor in the frames after.
        label.GameObject.SetActive(false);
        Engine.RunFrames(30);
        Assert.False(anim.IsPlaying);
        Assert.Equal(0, ended);
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
