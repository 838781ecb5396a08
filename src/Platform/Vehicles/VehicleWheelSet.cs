namespace CrumpleZone.Platform.Vehicles;

/// <summary>
/// A car's wheels as the controller drives them: found under the car with its four corners, handed their
/// suspension from the tuning and each step their share of the drive, brakes, steering and grip, and released when
/// the controller lets go.
/// </summary>
public sealed class VehicleWheelSet
{
    /// <summary>Shares of the drive for the front and rear wheels with all-wheel drive.</summary>
    private const float AwdFrontShare = 0.4f;
    private const float AwdRearShare = 0.6f;
    /// <summary>Speed (m/s) above which a held handbrake locks the rear wheels.</summary>
    private const float HandbrakeLockSpeed = 0.5f;
    /// <summary>Wheelbase (m) taken when the wheels do not give a sane one.</summary>
    private const float DefaultWheelbase = 2.6f;
    private const float MinWheelbase = 0.5f;
    // Tyre squeal for the sound: from this share of the skid threshold to this many times it.
    private const float SqueakFrom = 0.6f;
    private const float SqueakFull = 3f;

    private readonly List<VehicleWheel> _wheels = new();

    public IReadOnlyList<VehicleWheel> All => _wheels;
    public int Count => _wheels.Count;
    public VehicleWheel? FrontLeft { get; private set; }
    public VehicleWheel? FrontRight { get; private set; }
    public VehicleWheel? RearLeft { get; private set; }
    public VehicleWheel? RearRight { get; private set; }

    /// <summary>Finds the wheels under the car and its corners; <paramref name="controlled"/> takes them over.</summary>
    public void Collect(Component car, bool controlled)
    {
        _wheels.Clear();
        _wheels.AddRange(car.GetComponentsInChildren<VehicleWheel>(true));
        FrontLeft = FrontRight = RearLeft = RearRight = null;
        foreach (var w in _wheels)
        {
            var local = car.Transform.InverseTransformPoint(w.Transform.Position);
            var left = local.X < 0;
            if (w.IsFront)
            {
                if (left) FrontLeft ??= w;
                else FrontRight ??= w;
            }
            else
            {
                if (left) RearLeft ??= w;
                else RearRight ??= w;
            }
            if (controlled) w.Controlled = true;
        }
    }

    public void TakeControl()
    {
        foreach (var w in _wheels) if (w.Alive()) w.Controlled = true;
    }

    /// <summary>The wheels leave the controller's hands: no drive, the given brake, the steering centred or left.</summary>
    public void Release(float brakeTorque, bool centreSteering)
    {
        foreach (var w in _wheels)
        {
            if (!w.Alive()) continue;
            w.Controlled = false;
            w.MotorTorque = 0;
            if (centreSteering) w.SteerAngle = 0;
            w.BrakeTorque = brakeTorque;
            w.Handbrake = false;
        }
    }

    public void UpdateVisuals(float dt)
    {
        foreach (var w in _wheels) if (w.Alive()) w.UpdateVisual(dt);
    }

    /// <summary>Travel, spring, damper and camber per axle from the tuning.</summary>
    public void PushSuspension(VehicleTuning t)
    {
        foreach (var w in _wheels)
        {
            if (!w.Alive()) continue;
            if (w.IsFront)
            {
                w.SuspensionDistance = t.FrontSuspensionDistance;
                w.Spring = t.FrontSpring;
                w.Damper = t.FrontDamper;
                w.Camber = t.FrontCamber;
            }
            else
            {
                w.SuspensionDistance = t.RearSuspensionDistance;
                w.Spring = t.RearSpring;
                w.Damper = t.RearDamper;
                w.Camber = t.RearCamber;
            }
        }
    }

    /// <summary>Hands each wheel its share of the torque, its brakes, its angle and the handling's grip, and runs it.</summary>
    public void Drive(VehicleTuning t, HandlingProfile handling, PowertrainOutput power, float steerDeg, bool handbrake, float forwardMs, float dt)
    {
        var driven = 0;
        foreach (var w in _wheels) if (w.Alive() && IsDriven(w, t.DriveTrain)) driven++;
        foreach (var w in _wheels)
        {
            if (!w.Alive()) continue;
            var isDriven = IsDriven(w, t.DriveTrain);
            var share = t.DriveTrain == DriveTrain.AllWheelDrive ? (w.IsFront ? AwdFrontShare : AwdRearShare) * 2f / MathF.Max(1, driven) : 1f / MathF.Max(1, driven);
            var hb = handbrake && !w.IsFront;
            w.MotorTorque = isDriven && !hb ? power.Torque * share : 0f;
            w.BrakeTorque = power.BrakePedal * t.BrakeTorque * (w.IsFront ? 1f : t.RearBrakeShare) + (hb ? t.HandbrakeTorque : 0f);
            w.Handbrake = hb && MathF.Abs(forwardMs) > HandbrakeLockSpeed;
            w.SteerAngle = w.IsFront ? steerDeg : 0f;
            w.AntiLock = handling.Abs;
            w.TractionControl = handling.TractionControl;
            w.ForcePointLift = handling.ForcePointLift;
            w.LateralPriority = handling.LateralPriority;
            w.LongitudinalGripScale = handling.LongitudinalGrip * t.TyreGrip;
            var lateral = (w.IsFront ? handling.FrontLateralGrip : handling.RearLateralGrip) * t.TyreGrip;
            if (hb) lateral *= handling.HandbrakeRearGrip;
            w.LateralGripScale = lateral;
            w.Controlled = true;
            w.Simulate(dt);
        }
    }

    private static bool IsDriven(VehicleWheel w, DriveTrain driveTrain) => driveTrain switch
    {
        DriveTrain.FrontWheelDrive => w.IsFront,
        DriveTrain.RearWheelDrive => !w.IsFront,
        _ => true,
    };

    /// <summary>Wheels touching the ground.</summary>
    public int Grounded()
    {
        var n = 0;
        foreach (var w in _wheels) if (w.Alive() && w.IsGrounded) n++;
        return n;
    }

    /// <summary>Mean slip angle (degrees) of the grounded rear wheels, 0 with none; <paramref name="count"/> of them.</summary>
    public float RearSlip(out int count)
    {
        var slip = 0f;
        count = 0;
        foreach (var w in _wheels)
        {
            if (!w.Alive() || w.IsFront || !w.IsGrounded) continue;
            slip += MathF.Abs(w.SlipAngle);
            count++;
        }
        return count > 0 ? slip / count : 0f;
    }

    /// <summary>Tyre squeal 0..1: the strongest slide of the grounded wheels against the skid threshold (m/s).</summary>
    public float Squeal(float skidThreshold)
    {
        var skid = 0f;
        foreach (var w in _wheels)
        {
            if (w.Alive() && w.IsGrounded) skid = MathF.Max(skid, MathUtil.InverseLerp(skidThreshold * SqueakFrom, skidThreshold * SqueakFull, w.SkidSpeed));
        }
        return skid;
    }

    /// <summary>Distance (m) between the left front and rear wheels along the car.</summary>
    public float Wheelbase(Transform car)
    {
        if (FrontLeft != null && RearLeft != null)
        {
            var d = MathF.Abs(car.InverseTransformPoint(FrontLeft.Transform.Position).Z - car.InverseTransformPoint(RearLeft.Transform.Position).Z);
            if (d > MinWheelbase) return d;
        }
        return DefaultWheelbase;
    }
}
