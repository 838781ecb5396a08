using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace CrumpleZone.Platform.Dynamics;

/// <summary>
/// The physics world of a run, over the Jitter2 rigid-body library. One exists at a time (<see cref="Current"/>);
/// it is created on first use, registers itself with the engine as a fixed-step system and as a pose system, and is
/// thrown away by <see cref="Engine.Reset"/>. Game code talks to it through <see cref="Physics"/>,
/// <see cref="Rigidbody"/>, the colliders and <see cref="HingeJoint"/>.
///
/// <para><b>The step.</b> The engine runs one physics step per 0.01 s of game time (<see cref="Time.FixedDeltaTime"/>),
/// after every component's FixedUpdate; the time scale changes how many steps a frame gets (none at time scale 0),
/// never their length. Each step, in order: transform changes made by game code are taken over (teleports, moved
/// static colliders, moved child colliders, new or changed colliders and bodies); kinematic moves and the forces
/// gathered since the last step are applied; the library steps once, single-threaded, in its deterministic solver
/// mode, so the same inputs give the same results; body poses are written back to their transforms; hinge joints
/// check their break force; then the trigger and collision calls are delivered, on the main thread.</para>
///
/// <para><b>Triggers.</b> A pair of colliders where at least one is a trigger and at least one has a body reports
/// OnTriggerEnter once when they start to overlap, OnTriggerStay every step while they do, and OnTriggerExit once when
/// they stop (or when either collider is switched off, deactivated or destroyed). The calls go to the components on
/// the trigger's object and on its body's object with the other collider, and to the components on the other
/// collider's object and its body's object with the trigger. They are per collider pair: a car with five colliders
/// gives up to five enters. Components that must act once per body implement <see cref="IBodyTriggerReceiver"/>.</para>
///
/// <para><b>Collisions.</b> OnCollisionEnter / Stay / Exit are per touching collider pair and go to the components on
/// both colliders' objects and on their bodies' objects, each side with a <see cref="Collision"/> that names the other
/// side and carries the contacts (normals towards the receiver), the relative velocity from before the step (so a car
/// that hits a wall at 80 km/h reports 80 km/h, not the speed it has left) and the impulse the step applied. Pairs of
/// sleeping bodies stay in contact without stay calls. Like the engine this layer stands in for, physics calls also
/// reach components that are disabled (but not destroyed ones, nor objects that are inactive).</para>
///
/// <para><b>Fast bodies.</b> Bodies whose collision detection mode is not discrete, and any body a point of which
/// (moving and turning) would travel more than <see cref="Physics.FastBodyFraction"/> of its smallest size in one step,
/// are swept that step (continuous collision detection), so a car at 300 km/h stops at a 0.3 m wall instead of passing
/// it, and a car spinning off the wall does not dig its corner through.</para>
///
/// <para><b>Drawing.</b> While a frame is drawn, interpolated bodies are shown between their last two steps by the
/// frame's share of the next step, so slow motion stays smooth; their true pose is put back after drawing. A back end
/// that draws nothing (headless) leaves them where they are.</para>
/// </summary>
public sealed partial class PhysicsWorld : IFixedStepSystem, IRenderPoseSystem, IDisposable
{
    private static PhysicsWorld? _current;

    private readonly JWorld _world;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Rigidbody> _bodiesByDepth = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<Rigidbody> _dirtyBodies = new();
    private readonly List<HingeJoint> _joints = new();
    private readonly Dictionary<ulong, IColliderShape> _shapes = new();
    private readonly List<ShapePart> _partsScratch = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private readonly List<(Collider Collider, ShapePart Part, Vector3 RelPos, Quaternion RelRot)> _buildScratch = new();
    private readonly Action<Arbiter> _onBeginCollide;
    private int _serial;
    private int _seenHierarchy = int.MinValue;
    private bool _bodyOrderDirty = true;
    private bool _disposed;
    private bool _renderMoved;

    static PhysicsWorld()
    {
        Engine.ResetHooks += ResetCurrent;
    }

    private PhysicsWorld()
    {
        _world = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = Physics.Gravity.ToJ(),
            SubstepCount = Physics.Substeps,
        };
        _world.BroadPhaseFilter = new PairFilter(this);
        _onBeginCollide = OnBeginCollide;
    }

    /// <summary>The world of this run, created (and registered with the engine) on first use.</summary>
    public static PhysicsWorld Current
    {
        get
        {
            if (_current == null || _current._disposed)
            {
                _current = new PhysicsWorld();
                Engine.AddFixedSystem(_current);
                Engine.AddPoseSystem(_current);
            }
            return _current;
        }
    }

    internal static PhysicsWorld? CurrentOrNull => _current is { _disposed: false } w ? w : null;

    /// <summary>The library's world, for benchmarks and tools.</summary>
    internal JWorld JitterWorld => _world;

    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;
    public int JointCount => _joints.Count;

    /// <summary>Physics steps taken by this world.</summary>
    public long StepCount { get; private set; }

    private static void ResetCurrent()
    {
        _current?.Dispose();
        _current = null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var rb in _bodies.ToArray()) ForgetBody(rb);
        foreach (var c in _colliders.ToArray()) ForgetCollider(c);
        foreach (var j in _joints) j.ForgetBuild();
        _bodies.Clear();
        _colliders.Clear();
        _joints.Clear();
        _world.Dispose();
        Engine.RemoveFixedSystem(this);
        Engine.RemovePoseSystem(this);
    }

    private static void ForgetBody(Rigidbody rb)
    {
        rb.Registered = false;
        rb.J = null;
        rb.Colliders.Clear();
        rb.ListIndex = -1;
    }

    private static void ForgetCollider(Collider c)
    {
        c.Registered = false;
        c.Body = null;
        c.StaticBody = null;
        c.Shapes.Clear();
        c.ListIndex = -1;
        c.PendingResolve = false;
    }

    internal void ApplySettings()
    {
        _world.Gravity = Physics.Gravity.ToJ();
        if (_world.SubstepCount != Physics.Substeps) _world.SubstepCount = Physics.Substeps;
    }

    // ---- registration ----------------------------------------------------------------------

    internal void RegisterBody(Rigidbody rb)
    {
        if (rb.Registered || _disposed) return;
        rb.Registered = true;
        rb.Serial = ++_serial;
        rb.ListIndex = _bodies.Count;
        _bodies.Add(rb);

        var j = _world.CreateRigidBody();
        j.Tag = rb;
        j.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        j.AffectedByGravity = rb.UseGravity;
        j.AllowedMotion = Rigidbody.ToMotionAxes(rb.Constraints);
        j.DeactivationThreshold = (rb.SleepThreshold, rb.SleepThreshold);
        j.DeactivationTime = TimeSpan.FromSeconds(0.5);
        j.Friction = PhysicsMaterial.Default.DynamicFriction;
        j.Restitution = 0f;
        j.BeginCollide += _onBeginCollide;
        rb.J = j;

        var t = rb.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        rb.ComLocal = rb.ExplicitCenterOfMass ?? Vector3.Zero;
        j.Orientation = rot.ToJ();
        j.Position = (pos + Vector3.Transform(rb.ComLocal, rot)).ToJ();
        rb.LastJPos = j.Position;
        rb.LastJRot = j.Orientation;
        rb.PrevPos = rb.CurrPos = pos;
        rb.PrevRot = rb.CurrRot = rot;
        rb.SeenVersion = t.Version;
        if (!rb.IsKinematic)
        {
            if (rb.StoredVelocity != Vector3.Zero) j.Velocity = rb.StoredVelocity.ToJ();
            if (rb.StoredAngularVelocity != Vector3.Zero) j.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        }
        MarkBodyChanged(rb);

        // Colliders below this body now belong to it (or to a body nested deeper).
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>())
        {
            if (c.Registered) MarkResolve(c);
        }
        foreach (var joint in _joints)
        {
            if (joint.JJ == null && !joint.IsBroken) joint.NeedsBuild = true;
        }
        _bodyOrderDirty = true;
    }

    internal void UnregisterBody(Rigidbody rb)
    {
        if (!rb.Registered) return;
        RemoveAt(_bodies, rb.ListIndex, static (r, i) => r.ListIndex = i);
        rb.Registered = false;
        rb.ListIndex = -1;
        foreach (var c in rb.Colliders)
        {
            ForgetShapes(c);
            c.Body = null;
            MarkResolve(c);
        }
        rb.Colliders.Clear();
        foreach (var joint in _joints)
        {
            if (joint.References(rb)) joint.ForgetBuild();
        }
        if (rb.J != null)
        {
            rb.J.BeginCollide -= _onBeginCollide;
            _world.Remove(rb.J);
            rb.J = null;
        }
        rb.ShapesDirty = false;
        rb.ClearPending();
        _dirtyBodies.Remove(rb);
        _bodyOrderDirty = true;
    }

    internal void RegisterCollider(Collider c)
    {
        if (c.Registered || _disposed) return;
        c.Registered = true;
        c.Serial = ++_serial;
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        c.CachedLayer = c.GameObject.Layer;
        c.NeedsRebuild = true;
        MarkResolve(c);
        _triggersDirty = true;
    }

    internal void UnregisterCollider(Collider c)
    {
        if (!c.Registered) return;
        RemoveAt(_colliders, c.ListIndex, static (x, i) => x.ListIndex = i);
        _triggersDirty = true;
        c.Registered = false;
        c.ListIndex = -1;
        if (c.Body != null)
        {
            var rb = c.Body;
            if (rb.J != null && c.Shapes.Count > 0) rb.J.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            ForgetShapes(c);
            rb.Colliders.Remove(c);
            MarkBodyChanged(rb);
            c.Body = null;
        }
        else if (c.StaticBody != null)
        {
            ForgetShapes(c);
            _world.Remove(c.StaticBody);
            c.StaticBody = null;
        }
        c.Shapes.Clear();
        if (c.PendingResolve)
        {
            c.PendingResolve = false;
            _pendingColliders.Remove(c);
        }
        EndPairsOf(c);
    }

    internal void RegisterJoint(HingeJoint joint)
    {
        if (_joints.Contains(joint)) return;
        _joints.Add(joint);
        joint.NeedsBuild = true;
    }

    internal void UnregisterJoint(HingeJoint joint)
    {
        joint.Unbuild(this);
        _joints.Remove(joint);
    }

    internal void MarkResolve(Collider c)
    {
        if (c.PendingResolve) return;
        c.PendingResolve = true;
        _pendingColliders.Add(c);
    }

    internal void MarkColliderChanged(Collider c)
    {
        c.NeedsRebuild = true;
        MarkResolve(c);
    }

    internal void MarkBodyChanged(Rigidbody rb)
    {
        rb.ShapesDirty = true;
        if (!_dirtyBodies.Contains(rb)) _dirtyBodies.Add(rb);
    }

    private static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        if (index < 0 || index >= list.Count) return;
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    private void ForgetShapes(Collider c)
    {
        foreach (var s in c.Shapes) _shapes.Remove(s.ShapeId);
        c.Shapes.Clear();
    }

    /// <summary>Nearest enabled body on the collider's object or above it.</summary>
    internal static Rigidbody? FindBodyFor(Collider c)
    {
        for (var t = c.GameObjectOrNull?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody rb && !rb.IsDestroyed && rb.Registered) return rb;
            }
        }
        return null;
    }

    private static Rigidbody? FindParentBody(Rigidbody rb)
    {
        for (var t = rb.Transform.Parent; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody p && !p.IsDestroyed && p.Registered) return p;
            }
        }
        return null;
    }

    private static Transform[] BuildChain(Collider c, Rigidbody? rb)
    {
        var list = new List<Transform>(4);
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            list.Add(t);
            if (rb != null && t == rb.Transform) break;
        }
        return list.ToArray();
    }

    private static bool ChainValid(Collider c)
    {
        var chain = c.Chain;
        if (chain.Length == 0 || chain[0] != c.Transform) return false;
        for (var i = 0; i + 1 < chain.Length; i++)
        {
            if (chain[i].Parent != chain[i + 1]) return false;
        }
        if (c.Body == null && chain[^1].Parent != null) return false;
        return true;
    }

    // ---- synchronisation with the scene ------------------------------------------------------

    /// <summary>Applies pending registrations and rebuilds only (cheap; queries call it).</summary>
    internal void EnsureBuilt()
    {
        if (_pendingColliders.Count > 0 || _dirtyBodies.Count > 0 || _bodyOrderDirty || Transform.HierarchyVersion != _seenHierarchy) Sync(false);
    }

    /// <summary>Takes over everything game code changed since the last step.</summary>
    internal void Sync(bool transforms = true)
    {
        if (Transform.HierarchyVersion != _seenHierarchy)
        {
            _seenHierarchy = Transform.HierarchyVersion;
            foreach (var c in _colliders)
            {
                if (!ChainValid(c)) MarkResolve(c);
            }
            _bodyOrderDirty = true;
        }
        if (_bodyOrderDirty) UpdateBodyOrder();

        if (_pendingColliders.Count > 0)
        {
            // Resolving may queue more (never the same collider twice in one pass).
            for (var guard = 0; guard < 4 && _pendingColliders.Count > 0; guard++)
            {
                var batch = _pendingColliders.ToArray();
                _pendingColliders.Clear();
                foreach (var c in batch) Resolve(c);
            }
        }

        if (transforms)
        {
            foreach (var c in _colliders)
            {
                var layer = c.GameObject.Layer;
                if (layer != c.CachedLayer)
                {
                    c.CachedLayer = layer;
                    DropContacts(c);
                }
                if (c is MeshCollider mc && (mc.Mesh != mc.SeenMesh || (mc.Mesh != null && mc.Mesh.Version != mc.SeenMeshVersion)))
                {
                    mc.SeenMesh = mc.Mesh;
                    mc.SeenMeshVersion = mc.Mesh?.Version ?? int.MinValue;
                    MarkColliderChanged(mc);
                }
                if (c.IsTrigger != c.BuiltTrigger && !c.NeedsRebuild) MarkColliderChanged(c);
            }
            if (_pendingColliders.Count > 0)
            {
                var batch = _pendingColliders.ToArray();
                _pendingColliders.Clear();
                foreach (var c in batch) Resolve(c);
            }

            foreach (var rb in _bodiesByDepth)
            {
                var t = rb.Transform;
                if (t.Version != rb.SeenVersion) Teleport(rb);
                foreach (var c in rb.Colliders)
                {
                    var ct = c.Transform;
                    if (ct == t || ct.Version == c.SeenVersion) continue;
                    c.SeenVersion = ct.Version;
                    RelativePose(rb, c, out var relPos, out var relRot);
                    if (!Near(relPos, c.BuiltRelPos) || !Near(relRot, c.BuiltRelRot) || !Near(ct.LossyScale, c.BuiltScale)) MarkBodyChanged(rb);
                }
            }

            foreach (var c in _colliders)
            {
                if (c.Body != null || c.StaticBody == null) continue;
                var t = c.Transform;
                if (t.Version == c.SeenVersion) continue;
                c.SeenVersion = t.Version;
                if (!Near(t.LossyScale, c.BuiltScale))
                {
                    MarkColliderChanged(c);
                    continue;
                }
                c.StaticBody.Orientation = t.Rotation.ToJ();
                c.StaticBody.Position = t.Position.ToJ();
            }
            if (_pendingColliders.Count > 0)
            {
                var batch = _pendingColliders.ToArray();
                _pendingColliders.Clear();
                foreach (var c in batch) Resolve(c);
            }
        }

        if (_dirtyBodies.Count > 0)
        {
            var batch = _dirtyBodies.ToArray();
            _dirtyBodies.Clear();
            foreach (var rb in batch)
            {
                if (rb.Registered && rb.ShapesDirty) RebuildBody(rb);
            }
        }

        foreach (var joint in _joints)
        {
            if (joint.NeedsBuild) joint.TryBuild(this);
        }
        if (transforms) RemoveLostBodies();
    }

    private void UpdateBodyOrder()
    {
        _bodyOrderDirty = false;
        foreach (var rb in _bodies)
        {
            var depth = 0;
            for (var t = rb.Transform.Parent; t != null; t = t.Parent) depth++;
            rb.Depth = depth;
            rb.ParentBody = FindParentBody(rb);
        }
        _bodiesByDepth.Clear();
        _bodiesByDepth.AddRange(_bodies);
        _bodiesByDepth.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Serial.CompareTo(b.Serial));
    }

    private void Resolve(Collider c)
    {
        c.PendingResolve = false;
        if (!c.Registered) return;
        var rb = FindBodyFor(c);
        var needsStatic = rb == null && (c.StaticBody == null || c.NeedsRebuild);
        if (rb != c.Body || needsStatic || (rb != null && c.NeedsRebuild))
        {
            if (c.Body != null)
            {
                var old = c.Body;
                if (old.J != null && c.Shapes.Count > 0) old.J.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
                ForgetShapes(c);
                old.Colliders.Remove(c);
                MarkBodyChanged(old);
            }
            if (c.StaticBody != null)
            {
                ForgetShapes(c);
                _world.Remove(c.StaticBody);
                c.StaticBody = null;
            }
            c.Body = rb;
            c.NeedsRebuild = false;
            if (rb != null)
            {
                rb.Colliders.Add(c);
                MarkBodyChanged(rb);
            }
            else
            {
                BuildStatic(c);
            }
        }
        c.Chain = BuildChain(c, rb);
        c.SeenVersion = c.Transform.Version;
    }

    private void Teleport(Rigidbody rb)
    {
        var t = rb.Transform;
        rb.SeenVersion = t.Version;
        if (MarkLostIfOutside(rb, t.Position, t.Rotation)) return;
        var pos = t.Position;
        var rot = t.Rotation;
        var j = rb.J!;
        j.Orientation = rot.ToJ();
        j.Position = (pos + Vector3.Transform(rb.ComLocal, rot)).ToJ();
        rb.LastJPos = j.Position;
        rb.LastJRot = j.Orientation;
        rb.PrevPos = rb.CurrPos = pos;
        rb.PrevRot = rb.CurrRot = rot;
        rb.RenderMoved = false;
    }

    private static void RelativePose(Rigidbody rb, Collider c, out Vector3 relPos, out Quaternion relRot)
    {
        var bt = rb.Transform;
        var inv = Quaternion.Inverse(bt.Rotation);
        relPos = Vector3.Transform(c.Transform.Position - bt.Position, inv);
        relRot = Quaternion.Normalize(inv * c.Transform.Rotation);
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-7f;

    private void RebuildBody(Rigidbody rb)
    {
        rb.ShapesDirty = false;
        var t = rb.Transform;
        if (MarkLostIfOutside(rb, t.Position, t.Rotation)) return;
        var j = rb.J!;
        foreach (var c in rb.Colliders) ForgetShapes(c);
        j.ClearShapes(MassInertiaUpdateMode.Preserve);

        var objPos = t.Position;
        var objRot = t.Rotation;
        var allowTriangles = rb.IsKinematic;
        _buildScratch.Clear();
        var comSum = Vector3.Zero;
        var volSum = 0f;
        foreach (var c in rb.Colliders)
        {
            if (!c.Registered) continue;
            RelativePose(rb, c, out var relPos, out var relRot);
            var scale = c.Transform.LossyScale;
            c.BuiltRelPos = relPos;
            c.BuiltRelRot = relRot;
            c.BuiltScale = scale;
            SetBuiltTrigger(c);
            c.SeenVersion = c.Transform.Version;
            if (c is MeshCollider mc)
            {
                mc.SeenMesh = mc.Mesh;
                mc.SeenMeshVersion = mc.Mesh?.Version ?? int.MinValue;
            }
            _partsScratch.Clear();
            try
            {
                c.BuildShapes(scale, allowTriangles && !c.IsTrigger, _partsScratch);
            }
            catch (Exception ex)
            {
                Engine.ReportException(c, "BuildShapes", ex);
                continue;
            }
            DropOversizedParts(c, _partsScratch);
            foreach (var part in _partsScratch)
            {
                _buildScratch.Add((c, part, relPos, relRot));
                if (c.IsTrigger || part.Convex == null) continue;
                part.Convex.CalculateMassInertia(out _, out var com, out var vol);
                var comBody = relPos + Vector3.Transform(part.Offset + Vector3.Transform(com.ToV(), part.Rotation), relRot);
                comSum += comBody * vol;
                volSum += vol;
            }
        }
        var comLocal = rb.ExplicitCenterOfMass ?? (volSum > 1e-12f ? comSum / volSum : Vector3.Zero);
        rb.ComLocal = comLocal;

        _shapeScratch.Clear();
        var inertia = JSymmetricMatrix.Zero;
        var unitVolume = 0f;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (c, part, relPos, relRot) in _buildScratch)
        {
            if (part.Convex != null)
            {
                var offset = relPos + Vector3.Transform(part.Offset, relRot) - comLocal;
                var shape = Place(part.Convex, offset, Quaternion.Normalize(relRot * part.Rotation), c);
                c.Shapes.Add(shape);
                _shapeScratch.Add(shape);
                if (!c.IsTrigger)
                {
                    shape.CalculateMassInertia(out var inr, out _, out var vol);
                    inertia = JSymmetricMatrix.Add(inertia, inr);
                    unitVolume += vol;
                    var identity = JQuaternion.Identity;
                    var zero = JVector.Zero;
                    shape.CalculateBoundingBox(in identity, in zero, out var box);
                    min = Vector3.Min(min, box.Min.ToV());
                    max = Vector3.Max(max, box.Max.ToV());
                }
            }
            else if (part.Vertices != null && part.Triangles != null)
            {
                var verts = new JVector[part.Vertices.Length];
                for (var i = 0; i < verts.Length; i++) verts[i] = (relPos + Vector3.Transform(part.Vertices[i], relRot) - comLocal).ToJ();
                AddTriangles(c, verts, part.Triangles, _shapeScratch);
                foreach (var v in verts)
                {
                    min = Vector3.Min(min, v.ToV());
                    max = Vector3.Max(max, v.ToV());
                }
            }
        }
        if (_shapeScratch.Count > 0) j.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
        foreach (var s in _shapeScratch) _shapes[s.ShapeId] = (IColliderShape)s;

        rb.UnitInertia = inertia;
        rb.UnitVolume = unitVolume;
        ApplyBounce(rb);
        rb.MinExtent = min.X <= max.X ? MathF.Max(0.01f, MathF.Min(max.X - min.X, MathF.Min(max.Y - min.Y, max.Z - min.Z))) : 0.1f;
        rb.Radius = min.X <= max.X ? Vector3.Max(Vector3.Abs(min), Vector3.Abs(max)).Length() : 0.1f;
        ApplyMass(rb);

        j.Orientation = objRot.ToJ();
        j.Position = (objPos + Vector3.Transform(comLocal, objRot)).ToJ();
        rb.LastJPos = j.Position;
        rb.LastJRot = j.Orientation;
        rb.SeenVersion = t.Version;
        _buildScratch.Clear();
        _shapeScratch.Clear();
    }

    /// <summary>The shape itself when it sits at the body's origin unturned, else wrapped in a placed piece.</summary>
    private static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation, Collider owner)
    {
        if (offset.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 1f - 1e-7f && shape is IColliderShape) return shape;
        return new ColliderShape(shape, offset.ToJ(), JMatrix.CreateFromQuaternion(rotation.ToJ()), owner);
    }

    private static void AddTriangles(Collider c, JVector[] verts, int[] triangles, List<RigidBodyShape> output)
    {
        var count = triangles.Length - triangles.Length % 3;
        if (count < 3) return;
        TriangleMesh mesh;
        try
        {
            mesh = new TriangleMesh(verts, triangles.AsSpan(0, count), true);
        }
        catch (Exception ex)
        {
            Engine.ReportException(c, "TriangleMesh", ex);
            return;
        }
        var n = mesh.Indices.Length;
        for (var i = 0; i < n; i++)
        {
            var tri = new ColliderTriangle(mesh, i, c);
            c.Shapes.Add(tri);
            output.Add(tri);
        }
    }

    /// <summary>The solver bounces a pair by the larger of its two bodies' values: a body's is the largest of its colliders'.</summary>
    private static void ApplyBounce(Rigidbody rb)
    {
        if (rb.J == null) return;
        var bounce = 0f;
        foreach (var c in rb.Colliders)
        {
            if (c.Registered && !c.IsTrigger) bounce = MathF.Max(bounce, c.EffectiveMaterial.Bounciness);
        }
        rb.J.Restitution = Math.Clamp(bounce, 0f, 1f);
    }

    internal void MaterialChanged(Collider c)
    {
        if (c.Body != null) ApplyBounce(c.Body);
        else if (c.StaticBody != null) c.StaticBody.Restitution = Math.Clamp(c.EffectiveMaterial.Bounciness, 0f, 1f);
    }

    /// <summary>Sets the body's mass, scaling the inertia its shapes give.</summary>
    internal static void ApplyMass(Rigidbody rb)
    {
        var j = rb.J;
        if (j == null) return;
        var mass = rb.Mass;
        JSymmetricMatrix inertia;
        if (rb.UnitVolume > 1e-12f) inertia = JSymmetricMatrix.Multiply(rb.UnitInertia, mass / rb.UnitVolume);
        else inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * mass);
        try
        {
            j.SetMassInertia(inertia, mass, false);
        }
        catch (Exception)
        {
            j.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * mass), mass, false);
        }
    }

    private void BuildStatic(Collider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        c.BuiltScale = scale;
        SetBuiltTrigger(c);
        c.BuiltRelPos = Vector3.Zero;
        c.BuiltRelRot = Quaternion.Identity;
        c.SeenVersion = t.Version;
        if (c is MeshCollider mc)
        {
            mc.SeenMesh = mc.Mesh;
            mc.SeenMeshVersion = mc.Mesh?.Version ?? int.MinValue;
        }
        _partsScratch.Clear();
        try
        {
            c.BuildShapes(scale, !c.IsTrigger, _partsScratch);
        }
        catch (Exception ex)
        {
            Engine.ReportException(c, "BuildShapes", ex);
            _partsScratch.Clear();
        }
        if (!InWorld(t.Position) || !IsFinite(t.Rotation))
        {
            DebugLog.LogError($"[PhysicsWorld].BuildShapes() {c.GetType().Name} on '{c.Name}' is at {t.Position}, outside the world; left out");
            _partsScratch.Clear();
        }
        DropOversizedParts(c, _partsScratch);
        var j = _world.CreateRigidBody();
        j.MotionType = MotionType.Static;
        j.Tag = c;
        j.Friction = PhysicsMaterial.Default.DynamicFriction;
        j.Restitution = Math.Clamp(c.EffectiveMaterial.Bounciness, 0f, 1f);
        j.Orientation = t.Rotation.ToJ();
        j.Position = t.Position.ToJ();
        _shapeScratch.Clear();
        foreach (var part in _partsScratch)
        {
            if (part.Convex != null)
            {
                var shape = Place(part.Convex, part.Offset, part.Rotation, c);
                c.Shapes.Add(shape);
                _shapeScratch.Add(shape);
            }
            else if (part.Vertices != null && part.Triangles != null)
            {
                var verts = new JVector[part.Vertices.Length];
                for (var i = 0; i < verts.Length; i++) verts[i] = part.Vertices[i].ToJ();
                AddTriangles(c, verts, part.Triangles, _shapeScratch);
            }
        }
        if (_shapeScratch.Count > 0) j.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
        foreach (var s in _shapeScratch) _shapes[s.ShapeId] = (IColliderShape)s;
        _shapeScratch.Clear();
        c.StaticBody = j;
    }

    // ---- contacts we must forget -----------------------------------------------------------

    private readonly List<Arbiter> _arbiterScratch = new();

    /// <summary>Removes the contacts of a collider (its layer or trigger flag changed, or it was told to ignore a pair).</summary>
    internal void DropContacts(Collider c, Collider? only = null)
    {
        var j = c.Body?.J ?? c.StaticBody;
        if (j == null) return;
        _arbiterScratch.Clear();
        foreach (var a in j.Contacts)
        {
            ref var cd = ref a.Handle.Data;
            if (!Owns(c, cd.Key.Key1) && !Owns(c, cd.Key.Key2)) continue;
            if (only != null && !Owns(only, cd.Key.Key1) && !Owns(only, cd.Key.Key2)) continue;
            _arbiterScratch.Add(a);
        }
        foreach (var a in _arbiterScratch) _world.Remove(a);
        _arbiterScratch.Clear();
    }

    /// <summary>Removes every contact of a body (it stopped detecting collisions).</summary>
    internal void DropContacts(Rigidbody rb)
    {
        if (rb.J == null) return;
        _arbiterScratch.Clear();
        foreach (var a in rb.J.Contacts) _arbiterScratch.Add(a);
        foreach (var a in _arbiterScratch) _world.Remove(a);
        _arbiterScratch.Clear();
    }

    /// <summary>Removes every contact the current layer matrix and ignore lists no longer allow.</summary>
    internal void DropFilteredContacts()
    {
        _arbiterScratch.Clear();
        foreach (var rb in _bodies)
        {
            if (rb.J == null) continue;
            foreach (var a in rb.J.Contacts)
            {
                ref var cd = ref a.Handle.Data;
                if (!_shapes.TryGetValue(cd.Key.Key1, out var s1) || !_shapes.TryGetValue(cd.Key.Key2, out var s2)) continue;
                if (!PairAllowed(s1.Owner, s2.Owner) && !_arbiterScratch.Contains(a)) _arbiterScratch.Add(a);
            }
        }
        foreach (var a in _arbiterScratch) _world.Remove(a);
        _arbiterScratch.Clear();
    }

    private bool Owns(Collider c, ulong shapeId) => _shapes.TryGetValue(shapeId, out var s) && s.Owner == c;

    // ---- pair filter -------------------------------------------------------------------------

    private readonly Dictionary<long, int> _ignoredBodyPairs = new();

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    internal void IgnoreBodyPair(Rigidbody a, Rigidbody b, bool ignore)
    {
        var key = PairKey(a.Serial, b.Serial);
        _ignoredBodyPairs.TryGetValue(key, out var n);
        n += ignore ? 1 : -1;
        if (n <= 0) _ignoredBodyPairs.Remove(key);
        else _ignoredBodyPairs[key] = n;
        if (ignore && n == 1) DropFilteredContacts();
    }

    /// <summary>Whether two colliders may touch: neither a trigger, layers collide, no ignore rule, different bodies.</summary>
    internal bool PairAllowed(Collider a, Collider b)
    {
        if (!a.Registered || !b.Registered) return false;
        if (a.BuiltTrigger || b.BuiltTrigger) return false;
        return PairAllowedIgnoringTriggers(a, b);
    }

    internal bool PairAllowedIgnoringTriggers(Collider a, Collider b)
    {
        if (!Physics.LayersCollide(a.CachedLayer, b.CachedLayer)) return false;
        var ba = a.Body;
        var bb = b.Body;
        if (ba != null && !ba.DetectCollisions) return false;
        if (bb != null && !bb.DetectCollisions) return false;
        if (Physics.HasIgnoredPairs && Physics.IsPairIgnored(a, b)) return false;
        if (ba != null && bb != null && _ignoredBodyPairs.Count > 0 && _ignoredBodyPairs.ContainsKey(PairKey(ba.Serial, bb.Serial))) return false;
        return true;
    }

    private sealed class PairFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _owner;

        public PairFilter(PhysicsWorld owner) => _owner = owner;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            return _owner.PairAllowed(a.Owner, b.Owner);
        }
    }

    /// <summary>A new contact pair: friction from the two colliders' materials.</summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        if (!_shapes.TryGetValue(cd.Key.Key1, out var s1) || !_shapes.TryGetValue(cd.Key.Key2, out var s2)) return;
        var m1 = s1.Owner.EffectiveMaterial;
        var m2 = s2.Owner.EffectiveMaterial;
        cd.Friction = MathF.Max(0f, PhysicsMaterial.Combine(m1.DynamicFriction, m1.FrictionCombine, m2.DynamicFriction, m2.FrictionCombine));
    }

    // ---- the step ----------------------------------------------------------------------------

    /// <summary>One physics step of <paramref name="dt"/> game seconds (called by the engine).</summary>
    public void Step(float dt)
    {
        if (_disposed || dt <= 0) return;
        ApplySettings();
        Sync();

        foreach (var joint in _joints) joint.ApplySpring();

        foreach (var rb in _bodies) PrepareBody(rb, dt);

        foreach (var joint in _joints) joint.RecordVelocity();

        _world.Step(dt, false);
        StepCount++;

        WritePoses();
        CheckPoses();
        RemoveLostBodies();

        var substepDt = dt / Math.Max(1, _world.SubstepCount);
        foreach (var joint in _joints.ToArray()) joint.AfterStep(this, substepDt);

        GatherCollisions();
        if (_bodies.Count > 0 || _triggerPairs.Count > 0) GatherTriggers();
        DeliverEvents();
    }

    private void PrepareBody(Rigidbody rb, float dt)
    {
        var j = rb.J;
        if (j == null) return;
        var lin = rb.LinearDampingPerStep(dt);
        var ang = rb.AngularDampingPerStep(dt);
        var (dl, da) = j.Damping;
        if (dl != lin || da != ang) j.Damping = (lin, ang);

        rb.PrevPos = rb.CurrPos;
        rb.PrevRot = rb.CurrRot;

        if (rb.IsKinematic)
        {
            if (rb.HasMovePosition || rb.HasMoveRotation)
            {
                var rot = j.Orientation.ToQ();
                var targetRot = rb.HasMoveRotation ? rb.MoveTargetRot : rot;
                var objPos = j.Position.ToV() - Vector3.Transform(rb.ComLocal, rot);
                var targetObj = rb.HasMovePosition ? rb.MoveTargetPos : objPos;
                var targetCom = targetObj + Vector3.Transform(rb.ComLocal, targetRot);
                j.Velocity = ((targetCom - j.Position.ToV()) / dt).ToJ();
                j.AngularVelocity = (AngularVelocityBetween(rot, targetRot) / dt).ToJ();
                rb.HasMovePosition = rb.HasMoveRotation = false;
                rb.KinematicMoving = true;
            }
            else if (rb.KinematicMoving)
            {
                j.Velocity = JVector.Zero;
                j.AngularVelocity = JVector.Zero;
                rb.KinematicMoving = false;
            }
            rb.ClearPending();
        }
        else
        {
            if (rb.HasMovePosition || rb.HasMoveRotation)
            {
                var rot = j.Orientation.ToQ();
                var targetRot = rb.HasMoveRotation ? rb.MoveTargetRot : rot;
                var objPos = j.Position.ToV() - Vector3.Transform(rb.ComLocal, rot);
                var targetObj = rb.HasMovePosition ? rb.MoveTargetPos : objPos;
                j.Orientation = targetRot.ToJ();
                j.Position = (targetObj + Vector3.Transform(rb.ComLocal, targetRot)).ToJ();
                rb.HasMovePosition = rb.HasMoveRotation = false;
            }
            if (rb.HasPending)
            {
                var dv = rb.PendingDv + rb.PendingLinearImpulse / rb.Mass;
                var dw = rb.PendingDw;
                if (rb.PendingAngularImpulse != Vector3.Zero) dw += ApplyInverseInertia(rb, rb.PendingAngularImpulse);
                rb.ClearPending();
                if (dv != Vector3.Zero || dw != Vector3.Zero)
                {
                    j.Velocity = (j.Velocity.ToV() + dv).ToJ();
                    j.AngularVelocity = (j.AngularVelocity.ToV() + dw).ToJ();
                    if (!j.IsActive) j.SetActivationState(true);
                }
            }
            var w = j.AngularVelocity.ToV();
            var maxW = rb.MaxAngularVelocity;
            var w2 = w.LengthSquared();
            if (w2 > maxW * maxW && w2 > 0) j.AngularVelocity = (w * (maxW / MathF.Sqrt(w2))).ToJ();

            // How far any point of the body may travel this step: its centre's motion plus the turn at its rim.
            var travel = (j.Velocity.Length() + j.AngularVelocity.Length() * rb.Radius) * dt;
            var fast = travel > Physics.FastBodyFraction * rb.MinExtent;
            var ccd = rb.CollisionDetectionMode != CollisionDetectionMode.Discrete || fast;
            if (j.EnableCcd != ccd) j.EnableCcd = ccd;
        }
        rb.PreVelocity = j.Velocity.ToV();
        rb.PreAngularVelocity = j.AngularVelocity.ToV();
    }

    private static Vector3 ApplyInverseInertia(Rigidbody rb, Vector3 angularImpulse)
    {
        var j = rb.J!;
        var rot = j.Orientation.ToQ();
        var local = Vector3.Transform(angularImpulse, Quaternion.Inverse(rot)).ToJ();
        var inv = j.InverseInertia;
        var wl = JVector.Transform(local, inv);
        return Vector3.Transform(wl.ToV(), rot);
    }

    /// <summary>Angular velocity × dt that turns <paramref name="from"/> into <paramref name="to"/> the short way.</summary>
    internal static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to)
    {
        var dq = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (dq.W < 0) dq = new Quaternion(-dq.X, -dq.Y, -dq.Z, -dq.W);
        var s = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
        if (s < 1e-7f) return new Vector3(dq.X, dq.Y, dq.Z) * 2f;
        var angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        return new Vector3(dq.X, dq.Y, dq.Z) / s * angle;
    }

    private void WritePoses()
    {
        foreach (var rb in _bodiesByDepth)
        {
            rb.WrittenThisStep = false;
            var j = rb.J;
            if (j == null) continue;
            var jp = j.Position;
            var jr = j.Orientation;
            var parentMoved = rb.ParentBody is { WrittenThisStep: true };
            if (!parentMoved && jp.Equals(rb.LastJPos) && jr.Equals(rb.LastJRot)) continue;
            rb.LastJPos = jp;
            rb.LastJRot = jr;
            var rot = jr.ToQ();
            var pos = jp.ToV() - Vector3.Transform(rb.ComLocal, rot);
            rb.Transform.SetPositionAndRotation(pos, rot);
            rb.CurrPos = pos;
            rb.CurrRot = rot;
            rb.WrittenThisStep = true;
        }
        RecordVersions();
    }

    private void RecordVersions()
    {
        foreach (var rb in _bodies)
        {
            rb.SeenVersion = rb.Transform.Version;
            foreach (var c in rb.Colliders) c.SeenVersion = c.Transform.Version;
        }
    }

    // ---- drawing -----------------------------------------------------------------------------

    private static readonly Action GraphicsFrame = Rendering.Graphics.RenderFrame;

    /// <summary>
    /// Nothing looks at the bodies while the frame is drawn: there is no drawing, or it is the back end's and the back end
    /// shows nothing (headless), so moving them in between and back would be work for no one.
    /// </summary>
    private static bool PosesUnseen => Engine.Render is not { } render || (render == GraphicsFrame && !Rendering.Graphics.Device.Draws);

    public void BeginRender(float alpha)
    {
        _renderMoved = false;
        if (_disposed || _bodies.Count == 0) return;
        Sync();
        if (PosesUnseen) return;
        foreach (var rb in _bodiesByDepth)
        {
            rb.RenderMoved = false;
            if (rb.Interpolation != RigidbodyInterpolation.Interpolate) continue;
            if (rb.PrevPos == rb.CurrPos && rb.PrevRot == rb.CurrRot) continue;
            var pos = Vector3.Lerp(rb.PrevPos, rb.CurrPos, alpha);
            var rot = Quaternion.Slerp(rb.PrevRot, rb.CurrRot, alpha);
            rb.Transform.SetPositionAndRotation(pos, rot);
            rb.RenderMoved = true;
            _renderMoved = true;
        }
    }

    public void EndRender()
    {
        if (!_renderMoved) return;
        _renderMoved = false;
        foreach (var rb in _bodiesByDepth)
        {
            if (!rb.RenderMoved) continue;
            rb.RenderMoved = false;
            rb.Transform.SetPositionAndRotation(rb.CurrPos, rb.CurrRot);
        }
        RecordVersions();
    }
}
