namespace CrumpleZone.Damage.Parts;

/// <summary>
/// Where the damage model draws its random numbers (the spread of part damage, wheel camber, crumple and node
/// turns). Every car gets its own seeded source, so crashes repeat exactly; tests put in their own.
/// </summary>
public interface IDamageRandom
{
    /// <summary>A number in 0..1 (both ends possible).</summary>
    float Value();
}

/// <summary>A seeded source over <see cref="System.Random"/>.</summary>
public sealed class SeededDamageRandom : IDamageRandom
{
    private readonly Random _random;

    public SeededDamageRandom(int seed) => _random = new Random(seed);

    public float Value() => (float)(_random.Next(0, (1 << 24) + 1) / (double)(1 << 24));
}

/// <summary>
/// Seeds of the cars' random sources: from the car's name and the order in which the scene's cars ask for one, so a
/// scene plays the same however many objects the process made before it (object ids keep counting across scenes).
/// </summary>
public static class DamageSeeds
{
    private static int _count;

    static DamageSeeds() => Engine.ResetHooks += () => _count = 0;

    /// <summary>A seed for the next source of a car (salt tells the sources of one car apart).</summary>
    public static int Next(string? carName, int salt)
    {
        unchecked
        {
            var h = 2166136261u;
            foreach (var ch in carName ?? "") h = (h ^ ch) * 16777619u;
            return (int)(h ^ (uint)(++_count * 7919) ^ (uint)(salt * 104729));
        }
    }
}

public static class DamageRandomExtensions
{
    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both ends possible.</summary>
    public static float Range(this IDamageRandom random, float min, float max) => min + (max - min) * Math.Clamp(random.Value(), 0f, 1f);

    /// <summary>A direction of length one, evenly spread over the sphere.</summary>
    public static Vector3 OnUnitSphere(this IDamageRandom random)
    {
        var z = random.Range(-1f, 1f);
        var a = random.Range(0f, MathF.PI * 2f);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
