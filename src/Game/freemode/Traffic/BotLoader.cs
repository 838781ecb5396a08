using CrumpleZone.Damage;

namespace CrumpleZone.Freemode.Traffic;

/// <summary>
/// One parked car of a list becomes the map's single bot: the first whose model is not the player's. It stands with
/// its engine running and its driver off until the scene switches the driver on (<see cref="EnableBot"/>).
/// </summary>
public sealed class BotLoader : SceneInstance<BotLoader>
{
    public List<GameObject> cars { get; set; } = new();
    public GameObject? currCar { get; private set; }

    public override void Start()
    {
        var playerModel = SettingsStore.GetString(PlayerCar.CarNameKey);
        foreach (var car in cars)
        {
            if (!car.Alive()) continue;
            if (car.GetComponent<CarHealth>() is { } health) GameObject.Destroy(health);
            if (car.Name == playerModel) continue;
            currCar = car;
            car.SetActive(true);
            break;
        }
        if (currCar == null) return;
        var ai = currCar.GetComponent<VehicleAI>();
        if (ai != null) ai.Enabled = false;
        currCar.GetComponent<VehicleController>()?.StartEngineInstant();
    }

    /// <summary>Switches the chosen bot's driver on.</summary>
    public void EnableBot()
    {
        var ai = currCar?.GetComponent<VehicleAI>();
        if (ai != null) ai.Enabled = true;
    }
}
