using CrumpleZone.Crash;

namespace CrumpleZone.Freemode.Traffic;

/// <summary>
/// The map's traffic: cars driving its lanes around the player. Twice a second it takes away cars that are far from
/// the player (or wrecked, or stuck off their lane for long) and brings new ones onto a lane up to the density of
/// the graphics quality: out of sight of the camera, away from the player, and never where a car already stands.
/// Each look for a free place tries a bounded number of places, so a crowded map simply waits.
/// </summary>
public sealed class TrafficSystem : SceneInstance<TrafficSystem>, ITrafficSystem
{
    public const string TrafficTag = "Traffic";
    public const float TickSeconds = 0.5f;
    /// <summary>Places tried per look for a free spot.</summary>
    public const int MaxPlaceTries = 12;
    /// <summary>No car is placed closer than this to another car (m).</summary>
    public const float ClearRadius = 9f;

    private readonly List<TrafficLane> _lanes = new();
    private readonly List<GameObject> _cars = new();
    private Random _random = new(7);
    private float _tick;
    private Transform? _player;

    // ---- settings ----

    /// <summary>Cars at each graphics quality (low, medium, high).</summary>
    public int[] Density { get; set; } = { 0, 0, 0 };
    public List<string> CarNames { get; set; } = new();
    public float DespawnDistance { get; set; } = 260f;
    public float SpawnMinDistance { get; set; } = 70f;
    public int Seed { get; set; } = 7;

    // ---- state ----

    public IReadOnlyList<TrafficLane> Lanes => _lanes;
    /// <summary>The traffic cars on the map now.</summary>
    public IEnumerable<GameObject> ActiveCars => _cars.Where(c => c.Alive() && c.ActiveSelf);
    public int ActiveCount => ActiveCars.Count();
    /// <summary>The density that applies at the current quality.</summary>
    public int TargetCount => Density.Length == 0 ? 0 : Math.Max(0, Density[Math.Clamp(GameData.GraphicQuality, 0, Density.Length - 1)]);
    public int Spawned { get; private set; }
    public int Despawned { get; private set; }

    public void AddLane(TrafficLane lane) => _lanes.Add(lane);

    public void InitPlayer(Transform player) => _player = player;

    public override void Awake()
    {
        base.Awake();
        _random = new Random(Seed);
    }

    public override void FixedUpdate()
    {
        _tick -= Time.FixedDeltaTime;
        if (_tick > 0) return;
        _tick = TickSeconds;
        var player = PlayerPosition();
        if (player == null || _lanes.Count == 0 || CarNames.Count == 0) return;
        TakeAwayFarCars(player.Value);
        if (ActiveCount < TargetCount) TrySpawn(player.Value);
    }

    private Vector3? PlayerPosition()
    {
        if (_player == null || _player.GameObject.IsDestroyed) _player = CarContainer.Instance?.currCar?.Transform;
        return _player != null && !_player.GameObject.IsDestroyed ? _player.Position : null;
    }

    private void TakeAwayFarCars(Vector3 player)
    {
        foreach (var car in _cars.ToArray())
        {
            if (!car.Alive() || !car.ActiveSelf) continue;
            var far = Vector3.Distance(car.Transform.Position, player) > DespawnDistance;
            var wrecked = car.GetComponent<VehicleController>() == null;
            if (!far && !wrecked) continue;
            Despawned++;
            _cars.Remove(car);
            GameObject.Destroy(car);
        }
    }

    /// <summary>Brings one car onto a lane, if a free place out of sight is found within the bounded tries.</summary>
    private void TrySpawn(Vector3 player)
    {
        var camera = Camera.Main;
        for (var attempt = 0; attempt < MaxPlaceTries; attempt++)
        {
            var lane = _lanes[_random.Next(_lanes.Count)];
            var (point, heading) = lane.PlaceAt((float)_random.NextDouble());
            var d = Vector3.Distance(point, player);
            if (d < SpawnMinDistance || d > DespawnDistance * 0.9f) continue;
            if (InSight(camera, point) || Occupied(point)) continue;
            Spawn(lane, point, heading);
            return;
        }
    }

    /// <summary>Whether the camera would see a car placed here (in front of it and within its view, or close by).</summary>
    public static bool InSight(Camera? camera, Vector3 point)
    {
        if (camera == null) return false;
        var tf = camera.Transform;
        var to = point - tf.Position;
        var dist = to.Length();
        if (dist < 25f) return true;
        if (dist > camera.FarClip) return false;
        var cos = Vector3.Dot(Vector3.Normalize(to), tf.Forward);
        var half = (camera.FieldOfView * 0.5f + 25f) * MathUtil.Deg2Rad;
        return cos > MathF.Cos(MathF.Min(half * 1.8f, 1.5f));
    }

    /// <summary>Whether any car (the player's included) stands within <see cref="ClearRadius"/> of the point.</summary>
    public static bool Occupied(Vector3 point)
    {
        foreach (var c in VehicleController.All)
        {
            if (c.GameObject.ActiveInHierarchy && Vector3.Distance(c.Transform.Position, point) < ClearRadius) return true;
        }
        return false;
    }

    private void Spawn(TrafficLane lane, Vector3 point, Quaternion heading)
    {
        var name = CarNames[_random.Next(CarNames.Count)];
        var car = CarFactory.BuildLight(name, Transform, TrafficTag, runEngineAtAwake: true);
        car.Name = "Traffic " + name + " " + Spawned;
        car.Transform.SetPositionAndRotation(point, heading);
        car.AddComponent(new VehicleAI { Mode = VehicleAIMode.FollowWaypoints, Waypoints = lane.Route, CruiseSpeed = lane.Speed, WaypointReachDistance = 8f, AvoidObstacles = false, UseNitro = false });
        car.AddComponent<TrafficDriver>();
        car.SetActive(true);
        // Traffic is scenery that can be pushed about, never a wreck that stops the game for a death shot.
        if (car.GetComponent<Damage.CarHealth>() is { } health) health.EnableWreck = false;
        _cars.Add(car);
        Spawned++;
    }
}
