namespace CrumpleZone.Promo;

/// <summary>
/// The game's own breaks. A rewarded break is a card of a few seconds with a countdown, a tip and the player's
/// progress; sitting through it grants the reward, while the skip button (offered after a short delay) ends it
/// with nothing granted. An interstitial is a shorter card that the player may close once it has been up a moment.
/// Both run in real time, so they work behind a paused game, and both cover the screen so nothing below takes a
/// click or a key meanwhile. One card at a time: a break is not ready while another shows.
/// </summary>
public sealed class BreakCardAds : IAdsBackend
{
    public const float RewardedSeconds = 5f;
    public const float SkipAfterSeconds = 2f;
    public const float InterstitialSeconds = 3f;
    public const float CloseAfterSeconds = 1.5f;

    private BreakCard? _showing;

    public bool IsReady(AdKind kind) => _showing is not { IsDestroyed: false };

    public void Show(AdKind kind)
    {
        if (!IsReady(kind)) return;
        var rewarded = kind == AdKind.Rewarded;
        _showing = BreakCard.Open(rewarded, rewarded ? RewardedSeconds : InterstitialSeconds, rewarded ? SkipAfterSeconds : CloseAfterSeconds, completed =>
        {
            _showing = null;
            if (!rewarded) InterstitialClosed?.Invoke();
            else if (completed) RewardedCompleted?.Invoke();
            else RewardedSkipped?.Invoke();
        });
    }

    public event Action? RewardedCompleted;
    public event Action? RewardedSkipped;
    public event Action? InterstitialClosed;
}
