using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;

namespace CrumpleZone.Platform.Vehicles;

/// <summary>One box of a car's chassis, in the car's frame (metres).</summary>
public sealed record ChassisBox
{
    public float[] Center { get; init; } = { 0, 0.7f, 0 };
    public float[] Size { get; init; } = { 1.8f, 0.8f, 4f };

    [JsonIgnore] public Vector3 CenterVector => ToVector(Center, new Vector3(0, 0.7f, 0));
    [JsonIgnore] public Vector3 SizeVector => ToVector(Size, new Vector3(1.8f, 0.8f, 4f));

    private static Vector3 ToVector(float[]? a, Vector3 fallback) => a is { Length: 3 } ? new Vector3(a[0], a[1], a[2]) : fallback;
}

/// <summary>
/// Every number of how a car is built and drives, in one place: the body values <see cref="VehicleSetup"/> puts on
/// the body and wheels, and the values the <see cref="VehicleController"/> drives with (it holds its own copy as
/// <see cref="VehicleController.Tuning"/>). Each value is written "unit; range; default". A value set outside its
/// range (from code or a data file) is clamped into it and the clamp is logged; a value that is not a number is
/// refused and the old one kept. The car data, the stats and the garage overwrite single values later.
/// </summary>
public sealed class VehicleTuning
{
    // ---- body (used when the car is built) ----

    /// <summary>Body mass (kg; 50..50 000; 1400).</summary>
    public float Mass { get; set => field = Checked(value, field, 50f, 50_000f); } = 1400f;
    /// <summary>Centre of mass height above the wheel centres (m; −2..2; −0.05). Below them keeps a car on its wheels.</summary>
    public float CenterOfMassHeight { get; set => field = Checked(value, field, -2f, 2f); } = -0.05f;
    /// <summary>Centre of mass forward of the middle between the axles (m; −3..3; 0.1).</summary>
    public float CenterOfMassForward { get; set => field = Checked(value, field, -3f, 3f); } = 0.1f;
    /// <summary>Angular drag of the body (1/s; 0..10; 0.05).</summary>
    public float AngularDrag { get; set => field = Checked(value, field, 0f, 10f); } = 0.05f;
    /// <summary>Front wheel radius (m; 0..2; 0 = measured from the wheel models).</summary>
    public float FrontWheelRadius { get; set => field = Checked(value, field, 0f, 2f); }
    /// <summary>Rear wheel radius (m; 0..2; 0 = measured from the wheel models).</summary>
    public float RearWheelRadius { get; set => field = Checked(value, field, 0f, 2f); }
    /// <summary>Chassis boxes; empty = two boxes from the body's size.</summary>
    public List<ChassisBox> ChassisBoxes { get; set; } = new();

    // ---- engine and drive ----

    /// <summary>Which wheels the engine drives (rear wheel drive). An unknown value is refused.</summary>
    public DriveTrain DriveTrain
    {
        get;
        set
        {
            if (Enum.IsDefined(value)) field = value;
            else Refused(nameof(DriveTrain), value.ToString());
        }
    } = DriveTrain.RearWheelDrive;
    /// <summary>Engine torque at full throttle, before <see cref="DriveRatio"/> (N·m; 0..100 000; 2000).</summary>
    public float MaxEngineTorque { get; set => field = Checked(value, field, 0f, 100_000f); } = 2000f;
    /// <summary>Overall reduction between engine torque and the driven wheels (×; 0.01..100; 1).</summary>
    public float DriveRatio { get; set => field = Checked(value, field, 0.01f, 100f); } = 1f;
    /// <summary>Top speed (km/h; 1..1000; 200).</summary>
    public float MaxSpeed { get; set => field = Checked(value, field, 1f, 1000f); } = 200f;
    /// <summary>Top speed in reverse (km/h; 0..300; 45).</summary>
    public float MaxReverseSpeed { get; set => field = Checked(value, field, 0f, 300f); } = 45f;
    /// <summary>Seconds between a normal engine start and the engine running (s; 0..60; 1).</summary>
    public float EngineStartDelay { get; set => field = Checked(value, field, 0f, 60f); } = 1f;

    // ---- brakes ----

    /// <summary>Brake torque per wheel at full pedal (N·m; 0..500 000; 2600).</summary>
    public float BrakeTorque { get; set => field = Checked(value, field, 0f, 500_000f); } = 2600f;
    /// <summary>Share of the pedal the rear brakes get (0..1; 0.7).</summary>
    public float RearBrakeShare { get; set => field = Checked(value, field, 0f, 1f); } = 0.7f;
    /// <summary>Handbrake torque on each rear wheel (N·m; 0..500 000; 5000).</summary>
    public float HandbrakeTorque { get; set => field = Checked(value, field, 0f, 500_000f); } = 5000f;
    /// <summary>Brake share while the car has no driver (control off) and still moves (0..1; 0.3).</summary>
    public float NoControlBrake { get; set => field = Checked(value, field, 0f, 1f); } = 0.3f;

    // ---- steering ----

    /// <summary>Steering lock at low speed (degrees; 0..180; 38).</summary>
    public float SteerAngle { get; set => field = Checked(value, field, 0f, 180f); } = 38f;
    /// <summary>Steering lock at and above <see cref="HighSpeedSteerAngleAtSpeed"/> (degrees; 0..180; 14).</summary>
    public float HighSpeedSteerAngle { get; set => field = Checked(value, field, 0f, 180f); } = 14f;
    /// <summary>Speed from which the lock is <see cref="HighSpeedSteerAngle"/> (km/h; 1..1000; 130).</summary>
    public float HighSpeedSteerAngleAtSpeed { get; set => field = Checked(value, field, 1f, 1000f); } = 130f;
    /// <summary>How fast the wheel turns towards the asked lock (full locks per second; 0.1..100; 4.5); returning
    /// to the centre is faster.</summary>
    public float SteerSpeed { get; set => field = Checked(value, field, 0.1f, 100f); } = 4.5f;

    // ---- suspension ----

    /// <summary>Front suspension travel (m; 0..2; 0.15).</summary>
    public float FrontSuspensionDistance { get; set => field = Checked(value, field, 0f, 2f); } = 0.15f;
    /// <summary>Rear suspension travel (m; 0..2; 0.15).</summary>
    public float RearSuspensionDistance { get; set => field = Checked(value, field, 0f, 2f); } = 0.15f;
    /// <summary>Front spring rate (N/m; 0..100 000 000; 0 = from the mass, so the car rests about half way into its travel).</summary>
    public float FrontSpring { get; set => field = Checked(value, field, 0f, 1e8f); }
    /// <summary>Rear spring rate (N/m; 0..100 000 000; 0 = as the front).</summary>
    public float RearSpring { get; set => field = Checked(value, field, 0f, 1e8f); }
    /// <summary>Front damper rate (N·s/m; 0..10 000 000; 0 = from spring and mass).</summary>
    public float FrontDamper { get; set => field = Checked(value, field, 0f, 1e7f); }
    /// <summary>Rear damper rate (N·s/m; 0..10 000 000; 0 = from spring and mass).</summary>
    public float RearDamper { get; set => field = Checked(value, field, 0f, 1e7f); }
    /// <summary>Front wheel camber (degrees; −30..30; 0).</summary>
    public float FrontCamber { get; set => field = Checked(value, field, -30f, 30f); }
    /// <summary>Rear wheel camber (degrees; −30..30; 0).</summary>
    public float RearCamber { get; set => field = Checked(value, field, -30f, 30f); }
    /// <summary>Front anti-roll bar (N per unit of compression difference; 0..10 000 000; 0 = 6.5 × the mass).</summary>
    public float FrontAntiRoll { get; set => field = Checked(value, field, 0f, 1e7f); }
    /// <summary>Rear anti-roll bar (N per unit of compression difference; 0..10 000 000; 0 = 5 × the mass).</summary>
    public float RearAntiRoll { get; set => field = Checked(value, field, 0f, 1e7f); }

    // ---- air and tyres ----

    /// <summary>Downforce (N per (m/s)²; 0..100; 1).</summary>
    public float Downforce { get; set => field = Checked(value, field, 0f, 100f); } = 1f;
    /// <summary>Air drag (N per (m/s)²; 0..100; 0.36).</summary>
    public float AirDrag { get; set => field = Checked(value, field, 0f, 100f); } = 0.36f;
    /// <summary>Tyre grip of this car (×; 0..10; 1 = ordinary).</summary>
    public float TyreGrip { get; set => field = Checked(value, field, 0f, 10f); } = 1f;
    /// <summary>Sliding speed at a tyre above which it smokes and marks the road (m/s; 0.01..1000; 3.5).</summary>
    public float SkidThreshold { get; set => field = Checked(value, field, 0.01f, 1000f); } = 3.5f;

    // ---- nitro ----

    /// <summary>Nitro amount when full (units; 0..10 000; 100).</summary>
    public float FullNitro { get; set => field = Checked(value, field, 0f, 10_000f); } = 100f;
    /// <summary>Extra push while boosting (m/s²; 0..100; 6).</summary>
    public float NitroAcceleration { get; set => field = Checked(value, field, 0f, 100f); } = 6f;
    /// <summary>Nitro used per second of boost (units/s; 0..10 000; 22).</summary>
    public float NitroConsumption { get; set => field = Checked(value, field, 0f, 10_000f); } = 22f;
    /// <summary>Nitro regained per second when not boosting, after <see cref="NitroRegenerationDelay"/> (units/s; 0..10 000; 4).</summary>
    public float NitroRegeneration { get; set => field = Checked(value, field, 0f, 10_000f); } = 4f;
    /// <summary>Seconds without boost before the nitro refills (s; 0..600; 2).</summary>
    public float NitroRegenerationDelay { get; set => field = Checked(value, field, 0f, 600f); } = 2f;
    /// <summary>Top speed factor while boosting (×; 1..5; 1.15).</summary>
    public float NitroMaxSpeedFactor { get; set => field = Checked(value, field, 1f, 5f); } = 1.15f;

    // ---- resets, damage and impacts ----

    /// <summary>Time between two manual resets (s; 0..600; 3).</summary>
    public float ResetCooldown { get; set => field = Checked(value, field, 0f, 600f); } = 3f;
    /// <summary>Relative speed below which a collision knocks no parts off (m/s; 0..1000; 5).</summary>
    public float MinimumCollisionForce { get; set => field = Checked(value, field, 0f, 1000f); } = 5f;
    /// <summary>Strength of the part damage a collision passes on (×; 0..1000; 1).</summary>
    public float DamageMultiplier { get; set => field = Checked(value, field, 0f, 1000f); } = 1f;
    /// <summary>Approach speed along a contact normal above which a contact is an impact (m/s; 0..1000; 0.6).</summary>
    public float ImpactThreshold { get; set => field = Checked(value, field, 0f, 1000f); } = 0.6f;
    /// <summary>Relative speed above which a beginning collision is an impact (m/s; 0..1000; 2).</summary>
    public float MinimumImpactSpeed { get; set => field = Checked(value, field, 0f, 1000f); } = 2f;
    /// <summary>Least time between two impact reports (s; 0..60; 0.2), varied by <see cref="ImpactIntervalRandom"/> of itself.</summary>
    public float ImpactInterval { get; set => field = Checked(value, field, 0f, 60f); } = 0.2f;
    /// <summary>Random share the impact interval varies by (0..1; 0.4).</summary>
    public float ImpactIntervalRandom { get; set => field = Checked(value, field, 0f, 1f); } = 0.4f;

    /// <summary>A copy of every value (the chassis box list copied too), for a car of its own.</summary>
    public VehicleTuning Clone()
    {
        var copy = (VehicleTuning)MemberwiseClone();
        copy.ChassisBoxes = new List<ChassisBox>(ChassisBoxes);
        return copy;
    }

    /// <summary>The value within min..max; outside it is clamped, not a number keeps the old value; both are logged.</summary>
    private static float Checked(float value, float current, float min, float max, [CallerMemberName] string name = "")
    {
        if (float.IsNaN(value))
        {
            Refused(name, "NaN");
            return current;
        }
        if (value >= min && value <= max) return value;
        var clamped = Math.Clamp(value, min, max);
        DebugLog.Log(nameof(VehicleTuning), name, $"{value} is outside {min}..{max}; using {clamped}");
        return clamped;
    }

    private static void Refused(string name, string value) =>
        DebugLog.Log(nameof(VehicleTuning), name, $"{value} refused; keeping the value before");
}
