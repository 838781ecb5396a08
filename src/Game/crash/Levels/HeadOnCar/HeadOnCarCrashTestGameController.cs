using System.Collections;
using System.Numerics;
using CrumpleZone.Crash.Cameras;
using CrumpleZone.Crash.Levels.ManyWalls;

namespace CrumpleZone.Crash.Levels.HeadOnCar;

/// <summary>
/// "HeadOnCarCrashTest": a bot car races at the player's car. After the opening shot and the countdown the bot is let
/// loose; when the two are 35 m apart the end camera takes over between them, time almost stops (0.1) and the crash
/// plays out in slow motion; ten real seconds later the round-end panel shows the player's speed at that moment
/// (50 km/h a star, three from 200, against the mark 150), the best and the crash statistics.
/// </summary>
public sealed class HeadOnCarCrashTestGameController : Component, ICrashLevel
{
    public const string BestKey = CrashTestCatalog.HeadOnCarCrashSpeed;
    public const float PreCrashDistance = 35f;
    public const float PreCrashTimeScale = 0.1f;
    /// <summary>How far ahead of the player's car (m, along z) the end camera is put at the crash.</summary>
    public const float EndCameraLead = 25f;
    /// <summary>Real seconds from the pre-crash to the results.</summary>
    public const float RoundEndDelay = 10f;
    public const int PerStar = 50;
    public const int ThreeStarsAt = 200;
    public const int ThreeStarMark = 150;

    private Random _random = new(1);
    private int? _shownStars;

    static HeadOnCarCrashTestGameController() => Engine.ResetHooks += () => Instance = null;

    public static HeadOnCarCrashTestGameController? Instance { get; private set; }

    // ---- settings (scene data) ----

    public CarContainer? CarContainer { get; set; }
    public ICarCustomisation? CE { get; set; }
    public GameObject? dashboard { get; set; }
    public GameObject? control { get; set; }
    public GameObject? pauseBtn { get; set; }
    public GameObject? distanceSlider { get; set; }
    /// <summary>The end camera (its object), carrying a <see cref="CameraSlide"/> and a <see cref="CameraFollow"/>.</summary>
    public GameObject? endCam { get; set; }
    public GameObject? roundEndPanel { get; set; }
    public GameObject? rateUsPanel { get; set; }
    public List<UiImage> Stars { get; set; } = new();
    public List<UiImage> EndStars { get; set; } = new();
    public Texture? emptyStar { get; set; }
    public Texture? fullStar { get; set; }
    public UiText? bestResult { get; set; }
    public UiText? CrashSpeedString { get; set; }
    public UiText? CarDeformString { get; set; }
    public UiText? ChanceToSurviveString { get; set; }
    public int RandomSeed { get; set; } = 1;

    // ---- state ----

    public bool preCrashCalled { get; private set; }
    /// <summary>The player's speed (km/h) at the pre-crash.</summary>
    public float crashSpeed { get; private set; }
    public bool StatsShown { get; private set; }
    public bool BotReleased { get; private set; }
    public float LastDeformation { get; private set; }
    public float LastChanceToSurvive { get; private set; }

    float ICrashLevel.RecordedSpeed => crashSpeed;
    bool ICrashLevel.SpeedRecorded => preCrashCalled;
    float ICrashLevel.StoredBest => SettingsStore.GetFloat(BestKey);
    int? ICrashLevel.ShownStars => _shownStars;
    bool ICrashLevel.RoundEnded => StatsShown;

    /// <summary>The player's car (its object), or null.</summary>
    public GameObject? PlayerCar => (CarContainer.Alive() ? CarContainer : Crash.CarContainer.Instance)?.currCar;

    /// <summary>The bot car (its object), or null when the bot container found none.</summary>
    public GameObject? BotCar => BotCarContainer.Instance?.currCar?.GameObject;

    public override void Awake()
    {
        Time.TimeScale = 1f;
        Instance = this;
        _random = new Random(RandomSeed);
        SecondTemplate.Show(roundEndPanel, false);
        LevelRun.Register(this);
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        LevelRun.Unregister(this);
    }

    public override void Start()
    {
        SecondTemplate.Show(control, false);
        StartCoroutine(SecondTemplate.OpeningShot(CE));
        SecondTemplate.SetStars(EndStars, 0, fullStar, emptyStar);
        SecondTemplate.SetStars(Stars, 0, fullStar, emptyStar);
        var b = ImpactRules.Whole(SettingsStore.GetFloat(BestKey));
        SecondTemplate.SetStars(Stars, ImpactRules.StartViewStars(b, PerStar), fullStar, emptyStar);
        if (bestResult.Alive()) bestResult!.Text = ImpactRules.Int(b) + "/" + ImpactRules.Int(ThreeStarMark) + " km/h";
    }

    // ---- scene controls ----

    /// <summary>The start: the HUD comes, the car is held through the countdown, then car and bot are let go.</summary>
    public void GameStart()
    {
        SecondTemplate.Show(dashboard, true);
        SecondTemplate.Show(control, true);
        SecondTemplate.Hold(PlayerCar, true);
        StartCoroutine(StartRun());
    }

    private IEnumerator StartRun()
    {
        yield return new WaitForSeconds(SecondTemplate.CameraSettleDelay);
        SecondTemplate.ChaseCamera()?.ChangeCamera(VehicleCameraMode.ThirdPerson);
        yield return new WaitForSeconds(SecondTemplate.ReleaseDelay);
        SecondTemplate.Hold(PlayerCar, false);
        SecondTemplate.Show(pauseBtn, true);
        SecondTemplate.Show(distanceSlider, true);
        var ai = BotCar?.GetComponent<VehicleAI>();
        if (ai != null)
        {
            ai.Enabled = true;
            BotReleased = true;
        }
    }

    public void Restart() => LevelNavigation.Reload();

    public void Back2Garage() => LevelNavigation.Load(LevelNavigation.Garage1);

    public void Quit2Menu() => LevelNavigation.Load(LevelNavigation.GarageMenu);

    // ---- the run ----

    public override void Update()
    {
        if (preCrashCalled) return;
        var player = PlayerCar;
        var bot = BotCar;
        if (player == null || bot == null) return;
        if (Vector3.Distance(player.Transform.Position, bot.Transform.Position) < PreCrashDistance) PreCrash();
    }

    /// <summary>The cars are 35 m apart: the end camera between them, the speed recorded, time almost stopped.</summary>
    public void PreCrash()
    {
        if (preCrashCalled) return;
        preCrashCalled = true;
        SecondTemplate.Show(dashboard, false);
        SecondTemplate.Show(control, false);
        SecondTemplate.Show(pauseBtn, false);
        SecondTemplate.Show(distanceSlider, false);
        // The crash plays as a film: the rest of the driving screen (clock, round buttons, health) goes too.
        Crash.Hud.LevelCanvasController.PlayerEnteredTrigger();
        var player = PlayerCar;
        crashSpeed = ImpactTestController.CarSpeed(player);
        var chase = SecondTemplate.ChaseCamera();
        if (chase != null) chase.GameObject.SetActive(false);
        if (endCam.Alive())
        {
            endCam!.SetActive(true);
            if (player != null)
            {
                var p = endCam.Transform.Position;
                endCam.Transform.Position = new Vector3(p.X, p.Y, player.Transform.Position.Z + EndCameraLead);
            }
            var bot = BotCar;
            if (bot != null) endCam.GetComponent<CameraSlide>()?.StartSlide(bot.Transform);
            var follow = endCam.GetComponent<CameraFollow>();
            if (follow != null && player != null) follow.target = player.Transform;
        }
        PauseState.SetTimeScale(PreCrashTimeScale);
        DebugLog.Log($"[HeadOnCarCrashTestGameController].PreCrash() speed {ImpactRules.General(crashSpeed)} km/h");
        StartCoroutine(RoundEnd());
    }

    private IEnumerator RoundEnd()
    {
        yield return new WaitForSecondsRealtime(RoundEndDelay);
        ShowRoundStat();
    }

    /// <summary>The round-end panel with the speed, the best, the stars and the crash statistics (once).</summary>
    public void ShowRoundStat()
    {
        if (StatsShown) return;
        StatsShown = true;
        PauseState.SetTimeScale(1f);
        var player = PlayerCar;
        if (endCam.Alive() && player != null) endCam!.GetComponent<CameraSlide>()?.StartSlide(player.Transform);
        var controller = player?.GetComponent<VehicleController>();
        if (controller.Alive()) controller!.CanControl = false;
        var ai = BotCar?.GetComponent<VehicleAI>();
        if (ai.Alive()) ai!.Enabled = false;
        var rateUs = new WaitForSecondsRealtime(SecondTemplate.RateUsDelay);
        StartCoroutine(SecondTemplate.ShowLater(rateUsPanel, rateUs));

        var s = ImpactRules.Whole(crashSpeed);
        var stars = ImpactRules.Stars(s, PerStar, ThreeStarsAt);
        _shownStars = stars;
        if (SettingsStore.GetFloat(BestKey) < crashSpeed) SettingsStore.SetFloat(BestKey, crashSpeed);
        var panel = GameEndPanel.Instance;
        panel?.SetStars(stars);
        panel?.PrintCurrentAndBestResult(s, ImpactRules.Whole(SettingsStore.GetFloat(BestKey)), ThreeStarMark, "km/h");
        var (d, c) = ImpactRules.Statistics(crashSpeed, _random);
        LastDeformation = d;
        LastChanceToSurvive = c;
        ImpactTestController.Append(CrashSpeedString, ImpactRules.Int(s) + "km/h");
        ImpactTestController.Append(CarDeformString, ImpactRules.General(d) + "%");
        ImpactTestController.Append(ChanceToSurviveString, ImpactRules.General(c) + "%");
        ImpactTestController.OpenRoundEndPanel(roundEndPanel);
        ImpactRules.CountLevelCompleted();
        StartCoroutine(SecondTemplate.ShowLater(rateUsPanel, new WaitForSecondsRealtime(SecondTemplate.RateUsDelay)));
        DebugLog.Log($"[HeadOnCarCrashTestGameController].ShowRoundStat() {s} km/h, {stars} star(s)");
    }
}
