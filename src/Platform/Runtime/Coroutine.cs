/*
 * Runs iterator methods as sequences that pause and resume across frames. Step advances a
 * Coroutine to its next yield and records in Kind, plus the field belonging to it, what it now
 * waits for; the scheduler then parks it in the list for that kind. Engine runs the fixed list in
 * each physics step, the frame list between Update and LateUpdate, and the end-of-frame list after
 * drawing. Each of these passes first drops sequences that are done or whose owner is no longer
 * active.
 */
using System.Collections;

namespace CrumpleZone.Platform.Runtime;

/// <summary>Something a timed sequence can yield to wait on.</summary>
public abstract class YieldInstruction
{
}

/// <summary>Waits in game time (follows the time scale; stops at time scale 0).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Waits in real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resumes on the first frame the condition is true (checked once per frame).</summary>
public sealed class WaitUntil : YieldInstruction
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>Resumes on the first frame the condition is false.</summary>
public sealed class WaitWhile : YieldInstruction
{
    public WaitWhile(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>A running timed sequence. Yield it from another sequence to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    /// <summary>
    /// Nested iterators, innermost on top. Only the top one advances, and the one below continues
    /// when it ends.
    /// </summary>
    private readonly Stack<IEnumerator> _stack = new();

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }

    /// <summary>
    /// Step sets this on each wait. Only the field belonging to the current kind counts; the others
    /// may hold values from earlier waits.
    /// </summary>
    internal WaitKind Kind;
    internal double WakeAt;
    internal Func<bool>? Condition;
    /// <summary>
    /// The answer Condition must give to resume: true for WaitUntil, false for WaitWhile, so one
    /// comparison serves both.
    /// </summary>
    internal bool ConditionValue;
    internal Coroutine? WaitingFor;
    internal AsyncOperation? WaitingForOp;

    /// <summary>
    /// Leaves the scheduler's lists alone, so it may be called in the middle of a pass; a parked
    /// sequence is dropped when its list next runs.
    /// </summary>
    internal void Finish()
    {
        IsDone = true;
        _stack.Clear();
    }

    /// <summary>Advances the sequence until its next wait. Returns false when it ended.</summary>
    internal bool Step()
    {
        while (_stack.Count > 0)
        {
            if (IsDone) return false;
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                // An exception in a nested iterator ends the whole sequence; the outer iterators
                // don't get to catch it.
                Engine.ReportException(Owner, "sequence", ex);
                Finish();
                return false;
            }
            // The iterator may have stopped its own sequence, for instance by disabling its owner.
            // The stack is then empty and Pop would throw.
            if (IsDone) return false;
            if (!moved)
            {
                // The outer iterator goes on within this same call, so the end of a nested one
                // costs no frame.
                _stack.Pop();
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case null:
                    // Resumes at the next RunFrame, which for a sequence started in Update comes
                    // later in the same frame.
                    Kind = WaitKind.NextFrame;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    Kind = WaitKind.GameTime;
                    // Counted from the clock at this yield, not from the previous wake time. With
                    // frames of 1/60 s, a loop of 0.04 s waits resumes every third frame, about
                    // every 0.05 s.
                    WakeAt = Time.GameTimeExact + w.Seconds;
                    return true;
                case WaitForSecondsRealtime w:
                    Kind = WaitKind.RealTime;
                    WakeAt = Time.RealTimeExact + w.Seconds;
                    return true;
                case WaitForEndOfFrame:
                    Kind = WaitKind.EndOfFrame;
                    return true;
                case WaitForFixedUpdate:
                    Kind = WaitKind.FixedStep;
                    return true;
                case WaitUntil u:
                    Kind = WaitKind.Condition;
                    Condition = u.Condition;
                    ConditionValue = true;
                    return true;
                case WaitWhile u:
                    Kind = WaitKind.Condition;
                    Condition = u.Condition;
                    ConditionValue = false;
                    return true;
                case Coroutine other:
                    Kind = WaitKind.Coroutine;
                    WaitingFor = other;
                    return true;
                case AsyncOperation op:
                    Kind = WaitKind.Operation;
                    WaitingForOp = op;
                    return true;
                default:
                    // Any other yielded value, such as a number, waits like null.
                    Kind = WaitKind.NextFrame;
                    return true;
            }
        }
        Finish();
        return false;
    }
}

internal enum WaitKind
{
    NextFrame,
    GameTime,
    RealTime,
    EndOfFrame,
    FixedStep,
    Condition,
    Coroutine,
    Operation,
}

/// <summary>Runs every timed sequence at its point in the frame.</summary>
internal sealed class CoroutineScheduler
{
    private List<Coroutine> _running = new();
    private List<Coroutine> _next = new();
    private readonly List<Coroutine> _endOfFrame = new();
    private readonly List<Coroutine> _fixed = new();

    public int Count => _running.Count + _endOfFrame.Count + _fixed.Count;

    /// <summary>
    /// The component lists the sequence before calling this, so Forget can remove one that ends
    /// without waiting.
    /// </summary>
    public void Start(Coroutine co)
    {
        // The first stretch runs at once, as the caller expects.
        if (co.Step()) Park(co);
        else Forget(co);
    }

    private void Park(Coroutine co)
    {
        switch (co.Kind)
        {
            case WaitKind.EndOfFrame: _endOfFrame.Add(co); break;
            case WaitKind.FixedStep: _fixed.Add(co); break;
            // The remaining kinds are polled once per frame by RunFrame.
            default: _running.Add(co); break;
        }
    }

    private static void Forget(Coroutine co)
    {
        co.Owner.Coroutines?.Remove(co);
    }

    private static bool OwnerGone(Coroutine co) => co.IsDone || !co.Owner.IsActiveAndEnabled;

    /// <summary>Resumes sequences waiting on frames, time, conditions and other sequences (after Update).</summary>
    public void RunFrame()
    {
        // Swapping first sends whatever is parked during the pass, including newly started
        // sequences, to the other list. The loop's list stays unchanged while enumerated, and new
        // arrivals wait for the next pass.
        var list = _running;
        _running = _next;
        _next = list;
        foreach (var co in list)
        {
            if (OwnerGone(co)) { co.Finish(); Forget(co); continue; }
            bool ready;
            switch (co.Kind)
            {
                // The 1e-9 s slack keeps a clock that rounding left just short of WakeAt from
                // costing another frame.
                case WaitKind.GameTime: ready = Time.GameTimeExact >= co.WakeAt - 1e-9; break;
                case WaitKind.RealTime: ready = Time.RealTimeExact >= co.WakeAt - 1e-9; break;
                case WaitKind.Condition:
                    try { ready = co.Condition!() == co.ConditionValue; }
                    catch (Exception ex) { Engine.ReportException(co.Owner, "sequence condition", ex); co.Finish(); Forget(co); continue; }
                    break;
                // A stopped sequence counts as done too. If the awaited one ends earlier in this
                // pass, the waiter resumes in the same pass; otherwise in the next.
                case WaitKind.Coroutine: ready = co.WaitingFor!.IsDone; break;
                case WaitKind.Operation: ready = co.WaitingForOp!.IsDone; break;
                default: ready = true; break;
            }
            if (!ready) { _running.Add(co); continue; }
            if (co.Step()) Park(co);
            else Forget(co);
        }
        // Must be empty before the next swap makes it the collecting list.
        list.Clear();
    }

    public void RunEndOfFrame() => RunList(_endOfFrame);

    /// <summary>
    /// Called once per physics step, so a waiting sequence may resume several times in one frame,
    /// or not at all.
    /// </summary>
    public void RunFixed() => RunList(_fixed);

    private void RunList(List<Coroutine> list)
    {
        if (list.Count == 0) return;
        // A sequence that yields the same wait again is added to the live list and so runs in the
        // next pass, without disturbing this loop.
        var snapshot = list.ToArray();
        list.Clear();
        foreach (var co in snapshot)
        {
            if (OwnerGone(co)) { co.Finish(); Forget(co); continue; }
            if (co.Step()) Park(co);
            else Forget(co);
        }
    }

    public void Clear()
    {
        _running.Clear();
        _next.Clear();
        _endOfFrame.Clear();
        _fixed.Clear();
    }
}
