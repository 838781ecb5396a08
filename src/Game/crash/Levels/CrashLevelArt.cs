using CrumpleZone.Garage;

namespace CrumpleZone.Crash.Levels;

/// <summary>
/// The painted surfaces of the crash-test grounds, made once in code: asphalt, concrete and grass tiles, the
/// yellow and black crash target, warning stripes and chevrons, checkered cloth, and boards lettered with a small
/// block font (distance boards, the hall's sign).
/// </summary>
public static class CrashLevelArt
{
    private static readonly Dictionary<string, Texture> Cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Material> Materials = new(StringComparer.Ordinal);

    public static readonly Color Yellow = new(255, 196, 22);
    public static readonly Color Black = new(24, 24, 28);

    static CrashLevelArt() => Engine.ResetHooks += Materials.Clear;

    /// <summary>A soft grey noise tile (multiplied with the material colour) so big surfaces do not look flat.</summary>
    public static Texture Noise(string name, float strength, int seed) => Cached("noise:" + name, () =>
    {
        var rnd = new Random(seed);
        var coarse = new float[9 * 9];
        for (var i = 0; i < coarse.Length; i++) coarse[i] = (float)rnd.NextDouble();
        float C(int cx, int cy) => coarse[(cy % 8) * 9 + (cx % 8)];
        return Paint(name, 64, (x, y) =>
        {
            var fx = x / 8f;
            var fy = y / 8f;
            var ix = (int)fx;
            var iy = (int)fy;
            var tx = fx - ix;
            var ty = fy - iy;
            var smooth = MathUtil.LerpUnclamped(MathUtil.LerpUnclamped(C(ix, iy), C(ix + 1, iy), tx), MathUtil.LerpUnclamped(C(ix, iy + 1), C(ix + 1, iy + 1), tx), ty);
            return Grey(1f - strength + strength * (0.55f * smooth + 0.45f * (float)rnd.NextDouble()));
        });
    });

    /// <summary>Concrete slabs: noise with faint joints every quarter.</summary>
    public static Texture ConcreteSlabs => Cached("slabs", () =>
    {
        var noise = Noise("concrete", 0.14f, 5);
        return Paint("ConcreteSlabs", 128, (x, y) =>
        {
            var n = noise.Pixels![(y % 64) * 64 + (x % 64)].R / 255f;
            var joint = x % 64 < 1 || y % 32 < 1;
            return Grey(joint ? n * 0.7f : n);
        });
    });

    /// <summary>Diagonal yellow and black warning stripes, square, repeating both ways.</summary>
    public static Texture Stripes => Cached("stripes", () => Paint("HazardStripes", 64, (x, y) =>
    {
        float k = 0;
        for (var s = 0; s < 4; s++) k += ((x + y + s * 0.25f) % 32f) < 16f ? 1 : 0;
        return Color.Lerp(Black, Yellow, k / 4f);
    }));

    /// <summary>Yellow chevrons on black pointing ahead (+v), for the last metres before an obstacle.</summary>
    public static Texture Chevrons => Cached("chevrons", () => Paint("Chevrons", 64, (x, y) =>
    {
        var u = MathF.Abs(x + 0.5f - 32f);
        var band = (y + u * 0.8f) % 32f;
        return band < 14f ? Yellow : Color.Clear;
    }));

    /// <summary>The crash-test target: a disc in four quarters, yellow and black, in a white ring, on a clear ground.</summary>
    public static Texture Target => Cached("target", () => HazardTarget.Build(0.86f, 0.8f));

    /// <summary>Black and white checks (flags, the start line).</summary>
    public static Texture Checks => Cached("checks", () =>
        Paint("Checks", 32, (x, y) => ((x / 8) + (y / 8)) % 2 == 0 ? new Color(245, 245, 245) : new Color(20, 20, 22)));

    /// <summary>A board with a line of text in the block font, centred, with a margin.</summary>
    public static Texture Board(string text, Color ink, Color paper, int scale = 4, Color? border = null)
    {
        var key = $"board:{text}:{ink}:{paper}:{scale}:{border}";
        if (Cache.TryGetValue(key, out var cached)) return cached;
        text = text.ToUpperInvariant();
        var glyphW = 6 * scale;
        var w = Math.Max(1, text.Length) * glyphW + 4 * scale;
        var h = 7 * scale + 6 * scale;
        var px = new Color[w * h];
        Array.Fill(px, paper);
        if (border is { } b)
        {
            for (var x = 0; x < w; x++)
            {
                for (var k = 0; k < scale; k++)
                {
                    px[k * w + x] = b;
                    px[(h - 1 - k) * w + x] = b;
                }
            }
            for (var y = 0; y < h; y++)
            {
                for (var k = 0; k < scale; k++)
                {
                    px[y * w + k] = b;
                    px[y * w + w - 1 - k] = b;
                }
            }
        }
        var ox = 2 * scale + scale / 2;
        var oy = 3 * scale;
        for (var i = 0; i < text.Length; i++)
        {
            var rows = Glyph(text[i]);
            for (var gy = 0; gy < 7; gy++)
            {
                for (var gx = 0; gx < 5; gx++)
                {
                    if (rows[gy][gx] != '#') continue;
                    for (var sy = 0; sy < scale; sy++)
                        for (var sx = 0; sx < scale; sx++)
                            px[(oy + gy * scale + sy) * w + ox + i * glyphW + gx * scale + sx] = ink;
                }
            }
        }
        var t = new Texture("Board " + text, w, h, px);
        Cache[key] = t;
        return t;
    }

    /// <summary>Width over height of a board's picture (to size its quad).</summary>
    public static float BoardAspect(string text) => (Math.Max(1, text.Length) * 6f + 4f) / 13f;

    private static Texture Cached(string key, Func<Texture> make) => Once(Cache, key, make);

    /// <summary>A shared material by name (made once per run).</summary>
    public static Material Mat(string name, Func<Material> make) => Once(Materials, name, make);

    private static T Once<T>(Dictionary<string, T> made, string key, Func<T> make)
    {
        if (made.TryGetValue(key, out var found)) return found;
        found = make();
        made[key] = found;
        return found;
    }

    /// <summary>A square texture painted pixel by pixel, row by row from the top.</summary>
    private static Texture Paint(string name, int size, Func<int, int, Color> pixel)
    {
        var px = new Color[size * size];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                px[y * size + x] = pixel(x, y);
        return new Texture(name, size, size, px);
    }

    /// <summary>A grey of brightness <paramref name="k"/> × <paramref name="scale"/> (clamped to 0..255).</summary>
    private static Color Grey(float k, float scale = 255f)
    {
        var c = (byte)Math.Clamp(k * scale, 0, 255);
        return new Color(c, c, c);
    }


    private static readonly Dictionary<string, Mesh> Meshes = new(StringComparer.Ordinal);

    /// <summary>A mesh shared by every copy of a prop (made once per process).</summary>
    public static Mesh Shared(string name, Func<Mesh> make) => Once(Meshes, name, make);

    /// <summary>Corrugated steel ribs (containers, hall walls): light and dark bands across u.</summary>
    public static Texture Ribs => Cached("ribs", () =>
        Paint("Ribs", 32, (x, _) => Grey(0.78f + 0.22f * MathF.Cos(x / 32f * MathF.Tau * 2f))));

    /// <summary>The aluminium honeycomb of a deformable barrier face.</summary>
    public static Texture Honeycomb => Cached("honeycomb", () => Paint("Honeycomb", 64, (x, y) =>
    {
        var row = y / 16;
        var ox = row % 2 == 0 ? 0 : 8;
        var cx = (x + ox) % 16 - 8f;
        var cy = y % 16 - 8f;
        var d = MathF.Max(MathF.Abs(cx) * 0.9f + MathF.Abs(cy) * 0.5f, MathF.Abs(cy));
        return Grey(d > 6.6f ? 0.55f : 0.92f + 0.08f * (1f - d / 6.6f));
    }));

    /// <summary>Bricks in a running bond with light mortar.</summary>
    public static Texture Bricks => Cached("bricks", () =>
    {
        var rnd = new Random(23);
        var shades = new float[64];
        for (var i = 0; i < shades.Length; i++) shades[i] = 0.82f + 0.18f * (float)rnd.NextDouble();
        return Paint("Bricks", 64, (x, y) =>
        {
            var row = y / 8;
            var shift = row % 2 == 0 ? 0 : 8;
            var col = ((x + shift) / 16) % 4;
            var mortar = y % 8 == 0 || (x + shift) % 16 == 0;
            return Grey(mortar ? 1.25f : shades[(row * 4 + col) % shades.Length], 200f);
        });
    });

    /// <summary>Yellow diagonal hatching inside a yellow border, on a clear ground (the impact box).</summary>
    public static Texture Hatch => Cached("hatch", () =>
        Paint("Hatch", 64, (x, y) => ((x + y) % 32) < 7 ? Yellow.WithAlpha(0.85f) : Color.Clear));

    /// <summary>Thin white grid lines on a clear ground (the measuring grid of a landing zone).</summary>
    public static Texture GridLines => Cached("grid", () =>
        Paint("GridLines", 64, (x, y) => x < 2 || y < 2 ? new Color(250, 250, 250, 200) : Color.Clear));


    /// <summary>A golden five-pointed star with a darker rim.</summary>
    public static Texture FullStar => Cached("fullstar", () => PaintStar(true));

    /// <summary>A star outline over a dark see-through body.</summary>
    public static Texture EmptyStar => Cached("emptystar", () => PaintStar(false));

    private static Texture PaintStar(bool full)
    {
        const int size = 96;
        return Paint(full ? "LevelStarFull" : "LevelStarEmpty", size, (x, y) =>
        {
            var p = new Vector2((x + 0.5f) / size * 2f - 1f, (y + 0.5f) / size * 2f - 1f);
            var d = StarDistance(p);
            var cover = Math.Clamp(0.5f - d / (2.4f / size), 0f, 1f);
            Color c;
            if (full) c = d > -0.07f ? new Color(178, 104, 10) : Color.Lerp(new Color(255, 236, 140), new Color(255, 190, 30), (p.Y + 1f) * 0.5f);
            else c = d > -0.07f ? new Color(255, 255, 255, 140) : new Color(14, 16, 24, 150);
            return c.WithAlpha(c.Af * cover);
        });
    }

    /// <summary>Signed distance to a five-pointed star of outer radius 0.95 (negative inside), y down.</summary>
    private static float StarDistance(Vector2 p)
    {
        const float outer = 0.95f, inner = 0.42f;
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r + 0.06f);
        }
        var dist = float.MaxValue;
        var inside = false;
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            var a = pts[j];
            var b = pts[i];
            var e = b - a;
            var w = p - a;
            var t = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            dist = MathF.Min(dist, (w - e * t).Length());
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside ? -dist : dist;
    }

    // ---- the block font ----

    private static string[] Glyph(char c) => c switch
    {
        '0' => new[] { " ### ", "#   #", "#  ##", "# # #", "##  #", "#   #", " ### " },
        '1' => new[] { "  #  ", " ##  ", "  #  ", "  #  ", "  #  ", "  #  ", " ### " },
        '2' => new[] { " ### ", "#   #", "    #", "   # ", "  #  ", " #   ", "#####" },
        '3' => new[] { "#### ", "    #", "    #", " ### ", "    #", "    #", "#### " },
        '4' => new[] { "   # ", "  ## ", " # # ", "#  # ", "#####", "   # ", "   # " },
        '5' => new[] { "#####", "#    ", "#### ", "    #", "    #", "#   #", " ### " },
        '6' => new[] { " ### ", "#    ", "#    ", "#### ", "#   #", "#   #", " ### " },
        '7' => new[] { "#####", "    #", "   # ", "  #  ", " #   ", " #   ", " #   " },
        '8' => new[] { " ### ", "#   #", "#   #", " ### ", "#   #", "#   #", " ### " },
        '9' => new[] { " ### ", "#   #", "#   #", " ####", "    #", "    #", " ### " },
        'A' => new[] { " ### ", "#   #", "#   #", "#####", "#   #", "#   #", "#   #" },
        'B' => new[] { "#### ", "#   #", "#   #", "#### ", "#   #", "#   #", "#### " },
        'C' => new[] { " ### ", "#   #", "#    ", "#    ", "#    ", "#   #", " ### " },
        'D' => new[] { "#### ", "#   #", "#   #", "#   #", "#   #", "#   #", "#### " },
        'E' => new[] { "#####", "#    ", "#    ", "#### ", "#    ", "#    ", "#####" },
        'F' => new[] { "#####", "#    ", "#    ", "#### ", "#    ", "#    ", "#    " },
        'G' => new[] { " ### ", "#   #", "#    ", "# ###", "#   #", "#   #", " ####" },
        'H' => new[] { "#   #", "#   #", "#   #", "#####", "#   #", "#   #", "#   #" },
        'I' => new[] { " ### ", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", " ### " },
        'J' => new[] { "  ###", "   # ", "   # ", "   # ", "   # ", "#  # ", " ##  " },
        'K' => new[] { "#   #", "#  # ", "# #  ", "##   ", "# #  ", "#  # ", "#   #" },
        'L' => new[] { "#    ", "#    ", "#    ", "#    ", "#    ", "#    ", "#####" },
        'M' => new[] { "#   #", "## ##", "# # #", "# # #", "#   #", "#   #", "#   #" },
        'N' => new[] { "#   #", "#   #", "##  #", "# # #", "#  ##", "#   #", "#   #" },
        'O' => new[] { " ### ", "#   #", "#   #", "#   #", "#   #", "#   #", " ### " },
        'P' => new[] { "#### ", "#   #", "#   #", "#### ", "#    ", "#    ", "#    " },
        'Q' => new[] { " ### ", "#   #", "#   #", "#   #", "# # #", "#  # ", " ## #" },
        'R' => new[] { "#### ", "#   #", "#   #", "#### ", "# #  ", "#  # ", "#   #" },
        'S' => new[] { " ####", "#    ", "#    ", " ### ", "    #", "    #", "#### " },
        'T' => new[] { "#####", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "  #  " },
        'U' => new[] { "#   #", "#   #", "#   #", "#   #", "#   #", "#   #", " ### " },
        'V' => new[] { "#   #", "#   #", "#   #", "#   #", "#   #", " # # ", "  #  " },
        'W' => new[] { "#   #", "#   #", "#   #", "# # #", "# # #", "# # #", " # # " },
        'X' => new[] { "#   #", "#   #", " # # ", "  #  ", " # # ", "#   #", "#   #" },
        'Y' => new[] { "#   #", "#   #", " # # ", "  #  ", "  #  ", "  #  ", "  #  " },
        'Z' => new[] { "#####", "    #", "   # ", "  #  ", " #   ", "#    ", "#####" },
        '/' => new[] { "    #", "    #", "   # ", "  #  ", " #   ", "#    ", "#    " },
        '-' => new[] { "     ", "     ", "     ", " ### ", "     ", "     ", "     " },
        '.' => new[] { "     ", "     ", "     ", "     ", "     ", " ##  ", " ##  " },
        '!' => new[] { "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "     ", "  #  " },
        '#' => new[] { " # # ", " # # ", "#####", " # # ", "#####", " # # ", " # # " },
        _ => new[] { "     ", "     ", "     ", "     ", "     ", "     ", "     " },
    };
}
