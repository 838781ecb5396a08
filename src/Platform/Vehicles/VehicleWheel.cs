namespace CrumpleZone.Platform.Vehicles;

/// <summary>
/// One wheel of a car: a ray cast down from its mount carries the car on a spring and damper, and the tyre pushes
/// the body along and across the ground with a friction curve. It sits on its own object under the car (at the
/// wheel's rest place) and turns the wheel's model. The car's <see cref="VehicleController"/> sets its motor, brake
/// and steering each step; without a controller (disabled or removed) the wheel still carries the car and rolls freely.
/// </summary>
public sealed class VehicleWheel : Component
{
    /// <summary>The suspension distance the mount height is measured for; other distances raise or lower the car.</summary>
    public const float ReferenceSuspensionDistance = 0.15f;

    // A wheel in the air: a driven one revs up by this (rpm per second), every one loses this share of its spin a
    // second, and a brake above this torque (N·m) stops it.
    private const float FreeSpinRevUp = 300f;
    private const float FreeSpinDecay = 0.8f;
    private const float FreeSpinBrakeHold = 10f;

    private Rigidbody? _body;
    private Vector3 _designLocal;
    private Quaternion _modelRestInWheelFrame = Quaternion.Identity;
    private bool _haveDesign;
    private float _spinAngle;
    private float _simulatedAt = -1;
    private float _originalRadius;

    // ---- settings ----

    /// <summary>The wheel's visible model (turned and moved to follow the wheel), or none.</summary>
    public Transform? Model { get; set; }
    public float Radius { get; set; } = 0.34f;
    /// <summary>Suspension travel (m).</summary>
    public float SuspensionDistance { get; set; } = ReferenceSuspensionDistance;
    /// <summary>Spring rate (N/m).</summary>
    public float Spring { get; set; } = 45000f;
    /// <summary>Damper rate (N·s/m).</summary>
    public float Damper { get; set; } = 4000f;
    /// <summary>Camber (degrees, positive tops out).</summary>
    public float Camber { get; set; }
    /// <summary>Front wheels steer; rear wheels take the handbrake.</summary>
    public bool IsFront { get; set; }
    /// <summary>Tyre friction coefficient on an ordinary surface.</summary>
    public float Grip { get; set; } = 1.05f;
    /// <summary>Rolling resistance as a share of the load.</summary>
    public float RollingResistance { get; set; } = 0.012f;
    /// <summary>Layers the wheel stands on.</summary>
    public int GroundMask { get; set; } = ~0;

    // ---- set by the controller every step ----

    /// <summary>Drive torque at this wheel (N·m, negative drives backwards).</summary>
    public float MotorTorque { get; set; }
    /// <summary>Brake torque (N·m).</summary>
    public float BrakeTorque { get; set; }
    /// <summary>Steering angle (degrees, positive turns right).</summary>
    public float SteerAngle { get; set; }
    /// <summary>The handbrake locks this wheel.</summary>
    public bool Handbrake { get; set; }
    /// <summary>Multipliers of the tyre grip from the handling settings (1 = plain).</summary>
    public float LongitudinalGripScale { get; set; } = 1f;
    public float LateralGripScale { get; set; } = 1f;
    /// <summary>Brake without locking (the controller's ABS).</summary>
    public bool AntiLock { get; set; } = true;
    /// <summary>Cut drive to what the tyre can take (traction control).</summary>
    public bool TractionControl { get; set; }
    /// <summary>Cornering grip comes before drive and brakes in the friction ellipse (the forgiving handling types).</summary>
    public bool LateralPriority { get; set; }
    /// <summary>Lift of the tyre force point from the contact towards the centre of mass (0..1).</summary>
    public float ForcePointLift { get; set; } = 0.3f;
    /// <summary>Set while a controller simulates this wheel; the wheel then does not step itself.</summary>
    internal bool Controlled { get; set; }

    // ---- damage (the part manager) ----

    /// <summary>The wheel is bent: its model shows <see cref="DamageCamber"/> on top of the camber.</summary>
    public bool IsDamaged { get; set; }
    public float DamageCamber { get; set; }
    /// <summary>Radius at creation (a repaired wheel gets it back).</summary>
    public float OriginalRadius => _originalRadius;

    // ---- state ----

    public bool IsGrounded { get; private set; }
    public RaycastHit GroundHit { get; private set; }
    /// <summary>Suspension compression 0 (hanging) .. 1 (fully in).</summary>
    public float Compression { get; private set; }
    /// <summary>Compression in metres.</summary>
    public float CompressionDistance { get; private set; }
    /// <summary>Load on the tyre (N).</summary>
    public float Load { get; private set; }
    /// <summary>Slip along the rolling direction: demand / grip, above 1 while spinning or locked.</summary>
    public float ForwardSlip { get; private set; }
    /// <summary>Sideways slip angle (degrees).</summary>
    public float SlipAngle { get; private set; }
    /// <summary>Sliding speed at the contact patch (m/s): what makes smoke, marks and squeal.</summary>
    public float SkidSpeed { get; private set; }
    /// <summary>Speed along the rolling direction at the contact (m/s).</summary>
    public float RollingSpeed { get; private set; }
    public float LateralSpeed { get; private set; }
    /// <summary>Wheel spin in revolutions per minute (the model's).</summary>
    public float Rpm { get; private set; }
    public Vector3 LongitudinalForce { get; private set; }
    public Vector3 LateralForce { get; private set; }

    /// <summary>World position of the wheel centre now (the model's place).</summary>
    public Vector3 WheelCentre { get; private set; }

    public Rigidbody? AttachedBody => _body;

    /// <summary>Bumped whenever a wheel is switched on or off (the controller recounts the wheels carrying a body).</summary>
    internal static int ChangeCount { get; private set; }

    public override void OnEnable() => ChangeCount++;

    public override void OnDisable() => ChangeCount++;

    public override void Awake()
    {
        _originalRadius = Radius;
        CaptureDesign();
    }

    public override void Start()
    {
        _body = GetComponentInParent<Rigidbody>();
    }

    /// <summary>Records the wheel's rest place (its current local position) and the model's rest pose.</summary>
    public void CaptureDesign()
    {
        _designLocal = Transform.LocalPosition;
        _haveDesign = true;
        // The model's rest rotation in the wheel object's frame (which is aligned with the car).
        if (Model != null) _modelRestInWheelFrame = Quaternion.Normalize(Quaternion.Inverse(Transform.Rotation) * Model.Rotation);
        WheelCentre = Transform.Position;
    }

    /// <summary>Hides or shows the model.</summary>
    public void SetModelVisible(bool visible)
    {
        if (Model == null) return;
        foreach (var r in Model.GameObject.GetComponentsInChildren<MeshRenderer>(true)) r.Visible = visible;
    }

    public override void FixedUpdate()
    {
        if (!Controlled) Simulate(Time.FixedDeltaTime);
    }

    /// <summary>Mount point in the car's frame: the top of the suspension.</summary>
    private Vector3 MountLocal(Transform car)
    {
        var local = _haveDesign ? _designLocal : Transform.LocalPosition;
        // The wheel's object is a child of the car (directly or under a wheels group).
        var parent = Transform.Parent;
        if (parent != null && parent != car) local = car.InverseTransformPoint(parent.TransformPoint(local));
        return local + Vector3.UnitY * (ReferenceSuspensionDistance * 0.5f);
    }

    private void ClearTyreForces()
    {
        Load = 0;
        ForwardSlip = 0;
        SlipAngle = 0;
        SkidSpeed = 0;
        LongitudinalForce = Vector3.Zero;
        LateralForce = Vector3.Zero;
    }

    /// <summary>One physics step of suspension and tyre. The controller calls it after setting the inputs.</summary>
    public void Simulate(float dt)
    {
        var step = Time.FixedTime;
        if (_simulatedAt == step) return;
        _simulatedAt = step;
        _body ??= GetComponentInParent<Rigidbody>();
        var body = _body;
        if (body == null || dt <= 0 || !IsActiveAndEnabled)
        {
            IsGrounded = false;
            return;
        }
        var car = body.Transform;
        var up = car.Up;
        var mountLocal = MountLocal(car);
        var mount = car.TransformPoint(mountLocal);
        var travel = MathF.Max(0.01f, SuspensionDistance);
        var radius = MathF.Max(0.02f, Radius);
        var rayLength = travel + radius;
        var wheelsOnBody = WheelCounts.On(body);
        var massShare = body.Mass / MathF.Max(1, wheelsOnBody);

        if (body.IsSleeping) return;
        if (!CastGround(body, mount, -up, rayLength, out var hit))
        {
            IsGrounded = false;
            Compression = 0;
            CompressionDistance = 0;
            ClearTyreForces();
            // A free wheel in the air keeps spinning, slowing down; a driven one revs up.
            var freeSpin = Rpm + (MotorTorque > 0 ? FreeSpinRevUp : MotorTorque < 0 ? -FreeSpinRevUp : 0f) * dt - Rpm * FreeSpinDecay * dt;
            Rpm = Handbrake || BrakeTorque > FreeSpinBrakeHold ? 0f : freeSpin;
            WheelCentre = mount - up * travel;
            return;
        }

        IsGrounded = true;
        GroundHit = hit;
        var x = rayLength - hit.Distance;
        var bottomed = x > travel;
        CompressionDistance = MathF.Min(x, travel);
        Compression = CompressionDistance / travel;
        WheelCentre = mount - up * (travel - CompressionDistance);
        if (body.IsKinematic)
        {
            // Held in place (countdowns, the garage): the wheel only shows where it touches.
            ClearTyreForces();
            Rpm = 0;
            return;
        }

        // Spring and damper along the car's up. A spring too soft for its travel is stiffened so the car rests
        // at about 60 % of it; rates are kept within what one physics step can integrate.
        var k = MathF.Max(Spring, massShare * 9.81f / (0.6f * travel));
        k = MathF.Min(k, massShare / (dt * dt) * 0.3f);
        var c = MathF.Min(Damper, massShare / dt * 0.8f);
        var groundVel = hit.Rigidbody != null ? hit.Rigidbody.GetPointVelocity(hit.Point) : Vector3.Zero;
        var pointVel = body.GetPointVelocity(hit.Point) - groundVel;
        var compressionSpeed = -Vector3.Dot(pointVel, up);
        // Progressive bump rubber over the last quarter of the travel.
        var springForce = k * CompressionDistance + k * 4f * MathF.Max(0f, CompressionDistance - 0.75f * travel) + c * compressionSpeed;
        if (bottomed)
        {
            // The bump stop: take out the closing speed and push back what went past the travel.
            springForce += MathF.Max(0, compressionSpeed) * massShare / dt * 0.5f + (x - travel) * massShare / (dt * dt) * 0.03f;
        }
        // Never more than about ten times the wheel's share of the weight: a step or a hard landing jolts the car,
        // it does not launch it (what is left is the chassis's job).
        springForce = Math.Clamp(springForce, 0f, massShare * 9.81f * 10f);
        var normal = hit.Normal;
        var normalShare = MathF.Max(0, Vector3.Dot(up, normal));
        body.AddForceAtPosition(up * springForce, hit.Point);
        if (hit.Rigidbody != null && !hit.Rigidbody.IsKinematic) hit.Rigidbody.AddForceAtPosition(-up * springForce, hit.Point);
        Load = springForce * normalShare;

        // Tyre frame on the ground plane.
        var steerRot = Quaternion.CreateFromAxisAngle(up, SteerAngle * MathUtil.Deg2Rad);
        var heading = Vector3.Transform(car.Forward, steerRot);
        var fwd = MathUtil.SafeNormalize(MathUtil.ProjectOnPlane(heading, normal));
        if (fwd == Vector3.Zero) fwd = car.Forward;
        var side = Vector3.Normalize(Vector3.Cross(normal, fwd));
        var vLong = Vector3.Dot(pointVel, fwd);
        var vLat = Vector3.Dot(pointVel, side);
        RollingSpeed = vLong;
        LateralSpeed = vLat;

        // The mass this wheel has to move: its share of the load, never less than a third of the even share.
        var mEff = MathF.Max(Load / 9.81f, massShare * 0.35f);
        var limit = Grip * Load;
        var longLimit = limit * LongitudinalGripScale;

        // Along the rolling direction: drive, brakes and rolling resistance.
        var drive = MotorTorque / radius;
        // Forces that would stop the contact within a step are halved: the four wheels act on one body and would
        // otherwise overshoot each other into a shiver at rest.
        var mStop = mEff * 0.5f;
        var stopLong = MathF.Abs(vLong) * mStop / dt;
        var brakeMax = BrakeTorque / radius + RollingResistance * Load;
        var locked = Handbrake;
        var brake = -MathF.Sign(vLong) * MathF.Min(brakeMax, stopLong);
        if (MathF.Abs(vLong) < 0.05f) brake = Math.Clamp(-vLong * mStop / dt, -brakeMax, brakeMax);
        // Across: the slip-angle curve, capped by what stops the sideways motion this step.
        var alpha = TyreModel.SlipAngle(vLat, vLong);
        SlipAngle = MathF.Atan2(vLat, MathF.Max(MathF.Abs(vLong), 0.5f)) * MathUtil.Rad2Deg;
        var latFull = limit * LateralGripScale;
        var stopLat = MathF.Abs(vLat) * mStop / dt;
        var fyWanted = MathF.Min(latFull * TyreModel.Lateral(alpha) / PeakShareAtLowSpeed(vLong, vLat), stopLat);
        fyWanted = MathF.Min(fyWanted, latFull);

        float fx;
        float slip;
        float fy;
        if (locked)
        {
            // A locked wheel slides: the force opposes the rolling speed, capped by what stops it. Its sideways
            // grip is the handbrake share the controller gives it.
            fx = -MathF.Sign(vLong) * MathF.Min(longLimit * TyreModel.SlidingShare, stopLong);
            slip = MathF.Abs(vLong) > 0.5f ? 2f : 0f;
            fy = fyWanted;
        }
        else if (LateralPriority)
        {
            // Cornering first: drive and brakes get what the friction ellipse leaves.
            var latShare = latFull > 0 ? fyWanted / latFull : 0f;
            var longAvail = longLimit * TyreModel.EllipseRemainder(latShare, 0.35f);
            var demand = drive + brake;
            if (TractionControl && drive != 0 && MathF.Abs(demand) > longAvail) demand = MathF.Sign(demand) * longAvail * 0.98f;
            if (AntiLock && brake != 0 && MathF.Abs(demand) > longAvail && MathF.Sign(demand) == MathF.Sign(brake)) demand = MathF.Sign(demand) * longAvail * 0.99f;
            (fx, slip) = TyreModel.Longitudinal(demand, longAvail);
            fy = slip > 1f ? fyWanted * TyreModel.EllipseRemainder(1f, 0.5f) : fyWanted;
        }
        else
        {
            // Drive and brakes first: a spinning or locked tyre has little left for cornering.
            var demand = drive + brake;
            if (TractionControl && drive != 0 && MathF.Abs(demand) > longLimit) demand = MathF.Sign(demand) * longLimit * 0.98f;
            if (AntiLock && brake != 0 && MathF.Abs(demand) > longLimit && MathF.Sign(demand) == MathF.Sign(brake)) demand = MathF.Sign(demand) * longLimit * 0.99f;
            (fx, slip) = TyreModel.Longitudinal(demand, longLimit);
            fy = MathF.Min(fyWanted, latFull * TyreModel.EllipseRemainder(longLimit > 0 ? fx / longLimit : 0f));
        }
        ForwardSlip = slip;
        fy = -MathF.Sign(vLat) * fy;

        var com = body.WorldCenterOfMass;
        var lift = Vector3.Dot(com - hit.Point, normal) * MathUtil.Clamp01(ForcePointLift);
        var at = hit.Point + normal * MathF.Max(0, lift);
        LongitudinalForce = fwd * fx;
        LateralForce = side * fy;
        var tyreForce = LongitudinalForce + LateralForce;
        body.AddForceAtPosition(tyreForce, at);
        if (hit.Rigidbody != null && !hit.Rigidbody.IsKinematic) hit.Rigidbody.AddForceAtPosition(-tyreForce, hit.Point);

        // Sliding speed: sideways speed plus the spin or lock mismatch.
        var spinMismatch = locked ? MathF.Abs(vLong) : slip > 1f ? MathF.Min(25f, (slip - 1f) * 12f + 3f) : 0f;
        SkidSpeed = MathF.Sqrt(vLat * vLat + spinMismatch * spinMismatch);

        // Visual spin: rolling speed, plus wheelspin, or nothing while locked.
        var rollRpm = vLong / (2f * MathF.PI * radius) * 60f;
        Rpm = locked ? 0f : slip > 1f && drive != 0 ? rollRpm + MathF.Sign(drive) * spinMismatch / (2f * MathF.PI * radius) * 60f : rollRpm;
    }

    // Below walking pace the slip angle says little; let the cap by the stopping force do the work.
    private static float PeakShareAtLowSpeed(float vLong, float vLat) => MathF.Abs(vLong) + MathF.Abs(vLat) < 1f ? 0.3f : 1f;

    private bool CastGround(Rigidbody body, Vector3 origin, Vector3 dir, float length, out RaycastHit hit)
    {
        return VehicleRaycast.Cast(body, origin, dir, length, GroundMask & ~(1 << LayerMask.IgnoreRaycast), out hit);
    }

    /// <summary>Moves and turns the model to the wheel's current place (every frame).</summary>
    public void UpdateVisual(float dt)
    {
        if (Model == null || Model.GameObject.IsDestroyed) return;
        _spinAngle = MathUtil.Wrap360(_spinAngle + Rpm / 60f * 360f * dt);
        var camber = Camber + (IsDamaged ? DamageCamber : 0f);
        var side = _designLocal.X < 0 ? -1f : 1f;
        Model.Position = WheelCentre;
        // In the car's frame: steer about up, camber about the rolling axis, then spin about the axle.
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathUtil.Deg2Rad);
        var camberRot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * camber * MathUtil.Deg2Rad);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spinAngle * MathUtil.Deg2Rad);
        Model.Rotation = Quaternion.Normalize(Transform.Rotation * steer * camberRot * spin * _modelRestInWheelFrame);
    }
}
