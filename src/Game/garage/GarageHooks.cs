namespace CrumpleZone.Garage;

/// <summary>
/// Where later systems plug into the garage: the daily-reward calendar and the free-money rewards. Empty until
/// they exist, so the buttons do nothing rather than fail.
/// </summary>
public static class GarageHooks
{
    static GarageHooks() => Engine.ResetHooks += () =>
    {
        OpenDailyBonus = null;
        FreeMoney = null;
        FreeGold = null;
        LoadScene = null;
        ShowNoInternetPopup = null;
    };

    /// <summary>Loads a scene through the game's loader (its progress screen).</summary>
    public static Action<string>? LoadScene { get; set; }

    /// <summary>Shows the no-internet popup (for offers that need the network).</summary>
    public static Action? ShowNoInternetPopup { get; set; }

    /// <summary>Shows the daily-reward calendar.</summary>
    public static Action? OpenDailyBonus { get; set; }

    /// <summary>Offers the free money (a rewarded video later).</summary>
    public static Action? FreeMoney { get; set; }

    /// <summary>Offers the free gold.</summary>
    public static Action? FreeGold { get; set; }
}
