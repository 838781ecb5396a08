using System.Collections;
using CrumpleZone.Crash;
using CrumpleZone.Crash.Hud;
using CrumpleZone.Damage;
using CrumpleZone.Damage.Deformation;
using CrumpleZone.Freemode.Run;
using CrumpleZone.Garage;

namespace CrumpleZone.Freemode.Derby;

/// <summary>
/// The derby's controller: it holds the arena's candidate bot cars as its (inactive) children, chooses and places
/// the bots when the start panel's START is pressed, runs the derby clock, counts the wrecked bots from their own
/// health every frame and, once every bot is wrecked, plays the win in slow motion before the results panel.
/// A trial fixes the bots by name; a free derby draws them at random from the cars the player may meet (never the
/// player's own model, none more than five levels above the player). A derby that cannot be played as set up (a
/// trial naming a car or a start place the arena lacks, or no car at all to fight) is refused before it starts.
/// </summary>
public sealed class DerbyBotsContainer : Component
{
    public const int DefaultBotsCount = 2;
    /// <summary>How many levels above the player a free derby's bot may be.</summary>
    public const int LevelMargin = 5;
    public const float WinTimeScale = 0.2f;
    /// <summary>Real seconds of slow motion before the results panel of a win.</summary>
    public const float WinDelay = 5f;
    /// <summary>Seconds of game time between a free derby's bots choosing whom to go for.</summary>
    public const float RetargetEvery = 1f;

    static DerbyBotsContainer() => Engine.ResetHooks += () => Instance = null;

    public static DerbyBotsContainer? Instance { get; private set; }

    private readonly List<GameObject> _cars = new();
    private readonly List<GameObject> _bots = new();
    private readonly List<CarHealth> _carHealths = new();
    private bool _gathered;
    private bool _started;
    private bool _deactivated;
    private float _retarget;
    private readonly List<VehicleAI> _hunters = new();
    private readonly HashSet<GameObject> _toughened = new();
    private Random _random = new(7);

    // ---- settings (scene data) ----

    /// <summary>Bot start places, used in order.</summary>
    public List<Transform> SpawnPoints { get; set; } = new();
    /// <summary>Number of bots: the start panel changes it (1 to 3) in a free derby, a trial sets it.</summary>
    public int BotsCount { get; set; } = DefaultBotsCount;
    /// <summary>The remaining-enemies label of the driving HUD.</summary>
    public UiText? BotsCountText { get; set; }
    /// <summary>Seed of the free derby's draw (runs are repeatable).</summary>
    public int Seed { get; set; } = 7;
    /// <summary>How hard blows land on every car in the arena, the player's and the bots' alike (1 = as anywhere else).</summary>
    public float DamageMultiplier { get; set; } = 1f;
    /// <summary>How many times the blows a wheel takes before it bends or comes off, on every car in the arena alike.</summary>
    public float WheelToughness { get; set; } = 1f;

    // ---- state ----

    /// <summary>Candidate cars not (yet) in the fight.</summary>
    public IReadOnlyList<GameObject> cars => _cars;
    /// <summary>The bots in the fight, in spawn order.</summary>
    public IReadOnlyList<GameObject> Bots => _bots;
    /// <summary>The spawned bots' hit points.</summary>
    public IReadOnlyList<CarHealth> CarHealths => _carHealths;
    /// <summary>The win sequence has started.</summary>
    public bool allBotsCrashed { get; private set; }
    /// <summary>The derby clock runs.</summary>
    public bool GameInProgress { get; set; }
    /// <summary>The derby clock (s of game time).</summary>
    public float time { get; private set; }
    public int botsCrashed { get; private set; }
    /// <summary>START was accepted and the bots are in the arena.</summary>
    public bool BotsStarted => _started;
    /// <summary>Null until the derby ends; then whether the player won.</summary>
    public bool? Won { get; private set; }
    /// <summary>Bots a free derby asked for when fewer could join (0 when all could).</summary>
    public int BotsAsked { get; private set; }
    /// <summary>Experience and gold the results paid for this derby (the doubling included).</summary>
    public float PaidExp { get; private set; }
    public int PaidGold { get; private set; }

    /// <summary>The trial being played, or null in a free derby.</summary>
    public DerbyTrialData? Trial => SessionData.Instance is { IsStartDerbyTrial: true } s ? s.CurrentDerbyTrial : null;
    public int? TrialIndex => SessionData.Instance is { IsStartDerbyTrial: true } s ? s.DerbyTrial2StartIndex : null;

    public override void Awake()
    {
        Instance = this;
        _random = new Random(Seed);
        CarHealthHooks.CarWrecked += OnCarWrecked;
        // Cars are built when they first come into play: the ones built already, and every one built from now on.
        foreach (var body in GameObject.FindObjectsOfType<VehicleMeshDamage>(true)) Toughen(body.GameObject);
        CarFactory.CarAssembled += OnCarAssembled;
    }

    private void OnCarAssembled(GameObject car, Garage.Models.CarModel? model) => Toughen(car);

    /// <summary>The arena's damage settings on one car (once a car).</summary>
    private void Toughen(GameObject car)
    {
        if (!_toughened.Add(car)) return;
        var body = car.GetComponent<VehicleMeshDamage>();
        if (body != null) body.multiplier = DamageMultiplier;
        foreach (var part in car.GetComponentsInChildren<Damage.Parts.DisassemblePart>(true))
            if (part.IsWheel) part.SetHealth(part.part_health * WheelToughness, part.sway_step * WheelToughness);
    }

    public override void OnDestroy()
    {
        CarFactory.CarAssembled -= OnCarAssembled;
        CarHealthHooks.CarWrecked -= OnCarWrecked;
        if (Instance == this) Instance = null;
    }

    public override void Start()
    {
        GameInProgress = false;
        if (Trial is { } trial) BotsCount = trial.DerbyTrialBotNames.Count;
        if (!CanStart(out var why)) DebugLog.Log($"[DerbyBotsContainer].Start() this derby cannot be played: {why}");
    }

    /// <summary>The candidate cars: every vehicle under the container, inactive ones included, gathered once.</summary>
    private void Gather()
    {
        if (_gathered) return;
        _gathered = true;
        foreach (var c in GetComponentsInChildren<VehicleController>(true))
        {
            if (!_cars.Contains(c.GameObject)) _cars.Add(c.GameObject);
        }
    }

    /// <summary>A free derby's car the player may meet: not the player's model, at most five levels above the player.</summary>
    public static bool Eligible(GameObject car)
    {
        if (car.Name == GameData.PlayerCar) return false;
        var stats = car.GetComponent<CarStats>();
        var required = stats.Alive() ? stats!.LevelRequired : 1;
        return required <= GameData.Level + LevelMargin;
    }

    /// <summary>Whether the derby can be played as set up; when not, why (for the log and the start panel).</summary>
    public bool CanStart(out string why)
    {
        Gather();
        why = "";
        var trial = Trial;
        if (SessionData.Instance is { IsStartDerbyTrial: true } && trial == null)
        {
            why = "no derby trial at this index";
            return false;
        }
        if (trial != null)
        {
            if (trial.DerbyTrialBotNames.Count == 0) { why = $"trial {trial.DerbyTialId} names no bot"; return false; }
            if (trial.DerbyTrialBotNames.Count > SpawnPoints.Count)
            {
                why = $"trial {trial.DerbyTialId} names {trial.DerbyTrialBotNames.Count} bots and the arena has {SpawnPoints.Count} start places";
                return false;
            }
            var left = new List<GameObject>(_cars);
            foreach (var name in trial.DerbyTrialBotNames)
            {
                var car = left.FirstOrDefault(c => c.Alive() && c.Name == name);
                if (car == null) { why = $"trial {trial.DerbyTialId} names the car '{name}', which the arena lacks"; return false; }
                left.Remove(car);
            }
            return true;
        }
        if (SpawnPoints.Count == 0) { why = "the arena has no bot start place"; return false; }
        if (!_cars.Any(c => c.Alive() && Eligible(c))) { why = "no car the player may meet is in the arena"; return false; }
        return true;
    }

    /// <summary>
    /// Chooses, places and starts the bots and starts the clock; answers false (with a log line) when the derby
    /// cannot be played as set up or has started already.
    /// </summary>
    public bool StartBots()
    {
        if (_started)
        {
            DebugLog.Log("[DerbyBotsContainer].StartBots() the derby has started already");
            return false;
        }
        if (!CanStart(out var why))
        {
            DebugLog.Log($"[DerbyBotsContainer].StartBots() refused: {why}");
            return false;
        }
        _started = true;
        allBotsCrashed = false;
        GameInProgress = true;
        time = 0f;
        botsCrashed = 0;
        Won = null;

        var trial = Trial;
        if (trial != null)
        {
            var names = new DerbyTrialData(trial).DerbyTrialBotNames;
            BotsCount = names.Count;
            for (var i = 0; i < names.Count; i++)
            {
                var car = _cars.First(c => c.Alive() && c.Name == names[i]);
                _cars.Remove(car);
                Spawn(car, SpawnPoints[i], huntEveryone: null);
            }
        }
        else
        {
            var eligible = _cars.Where(c => c.Alive() && Eligible(c)).ToList();
            var wanted = Math.Clamp(BotsCount, 1, GameConstants.MaxDerbyEnemiesCount);
            var count = Math.Min(wanted, Math.Min(eligible.Count, SpawnPoints.Count));
            if (count < wanted)
            {
                BotsAsked = wanted;
                DebugLog.Log($"[DerbyBotsContainer].StartBots() {wanted} enemies asked, only {count} can join");
            }
            BotsCount = count;
            for (var n = 0; n < count; n++)
            {
                var car = eligible[_random.Next(eligible.Count)];
                eligible.Remove(car);
                _cars.Remove(car);
                Spawn(car, SpawnPoints[n], huntEveryone: true);
            }
        }
        DebugLog.Log($"[DerbyBotsContainer].StartBots() {BotsCount} bots: {string.Join(", ", _bots.Select(b => b.Name))}");
        return true;
    }

    private void Spawn(GameObject car, Transform point, bool? huntEveryone)
    {
        car.Transform.SetPositionAndRotation(point.Position, point.Rotation);
        car.SetActive(true);
        var ai = car.GetComponent<VehicleAI>();
        if (ai != null && huntEveryone.HasValue) ai.IgnoreTargetTag = huntEveryone.Value;
        if (ai != null && huntEveryone == true) _hunters.Add(ai);
        car.GetComponent<VehicleController>()?.StartEngineInstant();
        var health = car.GetComponent<CarHealth>();
        if (health != null) _carHealths.Add(health);
        else DebugLog.Log($"[DerbyBotsContainer].StartBots() '{car.Name}' has no hit points; it cannot be wrecked");
        _bots.Add(car);
    }

    /// <summary>Stops the clock and the engine of every bot still in the fight.</summary>
    public void DeactivateBots()
    {
        _deactivated = true;
        GameInProgress = false;
        foreach (var h in _carHealths)
        {
            if (!h.Alive() || h.IsCarWrecked()) continue;
            var controller = h.GetComponent<VehicleController>();
            if (controller.Alive()) controller!.KillEngine();
        }
    }

    /// <summary>The bots not wrecked (yet).</summary>
    public IEnumerable<GameObject> LivingBots()
    {
        foreach (var bot in _bots)
        {
            if (!bot.Alive()) continue;
            var h = bot.GetComponent<CarHealth>();
            if (h != null && h.IsCarWrecked()) continue;
            yield return bot;
        }
    }

    public override void Update()
    {
        var results = GameOverPanel.Instance;
        if (results.Alive() && results!.IsShown)
        {
            Won ??= results.Won;
            if (!_deactivated && !results.Won) DeactivateBots();
        }
        if (allBotsCrashed) return;
        if (GameInProgress)
        {
            time += Time.DeltaTime;
            MissionCanvas.UpdateTimerText(time);
            Hunt(Time.DeltaTime);
        }
        // A bot whose car is gone altogether is out of the fight too.
        var crashed = 0;
        foreach (var h in _carHealths) if (!h.Alive() || h.IsCarWrecked()) crashed++;
        botsCrashed = crashed;
        if (BotsCountText.Alive()) BotsCountText!.Text = Words.Get(WordIDs.enemies_alive, BotsCount - botsCrashed, BotsCount);
        if (_started && BotsCount > 0 && botsCrashed == BotsCount && Won != false) StartCoroutine(WinSequence());
    }

    /// <summary>
    /// A free derby's bots go for everyone: now and then each takes afresh the car it is best placed to hit (a car
    /// left standing, the player's car among them, draws them in), rather than keeping to the first it saw.
    /// </summary>
    private void Hunt(float dt)
    {
        _retarget -= dt;
        if (_retarget > 0 || _hunters.Count == 0) return;
        _retarget = RetargetEvery;
        var player = Crash.CarContainer.Instance?.currCar;
        var cars = LivingBots().Where(b => b.ActiveInHierarchy).Select(b => b.Transform).ToList();
        if (player.Alive() && player!.ActiveInHierarchy && player.GetComponent<CarHealth>()?.IsCarWrecked() != true) cars.Add(player.Transform);
        foreach (var ai in _hunters)
        {
            if (!ai.Alive() || !ai.IsActiveAndEnabled) continue;
            ai.Target = DerbyHunt.Choose(ai.Transform, cars);
        }
    }

    private IEnumerator WinSequence()
    {
        if (allBotsCrashed) yield break;
        MissionCanvas.HideThings2Hide();
        allBotsCrashed = true;
        GameInProgress = false;
        Won = true;
        PauseState.SetTimeScale(WinTimeScale);
        DebugLog.Log($"[DerbyBotsContainer].WinSequence() every bot wrecked in {time:0.0} s");
        yield return new WaitForSecondsRealtime(WinDelay);
        yield return PauseState.WaitWhilePaused();
        SceneCameraController.Instance?.DisableLookAt();
        PauseState.SetTimeScale(0f);
        GameOverPanel.Instance?.Show(true);
    }

    private void OnCarWrecked(CarHealth car)
    {
        if (!car.IsPlayer) return;
        GameInProgress = false;
        // The player's wreck ends the derby as a loss, even when the last bot goes in the same crash.
        if (!allBotsCrashed) Won ??= false;
    }

    /// <summary>The results panel paid this derby (or paid its gold again).</summary>
    public void Paid(float exp, int gold)
    {
        PaidExp += exp;
        PaidGold += gold;
    }

    /// <summary>The run report's "derby" section.</summary>
    public DerbyReport Report() => new(
        SceneManager.ActiveScene.Name,
        TrialIndex,
        _started ? BotsCount : 0,
        botsCrashed,
        Won,
        MathF.Round(time, 2),
        MathF.Round(PaidExp, 2),
        PaidGold);
}

/// <summary>The run report's "derby" section: time in seconds, exp and gold what this derby paid.</summary>
public sealed record DerbyReport(string Arena, int? Trial, int Bots, int BotsWrecked, bool? Won, float Time, float Exp, int Gold);
