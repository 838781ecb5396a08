namespace CrumpleZone.Platform.Vehicles;

/// <summary>How the cars of the whole game handle (the garage's driving-behaviour slider picks one).</summary>
public enum VehicleBehaviourType
{
    /// <summary>Plain tyre model, no assists beyond the anti-roll bars.</summary>
    Simulator = 0,
    /// <summary>Grippy tyres, light stability help.</summary>
    Racing = 1,
    /// <summary>Loose surfaces: softer grip, more body roll.</summary>
    Rally = 2,
    /// <summary>Rear grip drops early, the car holds slides and helps counter-steer.</summary>
    Drift = 3,
    /// <summary>Forgiving: strong stability and steering help, traction control.</summary>
    SemiArcade = 4,
}

/// <summary>Which wheels the engine drives.</summary>
public enum DriveTrain
{
    FrontWheelDrive = 0,
    RearWheelDrive = 1,
    AllWheelDrive = 2,
}

/// <summary>The numbers behind one behaviour type; <see cref="VehicleSettings.Handling"/> gives the active set.</summary>
public sealed record HandlingProfile
{
    /// <summary>Multiplies the grip of every tyre along its rolling direction.</summary>
    public float LongitudinalGrip { get; init; } = 1f;
    /// <summary>Multiplies the sideways grip of the front tyres.</summary>
    public float FrontLateralGrip { get; init; } = 1f;
    /// <summary>Multiplies the sideways grip of the rear tyres.</summary>
    public float RearLateralGrip { get; init; } = 1f;
    /// <summary>Rear sideways grip while the handbrake is held (times the rear grip).</summary>
    public float HandbrakeRearGrip { get; init; } = 0.45f;
    /// <summary>0..1: how much of the velocity is turned towards the heading each second on the ground.</summary>
    public float SteeringHelper { get; init; }
    /// <summary>0..1: how strongly a spin is damped (yaw rate beyond what the steering asks for).</summary>
    public float YawStability { get; init; }
    /// <summary>0..1: extra steering towards the slide while drifting.</summary>
    public float CounterSteerHelper { get; init; }
    /// <summary>Cut engine force when driven wheels spin.</summary>
    public bool TractionControl { get; init; }
    /// <summary>Keep braking wheels just below lock.</summary>
    public bool Abs { get; init; } = true;
    /// <summary>0..1: lifts the tyre force application point from the contact patch towards the centre of mass (less body roll).</summary>
    public float ForcePointLift { get; init; } = 0.3f;
    /// <summary>Scale of the downforce setting.</summary>
    public float DownforceScale { get; init; } = 1f;
    /// <summary>Cornering grip before drive and brakes in the friction ellipse.</summary>
    public bool LateralPriority { get; init; }
    /// <summary>Widest slide (degrees between heading and travel) the car is let into before it is eased back; 0 = none.</summary>
    public float MaxSlideAngle { get; init; }
    /// <summary>0..1: how strongly a car in the air is kept level (so it lands on its wheels after a ramp).</summary>
    public float AirControl { get; init; }
    /// <summary>Highest yaw rate (rad/s) the car may spin at on the ground; 0 = no limit.</summary>
    public float MaxYawRate { get; init; }
    /// <summary>Slip angle (degrees) at the rear beyond which the car counts as drifting.</summary>
    public float DriftAngle { get; init; } = 12f;
}

/// <summary>
/// The vehicle package's global switches: behaviour type, skid marks and tyre smoke. They apply to every car at once
/// and are read every physics step, so a change takes effect immediately.
/// </summary>
public static class VehicleSettings
{
    private static VehicleBehaviourType _behaviour = VehicleBehaviourType.SemiArcade;

    static VehicleSettings() => Engine.ResetHooks += Reset;

    public static VehicleBehaviourType BehaviourType
    {
        get => _behaviour;
        set
        {
            if (!Enum.IsDefined(value)) return;
            _behaviour = value;
        }
    }

    /// <summary>The behaviour type as its number (the garage slider stores it this way); unknown numbers are ignored.</summary>
    public static int BehaviourTypeIndex
    {
        get => (int)_behaviour;
        set => BehaviourType = (VehicleBehaviourType)value;
    }

    /// <summary>Tyres leave marks on the ground.</summary>
    public static bool UseSkidmarks { get; set; } = true;

    /// <summary>Tyres smoke when they slide or spin.</summary>
    public static bool UseParticles { get; set; } = true;

    /// <summary>Skid mark segments kept in the world before the oldest are reused.</summary>
    public static int MaxSkidmarkSegments { get; set; } = 3000;

    public static HandlingProfile Handling => Profile(_behaviour);

    public static HandlingProfile Profile(VehicleBehaviourType type) => type switch
    {
        VehicleBehaviourType.Simulator => Simulator,
        VehicleBehaviourType.Racing => Racing,
        VehicleBehaviourType.Rally => Rally,
        VehicleBehaviourType.Drift => Drift,
        _ => SemiArcade,
    };

    private static readonly HandlingProfile Simulator = new()
    {
        LongitudinalGrip = 1f, FrontLateralGrip = 1f, RearLateralGrip = 1f, HandbrakeRearGrip = 0.5f,
        SteeringHelper = 0f, YawStability = 0f, CounterSteerHelper = 0f, TractionControl = false, Abs = true,
        ForcePointLift = 0.15f, DownforceScale = 1f, DriftAngle = 12f, MaxYawRate = 0f,
    };

    private static readonly HandlingProfile Racing = new()
    {
        LongitudinalGrip = 1.1f, FrontLateralGrip = 1.15f, RearLateralGrip = 1.15f, HandbrakeRearGrip = 0.5f,
        SteeringHelper = 0.15f, YawStability = 0.25f, CounterSteerHelper = 0.1f, TractionControl = true, Abs = true,
        ForcePointLift = 0.35f, DownforceScale = 1.2f, DriftAngle = 14f, MaxYawRate = 2.4f, LateralPriority = true, MaxSlideAngle = 35f, AirControl = 0.3f,
    };

    private static readonly HandlingProfile Rally = new()
    {
        LongitudinalGrip = 0.9f, FrontLateralGrip = 0.9f, RearLateralGrip = 0.85f, HandbrakeRearGrip = 0.4f,
        SteeringHelper = 0.1f, YawStability = 0.15f, CounterSteerHelper = 0.3f, TractionControl = false, Abs = true,
        ForcePointLift = 0.25f, DownforceScale = 0.8f, DriftAngle = 10f, MaxYawRate = 2.6f, MaxSlideAngle = 60f, AirControl = 0.3f,
    };

    private static readonly HandlingProfile Drift = new()
    {
        LongitudinalGrip = 1f, FrontLateralGrip = 1.1f, RearLateralGrip = 0.8f, HandbrakeRearGrip = 0.35f,
        SteeringHelper = 0.1f, YawStability = 0.2f, CounterSteerHelper = 0.6f, TractionControl = false, Abs = true,
        ForcePointLift = 0.4f, DownforceScale = 1f, DriftAngle = 10f, MaxYawRate = 2.2f, MaxSlideAngle = 50f, AirControl = 0.3f,
    };

    private static readonly HandlingProfile SemiArcade = new()
    {
        LongitudinalGrip = 1.15f, FrontLateralGrip = 1.2f, RearLateralGrip = 1.25f, HandbrakeRearGrip = 0.4f,
        SteeringHelper = 0.35f, YawStability = 0.45f, CounterSteerHelper = 0.35f, TractionControl = true, Abs = true,
        ForcePointLift = 0.55f, DownforceScale = 1.2f, DriftAngle = 12f, MaxYawRate = 1.8f, LateralPriority = true, MaxSlideAngle = 40f, AirControl = 0.6f,
    };

    /// <summary>How the player steers: 0 keys (and the pad) with the on-screen buttons, 1 the mouse or the pad's stick.</summary>
    public static int ControlType { get; set; }

    internal static void Reset()
    {
        ControlType = 0;
        MouseSteering.Reset();
        _behaviour = VehicleBehaviourType.SemiArcade;
        UseSkidmarks = true;
        UseParticles = true;
        MaxSkidmarkSegments = 3000;
    }
}
