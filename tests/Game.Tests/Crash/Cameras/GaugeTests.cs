/*
 * Checks the dashboard widgets that show a car's speed and nitro, and the scaling of the display
 * for wide screens. The gauge tests build a canvas and a bare car, set the car's values directly
 * and run frames, because the widgets pick up the values during a frame. The scale test instead
 * sets the static screen size and calls the component itself. Engine and Screen are shared state,
 * so each test resets the engine first and the class joins the same collection as the other engine
 * tests.
 */
using System.Numerics;
using CrumpleZone.Crash.Cameras;

namespace CrumpleZone.Tests.Crash.Cameras;

using Engine = CrumpleZone.Platform.Runtime.Engine;

[Collection("Engine")]
public sealed class GaugeTests
{
    /// <summary>
    /// The engine is off and gravity is disabled, so the car has the velocity a test gives it and
    /// little else to change it.
    /// </summary>
    private static VehicleController BareCar()
    {
        var go = new GameObject("Car") { Tag = "Player" };
        go.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1f, 4f) });
        go.AddComponent(new Rigidbody { Mass = 1200f, UseGravity = false });
        return go.AddComponent(new VehicleController { RunEngineAtAwake = false });
    }

    /// <summary>
    /// 99.6 becomes "100", so the value is rounded and not cut off, and -45 becomes "045" because
    /// reversing shows the speed without a sign.
    /// </summary>
    [Theory]
    [InlineData(0f, "000")]
    [InlineData(7.4f, "007")]
    [InlineData(99.6f, "100")]
    [InlineData(283f, "283")]
    [InlineData(-45f, "045")]
    public void The_speedometer_prints_whole_kmh_with_three_digits(float kmh, string text)
    {
        Engine.Reset();
        var canvas = Ui.Canvas("Hud");
        var car = BareCar();
        var speedo = DashboardWidgets.BuildSpeedometer(canvas);
        speedo.Car = car;
        Engine.RunFrames(1);
        // Dividing by 3.6 turns km/h into m/s. It is set after a first frame that lets the widgets
        // start.
        car.Rigidbody!.Velocity = car.Transform.Forward * (kmh / 3.6f);
        Engine.RunFrames(1);
        Assert.Equal(text, speedo.speedText!.Text);
        // Half a unit either way accepts a dial that shows the exact speed as well as one that
        // shows the rounded number.
        Assert.InRange(speedo.Dial!.Value, MathF.Abs(kmh) - 0.5f, MathF.Abs(kmh) + 0.5f);
        Assert.Equal(text, Speedometer.Format(MathF.Abs(kmh)));
    }

    [Fact]
    public void The_gauges_keep_their_last_reading_when_the_car_is_gone()
    {
        Engine.Reset();
        var canvas = Ui.Canvas("Hud");
        var car = BareCar();
        var speedo = DashboardWidgets.BuildSpeedometer(canvas);
        var nitro = DashboardWidgets.BuildNitroGauge(canvas);
        speedo.Car = car;
        nitro.Car = car;
        Engine.RunFrames(1);
        car.Rigidbody!.Velocity = new Vector3(0, 0, 20);
        car.Nitro = 52.5f;
        Engine.RunFrames(1);
        // 20 m/s × 3.6 = 72 km/h, padded to three digits.
        Assert.Equal("072", speedo.speedText!.Text);
        Assert.Equal(0.5f, nitro.NoSFILLImage!.FillAmount, 3);
        // The widgets still refer to the destroyed car, and must neither fall back to zero nor
        // throw during the next frames.
        GameObject.Destroy(car);
        Engine.RunFrames(3);
        Assert.Equal("072", speedo.speedText.Text);
        Assert.Equal(0.5f, nitro.NoSFILLImage.FillAmount, 3);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    /// <summary>
    /// The fill is (nitro - 5) / (full - 5), with 5 as the reserve: 52.5 of 100 gives 47.5 / 95 =
    /// 0.5. In the last row full equals the reserve, so the divisor would be 0, and the bar is
    /// expected to be empty.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, 1f)]
    [InlineData(52.5f, 100f, 0.5f)]
    [InlineData(5f, 100f, 0f)]
    // Below the reserve the share goes negative and the image shows an empty bar.
    [InlineData(3f, 100f, 0f)]
    [InlineData(50f, 5f, 0f)]
    public void The_nitro_gauge_shows_the_nitro_above_the_reserve(float nitro, float full, float fill)
    {
        Engine.Reset();
        var car = BareCar();
        var gauge = DashboardWidgets.BuildNitroGauge(Ui.Canvas("Hud"));
        gauge.Car = car;
        car.FullNitro = full;
        car.Nitro = nitro;
        Engine.RunFrames(2);
        Assert.Equal(fill, gauge.NoSFILLImage!.FillAmount, 3);
        // The share itself is not clamped: 3 of 100 gives -2 / 95, about -0.02. Only the image's
        // fill stops at 0.
        if (nitro < 5f) Assert.True(AnimatedNosButton.GaugeShare(nitro, full) < 0f);

        // The handlers get no event data, so they must work without reading it.
        gauge.OnPointerDown(null!);
        Assert.True(gauge.Animator!.GetBool(AnimatedNosButton.PressingBool));
        gauge.OnPointerUp(null!);
        Assert.False(gauge.Animator.GetBool(AnimatedNosButton.PressingBool));
    }

    /// <summary>
    /// Width divided by height decides: 1.78 and 1.7 get the larger scale, 1.6 and 1.33 do not. The
    /// limit therefore lies above 1.6 and not above 1.7.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1.2f)]
    [InlineData(1700, 1000, 1.2f)]
    [InlineData(1440, 900, 1f)]
    [InlineData(1024, 768, 1f)]
    public void Wide_screens_get_the_larger_scale(int width, int height, float scale)
    {
        Engine.Reset();
        Screen.SetSize(width, height);
        try
        {
            var scaled = new GameObject("Hud").AddComponent<ScaleController>();
            scaled.SetScale();
            Assert.Equal(new Vector3(scale), scaled.Transform.LocalScale);
        }
        finally
        {
            // The screen size is static, so it is put back even after a failed assertion, or later
            // tests would run with this one.
            Screen.SetSize(1280, 720);
        }
    }
}
