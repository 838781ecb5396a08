using CrumpleZone.Promo;

namespace CrumpleZone.Tests.Promo;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The ads manager's requester slots and the pacing of interstitials, over a back end the test ends by hand.</summary>
[Collection("Engine")]
public sealed class AdsManagerTests : IDisposable
{
    private readonly AdsManager _ads;
    private readonly ManualAds _backend;

    public AdsManagerTests()
    {
        Engine.Reset();
        RemoteSettings.SetValuesForTest("{}");
        _ads = new GameObject("AdsManager").AddComponent<AdsManager>();
        _backend = ManualAds.Install();
        Engine.RunFrames(1);
    }

    private sealed class Requester : Component, IShowAd
    {
        public int Shown { get; private set; }
        public void OnAdShown() => Shown++;
    }

    private static Requester NewRequester(string name) => new GameObject(name).AddComponent<Requester>();

    public enum Ending { Complete, CompleteTwice, Skip, CloseInterstitial, DestroyFirst, NotReady }

    [Theory]
    [InlineData(Ending.Complete, 1)]
    [InlineData(Ending.CompleteTwice, 1)]
    [InlineData(Ending.Skip, 0)]
    [InlineData(Ending.CloseInterstitial, 0)]
    [InlineData(Ending.DestroyFirst, 0)]
    [InlineData(Ending.NotReady, 0)]
    public void A_rewarded_requester_is_paid_once_and_only_for_a_completed_break(Ending ending, int paid)
    {
        var requester = NewRequester("Upgrade");
        var interstitialRequester = NewRequester("Timer");
        if (ending == Ending.NotReady) _backend.Ready = false;
        _ads.ShowRewardedVideo(requester);
        if (ending == Ending.CloseInterstitial) _ads.ShowInterstitial(interstitialRequester);
        switch (ending)
        {
            case Ending.Complete or Ending.NotReady: _backend.Complete(); break;
            case Ending.CompleteTwice: _backend.Complete(); _backend.Complete(); break;
            case Ending.Skip: _backend.Skip(); _backend.Complete(); break;
            case Ending.CloseInterstitial: _backend.CloseInterstitial(); break;
            case Ending.DestroyFirst: GameObject.Destroy(requester.GameObject); _backend.Complete(); break;
        }
        Assert.Equal(paid, requester.Shown);
        Assert.Equal(ending == Ending.CloseInterstitial ? 1 : 0, interstitialRequester.Shown);
        Assert.Equal("Requester", _ads.LastRequester);
    }

    [Fact]
    public void An_interstitial_asked_for_meanwhile_never_takes_the_rewarded_payment()
    {
        var upgrade = NewRequester("Upgrade");
        var timer = NewRequester("Timer");
        _ads.ShowRewardedVideo(upgrade);
        _ads.ShowInterstitial(timer);
        _backend.Complete();
        Assert.Equal((1, 0), (upgrade.Shown, timer.Shown));
        Assert.Equal(new[] { AdKind.Rewarded, AdKind.Interstitial }, _backend.Shown);
    }

    [Theory]
    [InlineData(60f, 61f, new[] { true, false })]
    [InlineData(60f, 30f, new[] { false, false })]
    [InlineData(0f, 0f, new[] { true, true })]
    public void Interstitials_are_paced_by_the_timer(float interval, float waitSeconds, bool[] shown)
    {
        RemoteSettings.SetValuesForTest($$"""{ "InterstitialTimer": {{interval.ToString(System.Globalization.CultureInfo.InvariantCulture)}} }""");
        var timer = new GameObject("Timer").AddComponent<InterstitialTimer>();
        Engine.RunFrames(1);
        Assert.Equal(interval, timer.timer);
        timer.time = waitSeconds;
        foreach (var expected in shown)
        {
            var before = _backend.Shown.Count;
            timer.ShowInterstitialIfReady(false);
            Assert.Equal(expected, _backend.Shown.Count > before);
        }
    }

    [Fact]
    public void A_callback_requester_whose_screen_is_gone_gets_nothing()
    {
        var screen = NewRequester("Screen");
        var paid = 0;
        _ads.ShowRewardedVideo(new CallbackRequester(() => paid++, screen, "screen"));
        GameObject.Destroy(screen.GameObject);
        _backend.Complete();
        Assert.Equal(0, paid);
    }

    public void Dispose() => Engine.Reset();
}
