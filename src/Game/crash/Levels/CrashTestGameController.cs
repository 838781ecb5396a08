using System.Collections;
using System.Numerics;
using CrumpleZone.Crash.Cameras;
using CrumpleZone.Damage.Dummy;

namespace CrumpleZone.Crash.Levels;

/// <summary>
/// "WallCrashTest", the wall test: the car's dummy ejector records the speed at the car's first trigger and throws
/// the dummy out at the wall; the camera slides after the dummy, and when it has arrived where it slides to the best
/// is stored and the results come up (once). Its object is tagged "GameController", where the ejector finds it.
/// </summary>
public sealed class CrashTestGameController : Component, ICrashLevel, ICrashTestController, ISlideCameraListener
{
    public const string ControllerTag = "GameController";
    public const string BestKey = CrashTestCatalog.CrashTestWallMaxSpeed;
    /// <summary>How near (m along z) the sliding camera must come to the point it slides to for the results to show.</summary>
    public const float ArrivalTolerance = 0.5f;
    /// <summary>
    /// When the car has come to rest after recording its speed and no camera slide ever started (the dummy was
    /// not thrown out: the car stopped short of the wall), the results come after this many seconds of real time.
    /// </summary>
    public const float RestFallbackSeconds = 4f;
    public const float RestSpeed = 1f;

    private Random _random = new(1);
    private bool _statsShown;
    private float _restTime;
    private int? _shownStars;

    static CrashTestGameController() => Engine.ResetHooks += () => Instance = null;

    public static CrashTestGameController? Instance { get; private set; }

    // ---- settings (scene data) ----

    public CarContainer? CarContainer { get; set; }
    /// <summary>The look-at camera handed to the dummy ejector (its object).</summary>
    public GameObject? CameraFollow { get; set; }
    /// <summary>The camera pivot handed to the dummy ejector.</summary>
    public Transform? CamTransform { get; set; }
    public GameObject? dashboard { get; set; }
    public GameObject? controls { get; set; }
    public GameObject? pauseBtn { get; set; }
    public GameObject? rangeSlider { get; set; }
    /// <summary>The banner with the level's task while driving; it goes with the rest of the driving HUD.</summary>
    public GameObject? MissionBack { get; set; }
    public int RandomSeed { get; set; } = 1;

    // ---- state ----

    private float _speed;

    /// <summary>The car's speed (km/h) at its first trigger, written by the dummy ejector.</summary>
    public float speed
    {
        get => _speed;
        set
        {
            _speed = value;
            SpeedRecorded = true;
        }
    }

    /// <summary>A speed has been written.</summary>
    public bool SpeedRecorded { get; private set; }
    public bool RoundEnded => _statsShown;
    public int? ShownStars => _shownStars;
    float ICrashLevel.RecordedSpeed => speed;
    float ICrashLevel.StoredBest => SettingsStore.GetInt(BestKey);
    public float LastDeformation { get; private set; }
    public float LastChanceToSurvive { get; private set; }

    public GameObject? PlayerCar => (CarContainer.Alive() ? CarContainer : Crash.CarContainer.Instance)?.currCar;

    public override void Awake()
    {
        Instance = this;
        _random = new Random(RandomSeed);
        if (GameObject.Tag == GameObject.Untagged) GameObject.Tag = ControllerTag;
        LevelRun.Register(this);
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        LevelRun.Unregister(this);
    }

    public override void Start()
    {
        SetUpCars();
        if (Time.TimeScale != 1f) PauseState.SetTimeScale(1f);
    }

    /// <summary>Gives the player's car the wall test's dummy ejector with the camera, its pivot and this controller.</summary>
    public void SetUpCars()
    {
        var car = PlayerCar;
        if (car == null) return;
        LevelLinks.AddWallTestEjector(car, CameraFollow, CamTransform, this);
        LevelRun.DummyEjectedReader = () => LevelLinks.DummyEjected(PlayerCar);
    }

    /// <summary>The start: shows the driving HUD and holds the car for 3.3 s of game time while the camera settles.</summary>
    public void BeginCountDown()
    {
        ImpactTestController.Show(dashboard, true);
        ImpactTestController.Show(controls, true);
        var body = PlayerCar?.GetComponent<Rigidbody>();
        if (body.Alive()) body!.IsKinematic = true;
        StartCoroutine(Release(body));
    }

    private IEnumerator Release(Rigidbody? body)
    {
        yield return new WaitForSeconds(ImpactTestController.CameraSettleDelay);
        LevelLinks.ChaseCamera()?.ChangeCamera(VehicleCameraMode.ThirdPerson);
        yield return new WaitForSeconds(ImpactTestController.ReleaseDelay);
        if (body.Alive()) body!.IsKinematic = false;
        ImpactTestController.Show(pauseBtn, true);
        ImpactTestController.Show(rangeSlider, true);
    }

    public void Restart() => LevelNavigation.Reload();

    public void Quit2Garage() => LevelNavigation.Load(LevelNavigation.Garage1);

    public void Quit2Menu() => LevelNavigation.Load(LevelNavigation.GarageMenu);

    public void WallCrash() => GlassDebris.ClearFractures();

    /// <summary>Records the speed of the car at its first trigger (later calls keep the first speed).</summary>
    public void RecordSpeed(float kmh)
    {
        if (SpeedRecorded) return;
        speed = kmh;
        DebugLog.Log($"[CrashTestGameController].RecordSpeed() {ImpactRules.General(kmh)} km/h");
    }

    /// <summary>The dummy ejector's report of the speed at the car's first trigger.</summary>
    public void RecordLaunchSpeed(float speedKmh) => RecordSpeed(speedKmh);

    /// <summary>The dummy has been thrown out: the driving HUD goes.</summary>
    public void HideDrivingControls() => HideDrivingHud();

    /// <summary>A sliding camera arrived: the level's own slide camera ends the round.</summary>
    public void OnSlideCameraArrived(Component camera, Vector3 endPoint)
    {
        if (camera is CamSlide) ImpactStats(endPoint);
    }

    /// <summary>Hides the driving HUD (the dummy has been thrown out).</summary>
    public void HideDrivingHud()
    {
        ImpactTestController.Show(controls, false);
        ImpactTestController.Show(dashboard, false);
        ImpactTestController.Show(rangeSlider, false);
        ImpactTestController.Show(pauseBtn, false);
        ImpactTestController.Show(MissionBack, false);
    }

    public override void Update()
    {
        if (_statsShown) return;
        if (LevelLinks.SlideArrived(ArrivalTolerance, out var at))
        {
            ImpactStats(at);
            return;
        }
        // A car that stopped short of the wall throws no dummy and starts no slide; its round still ends.
        if (!SpeedRecorded || LevelLinks.SlideStarted) return;
        var car = PlayerCar;
        if (car != null && MathF.Abs(ImpactTestController.CarSpeed(car)) < RestSpeed) _restTime += Time.UnscaledDeltaTime;
        else _restTime = 0f;
        if (_restTime >= RestFallbackSeconds) ImpactStats(car?.Transform.Position ?? Vector3.Zero);
    }

    /// <summary>
    /// The camera has arrived: stores a better best, puts time back to normal and shows the results with the speed,
    /// deformation and survival chance rounded to whole numbers. Runs once per round.
    /// </summary>
    public void ImpactStats(Vector3 position)
    {
        if (_statsShown) return;
        _statsShown = true;
        HideDrivingHud();
        var whole = ImpactRules.Whole(speed);
        if (SettingsStore.GetInt(BestKey) < whole) SettingsStore.SetInt(BestKey, whole);
        PauseState.SetTimeScale(1f);
        var (d, c) = ImpactRules.Statistics(speed, _random);
        LastDeformation = d;
        LastChanceToSurvive = c;
        var s = RoundToEven(speed);
        _shownStars = Math.Min(s / 70, 3);
        CrashTestUIController.Instance?.ShowRoundStat(s, RoundToEven(d), RoundToEven(c));
        if (!CrashTestUIController.Instance.Alive()) ImpactTestController.OpenRoundEndPanel(null);
    }

    private static int RoundToEven(float v) => ImpactRules.Whole(MathF.Round(v, MidpointRounding.ToEven));
}

/// <summary>The wall test's start view and round-end panel.</summary>
public sealed class CrashTestUIController : Component
{
    static CrashTestUIController() => Engine.ResetHooks += () => Instance = null;

    public static CrashTestUIController? Instance { get; private set; }

    public List<UiImage> Stars { get; set; } = new();
    public List<UiImage> EndStars { get; set; } = new();
    public Texture? emptyStar { get; set; }
    public Texture? fullStar { get; set; }
    public UiText? startRecord { get; set; }
    public GameObject? roundEndPanel { get; set; }
    public GameObject? rateUsPanel { get; set; }
    public UiText? CrashSpeedString { get; set; }
    public UiText? CarDeformString { get; set; }
    public UiText? ChanceToSurviveString { get; set; }

    public override void Awake()
    {
        Instance = this;
        if (roundEndPanel.Alive()) roundEndPanel!.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void Start()
    {
        SetSprites(EndStars, 0);
        SetSprites(Stars, 0);
        var b = SettingsStore.GetInt(CrashTestGameController.BestKey);
        SetSprites(Stars, ImpactRules.StartViewStars(b, 66));
        if (startRecord.Alive()) startRecord!.Text = ImpactRules.Int(b) + "/200 km/h";
    }

    private void SetSprites(List<UiImage> images, int full)
    {
        for (var i = 0; i < images.Count; i++)
        {
            if (images[i].Alive()) images[i].Sprite = i < full ? fullStar : emptyStar;
        }
    }

    /// <summary>The results of the wall test (whole numbers), the stars and the best against 200 km/h.</summary>
    public void ShowRoundStat(int speed, int deformation, int chanceToSurvive)
    {
        StartCoroutine(ShowRateUs());
        var panel = GameEndPanel.Instance;
        panel?.SetStars(Math.Min(speed / 70, 3));
        panel?.PrintCurrentAndBestResult(speed, SettingsStore.GetInt(CrashTestGameController.BestKey), 200, "km/h");
        ImpactTestController.Append(CrashSpeedString, ImpactRules.Int(speed) + "km/h");
        ImpactTestController.Append(CarDeformString, ImpactRules.Int(deformation) + "%");
        ImpactTestController.Append(ChanceToSurviveString, ImpactRules.Int(chanceToSurvive) + "%");
        ImpactTestController.OpenRoundEndPanel(roundEndPanel);
        ImpactRules.CountLevelCompleted();
    }

    private IEnumerator ShowRateUs()
    {
        yield return new WaitForSeconds(ImpactTestController.RateUsDelay);
        ImpactTestController.Show(rateUsPanel, true);
    }
}
