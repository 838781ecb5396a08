namespace CrumpleZone.Platform.Services;

/// <summary>The two kinds of full-screen break the game can ask for.</summary>
public enum AdKind
{
    /// <summary>A short break between screens, paced by the game.</summary>
    Interstitial,
    /// <summary>A break the player chose to sit through for a reward.</summary>
    Rewarded,
}

/// <summary>
/// What shows full-screen breaks. The game's own local back end shows a card of its own; a real service could be
/// plugged in behind the same calls. Every event is raised on the main thread.
/// </summary>
public interface IAdsBackend
{
    /// <summary>True when a break of this kind can be shown now.</summary>
    bool IsReady(AdKind kind);

    /// <summary>Shows a break of this kind; its end is told through the events.</summary>
    void Show(AdKind kind);

    /// <summary>A rewarded break was sat through to its end: the reward is due.</summary>
    event Action? RewardedCompleted;

    /// <summary>A rewarded break ended early (skipped or closed): nothing is due.</summary>
    event Action? RewardedSkipped;

    /// <summary>An interstitial break closed.</summary>
    event Action? InterstitialClosed;
}

/// <summary>
/// Completes every rewarded break at once and closes every interstitial at once, on the next frame (the
/// <c>--ads instant</c> check option, for tests and scripted checks).
/// </summary>
public sealed class InstantAdsBackend : IAdsBackend
{
    public bool IsReady(AdKind kind) => true;

    public void Show(AdKind kind)
    {
        var host = new GameObject("InstantAd");
        GameObject.DontDestroyOnLoad(host);
        host.AddComponent(new NextFrame(() =>
        {
            if (kind == AdKind.Rewarded) RewardedCompleted?.Invoke();
            else InterstitialClosed?.Invoke();
            GameObject.Destroy(host);
        }));
    }

    public event Action? RewardedCompleted;
    public event Action? RewardedSkipped { add { } remove { } }
    public event Action? InterstitialClosed;

    private sealed class NextFrame : Component
    {
        private readonly Action _action;
        public NextFrame(Action action) => _action = action;
        public override void Update() => _action();
    }
}
