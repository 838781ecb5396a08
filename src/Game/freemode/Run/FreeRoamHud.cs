/*
 * Builds the free-roam screen in code on top of the level HUD. BuildScreen makes the HUD, takes
 * out its countdown, adds the pick-up counts, clock, pointer and arrow, and then the panels. Only
 * then does it put FreeRoamRun and MissionCanvas on the HUD canvas's object, because MissionCanvas
 * is handed the finished widgets and the button callbacks need the run. The private builders each
 * make one piece and return what BuildScreen wires together.
 */
using System.Numerics;
using CrumpleZone.Crash.Hud;
using CrumpleZone.Freemode.Collectibles;
using CrumpleZone.Freemode.Maps;
using CrumpleZone.Freemode.Navigation;
using CrumpleZone.UI;

namespace CrumpleZone.Freemode.Run;

/// <summary>
/// The free-roam screen on the game's level HUD: the top bar, the driving HUD with the pick-up progress and the run's
/// clock, the combo display, the pause panel with its exit question, the results panel of a game over, the start
/// panel over the scene, the out-of-fuel popup, the secret-room pointer and the waypoint arrow.
/// </summary>
public static class FreeRoamHud
{
    public const string StartButtonName = "StartButton";
    /// <summary>
    /// Used both to name the button and to find it again when its click is wired, so the two stay
    /// in step.
    /// </summary>
    public const string ExitYesButtonName = "ExitYesButton";
    public const string PointerNudge = "Nudge";

    /// <summary>
    /// Shortcut for plain free roam: it asks for the start panel and drops the LevelHud, which a
    /// caller with its own start needs.
    /// </summary>
    public static MissionCanvas Build(MapLayout layout, IReadOnlyList<SecretRoomQuestTrigger> rooms) => BuildScreen(layout, rooms, freeRoamStart: true).Canvas;

    /// <summary>
    /// The screen with or without the free-roam start panel; an arena that starts its own way (a derby) builds its
    /// panel on the HUD's panel canvas and starts the run's clock and controls itself.
    /// </summary>
    public static (MissionCanvas Canvas, LevelHud Hud) BuildScreen(MapLayout layout, IReadOnlyList<SecretRoomQuestTrigger> rooms, bool freeRoamStart)
    {
        var t = UiTheme.Current;
        var hud = LevelHud.Build(new LevelHudOptions
        {
            StartTitle = layout.Title,
            TaskText = layout.Subtitle,
            TopBar = true,
            RoundEndPanel = false,
            ResultsPanel = true,
            CarHealth = true,
        });
        var canvas = hud.HudCanvas;
        // Offsets below that include this height keep the widgets clear of the top bar.
        var top = TopBarBuilder.Height;
        // Free roam has no level clock: the crash levels' countdown (which wrecks the car when it runs out) goes,
        // and the run's own clock sits with the pick-up counts.
        hud.Controller.LevelTimer = null;
        // The controller's reference is cleared before the component is destroyed, so it is not
        // left holding a dead timer. The timer's object is only switched off.
        GameObject.Destroy(hud.LevelTimer);
        hud.LevelTimerObject.SetActive(false);

        // Pick-up progress and the clock, under the health block.
        var progress = Ui.Image(canvas, "CoinsProgressBack", new Color(8, 10, 16, 160), 18).At(UiAnchor.TopLeft, LevelHud.Margin - 10, LevelHud.Margin + 180 + top + 90, 540, 64);
        // The strip takes no pointer hits, so it does not block touches meant for something else.
        progress.RaycastTarget = false;
        // A row is 170 wide, so this one ends at 16 + 170 = 186 and the gold row at 196 leaves a
        // gap of 10.
        var coinsRow = PickupCount(progress, "CoinsProgress", new Color(255, 206, 40), 16);
        coinsRow.AddComponent<CoinsProgress>();
        var goldRow = PickupCount(progress, "SecondCurrencyProgress", new Color(255, 150, 30), 196);
        goldRow.AddComponent<SecondCurrencyProgress>();
        var clock = Ui.Text(progress, "MissionTimer", "00:00:00", 30, t.Text, TextAnchor.MiddleRight, bold: true);
        clock.At(UiAnchor.Right, -18, 0, 160, 50);
        clock.RaycastTarget = false;

        // Empty at first: MissionCanvas hides it in Start and shows it again with the first
        // countdown text.
        var countdown = Ui.Text(canvas, "TimerText", "", 200, GameLook.HazardYellow, bold: true);
        countdown.At(UiAnchor.Center, 0, -80, 600, 260);
        countdown.RaycastTarget = false;
        var countdownAnim = countdown.GameObject.AddComponent<UiAnimator>();
        // The state's name must be the constant that MissionCanvas.UpdateCountdownTimerText plays,
        // or the number would change without its pulse.
        countdownAnim.AddState(MissionCanvas.TimerAnim, a => UiAnimations.Pulse(a.Transform, 1.2f, 0.25f).SetLoops(1));

        // The checkpoint strip of a mission. MissionCanvas hides it in Start, and
        // UpdateProgressText brings it up.
        var progressBack = Ui.Image(canvas, "ProgressBack", new Color(8, 10, 16, 170), 16).At(UiAnchor.Top, 0, top + 110, 420, 60);
        var progressText = Ui.Text(progressBack, "ProgressText", "", 30, t.Text, bold: true);
        progressText.RaycastTarget = false;

        var pointer = BuildPointer(canvas, rooms);
        var arrow = BuildArrow();
        // A long free drive offers a break every few minutes, counted down first; a timed mission or a derby gets none.
        var ads = freeRoamStart && FreeRoamRun.Mode == FreeRoamRun.ModeFree ? Promo.AdsByTimer.Build(canvas, top).GameObject : null;
        // An empty array stands for "no break offer", so both hide lists below can append it
        // without a null check.
        var adsOnly = ads != null ? new[] { ads } : Array.Empty<GameObject>();

        // The panels.
        var panels = hud.PanelCanvas;
        // Null when the arena starts its own way; the block that hooks up run.Begin is then
        // skipped and the caller must start the clock.
        var startPanel = freeRoamStart ? BuildStartPanel(panels, t, layout) : null;
        var exit = BuildExitQuestion(panels, t);
        var fuel = BuildFuelPopup(panels, t);

        // The run and the mission canvas share the HUD canvas's object, so they live and die with
        // the screen.
        var root = canvas.GameObject;
        var run = root.AddComponent<FreeRoamRun>();
        // Two hide lists with different reach: Things2Hide also takes the pause button's parent
        // and the score display, which the game-over list leaves alone. A new driving widget has
        // to be added to each list it should vanish with.
        var missionCanvas = root.AddComponent(new MissionCanvas
        {
            MissionTimer = clock,
            TimerText = countdown,
            TimerTextAnimator = countdownAnim,
            ProgressBack = progressBack.GameObject,
            ProgressText = progressText,
            CoinsProgressBack = progress.GameObject,
            Things2Hide = new List<GameObject> { hud.DashBoard, hud.ControlButtons, progress.GameObject, hud.PauseButtonObject.Transform.Parent!.GameObject, pointer.GameObject }
                .Concat(hud.ScoreDisplay != null ? new[] { hud.ScoreDisplay.GameObject } : Array.Empty<GameObject>()).Concat(adsOnly).ToList(),
            Things2HideAtGameOver = new List<GameObject> { hud.DashBoard, hud.ControlButtons, progress.GameObject, pointer.GameObject }.Concat(adsOnly).ToList(),
        });
        if (startPanel != null)
        {
            // Hooked up here because the run does not exist yet when the panel is built. Until
            // Begin is called, FreeRoamRun.Update returns early and the clock stays at 0.
            startPanel.OnStarted = () =>
            {
                hud.Controller.StartEngineCountdown();
                run.Begin();
            };
            // The marker presses START through the same StartFreemode call as the button, so both
            // ways in behave alike.
            root.AddComponent(new StartControlMarker { Press = () => startPanel.StartFreemode() });
        }

        // The round driving buttons give under the finger and take clicks only on their round faces.
        foreach (var button in hud.PauseButtonObject.Transform.Parent!.GameObject.GetComponentsInChildren<UiButton>(true))
        {
            // The search starts at the pause button's parent, so it covers the buttons beside it
            // too, and it includes inactive ones.
            button.GameObject.AddComponent<ChangeScaleOnPointerDown>();
            button.GameObject.AddComponent(new ButtonClickMask { AlphaLevel = 0.5f });
        }

        // Every crash of the run is recorded; the pause panel shows the report of the last one.
        Crash.Lab.CrashTelemetry.AttachTo(root);
        AddCrashReport(hud.PausePanel);

        // The pause panel's way to the garage asks first.
        var garage = hud.PausePanel.Transform.FindDeep("PauseGarageButton")?.GameObject.GetComponent<UiButton>();
        if (garage != null)
        {
            // The button's earlier listeners must go first, or one click would run the old action
            // as well as open the question.
            garage.OnClick.RemoveAllListeners();
            garage.OnClick.AddListener(() => exit.SetActive(true));
        }
        // The yes button is built without an action, since BuildExitQuestion does not know the
        // run. The question is closed first; ConfirmExit then leaves a running mission or ends the
        // run as a loss.
        exit.Transform.FindDeep(ExitYesButtonName)!.GameObject.GetComponent<UiButton>()!.OnClick.AddListener(() =>
        {
            exit.SetActive(false);
            run.ConfirmExit();
        });
        // Comes after the mission canvas is made, because the builder takes both it and the HUD.
        Missions.MissionPanelsBuilder.Build(hud, missionCanvas);
        // Neither the popup nor the arrow is wired further here. Both live on as scene components,
        // and the arrow is reached through WaypointArrow.Instance.
        _ = fuel;
        _ = arrow;
        return (missionCanvas, hud);
    }

    public const string CrashReportButtonName = "PauseCrashReportButton";

    /// <summary>A CRASH REPORT button under the pause panel's others (the card grows to take it) and the report over the panel.</summary>
    private static void AddCrashReport(PausePanel pause)
    {
        var card = pause.Card?.GetComponent<UiRect>();
        var column = pause.Transform.FindDeep("PauseButtons")?.GameObject.GetComponent<UiRect>();
        // Checked before anything is changed, so a pause panel lacking its card or button column
        // is left just as it was.
        if (card == null || column == null) return;
        // The growth covers the new button's height of 92 and leaves 22 over for spacing.
        card.SizeDelta += new Vector2(0, 114);
        // Built before the button, which takes the report's Open as its click action.
        var report = Crash.Lab.CrashReportView.Build(pause.GameObject.GetComponent<UiRect>()!);
        report.LastCrashOnly = true;
        var button = Ui.Button(column, CrashReportButtonName, "CRASH REPORT", report.Open, ButtonStyle.Secondary);
        button.RectOf().SizeDelta = new Vector2(440, 92);
    }

    /// <summary>
    /// One icon-and-count row. The object is returned so the caller can attach the component that
    /// makes it a coin row or a gold row. The icon is 32 wide and the text starts at 44, a gap of
    /// 12.
    /// </summary>
    private static GameObject PickupCount(UiParent parent, string name, Color color, float x)
    {
        var row = Ui.Create(name, parent).Place(UiAnchor.Left, x, 0, 170, 50);
        var icon = Ui.Image(row, "Icon", color, 16).At(UiAnchor.Left, 0, 0, 32, 32);
        icon.RaycastTarget = false;
        var text = Ui.Text(row, "Count", "0/0", 30, Color.White, TextAnchor.MiddleLeft, bold: true);
        text.At(UiAnchor.Left, 44, 0, 130, 50);
        text.RaycastTarget = false;
        return row.GameObject;
    }

    /// <summary>
    /// Builds the badge with its distance text and hands both to a PointerManager. The rooms are
    /// copied into a new list, so later changes to the caller's list do not reach the pointer.
    /// </summary>
    private static PointerManager BuildPointer(Canvas canvas, IReadOnlyList<SecretRoomQuestTrigger> rooms)
    {
        var rect = Ui.Create("SecretRoomPointer", canvas).Place(UiAnchor.TopLeft, 0, 0, 150, 110);
        // With the pivot in the middle, the pointer is positioned by its centre and not by a
        // corner.
        rect.SetPivot(0.5f, 0.5f);
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        var badge = Ui.Image(rect, "PointerBadge", new Color(108, 76, 168, 235), 30).At(UiAnchor.Top, 0, 0, 72, 72);
        badge.BorderThickness = 4;
        badge.BorderColor = Color.White;
        badge.RaycastTarget = false;
        Ui.Text(badge, "PointerMark", "?", 48, Color.White, bold: true).RaycastTarget = false;
        // The badge gives a short pulse every two seconds, to catch the eye.
        var nudge = badge.GameObject.AddComponent(new UiAnimator());
        // Two yoyo loops run the tween out and back, so the badge ends at the size it started
        // with.
        nudge.AddState(PointerNudge, a => UiAnimations.Pulse(a.Transform, 1.15f, 0.2f).SetLoops(2, LoopType.Yoyo));
        nudge.DefaultState = PointerNudge;
        badge.GameObject.AddComponent(new DelayTweenLoop { LoopDelay = 2f });
        var dist = Ui.Text(rect, "PointerDistance", "", 24, Color.White, bold: true);
        dist.At(UiAnchor.Bottom, 0, 0, 150, 34);
        dist.RaycastTarget = false;
        return rect.GameObject.AddComponent(new PointerManager
        {
            Targets = rooms.ToList(),
            _pointerImage = group,
            _distanceText = dist,
            pointerRect = rect,
        });
    }

    /// <summary>
    /// Two levels of objects: the root carries WaypointArrow, which moves and turns it, while the
    /// child holds the meshes and is what ShowArrow and HideArrow switch. The root stays active, so
    /// the arrow keeps following the car even while hidden.
    /// </summary>
    private static WaypointArrow BuildArrow()
    {
        var go = new GameObject("WaypointArrow");
        var arrow = new GameObject("Arrow", go.Transform);
        var mat = new Material("Waypoint Arrow", new Color(255, 200, 30)) { Emission = new Color(180, 120, 0), Specular = 0.6f };
        var shaft = new GameObject("Shaft", arrow.Transform);
        // The model points along +Z, the direction WaypointArrow turns toward its target. The
        // shaft is 1.0 long and centred at -0.35, so it runs from -0.85 to 0.15.
        shaft.Transform.LocalPosition = new Vector3(0, 0, -0.35f);
        shaft.AddComponent(new MeshRenderer { Mesh = MeshPrimitives.Box(new Vector3(0.35f, 0.18f, 1.0f), "ArrowShaft"), Material = mat, CastShadows = false });
        // Two slanted boxes form the tip. For side -1 the box sits at x = -0.26 and is turned by
        // +40 degrees, so its front end lands at about -0.26 + 0.45 * sin 40 = 0.03, next to the
        // mirrored one. Flipping one sign alone would open the tip.
        foreach (var side in new[] { -1f, 1f })
        {
            var head = new GameObject("Head", arrow.Transform);
            head.Transform.LocalPosition = new Vector3(side * 0.26f, 0, 0.3f);
            head.Transform.LocalEulerAngles = new Vector3(0, -side * 40f, 0);
            head.AddComponent(new MeshRenderer { Mesh = MeshPrimitives.Box(new Vector3(0.3f, 0.18f, 0.9f), "ArrowHead"), Material = mat, CastShadows = false });
        }
        // The child is set in the initializer, before the component is added, so it is already
        // there when Awake hides it.
        return go.AddComponent(new WaypointArrow { arrow = arrow });
    }

    /// <summary>
    /// Lays out the card with three counts and the START button, and passes the count texts to
    /// StartFreemodePanel. The zeros written here are only starting texts.
    /// </summary>
    private static StartFreemodePanel BuildStartPanel(Canvas panels, UiTheme t, MapLayout layout)
    {
        var root = Ui.Create("StartFreemodePanel", panels).Place(UiAnchor.Bottom, 0, -60, 1000, 420);
        root.GameObject.AddComponent<UiPanel>();
        var card = GameLook.PopupCard(root, "StartFreemodeCard", 1000, 420);
        card.Fill();
        Ui.Text(card, "MapTitle", layout.Title, t.HeadingSize, GameLook.HazardYellow, bold: true).At(UiAnchor.StretchTop, 0, 24, -60, 56);
        var advice = Ui.Text(card, "Advice", layout.Subtitle, t.SmallSize + 2, t.Text);
        advice.At(UiAnchor.StretchTop, 0, 84, -80, 40);

        // Makes one column and gives back two texts, the current count as the result and the total
        // through the out parameter. Columns are 300 wide at 30, 350 and 670, so 20 lies between
        // them and 30 at each card edge. Inside a column, the right-aligned count ends at x + 150
        // and the total starts at x + 154, so they read as one figure.
        UiText Stat(string name, float x, WordIDs caption, Color color, out UiText total)
        {
            var cap = Ui.Text(card, name + "Caption", "", t.SmallSize, t.TextDim, TextAnchor.MiddleCenter, bold: true);
            cap.At(UiAnchor.TopLeft, x, 140, 300, 36);
            cap.BindWord(caption);
            var current = Ui.Text(card, name + "Current", "0", 56, color, TextAnchor.MiddleRight, bold: true);
            current.At(UiAnchor.TopLeft, x, 178, 150, 64);
            total = Ui.Text(card, name + "Total", "/0", 36, t.Text, TextAnchor.MiddleLeft, bold: true);
            total.At(UiAnchor.TopLeft, x + 154, 190, 146, 50);
            return current;
        }
        var trials = Stat("Trials", 30, WordIDs.startfreemodepanel_trialscompleted, t.Text, out var trialsTotal);
        var coins = Stat("Coins", 350, WordIDs.startfreemodepanel_coinscollected, new Color(255, 206, 40), out var coinsTotal);
        var gold = Stat("Gold", 670, WordIDs.freeroam_gold, new Color(255, 150, 30), out var goldTotal);
        // Shares x = 670 with the gold column and sits under it, though the property it goes into
        // is named for coins.
        var percent = Ui.Text(card, "GoldPercent", "0%", 26, t.TextDim, TextAnchor.MiddleCenter, bold: true);
        percent.At(UiAnchor.TopLeft, 670, 240, 300, 34);

        // Created before the button so that the click action can capture it; it joins the root
        // object at the end, with its texts already set.
        var panel = new StartFreemodePanel
        {
            TrialsCompletedText = trials,
            TotalTrialsText = trialsTotal,
            CurrentCoinsCollectedText = coins,
            TotalCoinsText = coinsTotal,
            CurrentSecondCurrencyCollectedText = gold,
            TotalSecondCurrencyCollectedText = goldTotal,
            completeCoinsPercentText = percent,
        };
        var start = Ui.Button(card, StartButtonName, Words.Get(WordIDs.start), () => panel.StartFreemode(), ButtonStyle.Primary);
        start.At(UiAnchor.Bottom, 0, -44, 320, 96);
        UiAnimations.Pulse(start.Transform, 1.05f, 0.6f).SetUpdate(true);
        var enter = Ui.Text(card, "StartHint", "Enter", 20, t.TextDim);
        enter.At(UiAnchor.Bottom, 0, -14, 300, 26);
        return root.GameObject.AddComponent(panel);
    }

    /// <summary>
    /// Builds the question and returns it switched off; the pause panel's garage button shows it.
    /// No only hides it again, while the action for yes is added in BuildScreen.
    /// </summary>
    private static GameObject BuildExitQuestion(Canvas panels, UiTheme t)
    {
        var root = Ui.Create("ExitPanel", panels);
        root.Stretch();
        // The backdrop takes pointer hits, so the pause panel's buttons behind the question cannot
        // be pressed while it is open.
        Ui.Backdrop(root).RaycastTarget = true;
        root.GameObject.AddComponent<UiPanel>();
        var card = GameLook.PopupCard(root, "ExitCard", 720, 360);
        var q = Ui.Text(card, "ExitQuestion", "", t.HeadingSize, t.Text, bold: true);
        q.At(UiAnchor.StretchTop, 0, 60, -60, 120);
        q.BindWord(WordIDs.exitpanel_returngarage);
        var yes = Ui.Button(card, ExitYesButtonName, Words.Get(WordIDs.yes), null, ButtonStyle.Primary);
        yes.At(UiAnchor.Bottom, -170, -50, 280, 96);
        var no = Ui.Button(card, "ExitNoButton", Words.Get(WordIDs.no), () => root.GameObject.SetActive(false), ButtonStyle.Secondary);
        no.At(UiAnchor.Bottom, 170, -50, 280, 96);
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    private static OutOfFuelPopup BuildFuelPopup(Canvas panels, UiTheme t)
    {
        var root = Ui.Create("OutOfFuelPopup", panels);
        root.Stretch();
        Ui.Backdrop(root).RaycastTarget = true;
        root.GameObject.AddComponent<UiPanel>();
        var card = GameLook.PopupCard(root, "FuelCard", 720, 380);
        // Made first because both buttons' actions capture it, then added to the root once the
        // card is complete.
        var popup = new OutOfFuelPopup();
        var title = Ui.Text(card, "FuelTitle", "", t.HeadingSize, t.Text, bold: true);
        title.At(UiAnchor.StretchTop, 0, 60, -60, 120);
        title.BindWord(WordIDs.outoffuel_title);
        Ui.Button(card, "RefillButton", "", () => popup.Refill(), ButtonStyle.Primary).At(UiAnchor.Bottom, -170, -50, 280, 96).Label!.BindWord(WordIDs.outoffuel_refill);
        Ui.Button(card, "FuelCloseButton", "", () => popup.CloseButtonClick(), ButtonStyle.Secondary).At(UiAnchor.Bottom, 170, -50, 280, 96).Label!.BindWord(WordIDs.no);
        return root.GameObject.AddComponent(popup);
    }
}
