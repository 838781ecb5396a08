namespace CrumpleZone.Crash.Hud;

/// <summary>
/// The driving HUD of every driving scene through a run: before the start only the start controls show; the start
/// countdown brings the dashboard and the driving controls (and the health block), three seconds of game time later
/// the reset, camera, slow-motion, restart and pause buttons and, in levels with a clock, the level timer; the end of
/// the run hides them all again.
/// </summary>
public sealed class LevelCanvasController : Component
{
    /// <summary>Scenes of free roam and of the test range, which have no level clock.</summary>
    public const string FreeModeScene = "FREEMODE";
    public const string CityScene = "city";
    public const string TestRangeScene = "test_angar";
    /// <summary>The game's own test range: no level clock, no health block, as on the test range.</summary>
    public const string TestTrackScene = "TestTrack";
    public const float ButtonsDelay = 3f;

    private Coroutine? _countdown;

    static LevelCanvasController() => Engine.ResetHooks += () =>
    {
        Instance = null;
        UIManager = null;
    };

    /// <summary>The HUD's scene object.</summary>
    public static GameObject? Instance { get; private set; }
    /// <summary>The HUD's controller.</summary>
    public static LevelCanvasController? UIManager { get; private set; }

    // ---- settings (scene objects of the HUD) ----

    public GameObject? DashBoard { get; set; }
    public GameObject? ControlButtons { get; set; }
    /// <summary>The banner with the level's task, shown with the dashboard.</summary>
    public GameObject? MissionBack { get; set; }
    public GameObject? CarHP { get; set; }
    public GameObject? ResetCarButton { get; set; }
    public GameObject? ChangeCameraButton { get; set; }
    public GameObject? PauseButton { get; set; }
    /// <summary>The slow-motion and restart buttons, shown and hidden with the reset button.</summary>
    public List<GameObject> MoreButtons { get; set; } = new();
    public GameObject? PausePanel { get; set; }
    public GameObject? LevelTimer { get; set; }
    public GameObject? WrongWaySign { get; set; }
    /// <summary>The countdown before an in-level advert (free mode only).</summary>
    public GameObject? AdsTimer { get; set; }
    /// <summary>The nitro controls (button and key hint), hidden in the test range.</summary>
    public List<GameObject> NitroControls { get; set; } = new();
    /// <summary>The crash test's round-end panel, built switched on and hidden on the first frame.</summary>
    public GameObject? RoundEndPanel { get; set; }

    // ---- state ----

    public bool CountdownStarted { get; private set; }
    /// <summary>The reset, camera and pause buttons are out (the run is under way).</summary>
    public bool ButtonsShown { get; private set; }
    public bool RunEnded { get; private set; }

    private static string SceneName => SceneManager.ActiveScene.Name;
    private static bool IsTestRange => SceneName is TestRangeScene or TestTrackScene;
    private static bool HasLevelClock => SceneName is not (FreeModeScene or CityScene or TestRangeScene or TestTrackScene);

    public override void Awake()
    {
        Instance = GameObject;
        UIManager = this;
    }

    public override void OnDestroy()
    {
        if (!ReferenceEquals(UIManager, this)) return;
        Instance = null;
        UIManager = null;
    }

    public override void Start()
    {
        HideRunObjects();
        Set(PausePanel, false);
        if (!RoundEndView.IsAnyOpen) Set(RoundEndPanel, false);
        if (IsTestRange)
        {
            foreach (var n in NitroControls) Set(n, false);
        }
        if (HasLevelClock && AdsTimer.Alive())
        {
            GameObject.Destroy(AdsTimer!);
            AdsTimer = null;
        }
    }

    /// <summary>The start control: the dashboard and the controls now, the buttons and the clock three seconds later.</summary>
    public void StartEngineCountdown()
    {
        if (CountdownStarted) return;
        CountdownStarted = true;
        Set(DashBoard, true);
        Set(ControlButtons, true);
        Set(MissionBack, true);
        if (!IsTestRange) Set(CarHP, true);
        _countdown = StartCoroutine(ShowButtonsLater());
    }

    private IEnumerator ShowButtonsLater()
    {
        yield return new WaitForSeconds(ButtonsDelay);
        _countdown = null;
        if (RunEnded) yield break;
        ButtonsShown = true;
        Set(ResetCarButton, true);
        Set(ChangeCameraButton, true);
        Set(PauseButton, true);
        foreach (var b in MoreButtons) Set(b, true);
        if (!HasLevelClock) yield break;
        Set(LevelTimer, true);
        LevelTimer?.GetComponent<LevelTimer>()?.StartTimer();
    }

    /// <summary>The run is over (the finish, a crash test's impact): the whole driving HUD goes.</summary>
    public static void PlayerEnteredTrigger()
    {
        var ui = UIManager;
        if (!ui.Alive()) return;
        ui!.EndRun();
    }

    /// <summary>Hides the driving HUD for good and stops the level clock.</summary>
    public void EndRun()
    {
        RunEnded = true;
        if (_countdown != null) StopCoroutine(_countdown);
        _countdown = null;
        var timer = LevelTimer?.GetComponent<LevelTimer>();
        if (timer != null) timer.enableTimer = false;
        HideRunObjects();
        var slowMo = SlowMoButton.Instance;
        if (slowMo.Alive() && slowMo!._slowMoActive) slowMo.HideSlowMoButtonEffect();
    }

    private void HideRunObjects()
    {
        Set(DashBoard, false);
        Set(ControlButtons, false);
        Set(MissionBack, false);
        Set(CarHP, false);
        Set(ResetCarButton, false);
        Set(ChangeCameraButton, false);
        Set(PauseButton, false);
        foreach (var b in MoreButtons) Set(b, false);
        Set(LevelTimer, false);
        Set(WrongWaySign, false);
    }

    private static void Set(GameObject? go, bool on)
    {
        if (go.Alive() && go!.ActiveSelf != on) go.SetActive(on);
    }
}
