using System.Numerics;

namespace CrumpleZone.Platform.UI;

/// <summary>Where text (or a layout group's children) sits inside a rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// The game's language switch for texts: the localisation service calls <see cref="RaiseChanged"/>
/// after the language changes, and every text bound with <see cref="UiText.BindWord"/> fetches its
/// word again. Other screens may listen to <see cref="Changed"/> too.
/// </summary>
public static class UiLocalization
{
    /// <summary>Raised after the bound texts were refreshed.</summary>
    public static event Action? Changed;

    internal static event Action? RefreshTexts;

    static UiLocalization()
    {
        Engine.ResetHooks += () => { Changed = null; RefreshTexts = null; };
    }

    public static void RaiseChanged()
    {
        try { RefreshTexts?.Invoke(); }
        catch (Exception ex) { Engine.ReportException(null, "UiLocalization.RaiseChanged", ex); }
        Changed?.Invoke();
    }
}

/// <summary>
/// A text drawn with the device's font: size in canvas units, colour, alignment inside its rectangle,
/// bold, word wrap, optional auto-size (shrinks from <see cref="FontSize"/> down to
/// <see cref="MinFontSize"/> until it fits) and an optional drop shadow. Texts do not take pointer
/// hits unless <see cref="UiGraphic.RaycastTarget"/> is set.
/// </summary>
public sealed class UiText : UiGraphic
{
    private string _text = "";
    private float _fontSize = 32;
    private bool _bold;
    private bool _wrap;
    private bool _autoSize;
    private float _minFontSize = 12;
    private Func<string>? _word;
    private bool _subscribed;
    private LayoutCache _cache;

    public UiText()
    {
        RaycastTarget = false;
    }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            UiRect.MarkDirty();
        }
    }

    /// <summary>Size in canvas units (the largest size when auto-sizing).</summary>
    public float FontSize { get => _fontSize; set { _fontSize = MathF.Max(1, value); UiRect.MarkDirty(); } }
    public bool Bold { get => _bold; set { _bold = value; UiRect.MarkDirty(); } }
    public bool Wrap { get => _wrap; set { _wrap = value; UiRect.MarkDirty(); } }
    public bool AutoSize { get => _autoSize; set { _autoSize = value; UiRect.MarkDirty(); } }
    public float MinFontSize { get => _minFontSize; set { _minFontSize = MathF.Max(1, value); UiRect.MarkDirty(); } }
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    /// <summary>Line height as a multiple of 1.2 x the font size.</summary>
    public float LineSpacing { get; set; } = 1f;
    /// <summary>Drop shadow offset in canvas units (zero = none).</summary>
    public Vector2 ShadowOffset { get; set; }
    public Color ShadowColor { get; set; } = new(0, 0, 0, 150);

    public FontStyle Style => _bold ? FontStyle.Bold : FontStyle.Regular;

    /// <summary>The font size used in the last draw (auto-size result), in canvas units.</summary>
    public float ResolvedFontSize { get; private set; }

    /// <summary>
    /// Binds the text to a word source (for example the localised text of a word id): the text is
    /// fetched now, whenever the object is enabled, and every time <see cref="UiLocalization.RaiseChanged"/> is called.
    /// </summary>
    public UiText BindWord(Func<string> source)
    {
        _word = source;
        RefreshWord();
        if (IsActiveAndEnabled) Subscribe();
        return this;
    }

    /// <summary>Stops following the word source; the text stays as it is.</summary>
    public void UnbindWord()
    {
        _word = null;
        Unsubscribe();
    }

    public bool IsBound => _word != null;

    public override void OnEnable()
    {
        UiRect.MarkDirty();
        if (_word != null)
        {
            RefreshWord();
            Subscribe();
        }
    }

    public override void OnDisable()
    {
        UiRect.MarkDirty();
        Unsubscribe();
    }

    private void Subscribe()
    {
        if (_subscribed) return;
        UiLocalization.RefreshTexts += RefreshWord;
        _subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        UiLocalization.RefreshTexts -= RefreshWord;
        _subscribed = false;
    }

    private void RefreshWord()
    {
        if (_word == null || IsDestroyed) return;
        try { Text = _word() ?? ""; }
        catch (Exception ex) { Engine.ReportException(this, "BindWord", ex); }
    }

    /// <summary>Unwrapped size of the text at its font size, in canvas units (for layout groups).</summary>
    public Vector2 PreferredSize(float scale)
    {
        if (scale <= 0) scale = 1;
        var maxWidth = _wrap && Rect.LocalRect.Width > 1 ? Rect.LocalRect.Width : float.PositiveInfinity;
        var key = new LayoutKey(_text, _fontSize, 0, _bold, _wrap, false, LineSpacing, maxWidth, 0, scale);
        if (_preferred.Key == key && _preferred.Layout != null) return new Vector2(_preferred.Layout.Width / scale, _preferred.Layout.Height / scale);
        var lines = BuildLines(_text, _fontSize * scale, maxWidth * scale);
        _preferred = new LayoutCache(key, lines);
        return new Vector2(lines.Width / scale, lines.Height / scale);
    }

    private LayoutCache _preferred;

    public override void Draw(in UiDrawContext ctx)
    {
        if (_text.Length == 0) return;
        var r = ctx.Rect;
        var scale = ctx.UniformScale;
        var layout = Resolve(r, scale);
        ResolvedFontSize = layout.PixelSize / MathF.Max(scale, 1e-4f);
        var color = ctx.Apply(Color, StateTint);
        if (color.A == 0) return;
        var hAlign = (int)Alignment % 3;
        var vAlign = (int)Alignment / 3;
        var y = vAlign switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - layout.Height) / 2f,
            _ => r.YMax - layout.Height,
        };
        var shadow = ShadowOffset * ctx.Scale;
        var shadowColor = ctx.Apply(ShadowColor.WithAlpha(ShadowColor.Af * Color.Af), Vector4.One);
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var (line, w) = layout.Lines[i];
            var x = hAlign switch
            {
                0 => r.X,
                1 => r.X + (r.Width - w) / 2f,
                _ => r.XMax - w,
            };
            var pos = new Vector2(MathF.Round(x), MathF.Round(y + i * layout.LineHeight));
            if (shadow != Vector2.Zero && shadowColor.A > 0) ctx.Graphics.DrawText(line, pos + shadow, layout.PixelSize, shadowColor, Style);
            ctx.Graphics.DrawText(line, pos, layout.PixelSize, color, Style);
        }
    }

    /// <summary>Lines and size for a rectangle in pixels, cached until something changes.</summary>
    internal TextLayout Resolve(Rect r, float scale)
    {
        var key = new LayoutKey(_text, _fontSize, _minFontSize, _bold, _wrap, _autoSize, LineSpacing, r.Width, r.Height, scale);
        if (_cache.Layout != null && _cache.Key == key) return _cache.Layout;
        var maxWidth = _wrap ? r.Width : float.PositiveInfinity;
        var size = _fontSize * scale;
        var layout = BuildLines(_text, size, maxWidth);
        if (_autoSize && (layout.Width > r.Width + 0.5f || layout.Height > r.Height + 0.5f))
        {
            // Largest size that fits, searched between the minimum and the set size.
            var lo = _minFontSize * scale;
            var hi = size;
            var best = BuildLines(_text, lo, maxWidth);
            for (var i = 0; i < 8; i++)
            {
                var mid = (lo + hi) / 2f;
                var l = BuildLines(_text, mid, maxWidth);
                if (l.Width <= r.Width + 0.5f && l.Height <= r.Height + 0.5f) { best = l; lo = mid; }
                else hi = mid;
            }
            layout = best;
        }
        _cache = new LayoutCache(key, layout);
        return layout;
    }

    private TextLayout BuildLines(string text, float pixelSize, float maxWidth)
    {
        var g = Graphics.Device;
        var lineHeight = pixelSize * 1.2f * LineSpacing;
        var lines = new List<(string, float)>();
        foreach (var paragraph in text.Split('\n'))
        {
            if (!_wrap || float.IsInfinity(maxWidth))
            {
                lines.Add((paragraph, g.MeasureText(paragraph, pixelSize, Style).X));
                continue;
            }
            var words = paragraph.Split(' ');
            var current = "";
            foreach (var word in words)
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && g.MeasureText(candidate, pixelSize, Style).X > maxWidth)
                {
                    lines.Add((current, g.MeasureText(current, pixelSize, Style).X));
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }
            lines.Add((current, g.MeasureText(current, pixelSize, Style).X));
        }
        var width = 0f;
        foreach (var (_, w) in lines) width = MathF.Max(width, w);
        return new TextLayout(lines, width, lines.Count * lineHeight, lineHeight, pixelSize);
    }

    internal sealed record TextLayout(List<(string Text, float Width)> Lines, float Width, float Height, float LineHeight, float PixelSize);

    private readonly record struct LayoutKey(string Text, float Size, float Min, bool Bold, bool Wrap, bool Auto, float Spacing, float W, float H, float Scale);

    private readonly record struct LayoutCache(LayoutKey Key, TextLayout? Layout);
}
