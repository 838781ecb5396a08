namespace CrumpleZone.Crash.Score;

/// <summary>
/// The pop-up of one finished action ("CRASH +85"): it shows itself, rises and fades ("Fade") and hides again at the
/// end. The ramp jump makes its own under its pop-up container with <see cref="Create"/>.
/// </summary>
public sealed class PreviousScore : Component
{
    public const string FadeState = "Fade";

    // ---- settings ----

    public UiText? Title { get; set; }
    public UiText? Score { get; set; }
    public UiAnimator? Animator { get; set; }

    /// <summary>Hidden at creation.</summary>
    public override void Awake() => Hide();

    public void ShowPrevScore(float score, ScoreType scoretype)
    {
        GameObject.SetActive(true);
        if (Title.Alive()) Title!.Alpha = 1f;
        if (Score.Alive()) Score!.Alpha = 1f;
        Animator ??= GetComponent<UiAnimator>();
        if (Animator.Alive()) Animator!.Play(FadeState, Hide);
        if (Title.Alive()) Title!.Text = ScoreCanvas.PopupTitle(scoretype);
        if (Score.Alive()) Score!.Text = "+" + ScoreCanvas.Whole(score);
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>A pop-up under a container (centred in it), hidden until shown.</summary>
    public static PreviousScore Create(UiParent container)
    {
        var t = UiTheme.Current;
        var root = Ui.Create("PreviousScore", container);
        root.Stretch();
        var title = Ui.Text(root, "Title", "", 34, t.TextDim, TextAnchor.MiddleCenter, bold: true);
        title.At(UiAnchor.StretchTop, 0, 0, 0, 40);
        title.RaycastTarget = false;
        var score = Ui.Text(root, "Score", "", 58, new Color(255, 236, 120), TextAnchor.MiddleCenter, bold: true);
        score.At(UiAnchor.StretchTop, 0, 38, 0, 66);
        score.RaycastTarget = false;

        var anim = root.GameObject.AddComponent<UiAnimator>();
        anim.AddState(FadeState, a =>
        {
            var group = UiAnimations.GroupOf(root.GameObject);
            group.Alpha = 1f;
            return Tween.Sequence()
                .Append(root.TweenAnchoredPositionY(-34, 1.3f).From(0f).SetEase(Ease.OutCubic))
                .Join(root.Transform.TweenScale(Vector3.One, 0.22f).From(new Vector3(1.35f, 1.35f, 1)).SetEase(Ease.OutBack))
                .Insert(0.75f, group.TweenFade(0, 0.55f).SetEase(Ease.InQuad));
        });
        var prev = root.GameObject.AddComponent(new PreviousScore { Title = title, Score = score, Animator = anim });
        return prev;
    }
}
