namespace CrumpleZone.Crash.Lab;

/// <summary>
/// Spreads the change of velocity of each physics step over a half-sine pulse of a given length, sliced finely.
/// The physics treats a car as rigid: against a wall it stops within one 10 ms step, which would read as hundreds
/// of g for 10 ms. A real car crushes and its occupant feels the same change of velocity over the crumple zone's
/// time. Each step's change keeps its size (so the delta-v stays exact) and only its timing is spread.
/// </summary>
public static class PulseShaper
{
    /// <summary>
    /// The acceleration trace (in the unit of <paramref name="change"/> per second) on slices of
    /// <paramref name="slice"/> seconds from the start of the first step: step i's change spread over a half-sine of
    /// <paramref name="length"/>(i) seconds beginning at the step.
    /// </summary>
    public static float[] Spread(IReadOnlyList<float> change, float dt, Func<int, float> length, float slice)
    {
        var longest = 0f;
        for (var i = 0; i < change.Count; i++) longest = Math.Max(longest, length(i));
        var count = (int)MathF.Ceiling((change.Count * dt + longest) / slice) + 1;
        var trace = new float[count];
        for (var i = 0; i < change.Count; i++)
        {
            var dv = change[i];
            if (dv == 0f) continue;
            var t = Math.Max(length(i), slice);
            var start = i * dt;
            var slices = Math.Max(1, (int)MathF.Round(t / slice));
            // The half-sine's area over each slice, so the slices add up to the step's change exactly.
            for (var k = 0; k < slices; k++)
            {
                var area = 0.5f * (MathF.Cos(MathF.PI * k / slices) - MathF.Cos(MathF.PI * (k + 1) / slices));
                var at = (int)MathF.Round(start / slice) + k;
                if (at < count) trace[at] += dv * area / slice;
            }
        }
        return trace;
    }
}
