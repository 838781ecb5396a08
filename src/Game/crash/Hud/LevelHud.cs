/*
 * Builds a driving level's HUD in one static call and hands back an object holding its pieces for
 * the level to wire up. LevelHud.Build reads the options, fills a driving canvas from the top edge
 * down, then a panel canvas drawn above it, and last adds the logic components to the driving
 * canvas's root. That order matters: the pause button, LevelCanvasController and input component
 * are given objects that the earlier steps created. Afterwards LevelCanvasController decides what
 * shows: its Start hides the run objects, StartEngineCountdown brings them back in two steps, and
 * EndRun hides them again.
 */
using CrumpleZone.Crash.Cameras;
using CrumpleZone.Crash.Score;
using CrumpleZone.Damage;
using CrumpleZone.UI;

namespace CrumpleZone.Crash.Hud;

/// <summary>What a scene wants of its level HUD.</summary>
public sealed class LevelHudOptions
{
    /// <summary>The level's start (for example its controller's countdown). Set, the HUD shows a start card with "StartButton".</summary>
    public Action? StartAction { get; set; }
    /// <summary>The start card's title.</summary>
    public string StartTitle { get; set; } = "CRASH TEST";
    /// <summary>The task: under the start card's title, and on the banner shown while driving ("MissionBack").</summary>
    public string? TaskText { get; set; }
    /// <summary>Builds the speedometer and nitro gauge under the dashboard corner (640 x 320); unset, the game's round speedometer and nitro button.</summary>
    public Func<UiParent, GameObject>? Dashboard { get; set; }
    /// <summary>The health block in the top-left corner.</summary>
    public bool CarHealth { get; set; } = true;
    /// <summary>The score display (combo, last action, rewards).</summary>
    public bool ScoreDisplay { get; set; } = true;
    /// <summary>What Esc or Backspace on the start card does (for example back to the level list); unset, nothing.</summary>
    public Action? OnStartCardBack { get; set; }
    /// <summary>The key strip offers the dummy's eject key (levels whose car can throw its dummy out on the key).</summary>
    public bool EjectHint { get; set; }
    /// <summary>The top bar with the player's level, money and gold.</summary>
    public bool TopBar { get; set; }
    /// <summary>The crash test's round-end panel.</summary>
    public bool RoundEndPanel { get; set; } = true;
    /// <summary>The results panel of free roam and the derby (also what a wreck opens).</summary>
    public bool ResultsPanel { get; set; } = true;
    /// <summary>The success / failure popup of finish-line runs.</summary>
    public bool FinishPopup { get; set; }
    /// <summary>The scene the round-end panel's Next loads (else the level list's next test).</summary>
    public string? NextScene { get; set; }
    /// <summary>What the round-end panel's buttons do instead of reload, garage and next.</summary>
    public Action? OnRestart { get; set; }
    /// <summary>
    /// Copied into the round-end view when that panel is built, so it has no effect with
    /// RoundEndPanel switched off.
    /// </summary>
    public Action? OnGarage { get; set; }
    public Action? OnNext { get; set; }
    /// <summary>Draw order of the HUD; its panels go 10 above it.</summary>
    public int SortOrder { get; set; } = 10;
}

/// <summary>
/// The level HUD of a driving scene, built in one call by <see cref="Build"/>: the driving canvas (not navigable, the
/// arrows steer) with the health block, the level clock, the score display, the round buttons (pause, restart,
/// camera, reset, slow motion) down the right edge, the speedometer and nitro gauge bottom right and the driving keys
/// bottom left; and over it a navigable canvas with the start card, the pause panel, the results panel, the crash
/// test's round-end panel and the finish popup. The answer holds every piece a level wires to its controller:
/// <code>
/// var hud = LevelHud.Build(new LevelHudOptions { StartTitle = "WALL", TaskText = "Hit the wall as fast as you can",
///     StartAction = () => controller.BeginCountDown(), ResultsPanel = false, NextScene = "HeadOnCrashTest" });
/// controller.dashboard = hud.DashBoard; controller.controls = hud.ControlButtons; controller.pauseBtn = hud.PauseButtonObject;
/// controller.MissionBack = hud.MissionBack; controller.roundEndPanel = hud.RoundEndPanel;
/// controller.CrashSpeedString = hud.CrashSpeedString; // and CarDeformString, ChanceToSurviveString, Stars, startRecord
/// </code>
/// </summary>
public sealed class LevelHud
{
    /// <summary>
    /// Side of a round button in canvas units. RoundButton halves it for the corner radius (50),
    /// and BuildButtons derives the column's size from it, so a change here moves the whole right
    /// edge.
    /// </summary>
    public const float ButtonSize = 100f;
    /// <summary>
    /// Free space between two round buttons. With the size it gives a step of 118, so the buttons
    /// start at 0, 118, 236, 354 and 472.
    /// </summary>
    public const float ButtonGap = 18f;
    /// <summary>
    /// Distance of the HUD's contents from the screen edge. The dark plates start at Margin - 10 =
    /// 30 and inset their contents by 10, so the health block itself lands on 40.
    /// </summary>
    public const float Margin = 40f;

    /// <summary>
    /// Private, so an instance comes from Build alone, which fills the properties declared with
    /// null! before it returns the object.
    /// </summary>
    private LevelHud()
    {
    }

    // ---- canvases and controllers ----

    public Canvas HudCanvas { get; private set; } = null!;
    public Canvas PanelCanvas { get; private set; } = null!;
    public LevelCanvasController Controller { get; private set; } = null!;
    public PauseButton PauseButton { get; private set; } = null!;
    /// <summary>
    /// Created in BuildButtons, where the button's click needs it, and attached to the canvas root
    /// later in Build.
    /// </summary>
    public SlowMoButton SlowMoButton { get; private set; } = null!;
    public PausePanel PausePanel { get; private set; } = null!;
    /// <summary>
    /// Null when its option is off, like RoundEnd, FinishPopup, ScoreDisplay, TopBar and CarHealth.
    /// Start follows the same rule and is null when the options carry no StartAction, so callers
    /// must check before use.
    /// </summary>
    public GameOverPanel? ResultsPanel { get; private set; }
    public RoundEndView? RoundEnd { get; private set; }
    public GameOverPopup? FinishPopup { get; private set; }
    public ScoreCanvas? ScoreDisplay { get; private set; }
    public StartView? Start { get; private set; }
    public TopBar? TopBar { get; private set; }
    public CarHealthUI? CarHealth { get; private set; }
    /// <summary>The dashboard's gauges (absent when the scene built its own).</summary>
    public Speedometer? Speedometer { get; private set; }
    /// <summary>
    /// Null together with Speedometer when the scene supplies its own dashboard. Otherwise its
    /// object also goes into the controller's NitroControls, which are hidden on the test range.
    /// </summary>
    public AnimatedNosButton? NitroGauge { get; private set; }

    // ---- objects a level controller shows and hides ----

    /// <summary>The speedometer and nitro corner ("dashboard").</summary>
    public GameObject DashBoard { get; private set; } = null!;
    /// <summary>The driving keys ("controls").</summary>
    public GameObject ControlButtons { get; private set; } = null!;
    /// <summary>The round pause button ("pauseBtn").</summary>
    public GameObject PauseButtonObject { get; private set; } = null!;
    /// <summary>
    /// The controller shows this with the slow-motion button through MoreButtons, at the same
    /// moment as the reset, camera and pause buttons.
    /// </summary>
    public GameObject RestartButtonObject { get; private set; } = null!;
    public GameObject CameraButtonObject { get; private set; } = null!;
    public GameObject ResetButtonObject { get; private set; } = null!;
    public GameObject SlowMoButtonObject { get; private set; } = null!;
    public GameObject LevelTimerObject { get; private set; } = null!;
    public LevelTimer LevelTimer { get; private set; } = null!;
    public GameObject WrongWaySign { get; private set; } = null!;

    // ---- the round-end panel's pieces (the level's round statistics fill them) ----

    /// <summary>The round-end panel's object ("roundEndPanel"); its animator plays "gameEnd".</summary>
    public GameObject? RoundEndPanel => RoundEnd?.GameObject;
    /// <summary>
    /// Null without a round-end panel, as are the other round-end texts below. The star list is
    /// empty instead of null in that case, so a loop over it simply does nothing.
    /// </summary>
    public UiText? CrashSpeedString => RoundEnd?.CrashSpeedString;
    public UiText? CarDeformString => RoundEnd?.CarDeformString;
    public UiText? ChanceToSurviveString => RoundEnd?.ChanceToSurviveString;
    /// <summary>The round end's three stars ("EndStars", the rating's "StarsImages").</summary>
    public IReadOnlyList<UiImage> EndStars => RoundEnd?.StarsImages ?? (IReadOnlyList<UiImage>)Array.Empty<UiImage>();
    public UiText? StarsResultText => RoundEnd?.StarsResultText;
    public UiText? CurrAndBestResultText => RoundEnd?.CurrAndBestResultText;
    /// <summary>The start card's stars ("Stars") and record text ("startRecord").</summary>
    public IReadOnlyList<UiImage> StartStars => Start?.Stars ?? (IReadOnlyList<UiImage>)Array.Empty<UiImage>();
    /// <summary>
    /// Null when the level has no start card, that is, when StartAction was not set.
    /// </summary>
    public UiText? StartRecord => Start?.startRecord;
    /// <summary>The banner with the level's task while driving ("MissionBack"); the HUD shows it with the dashboard.</summary>
    public GameObject MissionBack { get; private set; } = null!;
    public UiText MissionText { get; private set; } = null!;
    /// <summary>An empty strip under the clock for the level's run-up bar ("rangeSlider"); hidden with the drive on pause.</summary>
    public UiRect RunUpSlot { get; private set; } = null!;
    /// <summary>The two star pictures ("fullStar", "emptyStar").</summary>
    public static Texture FullStar => HudArt.FullStar;
    public static Texture EmptyStar => HudArt.EmptyStar;

    // ---- the counts of the run report ----

    /// <summary>How often a round-end or results panel opened in this run.</summary>
    public static int PanelsShown => RoundEndView.TimesOpened + GameOverPanel.TimesShown;
    /// <summary>The player's points this run (paid chains and the open one).</summary>
    public static int Score => ScoreCounter.CurrentScore;

    /// <summary>Builds the HUD in the scene being built (or the live one).</summary>
    public static LevelHud Build(LevelHudOptions? options = null)
    {
        // A call without options gets the defaults: health block, score display, results and
        // round-end panels, but no start card, top bar or finish popup.
        options ??= new LevelHudOptions();
        var hud = new LevelHud();
        var t = UiTheme.Current;

        // ---- the driving canvas ----
        var canvas = Ui.Canvas("LevelHud", options.SortOrder);
        canvas.Navigable = false;
        canvas.GameObject.Tag = App.SceneLoader.CanvasTag;
        hud.HudCanvas = canvas;
        // How far the pieces along the top edge move down: 0 without the top bar, the bar's height
        // with it. It is passed to the clock, the run-up strip, the task banner, the score display
        // and the round buttons, so a new piece up there should add it too.
        var top = 0f;
        if (options.TopBar)
        {
            // Built without its own pause button, since the HUD puts one at the head of the
            // right-hand column.
            hud.TopBar = TopBarBuilder.Build(canvas, pauseButton: false);
            top = TopBarBuilder.Height;
        }

        // Holds the plate and not the health component, so hiding it takes the dark background
        // along. It stays null without the health block; the pause list below filters that null
        // out and the controller's Set ignores it.
        GameObject? carHp = null;
        if (options.CarHealth)
        {
            // The health block on a dark plate, so it reads over a bright sky.
            var plate = Ui.Image(canvas, "CarHPPlate", new Color(8, 10, 16, 150), 20).At(UiAnchor.TopLeft, Margin - 10, Margin - 10 + top, 540, 170);
            plate.RaycastTarget = false;
            plate.BorderThickness = 2;
            plate.BorderColor = new Color(255, 255, 255, 22);
            hud.CarHealth = CarHealthUI.Create(plate);
            // The block is 520 x 150 on a plate of 540 x 170, which leaves an even border of 10
            // all round.
            hud.CarHealth.RectOf().Place(UiAnchor.TopLeft, 10, 10, 520, 150);
            carHp = plate.GameObject;
        }

        hud.BuildTimer(canvas, t, top);
        // The clock starts at 30 and is 80 high, so it ends at 110. The strip starts at 124,
        // leaving 14 between them, and both shift by the same top offset.
        hud.RunUpSlot = Ui.Create("RunUpSlot", canvas).Place(UiAnchor.Top, 0, 124 + top, 760, 44);
        // With the health block the banner goes below its plate: the plate runs from 30 to 200 and
        // the banner starts at 40 + 180 = 220. Without it the banner moves up to 40.
        hud.BuildMissionBanner(canvas, t, options, options.CarHealth ? Margin + 180 + top : Margin + top);
        if (options.ScoreDisplay)
        {
            hud.ScoreDisplay = ScoreCanvas.Create(canvas);
            // Moves the score display below the clock and the run-up strip, whose lower edge is at
            // 124 + 44 = 168, and down by the top bar if there is one.
            hud.ScoreDisplay.ui_container!.GameObject.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(0, 190 + top);
            // Finds the container by name. If ScoreCanvas renames that child, the lookup gives
            // null and building the HUD throws here.
            hud.ScoreDisplay.Transform.Find("PrevScoreContainer")!.GameObject.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(0, 364 + top);
        }

        // Besides returning the column, this sets the five button objects and SlowMoButton on the
        // HUD, so it has to run before the pause button and the controller are constructed from
        // them.
        var buttons = hud.BuildButtons(canvas, t, top);

        // Created before either kind of dashboard because it is the parent of both. The level and
        // the controller switch this corner, so they need not know which gauges are inside.
        hud.DashBoard = Ui.Create("DashBoard", canvas).Place(UiAnchor.BottomRight, -Margin, -Margin, 640, 320).GameObject;
        GameObject? nitroGauge = null;
        if (options.Dashboard != null)
        {
            // The object the builder returns is not used; the builder must put its gauges under
            // the parent it is given, or they will not show and hide with the dashboard.
            // Speedometer and NitroGauge stay null on this path.
            options.Dashboard(hud.DashBoard);
        }
        else
        {
            hud.Speedometer = DashboardWidgets.BuildSpeedometer(hud.DashBoard).At(UiAnchor.BottomRight, 0, 0, 300, 300);
            // The speedometer takes the rightmost 300 units, so an offset of -324 leaves a gap of
            // 24 between the two. The -20 lifts the gauge a little off the lower edge.
            hud.NitroGauge = DashboardWidgets.BuildNitroGauge(hud.DashBoard, pressesNitro: true).At(UiAnchor.BottomRight, -324, -20, 260, 84);
            nitroGauge = hud.NitroGauge.GameObject;
        }

        // The keys sit on a plate as wide as they are: a row that fits its content holds it.
        var controls = Ui.Create("ControlButtons", canvas).Place(UiAnchor.BottomLeft, Margin, -Margin, 1100, 112);
        var fit = controls.GameObject.AddComponent<HorizontalLayoutGroup>();
        fit.FitContent = true;
        fit.ChildControlWidth = true;
        fit.ChildControlHeight = true;
        fit.ChildAlignment = TextAnchor.LowerLeft;
        // The key names are read from the bindings once, here, and written into fixed texts, so a
        // key changed afterwards shows only in a HUD built anew. nitroHint comes back null when
        // nitro has no key.
        var hints = HudKeyHints.Build(controls, Input.Bindings, out var nitroHint);
        // The name must match the one HudKeyHints gives an item, the action followed by "Hint",
        // here "EjectHint". If the two drift apart nothing throws: the lookup finds nothing and
        // the hint stays visible. An eject action without a key takes the same quiet path.
        if (!options.EjectHint) hints.Transform.FindDeep(InputAction.Eject + "Hint")?.GameObject.SetActive(false);
        hud.ControlButtons = controls.GameObject;

        hud.WrongWaySign = BuildWrongWay(canvas);
        // Starts empty and is handed to the PauseButton component as its CountdownText. It is not
        // in DriveThings, the list of things that go with the drive on pause.
        var countdown = Ui.Text(canvas, "UnpauseCountdown", "", 220, GameLook.HazardYellow, bold: true);
        countdown.At(UiAnchor.Center, 0, -40, 400, 260);
        countdown.ShadowOffset = new Vector2(0, 10);
        countdown.RaycastTarget = false;

        // ---- the panel canvas ----
        var panels = Ui.Canvas("LevelHudPanels", options.SortOrder + 10);
        panels.GameObject.Tag = App.SceneLoader.CanvasTag;
        hud.PanelCanvas = panels;
        // Without a StartAction there is no card, and the level itself must see to it that the
        // controller's StartEngineCountdown is called, or the dashboard and buttons stay hidden.
        if (options.StartAction != null) hud.Start = BuildStartCard(panels, t, options);
        hud.PausePanel = BuildPausePanel(panels, t);
        if (options.ResultsPanel) hud.ResultsPanel = BuildResultsPanel(panels, t);
        if (options.RoundEndPanel) hud.RoundEnd = BuildRoundEnd(panels, t, options);
        if (options.FinishPopup) hud.FinishPopup = BuildFinishPopup(panels, t);

        // ---- the logic on the driving canvas's root ----
        var root = canvas.GameObject;
        // DriveThings holds what leaves the screen while paused. The button column is one entry
        // that covers its five buttons, and pieces that were not built (health block, score
        // display) are null and get filtered out. A new driving element that should vanish on
        // pause belongs in this list.
        hud.PauseButton = root.AddComponent(new PauseButton
        {
            CountdownText = countdown,
            CarHP = carHp,
            DriveThings = new List<GameObject?> { hud.DashBoard, hud.ControlButtons, carHp, buttons, hud.ScoreDisplay?.GameObject, hud.LevelTimerObject, hud.MissionBack, hud.RunUpSlot.GameObject }
                .Where(g => g != null).Select(g => g!).ToList(),
        });
        // Attached to the canvas root and not to its own button, because the controller switches
        // that button's object off before the start and after the run, while the component should
        // stay on an active object.
        hud.SlowMoButton = root.AddComponent(hud.SlowMoButton);
        // Gives the controller the objects it switches during the run. Optional pieces may be
        // null, as its Set skips them. NitroControls holds up to two entries, the key hint and the
        // gauge; with a custom dashboard the gauge is missing and the scene's own nitro display is
        // not hidden on the test range by this list.
        hud.Controller = root.AddComponent(new LevelCanvasController
        {
            DashBoard = hud.DashBoard,
            ControlButtons = hud.ControlButtons,
            MissionBack = hud.MissionBack,
            CarHP = carHp,
            ResetCarButton = hud.ResetButtonObject,
            ChangeCameraButton = hud.CameraButtonObject,
            PauseButton = hud.PauseButtonObject,
            MoreButtons = new List<GameObject> { hud.RestartButtonObject, hud.SlowMoButtonObject },
            PausePanel = hud.PausePanel.GameObject,
            LevelTimer = hud.LevelTimerObject,
            WrongWaySign = hud.WrongWaySign,
            NitroControls = new List<GameObject?> { nitroHint, nitroGauge }.Where(g => g != null).Select(g => g!).ToList(),
            RoundEndPanel = hud.RoundEnd?.GameObject,
        });
        // Sits on the root so that it stays active while the buttons it refers to are switched
        // off. StartCard is null in a level without a start card.
        root.AddComponent(new LevelHudInput { PauseButtonObject = hud.PauseButtonObject, SlowMoButtonObject = hud.SlowMoButtonObject, StartCard = hud.Start, OnStartCardBack = options.OnStartCardBack });
        // The round-end view is built before the controller exists, so this link can only be made
        // now.
        if (hud.RoundEnd != null) hud.RoundEnd.HudController = hud.Controller;
        return hud;
    }

    // ---- driving canvas pieces ----

    private void BuildTimer(Canvas canvas, UiTheme t, float top)
    {
        // Starts at 30 plus the top bar, level with the health plate on the left.
        var pill = Ui.Image(canvas, "LevelTimer", new Color(236, 238, 244, 230), 30).At(UiAnchor.Top, 0, Margin - 10 + top, 300, 80);
        pill.ShadowOffset = new Vector2(0, 6);
        pill.RaycastTarget = false;
        var icon = Ui.Sprite(pill, "ClockIcon", HudArt.Icon(HudIcon.SlowMotion));
        icon.Color = new Color(60, 64, 76);
        icon.At(UiAnchor.Left, 22, 0, 44, 44);
        icon.RaycastTarget = false;
        var text = Ui.Text(pill, "TimeText", "150.00", 50, LevelTimer.CalmColor, TextAnchor.MiddleCenter, bold: true, shadow: false);
        text.Fill(60, 0, 16, 0);
        text.RaycastTarget = false;
        var anim = pill.GameObject.AddComponent<UiAnimator>();
        // The animator's bool is tied to the "Pulse" state, so the timer can start and stop the
        // pulsing by setting PulseBool. The animator is set up before the timer because the timer
        // receives it on creation.
        anim.AddState("Pulse", a => UiAnimations.Pulse(a.Transform, 1.08f, 0.3f));
        anim.AddBool(LevelTimer.PulseBool, "Pulse");
        // The component must sit on this same object: the controller calls GetComponent on
        // LevelTimerObject to start the clock and to stop it at the end of the run. Put on a
        // child, it would not be found, and the clock would silently never start.
        LevelTimer = pill.GameObject.AddComponent(new LevelTimer { timeText = text, Animator = anim });
        LevelTimerObject = pill.GameObject;
    }

    /// <summary>
    /// The caller works out y, since the position depends on whether the health block is above. The
    /// banner is built switched on and the controller hides it until the start.
    /// </summary>
    private void BuildMissionBanner(Canvas canvas, UiTheme t, LevelHudOptions options, float y)
    {
        var banner = Ui.Image(canvas, "MissionBack", new Color(8, 10, 16, 170), 16).At(UiAnchor.TopLeft, Margin - 10, y, 540, 76);
        banner.RaycastTarget = false;
        var bar = Ui.Image(banner, "MissionAccent", GameLook.HazardYellow, 4).At(UiAnchor.Left, 16, 0, 8, 48);
        bar.RaycastTarget = false;
        // A level without a task shows its start title here. The start card has a different
        // fallback, so a level that leaves TaskText unset shows two different texts.
        var text = Ui.Text(banner, "MissionText", options.TaskText ?? options.StartTitle, 28, t.Text, TextAnchor.MiddleLeft, bold: true);
        // The yellow bar covers 16 to 24, so an inset of 40 keeps the text 16 clear of it.
        text.Fill(40, 4, 18, 4);
        // Lets a long task shrink from size 28 down to 18 to stay within the banner.
        text.AutoSize = true;
        text.MinFontSize = 18;
        text.RaycastTarget = false;
        MissionBack = banner.GameObject;
        MissionText = text;
    }

    /// <summary>The round buttons down the right edge, each with its key beside it; answers their column.</summary>
    private GameObject BuildButtons(Canvas canvas, UiTheme t, float top)
    {
        // The column is 90 wider than a button, giving the key caps room on the left, and 5 x 118
        // = 590 high. A sixth button would need the 5 raised.
        var column = Ui.Create("HudButtons", canvas).Place(UiAnchor.TopRight, -Margin, Margin + top, ButtonSize + 90, 5 * (ButtonSize + ButtonGap));
        // Shared by the calls to Add: each call places its button at y and then moves y on by 118.
        // The order of the calls is therefore the order on screen, with pause at the top.
        var y = 0f;
        GameObject Add(string name, HudIcon icon, Action onClick, InputAction? key, Color? color = null)
        {
            var b = RoundButton(column, name, icon, onClick, color ?? t.Secondary);
            b.At(UiAnchor.TopRight, 0, y, ButtonSize, ButtonSize);
            // Without an action (the restart button) no key cap is made. The same goes for an
            // action whose key name is empty.
            if (key is { } k)
            {
                var label = Input.Bindings.KeyName(k);
                if (label.Length > 0)
                {
                    var cap = Ui.Image(b, "KeyCap", new Color(236, 238, 244, 225), 8);
                    cap.RaycastTarget = false;
                    // The cap grows with the key's name: "R" gives 24 + 14 = 38 and "Esc" gives 24
                    // + 42 = 66. The offset of -w - 10 then puts its right edge 10 to the left of
                    // the button, whatever the width.
                    var w = 24f + 14f * label.Length;
                    cap.At(UiAnchor.Left, -w - 10, 0, w, 36);
                    Ui.Text(cap, "KeyText", label, 22, new Color(24, 26, 34), bold: true, shadow: false).RaycastTarget = false;
                }
            }
            y += ButtonSize + ButtonGap;
            return b.GameObject;
        }

        // The pause panel is built later, so the PausePanel property is still null at this point.
        // The name also stands for the type, which is why RequestPause can be bound here as a
        // static method; an instance method would fail on the null.
        PauseButtonObject = Add("PauseHudButton", HudIcon.Pause, PausePanel.RequestPause, InputAction.Pause, t.Accent);
        // Starts with an empty action because the component that does the work can only be added
        // once the button's object exists. Its method is then attached as a listener. The camera
        // and reset buttons follow the same pattern.
        RestartButtonObject = Add("RestartHudButton", HudIcon.Restart, () => { }, null);
        var restart = RestartButtonObject.AddComponent<RestartButton>();
        RestartButtonObject.GetComponent<UiButton>()!.OnClick.AddListener(restart.RestartScene);
        CameraButtonObject = Add("CameraHudButton", HudIcon.Camera, () => { }, InputAction.Camera);
        var cam = CameraButtonObject.AddComponent<ChangeCameraButton>();
        CameraButtonObject.GetComponent<UiButton>()!.OnClick.AddListener(cam.ChangeCameraMode);
        ResetButtonObject = Add("ResetCarHudButton", HudIcon.ResetCar, () => { }, InputAction.Reset);
        var reset = ResetButtonObject.AddComponent<ResetCarButton>();
        ResetButtonObject.GetComponent<UiButton>()!.OnClick.AddListener(reset.ResetCar);

        // Created before its button so that the click can capture it. The ring and text are
        // assigned below, and Build attaches the finished component to the canvas root.
        var slow = new SlowMoButton();
        SlowMoButtonObject = Add("SlowMoHudButton", HudIcon.SlowMotion, () => slow.Toggle(), InputAction.SlowMotion);
        var ring = Ui.Image(SlowMoButtonObject, "SlowMoActive", GameLook.HazardYellow);
        // Negative insets push the ring 8 beyond the button on every side, 116 across for a button
        // of 100. A ring 8 thick therefore surrounds the button without covering it.
        ring.Fill(-8, -8, -8, -8);
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        ring.RingThickness = 8;
        // Faint colour for the part of the ring that is not filled, so the whole circle stays
        // readable as the fill changes.
        ring.FillBackground = new Color(255, 255, 255, 40);
        ring.RaycastTarget = false;
        var slowText = Ui.Text(SlowMoButtonObject, "SlowMoText", "SLOW-MO", 22, GameLook.HazardYellow, bold: true);
        slowText.At(UiAnchor.Bottom, 0, 30, 160, 30);
        slowText.RaycastTarget = false;
        slow.SlowMoImageActive = ring;
        slow.SlowMoTextActive = slowText;
        SlowMoButton = slow;
        return column.GameObject;
    }

    /// <summary>A round button with a white icon.</summary>
    public static UiButton RoundButton(UiParent parent, string name, HudIcon icon, Action onClick, Color color)
    {
        var b = Ui.Button(parent, name, "", onClick, ButtonStyle.Secondary);
        // Relies on Ui.Button placing its image on the same object as the button; the style's look
        // is then overridden below.
        var img = b.GetComponent<UiImage>()!;
        img.Color = color;
        // Half of ButtonSize makes a circle only when the caller sizes the button to ButtonSize,
        // which this method leaves to the caller.
        img.CornerRadius = ButtonSize / 2;
        img.BorderThickness = 3;
        img.BorderColor = new Color(255, 255, 255, 70);
        b.SelectionFrameRadius = ButtonSize / 2;
        var pic = Ui.Sprite(b, "Icon", HudArt.Icon(icon));
        // An inset of 22 on each side leaves a picture of 56 x 56 in a button of 100.
        pic.Fill(22, 22, 22, 22);
        pic.RaycastTarget = false;
        // Adds the icon to the graphics the button tints, so that it changes with the button's
        // state and not just the disc behind it.
        b.TintedGraphics.Add(pic);
        return b;
    }

    /// <summary>
    /// Built switched on; the controller's Start hides it, and EndRun hides it once more. It sits
    /// at a fixed 300 from the top.
    /// </summary>
    private static GameObject BuildWrongWay(Canvas canvas)
    {
        var sign = Ui.Image(canvas, "WrongWaySign", new Color(210, 30, 30, 235), 24).At(UiAnchor.Top, 0, 300, 520, 110);
        sign.BorderThickness = 5;
        sign.BorderColor = Color.White;
        sign.RaycastTarget = false;
        Ui.Text(sign, "WrongWayText", "WRONG WAY", 64, Color.White, bold: true).RaycastTarget = false;
        return sign.GameObject;
    }

    // ---- panels ----

    private static UiImage Card(UiRect parent, string name, float width, float height)
    {
        var card = GameLook.PopupCard(parent, name, width, height);
        return card;
    }

    /// <summary>
    /// Gives a panel a root over the whole canvas. The backdrop takes the pointer, so a click
    /// beside the card does not reach the driving buttons beneath. The start card does without this
    /// root and covers only the lower part of the screen, leaving the scene in view.
    /// </summary>
    private static UiRect PanelRoot(Canvas panels, string name, bool backdrop = true)
    {
        var root = Ui.Create(name, panels);
        root.Stretch();
        if (backdrop) Ui.Backdrop(root).RaycastTarget = true;
        root.GameObject.AddComponent<UiPanel>();
        return root;
    }

    private static UiButton PanelButton(UiParent parent, string name, string label, Action onClick, ButtonStyle style, float width = 300, float height = 92)
    {
        var b = Ui.Button(parent, name, label, onClick, style);
        // Sets the size directly, for buttons that a row or column then lays out. A caller that
        // places the button itself gives the size again in At.
        b.RectOf().SizeDelta = new Vector2(width, height);
        return b;
    }

    private static StartView BuildStartCard(Canvas panels, UiTheme t, LevelHudOptions options)
    {
        var root = Ui.Create("StartCard", panels).Place(UiAnchor.Bottom, 0, -70, 860, 330);
        root.GameObject.AddComponent<UiPanel>();
        var card = Card(root, "StartCardBack", 860, 330);
        card.Fill();
        // Created before the controls so that the button can be bound to view.Press, and added to
        // the object at the end, once its fields are filled. The other panels are put together the
        // same way.
        var view = new StartView { OnStart = options.StartAction };

        var title = Ui.Text(card, "StartTitle", options.StartTitle, t.HeadingSize, GameLook.HazardYellow, bold: true);
        // With a stretching anchor the width is a difference from the parent: -60 on a card of 860
        // gives 800, or 30 free on each side.
        title.At(UiAnchor.StretchTop, 0, 26, -60, 56);
        var banner = Ui.Image(card, "TaskBanner", new Color(0, 0, 0, 90), 12).At(UiAnchor.StretchTop, 0, 88, -80, 50);
        banner.RaycastTarget = false;
        var task = Ui.Text(banner, "TaskText", options.TaskText ?? "Hit it as fast as you can", t.SmallSize + 2, t.Text);
        task.RaycastTarget = false;
        view.TaskBanner = banner.GameObject;
        view.TaskText = task;

        var best = Ui.Text(card, "BestCaption", Words.Get(WordIDs.yourRecord), t.SmallSize, t.TextDim, TextAnchor.MiddleLeft, bold: true);
        best.At(UiAnchor.TopLeft, 60, 158, 320, 36);
        var starRow = Ui.Row(card, "StartStars", 6, TextAnchor.MiddleLeft).At(UiAnchor.TopLeft, 56, 194, 220, 66);
        // The stars are added from left to right and start empty. StartStars hands out this same
        // list, so the index a level lights up is the position on screen.
        for (var i = 0; i < 3; i++)
        {
            var s = Ui.Sprite(starRow, "Star" + (i + 1), HudArt.EmptyStar);
            s.RectOf().SizeDelta = new Vector2(62, 62);
            s.RaycastTarget = false;
            view.Stars.Add(s);
        }
        // Shown as it stands until the level writes the player's record through StartRecord.
        var record = Ui.Text(card, "startRecord", "0/210 km/h", 30, t.Text, TextAnchor.MiddleLeft, bold: true);
        record.At(UiAnchor.TopLeft, 64, 262, 400, 44);
        view.startRecord = record;

        var start = PanelButton(card, "StartButton", Words.Get(WordIDs.start), view.Press, ButtonStyle.Primary, 300, 100);
        start.At(UiAnchor.BottomRight, -50, -44, 300, 100);
        UiAnimations.Pulse(start.Transform, 1.05f, 0.6f).SetUpdate(true);
        view.StartButton = start;
        var enter = Ui.Text(card, "StartHint", "Enter", 20, t.TextDim);
        enter.At(UiAnchor.BottomRight, -50, -14, 300, 26);
        root.GameObject.AddComponent(view);
        return view;
    }

    private static PausePanel BuildPausePanel(Canvas panels, UiTheme t)
    {
        var root = PanelRoot(panels, "PausePanel");
        var card = Card(root, "PauseCard", 680, 600);
        var title = Ui.Text(card, "PauseTitle", "PAUSED", t.TitleSize, t.Text, bold: true);
        title.At(UiAnchor.StretchTop, 0, 44, -60, 80);
        var sub = Ui.Text(card, "PauseSubtitle", "The clock has stopped", t.SmallSize, t.TextDim);
        sub.At(UiAnchor.StretchTop, 0, 124, -60, 36);
        // The insets leave 600 - 190 - 40 = 370 of height. The three buttons and two gaps take 100
        // + 92 + 92 + 44 = 328, so a fourth button would need a taller card.
        var column = Ui.Column(card, "PauseButtons", 22).Fill(0, 190, 0, 40);
        var panel = new PausePanel { Card = card.GameObject };
        var resume = PanelButton(column, "ResumeButton", Words.Get(WordIDs.pause_resume), panel.ContinueButton, ButtonStyle.Primary, 440, 100);
        PanelButton(column, "PauseRestartButton", "RESTART", panel.RestartButton, ButtonStyle.Secondary, 440, 92);
        PanelButton(column, "PauseGarageButton", Words.Get(WordIDs.garage), panel.ExitToGarageButton, ButtonStyle.Secondary, 440, 92);
        // Resume is handed over as the first selection, so that confirming straight away continues
        // the run and does not leave it.
        panel.FirstSelected = resume;
        var key = Input.Bindings.KeyName(InputAction.Pause);
        // With no key bound to pause the hint is left out. Otherwise it joins the key's name and
        // the resume word in lower case.
        if (key.Length > 0)
        {
            var hint = Ui.Text(card, "PauseKeyHint", key + "  " + Words.Get(WordIDs.pause_resume).ToLowerInvariant(), t.SmallSize, t.TextDim);
            hint.At(UiAnchor.StretchBottom, 0, -26, -60, 34);
        }

        // The free-mode quest list, filled by the quest panel; hidden until it has items.
        var quests = Ui.Panel(root, "PauseQuestPanel", t.PanelLight).At(UiAnchor.Right, -60, 0, 560, 640);
        Ui.Text(quests, "QuestTitle", "DAILY QUESTS", t.HeadingSize, GameLook.HazardYellow, bold: true).At(UiAnchor.StretchTop, 0, 30, -40, 56);
        var list = Ui.ScrollView(quests, "QuestList").Fill(24, 100, 24, 24);
        // Switched off at build, while the pause panel's own root stays on and is hidden by the
        // controller's Start.
        quests.GameObject.SetActive(false);
        panel._questPanel = quests.GameObject;
        panel._questContainer = list.Content!.Transform;
        var received = Ui.Text(quests, "RewardReceived", Words.Get(WordIDs.reward) + "!", t.BodySize, t.Money, bold: true);
        received.At(UiAnchor.StretchBottom, 0, -10, -40, 40);
        received.GameObject.SetActive(false);
        panel._popupReceived = received.GameObject;

        root.GameObject.AddComponent(panel);
        return panel;
    }

    private static GameOverPanel BuildResultsPanel(Canvas panels, UiTheme t)
    {
        var root = PanelRoot(panels, "GameOverPanel");
        var card = Card(root, "ResultsCard", 980, 720);
        var panel = new GameOverPanel { Card = card.GameObject };
        var title = Ui.Text(card, "TitleText", Words.Get(WordIDs.gameover_crashedup), t.TitleSize + 8, GameLook.HazardYellow, bold: true);
        title.At(UiAnchor.StretchTop, 0, 40, -60, 90);
        panel.TitleText = title;

        var earned = Ui.Text(card, "EarnedHeader", Words.Get(WordIDs.earned), t.SmallSize - 2, t.TextDim, TextAnchor.MiddleRight, bold: true);
        earned.At(UiAnchor.TopLeft, 60, 138, 470, 30);
        var withX2 = Ui.Text(card, "DoubledHeader", "X2", t.SmallSize - 2, t.AccentBright, TextAnchor.MiddleRight, bold: true);
        withX2.At(UiAnchor.TopRight, -88, 138, 200, 30);

        // Builds one reward line and returns its main value; the doubled value and the row come
        // back as out parameters, so that the caller can fill the first and add further texts to
        // the second.
        UiText Row(string name, string caption, float y, Color color, out UiText doubled, out UiImage row)
        {
            row = Ui.Image(card, name + "Row", new Color(0, 0, 0, 80), 14).At(UiAnchor.StretchTop, 0, y, -120, 76);
            row.RaycastTarget = false;
            var cap = Ui.Text(row, name + "Caption", caption, t.BodySize, t.TextDim, TextAnchor.MiddleLeft, bold: true);
            cap.Fill(28, 0, 0, 0);
            // Values end in one column; what a video would double stands at the right.
            var value = Ui.Text(row, name + "Text", "x 0", 44, color, TextAnchor.MiddleRight, bold: true);
            // The value ends at 180 + 290 = 470 inside the row. The row starts at 60 on the card,
            // so that is 530, exactly where the "earned" header ends (60 + 470). Move one and the
            // other must follow.
            value.At(UiAnchor.Left, 180, 0, 290, 70);
            doubled = Ui.Text(row, name + "Doubled", "x 0", 32, color.WithAlpha(0.75f), TextAnchor.MiddleRight, bold: true);
            // The inset of 28 plus the row's own 60 puts the right edge 88 from the card's edge,
            // in line with the X2 header.
            doubled.Fill(0, 0, 28, 0);
            return value;
        }

        // The rows are 76 high and follow in steps of 86 (172, 258, 344, 430), which leaves 10
        // between them.
        panel.RewardSPText = Row("RewardSP", Words.Get(WordIDs.experience), 172, t.AccentBright, out var spDoubled, out _);
        panel.DoubledSPText = spDoubled;
        panel.RewardMoneyText = Row("RewardMoney", Words.Get(WordIDs.money), 258, t.Money, out var moneyDoubled, out _);
        panel.DoubledMoneyText = moneyDoubled;
        panel.CoinCollectedText = Row("CoinCollected", Words.Get(WordIDs.coins), 344, t.Gold, out var coinsDoubled, out var coinsRow);
        panel.DoubledCoinsText = coinsDoubled;
        var totalCoins = Ui.Text(coinsRow, "TotalCoinsOnMapText", "/0", 30, t.TextDim, TextAnchor.MiddleLeft, bold: true);
        // Starts at 476, just 6 past the end of the collected value, so the two read as one
        // figure, such as "x 3/12".
        totalCoins.At(UiAnchor.Left, 476, 4, 120, 60);
        panel.TotalCoinsOnMapText = totalCoins;
        var percent = Ui.Text(coinsRow, "CoinCollectedPercentText", "0%", 26, t.TextDim, TextAnchor.MiddleLeft, bold: true);
        percent.At(UiAnchor.Left, 150, 2, 100, 60);
        panel.CoinCollectedPercentText = percent;
        panel.CompleteMissionText = Row("CompleteMission", Words.Get(WordIDs.trials), 430, t.Text, out var unused, out var missionsRow);
        // Row makes a doubled value for every line, but the trials have none, so this one is
        // switched off.
        unused.GameObject.SetActive(false);
        var missionsTotal = Ui.Text(missionsRow, "TotalMissionText", "/70", 30, t.TextDim, TextAnchor.MiddleLeft, bold: true);
        missionsTotal.At(UiAnchor.Left, 476, 4, 120, 60);
        panel.TotalMissionText = missionsTotal;

        var doubledNote = Ui.Text(card, "DoubledRewardText", Words.Get(WordIDs.reward_doubled), t.HeadingSize, t.Money, bold: true);
        doubledNote.At(UiAnchor.StretchTop, 0, 520, -60, 60);
        // Hidden at build. The panel receives the object and not the text, which is enough to
        // switch it on.
        doubledNote.GameObject.SetActive(false);
        panel.DoubledRewardText = doubledNote.GameObject;

        var row = Ui.Row(card, "ResultsButtons", 20).At(UiAnchor.StretchBottom, 0, -40, -60, 96);
        var dbl = PanelButton(row, "DoubleRewardButton", Words.Get(WordIDs.gameover_doubleyourreward), panel.DoubleReward, ButtonStyle.Accent, 330, 96);
        panel.DoubleRewardButton = dbl;
        panel.RetryButton = PanelButton(row, "RetryButton", Words.Get(WordIDs.retry), panel.RestartButton, ButtonStyle.Primary, 220, 96);
        panel.ContinueButton = PanelButton(row, "ContinueButton", Words.Get(WordIDs._continue), panel.NextTrial, ButtonStyle.Primary, 220, 96);
        panel.MenuButtonControl = PanelButton(row, "MenuButton", Words.Get(WordIDs.garage), panel.MenuButton, ButtonStyle.Secondary, 220, 96);

        root.GameObject.AddComponent(panel);
        return panel;
    }

    private static RoundEndView BuildRoundEnd(Canvas panels, UiTheme t, LevelHudOptions options)
    {
        var root = PanelRoot(panels, "RoundEndPanel");
        var card = Card(root, "RoundEndCard", 1040, 830);
        // The options' actions and next scene are handed over unchanged; a null means that the
        // view falls back on its usual reload, garage or next test.
        var view = new RoundEndView
        {
            Card = card.GameObject,
            OnRestart = options.OnRestart,
            OnGarage = options.OnGarage,
            OnNext = options.OnNext,
            NextScene = options.NextScene,
        };

        var title = Ui.Text(card, "RoundEndTitle", Words.Get(WordIDs.yourresult), t.HeadingSize, t.Text, bold: true);
        title.At(UiAnchor.StretchTop, 0, 36, -60, 60);
        var caption = Ui.Text(card, "SpeedCaption", "IMPACT SPEED", t.SmallSize, t.TextDim, bold: true);
        caption.At(UiAnchor.StretchTop, 0, 106, -60, 34);
        var speed = Ui.Text(card, "CrashSpeedString", "", 150, GameLook.HazardYellow, bold: true);
        speed.At(UiAnchor.StretchTop, 0, 136, -60, 170);
        speed.ShadowOffset = new Vector2(0, 8);
        view.CrashSpeedString = speed;

        var stars = Ui.Row(card, "EndStars", 18).At(UiAnchor.Top, 0, 318, 440, 130);
        for (var i = 0; i < 3; i++)
        {
            var s = Ui.Sprite(stars, "EndStar" + (i + 1), HudArt.EmptyStar);
            // The middle star is larger, 130 against 110. Together with two gaps of 18 the stars
            // take 386 of the row's 440.
            var size = i == 1 ? 130f : 110f;
            s.RectOf().SizeDelta = new Vector2(size, size);
            s.RaycastTarget = false;
            view.StarsImages.Add(s);
        }
        var rating = Ui.Text(card, "StarsResultText", "", t.HeadingSize, t.Text, bold: true);
        rating.At(UiAnchor.StretchTop, 0, 452, -60, 54);
        view.StarsResultText = rating;

        var lines = Ui.Image(card, "ResultLines", new Color(0, 0, 0, 80), 14).At(UiAnchor.StretchTop, 0, 516, -120, 150);
        lines.RaycastTarget = false;
        var result = Ui.Text(lines, "CurrAndBestResultText", "", 30, t.Text, TextAnchor.MiddleLeft, bold: true);
        // The right inset of 480 keeps this text clear of the two lines on the right, which are
        // 440 wide and stand 30 from the edge, so 470 in all.
        result.Fill(30, 10, 480, 10);
        view.CurrAndBestResultText = result;
        var deform = Ui.Text(lines, "CarDeformString", "Car deformation: ", 28, t.TextDim, TextAnchor.MiddleLeft);
        deform.At(UiAnchor.TopRight, -30, 28, 440, 44);
        view.CarDeformString = deform;
        var survive = Ui.Text(lines, "ChanceToSurviveString", "Chance to survive: ", 28, t.TextDim, TextAnchor.MiddleLeft);
        survive.At(UiAnchor.TopRight, -30, 80, 440, 44);
        view.ChanceToSurviveString = survive;

        var row = Ui.Row(card, "RoundEndButtons", 24).At(UiAnchor.StretchBottom, 0, -36, -60, 96);
        view.RestartButton = PanelButton(row, "RoundRestartButton", "RESTART", view.Restart, ButtonStyle.Primary, 280, 96);
        view.GarageButton = PanelButton(row, "RoundGarageButton", Words.Get(WordIDs.garage), view.Garage, ButtonStyle.Secondary, 280, 96);
        view.NextButton = PanelButton(row, "RoundNextButton", "NEXT", view.Next, ButtonStyle.Accent, 280, 96);

        // The report is built under the panel's root, beside the card and not in it, and before
        // the button, which binds its Open method.
        var report = Lab.CrashReportView.Build(root);
        PanelButton(card, Lab.CrashReportView.OpenButtonName, "CRASH REPORT", report.Open, ButtonStyle.Secondary, 260, 64)
            .At(UiAnchor.TopRight, -30, 30, 260, 64);

        // Built switched on, so whatever the level adds to it is created with the scene; the HUD hides it on its first frame.
        var anim = root.GameObject.AddComponent<UiAnimator>();
        root.GameObject.AddComponent(view);
        // Playing the "gameEnd" state on the panel's animator runs the view's own animation, so a
        // level can start it through the animator without knowing the view.
        anim.AddState(RoundEndView.GameEndTrigger, a => view.Animate());
        return view;
    }

    private static GameOverPopup BuildFinishPopup(Canvas panels, UiTheme t)
    {
        var root = PanelRoot(panels, "GameOverPopup");
        var main = Card(root, "MainBackground", 760, 560);
        // Both cards have the same size and share one root, so they lie on top of each other; the
        // popup receives both and has to show the one that suits the run.
        var free = Card(root, "FreemodeBackground", 760, 560);
        free.Color = new Color(60, 24, 24, 245);
        var popup = new GameOverPopup { MainBackground = main.GameObject, FreemodeBackground = free.GameObject, HostCanvas = null };
        var success = Ui.Text(main, "SuccessText", "SUCCESS!", t.TitleSize, t.Money, bold: true);
        success.At(UiAnchor.StretchTop, 0, 70, -60, 90);
        // Stands in the same place as the success text, so the two must not be visible together.
        var failed = Ui.Text(main, "FailedText", "FAILED", t.TitleSize, t.Danger, bold: true);
        failed.At(UiAnchor.StretchTop, 0, 70, -60, 90);
        Ui.Text(free, "FreemodeFailedText", Words.Get(WordIDs.gameover_crashedup), t.TitleSize, t.Danger, bold: true).At(UiAnchor.StretchTop, 0, 70, -60, 90);
        popup.SuccessText = success.GameObject;
        popup.FailedText = failed.GameObject;
        var result = Ui.Text(main, "FinishResultText", "", t.BodySize, t.Text, bold: true);
        result.At(UiAnchor.StretchTop, 0, 170, -60, 50);
        // The result line and the star row below start hidden, so a run that supplies neither
        // shows just the verdict.
        result.GameObject.SetActive(false);
        popup.ResultText = result;
        var stars = Ui.Row(main, "FinishStars", 12).At(UiAnchor.Top, 0, 232, 300, 80);
        for (var i = 0; i < 3; i++)
        {
            var star = Ui.Sprite(stars, "FinishStar" + (i + 1), HudArt.EmptyStar);
            star.RectOf().SizeDelta = new Vector2(76, 76);
            star.RaycastTarget = false;
            popup.Stars.Add(star);
        }
        stars.GameObject.SetActive(false);
        popup.StarsRow = stars.GameObject;
        // The buttons belong to the root and not to a card, so one pair serves both backgrounds.
        // Centred 180 below the middle they span 132 to 228, inside the card's lower edge at 280.
        var row = Ui.Row(root, "PopupButtons", 24).At(UiAnchor.Center, 0, 180, 700, 96);
        popup.FirstSelected = PanelButton(row, "PopupRestartButton", Words.Get(WordIDs.retry), popup.RestartButton, ButtonStyle.Primary, 300, 96);
        PanelButton(row, "PopupGarageButton", Words.Get(WordIDs.garage), popup.Back2GarageButton, ButtonStyle.Secondary, 300, 96);
        root.GameObject.AddComponent(popup);
        // Switched off here because LevelCanvasController is not given this popup and so would not
        // hide it on the first frame, as it does the pause and round-end panels.
        root.GameObject.SetActive(false);
        return popup;
    }
}
