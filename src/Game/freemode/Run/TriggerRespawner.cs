namespace CrumpleZone.Freemode.Run;

/// <summary>
/// A respawn volume (a pit, water): a body that falls in is put back upright at <see cref="spawnPosition"/>; a loose
/// collider without a body simply disappears.
/// </summary>
public sealed class TriggerRespawner : Component
{
    public Vector3 spawnPosition { get; set; }

    public override void OnTriggerEnter(Collider other)
    {
        var body = other.AttachedRigidbody ?? other.GameObject.GetComponentInParent<Rigidbody>();
        if (body == null)
        {
            other.GameObject.SetActive(false);
            return;
        }
        var wasKinematic = body.IsKinematic;
        body.IsKinematic = true;
        body.Transform.SetPositionAndRotation(spawnPosition, Quaternion.Identity);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.IsKinematic = wasKinematic;
    }
}
