using CrumpleZone.Damage.Dummy;

namespace CrumpleZone.Crash.Lab;

/// <summary>
/// Records, at every physics step of a crash level, the player's car's speed and acceleration along its own axes
/// and the dummy's head and chest accelerations (the seated figure moves with the car, so its points are read off
/// the car's body; after it is thrown out, off the ragdoll's bodies). Accelerations are the change of velocity over
/// one step, so they are averages over 0.01 s: see <see cref="ImpactAnalysis"/> for what that limits.
/// </summary>
public sealed class CrashTelemetry : Component
{
    /// <summary>The most steps kept (the oldest go first): ten minutes.</summary>
    public const int MaxSamples = 60_000;
    private const string HeadName = "Head";
    private const string ChestName = "Torso";

    private readonly List<TelemetrySample> _samples = new();
    private Vector3? _carVelocity;
    private Vector3? _head;
    private Vector3? _chest;
    private bool _wasThrown;
    private float _thrownAt = -1f;

    /// <summary>How long after the throw the ragdoll's readings are left out (s).</summary>
    public const float SettleTime = 0.1f;

    static CrashTelemetry() => Engine.ResetHooks += () => Last = null;

    /// <summary>The telemetry of the crash level being played (or played last in this run).</summary>
    public static CrashTelemetry? Last { get; private set; }

    public IReadOnlyList<TelemetrySample> Samples => _samples;

    /// <summary>Gives the level's object its recorder (once).</summary>
    public static CrashTelemetry AttachTo(GameObject level) => level.GetComponent<CrashTelemetry>() ?? level.AddComponent(new CrashTelemetry());

    public override void Awake() => Last = this;

    /// <summary>A step this hard (g) is a crash of a free run.</summary>
    public const float CrashG = 5f;
    /// <summary>How much of the telemetry is kept around the last crash (s before and after its hardest step).</summary>
    public const float AroundCrash = 1f;

    /// <summary>
    /// The steps around the last crash of a run that has many (free roam): from <see cref="AroundCrash"/> before the
    /// latest step of at least <see cref="CrashG"/> to as long after it; empty when there was none.
    /// </summary>
    public IReadOnlyList<TelemetrySample> LastCrash()
    {
        var last = -1;
        for (var i = _samples.Count - 1; i >= 0; i--)
        {
            if (_samples[i].CarG < CrashG) continue;
            last = i;
            break;
        }
        if (last < 0) return Array.Empty<TelemetrySample>();
        var around = (int)MathF.Round(AroundCrash / Time.FixedDeltaTime);
        var from = Math.Max(0, last - around);
        return _samples.GetRange(from, Math.Min(_samples.Count, last + around + 1) - from);
    }

    /// <summary>The figures of the recorded crash so far.</summary>
    public ImpactAnalysis Analyse() => ImpactAnalysis.Of(_samples, Time.FixedDeltaTime);

    public override void FixedUpdate()
    {
        var car = Core.PlayerCar.Current;
        var body = car?.GetComponent<Rigidbody>();
        if (car == null || !body.Alive()) return;
        var dt = Time.FixedDeltaTime;
        var velocity = body!.Velocity;
        var local = Vector3.Transform(velocity - (_carVelocity ?? velocity), Quaternion.Inverse(body.Rotation)) / dt;
        _carVelocity = velocity;

        var dummy = car.GetComponent<CarManeken>();
        var thrown = dummy?.Ejected ?? false;
        if (thrown && _thrownAt < 0f) _thrownAt = Time.FixedTime;
        // The step the dummy is thrown in, it was still in the car: that step reads the seat. The throw then sets the
        // ragdoll's velocity outright, and its joints pull it out of the seated pose for a moment: neither is a blow,
        // so the readings start again after SettleTime.
        var throwStep = thrown && !_wasThrown;
        var settling = thrown && !throwStep && Time.FixedTime - _thrownAt <= SettleTime;
        var headA = Acceleration(PointVelocity(dummy, body, HeadName, seat: !thrown || throwStep), ref _head, dt);
        var chestA = Acceleration(PointVelocity(dummy, body, ChestName, seat: !thrown || throwStep), ref _chest, dt);
        if (throwStep)
        {
            _head = PointVelocity(dummy, body, HeadName, seat: false);
            _chest = PointVelocity(dummy, body, ChestName, seat: false);
        }
        if (settling) headA = chestA = 0f;
        _wasThrown = thrown;
        var ragdoll = thrown && !throwStep;

        if (_samples.Count >= MaxSamples) _samples.RemoveAt(0);
        _samples.Add(new TelemetrySample(Time.FixedTime, velocity.Length(), local, headA, chestA, ragdoll));
    }

    private static float Acceleration(Vector3? now, ref Vector3? before, float dt)
    {
        if (now is not { } v) return 0f;
        var a = before is { } b ? (v - b).Length() / dt : 0f;
        before = v;
        return a;
    }

    /// <summary>The velocity of a dummy part: its ragdoll body once thrown out, else the car's body at the seated part.</summary>
    private static Vector3? PointVelocity(CarManeken? dummy, Rigidbody car, string part, bool seat)
    {
        if (dummy == null) return car.Velocity;
        if (!seat && dummy.EjectManeken.Alive())
        {
            foreach (var b in dummy.EjectManeken!.Parts)
            {
                if (b.Alive() && b.GameObject.Name == part) return b.Velocity;
            }
        }
        var seated = dummy.Maneken.Alive() ? dummy.Maneken!.Transform.Find(part) : null;
        return car.GetPointVelocity(seated?.Position ?? car.WorldCenterOfMass);
    }
}
