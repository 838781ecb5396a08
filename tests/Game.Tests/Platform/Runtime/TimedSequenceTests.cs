/*
 * Checks how timed sequences started by a component wait, nest, stop and fail, by stepping the
 * engine frame by frame rather than by the wall clock. Each test adds a Probe, starts sequences
 * that append to a local log, runs a number of frames and then looks at the log. A frame lasts
 * 1/60 s of real time, so frame counts stand for durations. The engine and its clock are static,
 * so the class sits in the Engine collection and resets the engine before each test.
 */
using System.Collections;

namespace CrumpleZone.Tests.Platform.Runtime;

[Collection("Engine")]
public sealed class TimedSequenceTests
{
    public TimedSequenceTests() => Engine.Reset();

    [Fact]
    public void GameTimeWaitsStopAtTimeScaleZeroAndRealTimeWaitsDoNot()
    {
        var probe = new GameObject("p").AddComponent<Probe>();
        var log = new List<string>();
        Time.TimeScale = 0;
        probe.StartCoroutine(probe.Record("game", new WaitForSeconds(0.5f), log));
        probe.StartCoroutine(probe.Record("real", new WaitForSecondsRealtime(0.5f), log));
        // 60 frames are 1 s of real time, twice the wait, so only the frozen game clock can hold
        // the first sequence back.
        Engine.RunFrames(60);
        Assert.Contains("real:resumed", log);
        Assert.DoesNotContain("game:resumed", log);
        Assert.Equal(0, probe.FixedUpdates);
        Assert.Equal(0f, Time.GameTime);
        Assert.Equal(1f, Time.UnscaledTime, 3);

        Time.TimeScale = 1;
        // The game-time wait still has its whole 0.5 s to go, which is 30 frames; one more leaves
        // room for rounding. These 31 frames are about 0.517 s, or some 51 physics steps of 0.01
        // s.
        Engine.RunFrames(31);
        Assert.Contains("game:resumed", log);
        Assert.InRange(probe.FixedUpdates, 50, 52);
    }

    [Fact]
    public void WaitsResumeAtTheirPointInTheFrame()
    {
        var probe = new GameObject("p").AddComponent<Probe>();
        var order = new List<string>();
        // Stays negative if the sequence never gets past its first wait, which the check below
        // tells apart from a real fixed time.
        var resumedAtFixedTime = -1f;
        probe.StartCoroutine(Seq());
        Engine.AfterFixedStep += () => order.Add("step");
        Engine.FrameEnded += () => order.Add("frame-end");
        Engine.RunFrames(3);
        var endIdx = order.IndexOf("after-end-of-frame");
        Assert.True(resumedAtFixedTime > 0, "resumed before any physics step");
        Assert.True(endIdx >= 0 && endIdx < order.LastIndexOf("frame-end"), string.Join(",", order));
        Assert.Contains("until", order);

        IEnumerator Seq()
        {
            yield return WaitForFixedUpdate.Instance;
            resumedAtFixedTime = Time.FixedTime;
            // A failure here ends the sequence without reaching the test runner; the test then
            // fails because "after-end-of-frame" is missing from the log.
            Assert.True(Time.InFixedStep);
            yield return WaitForEndOfFrame.Instance;
            order.Add("after-end-of-frame");
            var frame = Time.FrameCount;
            yield return new WaitUntil(() => Time.FrameCount >= frame + 1);
            order.Add("until");
        }
    }

    [Fact]
    public void DeactivatedOwnerCancelsItsSequencesForGood()
    {
        var go = new GameObject("owner");
        var probe = go.AddComponent<Probe>();
        var log = new List<string>();
        probe.StartCoroutine(probe.Record("wait", new WaitForSeconds(0.2f), log));
        // The start entry is already logged by now, since StartCoroutine runs a sequence up to its
        // first wait. Switching the owner back on must not revive the wait, though 60 frames give
        // it five times the 0.2 s it asked for.
        go.SetActive(false);
        go.SetActive(true);
        Engine.RunFrames(60);
        Assert.Equal(new[] { "wait:start" }, log);
    }

    [Fact]
    public void NestedSequencesAndWaitingOnAnother()
    {
        var probe = new GameObject("p").AddComponent<Probe>();
        var log = new List<string>();
        var inner = probe.StartCoroutine(probe.Record("inner", new WaitForSeconds(0.1f), log));
        probe.StartCoroutine(Outer());
        Engine.RunFrames(40);
        Assert.Equal(new[] { "inner:start", "inner:resumed", "after-inner", "nested:start", "nested:resumed" }, log);

        IEnumerator Outer()
        {
            // Yielding a running sequence waits for its end, while yielding an enumerator, as
            // below, runs it as a part of this one. The two waits take 6 and 18 frames, well
            // within the 40.
            yield return inner;
            log.Add("after-inner");
            yield return probe.Record("nested", new WaitForSeconds(0.3f), log);
        }
    }

    [Fact]
    public void ExceptionInsideSequenceEndsOnlyThatSequence()
    {
        var probe = new GameObject("p").AddComponent<Probe>();
        var log = new List<string>();
        probe.StartCoroutine(Throwing());
        probe.StartCoroutine(probe.Record("other", null, log));
        Engine.RunFrames(3);
        Assert.Equal(1, Engine.ExceptionCount);
        Assert.Contains("other:resumed", log);
        // The fault comes in the second step of the sequence, yet the component misses none of its
        // three updates.
        Assert.Equal(3, probe.Updates);

        static IEnumerator Throwing()
        {
            yield return null;
            throw new InvalidOperationException("sequence fault");
        }
    }
}
