namespace CrumpleZone.Damage.Parts;

/// <summary>
/// The generated textures of the damage look: the body's detail masks (index 0 clean, each further one more
/// scratched, every scratch of one mask still there in the next) and the cracked-glass picture of a broken
/// window. Made once per run and shared by every car.
/// </summary>
public static class DamageTextures
{
    /// <summary>Number of detail masks: 0 clean, 3, 6 and 9 are the three scratch steps.</summary>
    public const int MaskCount = 10;
    public const int MaskSize = 128;
    /// <summary>Size of the body surface one mask covers before it repeats (m; the body's texture coordinates are metres).</summary>
    public const float MaskTileMetres = 2.6f;
    public const int CrackSize = 256;

    private static IReadOnlyList<Texture>? _masks;
    private static Texture? _crack;
    private static readonly object Gate = new();

    /// <summary>The detail masks, clean first. The red channel (and alpha) is the scratch strength.</summary>
    public static IReadOnlyList<Texture> DetailMasks
    {
        get
        {
            lock (Gate) return _masks ??= MakeMasks();
        }
    }

    /// <summary>Cracks spreading from a point of impact, white on a milky tint; alpha carries the see-through.</summary>
    public static Texture CrackedGlass
    {
        get
        {
            lock (Gate) return _crack ??= MakeCrack();
        }
    }

    /// <summary>Scratch strength 0..1 of a mask at a point of the body's texture space (metres), repeating.</summary>
    public static float SampleMask(Texture mask, Vector2 uvMetres)
    {
        var px = mask.Pixels;
        if (px == null || mask.Width <= 0 || mask.Height <= 0) return 0f;
        var w = mask.Width;
        var h = mask.Height;
        var u = uvMetres.X / MaskTileMetres * w - 0.5f;
        var v = uvMetres.Y / MaskTileMetres * h - 0.5f;
        if (!float.IsFinite(u) || !float.IsFinite(v)) return 0f;
        var x0 = (int)MathF.Floor(u);
        var y0 = (int)MathF.Floor(v);
        var fx = u - x0;
        var fy = v - y0;
        float At(int x, int y)
        {
            x = ((x % w) + w) % w;
            y = ((y % h) + h) % h;
            return px[y * w + x].R / 255f;
        }
        var a = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * fx;
        var b = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * fx;
        return a + (b - a) * fy;
    }

    // ---- detail masks ------------------------------------------------------------------------

    private static IReadOnlyList<Texture> MakeMasks()
    {
        const int n = MaskSize;
        var random = new Random(20517);
        // Scuffs: a smooth repeating noise; lower thresholds uncover more of it.
        var scuff = new float[n * n];
        var lattice = new float[8 * 8];
        var fine = new float[16 * 16];
        for (var i = 0; i < lattice.Length; i++) lattice[i] = (float)random.NextDouble();
        for (var i = 0; i < fine.Length; i++) fine[i] = (float)random.NextDouble();
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var s = 0.5f * Tiled(lattice, 8, x * 8f / n, y * 8f / n) + 0.5f * Tiled(fine, 16, x * 16f / n, y * 16f / n);
                scuff[y * n + x] = s;
            }
        }
        // Scrapes: long marks along the car (u runs along its length), a few more with every mask.
        var scrapes = new List<(float U, float V, float Length, float Width, float Slant, float Strength)>();
        for (var i = 0; i < 30; i++)
        {
            scrapes.Add(((float)random.NextDouble(), (float)random.NextDouble(), 0.12f + 0.3f * (float)random.NextDouble(),
                0.018f + 0.02f * (float)random.NextDouble(), ((float)random.NextDouble() - 0.5f) * 0.25f, 0.55f + 0.45f * (float)random.NextDouble()));
        }

        var masks = new List<Texture>(MaskCount);
        for (var m = 0; m < MaskCount; m++)
        {
            var share = m / (float)(MaskCount - 1);
            var pixels = new Color[n * n];
            var value = new float[n * n];
            if (m > 0)
            {
                // The threshold falls from "almost nothing" to "a good part of the paint".
                var threshold = 0.8f - 0.16f * share;
                for (var i = 0; i < value.Length; i++) value[i] = SmoothStep(threshold, threshold + 0.08f, scuff[i]) * (0.35f + 0.3f * share);
                var count = (int)MathF.Round(3 + 27 * share);
                for (var k = 0; k < count; k++) DrawScrape(value, n, scrapes[k]);
            }
            for (var i = 0; i < pixels.Length; i++)
            {
                var b = (byte)Math.Clamp((int)MathF.Round(value[i] * 255f), 0, 255);
                pixels[i] = new Color(b, b, b, b);
            }
            masks.Add(new Texture($"DetailMask_{m}", n, n, pixels));
        }
        return masks;
    }

    private static void DrawScrape(float[] value, int n, (float U, float V, float Length, float Width, float Slant, float Strength) s)
    {
        var half = s.Length * 0.5f;
        var steps = (int)(s.Length * n * 2);
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)Math.Max(1, steps);
            var u = s.U - half + s.Length * t;
            var v = s.V + s.Slant * (t - 0.5f) * s.Length;
            // Thin at the ends, full in the middle.
            var taper = MathF.Sin(t * MathF.PI);
            var radius = s.Width * n * (0.4f + 0.6f * taper);
            var cx = u * n;
            var cy = v * n;
            var r = (int)MathF.Ceiling(radius) + 1;
            for (var dy = -r; dy <= r; dy++)
            {
                for (var dx = -r; dx <= r; dx++)
                {
                    var x = (int)MathF.Floor(cx) + dx;
                    var y = (int)MathF.Floor(cy) + dy;
                    var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                    var a = MathUtil.Clamp01(1f - d / MathF.Max(0.5f, radius)) * s.Strength * (0.5f + 0.5f * taper);
                    if (a <= 0) continue;
                    var idx = (((y % n) + n) % n) * n + (((x % n) + n) % n);
                    value[idx] = MathF.Max(value[idx], a);
                }
            }
        }
    }

    private static float Tiled(float[] lattice, int size, float x, float y)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = Smooth(x - x0);
        var fy = Smooth(y - y0);
        float L(int a, int b) => lattice[(((b % size) + size) % size) * size + (((a % size) + size) % size)];
        var top = L(x0, y0) + (L(x0 + 1, y0) - L(x0, y0)) * fx;
        var bottom = L(x0, y0 + 1) + (L(x0 + 1, y0 + 1) - L(x0, y0 + 1)) * fx;
        return top + (bottom - top) * fy;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float SmoothStep(float a, float b, float x) => Smooth(MathUtil.Clamp01((x - a) / (b - a)));

    // ---- cracked glass -----------------------------------------------------------------------

    private static Texture MakeCrack()
    {
        const int n = CrackSize;
        var random = new Random(7741);
        var line = new float[n * n];
        var centre = new Vector2(n * 0.44f, n * 0.56f);

        // Radial cracks: bent lines from the point of impact to beyond the edge.
        const int rays = 15;
        var rayPoints = new List<Vector2[]>();
        for (var i = 0; i < rays; i++)
        {
            var angle = (i + 0.35f * (float)random.NextDouble()) / rays * MathF.PI * 2f;
            var pts = new Vector2[9];
            pts[0] = centre;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var p = centre;
            for (var k = 1; k < pts.Length; k++)
            {
                var turn = ((float)random.NextDouble() - 0.5f) * 0.5f;
                dir = Vector2.Normalize(new Vector2(dir.X * MathF.Cos(turn) - dir.Y * MathF.Sin(turn), dir.X * MathF.Sin(turn) + dir.Y * MathF.Cos(turn)));
                p += dir * (n * (0.045f + 0.05f * (float)random.NextDouble()) * (0.6f + 0.2f * k));
                pts[k] = p;
            }
            rayPoints.Add(pts);
            for (var k = 1; k < pts.Length; k++) Segment(line, n, pts[k - 1], pts[k], k < 3 ? 1.6f : 1.1f, 1f);
        }
        // Rings: short cracks from one ray to the next at growing distances.
        for (var ring = 1; ring <= 4; ring++)
        {
            for (var i = 0; i < rays; i++)
            {
                if (random.NextDouble() < 0.22) continue;
                var a = rayPoints[i];
                var b = rayPoints[(i + 1) % rays];
                var ka = Math.Min(a.Length - 1, ring + (random.NextDouble() < 0.3 ? 1 : 0));
                var kb = Math.Min(b.Length - 1, ring);
                var mid = (a[ka] + b[kb]) * 0.5f + (centre - (a[ka] + b[kb]) * 0.5f) * (0.08f * (float)random.NextDouble());
                Segment(line, n, a[ka], mid, 0.9f, 0.85f);
                Segment(line, n, mid, b[kb], 0.9f, 0.85f);
            }
        }

        var pixels = new Color[n * n];
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) / n;
                // Crushed glass round the point of impact turns milky.
                var crush = MathUtil.Clamp01(1f - d / 0.09f);
                var l = MathF.Max(line[y * n + x], crush * 0.8f);
                var r = (byte)(58 + (238 - 58) * l);
                var g = (byte)(68 + (242 - 68) * l);
                var b = (byte)(80 + (246 - 80) * l);
                var a = (byte)(150 + (240 - 150) * l);
                pixels[y * n + x] = new Color(r, g, b, a);
            }
        }
        return new Texture("CrackedGlass", n, n, pixels);
    }

    private static void Segment(float[] value, int n, Vector2 a, Vector2 b, float width, float strength)
    {
        var min = Vector2.Min(a, b) - new Vector2(width + 2);
        var max = Vector2.Max(a, b) + new Vector2(width + 2);
        var x0 = Math.Max(0, (int)min.X);
        var y0 = Math.Max(0, (int)min.Y);
        var x1 = Math.Min(n - 1, (int)max.X);
        var y1 = Math.Min(n - 1, (int)max.Y);
        var ab = b - a;
        var len2 = MathF.Max(1e-6f, ab.LengthSquared());
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                var d = Vector2.Distance(p, a + ab * t);
                var v = MathUtil.Clamp01(width + 0.5f - d) * strength;
                if (v > value[y * n + x]) value[y * n + x] = v;
            }
        }
    }
}
