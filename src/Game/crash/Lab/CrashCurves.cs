namespace CrumpleZone.Crash.Lab;

/// <summary>
/// The speed (km/h) and deceleration (g) of the player's car around its main impact, every millisecond, with the
/// time in ms from the first step of the impact; each step's change spread as <see cref="ImpactAnalysis"/> does.
/// </summary>
public sealed record CrashCurves(float[] TimeMs, float[] SpeedKmh, float[] DecelG, ImpactAnalysis Impact)
{
    /// <summary>How much is shown before and after the impact's first step (s).</summary>
    public const float Before = 0.05f, After = 0.2f;

    public static readonly CrashCurves Empty = new(Array.Empty<float>(), Array.Empty<float>(), Array.Empty<float>(), ImpactAnalysis.None);

    public int PeakIndex => DecelG.Length == 0 ? -1 : InjuryCriteria.Peak(DecelG).Index;

    public static CrashCurves Of(IReadOnlyList<TelemetrySample> samples, float dt, PulseShape? shape = null)
    {
        shape ??= new PulseShape();
        var impact = ImpactAnalysis.Of(samples, dt, shape);
        if (!impact.HasImpact) return Empty with { Impact = impact };
        var lead = (int)MathF.Round(Before / dt);
        var from = Math.Max(1, impact.PulseFirst - lead);
        var to = Math.Min(samples.Count - 1, impact.PulseFirst + (int)MathF.Round(After / dt));
        var decel = ImpactAnalysis.Spread(samples, from, to, s => s.CarG, dt, _ => shape.CrushTime);
        var change = new float[to - from + 1];
        for (var i = 0; i < change.Length; i++) change[i] = samples[from + i].Speed - samples[from + i - 1].Speed;
        var rate = PulseShaper.Spread(change, dt, _ => shape.CrushTime, ImpactAnalysis.Slice);
        var count = Math.Min(decel.Length, (int)MathF.Round((Before + After) / ImpactAnalysis.Slice));
        var speed = new float[count];
        var time = new float[count];
        var v = samples[from - 1].Speed;
        for (var k = 0; k < count; k++)
        {
            v += rate[k] * ImpactAnalysis.Slice;
            speed[k] = MathF.Max(0f, v) * 3.6f;
            time[k] = (from - impact.PulseFirst) * dt * 1000f + k * ImpactAnalysis.Slice * 1000f;
        }
        return new CrashCurves(time, speed, decel[..count], impact);
    }
}
