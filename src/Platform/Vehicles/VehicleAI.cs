namespace CrumpleZone.Platform.Vehicles;

/// <summary>A route for AI cars: its points in order (by default the object's children, in child order).</summary>
public sealed class VehicleWaypoints : Component
{
    private readonly List<Transform> _points = new();

    /// <summary>Points set explicitly; when empty, the children are used.</summary>
    public List<Transform> Points => _points;

    /// <summary>After the last point, go round again from the first.</summary>
    public bool Loop { get; set; } = true;

    public IReadOnlyList<Transform> Resolve()
    {
        if (_points.Count > 0)
        {
            _points.RemoveAll(p => p == null || p.GameObject.IsDestroyed);
            return _points;
        }
        var list = new List<Transform>();
        foreach (var c in Transform.Children) if (!c.GameObject.IsDestroyed) list.Add(c);
        return list;
    }
}

/// <summary>What an AI driver does.</summary>
public enum VehicleAIMode
{
    /// <summary>Drives the route of <see cref="VehicleAI.Waypoints"/>.</summary>
    FollowWaypoints = 0,
    /// <summary>Drives at <see cref="VehicleAI.Target"/>, or at the nearest target its detector finds.</summary>
    ChaseTarget = 1,
}

/// <summary>
/// The AI driver of a bot car: it follows a route or chases a target, steering round what is in its way and backing
/// out when it is stuck. It drives through the inputs of the <see cref="VehicleController"/> on its own object. Its
/// sensing sphere is a trigger on a child named "Detector": cars (and objects tagged with <see cref="TargetTag"/>) that
/// come within <see cref="DetectorRadius"/> can become its chase target.
/// </summary>
public sealed class VehicleAI : Component
{
    /// <summary>Name of the sensing child; triggers that react to cars skip colliders with this name.</summary>
    public const string DetectorName = "Detector";

    /// <summary>Largest radius the sensing sphere gets as a physics trigger; farther targets are found by a scan.</summary>
    public const float MaxTriggerRadius = 30f;

    private VehicleController? _car;
    private SphereCollider? _detectorCollider;
    private int _waypoint = -1;
    private float _stuckTime;
    private float _reverseTime;
    private float _scanTimer;
    private Transform? _detected;
    private float _reverseSteer;

    // ---- settings ----

    public VehicleAIMode Mode { get; set; } = VehicleAIMode.FollowWaypoints;
    public VehicleWaypoints? Waypoints { get; set; }
    /// <summary>Explicit chase target; when empty the detector picks one.</summary>
    public Transform? Target { get; set; }
    /// <summary>Radius of the sensing sphere (m).</summary>
    public float DetectorRadius
    {
        get => _detectorRadius;
        set
        {
            _detectorRadius = MathF.Max(0f, value);
            if (_detectorCollider.Alive()) _detectorCollider!.Radius = MathF.Min(_detectorRadius, MaxTriggerRadius);
        }
    }
    private float _detectorRadius = 40f;
    /// <summary>Tag of what the detector may chase.</summary>
    public string TargetTag { get; set; } = "Player";
    /// <summary>Chase any car the detector finds, whatever its tag (derby bots go for everyone).</summary>
    public bool IgnoreTargetTag { get; set; }
    /// <summary>Cruising speed on a route (km/h); 0 = 70 % of the car's top speed.</summary>
    public float CruiseSpeed { get; set; }
    /// <summary>Distance (m) at which a route point counts as reached.</summary>
    public float WaypointReachDistance { get; set; } = 12f;
    /// <summary>Use the nitro on straights while chasing.</summary>
    public bool UseNitro { get; set; } = true;
    /// <summary>Look ahead with rays and steer round obstacles.</summary>
    public bool AvoidObstacles { get; set; } = true;

    // ---- state ----

    public VehicleController? Car => _car;
    /// <summary>What the car is chasing now (explicit target or detected one).</summary>
    public Transform? CurrentTarget => Alive(Target) ? Target : Alive(_detected) ? _detected : null;
    public int CurrentWaypoint => _waypoint;
    public bool IsReversing => _reverseTime > 0;

    public override void Awake()
    {
        _car = GetComponent<VehicleController>();
        var detector = Transform.Find(DetectorName)?.GameObject;
        if (detector == null)
        {
            detector = new GameObject(DetectorName, Transform) { Layer = LayerMask.IgnoreRaycast };
        }
        _detectorCollider = detector.GetComponent<SphereCollider>() ?? detector.AddComponent<SphereCollider>();
        _detectorCollider.IsTrigger = true;
        _detectorCollider.Radius = MathF.Min(_detectorRadius, MaxTriggerRadius);
        if (detector.GetComponent<VehicleAIDetector>() == null) detector.AddComponent<VehicleAIDetector>();
    }

    public override void OnEnable()
    {
        _waypoint = -1;
        _stuckTime = 0;
        _reverseTime = 0;
        if (_car.Alive()) _car!.IsPlayerCar = false;
    }

    public override void OnDisable()
    {
        // A driver taken off the car pulls the handbrake: the car comes to a stop and stays there.
        if (_car.Alive()) _car!.SetInputs(0f, 0f, 0f, handbrake: true);
    }

    internal void Detected(Collider other)
    {
        if (Mode != VehicleAIMode.ChaseTarget || Alive(Target)) return;
        var candidate = Candidate(other.GameObject);
        if (candidate == null) return;
        if (!Alive(_detected) || Distance(candidate) < Distance(_detected!)) _detected = candidate;
    }

    private Transform? Candidate(GameObject go)
    {
        if (go.Name == DetectorName) return null;
        var car = go.GetComponentInParent<VehicleController>();
        if (car != null && car == _car) return null;
        var root = car != null ? car.GameObject : go.GetComponentInParent<Rigidbody>()?.GameObject ?? go;
        if (IgnoreTargetTag) return car != null ? car.Transform : null;
        if (root.Tag == TargetTag || go.Tag == TargetTag) return root.Transform;
        return null;
    }

    private float Distance(Transform t) => Vector3.Distance(t.Position, Transform.Position);

    private static bool Alive(Transform? t) => t != null && !t.GameObject.IsDestroyed && t.GameObject.ActiveInHierarchy;

    public override void FixedUpdate()
    {
        if (!_car.Alive()) { _car = GetComponent<VehicleController>(); if (_car == null) return; }
        var car = _car!;
        if (!car.IsActiveAndEnabled) return;
        var dt = Time.FixedDeltaTime;
        if (Mode == VehicleAIMode.ChaseTarget && !Alive(Target)) Scan(dt);

        var aim = AimPoint(out var chasing);
        if (aim == null)
        {
            // Nothing to drive to: brake while rolling, then stand (braking at a stand would reverse).
            car.SetInputs(0f, MathF.Abs(car.Speed) > 2f ? 0.6f : 0f, 0f);
            return;
        }
        var tf = Transform;
        var local = tf.InverseTransformPoint(aim.Value);
        var angle = MathF.Atan2(local.X, local.Z) * MathUtil.Rad2Deg;
        var dist = new Vector2(local.X, local.Z).Length();
        var speed = car.Speed;
        var maxLock = MathF.Max(10f, car.SteerAngle);

        // Stuck: pressing on but not moving. Back out with the wheel turned the other way.
        if (_reverseTime > 0)
        {
            _reverseTime -= dt;
            car.SetInputs(0f, 1f, _reverseSteer);
            return;
        }

        var steer = Math.Clamp(angle / maxLock, -1f, 1f);
        if (AvoidObstacles) steer = Avoid(car, steer, chasing);

        float throttle, brake = 0f;
        if (chasing)
        {
            throttle = 1f;
            // A target behind and close: turn round by backing up.
            if (MathF.Abs(angle) > 115f && dist < 18f)
            {
                car.SetInputs(0f, 1f, -MathF.Sign(angle));
                return;
            }
        }
        else
        {
            var cruise = CruiseSpeed > 0 ? CruiseSpeed : car.MaxSpeed * 0.7f;
            var corner = MathUtil.Clamp01(MathF.Abs(angle) / 70f);
            var wanted = cruise * (1f - 0.65f * corner);
            throttle = speed < wanted ? 1f : speed < wanted + 8f ? 0.3f : 0f;
            if (speed > wanted + 15f) brake = MathUtil.Clamp01((speed - wanted) / 40f);
        }

        var nitro = chasing && UseNitro && MathF.Abs(angle) < 8f && dist > 35f;
        car.SetInputs(throttle, brake, steer, false, nitro);

        if (throttle > 0.5f && MathF.Abs(speed) < 3f) _stuckTime += dt;
        else _stuckTime = MathF.Max(0, _stuckTime - dt * 2f);
        if (_stuckTime > 1.6f)
        {
            _stuckTime = 0;
            _reverseTime = 1.3f;
            _reverseSteer = -MathF.Sign(steer == 0 ? 1 : steer);
        }
    }

    private Vector3? AimPoint(out bool chasing)
    {
        chasing = false;
        if (Mode == VehicleAIMode.ChaseTarget)
        {
            var t = CurrentTarget;
            if (t != null)
            {
                chasing = true;
                var rb = t.GameObject.GetComponentInParent<Rigidbody>();
                var lead = rb != null ? rb.Velocity * 0.35f : Vector3.Zero;
                return t.Position + lead;
            }
        }
        var route = Waypoints.Alive() ? Waypoints!.Resolve() : Array.Empty<Transform>();
        if (route.Count == 0) return null;
        var pos = Transform.Position;
        if (_waypoint < 0 || _waypoint >= route.Count)
        {
            // Start from the nearest point ahead-ish.
            var best = 0;
            var bestD = float.MaxValue;
            for (var i = 0; i < route.Count; i++)
            {
                var d = Vector3.DistanceSquared(route[i].Position, pos);
                if (d < bestD) { bestD = d; best = i; }
            }
            _waypoint = best;
        }
        var wp = route[_waypoint].Position;
        if (Vector3.Distance(new Vector3(wp.X, pos.Y, wp.Z), pos) < WaypointReachDistance)
        {
            _waypoint++;
            if (_waypoint >= route.Count) _waypoint = Waypoints!.Loop ? 0 : route.Count - 1;
            wp = route[_waypoint].Position;
        }
        return wp;
    }

    private void Scan(float dt)
    {
        _scanTimer -= dt;
        if (_scanTimer > 0) return;
        _scanTimer = 0.5f;
        if (Alive(_detected) && Distance(_detected!) <= _detectorRadius) return;
        _detected = null;
        var best = float.MaxValue;
        foreach (var other in VehicleController.All)
        {
            if (other == _car || !other.IsActiveAndEnabled) continue;
            var t = Candidate(other.GameObject);
            if (t == null) continue;
            var d = Distance(t);
            if (d <= _detectorRadius && d < best) { best = d; _detected = t; }
        }
        if (_detected == null && !IgnoreTargetTag && !string.IsNullOrEmpty(TargetTag))
        {
            foreach (var go in GameObject.FindGameObjectsWithTag(TargetTag))
            {
                if (go.GetComponentInParent<VehicleController>() == _car) continue;
                var d = Distance(go.Transform);
                if (d <= _detectorRadius && d < best) { best = d; _detected = go.Transform; }
            }
        }
    }

    /// <summary>Looks ahead along three rays and bends the steering away from what is close.</summary>
    private float Avoid(VehicleController car, float steer, bool chasing) => SteerRound(car, steer, chasing ? CurrentTarget : null);

    /// <summary>
    /// Looks ahead of a car along three rays and bends its steering away from what is close; the target (and, with
    /// <paramref name="passCars"/>, any car) counts as free way. The rays start <paramref name="front"/> metres in
    /// front of the car's middle and reach <paramref name="reach"/> metres plus <paramref name="reachPerSecond"/>
    /// seconds of the car's speed.
    /// </summary>
    public static float SteerRound(VehicleController car, float steer, Transform? target, bool passCars = false,
        float front = 1.8f, float reach = 6f, float reachPerSecond = 0.8f)
    {
        var body = car.Rigidbody;
        if (body == null) return steer;
        var tf = car.Transform;
        var origin = tf.Position + tf.Up * 0.6f + tf.Forward * front;
        reach += MathF.Abs(car.Speed) / 3.6f * reachPerSecond;
        var left = Probe(body, origin, Vector3.Transform(tf.Forward, Quaternion.CreateFromAxisAngle(tf.Up, -25f * MathUtil.Deg2Rad)), reach * 0.8f, target, passCars);
        var right = Probe(body, origin, Vector3.Transform(tf.Forward, Quaternion.CreateFromAxisAngle(tf.Up, 25f * MathUtil.Deg2Rad)), reach * 0.8f, target, passCars);
        var ahead = Probe(body, origin, tf.Forward, reach, target, passCars);
        var push = 0f;
        if (left < 1f) push += (1f - left) * 0.9f;
        if (right < 1f) push -= (1f - right) * 0.9f;
        if (ahead < 1f && MathF.Abs(push) < 0.1f) push = (1f - ahead) * (steer >= 0 ? 1f : -1f);
        return Math.Clamp(steer + push, -1f, 1f);
    }

    /// <summary>Share (0..1) of the ray that is free; 1 when nothing (or only the target) is in the way.</summary>
    private static float Probe(Rigidbody own, Vector3 origin, Vector3 dir, float length, Transform? target, bool passCars)
    {
        if (!VehicleRaycast.Cast(own, origin, dir, length, Physics.DefaultRaycastLayers, out var hit)) return 1f;
        if (hit.Normal.Y > 0.7f) return 1f; // ground, ramps
        if (target != null && hit.Transform != null && (hit.Transform == target || hit.Transform.IsChildOf(target))) return 1f;
        if (passCars && hit.Transform != null && hit.Transform.GameObject.GetComponentInParent<VehicleController>() != null) return 1f;
        return hit.Distance / length;
    }
}

/// <summary>Forwards the detector sphere's trigger calls to the AI on the car.</summary>
public sealed class VehicleAIDetector : Component
{
    private VehicleAI? _ai;

    public override void Awake() => _ai = GetComponentInParent<VehicleAI>();

    public override void OnTriggerEnter(Collider other)
    {
        if (_ai.Alive() && _ai!.IsActiveAndEnabled) _ai.Detected(other);
    }

    public override void OnTriggerStay(Collider other)
    {
        if (_ai.Alive() && _ai!.IsActiveAndEnabled) _ai.Detected(other);
    }
}
