/*
 * Turns the solver's contacts and the overlaps of trigger colliders into enter, stay and exit
 * calls on components. In a step GatherCollisions must run before GatherTriggers, because it
 * raises _stamp, and both compare their pair tables with that stamp to tell new, continuing and
 * ended pairs. They only queue events; DeliverEvents makes the calls afterwards, so callbacks
 * cannot disturb the gathering. EndPairsOf and QueueJointBreak fill a separate pending queue that
 * is delivered ahead of the step's own events. The scratch lists, pool and tables are shared
 * without locking, so these methods may not run in parallel.
 */
using System.Buffers;
using System.Numerics;
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CrumpleZone.Platform.Dynamics;

public sealed partial class PhysicsWorld
{
    /// <summary>A contact point counts as touching when the surfaces are this close (m), or when the step pushed at it.</summary>
    private const float TouchSlop = 0.01f;
    /// <summary>
    /// One entry in the solver's contact array holds up to four contacts, so this cap needs at
    /// least five entries to matter: five full ones give 20 points, and the 4 with the largest
    /// separation are dropped.
    /// </summary>
    private const int MaxContactsPerPair = 16;

    /// <summary>
    /// The names matter as well as the values: CallOn reports a failed callback as "On" plus the
    /// name, so they have to match the component methods.
    /// </summary>
    private enum EventKind : byte
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        BodyTriggerEnter,
        BodyTriggerExit,
        CollisionEnter,
        CollisionStay,
        CollisionExit,
        JointBreak,
    }

    /// <summary>
    /// One queued call, its fields filled according to Kind. Trigger and collision kinds use Key, A
    /// and B. Body trigger kinds use Target and Body, with A as the trigger and B as the collider
    /// that tipped the count. JointBreak sets just Joint and Force, leaving A and B null.
    /// </summary>
    private struct PhysicsEvent
    {
        public EventKind Kind;
        public long Key;
        public Collider A;
        public Collider B;
        /// <summary>
        /// Null for exits, and when neither side had a component taking the call at gathering time,
        /// which saves the sort and the array.
        /// </summary>
        public ContactPoint[]? Contacts;
        public Vector3 RelativeVelocity;
        public Vector3 Impulse;
        public GameObject? Target;
        public Rigidbody? Body;
        public HingeJoint? Joint;
        public float Force;
    }

    /// <summary>
    /// Collects what one pair of colliders did in the current step, since colliders made of several
    /// shapes can appear in several contact entries. Instances are pooled: GatherCollisions empties
    /// Points on recycling, and AccumulateArbiter resets the other fields when it takes one out.
    /// </summary>
    private sealed class ContactAccum
    {
        public Collider Lo = null!;
        public Collider Hi = null!;
        public readonly List<ContactPoint> Points = new();
        /// <summary>
        /// Sum of normal times impulse over the kept points, with the normals towards Lo, so this
        /// is the push Lo received and Hi received its negative.
        /// </summary>
        public Vector3 ImpulseLo;
        public bool Awake;
    }

    private sealed class CollisionPair
    {
        public Collider Lo = null!;
        public Collider Hi = null!;
        /// <summary>
        /// The _stamp of the last step that found the pair touching; a different value once
        /// gathering is done means the pair has ended.
        /// </summary>
        public long Stamp;
        /// <summary>Its enter call went out; only then do stays and an exit follow.</summary>
        public bool Announced;
    }

    private sealed class TriggerPair
    {
        public Collider A = null!;
        public Collider B = null!;
        public long Stamp;
        /// <summary>
        /// BodyKeyForA identifies B's body as counted on A's object, and BodyKeyForB the reverse.
        /// The keys and the Count flags are taken at the enter, so the exit goes by the same values
        /// even if a collider has changed body or trigger state since.
        /// </summary>
        public long BodyKeyForA;
        public long BodyKeyForB;
        public bool CountA;
        public bool CountB;
        /// <summary>
        /// Set when the enter is delivered, not when it is queued, so a pair that ends in between
        /// queues no TriggerExit.
        /// </summary>
        public bool Announced;
    }

    /// <summary>
    /// Number of live collider pairs between one object's triggers and one body. Two triggers on
    /// the object, each touched by three wheels, give 6, and the body exit waits until that falls
    /// to 0.
    /// </summary>
    private sealed class BodyTriggerCount
    {
        public int Count;
        public GameObject Target = null!;
        public Rigidbody? Body;
    }

    /// <summary>
    /// Step number for the pairs and for the callback masks cached on colliders.
    /// </summary>
    private long _stamp;
    private readonly Dictionary<long, ContactAccum> _contactAccum = new();
    private readonly Stack<ContactAccum> _accumPool = new();
    /// <summary>
    /// Holds the result of SortedKeys, so the next call of that method overwrites it.
    /// </summary>
    private readonly List<long> _keyScratch = new();
    private readonly List<(long Key, ContactAccum Acc)> _accumScratch = new();
    private readonly Dictionary<long, CollisionPair> _collisionPairs = new();
    private readonly Dictionary<long, TriggerPair> _triggerPairs = new();
    private readonly Dictionary<long, BodyTriggerCount> _bodyTriggerCounts = new();
    private List<PhysicsEvent> _events = new();
    /// <summary>
    /// Each queue has a back list that DeliverEvents swaps in before walking it, because a callback
    /// that queues an event would otherwise change the list being enumerated.
    /// </summary>
    private List<PhysicsEvent> _eventsBack = new();
    private List<PhysicsEvent> _pendingEvents = new();
    private List<PhysicsEvent> _pendingBack = new();
    private readonly List<PhysicsEvent> _enterScratch = new();
    private readonly List<PhysicsEvent> _stayScratch = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    /// <summary>The colliders built as triggers, kept apart so a step does not search every collider for them.</summary>
    private readonly List<Collider> _triggerColliders = new();
    /// <summary>
    /// Starts true so that the first GatherTriggers builds the list.
    /// </summary>
    private bool _triggersDirty = true;
    private bool _delivering;

    // ---- collisions ----------------------------------------------------------------------

    private void GatherCollisions()
    {
        // Raised before anything else, since both the pair stamps and the masks read by
        // MakeCollisionEvent are compared with it.
        _stamp++;
        foreach (var acc in _contactAccum.Values)
        {
            acc.Points.Clear();
            _accumPool.Push(acc);
        }
        _contactAccum.Clear();

        var contacts = _world.RawData.Contacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // Bits 0-3: contacts still valid; bits 4-7: contacts solved in this step (a sliding contact that drifted
            // too far is dropped after the solve, yet it pushed in this step).
            if ((cd.UsageMask & 0xFFu) == 0) continue;
            // Contacts whose shapes are no longer in _shapes cannot be traced to colliders and are
            // passed over.
            if (!_shapes.TryGetValue(cd.Key.Key1, out var s1) || !_shapes.TryGetValue(cd.Key.Key2, out var s2)) continue;
            var shape1 = (RigidBodyShape)s1;
            var shape2 = (RigidBodyShape)s2;
            var jb1 = shape1.RigidBody;
            var jb2 = shape2.RigidBody;
            if (jb1 == null || jb2 == null) continue;
            // Orient so that "1" is the contact data's first body.
            if (!cd.Body1.Equals(jb1.Handle))
            {
                (s1, s2) = (s2, s1);
                (jb1, jb2) = (jb2, jb1);
            }
            // Read after the swap, so that c1 goes with RelativePosition1 and with the side the
            // normal points away from.
            var c1 = s1.Owner;
            var c2 = s2.Owner;
            // Leaves out colliders no longer in the world, and two shapes of one collider, which
            // would make a pair with itself.
            if (!c1.Registered || !c2.Registered || c1 == c2) continue;
            AccumulateArbiter(ref cd, c1, c2, jb1, jb2);
        }

        // The pairs in key order (each key once), so the calls go out in the same order on every run.
        _accumScratch.Clear();
        foreach (var (key, acc) in _contactAccum) _accumScratch.Add((key, acc));
        _accumScratch.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        _enterScratch.Clear();
        _stayScratch.Clear();
        foreach (var (key, acc) in _accumScratch)
        {
            // The table still holds the pairs of earlier steps here, which is what tells a stay
            // from an enter.
            if (_collisionPairs.TryGetValue(key, out var pair))
            {
                pair.Stamp = _stamp;
                // A pair of sleeping bodies stays in touch without calls.
                if (acc.Awake) _stayScratch.Add(MakeCollisionEvent(EventKind.CollisionStay, key, acc));
            }
            else
            {
                _collisionPairs[key] = new CollisionPair { Lo = acc.Lo, Hi = acc.Hi, Stamp = _stamp };
                _enterScratch.Add(MakeCollisionEvent(EventKind.CollisionEnter, key, acc));
            }
        }
        _accumScratch.Clear();

        // Runs after the stamping, so it picks exactly the pairs not seen in this step. Exits are
        // queued ahead of enters and stays, so a component hears of a lost contact before a new
        // one.
        EndCollisionPairs(_events, static (pair, stamp) => pair.Stamp != stamp, _stamp);
        _events.AddRange(_enterScratch);
        _events.AddRange(_stayScratch);
        _enterScratch.Clear();
        _stayScratch.Clear();
    }

    /// <summary>
    /// Adds one contact entry to its collider pair's accumulator, turning every value to the view
    /// of the collider with the lower serial. That fixed view lets entries of the same pair be
    /// summed whichever body the solver lists first.
    /// </summary>
    private void AccumulateArbiter(ref ContactData cd, Collider c1, Collider c2, Jitter2.Dynamics.RigidBody jb1, Jitter2.Dynamics.RigidBody jb2)
    {
        ContactAccum? acc = null;
        var key = PairKey(c1.Serial, c2.Serial);
        var oneIsLo = c1.Serial < c2.Serial;
        var b1 = c1.Body;
        var b2 = c2.Body;
        var p1Body = jb1.Position.ToV();
        var p2Body = jb2.Position.ToV();
        for (var slot = 0; slot < 4; slot++)
        {
            if ((cd.UsageMask & ((1u << slot) | (1u << (slot + 4)))) == 0) continue;
            ref var c = ref Slot(ref cd, slot);
            var n = c.Normal.ToV();
            var p1 = p1Body + c.RelativePosition1.ToV();
            var p2 = p2Body + c.RelativePosition2.ToV();
            // Positive when the surfaces overlap. With n = (0, 1, 0), p1 at height 1.02 and p2 at
            // 1.00 it is 0.02, stored as a separation of -0.02.
            var penetration = Vector3.Dot(p1 - p2, n);
            var impulse = c.Impulse;
            // A gap of 0.03 m gives -0.03, below -0.01, and counts only if the solver pushed
            // there; a gap of 0.005 m counts either way.
            if (penetration < -TouchSlop && impulse <= 0f) continue;
            // The accumulator is fetched at the first accepted point, so an entry whose points are
            // all rejected neither starts nor prolongs a pair.
            if (acc == null && !_contactAccum.TryGetValue(key, out acc))
            {
                acc = _accumPool.Count > 0 ? _accumPool.Pop() : new ContactAccum();
                acc.Lo = oneIsLo ? c1 : c2;
                acc.Hi = oneIsLo ? c2 : c1;
                acc.ImpulseLo = Vector3.Zero;
                acc.Awake = false;
                _contactAccum[key] = acc;
            }
            var point = (p1 + p2) * 0.5f;
            // The normal pushes body 2 along it; seen from the low side it points towards the low side.
            var nLo = oneIsLo ? -n : n;
            var v1 = PointVelocity(b1, point);
            var v2 = PointVelocity(b2, point);
            var relLo = oneIsLo ? v1 - v2 : v2 - v1;
            acc.Points.Add(new ContactPoint(point, nLo, -penetration) { RelativeVelocity = relLo, Impulse = impulse });
            acc.ImpulseLo += nLo * impulse;
        }
        if (acc != null)
        {
            // Joined over all entries of the pair. Kinematic bodies do not count, so an active
            // kinematic platform under a sleeping body gives no stays.
            acc.Awake |= (b1?.J is { IsActive: true } && !b1.IsKinematic) || (b2?.J is { IsActive: true } && !b2.IsKinematic);
        }
    }

    /// <summary>
    /// Returns a reference into the contact entry, not a copy. Slots run from 0 to 3, and any other
    /// number lands on the last.
    /// </summary>
    private static ref ContactData.Contact Slot(ref ContactData cd, int slot)
    {
        switch (slot)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    private static Vector3 PointVelocity(Rigidbody? rb, Vector3 point)
    {
        if (rb?.J == null) return Vector3.Zero;
        // Linear velocity plus spin crossed with the offset from the body's position: spin (0, 0,
        // 2) at offset (1, 0, 0) adds (0, 2, 0).
        return rb.PreVelocity + Vector3.Cross(rb.PreAngularVelocity, point - rb.J.Position.ToV());
    }

    private static Vector3 PreVelocityOf(Collider c) => c.Body?.PreVelocity ?? Vector3.Zero;

    /// <summary>
    /// The event's RelativeVelocity is the difference of the bodies' linear velocities and leaves
    /// spin out, unlike the values at each contact point. It reads PreVelocity, whereas the exit
    /// event reads the solver's current velocity.
    /// </summary>
    private PhysicsEvent MakeCollisionEvent(EventKind kind, long key, ContactAccum acc)
    {
        var ev = new PhysicsEvent
        {
            Kind = kind,
            Key = key,
            A = acc.Lo,
            B = acc.Hi,
            RelativeVelocity = PreVelocityOf(acc.Lo) - PreVelocityOf(acc.Hi),
            Impulse = acc.ImpulseLo,
        };
        var mask = kind == EventKind.CollisionEnter ? Callbacks.CollisionEnter : Callbacks.CollisionStay;
        if (HasReceivers(acc.Lo, mask) || HasReceivers(acc.Hi, mask)) ev.Contacts = SortedContacts(acc.Points);
        return ev;
    }

    /// <summary>A pair's contact points, closest first (then by position), at most <see cref="MaxContactsPerPair"/>.</summary>
    private static ContactPoint[] SortedContacts(List<ContactPoint> points)
    {
        // Overlapping points have negative separations, so the deepest come first: -0.02 sorts
        // ahead of 0.005. Trimming has to follow the sort to keep those. The accumulator's own
        // list is reordered and cut in place.
        if (points.Count > 1) points.Sort(CloserContact);
        if (points.Count > MaxContactsPerPair) points.RemoveRange(MaxContactsPerPair, points.Count - MaxContactsPerPair);
        return points.ToArray();
    }

    /// <summary>
    /// List.Sort is not stable, so equal separations are ordered by position to give the same
    /// result on every run.
    /// </summary>
    private static readonly Comparison<ContactPoint> CloserContact = static (a, b) =>
    {
        var c = a.Separation.CompareTo(b.Separation);
        if (c != 0) return c;
        c = a.Point.X.CompareTo(b.Point.X);
        if (c != 0) return c;
        c = a.Point.Y.CompareTo(b.Point.Y);
        return c != 0 ? c : a.Point.Z.CompareTo(b.Point.Z);
    };

    /// <summary>
    /// Contacts stay null and Impulse zero, as the pair no longer touches. A side without a solver
    /// body counts as having zero velocity.
    /// </summary>
    private static PhysicsEvent ExitCollisionEvent(long key, Collider lo, Collider hi) => new()
    {
        Kind = EventKind.CollisionExit,
        Key = key,
        A = lo,
        B = hi,
        RelativeVelocity = (lo.Body?.J?.Velocity.ToV() ?? Vector3.Zero) - (hi.Body?.J?.Velocity.ToV() ?? Vector3.Zero),
    };

    // ---- triggers --------------------------------------------------------------------------

    private void GatherTriggers()
    {
        // These are the scratch lists GatherCollisions uses too, so the two methods cannot be
        // interleaved.
        _enterScratch.Clear();
        _stayScratch.Clear();
        var tree = _world.DynamicTree;
        if (_triggersDirty)
        {
            // In the order of the collider list, as when the list itself was walked.
            _triggersDirty = false;
            _triggerColliders.Clear();
            foreach (var c in _colliders)
            {
                if (c.BuiltTrigger) _triggerColliders.Add(c);
            }
        }
        foreach (var trigger in _triggerColliders)
        {
            // The list is rebuilt only when dirty, so each entry is checked again. Pairs that no
            // trigger stamps in this loop get their exits from EndTriggerPairs.
            if (!trigger.BuiltTrigger || !trigger.Registered || trigger.Shapes.Count == 0) continue;
            if (trigger.Body is { DetectCollisions: false }) continue;
            foreach (var triggerShape in trigger.Shapes)
            {
                var jt = triggerShape.RigidBody;
                if (jt == null) continue;
                var box = triggerShape.WorldBoundingBox;
                _candidates.Clear();
                // The tree compares bounding boxes only, so it can return shapes that do not
                // touch; NarrowPhase.Overlap below settles that.
                tree.Query(_candidates, in box);
                foreach (var proxy in _candidates)
                {
                    if (proxy is not IColliderShape cs) continue;
                    var other = cs.Owner;
                    if (other == trigger || !other.Registered) continue;
                    // Two triggers would each find the other, so the one with the lower serial
                    // handles the pair: of triggers 5 and 9, the turn of 9 skips 5 and the turn of
                    // 5 takes 9.
                    if (other.BuiltTrigger && other.Serial < trigger.Serial) continue;
                    // At least one side needs a body and the two may not share one, so fixed
                    // colliders do not signal each other and a car does not set off its own
                    // triggers.
                    if (trigger.Body == null && other.Body == null) continue;
                    if (trigger.Body != null && trigger.Body == other.Body) continue;
                    if (!PairAllowedIgnoringTriggers(trigger, other)) continue;
                    var key = PairKey(trigger.Serial, other.Serial);
                    _triggerPairs.TryGetValue(key, out var pair);
                    // Another shape of either collider has already settled this pair in this step,
                    // so the exact test is spared and no second event is queued.
                    if (pair != null && pair.Stamp == _stamp) continue;
                    var otherShape = (RigidBodyShape)proxy;
                    var jo = otherShape.RigidBody;
                    if (jo == null) continue;
                    var ot = jt.Orientation;
                    var oo = jo.Orientation;
                    var pt = jt.Position;
                    var po = jo.Position;
                    if (!NarrowPhase.Overlap(triggerShape, otherShape, in ot, in oo, in pt, in po)) continue;
                    if (pair != null)
                    {
                        pair.Stamp = _stamp;
                        _stayScratch.Add(new PhysicsEvent { Kind = EventKind.TriggerStay, Key = key, A = pair.A, B = pair.B });
                    }
                    else
                    {
                        pair = new TriggerPair
                        {
                            A = trigger,
                            B = other,
                            Stamp = _stamp,
                            BodyKeyForA = BodyKey(other),
                            BodyKeyForB = BodyKey(trigger),
                            CountA = trigger.BuiltTrigger,
                            CountB = other.BuiltTrigger,
                        };
                        _triggerPairs[key] = pair;
                        _enterScratch.Add(new PhysicsEvent { Kind = EventKind.TriggerEnter, Key = key, A = trigger, B = other });
                    }
                }
            }
        }
        _candidates.Clear();

        // Exits lower the body counts before the enters below raise them. A body whose only
        // touching collider leaves in the step in which another enters therefore gets a body exit
        // followed by a body enter.
        EndTriggerPairs(_events, static (pair, stamp) => pair.Stamp != stamp, _stamp);

        // Sorting removes any dependence on the order in which the tree returned its candidates.
        // The pair lookups below cannot miss, since these pairs carry the current stamp and so
        // survived EndTriggerPairs.
        _enterScratch.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        foreach (var ev in _enterScratch)
        {
            _events.Add(ev);
            var pair = _triggerPairs[ev.Key];
            if (pair.CountA) CountBodyEnter(_events, pair.A, pair.BodyKeyForA, pair.B);
            if (pair.CountB) CountBodyEnter(_events, pair.B, pair.BodyKeyForB, pair.A);
        }
        _stayScratch.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        _events.AddRange(_stayScratch);
        _enterScratch.Clear();
        _stayScratch.Clear();
    }

    /// <summary>Builds the collider as a trigger or as a solid, as it now says.</summary>
    private void SetBuiltTrigger(Collider c)
    {
        // The trigger loop goes by BuiltTrigger, so a change of IsTrigger does not reach it until
        // this has run.
        if (c.BuiltTrigger == c.IsTrigger) return;
        c.BuiltTrigger = c.IsTrigger;
        _triggersDirty = true;
    }

    /// <summary>
    /// Bodies and loose colliders share one key space: body 7 gives 7 and a loose collider 7 gives
    /// -7. This relies on serials being positive.
    /// </summary>
    private static long BodyKey(Collider c) => c.Body != null ? c.Body.Serial : -(long)c.Serial;

    /// <summary>
    /// The object's id fills the high 32 bits and the body key the low 32. Id 3 with body key 7
    /// gives 0x300000007, while key -7 has the low half 0xFFFFFFF9, so the two stay apart.
    /// </summary>
    private static long BodyCountKey(GameObject target, long bodyKey) => ((long)target.Id << 32) ^ (bodyKey & 0xFFFFFFFFL);

    /// <summary>
    /// The count belongs to the object, not to the trigger, so several triggers on one object act
    /// as one zone. When four wheels and a chassis enter, it runs from 1 to 5 and only the step to
    /// 1 queues a call.
    /// </summary>
    private void CountBodyEnter(List<PhysicsEvent> into, Collider trigger, long bodyKey, Collider other)
    {
        var target = trigger.GameObjectOrNull;
        if (target == null) return;
        var key = BodyCountKey(target, bodyKey);
        if (!_bodyTriggerCounts.TryGetValue(key, out var count))
        {
            count = new BodyTriggerCount { Target = target, Body = other.Body };
            _bodyTriggerCounts[key] = count;
        }
        count.Count++;
        if (count.Count == 1) into.Add(new PhysicsEvent { Kind = EventKind.BodyTriggerEnter, Target = target, Body = count.Body, B = other, A = trigger });
    }

    /// <summary>
    /// The call goes out when the count reaches 0. It names the body recorded at the first enter,
    /// since the collider may have changed body by now. A key without a count is ignored.
    /// </summary>
    private void CountBodyExit(List<PhysicsEvent> into, Collider trigger, long bodyKey, Collider other)
    {
        var target = trigger.GameObjectOrNull;
        if (target == null) return;
        var key = BodyCountKey(target, bodyKey);
        if (!_bodyTriggerCounts.TryGetValue(key, out var count)) return;
        count.Count--;
        if (count.Count > 0) return;
        _bodyTriggerCounts.Remove(key);
        into.Add(new PhysicsEvent { Kind = EventKind.BodyTriggerExit, Target = target, Body = count.Body, B = other, A = trigger });
    }

    private void QueueTriggerExit(List<PhysicsEvent> into, long key, TriggerPair pair)
    {
        // Only the TriggerExit depends on Announced. The body counts are lowered either way,
        // because they were raised at gathering, before any delivery.
        if (pair.Announced) into.Add(new PhysicsEvent { Kind = EventKind.TriggerExit, Key = key, A = pair.A, B = pair.B });
        if (pair.CountA) CountBodyExit(into, pair.A, pair.BodyKeyForA, pair.B);
        if (pair.CountB) CountBodyExit(into, pair.B, pair.BodyKeyForB, pair.A);
    }

    /// <summary>Ends the collision pairs <paramref name="ends"/> picks, in key order; those announced queue an exit.</summary>
    private void EndCollisionPairs<TArg>(List<PhysicsEvent> into, Func<CollisionPair, TArg, bool> ends, TArg arg)
    {
        // SortedKeys returns a separate list, so entries can be removed from the table in this
        // loop. Passing the argument through arg lets callers use static lambdas that capture
        // nothing.
        foreach (var key in SortedKeys(_collisionPairs, ends, arg))
        {
            var pair = _collisionPairs[key];
            _collisionPairs.Remove(key);
            if (pair.Announced) into.Add(ExitCollisionEvent(key, pair.Lo, pair.Hi));
        }
    }

    /// <summary>Ends the trigger pairs <paramref name="ends"/> picks, in key order, queueing their exits.</summary>
    private void EndTriggerPairs<TArg>(List<PhysicsEvent> into, Func<TriggerPair, TArg, bool> ends, TArg arg)
    {
        // Nothing called in this loop may use SortedKeys, which would overwrite the list being
        // walked.
        foreach (var key in SortedKeys(_triggerPairs, ends, arg))
        {
            var pair = _triggerPairs[key];
            _triggerPairs.Remove(key);
            QueueTriggerExit(into, key, pair);
        }
    }

    /// <summary>The keys of the pairs <paramref name="pick"/> picks, sorted, in the key scratch list.</summary>
    private List<long> SortedKeys<TPair, TArg>(Dictionary<long, TPair> pairs, Func<TPair, TArg, bool> pick, TArg arg)
    {
        _keyScratch.Clear();
        foreach (var (key, pair) in pairs)
        {
            if (pick(pair, arg)) _keyScratch.Add(key);
        }
        // A dictionary promises no order, so this sort is what makes the exits come out alike on
        // every run.
        _keyScratch.Sort();
        return _keyScratch;
    }

    /// <summary>A collider left the world: its pairs end, and the other sides hear so at the next delivery.</summary>
    private void EndPairsOf(Collider c)
    {
        // A removal need not fall within gathering, so its exits go to the pending queue and are
        // delivered ahead of the gathered events.
        if (_triggerPairs.Count > 0) EndTriggerPairs(_pendingEvents, static (pair, c) => pair.A == c || pair.B == c, c);
        if (_collisionPairs.Count > 0) EndCollisionPairs(_pendingEvents, static (pair, c) => pair.Lo == c || pair.Hi == c, c);
        _keyScratch.Clear();
    }

    internal void QueueJointBreak(HingeJoint joint, float force)
    {
        _pendingEvents.Add(new PhysicsEvent { Kind = EventKind.JointBreak, Joint = joint, Force = force });
    }

    // ---- delivery --------------------------------------------------------------------------

    private void DeliverEvents()
    {
        // A callback that leads back here returns at once, and the outer call carries on with its
        // list.
        if (_delivering) return;
        _delivering = true;
        try
        {
            // Ends caused by removals and joint breaks come first (breaks before the rest), then this step's exits,
            // enters and stays. Calls made meanwhile queue for the next delivery.
            if (_pendingEvents.Count > 0)
            {
                // The swap gives callbacks an empty list to queue into, as the back list was
                // cleared after its last use.
                var early = _pendingEvents;
                _pendingEvents = _pendingBack;
                _pendingBack = early;
                foreach (var ev in early)
                {
                    if (ev.Kind == EventKind.JointBreak) Deliver(ev);
                }
                foreach (var ev in early)
                {
                    if (ev.Kind != EventKind.JointBreak) Deliver(ev);
                }
                early.Clear();
            }
            if (_events.Count > 0)
            {
                var events = _events;
                _events = _eventsBack;
                _eventsBack = events;
                foreach (var ev in events) Deliver(ev);
                events.Clear();
            }
        }
        finally
        {
            // Reset even when a call throws, or nothing would ever be delivered again.
            _delivering = false;
        }
    }

    private void Deliver(in PhysicsEvent ev)
    {
        switch (ev.Kind)
        {
            case EventKind.TriggerEnter:
            case EventKind.TriggerStay:
            {
                // An earlier callback may have removed a collider or ended the pair since
                // gathering; then the enter or stay is dropped.
                if (!ev.A.Registered || !ev.B.Registered) return;
                if (!_triggerPairs.TryGetValue(ev.Key, out var pair)) return;
                // Set before the calls, so that if a callback removes one of the colliders, ending
                // the pair still queues the exit that matches this enter.
                if (ev.Kind == EventKind.TriggerEnter) pair.Announced = true;
                else if (!pair.Announced) return;
                DeliverTrigger(ev.Kind, ev.A, ev.B);
                DeliverTrigger(ev.Kind, ev.B, ev.A);
                break;
            }
            // Registered is not checked for exits, because a collider leaving the world can be
            // their cause and the other side must still hear of it.
            case EventKind.TriggerExit:
                DeliverTrigger(ev.Kind, ev.A, ev.B);
                DeliverTrigger(ev.Kind, ev.B, ev.A);
                break;
            case EventKind.BodyTriggerEnter:
            case EventKind.BodyTriggerExit:
                DeliverBodyTrigger(ev);
                break;
            case EventKind.CollisionEnter:
            case EventKind.CollisionStay:
            {
                if (!ev.A.Registered || !ev.B.Registered) return;
                if (!_collisionPairs.TryGetValue(ev.Key, out var pair)) return;
                if (ev.Kind == EventKind.CollisionEnter) pair.Announced = true;
                else if (!pair.Announced) return;
                DeliverCollision(ev, ev.A, ev.B, false);
                DeliverCollision(ev, ev.B, ev.A, true);
                break;
            }
            case EventKind.CollisionExit:
                DeliverCollision(ev, ev.A, ev.B, false);
                DeliverCollision(ev, ev.B, ev.A, true);
                break;
            case EventKind.JointBreak:
                ev.Joint?.DeliverBreak(ev.Force);
                break;
        }
    }

    private void DeliverTrigger(EventKind kind, Collider self, Collider other)
    {
        var mask = kind switch
        {
            EventKind.TriggerEnter => Callbacks.TriggerEnter,
            EventKind.TriggerStay => Callbacks.TriggerStay,
            _ => Callbacks.TriggerExit,
        };
        // The collider's own object is served first, then its body's object when that is a
        // different one, as with a bumper collider on a child of the car.
        Masks(self);
        var first = self.GameObjectOrNull;
        var second = self.Body?.GameObjectOrNull;
        if (second == first) second = null;
        if ((self.OwnMask & mask) != 0) CallOn(first, mask, kind, other, null);
        if ((self.BodyMask & mask) != 0) CallOn(second, mask, kind, other, null);
    }

    private void DeliverCollision(in PhysicsEvent ev, Collider self, Collider other, bool flip)
    {
        var mask = ev.Kind switch
        {
            EventKind.CollisionEnter => Callbacks.CollisionEnter,
            EventKind.CollisionStay => Callbacks.CollisionStay,
            _ => Callbacks.CollisionExit,
        };
        if (!HasReceivers(self, mask)) return;
        ContactPoint[]? contacts = null;
        if (ev.Contacts != null)
        {
            if (!flip)
            {
                contacts = ev.Contacts;
            }
            else
            {
                // The high side gets its own array, leaving the low side's untouched. Directions
                // are negated, while position, separation and impulse size are the same from both
                // sides: a normal of (0, 1, 0) becomes (0, -1, 0).
                contacts = new ContactPoint[ev.Contacts.Length];
                for (var i = 0; i < contacts.Length; i++)
                {
                    var p = ev.Contacts[i];
                    contacts[i] = new ContactPoint(p.Point, -p.Normal, p.Separation) { RelativeVelocity = -p.RelativeVelocity, Impulse = p.Impulse };
                }
            }
        }
        var collision = new Collision(self, other, contacts, flip ? -ev.RelativeVelocity : ev.RelativeVelocity, flip ? -ev.Impulse : ev.Impulse);
        var first = self.GameObjectOrNull;
        var second = self.Body?.GameObjectOrNull;
        if (second == first) second = null;
        if ((self.OwnMask & mask) != 0) CallOn(first, mask, ev.Kind, null, collision);
        if ((self.BodyMask & mask) != 0) CallOn(second, mask, ev.Kind, null, collision);
    }

    private static void DeliverBodyTrigger(in PhysicsEvent ev)
    {
        var go = ev.Target;
        // Only the object holding the trigger is served, and it may have been destroyed or
        // switched off since the event was queued.
        if (go == null || go.IsDestroyed || !go.ActiveInHierarchy) return;
        CallComponents(go, ev, static (comp, ev) =>
        {
            if (comp is not IBodyTriggerReceiver receiver) return;
            // Caught for each component, so a failing receiver does not keep the call from the
            // next one.
            try
            {
                if (ev.Kind == EventKind.BodyTriggerEnter) receiver.OnBodyTriggerEnter(ev.Body, ev.B);
                else receiver.OnBodyTriggerExit(ev.Body, ev.B);
            }
            catch (Exception ex)
            {
                Engine.ReportException(comp, ev.Kind == EventKind.BodyTriggerEnter ? "OnBodyTriggerEnter" : "OnBodyTriggerExit", ex);
            }
        });
    }

    private static void CallOn(GameObject? go, Callbacks mask, EventKind kind, Collider? other, Collision? collision)
    {
        if (go == null || go.IsDestroyed || !go.ActiveInHierarchy) return;
        CallComponents(go, (mask, kind, other, collision), static (comp, call) =>
        {
            var (mask, kind, other, collision) = call;
            // The object's mask only says that some component takes this call; this test finds
            // which ones.
            if ((CallbacksOf(comp.GetType()) & mask) == 0) return;
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter: comp.OnTriggerEnter(other!); break;
                    case EventKind.TriggerStay: comp.OnTriggerStay(other!); break;
                    case EventKind.TriggerExit: comp.OnTriggerExit(other!); break;
                    case EventKind.CollisionEnter: comp.OnCollisionEnter(collision!); break;
                    case EventKind.CollisionStay: comp.OnCollisionStay(collision!); break;
                    case EventKind.CollisionExit: comp.OnCollisionExit(collision!); break;
                }
            }
            catch (Exception ex)
            {
                Engine.ReportException(comp, "On" + kind, ex);
            }
        });
    }

    /// <summary>
    /// Hands each awoken component of <paramref name="go"/> to <paramref name="call"/>, stopping once the object is
    /// gone or inactive. Callbacks may add or remove components: this walks a copy.
    /// </summary>
    private static void CallComponents<TState>(GameObject go, TState state, Action<Component, TState> call)
    {
        var n = go.Components.Count;
        // A rented array can be longer than asked for, so the loops go by n and not by its length.
        var comps = ArrayPool<Component>.Shared.Rent(n);
        try
        {
            for (var i = 0; i < n; i++) comps[i] = go.Components[i];
            for (var i = 0; i < n; i++)
            {
                var comp = comps[i];
                // Checked just before each call, because an earlier callback may have changed
                // things: a destroyed component is passed over, while a lost object ends the walk.
                if (comp.IsDestroyed || !comp.Awoken) continue;
                if (go.IsDestroyed || !go.ActiveInHierarchy) break;
                call(comp, state);
            }
        }
        finally
        {
            // Without this the shared pool would keep the components reachable after they are
            // destroyed.
            Array.Clear(comps, 0, n);
            ArrayPool<Component>.Shared.Return(comps);
        }
    }

    private bool HasReceivers(Collider c, Callbacks mask)
    {
        Masks(c);
        return ((c.OwnMask | c.BodyMask) & mask) != 0;
    }

    /// <summary>Which physics calls the components on a collider's object and on its body's object take, found once per step.</summary>
    private void Masks(Collider c)
    {
        // One lookup serves the collider for the whole step, so a component added afterwards
        // brings no new kind of call until _stamp moves on.
        if (c.MaskStamp == _stamp) return;
        c.MaskStamp = _stamp;
        var first = c.GameObjectOrNull;
        var second = c.Body?.GameObjectOrNull;
        c.OwnMask = ObjectMask(first);
        // None when the body sits on the collider's own object, so its components are not called
        // twice.
        c.BodyMask = second != null && second != first ? ObjectMask(second) : Callbacks.None;
    }

    private static Callbacks ObjectMask(GameObject? go)
    {
        if (go == null || go.IsDestroyed || !go.ActiveInHierarchy) return Callbacks.None;
        var mask = Callbacks.None;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            // Awoken is not looked at here but in CallComponents, so a mask can name a call that
            // no component takes in the end.
            if (!comp.IsDestroyed) mask |= CallbacksOf(comp.GetType());
        }
        return mask;
    }

    /// <summary>Physics calls a component type overrides.</summary>
    [Flags]
    internal enum Callbacks
    {
        /// <summary>
        /// Values are combined with bitwise operators, so each new kind needs a bit of its own.
        /// </summary>
        None = 0,
        TriggerEnter = 1,
        TriggerStay = 2,
        TriggerExit = 4,
        CollisionEnter = 8,
        CollisionStay = 16,
        CollisionExit = 32,
        JointBreak = 64,
    }

    /// <summary>
    /// A type's overrides do not change while the program runs, so the reflection is done once per
    /// type.
    /// </summary>
    private static readonly Dictionary<Type, Callbacks> CallbackCache = new();

    internal static Callbacks CallbacksOf(Type t)
    {
        if (CallbackCache.TryGetValue(t, out var cb)) return cb;
        cb = Callbacks.None;
        if (Overrides(t, nameof(Component.OnTriggerEnter), typeof(Collider))) cb |= Callbacks.TriggerEnter;
        if (Overrides(t, nameof(Component.OnTriggerStay), typeof(Collider))) cb |= Callbacks.TriggerStay;
        if (Overrides(t, nameof(Component.OnTriggerExit), typeof(Collider))) cb |= Callbacks.TriggerExit;
        if (Overrides(t, nameof(Component.OnCollisionEnter), typeof(Collision))) cb |= Callbacks.CollisionEnter;
        if (Overrides(t, nameof(Component.OnCollisionStay), typeof(Collision))) cb |= Callbacks.CollisionStay;
        if (Overrides(t, nameof(Component.OnCollisionExit), typeof(Collision))) cb |= Callbacks.CollisionExit;
        if (Overrides(t, nameof(Component.OnJointBreak), typeof(float))) cb |= Callbacks.JointBreak;
        CallbackCache[t] = cb;
        return cb;
    }

    /// <summary>
    /// Finds the public method of that name with one parameter of type arg. When no class between t
    /// and Component overrides it, its declaring type is still Component and the result is false.
    /// </summary>
    private static bool Overrides(Type t, string name, Type arg)
    {
        var m = t.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, new[] { arg });
        return m != null && m.DeclaringType != typeof(Component);
    }
}
