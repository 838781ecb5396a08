using CrumpleZone.Crash.Cameras;
using CrumpleZone.Crash.Hud;
using CrumpleZone.Crash.Score;
using CrumpleZone.Damage;
using CrumpleZone.Damage.Parts;
using CrumpleZone.Promo;
using CrumpleZone.UI;

namespace CrumpleZone.Crash.RampJump;

/// <summary>
/// Runs the ramp-jump map: the car waits on the start platform with the best launch speed and jump of the map on the
/// start panel; the start hands it to the player, wreck-proof and repaired; the launch at the lip records the launch
/// speed and position, loosens the car for its first crash, frees the body to tumble and ramps its drag up; the
/// distance from the launch point follows the car until it rests after its first crash; six seconds later the finish
/// panel shows launch speed, distance and crash bonus, pays their sum as money and experience (once) and keeps the
/// map's bests when they are beaten.
/// </summary>
public sealed class RampJumpGameController : SceneInstance<RampJumpGameController>
{
    /// <summary>Newtons along the car's own down direction while the down force is on.</summary>
    public const float DownForce = 15000f;
    public const float StopSpeed = 1f;
    public const float FinishDelay = 6f;
    public const float LaunchFollowDistance = 15f;
    /// <summary>Hit points the car flies with (never above its own maximum).</summary>
    public const float LaunchHitPoints = 10f;
    public const float LaunchTorque = 200f;
    public const float BaseDrag = 0.1f;
    public const float DragStep = 0.02f;
    public const float SuspensionSpring = 1_000_000f;
    public const float SuspensionDistance = 0.3f;
    public const string StartEvent = "RampJumpGameController.StartGame()";

    private Coroutine? _dragRamp;
    private bool _paid;

    // ---- settings (scene data) ----

    public JumpCamera? playerCamera { get; set; }
    public UiParent? PrevScoreContainer { get; set; }
    public GameObject? StartGamePanel { get; set; }
    public GameObject? FinishPanel { get; set; }
    public GameObject? ControllerButtons { get; set; }
    /// <summary>The dashboard and the pause button, shown with the driving buttons.</summary>
    public List<GameObject> DrivingHud { get; set; } = new();
    public UiText? speedText { get; set; }
    public UiText? distanceLiveText { get; set; }
    public UiText? bestJumpDistanceText { get; set; }
    public UiText? bestLaunchSpeedText { get; set; }
    public UiText? LaunchSpeedValueText { get; set; }
    public UiText? DistanceValueText { get; set; }
    public UiText? BonusValueText { get; set; }
    public UiText? SPTotalText { get; set; }
    public UiText? MoneyTotalText { get; set; }
    public UiText? DoubledMoneyText { get; set; }
    public UiText? DoubledSPText { get; set; }
    /// <summary>The "NEW BEST" marks beside the launch speed and the distance.</summary>
    public GameObject? NewBestSpeedMark { get; set; }
    public GameObject? NewBestDistanceMark { get; set; }
    public UiButton? RetryButton { get; set; }
    public GameObject? DoubleRewardText { get; set; }
    public UiButton? DoubleRewardButton { get; set; }
    public GameObject? DoubledRewardText { get; set; }
    /// <summary>Selected when the finish panel opens.</summary>
    public UiSelectable? FinishFirstSelected { get; set; }
    /// <summary>The map's name for its bests (the scene's name when unset).</summary>
    public string? MapName { get; set; }

    // ---- state ----

    public VehicleController? car { get; private set; }
    public CarHealth? carHealth { get; private set; }
    public bool gameIsStarted { get; private set; }
    public bool launched { get; private set; }
    public bool finished { get; private set; }
    /// <summary>The finish panel is open (and the run paid).</summary>
    public bool FinishShown { get; private set; }
    public Vector3 launchPosition { get; private set; }
    public float launchSpeed { get; private set; }
    public float distance { get; private set; }
    public float bonus { get; private set; }
    /// <summary>Obstacle pieces that paid their bonus.</summary>
    public int ObstaclesHit { get; private set; }
    public float bestLaunchSpeed { get; private set; }
    public float bestJumpDistance { get; private set; }
    public bool enableDownForce { get; set; }
    public float spReward { get; private set; }
    public float moneyReward { get; private set; }
    public bool RewardDoubled { get; private set; }

    private string Map => string.IsNullOrEmpty(MapName) ? SceneManager.ActiveScene.Name : MapName!;

    public static string BestSpeedKey(string map) => string.Format(CultureInfo.InvariantCulture, GameConstants.BestLaunchSpeedOnMap, map);
    public static string BestDistanceKey(string map) => string.Format(CultureInfo.InvariantCulture, GameConstants.BestJumpDistanceOnMap, map);

    public override void OnDestroy()
    {
        base.OnDestroy();
        var parts = car.Alive() ? car!.GetComponent<DisassembleManager>() : null;
        if (parts != null) parts.FirstCrash -= DisableControllerButtons;
    }

    public override void Start()
    {
        DynamicResolution.Instance?.SetAllowed(false);
        gameIsStarted = false;
        launched = false;
        launchPosition = Vector3.Zero;
        Show(FinishPanel, false);
        Show(StartGamePanel, true);
        TopBar.HideTopBar();

        car = PlayerCar.Source?.CurrentController;
        if (car.Alive())
        {
            car!.CanControl = false;
            car.SetSuspensionSprings(SuspensionSpring, SuspensionSpring);
            car.SetSuspensionDistances(SuspensionDistance, SuspensionDistance);
            var parts = car.GetComponent<DisassembleManager>();
            if (parts != null) parts.FirstCrash += DisableControllerButtons;
        }
        else
        {
            DebugLog.Log("[RampJumpGameController].Start() no player's car in the scene");
        }

        bestJumpDistance = SettingsStore.GetFloat(BestDistanceKey(Map));
        bestLaunchSpeed = SettingsStore.GetFloat(BestSpeedKey(Map));
        SetText(bestJumpDistanceText, Whole(bestJumpDistance) + " M");
        SetText(bestLaunchSpeedText, Whole(bestLaunchSpeed) + " " + Words.Get(WordIDs.kmh));
        bonus = 0;
        ObstaclesHit = 0;
        Show(ControllerButtons, false);
        foreach (var go in DrivingHud) Show(go, false);
        if (playerCamera.Alive() && car.Alive()) playerCamera!.SetTarget(car!.Transform);
    }

    // ---- the start panel ----

    /// <summary>The start panel's button: the player drives, the car wreck-proof and repaired.</summary>
    public void StartGame()
    {
        if (gameIsStarted || launched || finished) return;
        if (!car.Alive())
        {
            DebugLog.Log("[RampJumpGameController].StartGame() no car to start");
            return;
        }
        DynamicResolution.Instance?.SetAllowed(true);
        if (playerCamera.Alive())
        {
            playerCamera!.SetTarget(car!.Transform);
            playerCamera.OnGameStarted();
        }
        if (car!.GetComponent<RunEngineAtCreation>() == null) car.GameObject.AddComponent<RunEngineAtCreation>();
        carHealth = car.GetComponent<CarHealth>();
        if (carHealth.Alive())
        {
            carHealth!.EnableWreck = false;
            carHealth.RepairCar();
        }
        enableDownForce = false;
        car.CanControl = true;
        TopBar.ShowTopBar();
        Show(StartGamePanel, false);
        gameIsStarted = true;
        Show(ControllerButtons, true);
        foreach (var go in DrivingHud) Show(go, true);
        Analytics.CustomEvent(StartEvent);
    }

    // ---- the run ----

    public override void Update()
    {
        var doubled = RewardDoubled;
        Show(DoubleRewardButton?.GameObject, !doubled);
        Show(DoubleRewardText, !doubled);
        Show(DoubledRewardText, doubled);

        if (!gameIsStarted || !car.Alive()) return;
        var kmh = MathF.Abs(car!.Speed);
        SetText(speedText, Whole(kmh) + " km/h");
        if (launched) distance = Vector3.Distance(launchPosition, car.Transform.Position);
        if (launched) SetText(distanceLiveText, Whole(distance) + " M");
        if (!car.CanControl && kmh < StopSpeed) FinishGame();
    }

    public override void FixedUpdate()
    {
        // A continuous force, so it is applied every physics step whatever the frame rate.
        if (!gameIsStarted || !enableDownForce || !car.Alive()) return;
        var body = car!.Rigidbody;
        body?.AddForce(-car.Transform.Up * DownForce);
    }

    /// <summary>The car passed the lip (once; a second pass is ignored).</summary>
    public void Launch()
    {
        if (launched || !gameIsStarted || !car.Alive()) return;
        launched = true;
        launchPosition = car!.Transform.Position;
        launchSpeed = MathF.Abs(car.Speed);
        enableDownForce = false;
        var parts = car.GetComponent<DisassembleManager>();
        if (parts != null) parts.SwayOnFirstCrash = true;

        var body = car.Rigidbody;
        if (body != null)
        {
            body.CenterOfMass = Vector3.Zero;
            body.Constraints = RigidbodyConstraints.None;
            body.AngularDrag = BaseDrag;
            body.Drag = BaseDrag;
            body.AddTorque(car.Transform.Right * LaunchTorque, ForceMode.Impulse);
        }
        if (playerCamera.Alive())
        {
            playerCamera!.FollowDistance = LaunchFollowDistance;
            playerCamera.SetTrigger(JumpCamera.LaunchTrigger);
        }
        carHealth ??= car.GetComponent<CarHealth>();
        if (carHealth.Alive()) carHealth!.CarHp = MathF.Min(LaunchHitPoints, carHealth.originalCarHP);
        PopUp(launchSpeed, ScoreType.launchspeed);
        _dragRamp = StartCoroutine(DragRamp(body));
        DebugLog.Log($"[RampJumpGameController].Launch() {Whole(launchSpeed)} km/h");
    }

    private IEnumerator DragRamp(Rigidbody? body)
    {
        while (true)
        {
            yield return new WaitForSeconds(1f);
            if (!body.Alive()) yield break;
            body!.AngularDrag += DragStep;
            body.Drag += DragStep;
        }
    }

    /// <summary>An obstacle piece was hit for the first time.</summary>
    public void AddCrashBonus(float crash_bonus)
    {
        if (finished) return;
        bonus += crash_bonus;
        ObstaclesHit++;
        PopUp(crash_bonus, ScoreType.crash);
    }

    /// <summary>The car's first crash after the launch took the driving away: its buttons go too.</summary>
    public void DisableControllerButtons() => Show(ControllerButtons, false);

    /// <summary>The car rests after its crash: the game is over; the finish panel comes six seconds later.</summary>
    public void FinishGame()
    {
        if (!gameIsStarted) return;
        gameIsStarted = false;
        finished = true;
        if (playerCamera.Alive()) playerCamera!.OnGameFinished();
        if (_dragRamp != null) StopCoroutine(_dragRamp);
        _dragRamp = null;
        var body = car.Alive() ? car!.Rigidbody : null;
        if (body != null)
        {
            body.AngularDrag = BaseDrag;
            body.Drag = BaseDrag;
        }
        enableDownForce = false;
        foreach (var go in DrivingHud) Show(go, false);
        Show(ControllerButtons, false);
        StartCoroutine(ShowFinish());
    }

    private IEnumerator ShowFinish()
    {
        yield return new WaitForSeconds(FinishDelay);
        ShowFinishPanel();
    }

    /// <summary>The finish panel: the bests kept when beaten, the three numbers, their sum paid once and saved.</summary>
    public void ShowFinishPanel()
    {
        if (_paid) return;
        _paid = true;
        DynamicResolution.Instance?.SetAllowed(false);
        TopBar.HideTopBar();
        Show(FinishPanel, true);
        if (GameData.IsTestDrive) Show(RetryButton?.GameObject, false);

        var newSpeed = launchSpeed > bestLaunchSpeed;
        var newDistance = distance > bestJumpDistance;
        if (newSpeed) SettingsStore.SetFloat(BestSpeedKey(Map), launchSpeed);
        if (newDistance) SettingsStore.SetFloat(BestDistanceKey(Map), distance);
        Show(NewBestSpeedMark, newSpeed);
        Show(NewBestDistanceMark, newDistance);

        SetText(LaunchSpeedValueText, Whole(launchSpeed) + " " + Words.Get(WordIDs.kmh));
        SetText(DistanceValueText, Whole(distance) + " M");
        SetText(BonusValueText, Whole(bonus));
        // What is shown is what is paid: the whole numbers.
        spReward = moneyReward = MathF.Round(launchSpeed) + MathF.Round(distance) + MathF.Round(bonus);
        GameData.Money += moneyReward;
        GameData.TotalExp += spReward;
        WriteRewardTexts();
        TopBar.UpdateTopBar();
        GameData.Save(false);
        FinishShown = true;
        FinishFirstSelected?.Select();
        DebugLog.Log($"[RampJumpGameController].ShowFinishPanel() {Whole(launchSpeed)} km/h, {Whole(distance)} m, bonus {Whole(bonus)}: paid {Whole(moneyReward)}");
    }

    private void WriteRewardTexts()
    {
        var factor = RewardDoubled ? 2 : 1;
        SetText(DoubledMoneyText, "x " + Whole(2 * moneyReward));
        SetText(DoubledSPText, "x " + Whole(2 * spReward));
        SetText(SPTotalText, "x " + Whole(factor * spReward));
        SetText(MoneyTotalText, "x " + Whole(factor * moneyReward));
    }

    // ---- the finish panel's buttons ----

    /// <summary>Doubles the run's payment for a rewarded break (offline: the no-internet popup, nothing paid).</summary>
    public void DoubleReward()
    {
        if (RewardDoubled || !FinishShown) return;
        RewardedVideo.Request(CompleteMethod, FinishPanel.Alive() ? (UiParent?)FinishPanel! : null, this);
    }

    /// <summary>The break was watched: the run's money and experience are paid a second time (once).</summary>
    public void CompleteMethod()
    {
        if (RewardDoubled || !FinishShown) return;
        GameData.Money += moneyReward;
        GameData.TotalExp += spReward;
        RewardDoubled = true;
        WriteRewardTexts();
        Show(DoubleRewardButton?.GameObject, false);
        Show(DoubleRewardText, false);
        Show(DoubledRewardText, true);
        TopBar.UpdateTopBar();
        GameData.Save(false);
    }

    public void Restart()
    {
        HudNavigation.Reload();
        if (!RewardDoubled) InterstitialTimer.ShowIfReady();
    }

    public void Back2Garage() => HudNavigation.ExitToGarage(interstitial: !RewardDoubled);

    // ---- helpers ----

    private void PopUp(float value, ScoreType type)
    {
        if (PrevScoreContainer is not { } container) return;
        PreviousScore.Create(container).ShowPrevScore(value, type);
    }

    public static string Whole(float value) => value.ToString("0", CultureInfo.InvariantCulture);

    private static void SetText(UiText? text, string value)
    {
        if (text.Alive()) text!.Text = value;
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go.Alive() && go!.ActiveSelf != on) go.SetActive(on);
    }
}
