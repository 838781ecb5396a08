namespace CrumpleZone.Crash.Lab;

/// <summary>
/// The "telemetry" section of the run report: the main impact of the crash (the step of the hardest deceleration of
/// the player's car). Speeds in km/h, accelerations in g, times in ms. Estimates from the game's physics, not
/// measurements.
/// </summary>
public sealed record TelemetryReport(float ImpactSpeed, float DeltaV, float PeakG, float Clip3msG, float PulseMs, float Hic15, float ChestG, int Samples);

/// <summary>How the telemetry turns physics steps into crash pulses (s).</summary>
/// <param name="CrushTime">how long a car's crumple zone takes to spread a blow (car and seated dummy)</param>
/// <param name="ContactTime">how long a blow to the thrown-out dummy lasts (its padding)</param>
public sealed record PulseShape(float CrushTime = 0.07f, float ContactTime = 0.015f);

/// <summary>
/// The figures of one impact, worked out from the telemetry. The physics steps every 0.01 s and the recorder reads
/// the change of velocity over each step, so nothing shorter than a step can be seen, and a rigid car against a wall
/// loses nearly all its speed in one step. Each step's change of velocity is therefore spread over a half-sine pulse
/// of the car's crush time (<see cref="PulseShaper"/>), sliced every millisecond: the delta-v stays exact, the shape
/// is an estimate. The HIC's windows of up to 15 ms and the 3 ms clips are taken on those slices.
/// </summary>
public sealed record ImpactAnalysis(
    float ImpactSpeedKmh, float DeltaVKmh, float PeakG, float Clip3msG, float PulseMs, float Hic15, float ChestClip3msG,
    int Samples, float ImpactTime, int PulseFirst, int PulseLast)
{
    /// <summary>The width of the slices the steps are spread over (s).</summary>
    public const float Slice = 0.001f;
    /// <summary>The steps of the physics' pulse are those around the hardest one above this (g).</summary>
    public const float StepThresholdG = 0.5f;
    /// <summary>The pulse lasts while the spread deceleration is above this share of its peak.</summary>
    public const float PulseShare = 0.1f;
    /// <summary>How long after the impact the dummy's figures still count (s): it keeps moving after the car.</summary>
    public const float DummyTail = 0.5f;

    public static readonly ImpactAnalysis None = new(0, 0, 0, 0, 0, 0, 0, 0, 0, 0, -1);

    public bool HasImpact => PulseLast >= PulseFirst;

    public TelemetryReport ToReport() => new(R(ImpactSpeedKmh), R(DeltaVKmh), R(PeakG), R(Clip3msG), R(PulseMs), R(Hic15), R(ChestClip3msG), Samples);

    public static ImpactAnalysis Of(IReadOnlyList<TelemetrySample> samples, float dt, PulseShape? shape = null)
    {
        shape ??= new PulseShape();
        if (samples.Count < 2 || !(dt > 0f)) return None with { Samples = samples.Count };
        var carG = samples.Select(s => s.CarG).ToArray();
        var (_, at) = InjuryCriteria.Peak(carG);
        var (first, last) = InjuryCriteria.RunAround(carG, at, StepThresholdG);
        var before = samples[Math.Max(0, first - 1)].Speed;
        var change = Vector3.Zero;
        for (var i = first; i <= last; i++) change += samples[i].CarAcceleration * dt;

        var car = Spread(samples, first, last, s => s.CarG, dt, _ => shape.CrushTime);
        var (peak, _) = InjuryCriteria.Peak(car);
        var (p0, p1) = InjuryCriteria.RunAround(car, InjuryCriteria.Peak(car).Index, peak * PulseShare);
        var to = Math.Min(samples.Count - 1, last + (int)MathF.Ceiling(DummyTail / dt));
        float Length(int i) => samples[first + i].Ejected ? shape.ContactTime : shape.CrushTime;
        var head = Spread(samples, first, to, s => s.HeadG, dt, Length);
        var chest = Spread(samples, first, to, s => s.ChestG, dt, Length);
        return new ImpactAnalysis(
            before * 3.6f, change.Length() * 3.6f, peak, InjuryCriteria.Clip(car, Slice),
            peak > 0f ? (p1 - p0 + 1) * Slice * 1000f : 0f, InjuryCriteria.Hic(head, Slice), InjuryCriteria.Clip(chest, Slice),
            samples.Count, samples[at].Time, first, last);
    }

    /// <summary>A trace (in g) of the steps from..to, each step's change spread by <see cref="PulseShaper"/>.</summary>
    internal static float[] Spread(IReadOnlyList<TelemetrySample> samples, int from, int to, Func<TelemetrySample, float> g, float dt, Func<int, float> length)
    {
        var change = new float[Math.Max(0, to - from + 1)];
        for (var i = 0; i < change.Length; i++) change[i] = g(samples[from + i]) * dt;
        return PulseShaper.Spread(change, dt, length, Slice);
    }

    private static float R(float v) => float.IsFinite(v) ? MathF.Round(v, 2) : 0f;
}
