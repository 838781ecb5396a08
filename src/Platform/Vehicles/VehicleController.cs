using System.Numerics;
using System.Runtime.CompilerServices;

namespace CrumpleZone.Platform.Vehicles;

/// <summary>
/// The car: engine, gearbox-free drive, steering, brakes, nitro and driving aids on one rigid body that stands on
/// ray-cast <see cref="VehicleWheel"/>s. It sits on the car's root object beside the <see cref="Rigidbody"/>.
/// The player's car reads the input actions; other cars take their inputs from an AI or the autopilot through the
/// <c>...Input</c> properties. Its collision path passes hard hits to the car's <see cref="IVehicleDamageReceiver"/>,
/// and its impact event reports averaged impacts to the damage model.
/// </summary>
public sealed class VehicleController : Component
{
    private static readonly List<VehicleController> Live = new();
    private static readonly ConditionalWeakTable<Rigidbody, WheelCount> WheelCounts = new();

    /// <summary>Nitro below this amount counts as empty (the HUD shows the reserve above it).</summary>
    public const float NitroReserve = 5f;

    private Rigidbody? _body;
    private readonly List<VehicleWheel> _wheels = new();
    private VehicleWheel? _fl, _fr, _rl, _rr;
    private IVehicleDamageReceiver? _damageReceiver;
    private IVehicleAudio? _audio;
    private bool _audioLookedUp;
    private bool _soundsStopped;
    private Random _random = new(1);

    // inputs as read this frame (player) or set (AI)
    private float _inThrottle, _inBrake, _inSteer;
    private bool _inHandbrake, _inNitro;
    private bool _resetRequested;
    private float _steer;

    // engine
    private bool _engineRunning;
    private bool _engineStarting;
    private float _engineStartTimer;
    private int _gear = 1;
    private float _revs01;

    // state
    private float _speedBeforeStep;
    private float _airTime;
    private float _groundTime;
    private float _lastResetTime = -1000f;
    private float _nitroIdle;
    private bool _nitroActive;
    private bool _headlights;
    private double _distanceAccumulator;
    private int _groundedCount;
    private float _restTime;

    // impacts
    private Vector3 _impactPosSum, _impactVelSum;
    private int _impactCount;
    private float _sinceImpactReport;
    private float _impactWait;

    // effects
    private readonly List<ParticleSystem?> _smoke = new();
    private readonly List<int> _skidIndex = new();
    private readonly List<MeshRenderer> _headlightRenderers = new();
    private bool _effectsReady;

    static VehicleController() => Engine.ResetHooks += () =>
    {
        Live.Clear();
        PlayerCarResolver = null;
        DriveDistanceReported = null;
    };

    // =====================================================================================
    // Settings (what a scene, the car stats or the garage set)
    // =====================================================================================

    /// <summary>The player's car reads the keyboard / pad actions. Left unset, a car tagged "Player" is the player's.</summary>
    public bool IsPlayerCar
    {
        get => _isPlayerCar ?? (GameObjectOrNull?.Tag == "Player");
        set => _isPlayerCar = value;
    }
    private bool? _isPlayerCar;

    public DriveTrain DriveTrain { get; set; } = DriveTrain.RearWheelDrive;
    /// <summary>Maximum engine torque (N·m at the driven axles before <see cref="DriveRatio"/>).</summary>
    public float MaxEngineTorque { get; set; } = 2000f;
    /// <summary>Overall reduction between engine torque and the driven wheels.</summary>
    public float DriveRatio { get; set; } = 1f;
    /// <summary>Top speed (km/h).</summary>
    public float MaxSpeed { get; set; } = 200f;
    public float MaxReverseSpeed { get; set; } = 45f;
    /// <summary>Brake torque per wheel at full pedal (N·m).</summary>
    public float BrakeTorque { get; set; } = 2600f;
    /// <summary>Rear brakes get this share of the pedal.</summary>
    public float RearBrakeShare { get; set; } = 0.7f;
    /// <summary>Handbrake torque on the rear wheels (N·m).</summary>
    public float HandbrakeTorque { get; set; } = 5000f;
    /// <summary>Steering lock at low speed (degrees).</summary>
    public float SteerAngle { get; set; } = 38f;
    /// <summary>Steering lock at and above <see cref="HighSpeedSteerAngleAtSpeed"/> (degrees).</summary>
    public float HighSpeedSteerAngle { get; set; } = 14f;
    public float HighSpeedSteerAngleAtSpeed { get; set; } = 130f;
    /// <summary>How fast the wheel turns towards the asked lock (full locks per second); returning to centre is faster.</summary>
    public float SteerSpeed { get; set; } = 4.5f;

    public float FrontSuspensionDistance { get; set; } = 0.15f;
    public float RearSuspensionDistance { get; set; } = 0.15f;
    public float FrontSpring { get; set; } = 45000f;
    public float RearSpring { get; set; } = 45000f;
    public float FrontDamper { get; set; } = 4200f;
    public float RearDamper { get; set; } = 4200f;
    public float FrontCamber { get; set; }
    public float RearCamber { get; set; }
    /// <summary>Anti-roll bar stiffness per axle (N per unit of compression difference).</summary>
    public float FrontAntiRoll { get; set; } = 9000f;
    public float RearAntiRoll { get; set; } = 7000f;
    /// <summary>Downforce (N per (m/s)²).</summary>
    public float Downforce { get; set; } = 1f;
    /// <summary>Air drag (N per (m/s)²).</summary>
    public float AirDrag { get; set; } = 0.36f;
    /// <summary>Tyre grip multiplier of this car (1 = ordinary).</summary>
    public float TyreGrip { get; set; } = 1f;

    public bool UseNitro { get; set; } = true;
    /// <summary>Nitro amount now and when full.</summary>
    public float Nitro { get; set; } = 100f;
    public float FullNitro { get; set; } = 100f;
    /// <summary>Extra push while boosting (m/s²).</summary>
    public float NitroAcceleration { get; set; } = 6f;
    /// <summary>Nitro used per second of boost.</summary>
    public float NitroConsumption { get; set; } = 22f;
    /// <summary>Nitro regained per second when not boosting, after <see cref="NitroRegenerationDelay"/>.</summary>
    public float NitroRegeneration { get; set; } = 4f;
    public float NitroRegenerationDelay { get; set; } = 2f;
    /// <summary>Top speed factor while boosting.</summary>
    public float NitroMaxSpeedFactor { get; set; } = 1.15f;

    /// <summary>The engine runs from creation; otherwise it waits for <see cref="StartEngine"/>.</summary>
    public bool RunEngineAtAwake { get; set; } = true;
    /// <summary>Seconds between a normal engine start and the engine running.</summary>
    public float EngineStartDelay { get; set; } = 1f;

    /// <summary>Whether the car accepts driving input; without it the car coasts with a light brake.</summary>
    public bool CanControl { get; set; } = true;
    /// <summary>Brake share applied while the car has no driver input (control off).</summary>
    public float NoControlBrake { get; set; } = 0.3f;

    /// <summary>Seconds between two manual resets.</summary>
    public float ResetCooldown { get; set; } = 3f;

    /// <summary>The collision path passes hard hits to the car's damage receiver.</summary>
    public bool UseDamage { get; set; } = true;
    /// <summary>Layers whose objects damage the car.</summary>
    public int DamageFilter { get; set; } = ~0;
    /// <summary>Relative speed (m/s) below which a collision does no part damage.</summary>
    public float MinimumCollisionForce { get; set; } = 5f;
    public float DamageMultiplier { get; set; } = 1f;

    /// <summary>Approach speed along a contact normal (m/s) above which a contact is an impact.</summary>
    public float ImpactThreshold { get; set; } = 0.6f;
    /// <summary>Relative speed (m/s) above which a beginning collision is an impact.</summary>
    public float MinimumImpactSpeed { get; set; } = 2f;
    /// <summary>Least time (s) between two impact reports, varied at random by <see cref="ImpactIntervalRandom"/> of itself.</summary>
    public float ImpactInterval { get; set; } = 0.2f;
    public float ImpactIntervalRandom { get; set; } = 0.4f;

    /// <summary>Colour of the tyre smoke.</summary>
    public Color TyreSmokeColor { get; set; } = new(215, 215, 215, 150);
    /// <summary>Sliding speed at the tyre (m/s) above which it smokes and marks.</summary>
    public float SkidThreshold { get; set; } = 3.5f;

    // =====================================================================================
    // Inputs for AI drivers and the autopilot (used when the car is not the player's)
    // =====================================================================================

    public float ThrottleInput { get; set; }
    public float BrakeInput { get; set; }
    public float SteerInput { get; set; }
    public bool HandbrakeInput { get; set; }
    public bool NitroInput { get; set; }

    // =====================================================================================
    // State
    // =====================================================================================

    /// <summary>Live controllers (enabled, in active objects).</summary>
    public static IReadOnlyList<VehicleController> All => Live;

    /// <summary>The game's way to name the player's car (the car container sets it); see <see cref="FindPlayerCar"/>.</summary>
    public static Func<VehicleController?>? PlayerCarResolver { get; set; }

    /// <summary>Raised when a car has driven a further stretch on the ground, with the stretch in km (one decimal); the
    /// reported stretches add up to the distance driven.</summary>
    public static event Action<VehicleController, float>? DriveDistanceReported;

    public Rigidbody? Rigidbody => _body.Alive() ? _body : null;
    public IReadOnlyList<VehicleWheel> Wheels => _wheels;
    public VehicleWheel? FrontLeftWheel => _fl;
    public VehicleWheel? FrontRightWheel => _fr;
    public VehicleWheel? RearLeftWheel => _rl;
    public VehicleWheel? RearRightWheel => _rr;
    /// <summary>The car's chassis object (its colliders), or none.</summary>
    public VehicleChassis? Chassis => GetComponentInChildren<VehicleChassis>(true);
    public IVehicleDamageReceiver? DamageReceiver => _damageReceiver;

    /// <summary>Velocity of the body (m/s, world).</summary>
    public Vector3 Velocity => _body.Alive() && !_body!.IsSleeping ? _body.Velocity : Vector3.Zero;

    /// <summary>Speed in km/h, negative while moving backwards.</summary>
    public float Speed
    {
        get
        {
            if (!_body.Alive() || _body!.IsSleeping) return 0f;
            var v = _body.Velocity;
            var kmh = v.Length() * 3.6f;
            return Vector3.Dot(v, Transform.Forward) < -0.1f ? -kmh : kmh;
        }
    }

    /// <summary>Speed along the car's heading (km/h).</summary>
    public float ForwardSpeed => Vector3.Dot(Velocity, Transform.Forward) * 3.6f;

    public bool EngineRunning => _engineRunning;
    public bool EngineStarting => _engineStarting;
    /// <summary>Engine revs in 0..1 of the rev range (sounds, the rev counter).</summary>
    public float EngineRevs => _revs01;
    /// <summary>Virtual gear for sounds and the HUD: 0 reverse, 1.. forward.</summary>
    public int Gear => _gear;
    public bool NitroActive => _nitroActive;

    /// <summary>No wheel on the ground (after a short moment, so kerbs do not count).</summary>
    public bool IsInAir => _airTime > 0.1f;
    public bool IsGrounded => _groundedCount > 0;
    /// <summary>The rear slides at an angle beyond the handling's drift angle, at speed.</summary>
    public bool IsDrifting { get; private set; }
    /// <summary>Signed angle (degrees) between the heading and the direction of travel.</summary>
    public float SlideAngle { get; private set; }

    /// <summary>A manual reset is possible now (not cooling down).</summary>
    public bool CanManualReset => Time.GameTime - _lastResetTime >= ResetCooldown;
    public bool ResetOnCooldown => !CanManualReset;

    public bool LowBeamHeadlightsOn
    {
        get => _headlights;
        set => SetHeadlights(value);
    }

    // Impact event and its data (valid while it is raised).
    /// <summary>Raised every impact interval while the car has had impacts.</summary>
    public event Action? OnImpact;
    /// <summary>Averaged impact point in the car's frame.</summary>
    public Vector3 ImpactPosition { get; private set; }
    /// <summary>Averaged velocity of the other side relative to the car, in the car's frame (a frontal hit points backwards).</summary>
    public Vector3 ImpactVelocity { get; private set; }
    /// <summary>The other car of the last collision that began, when it was a car tagged "AI" or "Player".</summary>
    public VehicleController? ImpactOtherCar { get; private set; }
    /// <summary>The other car's speed (km/h) at the report, 0 without one.</summary>
    public float ImpactOtherCarSpeed => ImpactOtherCar.Alive() ? ImpactOtherCar!.Speed : 0f;
    /// <summary>Impacts gathered since the last report.</summary>
    public int PendingImpacts => _impactCount;

    /// <summary>The input values used in the last step (after reverse handling), for HUDs and tests.</summary>
    public float AppliedThrottle { get; private set; }
    public float AppliedBrake { get; private set; }
    public float AppliedSteer => _steer;

    // =====================================================================================
    // Life
    // =====================================================================================

    public override void Awake()
    {
        _random = new Random(GameObject.Id * 7919 + 17);
        _impactWait = NextImpactWait();
        _body = GetComponent<Rigidbody>();
        CollectWheels();
        if (RunEngineAtAwake) _engineRunning = true;
    }

    public override void OnEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
        foreach (var w in _wheels) if (w.Alive()) w.Controlled = true;
    }

    public override void OnDisable()
    {
        Live.Remove(this);
        // A car without its controller stands on its wheels with the parking brake on.
        foreach (var w in _wheels)
        {
            if (!w.Alive()) continue;
            w.Controlled = false;
            w.MotorTorque = 0;
            w.SteerAngle = 0;
            w.BrakeTorque = BrakeTorque * 0.5f;
            w.Handbrake = false;
        }
        StopEffects();
    }

    public override void OnDestroy()
    {
        Live.Remove(this);
        // A removed controller leaves a driverless wreck that rolls freely.
        foreach (var w in _wheels)
        {
            if (!w.Alive()) continue;
            w.Controlled = false;
            w.MotorTorque = 0;
            w.BrakeTorque = 0;
            w.Handbrake = false;
        }
        StopEffects();
        if (_audio != null && !_soundsStopped) _audio.StopAll();
    }

    public override void Start()
    {
        _body ??= GetComponent<Rigidbody>();
        if (_wheels.Count == 0) CollectWheels();
        _damageReceiver = FindDamageReceiver();
        FindHeadlights();
        SetHeadlights(_headlights);
        SetupEffects();
    }

    /// <summary>Finds the wheels again (after wheels were added or replaced).</summary>
    public void CollectWheels()
    {
        _wheels.Clear();
        _wheels.AddRange(GetComponentsInChildren<VehicleWheel>(true));
        _fl = _fr = _rl = _rr = null;
        foreach (var w in _wheels)
        {
            var local = Transform.InverseTransformPoint(w.Transform.Position);
            var left = local.X < 0;
            if (w.IsFront) { if (left) _fl ??= w; else _fr ??= w; }
            else { if (left) _rl ??= w; else _rr ??= w; }
            if (IsActiveAndEnabled) w.Controlled = true;
        }
        if (_body != null) WheelCounts.Remove(_body);
        _effectsReady = false;
    }

    /// <summary>Number of active wheels under a body (their share of its weight).</summary>
    internal static int WheelCountOn(Rigidbody body)
    {
        var version = Transform.HierarchyVersion;
        var wheels = VehicleWheel.ChangeCount;
        if (WheelCounts.TryGetValue(body, out var c) && c.Version == version && c.Wheels == wheels) return c.Count;
        var n = 0;
        foreach (var w in body.GetComponentsInChildren<VehicleWheel>()) if (w.Enabled) n++;
        WheelCounts.AddOrUpdate(body, new WheelCount { Count = Math.Max(1, n), Version = version, Wheels = wheels });
        return Math.Max(1, n);
    }

    private sealed class WheelCount
    {
        public int Count;
        public int Version;
        public int Wheels;
    }

    private IVehicleDamageReceiver? FindDamageReceiver() =>
        GetComponent<IVehicleDamageReceiver>() ?? GetComponentInChildren<IVehicleDamageReceiver>(true);

    // =====================================================================================
    // Operations
    // =====================================================================================

    /// <summary>Starts the engine the normal way: it cranks for <see cref="EngineStartDelay"/> seconds, then runs.</summary>
    public void StartEngine()
    {
        if (_engineRunning || _engineStarting) return;
        _engineStarting = true;
        _engineStartTimer = 0;
        Audio?.EngineStarting();
    }

    /// <summary>Starts the engine at once.</summary>
    public void StartEngineInstant()
    {
        _engineStarting = false;
        _engineRunning = true;
    }

    /// <summary>Stops the engine.</summary>
    public void KillEngine()
    {
        var was = _engineRunning || _engineStarting;
        _engineRunning = false;
        _engineStarting = false;
        if (was) Audio?.EngineStopped();
    }

    /// <summary>Puts the car back on its wheels where it is, facing its current heading, at rest. Answers false while cooling down.</summary>
    public bool ManualReset()
    {
        if (!CanManualReset || !_body.Alive()) return false;
        _lastResetTime = Time.GameTime;
        var fwd = Transform.Forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        if (flat.LengthSquared() < 1e-4f)
        {
            var up = Transform.Up;
            flat = new Vector3(up.X, 0, up.Z);
            if (flat.LengthSquared() < 1e-4f) flat = Vector3.UnitZ;
        }
        var pos = Transform.Position + Vector3.UnitY * 1.2f;
        if (VehicleRaycast.Cast(_body, Transform.Position + Vector3.UnitY * 3f, -Vector3.UnitY, 20f, Physics.DefaultRaycastLayers, out var hit))
            pos = hit.Point + Vector3.UnitY * 0.6f;
        Transform.SetPositionAndRotation(pos, MathUtil.LookRotation(Vector3.Normalize(flat), Vector3.UnitY));
        _body!.Velocity = Vector3.Zero;
        _body.AngularVelocity = Vector3.Zero;
        _steer = 0;
        return true;
    }

    /// <summary>Fills the nitro up.</summary>
    public void RefillNitro() => Nitro = FullNitro;

    public void SetDriveTrain(DriveTrain driveTrain)
    {
        if (Enum.IsDefined(driveTrain)) DriveTrain = driveTrain;
    }

    public void SetSuspensionSprings(float front, float rear)
    {
        FrontSpring = front;
        RearSpring = rear;
        PushWheelSettings();
    }

    public void SetSuspensionDistances(float front, float rear)
    {
        FrontSuspensionDistance = front;
        RearSuspensionDistance = rear;
        PushWheelSettings();
    }

    public void SetCambers(float front, float rear)
    {
        FrontCamber = front;
        RearCamber = rear;
        PushWheelSettings();
    }

    /// <summary>Low-beam headlights on or off (the lamp meshes glow).</summary>
    public void SetHeadlights(bool on)
    {
        _headlights = on;
        foreach (var r in _headlightRenderers)
        {
            if (!r.Alive() || r.Material == null) continue;
            r.Material.Emission = on ? new Color(255, 240, 200) : Color.Black;
        }
    }

    /// <summary>Stops and forgets every sound of the car.</summary>
    public void StopAllSounds()
    {
        _soundsStopped = true;
        _audio?.StopAll();
    }

    /// <summary>Sets the AI / autopilot inputs at once.</summary>
    public void SetInputs(float throttle, float brake, float steer, bool handbrake = false, bool nitro = false)
    {
        ThrottleInput = throttle;
        BrakeInput = brake;
        SteerInput = steer;
        HandbrakeInput = handbrake;
        NitroInput = nitro;
    }

    /// <summary>
    /// The player's car: the resolver's answer when one is set (the car container), else the first live car marked
    /// as the player's (<see cref="IsPlayerCar"/>, or tagged "Player").
    /// </summary>
    public static VehicleController? FindPlayerCar()
    {
        var resolved = PlayerCarResolver?.Invoke();
        if (resolved.Alive() && resolved!.IsActiveAndEnabled) return resolved;
        foreach (var c in Live) if (c.IsActiveAndEnabled && c._isPlayerCar == true) return c;
        foreach (var c in Live) if (c.IsActiveAndEnabled && c.IsPlayerCar) return c;
        return null;
    }

    private IVehicleAudio? Audio
    {
        get
        {
            if (_soundsStopped) return null;
            if (!_audioLookedUp && GameObjectOrNull != null)
            {
                _audioLookedUp = true;
                _audio = GetComponent<IVehicleAudio>() ?? GetComponentInChildren<IVehicleAudio>(true);
            }
            return _audio;
        }
    }

    /// <summary>Looks the sound sink up again (the audio layer added one).</summary>
    public void RefreshAudio()
    {
        _audioLookedUp = false;
        _soundsStopped = false;
    }

    // =====================================================================================
    // Frame: input, effects, sounds
    // =====================================================================================

    public override void Update()
    {
        if (IsPlayerCar)
        {
            _inThrottle = Input.GetAxis(InputAction.Throttle);
            _inBrake = Input.GetAxis(InputAction.Brake);
            _inSteer = Input.GetAxis(InputAction.Steer);
            _inHandbrake = Input.GetButton(InputAction.Handbrake);
            _inNitro = Input.GetButton(InputAction.Nitro);
            if (CanControl && Input.GetButtonDown(InputAction.Reset)) _resetRequested = true;
        }
        if (_resetRequested)
        {
            _resetRequested = false;
            ManualReset();
        }
        var dt = Time.DeltaTime;
        foreach (var w in _wheels) if (w.Alive()) w.UpdateVisual(dt);
        UpdateEffects();
        UpdateAudio();
    }

    private void UpdateAudio()
    {
        var a = Audio;
        if (a == null) return;
        a.UpdateEngine(_engineRunning, _revs01, AppliedThrottle, _gear);
        var skid = 0f;
        foreach (var w in _wheels)
        {
            if (w.Alive() && w.IsGrounded) skid = MathF.Max(skid, MathUtil.InverseLerp(SkidThreshold * 0.6f, SkidThreshold * 3f, w.SkidSpeed));
        }
        a.UpdateTyres(skid, IsGrounded);
    }

    // =====================================================================================
    // Physics step
    // =====================================================================================

    public override void FixedUpdate()
    {
        var body = Rigidbody;
        if (body == null) return;
        if (body.IsSleeping)
        {
            // Asleep at rest: wake on any driver input (collisions wake the body by themselves).
            var input = IsPlayerCar ? _inThrottle + _inBrake + MathF.Abs(_inSteer) : ThrottleInput + BrakeInput + MathF.Abs(SteerInput);
            if (input < 0.01f && !(IsPlayerCar ? _inNitro : NitroInput) && !_engineStarting)
            {
                StepImpactReports(Time.FixedDeltaTime);
                return;
            }
            body.WakeUp();
        }
        var dt = Time.FixedDeltaTime;
        var handling = VehicleSettings.Handling;
        if (!IsPlayerCar)
        {
            // AI drivers and the autopilot set these in their own steps.
            _inThrottle = Math.Clamp(ThrottleInput, 0f, 1f);
            _inBrake = Math.Clamp(BrakeInput, 0f, 1f);
            _inSteer = Math.Clamp(SteerInput, -1f, 1f);
            _inHandbrake = HandbrakeInput;
            _inNitro = NitroInput;
        }
        _speedBeforeStep = Speed;
        PushWheelSettings();

        // Engine start.
        if (_engineStarting)
        {
            _engineStartTimer += dt;
            if (_engineStartTimer >= EngineStartDelay)
            {
                _engineStarting = false;
                _engineRunning = true;
            }
        }

        var fwd = Transform.Forward;
        var up = Transform.Up;
        var vel = body.Velocity;
        var forwardMs = Vector3.Dot(vel, fwd);
        var speedKmh = MathF.Abs(forwardMs) * 3.6f;

        // Inputs: no control = light braking, no steering.
        float throttle, brake, steerIn;
        bool handbrake, nitroIn;
        if (CanControl)
        {
            throttle = _inThrottle;
            brake = _inBrake;
            steerIn = _inSteer;
            handbrake = _inHandbrake;
            nitroIn = _inNitro;
        }
        else
        {
            throttle = 0;
            brake = MathF.Abs(forwardMs) > 0.3f ? NoControlBrake : 1f;
            steerIn = 0;
            handbrake = false;
            nitroIn = false;
        }

        // Pedals: moving forward, brake brakes; moving backwards, throttle brakes; at a stand brake reverses.
        float drive = 0, brakePedal = 0;
        var reverseKmh = -forwardMs * 3.6f;
        if (forwardMs * 3.6f > 1.5f)
        {
            drive = throttle;
            brakePedal = brake;
        }
        else if (reverseKmh > 1.5f)
        {
            drive = -brake;
            brakePedal = throttle;
        }
        else
        {
            if (throttle > 0.05f && brake <= 0.05f) drive = throttle;
            else if (brake > 0.05f && throttle <= 0.05f) drive = CanControl ? -brake : 0f;
            else if (throttle <= 0.05f && brake <= 0.05f) brakePedal = 1f; // hold the car at a stand
            else brakePedal = MathF.Max(throttle, brake);
            if (!CanControl) { drive = 0; brakePedal = 1f; }
        }
        if (!_engineRunning) drive = 0;
        AppliedThrottle = MathF.Abs(drive);
        AppliedBrake = brakePedal;

        // Nitro.
        var grounded = 0;
        foreach (var w in _wheels) if (w.Alive() && w.IsGrounded) grounded++;
        var boosting = UseNitro && nitroIn && drive > 0.1f && _engineRunning && Nitro > NitroReserve;
        if (boosting)
        {
            Nitro = MathF.Max(0f, Nitro - NitroConsumption * dt);
            _nitroIdle = 0;
        }
        else
        {
            _nitroIdle += dt;
            if (_nitroIdle >= NitroRegenerationDelay && Nitro < FullNitro) Nitro = MathF.Min(FullNitro, Nitro + NitroRegeneration * dt);
        }
        if (boosting != _nitroActive)
        {
            _nitroActive = boosting;
            Audio?.Nitro(boosting);
        }

        // Engine force with a governor at top speed.
        var topSpeed = MaxSpeed * (boosting ? NitroMaxSpeedFactor : 1f);
        float torque = 0;
        if (drive > 0)
        {
            torque = MaxEngineTorque * DriveRatio * drive * TorqueCurve(speedKmh / MathF.Max(1f, topSpeed));
            if (forwardMs * 3.6f > topSpeed) torque = 0;
        }
        else if (drive < 0)
        {
            torque = MaxEngineTorque * DriveRatio * drive * 0.6f * (reverseKmh < MaxReverseSpeed ? 1f : 0f);
        }
        UpdateRevs(speedKmh, drive, topSpeed, dt);

        // Steering: slower at speed, with a helper that steers into a slide.
        var steerLimit = MathUtil.Lerp(SteerAngle, HighSpeedSteerAngle, speedKmh / MathF.Max(1f, HighSpeedSteerAngleAtSpeed));
        var rate = SteerSpeed * (MathF.Abs(steerIn) < MathF.Abs(_steer) || MathF.Sign(steerIn) != MathF.Sign(_steer) ? 1.6f : 1f);
        _steer = MathUtil.MoveTowards(_steer, steerIn, rate * dt);
        var flatVel = vel - up * Vector3.Dot(vel, up);
        SlideAngle = flatVel.Length() > 1f ? MathUtil.SignedAngle(fwd, flatVel, up) : 0f;
        var counter = 0f;
        if (handling.CounterSteerHelper > 0 && flatVel.Length() > 3f && MathF.Abs(SlideAngle) < 90f)
            counter = SlideAngle * handling.CounterSteerHelper * MathUtil.Clamp01((MathF.Abs(SlideAngle) - 4f) / 20f);
        var steerDeg = Math.Clamp(_steer * steerLimit + counter, -MathF.Max(SteerAngle, 1f), MathF.Max(SteerAngle, 1f));

        // Hand the wheels their share.
        var driven = 0;
        foreach (var w in _wheels) if (w.Alive() && IsDriven(w)) driven++;
        foreach (var w in _wheels)
        {
            if (!w.Alive()) continue;
            var isDriven = IsDriven(w);
            var share = DriveTrain == DriveTrain.AllWheelDrive ? (w.IsFront ? 0.4f : 0.6f) * 2f / MathF.Max(1, driven) : 1f / MathF.Max(1, driven);
            var hb = handbrake && !w.IsFront;
            w.MotorTorque = isDriven && !hb ? torque * share : 0f;
            w.BrakeTorque = brakePedal * BrakeTorque * (w.IsFront ? 1f : RearBrakeShare) + (hb ? HandbrakeTorque : 0f);
            w.Handbrake = hb && MathF.Abs(forwardMs) > 0.5f;
            w.SteerAngle = w.IsFront ? steerDeg : 0f;
            w.AntiLock = handling.Abs;
            w.TractionControl = handling.TractionControl;
            w.ForcePointLift = handling.ForcePointLift;
            w.LateralPriority = handling.LateralPriority;
            w.LongitudinalGripScale = handling.LongitudinalGrip * TyreGrip;
            var lateral = (w.IsFront ? handling.FrontLateralGrip : handling.RearLateralGrip) * TyreGrip;
            if (hb) lateral *= handling.HandbrakeRearGrip;
            w.LateralGripScale = lateral;
            w.Controlled = true;
            w.Simulate(dt);
        }

        grounded = 0;
        foreach (var w in _wheels) if (w.Alive() && w.IsGrounded) grounded++;
        _groundedCount = grounded;
        if (grounded == 0) { _airTime += dt; _groundTime = 0; }
        else { _airTime = 0; _groundTime += dt; }

        ApplyAntiRoll(body, _fl, _fr, FrontAntiRoll);
        ApplyAntiRoll(body, _rl, _rr, RearAntiRoll);

        var speedMs = vel.Length();
        // Air drag against the motion, downforce along the car's down.
        if (speedMs > 0.5f) body.AddForce(-vel * (AirDrag * speedMs));
        if (grounded > 0) body.AddForce(-up * (Downforce * handling.DownforceScale * forwardMs * forwardMs));

        if (boosting && grounded >= 2) body.AddForce(fwd * (NitroAcceleration * body.Mass));

        if (grounded >= 3)
        {
            ApplySteeringHelper(body, handling, up, fwd, handbrake, dt);
            ApplyYawStability(body, handling, up, forwardMs, steerDeg, handbrake, dt);
            LimitYawRate(body, handling, up, dt);
        }

        if (grounded == 0 && _airTime > 0.1f && handling.AirControl > 0) KeepLevelInAir(body, handling.AirControl, dt);

        // Drifting: the rear slides at speed.
        var rearSlip = 0f;
        var rearCount = 0;
        foreach (var w in _wheels)
        {
            if (!w.Alive() || w.IsFront || !w.IsGrounded) continue;
            rearSlip += MathF.Abs(w.SlipAngle);
            rearCount++;
        }
        rearSlip = rearCount > 0 ? rearSlip / rearCount : 0f;
        IsDrifting = rearCount > 0 && grounded >= 3 && speedKmh > 20f && MathF.Abs(SlideAngle) > handling.DriftAngle && rearSlip > handling.DriftAngle * 0.8f;

        // A car at rest stays at rest: clear the last creep once every wheel holds, and let the body sleep.
        var idle = MathF.Abs(drive) < 0.01f && !boosting && MathF.Abs(_steer - steerIn) < 0.01f;
        if (grounded == _wheels.Count && grounded > 0 && idle && speedMs < 0.08f && body.AngularVelocity.Length() < 0.08f)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            _restTime += dt;
            if (_restTime > 0.5f && !body.IsSleeping) body.Sleep();
        }
        else
        {
            _restTime = 0;
        }

        TrackDistance(body, dt);
        StepImpactReports(dt);
    }

    private bool IsDriven(VehicleWheel w) => DriveTrain switch
    {
        DriveTrain.FrontWheelDrive => w.IsFront,
        DriveTrain.RearWheelDrive => !w.IsFront,
        _ => true,
    };

    /// <summary>Share of full torque at a share of top speed: flat, falling off towards the top, none past it.</summary>
    internal static float TorqueCurve(float speedShare)
    {
        if (speedShare <= 0.65f) return 1f;
        if (speedShare >= 1f) return 0f;
        var fall = MathUtil.Lerp(1f, 0.5f, (speedShare - 0.65f) / 0.33f);
        // The last 2 % fade to nothing, so the car settles on its top speed instead of bouncing off it.
        return speedShare > 0.98f ? fall * (1f - speedShare) / 0.02f : fall;
    }

    private void UpdateRevs(float speedKmh, float drive, float topSpeed, float dt)
    {
        if (!_engineRunning)
        {
            _revs01 = MathUtil.MoveTowards(_revs01, 0, dt * 2f);
            return;
        }
        const int gears = 6;
        if (drive < 0 || ForwardSpeed < -1f)
        {
            _gear = 0;
            _revs01 = MathUtil.Lerp(0.2f, 0.8f, speedKmh / MathF.Max(1f, MaxReverseSpeed));
            return;
        }
        var share = speedKmh / MathF.Max(1f, topSpeed);
        var gearTop = 0f;
        var gearLow = 0f;
        var gear = 1;
        for (var g = 1; g <= gears; g++)
        {
            gearLow = gearTop;
            gearTop = MathF.Pow((float)g / gears, 0.8f);
            gear = g;
            if (share <= gearTop) break;
        }
        _gear = gear;
        var inGear = MathUtil.InverseLerp(gearLow * 0.7f, gearTop, share);
        var target = MathUtil.Lerp(0.18f, 1f, inGear);
        if (drive > 0.1f && !IsGrounded) target = 1f;
        _revs01 = MathUtil.MoveTowards(_revs01, MathF.Max(target, drive > 0.1f ? 0.25f : 0.15f), dt * 3f);
    }

    private void ApplyAntiRoll(Rigidbody body, VehicleWheel? left, VehicleWheel? right, float stiffness)
    {
        if (left == null || right == null || !left.Alive() || !right.Alive() || stiffness <= 0) return;
        if (!left.IsGrounded && !right.IsGrounded) return;
        var force = (left.Compression - right.Compression) * stiffness;
        var up = Transform.Up;
        if (left.IsGrounded) body.AddForceAtPosition(up * force, left.WheelCentre);
        if (right.IsGrounded) body.AddForceAtPosition(up * -force, right.WheelCentre);
    }

    private void ApplySteeringHelper(Rigidbody body, HandlingProfile handling, Vector3 up, Vector3 fwd, bool handbrake, float dt)
    {
        var strength = handling.SteeringHelper * (handbrake ? 0.2f : 1f);
        if (strength <= 0) return;
        var vel = body.Velocity;
        var vertical = up * Vector3.Dot(vel, up);
        var flat = vel - vertical;
        var speed = flat.Length();
        if (speed < 2f) return;
        var heading = Vector3.Dot(flat, fwd) >= 0 ? fwd : -fwd;
        var angle = MathUtil.SignedAngle(flat, heading, up);
        if (MathF.Abs(angle) > 75f) return;
        var turn = angle * MathUtil.Clamp01(strength * 2.5f * dt);
        var rot = Quaternion.CreateFromAxisAngle(up, turn * MathUtil.Deg2Rad);
        body.Velocity = Vector3.Transform(flat, rot) + vertical;
    }

    private void ApplyYawStability(Rigidbody body, HandlingProfile handling, Vector3 up, float forwardMs, float steerDeg, bool handbrake, float dt)
    {
        if (handling.YawStability <= 0 || handbrake) return;
        var wheelbase = WheelBase();
        var wanted = forwardMs * MathF.Tan(steerDeg * MathUtil.Deg2Rad) / wheelbase;
        // No more than the tyres can hold at this speed.
        var gripYaw = 1.25f * 9.81f * TyreGrip * handling.FrontLateralGrip / MathF.Max(3f, MathF.Abs(forwardMs));
        wanted = Math.Clamp(wanted, -gripYaw, gripYaw);
        var w = body.AngularVelocity;
        var yaw = Vector3.Dot(w, up);
        var excess = yaw - wanted;
        // Only rein in rotation beyond what the steering asks for (a spin), never help it.
        if (MathF.Abs(yaw) <= MathF.Abs(wanted) + 0.15f) return;
        var k = MathUtil.Clamp01(handling.YawStability * 6f * dt);
        body.AngularVelocity = w - up * (excess * k);
    }

    /// <summary>In the air, eases pitch and roll towards level so a jump ends on the wheels; a tumbling car is left alone.</summary>
    private void KeepLevelInAir(Rigidbody body, float strength, float dt)
    {
        var upNow = Transform.Up;
        var cos = Math.Clamp(Vector3.Dot(upNow, Vector3.UnitY), -1f, 1f);
        var angle = MathF.Acos(cos);
        if (angle > 70f * MathUtil.Deg2Rad) return;
        var axis = Vector3.Cross(upNow, Vector3.UnitY);
        var desired = axis.LengthSquared() > 1e-8f ? Vector3.Normalize(axis) * (angle * 1.5f) : Vector3.Zero;
        var w = body.AngularVelocity;
        var yaw = Vector3.UnitY * Vector3.Dot(w, Vector3.UnitY);
        var tilt = w - yaw;
        tilt += (desired - tilt) * MathUtil.Clamp01(strength * 4f * dt);
        body.AngularVelocity = yaw + tilt;
    }

    /// <summary>Keeps a spin within the handling's yaw-rate and slide-angle limits, softly.</summary>
    private void LimitYawRate(Rigidbody body, HandlingProfile handling, Vector3 up, float dt)
    {
        if (handling.MaxSlideAngle > 0 && MathF.Abs(SlideAngle) > handling.MaxSlideAngle && MathF.Abs(SlideAngle) < 150f && body.Velocity.Length() > 5f)
        {
            // Past the widest slide: turn the nose back towards the way the car travels.
            var excess = (MathF.Abs(SlideAngle) - handling.MaxSlideAngle) * MathUtil.Deg2Rad;
            body.AngularVelocity += up * (MathF.Sign(SlideAngle) * MathF.Min(excess * 8f, 4f) * dt);
        }
        if (handling.MaxYawRate <= 0) return;
        var w = body.AngularVelocity;
        var yaw = Vector3.Dot(w, up);
        var over = MathF.Abs(yaw) - handling.MaxYawRate;
        if (over <= 0) return;
        body.AngularVelocity = w - up * (MathF.Sign(yaw) * over * MathUtil.Clamp01(12f * dt));
    }

    private float WheelBase()
    {
        if (_fl != null && _rl != null)
        {
            var d = MathF.Abs(Transform.InverseTransformPoint(_fl.Transform.Position).Z - Transform.InverseTransformPoint(_rl.Transform.Position).Z);
            if (d > 0.5f) return d;
        }
        return 2.6f;
    }

    private void PushWheelSettings()
    {
        foreach (var w in _wheels)
        {
            if (!w.Alive()) continue;
            if (w.IsFront)
            {
                w.SuspensionDistance = FrontSuspensionDistance;
                w.Spring = FrontSpring;
                w.Damper = FrontDamper;
                w.Camber = FrontCamber;
            }
            else
            {
                w.SuspensionDistance = RearSuspensionDistance;
                w.Spring = RearSpring;
                w.Damper = RearDamper;
                w.Camber = RearCamber;
            }
        }
    }

    private void TrackDistance(Rigidbody body, float dt)
    {
        if (IsInAir) return;
        _distanceAccumulator += body.Velocity.Length() * dt;
        var km = (float)Math.Round(_distanceAccumulator / 1000.0, 1, MidpointRounding.ToEven);
        if (km > 0)
        {
            DriveDistanceReported?.Invoke(this, km);
            // Keep what was not reported (the rounding reports 0.1 km from 50 m on; dropping the rest would count
            // every 50 m as 100).
            _distanceAccumulator -= km * 1000.0;
        }
    }

    // =====================================================================================
    // Collisions: part damage and impact reports
    // =====================================================================================

    public override void OnCollisionEnter(Collision collision)
    {
        if (IsOwn(collision)) return;
        // The other car of this collision, when it is one.
        // (The tag may sit on the collider's own object or on the car's root that carries its body.)
        var other = collision.GameObject;
        var otherRoot = collision.Rigidbody?.GameObject;
        var isCar = other.Tag is "AI" or "Player" || otherRoot?.Tag is "AI" or "Player";
        ImpactOtherCar = isCar ? other.GetComponentInParent<VehicleController>() : null;
        if (ImpactOtherCar == this) ImpactOtherCar = null;
        GatherImpact(collision, true);
        DamageParts(collision);
    }

    public override void OnCollisionStay(Collision collision)
    {
        if (IsOwn(collision)) return;
        GatherImpact(collision, false);
    }

    private bool IsOwn(Collision c)
    {
        var rb = c.Rigidbody;
        return rb != null && rb == _body;
    }

    /// <summary>The collision path: a hard enough hit on a damaging layer goes to the car's part manager.</summary>
    private void DamageParts(Collision collision)
    {
        if (collision.ContactCount == 0) return;
        var relative = collision.RelativeVelocity;
        if (relative.Length() < MinimumCollisionForce) return;
        if (!UseDamage) return;
        if ((DamageFilter & (1 << (collision.GameObject.Layer & 31))) == 0) return;
        var up = Transform.Up;
        var n = collision.GetContact(0).Normal;
        // The other side's velocity relative to the car, without its part along the car's up.
        var v = -relative * (1f - MathF.Abs(Vector3.Dot(up, n)));
        var len = v.Length();
        if (len < 1e-6f || len * MathF.Abs(Vector3.Dot(n, v / len)) < MinimumCollisionForce) return;
        var local = Transform.InverseTransformDirection(v) * (DamageMultiplier / 50f);
        _damageReceiver ??= FindDamageReceiver();
        // The speed at the moment of the hit (before the step that resolved it); never negative.
        var speed = MathF.Max(MathF.Abs(_speedBeforeStep), MathF.Abs(Speed));
        _damageReceiver?.DisassembleCar(local, 0.2f * speed);
    }

    /// <summary>Adds one collision's impact contacts to the running sums.</summary>
    private void GatherImpact(Collision collision, bool begins)
    {
        var count = collision.ContactCount;
        if (count == 0) return;
        var beginsHard = begins && collision.RelativeVelocity.Length() > MinimumImpactSpeed;
        var pointSum = Vector3.Zero;
        var velSum = Vector3.Zero;
        var impacts = 0;
        for (var i = 0; i < count; i++)
        {
            var c = collision.GetContact(i);
            var approach = -Vector3.Dot(c.RelativeVelocity, c.Normal);
            if (approach <= ImpactThreshold && !beginsHard) continue;
            pointSum += c.Point;
            var rel = c.RelativeVelocity == Vector3.Zero ? collision.RelativeVelocity : c.RelativeVelocity;
            velSum += -rel;
            impacts++;
        }
        if (impacts == 0) return;
        _impactPosSum += Transform.InverseTransformPoint(pointSum / impacts);
        _impactVelSum += Transform.InverseTransformDirection(velSum / impacts);
        _impactCount++;
        if (begins) Audio?.Impact(collision.RelativeVelocity.Length());
    }

    private void StepImpactReports(float dt)
    {
        _sinceImpactReport += dt;
        if (_sinceImpactReport < _impactWait || _impactCount < 1) return;
        ImpactPosition = _impactPosSum / _impactCount;
        ImpactVelocity = _impactVelSum / _impactCount;
        _impactPosSum = Vector3.Zero;
        _impactVelSum = Vector3.Zero;
        _impactCount = 0;
        _sinceImpactReport = 0;
        _impactWait = NextImpactWait();
        OnImpact?.Invoke();
    }

    private float NextImpactWait() =>
        ImpactInterval * (1f + ImpactIntervalRandom * ((float)_random.NextDouble() * 2f - 1f));

    // =====================================================================================
    // Effects: skid marks, tyre smoke, headlights
    // =====================================================================================

    private void FindHeadlights()
    {
        _headlightRenderers.Clear();
        foreach (var r in GetComponentsInChildren<MeshRenderer>(true))
        {
            var n = r.GameObject.Name;
            if (n.Contains("Headlight", StringComparison.OrdinalIgnoreCase) || n.Contains("HeadLamp", StringComparison.OrdinalIgnoreCase)
                || n.StartsWith("Lamp_F", StringComparison.OrdinalIgnoreCase) || n.Contains("FrontLight", StringComparison.OrdinalIgnoreCase))
            {
                if (r.Material != null) r.Material = r.Material.Clone();
                _headlightRenderers.Add(r);
            }
        }
    }

    private void SetupEffects()
    {
        _smoke.Clear();
        _skidIndex.Clear();
        foreach (var w in _wheels)
        {
            _smoke.Add(null);
            _skidIndex.Add(-1);
        }
        _effectsReady = true;
    }

    private void UpdateEffects()
    {
        if (!_effectsReady || _smoke.Count != _wheels.Count) SetupEffects();
        var particles = VehicleSettings.UseParticles;
        var marks = VehicleSettings.UseSkidmarks && RenderSettings.SkidMarks;
        for (var i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            if (!w.Alive()) continue;
            var skid = w.IsGrounded ? w.SkidSpeed : 0f;
            var intensity = MathUtil.InverseLerp(SkidThreshold, SkidThreshold * 4f, skid);
            var contact = w.IsGrounded ? w.GroundHit.Point : w.WheelCentre;
            var normal = w.IsGrounded ? w.GroundHit.Normal : Vector3.UnitY;

            if (marks && skid > SkidThreshold)
                _skidIndex[i] = VehicleSkidmarks.Instance.Add(contact + normal * 0.02f, normal, MathF.Max(0.16f, w.Radius * 0.6f), intensity, _skidIndex[i]);
            else
                _skidIndex[i] = -1;

            var ps = _smoke[i];
            if (particles && skid > SkidThreshold)
            {
                if (ps == null || !ps.Alive()) _smoke[i] = ps = CreateSmoke(w);
                ps.Transform.Position = contact + normal * 0.15f;
                ps.Rate = 18f + 70f * intensity;
                ps.StartColor = TyreSmokeColor.WithAlpha(TyreSmokeColor.Af * (0.35f + 0.65f * intensity));
                if (!ps.IsPlaying) ps.Play();
            }
            else if (ps != null && ps.Alive() && ps.IsPlaying)
            {
                ps.Stop();
            }
        }
    }

    private ParticleSystem CreateSmoke(VehicleWheel w)
    {
        var go = new GameObject("TyreSmoke", Transform);
        go.Transform.Position = w.WheelCentre;
        var ps = new ParticleSystem
        {
            Kind = ParticleKind.Smoke,
            Rate = 30,
            Lifetime = 1.8f,
            StartSize = 0.5f,
            EndSize = 2.6f,
            StartSpeed = 0.8f,
            Spread = 0.7f,
            Gravity = new Vector3(0, 0.35f, 0),
            StartColor = TyreSmokeColor,
            EndColor = TyreSmokeColor.WithAlpha(0),
            WorldSpace = true,
            PlayOnAwake = false,
        };
        return go.AddComponent(ps);
    }

    private void StopEffects()
    {
        foreach (var ps in _smoke) if (ps.Alive() && ps!.IsPlaying) ps.Stop();
        for (var i = 0; i < _skidIndex.Count; i++) _skidIndex[i] = -1;
    }
}

/// <summary>Marks a car's chassis object: the child that carries the body colliders. Its parent holds the car's body.</summary>
public sealed class VehicleChassis : Component
{
}
