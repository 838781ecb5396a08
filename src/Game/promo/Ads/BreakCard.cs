using CrumpleZone.UI;

namespace CrumpleZone.Promo;

/// <summary>
/// One break on screen: a card over a dark backdrop with a countdown ring, a tip and the player's progress. It
/// counts real time; at the end it closes as completed. The button under the card (skip for a rewarded break,
/// continue for an interstitial) shows once <see cref="ButtonAfter"/> seconds have passed and closes the card as not
/// completed (Esc and the pad's B do the same then).
/// </summary>
public sealed class BreakCard : Component
{
    public const int SortOrder = 900;

    private Action<bool>? _done;
    private float _elapsed;
    private bool _closed;

    public bool Rewarded { get; private set; }
    public float Duration { get; private set; }
    public float ButtonAfter { get; private set; }

    private UiImage? _ring;
    private UiText? _seconds;
    private UiText? _line;
    private UiButton? _button;

    /// <summary>Seconds the card has been up.</summary>
    public float Elapsed => _elapsed;

    /// <summary>Opens a card; <paramref name="done"/> gets true when it ran to its end.</summary>
    public static BreakCard Open(bool rewarded, float duration, float buttonAfter, Action<bool> done)
    {
        var host = new GameObject(rewarded ? "RewardedBreak" : "InterstitialBreak");
        GameObject.DontDestroyOnLoad(host);
        var card = host.AddComponent(new BreakCard { Rewarded = rewarded, Duration = duration, ButtonAfter = buttonAfter, _done = done });
        card.Build();
        return card;
    }

    private void Build()
    {
        var t = UiTheme.Current;
        var canvas = Ui.Canvas("BreakCanvas", SortOrder, GameObject);
        var backdrop = Ui.Backdrop(canvas, "BreakBackdrop");
        backdrop.Color = new Color(6, 8, 14, 232);
        var card = GameLook.PopupCard(backdrop, "BreakCardPanel", 1040, 600);

        Ui.Text(card, "BreakTitle", "", t.HeadingSize, GameLook.HazardYellow, bold: true).At(UiAnchor.StretchTop, 0, 44, -80, 64)
            .BindWord(Rewarded ? WordIDs.break_rewarded_title : WordIDs.break_interstitial_title);

        var dial = Ui.Create("BreakDial", card).Place(UiAnchor.Top, 0, 130, 170, 170);
        var back = Ui.Image(dial, "DialBack", new Color(255, 255, 255, 30)).At(UiAnchor.Center, 0, 0, 170, 170);
        back.FillMethod = FillMethod.Radial360;
        back.RingThickness = 14;
        back.RaycastTarget = false;
        _ring = Ui.Image(dial, "DialRing", GameLook.HazardYellow).At(UiAnchor.Center, 0, 0, 170, 170);
        _ring.FillMethod = FillMethod.Radial360;
        _ring.FillOrigin = FillOrigin.Top;
        _ring.RingThickness = 14;
        _ring.RaycastTarget = false;
        _seconds = Ui.Text(dial, "BreakSeconds", "", 64, t.Text, bold: true).At(UiAnchor.Center, 0, 0, 170, 170);

        var tip = Ui.Text(card, "BreakTip", PickTip(), 32, t.Text).At(UiAnchor.StretchTop, 0, 330, -140, 90);
        tip.Wrap = true;
        var progress = Ui.Text(card, "BreakProgress", "", 28, t.TextDim).At(UiAnchor.StretchTop, 0, 420, -140, 40);
        progress.BindWord(WordIDs.break_progress, () => new object?[] { GameData.Level, Whole(GameData.ExpForNextLevel) });
        _line = Ui.Text(card, "BreakLine", "", 26, t.TextDim).At(UiAnchor.StretchTop, 0, 462, -140, 36);

        _button = Ui.Button(card, Rewarded ? "BreakSkipButton" : "BreakContinueButton", "", Close, ButtonStyle.Secondary)
            .At(UiAnchor.Bottom, 0, -34, 420, 84);
        _button.Label!.BindWord(Rewarded ? WordIDs.break_skip : WordIDs.break_continue);
        _button.GameObject.SetActive(false);
        UiNavigation.RegisterBack(this, () => { if (ButtonShown) Close(); });
        Refresh();
    }

    /// <summary>True once the skip or continue button is offered.</summary>
    public bool ButtonShown => _button is { IsDestroyed: false } b && b.GameObject.ActiveSelf;

    public override void Update()
    {
        if (_closed) return;
        _elapsed += Time.UnscaledDeltaTime;
        if (_elapsed >= Duration)
        {
            Finish(true);
            return;
        }
        if (!ButtonShown && _elapsed >= ButtonAfter && _button.Alive())
        {
            _button!.GameObject.SetActive(true);
            _button.Select();
        }
        Refresh();
    }

    /// <summary>The button's action: ends the break early (a rewarded break then grants nothing).</summary>
    public void Close()
    {
        if (!ButtonShown) return;
        Finish(false);
    }

    private void Finish(bool completed)
    {
        if (_closed) return;
        _closed = true;
        GameObject.Destroy(GameObject);
        _done?.Invoke(completed);
    }

    private void Refresh()
    {
        var left = Math.Max(0f, Duration - _elapsed);
        if (_ring.Alive()) _ring!.FillAmount = Duration > 0 ? left / Duration : 0f;
        if (_seconds.Alive()) _seconds!.Text = Whole(MathF.Ceiling(left)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_line.Alive())
            _line!.Text = Rewarded ? Words.Get(WordIDs.break_reward_in, Whole(MathF.Ceiling(left))) : "";
    }

    private static int _tipIndex;

    private static string PickTip()
    {
        var tips = LoadingHints.For(LoadingHints.Load("[BreakCard].PickTip()"), Localization.CurrentLanguage);
        return tips.Count == 0 ? "" : tips[_tipIndex++ % tips.Count];
    }

    private static int Whole(float v) => (int)MathF.Round(v, MidpointRounding.AwayFromZero);
}
