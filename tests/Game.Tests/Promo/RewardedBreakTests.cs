using CrumpleZone.App.LevelSelect;
using CrumpleZone.Crash.Levels;
using CrumpleZone.Promo;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.Promo;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The game's own rewarded breaks, played on the crash-test list of a fresh data folder.</summary>
[Collection("Engine")]
public sealed class RewardedBreakTests : IDisposable
{
    private readonly TempDataFolder _folder = new();

    private levelSelect Boot()
    {
        GameHost.Boot(new GameOptions { DataDir = _folder.Path, Headless = true, Scene = LevelSelectScene.Name });
        Reachability.Override = true;
        DeviceInfo.SystemLanguageOverride = "en";
        Screen.SetSize(1280, 720);
        Engine.RunFrames(3);
        var list = levelSelect.Instance!;
        list.levelID = 5; // locked on a fresh folder
        list.ShowLevel();
        Assert.True(list.BlockCheck());
        return list;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_locked_test_opens_for_good_only_when_the_break_is_sat_through(bool sitThrough)
    {
        var list = Boot();
        var scene = CrashTestCatalog.Levels[5].Scene;
        list.LoadLevel();
        Engine.RunFrames(2);
        Assert.NotNull(GameObject.Find("RewardedBreak"));
        Assert.False(UiTestDriver.CanClick("BreakSkipButton")); // offered only after a moment
        Assert.False(UiTestDriver.Click(LevelSelectScene.StartButtonName)); // the card covers the list

        if (sitThrough)
        {
            Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == scene, (int)(60 * (BreakCardAds.RewardedSeconds + 10))));
        }
        else
        {
            Assert.True(Engine.RunUntil(() => UiTestDriver.CanClick("BreakSkipButton"), (int)(60 * (BreakCardAds.SkipAfterSeconds + 1))));
            Assert.True(UiTestDriver.Click("BreakSkipButton"), UiTestDriver.LastFailure);
            Engine.RunFrames(60 * 8);
            Assert.Equal(LevelSelectScene.Name, SceneManager.ActiveScene.Name);
        }
        Assert.Null(GameObject.Find("RewardedBreak"));
        var ads = AdsManager.Instance!;
        Assert.Equal((1, sitThrough ? 1 : 0), (ads.RewardedShown, ads.RewardedCompleted));

        // After a restart the level is open (or still locked), whatever stars the player has.
        GameHost.Shutdown();
        var again = Boot2();
        Assert.Equal(!sitThrough, again.BlockCheck());
        Assert.Equal(0, Engine.ExceptionCount);
    }

    private levelSelect Boot2()
    {
        GameHost.Boot(new GameOptions { DataDir = _folder.Path, Headless = true, Scene = LevelSelectScene.Name });
        Reachability.Override = true;
        Engine.RunFrames(3);
        var list = levelSelect.Instance!;
        list.levelID = 5;
        list.ShowLevel();
        return list;
    }

    [Fact]
    public void With_ads_instant_a_rewarded_break_completes_on_the_next_frame()
    {
        GameHost.Boot(new GameOptions { DataDir = _folder.Path, Headless = true, Scene = LevelSelectScene.Name, Ads = AdsManager.InstantMode });
        Reachability.Override = true;
        Engine.RunFrames(3);
        var list = levelSelect.Instance!;
        list.levelID = 5;
        list.ShowLevel();
        list.LoadLevel();
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == CrashTestCatalog.Levels[5].Scene, 300));
        Assert.Equal(1, AdsManager.Instance!.RewardedCompleted);
    }

    public void Dispose()
    {
        GameHost.Shutdown();
        Engine.Reset();
        _folder.Dispose();
    }
}
