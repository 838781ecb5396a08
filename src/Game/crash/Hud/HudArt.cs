namespace CrumpleZone.Crash.Hud;

/// <summary>The pictures drawn on the level HUD's round buttons and the stars of the round end.</summary>
public enum HudIcon
{
    Pause,
    Restart,
    ResetCar,
    SlowMotion,
    Camera,
    Garage,
    Next,
    Play,
}

/// <summary>
/// The level HUD's pictures, painted once in code from distance fields (sharp at any size, soft edges): white icons
/// for the round buttons, to be tinted by the image colour, and a full and an empty star.
/// </summary>
public static class HudArt
{
    private const int IconSize = 128;
    private const int StarSize = 160;
    private static readonly Dictionary<HudIcon, Texture> Icons = new();
    private static Texture? _fullStar;
    private static Texture? _emptyStar;

    public static readonly Color StarGold = new(255, 204, 40);

    /// <summary>A white icon on a clear background.</summary>
    public static Texture Icon(HudIcon icon)
    {
        if (Icons.TryGetValue(icon, out var t)) return t;
        t = Paint("HudIcon" + icon, IconSize, p => Shape(icon, p), _ => Color.White);
        Icons[icon] = t;
        return t;
    }

    /// <summary>A golden star with a darker rim and a light top.</summary>
    public static Texture FullStar => _fullStar ??= PaintStar("StarFull", full: true);

    /// <summary>The outline of a star over a dark see-through body.</summary>
    public static Texture EmptyStar => _emptyStar ??= PaintStar("StarEmpty", full: false);

    // ---- painting ----

    /// <summary>Paints a picture from a signed distance (negative inside, in units of half the picture) and a colour per point.</summary>
    private static Texture Paint(string name, int size, Func<Vector2, float> distance, Func<Vector2, Color> color)
    {
        var px = new Color[size * size];
        var aa = 2.4f / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size * 2f - 1f, (y + 0.5f) / size * 2f - 1f);
                var d = distance(p);
                var cover = Math.Clamp(0.5f - d / aa, 0f, 1f);
                var c = color(p);
                px[y * size + x] = c.WithAlpha(c.Af * cover);
            }
        }
        return new Texture(name, size, size, px);
    }

    private static Texture PaintStar(string name, bool full)
    {
        var size = StarSize;
        var px = new Color[size * size];
        var aa = 2.4f / size;
        var gold = StarGold;
        var rim = new Color(176, 104, 10);
        var light = new Color(255, 240, 150);
        var emptyBody = new Color(14, 16, 24, 150);
        var emptyRim = new Color(255, 255, 255, 120);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size * 2f - 1f, (y + 0.5f) / size * 2f - 1f);
                var d = Star(p + new Vector2(0, -0.06f), 0.92f, 0.46f) - 0.04f;
                var outer = Math.Clamp(0.5f - d / aa, 0f, 1f);
                if (outer <= 0f)
                {
                    px[y * size + x] = Color.Clear;
                    continue;
                }
                var inner = Math.Clamp(0.5f - (d + 0.09f) / aa, 0f, 1f);
                Color c;
                if (full)
                {
                    var body = Color.Lerp(light, gold, Math.Clamp((p.Y + 0.6f) / 1.1f, 0f, 1f));
                    c = Color.Lerp(rim, body, inner);
                }
                else
                {
                    c = Color.Lerp(emptyRim, emptyBody, inner);
                }
                px[y * size + x] = c.WithAlpha(c.Af * outer);
            }
        }
        return new Texture(name, size, size, px);
    }

    // ---- shapes (y points down, units of half the picture) ----

    private static float Shape(HudIcon icon, Vector2 p) => icon switch
    {
        HudIcon.Pause => MathF.Min(Box(p - new Vector2(-0.28f, 0), new Vector2(0.13f, 0.5f), 0.06f),
            Box(p - new Vector2(0.28f, 0), new Vector2(0.13f, 0.5f), 0.06f)),
        HudIcon.Restart => RestartArrow(p),
        HudIcon.ResetCar => ResetCar(p),
        HudIcon.SlowMotion => Hourglass(p),
        HudIcon.Camera => CameraBody(p),
        HudIcon.Garage => GarageHouse(p),
        HudIcon.Next => MathF.Min(Triangle(p, new(-0.5f, -0.5f), new(0.05f, 0f), new(-0.5f, 0.5f)),
            Triangle(p, new(0f, -0.5f), new(0.55f, 0f), new(0f, 0.5f))),
        HudIcon.Play => Triangle(p, new(-0.36f, -0.54f), new(0.56f, 0f), new(-0.36f, 0.54f)) - 0.03f,
        _ => 1f,
    };

    private static float RestartArrow(Vector2 p)
    {
        // An open ring from the top round to the top-right, with an arrowhead at its start.
        var ring = MathF.Abs(p.Length() - 0.48f) - 0.09f;
        var angle = MathF.Atan2(p.X, -p.Y) * 180f / MathF.PI; // 0 = up, clockwise
        if (angle > 0f && angle < 55f) ring = MathF.Max(ring, 0.2f);
        var head = Triangle(p, new(-0.02f, -0.78f), new(0.34f, -0.48f), new(-0.02f, -0.2f));
        return MathF.Min(ring, head);
    }

    private static float ResetCar(Vector2 p)
    {
        // A car seen from the side under a curved arrow that turns it back over.
        var body = Box(p - new Vector2(0, 0.34f), new Vector2(0.62f, 0.13f), 0.08f);
        var cabin = Box(p - new Vector2(-0.04f, 0.14f), new Vector2(0.32f, 0.12f), 0.1f);
        var wheels = MathF.Min(Circle(p - new Vector2(-0.36f, 0.5f), 0.13f), Circle(p - new Vector2(0.36f, 0.5f), 0.13f));
        var car = MathF.Min(MathF.Min(body, cabin), wheels);
        var arc = MathF.Abs((p - new Vector2(0, 0.05f)).Length() - 0.62f) - 0.07f;
        if (p.Y > -0.2f) arc = MathF.Max(arc, 0.2f);
        if (p.X > 0.3f) arc = MathF.Max(arc, 0.2f);
        var head = Triangle(p, new(0.18f, -0.78f), new(0.52f, -0.54f), new(0.14f, -0.32f));
        return MathF.Min(car, MathF.Min(arc, head));
    }

    private static float Hourglass(Vector2 p)
    {
        var top = Box(p - new Vector2(0, -0.6f), new Vector2(0.42f, 0.07f), 0.04f);
        var bottom = Box(p - new Vector2(0, 0.6f), new Vector2(0.42f, 0.07f), 0.04f);
        var upper = Triangle(p, new(-0.34f, -0.5f), new(0.34f, -0.5f), new(0, -0.02f)) - 0.02f;
        var lower = Triangle(p, new(0, 0.02f), new(0.34f, 0.5f), new(-0.34f, 0.5f)) - 0.02f;
        // The upper bulb mostly empty: only its lower tip holds sand.
        upper = MathF.Max(upper, -(p.Y + 0.2f));
        return MathF.Min(MathF.Min(top, bottom), MathF.Min(upper, lower));
    }

    private static float CameraBody(Vector2 p)
    {
        var body = Box(p - new Vector2(0, 0.08f), new Vector2(0.66f, 0.42f), 0.12f);
        var bump = Box(p - new Vector2(-0.18f, -0.38f), new Vector2(0.2f, 0.1f), 0.05f);
        var shape = MathF.Min(body, bump);
        var lensHole = Circle(p - new Vector2(0, 0.1f), 0.28f);
        var lens = Circle(p - new Vector2(0, 0.1f), 0.16f);
        return MathF.Min(MathF.Max(shape, -lensHole), lens);
    }

    private static float GarageHouse(Vector2 p)
    {
        var roof = Triangle(p, new(-0.7f, -0.12f), new(0f, -0.7f), new(0.7f, -0.12f)) - 0.03f;
        var walls = Box(p - new Vector2(0, 0.3f), new Vector2(0.5f, 0.36f), 0.04f);
        var door = Box(p - new Vector2(0, 0.42f), new Vector2(0.28f, 0.26f), 0.02f);
        return MathF.Min(roof, MathF.Max(walls, -door));
    }

    private static float Circle(Vector2 p, float r) => p.Length() - r;

    private static float Box(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        Vector2 e0 = b - a, e1 = c - b, e2 = a - c;
        Vector2 v0 = p - a, v1 = p - b, v2 = p - c;
        var pq0 = v0 - e0 * Math.Clamp(Vector2.Dot(v0, e0) / Vector2.Dot(e0, e0), 0f, 1f);
        var pq1 = v1 - e1 * Math.Clamp(Vector2.Dot(v1, e1) / Vector2.Dot(e1, e1), 0f, 1f);
        var pq2 = v2 - e2 * Math.Clamp(Vector2.Dot(v2, e2) / Vector2.Dot(e2, e2), 0f, 1f);
        var s = MathF.Sign(e0.X * e2.Y - e0.Y * e2.X);
        var d0 = new Vector2(Vector2.Dot(pq0, pq0), s * (v0.X * e0.Y - v0.Y * e0.X));
        var d1 = new Vector2(Vector2.Dot(pq1, pq1), s * (v1.X * e1.Y - v1.Y * e1.X));
        var d2 = new Vector2(Vector2.Dot(pq2, pq2), s * (v2.X * e2.Y - v2.Y * e2.X));
        var d = Vector2.Min(Vector2.Min(d0, d1), d2);
        return -MathF.Sqrt(d.X) * MathF.Sign(d.Y);
    }

    /// <summary>A five-pointed star pointing up with outer radius <paramref name="r"/> and inner ratio <paramref name="k"/>.</summary>
    private static float Star(Vector2 p, float r, float k)
    {
        // The distance to the star's outline: fold the point into one of the ten half-points.
        var angle = MathF.Atan2(p.X, -p.Y);
        var sector = MathF.PI / 5f;
        var a = MathF.Abs((((angle + sector) % (2 * sector)) + 2 * sector) % (2 * sector) - sector);
        var q = new Vector2(MathF.Sin(a), MathF.Cos(a)) * p.Length();
        var tip = new Vector2(0, r);
        var valley = new Vector2(MathF.Sin(sector), MathF.Cos(sector)) * (r * k);
        var e = valley - tip;
        var v = q - tip;
        var h = Math.Clamp(Vector2.Dot(v, e) / Vector2.Dot(e, e), 0f, 1f);
        var dist = (v - e * h).Length();
        var cross = e.X * v.Y - e.Y * v.X;
        return cross < 0 ? -dist : dist;
    }
}
