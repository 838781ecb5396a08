using CrumpleZone.Promo;

namespace CrumpleZone.Tests.Promo;

/// <summary>A break back end the test ends by hand: complete, skip, or a faulty one that completes twice.</summary>
internal sealed class ManualAds : IAdsBackend
{
    public bool Ready { get; set; } = true;
    public List<AdKind> Shown { get; } = new();

    public bool IsReady(AdKind kind) => Ready;
    public void Show(AdKind kind) => Shown.Add(kind);

    public void Complete() => RewardedCompleted?.Invoke();
    public void Skip() => RewardedSkipped?.Invoke();
    public void CloseInterstitial() => InterstitialClosed?.Invoke();

    public event Action? RewardedCompleted;
    public event Action? RewardedSkipped;
    public event Action? InterstitialClosed;

    /// <summary>Puts this back end under the run's ads manager (before its first frame), or makes one.</summary>
    public static ManualAds Install()
    {
        var ads = new ManualAds();
        var manager = AdsManager.Instance;
        if (!manager.Alive()) manager = new GameObject("AdsManager").AddComponent<AdsManager>();
        manager!.Backend = ads;
        return ads;
    }

    /// <summary>Takes the run's ads manager away (a run without ads).</summary>
    public static void Remove()
    {
        var manager = AdsManager.Instance;
        if (manager.Alive()) GameObject.Destroy(manager!.GameObject);
    }
}
