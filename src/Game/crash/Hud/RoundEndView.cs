namespace CrumpleZone.Crash.Hud;

/// <summary>
/// The crash test's round-end panel as the HUD builds it: the impact speed in big digits, three stars, the rating
/// word, the result against the best, the deformation and survival lines, and Restart, Garage and Next. The level's
/// controller fills the texts and stars and opens the panel (its object, with the trigger "gameEnd" on its
/// animator); when it opens, the driving HUD goes away, the level clock stops and Restart is selected. The buttons do
/// what the level set (<see cref="OnRestart"/> and so on), else reload, go to the garage, and load the next test.
/// </summary>
public sealed class RoundEndView : Component
{
    public const string GameEndTrigger = "gameEnd";

    private static int _open;

    static RoundEndView() => Engine.ResetHooks += () =>
    {
        _open = 0;
        TimesOpened = 0;
        Instance = null;
    };

    public static RoundEndView? Instance { get; private set; }

    /// <summary>A round-end panel shows now.</summary>
    public static bool IsAnyOpen => _open > 0;

    /// <summary>How often a round-end panel of this HUD opened in this run.</summary>
    public static int TimesOpened { get; private set; }

    // ---- the pieces the level fills ----

    public UiText? CrashSpeedString { get; set; }
    public UiText? CarDeformString { get; set; }
    public UiText? ChanceToSurviveString { get; set; }
    public List<UiImage> StarsImages { get; set; } = new();
    public UiText? StarsResultText { get; set; }
    public UiText? CurrAndBestResultText { get; set; }
    public UiButton? RestartButton { get; set; }
    public UiButton? GarageButton { get; set; }
    public UiButton? NextButton { get; set; }
    public GameObject? Card { get; set; }

    // ---- what the buttons do ----

    public Action? OnRestart { get; set; }
    public Action? OnGarage { get; set; }
    public Action? OnNext { get; set; }
    /// <summary>The scene Next loads (else the level list's next test; without one Next is hidden).</summary>
    public string? NextScene { get; set; }

    private bool _counted;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The HUD this panel belongs to; until it has started, the panel is only being created, not opened.</summary>
    public LevelCanvasController? HudController { get; set; }

    public override void OnEnable()
    {
        if (HudController == null || !HudController.Started) return;
        if (!_counted)
        {
            _counted = true;
            _open++;
        }
        TimesOpened++;
        Audio.LevelAudio.PlaySoundUI("results");
        LevelCanvasController.PlayerEnteredTrigger();
        var results = GameOverPanel.Instance;
        if (results.Alive() && results!.IsShown) results.Hide();
        if (NextButton.Alive()) NextButton!.GameObject.SetActive(OnNext != null || NextTarget() != null);
        RestartButton?.Select();
    }

    public override void OnDisable()
    {
        if (!_counted) return;
        _counted = false;
        _open = Math.Max(0, _open - 1);
    }

    /// <summary>The scene Next goes to, or null.</summary>
    public string? NextTarget()
    {
        if (!string.IsNullOrEmpty(NextScene)) return NextScene;
        var next = LevelHudHooks.NextLevelOf?.Invoke(SceneManager.ActiveScene.Name);
        return string.IsNullOrEmpty(next) ? null : next;
    }

    public void Restart()
    {
        if (OnRestart != null) OnRestart();
        else HudNavigation.Reload();
    }

    public void Garage()
    {
        if (OnGarage != null) OnGarage();
        else HudNavigation.Load(HudNavigation.Garage1);
    }

    public void Next()
    {
        if (OnNext != null)
        {
            OnNext();
            return;
        }
        var next = NextTarget();
        if (next != null) HudNavigation.Load(next);
    }

    /// <summary>The opening animation: the card pops in, then each star that is full pops after the other.</summary>
    internal Tween Animate()
    {
        var seq = Tween.Sequence().Append(UiAnimations.PopIn(Card ?? GameObject, 0.35f));
        var at = 0.3f;
        foreach (var star in StarsImages)
        {
            if (!star.Alive()) continue;
            star.Transform.LocalScale = Vector3.One;
            seq.Insert(at, star.Transform.TweenScale(Vector3.One, 0.35f).From(new Vector3(0.2f, 0.2f, 1)).SetEase(Ease.OutBack));
            at += 0.18f;
        }
        if (CrashSpeedString.Alive())
            seq.Insert(0.2f, CrashSpeedString!.Transform.TweenScale(Vector3.One, 0.4f).From(new Vector3(1.4f, 1.4f, 1)).SetEase(Ease.OutBack));
        return seq;
    }
}

/// <summary>
/// The start card of a level: the test's name and task, its best result with stars, and the START button
/// ("StartButton", which the autopilot presses too). Pressing it runs the level's start and the HUD's countdown.
/// </summary>
public sealed class StartView : Component
{
    public UiButton? StartButton { get; set; }
    public List<UiImage> Stars { get; set; } = new();
    public UiText? startRecord { get; set; }
    /// <summary>The band with the task under the title.</summary>
    public GameObject? TaskBanner { get; set; }
    public UiText? TaskText { get; set; }
    public Action? OnStart { get; set; }

    public bool Pressed { get; private set; }

    public override void Start() => StartButton?.Select();

    public void Press()
    {
        if (Pressed) return;
        Pressed = true;
        OnStart?.Invoke();
        LevelCanvasController.UIManager?.StartEngineCountdown();
        var go = GameObject;
        var group = UiAnimations.GroupOf(go);
        group.BlocksRaycasts = false;
        Tween.Sequence()
            .Append(group.TweenFade(0, 0.3f))
            .Join(go.Transform.TweenScale(new Vector3(0.92f, 0.92f, 1), 0.3f))
            .AppendCallback(() => { if (!go.IsDestroyed) go.SetActive(false); })
            .SetUpdate(true);
    }
}
