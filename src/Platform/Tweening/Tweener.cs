using System.Numerics;

namespace CrumpleZone.Platform.Tweening;

/// <summary>How values of one type are blended, offset and measured for tweens.</summary>
public sealed class TweenLerp<T>
{
    public TweenLerp(Func<T, T, float, T> lerp, Func<T, T, T> add, Func<T, T, T> subtract)
    {
        Lerp = lerp;
        Add = add;
        Subtract = subtract;
    }

    /// <summary>Unclamped blend, so overshooting eases (Back, Elastic) work.</summary>
    public Func<T, T, float, T> Lerp { get; }
    public Func<T, T, T> Add { get; }
    public Func<T, T, T> Subtract { get; }
}

public static class TweenLerp
{
    public static readonly TweenLerp<float> Float = new((a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b);
    public static readonly TweenLerp<Vector2> Vector2 = new((a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b);
    public static readonly TweenLerp<Vector3> Vector3 = new((a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b);
    public static readonly TweenLerp<Vector4> Vector4 = new((a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b);

    public static readonly TweenLerp<Color> Color = new(
        (a, b, t) => Rendering.Color.FromFloats(
            a.Rf + (b.Rf - a.Rf) * t, a.Gf + (b.Gf - a.Gf) * t, a.Bf + (b.Bf - a.Bf) * t, a.Af + (b.Af - a.Af) * t),
        (a, b) => Rendering.Color.FromFloats(a.Rf + b.Rf, a.Gf + b.Gf, a.Bf + b.Bf, a.Af + b.Af),
        (a, b) => Rendering.Color.FromFloats(a.Rf - b.Rf, a.Gf - b.Gf, a.Bf - b.Bf, a.Af - b.Af));

    public static readonly TweenLerp<Quaternion> Quaternion = new(
        (a, b, t) => System.Numerics.Quaternion.Normalize(System.Numerics.Quaternion.Slerp(a, b, t)),
        (a, b) => System.Numerics.Quaternion.Normalize(b * a),
        (a, b) => System.Numerics.Quaternion.Normalize(a * System.Numerics.Quaternion.Inverse(b)));
}

/// <summary>A tween of one value from its value at start to an end value, through a getter and a setter.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly TweenLerp<T> _lerp;
    private T _end;
    private T _start = default!;
    private T? _fromValue;
    private bool _hasFrom;
    private bool _relative;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, TweenLerp<T> lerp)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _lerp = lerp;
        DurationValue = Math.Max(0, duration);
    }

    public T StartValue => _start;
    public T EndValue => _end;

    /// <summary>Starts from the given value instead of the value at start (the end value stays).</summary>
    public Tweener<T> From(T from)
    {
        _fromValue = from;
        _hasFrom = true;
        return this;
    }

    /// <summary>The end value is an offset from the value at start.</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        _relative = relative;
        return this;
    }

    /// <summary>Changes the end value (before or while playing).</summary>
    public Tweener<T> ChangeEndValue(T end)
    {
        _end = end;
        return this;
    }

    protected override void Begin()
    {
        var current = _getter();
        if (_relative) _end = _lerp.Add(current, _end);
        if (_hasFrom)
        {
            _start = _fromValue!;
            _setter(_start);
        }
        else
        {
            _start = current;
        }
    }

    protected override void Apply(float eased, int loopOffset, float linear)
    {
        var v = _lerp.Lerp(_start, _end, eased);
        if (loopOffset > 0)
        {
            var step = _lerp.Subtract(_end, _start);
            for (var i = 0; i < loopOffset && i < 1000; i++) v = _lerp.Add(v, step);
        }
        _setter(v);
    }
}

/// <summary>A tween that hands its eased progress to a function (custom effects: counters, punches, shakes).</summary>
public sealed class ProgressTween : Tween
{
    private readonly Action? _begin;
    private readonly Action<float, float> _apply;

    /// <param name="apply">Called with the eased progress and the linear progress of the round.</param>
    public ProgressTween(float duration, Action? begin, Action<float, float> apply)
    {
        DurationValue = Math.Max(0, duration);
        _begin = begin;
        _apply = apply;
    }

    protected override void Begin() => _begin?.Invoke();

    protected override void Apply(float eased, int loopOffset, float linear) => _apply(eased, linear);
}
