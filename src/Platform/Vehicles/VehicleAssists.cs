namespace CrumpleZone.Platform.Vehicles;

/// <summary>
/// The driving aids that act on the car's body after the wheels: anti-roll bars, the steering helper that turns
/// the velocity towards the heading, yaw stability against spins, the slide and yaw-rate limits, and keeping a car
/// level in the air. How strongly each works is the active <see cref="HandlingProfile"/>'s business.
/// </summary>
public static class VehicleAssists
{
    private const float Gravity = 9.81f;

    // Steering helper: weaker with the handbrake, none when slow or past a wide slide.
    private const float HelperHandbrakeShare = 0.2f;
    private const float HelperMinSpeed = 2f;
    private const float HelperMaxAngle = 75f;
    private const float HelperRate = 2.5f;

    // Yaw stability: the tyres hold at most this many g sideways; spins beyond the asked yaw by this margin (rad/s) are reined in.
    private const float YawGripG = 1.25f;
    private const float YawMinSpeed = 3f;
    private const float YawMargin = 0.15f;
    private const float YawRate = 6f;

    // Slide and yaw-rate limits.
    private const float SlideLimitBackwards = 150f;
    private const float SlideLimitMinSpeed = 5f;
    private const float SlideReturnRate = 8f;
    private const float SlideReturnMax = 4f;
    private const float YawLimitRate = 12f;

    // In the air: a car tilted further than this (degrees) is tumbling and left alone.
    private const float AirLevelMaxTilt = 70f;
    private const float AirLevelGain = 1.5f;
    private const float AirLevelRate = 4f;

    /// <summary>One axle's anti-roll bar: pushes the more compressed side up and the other down.</summary>
    public static void AntiRoll(Rigidbody body, VehicleWheel? left, VehicleWheel? right, float stiffness, Vector3 up)
    {
        if (left == null || right == null || !left.Alive() || !right.Alive() || stiffness <= 0) return;
        if (!left.IsGrounded && !right.IsGrounded) return;
        var force = (left.Compression - right.Compression) * stiffness;
        if (left.IsGrounded) body.AddForceAtPosition(up * force, left.WheelCentre);
        if (right.IsGrounded) body.AddForceAtPosition(up * -force, right.WheelCentre);
    }

    /// <summary>Turns part of the flat velocity towards the heading (forwards or backwards) each step.</summary>
    public static void SteeringHelper(Rigidbody body, HandlingProfile handling, Vector3 up, Vector3 fwd, bool handbrake, float dt)
    {
        var strength = handling.SteeringHelper * (handbrake ? HelperHandbrakeShare : 1f);
        if (strength <= 0) return;
        var vel = body.Velocity;
        var vertical = up * Vector3.Dot(vel, up);
        var flat = vel - vertical;
        var speed = flat.Length();
        if (speed < HelperMinSpeed) return;
        var heading = Vector3.Dot(flat, fwd) >= 0 ? fwd : -fwd;
        var angle = MathUtil.SignedAngle(flat, heading, up);
        if (MathF.Abs(angle) > HelperMaxAngle) return;
        var turn = angle * MathUtil.Clamp01(strength * HelperRate * dt);
        var rot = Quaternion.CreateFromAxisAngle(up, turn * MathUtil.Deg2Rad);
        body.Velocity = Vector3.Transform(flat, rot) + vertical;
    }

    /// <summary>Reins in yaw beyond what the steering asks for (a spin), never helps it.</summary>
    public static void YawStability(Rigidbody body, HandlingProfile handling, Vector3 up, float forwardMs, float steerDeg,
        bool handbrake, float wheelbase, float tyreGrip, float dt)
    {
        if (handling.YawStability <= 0 || handbrake) return;
        var wanted = forwardMs * MathF.Tan(steerDeg * MathUtil.Deg2Rad) / wheelbase;
        // No more than the tyres can hold at this speed.
        var gripYaw = YawGripG * Gravity * tyreGrip * handling.FrontLateralGrip / MathF.Max(YawMinSpeed, MathF.Abs(forwardMs));
        wanted = Math.Clamp(wanted, -gripYaw, gripYaw);
        var w = body.AngularVelocity;
        var yaw = Vector3.Dot(w, up);
        var excess = yaw - wanted;
        if (MathF.Abs(yaw) <= MathF.Abs(wanted) + YawMargin) return;
        var k = MathUtil.Clamp01(handling.YawStability * YawRate * dt);
        body.AngularVelocity = w - up * (excess * k);
    }

    /// <summary>Keeps a spin within the handling's yaw-rate and slide-angle limits, softly.</summary>
    public static void LimitYawRate(Rigidbody body, HandlingProfile handling, Vector3 up, float slideAngle, float dt)
    {
        if (handling.MaxSlideAngle > 0 && MathF.Abs(slideAngle) > handling.MaxSlideAngle && MathF.Abs(slideAngle) < SlideLimitBackwards
            && body.Velocity.Length() > SlideLimitMinSpeed)
        {
            // Past the widest slide: turn the nose back towards the way the car travels.
            var excess = (MathF.Abs(slideAngle) - handling.MaxSlideAngle) * MathUtil.Deg2Rad;
            body.AngularVelocity += up * (MathF.Sign(slideAngle) * MathF.Min(excess * SlideReturnRate, SlideReturnMax) * dt);
        }
        if (handling.MaxYawRate <= 0) return;
        var w = body.AngularVelocity;
        var yaw = Vector3.Dot(w, up);
        var over = MathF.Abs(yaw) - handling.MaxYawRate;
        if (over <= 0) return;
        body.AngularVelocity = w - up * (MathF.Sign(yaw) * over * MathUtil.Clamp01(YawLimitRate * dt));
    }

    /// <summary>In the air, eases pitch and roll towards level so a jump ends on the wheels; a tumbling car is left alone.</summary>
    public static void KeepLevelInAir(Rigidbody body, Vector3 upNow, float strength, float dt)
    {
        var cos = Math.Clamp(Vector3.Dot(upNow, Vector3.UnitY), -1f, 1f);
        var angle = MathF.Acos(cos);
        if (angle > AirLevelMaxTilt * MathUtil.Deg2Rad) return;
        var axis = Vector3.Cross(upNow, Vector3.UnitY);
        var desired = axis.LengthSquared() > 1e-8f ? Vector3.Normalize(axis) * (angle * AirLevelGain) : Vector3.Zero;
        var w = body.AngularVelocity;
        var yaw = Vector3.UnitY * Vector3.Dot(w, Vector3.UnitY);
        var tilt = w - yaw;
        tilt += (desired - tilt) * MathUtil.Clamp01(strength * AirLevelRate * dt);
        body.AngularVelocity = yaw + tilt;
    }
}
