using CrumpleZone.Crash.Cameras;
using CrumpleZone.Damage;
using CrumpleZone.Damage.Dummy;

namespace CrumpleZone.Crash.Levels;

/// <summary>
/// Runs the round of every crash test, by the level's <see cref="CrashLevelRules"/>: the start view with the best and
/// its stars, the start (the car held while the camera settles, then let go), the impact (the HUD goes, the speed is
/// recorded, slow motion), the round's end (after a delay, once the car has stopped, or when the camera sliding after
/// the dummy arrives) and the round-end panel with the result, the best, the stars and the crash statistics, once.
/// What a level does besides are <see cref="IRoundPart"/>s on the same object: the camera at the impact, the bot car,
/// the end camera, the count of broken walls.
/// </summary>
public sealed class CrashLevelController : SceneInstance<CrashLevelController>, ICrashLevel, IDummyEjectionHost, ISlideCameraListener
{
    public const string ControllerTag = "GameController";
    public const string GameEndTrigger = "gameEnd";

    private Random _random = new(1);
    private IRoundPart[] _parts = Array.Empty<IRoundPart>();
    private bool _statsShown;
    private bool _impacted;
    private bool _stopped;
    private bool _endCameraStarted;
    private float _restTime;
    private float _impactRealTime;
    private int? _shownStars;

    // ---- settings (scene data) ----

    public CrashLevelRules Rules { get; set; } = new();
    /// <summary>The level's scene (remembered as the level played last).</summary>
    public string? SceneName { get; set; }
    public CarContainer? CarContainer { get; set; }
    /// <summary>The look-at camera handed to the dummy ejector (its object, which also carries the level's slide camera).</summary>
    public GameObject? CameraFollow { get; set; }
    public GameObject? dashboard { get; set; }
    public GameObject? controls { get; set; }
    public GameObject? pauseBtn { get; set; }
    public GameObject? rangeSlider { get; set; }
    /// <summary>The banner with the level's task while driving.</summary>
    public GameObject? MissionBack { get; set; }
    public GameObject? SlowMoButton { get; set; }
    /// <summary>Instructions shown after the start view's stars.</summary>
    public GameObject? InstructionsPanel { get; set; }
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
    /// <summary>The 3-2-1-GO on the screen, run by the start.</summary>
    public CountdownTimer? Countdown { get; set; }
    /// <summary>The start lights, run by the start.</summary>
    public CountdownLamps? Lamps { get; set; }

    // ---- state ----

    /// <summary>The car's speed (km/h) recorded at the trigger, 0 until then.</summary>
    public float RecordedSpeed { get; private set; }
    public bool SpeedRecorded { get; private set; }
    /// <summary>The car has been let go after the countdown.</summary>
    public bool Released { get; private set; }
    /// <summary>The impact has happened (the trigger or the level's own part reported it).</summary>
    public bool Impacted => _impacted;
    /// <summary>The car has (nearly) stopped after the impact, in a level whose round ends so.</summary>
    public bool CarStopped => _stopped;
    public bool RoundEnded => _statsShown;
    public int? ShownStars => _shownStars;
    /// <summary>The round's result as the panel showed it.</summary>
    public int? ShownResult { get; private set; }
    public float StoredBest => Rules.ReadStoredBest();
    public float LastDeformation { get; private set; }
    public float LastChanceToSurvive { get; private set; }

    /// <summary>The player's car (its object), or null.</summary>
    public GameObject? PlayerCar => (CarContainer.Alive() ? CarContainer : Crash.CarContainer.Instance)?.currCar;

    public override void Awake()
    {
        base.Awake();
        _random = new Random(RandomSeed);
        if (GameObject.Tag == GameObject.Untagged) GameObject.Tag = ControllerTag;
        Show(roundEndPanel, false);
        LevelRun.Register(this);
        if (SceneName != null) LevelNavigation.LastPlayed = SceneName;
        CarHealthHooks.CarWrecked += OnCarWrecked;
    }

    public override void OnDestroy()
    {
        CarHealthHooks.CarWrecked -= OnCarWrecked;
        base.OnDestroy();
        LevelRun.Unregister(this);
    }

    /// <summary>
    /// The player's car was wrecked (by the crash, or by the level's clock running out): the round ends with its
    /// results once the wreck has played out, whatever the round was waiting for.
    /// </summary>
    private void OnCarWrecked(CarHealth car)
    {
        if (_statsShown || car.GameObject != PlayerCar || !IsActiveAndEnabled) return;
        StartCoroutine(EndRoundAfterWreck());
    }

    private IEnumerator EndRoundAfterWreck()
    {
        yield return new WaitForSecondsRealtime(CarHealth.GameOverDelay);
        yield return PauseState.WaitWhilePaused();
        ShowRoundStat();
        TakeControlAway();
    }

    public override void Start()
    {
        _parts = GetComponents<IRoundPart>().ToArray();
        var car = PlayerCar;
        if (car != null) LevelLinks.AddEjector(car, Rules.DummyEjector, CameraFollow, this);
        var parts = car?.GetComponent<CrumpleZone.Damage.Parts.DisassembleManager>();
        if (parts != null) Rules.CarDamage?.ApplyTo(parts);
        LevelRun.DummyEjectedReader = () => LevelLinks.DummyEjected(PlayerCar);
        if (Time.TimeScale != 1f) PauseState.SetTimeScale(1f);
        if (Rules.Start.OpeningShot)
        {
            Show(controls, false);
            StartCoroutine(OpeningShot());
        }
        if (Rules.Start.StartViewDelay > 0f) StartCoroutine(DelayedStartView());
        else ShowStartView();
    }

    private IEnumerator OpeningShot()
    {
        yield return new WaitForSeconds(Rules.Start.OpeningShotDelay);
        LevelLinks.ChaseCamera()?.ChangeCamera(VehicleCameraMode.Cinematic);
    }

    private IEnumerator DelayedStartView()
    {
        yield return new WaitForSecondsRealtime(Rules.Start.StartViewDelay);
        ShowStartView();
        Show(InstructionsPanel, true);
    }

    /// <summary>Empties every star, fills the start view's stars from the stored best and writes it against the mark.</summary>
    public void ShowStartView()
    {
        SetSprites(EndStars, 0);
        SetSprites(Stars, 0);
        var best = Rules.ReadBest();
        SetSprites(Stars, Rules.StarsForBest(best));
        if (startRecord.Alive()) startRecord!.Text = Rules.BestAgainstMark(best);
    }

    private void SetSprites(List<UiImage> images, int full)
    {
        for (var i = 0; i < images.Count; i++)
        {
            if (images[i].Alive()) images[i].Sprite = i < full ? fullStar : emptyStar;
        }
    }

    // ---- scene controls ----

    /// <summary>The start: the 3-2-1-GO and the start lights run, the driving HUD comes, the car is held while the camera settles and is then let go.</summary>
    public void BeginCountDown()
    {
        if (Countdown.Alive()) Countdown!.StartCountdown();
        if (Lamps.Alive()) Lamps!.StartCountdown();
        StartCoroutine(Release());
    }

    private IEnumerator Release()
    {
        var start = Rules.Start;
        if (start.HoldDelay > 0f) yield return new WaitForSeconds(start.HoldDelay);
        Show(dashboard, true);
        Show(controls, true);
        var body = PlayerCar?.GetComponent<Rigidbody>();
        if (body.Alive()) body!.IsKinematic = true;
        var settle = start.SettleDelay - start.HoldDelay;
        if (settle > 0f) yield return new WaitForSeconds(settle);
        var chase = LevelLinks.ChaseCamera();
        if (chase != null)
        {
            var car = PlayerCar?.GetComponent<VehicleController>();
            if (car.Alive() && chase.PlayerCar != car) chase.SetTarget(car);
            chase.ChangeCamera(VehicleCameraMode.ThirdPerson);
        }
        yield return new WaitForSeconds(start.ReleaseDelay);
        if (body.Alive()) body!.IsKinematic = false;
        Show(pauseBtn, true);
        Show(rangeSlider, true);
        Released = true;
        foreach (var part in _parts) part.OnReleased(this);
    }

    public void Restart() => LevelNavigation.Reload();

    public void Quit2Garage() => LevelNavigation.Load(Rules.QuitTarget);

    public void Quit2Menu() => LevelNavigation.Load(Rules.MenuTarget);

    /// <summary>Clears the fracture pieces of the scene.</summary>
    public void WallCrash() => GlassDebris.ClearFractures();

    // ---- the round ----

    /// <summary>A body entered the level's trigger volume.</summary>
    public void TriggerEntered(Rigidbody body)
    {
        if (Rules.TriggerPlayerOnly && body.GameObject != PlayerCar) return;
        if (Rules.Trigger == TriggerAction.SpeedTrap) RecordSpeed(ImpactRules.CarSpeed(PlayerCar));
        else Impact();
    }

    /// <summary>
    /// The impact: the driving HUD goes, the speed is recorded, the level's parts react, slow motion begins, and a
    /// round that ends after a delay starts counting. Once per round, unless the level records every trigger entry.
    /// </summary>
    public void Impact()
    {
        if (_impacted && !Rules.TriggerRepeats) return;
        var first = !_impacted;
        _impacted = true;
        if (first) _impactRealTime = Time.UnscaledTime;
        HideDrivingHud();
        RecordedSpeed = ImpactRules.CarSpeed(PlayerCar);
        SpeedRecorded = true;
        DebugLog.Log($"[CrashLevelController].Impact() speed {ImpactRules.General(RecordedSpeed)} km/h");
        ApplyImpactCamera();
        if (Rules.SlowMoButtonAtImpact) Show(SlowMoButton, true);
        foreach (var part in _parts) part.OnImpact(this);
        if (Rules.SlowMotion.AtImpact is { } scale) PauseState.SetTimeScale(scale);
        if (Rules.TakeControlAtImpact) TakeControlAway();
        if (first && Rules.RoundEnd.On == RoundEndKind.Delay) StartCoroutine(EndRoundAfterDelay());
    }

    private void ApplyImpactCamera()
    {
        if (Rules.ImpactCameraDistance is null && Rules.ImpactCameraHeight is null) return;
        var chase = LevelLinks.ChaseCamera();
        if (chase == null) return;
        if (Rules.ImpactCameraDistance is { } d) chase.TPSDistance = d;
        if (Rules.ImpactCameraHeight is { } h) chase.TPSHeight = h;
    }

    /// <summary>Records the car's speed at the speed trap (the first report counts).</summary>
    public void RecordSpeed(float kmh)
    {
        if (SpeedRecorded) return;
        RecordedSpeed = kmh;
        SpeedRecorded = true;
        DebugLog.Log($"[CrashLevelController].RecordSpeed() {ImpactRules.General(kmh)} km/h");
    }

    void IDummyEjectionHost.RecordLaunchSpeed(float speedKmh) => RecordSpeed(speedKmh);

    void IDummyEjectionHost.HideDrivingControls() => HideDrivingHud();

    void IDummyEjectionHost.SetTimeScale(float scale) => PauseState.SetTimeScale(scale);

    /// <summary>Hides the driving HUD.</summary>
    public void HideDrivingHud()
    {
        Show(controls, false);
        Show(dashboard, false);
        Show(rangeSlider, false);
        Show(pauseBtn, false);
        Show(MissionBack, false);
    }

    private IEnumerator EndRoundAfterDelay()
    {
        var end = Rules.RoundEnd;
        if (end.RealTime) yield return new WaitForSecondsRealtime(end.After);
        else yield return new WaitForSeconds(end.After);
        PauseState.SetTimeScale(1f);
        foreach (var part in _parts) part.OnRoundEnd(this);
        ShowRoundStat();
        TakeControlAway();
    }

    public override void Update()
    {
        if (_statsShown) return;
        switch (Rules.RoundEnd.On)
        {
            case RoundEndKind.CarStopped: WatchCarStop(); break;
            case RoundEndKind.DummySlide: WatchDummySlide(); break;
        }
    }

    private void WatchCarStop()
    {
        if (!_impacted || _stopped) return;
        var speed = MathF.Abs(ImpactRules.CarSpeed(PlayerCar));
        // A car still creeping through the debris long after the impact ends the round all the same.
        var tooLong = Rules.RoundEnd.LongestAfterImpact is { } longest && Time.UnscaledTime - _impactRealTime >= longest;
        if (speed < Rules.RoundEnd.StopSpeed || tooLong)
        {
            // The slow motion has had its time: the rest of the round plays at normal speed.
            if (tooLong) PauseState.SetTimeScale(1f);
            _stopped = true;
            StartCoroutine(EndCameraAfterStop());
        }
        else if (Rules.SlowMotion.Eased is { } eased && speed < Rules.SlowMotion.EaseBelowSpeed
                 && Time.TimeScale != eased && !PauseState.IsPausePanelOpen && Time.TimeScale != 0f)
        {
            PauseState.SetTimeScale(eased);
        }
    }

    private IEnumerator EndCameraAfterStop()
    {
        if (Rules.RoundEnd.RealTime) yield return new WaitForSecondsRealtime(Rules.RoundEnd.After);
        else yield return new WaitForSeconds(Rules.RoundEnd.After);
        Show(SlowMoButton, false);
        var slowMo = Hud.SlowMoButton.Instance;
        if (slowMo.Alive() && slowMo!._slowMoActive) slowMo.HideSlowMoButtonEffect();
        PauseState.SetTimeScale(1f);
        _endCameraStarted = true;
        var waits = false;
        foreach (var part in _parts) waits |= part.OnRoundEnding(this);
        // Without an end camera to arrive the results come straight away.
        if (!waits) ShowRoundStat();
    }

    private void WatchDummySlide()
    {
        if (LevelLinks.SlideArrived(Rules.RoundEnd.ArrivalTolerance))
        {
            ShowRoundStat();
            return;
        }
        // A car that stopped short of the wall throws no dummy and starts no slide; its round still ends.
        if (!SpeedRecorded || LevelLinks.SlideStarted) return;
        var car = PlayerCar;
        if (car != null && MathF.Abs(ImpactRules.CarSpeed(car)) < Rules.RoundEnd.RestSpeed) _restTime += Time.UnscaledDeltaTime;
        else _restTime = 0f;
        if (_restTime >= Rules.RoundEnd.RestFallback) ShowRoundStat();
    }

    /// <summary>An end camera arrived: in a level whose end camera shows the results, they come now.</summary>
    public void OnSlideCameraArrived(Component camera, Vector3 endPoint)
    {
        if (_endCameraStarted && Rules.RoundEnd.On == RoundEndKind.CarStopped) ShowRoundStat();
    }

    /// <summary>
    /// The round-end panel (once per round): a better best is stored, time goes back to normal, and the panel shows
    /// the result against the mark, the best, the stars and the crash statistics of the recorded speed.
    /// </summary>
    public void ShowRoundStat()
    {
        if (_statsShown) return;
        _statsShown = true;
        HideDrivingHud();
        PauseState.SetTimeScale(1f);
        StartCoroutine(ShowRateUs());
        var (shown, stars) = KeepResult();
        var panel = GameEndPanel.Instance;
        panel?.SetStars(stars);
        panel?.PrintCurrentAndBestResult(shown, Rules.ReadBest(), Rules.Mark, Rules.Unit);
        var (d, c) = ImpactRules.Statistics(RecordedSpeed, _random);
        LastDeformation = d;
        LastChanceToSurvive = c;
        Append(CrashSpeedString, ImpactRules.Int(Rules.Shown(RecordedSpeed)) + "km/h");
        Append(CarDeformString, ImpactRules.Percent(d));
        Append(ChanceToSurviveString, ImpactRules.Percent(c));
        OpenRoundEndPanel(roundEndPanel);
        ImpactRules.CountLevelCompleted();
        DebugLog.Log($"[CrashLevelController].ShowRoundStat() {shown} {Rules.Unit}, {stars} star(s)");
    }

    /// <summary>The round's result: a better best is stored; answers the result as shown and its stars.</summary>
    private (int Shown, int Stars) KeepResult()
    {
        var result = _parts.OfType<IRoundResult>().FirstOrDefault() is { } counted ? counted.Result(this) : RecordedSpeed;
        Rules.StoreIfBetter(result);
        var shown = Rules.Shown(result);
        var stars = Rules.StarsFor(shown);
        ShownResult = shown;
        _shownStars = stars;
        return (shown, stars);
    }

    /// <summary>
    /// The finish of a level that ends in a finish zone (once per round): its result is kept as every round's is (the
    /// best, the stars, the levels completed) and written on the finish popup, which shows it with the success.
    /// </summary>
    public void FinishReached(Hud.GameOverPopup? popup)
    {
        if (_statsShown) return;
        _statsShown = true;
        HideDrivingHud();
        TakeControlAway();
        var (shown, stars) = KeepResult();
        popup?.SetResult(Core.Words.Get(Core.WordIDs.yourresult) + ": " + Rules.BestAgainstMark(shown), Math.Max(0, stars), fullStar, emptyStar);
        LevelRun.CountResultsShown();
        ImpactRules.CountLevelCompleted();
        DebugLog.Log($"[CrashLevelController].FinishReached() {shown} {Rules.Unit}, {stars} star(s)");
    }

    private IEnumerator ShowRateUs()
    {
        if (Rules.RateUsRealTime) yield return new WaitForSecondsRealtime(Rules.RateUsDelay);
        else yield return new WaitForSeconds(Rules.RateUsDelay);
        Show(rateUsPanel, true);
    }

    /// <summary>Takes driving away from the player's car (its controller stops reading the controls).</summary>
    public void TakeControlAway()
    {
        var controller = PlayerCar?.GetComponent<VehicleController>();
        if (controller.Alive()) controller!.CanControl = false;
    }

    // ---- helpers ----

    private static void OpenRoundEndPanel(GameObject? panel)
    {
        LevelRun.CountResultsShown();
        if (!panel.Alive()) return;
        panel!.SetActive(true);
        panel.GetComponent<UiAnimator>()?.SetTrigger(GameEndTrigger);
    }

    private static void Append(UiText? label, string value)
    {
        if (label.Alive()) label!.Text += value;
    }

    internal static void Show(GameObject? go, bool on)
    {
        if (go.Alive()) go!.SetActive(on);
    }
}

/// <summary>
/// A piece of a crash level's round that differs between levels, on the level controller's object; the controller
/// calls it at the round's moments.
/// </summary>
public interface IRoundPart
{
    /// <summary>The car has been let go after the countdown.</summary>
    void OnReleased(CrashLevelController level) { }

    /// <summary>The impact (after the speed was recorded, before the slow motion).</summary>
    void OnImpact(CrashLevelController level) { }

    /// <summary>The car has stopped and the round's end begins; answers true when it will end the round itself (an end camera that must arrive first).</summary>
    bool OnRoundEnding(CrashLevelController level) => false;

    /// <summary>The delay after the impact is over, just before the results.</summary>
    void OnRoundEnd(CrashLevelController level) { }
}

/// <summary>A level whose result is something other than the recorded speed (the walls broken).</summary>
public interface IRoundResult
{
    int Result(CrashLevelController level);
}
