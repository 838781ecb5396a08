namespace CrumpleZone.Core;

/// <summary>
/// The remote switches the game reads, each with its default for when nothing was delivered. Every read goes
/// to the remote settings afresh; the session data copies its three once per run.
/// </summary>
public static class RemoteConfig
{
    public const string ShowCrossPromoKey = "ShowCrossPromo";
    public const string GarageLoadsDelayKey = "GarageLoadsDelay";
    public const string ShowBannerKey = "ShowBanner";
    public const string ShowInSceneAdsKey = "ShowInSceneAds";
    public const string InterstitialTimerKey = "InterstitialTimer";
    public const string ShowAdsKey = "ShowAds";

    /// <summary>The garage shows the cross-promotion popup on every <see cref="GarageLoadsDelay"/>-th start.</summary>
    public static bool ShowCrossPromo => RemoteSettings.GetBool(ShowCrossPromoKey, false);

    /// <summary>Spacing, in garage starts, of the cross-promotion popup.</summary>
    public static int GarageLoadsDelay => RemoteSettings.GetInt(GarageLoadsDelayKey, 3);

    /// <summary>False: the elements that make room for the banner move into its place.</summary>
    public static bool ShowBanner => RemoteSettings.GetBool(ShowBannerKey, true);

    /// <summary>False: in-scene advertising objects are removed.</summary>
    public static bool ShowInSceneAds => RemoteSettings.GetBool(ShowInSceneAdsKey, true);

    /// <summary>Seconds between two interstitial ads.</summary>
    public static float InterstitialTimer => RemoteSettings.GetFloat(InterstitialTimerKey, 60f);

    /// <summary>False: a request to watch an ad before continuing is granted at once.</summary>
    public static bool ShowAds => RemoteSettings.GetBool(ShowAdsKey, true);
}
