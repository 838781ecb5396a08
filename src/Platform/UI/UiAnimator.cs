using System.Numerics;

namespace CrumpleZone.Platform.UI;

/// <summary>
/// A small animator for UI objects: named states, each played as a tween built on demand, with
/// triggers and bool parameters that pick states, end callbacks and an optional next state. Runs in
/// real time by default (menus animate while the game is paused); turning the object off stops the
/// running state without its callbacks.
/// <code>
/// var anim = panel.GameObject.AddComponent&lt;UiAnimator&gt;();
/// anim.AddState("Show", a =&gt; UiAnimations.PopIn(a.GameObject)).AddState("Hide", a =&gt; UiAnimations.PopOut(a.GameObject));
/// anim.SetTrigger("Hide", () =&gt; panel.GameObject.SetActive(false));
/// </code>
/// </summary>
public sealed class UiAnimator : Component
{
    private readonly Dictionary<string, (Func<UiAnimator, Tween> Build, string? Next)> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string? WhenTrue, string? WhenFalse)> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _boolValues = new(StringComparer.Ordinal);
    private Tween? _current;
    private int _playSerial;

    /// <summary>Real time (the default) or game time.</summary>
    public bool UnscaledTime { get; set; } = true;
    /// <summary>State played whenever the object is enabled.</summary>
    public string? DefaultState { get; set; }

    public string? CurrentState { get; private set; }
    public bool IsPlaying => _current is { IsActive: true };

    /// <summary>Raised with the state's name when a state plays to its end.</summary>
    public event Action<string>? StateEnded;

    public UiAnimator AddState(string name, Func<UiAnimator, Tween> build, string? next = null)
    {
        _states[name] = (build, next);
        return this;
    }

    /// <summary>Maps a trigger to a state (a trigger with no mapping plays the state of the same name).</summary>
    public UiAnimator AddTrigger(string trigger, string state)
    {
        _triggers[trigger] = state;
        return this;
    }

    /// <summary>A bool parameter: setting it true plays one state, false another (either may be null).</summary>
    public UiAnimator AddBool(string parameter, string? whenTrue, string? whenFalse = null)
    {
        _bools[parameter] = (whenTrue, whenFalse);
        return this;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>Plays a state from its start, stopping the running one; <paramref name="onEnd"/> runs when it ends.</summary>
    public bool Play(string state, Action? onEnd = null)
    {
        if (!_states.TryGetValue(state, out var def))
        {
            DebugLog.Log($"[UiAnimator].Play() '{Name}' has no state '{state}'");
            return false;
        }
        Stop();
        var serial = ++_playSerial;
        Tween tween;
        try
        {
            tween = def.Build(this);
        }
        catch (Exception ex)
        {
            Engine.ReportException(this, "UiAnimator state " + state, ex);
            return false;
        }
        CurrentState = state;
        _current = tween;
        tween.SetUpdate(UnscaledTime).SetId(this);
        tween.OnComplete(() =>
        {
            if (serial != _playSerial) return;
            _current = null;
            onEnd?.Invoke();
            StateEnded?.Invoke(state);
            if (def.Next != null && serial == _playSerial && !IsDestroyed) Play(def.Next);
        });
        return true;
    }

    /// <summary>Plays the state the trigger maps to; answers false when there is none.</summary>
    public bool SetTrigger(string trigger, Action? onEnd = null) =>
        Play(_triggers.TryGetValue(trigger, out var s) ? s : trigger, onEnd);

    /// <summary>Nothing is queued, so there is nothing to reset (kept for callers written for queued triggers).</summary>
    public void ResetTrigger(string trigger) { }

    public void SetBool(string parameter, bool value)
    {
        var had = _boolValues.TryGetValue(parameter, out var old);
        _boolValues[parameter] = value;
        if (had && old == value) return;
        if (!_bools.TryGetValue(parameter, out var map)) return;
        var state = value ? map.WhenTrue : map.WhenFalse;
        if (state != null) Play(state);
        else if (CurrentState != null && CurrentState == (value ? map.WhenFalse : map.WhenTrue)) Stop();
    }

    public bool GetBool(string parameter) => _boolValues.TryGetValue(parameter, out var v) && v;

    /// <summary>Stops the running state (with <paramref name="complete"/> it jumps to its end and its callbacks run).</summary>
    public void Stop(bool complete = false)
    {
        var t = _current;
        _current = null;
        if (t == null) return;
        if (complete) t.Complete();
        else
        {
            _playSerial++;
            t.Kill();
        }
        CurrentState = null;
    }

    public override void OnEnable()
    {
        if (DefaultState != null && !IsPlaying) Play(DefaultState);
    }

    public override void OnDisable() => Stop();
}

/// <summary>Ready-made UI animations for animator states and screens.</summary>
public static class UiAnimations
{
    /// <summary>The object's canvas group (added when missing).</summary>
    public static CanvasGroup GroupOf(GameObject go) => go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();

    /// <summary>Grows from 85% and fades in.</summary>
    public static Sequence PopIn(GameObject go, float duration = 0.28f)
    {
        var g = GroupOf(go);
        return Tween.Sequence()
            .Append(go.Transform.TweenScale(Vector3.One, duration).From(new Vector3(0.85f, 0.85f, 1)).SetEase(Ease.OutBack))
            .Join(g.TweenFade(1, duration * 0.7f).From(0f).SetEase(Ease.OutQuad));
    }

    /// <summary>Shrinks a little and fades out.</summary>
    public static Sequence PopOut(GameObject go, float duration = 0.2f)
    {
        var g = GroupOf(go);
        return Tween.Sequence()
            .Append(go.Transform.TweenScale(new Vector3(0.9f, 0.9f, 1), duration).SetEase(Ease.InBack))
            .Join(g.TweenFade(0, duration).SetEase(Ease.InQuad));
    }

    public static Tweener<float> FadeIn(GameObject go, float duration = 0.25f) => GroupOf(go).TweenFade(1, duration).From(0f);

    public static Tweener<float> FadeOut(GameObject go, float duration = 0.25f) => GroupOf(go).TweenFade(0, duration);

    /// <summary>Slides in from an offset (canvas units) to where it is placed.</summary>
    public static Tweener<Vector2> SlideIn(UiRect r, Vector2 fromOffset, float duration = 0.35f)
    {
        var home = r.AnchoredPosition;
        return r.TweenAnchoredPosition(home, duration).From(home + fromOffset).SetEase(Ease.OutCubic);
    }

    /// <summary>Breathes the scale up and down for ever.</summary>
    public static Tweener<Vector3> Pulse(Transform t, float scale = 1.08f, float halfPeriod = 0.45f) =>
        t.TweenScale(new Vector3(scale, scale, 1), halfPeriod).From(Vector3.One).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

    /// <summary>Blinks a graphic's alpha between its value and <paramref name="low"/> for ever.</summary>
    public static Tweener<float> Blink(UiGraphic g, float low = 0.25f, float halfPeriod = 0.4f) =>
        g.TweenFade(low, halfPeriod).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
}
