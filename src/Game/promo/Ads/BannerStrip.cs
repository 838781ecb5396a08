using CrumpleZone.UI;

namespace CrumpleZone.Promo;

/// <summary>
/// The banner of the game's own: a thin strip along the bottom of a menu screen with a tip for the player, the next
/// one every <see cref="Seconds"/> of real time. It is shown only when the run shows a banner
/// (<see cref="SessionData.ShowBanner"/>, the remote "ShowBanner" setting); screens keep room for it with
/// <see cref="BannerSafeArea"/>. It never takes a click. The advertising mark at its right end (<see cref="AdsLabel"/>)
/// is there only while its page answers; none is set as shipped.
/// </summary>
public sealed class BannerStrip : Component
{
    public const float Height = 68f;
    public const float Seconds = 9f;

    public UiText? Line { get; set; }

    private IReadOnlyList<string> _tips = Array.Empty<string>();
    private float _time;

    /// <summary>Which tip shows (for the screen's checks).</summary>
    public int TipIndex { get; private set; }

    public override void Start()
    {
        var session = SessionData.Instance;
        if (session.Alive() && !session!.ShowBanner)
        {
            GameObject.SetActive(false);
            return;
        }
        _tips = LoadingHints.For(LoadingHints.Load(nameof(BannerStrip)), Localization.CurrentLanguage);
        if (_tips.Count == 0)
        {
            GameObject.SetActive(false);
            return;
        }
        TipIndex = 0;
        Show();
    }

    public override void Update()
    {
        if (_tips.Count == 0) return;
        _time += Time.UnscaledDeltaTime;
        if (_time < Seconds) return;
        _time = 0;
        TipIndex = (TipIndex + 1) % _tips.Count;
        Show();
    }

    private void Show()
    {
        if (Line.Alive()) Line!.Text = _tips[TipIndex];
    }

    /// <summary>Builds the strip along the bottom of a canvas.</summary>
    public static BannerStrip Build(UiParent canvas)
    {
        var t = UiTheme.Current;
        var strip = Ui.Image(canvas, "BannerStrip", new Color(8, 10, 16, 225));
        strip.RaycastTarget = false;
        strip.Rect.Place(UiAnchor.StretchBottom, 0, 0, 0, Height);
        var edge = GameLook.Stripes(strip, "BannerEdge");
        edge.RaycastTarget = false;
        edge.Rect.Place(UiAnchor.StretchTop, 0, 0, 0, 6);
        var badge = Ui.Image(strip, "BannerBadge", GameLook.HazardYellow, 10).At(UiAnchor.Left, 40, 3, 150, 44);
        badge.RaycastTarget = false;
        var label = Ui.Text(badge, "BannerBadgeText", "", 24, t.TextDark, bold: true, shadow: false);
        label.Fill();
        label.RaycastTarget = false;
        label.BindWord(WordIDs.banner_tip);
        var line = Ui.Text(strip, "BannerText", "", 28, t.Text, TextAnchor.MiddleLeft);
        line.Rect.Stretch(220, 12, 200, 6);
        line.AutoSize = true;
        line.MinFontSize = 18;
        line.RaycastTarget = false;
        // The advertising mark at the strip's right end, there only while its page answers (off by default).
        var mark = Ui.Image(strip, "AdsLabel", new Color(255, 255, 255, 28), 8).At(UiAnchor.Right, -40, 3, 140, 40);
        mark.RaycastTarget = false;
        mark.BorderThickness = 2;
        mark.BorderColor = t.TextDim;
        var markText = Ui.Text(mark, "AdsLabelText", "", 20, t.TextDim, bold: true, shadow: false).Fill(6, 2, 6, 2);
        markText.AutoSize = true;
        markText.MinFontSize = 12;
        markText.RaycastTarget = false;
        markText.BindWord(WordIDs.adlabel);
        mark.GameObject.AddComponent(new AdsLabel { ProbeUrl = PromoLinks.Current.AdsLabelProbeUrl });
        return strip.GameObject.AddComponent(new BannerStrip { Line = line });
    }
}
