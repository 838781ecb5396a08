using CrumpleZone.Crash.Score;

namespace CrumpleZone.Crash.Slingshots;

/// <summary>
/// A giant slingshot that launches the player's car. Enabled by a mission when the car reaches its pad: the car is
/// held in front of the pouch, the camera looks over it, and once the start delay has passed the player draws the
/// pouch back (the mouse drags it; the keys or a stick aim while the pull key or button is held) and lets go. A
/// release within <see cref="_maxAngle"/> of straight back fires the car forward with a force that grows with the
/// pull; a wider one does nothing and the player may pull again.
/// </summary>
public sealed class Slingshot : Component, ISlingshotPad
{
    /// <summary>Aim turn rate of the keys and the stick, degrees a second.</summary>
    public const float AimRate = 45f;
    /// <summary>Seconds a held pull key takes from the shortest pull to the longest.</summary>
    public const float PullSeconds = 1.2f;

    // ---- settings ----
    public Pouch? _pouch { get; set; }
    public Transform? _releasePointTransform { get; set; }
    /// <summary>The aiming bar (its local z is its length).</summary>
    public Transform? _aim { get; set; }
    /// <summary>Where the camera stands while the player aims.</summary>
    public Transform? _cameraOrigin { get; set; }
    public float _force { get; set; } = 75f;
    public float _maxAngle { get; set; } = 40f;
    public float _modificatorSize { get; set; } = 0.4f;

    /// <summary>Raised when the car is launched or the slingshot is cancelled.</summary>
    public event Action? SentOnFlight;

    // ---- state ----
    private VehicleController? _controller;
    private Rigidbody? _rigidBodyCar;
    private CarViewConfig? _viewConfig;
    private readonly List<Component> _cameraFollowers = new();
    private Vector3 _directionPouch;
    private Vector3 _endPointAim;
    private float _angle;
    private bool _enabled;
    private bool _held;
    private float _carHeight;
    private bool _mouseDrag;
    private bool _keyPull;
    private float _keyYaw;
    private float _keyPullDistance;
    private Coroutine? _delay;

    /// <summary>The car is held on the pad (from <see cref="Enable"/> to the launch or cancel).</summary>
    public bool Holding => _held;
    public bool Aiming => _enabled;
    public bool WaitingForPull => _enabled && !Fired;
    public bool Fired { get; private set; }
    /// <summary>Degrees between the pull and straight back.</summary>
    public float Angle => _angle;
    /// <summary>The pull, metres from the release point.</summary>
    public float Pull => _directionPouch.Length();
    /// <summary>The pull as a share of the pouch's travel (0 to 1).</summary>
    public float PullRatio => _pouch == null ? 0f : SlingshotPull.Ratio(Pull, _pouch.MinDistance, _pouch.MaxDistance);
    /// <summary>The force of the last launch, newtons over one step.</summary>
    public float LastLaunchForce { get; private set; }

    public override void Start()
    {
        _pouch?.ResetToRest();
        SetAimVisible(false);
    }

    public override void OnDestroy()
    {
        if (_held) Release(false);
    }

    /// <summary>Holds the player's car in front of the pouch; aiming is allowed after <paramref name="startDelay"/> seconds of real time.</summary>
    public void Enable(int startDelay)
    {
        var car = PlayerCar.Current;
        if (!car.Alive()) return;
        _controller = car!.GetComponent<VehicleController>();
        _rigidBodyCar = car.GetComponent<Rigidbody>();
        _viewConfig = car.GetComponent<CarViewConfig>();
        if (_rigidBodyCar == null) return;
        Fired = false;
        _held = true;
        _mouseDrag = _keyPull = false;
        _keyYaw = 0f;
        _keyPullDistance = 0f;
        _carHeight = Math.Max(0f, _rigidBodyCar.Position.Y - Transform.Position.Y);
        if (_controller != null) _controller.Enabled = false;
        _rigidBodyCar.IsKinematic = true;
        _pouch?.ResetToRest();
        TakeCamera();
        Aim();
        ChangeCarAndCameraPositions();
        if (_delay != null) StopCoroutine(_delay);
        _delay = StartCoroutine(AllowAiming(Math.Max(0, startDelay)));
    }

    private IEnumerator AllowAiming(int seconds)
    {
        if (seconds > 0) yield return new WaitForSecondsRealtime(seconds);
        _delay = null;
        if (!_held) yield break;
        _enabled = true;
        _pouch?.Enable();
    }

    public void Cancel() => Disable();

    /// <summary>Lets the car go without a launch (and raises <see cref="SentOnFlight"/>).</summary>
    public void Disable() => Release(true);

    private void Release(bool raise)
    {
        if (_delay != null) { StopCoroutine(_delay); _delay = null; }
        var wasHeld = _held;
        _held = false;
        _enabled = false;
        _mouseDrag = _keyPull = false;
        if (_rigidBodyCar.Alive()) _rigidBodyCar!.IsKinematic = false;
        if (_controller.Alive()) _controller!.Enabled = true;
        GiveCameraBack();
        _pouch?.Disable();
        SetAimVisible(false);
        if (raise && wasHeld) SentOnFlight?.Invoke();
    }

    /// <summary>The built-in driver's shot: straight ahead at a share of the longest pull.</summary>
    public void FireStraight(float pull01)
    {
        if (!_held || _pouch == null) return;
        _pouch.PlaceStraight(pull01);
        Aim();
        Launch();
    }

    /// <summary>Holds the pouch drawn straight back at a share of its travel without letting go (for looking at the aim).</summary>
    public void HoldDrawn(float pull01)
    {
        if (!_enabled || _pouch == null) return;
        _pouch.PlaceStraight(pull01);
        Aim();
        ChangeCarAndCameraPositions();
    }

    public override void Update()
    {
        if (!_held) return;
        if (!_enabled || _pouch == null)
        {
            ChangeCarAndCameraPositions();
            return;
        }
        var dt = Time.UnscaledDeltaTime;
        var released = false;

        // The mouse drags the pouch over its plane.
        if (!_keyPull && Input.GetMouseButtonDown(MouseButton.Left) && !UiEventSystem.IsPointerOverUi()) _mouseDrag = true;
        if (_mouseDrag)
        {
            if (Input.GetMouseButton(MouseButton.Left))
            {
                var cam = Camera.Main;
                if (cam != null)
                {
                    var (origin, direction) = cam.ScreenPointToRay(Input.MousePosition);
                    _pouch.DragAlong(origin, direction);
                }
            }
            else
            {
                _mouseDrag = false;
                released = true;
            }
        }

        // The keys and a stick aim; the pull key or button draws the pouch back while it is held.
        var steer = (Input.GetKey(Key.Right) || Input.GetKey(Key.D) ? 1f : 0f) - (Input.GetKey(Key.Left) || Input.GetKey(Key.A) ? 1f : 0f);
        var stick = Input.GetPadAxis(GamepadAxis.LeftX);
        if (MathF.Abs(stick) > 0.2f) steer = stick;
        _keyYaw = Math.Clamp(_keyYaw + steer * AimRate * dt, -_maxAngle, _maxAngle);
        var pullHeld = Input.GetKey(Key.Space) || Input.GetKey(Key.Down) || Input.GetKey(Key.S)
            || Input.GetPadButton(GamepadButton.FaceDown) || Input.GetPadAxis(GamepadAxis.RightTrigger) > 0.5f;
        if (!_mouseDrag)
        {
            if (pullHeld)
            {
                _keyPull = true;
                var travel = Math.Max(0f, _pouch.MaxDistance - _pouch.MinDistance);
                _keyPullDistance = Math.Min(travel, _keyPullDistance + travel / PullSeconds * dt);
                _pouch.AimAt(_keyYaw, _pouch.MinDistance + _keyPullDistance);
            }
            else if (_keyPull)
            {
                _keyPull = false;
                _keyPullDistance = 0f;
                released = true;
            }
            else if (steer != 0f)
            {
                _pouch.AimAt(_keyYaw, _pouch.MinDistance);
            }
        }

        Aim();
        ChangeCarAndCameraPositions();
        if (released) LetGo();
    }

    /// <summary>
    /// The pointer or the pull was let go: a pull within <see cref="_maxAngle"/> of straight back launches the car;
    /// a wider one does nothing (the player may pull again). False when nothing was launched.
    /// </summary>
    public bool LetGo()
    {
        if (!_enabled || _pouch == null) return false;
        Aim();
        if (_angle > _maxAngle) return false;
        ChangeCarAndCameraPositions();
        Launch();
        return true;
    }

    private void Launch()
    {
        if (_pouch == null) return;
        var pull = _directionPouch.Length();
        var body = _rigidBodyCar;
        Fired = true;
        Disable();
        if (!body.Alive()) return;
        var forward = body!.Transform.Forward;
        LastLaunchForce = SlingshotPull.LaunchForce(pull, _pouch.MinDistance, _pouch.MaxDistance, body.Mass, _force);
        body.AddForce(forward * LastLaunchForce, ForceMode.Force);
        QuestProgress.Report(QuestType.UseTheSlingshot, 1);
    }

    /// <summary>The pull's direction and angle, and the aiming bar in front of the release point.</summary>
    private void Aim()
    {
        if (_pouch == null || _releasePointTransform == null) return;
        _directionPouch = _pouch.Transform.Position - _releasePointTransform.Position;
        _angle = SlingshotPull.Deviation(_directionPouch, _releasePointTransform.Forward);
        var show = _enabled && _angle <= _maxAngle;
        SetAimVisible(show);
        if (_aim == null || !show) return;
        var pull = _directionPouch.Length();
        var g = pull * _modificatorSize;
        _endPointAim = _releasePointTransform.Position - _directionPouch * g;
        var along = _endPointAim - _releasePointTransform.Position;
        _aim.Position = (_releasePointTransform.Position + _endPointAim) / 2f;
        if (along.LengthSquared() > 1e-6f) _aim.Rotation = MathUtil.LookRotation(along, Vector3.UnitY);
        var s = _aim.LocalScale;
        _aim.LocalScale = new Vector3(s.X, s.Y, Math.Max(0.01f, along.Length()));
    }

    private void SetAimVisible(bool on)
    {
        if (_aim != null && _aim.GameObject.ActiveSelf != on) _aim.GameObject.SetActive(on);
    }

    /// <summary>The car in front of the pouch, facing where it will fly; the camera at its aiming place.</summary>
    private void ChangeCarAndCameraPositions()
    {
        if (_pouch == null || !_rigidBodyCar.Alive()) return;
        var length = _viewConfig.Alive() ? _viewConfig!.Length : 4.5f;
        var pouch = _pouch.Transform;
        var p = pouch.Position + pouch.Forward * (length * 0.5f + 0.4f);
        p.Y = Transform.Position.Y + _carHeight;
        _rigidBodyCar!.Position = p;
        _rigidBodyCar.Rotation = pouch.Rotation;
        var cam = Camera.Main;
        if (cam != null && _cameraOrigin != null && _cameraFollowers.Count > 0)
        {
            cam.Transform.Position = _cameraOrigin.Position;
            var look = (_releasePointTransform?.Position ?? Transform.Position) + Transform.Forward * 6f - _cameraOrigin.Position;
            if (look.LengthSquared() > 1e-6f) cam.Transform.Rotation = MathUtil.LookRotation(look, Vector3.UnitY);
        }
    }

    /// <summary>The follow cameras stop while the player aims; the slingshot places the camera itself.</summary>
    private void TakeCamera()
    {
        _cameraFollowers.Clear();
        var cam = Camera.Main;
        if (cam == null || _cameraOrigin == null) return;
        foreach (var f in cam.GameObject.GetComponents<FollowCameraBase>())
        {
            if (!f.Enabled) continue;
            f.Enabled = false;
            _cameraFollowers.Add(f);
        }
    }

    private void GiveCameraBack()
    {
        foreach (var f in _cameraFollowers) if (f.Alive()) f.Enabled = true;
        _cameraFollowers.Clear();
    }
}
