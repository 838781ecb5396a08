using CrumpleZone.Crash.Cameras;
using CrumpleZone.Crash.Hud;
using CrumpleZone.Damage;
using CrumpleZone.Damage.Dummy;

namespace CrumpleZone.Crash.Levels;

/// <summary>How a run into the finish zone ended.</summary>
public enum FinishEnd
{
    None,
    /// <summary>The car came (almost) to rest in the zone.</summary>
    Rest,
    /// <summary>The driver figure touched the ground.</summary>
    DummyGroundContact,
    /// <summary>The zone's time limit ran out.</summary>
    TimeLimit,
}

/// <summary>
/// The finish zone of a level that ends in one, and that level's end. While the player drives towards it, the HUD's
/// wrong-way sign shows whenever the car goes back along the level. Once the player's car is in the zone the chase
/// camera looks down from above, time slows to 0.4 (0.7 below 30 km/h), the car can no longer be wrecked and the
/// driving HUD goes; the run ends when the car has (almost) stopped, when the driver figure touches the ground, or at
/// the latest <see cref="AutoEndTimer"/> real seconds after the entry; two real seconds later the level's result
/// popup shows a success.
/// </summary>
public sealed class FinishTrigger : SceneInstance<FinishTrigger>, IBodyTriggerReceiver, IFinishZoneEnd
{
    public const float EnterTimeScale = 0.4f;
    public const float SlowTimeScale = 0.7f;
    public const float RestSpeed = 3f;
    public const float SlowSpeed = 30f;
    public const float ResultDelay = 2f;

    private float _enteredAt = -1f;

    // ---- settings (scene data) ----

    /// <summary>The finish camera object, hidden at start (may be absent).</summary>
    public GameObject? SlidingCamera { get; set; }
    /// <summary>Real seconds from the entry to the latest end.</summary>
    public float AutoEndTimer { get; set; } = 10f;
    /// <summary>Keep the camera as it is on entry.</summary>
    public bool DoNotChangeCamera { get; set; }
    /// <summary>The car's stop does not end the run (the driver figure does).</summary>
    public bool ManekenEnd { get; set; }
    /// <summary>Height (m) of the top view over the car (0: the chase camera's own).</summary>
    public float TopViewHeight { get; set; }
    /// <summary>The way the level runs (flat); going the other way before the zone shows the wrong-way sign.</summary>
    public Vector3 LevelDirection { get; set; } = -Vector3.UnitX;
    /// <summary>The popup that shows the result (found in the scene when unset).</summary>
    public GameOverPopup? ResultPopup { get; set; }
    /// <summary>What the level does with the finish before the popup shows (its result and best).</summary>
    public Action? OnResult { get; set; }

    // ---- state ----

    public bool triggered { get; private set; }
    public bool gameEnd { get; private set; }
    public VehicleController? car { get; private set; }
    public VehicleCamera? ChaseCamera { get; private set; }
    public FinishFollowingCamera? _slidingCamera { get; private set; }
    public GameObject? _wrongWaySign { get; private set; }
    public bool _checkForWrongWay { get; private set; }
    /// <summary>The car's place along the level one physics step ago.</summary>
    public float car_previous_Xpos { get; private set; }
    public FinishEnd EndReason { get; private set; }
    /// <summary>The result popup has been shown.</summary>
    public bool ResultShown { get; private set; }
    /// <summary>Real seconds from the entry to the end being decided, and to the popup.</summary>
    public float? EndAfterEntry { get; private set; }
    public float? ResultAfterEntry { get; private set; }

    private Vector3 Direction => LevelDirection.LengthSquared() > 1e-6f ? Vector3.Normalize(LevelDirection with { Y = 0 }) : -Vector3.UnitX;

    public override void Awake()
    {
        base.Awake();
        FinishZoneLink.Current = this;
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(FinishZoneLink.Current, this)) FinishZoneLink.Current = null;
    }

    public override void Start()
    {
        if (SlidingCamera.Alive())
        {
            _slidingCamera = SlidingCamera!.GetComponent<FinishFollowingCamera>();
            SlidingCamera.SetActive(false);
        }
        triggered = false;
        gameEnd = false;
        car = PlayerCar.Source?.CurrentController ?? VehicleController.FindPlayerCar();
        ChaseCamera = GameObject.FindObjectOfType<VehicleCamera>();
        _wrongWaySign = LevelCanvasController.UIManager?.WrongWaySign;
        _checkForWrongWay = true;
        if (car.Alive()) car_previous_Xpos = Progress(car!.Transform.Position) - 1f;
        ResultPopup ??= GameObject.FindObjectOfType<GameOverPopup>(true);
        if (car.Alive()) AddFallSensors(car!.GameObject);
    }

    /// <summary>Every body part of the car's driver figure gets a ground sensor (the figure ends the run when it lands).</summary>
    public static void AddFallSensors(GameObject car)
    {
        foreach (var dummy in car.GetComponentsInChildren<Character>(true))
        {
            foreach (var part in dummy.GetComponentsInChildren<Rigidbody>(true))
            {
                if (part.GetComponent<FallDetection>() == null) part.GameObject.AddComponent<FallDetection>();
            }
        }
    }

    private float Progress(Vector3 position) => Vector3.Dot(position, Direction);

    public override void FixedUpdate()
    {
        if (!_checkForWrongWay || !car.Alive() || !car!.EngineRunning) return;
        var now = Progress(car.Transform.Position);
        var wrongWay = now < car_previous_Xpos;
        if (_wrongWaySign.Alive() && _wrongWaySign!.ActiveSelf != wrongWay) _wrongWaySign.SetActive(wrongWay);
        car_previous_Xpos = now;
    }

    public void OnBodyTriggerEnter(Rigidbody? body, Collider firstCollider)
    {
        // The player's car enters: not its loose parts, the dummy or debris flying ahead of it.
        if (triggered || body == null || !car.Alive() || body.GameObject != car!.GameObject) return;
        triggered = true;
        _enteredAt = Time.UnscaledTime;
        if (!DoNotChangeCamera && ChaseCamera.Alive())
        {
            if (TopViewHeight > 0f) ChaseCamera!.TopHeight = TopViewHeight;
            ChaseCamera!.ChangeCamera(VehicleCameraMode.Top);
        }
        PauseState.SetTimeScale(EnterTimeScale);
        LevelCanvasController.PlayerEnteredTrigger();
        CrashLevelController.Instance?.HideDrivingHud();
        var health = car.GetComponent<CarHealth>();
        if (health.Alive()) health!.EnableWreck = false;
        StartEndTimer(AutoEndTimer, FinishEnd.TimeLimit);
        DebugLog.Log($"[FinishTrigger].OnTriggerEnter() at {ImpactRules.General(MathF.Abs(car.Speed))} km/h");
    }

    public void OnBodyTriggerExit(Rigidbody? body, Collider lastCollider) { }

    public override void Update()
    {
        if (!triggered || gameEnd || ManekenEnd || !car.Alive()) return;
        var speed = MathF.Abs(car!.Speed);
        if (speed < RestSpeed)
        {
            Decide(FinishEnd.Rest);
            PauseState.SetTimeScale(1f);
        }
        else if (speed < SlowSpeed && Time.TimeScale != SlowTimeScale && Time.TimeScale != 0f)
        {
            PauseState.SetTimeScale(SlowTimeScale);
        }
    }

    /// <summary>The end timer: the wrong-way sign stops, and after that many real seconds the run ends unless it already has.</summary>
    public void StartEndTimerCoroutine(float time) => StartEndTimer(time, FinishEnd.DummyGroundContact);

    private void StartEndTimer(float time, FinishEnd reason) => StartCoroutine(EndTimer(time, reason));

    private IEnumerator EndTimer(float time, FinishEnd reason)
    {
        _checkForWrongWay = false;
        yield return new WaitForSecondsRealtime(time);
        if (gameEnd) yield break;
        Decide(reason);
    }

    public void StopFinishCamera()
    {
        if (_slidingCamera.Alive()) _slidingCamera!.StopFollow();
    }

    private void Decide(FinishEnd reason)
    {
        if (gameEnd) return;
        gameEnd = true;
        EndReason = reason;
        if (_enteredAt >= 0f) EndAfterEntry = Time.UnscaledTime - _enteredAt;
        DebugLog.Log($"[FinishTrigger].Decide() {reason}");
        StartCoroutine(Result());
    }

    private IEnumerator Result()
    {
        yield return new WaitForSecondsRealtime(ResultDelay);
        StopFinishCamera();
        PauseState.SetTimeScale(1f);
        OnResult?.Invoke();
        if (ResultPopup.Alive()) ResultPopup!.ShowResult(true);
        ResultShown = true;
        if (_enteredAt >= 0f) ResultAfterEntry = Time.UnscaledTime - _enteredAt;
    }
}
