/*
 * Builds the interface of the start-up objects and the small components that animate it.
 * StartupScene.CreateRunObjects calls the two public builders before it creates SceneLoader and
 * NoInternetPopup, then hands the returned panels, bar and card to those components as settings.
 * From then on SceneLoader writes the bar's fill and opens or hides its panels, while
 * LoadingScreenView reads the same fill each frame and turns it into a percentage. Both popups are
 * left inactive, and PopupAppear plays their entrance each time they are enabled.
 */
using CrumpleZone.UI;

namespace CrumpleZone.App;

/// <summary>
/// The screens of start-up, built in code: the loading screen with its title, progress bar and hint line, the age
/// question and the no-internet popup. Object names are what tests press and the run report lists.
/// </summary>
public static class StartupScreens
{
    public const int LoaderCanvasOrder = 900;
    /// <summary>
    /// Kept above LoaderCanvasOrder (1000 against 900), so the popup is drawn over the loading
    /// screen and the age question.
    /// </summary>
    public const int NoInternetCanvasOrder = 1000;
    public const string HintsAsset = LoadingHints.Asset;

    /// <summary>The loading screen (hidden panel included) and the age question under the loader's object.</summary>
    public static (UiPanel LoadPanel, UiImage Bar, UiPanel AgePopup) BuildLoaderScreens(GameObject loaderObject)
    {
        var canvas = Ui.Canvas("LoaderCanvas", LoaderCanvasOrder, loaderObject);
        var (panel, bar) = BuildLoadingScreen(canvas);
        var age = BuildAgeQuestion(canvas);
        return (panel, bar, age);
    }

    /// <summary>
    /// Returns the panel that the loader shows and hides, and the fill image whose FillAmount it
    /// drives. Unlike the two popups, this screen is not switched off here, so it can cover the
    /// first frames of start-up until the loader hides it.
    /// </summary>
    private static (UiPanel, UiImage) BuildLoadingScreen(Canvas canvas)
    {
        var t = UiTheme.Current;
        var bg = Ui.Image(canvas, "LoadPanel", new Color(30, 38, 58));
        bg.GradientBottom = new Color(7, 9, 15);
        bg.Fill();
        var panel = bg.GameObject.AddComponent<UiPanel>();

        var topStripe = GameLook.Stripes(bg, "TopStripe").At(UiAnchor.StretchTop, 0, 0, 0, 14);
        topStripe.RaycastTarget = false;
        var bottomStripe = GameLook.Stripes(bg, "BottomStripe").At(UiAnchor.StretchBottom, 0, 0, 0, 14);
        bottomStripe.RaycastTarget = false;

        var emblem = GameLook.CrashTarget(bg, "CrashTarget", 190);
        emblem.Place(UiAnchor.Center, 0, -300, 190, 190);

        var title = Ui.Row(bg, "Title", 34, TextAnchor.MiddleCenter).At(UiAnchor.Center, 0, -110, 1600, 160);
        var crumple = Ui.Text(title, "TitleCrumple", "CRUMPLE", 138, t.Text, bold: true);
        crumple.ShadowOffset = new Vector2(0, 8);
        var zone = Ui.Text(title, "TitleZone", "ZONE", 138, GameLook.HazardYellow, bold: true);
        zone.ShadowOffset = new Vector2(0, 8);
        var tagline = Ui.Text(bg, "Tagline", "", 34, t.TextDim, bold: true).At(UiAnchor.Center, 0, 0, 1200, 50);
        tagline.BindWord(WordIDs.crashtest);

        // The progress bar: a dark rounded track, an orange fill with a gloss, the word "loading" and a percentage.
        var barRoot = Ui.Create("LoadBar", bg).Place(UiAnchor.Bottom, 0, -230, 980, 46);
        // The corner radius is half the height, which gives round ends: 23 for the 46-high track.
        // The fill area is inset by 6 on each side, leaving 46 - 12 = 34, hence 17 for the fill.
        // Change the height, inset and radii together.
        var track = Ui.Image(barRoot, "Track", new Color(6, 8, 12, 220), 23);
        track.Fill();
        track.BorderThickness = 3;
        track.BorderColor = new Color(255, 255, 255, 46);
        var fillArea = Ui.Create("FillArea", barRoot).Stretch(6, 6, 6, 6);
        var fill = Ui.Image(fillArea, "loadImg", t.Accent, 17);
        fill.Fill();
        fill.FillMethod = FillMethod.Horizontal;
        fill.Gloss = true;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;

        // The two texts line up with the ends of the 980-wide bar: this one spans -250 ± 240, so
        // it starts at -490, and the percentage spans 330 ± 160, so it ends at 490.
        var loading = Ui.Text(bg, "LoadingText", "", 34, t.Text, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.Bottom, -250, -290, 480, 50);
        loading.BindWord(WordIDs.Loading);
        var percent = Ui.Text(bg, "LoadPercent", "0%", 34, GameLook.HazardYellow, TextAnchor.MiddleRight, bold: true).At(UiAnchor.Bottom, 330, -290, 320, 50);

        var hint = Ui.Text(bg, "HintText", "", 30, t.TextDim).At(UiAnchor.Bottom, 0, -120, 1500, 90);
        hint.Wrap = true;

        // Sits on the panel's own object, so it is enabled and disabled with the loading screen.
        // The settings are given in the initializer because OnEnable already uses the hint text,
        // the hints and the emblem.
        bg.GameObject.AddComponent(new LoadingScreenView
        {
            Bar = fill,
            PercentText = percent,
            HintText = hint,
            Emblem = emblem.Transform,
            Hints = LoadHints(),
        });
        return (panel, fill);
    }

    /// <summary>
    /// The question starts hidden; SceneLoader.ShowAgeConsentPopup opens it. Either button ends in
    /// SetAgeConsentAndContinue, which hides the panel and stores the answer.
    /// </summary>
    private static UiPanel BuildAgeQuestion(Canvas canvas)
    {
        var t = UiTheme.Current;
        var root = Ui.Backdrop(canvas, "AgeConsentPopup");
        var panel = root.GameObject.AddComponent<UiPanel>();
        var card = GameLook.PopupCard(root, "AgeConsentCard", 940, 560);

        var badge = Ui.Image(card, "AgeBadge", t.Accent, 70).At(UiAnchor.Top, 0, -40, 140, 140);
        badge.Gloss = true;
        badge.BorderThickness = 6;
        badge.BorderColor = t.PanelLight;
        badge.ShadowOffset = new Vector2(0, 6);
        badge.RaycastTarget = false;
        Ui.Text(badge, "AgeBadgeText", "13+", 52, t.Text, bold: true);

        Ui.Text(card, "AgeTitle", "", t.HeadingSize, t.Text, bold: true).At(UiAnchor.StretchTop, 0, 140, -80, 64).BindWord(WordIDs.hellofriend);
        var body = Ui.Text(card, "AgeBody", "", 36, t.TextDim).At(UiAnchor.StretchTop, 0, 230, -140, 130);
        body.Wrap = true;
        body.BindWord(WordIDs.confirmyou);

        var row = Ui.Row(card, "AgeButtons", 40).At(UiAnchor.StretchBottom, 0, -46, -80, 104);
        // The loader is looked up when the button is pressed, not captured here: the SceneLoader
        // component is created only after this method has returned its panel.
        var yes = Ui.Button(row, "AgeConsentYesButton", "", () => SceneLoader.Instance?.SetAgeConsentAndContinue(true), ButtonStyle.Primary);
        yes.RectOf().SizeDelta = new Vector2(320, 100);
        yes.Label!.BindWord(WordIDs.yes);
        var no = Ui.Button(row, "AgeConsentNoButton", "", () => SceneLoader.Instance?.SetAgeConsentAndContinue(false), ButtonStyle.Secondary);
        no.RectOf().SizeDelta = new Vector2(320, 100);
        no.Label!.BindWord(WordIDs.no);

        root.GameObject.AddComponent(new PopupAppear { Card = card.Rect, Focus = yes });
        // Switched off last, once everything is attached. Showing the panel later enables the
        // object again, and that is what runs PopupAppear.
        root.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>The no-internet popup on its own canvas above everything, under the popup's object.</summary>
    public static (UiPanel Panel, UiRect Card) BuildNoInternetPopup(GameObject owner)
    {
        var t = UiTheme.Current;
        var canvas = Ui.Canvas("NoInternetCanvas", NoInternetCanvasOrder, owner);
        var root = Ui.Backdrop(canvas, "NoInternetPopup");
        root.Color = new Color(6, 8, 14, 200);
        var panel = root.GameObject.AddComponent<UiPanel>();
        var card = GameLook.PopupCard(root, "NoInternetCard", 960, 600);

        var icon = Ui.Create("NoSignalIcon", card).Place(UiAnchor.Top, 0, 50, 220, 170);
        var dim = new Color(126, 138, 162);
        var arcsCentre = Ui.Create("Arcs", icon).Place(UiAnchor.Bottom, 0, -16, 0, 0);
        // Three concentric rings with radii 150, 100 and 50 form the signal fan. They share a
        // centre 16 above the icon's bottom edge, so the outer one reaches 166 of the icon's 170
        // height.
        foreach (var (diameter, n) in new[] { (300f, 0), (200f, 1), (100f, 2) })
        {
            // A radial fill grows in one direction from its origin, so a fan centred on the top
            // needs two halves. Each fills 0.125 of a circle, 45 degrees, one clockwise and one
            // counter-clockwise, giving 90 degrees together.
            foreach (var clockwise in new[] { true, false })
            {
                var arc = Ui.Image(arcsCentre, "Arc" + n + (clockwise ? "R" : "L"), dim).At(UiAnchor.Center, 0, 0, diameter, diameter);
                arc.FillMethod = FillMethod.Radial360;
                arc.FillOrigin = FillOrigin.Top;
                arc.FillClockwise = clockwise;
                arc.FillAmount = 0.125f;
                arc.RingThickness = 20;
                arc.RaycastTarget = false;
            }
        }
        var dot = Ui.Image(arcsCentre, "Dot", dim, 18).At(UiAnchor.Center, 0, 0, 36, 36);
        dot.RaycastTarget = false;
        var alert = Ui.Image(icon, "Alert", t.Danger, 30).At(UiAnchor.BottomRight, 10, 6, 64, 64);
        alert.BorderThickness = 5;
        alert.BorderColor = t.PanelLight;
        alert.RaycastTarget = false;
        Ui.Text(alert, "AlertMark", "!", 44, t.Text, bold: true, shadow: false);

        Ui.Text(card, "NoInternetTitle", "", t.HeadingSize, GameLook.HazardYellow, bold: true).At(UiAnchor.StretchTop, 0, 250, -80, 64).BindWord(WordIDs.nointernet);
        var body = Ui.Text(card, "NoInternetBody", "", 34, t.TextDim).At(UiAnchor.StretchTop, 0, 330, -160, 110);
        body.Wrap = true;
        body.BindWord(WordIDs.thegamemaynotwork);

        // Reconnect runs the popup's kept action and closes it only if a network is found;
        // otherwise the card shakes. The close button below drops the kept action instead.
        var reconnect = Ui.Button(card, "ReconnectButton", "", NoInternetPopup.Reconnect, ButtonStyle.Primary).At(UiAnchor.Bottom, 150, -46, 400, 104);
        reconnect.Label!.BindWord(WordIDs.reconnect);
        // Without a network the player can always go back to what needs none.
        var close = Ui.Button(card, "NoInternetCloseButton", "", NoInternetPopup.Dismiss, ButtonStyle.Secondary).At(UiAnchor.Bottom, -250, -46, 300, 104);
        close.Label!.BindWord(WordIDs.back);

        root.GameObject.AddComponent(new PopupAppear { Card = card.Rect, Focus = reconnect });
        root.GameObject.SetActive(false);
        // The card must already be in its final place here: NoInternetPopup.Awake records its
        // position as the home that every shake returns to.
        return (panel, card.Rect);
    }

    /// <summary>The hint lines by language, from the data file; a missing or broken file gives no hints and one log line.</summary>
    public static Dictionary<string, List<string>> LoadHints() => LoadingHints.Load("[StartupScreens].LoadHints()");
}

/// <summary>The loading screen's moving parts: the percentage beside the bar, the hint line that changes every few seconds, the breathing emblem.</summary>
public sealed class LoadingScreenView : Component
{
    public const float HintSeconds = 4f;

    private float _hintTime;
    /// <summary>
    /// Not reset when the screen is shown again, so the hints continue from the line reached last
    /// time.
    /// </summary>
    private int _hintIndex;
    private Tween? _pulse;

    public UiImage? Bar { get; set; }
    public UiText? PercentText { get; set; }
    public UiText? HintText { get; set; }
    public Transform? Emblem { get; set; }
    /// <summary>Hint lines by language code.</summary>
    public Dictionary<string, List<string>> Hints { get; set; } = new();

    public override void OnEnable()
    {
        _hintTime = 0;
        ShowHint();
        if (Emblem != null) _pulse = UiAnimations.Pulse(Emblem, 1.06f, 0.6f).SetUpdate(true);
    }

    public override void OnDisable()
    {
        // Ends the pulse begun by OnEnable; otherwise each new showing would start another on the
        // same emblem.
        _pulse?.Kill();
        _pulse = null;
    }

    public override void Update()
    {
        // Rounded to a whole percent: a fill of 0.62 shows "62%". The loader's creeping steps of
        // 0.005 are half a percent, so the number changes about every second step.
        if (Bar.Alive() && PercentText.Alive())
            PercentText!.Text = ((int)MathF.Round(Bar!.FillAmount * 100)).ToString(CultureInfo.InvariantCulture) + "%";
        // Unscaled time keeps the hints changing whatever Time.TimeScale is.
        _hintTime += Time.UnscaledDeltaTime;
        if (_hintTime < HintSeconds) return;
        // Starts again from zero, dropping any excess: after a single 9-second frame the hint
        // moves on by one line, not two.
        _hintTime = 0;
        _hintIndex++;
        ShowHint();
    }

    private void ShowHint()
    {
        if (!HintText.Alive()) return;
        var lines = Lines();
        HintText!.Text = lines.Count == 0 ? "" : lines[_hintIndex % lines.Count];
    }

    private List<string> Lines()
    {
        // The default language steps in only when the current one has no entry; an entry with an
        // empty list is returned as it is and leaves the hint blank.
        if (Hints.TryGetValue(Localization.CurrentLanguage, out var own)) return own;
        return Hints.TryGetValue(Localization.DefaultLanguage, out var en) ? en : new List<string>();
    }
}

/// <summary>Pops a popup's card in whenever the popup is shown and gives the keyboard its main button.</summary>
public sealed class PopupAppear : Component
{
    public UiRect? Card { get; set; }
    public UiSelectable? Focus { get; set; }

    /// <summary>
    /// Runs at every showing, not just the first. Card and Focus are each optional, and a missing
    /// one skips only its own step.
    /// </summary>
    public override void OnEnable()
    {
        if (Card.Alive()) UiAnimations.PopIn(Card!.GameObject).SetUpdate(true);
        if (Focus.Alive()) Focus!.Select();
    }
}
