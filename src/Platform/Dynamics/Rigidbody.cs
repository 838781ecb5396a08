using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CrumpleZone.Platform.Dynamics;

/// <summary>
/// A simulated body. Its colliders are the colliders on its object and on child objects that have no nearer body
/// (see <see cref="Collider"/>). The physics step is 0.01 s of game time (<see cref="Time.FixedDeltaTime"/>); forces
/// added with <see cref="AddForce(Vector3, ForceMode)"/> and its relatives are gathered and applied at the next step
/// (a force in <see cref="ForceMode.Force"/> acts for one step). After every step the body's pose is written to its
/// object's transform; writing the transform (position or rotation) from game code teleports the body at the next
/// step, keeping its velocity.
///
/// Settings keep their value while the body is out of the world (inactive object) and apply when it comes back.
/// <see cref="CenterOfMass"/> is computed from the colliders (by volume) until it is set; it is in the body object's
/// local frame, unscaled. Inertia follows from the collider shapes scaled to <see cref="Mass"/>.
/// Kinematic bodies are moved by game code, preferably with <see cref="MovePosition"/> / <see cref="MoveRotation"/>,
/// which move them through the next step with the matching velocity so they push what they meet.
/// Drawing shows interpolated bodies between their last two steps (<see cref="Interpolation"/>, on by default);
/// <see cref="RenderPosition"/> and <see cref="RenderRotation"/> give that pose to cameras during the frame.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private Vector3? _centerOfMass;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _maxAngularVelocity = 7f;
    private RigidbodyConstraints _constraints;
    private CollisionDetectionMode _detectionMode;
    private RigidbodyInterpolation _interpolation = RigidbodyInterpolation.Interpolate;
    private bool _detectCollisions = true;
    private float _sleepThreshold = 0.1f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // ---- bookkeeping of the physics world (internal) ----
    internal JBody? J;
    internal bool Registered;
    internal int Serial;
    internal int ListIndex = -1;
    internal readonly List<Collider> Colliders = new();
    internal bool ShapesDirty;
    internal Vector3 ComLocal;
    internal JSymmetricMatrix UnitInertia = JSymmetricMatrix.Identity;
    internal float UnitVolume;
    internal int SeenVersion = int.MinValue;
    internal int Depth;
    internal Rigidbody? ParentBody;
    internal bool WrittenThisStep;
    internal Vector3 PrevPos, CurrPos;
    internal Quaternion PrevRot = Quaternion.Identity, CurrRot = Quaternion.Identity;
    internal bool RenderMoved;
    internal JVector LastJPos;
    internal JQuaternion LastJRot;
    internal Vector3 PreVelocity, PreAngularVelocity;
    internal Vector3 PendingLinearImpulse, PendingAngularImpulse, PendingDv, PendingDw;
    internal bool HasPending;
    internal bool HasMovePosition, HasMoveRotation, KinematicMoving;
    internal Vector3 MoveTargetPos;
    internal Quaternion MoveTargetRot = Quaternion.Identity;
    internal float MinExtent = 0.1f;
    internal float Radius = 0.1f;

    /// <summary>Mass in kilograms (at least 1e-7).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            var m = float.IsFinite(value) ? MathF.Max(1e-7f, value) : 1f;
            if (m == _mass) return;
            _mass = m;
            if (J != null && !ShapesDirty) PhysicsWorld.ApplyMass(this);
        }
    }

    /// <summary>Centre of mass in the object's local frame (unscaled). Setting it keeps it fixed until <see cref="ResetCenterOfMass"/>.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass ?? (J != null ? ComLocal : Vector3.Zero);
        set
        {
            _centerOfMass = value;
            ShapesDirty = true;
            if (Registered) PhysicsWorld.CurrentOrNull?.MarkBodyChanged(this);
        }
    }

    internal Vector3? ExplicitCenterOfMass => _centerOfMass;

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMass = null;
        ShapesDirty = true;
        if (Registered) PhysicsWorld.CurrentOrNull?.MarkBodyChanged(this);
    }

    public Vector3 WorldCenterOfMass => J != null ? J.Position.ToV() : Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    /// <summary>Linear velocity in m/s (world). Setting it wakes the body.</summary>
    public Vector3 Velocity
    {
        get => J != null ? J.Velocity.ToV() : _velocity;
        set
        {
            _velocity = value;
            if (J == null || J.MotionType != MotionType.Dynamic) return;
            J.Velocity = value.ToJ();
            if (!J.IsActive && value != Vector3.Zero) J.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in rad/s (world). Setting it wakes the body.</summary>
    public Vector3 AngularVelocity
    {
        get => J != null ? J.AngularVelocity.ToV() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (J == null || J.MotionType != MotionType.Dynamic) return;
            J.AngularVelocity = value.ToJ();
            if (!J.IsActive && value != Vector3.Zero) J.SetActivationState(true);
        }
    }

    /// <summary>Speed in m/s.</summary>
    public float Speed => Velocity.Length();

    /// <summary>A kinematic body is moved only by game code; it pushes dynamic bodies and is not pushed. Switching stops the body.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
            HasMovePosition = HasMoveRotation = KinematicMoving = false;
            ClearPending();
            if (J == null) return;
            J.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            J.Velocity = JVector.Zero;
            J.AngularVelocity = JVector.Zero;
            if (!value) J.SetActivationState(true);
            // Triangle meshes are allowed on kinematic bodies only.
            foreach (var c in Colliders)
            {
                if (c is MeshCollider { Convex: false })
                {
                    ShapesDirty = true;
                    PhysicsWorld.CurrentOrNull?.MarkBodyChanged(this);
                    break;
                }
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (J != null) J.AffectedByGravity = value; }
    }

    /// <summary>Linear drag: the velocity loses drag × dt of itself per step (0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); }
    }

    /// <summary>Angular drag, as <see cref="Drag"/> for the turn rate (default 0.05).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); }
    }

    /// <summary>Highest turn rate in rad/s (default 7).</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = MathF.Max(0f, value);
    }

    /// <summary>World axes frozen for this body.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; if (J != null) J.AllowedMotion = ToMotionAxes(value); }
    }

    /// <summary>True when all three rotation axes are frozen.</summary>
    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public CollisionDetectionMode CollisionDetectionMode
    {
        get => _detectionMode;
        set => _detectionMode = value;
    }

    public RigidbodyInterpolation Interpolation
    {
        get => _interpolation;
        set => _interpolation = value;
    }

    /// <summary>When false the body's colliders neither collide nor trigger (queries still see them).</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value) return;
            _detectCollisions = value;
            if (!value && Registered) PhysicsWorld.CurrentOrNull?.DropContacts(this);
        }
    }

    /// <summary>Speed (m/s and rad/s) below which the body may fall asleep after half a second.</summary>
    public float SleepThreshold
    {
        get => _sleepThreshold;
        set { _sleepThreshold = MathF.Max(0f, value); if (J != null) J.DeactivationThreshold = (_sleepThreshold, _sleepThreshold); }
    }

    public bool IsSleeping => J != null && !J.IsActive;

    public void WakeUp()
    {
        if (J != null && J.MotionType != MotionType.Static) J.SetActivationState(true);
    }

    /// <summary>Stops the body and puts it to sleep from the next step.</summary>
    public void Sleep()
    {
        if (J == null || J.MotionType != MotionType.Dynamic) return;
        J.Velocity = JVector.Zero;
        J.AngularVelocity = JVector.Zero;
        ClearPending();
        J.SetActivationState(false);
    }

    /// <summary>The colliders that make up this body now.</summary>
    public IReadOnlyList<Collider> AttachedColliders => Colliders;

    /// <summary>World position of the body's object (teleports when set).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>World rotation of the body's object (teleports when set).</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Pose to draw this frame: between the last two steps for interpolated bodies, else the true pose.</summary>
    public Vector3 RenderPosition => _interpolation == RigidbodyInterpolation.Interpolate && J != null && Registered
        ? Vector3.Lerp(PrevPos, CurrPos, Engine.InterpolationAlpha)
        : Transform.Position;

    public Quaternion RenderRotation => _interpolation == RigidbodyInterpolation.Interpolate && J != null && Registered
        ? Quaternion.Slerp(PrevRot, CurrRot, Engine.InterpolationAlpha)
        : Transform.Rotation;

    /// <summary>Moves the body to this world position during the next step (kinematic: with the matching velocity; dynamic: a teleport).</summary>
    public void MovePosition(Vector3 position)
    {
        MoveTargetPos = position;
        HasMovePosition = true;
    }

    /// <summary>Turns the body to this world rotation during the next step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        MoveTargetRot = Quaternion.Normalize(rotation);
        HasMoveRotation = true;
    }

    // ---- forces -------------------------------------------------------------------------------

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsUsableForForces(force)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingLinearImpulse += force * Time.FixedDeltaTime; break;
            case ForceMode.Acceleration: PendingDv += force * Time.FixedDeltaTime; break;
            case ForceMode.Impulse: PendingLinearImpulse += force; break;
            default: PendingDv += force; break;
        }
        HasPending = true;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, CurrentRotation), mode);

    /// <summary>A torque in world axes (N·m for Force, N·m·s for Impulse; rad/s² or rad/s for the mass-free modes).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsUsableForForces(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingAngularImpulse += torque * Time.FixedDeltaTime; break;
            case ForceMode.Acceleration: PendingDw += torque * Time.FixedDeltaTime; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            default: PendingDw += torque; break;
        }
        HasPending = true;
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, CurrentRotation), mode);

    /// <summary>A force applied at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsUsableForForces(force)) return;
        AddForce(force, mode);
        var r = position - WorldCenterOfMass;
        var torque = Vector3.Cross(r, force);
        if (mode == ForceMode.Acceleration || mode == ForceMode.VelocityChange)
        {
            // Mass-free modes: the turn follows the same share of inertia a real force of mass × value would give.
            torque *= _mass;
            AddTorque(torque, mode == ForceMode.Acceleration ? ForceMode.Force : ForceMode.Impulse);
        }
        else
        {
            AddTorque(torque, mode);
        }
    }

    /// <summary>
    /// An explosion at <paramref name="explosionPosition"/>: the body is pushed from the centre (moved down by
    /// <paramref name="upwardsModifier"/>, which lifts the push) towards its centre of mass, with
    /// <paramref name="explosionForce"/> × (1 − d / radius), d being the distance from the centre to the nearest point of
    /// the body's colliders. Beyond the radius nothing happens; a radius of 0 gives the full force at any distance.
    /// Call it once per body: <see cref="Physics.AddExplosionForce"/> finds the bodies in range for you.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var com = WorldCenterOfMass;
        var d = DistanceTo(explosionPosition, com);
        float falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (d > explosionRadius) return;
            falloff = 1f - d / explosionRadius;
        }
        var origin = explosionPosition - new Vector3(0, upwardsModifier, 0);
        var dir = com - origin;
        dir = dir.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(dir);
        AddForce(dir * (explosionForce * falloff), mode);
    }

    private float DistanceTo(Vector3 point, Vector3 com)
    {
        var best = float.MaxValue;
        foreach (var c in Colliders)
        {
            if (c.IsTrigger || c.IsDestroyed) continue;
            var q = c.ClosestPointOnBounds(point);
            best = MathF.Min(best, Vector3.Distance(q, point));
        }
        return best == float.MaxValue ? Vector3.Distance(point, com) : best;
    }

    /// <summary>Velocity of the body at a world point (m/s).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Velocity of the body at a point given in its local frame.</summary>
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    private Quaternion CurrentRotation => J != null ? J.Orientation.ToQ() : Transform.Rotation;

    private bool IsUsableForForces(Vector3 v)
    {
        if (_isKinematic) return false;
        return float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    }

    internal void ClearPending()
    {
        PendingLinearImpulse = PendingAngularImpulse = PendingDv = PendingDw = Vector3.Zero;
        HasPending = false;
    }

    internal float LinearDampingPerStep(float dt) => Math.Clamp(1f - 1f / (1f + _drag * dt), 0f, 1f);
    internal float AngularDampingPerStep(float dt) => Math.Clamp(1f - 1f / (1f + _angularDrag * dt), 0f, 1f);
    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    public override void OnEnable() => PhysicsWorld.Current.RegisterBody(this);

    /// <summary>Leaving the world (object hidden, component disabled or destroyed) stops the body; it comes back at rest.</summary>
    public override void OnDisable()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        PhysicsWorld.CurrentOrNull?.UnregisterBody(this);
    }
}
