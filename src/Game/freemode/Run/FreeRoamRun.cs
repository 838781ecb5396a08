using CrumpleZone.Crash;
using CrumpleZone.Crash.Hud;
using CrumpleZone.Crash.Score;
using CrumpleZone.Damage;
using CrumpleZone.Freemode.Collectibles;
using CrumpleZone.Freemode.Navigation;
using CrumpleZone.Freemode.Traffic;

namespace CrumpleZone.Freemode.Run;

/// <summary>
/// One visit to a free-roam map: how it is played (free roam, a mission, a derby), its running clock once START is
/// pressed, the game over of a wrecked car (the wreck's own path opens the results; the run hides the HUD parts that
/// do not belong over the wreck shot) and the figures of the run report's "freeroam" section.
/// </summary>
public sealed class FreeRoamRun : Component
{
    public const string ModeFree = "free";
    public const string ModeMission = "mission";
    public const string ModeDerby = "derby";

    static FreeRoamRun() => Engine.ResetHooks += () => Current = null;

    public static FreeRoamRun? Current { get; private set; }

    public bool Running { get; private set; }
    public float Elapsed { get; private set; }
    public bool Wrecked { get; private set; }

    public static string Mode => Derby.DerbyBotsContainer.Instance != null ? ModeDerby : SessionData.Instance switch
    {
        { IsStartDerbyTrial: true } => ModeDerby,
        { StartMission: true } => ModeMission,
        _ => ModeFree,
    };

    public override void Awake()
    {
        Current = this;
        SecretRoomQuestTrigger.ResetCount();
        CarHealthHooks.CarWrecked += OnCarWrecked;
    }

    public override void OnDestroy()
    {
        CarHealthHooks.CarWrecked -= OnCarWrecked;
        if (Current == this) Current = null;
    }

    /// <summary>START was pressed: the clock runs from 0.</summary>
    public void Begin()
    {
        Running = true;
        Elapsed = 0f;
        MissionCanvas.UpdateTimerText(0);
    }

    public override void Update()
    {
        // A mission keeps its own clock on the same display.
        if (!Running || Wrecked || SessionData.Instance is { StartMission: true }) return;
        Elapsed += Time.DeltaTime;
        MissionCanvas.UpdateTimerText(Elapsed);
    }

    private void OnCarWrecked(CarHealth car)
    {
        if (Wrecked || car.GameObject != CarContainer.Instance?.currCar) return;
        Wrecked = true;
        MissionCanvas.HideGameOverThings();
    }

    /// <summary>The exit question was answered yes: a running mission is left, otherwise the run ends as a loss.</summary>
    public void ConfirmExit()
    {
        if (SessionData.Instance is { StartMission: true } && MissionCanvas.CurrentMission != null)
        {
            MissionCanvas._missionCanvas?.TextExitMission();
            return;
        }
        MissionCanvas.HideGameOverThings();
        PausePanel.Instance?.Hide();
        PauseState.SetTimeScale(1f);
        GameOverPanel.Instance?.Show(false);
    }

    // ---- the run report ----

    [BootStep(660)]
    private static void AddReport(GameOptions options) => RunReport.AddSection("freeroam", () => Current.Alive() ? Current!.Report() : null);

    public FreeRoamReport Report()
    {
        var coins = CoinsContainer.Instance;
        var gold = SecondCurrencyContainer.Instance;
        var counter = CarContainer.Instance?.currCar?.GetComponent<ScoreCounter>() ?? ScoreCounter.Instance;
        var bots = GameObject.FindObjectsOfType<VehicleAI>().Count(a => a.GameObject.Tag == TrafficBuilder.BotTag && a.GameObject.ActiveInHierarchy);
        return new FreeRoamReport(
            SceneManager.ActiveScene.Name,
            Mode,
            coins.Alive() ? coins!.OnMapAtStart : 0,
            gold.Alive() ? gold!.OnMapAtStart : 0,
            coins.Alive() ? coins!.CollectedThisRun : 0,
            gold.Alive() ? gold!.CollectedThisRun : 0,
            SecretRoomQuestTrigger.FoundThisRun,
            TrafficSystem.Instance.Alive() ? TrafficSystem.Instance!.ActiveCount : 0,
            bots,
            ScoreCounter.CurrentScore,
            counter.Alive() ? (int)MathF.Round(counter!.SPscore) : 0,
            GameData.Fuel);
    }
}

/// <summary>The run report's "freeroam" section.</summary>
public sealed record FreeRoamReport(
    string Map,
    string Mode,
    int CoinsOnMap,
    int GoldOnMap,
    int CoinsCollected,
    int GoldCollected,
    int SecretRoomsFound,
    int Traffic,
    int Bots,
    int Score,
    int Exp,
    int Fuel);
