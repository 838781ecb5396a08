using CrumpleZone.Audio.Synth;

namespace CrumpleZone.Tests.Audio;

/// <summary>The car streams' own generator draws the framework's seeded numbers, so a recorded mix stays the same.</summary>
public sealed class SeededRandomTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(-7)]
    [InlineData(161803398)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Draws_the_same_numbers_as_the_framework_for_the_same_seed(int seed)
    {
        var ours = new SeededRandom(seed);
        var theirs = new Random(seed);
        // Well past the 55-number table, so its wrap and every refill are covered.
        for (var i = 0; i < 20_000; i++)
            Assert.Equal(BitConverter.DoubleToInt64Bits(theirs.NextDouble()), BitConverter.DoubleToInt64Bits(ours.NextDouble()));
    }
}
