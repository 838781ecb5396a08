namespace CrumpleZone.Crash.Props;

/// <summary>Which colliders the level props act on, and the body a collider belongs to.</summary>
internal static class PropTargets
{
    public const string PlayerTag = "Player";
    public const string AiTag = "AI";

    /// <summary>
    /// A car: a collider tagged "Player" or "AI", or on the car-parts layer (8). A car's colliders usually sit on
    /// child objects of the tagged car, so the tag of the collider's body counts as well.
    /// </summary>
    public static bool IsCar(Collider c) =>
        HasTag(c, PlayerTag) || HasTag(c, AiTag) || c.GameObject.Layer == LayerMask.CarParts;

    /// <summary>The collider's object or its body's object carries the tag.</summary>
    public static bool HasTag(Collider c, string tag)
    {
        if (c.GameObject.CompareTag(tag)) return true;
        var body = BodyOf(c);
        return body != null && body.GameObject.CompareTag(tag);
    }

    /// <summary>The rigid body the collider is part of, or the nearest one above it.</summary>
    public static Rigidbody? BodyOf(Collider c)
    {
        var rb = c.AttachedRigidbody;
        if (rb.Alive()) return rb;
        rb = c.GameObject.GetComponentInParent<Rigidbody>();
        return rb.Alive() ? rb : null;
    }
}
