using System.Numerics;
using CrumpleZone.Freemode.Derby;

namespace CrumpleZone.Freemode.Autopilot;

/// <summary>
/// The built-in driver of <c>--autopilot ram</c>: it presses the start panel's START (a derby's, or a free-roam
/// map's), then hunts the nearest living bot of the derby, or on a free-roam map the nearest other car, as a player
/// does: a charge flat out at the target, aimed a little ahead of where it is going, and after each hit (or when the
/// target is too close to hit hard) a run-up: back out of the contact, drive off to a place a run-up's length away
/// and come round for the next charge. A hit only dents at speed, so the run-up is what makes the hits count. It
/// backs out when it is held up, puts the car back on its wheels when it lies on its roof and resets a car that
/// stands still too long.
/// </summary>
public sealed class RamAutopilot : AutopilotDriver
{
    public const float StartDelay = 0.5f;
    /// <summary>Seconds of where the target is heading that the aim leads by.</summary>
    public const float Lead = 0.3f;
    /// <summary>Longest run-up (s) before the driver turns for the next charge anyway.</summary>
    public const float RunUpSeconds = 4f;
    /// <summary>Distance (m) from the target the driver runs up from.</summary>
    public const float RunUp = 32f;
    /// <summary>A target nearer than this (m) at a crawl is too close to hit hard: the driver runs up first.</summary>
    public const float TooClose = 9f;
    /// <summary>Speed (km/h) under which a charge that has reached its target counts as spent.</summary>
    public const float SpentSpeed = 25f;
    /// <summary>Seconds of backing out of a contact before driving off.</summary>
    public const float BackOutSeconds = 2.5f;
    /// <summary>Metres the back-out takes the car back (half of it once the target is well off the nose).</summary>
    public const float BackOutDistance = 4f;
    /// <summary>The back-out ends once the target is this far (degrees) off the nose.</summary>
    public const float TurnedAway = 70f;
    /// <summary>Seconds without getting anywhere before the driver asks for the car's reset.</summary>
    public const float ResetAfter = 5f;
    /// <summary>Longest charge (s): one that has not got there by then comes round again.</summary>
    public const float ChargeSeconds = 8f;
    /// <summary>A target this far off the nose (degrees) and nearer than a run-up has been missed.</summary>
    public const float MissedAngle = 70f;
    /// <summary>Degrees the run-up leaves to the side of straight away from the target, so it comes round in a loop.</summary>
    public const float RunUpSlant = 50f;

    private enum Phase { Charge, BackOut, RunUp }

    private float _elapsed;
    private bool _started;
    private Phase _phase;
    private float _phaseTime;
    private float _peak;
    private Vector3 _runUpPoint;
    private bool _detour;
    private Vector3 _backOutFrom;
    private float _detourSide = 1f;
    private readonly AutopilotRecovery _recovery = new() { UpsideDownAfter = 1.5f, StuckAfter = 1.5f, ResetAfter = ResetAfter };

    public bool Driving => _started;
    /// <summary>What the driver is going for now, if anything.</summary>
    public Transform? Target { get; private set; }
    /// <summary>Charges that reached their target at speed (km/h over <see cref="SpentSpeed"/> going in).</summary>
    public int Charges { get; private set; }

    /// <summary>Lets go of the nitro too, which only this driver presses.</summary>
    protected override void Release() => AutopilotInput.Drive(0, 0, 0, false);

    public override void Update()
    {
        if (!HasCar()) { Release(); return; }
        if (!AutopilotInput.Started(Car!, ref _elapsed, ref _started, StartDelay)) return;
        Drive(Car!, Time.DeltaTime);
    }

    /// <summary>The living bot of the derby to go for, or (off a derby) the other car that drives.</summary>
    public static Transform? NearestTarget(VehicleController own)
    {
        var derby = DerbyBotsContainer.Instance;
        if (derby.Alive() && derby!.BotsStarted)
            return DerbyHunt.Choose(own.Transform, derby.LivingBots().Where(b => b.ActiveInHierarchy).Select(b => b.Transform));
        return DerbyHunt.Choose(own.Transform, VehicleController.All.Where(o => o != own && o.IsActiveAndEnabled).Select(o => o.Transform));
    }

    private static bool Living(Transform? t)
    {
        if (t == null || !t.GameObject.Alive() || !t.GameObject.ActiveInHierarchy) return false;
        var derby = DerbyBotsContainer.Instance;
        return !(derby.Alive() && derby!.BotsStarted) || derby.LivingBots().Contains(t.GameObject);
    }

    private void Enter(Phase phase)
    {
        _detour = false;
        _phase = phase;
        _backOutFrom = Car.Alive() ? Car!.Transform.Position : Vector3.Zero;
        _phaseTime = 0;
        _peak = 0;
        _recovery.ClearHeldUp();
    }

    private void Drive(VehicleController car, float dt)
    {
        if (dt <= 0) return;
        var tf = car.Transform;
        _recovery.RightIfUpsideDown(car, dt);
        _recovery.ResetIfGoingNowhere(car, dt);
        _phaseTime += dt;

        // A charge keeps its target while it lives; otherwise the nearest is taken afresh.
        if (_phase != Phase.Charge || !Living(Target)) Target = NearestTarget(car);
        if (Target == null)
        {
            AutopilotInput.Drive(0f, MathF.Abs(car.Speed) > 2f ? 0.5f : 0f, 0f, false);
            return;
        }
        var body = Target.GameObject.GetComponent<Rigidbody>();
        var aim = Target.Position + (body != null ? body.Velocity * Lead : Vector3.Zero);
        var local = tf.InverseTransformPoint(aim);
        var angle = MathF.Atan2(local.X, local.Z) * MathUtil.Rad2Deg;
        var dist = new Vector2(local.X, local.Z).Length();
        var speed = MathF.Abs(car.Speed);

        switch (_phase)
        {
            case Phase.BackOut:
                // Out of the contact backwards, the wheel turned toward the target: backing, that swings the nose
                // away from it, so the run-up can drive off forwards.
                // Off a wall or a pillar the wheel goes either way, turn about.
                var backed = Vector3.Distance(tf.Position, _backOutFrom);
                if (_phaseTime >= BackOutSeconds || backed >= BackOutDistance || (MathF.Abs(angle) > TurnedAway && backed >= BackOutDistance * 0.5f))
                {
                    StartRunUp(tf, Target.Position);
                    break;
                }
                AutopilotInput.Drive(0f, 1f, _detour ? _detourSide : MathF.Sign(angle == 0 ? 1 : angle), false);
                return;
            case Phase.RunUp:
                var toPoint = tf.InverseTransformPoint(_runUpPoint);
                var pointAngle = MathF.Atan2(toPoint.X, toPoint.Z) * MathUtil.Rad2Deg;
                var far = !_detour && Vector3.Distance(tf.Position, Target.Position) >= RunUp;
                if (far || _phaseTime > RunUpSeconds || new Vector2(toPoint.X, toPoint.Z).Length() < 6f)
                {
                    Enter(Phase.Charge);
                    break;
                }
                // A target on the car's tail: flat out with the nitro to shake it off (braking for the turn would
                // let it close up).
                if (MathF.Abs(angle) > 120f && dist < 2f * TooClose)
                    AutopilotInput.Drive(1f, 0f, Avoid(car, Math.Clamp(pointAngle / 30f, -1f, 1f), Target), true);
                else
                    Steer(car, Target, pointAngle, speed);
                if (_recovery.HeldUp(speed < 5f, dt))
                {
                    Enter(Phase.BackOut);
                    _detour = true;
                    _detourSide = -_detourSide;
                }
                return;
        }

        // The charge.
        _peak = MathF.Max(_peak, speed);
        Steer(car, Target, angle, speed);
        var close = dist < TooClose;
        if (close && _peak > SpentSpeed && speed < MathF.Max(SpentSpeed, 0.6f * _peak))
        {
            // The hit went in (or the target got away at the last moment): back off for the next one.
            Charges++;
            Enter(Phase.BackOut);
            return;
        }
        // Too near to build up speed, or held up by anything: back out and run up first.
        if (close && speed < SpentSpeed && _phaseTime > 1f)
        {
            Enter(Phase.BackOut);
            return;
        }
        if (_recovery.HeldUp(speed < 5f, dt))
        {
            // Up against something on the way: back out and go round it.
            Enter(Phase.BackOut);
            _detour = true;
            _detourSide = -_detourSide;
            return;
        }
        // Gone past the target, or it keeps turning away inside the car's circle: come round again.
        if ((MathF.Abs(angle) > MissedAngle && dist < RunUp && speed > SpentSpeed) || _phaseTime > ChargeSeconds) StartRunUp(tf, Target.Position);
    }

    /// <summary>
    /// Flat out (with the nitro) toward a point straight ahead; toward one off the nose slower, braking down to a
    /// speed the car can turn at, so the charge lines up instead of circling its target.
    /// </summary>
    private static void Steer(VehicleController car, Transform target, float angle, float speed)
    {
        var off = MathF.Abs(angle);
        var steer = Avoid(car, Math.Clamp(angle / 30f, -1f, 1f), target);
        var wanted = off <= AlignedAngle ? float.MaxValue : MathUtil.Lerp(TurnSpeed * 2f, TurnSpeed, MathUtil.Clamp01((off - AlignedAngle) / 45f));
        if (speed > wanted + 8f) AutopilotInput.Drive(0f, 0.6f, steer, false);
        else if (speed > wanted) AutopilotInput.Drive(0.2f, 0f, steer, false);
        else AutopilotInput.Drive(1f, 0f, steer, off < 12f);
    }

    /// <summary>Bends the steering round what is close ahead; cars are what the driver is after, not in its way.</summary>
    private static float Avoid(VehicleController car, float steer, Transform target) => VehicleAI.SteerRound(car, steer, target, passCars: true, front: 2f, reach: 5f, reachPerSecond: 0.7f);

    /// <summary>Degrees off the nose within which the driver goes flat out.</summary>
    public const float AlignedAngle = 15f;
    /// <summary>Speed (km/h) the driver slows to for a sharp turn.</summary>
    public const float TurnSpeed = 30f;

    private void StartRunUp(Transform tf, Vector3 target)
    {
        var detour = _detour;
        Enter(Phase.RunUp);
        _detour = detour;
        // Round an obstacle: off to the side the car now faces; else a run-up's length from the target.
        _runUpPoint = detour ? tf.Position + Vector3.Normalize(tf.Forward with { Y = 0 } + tf.Right with { Y = 0 } * -_detourSide) * DetourLength
            : RunUpPoint(tf.Position, tf.Forward, target);
    }

    /// <summary>How far (m) the driver goes round an obstacle that held it up.</summary>
    public const float DetourLength = 14f;

    /// <summary>
    /// Where to run up to: a run-up's length from the target, away from it and slanted to the side the car faces,
    /// kept inside the arena (as far from its middle as the bots' start places are).
    /// </summary>
    private static Vector3 RunUpPoint(Vector3 pos, Vector3 forward, Vector3 target)
    {
        var away = pos - target;
        away.Y = 0;
        away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.UnitZ;
        var side = Vector3.Cross(Vector3.UnitY, away);
        var slant = Vector3.Dot(side, forward) >= 0 ? 1f : -1f;
        var a = RunUpSlant * MathUtil.Deg2Rad;
        var dir = away * MathF.Cos(a) + side * (slant * MathF.Sin(a));
        var point = target + dir * RunUp;
        var radius = ArenaRadius();
        var flat = new Vector3(point.X, 0, point.Z);
        if (flat.Length() > radius) point = Vector3.Normalize(flat) * radius * 0.8f;
        return point;
    }

    private static float ArenaRadius()
    {
        var derby = DerbyBotsContainer.Instance;
        var r = 0f;
        if (derby.Alive()) foreach (var p in derby!.SpawnPoints) r = MathF.Max(r, new Vector2(p.Position.X, p.Position.Z).Length());
        return r > 5f ? r : 40f;
    }
}

/// <summary>With <c>--autopilot ram</c>, puts the ram driver on the player's car of every derby arena and free-roam map.</summary>
public sealed class RamAutopilotHost : Component
{
    [BootStep(671)]
    private static void Boot(GameOptions options)
    {
        if (AutopilotModes.Find(options.Autopilot ?? "") != AutopilotModes.Ram) return;
        var host = new GameObject("RamAutopilotHost");
        GameObject.DontDestroyOnLoad(host);
        host.AddComponent<RamAutopilotHost>();
    }

    public override void Update()
    {
        var car = Crash.CarContainer.Instance?.currCar;
        var scene = SceneManager.ActiveScene.Name;
        if (car == null || !(DerbyArenas.IsArena(scene) || Maps.MapScenes.IsMap(scene))) return;
        if (car.GetComponent<RamAutopilot>() == null) car.AddComponent<RamAutopilot>();
    }
}
