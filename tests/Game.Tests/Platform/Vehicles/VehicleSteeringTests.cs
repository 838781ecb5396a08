using System.Numerics;

namespace CrumpleZone.Tests.Platform.Vehicles;

/// <summary>The steering as pure functions, on the default tuning (38° lock, 14° from 130 km/h, 4.5 locks a second).</summary>
public sealed class VehicleSteeringTests
{
    [Theory]
    // wheel now, asked -> wheel after 0.1 s: turning in at 4.5 a second, back (or across) 1.6 times faster
    [InlineData(0.2f, 1f, 0.65f)]
    [InlineData(0f, 1f, 0.72f)]         // from dead centre counts as turning across
    [InlineData(1f, 0f, 0.28f)]
    [InlineData(0.5f, -1f, -0.22f)]
    [InlineData(0.3f, 0.3f, 0.3f)]
    [InlineData(0f, 0.1f, 0.1f)]
    public void The_wheel_turns_in_steadily_and_returns_faster(float steer, float asked, float after) =>
        Assert.Equal(after, VehicleSteering.Turn(steer, asked, 4.5f, 0.1f), 4);

    [Theory]
    // wheel position, km/h, slide angle, flat speed m/s, counter-steer helper -> wheel angle (degrees)
    [InlineData(1f, 0f, 0f, 0f, 0f, 38f)]
    [InlineData(1f, 65f, 0f, 18f, 0f, 26f)]       // half way to the high-speed lock
    [InlineData(-1f, 200f, 0f, 55f, 0f, -14f)]
    [InlineData(0f, 60f, 24f, 17f, 0.5f, 12f)]     // steers into a slide of 24° at half strength
    [InlineData(0f, 60f, 3f, 17f, 0.5f, 0f)]       // a small slide gets no help
    [InlineData(0f, 60f, 120f, 17f, 0.5f, 0f)]     // nor a car going backwards
    [InlineData(1f, 10f, 60f, 4f, 1f, 38f)]        // never past the low-speed lock
    public void The_wheel_angle_narrows_with_speed_and_counter_steers(float steer, float kmh, float slide, float flatSpeed, float helper, float expected)
    {
        var handling = new HandlingProfile { CounterSteerHelper = helper };
        Assert.Equal(expected, VehicleSteering.WheelAngle(new VehicleTuning(), handling, steer, kmh, slide, flatSpeed), 3);
    }

    [Theory]
    // velocity (x, z) of a car heading +z -> slide angle
    [InlineData(0f, 10f, 0f)]
    [InlineData(10f, 10f, 45f)]
    [InlineData(-10f, 10f, -45f)]
    [InlineData(0.5f, 0.5f, 0f)]   // barely moving
    public void The_slide_angle_is_between_heading_and_travel(float x, float z, float expected)
    {
        var angle = VehicleSteering.SlideAngle(new Vector3(x, 3f, z), Vector3.UnitZ, Vector3.UnitY, out var flat);
        Assert.Equal(MathF.Sqrt(x * x + z * z), flat, 4);
        Assert.Equal(expected, MathF.Abs(angle) < 1e-3f ? 0f : angle, 2);
    }
}
