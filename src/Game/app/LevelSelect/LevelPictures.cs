/*
 * Paints the level list's pictures on the CPU, one 384 by 216 colour array per picture, and keeps
 * the resulting textures for reuse. Paint9 creates a Canvas, lays the backdrop, chooses the
 * obstacle shapes by level number, darkens the corners and turns the pixels into a Texture. The
 * larger shapes are built from Poly, Line, Circle and Wedge, which work out how much of a pixel is
 * covered and leave the mixing to Blend. There is no depth: whatever is painted later covers what
 * is there, so far things come first.
 */
namespace CrumpleZone.App.LevelSelect;

/// <summary>
/// The pictures of the crash-test list, painted once in code: a dusk test ground with the road running to the
/// obstacle of each test (the wall, the row of walls, glass and a kicker, two cars nose to nose, the big ramp, a car
/// side-on, the barrier block, two cars side-on), and a striped "under construction" page.
/// </summary>
public static class LevelPictures
{
    /// <summary>
    /// Changing these does not rescale the art: the backdrop's road and horizon and the coordinates
    /// in Paint9 are written for 384 by 216.
    /// </summary>
    public const int Width = 384;
    public const int Height = 216;

    /// <summary>
    /// Null until All is first read; that read paints the whole set in one go, and later reads
    /// return the same list. The extra last entry is asked for as -1, which falls to the
    /// construction page.
    /// </summary>
    private static List<Texture?>? _all;

    private static readonly Color Yellow = new(255, 196, 22);
    private static readonly Color Ink = new(18, 20, 26);
    private static readonly Color Concrete = new(190, 186, 176);
    private static readonly Color Paint = new(232, 92, 40);
    private static readonly Color Blue = new(60, 130, 220);

    /// <summary>A picture for every test in list order and one for the page after the last.</summary>
    public static List<Texture?> All => _all ??= Enumerable.Range(0, Crash.Levels.CrashTestCatalog.Scenes.Count + 1)
        .Select(i => (Texture?)Paint9(i == Crash.Levels.CrashTestCatalog.Scenes.Count ? -1 : i)).ToList();

    /// <summary>
    /// Takes a zero-based test index. Coordinates are pixels with y growing downward, and a car's
    /// or ramp's baseY is its foot, so a larger baseY reads as nearer to the viewer.
    /// </summary>
    private static Texture Paint9(int level)
    {
        var c = new Canvas(Width, Height);
        c.Backdrop();
        switch (level)
        {
            case 0:
                c.Wall(150, 70, 234, 128, Concrete);
                c.Target(192, 99, 20);
                c.CarBack(192, 176, 1f, Paint);
                break;
            case 1:
                // Counts down so the farthest wall is painted first and nearer ones overlap it.
                // With i = 3 the scale is 0.46 and the wall spans y 89 to 111; with i = 0 it is
                // full size, 82 to 128.
                for (var i = 3; i >= 0; i--)
                {
                    var s = 1f - i * 0.18f;
                    var w = 60 * s;
                    c.Wall(192 - w, 118 - 36 * s - i * 4, 192 + w, 118 - i * 4 + 10 * s, new Color(176, 90, 64));
                }
                c.CarBack(192, 180, 1f, Blue);
                break;
            case 2:
                // The panes step right, down and smaller: centres 110, 180 and 250, feet at 92, 95
                // and 98, widths 40, 36 and 32.
                for (var i = 0; i < 3; i++) c.Glass(110 + i * 70, 92 + i * 3, 40 - i * 4, 44 - i * 3);
                c.Wall(160, 60, 224, 104, Concrete);
                c.Ramp(192, 150, 40, 18);
                c.CarBack(192, 190, 0.9f, Paint);
                break;
            case 3:
                c.CarFront(192, 112, 0.6f, new Color(210, 210, 216));
                c.CarBack(192, 182, 1f, Paint);
                c.Spark(192, 138);
                break;
            case 4:
                c.Ramp(192, 132, 70, 40);
                c.CarBack(200, 80, 0.75f, Blue, tilt: -0.3f);
                c.Wall(140, 40, 244, 64, Concrete);
                break;
            case 5:
                c.CarSide(192, 112, 1f, new Color(70, 150, 90));
                c.CarBack(192, 186, 1f, Paint);
                break;
            case 6:
                c.Wall(150, 74, 234, 126, new Color(236, 194, 60));
                c.Rect(150, 118, 234, 126, Ink);
                c.CarBack(192, 182, 1f, Blue);
                break;
            case 7:
                // The smaller, higher car is the far one and must be painted before the larger one
                // that partly hides it.
                c.CarSide(192, 104, 0.75f, new Color(200, 200, 206));
                c.CarSide(192, 124, 0.95f, new Color(70, 110, 170));
                c.CarBack(192, 190, 0.9f, Paint);
                break;
            case 8:
                // The finish zone: a chequered box beyond a kicker, the car coming down into it.
                for (var row = 0; row < 3; row++)
                    for (var col = 0; col < 8; col++)
                        c.Rect(128 + col * 16, 70 + row * 10, 144 + col * 16, 80 + row * 10, (row + col) % 2 == 0 ? new Color(240, 240, 240) : Ink);
                c.Ramp(192, 150, 40, 16);
                c.CarBack(192, 112, 0.7f, Paint, tilt: 0.2f);
                c.CarBack(192, 190, 0.9f, Blue);
                break;
            // Reached by -1 and by any index without its own case, so a test added to the
            // catalogue shows the construction page until it gets a picture here.
            default:
                c.Stripes();
                c.Cone(150, 170);
                c.Cone(234, 170);
                break;
        }
        // Comes after the shapes so that they darken towards the corners together with the
        // backdrop.
        c.Vignette();
        return new Texture("LevelPicture" + level, Width, Height, c.Pixels);
    }

    /// <summary>A small raster painter with soft edges.</summary>
    private sealed class Canvas
    {
        /// <summary>
        /// Row by row from the top, pixel (x, y) at y * _w + x. The array itself goes to the
        /// Texture constructor once painting is done.
        /// </summary>
        public readonly Color[] Pixels;
        private readonly int _w, _h;

        public Canvas(int w, int h)
        {
            _w = w;
            _h = h;
            Pixels = new Color[w * h];
        }

        /// <summary>
        /// Mixes a colour into one pixel, with a as the covered share from 0 to 1. Points outside
        /// the canvas are dropped here, which lets the shape methods run over the edges without
        /// clipping.
        /// </summary>
        private void Blend(int x, int y, Color c, float a)
        {
            if (x < 0 || y < 0 || x >= _w || y >= _h || a <= 0) return;
            var i = y * _w + x;
            // The colour's own alpha scales the coverage, then both the paint and the result are
            // made opaque, so translucent glass tints the pixel without leaving a hole in the
            // picture.
            Pixels[i] = Color.Lerp(Pixels[i], c with { A = 255 }, Math.Clamp(a * c.Af, 0f, 1f)) with { A = 255 };
        }

        /// <summary>
        /// Must run first: it writes each pixel directly instead of blending, and would wipe out
        /// anything painted earlier. The horizon is at y = 96.
        /// </summary>
        public void Backdrop()
        {
            for (var y = 0; y < _h; y++)
            {
                for (var x = 0; x < _w; x++)
                {
                    Color c;
                    if (y < 96)
                    {
                        // Squaring t holds the dark blue longer and gathers the warm glow near the
                        // horizon: halfway up, at y = 48, the mix is only a quarter.
                        var t = y / 96f;
                        c = Color.Lerp(new Color(34, 56, 102), new Color(236, 156, 92), t * t);
                    }
                    else
                    {
                        var t = (y - 96) / (float)(_h - 96);
                        c = Color.Lerp(new Color(86, 96, 70), new Color(44, 52, 40), t);
                    }
                    Pixels[y * _w + x] = c;
                }
            }
            // The road from the bottom to the horizon, with its edge lines and centre dashes.
            Poly(new[] { new Vector2(150, 96), new Vector2(234, 96), new Vector2(384, 216), new Vector2(0, 216) }, new Color(58, 60, 66));
            Line(new Vector2(154, 96), new Vector2(16, 216), 2.2f, new Color(240, 240, 236));
            Line(new Vector2(230, 96), new Vector2(368, 216), 2.2f, new Color(240, 240, 236));
            // Squared positions fake perspective: dashes grow longer and thicker towards the
            // viewer. Dash 1 runs from about y 99 to 103, dash 5 from about 179 to 196.
            for (var i = 0; i < 6; i++)
            {
                var t0 = i / 6f;
                var t1 = t0 + 0.08f;
                Line(new Vector2(192, 96 + 120 * t0 * t0), new Vector2(192, 96 + 120 * t1 * t1), 1.5f + 3 * t0, new Color(240, 240, 236, 200));
            }
        }

        public void Rect(float x0, float y0, float x1, float y1, Color c) =>
            Poly(new[] { new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1) }, c);

        /// <summary>
        /// Corners are left, top, right, bottom. The top three pixels are lightened as a lit edge,
        /// and the foot band takes 22% of the height but at least 4 pixels.
        /// </summary>
        public void Wall(float x0, float y0, float x1, float y1, Color c)
        {
            Rect(x0, y0, x1, y1, c);
            Rect(x0, y0, x1, y0 + 3, c.Scale(1.12f));
            // Yellow and black along the foot.
            var h = MathF.Max(4, (y1 - y0) * 0.22f);
            // Only the yellow slants are painted, one per 8 pixels, and the wall's own colour
            // stays between them. For a wall from 150 to 234 the last slant starts at 230 and Min
            // cuts it to a triangle ending at 234.
            for (var x = x0; x < x1; x += 8)
                Poly(new[] { new Vector2(x, y1), new Vector2(x + 4, y1 - h), new Vector2(MathF.Min(x1, x + 8), y1 - h), new Vector2(MathF.Min(x1, x + 4), y1) }, Yellow);
        }

        /// <summary>
        /// The dark disc is 86% of the white one, which leaves a white rim. With y downward the two
        /// yellow quarters are the lower right and the upper left.
        /// </summary>
        public void Target(float cx, float cy, float r)
        {
            Circle(cx, cy, r, Color.White);
            Circle(cx, cy, r * 0.86f, Ink);
            Wedge(cx, cy, r * 0.86f, 0, MathF.PI / 2, Yellow);
            Wedge(cx, cy, r * 0.86f, MathF.PI, MathF.PI * 1.5f, Yellow);
        }

        /// <summary>
        /// cy is the foot of the pane, not its middle. The pane's alpha of 120 lets what was
        /// painted before show through, so place it after whatever stands behind.
        /// </summary>
        public void Glass(float cx, float cy, float w, float h)
        {
            Rect(cx - w / 2, cy - h, cx + w / 2, cy, new Color(170, 220, 250, 120));
            Line(new Vector2(cx - w / 2, cy - h), new Vector2(cx - w / 2, cy), 1.5f, new Color(60, 64, 72));
            Line(new Vector2(cx + w / 2, cy - h), new Vector2(cx + w / 2, cy), 1.5f, new Color(60, 64, 72));
            Line(new Vector2(cx - w * 0.3f, cy - h * 0.1f), new Vector2(cx, cy - h * 0.9f), 2f, new Color(255, 255, 255, 110));
        }

        public void Ramp(float cx, float baseY, float halfW, float height)
        {
            Poly(new[] { new Vector2(cx - halfW, baseY), new Vector2(cx + halfW, baseY), new Vector2(cx + halfW * 0.7f, baseY - height), new Vector2(cx - halfW * 0.7f, baseY - height) }, new Color(233, 163, 58));
            Line(new Vector2(cx - halfW * 0.7f, baseY - height), new Vector2(cx + halfW * 0.7f, baseY - height), 2.5f, Yellow);
        }

        /// <summary>
        /// baseY is the bottom of the body; the tyres reach 0.35 of the body height below it. Body,
        /// cabin, window, lamps and tyres are layered in that order.
        /// </summary>
        public void CarBack(float cx, float baseY, float s, Color paint, float tilt = 0f)
        {
            var w = 52 * s;
            var h = 22 * s;
            // Tilt is a slope: the right side moves down by dy and the left side up, so a negative
            // tilt raises the right. At scale 0.7 and tilt 0.2, w is 36.4 and each side shifts
            // about 7.3 pixels. Points nearer the centre take a smaller share.
            var dy = tilt * w;
            Poly(new[] { new Vector2(cx - w, baseY - dy), new Vector2(cx + w, baseY + dy), new Vector2(cx + w, baseY - h + dy), new Vector2(cx - w, baseY - h - dy) }, paint);
            Poly(new[] { new Vector2(cx - w * 0.72f, baseY - h - dy * 0.7f), new Vector2(cx + w * 0.72f, baseY - h + dy * 0.7f), new Vector2(cx + w * 0.55f, baseY - h * 1.9f + dy * 0.5f), new Vector2(cx - w * 0.55f, baseY - h * 1.9f - dy * 0.5f) }, paint.Scale(0.85f));
            Poly(new[] { new Vector2(cx - w * 0.6f, baseY - h * 1.05f - dy * 0.6f), new Vector2(cx + w * 0.6f, baseY - h * 1.05f + dy * 0.6f), new Vector2(cx + w * 0.48f, baseY - h * 1.75f + dy * 0.5f), new Vector2(cx - w * 0.48f, baseY - h * 1.75f - dy * 0.5f) }, new Color(40, 56, 76));
            Rect(cx - w * 0.9f, baseY - h * 0.7f - dy, cx - w * 0.6f, baseY - h * 0.45f - dy, new Color(230, 40, 40));
            Rect(cx + w * 0.6f, baseY - h * 0.7f + dy, cx + w * 0.9f, baseY - h * 0.45f + dy, new Color(230, 40, 40));
            Rect(cx - w * 0.95f, baseY - dy, cx - w * 0.6f, baseY + h * 0.35f - dy, Ink);
            Rect(cx + w * 0.6f, baseY + dy, cx + w * 0.95f, baseY + h * 0.35f + dy, Ink);
        }

        /// <summary>
        /// Reuses the rear view and paints pale lamps over the red ones. The 52, 22 and lamp
        /// fractions repeat those in CarBack and must change along with them; there is no tilt
        /// here.
        /// </summary>
        public void CarFront(float cx, float baseY, float s, Color paint)
        {
            CarBack(cx, baseY, s, paint);
            Rect(cx - 52 * s * 0.9f, baseY - 22 * s * 0.7f, cx - 52 * s * 0.6f, baseY - 22 * s * 0.45f, new Color(255, 246, 200));
            Rect(cx + 52 * s * 0.6f, baseY - 22 * s * 0.7f, cx + 52 * s * 0.9f, baseY - 22 * s * 0.45f, new Color(255, 246, 200));
        }

        /// <summary>
        /// The wheels are centred on baseY, so their lower halves hang below the body. Half the
        /// length is 80 * s.
        /// </summary>
        public void CarSide(float cx, float baseY, float s, Color paint)
        {
            var w = 80 * s;
            var h = 18 * s;
            Poly(new[] { new Vector2(cx - w, baseY), new Vector2(cx + w, baseY), new Vector2(cx + w * 0.96f, baseY - h), new Vector2(cx - w * 0.98f, baseY - h) }, paint);
            Poly(new[] { new Vector2(cx - w * 0.5f, baseY - h), new Vector2(cx + w * 0.45f, baseY - h), new Vector2(cx + w * 0.25f, baseY - h * 2f), new Vector2(cx - w * 0.35f, baseY - h * 2f) }, paint.Scale(0.9f));
            Poly(new[] { new Vector2(cx - w * 0.44f, baseY - h * 1.08f), new Vector2(cx + w * 0.38f, baseY - h * 1.08f), new Vector2(cx + w * 0.22f, baseY - h * 1.85f), new Vector2(cx - w * 0.31f, baseY - h * 1.85f) }, new Color(40, 56, 76));
            Circle(cx - w * 0.6f, baseY, h * 0.62f, Ink);
            Circle(cx + w * 0.6f, baseY, h * 0.62f, Ink);
            Circle(cx - w * 0.6f, baseY, h * 0.3f, new Color(190, 194, 200));
            Circle(cx + w * 0.6f, baseY, h * 0.3f, new Color(190, 194, 200));
        }

        /// <summary>
        /// Ten rays 36 degrees apart, alternately 26 and 14 long and flattened to 70% in height;
        /// the disc comes last to cover the point where they meet.
        /// </summary>
        public void Spark(float cx, float cy)
        {
            for (var i = 0; i < 10; i++)
            {
                var a = i * MathF.Tau / 10 + 0.3f;
                var r = i % 2 == 0 ? 26 : 14;
                Line(new Vector2(cx, cy), new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r * 0.7f), 2f, new Color(255, 230, 120));
            }
            Circle(cx, cy, 6, new Color(255, 250, 220));
        }

        public void Cone(float cx, float baseY)
        {
            Poly(new[] { new Vector2(cx - 14, baseY), new Vector2(cx + 14, baseY), new Vector2(cx + 3, baseY - 40), new Vector2(cx - 3, baseY - 40) }, new Color(240, 110, 30));
            Poly(new[] { new Vector2(cx - 9, baseY - 18), new Vector2(cx + 9, baseY - 18), new Vector2(cx + 7, baseY - 25), new Vector2(cx - 7, baseY - 25) }, Color.White);
            Rect(cx - 18, baseY - 3, cx + 18, baseY + 2, new Color(240, 110, 30));
        }

        /// <summary>
        /// Lines of equal x + y share a colour, giving diagonal bands 16 pixels wide across the
        /// full width: at y = 60, x = 0 gives 28 and is dark, x = 4 gives 0 and is yellow.
        /// </summary>
        public void Stripes()
        {
            for (var y = 60; y < 130; y++)
                for (var x = 0; x < _w; x++)
                    Blend(x, y, ((x + y) % 32) < 16 ? Yellow : Ink, 1f);
        }

        public void Vignette()
        {
            for (var y = 0; y < _h; y++)
            {
                for (var x = 0; x < _w; x++)
                {
                    var dx = (x - _w / 2f) / (_w / 2f);
                    var dy = (y - _h / 2f) / (_h / 2f);
                    // dx and dy run from -1 to 1. Within about 0.74 of the centre k is zero and
                    // nothing changes; the middle of a side gets 0.225, and the corners would
                    // reach about 0.72 but stop at 0.45.
                    var k = Math.Clamp((dx * dx + dy * dy - 0.55f) * 0.5f, 0f, 0.45f);
                    Blend(x, y, Color.Black, k);
                }
            }
        }

        public void Circle(float cx, float cy, float r, Color c)
        {
            for (var y = (int)(cy - r - 1); y <= (int)(cy + r + 1); y++)
            {
                for (var x = (int)(cx - r - 1); x <= (int)(cx + r + 1); x++)
                {
                    var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                    // A one-pixel soft rim measured at the pixel's centre: full at half a pixel
                    // inside the radius, half on it, nothing at half a pixel outside.
                    Blend(x, y, c, Math.Clamp(r - d + 0.5f, 0f, 1f));
                }
            }
        }

        /// <summary>
        /// Angles must satisfy 0 &lt;= a0 &lt;= a1 &lt;= a full turn, so a wedge cannot cross angle
        /// zero. Only the arc is softened; the straight sides are cut hard.
        /// </summary>
        private void Wedge(float cx, float cy, float r, float a0, float a1, Color c)
        {
            for (var y = (int)(cy - r - 1); y <= (int)(cy + r + 1); y++)
            {
                for (var x = (int)(cx - r - 1); x <= (int)(cx + r + 1); x++)
                {
                    var dx = x + 0.5f - cx;
                    var dy = y + 0.5f - cy;
                    var d = MathF.Sqrt(dx * dx + dy * dy);
                    var a = MathF.Atan2(dy, dx);
                    // Atan2 gives negative angles for the upper half; a full turn brings them into
                    // the range of a0 and a1. Up and to the left, -135 degrees becomes 225 and
                    // falls in the second quarter of Target.
                    if (a < 0) a += MathF.Tau;
                    if (a < a0 || a > a1) continue;
                    Blend(x, y, c, Math.Clamp(r - d + 0.5f, 0f, 1f));
                }
            }
        }

        /// <summary>A filled convex polygon.</summary>
        public void Poly(Vector2[] pts, Color c)
        {
            var minY = (int)MathF.Floor(pts.Min(p => p.Y));
            var maxY = (int)MathF.Ceiling(pts.Max(p => p.Y));
            var minX = (int)MathF.Floor(pts.Min(p => p.X));
            var maxX = (int)MathF.Ceiling(pts.Max(p => p.X));
            for (var y = minY; y <= maxY; y++)
            {
                for (var x = minX; x <= maxX; x++)
                {
                    var cover = 0f;
                    for (var s = 0; s < 4; s++)
                    {
                        // Four samples per pixel, at 0.25 and 0.75 each way: s = 3 gives (0.75,
                        // 0.75). Coverage therefore moves in quarters, which is what softens the
                        // edges.
                        var p = new Vector2(x + 0.25f + 0.5f * (s % 2), y + 0.25f + 0.5f * (s / 2));
                        if (Inside(pts, p)) cover += 0.25f;
                    }
                    Blend(x, y, c, cover);
                }
            }
        }

        /// <summary>
        /// Turns the segment into a four-cornered strip by moving both ends half the width to each
        /// side; the ends are cut flat.
        /// </summary>
        public void Line(Vector2 a, Vector2 b, float width, Color c)
        {
            var d = b - a;
            var len = d.Length();
            // A segment with no length has no direction, and dividing by it would spoil the
            // corners.
            if (len < 0.01f) return;
            var n = new Vector2(-d.Y, d.X) / len * (width / 2);
            Poly(new[] { a - n, b - n, b + n, a + n }, c);
        }

        /// <summary>
        /// Sends a ray to the right and flips on each edge crossed; an odd count means inside.
        /// Corner order may be clockwise or anticlockwise.
        /// </summary>
        private static bool Inside(Vector2[] pts, Vector2 p)
        {
            var inside = false;
            // j trails i and starts at the last corner, so the closing edge is tested as well.
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var a = pts[j];
                var b = pts[i];
                // The first test passes only when the edge's ends lie on different sides of p.Y,
                // which also rules out horizontal edges and with them a division by zero.
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            }
            return inside;
        }
    }
}
