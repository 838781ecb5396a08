namespace CrumpleZone.Crash;

/// <summary>
/// A parked copy of the car in play as a finish obstacle: on its first frame the car named like "carName" is switched
/// on, made driverless and very heavy, and everything under the container is tagged "wall".
/// </summary>
public sealed class finishCarContainer : Component
{
    public const string WallTag = "wall";
    public const float ObstacleMass = 10000f;

    public List<GameObject> cars { get; set; } = new();

    /// <summary>The car set up as the obstacle, or none.</summary>
    public GameObject? Car { get; private set; }

    public override void Start()
    {
        var car = CarContainer.SwitchOnChosen(cars, "finishCarContainer", "car");
        if (car == null) return;
        SetUpFinishCar(car);
    }

    public void SetUpFinishCar(GameObject car)
    {
        Car = car;
        foreach (var c in GetComponentsInChildren<VehicleController>()) c.Enabled = false;
        TagAll(Transform);
        foreach (var body in car.GetComponentsInChildren<Rigidbody>()) body.Mass = ObstacleMass;
    }

    private static void TagAll(Transform t)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        t.GameObject.Tag = WallTag;
        foreach (var child in t.Children) TagAll(child);
    }
}
