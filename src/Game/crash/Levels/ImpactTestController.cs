using System.Collections;
using CrumpleZone.App;

namespace CrumpleZone.Crash.Levels;

/// <summary>
/// The template of the impact tests (side impact, side impact with two cars, ramp crash, head-on wall, glass wall):
/// the level shows the best result with its stars, holds the car through the countdown, records the car's speed when
/// the level's trigger reports the impact, stores a better best, and after the trigger's delay opens the round-end
/// panel with speed, deformation, chance to survive and stars. Each test is a small subclass naming its best key,
/// its star table and what it does differently.
/// </summary>
public abstract class ImpactTestController : Component, ICrashLevel
{
    public const float CameraSettleDelay = 0.3f;
    public const float ReleaseDelay = 3f;
    public const float RateUsDelay = 1f;
    public const string GameEndTrigger = "gameEnd";

    private Random _random = new(1);
    private bool _statsShown;
    private int? _shownStars;

    // ---- settings (scene data) ----

    public CarContainer? CarContainer { get; set; }
    /// <summary>The look-at camera handed to the dummy ejector (its object).</summary>
    public GameObject? CameraFollow { get; set; }
    public GameObject? dashboard { get; set; }
    public GameObject? controls { get; set; }
    public GameObject? pauseBtn { get; set; }
    public GameObject? rangeSlider { get; set; }
    public GameObject? MissionBack { get; set; }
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
    /// <summary>Seed of the decorative deformation and survival figures (runs are repeatable).</summary>
    public int RandomSeed { get; set; } = 1;

    // ---- state ----

    /// <summary>The car's speed at the impact trigger, km/h.</summary>
    public float jumpSpeed { get; set; }
    public bool SpeedRecorded { get; private set; }
    public bool RoundEnded => _statsShown;
    public int? ShownStars => _shownStars;
    float ICrashLevel.RecordedSpeed => jumpSpeed;
    float ICrashLevel.StoredBest => SettingsStore.GetFloat(BestKey);
    public float LastDeformation { get; private set; }
    public float LastChanceToSurvive { get; private set; }

    // ---- what each test sets ----

    /// <summary>Settings key of the best speed (a float).</summary>
    public abstract string BestKey { get; }
    /// <summary>Km/h per star.</summary>
    public virtual int PerStar => 70;
    /// <summary>Speed from which a run gets three stars.</summary>
    public virtual int ThreeStarsAt => 280;
    /// <summary>The three-star mark written beside results ("183/210km/h").</summary>
    public virtual int ThreeStarMark => 210;
    /// <summary>The test throws the dummy out of the car on wall contacts.</summary>
    protected virtual bool AddsDummyEjector => true;

    /// <summary>The player's car (its object), or null.</summary>
    public GameObject? PlayerCar => (CarContainer.Alive() ? CarContainer : Crash.CarContainer.Instance)?.currCar;

    public override void Awake()
    {
        _random = new Random(RandomSeed);
        Publish();
        if (roundEndPanel.Alive()) roundEndPanel!.SetActive(false);
        LevelRun.Register(this);
    }

    public override void OnDestroy()
    {
        Unpublish();
        LevelRun.Unregister(this);
    }

    /// <summary>Sets the test's static <c>Instance</c>.</summary>
    protected abstract void Publish();
    protected abstract void Unpublish();

    public override void Start()
    {
        if (AddsDummyEjector) SetUpCar();
        // The car's own ejector throws the dummy in the tests that add none; the report reads the car either way.
        LevelRun.DummyEjectedReader = () => LevelLinks.DummyEjected(PlayerCar);
        if (Time.TimeScale != 1f) PauseState.SetTimeScale(1f);
        ShowStartView();
    }

    /// <summary>Gives the player's car the dummy ejector and the look-at camera.</summary>
    public void SetUpCar()
    {
        var car = PlayerCar;
        if (car == null) return;
        LevelLinks.AddImpactEjector(car, CameraFollow);
        LevelRun.DummyEjectedReader = () => LevelLinks.DummyEjected(PlayerCar);
    }

    /// <summary>Empties every star, fills the start view's stars from the stored best and writes it beside the mark.</summary>
    protected virtual void ShowStartView()
    {
        SetSprites(EndStars, 0);
        SetSprites(Stars, 0);
        var n = ImpactRules.Whole(SettingsStore.GetFloat(BestKey));
        SetSprites(Stars, ImpactRules.StartViewStars(n, PerStar));
        if (startRecord.Alive()) startRecord!.Text = ImpactRules.Int(n) + "/" + ImpactRules.Int(ThreeStarMark) + " km/h";
    }

    /// <summary>The first <paramref name="full"/> images get the full star, the others the empty one.</summary>
    protected void SetSprites(List<UiImage> images, int full)
    {
        for (var i = 0; i < images.Count; i++)
        {
            if (images[i].Alive()) images[i].Sprite = i < full ? fullStar : emptyStar;
        }
    }

    // ---- scene controls ----

    /// <summary>The start: shows the driving HUD and holds the car for 3.3 s of game time while the camera settles.</summary>
    public void BeginCountDown()
    {
        Show(dashboard, true);
        Show(controls, true);
        var body = PlayerCar?.GetComponent<Rigidbody>();
        if (body.Alive()) body!.IsKinematic = true;
        StartCoroutine(Release(body));
    }

    private IEnumerator Release(Rigidbody? body)
    {
        yield return new WaitForSeconds(CameraSettleDelay);
        LevelLinks.ChaseCamera()?.ChangeCamera(VehicleCameraMode.ThirdPerson);
        yield return new WaitForSeconds(ReleaseDelay);
        if (body.Alive()) body!.IsKinematic = false;
        Show(pauseBtn, true);
        Show(rangeSlider, true);
    }

    /// <summary>Reloads the level.</summary>
    public void Restart() => LevelNavigation.Reload();

    public void Quit2Garage() => LevelNavigation.Load(LevelNavigation.Garage1);

    public void Quit2Menu() => LevelNavigation.Load(LevelNavigation.GarageMenu);

    /// <summary>Clears the fracture pieces of the scene (a glass pane broke).</summary>
    public void WallCrash() => GlassDebris.ClearFractures();

    // ---- the round ----

    /// <summary>The car has reached the trigger: the HUD goes, the speed is recorded and a better best stored.</summary>
    public virtual void Impact()
    {
        Show(controls, false);
        Show(dashboard, false);
        Show(rangeSlider, false);
        Show(pauseBtn, false);
        Show(MissionBack, false);
        RecordSpeed();
    }

    protected void RecordSpeed()
    {
        jumpSpeed = CarSpeed(PlayerCar);
        SpeedRecorded = true;
        if (jumpSpeed > SettingsStore.GetFloat(BestKey)) SettingsStore.SetFloat(BestKey, jumpSpeed);
        DebugLog.Log($"[{GetType().Name}].Impact() speed {ImpactRules.General(jumpSpeed)} km/h");
    }

    /// <summary>The round-end panel with the result, the best, the stars and the impact statistics (once per round).</summary>
    public void ShowRoundStat()
    {
        if (_statsShown) return;
        _statsShown = true;
        StartCoroutine(ShowRateUs());
        var s = ImpactRules.Whole(jumpSpeed);
        var stars = ImpactRules.Stars(s, PerStar, ThreeStarsAt);
        _shownStars = stars;
        var panel = GameEndPanel.Instance;
        panel?.SetStars(stars);
        panel?.PrintCurrentAndBestResult(s, ImpactRules.Whole(SettingsStore.GetFloat(BestKey)), ThreeStarMark, "km/h");
        var (d, c) = ImpactRules.Statistics(jumpSpeed, _random);
        LastDeformation = d;
        LastChanceToSurvive = c;
        Append(CrashSpeedString, ImpactRules.Int(s) + "km/h");
        Append(CarDeformString, ImpactRules.General(d) + "%");
        Append(ChanceToSurviveString, ImpactRules.General(c) + "%");
        OpenRoundEndPanel(roundEndPanel);
        ImpactRules.CountLevelCompleted();
    }

    private IEnumerator ShowRateUs()
    {
        yield return new WaitForSeconds(RateUsDelay);
        Show(rateUsPanel, true);
    }

    /// <summary>Takes driving away from the player's car (its controller stops reading the controls).</summary>
    public void TakeControlAway()
    {
        var controller = PlayerCar?.GetComponent<VehicleController>();
        if (controller.Alive()) controller!.CanControl = false;
    }

    // ---- shared helpers ----

    internal static void OpenRoundEndPanel(GameObject? panel)
    {
        LevelRun.CountResultsShown();
        if (!panel.Alive()) return;
        panel!.SetActive(true);
        panel.GetComponent<UiAnimator>()?.SetTrigger(GameEndTrigger);
    }

    internal static void Append(UiText? label, string value)
    {
        if (label.Alive()) label!.Text += value;
    }

    internal static void Show(GameObject? go, bool on)
    {
        if (go.Alive()) go!.SetActive(on);
    }

    /// <summary>A car's speed in km/h (its controller's, or its body's when it has lost the controller).</summary>
    internal static float CarSpeed(GameObject? car)
    {
        if (car == null) return 0f;
        var controller = car.GetComponent<VehicleController>();
        if (controller.Alive()) return controller!.Speed;
        var body = car.GetComponent<Rigidbody>();
        return body.Alive() ? body!.Speed * 3.6f : 0f;
    }
}
