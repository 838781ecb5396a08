using CrumpleZone.Crash.Lab;

namespace CrumpleZone.Tests.Crash.Lab;

/// <summary>The crash figures on pulses whose answers are known in closed form.</summary>
public sealed class InjuryCriteriaTests
{
    private const float Dt = 0.0001f;

    private static float[] Square(float g, float seconds) => Enumerable.Repeat(g, (int)MathF.Round(seconds / Dt)).Prepend(0f).Append(0f).ToArray();

    private static float[] HalfSine(float g, float seconds)
    {
        var n = (int)MathF.Round(seconds / Dt);
        return Enumerable.Range(0, n).Select(i => g * MathF.Sin(MathF.PI * (i + 0.5f) / n)).ToArray();
    }

    [Theory]
    // A square pulse of A g for T s: every window inside it has the mean A, so HIC = A^2.5 · min(T, 15 ms).
    [InlineData(60f, 0.010f)]
    [InlineData(40f, 0.050f)]
    [InlineData(100f, 0.003f)]
    public void A_square_pulse_gives_its_level_to_the_power_2_5_times_the_window(float g, float seconds)
    {
        var expected = MathF.Pow(g, 2.5f) * MathF.Min(seconds, InjuryCriteria.HicWindow);
        Assert.Equal(expected, InjuryCriteria.Hic(Square(g, seconds), Dt), expected * 0.01f);
        // The 3 ms clip of a pulse at least that long is its level; a shorter one holds no level for 3 ms.
        Assert.Equal(seconds >= InjuryCriteria.ClipWindow ? g : 0f, InjuryCriteria.Clip(Square(g, seconds), Dt), 0.01f);
    }

    [Theory]
    [InlineData(80f, 0.070f)]
    [InlineData(50f, 0.010f)]
    [InlineData(150f, 0.030f)]
    public void A_half_sine_pulse_matches_the_closed_form(float g, float seconds)
    {
        // A centred window w of A·sin(πt/T) has the mean (2AT/πw)·sin(πw/2T); HIC15 is the best w up to 15 ms.
        var expected = 0.0;
        for (var w = 1e-5; w <= Math.Min(seconds, InjuryCriteria.HicWindow) + 1e-9; w += 1e-5)
        {
            var mean = 2 * g * seconds / (Math.PI * w) * Math.Sin(Math.PI * w / (2 * seconds));
            expected = Math.Max(expected, w * Math.Pow(mean, 2.5));
        }
        Assert.Equal(expected, InjuryCriteria.Hic(HalfSine(g, seconds), Dt), expected * 0.01);
        Assert.Equal(g, InjuryCriteria.Peak(HalfSine(g, seconds)).Value, g * 0.001f);
        // The level held for 3 ms is where the sine spends 3 ms above it: A·cos(π·1.5ms/T).
        var clip = g * MathF.Cos(MathF.PI * InjuryCriteria.ClipWindow / 2 / seconds);
        Assert.Equal(clip, InjuryCriteria.Clip(HalfSine(g, seconds), Dt), g * 0.01f);
    }

    [Fact]
    public void Spreading_a_step_keeps_its_change_of_velocity_and_gives_a_half_sine_of_the_crush_time()
    {
        var change = new[] { 0f, 30f, 0f };
        var trace = PulseShaper.Spread(change, 0.01f, _ => 0.07f, 0.001f);
        Assert.Equal(30f, trace.Sum() * 0.001f, 0.01f);
        // A half-sine holding a change of 30 over 70 ms peaks at π·30 / (2·0.07).
        Assert.Equal(MathF.PI * 30f / 0.14f, trace.Max(), 5f);
        Assert.Equal(0f, trace[9]);
    }
}
