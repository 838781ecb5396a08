/*
 * Shows the pull hint and a percentage while the Slingshot on the same object is aiming. Start
 * looks that component up, and Update polls it, builds the canvas at the first aim and afterwards
 * only switches it on and off.
 */
using CrumpleZone.UI;

namespace CrumpleZone.Crash.Slingshots;

/// <summary>While the player aims a slingshot: how to pull and fire, and how far the pouch is drawn.</summary>
public sealed class SlingshotHud : Component
{
    public const string HintName = "SlingshotHint";
    public const string PullName = "SlingshotPullText";

    private Slingshot? _sling;
    private GameObject? _root;
    private UiText? _pull;
    /// <summary>
    /// Starts at -1 so that a first reading of 0 still counts as a change and replaces the empty
    /// text.
    /// </summary>
    private int _shownPercent = -1;

    public override void Start() => _sling = GetComponent<Slingshot>();

    public override void Update()
    {
        var aiming = _sling.Alive() && _sling!.Aiming;
        if (aiming && _root == null) Build();
        if (_root == null) return;
        if (_root.ActiveSelf != aiming) _root.SetActive(aiming);
        if (!aiming || _pull == null) return;
        var percent = (int)MathF.Round(_sling!.PullRatio * 100f);
        // Looks up and formats the words only when the whole percent changes: a ratio of 0.456
        // shows as 46, and 0.457 leaves the text alone.
        if (percent == _shownPercent) return;
        _shownPercent = percent;
        _pull.Text = Words.Get(WordIDs.slingshot_pull, percent.ToString(CultureInfo.InvariantCulture));
    }

    private void Build()
    {
        var canvas = Ui.Canvas("SlingshotCanvas", 20, GameObject);
        canvas.Navigable = false;
        _root = canvas.GameObject;
        var band = Ui.Image(canvas, "SlingshotHintBack", new Color(8, 10, 16, 170), 18).At(UiAnchor.Bottom, 0, -40, 1500, 150);
        band.RaycastTarget = false;
        var hint = Ui.Text(band, HintName, "", 32, Color.White, bold: true).At(UiAnchor.Top, 0, 14, 1440, 60);
        hint.BindWord(WordIDs.slingshot_hint);
        hint.RaycastTarget = false;
        _pull = Ui.Text(band, PullName, "", 44, GameLook.HazardYellow, bold: true).At(UiAnchor.Bottom, 0, -12, 600, 64);
        _pull.RaycastTarget = false;
    }
}
