using System.Numerics;

namespace CrumpleZone.Freemode.Autopilot;

/// <summary>
/// What the built-in drivers share to get a car going again: the reset of a car lying on its roof, the back-out of
/// a car pressing on without getting anywhere (brake held with the wheel turned the other way), and for the ram
/// driver a last resort for a car that has stood still too long (the reset button, then its start place). Each
/// driver sets how soon each steps in.
/// </summary>
public sealed class AutopilotRecovery
{
    /// <summary>The car counts as on its roof while its up axis points less upward than this.</summary>
    public const float UpsideDownUp = 0.3f;
    /// <summary>Metres the car must get from where it was for the last resort to wait longer.</summary>
    public const float StillDistance = 4f;

    private float _upsideDown;
    private float _stuck;
    private float _reverse;
    private float _reverseSteer;
    private float _still;
    private int _resets;
    private Vector3 _anchor;

    // ---- settings ----

    /// <summary>Seconds on its roof before the car is reset.</summary>
    public float UpsideDownAfter { get; init; } = 2f;
    /// <summary>Seconds held up before the back-out (the count runs down as fast while the car gets going).</summary>
    public float StuckAfter { get; init; } = 2f;
    /// <summary>Seconds of the back-out.</summary>
    public float BackOutSeconds { get; init; } = 1.4f;
    /// <summary>Seconds standing still before the last resort; 0 for none.</summary>
    public float ResetAfter { get; init; }

    // ---- state ----

    public bool BackingOut => _reverse > 0;

    /// <summary>Resets the car once it has lain on its roof long enough.</summary>
    public void RightIfUpsideDown(VehicleController car, float dt)
    {
        if (car.Transform.Up.Y < UpsideDownUp) _upsideDown += dt; else _upsideDown = 0;
        if (_upsideDown > UpsideDownAfter && car.ManualReset()) _upsideDown = 0;
    }

    /// <summary>
    /// The last resort for a car that has got nowhere (not <see cref="StillDistance"/> from where it was) for
    /// <see cref="ResetAfter"/>, pinned to a wall or shoved about on the spot: the reset button, and the next time
    /// its start place, as the reset of a stuck car does.
    /// </summary>
    public void ResetIfGoingNowhere(VehicleController car, float dt)
    {
        if (ResetAfter <= 0) return;
        var pos = car.Transform.Position;
        if (Vector3.Distance(pos, _anchor) > StillDistance)
        {
            _anchor = pos;
            _still = 0;
            return;
        }
        _still += dt;
        if (_still <= ResetAfter) return;
        _still = 0;
        if (++_resets % 2 == 1) car.ManualReset();
        else Crash.CarContainer.Instance?.SpawnCarAtSpawnPoint(car.Transform);
        _anchor = car.Transform.Position;
    }

    /// <summary>While a back-out runs: counts it down and answers the wheel to hold with the brake (reverse).</summary>
    public bool BackOut(float dt, out float steer)
    {
        steer = _reverseSteer;
        if (_reverse <= 0) return false;
        _reverse -= dt;
        return true;
    }

    /// <summary>
    /// Counts the time the car is held up (<paramref name="heldUp"/>) and answers true once it has been long enough;
    /// the count then starts again.
    /// </summary>
    public bool HeldUp(bool heldUp, float dt)
    {
        if (heldUp) _stuck += dt; else _stuck = MathF.Max(0, _stuck - dt);
        if (_stuck <= StuckAfter) return false;
        _stuck = 0;
        return true;
    }

    /// <summary>Counts the car held up and starts the back-out, the wheel turned against <paramref name="steer"/>.</summary>
    public void BackOutIfHeldUp(bool heldUp, float steer, float dt)
    {
        if (!HeldUp(heldUp, dt)) return;
        _reverse = BackOutSeconds;
        _reverseSteer = -MathF.Sign(steer == 0 ? 1 : steer);
    }

    /// <summary>Ends the hold-up count (the driver has dealt with it itself).</summary>
    public void ClearHeldUp() => _stuck = 0;
}

/// <summary>The virtual driving inputs the built-in drivers press.</summary>
public static class AutopilotInput
{
    public static void Drive(float throttle, float brake, float steer)
    {
        Input.SetVirtualAxis(InputAction.Throttle, throttle);
        Input.SetVirtualAxis(InputAction.Brake, brake);
        Input.SetVirtualAxis(InputAction.Steer, steer);
    }

    public static void Drive(float throttle, float brake, float steer, bool nitro)
    {
        Drive(throttle, brake, steer);
        Input.SetVirtualButton(InputAction.Nitro, nitro);
    }

    /// <summary>
    /// The start of a driver that presses the scene's start: answers false until <paramref name="delay"/> real
    /// seconds have passed; then presses the start control once and starts the engine if it is not running.
    /// </summary>
    public static bool Started(VehicleController car, ref float elapsed, ref bool started, float delay)
    {
        elapsed += Time.UnscaledDeltaTime;
        if (started) return true;
        if (elapsed < delay) return false;
        started = true;
        Platform.Vehicles.VehicleAutopilot.TryPressStartControl();
        if (!car.EngineRunning && !car.EngineStarting) car.StartEngineInstant();
        return true;
    }
}
