using System.Numerics;

namespace CrumpleZone.Platform.Tweening;

/// <summary>How a looping tween starts its next round.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and play again.</summary>
    Restart,
    /// <summary>Play backwards, then forwards again.</summary>
    Yoyo,
    /// <summary>Each round continues from where the last one ended (end - start added per round).</summary>
    Incremental,
}

/// <summary>
/// An animation of a value over time, or a <see cref="Sequence"/> of them. Tweens start playing on the
/// next frame after creation and are driven by the tween runner every frame, in game time (follows
/// <see cref="Time.TimeScale"/>) or, after <c>SetUpdate(unscaled: true)</c>, in real time.
/// <para>Settings are chained: <c>transform.TweenScale(Vector3.One * 1.2f, 0.3f).SetEase(Ease.OutBack).SetLoops(2, LoopType.Yoyo).OnComplete(...)</c>.</para>
/// <para>A tween made on a target and property (scale of a transform, alpha of a group...) replaces a
/// running tween on the same target and property when it starts: the old one is killed without its
/// OnComplete. Tweens inside sequences are not replaced that way.</para>
/// <para>The default ease is <see cref="Ease.OutQuad"/> for tweens and <see cref="Ease.Linear"/> for sequences.</para>
/// </summary>
public abstract class Tween
{
    internal double DurationValue;
    internal double DelayValue;
    internal int LoopsValue = 1;
    internal LoopType LoopTypeValue = LoopType.Restart;
    internal Ease EaseValue = Ease.OutQuad;
    internal Func<float, float>? CustomEase;
    internal bool UnscaledValue;

    internal Action? StartCallback;
    internal Action? UpdateCallback;
    internal Action? StepCompleteCallback;
    internal Action? CompleteCallback;
    internal Action? KillCallback;

    internal Sequence? Parent;
    internal bool Nested => Parent != null;
    internal bool Begun;
    internal long Order;

    private double _delayLeft;
    private double _elapsed;
    private int _loopsDone;
    private bool _started;
    private bool _completeFired;
    private double _lastApplied = double.NaN;

    protected Tween()
    {
        TweenManager.Register(this);
    }

    /// <summary>What the tween animates (kill by target); null for free tweens.</summary>
    public object? Target { get; internal set; }

    /// <summary>Which property of the target it animates ("scale", "alpha"...); a newer tween with the same target and property replaces it.</summary>
    public string? Property { get; internal set; }

    /// <summary>Free id for finding and killing tweens (<see cref="KillById"/>).</summary>
    public object? Id { get; set; }

    /// <summary>Seconds of one round, without delay.</summary>
    public float Duration => (float)DurationValue;
    public float Delay => (float)DelayValue;
    /// <summary>Rounds to play; -1 for ever.</summary>
    public int Loops => LoopsValue;
    public LoopType LoopType => LoopTypeValue;
    public bool Unscaled => UnscaledValue;

    /// <summary>Length of all rounds without delay (infinity for endless loops).</summary>
    public double FullDuration => LoopsValue < 0 ? double.PositiveInfinity : DurationValue * LoopsValue;

    /// <summary>Seconds played, without delay, over all rounds.</summary>
    public float Elapsed => (float)_elapsed;
    public int CompletedLoops => _loopsDone;

    public bool IsKilled { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsPaused { get; private set; }
    /// <summary>Neither completed nor killed.</summary>
    public bool IsActive => !IsKilled && !IsComplete;
    public bool IsPlaying => IsActive && !IsPaused;
    /// <summary>The delay is over and the start values were taken.</summary>
    public bool HasStarted => _started;

    // ---- factories ------------------------------------------------------------------------

    /// <summary>A tween of any float, read and written through the given functions.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float to, float duration) =>
        new(getter, setter, to, duration, TweenLerp.Float);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        new(getter, setter, to, duration, TweenLerp.Vector2);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        new(getter, setter, to, duration, TweenLerp.Vector3);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        new(getter, setter, to, duration, TweenLerp.Color);

    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion to, float duration) =>
        new(getter, setter, to, duration, TweenLerp.Quaternion);

    /// <summary>A tween that calls <paramref name="apply"/> with its eased progress 0..1 every frame.</summary>
    public static ProgressTween Progress(float duration, Action<float> apply) => new(duration, null, (t, _) => apply(t));

    /// <summary>An empty sequence to fill with Append, Join, Insert...</summary>
    public static Sequence Sequence() => new();

    /// <summary>Calls an action after a delay (game time unless SetUpdate(true)).</summary>
    public static Sequence DelayedCall(float delay, Action action)
    {
        var s = new Sequence();
        s.AppendInterval(delay).AppendCallback(action);
        return s;
    }

    /// <summary>Kills every running tween on the target; with <paramref name="complete"/> they jump to their end first.</summary>
    public static int Kill(object target, bool complete = false) => TweenManager.KillWhere(t => ReferenceEquals(t.Target, target), complete);

    /// <summary>Kills the tweens on the target that animate one property.</summary>
    public static int Kill(object target, string property, bool complete = false) =>
        TweenManager.KillWhere(t => ReferenceEquals(t.Target, target) && t.Property == property, complete);

    public static int KillById(object id, bool complete = false) => TweenManager.KillWhere(t => Equals(t.Id, id), complete);

    public static int KillAll(bool complete = false) => TweenManager.KillWhere(_ => true, complete);

    /// <summary>Whether a running (not nested) tween animates the target.</summary>
    public static bool IsTweening(object target) => TweenManager.Any(t => ReferenceEquals(t.Target, target));

    /// <summary>Running tweens not inside sequences.</summary>
    public static int ActiveCount => TweenManager.ActiveCount;

    // ---- control --------------------------------------------------------------------------

    public void Pause() => IsPaused = true;
    public void Play() => IsPaused = false;
    public void TogglePause() => IsPaused = !IsPaused;

    /// <summary>Stops the tween where it is. With <paramref name="complete"/> it first jumps to its end and calls OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) { Complete(); return; }
        IsKilled = true;
        TweenManager.Forget(this);
        Fire(KillCallback, "OnKill");
    }

    /// <summary>Jumps to the end (the end of the current round for endless loops) and completes.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        var end = LoopsValue < 0 ? (_loopsDone + 1) * DurationValue : FullDuration;
        _delayLeft = 0;
        SetElapsed(end, true);
        if (IsActive) Finish();
    }

    /// <summary>Back to the start values and plays again from the beginning (the delay too).</summary>
    public void Restart(bool includeDelay = true)
    {
        if (IsKilled) return;
        var wasComplete = IsComplete;
        IsComplete = false;
        _completeFired = false;
        if (_started) ApplyAt(0, 0);
        _elapsed = 0;
        _loopsDone = 0;
        _delayLeft = includeDelay ? DelayValue : 0;
        IsPaused = false;
        if (wasComplete && !Nested) TweenManager.Revive(this);
    }

    /// <summary>Back to the start values and paused.</summary>
    public void Rewind()
    {
        if (IsKilled) return;
        Restart();
        IsPaused = true;
    }

    /// <summary>Moves to a time (seconds after the delay) and applies the values there.</summary>
    public void Goto(float seconds)
    {
        if (!IsActive) return;
        _delayLeft = 0;
        var target = Math.Clamp(seconds, 0, FullDuration);
        if (target < _elapsed)
        {
            _elapsed = target;
            _loopsDone = DurationValue > 0 ? (int)Math.Floor(target / DurationValue) : 0;
            if (LoopsValue >= 0) _loopsDone = Math.Min(_loopsDone, LoopsValue);
            Evaluate(target);
            return;
        }
        SetElapsed(target, true);
        if (LoopsValue >= 0 && _elapsed >= FullDuration - 1e-9 && IsActive && !Nested) Finish();
    }

    /// <summary>For timed sequences: <c>yield return tween.WaitForCompletion();</c> waits until it completes or is killed.</summary>
    public YieldInstruction WaitForCompletion() => new WaitWhile(() => IsActive);

    // ---- stepping (runner and sequences) ---------------------------------------------------

    internal void BeginPlay()
    {
        Begun = true;
        _delayLeft = DelayValue;
    }

    /// <summary>One frame of a top-level tween.</summary>
    internal void Advance(double dt)
    {
        if (!IsActive || IsPaused) return;
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 1e-9) return;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        SetElapsed(_elapsed + dt, true);
        if (IsActive && LoopsValue >= 0 && _elapsed >= FullDuration - 1e-9) Finish();
    }

    /// <summary>Used by a parent sequence: place this tween at a local time (its own delay included).</summary>
    internal void SequenceGoto(double local)
    {
        if (IsKilled) return;
        var t = local - DelayValue;
        var full = SequenceSpan() - DelayValue;
        t = Math.Clamp(t, 0, full);
        if (t < _elapsed - 1e-12)
        {
            _elapsed = t;
            _loopsDone = DurationValue > 0 ? (int)Math.Floor(t / DurationValue) : 0;
            _completeFired = t >= full - 1e-9 && _completeFired;
            Evaluate(t);
            return;
        }
        SetElapsed(t, true);
        if (!_completeFired && t >= full - 1e-9)
        {
            _completeFired = true;
            Fire(CompleteCallback, "OnComplete");
        }
    }

    /// <summary>Length this tween takes inside a sequence: delay plus its rounds (endless loops count once).</summary>
    internal double SequenceSpan() => DelayValue + (LoopsValue < 0 ? DurationValue : DurationValue * LoopsValue);

    internal bool StartedInSequence => _started;

    private void SetElapsed(double t, bool callbacks)
    {
        if (!_started) StartNow();
        if (!IsActive) return;
        var full = Nested ? SequenceSpan() - DelayValue : FullDuration;
        if (t > full) t = full;
        if (t < 0) t = 0;
        var changed = false;
        if (DurationValue <= 0)
        {
            _elapsed = t;
            _loopsDone = Math.Max(1, LoopsValue);
            changed = ApplyAt(0, 1f);
        }
        else
        {
            var loopsTotal = Nested && LoopsValue < 0 ? 1 : LoopsValue;
            var crossings = 0;
            while (loopsTotal < 0 || _loopsDone < loopsTotal)
            {
                var nextBoundary = (_loopsDone + 1) * DurationValue;
                if (t < nextBoundary - 1e-9) break;
                // Finish this round exactly, then go on with the next.
                changed |= ApplyAt(_loopsDone, 1f);
                _loopsDone++;
                if (callbacks) Fire(StepCompleteCallback, "OnStepComplete");
                if (!IsActive) return;
                if (++crossings > 100)
                {
                    // A very long frame over a very short endless loop: skip whole rounds.
                    var skip = Math.Floor(t / DurationValue) - _loopsDone;
                    if (skip > 0) _loopsDone += (int)Math.Min(skip, int.MaxValue / 2);
                }
            }
            _elapsed = t;
            if (loopsTotal < 0 || _loopsDone < loopsTotal)
            {
                var local = t - _loopsDone * DurationValue;
                changed |= ApplyAt(_loopsDone, (float)Math.Clamp(local / DurationValue, 0, 1));
            }
        }
        if (changed) Fire(UpdateCallback, "OnUpdate");
    }

    private void Evaluate(double t)
    {
        if (!_started) StartNow();
        if (!IsActive) return;
        if (DurationValue <= 0) { ApplyAt(0, t > 0 ? 1f : 0f); return; }
        var loop = (int)Math.Floor(t / DurationValue);
        var loopsTotal = Nested && LoopsValue < 0 ? 1 : LoopsValue;
        if (loopsTotal >= 0 && loop >= loopsTotal) { ApplyAt(loopsTotal - 1, 1f); return; }
        ApplyAt(loop, (float)((t - loop * DurationValue) / DurationValue));
    }

    /// <summary>Applies round <paramref name="loop"/> at linear progress; answers false when that exact point was applied last.</summary>
    private bool ApplyAt(int loop, float linear)
    {
        var key = loop + (double)linear;
        if (key == _lastApplied && this is not global::CrumpleZone.Platform.Tweening.Sequence) return false;
        _lastApplied = key;
        var local = linear;
        if (LoopTypeValue == LoopType.Yoyo && (loop & 1) == 1) local = 1f - local;
        var eased = CustomEase != null ? CustomEase(local) : Easing.Evaluate(EaseValue, local);
        try
        {
            Apply(eased, LoopTypeValue == LoopType.Incremental ? loop : 0, local);
        }
        catch (Exception ex)
        {
            Engine.ReportException(null, "tween", ex);
            KillSilently();
        }
        return true;
    }

    private void StartNow()
    {
        _started = true;
        try
        {
            Begin();
        }
        catch (Exception ex)
        {
            Engine.ReportException(null, "tween start", ex);
            IsKilled = true;
            TweenManager.Forget(this);
            return;
        }
        Fire(StartCallback, "OnStart");
    }

    private void Finish()
    {
        IsComplete = true;
        TweenManager.Forget(this);
        Fire(CompleteCallback, "OnComplete");
    }

    internal void KillSilently()
    {
        if (!IsActive) return;
        IsKilled = true;
        TweenManager.Forget(this);
    }

    private void Fire(Action? callback, string what)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception ex) { Engine.ReportException(null, "tween " + what, ex); }
    }

    /// <summary>Takes the start values (when the delay is over).</summary>
    protected abstract void Begin();

    /// <summary>Applies the value at an eased progress (0..1, may overshoot); <paramref name="loopOffset"/> counts finished incremental rounds.</summary>
    protected abstract void Apply(float eased, int loopOffset, float linear);

    /// <summary>True when the target was destroyed; the runner then kills the tween quietly.</summary>
    internal bool TargetGone() => Target switch
    {
        Component c => c.IsDestroyed,
        GameObject g => g.IsDestroyed,
        Transform tr => tr.GameObject.IsDestroyed,
        _ => false,
    };
}

/// <summary>Chained settings of tweens and sequences.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween => Chain(t, ease, static (tw, e) =>
    {
        tw.EaseValue = e;
        tw.CustomEase = null;
    });

    /// <summary>A custom curve from linear progress 0..1 to eased progress.</summary>
    public static T SetEase<T>(this T t, Func<float, float> curve) where T : Tween => Chain(t, curve, static (tw, c) => tw.CustomEase = c);

    /// <summary>Rounds to play (-1 = for ever) and how each next round starts.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween => Chain(t, (loops, type), static (tw, l) =>
    {
        tw.LoopsValue = l.loops < 0 ? -1 : Math.Max(1, l.loops);
        tw.LoopTypeValue = l.type;
    });

    /// <summary>Seconds to wait before playing (once, not per round).</summary>
    public static T SetDelay<T>(this T t, float seconds) where T : Tween => Chain(t, seconds, static (tw, s) =>
    {
        tw.DelayValue = Math.Max(0, s);
        if (tw.Begun && !tw.HasStarted) tw.BeginPlay();
    });

    /// <summary>Real time (runs while the game is paused at time scale 0) or game time (the default).</summary>
    public static T SetUpdate<T>(this T t, bool unscaled) where T : Tween => Chain(t, unscaled, static (tw, u) => tw.UnscaledValue = u);

    /// <summary>Sets what <see cref="Tween.Kill(object, bool)"/> finds the tween by. A property makes a newer tween on the same target and property replace it.</summary>
    public static T SetTarget<T>(this T t, object target, string? property = null) where T : Tween => Chain(t, (target, property), static (tw, p) =>
    {
        tw.Target = p.target;
        tw.Property = p.property;
    });

    public static T SetId<T>(this T t, object id) where T : Tween => Chain(t, id, static (tw, i) => tw.Id = i);

    public static T OnStart<T>(this T t, Action action) where T : Tween => Chain(t, action, static (tw, a) => tw.StartCallback += a);

    public static T OnUpdate<T>(this T t, Action action) where T : Tween => Chain(t, action, static (tw, a) => tw.UpdateCallback += a);

    /// <summary>Called at the end of every round.</summary>
    public static T OnStepComplete<T>(this T t, Action action) where T : Tween => Chain(t, action, static (tw, a) => tw.StepCompleteCallback += a);

    /// <summary>Called once when the tween reaches its end (not when it is killed).</summary>
    public static T OnComplete<T>(this T t, Action action) where T : Tween => Chain(t, action, static (tw, a) => tw.CompleteCallback += a);

    /// <summary>Called when the tween is killed before its end.</summary>
    public static T OnKill<T>(this T t, Action action) where T : Tween => Chain(t, action, static (tw, a) => tw.KillCallback += a);

    public static T Paused<T>(this T t) where T : Tween
    {
        t.Pause();
        return t;
    }

    /// <summary>Applies one setting to the tween and hands it back for the next (static setters: nothing is allocated).</summary>
    private static T Chain<T, TArg>(T t, TArg arg, Action<Tween, TArg> set) where T : Tween
    {
        set(t, arg);
        return t;
    }
}
