namespace CrumpleZone.Platform.Vehicles;

/// <summary>Ray casts that look past the caster's own car (its body's colliders), as wheels and AI feelers need.</summary>
internal static class VehicleRaycast
{
    private static readonly List<RaycastHit> Hits = new();

    /// <summary>The nearest non-trigger hit along the ray that does not belong to <paramref name="own"/>.</summary>
    public static bool Cast(Rigidbody? own, Vector3 origin, Vector3 direction, float length, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (length <= 0) return false;
        var n = Physics.RaycastAll(origin, direction, Hits, length, layerMask, false);
        var best = float.MaxValue;
        var found = false;
        for (var i = 0; i < n; i++)
        {
            var h = Hits[i];
            if (h.Collider == null || h.Collider.IsTrigger) continue;
            if (own != null && h.Rigidbody == own) continue;
            if (h.Distance < best)
            {
                best = h.Distance;
                hit = h;
                found = true;
            }
        }
        Hits.Clear();
        return found;
    }
}
