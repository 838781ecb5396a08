namespace CrumpleZone.Platform.Vehicles;

/// <summary>What the drive carries from one physics step to the next: engine, virtual gear, revs and nitro.</summary>
public struct PowertrainState
{
    public bool EngineRunning;
    /// <summary>Cranking after a normal start; it runs once <see cref="EngineStartTimer"/> reaches the start delay.</summary>
    public bool EngineStarting;
    public float EngineStartTimer;
    /// <summary>Virtual gear for sounds and the HUD: 0 reverse, 1..<see cref="Powertrain.Gears"/> forward.</summary>
    public int Gear;
    /// <summary>Engine revs in 0..1 of the rev range.</summary>
    public float Revs;
    /// <summary>Nitro left (units).</summary>
    public float Nitro;
    /// <summary>Seconds since the last boost (the refill waits for the regeneration delay).</summary>
    public float NitroIdle;
    public bool NitroActive;
}

/// <summary>One step's input to the drive.</summary>
/// <param name="Throttle">Throttle pedal 0..1.</param>
/// <param name="Brake">Brake pedal 0..1 (at a stand it reverses).</param>
/// <param name="Nitro">The nitro button is held.</param>
/// <param name="CanControl">The driver's inputs count; without control the car coasts with a light brake.</param>
/// <param name="NitroAllowed">The car may boost at all.</param>
/// <param name="ForwardSpeed">Speed along the car's heading (m/s, negative backwards).</param>
/// <param name="Grounded">A wheel touched the ground in the last step (a car in the air revs freely).</param>
/// <param name="Dt">Step time (s).</param>
public readonly record struct PowertrainInput(
    float Throttle, float Brake, bool Nitro, bool CanControl, bool NitroAllowed, float ForwardSpeed, bool Grounded, float Dt);

/// <summary>What the drive asks of the wheels this step.</summary>
/// <param name="Drive">Engine demand −1..1 (negative = reverse), 0 while the engine is off.</param>
/// <param name="BrakePedal">Brake share 0..1 for the wheel brakes.</param>
/// <param name="Torque">Torque for the driven wheels together (N·m, negative = reverse).</param>
/// <param name="TopSpeed">Top speed in force this step (km/h; raised while boosting).</param>
/// <param name="Boosting">The nitro boost pushes this step.</param>
public readonly record struct PowertrainOutput(float Drive, float BrakePedal, float Torque, float TopSpeed, bool Boosting);

/// <summary>
/// The car's drive as a pure step: pedals to engine demand and brakes (moving forwards the brake brakes, moving
/// backwards the throttle brakes, at a stand the brake reverses), the engine start, nitro use and refill, engine
/// torque with its fall-off and governor at top speed, and the virtual gear and revs that sounds and the HUD show.
/// </summary>
public static class Powertrain
{
    /// <summary>Nitro below this amount counts as empty (the HUD shows the reserve above it).</summary>
    public const float NitroReserve = 5f;
    /// <summary>Virtual forward gears.</summary>
    public const int Gears = 6;

    private const float MsToKmh = 3.6f;
    /// <summary>Speed (km/h) beyond which the car counts as rolling forwards or backwards for the pedals.</summary>
    private const float RollingSpeed = 1.5f;
    /// <summary>Pedal travel below which a pedal counts as released.</summary>
    private const float PedalDeadZone = 0.05f;
    /// <summary>Speed (m/s) below which a driverless car is held with the full brake.</summary>
    private const float NoControlHoldSpeed = 0.3f;
    /// <summary>Least engine demand that lights the nitro or counts as throttle for the revs.</summary>
    private const float ThrottleOn = 0.1f;
    /// <summary>Share of the engine torque available in reverse.</summary>
    private const float ReverseTorqueShare = 0.6f;

    // The torque curve: flat to FallStart of top speed, falling towards FallEndTorque over FallSpan further on, the
    // last FadeShare (from FadeStart) fading to nothing so the car settles on its top speed instead of bouncing off it.
    private const float FallStart = 0.65f;
    private const float FallSpan = 0.33f;
    private const float FallEndTorque = 0.5f;
    private const float FadeStart = 0.98f;
    private const float FadeShare = 0.02f;

    // Revs: each gear's top is (gear / Gears)^GearSpacing of top speed; a gear starts GearOverlap into the one below.
    private const float GearSpacing = 0.8f;
    private const float GearOverlap = 0.7f;
    private const float RevsAtGearStart = 0.18f;
    private const float IdleRevs = 0.15f;
    private const float IdleRevsOnThrottle = 0.25f;
    private const float ReverseRevsLow = 0.2f;
    private const float ReverseRevsHigh = 0.8f;
    /// <summary>Speed (km/h) backwards from which the gear reads reverse.</summary>
    private const float ReverseGearSpeed = -1f;
    /// <summary>Rev change per second towards the target, and while the engine runs down.</summary>
    private const float RevRate = 3f;
    private const float RevDecayRate = 2f;

    /// <summary>Advances the drive by one step.</summary>
    public static PowertrainOutput Step(VehicleTuning tuning, ref PowertrainState state, in PowertrainInput input)
    {
        var dt = input.Dt;
        StepEngineStart(tuning, ref state, dt);

        var forwardMs = input.ForwardSpeed;
        var speedKmh = MathF.Abs(forwardMs) * MsToKmh;
        float throttle, brake;
        bool nitroIn;
        if (input.CanControl)
        {
            throttle = input.Throttle;
            brake = input.Brake;
            nitroIn = input.Nitro;
        }
        else
        {
            throttle = 0;
            brake = MathF.Abs(forwardMs) > NoControlHoldSpeed ? tuning.NoControlBrake : 1f;
            nitroIn = false;
        }

        var (drive, brakePedal) = Pedals(throttle, brake, forwardMs, input.CanControl);
        if (!state.EngineRunning) drive = 0;

        var boosting = input.NitroAllowed && nitroIn && drive > ThrottleOn && state.EngineRunning && state.Nitro > NitroReserve;
        StepNitro(tuning, ref state, boosting, dt);

        var topSpeed = tuning.MaxSpeed * (boosting ? tuning.NitroMaxSpeedFactor : 1f);
        var reverseKmh = -forwardMs * MsToKmh;
        float torque = 0;
        if (drive > 0)
        {
            torque = tuning.MaxEngineTorque * tuning.DriveRatio * drive * TorqueCurve(speedKmh / MathF.Max(1f, topSpeed));
            if (forwardMs * MsToKmh > topSpeed) torque = 0;
        }
        else if (drive < 0)
        {
            torque = tuning.MaxEngineTorque * tuning.DriveRatio * drive * ReverseTorqueShare * (reverseKmh < tuning.MaxReverseSpeed ? 1f : 0f);
        }
        StepRevs(tuning, ref state, speedKmh, forwardMs * MsToKmh, drive, topSpeed, input.Grounded, dt);
        return new PowertrainOutput(drive, brakePedal, torque, topSpeed, boosting);
    }

    /// <summary>Engine demand and brake share from the pedals at a forward speed (m/s).</summary>
    public static (float Drive, float Brake) Pedals(float throttle, float brake, float forwardMs, bool canControl)
    {
        // A car without a driver only brakes: its coasting brake must not become reverse drive when it rolls backwards.
        if (!canControl) return (0f, brake);
        float drive = 0, brakePedal = 0;
        var reverseKmh = -forwardMs * MsToKmh;
        if (forwardMs * MsToKmh > RollingSpeed)
        {
            drive = throttle;
            brakePedal = brake;
        }
        else if (reverseKmh > RollingSpeed)
        {
            drive = -brake;
            brakePedal = throttle;
        }
        else
        {
            if (throttle > PedalDeadZone && brake <= PedalDeadZone) drive = throttle;
            else if (brake > PedalDeadZone && throttle <= PedalDeadZone) drive = -brake;
            else if (throttle <= PedalDeadZone && brake <= PedalDeadZone) brakePedal = 1f; // hold the car at a stand
            else brakePedal = MathF.Max(throttle, brake);
        }
        return (drive, brakePedal);
    }

    /// <summary>Share of full torque at a share of top speed: flat, falling off towards the top, none past it.</summary>
    public static float TorqueCurve(float speedShare)
    {
        if (speedShare <= FallStart) return 1f;
        if (speedShare >= 1f) return 0f;
        var fall = MathUtil.Lerp(1f, FallEndTorque, (speedShare - FallStart) / FallSpan);
        return speedShare > FadeStart ? fall * (1f - speedShare) / FadeShare : fall;
    }

    private static void StepEngineStart(VehicleTuning tuning, ref PowertrainState state, float dt)
    {
        if (!state.EngineStarting) return;
        state.EngineStartTimer += dt;
        if (state.EngineStartTimer < tuning.EngineStartDelay) return;
        state.EngineStarting = false;
        state.EngineRunning = true;
    }

    private static void StepNitro(VehicleTuning tuning, ref PowertrainState state, bool boosting, float dt)
    {
        if (boosting)
        {
            state.Nitro = MathF.Max(0f, state.Nitro - tuning.NitroConsumption * dt);
            state.NitroIdle = 0;
        }
        else
        {
            state.NitroIdle += dt;
            if (state.NitroIdle >= tuning.NitroRegenerationDelay && state.Nitro < tuning.FullNitro)
                state.Nitro = MathF.Min(tuning.FullNitro, state.Nitro + tuning.NitroRegeneration * dt);
        }
        state.NitroActive = boosting;
    }

    private static void StepRevs(VehicleTuning tuning, ref PowertrainState state, float speedKmh, float forwardKmh, float drive, float topSpeed, bool grounded, float dt)
    {
        if (!state.EngineRunning)
        {
            state.Revs = MathUtil.MoveTowards(state.Revs, 0, dt * RevDecayRate);
            return;
        }
        if (drive < 0 || forwardKmh < ReverseGearSpeed)
        {
            state.Gear = 0;
            state.Revs = MathUtil.Lerp(ReverseRevsLow, ReverseRevsHigh, speedKmh / MathF.Max(1f, tuning.MaxReverseSpeed));
            return;
        }
        var share = speedKmh / MathF.Max(1f, topSpeed);
        var gearTop = 0f;
        var gearLow = 0f;
        var gear = 1;
        for (var g = 1; g <= Gears; g++)
        {
            gearLow = gearTop;
            gearTop = MathF.Pow((float)g / Gears, GearSpacing);
            gear = g;
            if (share <= gearTop) break;
        }
        state.Gear = gear;
        var inGear = MathUtil.InverseLerp(gearLow * GearOverlap, gearTop, share);
        var target = MathUtil.Lerp(RevsAtGearStart, 1f, inGear);
        if (drive > ThrottleOn && !grounded) target = 1f;
        state.Revs = MathUtil.MoveTowards(state.Revs, MathF.Max(target, drive > ThrottleOn ? IdleRevsOnThrottle : IdleRevs), dt * RevRate);
    }
}
