using System.Numerics;

namespace CrumpleZone.Platform.UI;

public enum FillMethod
{
    /// <summary>Drawn whole.</summary>
    None,
    Horizontal,
    Vertical,
    /// <summary>A pie (or ring, with <see cref="UiImage.RingThickness"/>) in the rectangle's inscribed circle.</summary>
    Radial360,
}

/// <summary>Where a fill starts: Left/Right for horizontal, Top/Bottom for vertical, any for radial.</summary>
public enum FillOrigin
{
    Left,
    Right,
    Top,
    Bottom,
}

/// <summary>
/// A rectangle in a colour or a sprite (<see cref="Texture"/>), with rounded corners, an optional
/// shadow, border and gloss, and a fill amount (linear horizontal/vertical or radial). A textured
/// image ignores the corner radius. Radial fills of textured images draw the texture faintly with the
/// filled sector in <see cref="FillColor"/> (or the image colour) over it.
/// </summary>
public sealed class UiImage : UiGraphic
{
    private float _fillAmount = 1f;

    public Texture? Sprite { get; set; }
    /// <summary>Set by a button's sprite looks; drawn instead of <see cref="Sprite"/> when present.</summary>
    internal Texture? SpriteOverride;
    /// <summary>Corner radius in canvas units (colour images only).</summary>
    public float CornerRadius { get; set; }
    /// <summary>Keep the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;
    public bool FillClockwise { get; set; } = true;
    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); }
    /// <summary>Radial fills only: thickness of the ring in canvas units (0 = a full pie).</summary>
    public float RingThickness { get; set; }
    /// <summary>Radial fills only: a faint full ring or pie drawn under the filled part.</summary>
    public Color? FillBackground { get; set; }
    /// <summary>Colour of a radial sector over a sprite (defaults to the image colour).</summary>
    public Color? FillColor { get; set; }

    /// <summary>Pointer hits count only where the image's alpha is at least this (0 = the whole rectangle).</summary>
    public float AlphaHitTestMinimumThreshold { get; set; }

    /// <summary>A soft drop shadow offset in canvas units (zero = none).</summary>
    public Vector2 ShadowOffset { get; set; }
    public Color ShadowColor { get; set; } = new(0, 0, 0, 110);
    /// <summary>Border thickness in canvas units (0 = none).</summary>
    public float BorderThickness { get; set; }
    public Color BorderColor { get; set; } = new(255, 255, 255, 40);
    /// <summary>A lighter band over the top half, for glossy buttons.</summary>
    public bool Gloss { get; set; }
    /// <summary>A vertical gradient: the colour at the bottom (the top is <see cref="UiGraphic.Color"/>); plain rectangles only.</summary>
    public Color? GradientBottom { get; set; }

    public override void Draw(in UiDrawContext ctx)
    {
        var g = ctx.Graphics;
        var full = ctx.Rect;
        if (full.Width <= 0 || full.Height <= 0) return;
        var color = ctx.Apply(Color, StateTint);
        var radius = MathF.Min(CornerRadius * ctx.UniformScale, MathF.Min(full.Width, full.Height) / 2f);
        var sprite = SpriteOverride ?? Sprite;

        if (FillMethod == FillMethod.Radial360)
        {
            DrawRadial(ctx, full, color, sprite);
            return;
        }

        var rect = FilledRect(full);
        if (rect.Width <= 0.01f || rect.Height <= 0.01f) return;

        if (ShadowOffset != Vector2.Zero && sprite == null)
        {
            var s = ShadowOffset * ctx.Scale;
            var sc = ctx.Apply(ShadowColor, Vector4.One);
            var sr = new Rect(rect.X + s.X, rect.Y + s.Y, rect.Width, rect.Height);
            if (radius > 0) g.DrawRectRounded(sr, radius, sc);
            else g.DrawRect(sr, sc);
        }

        if (sprite != null)
        {
            var dest = PreserveAspect ? FitAspect(rect, sprite) : rect;
            var src = SourceRect(sprite, full, rect);
            g.DrawTexture(sprite, src, dest, Transform.LocalEulerAngles.Z, color);
        }
        else if (GradientBottom is { } bottom && radius <= 0)
        {
            g.DrawRectGradientV(rect, color, ctx.Apply(bottom, StateTint));
        }
        else if (radius > 0)
        {
            g.DrawRectRounded(rect, radius, color);
        }
        else
        {
            g.DrawRect(rect, color);
        }

        if (Gloss && sprite == null)
        {
            var glossColor = ctx.Apply(new Color(255, 255, 255, 26), Vector4.One);
            var inset = MathF.Max(2f, rect.Height * 0.05f);
            var gr = new Rect(rect.X + inset, rect.Y + inset * 0.6f, rect.Width - inset * 2, rect.Height * 0.46f);
            if (gr.Width > 0 && gr.Height > 0) g.DrawRectRounded(gr, MathF.Max(0, radius - inset * 0.7f), glossColor);
        }

        if (BorderThickness > 0)
        {
            var t = MathF.Max(1f, BorderThickness * ctx.UniformScale);
            DrawRoundedBorder(g, rect, radius, t, ctx.Apply(BorderColor, StateTint));
        }
    }

    private void DrawRadial(in UiDrawContext ctx, Rect full, Color color, Texture? sprite)
    {
        var g = ctx.Graphics;
        var center = full.Center;
        var outer = MathF.Min(full.Width, full.Height) / 2f;
        var inner = RingThickness > 0 ? MathF.Max(0, outer - RingThickness * ctx.UniformScale) : 0f;
        if (sprite != null)
        {
            g.DrawTexture(sprite, SourceRect(sprite, full, full), PreserveAspect ? FitAspect(full, sprite) : full, Transform.LocalEulerAngles.Z,
                _fillAmount >= 0.999f ? color : color.WithAlpha(color.Af * 0.25f));
            if (_fillAmount >= 0.999f) return;
            color = ctx.Apply(FillColor ?? Color, StateTint);
        }
        if (FillBackground is { } bg) g.DrawRing(center, inner, outer, 0, 360, ctx.Apply(bg, Vector4.One));
        if (_fillAmount <= 0.0005f) return;
        var (start, end) = RadialAngles();
        g.DrawRing(center, inner, outer, start, end, color);
    }

    /// <summary>Start and end angles of the filled sector (degrees, 0 = up, clockwise).</summary>
    internal (float Start, float End) RadialAngles()
    {
        var origin = FillOrigin switch
        {
            FillOrigin.Top => 0f,
            FillOrigin.Right => 90f,
            FillOrigin.Bottom => 180f,
            _ => 270f,
        };
        var sweep = 360f * _fillAmount;
        return FillClockwise ? (origin, origin + sweep) : (origin - sweep, origin);
    }

    /// <summary>The part of the rectangle a linear fill covers.</summary>
    internal Rect FilledRect(Rect full)
    {
        var f = _fillAmount;
        return FillMethod switch
        {
            FillMethod.Horizontal when FillOrigin == FillOrigin.Right => new Rect(full.XMax - full.Width * f, full.Y, full.Width * f, full.Height),
            FillMethod.Horizontal => new Rect(full.X, full.Y, full.Width * f, full.Height),
            FillMethod.Vertical when FillOrigin == FillOrigin.Top => new Rect(full.X, full.Y, full.Width, full.Height * f),
            FillMethod.Vertical => new Rect(full.X, full.YMax - full.Height * f, full.Width, full.Height * f),
            _ => full,
        };
    }

    private static Rect SourceRect(Texture tex, Rect full, Rect filled)
    {
        if (tex.Width <= 0 || tex.Height <= 0) return default;
        if (full.Width <= 0 || full.Height <= 0) return new Rect(0, 0, tex.Width, tex.Height);
        var u0 = (filled.X - full.X) / full.Width;
        var v0 = (filled.Y - full.Y) / full.Height;
        return new Rect(u0 * tex.Width, v0 * tex.Height, filled.Width / full.Width * tex.Width, filled.Height / full.Height * tex.Height);
    }

    private static Rect FitAspect(Rect r, Texture tex)
    {
        if (tex.Width <= 0 || tex.Height <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        var aspect = (float)tex.Width / tex.Height;
        var w = r.Width;
        var h = w / aspect;
        if (h > r.Height) { h = r.Height; w = h * aspect; }
        return new Rect(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
    }

    internal static void DrawRoundedBorder(IGraphics g, Rect r, float radius, float t, Color c)
    {
        if (radius <= 0.5f)
        {
            g.DrawRectOutline(r, t, c);
            return;
        }
        var rr = MathF.Max(radius, t);
        g.DrawRect(new Rect(r.X + rr, r.Y, r.Width - 2 * rr, t), c);
        g.DrawRect(new Rect(r.X + rr, r.YMax - t, r.Width - 2 * rr, t), c);
        g.DrawRect(new Rect(r.X, r.Y + rr, t, r.Height - 2 * rr), c);
        g.DrawRect(new Rect(r.XMax - t, r.Y + rr, t, r.Height - 2 * rr), c);
        g.DrawRing(new Vector2(r.X + rr, r.Y + rr), rr - t, rr, 270, 360, c);
        g.DrawRing(new Vector2(r.XMax - rr, r.Y + rr), rr - t, rr, 0, 90, c);
        g.DrawRing(new Vector2(r.XMax - rr, r.YMax - rr), rr - t, rr, 90, 180, c);
        g.DrawRing(new Vector2(r.X + rr, r.YMax - rr), rr - t, rr, 180, 270, c);
    }

    /// <summary>
    /// With a minimum alpha set, a point hits only where the image is opaque enough: its colour's alpha,
    /// times the sprite's pixel alpha where the pixels are known, and zero outside rounded corners and
    /// outside the filled part.
    /// </summary>
    public override bool HitTest(Vector2 p, Rect screenRect)
    {
        if (AlphaHitTestMinimumThreshold <= 0) return true;
        return AlphaAt(p, screenRect) >= AlphaHitTestMinimumThreshold - 1e-4f;
    }

    internal float AlphaAt(Vector2 p, Rect r)
    {
        if (!r.Contains(p)) return 0;
        var a = Color.Af;
        if (FillMethod == FillMethod.Radial360)
        {
            var c = r.Center;
            var outer = MathF.Min(r.Width, r.Height) / 2f;
            var d = Vector2.Distance(p, c);
            if (d > outer) return 0;
            var scale = Rect.PixelScale.X;
            if (RingThickness > 0 && d < outer - RingThickness * scale) return 0;
            var angle = MathUtil.Wrap360(MathF.Atan2(p.X - c.X, -(p.Y - c.Y)) * MathUtil.Rad2Deg);
            var (start, end) = RadialAngles();
            var rel = MathUtil.Wrap360(angle - start);
            if (rel > end - start) return 0;
        }
        else
        {
            var filled = FilledRect(r);
            if (!filled.Contains(p)) return 0;
            var sprite = SpriteOverride ?? Sprite;
            if (sprite == null && CornerRadius > 0)
            {
                var radius = MathF.Min(CornerRadius * Rect.PixelScale.X, MathF.Min(filled.Width, filled.Height) / 2f);
                // A round image's radius is half its side: rounding can put the two ends a hair the wrong way round.
                var cx = Math.Clamp(p.X, filled.X + radius, MathF.Max(filled.X + radius, filled.XMax - radius));
                var cy = Math.Clamp(p.Y, filled.Y + radius, MathF.Max(filled.Y + radius, filled.YMax - radius));
                if (Vector2.Distance(p, new Vector2(cx, cy)) > radius) return 0;
            }
        }
        var tex = SpriteOverride ?? Sprite;
        if (tex?.Pixels is { } px && tex.Width > 0 && tex.Height > 0 && px.Length >= tex.Width * tex.Height)
        {
            var u = Math.Clamp((int)((p.X - r.X) / r.Width * tex.Width), 0, tex.Width - 1);
            var v = Math.Clamp((int)((p.Y - r.Y) / r.Height * tex.Height), 0, tex.Height - 1);
            a *= px[v * tex.Width + u].Af;
        }
        return a;
    }
}
