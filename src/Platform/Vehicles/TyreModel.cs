namespace CrumpleZone.Platform.Vehicles;

/// <summary>
/// Tyre friction curves. Forces are fractions of the tyre's friction limit (grip × load): the sideways force rises
/// with the slip angle to its peak and falls off beyond it; along the rolling direction a tyre pushed past its
/// limit spins or locks and keeps only its sliding share.
/// </summary>
public static class TyreModel
{
    /// <summary>Slip angle in degrees of the sideways peak.</summary>
    public const float PeakSlipAngle = 8f;

    private const float ShapeC = 1.6f;
    private const float ShapeB = 1.5f / PeakSlipAngle;

    /// <summary>Share of the friction limit a tyre keeps while it spins or locks.</summary>
    public const float SlidingShare = 0.8f;

    /// <summary>Sideways force share (0..1) at a slip angle in degrees (sign ignored).</summary>
    public static float Lateral(float slipAngleDeg)
    {
        var x = MathF.Abs(slipAngleDeg) * ShapeB;
        return MathF.Max(0f, MathF.Sin(ShapeC * MathF.Atan(x)));
    }

    /// <summary>Slip angle in degrees from the sideways and rolling speeds at the contact (m/s). Near standstill
    /// the rolling speed is taken as at least <paramref name="minRollingSpeed"/> so the angle stays calm.</summary>
    public static float SlipAngle(float lateralSpeed, float rollingSpeed, float minRollingSpeed = 1.5f)
    {
        var along = MathF.Max(MathF.Abs(rollingSpeed), minRollingSpeed);
        return MathF.Atan2(MathF.Abs(lateralSpeed), along) * MathUtil.Rad2Deg;
    }

    /// <summary>
    /// The rolling-direction force a tyre delivers for a demanded force, given its limit. Within the limit it
    /// delivers what is asked; beyond it the tyre slides and delivers <see cref="SlidingShare"/> of the limit.
    /// Returns the force and the slip (demand / limit, above 1 when sliding).
    /// </summary>
    public static (float Force, float Slip) Longitudinal(float demand, float limit)
    {
        if (limit <= 1e-4f) return (0f, demand == 0 ? 0f : 10f);
        var slip = MathF.Abs(demand) / limit;
        if (slip <= 1f) return (demand, slip);
        return (MathF.Sign(demand) * limit * SlidingShare, slip);
    }

    /// <summary>Sideways limit left by the friction ellipse when the rolling direction uses <paramref name="longitudinalShare"/> of it.</summary>
    public static float EllipseRemainder(float longitudinalShare, float floor = 0.25f)
    {
        var s = MathUtil.Clamp01(MathF.Abs(longitudinalShare));
        return MathF.Max(floor, MathF.Sqrt(1f - s * s));
    }
}
