namespace CrumpleZone.Platform.Vehicles;

/// <summary>
/// The steering wheel: it turns towards the asked lock at the tuning's steering speed (back towards the centre
/// faster), the lock narrows with speed, and the handling's counter-steer helper steers into a slide.
/// </summary>
public static class VehicleSteering
{
    /// <summary>Returning towards the centre (or across it) is this much faster than turning in.</summary>
    private const float ReturnRateFactor = 1.6f;
    /// <summary>Flat speed (m/s) below which the car has no slide angle.</summary>
    private const float SlideSpeed = 1f;
    /// <summary>Flat speed (m/s) from which the counter-steer helper works, and the widest slide (degrees) it helps with.</summary>
    private const float CounterSteerSpeed = 3f;
    private const float CounterSteerMaxSlide = 90f;
    /// <summary>The helper fades in from this slide angle (degrees) over <see cref="CounterSteerFadeIn"/> degrees more.</summary>
    private const float CounterSteerDeadAngle = 4f;
    private const float CounterSteerFadeIn = 20f;
    /// <summary>The smallest lock the wheels are ever held within (degrees).</summary>
    private const float LeastLock = 1f;

    /// <summary>The wheel position (−1..1) one step on from <paramref name="steer"/> towards <paramref name="asked"/>.</summary>
    public static float Turn(float steer, float asked, float steerSpeed, float dt)
    {
        var rate = steerSpeed * (MathF.Abs(asked) < MathF.Abs(steer) || MathF.Sign(asked) != MathF.Sign(steer) ? ReturnRateFactor : 1f);
        return MathUtil.MoveTowards(steer, asked, rate * dt);
    }

    /// <summary>Signed angle (degrees) between the heading and the direction of travel on the car's plane, 0 when
    /// barely moving; <paramref name="flatSpeed"/> is the speed on that plane (m/s).</summary>
    public static float SlideAngle(Vector3 velocity, Vector3 forward, Vector3 up, out float flatSpeed)
    {
        var flatVel = velocity - up * Vector3.Dot(velocity, up);
        flatSpeed = flatVel.Length();
        return flatSpeed > SlideSpeed ? MathUtil.SignedAngle(forward, flatVel, up) : 0f;
    }

    /// <summary>The front wheels' steering angle (degrees) for a wheel position at a speed (km/h), with the
    /// counter-steer help for the slide, within the car's low-speed lock.</summary>
    public static float WheelAngle(VehicleTuning tuning, HandlingProfile handling, float steer, float speedKmh, float slideAngle, float flatSpeed)
    {
        var steerLimit = MathUtil.Lerp(tuning.SteerAngle, tuning.HighSpeedSteerAngle, speedKmh / MathF.Max(1f, tuning.HighSpeedSteerAngleAtSpeed));
        var counter = 0f;
        if (handling.CounterSteerHelper > 0 && flatSpeed > CounterSteerSpeed && MathF.Abs(slideAngle) < CounterSteerMaxSlide)
            counter = slideAngle * handling.CounterSteerHelper * MathUtil.Clamp01((MathF.Abs(slideAngle) - CounterSteerDeadAngle) / CounterSteerFadeIn);
        var lockAngle = MathF.Max(tuning.SteerAngle, LeastLock);
        return Math.Clamp(steer * steerLimit + counter, -lockAngle, lockAngle);
    }
}
