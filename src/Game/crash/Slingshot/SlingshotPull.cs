namespace CrumpleZone.Crash.Slingshots;

/// <summary>
/// The slingshot's arithmetic: how far the pouch is drawn as a share of its travel, the launch force that follows,
/// the deviation of a pull from straight back, and where a dragged point may put the pouch.
/// </summary>
public static class SlingshotPull
{
    /// <summary>The launch force per kilogram at full pull, before the slingshot's own factor.</summary>
    public const float FullPullForcePerKg = 100f;

    /// <summary>
    /// The pull as a share of the pouch's travel: 0 at the shortest pull, 1 at the longest, clamped between them. A
    /// pouch whose shortest and longest pulls are equal (or given the wrong way round) has no travel: 0.
    /// </summary>
    public static float Ratio(float pull, float minDistance, float maxDistance)
    {
        var travel = maxDistance - minDistance;
        if (!float.IsFinite(pull) || !float.IsFinite(travel) || travel <= 1e-6f) return 0f;
        return Math.Clamp((pull - minDistance) / travel, 0f, 1f);
    }

    /// <summary>The launch force (newtons, applied over one physics step) for a pull.</summary>
    public static float LaunchForce(float pull, float minDistance, float maxDistance, float mass, float force) =>
        Ratio(pull, minDistance, maxDistance) * FullPullForcePerKg * Math.Max(0f, mass) * force;

    /// <summary>Degrees between the pull and straight back (0 when either is no direction).</summary>
    public static float Deviation(Vector3 pull, Vector3 releaseForward)
    {
        if (pull.LengthSquared() < 1e-10f || releaseForward.LengthSquared() < 1e-10f) return 0f;
        return MathUtil.Angle(pull, -releaseForward);
    }

    /// <summary>
    /// Where a point of the drag plane puts the pouch, in the slingshot's own coordinates (the release point at
    /// <paramref name="release"/>, straight back along −z): no farther than the longest pull from the release point,
    /// never nearer than the shortest pull behind it (a point in front or too close is pushed back, keeping the
    /// pouch's height).
    /// </summary>
    public static Vector3 ClampDrag(Vector3 local, Vector3 release, float minDistance, float maxDistance, float currentHeight)
    {
        var offset = local - release;
        if (maxDistance > 0 && offset.Length() > maxDistance) local = release + Vector3.Normalize(offset) * maxDistance;
        if (local.Z - release.Z > -minDistance)
        {
            local.Y = currentHeight;
            local.Z = release.Z - (Math.Clamp((local.Z - release.Z) / 10f, 0f, 1f) + minDistance);
        }
        return local;
    }

    /// <summary>Where a ray meets a plane, or null when it runs along the plane or the plane lies behind its origin.</summary>
    public static Vector3? RayPlane(Vector3 origin, Vector3 direction, Vector3 planePoint, Vector3 planeNormal)
    {
        var denom = Vector3.Dot(direction, planeNormal);
        if (MathF.Abs(denom) < 1e-6f) return null;
        var t = Vector3.Dot(planePoint - origin, planeNormal) / denom;
        if (t < 0) return null;
        return origin + direction * t;
    }
}
