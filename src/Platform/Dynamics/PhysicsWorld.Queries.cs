/*
 * Answers ray, swept-sphere and overlap questions about the colliders by asking the Jitter2
 * dynamic tree. A query that passes its argument checks goes through BeginQuery first, which
 * applies pending builds and stores the filter that QueryAccepts then reads from fields. Raycast
 * and SphereCast let the tree pick the hit; the other queries gather candidates into a shared
 * list, test them one by one and empty the list again. Because filter and scratch lists belong to
 * the world, one query must finish before another begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CrumpleZone.Platform.Dynamics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The filter lives in fields because the tree's callbacks receive only a proxy; QueryAccepts
    /// reads the rest from here.
    /// </summary>
    private int _queryMask;
    private bool _queryTriggers;
    private Rigidbody? _queryIgnore;
    private DynamicTree.RayCastFilterPre? _rayPre;
    private DynamicTree.RayCastFilterPost? _rayPost;
    private DynamicTree.SweepCastFilterPre? _sweepPre;
    private readonly List<IDynamicTreeProxy> _queryCandidates = new();
    /// <summary>
    /// Keeps one hit per collider while RaycastAll runs, since a collider may own many shapes.
    /// </summary>
    private readonly Dictionary<Collider, RaycastHit> _hitScratch = new();

    /// <summary>
    /// Judges by BuiltTrigger and CachedLayer, the values last taken over from the scene, so a flag
    /// or layer changed since then counts only after the next full Sync.
    /// </summary>
    private bool QueryAccepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs) return false;
        var c = cs.Owner;
        if (!c.Registered) return false;
        if (c.BuiltTrigger && !_queryTriggers) return false;
        // Without the null test, a query that ignores no body would reject all static colliders,
        // whose Body is null too.
        if (_queryIgnore != null && c.Body == _queryIgnore) return false;
        // Layer 5 tests bit 32 of the mask. Layer 31 lands on the sign bit, so the result is
        // compared with != 0 rather than > 0.
        return (_queryMask & (1 << (c.CachedLayer & 31))) != 0;
    }

    /// <summary>Readies the tree and sets what the filters let through for the query about to run.</summary>
    private void BeginQuery(int layerMask, bool includeTriggers, Rigidbody? ignore)
    {
        // Runs Sync(false) at most, which skips the pass over moved transforms; a collider moved
        // by its transform alone is still found at its old pose until a full Sync.
        EnsureBuilt();
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        _queryIgnore = ignore;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool includeTriggers, out RaycastHit hit, Rigidbody? ignore = null)
    {
        hit = default;
        // Written as !(maxDistance > 0) so that NaN is refused along with zero and negatives. A
        // direction shorter than about 1e-10 has no usable heading to normalise.
        if (_disposed || !(maxDistance > 0) || direction.LengthSquared() < 1e-20f) return false;
        BeginQuery(layerMask, includeTriggers, ignore);
        var dir = Vector3.Normalize(direction);
        _rayPre ??= QueryAccepts;
        // Drops a hit at distance zero without a normal, which is how a ray starting inside a
        // shape shows up; RayHit applies the same rule.
        _rayPost ??= static r => r.Lambda > 0f || r.Normal.LengthSquared() > 0f;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found;
        var o = origin.ToJ();
        var d = dir.ToJ();
        if (float.IsPositiveInfinity(maxDistance)) found = _world.DynamicTree.RayCast(o, d, _rayPre, _rayPost, out proxy, out normal, out lambda);
        else found = _world.DynamicTree.RayCast(o, d, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape cs) return false;
        // The direction has unit length, so lambda is the distance in metres as well as the ray
        // parameter.
        hit = new RaycastHit(cs.Owner, origin + dir * lambda, normal.ToV(), lambda);
        return true;
    }

    internal void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool includeTriggers, List<RaycastHit> results)
    {
        if (_disposed || !(maxDistance > 0) || direction.LengthSquared() < 1e-20f) return;
        var dir = RayCandidates(origin, direction, layerMask, includeTriggers, out var o, out var d);
        _hitScratch.Clear();
        foreach (var proxy in _queryCandidates)
        {
            if (!RayHit(proxy, in o, in d, maxDistance, out var owner, out var normal, out var lambda)) continue;
            // Keeps the collider's nearest shape: after a hit at 4 m, one at 2.5 m replaces it,
            // while the reverse order leaves 2.5 m standing.
            if (_hitScratch.TryGetValue(owner, out var old) && old.Distance <= lambda) continue;
            _hitScratch[owner] = new RaycastHit(owner, origin + dir * lambda, normal.ToV(), lambda);
        }
        _queryCandidates.Clear();
        // Hits are appended, and only this new tail is sorted; what the caller already had in the
        // list keeps its place.
        var start = results.Count;
        results.AddRange(_hitScratch.Values);
        _hitScratch.Clear();
        results.Sort(start, results.Count - start, HitOrder.Instance);
    }

    /// <summary>
    /// The hit <see cref="RaycastAll"/> would list first among the non-trigger colliders not on <paramref name="skipBody"/>
    /// (nearest, then lowest serial), without building the list.
    /// </summary>
    internal bool RaycastNearest(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, Rigidbody? skipBody, out RaycastHit hit)
    {
        hit = default;
        if (_disposed || !(maxDistance > 0) || direction.LengthSquared() < 1e-20f) return false;
        var dir = RayCandidates(origin, direction, layerMask, false, out var o, out var d);
        Collider? best = null;
        var bestLambda = 0f;
        var bestNormal = JVector.Zero;
        foreach (var proxy in _queryCandidates)
        {
            // NaN compares false with everything, so it would slip through RayHit's limits and the
            // order test below and displace a good hit.
            if (!RayHit(proxy, in o, in d, maxDistance, out var owner, out var normal, out var lambda) || float.IsNaN(lambda)) continue;
            // A collider's own nearer shape wins over its later ones; between colliders the nearer, then the lower serial.
            if (best != null && (lambda > bestLambda || (lambda == bestLambda && owner.Serial >= best.Serial))) continue;
            // Checked after the distance, so only a would-be winner pays for it; a rejected
            // collider leaves the best hit untouched. IsTrigger is the live flag, whereas
            // QueryAccepts looked at the built one.
            if (owner.IsTrigger || (skipBody != null && owner.AttachedRigidbody == skipBody)) continue;
            best = owner;
            bestLambda = lambda;
            bestNormal = normal;
        }
        _queryCandidates.Clear();
        if (best == null) return false;
        hit = new RaycastHit(best, origin + dir * bestLambda, bestNormal.ToV(), bestLambda);
        return true;
    }

    /// <summary>Readies the query and gathers the colliders' shapes the unbounded ray passes; answers its direction.</summary>
    private Vector3 RayCandidates(Vector3 origin, Vector3 direction, int layerMask, bool includeTriggers, out JVector o, out JVector d)
    {
        BeginQuery(layerMask, includeTriggers, null);
        var dir = Vector3.Normalize(direction);
        o = origin.ToJ();
        d = dir.ToJ();
        _queryCandidates.Clear();
        // The tree is given no length here; RayHit applies the distance limit to each candidate.
        _world.DynamicTree.Query(_queryCandidates, in o, in d);
        return dir;
    }

    /// <summary>Where the ray meets a gathered shape the query lets through, within the distance and not from inside it.</summary>
    private bool RayHit(IDynamicTreeProxy proxy, in JVector o, in JVector d, float maxDistance, out Collider owner, out JVector normal, out float lambda)
    {
        // Stays null on failure, so callers may read the owner only after a true result.
        owner = null!;
        normal = default;
        lambda = 0f;
        if (!QueryAccepts(proxy) || proxy is not RigidBodyShape shape) return false;
        if (!shape.RayCast(in o, in d, out normal, out lambda)) return false;
        if (lambda <= 0f && normal.LengthSquared() == 0f) return false;
        // The limit is inclusive: a hit at exactly maxDistance counts.
        if (lambda > maxDistance) return false;
        owner = ((IColliderShape)proxy).Owner;
        return true;
    }

    private sealed class HitOrder : IComparer<RaycastHit>
    {
        public static readonly HitOrder Instance = new();

        public int Compare(RaycastHit a, RaycastHit b)
        {
            var c = a.Distance.CompareTo(b.Distance);
            // The serial breaks ties, so equal distances always list in registration order.
            return c != 0 ? c : a.Collider.Serial.CompareTo(b.Collider.Serial);
        }
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, bool includeTriggers, out RaycastHit hit)
    {
        hit = default;
        if (_disposed || !(maxDistance > 0) || direction.LengthSquared() < 1e-20f) return false;
        // A zero, negative or NaN radius leaves no sphere to sweep, so the query becomes a plain
        // ray.
        if (!(radius > 0)) return Raycast(origin, direction, maxDistance, layerMask, includeTriggers, out hit);
        BeginQuery(layerMask, includeTriggers, null);
        var dir = Vector3.Normalize(direction);
        _sweepPre ??= QueryAccepts;
        var o = origin.ToJ();
        var d = dir.ToJ();
        bool found;
        IDynamicTreeProxy? proxy;
        JVector pointA, pointB, normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
            found = _world.DynamicTree.SweepCastSphere(radius, in o, in d, _sweepPre, null, out proxy, out pointA, out pointB, out normal, out lambda);
        else
            found = _world.DynamicTree.SweepCastSphere(radius, in o, in d, maxDistance, _sweepPre, null, out proxy, out pointA, out pointB, out normal, out lambda);
        if (!found || proxy is not IColliderShape cs) return false;
        var n = normal.ToV();
        // The hit normal points out of the surface that was hit, towards the sphere.
        if (Vector3.Dot(n, dir) > 0) n = -n;
        // The point comes from the surface that was hit, not from origin + dir * lambda, which is
        // the sphere's centre at contact. A 0.5 m sphere starting 10 m from a facing wall reports
        // a distance of 9.5.
        hit = new RaycastHit(cs.Owner, pointB.ToV(), n, lambda);
        return true;
    }

    internal void OverlapSphere(Vector3 center, float radius, int layerMask, bool includeTriggers, List<Collider> results, bool firstOnly = false)
    {
        if (_disposed || !(radius >= 0)) return;
        BeginQuery(layerMask, includeTriggers, null);
        // A zero radius is allowed and tests a 0.1 mm sphere, which acts as a point check.
        var r = MathF.Max(radius, 1e-4f);
        var box = new JBoundingBox((center - new Vector3(r)).ToJ(), (center + new Vector3(r)).ToJ());
        _queryCandidates.Clear();
        _world.DynamicTree.Query(_queryCandidates, in box);
        var sphere = SupportPrimitives.CreateSphere(r);
        var identity = JQuaternion.Identity;
        var c = center.ToJ();
        var start = results.Count;
        foreach (var proxy in _queryCandidates)
        {
            if (!QueryAccepts(proxy) || proxy is not RigidBodyShape shape) continue;
            var owner = ((IColliderShape)proxy).Owner;
            // Skips further shapes of a collider already found before the costlier overlap test.
            // It also sees the caller's earlier entries, so those are not added twice.
            if (results.Contains(owner)) continue;
            var body = shape.RigidBody;
            if (body == null) continue;
            var ob = body.Orientation;
            var pb = body.Position;
            // The box query only finds shapes whose bounds come near; this tests the real shape at
            // its body's pose.
            if (!NarrowPhase.Overlap(sphere, shape, in identity, in ob, in c, in pb)) continue;
            results.Add(owner);
            // Stops at the first overlap in tree order, which need not be the nearest or the
            // lowest serial.
            if (firstOnly) break;
        }
        _queryCandidates.Clear();
        results.Sort(start, results.Count - start, SerialOrder.Instance);
    }

    private sealed class SerialOrder : IComparer<Collider>
    {
        public static readonly SerialOrder Instance = new();

        /// <summary>
        /// Null counts as 0 and sorts first, as registration hands out serials from 1.
        /// </summary>
        public int Compare(Collider? a, Collider? b) => (a?.Serial ?? 0).CompareTo(b?.Serial ?? 0);
    }
}
