namespace CrumpleZone.Freemode.TestRange;

/// <summary>
/// One numbered level button of the test-range menu, naming the scene it loads (the name is its label too). A
/// button can be coming soon or closed: it is then not pressable, its content is hidden and it shows the picture of
/// that state; the level "1" is always open. Choosing a level plays the logo's selection animation and the
/// "levelselect" sound, marks this button as the one chosen last (on this button only) and loads the scene 1.2 real
/// seconds later.
/// </summary>
public sealed class TestRangeItem : Component
{
    public const string AlwaysOpen = "1";
    public const string SelectState = "Select";
    public const string SelectSound = "levelselect";
    public const float LoadDelay = 1.2f;

    private bool _loading;

    static TestRangeItem() => Engine.ResetHooks += () => LastChosen = null;

    /// <summary>The scene chosen last in this run (its button shows the frame when the menu opens again).</summary>
    public static string? LastChosen { get; private set; }

    // ---- settings (scene data) ----

    public bool ComingSoon { get; set; }
    public bool Closed { get; set; }
    public UiText? LevelNumText { get; set; }
    public Texture? ComingSoonSprite { get; set; }
    public Texture? ClosedSprite { get; set; }
    public string LevelSceneName { get; set; } = "";
    public GameObject? Content { get; set; }
    public GameObject? LastLoadedLevelFrame { get; set; }
    public UiAnimator? logoAnimator { get; set; }

    // ---- state ----

    public UiImage? _mainButtonImage { get; private set; }
    /// <summary>The button can be chosen.</summary>
    public bool Playable { get; private set; }
    public bool Loading => _loading;

    public override void Awake()
    {
        _mainButtonImage = GetComponent<UiImage>();
        if (_mainButtonImage.Alive()) _mainButtonImage!.Enabled = true;
    }

    public override void Start()
    {
        if (LevelSceneName == AlwaysOpen) Closed = false;
        var button = GetComponent<UiButton>();
        if (ComingSoon || Closed)
        {
            Playable = false;
            if (button.Alive()) button!.Interactable = false;
            if (Content.Alive()) Content!.SetActive(false);
            if (_mainButtonImage.Alive()) _mainButtonImage!.Sprite = ComingSoon ? ComingSoonSprite : ClosedSprite;
            return;
        }
        Playable = true;
        if (LevelNumText.Alive()) LevelNumText!.Text = Label(LevelSceneName);
        if (LastLoadedLevelFrame.Alive()) LastLoadedLevelFrame!.SetActive(LevelSceneName == LastChosen);
    }

    /// <summary>A single digit shows with a leading 0 ("07"); any other name as it is.</summary>
    public static string Label(string sceneName) =>
        sceneName.Length == 1 && sceneName[0] is >= '0' and <= '9' ? "0" + sceneName : sceneName;

    /// <summary>The button: the selection, then the level (once; a second press while it loads is ignored).</summary>
    public void LoadLevel()
    {
        if (!Playable || _loading) return;
        StartCoroutine(Load());
    }

    private IEnumerator Load()
    {
        _loading = true;
        if (logoAnimator.Alive()) logoAnimator!.Play(SelectState);
        SoundManager.PlaySoundUI(SelectSound);
        ResetSelectedLevelFrame();
        if (LastLoadedLevelFrame.Alive()) LastLoadedLevelFrame!.SetActive(true);
        LastChosen = LevelSceneName;
        yield return new WaitForSecondsRealtime(LoadDelay);
        SceneNavigation.Load(LevelSceneName, nameof(TestRangeItem));
    }

    /// <summary>Hides the chosen-level frame of every button of the menu.</summary>
    public static void ResetSelectedLevelFrame()
    {
        foreach (var item in GameObject.FindObjectsOfType<TestRangeItem>(true)) item.TurnOffSelectedLevelFrame();
    }

    public void TurnOffSelectedLevelFrame()
    {
        if (LastLoadedLevelFrame.Alive()) LastLoadedLevelFrame!.SetActive(false);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"TestRangeItem {LevelSceneName}");
}
