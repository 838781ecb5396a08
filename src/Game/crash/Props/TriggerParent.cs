namespace CrumpleZone.Crash.Props;

/// <summary>
/// A carrying platform: what enters its volume rides along with it (it is put under the platform) and is let go
/// to the scene root when it leaves. What is carried is the body the entering collider belongs to, or the
/// collider's own object when it has none: a car's colliders sit on child objects, and carrying one of those alone
/// would tear it off its car.
/// </summary>
public sealed class TriggerParent : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        var carried = Carried(other);
        if (carried == null || carried == GameObject || Transform.IsChildOf(carried.Transform)) return;
        carried.Transform.SetParent(Transform, true);
    }

    public override void OnTriggerExit(Collider other)
    {
        var carried = Carried(other);
        if (carried == null || carried.IsDestroyed || carried.Transform.Parent != Transform) return;
        carried.Transform.SetParent(null, true);
    }

    private GameObject? Carried(Collider other)
    {
        if (!other.Alive()) return null;
        var body = other.GameObject.GetComponentInParent<Rigidbody>();
        return body.Alive() ? body!.GameObject : other.GameObject;
    }
}
