using CrumpleZone.Core;

namespace CrumpleZone.Promo;

/// <summary>
/// How a reward for a rewarded break is asked for: without a network the no-internet popup shows and nothing is
/// granted; with breaks switched off remotely ("ShowAds" false) it is granted at once; otherwise the ads manager
/// shows a break and tells the requester when it was sat through.
/// </summary>
public static class RewardedBreak
{
    public static void Request(IShowAd requester)
    {
        if (!GameData.CheckInternetAvailability())
        {
            SceneNavigation.ShowNoInternetPopup();
            return;
        }
        if (!RemoteConfig.ShowAds)
        {
            requester.OnAdShown();
            return;
        }
        var ads = AdsManager.Instance;
        if (ads.Alive()) ads!.ShowRewardedVideo(requester);
        else DebugLog.Log($"[RewardedBreak].Request() no ads manager in this run; {requester.GetType().Name} gets nothing");
    }
}
