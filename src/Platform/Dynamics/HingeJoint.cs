using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace CrumpleZone.Platform.Dynamics;

/// <summary>Angle limits of a hinge, in degrees relative to the pose the joint was made in.</summary>
public struct JointLimits
{
    public float Min;
    public float Max;
    /// <summary>Share of the turn rate kept (reversed) when the hinge hits a limit (0..1).</summary>
    public float Bounciness;
    /// <summary>Turn rate (rad/s) below which a limit hit does not bounce.</summary>
    public float BounceMinVelocity;
}

/// <summary>A spring that pulls the hinge towards <see cref="TargetPosition"/> (degrees): torque = −Spring × error (rad) − Damper × rate.</summary>
public struct JointSpring
{
    public float Spring;
    public float Damper;
    public float TargetPosition;
}

/// <summary>A motor that turns the hinge at <see cref="TargetVelocity"/> (deg/s) with at most <see cref="Force"/> (N·m).</summary>
public struct JointMotor
{
    public float TargetVelocity;
    public float Force;
}

/// <summary>
/// A hinge between this object's <see cref="Rigidbody"/> and <see cref="ConnectedBody"/> (null: the world), turning
/// about <see cref="Axis"/> through <see cref="Anchor"/>, both in this object's local frame. The joint is made at the
/// first physics step after the component is enabled (with both bodies in the world), from the poses at that moment:
/// <see cref="Angle"/> is 0 there and grows for a right-handed turn of this body about the axis relative to the
/// connected one. Limits, spring and motor can be changed at any time; anchor, axis and connected body remake the joint.
///
/// The two joined bodies do not collide with each other unless <see cref="EnableCollision"/> is set.
/// When the force the joint carries exceeds <see cref="BreakForce"/> (or its torque <see cref="BreakTorque"/>), both
/// infinite by default, the joint breaks once: <see cref="Broken"/> is raised and OnJointBreak(force) is called on the
/// components of this object after the step, and then this component is destroyed.
/// </summary>
public sealed class HingeJoint : Component
{
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _axis = Vector3.UnitX;
    private bool _useLimits;
    private JointLimits _limits;
    private bool _useMotor;
    private JointMotor _motor;

    internal JHinge? JJ;
    internal bool NeedsBuild = true;
    private Rigidbody? _ownBody;
    private Rigidbody? _builtConnected;
    private bool _ignoring;
    private float _preAxisVelocity;
    private bool _breakQueued;

    /// <summary>The other body, or null to hinge to the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set { if (_connectedBody == value) return; _connectedBody = value; Remake(); }
    }

    /// <summary>Pivot point in this object's local frame.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set { if (_anchor == value) return; _anchor = value; Remake(); }
    }

    /// <summary>Turning axis in this object's local frame (need not be unit length).</summary>
    public Vector3 Axis
    {
        get => _axis;
        set { if (_axis == value) return; _axis = value; Remake(); }
    }

    public bool UseLimits
    {
        get => _useLimits;
        set { _useLimits = value; ApplyLimits(); }
    }

    public JointLimits Limits
    {
        get => _limits;
        set { _limits = value; ApplyLimits(); }
    }

    public bool UseSpring { get; set; }
    public JointSpring Spring { get; set; }

    public bool UseMotor
    {
        get => _useMotor;
        set { _useMotor = value; ApplyMotor(); }
    }

    public JointMotor Motor
    {
        get => _motor;
        set { _motor = value; ApplyMotor(); }
    }

    /// <summary>Force in newtons above which the joint breaks (default infinity: never).</summary>
    public float BreakForce { get; set; } = float.PositiveInfinity;

    /// <summary>Torque in N·m above which the joint breaks (default infinity: never).</summary>
    public float BreakTorque { get; set; } = float.PositiveInfinity;

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool EnableCollision { get; set; }

    /// <summary>Raised once when the joint breaks, with the force it carried.</summary>
    public event Action<HingeJoint, float>? Broken;

    public bool IsBroken { get; private set; }

    /// <summary>True while the joint holds the bodies (made and not broken).</summary>
    public bool IsActive => JJ != null;

    /// <summary>Current angle in degrees (0 at the pose the joint was made in).</summary>
    public float Angle => JJ != null && JJ.HingeAngle.IsValid ? JJ.HingeAngle.Angle.Degree : 0f;

    /// <summary>Current turn rate about the axis in deg/s.</summary>
    public float Velocity => JJ != null ? AxisVelocity() * MathUtil.Rad2Deg : 0f;

    /// <summary>Force (N) and torque (N·m) the joint carried in the last step.</summary>
    public float CurrentForce { get; private set; }
    public float CurrentTorque { get; private set; }

    public override void OnEnable()
    {
        if (IsBroken) return;
        PhysicsWorld.Current.RegisterJoint(this);
    }

    public override void OnDisable() => PhysicsWorld.CurrentOrNull?.UnregisterJoint(this);

    private void Remake()
    {
        var w = PhysicsWorld.CurrentOrNull;
        if (w == null || JJ == null) { NeedsBuild = true; return; }
        Unbuild(w);
        NeedsBuild = true;
    }

    internal bool References(Rigidbody rb) => _ownBody == rb || _builtConnected == rb;

    /// <summary>The library removed the constraint with a body; forget it and make it again when possible.</summary>
    internal void ForgetBuild()
    {
        if (_ignoring && _ownBody != null && _builtConnected != null) PhysicsWorld.CurrentOrNull?.IgnoreBodyPair(_ownBody, _builtConnected, false);
        _ignoring = false;
        JJ = null;
        _ownBody = null;
        _builtConnected = null;
        NeedsBuild = !IsBroken;
    }

    internal void Unbuild(PhysicsWorld world)
    {
        if (JJ != null && JJ.HingeAngle.IsValid) JJ.Remove();
        if (_ignoring && _ownBody != null && _builtConnected != null) world.IgnoreBodyPair(_ownBody, _builtConnected, false);
        _ignoring = false;
        JJ = null;
        _ownBody = null;
        _builtConnected = null;
    }

    internal void TryBuild(PhysicsWorld world)
    {
        if (JJ != null || IsBroken || IsDestroyed || !IsActiveAndEnabled) { NeedsBuild = false; return; }
        var own = GetComponent<Rigidbody>();
        if (own?.J == null || !own.Registered) return;
        var connected = _connectedBody;
        if (connected != null && (connected.IsDestroyed || connected.J == null || !connected.Registered)) return;
        if (connected == own) return;
        NeedsBuild = false;
        var anchor = Transform.TransformPoint(_anchor);
        var axis = Transform.TransformDirection(_axis);
        if (axis.LengthSquared() < 1e-12f) axis = Transform.Right;
        axis = Vector3.Normalize(axis);
        var jw = world.JitterWorld;
        JJ = new JHinge(jw, connected?.J ?? jw.NullBody, own.J, anchor.ToJ(), axis.ToJ(), LimitValue(), JointDrive.Motor);
        _ownBody = own;
        _builtConnected = connected;
        if (connected != null && !EnableCollision)
        {
            world.IgnoreBodyPair(own, connected, true);
            _ignoring = true;
        }
        // Firm stops: the library's default limit is soft enough for a pushed door to sink 10° past it.
        JJ.HingeAngle.LimitSoftness = LimitSoftness;
        JJ.HingeAngle.LimitBias = LimitBias;
        ApplyMotor();
    }

    private const float LimitSoftness = 1e-5f;
    private const float LimitBias = 0.2f;

    private AngularLimit LimitValue()
    {
        if (!_useLimits) return AngularLimit.Full;
        var min = MathF.Min(_limits.Min, _limits.Max);
        var max = MathF.Max(_limits.Min, _limits.Max);
        return AngularLimit.FromDegree(Math.Clamp(min, -180f, 180f), Math.Clamp(max, -180f, 180f));
    }

    private void ApplyLimits()
    {
        if (JJ != null && JJ.HingeAngle.IsValid) JJ.HingeAngle.Limit = LimitValue();
    }

    private void ApplyMotor()
    {
        if (JJ?.Motor == null || !JJ.Motor.IsValid) return;
        JJ.Motor.MaximumTorque = _useMotor ? MathF.Max(0f, _motor.Force) : 0f;
        JJ.Motor.TargetVelocity = _useMotor ? _motor.TargetVelocity * MathUtil.Deg2Rad : 0f;
    }

    private Vector3 WorldAxis() => _ownBody?.J != null
        ? Vector3.Normalize(Vector3.Transform(_axis.LengthSquared() < 1e-12f ? Vector3.UnitX : _axis, _ownBody.J.Orientation.ToQ()))
        : Vector3.UnitX;

    private float AxisVelocity()
    {
        var own = _ownBody?.J;
        if (own == null) return 0f;
        var w = own.AngularVelocity.ToV();
        if (_builtConnected?.J != null) w -= _builtConnected.J.AngularVelocity.ToV();
        return Vector3.Dot(w, WorldAxis());
    }

    internal void ApplySpring()
    {
        if (JJ == null || !UseSpring || _ownBody == null) return;
        var s = Spring;
        var axis = WorldAxis();
        var error = (Angle - s.TargetPosition) * MathUtil.Deg2Rad;
        var torque = -s.Spring * error - s.Damper * AxisVelocity();
        if (torque == 0f || !float.IsFinite(torque)) return;
        _ownBody.AddTorque(axis * torque);
        _builtConnected?.AddTorque(-axis * torque);
    }

    internal void RecordVelocity()
    {
        if (JJ == null) return;
        _preAxisVelocity = AxisVelocity();
    }

    internal void AfterStep(PhysicsWorld world, float substepDt)
    {
        if (JJ == null || _breakQueued) return;
        if (!JJ.HingeAngle.IsValid || !JJ.BallSocket.IsValid)
        {
            ForgetBuild();
            return;
        }
        var inv = substepDt > 0 ? 1f / substepDt : 0f;
        CurrentForce = JJ.BallSocket.Impulse.Length() * inv;
        CurrentTorque = JJ.HingeAngle.Impulse.Length() * inv;
        if (CurrentForce > BreakForce || CurrentTorque > BreakTorque)
        {
            var force = CurrentForce;
            Unbuild(world);
            IsBroken = true;
            NeedsBuild = false;
            _breakQueued = true;
            world.QueueJointBreak(this, force);
            return;
        }
        if (_useLimits && _limits.Bounciness > 0f) Bounce();
    }

    private void Bounce()
    {
        var angle = Angle;
        var min = MathF.Min(_limits.Min, _limits.Max);
        var max = MathF.Max(_limits.Min, _limits.Max);
        const float tolerance = 1f;
        var pre = _preAxisVelocity;
        var threshold = MathF.Max(0f, _limits.BounceMinVelocity);
        var hitMax = angle >= max - tolerance && pre > threshold;
        var hitMin = angle <= min + tolerance && pre < -threshold;
        if (!hitMax && !hitMin) return;
        var now = AxisVelocity();
        var wanted = -Math.Clamp(_limits.Bounciness, 0f, 1f) * pre;
        if (hitMax)
        {
            // Still turning into the stop (it did not hold), or already coming back faster than the bounce.
            if (now > 0.5f * pre || now <= wanted) return;
        }
        else
        {
            if (now < 0.5f * pre || now >= wanted) return;
        }
        // Turn the body back about the pivot: the turn rate and the matching motion of its centre of mass.
        var own = _ownBody!;
        var dw = WorldAxis() * (wanted - now);
        var pivot = Transform.TransformPoint(_anchor);
        own.AngularVelocity += dw;
        own.Velocity += Vector3.Cross(dw, own.WorldCenterOfMass - pivot);
    }

    internal void DeliverBreak(float force)
    {
        try
        {
            Broken?.Invoke(this, force);
        }
        catch (Exception ex)
        {
            Engine.ReportException(this, "Broken", ex);
        }
        var go = GameObjectOrNull;
        if (go != null && !go.IsDestroyed && go.ActiveInHierarchy)
        {
            foreach (var comp in go.Components.ToArray())
            {
                if (comp.IsDestroyed || !comp.Awoken) continue;
                if ((PhysicsWorld.CallbacksOf(comp.GetType()) & PhysicsWorld.Callbacks.JointBreak) == 0) continue;
                try
                {
                    comp.OnJointBreak(force);
                }
                catch (Exception ex)
                {
                    Engine.ReportException(comp, "OnJointBreak", ex);
                }
            }
        }
        if (!IsDestroyed) GameObject.Destroy(this);
    }
}
