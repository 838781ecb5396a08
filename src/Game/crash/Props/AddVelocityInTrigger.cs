namespace CrumpleZone.Crash.Props;

/// <summary>
/// A push volume: a car inside it is pushed up (and a little along the volume's forward) every physics step with
/// <see cref="Force"/> times its mass, the volume's local (0, 1, 0.1) in world space. One body is pushed at a time:
/// the latest car to enter takes over, and any exit releases it (a car still inside is taken again at its next stay).
/// </summary>
public sealed class AddVelocityInTrigger : Component
{
    /// <summary>Local push direction (normalised in world space).</summary>
    public static readonly Vector3 LocalDirection = new(0, 1, 0.1f);

    /// <summary>Push per kilogram (N/kg).</summary>
    public float Force { get; set; } = 20f;

    /// <summary>The body being pushed.</summary>
    public Rigidbody? Captured { get; private set; }

    public Vector3 WorldDirection => MathUtil.SafeNormalize(Transform.TransformDirection(LocalDirection));

    public override void OnTriggerEnter(Collider other)
    {
        if (!PropTargets.IsCar(other)) return;
        var body = PropTargets.BodyOf(other);
        if (body != null) Captured = body;
    }

    public override void OnTriggerStay(Collider other)
    {
        if (Captured.Alive() || !PropTargets.IsCar(other)) return;
        Captured = PropTargets.BodyOf(other);
    }

    public override void OnTriggerExit(Collider other) => Captured = null;

    public override void FixedUpdate()
    {
        var body = Captured;
        if (!body.Alive()) { Captured = null; return; }
        body!.AddForce(WorldDirection * (body.Mass * Force), ForceMode.Force);
    }
}
