namespace CrumpleZone.UI;

/// <summary>
/// Where the top bar reaches screens that come with other systems: the pause panel of the driving screens and the
/// free-mode quest list. Each does nothing until its system sets it; the engine's reset clears them.
/// </summary>
public static class TopBarHooks
{
    static TopBarHooks()
    {
        Engine.ResetHooks += () =>
        {
            ShowPausePanel = null;
            HidePausePanel = null;
            ShowQuestList = null;
            HideQuestList = null;
        };
    }

    /// <summary>Shows the pause panel (which stops time and saves).</summary>
    public static Action? ShowPausePanel { get; set; }
    public static Action? HidePausePanel { get; set; }
    /// <summary>Shows / hides the free-mode quest list when the scene has one.</summary>
    public static Action? ShowQuestList { get; set; }
    public static Action? HideQuestList { get; set; }
}

/// <summary>
/// The strip of player information on the garage screen and the driving screens: name and home flag, level with
/// the experience bar, money and gold, and the pause button of the driving screens. It does not watch the values:
/// whatever changes money, gold, experience, name or home calls <see cref="UpdateTopBar"/> afterwards. One per
/// scene (not kept across loads); the first one of a scene is <see cref="Instance"/>.
/// </summary>
public sealed class TopBar : SceneInstance<TopBar>
{
    static TopBar()
    {
        Engine.ResetHooks += () => onUpdateMoney = delegate { };
    }

    /// <summary>Raised after the money text changed (it always holds an empty handler, so raising it never finds it empty).</summary>
    public static event Action onUpdateMoney = delegate { };

    // ---- settings (what the scene sets) ----

    /// <summary>The pause button, hidden while paused.</summary>
    public GameObject? PauseButton { get; set; }
    /// <summary>The player's name; when absent, name and flag are not shown.</summary>
    public UiText? PlayerNameText { get; set; }
    /// <summary>The home flag or avatar.</summary>
    public UiImage? HomeCountry { get; set; }
    public Texture? home_usa { get; set; }
    public Texture? home_russia { get; set; }
    public Texture? home_brazilia { get; set; }
    public Texture? home_china { get; set; }
    public Texture? home_france { get; set; }
    public Texture? home_germany { get; set; }
    public Texture? home_turkey { get; set; }
    public Texture? home_spain { get; set; }
    public Texture? ava_smile { get; set; }
    public UiText? LevelNumText { get; set; }
    /// <summary>Experience within the level.</summary>
    public UiText? currentExpText { get; set; }
    /// <summary>"/" and the size of the level step.</summary>
    public UiText? needExpText { get; set; }
    /// <summary>Experience within the level, 0 to 1.</summary>
    public UiSlider? LevelProgressSlider { get; set; }
    /// <summary>Holds the money and gold texts; laid out again after money changes.</summary>
    public UiLayoutGroup? currencyParent { get; set; }
    public UiText? MoneyValue { get; set; }
    public UiText? CoinsValue { get; set; }

    public override void Awake() => TakeInstance();

    public override void Start() => Refresh();

    // ---- static operations on the scene's bar ----

    /// <summary>Updates money, gold, level and player, in this order; nothing happens when the scene has no top bar.</summary>
    public static void UpdateTopBar() => Live?.Refresh();

    public static void ShowTopBar() => Live?.GameObject.SetActive(true);

    public static void HideTopBar() => Live?.GameObject.SetActive(false);

    private static TopBar? Live => Instance.Alive() ? Instance : null;

    /// <summary>Whole number shown to the player: a fractional part of one half or more goes up.</summary>
    public static string Whole(float value) => Math.Floor((double)value + 0.5).ToString("0", CultureInfo.InvariantCulture);

    // ---- instance operations ----

    public void Refresh()
    {
        UpdateMoney();
        UpdateCoins();
        UpdateLevel();
        UpdatePlayer();
    }

    /// <summary>Hides the pause button and the quest list and shows the pause panel.</summary>
    public void Pause()
    {
        PauseButton?.SetActive(false);
        TopBarHooks.HideQuestList?.Invoke();
        TopBarHooks.ShowPausePanel?.Invoke();
    }

    /// <summary>The pause panel's continue action: the pause button comes back, the panel goes, the quest list returns.</summary>
    public void Unpause()
    {
        PauseButton?.SetActive(true);
        TopBarHooks.HidePausePanel?.Invoke();
        TopBarHooks.ShowQuestList?.Invoke();
    }

    private void UpdateMoney()
    {
        if (MoneyValue.Alive()) MoneyValue!.Text = Whole(GameData.Money);
        if (currencyParent.Alive())
        {
            // The texts change width: lay the row out again now, not at the next frame.
            currencyParent!.RebuildNow();
            currencyParent.GetComponent<UiRect>()?.Canvas?.EnsureLayout();
        }
        onUpdateMoney();
    }

    private void UpdateCoins()
    {
        if (CoinsValue.Alive()) CoinsValue!.Text = Whole(GameData.Coins);
    }

    private void UpdateLevel()
    {
        var total = GameData.TotalExp;
        var levels = ExperienceLevels.Compute(total);
        if (LevelNumText.Alive()) LevelNumText!.Text = levels.Level.ToString(CultureInfo.InvariantCulture);
        if (currentExpText.Alive()) currentExpText!.Text = Whole(levels.CurrentLevelExp);
        if (needExpText.Alive()) needExpText!.Text = "/" + Whole(levels.ExpForNextLevel);
        if (LevelProgressSlider.Alive())
            LevelProgressSlider!.Value = levels.ExpForNextLevel > 0 ? levels.CurrentLevelExp / levels.ExpForNextLevel : 0f;
    }

    private void UpdatePlayer()
    {
        if (!PlayerNameText.Alive()) return;
        PlayerNameText!.Text = GameData.PlayerName;
        var flag = FlagFor(GameData.PlayerHome);
        if (flag != null && HomeCountry.Alive()) HomeCountry!.Sprite = flag;
    }

    /// <summary>The sprite for a home value, or null for a value outside the table (the flag then stays as it was).</summary>
    public Texture? FlagFor(string? home) => home switch
    {
        GameConstants.HomeUsa => home_usa,
        GameConstants.HomeRus => home_russia,
        GameConstants.HomeBr => home_brazilia,
        GameConstants.HomeCn => home_china,
        GameConstants.HomeFr => home_france,
        GameConstants.HomeGe => home_germany,
        GameConstants.HomeTr => home_turkey,
        GameConstants.HomeSp => home_spain,
        GameConstants.AvatarSmile => ava_smile,
        _ => null,
    };
}
