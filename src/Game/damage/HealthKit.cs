namespace CrumpleZone.Damage;

/// <summary>A pick-up that heals the player's car once when it drives through the kit's trigger.</summary>
public sealed class HealthKit : Component, IBodyTriggerReceiver
{
    /// <summary>Hit points restored.</summary>
    public float HealthRepair { get; set; } = 50f;

    public void OnBodyTriggerEnter(Rigidbody? body, Collider firstCollider)
    {
        if (!body.Alive()) return;
        var health = body!.GetComponent<CarHealth>();
        if (!health.Alive() || !health!.IsPlayer) return;
        health.HealCar(HealthRepair);
        GameObject.Destroy(GameObject);
    }

    public void OnBodyTriggerExit(Rigidbody? body, Collider lastCollider) { }
}
