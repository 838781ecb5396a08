namespace CrumpleZone.Promo;

/// <summary>
/// The one service for breaks between screens and for rewarded breaks, kept alive for the whole run. A requester is
/// told through <see cref="IShowAd.OnAdShown"/> when its rewarded break was sat through to its end. Interstitials and
/// rewarded breaks have a requester slot each, so one kind never answers a request of the other; a later request of
/// the same kind replaces the earlier one. A request completes at most once, and a requester that is a destroyed
/// component (or a <see cref="CallbackRequester"/> whose owner is gone) is never called. Without a break ready the
/// request is dropped and the requester is not called.
/// </summary>
public sealed class AdsManager : Component
{
    /// <summary>The <c>--ads</c> mode that completes every rewarded break at once.</summary>
    public const string InstantMode = "instant";

    public static AdsManager? Instance { get; private set; }

    static AdsManager() => Engine.ResetHooks += () => Instance = null;

    private IAdsBackend? _backend;
    private IShowAd? _rewardedRequester;
    private IShowAd? _interstitialRequester;

    /// <summary>The back end in use; setting one (a test's, a real service's) replaces the game's own.</summary>
    public IAdsBackend Backend
    {
        get => Ensure();
        set
        {
            Detach();
            Attach(value);
        }
    }

    public int RewardedShown { get; private set; }
    public int RewardedCompleted { get; private set; }
    public int InterstitialsShown { get; private set; }
    /// <summary>True from an interstitial's showing until the back end says it closed.</summary>
    public bool InterstitialOpen { get; private set; }
    /// <summary>Name of the requester of the latest request, or null.</summary>
    public string? LastRequester { get; private set; }

    public override void Awake()
    {
        if (Instance.Alive() && !ReferenceEquals(Instance, this))
        {
            DebugLog.Log("[AdsManager].Awake() an ads manager already exists; the second copy is removed");
            GameObject.Destroy(GameObject);
            return;
        }
        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        Detach();
    }

    private IAdsBackend Ensure()
    {
        if (_backend == null)
            Attach(string.Equals(GameHost.Options.Ads, InstantMode, StringComparison.OrdinalIgnoreCase) ? new InstantAdsBackend() : new BreakCardAds());
        return _backend!;
    }

    private void Attach(IAdsBackend backend)
    {
        _backend = backend;
        backend.RewardedCompleted += OnRewardedCompleted;
        backend.RewardedSkipped += OnRewardedSkipped;
        backend.InterstitialClosed += OnInterstitialClosed;
    }

    private void Detach()
    {
        if (_backend == null) return;
        _backend.RewardedCompleted -= OnRewardedCompleted;
        _backend.RewardedSkipped -= OnRewardedSkipped;
        _backend.InterstitialClosed -= OnInterstitialClosed;
        _backend = null;
        InterstitialOpen = false; // the old back end will not say it closed
    }

    public override void Start() => Ensure();

    /// <summary>Asks for a rewarded break for the requester.</summary>
    public void ShowRewardedVideo(IShowAd? requester)
    {
        var backend = Ensure();
        LastRequester = NameOf(requester);
        if (!backend.IsReady(AdKind.Rewarded))
        {
            // Not kept either: a completion that arrives later belongs to no request of this requester.
            DebugLog.Log($"[AdsManager].ShowRewardedVideo() no break ready for {LastRequester}");
            return;
        }
        _rewardedRequester = requester;
        RewardedShown++;
        backend.Show(AdKind.Rewarded);
    }

    /// <summary>Asks for an interstitial break; the requester's <see cref="IShowAd.OnAdShown"/> runs when it closes.</summary>
    public void ShowInterstitial(IShowAd? requester)
    {
        var backend = Ensure();
        LastRequester = NameOf(requester);
        if (!backend.IsReady(AdKind.Interstitial)) return;
        _interstitialRequester = requester;
        InterstitialsShown++;
        InterstitialOpen = true;
        backend.Show(AdKind.Interstitial);
    }

    /// <summary>The same as <see cref="ShowInterstitial"/>.</summary>
    public void ShowInterstitialByTime(IShowAd? requester) => ShowInterstitial(requester);

    /// <summary>
    /// A rewarded break for a callback, tied to the component that asks (nothing is granted once it is gone). Without
    /// an ads manager in the run the reward is granted at once only where ads are switched off remotely.
    /// </summary>
    public static void RequestRewarded(Action onWatched, Component? owner, string name)
    {
        var ads = Instance;
        if (ads.Alive()) ads!.ShowRewardedVideo(new CallbackRequester(onWatched, owner, name));
        else if (!RemoteConfig.ShowAds) onWatched();
        else DebugLog.Log($"[AdsManager].RequestRewarded() no ads manager in this run; {name} gets nothing");
    }

    private void OnRewardedCompleted()
    {
        var requester = _rewardedRequester;
        _rewardedRequester = null; // at most once per request
        if (requester == null) return;
        RewardedCompleted++;
        if (!IsAlive(requester))
        {
            DebugLog.Log($"[AdsManager].OnRewardedCompleted() {NameOf(requester)} is gone; nothing granted");
            return;
        }
        requester.OnAdShown();
    }

    private void OnRewardedSkipped()
    {
        if (_rewardedRequester != null) DebugLog.Log($"[AdsManager].OnRewardedSkipped() {NameOf(_rewardedRequester)} gets nothing");
        _rewardedRequester = null;
    }

    private void OnInterstitialClosed()
    {
        var requester = _interstitialRequester;
        _interstitialRequester = null;
        InterstitialOpen = false;
        if (requester != null && IsAlive(requester)) requester.OnAdShown();
    }

    private static bool IsAlive(IShowAd requester) => requester switch
    {
        Component c => !c.IsDestroyed,
        CallbackRequester r => r.OwnerAlive,
        _ => true,
    };

    private static string? NameOf(IShowAd? requester) => requester switch
    {
        null => null,
        Component c => c.GetType().Name,
        _ => requester.ToString(),
    };
}
