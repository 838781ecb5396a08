/*
 * Builds the crash-test list screen in code and connects it to its behaviour. Build creates the
 * widgets first, then hands them to a single levelSelect component, whose methods the start and
 * arrow buttons call. BlockAdPanel gets the two faces of the popup in the same way.
 * LevelSelectKeys, added to the canvas, drives the same levelSelect from the keyboard through its
 * Instance and registers the way back to the garage.
 */
using CrumpleZone.Crash.Levels;
using CrumpleZone.UI;

namespace CrumpleZone.App.LevelSelect;

/// <summary>
/// "LevelSelect": the crash-test list as its own screen, opened from the garage's crash-test button. A card per test
/// with its picture, name, task, stars and progress, arrows to page, a page indicator, the lock of tests that need
/// more stars, and the start button; Back returns to the garage.
/// </summary>
public static class LevelSelectScene
{
    public const string Name = "LevelSelect";
    public const string CanvasName = "LevelSelectCanvas";
    /// <summary>
    /// LevelSelectKeys looks the button up by this name to select it, so the button must be created
    /// with this constant.
    /// </summary>
    public const string StartButtonName = "LevelStartButton";

    /// <summary>
    /// Order matters: widgets exist before the levelSelect that refers to them, and that object is
    /// filled in completely before it is attached to the card.
    /// </summary>
    [GameScene(Name, 5)]
    public static void Build(Scene scene)
    {
        RenderSettings.SkyTop = new Color(16, 20, 32);
        RenderSettings.SkyHorizon = new Color(30, 36, 52);
        var t = UiTheme.Current;
        var canvas = Ui.Canvas(CanvasName);
        canvas.GameObject.Tag = SceneLoader.CanvasTag;
        var bg = Ui.Image(canvas, "Background", new Color(16, 20, 30));
        bg.GradientBottom = new Color(34, 40, 58);
        bg.Fill();
        // Decoration does not take pointer hits, so it cannot swallow clicks meant for the
        // controls.
        bg.RaycastTarget = false;
        var band = GameLook.Stripes(canvas, "BackgroundStripes");
        band.At(UiAnchor.StretchBottom, 0, 0, 0, 18);
        band.Color = new Color(255, 255, 255, 120);

        TopBarBuilder.Build(canvas);

        var header = Ui.Text(canvas, "Header", "CRASH TESTS", 60, CrashLevelArt.Yellow, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.TopLeft, 90, 150, 800, 80);
        header.RaycastTarget = false;
        var totalPill = Ui.Image(canvas, "TotalStars", new Color(8, 10, 16, 200), 30).At(UiAnchor.TopRight, -90, 152, 300, 76);
        Ui.Sprite(totalPill, "Star", CrashLevelArt.FullStar).At(UiAnchor.Left, 18, 0, 56, 56).RaycastTarget = false;
        // Starting text only; the label is handed to levelSelect below as starsGlobalProgress.
        var total = Ui.Text(totalPill, "starsGlobalProgress", "0/27", 40, Color.White, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.Left, 90, 0, 200, 60);

        // The card of the level shown.
        var card = GameLook.PopupCard(canvas, "LevelCard", 1480, 700);
        card.Rect.Place(UiAnchor.Center, 0, 40, 1480, 700);
        var picFrame = Ui.Image(card, "PictureFrame", new Color(0, 0, 0, 160), 18).At(UiAnchor.TopLeft, 50, 60, 760, 428);
        picFrame.RaycastTarget = false;
        // The first read of LevelPictures.All paints the full set, so that cost falls here unless
        // something read it earlier. Entry 0 exists even with an empty catalogue, because the
        // construction page is always added. The inset leaves 748 by 416, slightly wider than the
        // picture's 16:9, so it is stretched to fill instead of leaving bars.
        var picture = Ui.Sprite(picFrame, "level_image", LevelPictures.All[0]!, preserveAspect: false).Fill(6, 6, 6, 6);
        picture.CornerRadius = 14;
        picture.RaycastTarget = false;
        var badge = Ui.Image(picFrame, "NumberBadge", CrashLevelArt.Yellow, 16).At(UiAnchor.TopLeft, 18, 18, 120, 70);
        var number = Ui.Text(badge, "LevelNumberText", "1#", 44, new Color(24, 20, 12), bold: true, shadow: false).Fill();

        // Lies over the picture with the same inset of 6 and corner of 14, so both outlines
        // coincide. It starts hidden, as does the coming-soon sheet below; levelSelect receives
        // both objects.
        var locked = Ui.Image(picFrame, "IconblockObj", new Color(6, 8, 12, 190), 14).Fill(6, 6, 6, 6);
        Ui.Text(locked, "LockIcon", "LOCKED", 64, Color.White, bold: true).At(UiAnchor.Center, 0, -50, 600, 90);
        var lockRow = Ui.Row(locked, "LockStars", 12).At(UiAnchor.Center, 0, 46, 400, 80);
        Ui.Sprite(lockRow, "Star", CrashLevelArt.FullStar).Preferred(64, 64);
        var required = Ui.Text(lockRow, "starsReqiuredCountText", "0/5", 52, CrashLevelArt.Yellow, bold: true).Preferred(200, 70);
        locked.GameObject.SetActive(false);

        var soon = Ui.Image(picFrame, "ComingSoon", new Color(6, 8, 12, 200), 14).Fill(6, 6, 6, 6);
        GameLook.Stripes(soon, "SoonStripes").At(UiAnchor.StretchMiddle, 0, 0, 0, 40);
        Ui.Text(soon, "SoonText", "COMING SOON", 72, Color.White, bold: true).At(UiAnchor.Center, 0, -70, 700, 100);
        soon.GameObject.SetActive(false);

        var nameText = Ui.Text(card, "Name", "", 60, Color.White, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.TopLeft, 860, 60, 580, 80);
        nameText.AutoSize = true;
        nameText.MinFontSize = 30;
        var descText = Ui.Text(card, "Description", "", 34, t.TextDim, TextAnchor.UpperLeft).At(UiAnchor.TopLeft, 860, 150, 570, 130);
        descText.Wrap = true;
        var starsRow = Ui.Row(card, "Stars", 14, TextAnchor.MiddleLeft).At(UiAnchor.TopLeft, 856, 290, 360, 104);
        var stars = new List<UiImage>();
        // Added left to right, so the list index is the star's position. Three stars of 100 with
        // two gaps of 14 take 328 of the row's 360.
        for (var i = 0; i < 3; i++) stars.Add(Ui.Sprite(starsRow, "Star" + i, CrashLevelArt.EmptyStar).Preferred(100, 100));
        foreach (var s in stars) s.RaycastTarget = false;
        var rating = Ui.Text(card, "starsRating", "", 40, Color.White, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.TopLeft, 1230, 312, 240, 60);
        rating.AutoSize = true;
        rating.MinFontSize = 20;
        var progressThings = Ui.Create("progressThings", card).At(UiAnchor.TopLeft, 860, 410, 570, 70);
        var progress = Ui.Text(progressThings, "Progress", "", 36, Color.White, TextAnchor.MiddleLeft, bold: true).Fill();
        // Occupies the same place as progressThings, so the two are alternatives: shown together
        // they would overlap. This one starts hidden.
        var warning = Ui.Create("AdsWarning", card).At(UiAnchor.TopLeft, 860, 410, 570, 80);
        var warnText = Ui.Text(warning, "WarningText", levelSelect.UnlockFreeNote, 28, CrashLevelArt.Yellow, TextAnchor.MiddleLeft);
        warnText.Wrap = true;
        warnText.Fill();
        warning.GameObject.SetActive(false);
        // Sits in the gap under the picture frame, which ends at 60 + 428 = 488, and stays hidden
        // until there is something to report.
        var loadFailed = Ui.Text(card, "LoadFailedText", "", 28, t.Danger, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.TopLeft, 50, 494, 760, 62);
        loadFailed.Wrap = true;
        loadFailed.GameObject.SetActive(false);

        // Declared before the buttons because their handlers capture the variable, not its present
        // value. It is filled in further down; until then a click does nothing, thanks to the null
        // check.
        levelSelect? list = null;
        var start = Ui.Button(card, StartButtonName, "START", () => list?.LoadLevel(), ButtonStyle.Primary).At(UiAnchor.BottomRight, -50, -50, 520, 130);
        start.Label!.FontSize = 56;
        var previous = Ui.Button(canvas, "PreviousButton", "<", () => list?.PreviousLevel(), ButtonStyle.Secondary).At(UiAnchor.Left, 34, 40, 110, 160);
        var next = Ui.Button(canvas, "NextButton", ">", () => list?.NextLevel(), ButtonStyle.Secondary).At(UiAnchor.Right, -34, 40, 110, 160);
        previous.Label!.FontSize = 70;
        next.Label!.FontSize = 70;
        // Shows the page and cannot be dragged. The range 0 to 8 gives nine stops, like the nine
        // numbered cases in LevelPictures; it is a fixed number and does not follow the
        // catalogue's count.
        var page = Ui.Slider(card, "PageSlider", 0, 8, 0).At(UiAnchor.BottomLeft, 60, -84, 700, 60);
        page.WholeNumbers = true;
        page.Interactable = false;

        Ui.Button(canvas, "BackButton", "GARAGE", () => LevelNavigation.Load(SceneLoader.GarageScene), ButtonStyle.Secondary).At(UiAnchor.BottomLeft, 60, -40, 320, 100);

        // The popup over a locked next test.
        var popup = Ui.Create("AdBlockPanel", canvas);
        popup.Stretch();
        Ui.Backdrop(popup, "Dim");
        var popupCard = GameLook.PopupCard(popup, "Card", 900, 460);
        // The popup has two faces in one card: this offer and the no-internet message below, which
        // starts hidden. Both are given to blockPanel; each face has its own button that closes
        // the whole popup.
        var content = Ui.Create("Content", popupCard).Fill();
        Ui.Text(content, "Title", "TEST LOCKED", 54, CrashLevelArt.Yellow, bold: true).At(UiAnchor.Top, 0, 50, 800, 70);
        var body = Ui.Text(content, "Body", "Earn more stars to open the next test, or unlock it now.", 32, Color.White);
        body.Wrap = true;
        body.At(UiAnchor.Top, 0, 140, 760, 110);
        // Created before the unlock button, whose handler calls it; its two panel fields are set
        // once both faces exist.
        var blockPanel = popup.GameObject.AddComponent<BlockAdPanel>();
        Ui.Button(content, "UnlockButton", levelSelect.UnlockLabel, () => blockPanel.OpenLvlWithRewardedAd(), ButtonStyle.Primary).At(UiAnchor.Bottom, -200, -50, 340, 100);
        Ui.Button(content, "CloseButton", "CLOSE", () => popup.GameObject.SetActive(false), ButtonStyle.Secondary).At(UiAnchor.Bottom, 200, -50, 340, 100);
        var noNet = Ui.Create("NoInternet", popupCard).Fill();
        Ui.Text(noNet, "Text", "NO INTERNET CONNECTION", 44, Color.White, bold: true).At(UiAnchor.Center, 0, -40, 800, 80);
        Ui.Button(noNet, "OkButton", "OK", () => popup.GameObject.SetActive(false), ButtonStyle.Secondary).At(UiAnchor.Bottom, 0, -50, 300, 100);
        noNet.GameObject.SetActive(false);
        blockPanel.noInternetPanel = noNet.GameObject;
        blockPanel.blockAdPanelContent = content.GameObject;

        // Every widget the list works with is passed here, so a control added above stays unknown
        // to levelSelect until it is assigned in this block as well.
        list = new levelSelect
        {
            LevelImages = LevelPictures.All,
            Stars = stars,
            fullStar = CrashLevelArt.FullStar,
            emptyStar = CrashLevelArt.EmptyStar,
            slider = page,
            Name = nameText,
            Description = descText,
            Progress = progress,
            LevelNumberText = number,
            starsRating = rating,
            starsReqiuredCountText = required,
            starsGlobalProgress = total,
            level_image = picture,
            SelectButtonImage = start.GetComponent<UiImage>(),
            SelectButtonText = start.Label,
            SelectButton = start,
            previous = previous,
            next = next,
            IconblockObj = locked.GameObject,
            AdBlockPanel = popup.GameObject,
            progressThings = progressThings.GameObject,
            AdsWarning = warning.GameObject,
            AdsWarningText = warnText,
            ComingSoonObj = soon.GameObject,
            LoadFailedText = loadFailed,
        };
        // Attaches the object already built, so its references are in place before it becomes part
        // of the scene.
        card.GameObject.AddComponent(list);
        canvas.GameObject.AddComponent<LevelSelectKeys>();
        popup.GameObject.SetActive(false);
    }
}

/// <summary>The list's keys: left and right page, Enter starts (through the selected button), Back returns to the garage.</summary>
public sealed class LevelSelectKeys : Component
{
    /// <summary>
    /// The back handler is registered under this component, the same key OnDestroy uses to remove
    /// it, so it does not outlive the screen. Selecting the start button lets Enter work without a
    /// click first; if the button is not found, that step is skipped.
    /// </summary>
    public override void Start()
    {
        UiNavigation.RegisterBack(this, () => LevelNavigation.Load(SceneLoader.GarageScene));
        UiTestDriver.Find<UiButton>(LevelSelectScene.StartButtonName)?.Select();
    }

    public override void OnDestroy() => UiNavigation.UnregisterBack(this);

    public override void Update()
    {
        // Looked up again each frame instead of being stored, so a missing list merely means the
        // keys do nothing.
        var list = levelSelect.Instance;
        if (list == null) return;
        // The two checks are independent: right and left pressed in the same frame call next and
        // then previous.
        if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.D)) list.NextLevel();
        if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.A)) list.PreviousLevel();
    }
}
