/*
 * Feeds a DistanceMeter equal steps in metres and checks the stretches in kilometres it hands out.
 */
namespace CrumpleZone.Tests.Platform.Vehicles;

public sealed class DistanceMeterTests
{
    [Theory]
    // metres a step, steps -> km handed out in all, stretches
    [InlineData(30f, 1, 0f, 0)]
    [InlineData(60f, 1, 0.1f, 1)]
    [InlineData(250f, 4, 1f, 4)]
    [InlineData(1f, 1234, 1.2f, 12)]
    [InlineData(0.4f, 5000, 2f, 20)]
    public void Stretches_add_up_to_the_distance_driven(float step, int steps, float km, int stretches)
    {
        var meter = new DistanceMeter();
        var total = 0.0;
        var count = 0;
        for (var i = 0; i < steps; i++)
        {
            var due = meter.Add(step);
            // Zero means no stretch is due yet; the metres stay in the meter for later steps.
            if (due <= 0) continue;
            // Each stretch has to be a whole number of tenths of a kilometre.
            Assert.Equal(Math.Round(due, 1), due, 5);
            total += due;
            count++;
        }
        Assert.Equal(km, total, 3);
        Assert.Equal(stretches, count);
    }

    [Fact]
    public void Not_a_number_hands_out_nothing() => Assert.Equal(0f, new DistanceMeter().Add(float.NaN));
}
