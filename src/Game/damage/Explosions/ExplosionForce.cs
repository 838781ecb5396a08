namespace CrumpleZone.Damage.Explosions;

/// <summary>
/// The push of a blast: every body in reach is found once, however many of its colliders are inside the sphere, and
/// gets one explosion force — the force it is given, times (1 − distance / radius), from the centre lowered by the
/// upward modifier (which lifts what it throws). <paramref name="resolve"/> maps a collider to the body that takes the
/// push (a car's door to the car, say) or to none to skip it.
/// </summary>
public static class ExplosionForce
{
    public const float DefaultUpwardsModifier = 3f;

    /// <summary>
    /// Pushes each body once and answers them in the order first met. <paramref name="forceFor"/> gives a body's force
    /// (null skips the body: too heavy, wrong side).
    /// </summary>
    public static List<Rigidbody> Push(Vector3 position, float radius, float upwardsModifier,
        Func<Collider, Rigidbody?> resolve, Func<Rigidbody, float?> forceFor, ForceMode mode = ForceMode.Force)
    {
        var colliders = new List<Collider>();
        Physics.OverlapSphere(position, radius, colliders, Physics.AllLayers, includeTriggers: false);
        var seen = new HashSet<Rigidbody>();
        var pushed = new List<Rigidbody>();
        foreach (var c in colliders)
        {
            if (c.IsDestroyed || c.IsTrigger) continue;
            var body = resolve(c);
            if (body == null || !body.Alive() || !seen.Add(body)) continue;
            if (body.IsKinematic) continue;
            var force = forceFor(body);
            if (force is not { } f) continue;
            body.AddExplosionForce(f, position, radius, upwardsModifier, mode);
            pushed.Add(body);
        }
        return pushed;
    }

    /// <summary>The share of a push that reaches a point <paramref name="distance"/> metres from the centre.</summary>
    public static float Falloff(float distance, float radius) =>
        radius <= 0f ? 1f : distance >= radius ? 0f : 1f - MathF.Max(0f, distance) / radius;
}
