namespace CrumpleZone.Crash.Levels;

/// <summary>
/// The arithmetic every crash test shares: whole-number speeds and percentages, a car's speed, and the decorative
/// deformation and chance-to-survive figures drawn around the crash speed (the stars are each level's rules).
/// </summary>
public static class ImpactRules
{
    /// <summary>Settings key counted up at every round end (the rating prompt reads and resets it).</summary>
    public const string SessionLevelsCompletedKey = "SessionLevelsCompleted";

    /// <summary>A speed as the whole number the panels show (truncated toward zero; NaN and infinities read 0).</summary>
    public static int Whole(float value)
    {
        if (!float.IsFinite(value)) return 0;
        if (value >= int.MaxValue) return int.MaxValue;
        if (value <= int.MinValue) return int.MinValue;
        return (int)value;
    }

    /// <summary>
    /// Car deformation and chance to survive (percent) for a crash at <paramref name="speed"/> km/h: each is the speed
    /// shaken by a uniformly random amount (up to 70 % of the speed for the deformation, 50 % for the survival
    /// chance) and held to 0..100. The range is taken from its smaller to its larger end, so a negative speed (a car
    /// reversing into the trigger) still draws from a proper range.
    /// </summary>
    public static (float Deformation, float ChanceToSurvive) Statistics(float speed, Random random)
    {
        if (!float.IsFinite(speed)) speed = 0f;
        var r1 = Between(random, -(speed + speed * -0.3f), speed + speed * -0.3f);
        var d = speed + r1 < 0f ? 0f : MathF.Min(speed + r1, 100f);
        var r2 = Between(random, -(speed + speed * -0.5f), speed + speed * -0.5f);
        var c = speed + r2 < 0f ? 100f : 100f - MathF.Min(speed + r2, 100f);
        return (d, c);
    }

    /// <summary>A uniformly random number between the two ends, whichever is the larger (both ends included).</summary>
    public static float Between(Random random, float a, float b)
    {
        var lo = MathF.Min(a, b);
        var hi = MathF.Max(a, b);
        if (lo == hi) return lo;
        // NextDouble never reaches 1; stretching by a hair lets the upper end come up too.
        var u = Math.Min(1.0, random.NextDouble() * (1.0 + 1e-9));
        return (float)(lo + (hi - lo) * u);
    }

    /// <summary>A number written plainly in the general format of the invariant culture (no rounding, no fixed decimals).</summary>
    public static string General(float value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A percentage as the panels show it: a whole number (halves to the even neighbour) and "%".</summary>
    public static string Percent(float value) => Int(Whole(MathF.Round(value, MidpointRounding.ToEven))) + "%";

    /// <summary>A car's speed in km/h (its controller's, or its body's when it has lost the controller).</summary>
    public static float CarSpeed(GameObject? car)
    {
        if (car == null) return 0f;
        var controller = car.GetComponent<VehicleController>();
        if (controller.Alive()) return controller!.Speed;
        var body = car.GetComponent<Rigidbody>();
        return body.Alive() ? body!.Speed * 3.6f : 0f;
    }

    /// <summary>Counts one more finished crash-test round.</summary>
    public static void CountLevelCompleted() =>
        SettingsStore.SetInt(SessionLevelsCompletedKey, SettingsStore.GetInt(SessionLevelsCompletedKey) + 1);
}
