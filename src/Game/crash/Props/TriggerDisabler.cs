namespace CrumpleZone.Crash.Props;

/// <summary>A disappearing volume: whatever enters it is switched off (the whole body, or the collider's object).</summary>
public sealed class TriggerDisabler : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        if (!other.Alive()) return;
        var body = other.GameObject.GetComponentInParent<Rigidbody>();
        (body.Alive() ? body!.GameObject : other.GameObject).SetActive(false);
    }
}
