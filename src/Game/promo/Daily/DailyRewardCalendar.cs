using System.Globalization;
using CrumpleZone.Core;

namespace CrumpleZone.Promo;

/// <summary>
/// The daily-reward calendar's bookkeeping: how many days were collected and on which local calendar day the last
/// one was (<see cref="WallClock.Today"/>), kept in the settings store. The next day may be collected on any later
/// calendar day; a clock turned back waits until the stored day has passed.
/// </summary>
public static class DailyRewardCalendar
{
    public const string CurrentDayKey = "DailyRewardCurrentDay";
    public const string SavedTimeKey = "DailyRewardSavedTime";
    public const string DateFormat = "yyyy-MM-dd";

    static DailyRewardCalendar() => Engine.ResetHooks += () => Popup = null;

    /// <summary>The open calendar, if any.</summary>
    public static DailyRewardPopup? Popup { get; internal set; }

    /// <summary>Days collected so far.</summary>
    public static int CurrentDay => Math.Max(0, SettingsStore.GetInt(CurrentDayKey));

    /// <summary>The calendar day of the last collection, or null before the first.</summary>
    public static DateOnly? LastCollected =>
        DateOnly.TryParseExact(SettingsStore.GetString(SavedTimeKey), DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;

    /// <summary>The wait since the last collection is over (a new calendar day has begun).</summary>
    public static bool TimeExpired => LastCollected is not { } last || WallClock.Today > last;

    /// <summary>A day was collected today.</summary>
    public static bool CollectedToday => LastCollected == WallClock.Today;

    /// <summary>Time left until the next calendar day, "hh:mm:ss".</summary>
    public static string RemainingTimeText()
    {
        var now = WallClock.UtcNow.ToLocalTime();
        var left = now.Date.AddDays(1) - now;
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (int)left.TotalHours, left.Minutes, left.Seconds);
    }

    /// <summary>Counts the next day as collected (once a calendar day) and stores it at once; false when it is not due.</summary>
    public static bool CollectDay()
    {
        if (!TimeExpired) return false;
        SettingsStore.SetInt(CurrentDayKey, CurrentDay + 1);
        SettingsStore.SetString(SavedTimeKey, WallClock.Today.ToString(DateFormat, CultureInfo.InvariantCulture));
        SettingsStore.Flush();
        if (Popup.Alive()) Popup!.Refresh(CurrentDay, false);
        return true;
    }

    /// <summary>Opens the calendar over every other screen (a second call while it is open does nothing).</summary>
    public static void Show()
    {
        if (Popup.Alive()) return;
        Popup = DailyRewardView.Build(DailyRewardDays.Load());
        Popup.Initialize(CurrentDay, TimeExpired);
    }

    /// <summary>The run report's "daily" section.</summary>
    public static Dictionary<string, object?> Report() => new()
    {
        ["day"] = CurrentDay,
        ["collectedToday"] = CollectedToday,
    };

    [BootStep(692)]
    internal static void AddReport(GameOptions options) => RunReport.AddSection("daily", Report);
}

/// <summary>One day of the calendar as the data file gives it.</summary>
public sealed class DailyRewardDay
{
    [DataRange(0, 1000000)] public float Money { get; init; }
    [DataRange(0, 10000)] public float Coins { get; init; }
    /// <summary>The tile shows the gold instead of the money.</summary>
    public bool ShowGold { get; init; }
    /// <summary>A car day: the car given.</summary>
    public string? Car { get; init; }
}

/// <summary>The calendar's days (data/promo/daily-rewards.json).</summary>
public sealed class DailyRewardDays
{
    public const string AssetPath = "promo/daily-rewards.json";

    [DataRange(0, 60)] public List<DailyRewardDay> Days { get; init; } = new();

    public static DailyRewardDays Load() =>
        DataFiles.ReadJson<DailyRewardDays>(DataFiles.Asset(AssetPath)).ValueOr(() => new DailyRewardDays(), "[DailyRewardDays].Load()", "no calendar days");
}
