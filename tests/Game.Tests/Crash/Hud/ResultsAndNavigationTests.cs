/*
 * Checks what the results panel pays and shows, how its reward is doubled, and where the panels'
 * buttons lead. A test boots a HudRun, starts driving, usually earns something, opens a panel and
 * compares GameData, the stored record and the on-screen texts with values read beforehand.
 * AdSetup chooses the conditions under which doubling is asked for, and Opener, through Open,
 * chooses the panel a button is pressed on. Baselines must be read after the run's earnings and
 * before the panel opens, or a payment by the panel could not be told from one by the run.
 */
using CrumpleZone.Tests.Promo;
using CrumpleZone.App;
using CrumpleZone.Core;
using CrumpleZone.Crash;
using CrumpleZone.Crash.Hud;

namespace CrumpleZone.Tests.Crash.Hud;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The results panel's payments and doubling, and where the panels' buttons lead.</summary>
[Collection("Engine")]
public sealed class ResultsAndNavigationTests
{
    /// <summary>A run that earned 60 experience (a closed chain) and collected 500 money.</summary>
    private static void EarnSomething()
    {
        // CrashScore opens a chain and ResetScore closes it, which is what turns the 60 points
        // into experience. The exact total of 60 relies on the fresh data folder, where experience
        // starts at zero.
        var counter = HudRun.Counter;
        counter.CrashScore(60);
        counter.ResetScore();
        counter.IncreaseMoneyScore(500);
        Assert.Equal(60f, GameData.TotalExp);
    }

    private static string Text(string name) => UiTestDriver.TextOf(name) ?? "";

    [Fact]
    public void The_results_show_what_the_run_paid_already_and_open_once()
    {
        using var run = new HudRun();
        run.StartDriving();
        EarnSomething();
        Assert.Equal(60f, CrumpleZone.Crash.Levels.LevelRun.Report().Score); // the run report's level score
        // Read after the 500 was collected, so an equal figure later proves that opening the panel
        // pays nothing more.
        var money = GameData.Money;
        var panel = GameOverPanel.Instance!;

        panel.Show(false);
        // The second call is ignored: the count stays at 1 and Won keeps the false of the first
        // call.
        panel.Show(true);
        HudRun.Settle();
        Assert.Equal(1, GameOverPanel.TimesShown);
        Assert.False(panel.Won);
        Assert.Equal(Words.Get(WordIDs.gameover_crashedup), Text("TitleText"));
        Assert.Equal("x 60", Text("RewardSPText"));
        Assert.Equal("x 500", Text("RewardMoneyText"));
        Assert.Equal("x 120", Text("RewardSPDoubled"));
        Assert.Equal("x 1000", Text("RewardMoneyDoubled"));
        Assert.Equal("/70", Text("TotalMissionText"));
        Assert.Equal(60f, GameData.TotalExp); // nothing paid twice
        Assert.Equal(money, GameData.Money);
        Assert.True(HudRun.Shown("RetryButton"));
        Assert.False(HudRun.Shown("ContinueButton"));
        Assert.False(HudRun.Shown("PauseHudButton")); // the driving HUD went
        Assert.Equal(60f, GameData.ReadStoredRecord().TotalExp); // and it saved
    }

    /// <summary>
    /// The conditions behind the double button: no connection, ads switched off by remote settings,
    /// ads on with no ads system present, and a hand-driven ads system that reports completion
    /// twice. Only the second and the fourth lead to a payment.
    /// </summary>
    public enum AdSetup
    {
        Offline,
        AdsOffRemotely,
        AdsOnWithoutAdsSystem,
        AdsSystemCallsBackTwice,
    }

    [Theory]
    [InlineData(AdSetup.Offline, RewardedVideoOutcome.NoInternet, false)]
    [InlineData(AdSetup.AdsOffRemotely, RewardedVideoOutcome.GrantedWithoutAd, true)]
    [InlineData(AdSetup.AdsOnWithoutAdsSystem, RewardedVideoOutcome.NotAvailable, false)]
    [InlineData(AdSetup.AdsSystemCallsBackTwice, RewardedVideoOutcome.Requested, true)]
    public void Doubling_pays_the_run_once_more_only_for_a_watched_video(AdSetup setup, RewardedVideoOutcome outcome, bool doubled)
    {
        using var run = new HudRun();
        run.StartDriving();
        EarnSomething();
        // Must follow the boot, because HudRun sets the override to true.
        if (setup == AdSetup.Offline) Reachability.Override = false;
        if (setup == AdSetup.AdsOffRemotely) RemoteSettings.SetValuesForTest("{\"ShowAds\": false}");
        if (setup == AdSetup.AdsOnWithoutAdsSystem) ManualAds.Remove();
        var ads = setup == AdSetup.AdsSystemCallsBackTwice ? ManualAds.Install() : null;
        var money = GameData.Money;
        var panel = GameOverPanel.Instance!;
        panel.Show(false);
        HudRun.Settle();

        Assert.False(NoInternetPopup.IsShowing);
        HudRun.Click("DoubleRewardButton");
        if (ads != null)
        {
            ads.Complete();
            ads.Complete(); // a faulty service that reports the end twice pays once
        }
        Engine.RunFrames(2);
        // Asks again only to read the outcome this setup gives. The callback is empty, so this
        // request pays nothing itself.
        Assert.Equal(outcome, RewardedVideo.Request(() => { }));
        Assert.Equal(setup == AdSetup.AdsOnWithoutAdsSystem, GameObject.Find(CrumpleZone.UI.UiToast.ObjectName) != null);
        Assert.Equal(doubled, panel.RewardDoubled);
        // Doubling adds the run's earnings once more: 60 + 60 = 120 experience and another 500
        // money. Two completions must not make it 180.
        Assert.Equal(doubled ? 120f : 60f, GameData.TotalExp);
        Assert.Equal(money + (doubled ? 500f : 0f), GameData.Money);
        Assert.Equal(setup == AdSetup.Offline, NoInternetPopup.IsShowing);
        Assert.Equal(!doubled, HudRun.Shown("DoubleRewardButton"));
        Assert.Equal(doubled, HudRun.Shown("DoubledRewardText"));
        if (doubled)
        {
            // Once doubled, the main figures change to the totals, 2 × 500 and 2 × 60, and lose
            // their "x " prefix.
            Assert.Equal("1000", Text("RewardMoneyText"));
            Assert.Equal("120", Text("RewardSPText"));
            // Calling both entry points again must add nothing, so the experience stays at 120.
            panel.DoubleReward();
            panel.OnAdShown();
            Assert.Equal(120f, GameData.TotalExp);
        }
    }

    /// <summary>
    /// A derby pays experience and gold, never money: the results show the experience and gold paid, and as money
    /// only what the run itself paid (here 500 collected on the way), not a figure nobody gets.
    /// </summary>
    [Theory]
    [InlineData(0, 40f, 0, "x 40", false)]
    [InlineData(3, 50f, 3, "x 650", true)]
    public void A_derby_pays_its_experience_and_gold_at_the_results_and_shows_what_it_paid(int bots, float seconds, int gold, string sp, bool canDouble)
    {
        using var run = new HudRun();
        run.StartDriving();
        HudRun.Counter.IncreaseMoneyScore(500);
        // The panel gets the derby's figures through this hook, so it has to be set before Show.
        LevelHudHooks.Derby = () => new DerbyRunInfo(bots, seconds);
        // With ads off the doubling is granted without a video, so the click further down pays
        // without an ads system to complete it.
        RemoteSettings.SetValuesForTest("{\"ShowAds\": false}");
        var coins = GameData.Coins;
        var money = GameData.Money;
        // One point a second and 200 a wrecked bot: 3 bots in 50 seconds give 50 + 600 = 650, and
        // no bots in 40 seconds give 40.
        var exp = seconds + 200f * bots;

        GameOverPanel.Instance!.Show(true);
        HudRun.Settle();
        Assert.Equal(exp, GameData.TotalExp, 3);
        Assert.Equal(coins + gold, GameData.Coins);
        Assert.Equal(money, GameData.Money);
        Assert.Equal(money, GameData.ReadStoredRecord().Money);
        Assert.Equal(exp, GameData.ReadStoredRecord().TotalExp, 3);
        Assert.Equal("x 500", Text("RewardMoneyText"));
        Assert.Equal(sp, Text("RewardSPText"));
        // The doubling pays the gold again only, so the money and experience stay as they are beside it.
        Assert.Equal("x 500", Text("RewardMoneyDoubled"));
        Assert.Equal(sp, Text("RewardSPDoubled"));
        Assert.Equal(bots.ToString(System.Globalization.CultureInfo.InvariantCulture), Text("CoinCollectedText"));
        Assert.True(HudRun.Shown("DoubleRewardButton")); // shown, but pressable only with a wrecked bot
        Assert.Equal(canDouble, UiTestDriver.CanClick("DoubleRewardButton"));
        // With no bot wrecked the button cannot be pressed, so that case ends here.
        if (!canDouble) return;

        HudRun.Click("DoubleRewardButton");
        // The baseline plus two payments: with 3 bots, 3 gold at the results and 3 more for the
        // doubling.
        Assert.Equal(coins + 2 * gold, GameData.Coins); // a derby doubles its gold
        Assert.Equal(exp, GameData.TotalExp, 3);
        Assert.Equal(money, GameData.Money);
        Assert.Equal((2 * bots).ToString(System.Globalization.CultureInfo.InvariantCulture), Text("CoinCollectedText"));
    }

    [Fact]
    public void A_derby_trial_pays_its_reward_on_the_first_win_only()
    {
        using var run = new HudRun();
        var session = SessionData.Instance!;
        // The trial is chosen in the session data, which outlives the level, so the reload below
        // comes back to the same trial.
        session.IsStartDerbyTrial = true;
        session.DerbyTrial2StartIndex = 0;
        var trial = session.CurrentDerbyTrial!;
        // With a reward of zero, the checks on the first and the second win would pass without
        // proving anything.
        Assert.True(trial.Reward > 0);
        run.StartDriving();

        GameOverPanel.Instance!.Show(true);
        HudRun.Settle();
        Assert.Equal(trial.Reward, GameData.TotalExp, 3);
        Assert.Equal(3, GameData.GetDerbyTrialStarsCount(trial.DerbyTialId));
        Assert.True(HudRun.Shown("ContinueButton"));
        Assert.False(HudRun.Shown("RetryButton"));
        var money = GameData.Money;

        // A null name brings the same HUD scene up again, with a new results panel that has not
        // been shown yet. Waiting for the loader to go idle keeps StartDriving from clicking in a
        // half-loaded scene.
        SceneLoader.Instance!.LoadLevelByName(null);
        Assert.True(Engine.RunUntil(() => !SceneLoader.Instance.Busy, 300));
        Engine.RunFrames(3);
        run.StartDriving();
        GameOverPanel.Instance!.Show(true);
        // Still one reward, not two: the stars kept from the first win outlast the reload, and the
        // second win adds nothing.
        Assert.Equal(trial.Reward, GameData.TotalExp, 3);
        Assert.Equal(money, GameData.Money);
        Assert.Equal(3, GameData.GetDerbyTrialStarsCount(trial.DerbyTialId));
    }

    public enum Opener
    {
        Pause,
        Results,
        RoundEnd,
        FinishPopup,
    }

    /// <summary>
    /// Pause is opened through its button, the others directly by a call or by activating their
    /// object. The settling at the end lets the opening animation finish before a test clicks a
    /// button on the panel.
    /// </summary>
    private static void Open(Opener opener)
    {
        switch (opener)
        {
            case Opener.Pause:
                HudRun.Click("PauseHudButton");
                break;
            case Opener.Results:
                GameOverPanel.Instance!.Show(false);
                break;
            case Opener.RoundEnd:
                HudRun.Object("RoundEndPanel").SetActive(true);
                break;
            case Opener.FinishPopup:
                HudRun.Object("GameOverPopup").GetComponent<GameOverPopup>()!.ShowResult(false);
                break;
        }
        HudRun.Settle();
    }

    [Theory]
    [InlineData(Opener.Pause, "PauseGarageButton")]
    [InlineData(Opener.Results, "MenuButton")]
    [InlineData(Opener.RoundEnd, "RoundGarageButton")] // "garage 1"
    [InlineData(Opener.FinishPopup, "PopupGarageButton")] // "angar 1"
    public void Every_way_out_reaches_the_garage(Opener opener, string button)
    {
        using var run = new HudRun();
        run.StartDriving();
        Open(opener);
        HudRun.Click(button);
        // Waits for the loader as well as the scene name, since the garage can be the active scene
        // while the loader is still busy.
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == SceneLoader.GarageScene && !SceneLoader.Instance!.Busy, 400),
            $"still in '{SceneManager.ActiveScene.Name}'");
        // Matters most for the pause case, which leaves with time frozen: the way out has to
        // release both the time scale and the pause flag.
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(PauseState.IsPausePanelOpen);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Theory]
    [InlineData(Opener.Pause, "PauseRestartButton", 9)]
    [InlineData(Opener.Results, "RetryButton", 9)]
    [InlineData(Opener.RoundEnd, "RoundRestartButton", -1)]
    [InlineData(Opener.FinishPopup, "PopupRestartButton", -1)]
    public void Restarting_reloads_the_level_and_the_panels_that_restart_leave_the_fuel_at_9(Opener opener, string button, int fuel)
    {
        using var run = new HudRun();
        run.StartDriving();
        // The scene has the same name before and after a restart, so only a different panel
        // instance shows that the level was reloaded.
        var oldPanel = PausePanel.Instance;
        Open(opener);
        HudRun.Click(button);
        Assert.True(Engine.RunUntil(() => PausePanel.Instance != oldPanel && !SceneLoader.Instance!.Busy, 400), "the level was not reloaded");
        Assert.Equal("HudCheck", SceneManager.ActiveScene.Name);
        // The -1 is the fallback for a key never written: the pause and results restarts store 9,
        // while the other two leave the fuel unset.
        Assert.Equal(fuel, SettingsStore.GetInt(GameConstants.PlayerFuel, -1));
        Assert.Equal(1f, Time.TimeScale);
        Engine.RunFrames(3);
        Assert.True(HudRun.Shown("StartCard"));
        Assert.False(HudRun.Shown("RoundEndPanel"));
    }

    [Fact]
    public void The_round_end_panel_hides_the_driving_HUD_and_counts_its_openings()
    {
        using var run = new HudRun();
        run.StartDriving();
        Assert.Equal(0, RoundEndView.TimesOpened);
        var panel = HudRun.Object("RoundEndPanel");
        panel.SetActive(true);
        // Activating the object and firing its trigger must together count as one opening, not
        // two.
        panel.GetComponent<UiAnimator>()!.SetTrigger(RoundEndView.GameEndTrigger);
        HudRun.Settle();
        Assert.Equal(1, RoundEndView.TimesOpened);
        Assert.Equal(1, LevelHud.PanelsShown);
        Assert.False(HudRun.Shown("PauseHudButton"));
        Assert.False(HudRun.Shown("DashBoard"));
        Assert.True(HudRun.Shown("RoundNextButton")); // the check scene names its next level
        // Refused because the round-end panel is already open, so the results panel never reports
        // itself shown.
        GameOverPanel.Instance!.Show(false);
        Assert.False(GameOverPanel.Instance.IsShown); // the round end already tells the result
    }
}
