using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CrumpleZone.Platform.Dynamics;

/// <summary>
/// Keeping the world sound: a body whose pose stops being a number or leaves the world is taken out (its object is
/// destroyed, with a log line) before it can poison the solver, and a collider part too large for the world (a layout
/// block of size 1e38, say) is left out of the world instead of breaking its broad phase.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Half the size of the world on each axis, in metres; a body beyond it is lost.</summary>
    public const float WorldExtent = 100_000f;

    private readonly List<Rigidbody> _lost = new();

    /// <summary>Bodies taken out of this world because their pose went wrong.</summary>
    public int LostBodyCount { get; private set; }

    internal static bool InWorld(Vector3 p) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
        && MathF.Abs(p.X) <= WorldExtent && MathF.Abs(p.Y) <= WorldExtent && MathF.Abs(p.Z) <= WorldExtent;

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>True (and the body queued for removal) when a pose about to be taken over is not a place in the world.</summary>
    private bool MarkLostIfOutside(Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        if (InWorld(position) && IsFinite(rotation)) return false;
        if (!_lost.Contains(rb)) _lost.Add(rb);
        return true;
    }

    /// <summary>Queues every body whose simulated pose or speed is no longer a finite place in the world.</summary>
    private void CheckPoses()
    {
        foreach (var rb in _bodies)
        {
            var j = rb.J;
            if (j == null) continue;
            var v = j.Velocity.ToV();
            var speedFinite = float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
            if (!MarkLostIfOutside(rb, j.Position.ToV(), j.Orientation.ToQ()) && !speedFinite && !_lost.Contains(rb)) _lost.Add(rb);
        }
    }

    /// <summary>Takes the queued bodies out of the world and destroys their objects.</summary>
    private void RemoveLostBodies()
    {
        if (_lost.Count == 0) return;
        var lost = _lost.ToArray();
        _lost.Clear();
        foreach (var rb in lost)
        {
            if (!rb.Registered || rb.IsDestroyed) continue;
            var at = rb.J?.Position.ToV() ?? rb.Transform.Position;
            DebugLog.LogError($"[PhysicsWorld].RemoveLostBodies() body '{rb.Name}' is at {at}, outside the world; it was removed");
            LostBodyCount++;
            UnregisterBody(rb);
            GameObject.Destroy(rb.GameObjectOrNull);
        }
    }

    /// <summary>Leaves out the parts of a collider that are not finite or larger than the world, with a log line.</summary>
    private static void DropOversizedParts(Collider c, List<ShapePart> parts)
    {
        var dropped = parts.RemoveAll(static p => !PartFits(p));
        if (dropped > 0)
            DebugLog.LogError($"[PhysicsWorld].BuildShapes() {c.GetType().Name} on '{c.Name}' is larger than the world or not finite; {dropped} part(s) left out");
    }

    private static bool PartFits(ShapePart part)
    {
        if (!InWorld(part.Offset) || !IsFinite(part.Rotation)) return false;
        if (part.Convex != null)
        {
            var identity = JQuaternion.Identity;
            var zero = JVector.Zero;
            part.Convex.CalculateBoundingBox(in identity, in zero, out var box);
            return InWorld(box.Min.ToV()) && InWorld(box.Max.ToV());
        }
        if (part.Vertices != null)
        {
            foreach (var v in part.Vertices)
            {
                if (!InWorld(v)) return false;
            }
        }
        return true;
    }
}
