namespace CrumpleZone.Platform.Vehicles;

/// <summary>
/// Takes the collision damage of a car (its part manager). The controller looks it up on its own car and calls it
/// on collisions hard enough to matter.
/// </summary>
public interface IVehicleDamageReceiver
{
    /// <summary>
    /// One collision, as a vector in the car's own frame and a strength. A frontal impact has negative z, a rear
    /// impact positive z, an impact on the right side negative x, on the left side positive x.
    /// </summary>
    void DisassembleCar(Vector3 localVector, float magnitude);
}

/// <summary>Hit points of a car, for the run report and the HUD (the car's health component provides it).</summary>
public interface IVehicleHealthInfo
{
    float Hp { get; }
    float MaxHp { get; }
    bool Wrecked { get; }
}

/// <summary>
/// Where a car's sounds go. The controller finds an implementation on its car and feeds it every frame; without
/// one the car is silent. The same values can be read off the controller at any time: <see cref="VehicleController.EngineRevs"/>,
/// <see cref="VehicleController.AppliedThrottle"/>, <see cref="VehicleController.Gear"/>,
/// <see cref="VehicleController.TyreSlip"/> and <see cref="VehicleController.NitroActive"/>.
/// </summary>
public interface IVehicleAudio
{
    /// <summary>The engine: running or not, revs 0..1 of the rev range, throttle 0..1, current gear (0 = reverse).</summary>
    void UpdateEngine(bool running, float revs01, float throttle, int gear);

    /// <summary>Tyre squeal 0..1 (the strongest slip of the grounded wheels) and whether the car is on the ground.</summary>
    void UpdateTyres(float skid01, bool grounded);

    /// <summary>The engine was asked to start (it cranks, then runs) or stopped.</summary>
    void EngineStarting();
    void EngineStopped();

    /// <summary>The nitro boost went on or off.</summary>
    void Nitro(bool on);

    /// <summary>A collision that counts as an impact, with its speed in m/s.</summary>
    void Impact(float speed);

    /// <summary>Stops and forgets every sound of this car (a wrecked car).</summary>
    void StopAll();
}
