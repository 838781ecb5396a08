namespace CrumpleZone.Core;

/// <summary>
/// Where the player-data layer reaches systems that come later (the session data, the daily-reward calendar,
/// the top bar). Each hook does nothing, or keeps a value for this run only, until its system plugs in.
/// The engine's reset puts every hook back.
/// </summary>
public static class PlayerDataHooks
{
    private static bool _dailyRewardWasShown;

    static PlayerDataHooks()
    {
        Engine.ResetHooks += Reset;
    }

    /// <summary>Reads the session's "daily reward already offered in this run" flag.</summary>
    public static Func<bool> GetDailyRewardWasShown { get; set; } = () => _dailyRewardWasShown;

    /// <summary>Writes that flag.</summary>
    public static Action<bool> SetDailyRewardWasShown { get; set; } = v => _dailyRewardWasShown = v;

    /// <summary>Shows the daily-reward calendar (the reward system sets it); null shows nothing.</summary>
    public static Action? ShowDailyRewardCalendar { get; set; }

    /// <summary>
    /// Raised after the name, home, money, gold or experience changed in memory (the top bar may listen;
    /// callers still refresh it themselves as before).
    /// </summary>
    public static event Action? PlayerValuesChanged;

    internal static void RaisePlayerValuesChanged() => PlayerValuesChanged?.Invoke();

    internal static void Reset()
    {
        _dailyRewardWasShown = false;
        GetDailyRewardWasShown = () => _dailyRewardWasShown;
        SetDailyRewardWasShown = v => _dailyRewardWasShown = v;
        ShowDailyRewardCalendar = null;
        PlayerValuesChanged = null;
    }
}
