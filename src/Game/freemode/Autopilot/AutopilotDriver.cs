namespace CrumpleZone.Freemode.Autopilot;

/// <summary>
/// What the built-in drivers share: the car they drive, found on their own object (and again after the car was
/// replaced), and the pedals let go whenever the driver is switched off or removed.
/// </summary>
public abstract class AutopilotDriver : Component
{
    /// <summary>The car driven, or null while the object has none.</summary>
    protected VehicleController? Car { get; private set; }

    public override void Awake() => Car = GetComponent<VehicleController>();

    public override void OnDisable() => Release();

    public override void OnDestroy() => Release();

    protected virtual void Release() => AutopilotInput.Drive(0, 0, 0);

    /// <summary>Whether there is a car to drive this frame, looking it up again when the one held is gone.</summary>
    protected bool HasCar()
    {
        if (!Car.Alive()) Car = GetComponent<VehicleController>();
        return Car != null;
    }
}
