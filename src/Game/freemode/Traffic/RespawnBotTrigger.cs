using CrumpleZone.Crash;

namespace CrumpleZone.Freemode.Traffic;

/// <summary>
/// Puts any car that enters it (a bot, a traffic car or the player's) back on one of the map's spawn points. The
/// AI's sensing sphere does not count as the car entering.
/// </summary>
public sealed class RespawnBotTrigger : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name == VehicleAI.DetectorName) return;
        var car = other.GameObject.GetComponentInParent<VehicleController>();
        if (car == null)
        {
            // Loose debris that fell off the map is cleared.
            if (other.AttachedRigidbody is { } body && body.GetComponent<VehicleController>() == null) body.GameObject.SetActive(false);
            return;
        }
        CarContainer.Instance?.SpawnCarAtSpawnPoint(car.Transform);
    }
}
