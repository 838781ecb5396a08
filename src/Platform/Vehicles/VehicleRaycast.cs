namespace CrumpleZone.Platform.Vehicles;

/// <summary>Ray casts that look past the caster's own car (its body's colliders), as wheels and AI feelers need.</summary>
internal static class VehicleRaycast
{
    /// <summary>The nearest non-trigger hit along the ray that does not belong to <paramref name="own"/>.</summary>
    public static bool Cast(Rigidbody? own, Vector3 origin, Vector3 direction, float length, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (length <= 0) return false;
        return PhysicsWorld.Current.RaycastNearest(origin, direction, length, layerMask, own, out hit);
    }
}
