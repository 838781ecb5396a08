namespace CrumpleZone.Platform.Vehicles;

/// <summary>The chase camera's views.</summary>
public enum VehicleCameraMode
{
    /// <summary>Behind and above the car.</summary>
    ThirdPerson = 0,
    /// <summary>On the hood, looking ahead.</summary>
    FirstPerson = 1,
    /// <summary>Fixed points along the way that track the car as it passes.</summary>
    Cinematic = 2,
    /// <summary>High above, looking down.</summary>
    Top = 3,
}

/// <summary>
/// The chase camera of the player's car: third-person, hood, cinematic and top views. The camera action cycles the
/// views; distance and field of view grow with speed.
/// </summary>
public sealed class VehicleCamera : FollowCameraBase
{
    private VehicleController? _car;
    private VehicleCameraMode _mode = VehicleCameraMode.ThirdPerson;
    private float _yaw;
    private float _height;
    private float _distance;
    private float _fov;
    private Vector3 _posVelocity;
    private Vector3 _lookPoint;
    private bool _snap = true;
    private Vector3 _cinePoint;
    private bool _cineValid;
    private float _pitchSmoothed;

    /// <summary>When set, every mode change ends in this mode (screenshots of one view, set from the environment at boot).</summary>
    public static VehicleCameraMode? ForcedMode { get; set; }

    static VehicleCamera() => Engine.ResetHooks += () => ForcedMode = null;

    // ---- settings ----

    /// <summary>Third-person distance behind the car (m).</summary>
    public float TPSDistance { get; set; } = 6f;
    /// <summary>Third-person height above the car (m).</summary>
    public float TPSHeight { get; set; } = 2f;
    /// <summary>Height above the car's origin the third-person view aims at.</summary>
    public float TPSLookHeight { get; set; } = 1.1f;
    /// <summary>Extra distance at high speed (m).</summary>
    public float TPSSpeedDistance { get; set; } = 1.8f;
    /// <summary>How fast the view swings round behind the car (1/s).</summary>
    public float TPSRotationDamping { get; set; } = 3.5f;
    public float TPSHeightDamping { get; set; } = 4f;
    public float TPSMinFov { get; set; } = 58f;
    public float TPSMaxFov { get; set; } = 76f;
    /// <summary>Speed (km/h) at which distance and field of view reach their maximum.</summary>
    public float SpeedForMaxEffect { get; set; } = 260f;
    /// <summary>Use the car's <see cref="CarViewConfig"/> for distance and height when the target changes.</summary>
    public bool UseCarConfig { get; set; } = true;

    public float HoodFov { get; set; } = 70f;
    public float TopHeight { get; set; }
    public float TopFov { get; set; } = 50f;
    /// <summary>How far ahead of the car a cinematic point is put (m) and how far it may fall behind before moving on.</summary>
    public float CinematicLead { get; set; } = 45f;
    public float CinematicMaxDistance { get; set; } = 70f;

    /// <summary>The camera action cycles the modes.</summary>
    public bool AllowModeCycle { get; set; } = true;

    // ---- state ----

    /// <summary>The car the camera follows.</summary>
    public VehicleController? PlayerCar
    {
        get => _car.Alive() ? _car : null;
        set => SetTarget(value);
    }

    public VehicleCameraMode Mode => _mode;

    public float CurrentFov => _fov;

    protected override Transform? FollowedTransform => _car.Alive() ? _car!.Transform : null;
    protected override bool RidesWithTarget => _mode == VehicleCameraMode.FirstPerson;
    protected override bool ShiftWithTarget => _mode != VehicleCameraMode.Cinematic;
    protected override bool ReaimWhenShifted => _mode is VehicleCameraMode.ThirdPerson or VehicleCameraMode.Cinematic;

    protected override Vector3 AimPoint(Vector3 targetPosition, Quaternion targetRotation) =>
        _mode == VehicleCameraMode.Cinematic ? targetPosition + Vector3.UnitY * 0.8f : targetPosition + Vector3.UnitY * TPSLookHeight;

    public override void Awake()
    {
        base.Awake();
        Camera.FarClip = MathF.Max(Camera.FarClip, 2500f);
        _fov = Camera.FieldOfView;
        if (ForcedMode is { } forced) _mode = forced;
    }

    /// <summary>Follows another car (or none).</summary>
    public void SetTarget(VehicleController? car)
    {
        _car = car;
        _snap = true;
        _cineValid = false;
        if (car.Alive() && UseCarConfig) ApplyCarConfig();
    }

    /// <summary>Takes the followed car's own view settings (distance, height) for the third-person view.</summary>
    public void ApplyCarConfig()
    {
        if (!_car.Alive()) return;
        var cfg = _car!.GetComponent<CarViewConfig>();
        if (cfg == null) return;
        TPSDistance = cfg.EffectiveThirdPersonDistance;
        TPSHeight = cfg.EffectiveThirdPersonHeight;
    }

    /// <summary>Switches the view.</summary>
    public void ChangeCamera(VehicleCameraMode mode)
    {
        if (ForcedMode is { } forced) mode = forced;
        if (!Enum.IsDefined(mode)) return;
        if (mode != _mode) _snap = true;
        _mode = mode;
        _cineValid = false;
    }

    /// <summary>Next view in the order third-person, hood, cinematic, top.</summary>
    public void CycleMode() => ChangeCamera((VehicleCameraMode)(((int)_mode + 1) % 4));

    public override void Update()
    {
        if (AllowModeCycle && Input.GetButtonDown(InputAction.Camera)) CycleMode();
    }

    protected override void Place()
    {
        if (!_car.Alive()) return;
        // In slow motion the camera keeps moving smoothly in real time.
        var camDt = MathF.Min(Time.UnscaledDeltaTime, 0.1f);
        var car = _car!.Transform;
        switch (_mode)
        {
            case VehicleCameraMode.ThirdPerson: PlaceThirdPerson(car, camDt); break;
            case VehicleCameraMode.FirstPerson: PlaceHood(car, camDt); break;
            case VehicleCameraMode.Cinematic: PlaceCinematic(car, camDt); break;
            case VehicleCameraMode.Top: PlaceTop(car, camDt); break;
        }
        Camera.FieldOfView = _fov;
        _snap = false;
    }

    private float SpeedShare => _car.Alive() ? MathUtil.Clamp01(MathF.Abs(_car!.Speed) / MathF.Max(1f, SpeedForMaxEffect)) : 0f;

    private void PlaceThirdPerson(Transform car, float dt)
    {
        var fwd = car.Forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        var carYaw = flat.LengthSquared() > 1e-4f ? YawOf(flat) : _yaw;
        // Reversing fast: keep looking the way the car faces rather than swinging round.
        var s = SpeedShare;
        var targetDistance = TPSDistance + TPSSpeedDistance * s;
        var targetHeight = TPSHeight;
        var targetFov = MathUtil.Lerp(TPSMinFov, TPSMaxFov, s * s * (3 - 2 * s));
        if (_snap)
        {
            _yaw = carYaw;
            _height = car.Position.Y + targetHeight;
            _distance = targetDistance;
            _fov = targetFov;
            _posVelocity = Vector3.Zero;
        }
        else
        {
            var damping = _car!.IsInAir ? TPSRotationDamping * 0.35f : TPSRotationDamping;
            _yaw = DampAngle(_yaw, carYaw, damping, dt);
            _height = Damp(_height, car.Position.Y + targetHeight, TPSHeightDamping, dt);
            _distance = Damp(_distance, targetDistance, 2f, dt);
            _fov = Damp(_fov, targetFov, 2.5f, dt);
        }
        var behind = YawDirection(_yaw);
        var desired = car.Position - behind * _distance;
        desired.Y = MathF.Max(_height, car.Position.Y + 0.6f);
        var pos = _snap ? desired : MathUtil.SmoothDamp(Transform.Position, desired, ref _posVelocity, 0.04f, dt);
        // Never lag so far that the car leaves the view.
        var off = pos - desired;
        if (off.Length() > _distance * 0.5f) pos = desired + Vector3.Normalize(off) * _distance * 0.5f;
        _lookPoint = car.Position + Vector3.UnitY * TPSLookHeight;
        Transform.SetPositionAndRotation(pos, MathUtil.LookRotation(_lookPoint - pos, Vector3.UnitY));
    }

    private void PlaceHood(Transform car, float dt)
    {
        var cfg = _car!.GetComponent<CarViewConfig>();
        var offset = cfg?.EffectiveHoodOffset ?? new Vector3(0, 1.25f, 0.4f);
        var pos = car.TransformPoint(offset);
        // Pitch follows the car a little softer than yaw, so bumps do not shake the view.
        var euler = car.EulerAngles;
        var pitch = MathUtil.WrapAngle(euler.X);
        _pitchSmoothed = _snap ? pitch : Damp(_pitchSmoothed, pitch, 10f, dt);
        var rot = MathUtil.FromEulerDegrees(_pitchSmoothed, euler.Y, MathUtil.WrapAngle(euler.Z) * 0.5f);
        _fov = _snap ? HoodFov : Damp(_fov, HoodFov + 8f * SpeedShare, 3f, dt);
        Transform.SetPositionAndRotation(pos, rot);
    }

    private void PlaceCinematic(Transform car, float dt)
    {
        var carPos = car.Position;
        if (!_cineValid || (carPos - _cinePoint).Length() > CinematicMaxDistance || IsFarBehind(car))
        {
            var vel = _car!.Velocity;
            var dir = new Vector3(vel.X, 0, vel.Z);
            if (dir.LengthSquared() < 4f) dir = new Vector3(car.Forward.X, 0, car.Forward.Z);
            dir = MathUtil.SafeNormalize(dir);
            if (dir == Vector3.Zero) dir = Vector3.UnitZ;
            var side = Vector3.Cross(Vector3.UnitY, dir);
            // Alternate sides as the car passes, so the shots vary.
            var sign = ((int)(Time.UnscaledTime * 0.37f) & 1) == 0 ? 1f : -1f;
            var lead = _cineValid ? CinematicLead : CinematicLead * 0.4f;
            _cinePoint = carPos + dir * lead + side * sign * 9f + Vector3.UnitY * 2.2f;
            _cineValid = true;
            _snap = true;
        }
        var toCar = carPos + Vector3.UnitY * 0.8f - _cinePoint;
        var dist = MathF.Max(1f, toCar.Length());
        // Zoom so the car keeps roughly its size on screen.
        var targetFov = Math.Clamp(2f * MathF.Atan(5.5f / dist) * MathUtil.Rad2Deg, 14f, 62f);
        _fov = _snap ? targetFov : Damp(_fov, targetFov, 4f, dt);
        Transform.SetPositionAndRotation(_cinePoint, MathUtil.LookRotation(toCar, Vector3.UnitY));
    }

    private bool IsFarBehind(Transform car)
    {
        var rel = _cinePoint - car.Position;
        var vel = _car!.Velocity;
        return vel.LengthSquared() > 4f && Vector3.Dot(rel, vel) < 0 && rel.Length() > CinematicMaxDistance * 0.6f;
    }

    private void PlaceTop(Transform car, float dt)
    {
        var cfg = _car!.GetComponent<CarViewConfig>();
        var height = TopHeight > 0 ? TopHeight : cfg?.EffectiveTopHeight ?? 18f;
        var fwd = car.Forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        var carYaw = flat.LengthSquared() > 1e-4f ? YawOf(flat) : _yaw;
        _yaw = _snap ? carYaw : DampAngle(_yaw, carYaw, 2.5f, dt);
        var pos = car.Position + Vector3.UnitY * height + YawDirection(_yaw) * (height * 0.15f * SpeedShare);
        _fov = _snap ? TopFov : Damp(_fov, TopFov + 10f * SpeedShare, 2f, dt);
        Transform.SetPositionAndRotation(pos, MathUtil.LookRotation(-Vector3.UnitY, YawDirection(_yaw)));
    }

    /// <summary>Reads a mode name ("tps", "third", "hood", "fps", "first", "cinematic", "top") or its number.</summary>
    public static VehicleCameraMode? ParseMode(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var t = text.Trim().ToLowerInvariant();
        return t switch
        {
            "0" or "tps" or "third" or "thirdperson" or "third-person" or "chase" => VehicleCameraMode.ThirdPerson,
            "1" or "fps" or "first" or "firstperson" or "first-person" or "hood" => VehicleCameraMode.FirstPerson,
            "2" or "cinematic" or "cine" => VehicleCameraMode.Cinematic,
            "3" or "top" => VehicleCameraMode.Top,
            _ => null,
        };
    }
}
