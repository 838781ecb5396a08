using CrumpleZone.Damage;
using CrumpleZone.UI;

namespace CrumpleZone.Crash.Score;

/// <summary>What the car is doing in a physics step, as far as the score counter cares.</summary>
public enum StuntState
{
    None = 0,
    Drifting = 1,
    InAir = 2,
}

/// <summary>
/// Turns stunts into points on the player's car. Drifting and flying earn 10 points per second, counted in the physics
/// step; a crash earns its points at once. Actions chained without 3 seconds of rest form one chain whose multiplier
/// rises with each new kind of action started after a pause of at least 0.2 s (and with crashes at least 0.25 s
/// apart); the multiplier is shown and kept as the best combo, it does not multiply points. When a chain ends its
/// points (over 10) become experience. Crash points earned in one chain are kept as totals and the best crash.
/// Quest progress is reported by what a chain gained since the last report, per kind of action.
/// </summary>
public sealed class ScoreCounter : Component, ICrashScoreSink
{
    public const float PointsPerSecond = 10f;
    public const float ShowThreshold = 10f;
    public const float delay2continue_refreshTime = 3f;
    public const float crash_delay_refreshTime = 0.75f;
    /// <summary>A crash raises the multiplier when the previous one is at least this old.</summary>
    public const float CrashComboGap = 0.25f;

    /// <summary>Slack for comparisons of times and points summed over fixed steps (100 steps of 0.01 s are 1 s).</summary>
    private const float Eps = 1e-3f;

    private static readonly ScoreType[] QuestKinds = { ScoreType.drift, ScoreType.crash, ScoreType.airtime };

    // Points of the open chain by kind, and what of them was reported to the quests already.
    private readonly float[] _chainByKind = new float[6];
    private readonly int[] _reportedByKind = new int[6];

    private VehicleController? _subscribed;
    private bool _started;
    // The chain has had a drift or a flight (its title is theirs; a chain of crashes only keeps the crash title).
    private bool _chainHasMotion;

    // flip and roll watch
    private StuntAxis _lastSideAxis;
    private StuntAxis _invertedVia;

    static ScoreCounter() => Engine.ResetHooks += () => Instance = null;

    /// <summary>The player's counter (the last one that started), or null.</summary>
    public static ScoreCounter? Instance { get; private set; }

    /// <summary>Points of this run for the run report: the paid chains and the open one, as a whole number; 0 without a counter.</summary>
    public static int CurrentScore
    {
        get
        {
            var c = Instance;
            if (!c.Alive()) return 0;
            return (int)MathF.Round(c!.SPscore + c.score, MidpointRounding.AwayFromZero);
        }
    }

    /// <summary>Lets the car container add the counter to the player's car (done at boot; tests call it themselves).</summary>
    public static void Install() => CarContainer.ScoreCounterAdder = car => AddTo(car);

    [BootStep(630)]
    private static void InstallAtBoot(GameOptions options)
    {
        Install();
        // The run report's level section reads the player's points here.
        Levels.LevelRun.ScoreReader = () => Instance.Alive() ? CurrentScore : null;
    }

    /// <summary>Adds a counter to a car that has none.</summary>
    public static ScoreCounter AddTo(GameObject car) => car.GetComponent<ScoreCounter>() ?? car.AddComponent<ScoreCounter>();

    // ---- settings ----

    /// <summary>The pause between two actions from which the next action raises the multiplier.</summary>
    public float multiplicator_step { get; set; } = 0.2f;

    /// <summary>Where the drifting and in-the-air flags come from; unset, the car's controller.</summary>
    public Func<StuntState>? StuntSource { get; set; }

    /// <summary>
    /// Count the controller's impacts as crashes (half the car's speed in km/h each) while no
    /// <see cref="ICrashScoreReporter"/> on the car does it.
    /// </summary>
    public bool ListenToImpacts { get; set; } = true;

    /// <summary>An impact counts as a crash from this speed of the other side relative to the car, m/s.</summary>
    public float MinimumImpactSpeed { get; set; } = 4f;

    /// <summary>Watch the car's rotation for barrel rolls and flips, each worth a bonus.</summary>
    public bool TrackFlips { get; set; }

    // ---- state ----

    public VehicleController? _carControllerV3 { get; private set; }
    public CarHealth? _carHealth { get; private set; }

    /// <summary>Points of the current chain.</summary>
    public float score { get; private set; }
    /// <summary>Points of the current single action.</summary>
    public float currActionScore { get; private set; }
    public ScoreType lastScoretype { get; private set; } = ScoreType.drift;
    /// <summary>The chain's multiplier; 0 while no chain is shown.</summary>
    public int multiplicator { get; private set; }
    /// <summary>Seconds since the last drift or flight.</summary>
    public float delay2continue { get; private set; }
    public bool crash_delay { get; private set; }
    /// <summary>Seconds since the last crash, counted while <see cref="crash_delay"/> is set.</summary>
    public float crash_delay_long { get; private set; }
    /// <summary>The chain was closed and nothing was counted since.</summary>
    public bool reseted { get; private set; } = true;
    /// <summary>Experience earned on this run (the closed chains).</summary>
    public float SPscore { get; private set; }
    /// <summary>Money collected on this run.</summary>
    public float MoneyScore { get; private set; }
    /// <summary>Points of barrel rolls and flips on this run.</summary>
    public float BonusScore { get; private set; }

    public override void Start()
    {
        _carHealth = GetComponent<CarHealth>();
        _carControllerV3 = GetComponent<VehicleController>();
        reseted = true;
        SPscore = 0;
        MoneyScore = 0;
        BonusScore = 0;
        // No crash yet counts as an old one: the first crash of a chain may raise the multiplier.
        crash_delay_long = crash_delay_refreshTime;
        ClearChainKinds();
        _started = true;
        Instance = this;
        Subscribe();
    }

    public override void OnEnable()
    {
        if (_started) Subscribe();
    }

    public override void OnDisable() => Unsubscribe();

    public override void OnDestroy()
    {
        Unsubscribe();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private bool Wrecked => _carHealth.Alive() && _carHealth!.IsCarWrecked();

    private void Subscribe()
    {
        Unsubscribe();
        if (!ListenToImpacts || GetComponent<ICrashScoreReporter>() != null) return;
        var c = _carControllerV3;
        if (!c.Alive()) return;
        c!.OnImpact += OnControllerImpact;
        _subscribed = c;
    }

    private void Unsubscribe()
    {
        if (_subscribed != null) _subscribed.OnImpact -= OnControllerImpact;
        _subscribed = null;
    }

    private void OnControllerImpact()
    {
        var c = _subscribed;
        if (!c.Alive() || !ListenToImpacts || GetComponent<ICrashScoreReporter>() != null) return;
        if (c!.ImpactVelocity.Length() < MinimumImpactSpeed) return;
        CrashScore(0.5f * MathF.Abs(c.Speed));
    }

    // ---- per physics step ----

    public override void FixedUpdate() => CountStep(Time.DeltaTime);

    private StuntState ReadStunts()
    {
        if (StuntSource != null) return StuntSource();
        var c = _carControllerV3;
        if (!c.Alive()) return StuntState.None;
        // A car held still (the start countdown) is not flying, wherever it is held.
        var body = c!.Rigidbody;
        if (body != null && body.IsKinematic) return StuntState.None;
        if (c.IsDrifting) return StuntState.Drifting;
        return c.IsInAir ? StuntState.InAir : StuntState.None;
    }

    /// <summary>One physics step of counting.</summary>
    private void CountStep(float dt)
    {
        if (Wrecked) return;
        if (crash_delay)
        {
            if (crash_delay_long >= crash_delay_refreshTime - Eps) crash_delay = false;
            else crash_delay_long += dt;
        }

        switch (ReadStunts())
        {
            case StuntState.Drifting:
                CountAction(ScoreType.drift, dt);
                break;
            case StuntState.InAir:
                CountAction(ScoreType.airtime, dt);
                break;
            default:
                if (delay2continue >= delay2continue_refreshTime - Eps)
                {
                    ResetScore();
                    break;
                }
                delay2continue += dt;
                ScoreCanvas.UpdateComboTimer((delay2continue_refreshTime - delay2continue) / delay2continue_refreshTime);
                break;
        }

        if (TrackFlips) WatchFlips();
    }

    private void CountAction(ScoreType type, float dt)
    {
        reseted = false;
        if (crash_delay) return;
        if (lastScoretype != type)
        {
            if (currActionScore > ShowThreshold + Eps) ScoreCanvas.ShowLastActionScore(currActionScore, lastScoretype);
            lastScoretype = type;
            currActionScore = 0;
            if (delay2continue >= multiplicator_step - Eps) multiplicator += 1;
        }
        delay2continue = 0;
        _chainHasMotion = true;
        var points = PointsPerSecond * dt;
        score += points;
        currActionScore += points;
        _chainByKind[(int)type] += points;
        if (currActionScore > ShowThreshold + Eps)
        {
            if (multiplicator == 0) multiplicator = 1;
            Show(lastScoretype, multiplicator);
        }
    }

    /// <summary>Shows the chain and reports what it gained for the quests since the last report.</summary>
    private void Show(ScoreType type, int mult)
    {
        ScoreCanvas.ShowScore(score, type, mult, 1f);
        foreach (var kind in QuestKinds)
        {
            var i = (int)kind;
            var whole = (int)Math.Round(_chainByKind[i], MidpointRounding.ToEven);
            var gain = whole - _reportedByKind[i];
            if (gain <= 0) continue;
            _reportedByKind[i] = whole;
            QuestProgress.Report(QuestProgress.QuestFor(kind)!.Value, gain);
        }
    }

    // ---- operations ----

    /// <summary>One crash worth <paramref name="damage"/> points (the body deformation passes half the car's speed in km/h).</summary>
    public void CrashScore(float damage)
    {
        if (Wrecked || !float.IsFinite(damage)) return;
        reseted = false;
        delay2continue = 0;

        var whole = (int)damage;
        GameData.TotalCrashScore += whole;
        if (GameData.BestCrash < whole) GameData.BestCrash = whole;

        currActionScore = damage;
        score += damage;
        _chainByKind[(int)ScoreType.crash] += damage;

        if (multiplicator != 0)
        {
            if (crash_delay_long >= CrashComboGap - Eps) multiplicator += 1;
            Show(_chainHasMotion ? lastScoretype : ScoreType.crash, multiplicator);
            ScoreCanvas.ShowLastActionScore(damage, ScoreType.crash);
        }
        else
        {
            multiplicator = 1;
            Show(ScoreType.crash, 1);
        }

        crash_delay = true;
        crash_delay_long = 0;
    }

    /// <summary>Money collected (the coins of free mode).</summary>
    public void IncreaseMoneyScore(float increase_score)
    {
        if (float.IsFinite(increase_score)) MoneyScore += increase_score;
    }

    /// <summary>Closes the chain: its points (over 10) become experience, the multiplier is kept as the best combo.</summary>
    public void ResetScore()
    {
        if (reseted || Wrecked) return;
        if (score > ShowThreshold + Eps)
        {
            SPscore += score;
            GameData.TotalExp += score;
            TopBar.UpdateTopBar();
        }
        ScoreCanvas.HideScore();
        reseted = true;
        if (GameData.BestCombo < multiplicator) GameData.BestCombo = multiplicator;
        multiplicator = 0;
        currActionScore = 0;
        score = 0;
        crash_delay = false;
        _chainHasMotion = false;
        ClearChainKinds();
    }

    private void ClearChainKinds()
    {
        Array.Clear(_chainByKind);
        Array.Clear(_reportedByKind);
    }

    // ---- barrel rolls and flips ----

    private enum StuntAxis
    {
        None,
        Roll,
        Flip,
    }

    /// <summary>
    /// A roll or flip counts when the car has been upside down (beyond 130 degrees) and comes back to 50 degrees or
    /// less from upright; whether it was a roll or a flip is told by the axis it last stood on its side about.
    /// </summary>
    private void WatchFlips()
    {
        var up = Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(Transform.Rotation));
        if (MathF.Abs(up.Y) < 0.5f) _lastSideAxis = MathF.Abs(up.X) >= MathF.Abs(up.Z) ? StuntAxis.Roll : StuntAxis.Flip;
        if (up.Y < MathF.Cos(130f * MathF.PI / 180f))
        {
            if (_invertedVia == StuntAxis.None) _invertedVia = _lastSideAxis == StuntAxis.None ? StuntAxis.Roll : _lastSideAxis;
            return;
        }
        if (_invertedVia == StuntAxis.None || up.Y < MathF.Cos(50f * MathF.PI / 180f)) return;
        var kind = _invertedVia == StuntAxis.Roll ? ScoreType.barrelroll : ScoreType.flip;
        var bonus = kind == ScoreType.barrelroll ? GameConstants.BarrelrollScoreReward : GameConstants.FlipScoreReward;
        _invertedVia = StuntAxis.None;
        score += bonus;
        BonusScore += bonus;
        reseted = false;
        ScoreCanvas.ShowLastActionScore(bonus, kind);
    }
}
