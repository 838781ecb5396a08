namespace CrumpleZone.Platform.Vehicles;

/// <summary>What a driver asks of the car: pedals 0..1, steering −1..1, the handbrake and the nitro button.</summary>
public struct DriverInput
{
    /// <summary>Inputs below this sum (pedals and steering together) count as none.</summary>
    public const float Dead = 0.01f;

    public float Throttle;
    public float Brake;
    public float Steer;
    public bool Handbrake;
    public bool Nitro;

    /// <summary>The player's input actions now (with the mouse's steering when the control type asks for it).</summary>
    public static DriverInput FromActions() => new()
    {
        Throttle = Input.GetAxis(InputAction.Throttle),
        Brake = Input.GetAxis(InputAction.Brake),
        Steer = Math.Clamp(Input.GetAxis(InputAction.Steer) + (VehicleSettings.ControlType == 1 ? MouseSteering.Value() : 0f), -1f, 1f),
        Handbrake = Input.GetButton(InputAction.Handbrake),
        Nitro = Input.GetButton(InputAction.Nitro),
    };

    /// <summary>The inputs within their ranges.</summary>
    public readonly DriverInput Clamped() => new()
    {
        Throttle = Math.Clamp(Throttle, 0f, 1f),
        Brake = Math.Clamp(Brake, 0f, 1f),
        Steer = Math.Clamp(Steer, -1f, 1f),
        Handbrake = Handbrake,
        Nitro = Nitro,
    };

    /// <summary>The driver asks for anything at all (which wakes a sleeping car).</summary>
    public readonly bool Any => !(Throttle + Brake + MathF.Abs(Steer) < Dead && !Nitro);
}

/// <summary>
/// Steering by the mouse: the pointer's distance left or right of the window's middle turns the wheel, full lock at
/// <see cref="FullLockFraction"/> of the window's width from the middle, nothing within the dead zone. It takes over
/// only once the mouse has moved while a car is driven, so a pointer resting somewhere (or a run without a mouse)
/// never steers the car by itself.
/// </summary>
public static class MouseSteering
{
    public const float FullLockFraction = 0.3f;
    public const float DeadZone = 0.06f;

    private static bool _armed;

    internal static void Reset() => _armed = false;

    /// <summary>Steering −1..1 from the pointer now.</summary>
    public static float Value()
    {
        if (Input.MouseDelta != System.Numerics.Vector2.Zero) _armed = true;
        if (!_armed || Screen.Width <= 0) return 0f;
        var x = (Input.MousePosition.X - Screen.Width / 2f) / (Screen.Width * FullLockFraction);
        if (MathF.Abs(x) < DeadZone) return 0f;
        x = MathF.Sign(x) * (MathF.Abs(x) - DeadZone) / (1f - DeadZone);
        return Math.Clamp(x, -1f, 1f);
    }
}
