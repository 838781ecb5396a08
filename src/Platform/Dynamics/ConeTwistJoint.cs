using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CrumpleZone.Platform.Dynamics;

/// <summary>
/// A ball-and-socket joint with a swing cone and a twist range (shoulders, hips, spine and neck of a ragdoll): this object's
/// <see cref="Rigidbody"/> turns freely about <see cref="Anchor"/> relative to <see cref="ConnectedBody"/>, within a
/// swing cone and a twist range. The joint is made at the first physics step at which both bodies are in the world,
/// from their poses at that moment; a body leaving and coming back makes it again. It never breaks.
///
/// Swing: the angle between <see cref="ConeAxis"/> (fixed in the connected body) and <see cref="BoneAxis"/> (fixed
/// in this body) stays at most <see cref="SwingLimit"/>. Twist: the turn of this body about the bone axis relative to
/// the connected body stays within ± <see cref="TwistLimit"/> of the pose the joint was made in. Axes and the anchor
/// are in this object's local frame. The two bodies do not collide with each other while joined.
/// </summary>
public sealed class ConeTwistJoint : Component
{
    private BallSocket? _ball;
    private ConeLimit? _cone;
    private TwistAngle? _twist;
    private JBody? _builtOwn;
    private JBody? _builtOther;
    private Rigidbody? _own;
    private Collider[] _ignored = Array.Empty<Collider>();

    /// <summary>The body this one hangs from.</summary>
    public Rigidbody? ConnectedBody { get; set; }

    /// <summary>Pivot in this object's local frame.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>
    /// The same pivot in the connected body's local frame. When set, the joint pulls the two pivots together
    /// whatever the bodies' poses are when it is made (a dummy rebuilt mid-crash, its parts knocked apart, comes
    /// back together); when not set, the pivot is measured from the poses at that moment.
    /// </summary>
    public Vector3? ConnectedAnchor { get; set; }

    /// <summary>Middle of the swing cone, in this object's local frame at the moment the joint is made.</summary>
    public Vector3 ConeAxis { get; set; } = Vector3.UnitY;

    /// <summary>This body's own direction that the cone limits (its bone), local frame.</summary>
    public Vector3 BoneAxis { get; set; } = Vector3.UnitY;

    /// <summary>Largest angle between the cone's middle and the bone, degrees (0..179).</summary>
    public float SwingLimit { get; set; } = 60f;

    /// <summary>Largest twist about the bone either way, degrees (0..179).</summary>
    public float TwistLimit { get; set; } = 30f;

    /// <summary>True while the joint holds the two bodies.</summary>
    public bool IsActive => _ball is { IsValid: true };

    /// <summary>Current swing angle in degrees (0 while not made).</summary>
    public float SwingAngle => _cone is { IsValid: true } ? (float)_cone.Angle.Degree : 0f;

    public override void OnDisable() => Unbuild();

    public override void FixedUpdate()
    {
        var own = _own.Alive() ? _own : _own = GetComponent<Rigidbody>();
        var other = ConnectedBody;
        if (IsActive && own?.J == _builtOwn && other?.J == _builtOther) return;
        // A body left the world (or came back as a new one): drop what is left of the joint and make it again.
        if (_builtOwn != null) Unbuild();
        TryBuild();
    }

    private void TryBuild()
    {
        if (!IsActiveAndEnabled) return;
        var own = _own.Alive() ? _own : _own = GetComponent<Rigidbody>();
        var other = ConnectedBody;
        if (own?.J == null || !own.Registered || other == null || other.IsDestroyed || other.J == null || !other.Registered || other == own) return;
        var world = PhysicsWorld.CurrentOrNull;
        if (world == null) return;
        // Moved objects, shapes and centres of mass must be taken over before the pivot is measured against the
        // bodies (a dummy carried along just after it woke up would otherwise get its pivots where it was).
        Physics.SyncTransforms();
        if (own.J == null || other.J == null) return;
        var jw = world.JitterWorld;
        var anchor = Transform.TransformPoint(Anchor).ToJ();
        var cone = SafeAxis(Transform.TransformDirection(ConeAxis));
        var bone = SafeAxis(Transform.TransformDirection(BoneAxis));

        _ball = jw.CreateConstraint<BallSocket>(other.J, own.J);
        _ball.Initialize(anchor);
        if (ConnectedAnchor is { } connected)
        {
            _ball.Anchor1 = other.Transform.TransformPoint(connected).ToJ();
            _ball.Anchor2 = anchor;
        }
        _cone = jw.CreateConstraint<ConeLimit>(other.J, own.J);
        _cone.Initialize(cone.ToJ(), bone.ToJ(), AngularLimit.FromDegree(0, Math.Clamp(SwingLimit, 0f, 179f)));
        var twist = Math.Clamp(TwistLimit, 0f, 179f);
        _twist = jw.CreateConstraint<TwistAngle>(other.J, own.J);
        _twist.Initialize(bone.ToJ(), bone.ToJ(), AngularLimit.FromDegree(-twist, twist));
        _builtOwn = own.J;
        _builtOther = other.J;

        // The joined parts overlap at the pivot; they must not push each other apart.
        var mine = own.GetComponentsInChildren<Collider>(true);
        var theirs = other.GetComponentsInChildren<Collider>(true);
        var ignored = new List<Collider>();
        foreach (var a in mine)
        {
            if (a.AttachedRigidbody != own) continue;
            foreach (var b in theirs)
            {
                if (b.AttachedRigidbody != other || Physics.GetIgnoreCollision(a, b)) continue;
                Physics.IgnoreCollision(a, b);
                ignored.Add(a);
                ignored.Add(b);
            }
        }
        _ignored = ignored.ToArray();
    }

    private void Unbuild()
    {
        var world = PhysicsWorld.CurrentOrNull;
        if (world != null)
        {
            var jw = world.JitterWorld;
            foreach (var c in new Constraint?[] { _ball, _cone, _twist })
            {
                if (c is { IsValid: true }) jw.Remove(c);
            }
        }
        for (var i = 0; i + 1 < _ignored.Length; i += 2) Physics.IgnoreCollision(_ignored[i], _ignored[i + 1], false);
        _ignored = Array.Empty<Collider>();
        _ball = null;
        _cone = null;
        _twist = null;
        _builtOwn = null;
        _builtOther = null;
    }

    private static Vector3 SafeAxis(Vector3 v) => v.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(v);
}
