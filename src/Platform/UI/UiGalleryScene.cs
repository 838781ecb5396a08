/*
 * Fills one canvas with demo panels when the scene is built; after that nothing here runs per
 * frame, and the screen lives on through looping tweens and listener callbacks. Build calls the
 * section builders in a fixed order, because BuildButtons hands back two things the later ones
 * use: the status text, where control callbacks report what happened, and the button that opens
 * the popup. The popup is built last and starts switched off. Its animator, its buttons and the
 * Back handler then share a single closing path.
 */
using System.Numerics;

namespace CrumpleZone.Platform.UI;

/// <summary>
/// A scene showing every UI element in the game's look, for checking the toolkit in a window
/// (<c>--scene UiGallery</c>) and for headless tests that press its buttons.
/// </summary>
public static class UiGalleryScene
{
    [GameScene("UiGallery", 950)]
    public static void Build(Scene scene)
    {
        var theme = UiTheme.Current;
        var canvas = Ui.Canvas("GalleryCanvas");

        var bg = Ui.Image(canvas, "Background", new Color(34, 44, 66));
        bg.GradientBottom = new Color(10, 12, 20);
        // Without this the full-screen backdrop would be hit wherever no other control is, and
        // IsPointerOverUi would answer true over empty background.
        bg.RaycastTarget = false;
        bg.Rect.Stretch();

        // Title.
        var title = Ui.Text(canvas, "Title", "UI GALLERY", theme.TitleSize, theme.Text, TextAnchor.MiddleLeft, bold: true);
        title.At(UiAnchor.TopLeft, 60, 150, 900, 80);
        var subtitle = Ui.Text(canvas, "Subtitle", "Every control of the toolkit in the game's colours", theme.SmallSize, theme.TextDim, TextAnchor.MiddleLeft);
        subtitle.At(UiAnchor.TopLeft, 62, 215, 900, 40);

        BuildTopBar(canvas, theme);
        // This must run before the three builders below, since they capture status in their
        // callbacks and BuildPopup attaches its opener to openPopup.
        var status = BuildButtons(canvas, theme, out var openPopup);
        BuildControls(canvas, theme, status);
        BuildList(canvas, theme, status);
        // Last on purpose: later siblings are drawn and hit above earlier ones, so an open popup
        // covers the panels.
        BuildPopup(canvas, theme, status, openPopup);
    }

    /// <summary>
    /// Needs no status text, as nothing in the bar reports a click. Its tweens use SetUpdate(true),
    /// which means real time, so they keep moving while game time is paused.
    /// </summary>
    private static void BuildTopBar(Canvas canvas, UiTheme theme)
    {
        var bar = Ui.Panel(canvas, "TopBarPanel", rounded: false, color: new Color(12, 15, 24, 235));
        bar.At(UiAnchor.StretchTop, 0, 0, 0, 110);
        var barImage = bar.GetComponent<UiImage>()!;
        barImage.GradientBottom = new Color(20, 25, 38, 235);

        // Player level with its progress.
        var badge = Ui.Image(bar, "LevelBadge", theme.Accent, 34).At(UiAnchor.Left, 40, 0, 76, 76);
        badge.Gloss = true;
        badge.ShadowOffset = theme.ShadowOffset;
        Ui.Text(badge, "LevelNumText", "7", 40, bold: true);
        var name = Ui.Text(bar, "PlayerNameText", "Crash Tester", theme.BodySize, theme.Text, TextAnchor.MiddleLeft, bold: true);
        name.At(UiAnchor.Left, 136, -18, 420, 44);
        var exp = Ui.ProgressBar(bar, "ExpBar", 0.35f, theme.AccentBright);
        // Ui.ProgressBar returns the fill image, not the whole bar. The placement therefore goes
        // to its parent; placing exp itself would shift the fill inside the bar.
        exp.Transform.Parent!.GameObject.GetComponent<UiRect>()!.Place(UiAnchor.Left, 136, 22, 380, 22);
        // Yoyo with -1 loops swings the fill between its starting 0.35 and 0.8 without end, 2.5
        // seconds each way.
        exp.TweenFillAmount(0.8f, 2.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);

        // Money and gold, counting up with scrambled digits.
        var currency = Ui.Row(bar, "Currency", 28, TextAnchor.MiddleRight).Fill(0, 0, 40, 0);
        var moneyPill = CurrencyPill(currency, "Money", theme.Money, out var money);
        var goldPill = CurrencyPill(currency, "Gold", theme.Gold, out var gold);
        _ = moneyPill;
        _ = goldPill;
        // The format decides how the running number is written: "N0" groups thousands, while "0"
        // for the gold gives plain digits.
        money.TweenNumber(0, 125400, 2.2f, "N0", scrambleDigits: true).SetUpdate(true);
        gold.TweenNumber(0, 320, 2.2f, "0", scrambleDigits: true).SetUpdate(true);
    }

    /// <summary>
    /// Builds one pill and passes its number text out, so that the caller can animate the value.
    /// Only the size is set here because the row given as parent takes care of the position. Border
    /// and icon rim are derived from the one colour passed in.
    /// </summary>
    private static UiImage CurrencyPill(UiParent parent, string name, Color color, out UiText value)
    {
        var pill = Ui.Image(parent, name + "Pill", new Color(0, 0, 0, 120), 28);
        pill.Rect.SizeDelta = new Vector2(290, 64);
        pill.BorderThickness = 2;
        pill.BorderColor = color.WithAlpha(0.35f);
        var coin = Ui.Image(pill, name + "Icon", color, 22).At(UiAnchor.Left, 10, 0, 44, 44);
        coin.Gloss = true;
        coin.BorderThickness = 3;
        coin.BorderColor = color.Scale(0.7f);
        value = Ui.Text(pill, name + "Value", "0", 34, color, TextAnchor.MiddleRight, bold: true);
        // The left inset of 64 keeps the number off the icon, which starts at 10 and is 44 wide,
        // so it ends at 54 and leaves a gap of 10.
        value.Fill(64, 0, 22, 0);
        return pill;
    }

    /// <summary>
    /// Creates the status text before the buttons whose callbacks write to it, then returns it for
    /// the other panels to share. The popup's button comes back through openPopup without a click
    /// action of its own.
    /// </summary>
    private static UiText BuildButtons(Canvas canvas, UiTheme theme, out UiButton openPopup)
    {
        var panel = Ui.Panel(canvas, "GalleryPanel").At(UiAnchor.TopLeft, 60, 280, 520, 760);
        Ui.Text(panel, "ButtonsTitle", "BUTTONS", theme.HeadingSize, bold: true).At(UiAnchor.StretchTop, 0, 24, -60, 60);
        // The bottom inset of 96 reserves a strip for the status text, which sits 30 above the
        // panel's edge and is 44 high, so it reaches up to 74.
        var column = Ui.Column(panel, "ButtonColumn", 18).Fill(0, 104, 0, 96);
        var status = Ui.Text(panel, "Status", "Press a button", theme.SmallSize, theme.TextDim);
        status.At(UiAnchor.StretchBottom, 0, -30, -40, 44);

        void Add(string name, string label, ButtonStyle style, bool enabled = true)
        {
            var b = Ui.Button(column, name, label, () => status.Text = "Clicked: " + label, style);
            b.RectOf().SizeDelta = new Vector2(420, 84);
            b.Interactable = enabled;
        }

        Add("PrimaryButton", "PLAY", ButtonStyle.Primary);
        Add("AccentButton", "GET REWARD", ButtonStyle.Accent);
        Add("SecondaryButton", "SETTINGS", ButtonStyle.Secondary);
        Add("DangerButton", "QUIT", ButtonStyle.Danger);
        Add("DisabledButton", "LOCKED", ButtonStyle.Primary, enabled: false);
        // The callback is null because the popup does not exist yet; BuildPopup adds the listener
        // once it does.
        openPopup = Ui.Button(column, "OpenPopupButton", "OPEN POPUP", null, ButtonStyle.Ghost);
        openPopup.RectOf().SizeDelta = new Vector2(420, 84);

        // The reward button breathes to draw the eye.
        var accent = column.Transform.Find("AccentButton")!;
        // Pulse starts at scale 1 and takes 0.7 seconds to reach 1.04, so a full breath lasts 1.4
        // seconds. The lookup above goes by name and must match the one given to Add.
        UiAnimations.Pulse(accent, 1.04f, 0.7f).SetUpdate(true);
        return status;
    }

    private static void BuildControls(Canvas canvas, UiTheme theme, UiText status)
    {
        var panel = Ui.Panel(canvas, "ControlsPanel").At(UiAnchor.TopLeft, 620, 280, 680, 760);
        Ui.Text(panel, "ControlsTitle", "CONTROLS", theme.HeadingSize, bold: true).At(UiAnchor.StretchTop, 0, 24, -60, 60);

        var sound = Ui.Toggle(panel, "SoundToggle", "Sound effects", true, on => status.Text = "Sound " + (on ? "on" : "off"));
        sound.At(UiAnchor.Top, 0, 110, 580, 72);
        var music = Ui.Toggle(panel, "MusicToggle", "Music", false, on => status.Text = "Music " + (on ? "on" : "off"));
        music.At(UiAnchor.Top, 0, 190, 580, 72);

        Ui.Text(panel, "VolumeLabel", "Volume", theme.BodySize, theme.Text, TextAnchor.MiddleLeft).At(UiAnchor.Top, 0, 280, 580, 40);
        // The invariant culture keeps the volume text the same whatever the machine's regional
        // settings are.
        var slider = Ui.Slider(panel, "VolumeSlider", 0, 100, 70, v => status.Text = "Volume " + v.ToString("0", System.Globalization.CultureInfo.InvariantCulture));
        slider.WholeNumbers = true;
        slider.At(UiAnchor.Top, 0, 330, 580, 56);

        var field = Ui.InputField(panel, "NameField", "Type your name...");
        field.At(UiAnchor.Top, 0, 420, 580, 80);
        field.CharacterLimit = 16;
        field.OnSubmitText.AddListener(s => status.Text = "Hello, " + s);

        Ui.Text(panel, "LoadingLabel", "Loading", theme.SmallSize, theme.TextDim, TextAnchor.MiddleLeft).At(UiAnchor.Top, 0, 530, 580, 34);
        var loading = Ui.ProgressBar(panel, "LoadingBar", 0);
        loading.Transform.Parent!.GameObject.GetComponent<UiRect>()!.Place(UiAnchor.Top, 0, 576, 580, 34);
        loading.TweenFillAmount(1f, 3f).SetEase(Ease.InOutQuad).SetLoops(-1).SetUpdate(true);

        // Radial fills: a pie, a ring and a vertical gauge.
        var row = Ui.Row(panel, "FillRow", 40).At(UiAnchor.Bottom, 0, -36, 580, 120);
        var pie = Ui.Image(row, "PieFill", theme.AccentBright);
        pie.Rect.SizeDelta = new Vector2(110, 110);
        pie.FillMethod = FillMethod.Radial360;
        pie.FillOrigin = FillOrigin.Top;
        pie.FillBackground = new Color(255, 255, 255, 25);
        pie.FillAmount = 0.65f;
        var ring = Ui.Image(row, "RingFill", theme.Accent);
        ring.Rect.SizeDelta = new Vector2(110, 110);
        ring.FillMethod = FillMethod.Radial360;
        ring.RingThickness = 16;
        ring.FillBackground = new Color(255, 255, 255, 25);
        ring.TweenFillAmount(1f, 2f).From(0f).SetEase(Ease.Linear).SetLoops(-1).SetUpdate(true);
        var gauge = Ui.Image(row, "GaugeTrack", theme.Track, 10);
        gauge.Rect.SizeDelta = new Vector2(44, 110);
        // An inset of 5 on each side leaves the track visible as a frame: inside the 44 by 110
        // track the fill is 34 by 100.
        var gaugeFill = Ui.Image(gauge, "GaugeFill", theme.Success, 0).Fill(5, 5, 5, 5);
        gaugeFill.FillMethod = FillMethod.Vertical;
        gaugeFill.FillOrigin = FillOrigin.Bottom;
        gaugeFill.TweenFillAmount(0.2f, 1.6f).From(1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        // The holder is what the row lays out; the ring image only fills it.
        var spinnerHolder = Ui.Create("Spinner", row);
        spinnerHolder.SizeDelta = new Vector2(110, 110);
        var spinner = Ui.Image(spinnerHolder, "SpinnerRing", theme.Text);
        spinner.Fill();
        spinner.FillMethod = FillMethod.Radial360;
        spinner.RingThickness = 10;
        spinner.FillAmount = 0.25f;
        // The arc covers a quarter of the ring and turns by jumping between four fill origins
        // rather than gliding. The product is cut to a whole number from 0 to 3: t = 0.3 gives 1.2
        // and so 1. At t = 1 the remainder turns 4 back into 0, which keeps the cast from
        // producing a fifth value.
        var spinSeq = Tween.Progress(1f, t => spinner.FillOrigin = (FillOrigin)(int)(t * 4 % 4));
        spinSeq.SetEase(Ease.Linear).SetLoops(-1).SetUpdate(true);
    }

    /// <summary>
    /// Works in two steps: the template builds a blank level button under a given parent, then the
    /// callback of InstantiateMany names it, labels it and lights its stars by index. The object
    /// names set in the template are the paths the callback searches, so change both together.
    /// </summary>
    private static void BuildList(Canvas canvas, UiTheme theme, UiText status)
    {
        var panel = Ui.Panel(canvas, "ListPanel").At(UiAnchor.TopRight, -60, 280, 520, 760);
        Ui.Text(panel, "ListTitle", "LEVELS", theme.HeadingSize, bold: true).At(UiAnchor.StretchTop, 0, 24, -60, 60);
        var view = Ui.ScrollView(panel, "LevelScroll").Fill(24, 104, 24, 24);
        string[] names = { "Wall", "Many walls", "Glass wall", "Head-on car", "Ramp", "Side impact", "Head-on", "Two cars" };
        Func<Transform, GameObject> template = parent =>
        {
            var item = Ui.Button(parent, "LevelItem", "", null, ButtonStyle.Secondary).Preferred(-1, 96);
            var label = item.Label!;
            label.Alignment = TextAnchor.MiddleLeft;
            label.FontSize = 32;
            // The right inset of 150 keeps long names clear of the stars, which take 120: an inset
            // of 26, three pips of 26 and two gaps of 8.
            label.Rect.Stretch(28, 6, 150, 6);
            var stars = Ui.Row(item, "Stars", 8, TextAnchor.MiddleRight).Fill(0, 0, 26, 0);
            for (var s = 0; s < 3; s++)
            {
                var pip = Ui.Image(stars, "Star" + s, new Color(255, 255, 255, 40), 13);
                pip.Rect.SizeDelta = new Vector2(26, 26);
                pip.RaycastTarget = false;
            }
            return item.GameObject;
        };
        UiTemplate.InstantiateMany(template, view.Content!.Transform, names.Length, (go, i) =>
        {
            go.Name = "Level" + (i + 1);
            var button = go.GetComponent<UiButton>()!;
            button.Label!.Text = (i + 1) + ". " + names[i];
            // Sample ratings only: the remainder lights 0, 1, 2, 3 stars and then starts again at
            // 0 for the fifth level. It can't exceed 3, the number of pips in the template, so the
            // lookup below finds its pip.
            for (var s = 0; s < i % 4; s++)
            {
                var pip = go.Transform.Find("Stars/Star" + s)!.GameObject.GetComponent<UiImage>()!;
                pip.Color = theme.AccentBright;
                pip.Gloss = true;
            }
            // Here i is the callback's own parameter, so each button keeps its own index instead
            // of sharing one loop variable.
            button.OnClick.AddListener(() => status.Text = "Level " + names[i]);
        });
    }

    /// <summary>
    /// Splits the popup in two: root spans the canvas, holds the backdrop and the animator and is
    /// switched on and off, while the panel inside it is what the animations scale and fade. The
    /// backdrop is created first so that the panel lies above it.
    /// </summary>
    private static void BuildPopup(Canvas canvas, UiTheme theme, UiText status, UiButton openPopup)
    {
        var root = Ui.Create("PopupRoot", canvas);
        root.Stretch();
        Ui.Backdrop(root);
        var popup = Ui.Panel(root, "GalleryPopup", theme.PanelLight).At(UiAnchor.Center, 0, 0, 820, 480);
        Ui.Text(popup, "PopupTitle", "NO INTERNET", theme.HeadingSize, theme.AccentBright, bold: true).At(UiAnchor.StretchTop, 0, 40, -80, 64);
        var body = Ui.Text(popup, "PopupBody", "Check your connection and try again. Rewards need a network.", theme.BodySize, theme.TextDim);
        body.Wrap = true;
        body.At(UiAnchor.StretchTop, 0, 130, -120, 150);
        var row = Ui.Row(popup, "PopupButtons", 30).At(UiAnchor.StretchBottom, 0, -40, -80, 96);
        var retry = Ui.Button(row, "PopupRetryButton", "RETRY", null, ButtonStyle.Primary);
        var close = Ui.Button(row, "PopupCloseButton", "CLOSE", null, ButtonStyle.Secondary);
        retry.RectOf().SizeDelta = close.RectOf().SizeDelta = new Vector2(300, 92);

        var anim = root.GameObject.AddComponent<UiAnimator>()
            .AddState("Show", a => UiAnimations.PopIn(popup.GameObject))
            .AddState("Hide", a => UiAnimations.PopOut(popup.GameObject));
        // Root is switched off only when PopOut has played to its end. If Show starts in the
        // meantime, Play stops Hide and its callback is dropped, so a popup reopened while closing
        // stays on.
        void Close() => anim.SetTrigger("Hide", () => root.GameObject.SetActive(false));
        retry.OnClick.AddListener(() => { status.Text = "Retrying..."; Close(); });
        close.OnClick.AddListener(Close);
        openPopup.OnClick.AddListener(() =>
        {
            root.GameObject.SetActive(true);
            // PopOut leaves the panel at scale 0.9 and alpha 0; PopIn sets its own start values
            // and ends at 1 for both, so the popup can be reopened any number of times.
            anim.SetTrigger("Show");
            retry.Select();
        });
        // Needs no unregistering on close: RaiseBack skips a handler whose owner is inactive, and
        // the panel is inactive whenever root is off. While the popup is open, Back takes the same
        // path as its buttons.
        UiNavigation.RegisterBack(popup, Close);
        // The animator has no DefaultState, so switching root on later plays nothing by itself;
        // the opener has to trigger Show.
        root.GameObject.SetActive(false);
    }
}
