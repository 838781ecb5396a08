namespace CrumpleZone.Platform.Vehicles;

/// <summary>
/// The car: one rigid body standing on ray-cast <see cref="VehicleWheel"/>s, on the car's root object beside the
/// <see cref="Rigidbody"/>. Each physics step it takes the driver's inputs (the input actions for the player's car;
/// the <c>...Input</c> properties, set by an AI or the autopilot, for others), runs the <see cref="Powertrain"/> and
/// <see cref="VehicleSteering"/>, hands the wheels their torque, brakes and angle, and applies the
/// <see cref="VehicleAssists"/>. Its collision path passes hard hits to the car's <see cref="IVehicleDamageReceiver"/>
/// and its impact event reports averaged impacts (<see cref="VehicleImpacts"/>) to the damage model. Every number
/// it drives with is in <see cref="Tuning"/>.
/// </summary>
public sealed class VehicleController : Component
{
    private static readonly List<VehicleController> Live = new();

    /// <summary>Nitro below this amount counts as empty (the HUD shows the reserve above it).</summary>
    public const float NitroReserve = Powertrain.NitroReserve;

    private const float MsToKmh = 3.6f;
    /// <summary>Driver demand and steering movement below this count as none (a car at rest may sleep).</summary>
    private const float WakeInput = DriverInput.Dead;
    /// <summary>Time (s) without ground contact before the car counts as in the air (kerbs do not count).</summary>
    private const float AirborneAfter = 0.1f;
    /// <summary>Speed (m/s, backwards) from which <see cref="Speed"/> reads negative.</summary>
    private const float BackwardsSpeed = 0.1f;
    /// <summary>Speed (m/s) above which air drag works.</summary>
    private const float DragMinSpeed = 0.5f;
    /// <summary>Grounded wheels needed for the nitro push and for the ground assists.</summary>
    private const int NitroPushWheels = 2;
    private const int AssistWheels = 3;
    /// <summary>Drifting needs this speed (km/h) and a rear slip of this share of the drift angle.</summary>
    private const float DriftMinSpeed = 20f;
    private const float DriftRearSlipShare = 0.8f;
    /// <summary>A car below these speeds (m/s, rad/s) with every wheel down is at rest and falls asleep after
    /// <see cref="SleepAfter"/> seconds.</summary>
    private const float RestSpeed = 0.08f;
    private const float RestSpin = 0.08f;
    private const float SleepAfter = 0.5f;
    /// <summary>Brake share a car keeps on its wheels while its controller is switched off (parking brake).</summary>
    private const float ParkingBrakeShare = 0.5f;
    // A manual reset puts the car this high above the ground found below it (or above itself without ground).
    private const float ResetProbeHeight = 3f;
    private const float ResetProbeLength = 20f;
    private const float ResetAboveGround = 0.6f;
    private const float ResetLift = 1.2f;
    /// <summary>Each car's impact intervals vary from a seed of its object id (so runs repeat, cars differ).</summary>
    private const int ImpactSeedFactor = 7919;
    private const int ImpactSeedOffset = 17;

    private Rigidbody? _body;
    private readonly VehicleWheelSet _wheels = new();
    private IVehicleDamageReceiver? _damageReceiver;
    private readonly VehicleSound _sound = new();

    // inputs as read this frame (player) or set (AI)
    private DriverInput _in;
    private bool _resetRequested;
    private float _steer;

    private PowertrainState _drive = new() { Gear = 1, Nitro = 100f };
    private readonly VehicleImpacts _impacts = new();
    private readonly VehicleEffects _effects = new();

    private float _speedBeforeStep;
    private float _airTime;
    private float _lastResetTime = -1000f;
    private readonly DistanceMeter _distance = new();
    private int _groundedCount;
    private float _restTime;

    static VehicleController() => Engine.ResetHooks += () =>
    {
        Live.Clear();
        PlayerCarResolver = null;
        DriveDistanceReported = null;
    };

    // =====================================================================================
    // Settings (what a scene, the car stats or the garage set)
    // =====================================================================================

    /// <summary>Every number the car drives with. Setting it takes a copy, so cars never share one
    /// (<see cref="VehicleSetup"/> gives each car the one of its model); change single values through the getter.</summary>
    public VehicleTuning Tuning
    {
        get;
        set => field = (value ?? throw new ArgumentNullException(nameof(value))).Clone();
    } = new();

    /// <summary>The player's car reads the keyboard / pad actions. Left unset, a car tagged "Player" is the player's.</summary>
    public bool IsPlayerCar
    {
        get => _isPlayerCar ?? (GameObjectOrNull?.Tag == "Player");
        set => _isPlayerCar = value;
    }
    private bool? _isPlayerCar;

    /// <summary>Whether the car accepts driving input; without it the car coasts with a light brake.</summary>
    public bool CanControl { get; set; } = true;
    public bool UseNitro { get; set; } = true;
    /// <summary>The engine runs from creation; otherwise it waits for <see cref="StartEngine"/>.</summary>
    public bool RunEngineAtAwake { get; set; } = true;
    /// <summary>The collision path passes hard hits to the car's damage receiver.</summary>
    public bool UseDamage { get; set; } = true;
    /// <summary>Layers whose objects damage the car.</summary>
    public int DamageFilter { get; set; } = ~0;
    /// <summary>Colour of the tyre smoke.</summary>
    public Color TyreSmokeColor { get; set; } = new(215, 215, 215, 150);

    // The tuning values the game and the garage read and set on the car itself.
    public DriveTrain DriveTrain { get => Tuning.DriveTrain; set => Tuning.DriveTrain = value; }
    public float MaxEngineTorque { get => Tuning.MaxEngineTorque; set => Tuning.MaxEngineTorque = value; }
    public float MaxSpeed { get => Tuning.MaxSpeed; set => Tuning.MaxSpeed = value; }
    public float MaxReverseSpeed { get => Tuning.MaxReverseSpeed; set => Tuning.MaxReverseSpeed = value; }
    public float SteerAngle { get => Tuning.SteerAngle; set => Tuning.SteerAngle = value; }
    public float HighSpeedSteerAngle { get => Tuning.HighSpeedSteerAngle; set => Tuning.HighSpeedSteerAngle = value; }
    public float FrontSuspensionDistance => Tuning.FrontSuspensionDistance;
    public float RearSuspensionDistance => Tuning.RearSuspensionDistance;
    public float FrontCamber => Tuning.FrontCamber;
    public float RearCamber => Tuning.RearCamber;
    public float FullNitro { get => Tuning.FullNitro; set => Tuning.FullNitro = value; }
    public float EngineStartDelay { get => Tuning.EngineStartDelay; set => Tuning.EngineStartDelay = value; }
    public float MinimumCollisionForce { get => Tuning.MinimumCollisionForce; set => Tuning.MinimumCollisionForce = value; }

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
    public IReadOnlyList<VehicleWheel> Wheels => _wheels.All;
    public VehicleWheel? FrontLeftWheel => _wheels.FrontLeft;
    public VehicleWheel? FrontRightWheel => _wheels.FrontRight;
    public VehicleWheel? RearLeftWheel => _wheels.RearLeft;
    public VehicleWheel? RearRightWheel => _wheels.RearRight;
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
            var kmh = v.Length() * MsToKmh;
            return Vector3.Dot(v, Transform.Forward) < -BackwardsSpeed ? -kmh : kmh;
        }
    }

    /// <summary>Speed along the car's heading (km/h).</summary>
    public float ForwardSpeed => Vector3.Dot(Velocity, Transform.Forward) * MsToKmh;

    /// <summary>The drive's state now (engine, gear, revs, nitro).</summary>
    public PowertrainState Drive => _drive;
    public bool EngineRunning => _drive.EngineRunning;
    public bool EngineStarting => _drive.EngineStarting;
    /// <summary>Engine revs in 0..1 of the rev range (sounds, the rev counter).</summary>
    public float EngineRevs => _drive.Revs;
    /// <summary>Virtual gear for sounds and the HUD: 0 reverse, 1.. forward.</summary>
    public int Gear => _drive.Gear;
    public bool NitroActive => _drive.NitroActive;
    /// <summary>Nitro amount now (units, up to <see cref="FullNitro"/>).</summary>
    public float Nitro
    {
        get => _drive.Nitro;
        set => _drive.Nitro = value;
    }

    /// <summary>Tyre squeal 0..1: the strongest slide of the grounded wheels (what the tyre sound plays).</summary>
    public float TyreSlip => _wheels.Squeal(Tuning.SkidThreshold);

    /// <summary>No wheel on the ground (after a short moment, so kerbs do not count).</summary>
    public bool IsInAir => _airTime > AirborneAfter;
    public bool IsGrounded => _groundedCount > 0;
    /// <summary>The rear slides at an angle beyond the handling's drift angle, at speed.</summary>
    public bool IsDrifting { get; private set; }
    /// <summary>Signed angle (degrees) between the heading and the direction of travel.</summary>
    public float SlideAngle { get; private set; }

    /// <summary>A manual reset is possible now (not cooling down).</summary>
    public bool CanManualReset => Time.GameTime - _lastResetTime >= Tuning.ResetCooldown;
    public bool ResetOnCooldown => !CanManualReset;

    public bool LowBeamHeadlightsOn
    {
        get => _effects.HeadlightsOn;
        set => SetHeadlights(value);
    }

    // Impact event and its data (valid while it is raised).
    /// <summary>Raised every impact interval while the car has had impacts.</summary>
    public event Action? OnImpact;
    /// <summary>Averaged impact point in the car's frame.</summary>
    public Vector3 ImpactPosition => _impacts.Position;
    /// <summary>Averaged velocity of the other side relative to the car, in the car's frame (a frontal hit points backwards).</summary>
    public Vector3 ImpactVelocity => _impacts.Velocity;
    /// <summary>The other car of the last collision that began, when it was a car tagged "AI" or "Player".</summary>
    public VehicleController? ImpactOtherCar { get; private set; }
    /// <summary>The other car's speed (km/h) at the report, 0 without one.</summary>
    public float ImpactOtherCarSpeed => ImpactOtherCar.Alive() ? ImpactOtherCar!.Speed : 0f;
    /// <summary>Impacts gathered since the last report.</summary>
    public int PendingImpacts => _impacts.Pending;

    /// <summary>The input values used in the last step (after reverse handling), for HUDs, sounds and tests.</summary>
    public float AppliedThrottle { get; private set; }
    public float AppliedBrake { get; private set; }
    public float AppliedSteer => _steer;

    // =====================================================================================
    // Life
    // =====================================================================================

    public override void Awake()
    {
        _impacts.Seed(GameObject.Id * ImpactSeedFactor + ImpactSeedOffset, Tuning);
        _body = GetComponent<Rigidbody>();
        CollectWheels();
        if (RunEngineAtAwake) _drive.EngineRunning = true;
    }

    public override void OnEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
        _wheels.TakeControl();
    }

    public override void OnDisable()
    {
        Live.Remove(this);
        // A car without its controller stands on its wheels with the parking brake on.
        _wheels.Release(Tuning.BrakeTorque * ParkingBrakeShare, centreSteering: true);
        _effects.Stop();
    }

    public override void OnDestroy()
    {
        Live.Remove(this);
        // A removed controller leaves a driverless wreck that rolls freely.
        _wheels.Release(0f, centreSteering: false);
        _effects.Stop();
        _sound.End();
    }

    public override void Start()
    {
        _body ??= GetComponent<Rigidbody>();
        if (_wheels.Count == 0) CollectWheels();
        _damageReceiver = FindDamageReceiver();
        _effects.FindHeadlights(this);
        SetHeadlights(_effects.HeadlightsOn);
        _effects.Setup(_wheels.Count);
    }

    /// <summary>Finds the wheels again (after wheels were added or replaced).</summary>
    public void CollectWheels()
    {
        _wheels.Collect(this, IsActiveAndEnabled);
        if (_body != null) WheelCounts.Forget(_body);
        _effects.Invalidate();
    }

    private IVehicleDamageReceiver? FindDamageReceiver() =>
        GetComponent<IVehicleDamageReceiver>() ?? GetComponentInChildren<IVehicleDamageReceiver>(true);

    // =====================================================================================
    // Operations
    // =====================================================================================

    /// <summary>Starts the engine the normal way: it cranks for <see cref="EngineStartDelay"/> seconds, then runs.</summary>
    public void StartEngine()
    {
        if (_drive.EngineRunning || _drive.EngineStarting) return;
        _drive.EngineStarting = true;
        _drive.EngineStartTimer = 0;
        Audio?.EngineStarting();
    }

    /// <summary>Starts the engine at once.</summary>
    public void StartEngineInstant()
    {
        _drive.EngineStarting = false;
        _drive.EngineRunning = true;
    }

    /// <summary>Stops the engine.</summary>
    public void KillEngine()
    {
        var was = _drive.EngineRunning || _drive.EngineStarting;
        _drive.EngineRunning = false;
        _drive.EngineStarting = false;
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
        var pos = Transform.Position + Vector3.UnitY * ResetLift;
        if (VehicleRaycast.Cast(_body, Transform.Position + Vector3.UnitY * ResetProbeHeight, -Vector3.UnitY, ResetProbeLength, Physics.DefaultRaycastLayers, out var hit))
            pos = hit.Point + Vector3.UnitY * ResetAboveGround;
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
        Tuning.FrontSpring = front;
        Tuning.RearSpring = rear;
        _wheels.PushSuspension(Tuning);
    }

    public void SetSuspensionDistances(float front, float rear)
    {
        Tuning.FrontSuspensionDistance = front;
        Tuning.RearSuspensionDistance = rear;
        _wheels.PushSuspension(Tuning);
    }

    public void SetCambers(float front, float rear)
    {
        Tuning.FrontCamber = front;
        Tuning.RearCamber = rear;
        _wheels.PushSuspension(Tuning);
    }

    /// <summary>Low-beam headlights on or off (the lamp meshes glow).</summary>
    public void SetHeadlights(bool on) => _effects.SetHeadlights(on);

    /// <summary>Stops and forgets every sound of the car.</summary>
    public void StopAllSounds()
    {
        _sound.StopAll();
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

    private IVehicleAudio? Audio => _sound.For(this);

    /// <summary>Looks the sound sink up again (the audio layer added one).</summary>
    public void RefreshAudio()
    {
        _sound.Refresh();
    }

    // =====================================================================================
    // Frame: input, effects, sounds
    // =====================================================================================

    public override void Update()
    {
        if (IsPlayerCar)
        {
            _in = DriverInput.FromActions();
            if (CanControl && Input.GetButtonDown(InputAction.Reset)) _resetRequested = true;
        }
        if (_resetRequested)
        {
            _resetRequested = false;
            ManualReset();
        }
        var dt = Time.DeltaTime;
        _wheels.UpdateVisuals(dt);
        _effects.Update(_wheels.All, Transform, Tuning.SkidThreshold, TyreSmokeColor);
        var audio = Audio;
        if (audio == null) return;
        audio.UpdateEngine(_drive.EngineRunning, _drive.Revs, AppliedThrottle, _drive.Gear);
        audio.UpdateTyres(TyreSlip, IsGrounded);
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
            if (!(IsPlayerCar ? _in : AiInput).Any && !_drive.EngineStarting)
            {
                StepImpactReports(Time.FixedDeltaTime);
                return;
            }
            body.WakeUp();
        }
        var dt = Time.FixedDeltaTime;
        var handling = VehicleSettings.Handling;
        // AI drivers and the autopilot set their inputs in their own steps.
        if (!IsPlayerCar) _in = AiInput.Clamped();
        _speedBeforeStep = Speed;
        _wheels.PushSuspension(Tuning);

        var fwd = Transform.Forward;
        var up = Transform.Up;
        var vel = body.Velocity;
        var forwardMs = Vector3.Dot(vel, fwd);
        var speedKmh = MathF.Abs(forwardMs) * MsToKmh;

        var nitroWas = _drive.NitroActive;
        var power = Powertrain.Step(Tuning, ref _drive,
            new PowertrainInput(_in.Throttle, _in.Brake, _in.Nitro, CanControl, UseNitro, forwardMs, IsGrounded, dt));
        AppliedThrottle = MathF.Abs(power.Drive);
        AppliedBrake = power.BrakePedal;
        if (_drive.NitroActive != nitroWas) Audio?.Nitro(_drive.NitroActive);

        // Steering: slower at speed, with a helper that steers into a slide. Without control the wheel centres.
        var steerIn = CanControl ? _in.Steer : 0f;
        var handbrake = CanControl && _in.Handbrake;
        _steer = VehicleSteering.Turn(_steer, steerIn, Tuning.SteerSpeed, dt);
        SlideAngle = VehicleSteering.SlideAngle(vel, fwd, up, out var flatSpeed);
        var steerDeg = VehicleSteering.WheelAngle(Tuning, handling, _steer, speedKmh, SlideAngle, flatSpeed);

        _wheels.Drive(Tuning, handling, power, steerDeg, handbrake, forwardMs, dt);

        var grounded = _wheels.Grounded();
        _groundedCount = grounded;
        _airTime = grounded == 0 ? _airTime + dt : 0;

        VehicleAssists.AntiRoll(body, _wheels.FrontLeft, _wheels.FrontRight, Tuning.FrontAntiRoll, Transform.Up);
        VehicleAssists.AntiRoll(body, _wheels.RearLeft, _wheels.RearRight, Tuning.RearAntiRoll, Transform.Up);

        var speedMs = vel.Length();
        // Air drag against the motion, downforce along the car's down.
        if (speedMs > DragMinSpeed) body.AddForce(-vel * (Tuning.AirDrag * speedMs));
        if (grounded > 0) body.AddForce(-up * (Tuning.Downforce * handling.DownforceScale * forwardMs * forwardMs));

        if (power.Boosting && grounded >= NitroPushWheels) body.AddForce(fwd * (Tuning.NitroAcceleration * body.Mass));

        if (grounded >= AssistWheels)
        {
            VehicleAssists.SteeringHelper(body, handling, up, fwd, handbrake, dt);
            VehicleAssists.YawStability(body, handling, up, forwardMs, steerDeg, handbrake, _wheels.Wheelbase(Transform), Tuning.TyreGrip, dt);
            VehicleAssists.LimitYawRate(body, handling, up, SlideAngle, dt);
        }

        if (grounded == 0 && _airTime > AirborneAfter && handling.AirControl > 0) VehicleAssists.KeepLevelInAir(body, Transform.Up, handling.AirControl, dt);

        IsDrifting = DriftsNow(handling, grounded, speedKmh);
        SettleAtRest(body, power, steerIn, grounded, speedMs, dt);
        TrackDistance(body, dt);
        StepImpactReports(dt);
    }

    private DriverInput AiInput => new()
    {
        Throttle = ThrottleInput,
        Brake = BrakeInput,
        Steer = SteerInput,
        Handbrake = HandbrakeInput,
        Nitro = NitroInput,
    };

    /// <summary>Drifting: the rear slides at speed beyond the handling's drift angle.</summary>
    private bool DriftsNow(HandlingProfile handling, int grounded, float speedKmh)
    {
        var rearSlip = _wheels.RearSlip(out var rearCount);
        return rearCount > 0 && grounded >= AssistWheels && speedKmh > DriftMinSpeed && MathF.Abs(SlideAngle) > handling.DriftAngle
            && rearSlip > handling.DriftAngle * DriftRearSlipShare;
    }

    /// <summary>A car at rest stays at rest: clear the last creep once every wheel holds, and let the body sleep.</summary>
    private void SettleAtRest(Rigidbody body, PowertrainOutput power, float steerIn, int grounded, float speedMs, float dt)
    {
        var idle = MathF.Abs(power.Drive) < WakeInput && !power.Boosting && MathF.Abs(_steer - steerIn) < WakeInput;
        if (grounded == _wheels.Count && grounded > 0 && idle && speedMs < RestSpeed && body.AngularVelocity.Length() < RestSpin)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            _restTime += dt;
            if (_restTime > SleepAfter && !body.IsSleeping) body.Sleep();
        }
        else
        {
            _restTime = 0;
        }
    }

    private void TrackDistance(Rigidbody body, float dt)
    {
        if (IsInAir) return;
        var km = _distance.Add(body.Velocity.Length() * dt);
        if (km > 0) DriveDistanceReported?.Invoke(this, km);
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
        if (!UseDamage) return;
        if ((DamageFilter & (1 << (collision.GameObject.Layer & 31))) == 0) return;
        // The speed at the moment of the hit (before the step that resolved it); never negative.
        var damage = VehicleImpacts.PartDamage(collision, Transform, Tuning, MathF.Max(MathF.Abs(_speedBeforeStep), MathF.Abs(Speed)));
        if (damage is not var (local, magnitude)) return;
        _damageReceiver ??= FindDamageReceiver();
        _damageReceiver?.DisassembleCar(local, magnitude);
    }

    private void GatherImpact(Collision collision, bool begins)
    {
        if (_impacts.Gather(collision, begins, Transform, Tuning) && begins) Audio?.Impact(collision.RelativeVelocity.Length());
    }

    private void StepImpactReports(float dt)
    {
        if (_impacts.Step(dt, Tuning)) OnImpact?.Invoke();
    }
}

/// <summary>Marks a car's chassis object: the child that carries the body colliders. Its parent holds the car's body.</summary>
public sealed class VehicleChassis : Component
{
}
