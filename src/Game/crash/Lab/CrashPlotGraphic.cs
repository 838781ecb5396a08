/*
 * Turns a set of crash curves into a two-scale chart, redrawn from whatever Curves holds when Draw
 * runs. CrashReportView.Refresh supplies the curves; Draw picks a rounded top for each scale with
 * NiceTop, then maps time, speed and deceleration to positions through three local functions.
 * Grid, axes, curves and peak marker all go through those mappings or the same plot rectangle, so
 * they stay aligned. Later calls are meant to lie over earlier ones, which makes the drawing order
 * matter.
 */
namespace CrumpleZone.Crash.Lab;

/// <summary>
/// Draws the crash report's chart in its rectangle: the car's speed (km/h, blue, left scale) and deceleration (g,
/// orange, right scale) against time (ms from the impact), with axes, gridlines, units and the peak marked.
/// </summary>
public sealed class CrashPlotGraphic : UiGraphic
{
    /// <summary>
    /// The legend texts in CrashReportView take their colours from this field and the next, so a
    /// change here keeps chart and legend matched.
    /// </summary>
    public static readonly Color SpeedColor = new(90, 170, 255);
    public static readonly Color DecelColor = new(255, 140, 40);
    private static readonly Color Grid = new(255, 255, 255, 40);
    private static readonly Color Axis = new(230, 230, 235);
    private static readonly Color Label = new(200, 200, 210);

    public CrashCurves Curves { get; set; } = CrashCurves.Empty;

    public override void Draw(in UiDrawContext ctx)
    {
        var g = ctx.Graphics;
        var s = ctx.UniformScale;
        var r = ctx.Rect;
        var font = 22f * s;
        // The margins hold the labels: 90 units left and right for the scales, 20 above, and 60
        // below for the time labels and caption.
        var plot = new Rect(r.X + 90 * s, r.Y + 20 * s, r.Width - 180 * s, r.Height - 80 * s);
        var c = Curves;
        // Max() throws on an empty array, and a single sample would make t1 - t0 zero in X, so
        // both cases stop here.
        if (c.TimeMs.Length < 2)
        {
            g.DrawText("no impact recorded", new Vector2(plot.X + 20 * s, plot.Y + plot.Height / 2), font * 1.3f, Axis);
            return;
        }
        var t0 = c.TimeMs[0];
        var t1 = c.TimeMs[^1];
        var vMax = NiceTop(c.SpeedKmh.Max());
        var gMax = NiceTop(c.DecelG.Max());
        float X(float t) => plot.X + (t - t0) / (t1 - t0) * plot.Width;
        // Screen y grows downwards, so values are subtracted from the bottom edge: zero lies on
        // the time axis, vMax on the top edge.
        float YV(float v) => plot.Y + plot.Height - v / vMax * plot.Height;
        float YG(float a) => plot.Y + plot.Height - a / gMax * plot.Height;

        // Gridlines and scales: five rows, a column every 50 ms.
        for (var i = 0; i <= 5; i++)
        {
            var y = plot.Y + plot.Height * i / 5f;
            g.DrawLine(new Vector2(plot.X, y), new Vector2(plot.X + plot.Width, y), 1f, Grid);
            // Both scales share the rows, counted from the top: with tops of 50 km/h and 25 g, row
            // 1 reads 40 and 20.
            var v = vMax * (5 - i) / 5f;
            var gv = gMax * (5 - i) / 5f;
            var left = $"{v:0}";
            g.DrawText(left, new Vector2(plot.X - 12 * s - g.MeasureText(left, font).X, y - font / 2), font, SpeedColor);
            g.DrawText($"{gv:0}", new Vector2(plot.X + plot.Width + 12 * s, y - font / 2), font, DecelColor);
        }
        // Starts at the first multiple of 50 within the range, so a column falls exactly on time 0
        // and gets the brighter line: from -30 ms the columns are 0, 50, 100 and so on.
        for (var t = MathF.Ceiling(t0 / 50f) * 50f; t <= t1; t += 50f)
        {
            var x = X(t);
            g.DrawLine(new Vector2(x, plot.Y), new Vector2(x, plot.Y + plot.Height), 1f, t == 0f ? Axis with { A = 120 } : Grid);
            // Ceiling gives negative zero for a start such as -30 ms; adding 0 makes the label "0"
            // instead of "-0".
            var label = $"{MathF.Round(t) + 0f:0}";
            g.DrawText(label, new Vector2(x - g.MeasureText(label, font).X / 2, plot.Y + plot.Height + 8 * s), font, Label);
        }
        g.DrawLine(new Vector2(plot.X, plot.Y), new Vector2(plot.X, plot.Y + plot.Height), 2f * s, Axis);
        g.DrawLine(new Vector2(plot.X + plot.Width, plot.Y), new Vector2(plot.X + plot.Width, plot.Y + plot.Height), 2f * s, Axis);
        g.DrawLine(new Vector2(plot.X, plot.Y + plot.Height), new Vector2(plot.X + plot.Width, plot.Y + plot.Height), 2f * s, Axis);
        const string time = "time from impact (ms)";
        g.DrawText(time, new Vector2(plot.X + (plot.Width - g.MeasureText(time, font).X) / 2, plot.Y + plot.Height + 36 * s), font, Label);
        g.DrawText("km/h", new Vector2(plot.X - 12 * s - g.MeasureText("km/h", font).X, plot.Y - font * 1.9f), font, SpeedColor);
        g.DrawText("g", new Vector2(plot.X + plot.Width + 12 * s, plot.Y - font * 1.9f), font, DecelColor);

        Curve(g, c.TimeMs, c.SpeedKmh, X, YV, 3f * s, SpeedColor);
        Curve(g, c.TimeMs, c.DecelG, X, YG, 3f * s, DecelColor);

        // The peak deceleration, marked and written.
        var peak = c.PeakIndex;
        if (peak >= 0)
        {
            var p = new Vector2(X(c.TimeMs[peak]), YG(c.DecelG[peak]));
            // A smaller dark disc over the coloured one leaves a ring.
            g.DrawCircle(p, 7f * s, DecelColor);
            g.DrawCircle(p, 3.5f * s, new Color(30, 30, 36));
            var text = $"peak {c.DecelG[peak]:0} g at {c.TimeMs[peak]:0} ms";
            g.DrawText(text, new Vector2(p.X + 14 * s, p.Y - font * 0.5f), font, DecelColor);
        }
        // The figure is the analysed impact speed, while its height follows the curve's first
        // sample.
        var speedText = $"{c.Impact.ImpactSpeedKmh:0} km/h";
        g.DrawText(speedText, new Vector2(X(t0) + 10 * s, YV(c.SpeedKmh[0]) - font * 1.3f), font, SpeedColor);
    }

    private static void Curve(IGraphics g, float[] t, float[] v, Func<float, float> x, Func<float, float> y, float width, Color color)
    {
        // Joins every second sample: five samples give the segments 0-2 and 2-4.
        var prev = new Vector2(x(t[0]), y(v[0]));
        for (var i = 2; i < t.Length; i += 2)
        {
            var p = new Vector2(x(t[i]), y(v[i]));
            g.DrawLine(prev, p, width, color);
            prev = p;
        }
    }

    /// <summary>A round top for a scale: 1, 2 or 5 times a power of ten, at least the value.</summary>
    internal static float NiceTop(float value)
    {
        // Written as a negation so that NaN also lands here; the result of 1 keeps the divisions
        // in Draw valid.
        if (!(value > 0f)) return 1f;
        var step = MathF.Pow(10f, MathF.Floor(MathF.Log10(value)));
        foreach (var m in new[] { 1f, 2f, 2.5f, 5f, 10f })
        {
            // For 23 the step is 10, and 10 and 20 are too small, so the top is 25; 55 gives 100.
            if (m * step >= value) return m * step;
        }
        return 10f * step;
    }
}
