/*
 * Creates the ramp jump's screens in code and wires them to the controller in both directions.
 * Build puts the live read-out and the pop-up container on the level HUD's canvas and the two
 * panels on a canvas of its own, and stores the pieces the controller needs in its properties.
 * From then on the controller shows, hides and fills them, while the buttons and the two key
 * components call back into it. Build has to run before the controller's Start, which writes the
 * saved bests and sets which panel is visible, and which skips references that are not set.
 */
using CrumpleZone.Crash.Hud;
using CrumpleZone.Crash.Score;
using CrumpleZone.UI;

namespace CrumpleZone.Crash.RampJump;

/// <summary>
/// The ramp jump's own screens over the level HUD: the start panel (title, advice, the map's best jump and best
/// launch speed, START and the way back to the garage), the live read-out of speed and distance while driving, the
/// pop-up container for the launch speed and the crash bonuses, and the finish panel (launch speed, distance, crash
/// bonus, the money and experience paid, the doubled amounts with the double-reward button, RETRY and GARAGE).
/// </summary>
public static class RampJumpPanels
{
    public const string StartPanelName = "StartGamePanel";
    public const string FinishPanelName = "FinishPanel";
    public const string StartButtonName = "RampStartButton";
    public const string RetryButtonName = "RampRetryButton";
    public const string GarageButtonName = "RampGarageButton";
    public const string DoubleButtonName = "RampDoubleRewardButton";
    public const string StartGarageButtonName = "RampStartGarageButton";

    /// <summary>Builds the panels on their own canvas and hands every piece to the controller.</summary>
    public static void Build(RampJumpGameController game, LevelHud hud)
    {
        var t = UiTheme.Current;
        var canvas = Ui.Canvas("RampJumpPanels", 30);
        // The panels' canvas carries the scene loader's canvas tag, so code that looks canvases up
        // by that tag can meet this one too.
        canvas.GameObject.Tag = App.SceneLoader.CanvasTag;

        // The live read-out under the top bar, and the pop-ups under it.
        var live = Ui.Image(hud.HudCanvas, "RampLiveReadout", new Color(8, 10, 16, 170), 22).At(UiAnchor.Top, 0, TopBarBuilder.Height + 20, 520, 96);
        // The read-out and its texts only display, so they are kept out of pointer hits and do not
        // take clicks meant for something else.
        live.RaycastTarget = false;
        var speed = Ui.Text(live, "RampSpeedText", "0 km/h", 44, GameLook.HazardYellow, TextAnchor.MiddleLeft, bold: true);
        // The two texts split the 520-wide box in the middle: speed runs from 28 to 260, distance
        // from 260 to 492. Change the box width and both insets of 260 must follow.
        speed.Fill(28, 0, 260, 0);
        speed.RaycastTarget = false;
        // Starts empty because the controller writes a distance only after the launch; until then
        // the right half stays blank.
        var dist = Ui.Text(live, "RampDistanceText", "", 44, Color.White, TextAnchor.MiddleRight, bold: true);
        dist.Fill(260, 0, 28, 0);
        dist.RaycastTarget = false;
        game.speedText = speed;
        game.distanceLiveText = dist;
        // Added to the list, not assigned, so entries already there stay. Through it the
        // controller hides the read-out in Start, shows it in StartGame and hides it in
        // FinishGame.
        game.DrivingHud.Add(live.GameObject);
        // The read-out covers 20 to 116 below the top bar, so starting at 140 leaves 24 free
        // between them. The controller creates each pop-up inside this container and shows none
        // when it is unset.
        var pops = Ui.Create("PrevScoreContainer", hud.HudCanvas).Place(UiAnchor.Top, 0, TopBarBuilder.Height + 140, 600, 120);
        game.PrevScoreContainer = pops;

        BuildStartPanel(canvas, game, t);
        BuildFinishPanel(canvas, game, t);
    }

    private static void BuildStartPanel(Canvas canvas, RampJumpGameController game, UiTheme t)
    {
        var root = Ui.Create(StartPanelName, canvas).Place(UiAnchor.Bottom, 0, -50, 980, 420);
        root.GameObject.AddComponent<UiPanel>();
        var card = GameLook.PopupCard(root, "StartGameCard", 980, 420);
        card.Fill();
        Ui.Text(card, "RampTitle", Words.Get(WordIDs.startrampjump_title), t.TitleSize, GameLook.HazardYellow, bold: true)
            .At(UiAnchor.StretchTop, 0, 24, -60, 72);
        var advice = Ui.Image(card, "AdviceBanner", new Color(0, 0, 0, 90), 12).At(UiAnchor.StretchTop, 0, 104, -80, 52);
        advice.RaycastTarget = false;
        Ui.Text(advice, "AdviceText", Words.Get(WordIDs.startrampjump_advice), t.SmallSize + 2, t.Text).RaycastTarget = false;

        // Builds one captioned box and returns only its value text, the part the controller
        // rewrites. With boxes 280 wide, x = 50 ends at 330 and the next starts at 350; that one
        // ends at 630, short of the button column, which begins at 980 - 44 - 280 = 656.
        UiText Best(string name, WordIDs caption, float x)
        {
            var box = Ui.Image(card, name + "Box", new Color(0, 0, 0, 70), 14).At(UiAnchor.TopLeft, x, 180, 280, 130);
            box.RaycastTarget = false;
            Ui.Text(box, name + "Caption", Words.Get(caption), t.SmallSize, t.TextDim, bold: true).At(UiAnchor.StretchTop, 0, 10, -20, 34);
            var value = Ui.Text(box, name, "0", 46, Color.White, bold: true);
            value.At(UiAnchor.StretchBottom, 0, -10, -20, 60);
            return value;
        }

        game.bestJumpDistanceText = Best("bestJumpDistanceText", WordIDs.startrampjump_bestjump, 50);
        game.bestLaunchSpeedText = Best("bestLaunchSpeedText", WordIDs.startrampjump_bestspeed, 350);
        var start = Ui.Button(card, StartButtonName, Words.Get(WordIDs.start), game.StartGame, ButtonStyle.Primary).At(UiAnchor.BottomRight, -44, -40, 280, 110);
        UiAnimations.Pulse(start.Transform, 1.05f, 0.6f).SetUpdate(true);
        Ui.Button(card, StartGarageButtonName, Words.Get(WordIDs.garage), game.Back2Garage, ButtonStyle.Secondary).At(UiAnchor.TopRight, -44, 172, 280, 80);
        Ui.Text(card, "StartHint", "Enter", 20, t.TextDim).At(UiAnchor.BottomRight, -44, -12, 280, 26);
        // The initializer fills both references before the component is attached, so its Start
        // already has a button to select.
        root.GameObject.AddComponent(new RampStartKeys { StartButton = start, Game = game });
        game.StartGamePanel = root.GameObject;
    }

    private static void BuildFinishPanel(Canvas canvas, RampJumpGameController game, UiTheme t)
    {
        var root = Ui.Create(FinishPanelName, canvas);
        root.Stretch();
        // The backdrop does take pointer hits, unlike the decorative images, so clicks beside the
        // card stop here.
        Ui.Backdrop(root).RaycastTarget = true;
        root.GameObject.AddComponent<UiPanel>();
        var card = GameLook.PopupCard(root, "FinishCard", 1040, 800);
        Ui.Text(card, "FinishTitle", Words.Get(WordIDs.finishrampjump_title), t.TitleSize, GameLook.HazardYellow, bold: true)
            .At(UiAnchor.StretchTop, 0, 30, -60, 80);
        Ui.Text(card, "StatsCaption", Words.Get(WordIDs.finishrampjump_stats), t.SmallSize, t.TextDim, bold: true)
            .At(UiAnchor.StretchTop, 0, 110, -60, 34);

        // Builds one result row and returns its value text; mark is null unless a badge is asked
        // for. Rows are 84 high and placed 96 apart (150, 246, 342), so the last ends at 426,
        // above the reward row at 452.
        UiText Row(string name, WordIDs caption, float y, Color color, out GameObject? mark, bool withMark)
        {
            var row = Ui.Image(card, name + "Row", new Color(0, 0, 0, 80), 14).At(UiAnchor.StretchTop, 0, y, -120, 84);
            row.RaycastTarget = false;
            Ui.Text(row, name + "Caption", Words.Get(caption), t.BodySize, t.TextDim, TextAnchor.MiddleLeft, bold: true).Fill(30, 0, 0, 0);
            var value = Ui.Text(row, name, "0", 52, color, TextAnchor.MiddleRight, bold: true);
            value.Fill(0, 0, 30, 0);
            mark = null;
            if (withMark)
            {
                var badge = Ui.Image(row, name + "NewBest", GameLook.HazardYellow, 10).At(UiAnchor.Center, 40, 0, 190, 46);
                badge.RaycastTarget = false;
                Ui.Text(badge, name + "NewBestText", Words.Get(WordIDs.rampjump_newbest), 24, new Color(24, 24, 28), bold: true).RaycastTarget = false;
                // Hidden until ShowFinishPanel finds that this run beat the stored best.
                badge.GameObject.SetActive(false);
                mark = badge.GameObject;
            }
            return value;
        }

        game.LaunchSpeedValueText = Row("LaunchSpeedValueText", WordIDs.finishrampjump_speed, 150, Color.White, out var speedMark, true);
        game.NewBestSpeedMark = speedMark;
        game.DistanceValueText = Row("DistanceValueText", WordIDs.finishrampjump_distance, 246, Color.White, out var distanceMark, true);
        game.NewBestDistanceMark = distanceMark;
        // No badge here: the controller keeps bests for speed and distance, not for the bonus.
        game.BonusValueText = Row("BonusValueText", WordIDs.finishrampjump_crash, 342, GameLook.HazardYellow, out _, false);

        // What the run paid, and what a break would double it to.
        var pay = Ui.Image(card, "RewardRow", new Color(0, 0, 0, 110), 14).At(UiAnchor.StretchTop, 0, 452, -120, 120);
        pay.RaycastTarget = false;
        Ui.Text(pay, "MoneyCaption", Words.Get(WordIDs.money), t.SmallSize, t.TextDim, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.TopLeft, 30, 10, 300, 34);
        game.MoneyTotalText = Ui.Text(pay, "MoneyTotalText", "x 0", 50, t.Money, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.BottomLeft, 30, -10, 330, 66);
        Ui.Text(pay, "SPCaption", Words.Get(WordIDs.experience), t.SmallSize, t.TextDim, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.TopLeft, 380, 10, 300, 34);
        game.SPTotalText = Ui.Text(pay, "SPTotalText", "x 0", 50, t.AccentBright, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.BottomLeft, 380, -10, 300, 66);
        var twice = Ui.Create("DoubleRewardText", pay).Place(UiAnchor.Right, -24, 0, 230, 110);
        Ui.Text(twice, "DoubleCaption", Words.Get(WordIDs.finishrampjump_2xreward), t.SmallSize, GameLook.HazardYellow, TextAnchor.MiddleRight, bold: true).At(UiAnchor.StretchTop, 0, 4, 0, 32);
        // Shows twice the run's pay whether or not it was doubled. A run of 120 km/h, 100 m and
        // bonus 30 pays 250: this reads "x 500", while the total reads "x 250" and becomes "x 500"
        // after doubling.
        game.DoubledMoneyText = Ui.Text(twice, "DoubledMoneyText", "x 0", 32, t.Money.WithAlpha(0.85f), TextAnchor.MiddleRight, bold: true).At(UiAnchor.StretchTop, 0, 38, 0, 34);
        game.DoubledSPText = Ui.Text(twice, "DoubledSPText", "x 0", 32, t.AccentBright.WithAlpha(0.85f), TextAnchor.MiddleRight, bold: true).At(UiAnchor.StretchTop, 0, 72, 0, 34);
        game.DoubleRewardText = twice.GameObject;
        // Takes over from the offer above: the controller's Update shows either the offer or this
        // line, depending on RewardDoubled.
        var doubled = Ui.Text(card, "DoubledRewardText", Words.Get(WordIDs.reward_doubled), t.HeadingSize, t.Money, bold: true);
        doubled.At(UiAnchor.StretchTop, 0, 584, -60, 56);
        doubled.GameObject.SetActive(false);
        game.DoubledRewardText = doubled.GameObject;

        var row = Ui.Row(card, "FinishButtons", 22).At(UiAnchor.StretchBottom, 0, -40, -60, 100);
        var dbl = Ui.Button(row, DoubleButtonName, Words.Get(WordIDs.gameover_doubleyourreward), game.DoubleReward, ButtonStyle.Accent);
        // The three widths add up to 860 of the row's 980 (card 1040 less 60), so another button
        // of 260 would not fit.
        dbl.RectOf().SizeDelta = new Vector2(340, 100);
        game.DoubleRewardButton = dbl;
        var retry = Ui.Button(row, RetryButtonName, Words.Get(WordIDs.retry), game.Restart, ButtonStyle.Primary);
        retry.RectOf().SizeDelta = new Vector2(260, 100);
        // Kept by the controller because ShowFinishPanel hides it during a test drive.
        game.RetryButton = retry;
        var garage = Ui.Button(row, GarageButtonName, Words.Get(WordIDs.garage), game.Back2Garage, ButtonStyle.Secondary);
        garage.RectOf().SizeDelta = new Vector2(260, 100);
        game.FinishFirstSelected = retry;
        root.GameObject.AddComponent(new RampFinishKeys { Game = game });
        // The panel is left visible here; the controller's Start hides it until the run is paid.
        game.FinishPanel = root.GameObject;
    }
}

/// <summary>The start panel's keys: Enter (or the pad's A) starts, Esc or Backspace goes back to the garage.</summary>
public sealed class RampStartKeys : Component
{
    public UiButton? StartButton { get; set; }
    public RampJumpGameController? Game { get; set; }

    /// <summary>
    /// Update does not read Enter: starting by key relies on this button being the selected one.
    /// </summary>
    public override void Start() => StartButton?.Select();

    public override void Update()
    {
        // Once the run has started, these keys no longer leave for the garage from here.
        if (Input.KeyboardCaptured || Game == null || Game.gameIsStarted) return;
        if (Input.GetButtonDown(InputAction.Back) || Input.GetButtonDown(InputAction.Pause)) Game.Back2Garage();
    }
}

/// <summary>The finish panel's keys: Esc or Backspace goes back to the garage.</summary>
public sealed class RampFinishKeys : Component
{
    public RampJumpGameController? Game { get; set; }

    public override void Update()
    {
        // FinishShown turns true only after the reward is paid and saved, so Back does nothing
        // here during the six-second wait.
        if (Input.KeyboardCaptured || Game == null || !Game.FinishShown) return;
        if (Input.GetButtonDown(InputAction.Back)) Game.Back2Garage();
    }
}
