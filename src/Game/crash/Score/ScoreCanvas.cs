using CrumpleZone.Damage;
using CrumpleZone.UI;

namespace CrumpleZone.Crash.Score;

/// <summary>
/// The score display of a driving scene: the running combo (title, points, multiplier and the combo timer ring),
/// the pop-up of the last finished action and the money and coin reward pop-ups. One per scene; the static
/// operations act on it and do nothing when the scene has none. Build one with <see cref="Create"/>.
/// </summary>
public sealed class ScoreCanvas : Component
{
    public const string MoneyAnim = "MoneyAnim";
    public const string CoinAnim = "CoinAnim";
    public const string BarrelRollTitle = "BARREL ROLL!";
    public const string FlipTitle = "FLIP!";

    static ScoreCanvas() => Engine.ResetHooks += () =>
    {
        Instance = null;
        _scoreCanvas = null;
    };

    /// <summary>The scene object of the scene's score display.</summary>
    public static GameObject? Instance { get; private set; }
    /// <summary>The scene's score display.</summary>
    public static ScoreCanvas? _scoreCanvas { get; private set; }

    // ---- settings (what the scene sets) ----

    public UiText? Title { get; set; }
    public UiText? Score { get; set; }
    public UiText? Multiplicator { get; set; }
    /// <summary>The combo display's root, shown and hidden by scaling it to 1 or 0.</summary>
    public Transform? ui_container { get; set; }
    /// <summary>The combo timer: a radially filled image (1 = full).</summary>
    public UiImage? timerImage { get; set; }
    public UiAnimator? MoneyReward { get; set; }
    public UiText? MoneyRewardText { get; set; }
    public UiAnimator? coinRewardAnimator { get; set; }
    public UiText? coinRewardText { get; set; }
    public PreviousScore? PreviousScore { get; set; }

    // ---- state ----

    /// <summary>The combo display is shown.</summary>
    public bool IsComboShown => ui_container != null && ui_container.LocalScale.X > 0.5f;

    public override void Awake()
    {
        Instance = GameObject;
        _scoreCanvas = this;
        CarHealthHooks.HideScore = HideScore;
    }

    public override void Start() => HideCombo();

    public override void OnDestroy()
    {
        if (!ReferenceEquals(_scoreCanvas, this)) return;
        Instance = null;
        _scoreCanvas = null;
        if (CarHealthHooks.HideScore == (Action)HideScore) CarHealthHooks.HideScore = null;
    }

    private static ScoreCanvas? Live => _scoreCanvas.Alive() ? _scoreCanvas : null;

    // ---- static operations on the scene's display ----

    /// <summary>Shows the running chain, then the combo timer, then refreshes the top bar.</summary>
    public static void ShowScore(float score, ScoreType type, int multiplicator, float timeLeft)
    {
        var c = Live;
        if (c == null) return;
        c.StartScoreCount(score, type, multiplicator);
        UpdateComboTimer(timeLeft);
        TopBar.UpdateTopBar();
    }

    /// <summary>The pop-up of the last finished action.</summary>
    public static void ShowLastActionScore(float score, ScoreType type)
    {
        var p = Live?.PreviousScore;
        if (p.Alive()) p!.ShowPrevScore(score, type);
    }

    /// <summary>The combo timer's fill (1 = full, 0 = empty).</summary>
    public static void UpdateComboTimer(float time)
    {
        var img = Live?.timerImage;
        if (img.Alive()) img!.FillAmount = time;
    }

    /// <summary>Hides the combo display (also when the car is wrecked).</summary>
    public static void HideScore() => Live?.HideCombo();

    public static void ShowMoneyReward(float reward)
    {
        var c = Live;
        if (c == null) return;
        if (c.MoneyRewardText.Alive()) c.MoneyRewardText!.Text = Whole(reward);
        if (c.MoneyReward.Alive())
        {
            c.MoneyReward!.GameObject.SetActive(true);
            c.MoneyReward.Play(MoneyAnim);
        }
    }

    public static void ShowCoinReward(float reward)
    {
        var c = Live;
        if (c == null) return;
        if (c.coinRewardText.Alive()) c.coinRewardText!.Text = "+ " + Whole(reward);
        if (c.coinRewardAnimator.Alive())
        {
            c.coinRewardAnimator!.GameObject.SetActive(true);
            c.coinRewardAnimator.Play(CoinAnim);
        }
    }

    // ---- instance ----

    /// <summary>Title by kind, points, multiplier, and the display shown.</summary>
    public void StartScoreCount(float score, ScoreType type, int mult)
    {
        var title = ComboTitle(type);
        if (title != null && Title.Alive()) Title!.Text = title;
        if (Score.Alive())
        {
            var text = Whole(score);
            if (Score!.Text != text) Score.Text = text;
        }
        if (Multiplicator.Alive())
        {
            var text = "X" + mult.ToString(CultureInfo.InvariantCulture);
            if (Multiplicator!.Text != text)
            {
                var rose = Multiplicator.Text.Length > 0 && IsComboShown;
                Multiplicator.Text = text;
                if (rose) Multiplicator.Transform.TweenPunchScale(new Vector3(0.45f, 0.45f, 0), 0.35f).SetUpdate(true);
            }
        }
        if (ui_container != null) ui_container.LocalScale = Vector3.One;
    }

    private void HideCombo()
    {
        if (ui_container != null) ui_container.LocalScale = Vector3.Zero;
    }

    /// <summary>The combo display's title for a kind; null keeps the title it has (a launch).</summary>
    public static string? ComboTitle(ScoreType type) => type switch
    {
        ScoreType.drift => Words.Get(WordIDs.scores_drift),
        ScoreType.crash => Words.Get(WordIDs.scores_crash),
        ScoreType.airtime => Words.Get(WordIDs.scores_airtime),
        ScoreType.barrelroll => BarrelRollTitle,
        ScoreType.flip => FlipTitle,
        _ => null,
    };

    /// <summary>The title of the last-action pop-up for a kind.</summary>
    public static string PopupTitle(ScoreType type) => type == ScoreType.launchspeed
        ? Words.Get(WordIDs.scores_launch)
        : ComboTitle(type) ?? "";

    /// <summary>A number shown with the format "0".</summary>
    public static string Whole(float value) => value.ToString("0", CultureInfo.InvariantCulture);

    // ---- building ----

    /// <summary>
    /// Builds the score display under a HUD canvas: the combo card at the top centre, the last-action pop-up under it
    /// and the reward pop-ups to the right.
    /// </summary>
    public static ScoreCanvas Create(UiParent parent)
    {
        var t = UiTheme.Current;
        var root = Ui.Create("ScoreCanvas", parent);
        root.Stretch();
        var canvas = new ScoreCanvas();

        // The combo card.
        var combo = Ui.Create("ComboDisplay", root).Place(UiAnchor.Top, 0, 150, 560, 150);
        var card = Ui.Image(combo, "ComboCard", new Color(12, 15, 24, 200), 30);
        card.Fill(0, 0, 0, 0);
        card.BorderThickness = 3;
        card.BorderColor = GameLook.HazardYellow.WithAlpha(0.55f);
        card.ShadowOffset = new Vector2(0, 8);
        card.RaycastTarget = false;
        var accent = Ui.Image(card, "ComboAccent", GameLook.HazardYellow, 4);
        accent.At(UiAnchor.Left, 22, 0, 10, 96);
        accent.RaycastTarget = false;
        var title = Ui.Text(combo, "Title", Words.Get(WordIDs.scores_drift), 40, GameLook.HazardYellow, TextAnchor.MiddleLeft, bold: true);
        title.At(UiAnchor.TopLeft, 56, 20, 330, 48);
        title.RaycastTarget = false;
        var points = Ui.Text(combo, "Score", "0", 68, t.Text, TextAnchor.MiddleLeft, bold: true);
        points.At(UiAnchor.TopLeft, 56, 64, 330, 72);
        points.RaycastTarget = false;

        var badge = Ui.Create("MultiplierBadge", combo).Place(UiAnchor.Right, -24, 0, 122, 122);
        var disc = Ui.Image(badge, "Disc", t.Accent, 61);
        disc.Fill(10, 10, 10, 10);
        disc.Gloss = true;
        disc.RaycastTarget = false;
        var ring = Ui.Image(badge, "ComboTimer", GameLook.HazardYellow);
        ring.Fill();
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        ring.RingThickness = 8;
        ring.FillBackground = new Color(255, 255, 255, 30);
        ring.FillAmount = 1f;
        ring.RaycastTarget = false;
        var mult = Ui.Text(badge, "Multiplicator", "", 46, t.Text, bold: true);
        mult.Fill(12, 12, 12, 12);
        mult.AutoSize = true;
        mult.MinFontSize = 20;
        mult.RaycastTarget = false;

        canvas.ui_container = combo.Transform;
        combo.Transform.LocalScale = Vector3.Zero;
        canvas.Title = title;
        canvas.Score = points;
        canvas.Multiplicator = mult;
        canvas.timerImage = ring;

        // The last action.
        var prevHolder = Ui.Create("PrevScoreContainer", root).Place(UiAnchor.Top, 0, 330, 420, 110);
        canvas.PreviousScore = PreviousScore.Create(prevHolder);

        // Money and coins.
        canvas.MoneyReward = RewardPopup(root, "MoneyReward", t.Money, "$", MoneyAnim, 420, out var moneyText);
        canvas.MoneyRewardText = moneyText;
        canvas.coinRewardAnimator = RewardPopup(root, "CoinReward", t.Gold, "G", CoinAnim, 520, out var coinText);
        canvas.coinRewardText = coinText;

        root.GameObject.AddComponent(canvas);
        return canvas;
    }

    private static UiAnimator RewardPopup(UiRect root, string name, Color color, string glyph, string state, float y, out UiText value)
    {
        var pill = Ui.Image(root, name, new Color(10, 12, 20, 210), 36).At(UiAnchor.TopRight, -60, y, 320, 80);
        pill.BorderThickness = 3;
        pill.BorderColor = color.WithAlpha(0.6f);
        pill.RaycastTarget = false;
        var icon = Ui.Image(pill, name + "Icon", color, 26).At(UiAnchor.Left, 14, 0, 52, 52);
        icon.Gloss = true;
        icon.RaycastTarget = false;
        Ui.Text(icon, "Glyph", glyph, 30, color.Scale(0.38f), bold: true, shadow: false).RaycastTarget = false;
        value = Ui.Text(pill, name + "Text", "", 44, color, TextAnchor.MiddleLeft, bold: true);
        value.Fill(84, 0, 16, 0);
        value.RaycastTarget = false;
        var go = pill.GameObject;
        var anim = go.AddComponent<UiAnimator>();
        anim.AddState(state, a =>
        {
            var group = UiAnimations.GroupOf(go);
            return Tween.Sequence()
                .Append(go.Transform.TweenScale(Vector3.One, 0.25f).From(new Vector3(0.6f, 0.6f, 1)).SetEase(Ease.OutBack))
                .Join(group.TweenFade(1, 0.15f).From(0f))
                .AppendInterval(1.1f)
                .Append(group.TweenFade(0, 0.35f))
                .AppendCallback(() => go.SetActive(false));
        });
        go.SetActive(false);
        return anim;
    }
}
