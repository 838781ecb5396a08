using CrumpleZone.Core;
using CrumpleZone.UI;

namespace CrumpleZone.Crash.Hud;

/// <summary>What became of a rewarded-video request.</summary>
public enum RewardedVideoOutcome
{
    /// <summary>No network: the no-internet popup is shown, nothing is granted.</summary>
    NoInternet,
    /// <summary>The ads system shows a video; the reward follows when it is watched to the end.</summary>
    Requested,
    /// <summary>Ads are switched off remotely ("ShowAds" false): granted at once without a video.</summary>
    GrantedWithoutAd,
    /// <summary>Ads are on but the game has no ads system: nothing is granted and the player is told.</summary>
    NotAvailable,
}

/// <summary>
/// The one way the level HUD asks for a rewarded video. First the network: without one the no-internet popup shows.
/// Then the ads system (<see cref="LevelHudHooks.ShowRewardedVideo"/>) when there is one. Without one, the remote
/// switch "ShowAds" decides: false grants the reward at once, as the game does whenever ads are switched off; true
/// (the default) tells the player that no video is available and grants nothing, so a reward is never doubled for
/// a video nobody watched.
/// </summary>
public static class RewardedVideo
{
    public const string NotAvailableMessage = "Video not available right now";
    public const string NoInternetMessage = "No internet connection";

    public static RewardedVideoOutcome Request(Action onWatched, UiParent? messageParent = null)
    {
        if (!GameData.CheckInternetAvailability())
        {
            if (!SceneNavigation.ShowNoInternetPopup() && messageParent != null) UiToast.Show(messageParent.Value, NoInternetMessage);
            DebugLog.Log("[RewardedVideo].Request() no internet");
            return RewardedVideoOutcome.NoInternet;
        }
        var ads = LevelHudHooks.ShowRewardedVideo;
        if (ads != null)
        {
            ads(onWatched);
            return RewardedVideoOutcome.Requested;
        }
        if (!RemoteConfig.ShowAds)
        {
            onWatched();
            return RewardedVideoOutcome.GrantedWithoutAd;
        }
        if (messageParent != null) UiToast.Show(messageParent.Value, NotAvailableMessage);
        DebugLog.Log("[RewardedVideo].Request() no ads system; nothing granted");
        return RewardedVideoOutcome.NotAvailable;
    }
}
