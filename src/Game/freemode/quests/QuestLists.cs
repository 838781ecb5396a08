namespace CrumpleZone.Freemode;

/// <summary>
/// A list of quest items that follows the quest service: progress refreshes the items, and a claimed quest's item
/// takes the quest that replaced it, in its place.
/// </summary>
public abstract class QuestListBase<TItem> : Component where TItem : QuestItemBase
{
    private readonly List<TItem> _items = new();
    private QuestManager? _subscribed;

    /// <summary>Where the items go.</summary>
    public UiRect? _container { get; set; }

    public IReadOnlyList<TItem> Items => _items;

    protected abstract TItem CreateItem(UiRect container);

    /// <summary>One item per quest (made once), then subscribed to the service.</summary>
    protected void Build(IEnumerable<DailyQuest> quests)
    {
        var m = QuestManager.Instance;
        if (!m.Alive() || _container == null || _subscribed != null) return;
        foreach (var quest in quests)
        {
            var item = CreateItem(_container);
            item.Initialize(quest);
            _items.Add(item);
        }
        _subscribed = m;
        m!.OnRewardReceived += RewardReceived;
        m.OnProgressUpdated += ProgressUpdated;
    }

    public override void OnDestroy()
    {
        if (_subscribed == null) return;
        _subscribed.OnRewardReceived -= RewardReceived;
        _subscribed.OnProgressUpdated -= ProgressUpdated;
        _subscribed = null;
    }

    public virtual void RewardReceived(QuestType oldQuest, DailyQuest newQuest)
    {
        var item = _items.FirstOrDefault(i => i.Quest is { } q && q.Type == oldQuest && q.IsClaimed);
        item?.Initialize(newQuest);
        RefreshUI();
    }

    protected virtual void ProgressUpdated(QuestType type) => RefreshUI();

    public void RefreshUI()
    {
        foreach (var item in _items) item.UpdateUI();
    }
}

/// <summary>
/// The compact quest list: on the garage screen (every open quest; an item opens the quest window) and on the
/// driving screens (free-mode quests; an item opens the pause panel with the full list). Hidden during a mission.
/// The top bar hides it while paused and brings it back after.
/// </summary>
public sealed class QuestListView : QuestListBase<QuestItem>
{
    public QuestVisibility Visibility { get; set; } = QuestVisibility.Freemode;
    /// <summary>What an item's button does.</summary>
    public Action? OnOpen { get; set; }
    /// <summary>The "quest completed" banner played when a quest of the list is done.</summary>
    public GameObject? _completedPopup { get; set; }

    private static bool MissionRunning => SessionData.Instance is { StartMission: true };

    public override void Awake()
    {
        if (Visibility != QuestVisibility.Freemode) return;
        UI.TopBarHooks.ShowQuestList = Show;
        UI.TopBarHooks.HideQuestList = Hide;
    }

    public override void Start()
    {
        if (Visibility == QuestVisibility.Freemode && MissionRunning)
        {
            GameObject.SetActive(false);
            return;
        }
        var m = QuestManager.Instance;
        if (!m.Alive()) return;
        Build(m!.GetQuestsForScene(Visibility));
        if (Items.Count == 0) GameObject.SetActive(false);
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        if (UI.TopBarHooks.ShowQuestList == (Action)Show) UI.TopBarHooks.ShowQuestList = null;
        if (UI.TopBarHooks.HideQuestList == (Action)Hide) UI.TopBarHooks.HideQuestList = null;
    }

    protected override QuestItem CreateItem(UiRect container) => QuestViews.Compact(container, () => OnOpen?.Invoke());

    protected override void ProgressUpdated(QuestType type)
    {
        var done = Items.Any(i => i.Quest is { } q && q.Type == type && q.IsCompleted && !q.IsClaimed && !i._claimReward!.GameObject.ActiveSelf);
        base.ProgressUpdated(type);
        if (done) CompletePopup();
    }

    public void CompletePopup()
    {
        if (_completedPopup == null) return;
        _completedPopup.SetActive(true);
        UiAnimations.PopIn(_completedPopup).SetUpdate(true);
        StartCoroutine(HideLater(_completedPopup));
    }

    private static System.Collections.IEnumerator HideLater(GameObject popup)
    {
        yield return new WaitForSecondsRealtime(2f);
        if (popup.Alive()) popup.SetActive(false);
    }

    public void Show()
    {
        if (MissionRunning || Items.Count == 0) return;
        RefreshUI();
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>The full quest list with claim buttons (the garage's quest window, the pause panel's quest area).</summary>
public sealed class QuestFullList : QuestListBase<QuestPauseItem>
{
    public QuestVisibility Visibility { get; set; } = QuestVisibility.Garage;
    /// <summary>Shown when a reward was paid.</summary>
    public GameObject? _popupReceived { get; set; }

    public override void Start()
    {
        var m = QuestManager.Instance;
        if (m.Alive()) Build(m!.GetQuestsForScene(Visibility));
    }

    public override void OnEnable() => RefreshUI();

    protected override QuestPauseItem CreateItem(UiRect container) => QuestViews.Full(container);

    public override void RewardReceived(QuestType oldQuest, DailyQuest newQuest)
    {
        if (_popupReceived.Alive())
        {
            _popupReceived!.SetActive(true);
            StopAllCoroutines();
            StartCoroutine(HideReceived(_popupReceived));
        }
        base.RewardReceived(oldQuest, newQuest);
    }

    private static System.Collections.IEnumerator HideReceived(GameObject popup)
    {
        yield return new WaitForSecondsRealtime(2.5f);
        if (popup.Alive()) popup.SetActive(false);
    }
}
