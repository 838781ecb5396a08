namespace CrumpleZone.Platform.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline: <see cref="Append"/> puts a tween after everything so far,
/// <see cref="Join"/> starts it with the last added one, <see cref="Insert"/> at a given time. A nested tween
/// takes its start value when the timeline first reaches it. Fill a sequence before it starts playing
/// (the frame after creation); nested tweens follow the sequence's clock, ease and update mode.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    private double _end;
    private double _lastStart;
    private double _lastPosition;
    private bool _applied;

    internal Sequence()
    {
        EaseValue = Ease.Linear;
    }

    /// <summary>Tweens and callbacks on the timeline.</summary>
    public int Count => _entries.Count;

    public Sequence Append(Tween tween) => Insert(_end, tween);

    /// <summary>Starts the tween at the same time as the last appended, joined or inserted one.</summary>
    public Sequence Join(Tween tween)
    {
        var at = _lastStart;
        Insert(at, tween);
        return this;
    }

    /// <summary>Puts the tween first and moves everything else back by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        Adopt(tween);
        var span = tween.SequenceSpan();
        Shift(span);
        _entries.Add(new Entry(0, tween, null));
        _lastStart = 0;
        UpdateEnd();
        return this;
    }

    public Sequence Insert(float atSeconds, Tween tween) => Insert((double)atSeconds, tween);

    private Sequence Insert(double at, Tween tween)
    {
        Adopt(tween);
        at = Math.Max(0, at);
        _entries.Add(new Entry(at, tween, null));
        _lastStart = at;
        _end = Math.Max(_end, at + tween.SequenceSpan());
        DurationValue = _end;
        return this;
    }

    /// <summary>Empty time after everything so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        _end += Math.Max(0, seconds);
        DurationValue = _end;
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        Shift(Math.Max(0, seconds));
        _end += Math.Max(0, seconds);
        DurationValue = _end;
        return this;
    }

    /// <summary>Calls the action when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action action) => InsertCallback((float)_end, action);

    public Sequence InsertCallback(float atSeconds, Action action)
    {
        var at = Math.Max(0, (double)atSeconds);
        _entries.Add(new Entry(at, null, action));
        _end = Math.Max(_end, at);
        DurationValue = _end;
        return this;
    }

    private void Adopt(Tween tween)
    {
        if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence cannot hold itself.");
        if (tween.Parent != null) throw new InvalidOperationException("That tween already belongs to a sequence.");
        TweenManager.Detach(tween);
        tween.Parent = this;
    }

    private void Shift(double by)
    {
        for (var i = 0; i < _entries.Count; i++) _entries[i] = _entries[i] with { At = _entries[i].At + by };
        _lastStart += by;
        _end += by;
        DurationValue = _end;
    }

    private void UpdateEnd()
    {
        foreach (var e in _entries) _end = Math.Max(_end, e.At + (e.Tween?.SequenceSpan() ?? 0));
        DurationValue = _end;
    }

    protected override void Begin()
    {
        _lastPosition = 0;
        _applied = false;
        // Stable order by start time, keeping the order of adding for equal times.
        var ordered = _entries.Select((e, i) => (e, i)).OrderBy(p => p.e.At).ThenBy(p => p.i).Select(p => p.e).ToList();
        _entries.Clear();
        _entries.AddRange(ordered);
    }

    protected override void Apply(float eased, int loopOffset, float linear)
    {
        var p = eased * DurationValue;
        if (_applied && p < _lastPosition - 1e-12)
        {
            // Backwards: a yoyo round, or a new round of a restarting loop.
            for (var i = _entries.Count - 1; i >= 0; i--)
            {
                var tw = _entries[i].Tween;
                if (tw == null || !tw.StartedInSequence) continue;
                tw.SequenceGoto(p - _entries[i].At);
            }
            if (LoopTypeValue != LoopType.Yoyo)
            {
                foreach (var e in _entries)
                {
                    if (e.Callback != null && e.At <= p + 1e-9) SafeCall(e.Callback);
                }
            }
        }
        else
        {
            for (var i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Callback != null)
                {
                    var crossed = (_applied ? e.At > _lastPosition + 1e-12 : true) && e.At <= p + 1e-9;
                    if (crossed) SafeCall(e.Callback);
                    continue;
                }
                var tw = e.Tween!;
                if (tw.IsKilled) continue;
                if (p + 1e-9 < e.At + tw.DelayValue && !tw.StartedInSequence) continue;
                tw.SequenceGoto(p - e.At);
            }
        }
        _lastPosition = p;
        _applied = true;
    }

    private static void SafeCall(Action a)
    {
        try { a(); }
        catch (Exception ex) { Engine.ReportException(null, "sequence callback", ex); }
    }

    private readonly record struct Entry(double At, Tween? Tween, Action? Callback);
}
