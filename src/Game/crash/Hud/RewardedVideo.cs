using CrumpleZone.Promo;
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
/// The one way the level HUD asks for a rewarded break. First the network: without one the no-internet popup shows.
/// With ads switched off remotely ("ShowAds" false) the reward is granted at once, as the game does whenever ads are
/// off. Otherwise the ads manager shows a break (the reward is tied to <c>owner</c>: nothing is granted once it is
/// gone); a run without one tells the player that no break is available and grants nothing, so a reward is never
/// doubled for a break nobody sat through.
/// </summary>
public static class RewardedVideo
{
    public const string NotAvailableMessage = "Video not available right now";
    public const string NoInternetMessage = "No internet connection";

    public static RewardedVideoOutcome Request(Action onWatched, UiParent? messageParent = null, Component? owner = null)
    {
        if (!GameData.CheckInternetAvailability())
        {
            if (!SceneNavigation.ShowNoInternetPopup() && messageParent != null) UiToast.Show(messageParent.Value, NoInternetMessage);
            DebugLog.Log("[RewardedVideo].Request() no internet");
            return RewardedVideoOutcome.NoInternet;
        }
        if (!RemoteConfig.ShowAds)
        {
            onWatched();
            return RewardedVideoOutcome.GrantedWithoutAd;
        }
        var ads = AdsManager.Instance;
        if (ads.Alive())
        {
            ads!.ShowRewardedVideo(new CallbackRequester(onWatched, owner, owner?.GetType().Name ?? nameof(RewardedVideo)));
            return RewardedVideoOutcome.Requested;
        }
        if (messageParent != null) UiToast.Show(messageParent.Value, NotAvailableMessage);
        DebugLog.Log("[RewardedVideo].Request() no ads system; nothing granted");
        return RewardedVideoOutcome.NotAvailable;
    }
}
