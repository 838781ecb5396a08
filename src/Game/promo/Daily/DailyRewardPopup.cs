using CrumpleZone.UI;

namespace CrumpleZone.Promo;

/// <summary>
/// The daily-reward calendar's popup: every day's tile, and either the "bonus ready" mark or the countdown to the next
/// day, refreshed about three times a second. Close (or Esc, pad B) removes the whole calendar.
/// </summary>
public sealed class DailyRewardPopup : Component
{
    public const float refreshTime = 0.3f;

    public List<DailyRewardItem> allDays { get; set; } = new();
    public int currentDay { get; private set; }
    public bool initialized { get; private set; }
    public float currentTime { get; private set; }

    public GameObject? TimerPanel { get; set; }
    public UiText? TimerText { get; set; }
    public GameObject? BonusReadyMark { get; set; }
    /// <summary>The calendar's root, removed on closing.</summary>
    public GameObject? Root { get; set; }

    public override void Awake() => UiNavigation.RegisterBack(this, ClosePopup);

    public void Initialize(int day, bool timeExpired)
    {
        foreach (var tile in allDays) tile.Initialize(day, timeExpired);
        currentDay = day;
        RefreshText();
        initialized = true;
    }

    public void RefreshText()
    {
        var expired = DailyRewardCalendar.TimeExpired && DailyRewardCalendar.CurrentDay < allDays.Count;
        BonusReadyMark?.SetActive(expired);
        TimerPanel?.SetActive(!expired);
        if (expired) Refresh(DailyRewardCalendar.CurrentDay, true);
        else if (TimerText != null) TimerText.Text = DailyRewardCalendar.RemainingTimeText();
    }

    public override void Update()
    {
        if (!initialized) return;
        currentTime += Time.DeltaTime;
        if (currentTime <= refreshTime) return;
        currentTime = 0f;
        RefreshText();
    }

    public void Refresh(int day, bool timeExpired)
    {
        currentDay = day;
        foreach (var tile in allDays) tile.Refresh(day, timeExpired);
    }

    public void ClosePopup()
    {
        if (ReferenceEquals(DailyRewardCalendar.Popup, this)) DailyRewardCalendar.Popup = null;
        GameObject.Destroy(Root ?? GameObject);
    }
}
