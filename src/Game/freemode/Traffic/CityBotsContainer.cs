using CrumpleZone.Damage;

namespace CrumpleZone.Freemode.Traffic;

/// <summary>
/// Turns every car placed under it into an indestructible driving car; the car of the model the player drives
/// (the stored "carName") is taken away, so the player never meets a twin.
/// </summary>
public sealed class CityBotsContainer : Component
{
    public override void Start()
    {
        var playerModel = SettingsStore.GetString(PlayerCar.CarNameKey);
        foreach (var car in GetComponentsInChildren<VehicleController>(false).ToArray())
        {
            car.StartEngineInstant();
            if (car.GetComponent<CarHealth>() is { } health) GameObject.Destroy(health);
            if (!string.IsNullOrEmpty(playerModel) && car.GameObject.Name == playerModel) car.GameObject.SetActive(false);
        }
    }
}
