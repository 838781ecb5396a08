using CrumpleZone.Crash;
using CrumpleZone.Damage;

namespace CrumpleZone.Freemode.Traffic;

/// <summary>
/// A few indestructible bots that drive the map's route; every two minutes of game time one of them, chosen at
/// random, goes hunting the player's car while the others keep to the route. The player's own model is never one of
/// them. The spawn loop is bounded: with too few spawn points or candidates it spawns what it can and says so.
/// </summary>
public sealed class FreemodeBotsContainer : Component
{
    public const float MindPeriod = 120f;
    public const float HunterDetectorRadius = 2000f;

    private readonly List<GameObject> _activeBots = new();
    private Random _random = new(11);

    public VehicleWaypoints? waypointsContainer { get; set; }
    public List<Transform> SpawnPoints { get; set; } = new();
    public int BotsCount { get; set; } = 2;
    public int Seed { get; set; } = 11;

    public IReadOnlyList<GameObject> ActiveBots => _activeBots;
    /// <summary>The bot hunting the player now, if any.</summary>
    public GameObject? Hunter { get; private set; }
    /// <summary>How many times the bots' minds have been set (once at the start, then every two minutes).</summary>
    public int MindTurns { get; private set; }

    public override void Start()
    {
        _random = new Random(Seed);
        var candidates = GetComponentsInChildren<VehicleController>(true).Select(c => c.GameObject).Distinct().ToList();
        var eligible = candidates.Count(c => c.Name != GameData.PlayerCar);
        var wanted = Math.Min(BotsCount, Math.Min(SpawnPoints.Count, eligible));
        if (wanted < BotsCount) DebugLog.Log($"[FreemodeBotsContainer].Start() {BotsCount} bots asked, {wanted} possible");
        var tries = 0;
        while (_activeBots.Count < wanted && tries++ < candidates.Count * 20)
        {
            var car = candidates[_random.Next(candidates.Count)];
            if (car.Name == GameData.PlayerCar || car.ActiveSelf) continue;
            var point = SpawnPoints[_activeBots.Count];
            car.Transform.SetPositionAndRotation(point.Position, point.Rotation);
            car.SetActive(true);
            car.GetComponent<VehicleController>()?.StartEngineInstant();
            if (car.GetComponent<CarHealth>() is { } health) health.EnableWreck = false;
            _activeBots.Add(car);
        }
        StartCoroutine(BotMind());
    }

    private IEnumerator BotMind()
    {
        while (true)
        {
            SetMinds();
            yield return new WaitForSeconds(MindPeriod);
        }
    }

    /// <summary>A mission begins: the hunter, if any, goes back to the route.</summary>
    public void CallOffHunter()
    {
        if (Hunter == null) return;
        if (Hunter.GetComponent<VehicleAI>() is { } ai)
        {
            ai.Mode = VehicleAIMode.FollowWaypoints;
            ai.Waypoints = waypointsContainer;
            ai.Target = null;
        }
        Hunter = null;
    }

    /// <summary>Every bot back on the route; then, with a player's car about, one at random hunts it.</summary>
    public void SetMinds()
    {
        MindTurns++;
        Hunter = null;
        foreach (var bot in _activeBots)
        {
            var ai = bot.GetComponent<VehicleAI>();
            if (ai == null) continue;
            ai.Mode = VehicleAIMode.FollowWaypoints;
            ai.Waypoints = waypointsContainer;
            ai.Target = null;
        }
        var player = CarContainer.Instance?.currCar;
        // A mission is a race against the clock: no bot hunts the player while one is played.
        if (player == null || _activeBots.Count == 0 || SessionData.Instance is { StartMission: true }) return;
        var hunter = _activeBots[_random.Next(_activeBots.Count)];
        var hai = hunter.GetComponent<VehicleAI>();
        if (hai == null) return;
        hai.Mode = VehicleAIMode.ChaseTarget;
        hai.DetectorRadius = HunterDetectorRadius;
        hai.Target = player.Transform;
        Hunter = hunter;
    }
}
