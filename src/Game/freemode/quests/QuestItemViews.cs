using CrumpleZone.Crash.Hud;
using CrumpleZone.UI;

namespace CrumpleZone.Freemode;

/// <summary>What both kinds of quest item show: title, progress with its bar, and the reward in money or gold plus experience.</summary>
public abstract class QuestItemBase : Component
{
    public UiText? _titleText { get; set; }
    public UiText? _progressText { get; set; }
    /// <summary>The bar's fill, 0 to 1 (the quest's progress in hundredths of its target).</summary>
    public UiImage? _progressSlider { get; set; }
    public UiText? _rewardExpText { get; set; }
    public UiText? _rewardText { get; set; }
    public UiImage? _rewardImage { get; set; }

    public DailyQuest? Quest { get; private set; }

    public virtual void Initialize(DailyQuest quest)
    {
        Quest = quest;
        if (_titleText != null) _titleText.Text = Words.Get(quest.GetTitle());
        SetReward(_rewardText, _rewardExpText, _rewardImage, 1);
        UpdateUI();
    }

    public abstract void UpdateUI();

    protected void SetReward(UiText? money, UiText? exp, UiImage? icon, int times)
    {
        var q = Quest!;
        if (money != null) money.Text = TopBar.Whole(times * q.Reward);
        if (exp != null) exp.Text = TopBar.Whole(times * q.ExpReward) + " XP";
        if (icon != null) icon.Color = q.TypeReward == TypeReward.Coin ? UiTheme.Current.Gold : UiTheme.Current.Money;
        if (money != null) money.Color = q.TypeReward == TypeReward.Coin ? UiTheme.Current.Gold : UiTheme.Current.Money;
    }

    /// <summary>The "{0}/{1}" text and the bar.</summary>
    protected void ShowProgress()
    {
        var q = Quest!;
        if (_progressText != null) _progressText.Text = string.Format(CultureInfo.CurrentCulture, "{0}/{1}", q.Progress, q.Target);
        if (_progressSlider != null) _progressSlider.FillAmount = q.Percent / 100f;
    }

    protected static void Set(Component? c, bool on)
    {
        if (c != null && c.GameObject.ActiveSelf != on) c.GameObject.SetActive(on);
    }
}

/// <summary>
/// A compact list item: the quest's title, progress and reward; once completed, a claim marker instead of the
/// progress. Its button opens the full list (<see cref="OnOpen"/>).
/// </summary>
public sealed class QuestItem : QuestItemBase
{
    public UiButton? _openDescriptionButton { get; set; }
    public UiRect? _claimReward { get; set; }
    public UiRect? _progressRow { get; set; }
    /// <summary>What the item's button does (the garage's quest window, the free-mode pause panel).</summary>
    public Action? OnOpen { get; set; }

    public override void Initialize(DailyQuest quest)
    {
        if (_openDescriptionButton != null)
        {
            _openDescriptionButton.OnClick.RemoveAllListeners();
            _openDescriptionButton.OnClick.AddListener(OnClaimReward);
        }
        base.Initialize(quest);
    }

    public override void UpdateUI()
    {
        var q = Quest;
        if (q == null) return;
        var claimable = q.IsCompleted && !q.IsClaimed;
        Set(_claimReward, claimable);
        Set(_progressRow, !claimable && !q.IsClaimed);
        if (!claimable && !q.IsClaimed) ShowProgress();
    }

    public void OnClaimReward() => OnOpen?.Invoke();
}

/// <summary>
/// A full list item (the garage's quest window, the pause panel): title, description, progress and, once completed,
/// a claim button and a button that claims the doubled reward for a rewarded break.
/// </summary>
public sealed class QuestPauseItem : QuestItemBase, IPauseQuestItem
{
    public UiText? _descriptionText { get; set; }
    public UiButton? _claimRewardButton { get; set; }
    public UiText? _claimRewardText { get; set; }
    public UiButton? _doubleRewardButton { get; set; }
    public UiText? _doubleRewardText { get; set; }
    public UiRect? _progressRow { get; set; }

    IPauseQuest? IPauseQuestItem.Quest => Quest;

    void IPauseQuestItem.Initialize(IPauseQuest quest) => Initialize((DailyQuest)quest);

    public override void Initialize(DailyQuest quest)
    {
        if (_descriptionText != null) _descriptionText.Text = quest.DescriptionText();
        if (_claimRewardButton != null)
        {
            _claimRewardButton.OnClick.RemoveAllListeners();
            _claimRewardButton.OnClick.AddListener(() => ClaimReward(quest, false));
        }
        if (_doubleRewardButton != null)
        {
            _doubleRewardButton.OnClick.RemoveAllListeners();
            _doubleRewardButton.OnClick.AddListener(() => ClaimReward(quest, true));
        }
        base.Initialize(quest);
        SetReward(_claimRewardText, null, null, 1);
        SetReward(_doubleRewardText, null, null, 2);
        if (_claimRewardText != null) _claimRewardText.Color = UiTheme.Current.Text;
        if (_doubleRewardText != null) _doubleRewardText.Color = UiTheme.Current.TextDark;
    }

    public void ClaimReward(DailyQuest quest, bool doubleReward) => QuestManager.Instance?.ClaimReward(quest.Type, doubleReward);

    public override void UpdateUI()
    {
        var q = Quest;
        if (q == null) return;
        var claimable = q.IsCompleted && !q.IsClaimed;
        Set(_claimRewardButton, claimable);
        Set(_doubleRewardButton, claimable);
        Set(_progressRow, !claimable && !q.IsClaimed);
        if (!claimable && !q.IsClaimed) ShowProgress();
    }
}
