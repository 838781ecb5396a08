using System.Numerics;
using CrumpleZone.Freemode.Derby;

namespace CrumpleZone.Freemode.Autopilot;

/// <summary>
/// The built-in driver of <c>--autopilot ram</c>: it presses the start panel's START (a derby's, or a free-roam
/// map's), then drives the player's car flat out at the nearest living bot of the derby, or on a free-roam map at
/// the nearest other car, aiming a little ahead of where the target is going. It backs up to turn round on a target
/// close behind, backs out when it is stuck and puts the car back on its wheels when it lies on its roof.
/// </summary>
public sealed class RamAutopilot : Component
{
    public const float StartDelay = 0.5f;
    /// <summary>Seconds of where the target is heading that the aim leads by.</summary>
    public const float Lead = 0.3f;
    /// <summary>Seconds the driver backs off for a new run-up after being held up.</summary>
    public const float BackOffSeconds = 5f;
    /// <summary>Distance (m) from the target the driver backs off to: a hit only dents at speed.</summary>
    public const float RunUp = 40f;
    /// <summary>Distance (m) between the cars' centres at which they touch.</summary>
    public const float ContactDistance = 5.5f;
    /// <summary>Seconds of backing out of a contact before turning away.</summary>
    public const float BackOutSeconds = 0.8f;
    /// <summary>Metres a target's speed (m/s) counts as extra distance when choosing whom to ram.</summary>
    public const float SlowTargetBias = 1.5f;
    /// <summary>Seconds without getting anywhere before the driver asks for the car's reset.</summary>
    public const float ResetAfter = 5f;

    private VehicleController? _car;
    private float _elapsed;
    private bool _started;
    private float _stuck;
    private float _reverse;
    private float _upsideDown;
    private float _still;
    private int _resets;
    private Vector3 _retreat;

    public bool Driving => _started;
    /// <summary>What the driver is going for now, if anything.</summary>
    public Transform? Target { get; private set; }

    public override void Awake() => _car = GetComponent<VehicleController>();

    public override void OnDisable() => Release();

    public override void OnDestroy() => Release();

    private static void Release()
    {
        Input.SetVirtualAxis(InputAction.Throttle, 0);
        Input.SetVirtualAxis(InputAction.Brake, 0);
        Input.SetVirtualAxis(InputAction.Steer, 0);
        Input.SetVirtualButton(InputAction.Nitro, false);
    }

    public override void Update()
    {
        if (!_car.Alive()) { _car = GetComponent<VehicleController>(); if (_car == null) { Release(); return; } }
        _elapsed += Time.UnscaledDeltaTime;
        if (!_started)
        {
            if (_elapsed < StartDelay) return;
            _started = true;
            Platform.Vehicles.VehicleAutopilot.TryPressStartControl();
            if (!_car!.EngineRunning && !_car.EngineStarting) _car.StartEngineInstant();
        }
        Drive(_car!, Time.DeltaTime);
    }

    /// <summary>The nearest living bot of the derby, or (off a derby) the nearest other car that drives.</summary>
    public static Transform? NearestTarget(VehicleController own)
    {
        var pos = own.Transform.Position;
        Transform? best = null;
        var bestD = float.MaxValue;
        // Nearest first, but a slow target counts as nearer: a car standing still takes the hardest hit.
        void Consider(Transform t)
        {
            var body = t.GameObject.GetComponent<Rigidbody>();
            var d = Vector3.Distance(t.Position, pos) + (body != null ? body.Velocity.Length() * SlowTargetBias : 0f);
            if (d < bestD) { bestD = d; best = t; }
        }
        var derby = DerbyBotsContainer.Instance;
        if (derby.Alive() && derby!.BotsStarted)
        {
            foreach (var bot in derby.LivingBots()) if (bot.ActiveInHierarchy) Consider(bot.Transform);
            return best;
        }
        foreach (var other in VehicleController.All)
        {
            if (other == own || !other.IsActiveAndEnabled) continue;
            Consider(other.Transform);
        }
        return best;
    }

    private void Drive(VehicleController car, float dt)
    {
        if (dt <= 0) return;
        var tf = car.Transform;
        if (tf.Up.Y < 0.3f) _upsideDown += dt; else _upsideDown = 0;
        if (_upsideDown > 1.5f && car.ManualReset()) _upsideDown = 0;
        // Hung up somewhere (on a barrier, on another car): the reset button, and if that does not help, the
        // car is put back on its start place, as the reset of a stuck car does.
        if (MathF.Abs(car.Speed) < 3f) _still += dt; else _still = 0;
        if (_still > ResetAfter)
        {
            _still = 0;
            if (++_resets % 2 == 1) car.ManualReset();
            else Crash.CarContainer.Instance?.SpawnCarAtSpawnPoint(tf);
        }

        Target = NearestTarget(car);
        if (Target == null)
        {
            Set(0f, MathF.Abs(car.Speed) > 2f ? 0.5f : 0f, 0f, false);
            return;
        }
        var body = Target.GameObject.GetComponent<Rigidbody>();
        var aim = Target.Position + (body != null ? body.Velocity * Lead : Vector3.Zero);
        var local = tf.InverseTransformPoint(aim);
        var angle = MathF.Atan2(local.X, local.Z) * MathUtil.Rad2Deg;
        var dist = new Vector2(local.X, local.Z).Length();
        var steer = Math.Clamp(angle / 30f, -1f, 1f);

        // Backing off for a run-up, for a hit only dents at speed: first back out of the contact with the wheel
        // turned, then drive forwards (much faster than backwards) to a place away from the target, then go again.
        if (_reverse > 0)
        {
            _reverse -= dt;
            var backOut = _reverse > BackOffSeconds - BackOutSeconds && MathF.Abs(angle) < 90f;
            if (backOut)
            {
                Set(0f, 1f, -MathF.Sign(angle == 0 ? 1 : angle), false);
                return;
            }
            var toRetreat = tf.InverseTransformPoint(_retreat);
            var retreatAngle = MathF.Atan2(toRetreat.X, toRetreat.Z) * MathUtil.Rad2Deg;
            if (new Vector2(toRetreat.X, toRetreat.Z).Length() < 8f || dist >= RunUp) _reverse = 0;
            Set(1f, 0f, Math.Clamp(retreatAngle / 30f, -1f, 1f), MathF.Abs(retreatAngle) < 15f);
            return;
        }
        var nitro = MathF.Abs(angle) < 12f && dist > 6f;
        Set(1f, 0f, steer, nitro);

        // Up against the target (or held up by anything) at a crawl: back off and come again.
        if (MathF.Abs(car.Speed) < 5f) _stuck += dt; else _stuck = MathF.Max(0, _stuck - dt);
        if (_stuck > 1.5f || (dist < ContactDistance && MathF.Abs(car.Speed) < 25f))
        {
            _stuck = 0;
            _reverse = BackOffSeconds;
            _retreat = RetreatPoint(tf.Position, Target.Position);
        }
    }

    /// <summary>
    /// Where to go for a run-up: a run-up's length away from the target, kept inside the arena (as far from its
    /// middle as the bots' start places are).
    /// </summary>
    private static Vector3 RetreatPoint(Vector3 pos, Vector3 target)
    {
        var away = pos - target;
        away.Y = 0;
        away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.UnitZ;
        var point = pos + away * RunUp;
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

    private static void Set(float throttle, float brake, float steer, bool nitro)
    {
        Input.SetVirtualAxis(InputAction.Throttle, throttle);
        Input.SetVirtualAxis(InputAction.Brake, brake);
        Input.SetVirtualAxis(InputAction.Steer, steer);
        Input.SetVirtualButton(InputAction.Nitro, nitro);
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
