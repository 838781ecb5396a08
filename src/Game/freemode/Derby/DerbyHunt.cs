using System.Numerics;

namespace CrumpleZone.Freemode.Derby;

/// <summary>
/// Whom a derby car goes for: the nearest, but a slow car counts as nearer (a car standing still takes the hardest
/// hit) and one behind as farther (one on the hunter's tail cannot be hit hard until the hunter has come round). The
/// ram driver and the free derby's bots choose alike.
/// </summary>
public static class DerbyHunt
{
    /// <summary>Metres a target's speed (m/s) counts as extra distance.</summary>
    public const float SlowTargetBias = 1.5f;
    /// <summary>Metres a target straight behind counts as farther.</summary>
    public const float BehindBias = 30f;

    /// <summary>How far the target counts as from the hunter (lower is better).</summary>
    public static float Cost(Transform hunter, Transform target)
    {
        var body = target.GameObject.GetComponent<Rigidbody>();
        var local = hunter.InverseTransformPoint(target.Position);
        var flat = new Vector2(local.X, local.Z).Length();
        var behind = MathUtil.Clamp01(-local.Z / MathF.Max(1f, flat));
        return Vector3.Distance(target.Position, hunter.Position) + (body != null ? body.Velocity.Length() * SlowTargetBias : 0f) + behind * BehindBias;
    }

    /// <summary>The best of the candidates for this hunter (never the hunter itself), or null.</summary>
    public static Transform? Choose(Transform hunter, IEnumerable<Transform> candidates)
    {
        Transform? best = null;
        var bestCost = float.MaxValue;
        foreach (var t in candidates)
        {
            if (t == hunter) continue;
            var c = Cost(hunter, t);
            if (c < bestCost) { bestCost = c; best = t; }
        }
        return best;
    }
}
