namespace CrumpleZone.Promo;

/// <summary>What the run report says about breaks: how many rewarded ones were shown and completed, interstitials, the latest requester.</summary>
public sealed record AdsReport(int rewardedShown, int rewardedCompleted, int interstitialsShown, string? lastRequester)
{
    [BootStep(655)]
    internal static void Boot(GameOptions options) => RunReport.AddSection("ads", Read);

    private static AdsReport Read()
    {
        var ads = AdsManager.Instance;
        return ads.Alive()
            ? new AdsReport(ads!.RewardedShown, ads.RewardedCompleted, ads.InterstitialsShown, ads.LastRequester)
            : new AdsReport(0, 0, 0, null);
    }
}
