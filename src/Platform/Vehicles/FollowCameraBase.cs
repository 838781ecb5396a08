namespace CrumpleZone.Platform.Vehicles;

/// <summary>
/// Shared part of the cameras that follow a car. They place themselves in <see cref="LateUpdate"/> against the car's
/// physics pose; just before drawing (when the bodies are moved to their in-between pose) they shift by the same
/// amount, so the car does not shake against the camera when physics steps and frames do not line up.
/// </summary>
public abstract class FollowCameraBase : Component, IRenderPoseSystem
{
    private Vector3 _rawTargetPosition;
    private Quaternion _rawTargetRotation = Quaternion.Identity;
    private Vector3 _savedPosition;
    private Quaternion _savedRotation = Quaternion.Identity;
    private bool _placed;
    private bool _shifted;

    /// <summary>The camera this component moves (added when the object has none).</summary>
    public Camera Camera { get; private set; } = null!;

    /// <summary>Transform being followed this frame, or none.</summary>
    protected abstract Transform? FollowedTransform { get; }

    /// <summary>Whether the camera rotation is recomputed from the shifted target (look-at modes) or kept.</summary>
    protected virtual bool ReaimWhenShifted => false;

    /// <summary>Point the camera looks at for the given target pose (look-at modes).</summary>
    protected virtual Vector3 AimPoint(Vector3 targetPosition, Quaternion targetRotation) => targetPosition;

    /// <summary>Whether the camera moves along with the target (false: it stays put and only turns, as a fixed camera).</summary>
    protected virtual bool ShiftWithTarget => true;

    /// <summary>Whether the camera rides rigidly with the target's rotation as well (hood view).</summary>
    protected virtual bool RidesWithTarget => false;

    public override void Awake()
    {
        Camera = GetComponent<Camera>() ?? GameObject.AddComponent<Camera>();
    }

    public override void OnEnable() => Engine.AddPoseSystem(this);

    public override void OnDisable()
    {
        Engine.RemovePoseSystem(this);
        _placed = false;
    }

    public override void OnDestroy() => Engine.RemovePoseSystem(this);

    public sealed override void LateUpdate()
    {
        Place();
        var t = FollowedTransform;
        _placed = t != null;
        if (t != null)
        {
            _rawTargetPosition = t.Position;
            _rawTargetRotation = t.Rotation;
        }
        // Stay behind the physics pose system so the followed body is already in its drawing pose.
        Engine.RemovePoseSystem(this);
        Engine.AddPoseSystem(this);
    }

    /// <summary>Places the camera for this frame against the target's physics pose.</summary>
    protected abstract void Place();

    void IRenderPoseSystem.BeginRender(float alpha)
    {
        _shifted = false;
        var t = FollowedTransform;
        if (!_placed || t == null || !IsActiveAndEnabled) return;
        var pos = t.Position;
        var rot = t.Rotation;
        if (pos == _rawTargetPosition && rot == _rawTargetRotation) return;
        _savedPosition = Transform.Position;
        _savedRotation = Transform.Rotation;
        _shifted = true;
        if (RidesWithTarget)
        {
            // Keep the camera's pose relative to the target.
            var inv = Quaternion.Inverse(_rawTargetRotation);
            var localPos = Vector3.Transform(_savedPosition - _rawTargetPosition, inv);
            var localRot = inv * _savedRotation;
            Transform.SetPositionAndRotation(pos + Vector3.Transform(localPos, rot), Quaternion.Normalize(rot * localRot));
            return;
        }
        var shifted = ShiftWithTarget ? _savedPosition + (pos - _rawTargetPosition) : _savedPosition;
        if (ReaimWhenShifted)
        {
            var aim = AimPoint(pos, rot) - shifted;
            Transform.SetPositionAndRotation(shifted, aim.LengthSquared() > 1e-6f ? MathUtil.LookRotation(aim, Vector3.UnitY) : _savedRotation);
        }
        else
        {
            Transform.SetPositionAndRotation(shifted, _savedRotation);
        }
    }

    void IRenderPoseSystem.EndRender()
    {
        if (!_shifted) return;
        _shifted = false;
        Transform.SetPositionAndRotation(_savedPosition, _savedRotation);
    }

    /// <summary>Yaw in degrees of a direction on the ground plane (0 = +Z, positive towards +X).</summary>
    protected static float YawOf(Vector3 dir) => MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg;

    protected static Vector3 YawDirection(float yawDeg)
    {
        var r = yawDeg * MathUtil.Deg2Rad;
        return new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
    }

    /// <summary>Moves an angle towards a target along the shorter way, by a frame-rate independent share.</summary>
    protected static float DampAngle(float current, float target, float rate, float dt)
    {
        var delta = MathUtil.WrapAngle(target - current);
        var k = 1f - MathF.Exp(-rate * dt);
        return current + delta * k;
    }

    protected static float Damp(float current, float target, float rate, float dt) =>
        current + (target - current) * (1f - MathF.Exp(-rate * dt));
}
