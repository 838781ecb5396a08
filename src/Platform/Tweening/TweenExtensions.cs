using System.Globalization;
using System.Numerics;
using System.Text;

namespace CrumpleZone.Platform.Tweening;

/// <summary>How a text tween shows the characters not yet in place.</summary>
public enum ScrambleMode
{
    /// <summary>They are not shown yet (typewriter).</summary>
    None,
    Numerals,
    Uppercase,
    All,
}

/// <summary>
/// Tweens of engine and UI values. Each sets its target and property, so a newer tween of the same
/// property on the same target replaces the running one (property names: "position", "localPosition",
/// "rotation", "scale", "anchoredPosition", "anchoredPosition.x", "anchoredPosition.y", "sizeDelta",
/// "alpha", "color", "fill", "text", "value").
/// </summary>
public static class TweenExtensions
{
    private static int _seed = 12345;

    static TweenExtensions()
    {
        Engine.ResetHooks += () => _seed = 12345;
    }

    private static Random NextRandom() => new(unchecked(_seed = _seed * 1103515245 + 12345));

    // ---- transforms ----------------------------------------------------------------------------

    public static Tweener<Vector3> TweenPosition(this Transform t, Vector3 to, float duration) =>
        Tween.To(() => t.Position, v => t.Position = v, to, duration).SetTarget(t, "position");

    public static Tweener<Vector3> TweenLocalPosition(this Transform t, Vector3 to, float duration) =>
        Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration).SetTarget(t, "localPosition");

    public static Tweener<Quaternion> TweenRotation(this Transform t, Quaternion to, float duration) =>
        Tween.To(() => t.Rotation, v => t.Rotation = v, to, duration).SetTarget(t, "rotation");

    public static Tweener<Quaternion> TweenLocalRotation(this Transform t, Quaternion to, float duration) =>
        Tween.To(() => t.LocalRotation, v => t.LocalRotation = v, to, duration).SetTarget(t, "rotation");

    /// <summary>Turns through Euler angles (degrees) as numbers, so 0 to 360 is a full turn.</summary>
    public static Tweener<Vector3> TweenLocalEulerAngles(this Transform t, Vector3 to, float duration)
    {
        var current = Vector3.Zero;
        var tw = Tween.To(() => current = t.LocalEulerAngles, v => t.LocalEulerAngles = v, to, duration);
        return tw.SetTarget(t, "rotation");
    }

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 to, float duration) =>
        Tween.To(() => t.LocalScale, v => t.LocalScale = v, to, duration).SetTarget(t, "scale");

    public static Tweener<Vector3> TweenScale(this Transform t, float uniform, float duration) => t.TweenScale(Vector3.One * uniform, duration);

    /// <summary>A springy push of the scale by <paramref name="punch"/> that settles back to where it was.</summary>
    public static ProgressTween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 8, float elasticity = 0.8f)
    {
        var origin = Vector3.One;
        var tw = new ProgressTween(duration, () => origin = t.LocalScale, (_, lin) => t.LocalScale = origin + punch * Punch(lin, vibrato, elasticity));
        tw.SetEase(Ease.Linear).SetTarget(t, "scale").OnKill(() => t.LocalScale = origin);
        return tw;
    }

    /// <summary>Shakes the local position randomly by up to <paramref name="strength"/>, fading out, and puts it back.</summary>
    public static ProgressTween TweenShakePosition(this Transform t, float strength, float duration, int vibrato = 12)
    {
        var origin = Vector3.Zero;
        var rnd = NextRandom();
        var offset = Vector3.Zero;
        var lastStep = -1;
        var tw = new ProgressTween(duration, () => origin = t.LocalPosition, (_, lin) =>
        {
            var step = (int)(lin * vibrato * Math.Max(duration, 0.01f) * 4);
            if (step != lastStep)
            {
                lastStep = step;
                offset = new Vector3((float)rnd.NextDouble() * 2 - 1, (float)rnd.NextDouble() * 2 - 1, (float)rnd.NextDouble() * 2 - 1);
            }
            t.LocalPosition = lin >= 1f ? origin : origin + offset * strength * (1f - lin);
        });
        tw.SetEase(Ease.Linear).SetTarget(t, "localPosition").OnKill(() => t.LocalPosition = origin);
        return tw;
    }

    private static float Punch(float t, int vibrato, float elasticity)
    {
        if (t <= 0 || t >= 1) return 0;
        var decay = MathF.Pow(1f - t, 1f + elasticity * 2f);
        return MathF.Sin(t * MathF.PI * Math.Max(1, vibrato)) * decay;
    }

    // ---- materials --------------------------------------------------------------------------------

    public static Tweener<Color> TweenColor(this Material m, Color to, float duration) =>
        Tween.To(() => m.Color, v => m.Color = v, to, duration).SetTarget(m, "color");

    // ---- UI ------------------------------------------------------------------------------------

    public static Tweener<Vector2> TweenAnchoredPosition(this UiRect r, Vector2 to, float duration) =>
        Tween.To(() => r.AnchoredPosition, v => r.AnchoredPosition = v, to, duration).SetTarget(r, "anchoredPosition");

    public static Tweener<float> TweenAnchoredPositionX(this UiRect r, float to, float duration) =>
        Tween.To(() => r.AnchoredPosition.X, v => r.AnchoredPosition = new Vector2(v, r.AnchoredPosition.Y), to, duration).SetTarget(r, "anchoredPosition.x");

    public static Tweener<float> TweenAnchoredPositionY(this UiRect r, float to, float duration) =>
        Tween.To(() => r.AnchoredPosition.Y, v => r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, v), to, duration).SetTarget(r, "anchoredPosition.y");

    public static Tweener<Vector2> TweenSizeDelta(this UiRect r, Vector2 to, float duration) =>
        Tween.To(() => r.SizeDelta, v => r.SizeDelta = v, to, duration).SetTarget(r, "sizeDelta");

    /// <summary>Fades a whole subtree.</summary>
    public static Tweener<float> TweenFade(this CanvasGroup g, float alpha, float duration) =>
        Tween.To(() => g.Alpha, v => g.Alpha = v, alpha, duration).SetTarget(g, "alpha");

    /// <summary>Fades an image's or a text's colour alpha.</summary>
    public static Tweener<float> TweenFade(this UiGraphic g, float alpha, float duration) =>
        Tween.To(() => g.Alpha, v => g.Alpha = v, alpha, duration).SetTarget(g, "alpha");

    public static Tweener<Color> TweenColor(this UiGraphic g, Color to, float duration) =>
        Tween.To(() => g.Color, v => g.Color = v, to, duration).SetTarget(g, "color");

    public static Tweener<float> TweenFillAmount(this UiImage img, float to, float duration) =>
        Tween.To(() => img.FillAmount, v => img.FillAmount = v, to, duration).SetTarget(img, "fill");

    public static Tweener<float> TweenValue(this UiSlider s, float to, float duration) =>
        Tween.To(() => s.Value, v => s.Value = v, to, duration).SetTarget(s, "value");

    /// <summary>
    /// Counts a number from <paramref name="from"/> to <paramref name="to"/> in the text (format with the
    /// invariant culture, e.g. "0" or "N0"). With <paramref name="scrambleDigits"/> the digits not yet
    /// settled flicker randomly, settling from the left as the count goes on (a money counter).
    /// </summary>
    public static ProgressTween TweenNumber(this UiText text, float from, float to, float duration, string format = "0",
        bool scrambleDigits = false, string prefix = "", string suffix = "")
    {
        var rnd = NextRandom();
        var tw = new ProgressTween(duration, null, (eased, lin) =>
        {
            var value = from + (to - from) * eased;
            if (lin >= 1f) value = to;
            var s = value.ToString(format, CultureInfo.InvariantCulture);
            if (scrambleDigits && lin < 1f) s = ScrambleDigits(s, lin, rnd);
            text.Text = prefix + s + suffix;
        });
        tw.SetEase(Ease.OutCubic).SetTarget(text, "text");
        return tw;
    }

    /// <summary>Counts from the number the text shows now (0 when it shows none).</summary>
    public static ProgressTween TweenNumber(this UiText text, float to, float duration, string format = "0", bool scrambleDigits = false)
    {
        var digits = new string(text.Text.Where(c => char.IsAsciiDigit(c) || c == '-' || c == '.').ToArray());
        var from = float.TryParse(digits, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0f;
        return text.TweenNumber(from, to, duration, format, scrambleDigits);
    }

    /// <summary>Types the text in from the left; the characters not yet typed are hidden or scrambled.</summary>
    public static ProgressTween TweenText(this UiText text, string to, float duration, ScrambleMode scramble = ScrambleMode.None)
    {
        var rnd = NextRandom();
        var tw = new ProgressTween(duration, null, (eased, lin) =>
        {
            var n = lin >= 1f ? to.Length : Math.Clamp((int)MathF.Round(eased * to.Length), 0, to.Length);
            if (scramble == ScrambleMode.None || n >= to.Length)
            {
                text.Text = to[..n];
                return;
            }
            var sb = new StringBuilder(to, 0, n, to.Length);
            var pool = scramble switch
            {
                ScrambleMode.Numerals => "0123456789",
                ScrambleMode.Uppercase => "ABCDEFGHIJKLMNOPQRSTUVWXYZ",
                _ => "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789",
            };
            for (var i = n; i < to.Length; i++) sb.Append(to[i] == ' ' ? ' ' : pool[rnd.Next(pool.Length)]);
            text.Text = sb.ToString();
        });
        tw.SetEase(Ease.Linear).SetTarget(text, "text");
        return tw;
    }

    private static string ScrambleDigits(string s, float progress, Random rnd)
    {
        var digitCount = s.Count(char.IsAsciiDigit);
        var settled = (int)MathF.Floor(progress * digitCount);
        var sb = new StringBuilder(s.Length);
        var seen = 0;
        foreach (var c in s)
        {
            if (char.IsAsciiDigit(c))
            {
                sb.Append(seen < settled ? c : (char)('0' + rnd.Next(10)));
                seen++;
            }
            else
            {
                sb.Append(c);
            }
        }
        return sb.ToString();
    }
}
