using CrumpleZone.UI;

namespace CrumpleZone.Crash.Hud;

/// <summary>A daily quest as the pause panel's quest list sees it.</summary>
public interface IPauseQuest
{
    QuestType Type { get; }
    /// <summary>Its reward has been claimed.</summary>
    bool IsClaimed { get; }
}

/// <summary>An item of the pause panel's quest list (the quest system provides them).</summary>
public interface IPauseQuestItem
{
    IPauseQuest? Quest { get; }
    void Initialize(IPauseQuest quest);
    void UpdateUI();
}

/// <summary>
/// The pause panel: time stops and the game is saved while it shows; it offers resume, restart and the way back to
/// the garage, and in free mode the full quest list. Resuming hands over to <see cref="PauseButton.UnPause"/>, which
/// keeps the game frozen for three more real seconds. The top bar's pause and the HUD's pause button open it. The
/// first panel of a scene is <see cref="Instance"/>; a second destroys itself.
/// </summary>
public sealed class PausePanel : SceneInstance<PausePanel>
{
    private readonly List<IPauseQuestItem> _questItems = new();
    private Action<QuestType, IPauseQuest>? _rewardHandler;

    static PausePanel() => Engine.ResetHooks += () => TimesShown = 0;

    /// <summary>How often a pause panel opened in this run.</summary>
    public static int TimesShown { get; private set; }

    // ---- settings (what the scene sets) ----

    public GameObject? _questPanel { get; set; }
    public Transform? _questContainer { get; set; }
    /// <summary>Builds one quest item under the container.</summary>
    public Func<Transform, IPauseQuestItem>? QuestItemTemplate { get; set; }
    public GameObject? _popupReceived { get; set; }
    /// <summary>The control selected when the panel opens (keyboard and pad).</summary>
    public UiSelectable? FirstSelected { get; set; }
    /// <summary>The card that pops in (the panel itself when unset).</summary>
    public GameObject? Card { get; set; }

    // ---- state ----

    public IReadOnlyList<IPauseQuestItem> QuestItems => _questItems;
    public bool IsOpen => GameObject.ActiveSelf;

    public override void Awake()
    {
        if (!TakeInstance()) return;
        TopBarHooks.ShowPausePanel = Show;
        TopBarHooks.HidePausePanel = Hide;
        var subscribe = LevelHudHooks.SubscribeQuestRewardReceived;
        if (subscribe != null)
        {
            _rewardHandler = OnRewardReceived;
            subscribe(_rewardHandler);
        }
        GameObject.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (_rewardHandler != null) LevelHudHooks.UnsubscribeQuestRewardReceived?.Invoke(_rewardHandler);
        _rewardHandler = null;
        if (!ReferenceEquals(Instance, this)) return;
        base.OnDestroy();
        if (TopBarHooks.ShowPausePanel == (Action)Show) TopBarHooks.ShowPausePanel = null;
        if (TopBarHooks.HidePausePanel == (Action)Hide) TopBarHooks.HidePausePanel = null;
        // A panel that goes with its scene leaves no pause behind.
        if (PauseState.IsPausePanelOpen) PauseState.ClosePausePanel();
    }

    /// <summary>What the pause controls call: the top bar's pause when the scene has a top bar, else the panel itself.</summary>
    public static void RequestPause()
    {
        var bar = TopBar.Instance;
        if (bar.Alive()) bar!.Pause();
        else if (Instance.Alive()) Instance!.Show();
    }

    /// <summary>Stops time, hides the driving controls, saves and shows the panel.</summary>
    public void Show()
    {
        var wasOpen = IsOpen;
        DynamicResolution.Instance?.SetAllowed(false);
        var pauseButton = PauseButton.Instance;
        if (pauseButton.Alive()) pauseButton!.Pause();
        SlowMoButton.Instance?.HideSlowMoButtonEffect();
        GameObject.SetActive(true);
        PauseState.OpenPausePanel();
        GameData.Save(false);
        if (wasOpen) return;
        TimesShown++;
        DebugLog.Log("[PausePanel].Show()");
        UiAnimations.PopIn(Card ?? GameObject).SetUpdate(true);
        FirstSelected?.Select();
    }

    public void Hide()
    {
        DynamicResolution.Instance?.SetAllowed(true);
        GameObject.SetActive(false);
    }

    // ---- buttons ----

    /// <summary>Resume: the panel goes (through the top bar when there is one) and the game unfreezes after three real seconds.</summary>
    public void ContinueButton()
    {
        if (!IsOpen) return;
        var bar = TopBar.Instance;
        if (bar.Alive()) bar!.Unpause();
        if (IsOpen) Hide();
        var pauseButton = PauseButton.Instance;
        if (pauseButton.Alive()) pauseButton!.UnPause();
        else PauseState.ClosePausePanel();
    }

    public void RestartButton() => HudNavigation.RestartLevel();

    public void ExitToGarageButton() => HudNavigation.ExitToGarage();

    public void MenuButton() => HudNavigation.ExitToGarage();

    // ---- quest list ----

    /// <summary>Creates one item per quest (only when there are none yet) and refreshes them.</summary>
    public void InitializeQuestPanel(IReadOnlyList<IPauseQuest> quests)
    {
        if (_questItems.Count == 0 && QuestItemTemplate != null && _questContainer != null)
        {
            foreach (var quest in quests)
            {
                var item = QuestItemTemplate(_questContainer);
                item.Initialize(quest);
                _questItems.Add(item);
            }
        }
        if (_questPanel.Alive() && _questItems.Count > 0) _questPanel!.SetActive(true);
        UpdateQuestsUI();
    }

    public void UpdateQuestsUI()
    {
        TopBar.UpdateTopBar();
        foreach (var item in _questItems) item.UpdateUI();
    }

    public void HideQuestPanel()
    {
        if (_questPanel.Alive()) _questPanel!.SetActive(false);
    }

    /// <summary>A claimed quest was replaced: the first claimed item of the old type takes the new quest.</summary>
    public void OnRewardReceived(QuestType oldQuest, IPauseQuest newQuest)
    {
        if (_popupReceived.Alive()) _popupReceived!.SetActive(true);
        foreach (var item in _questItems)
        {
            var q = item.Quest;
            if (q == null || q.Type != oldQuest || !q.IsClaimed) continue;
            item.Initialize(newQuest);
            break;
        }
        UpdateQuestsUI();
    }
}
