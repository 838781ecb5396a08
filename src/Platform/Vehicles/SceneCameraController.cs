namespace CrumpleZone.Platform.Vehicles;

/// <summary>
/// The scene camera of the free-roam maps: it follows a target from behind (third person) or from the hood (first
/// person), can be orbited by dragging, and has a look-at mode in which it stays where it is and turns to watch a
/// target (a wrecked bot, the slingshot). The look-at mode can be blocked.
/// </summary>
public sealed class SceneCameraController : FollowCameraBase
{
    private float _orbitYaw;
    private float _orbitPitch;
    private float _sinceDrag = float.MaxValue;
    private bool _dragging;
    private float _yaw;
    private float _height;
    private bool _snap = true;
    private Vector3 _posVelocity;
    private Transform? _lookAtTarget;
    private Transform? _target;

    /// <summary>The scene's scene camera (the last one created).</summary>
    public static SceneCameraController? Instance { get; private set; }

    static SceneCameraController() => Engine.ResetHooks += () => Instance = null;

    // ---- settings ----

    /// <summary>What the camera follows.</summary>
    public Transform? Target
    {
        get => _target != null && !_target.GameObject.IsDestroyed ? _target : null;
        set { _target = value; _snap = true; }
    }

    /// <summary>The followed car's controller (speed for the field of view, view settings).</summary>
    public VehicleController? CarController { get; set; }

    public float Distance { get; set; } = 6.5f;
    public float Height { get; set; } = 2.2f;
    public float LookHeight { get; set; } = 1.1f;
    public float RotationDamping { get; set; } = 3f;
    /// <summary>Degrees of orbit per dragged pixel.</summary>
    public float DragSensitivity { get; set; } = 0.25f;
    /// <summary>Seconds after a drag before the view swings back behind the target.</summary>
    public float OrbitReturnDelay { get; set; } = 2f;
    public float MinPitch { get; set; } = -10f;
    public float MaxPitch { get; set; } = 60f;
    public float BaseFov { get; set; } = 60f;
    public float MaxFov { get; set; } = 74f;
    /// <summary>While set, the look-at mode cannot be entered and callers are told so.</summary>
    public bool LookAtBlocked { get; set; }

    // ---- state ----

    public bool IsFirstPerson { get; private set; }
    public bool IsLookAtMode => _lookAtTarget != null;
    public Transform? LookAtTarget => _lookAtTarget;

    protected override Transform? FollowedTransform => IsLookAtMode ? _lookAtTarget : Target;
    protected override bool RidesWithTarget => !IsLookAtMode && IsFirstPerson;
    protected override bool ReaimWhenShifted => true;
    protected override bool ShiftWithTarget => !IsLookAtMode;
    protected override Vector3 AimPoint(Vector3 targetPosition, Quaternion targetRotation) => targetPosition + Vector3.UnitY * LookHeight;

    public override void Awake()
    {
        base.Awake();
        Instance = this;
        Camera.FarClip = MathF.Max(Camera.FarClip, 2500f);
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        if (Instance == this) Instance = null;
    }

    /// <summary>Follows a car: its transform becomes the target and its controller the car reference.</summary>
    public void SetCar(VehicleController? car)
    {
        CarController = car;
        Target = car.Alive() ? car!.Transform : null;
        var cfg = car.Alive() ? car!.GetComponent<CarViewConfig>() : null;
        if (cfg != null)
        {
            Distance = cfg.EffectiveThirdPersonDistance;
            Height = cfg.EffectiveThirdPersonHeight;
        }
    }

    /// <summary>Switches between the first- and third-person views (and leaves the look-at mode).</summary>
    public void SwitchFirstThirdPerson()
    {
        _lookAtTarget = null;
        IsFirstPerson = !IsFirstPerson;
        _snap = true;
    }

    /// <summary>Enters the look-at mode on a target (the current target when none is given). Answers false when blocked.</summary>
    public bool EnableLookAt(Transform? target = null)
    {
        if (LookAtBlocked) return false;
        target ??= Target;
        if (target == null) return false;
        _lookAtTarget = target;
        return true;
    }

    /// <summary>Leaves the look-at mode; the camera goes back to following its target.</summary>
    public void DisableLookAt()
    {
        if (_lookAtTarget == null) return;
        _lookAtTarget = null;
        _snap = true;
    }

    // ---- dragging (bound to a screen area) ----

    public void OnBeginDrag()
    {
        _dragging = true;
        _sinceDrag = 0;
    }

    /// <summary>A drag step, in screen pixels.</summary>
    public void OnDrag(Vector2 delta)
    {
        _dragging = true;
        _sinceDrag = 0;
        _orbitYaw = MathUtil.WrapAngle(_orbitYaw + delta.X * DragSensitivity);
        _orbitPitch = Math.Clamp(_orbitPitch - delta.Y * DragSensitivity, MinPitch, MaxPitch);
    }

    public void OnEndDrag()
    {
        _dragging = false;
        _sinceDrag = 0;
    }

    protected override void Place()
    {
        var dt = MathF.Min(Time.UnscaledDeltaTime, 0.1f);
        if (!_dragging) _sinceDrag += dt;
        if (_lookAtTarget != null)
        {
            if (_lookAtTarget.GameObject.IsDestroyed) { _lookAtTarget = null; }
            else
            {
                var aim = _lookAtTarget.Position + Vector3.UnitY * LookHeight - Transform.Position;
                if (aim.LengthSquared() > 1e-4f)
                {
                    var want = MathUtil.LookRotation(aim, Vector3.UnitY);
                    Transform.Rotation = Quaternion.Slerp(Transform.Rotation, want, 1f - MathF.Exp(-8f * dt));
                }
                return;
            }
        }
        var target = Target;
        if (target == null) return;
        var speedShare = CarController.Alive() ? MathUtil.Clamp01(MathF.Abs(CarController!.Speed) / 250f) : 0f;
        Camera.FieldOfView = Damp(Camera.FieldOfView, IsFirstPerson ? BaseFov + 8f : MathUtil.Lerp(BaseFov, MaxFov, speedShare), 3f, dt);
        if (IsFirstPerson)
        {
            var cfg = CarController.Alive() ? CarController!.GetComponent<CarViewConfig>() : null;
            var offset = cfg?.EffectiveHoodOffset ?? new Vector3(0, 1.25f, 0.4f);
            Transform.SetPositionAndRotation(target.TransformPoint(offset), target.Rotation * MathUtil.FromEulerDegrees(_orbitPitch * 0.3f, _orbitYaw, 0));
            ReturnOrbit(dt);
            _snap = false;
            return;
        }
        var fwd = target.Forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        var targetYaw = flat.LengthSquared() > 1e-4f ? YawOf(flat) : _yaw;
        if (_snap)
        {
            _yaw = targetYaw;
            _height = target.Position.Y + Height;
            _posVelocity = Vector3.Zero;
        }
        else
        {
            _yaw = DampAngle(_yaw, targetYaw, RotationDamping, dt);
            _height = Damp(_height, target.Position.Y + Height, 4f, dt);
        }
        ReturnOrbit(dt);
        var yaw = _yaw + _orbitYaw;
        var pitchRad = _orbitPitch * MathUtil.Deg2Rad;
        var back = YawDirection(yaw) * (Distance * MathF.Cos(pitchRad));
        var desired = target.Position - back;
        desired.Y = MathF.Max(_height + Distance * MathF.Sin(pitchRad), target.Position.Y + 0.5f);
        var pos = _snap ? desired : MathUtil.SmoothDamp(Transform.Position, desired, ref _posVelocity, 0.05f, dt);
        var look = target.Position + Vector3.UnitY * LookHeight;
        Transform.SetPositionAndRotation(pos, MathUtil.LookRotation(look - pos, Vector3.UnitY));
        _snap = false;
    }

    private void ReturnOrbit(float dt)
    {
        if (_dragging || _sinceDrag < OrbitReturnDelay) return;
        _orbitYaw = Damp(_orbitYaw, 0, 2f, dt);
        _orbitPitch = Damp(_orbitPitch, 0, 2f, dt);
    }
}
