using System.Collections;
using System.Numerics;
using CrumpleZone.Crash.Cameras;
using CrumpleZone.Crash.Hud;

namespace CrumpleZone.Crash.Levels.ManyWalls;

/// <summary>
/// "ManyWallsCrashTest": drive through a row of breakable walls and break as many as you can. The level opens on a
/// cinematic shot; the start holds the car through the countdown; at the trigger before the first wall the game
/// goes into slow motion (0.3, then 0.7 once the car is below 30 km/h); when the car has nearly stopped, the end
/// camera slides to it and the round-end panel shows the walls broken (three stars from 13 on the panel's mark,
/// 16 for three stars by count), the best, and the crash statistics of the speed at the trigger.
/// </summary>
public sealed class ManyWallsCTGameController : Component, ICrashLevel, ISlideCameraListener
{
    public const string BestKey = CrashTestCatalog.WallsCrashed;
    public const float WallTimeScale = 0.3f;
    public const float SlowTimeScale = 0.7f;
    /// <summary>Km/h below which the run is over.</summary>
    public const float StopSpeed = 3f;
    /// <summary>Km/h below which the slow motion eases to <see cref="SlowTimeScale"/>.</summary>
    public const float SlowSpeed = 30f;
    public const float EndDelay = 2.5f;
    public const float TriggerCameraDistance = 15f;
    public const float CrashCameraDistance = 6f;
    public const float CrashCameraHeight = 3f;
    public const int PerStar = 4;
    public const int ThreeStarsAt = 16;
    public const int ThreeStarMark = 13;

    private Random _random = new(1);
    private int? _shownStars;

    static ManyWallsCTGameController() => Engine.ResetHooks += () => Instance = null;

    public static ManyWallsCTGameController? Instance { get; private set; }

    // ---- settings (scene data) ----

    /// <summary>The cars of the scene, all switched off but the chosen one.</summary>
    public List<GameObject> cars { get; set; } = new();
    public ICarCustomisation? CE { get; set; }
    /// <summary>The scene's chase camera.</summary>
    public VehicleCamera? ChaseCamera { get; set; }
    /// <summary>The end camera (its object), carrying a <see cref="CameraSlide"/>.</summary>
    public GameObject? GameEndCam { get; set; }
    public GameObject? dashboard { get; set; }
    public GameObject? control { get; set; }
    public GameObject? pauseBtn { get; set; }
    public GameObject? distanceSlider { get; set; }
    public GameObject? SlowMoButton { get; set; }
    public GameObject? roundEndPanel { get; set; }
    public GameObject? rateUsPanel { get; set; }
    public int TotalWallsCount { get; set; }
    /// <summary>Where the broken walls' pieces are collected, one child per wall.</summary>
    public Transform? FractureRoot { get; set; }
    public List<UiImage> Stars { get; set; } = new();
    public List<UiImage> EndStars { get; set; } = new();
    public Texture? emptyStar { get; set; }
    public Texture? fullStar { get; set; }
    public UiText? bestResult { get; set; }
    public UiText? CrashSpeedString { get; set; }
    public UiText? CarDeformString { get; set; }
    public UiText? ChanceToSurviveString { get; set; }
    /// <summary>Seed of the decorative deformation and survival figures.</summary>
    public int RandomSeed { get; set; } = 1;

    // ---- state ----

    /// <summary>The chosen car's controller.</summary>
    public VehicleController? car { get; private set; }
    public bool triggered { get; private set; }
    public bool gameEnd { get; private set; }
    public bool statsShown { get; private set; }
    public int CrashedWallsCount { get; set; }
    /// <summary>Km/h at the wall trigger.</summary>
    public float crashSpeed { get; private set; }
    public float LastDeformation { get; private set; }
    public float LastChanceToSurvive { get; private set; }

    /// <summary>The chosen car (its object), also after a wreck took its controller.</summary>
    public GameObject? CarObject { get; private set; }

    float ICrashLevel.RecordedSpeed => crashSpeed;
    bool ICrashLevel.SpeedRecorded => triggered;
    float ICrashLevel.StoredBest => SettingsStore.GetInt(BestKey);
    int? ICrashLevel.ShownStars => _shownStars;
    bool ICrashLevel.RoundEnded => statsShown;

    public override void Awake()
    {
        Time.TimeScale = 1f;
        Instance = this;
        _random = new Random(RandomSeed);
        SecondTemplate.Show(control, false);
        SecondTemplate.Show(roundEndPanel, false);
        var name = SettingsStore.GetString(CarContainer.CarNameKey, "");
        var chosen = cars.FirstOrDefault(c => c.Alive() && string.Equals(c.Name, name, StringComparison.Ordinal));
        if (chosen != null)
        {
            chosen.SetActive(true);
            CarObject = chosen;
            car = chosen.GetComponent<VehicleController>();
            var cam = ChaseCamera.Alive() ? ChaseCamera : SecondTemplate.ChaseCamera();
            cam?.SetTarget(car);
        }
        else
        {
            DebugLog.Log($"[ManyWallsCTGameController].Awake() no car named '{name}'");
        }
        LevelRun.Register(this);
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        LevelRun.Unregister(this);
    }

    public override void Start()
    {
        StartCoroutine(SecondTemplate.OpeningShot(CE));
        ShowStartView();
    }

    private void ShowStartView()
    {
        SecondTemplate.SetStars(EndStars, 0, fullStar, emptyStar);
        SecondTemplate.SetStars(Stars, 0, fullStar, emptyStar);
        var b = SettingsStore.GetInt(BestKey);
        var w = TotalWallsCount / 3;
        SecondTemplate.SetStars(Stars, w == 0 ? 0 : Math.Clamp(b / w, 0, 3), fullStar, emptyStar);
        if (bestResult.Alive()) bestResult!.Text = ImpactRules.Int(b) + " /" + ImpactRules.Int(TotalWallsCount) + " walls";
    }

    // ---- scene controls ----

    /// <summary>The start: the HUD comes, the car is held through the countdown and then let go.</summary>
    public void GameStart() => StartCoroutine(StartRun());

    private IEnumerator StartRun()
    {
        yield return new WaitForSeconds(SecondTemplate.CameraSettleDelay);
        SecondTemplate.Show(dashboard, true);
        SecondTemplate.Show(control, true);
        SecondTemplate.Hold(CarObject, true);
        var cam = Chase();
        if (cam != null)
        {
            if (car.Alive() && cam.PlayerCar != car) cam.SetTarget(car);
            else cam.ApplyCarConfig();
            cam.ChangeCamera(VehicleCameraMode.ThirdPerson);
        }
        yield return new WaitForSeconds(SecondTemplate.ReleaseDelay);
        SecondTemplate.Hold(CarObject, false);
        SecondTemplate.Show(pauseBtn, true);
        SecondTemplate.Show(distanceSlider, true);
    }

    public void Restart() => LevelNavigation.Reload();

    public void Back2Garage() => LevelNavigation.Load(LevelNavigation.Garage1);

    public void Quit2Menu() => LevelNavigation.Load(LevelNavigation.GarageMenu);

    /// <summary>Starts the end of the run (also bound to a scene control).</summary>
    public void GameEnd() => StartCoroutine(EndSequence());

    // ---- the run ----

    /// <summary>The car reached the trigger before the walls: slow motion, the crash view, the speed recorded.</summary>
    public void WallCollision()
    {
        var vehicleCamera = SecondTemplate.ChaseCamera();
        if (vehicleCamera != null) vehicleCamera.TPSDistance = TriggerCameraDistance;
        SecondTemplate.Show(distanceSlider, false);
        PauseState.SetTimeScale(WallTimeScale);
        triggered = true;
        SecondTemplate.Show(dashboard, false);
        SecondTemplate.Show(control, false);
        SecondTemplate.Show(pauseBtn, false);
        var chase = Chase();
        if (chase != null)
        {
            chase.TPSDistance = CrashCameraDistance;
            chase.TPSHeight = CrashCameraHeight;
        }
        SecondTemplate.Show(SlowMoButton, true);
        crashSpeed = ImpactTestController.CarSpeed(CarObject);
        DebugLog.Log($"[ManyWallsCTGameController].WallCollision() speed {ImpactRules.General(crashSpeed)} km/h");
    }

    public override void Update()
    {
        if (!triggered || gameEnd) return;
        var speed = MathF.Abs(ImpactTestController.CarSpeed(CarObject));
        if (speed < StopSpeed)
        {
            gameEnd = true;
            StartCoroutine(EndSequence());
        }
        else if (speed < SlowSpeed && Time.TimeScale != SlowTimeScale && !PauseState.IsPausePanelOpen && Time.TimeScale != 0f)
        {
            PauseState.SetTimeScale(SlowTimeScale);
        }
    }

    private IEnumerator EndSequence()
    {
        yield return new WaitForSeconds(EndDelay);
        SecondTemplate.Show(SlowMoButton, false);
        var slowMo = Crash.Hud.SlowMoButton.Instance;
        if (slowMo.Alive() && slowMo!._slowMoActive) slowMo.HideSlowMoButtonEffect();
        var chase = Chase();
        if (chase != null) chase.GameObject.SetActive(false);
        SecondTemplate.Show(GameEndCam, true);
        PauseState.SetTimeScale(1f);
        var slide = GameEndCam.Alive() ? GameEndCam!.GetComponent<CameraSlide>() : null;
        if (slide == null)
        {
            // Without an end camera the results come straight away.
            ShowRoundStat();
            yield break;
        }
        var follow = GameEndCam!.GetComponent<CameraFollow>();
        if (follow != null && CarObject.Alive()) follow.target = CarObject!.Transform;
        if (slide.endPos == null && CarObject.Alive()) slide.StartSlide(CarObject!.Transform);
        else slide.StartSlide();
    }

    public void OnSlideCameraArrived(Component camera, Vector3 endPoint) => ShowRoundStat();

    /// <summary>The round-end panel with the walls broken, the best, the stars and the crash statistics (once).</summary>
    public void ShowRoundStat()
    {
        var broken = FractureRoot != null && !FractureRoot.GameObject.IsDestroyed ? FractureRoot.ChildCount : CrashedWallsCount;
        CrashedWallsCount = Math.Min(TotalWallsCount, broken);
        if (statsShown) return;
        statsShown = true;
        StartCoroutine(SecondTemplate.ShowLater(rateUsPanel, new WaitForSeconds(SecondTemplate.RateUsDelay)));
        if (SettingsStore.GetInt(BestKey) < CrashedWallsCount) SettingsStore.SetInt(BestKey, CrashedWallsCount);
        var stars = ImpactRules.Stars(CrashedWallsCount, PerStar, ThreeStarsAt);
        _shownStars = stars;
        var panel = GameEndPanel.Instance;
        panel?.SetStars(stars);
        panel?.PrintCurrentAndBestResult(CrashedWallsCount, SettingsStore.GetInt(BestKey), ThreeStarMark, "walls");
        var (d, c) = ImpactRules.Statistics(crashSpeed, _random);
        LastDeformation = d;
        LastChanceToSurvive = c;
        ImpactTestController.Append(CrashSpeedString, ImpactRules.Int(ImpactRules.Whole(crashSpeed)) + "km/h");
        ImpactTestController.Append(CarDeformString, ImpactRules.General(d) + "%");
        ImpactTestController.Append(ChanceToSurviveString, ImpactRules.General(c) + "%");
        ImpactTestController.OpenRoundEndPanel(roundEndPanel);
        ImpactRules.CountLevelCompleted();
        DebugLog.Log($"[ManyWallsCTGameController].ShowRoundStat() {CrashedWallsCount} of {TotalWallsCount} walls, {stars} star(s)");
    }

    private VehicleCamera? Chase() => ChaseCamera.Alive() ? ChaseCamera : SecondTemplate.ChaseCamera();
}

/// <summary>
/// The trigger before the walls: the player's car entering it tells the many-walls controller, again on every entry
/// (a car that backs out and comes again is recorded anew). Debris, dummies and other bodies are ignored, so a piece
/// of wall flying back cannot spoil the recorded speed.
/// </summary>
public sealed class preWalltrigger : Component, IBodyTriggerReceiver
{
    public int Entries { get; private set; }

    public void OnBodyTriggerEnter(Rigidbody? body, Collider firstCollider)
    {
        var level = ManyWallsCTGameController.Instance;
        if (level == null || body == null || !level.CarObject.Alive() || body.GameObject != level.CarObject) return;
        Entries++;
        level.WallCollision();
    }

    public void OnBodyTriggerExit(Rigidbody? body, Collider lastCollider) { }
}

/// <summary>Counts collisions with its wall on the many-walls controller (the results count the broken walls instead).</summary>
public sealed class wallCounter : Component
{
    public override void OnCollisionEnter(Collision collision)
    {
        var level = ManyWallsCTGameController.Instance;
        if (level != null) level.CrashedWallsCount += 1;
    }
}
