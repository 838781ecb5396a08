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

    /// <summary>The player's input actions now.</summary>
    public static DriverInput FromActions() => new()
    {
        Throttle = Input.GetAxis(InputAction.Throttle),
        Brake = Input.GetAxis(InputAction.Brake),
        Steer = Input.GetAxis(InputAction.Steer),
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
