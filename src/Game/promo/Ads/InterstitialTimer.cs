namespace CrumpleZone.Promo;

/// <summary>
/// Paces the breaks between screens: another one only once <see cref="timer"/> seconds of real time have passed since
/// the last (or since the timer was created). The interval comes from the remote setting "InterstitialTimer" on the
/// timer's first frame (60 until then).
/// </summary>
public sealed class InterstitialTimer : Component, IShowAd
{
    public const float DefaultInterval = 60f;

    public static InterstitialTimer? Instance { get; private set; }

    static InterstitialTimer() => Engine.ResetHooks += () => Instance = null;

    /// <summary>Seconds since the last interstitial (or since creation).</summary>
    public float time { get; set; }

    /// <summary>The least interval between two interstitials, seconds.</summary>
    public float timer { get; set; } = DefaultInterval;

    public override void Awake()
    {
        if (Instance.Alive() && !ReferenceEquals(Instance, this)) return;
        Instance = this;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public override void Start() => timer = Math.Max(0f, RemoteConfig.InterstitialTimer);

    public override void Update() => time += Time.UnscaledDeltaTime;

    /// <summary>Asks for an interstitial when the interval has passed, and starts the interval again (the argument has no effect).</summary>
    public void ShowInterstitialIfReady(bool _)
    {
        if (time < timer) return;
        AdsManager.Instance?.ShowInterstitial(this);
        time = 0f;
    }

    /// <summary>Asks the run's timer, when there is one.</summary>
    public static void ShowIfReady(bool fromBackButton = false)
    {
        var t = Instance;
        if (t.Alive()) t!.ShowInterstitialIfReady(fromBackButton);
    }

    public void ResetTimer() => time = 0f;

    public bool IsTimerReady() => time >= timer;

    public void OnAdShown()
    {
    }
}
