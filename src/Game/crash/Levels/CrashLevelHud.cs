using System.Numerics;
using CrumpleZone.App;
using CrumpleZone.Platform;
using CrumpleZone.Platform.Vehicles;
using CrumpleZone.UI;

namespace CrumpleZone.Crash.Levels;

/// <summary>The screen objects of a crash level that its controller is given.</summary>
public sealed class CrashLevelHudParts
{
    public GameObject Canvas { get; init; } = null!;
    public GameObject? Dashboard { get; init; }
    public GameObject? Controls { get; init; }
    public GameObject? PauseButton { get; init; }
    public GameObject? RangeSlider { get; init; }
    public GameObject? MissionBack { get; init; }
    public List<UiImage> Stars { get; init; } = new();
    public List<UiImage> EndStars { get; init; } = new();
    public UiText? StartRecord { get; init; }
    public GameObject? RoundEndPanel { get; init; }
    public UiText? CrashSpeedString { get; init; }
    public UiText? CarDeformString { get; init; }
    public UiText? ChanceToSurviveString { get; init; }
    public GameEndPanel? GameEndPanel { get; init; }
    public UiButton? StartButton { get; init; }
    public GameObject? StartCard { get; init; }
    public GameObject? StartButtonObject { get; init; }
    /// <summary>What the start control does (the scene sets it).</summary>
    public Action? OnStart { get; set; }
    public Action? OnRestart { get; set; }
    public Action? OnGarage { get; set; }
    public Action? OnNext { get; set; }
}

/// <summary>
/// The crash level's screen: the start card (name, task, best with stars, START), the driving HUD (speed, the keys,
/// pause, the run-up bar, the task banner) and the round-end panel with its rating block.
/// </summary>
public static class CrashLevelHud
{
    public const string CanvasName = "LevelCanvas";
    public const string StartButtonName = "StartButton";
    public const string RoundEndPanelName = "RoundEndPanel";

    public static CrashLevelHudParts Build(string title, string task, int threeStarMark)
    {
        var t = UiTheme.Current;
        var canvas = Ui.Canvas(CanvasName, 10);
        canvas.Navigable = false;
        canvas.GameObject.Tag = SceneLoader.CanvasTag;

        // ---- the start card: bottom left, the car and the ground stay in view ----
        var card = GameLook.PopupCard(canvas, "StartCard", 820, 330);
        card.Rect.Place(UiAnchor.BottomLeft, 48, -48, 820, 330);
        Ui.Text(card, "LevelTitle", title.ToUpperInvariant(), 58, CrashLevelArt.Yellow, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.TopLeft, 40, 34, 740, 70);
        var desc = Ui.Text(card, "LevelTask", task, 32, t.TextDim, TextAnchor.UpperLeft).At(UiAnchor.TopLeft, 40, 108, 740, 80);
        desc.Wrap = true;
        var starsRow = Ui.Row(card, "Stars", 12, TextAnchor.MiddleLeft).At(UiAnchor.BottomLeft, 34, -30, 300, 96);
        var stars = new List<UiImage>();
        for (var i = 0; i < 3; i++)
        {
            var s = Ui.Sprite(starsRow, "Star" + i, CrashLevelArt.EmptyStar).Preferred(88, 88);
            s.RaycastTarget = false;
            stars.Add(s);
        }
        Ui.Text(card, "BestCaption", "BEST", 24, t.TextDim, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.BottomLeft, 350, -84, 300, 30);
        var record = Ui.Text(card, "StartRecord", "0/" + threeStarMark + " km/h", 44, Color.White, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.BottomLeft, 350, -30, 440, 56);
        CrashLevelHudParts? parts = null;
        var startButton = Ui.Button(canvas, StartButtonName, "START", () => parts?.OnStart?.Invoke(), ButtonStyle.Primary).At(UiAnchor.BottomRight, -56, -56, 440, 132);
        startButton.Label!.FontSize = 60;
        UiAnimations.Pulse(startButton.Transform, 1.04f, 0.7f).SetUpdate(true);

        // ---- the driving HUD ----
        var dash = Ui.Image(canvas, "Dashboard", new Color(10, 13, 21, 210), 26).At(UiAnchor.BottomRight, -40, -40, 360, 170);
        dash.RaycastTarget = false;
        var speed = Ui.Text(dash, "SpeedText", "000", 96, Color.White, TextAnchor.MiddleRight, bold: true).At(UiAnchor.TopRight, -120, 10, 230, 120);
        Ui.Text(dash, "SpeedUnit", "KM/H", 28, CrashLevelArt.Yellow, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.TopRight, -20, 58, 100, 40);
        var nitro = Ui.ProgressBar(dash, "NitroBar", 1f, new Color(60, 180, 255)).At(UiAnchor.Bottom, 0, -22, 310, 16);
        dash.GameObject.AddComponent(new LevelSpeedReadout { SpeedText = speed, NitroFill = nitro });
        dash.GameObject.SetActive(false);

        var controls = Ui.Image(canvas, "ControlButtons", new Color(10, 13, 21, 170), 18).At(UiAnchor.BottomLeft, 40, -40, 700, 64);
        controls.RaycastTarget = false;
        Ui.Text(controls, "Keys", "W / UP  GAS     S / DOWN  BRAKE     A D  STEER     SHIFT  NITRO", 24, t.TextDim, bold: true).Fill(18, 0, 18, 0);
        controls.GameObject.SetActive(false);

        var pause = Ui.Button(canvas, "PauseButton", "II", () => PauseState.OpenPausePanel(), ButtonStyle.Secondary).At(UiAnchor.TopRight, -40, 40, 110, 96);
        pause.GameObject.SetActive(false);

        var range = Ui.Create("RangeSlider", canvas).At(UiAnchor.Top, 0, 44, 760, 44);
        var track = Ui.Image(range, "Track", new Color(10, 13, 21, 200), 12).Fill();
        track.RaycastTarget = false;
        var fill = Ui.Image(range, "Fill", CrashLevelArt.Yellow, 12).Fill(4, 4, 4, 4);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        var left = Ui.Text(range, "Left", "", 26, Color.White, bold: true).At(UiAnchor.Right, 110, 0, 180, 44);
        range.GameObject.AddComponent(new RunUpProgress { Fill = fill, Label = left });
        range.GameObject.SetActive(false);

        var banner = Ui.Image(canvas, "MissionBack", new Color(10, 13, 21, 190), 16).At(UiAnchor.TopLeft, 40, 40, 560, 92);
        banner.RaycastTarget = false;
        GameLook.Stripes(banner, "BannerStripe").At(UiAnchor.StretchLeft, 0, 0, 12, -20);
        Ui.Text(banner, "Task", title.ToUpperInvariant(), 34, Color.White, TextAnchor.MiddleLeft, bold: true).Fill(34, 0, 16, 0);
        banner.GameObject.SetActive(false);

        // ---- the round-end panel ----
        var end = Ui.Create(RoundEndPanelName, canvas);
        end.Stretch();
        Ui.Backdrop(end, "Dim");
        var endCard = GameLook.PopupCard(end, "ResultCard", 980, 800);
        Ui.Text(endCard, "ResultTitle", "CRASH TEST RESULTS", 52, CrashLevelArt.Yellow, bold: true).At(UiAnchor.Top, 0, 40, 900, 70);
        var endRow = Ui.Row(endCard, "EndStars", 22).At(UiAnchor.Top, 0, 120, 480, 130);
        var endStars = new List<UiImage>();
        for (var i = 0; i < 3; i++)
        {
            var s = Ui.Sprite(endRow, "EndStar" + i, CrashLevelArt.EmptyStar).Preferred(124, 124);
            s.RaycastTarget = false;
            endStars.Add(s);
        }
        var rating = Ui.Text(endCard, "StarsResultText", "", 44, Color.White, bold: true).At(UiAnchor.Top, 0, 256, 700, 56);
        var result = Ui.Text(endCard, "CurrAndBestResultText", "", 32, t.TextDim, bold: true).At(UiAnchor.Top, 0, 318, 700, 90);
        result.Wrap = true;
        var crashSpeed = Ui.Text(endCard, "CrashSpeedString", "CRASH SPEED: ", 36, Color.White, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.Top, 0, 430, 640, 52);
        var deform = Ui.Text(endCard, "CarDeformString", "DEFORMATION: ", 36, Color.White, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.Top, 0, 486, 640, 52);
        var survive = Ui.Text(endCard, "ChanceToSurviveString", "CHANCE TO SURVIVE: ", 36, Color.White, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.Top, 0, 542, 640, 52);
        var buttons = Ui.Row(endCard, "Buttons", 24).At(UiAnchor.Bottom, 0, -40, 900, 100);
        Ui.Button(buttons, "RestartButton", "RESTART", () => parts?.OnRestart?.Invoke(), ButtonStyle.Primary).Preferred(270, 96);
        Ui.Button(buttons, "GarageButton", "GARAGE", () => parts?.OnGarage?.Invoke(), ButtonStyle.Secondary).Preferred(270, 96);
        Ui.Button(buttons, "NextButton", "NEXT", () => parts?.OnNext?.Invoke(), ButtonStyle.Success).Preferred(270, 96);
        var gameEnd = end.GameObject.AddComponent(new GameEndPanel
        {
            StarsImages = endStars,
            emptyStar = CrashLevelArt.EmptyStar,
            fullStar = CrashLevelArt.FullStar,
            StarsResultText = rating,
            CurrAndBestResultText = result,
        });
        var anim = end.GameObject.AddComponent<UiAnimator>();
        anim.AddState(ImpactTestController.GameEndTrigger, a => UiAnimations.PopIn(endCard.GameObject, 0.35f));

        parts = new CrashLevelHudParts
        {
            Canvas = canvas.GameObject,
            Dashboard = dash.GameObject,
            Controls = controls.GameObject,
            PauseButton = pause.GameObject,
            RangeSlider = range.GameObject,
            MissionBack = banner.GameObject,
            Stars = stars,
            EndStars = endStars,
            StartRecord = record,
            RoundEndPanel = end.GameObject,
            CrashSpeedString = crashSpeed,
            CarDeformString = deform,
            ChanceToSurviveString = survive,
            GameEndPanel = gameEnd,
            StartButton = startButton,
            StartCard = card.GameObject,
            StartButtonObject = startButton.GameObject,
        };
        return parts;
    }
}

/// <summary>The dashboard's speed in three digits and the nitro left, from the player's car.</summary>
public sealed class LevelSpeedReadout : Component
{
    public UiText? SpeedText { get; set; }
    public UiImage? NitroFill { get; set; }

    public override void LateUpdate()
    {
        var car = CarContainer.Instance?.GetCurrCarControllerV3();
        if (car == null) return;
        if (SpeedText.Alive()) SpeedText!.Text = MathF.Abs(car.Speed).ToString("000", System.Globalization.CultureInfo.InvariantCulture);
        if (NitroFill.Alive())
        {
            var span = car.FullNitro - VehicleController.NitroReserve;
            NitroFill!.FillAmount = span > 0 ? (car.Nitro - VehicleController.NitroReserve) / span : 0f;
        }
    }
}
