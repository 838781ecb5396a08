/*
 * Draws one crash figure as text and a coloured bar. Draw works everything out afresh from Band
 * and Value, so setting those two is all a caller has to do before the next draw. Sizes are
 * multiplied by the context's uniform scale, while the bar's width follows the rectangle given.
 */
namespace CrumpleZone.Crash.Lab;

/// <summary>
/// A figure against its reference bands: the name and value above, a bar of green, yellow and red segments, and a
/// marker where the value falls (at the bar's end when it is beyond the scale).
/// </summary>
public sealed class InjuryBarGraphic : UiGraphic
{
    public static readonly Color GreenBand = new(60, 180, 90);
    public static readonly Color YellowBand = new(240, 200, 40);
    public static readonly Color RedBand = new(220, 60, 50);

    public InjuryBand Band { get; set; } = InjuryBand.Head;
    public float Value { get; set; }

    public override void Draw(in UiDrawContext ctx)
    {
        var g = ctx.Graphics;
        var s = ctx.UniformScale;
        var r = ctx.Rect;
        var font = 26f * s;
        // Judged on the unrounded value, so with the HIC15 band 700.4 reads "700" but is red.
        var zone = Band.ZoneOf(Value);
        var zoneColor = zone switch { InjuryZone.Green => GreenBand, InjuryZone.Yellow => YellowBand, _ => RedBand };
        g.DrawText(Band.Name, new Vector2(r.X, r.Y), font, new Color(220, 220, 228), FontStyle.Bold);
        var value = $"{Value:0}{(Band.Unit.Length > 0 ? " " + Band.Unit : "")}";
        var big = 44f * s;
        g.DrawText(value, new Vector2(r.X + r.Width - g.MeasureText(value, big, FontStyle.Bold).X, r.Y - 10 * s), big, zoneColor, FontStyle.Bold);

        var bar = new Rect(r.X, r.Y + 50 * s, r.Width, 30 * s);
        // Bands, labels and marker share this mapping, so they stay aligned; the clamp puts a
        // value of 2000 on a 1500 scale at the right end.
        float X(float v) => bar.X + Math.Clamp(v / Band.Scale, 0f, 1f) * bar.Width;
        // Each segment starts where the one before ends, which needs Caution <= Limit. HIC15 on a
        // 300-wide bar gives 100 green, 40 yellow and 160 red.
        g.DrawRect(new Rect(bar.X, bar.Y, X(Band.Caution) - bar.X, bar.Height), GreenBand with { A = 200 });
        g.DrawRect(new Rect(X(Band.Caution), bar.Y, X(Band.Limit) - X(Band.Caution), bar.Height), YellowBand with { A = 200 });
        g.DrawRect(new Rect(X(Band.Limit), bar.Y, bar.X + bar.Width - X(Band.Limit), bar.Height), RedBand with { A = 200 });
        g.DrawRectOutline(bar, 2f * s, new Color(20, 20, 24));
        var small = 20f * s;
        foreach (var mark in new[] { 0f, Band.Caution, Band.Limit, Band.Scale })
        {
            var text = $"{mark:0}";
            g.DrawText(text, new Vector2(X(mark) - g.MeasureText(text, small).X / 2, bar.Y + bar.Height + 6 * s), small, new Color(180, 180, 190));
        }
        var at = X(Value);
        // Drawn last so that the marker lies over the segments and outline.
        g.DrawTriangle(new Vector2(at - 12 * s, bar.Y - 14 * s), new Vector2(at + 12 * s, bar.Y - 14 * s), new Vector2(at, bar.Y + 4 * s), Color.White);
        g.DrawRect(new Rect(at - 2 * s, bar.Y, 4 * s, bar.Height), Color.White);
    }
}
