namespace CrumpleZone.Core;

/// <summary>
/// The experience curve: level 1 needs 2000 points, each further level 2000 more than the one before, so
/// level n is reached once the total exceeds 1000 × n × (n − 1). A total exactly on a threshold stays in the
/// lower level with a full bar.
/// </summary>
public static class ExperienceLevels
{
    /// <summary>Level, points inside it and the size of its step for a total.</summary>
    public readonly record struct Progress(int Level, float CurrentLevelExp, float ExpForNextLevel);

    public static Progress Compute(float totalExp)
    {
        const double step = GameConstants.LevelExperienceAmountStep;
        double e = totalExp;
        // Also covers NaN and negative totals: level 1 with the total as it is.
        if (!(e > step)) return new Progress(1, totalExp, (float)step);

        // Closed form of the step-by-step walk (which never ends for huge totals in single precision):
        // the largest n with (step / 2) × n × (n − 1) < e, then nudged to the exact integer answer.
        var half = step / 2;
        var n = Math.Floor((1 + Math.Sqrt(1 + 4 * e / half)) / 2);
        if (double.IsNaN(n) || n >= int.MaxValue) return new Progress(int.MaxValue, 0f, (float)(step * int.MaxValue));
        while (n > 1 && half * n * (n - 1) >= e) n--;
        while (half * (n + 1) * n < e) n++;
        var level = (int)n;
        return new Progress(level, (float)(e - half * n * (n - 1)), (float)(step * n));
    }
}
