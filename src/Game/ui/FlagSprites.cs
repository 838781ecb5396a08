/*
 * Paints pictures pixel by pixel and hands them out by sprite name. A request goes through Get,
 * which looks in a shared cache under a lock and, on a miss, pairs the name with a colour function
 * and a size for Paint. Paint calls that function at nine points in each pixel, with u and v
 * running from 0 to 1 across the columns and down the rows, and averages the answers. The colour
 * functions keep no state, and those that draw round shapes on a flag first turn u and v into
 * pixels, because equal steps of u and v differ in length on a 120x80 picture.
 */
namespace CrumpleZone.UI;

/// <summary>
/// The home flags and the neutral avatar of the top bar and the profile, painted from code (no picture files):
/// each pixel is sampled 3x3 times for smooth edges, with a faint cloth shading over the flags.
/// </summary>
public static class FlagSprites
{
    public const int FlagWidth = 120;
    public const int FlagHeight = 80;
    public const int AvatarSize = 80;

    /// <summary>
    /// Read and written only while Gate is held. Entries are never removed, so callers asking for
    /// one name share one Texture.
    /// </summary>
    private static readonly Dictionary<string, Texture> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    public static Texture Usa => Get("home_usa");
    public static Texture Russia => Get("home_russia");
    public static Texture Brazil => Get("home_brazilia");
    public static Texture China => Get("home_china");
    public static Texture France => Get("home_france");
    public static Texture Germany => Get("home_germany");
    public static Texture Turkey => Get("home_turkey");
    public static Texture Spain => Get("home_spain");
    public static Texture AvaSmile => Get("ava_smile");

    /// <summary>Names of every picture this class paints (the top bar's sprite names).</summary>
    public static readonly IReadOnlyList<string> Names = new[]
    {
        "home_usa", "home_russia", "home_brazilia", "home_china", "home_france", "home_germany", "home_turkey", "home_spain", "ava_smile",
    };

    /// <summary>The picture with that sprite name (painted once, then kept).</summary>
    public static Texture Get(string name)
    {
        // Held during painting too, so two threads asking for the same new name cannot both paint
        // it; a request for another name waits as well.
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var t)) return t;
            // A new picture needs an arm here and an entry in Names, as nothing ties the two
            // together. An unknown name throws before the cache is written.
            t = name switch
            {
                "home_usa" => Paint(name, FlagWidth, FlagHeight, UsaAt, true),
                "home_russia" => Paint(name, FlagWidth, FlagHeight, (u, v) => Bands(v, new Color(255, 255, 255), new Color(0, 57, 166), new Color(213, 43, 30)), true),
                "home_brazilia" => Paint(name, FlagWidth, FlagHeight, BrazilAt, true),
                "home_china" => Paint(name, FlagWidth, FlagHeight, ChinaAt, true),
                "home_france" => Paint(name, FlagWidth, FlagHeight, (u, v) => Bands(u, new Color(0, 35, 149), new Color(255, 255, 255), new Color(237, 41, 57)), true),
                "home_germany" => Paint(name, FlagWidth, FlagHeight, (u, v) => Bands(v, new Color(20, 20, 20), new Color(221, 0, 0), new Color(255, 206, 0)), true),
                "home_turkey" => Paint(name, FlagWidth, FlagHeight, TurkeyAt, true),
                "home_spain" => Paint(name, FlagWidth, FlagHeight, (u, v) => v < 0.25f || v >= 0.75f ? new Color(170, 21, 27) : new Color(241, 191, 0), true),
                "ava_smile" => Paint(name, AvatarSize, AvatarSize, SmileAt, false),
                _ => throw new ArgumentException($"No flag named '{name}'.", nameof(name)),
            };
            Cache[name] = t;
            return t;
        }
    }

    private static Texture Paint(string name, int w, int h, Func<float, float, Color> at, bool cloth)
    {
        const int ss = 3;
        var px = new Color[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < ss; sy++)
                {
                    for (var sx = 0; sx < ss; sx++)
                    {
                        // Samples sit at 1/6, 1/2 and 5/6 of the pixel, so u and v stay strictly
                        // between 0 and 1.
                        var u = (x + (sx + 0.5f) / ss) / w;
                        var v = (y + (sy + 0.5f) / ss) / h;
                        var c = at(u, v);
                        var ca = c.Af;
                        // Colour is weighted by its alpha, so clear samples do not darken the
                        // avatar's rim.
                        r += c.Rf * ca;
                        g += c.Gf * ca;
                        b += c.Bf * ca;
                        a += ca;
                    }
                }
                var n = ss * ss;
                var alpha = a / n;
                // Divides by the summed alpha, not by nine: with three opaque and six clear
                // samples, alpha is 1/3 and the colour is the mean of the three. A wholly clear
                // pixel would divide by zero, hence the test.
                var col = a > 0 ? new Vector3(r, g, b) / a : Vector3.Zero;
                if (cloth)
                {
                    var uu = (x + 0.5f) / w;
                    var vv = (y + 0.5f) / h;
                    // The factor stays between 0.87 and 1.07: 1.6 waves across the width, slanted
                    // by the vv term, and a slight darkening down the rows. Values over 1 are why
                    // the colour is clamped below.
                    var shade = 1f + 0.07f * MathF.Sin((uu * 1.6f + vv * 0.35f) * MathF.Tau) - 0.06f * vv;
                    col *= shade;
                }
                px[y * w + x] = Color.FromFloats(Math.Clamp(col.X, 0, 1), Math.Clamp(col.Y, 0, 1), Math.Clamp(col.Z, 0, 1), alpha);
            }
        }
        return new Texture(name, w, h, px);
    }

    /// <summary>
    /// Passing v gives horizontal bands, passing u vertical ones. A value of exactly 1/3 belongs to
    /// the middle band.
    /// </summary>
    private static Color Bands(float t, Color a, Color b, Color c) => t < 1f / 3f ? a : t < 2f / 3f ? b : c;

    private static Color UsaAt(float u, float v)
    {
        var red = new Color(191, 10, 48);
        var white = new Color(255, 255, 255);
        var blue = new Color(10, 49, 97);
        var cantonW = 0.4f;
        // Seven of the thirteen stripes, so the canton ends exactly on a stripe's edge.
        var cantonH = 7f / 13f;
        if (u < cantonW && v < cantonH)
        {
            // Rows of stars as small dots, every other row shifted.
            var x = u * FlagWidth;
            var y = v * FlagHeight;
            var rows = 5;
            var cols = 6;
            var cellW = cantonW * FlagWidth / cols;
            var cellH = cantonH * FlagHeight / rows;
            var row = (int)(y / cellH);
            var shift = row % 2 == 0 ? 0.25f : 0.75f;
            // Picks the nearest dot centre in the row. Cells are 8 pixels wide, so in an even row
            // x = 15 gives 1.875 - 0.25 + 0.5 = 2.125, column 2, centre 18. In an odd row x = 1
            // gives -0.125, which the cast truncates to column 0. Column 6 of an even row is
            // centred at 50, too far past the canton's edge at 48 to show.
            var col = (int)(x / cellW - shift + 0.5f);
            var cx = (col + shift) * cellW;
            var cy = (row + 0.5f) * cellH;
            var d = Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy));
            return d < 1.9f ? white : blue;
        }
        return (int)(v * 13) % 2 == 0 ? red : white;
    }

    private static Color BrazilAt(float u, float v)
    {
        var x = u * FlagWidth;
        var y = v * FlagHeight;
        var cx = FlagWidth / 2f;
        var cy = FlagHeight / 2f;
        var green = new Color(0, 155, 58);
        // Inside the rhombus the two shares add up to at most 1; its half-axes are 50.4 and 31.2
        // pixels. The tests run from the outermost shape inwards, so their order matters.
        if (MathF.Abs(x - cx) / (FlagWidth * 0.42f) + MathF.Abs(y - cy) / (FlagHeight * 0.39f) > 1f) return green;
        var r = FlagHeight * 0.245f;
        var d = Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy));
        if (d > r) return new Color(254, 223, 0);
        // The white band across the globe: an arc of a larger circle centred below.
        var arc = Vector2.Distance(new Vector2(x, y), new Vector2(cx - FlagWidth * 0.05f, cy + FlagHeight * 0.62f));
        var inner = FlagHeight * 0.66f;
        if (arc > inner && arc < inner + FlagHeight * 0.055f) return new Color(255, 255, 255);
        return new Color(0, 39, 118);
    }

    private static Color ChinaAt(float u, float v)
    {
        var x = u * FlagWidth;
        var y = v * FlagHeight;
        // Star positions and radii are counted in cells of 4 pixels, a grid of 30 by 20.
        var cell = FlagHeight / 20f;
        var yellow = new Color(255, 222, 0);
        if (InStar(x, y, 5 * cell, 5 * cell, 3 * cell, -90f)) return yellow;
        var small = new[] { (10f, 2f), (12f, 4f), (12f, 7f), (10f, 9f) };
        foreach (var (sx, sy) in small)
        {
            // Turns one point of each small star towards the big star's centre at (5, 5): from
            // (10, 2) the angle is atan2(3, -5), about 149 degrees.
            var toBig = MathF.Atan2(5 - sy, 5 - sx) * MathUtil.Rad2Deg;
            if (InStar(x, y, sx * cell, sy * cell, cell, toBig)) return yellow;
        }
        return new Color(238, 28, 37);
    }

    private static Color TurkeyAt(float u, float v)
    {
        var x = u * FlagWidth;
        var y = v * FlagHeight;
        var h = FlagHeight;
        var p = new Vector2(x, y);
        var white = new Color(255, 255, 255);
        var outer = Vector2.Distance(p, new Vector2(h * 0.5f + FlagWidth * 0.04f, h * 0.5f)) < h * 0.25f;
        // Cutting this disc out of the larger one leaves the crescent. It spans x from 33.8 to
        // 65.8 against 24.8 to 64.8, so the crescent is 9 pixels thick at the left and open at the
        // right.
        var inner = Vector2.Distance(p, new Vector2(h * 0.5625f + FlagWidth * 0.04f, h * 0.5f)) < h * 0.2f;
        if (outer && !inner) return white;
        if (InStar(x, y, h * 0.78f + FlagWidth * 0.04f, h * 0.5f, h * 0.125f, 180f)) return white;
        return new Color(227, 10, 23);
    }

    private static Color SmileAt(float u, float v)
    {
        var p = new Vector2(u, v) - new Vector2(0.5f);
        var d = p.Length();
        // Distances are shares of the picture's width, measured from its centre, with positive Y
        // towards the bottom.
        if (d > 0.48f) return Color.Clear;
        if (d > 0.44f) return new Color(168, 98, 0);
        var face = new Color(255, 204, 40);
        var dark = new Color(92, 52, 8);
        // Eyes.
        if (Vector2.Distance(p, new Vector2(-0.15f, -0.1f)) < 0.06f || Vector2.Distance(p, new Vector2(0.15f, -0.1f)) < 0.06f) return dark;
        // Smile: a band of a circle below the eyes.
        var m = Vector2.Distance(p, new Vector2(0, -0.02f));
        // The Y limit keeps only the lower arc and the X limit trims its ends.
        if (p.Y > 0.06f && m > 0.22f && m < 0.28f && MathF.Abs(p.X) < 0.24f) return dark;
        // A soft highlight at the top left.
        var light = 1f + 0.25f * MathF.Max(0, 1 - Vector2.Distance(p, new Vector2(-0.17f, -0.22f)) / 0.22f);
        return Color.FromFloats(MathF.Min(1, face.Rf * light), MathF.Min(1, face.Gf * light), MathF.Min(1, face.Bf * light));
    }

    /// <summary>Whether a point is inside a five-pointed star (outer radius r, first point towards <paramref name="angleDeg"/>).</summary>
    private static bool InStar(float x, float y, float cx, float cy, float r, float angleDeg)
    {
        var dx = x - cx;
        var dy = y - cy;
        // Cheap rejection of points outside the circle around the star, before any corners are
        // computed.
        if (dx * dx + dy * dy > r * r) return false;
        // At this ratio the notches lie on the straight lines joining the star's points.
        var inner = r * 0.382f;
        Span<Vector2> pts = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = (angleDeg + i * 36f) * MathUtil.Deg2Rad;
            var rr = i % 2 == 0 ? r : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr);
        }
        var inside = false;
        // j trails i by one and starts at 9, so the closing edge from the last corner to the first
        // is tested too.
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            var a = pts[i];
            var b = pts[j];
            // Even-odd rule: each edge crossed to the right of the point flips the answer. The
            // first test passes only when the edge's ends lie on different sides of y, so a level
            // edge never reaches the division.
            if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
