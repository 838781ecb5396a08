using CrumpleZone.Crash.Score;
using CrumpleZone.Damage;
using CrumpleZone.UI;

using CrumpleZone.Promo;

namespace CrumpleZone.Crash.Hud;

/// <summary>
/// The results panel of free roam and the derby: what the run earned (experience, money, gold coins, with the map's
/// coins and completed trials), a button that doubles it for a rewarded video, and the ways on (retry, the next derby
/// trial, the garage). The score counter paid experience and money during the run already; a derby pays its
/// experience and gold here, a first derby-trial win its reward. The panel opens once per run and saves.
/// </summary>
public sealed class GameOverPanel : SceneInstance<GameOverPanel>
{
    static GameOverPanel() => Engine.ResetHooks += () => TimesShown = 0;

    /// <summary>How often a results panel opened in this run (restarts included).</summary>
    public static int TimesShown { get; private set; }

    // ---- settings (what the scene sets; every one optional) ----

    public UiButton? RetryButton { get; set; }
    public UiButton? ContinueButton { get; set; }
    public UiButton? DoubleRewardButton { get; set; }
    public UiButton? MenuButtonControl { get; set; }
    public UiText? RewardMoneyText { get; set; }
    public UiText? CopyRewardMoneyText { get; set; }
    public UiText? RewardSPText { get; set; }
    public UiText? CoinCollectedText { get; set; }
    public UiText? TotalCoinsOnMapText { get; set; }
    public UiText? CoinCollectedPercentText { get; set; }
    public UiText? CompleteMissionText { get; set; }
    public UiText? TotalMissionText { get; set; }
    public UiText? DoubledMoneyText { get; set; }
    public UiText? DoubledSPText { get; set; }
    public UiText? DoubledCoinsText { get; set; }
    public UiText? TitleText { get; set; }
    public GameObject? DoubledRewardText { get; set; }
    /// <summary>The card that pops in (the panel itself when unset).</summary>
    public GameObject? Card { get; set; }

    // ---- state ----

    public float moneyReward { get; private set; }
    public float spReward { get; private set; }
    public int coinsReward { get; private set; }
    public bool RewardDoubled { get; private set; }
    /// <summary>Whether the last showing was a win.</summary>
    public bool Won { get; private set; }
    public bool IsShown => GameObject.ActiveSelf;

    public override void Awake()
    {
        base.Awake();
        CarHealthHooks.ShowGameOverPanel = ShowFromHook;
        GameObject.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (!ReferenceEquals(Instance, this)) return;
        base.OnDestroy();
        if (CarHealthHooks.ShowGameOverPanel == (Action<bool>)ShowFromHook) CarHealthHooks.ShowGameOverPanel = null;
    }

    private void ShowFromHook(bool win) => Show(win);

    private static bool InDerby(out DerbyRunInfo derby)
    {
        var d = LevelHudHooks.Derby?.Invoke();
        derby = d ?? default;
        return d.HasValue;
    }

    /// <summary>Opens the panel with the run's earnings (a second call while it shows does nothing).</summary>
    public void Show(bool win)
    {
        if (IsShown) return;
        // A crash test's round-end panel already tells how the run went.
        if (RoundEndView.IsAnyOpen)
        {
            DebugLog.Log("[GameOverPanel].Show() the round-end panel is open; skipped");
            return;
        }
        DynamicResolution.Instance?.SetAllowed(false);
        GameObject.SetActive(true);
        TimesShown++;
        Audio.LevelAudio.PlaySoundUI("results");
        Won = win;
        LevelCanvasController.PlayerEnteredTrigger();

        var counter = CarContainer.Instance?.currCar?.GetComponent<ScoreCounter>() ?? ScoreCounter.Instance;
        spReward = counter.Alive() ? counter!.SPscore : 0f;
        moneyReward = counter.Alive() ? counter!.MoneyScore : 0f;
        var scene = SceneManager.ActiveScene.Name;
        coinsReward = GameData.GetSecondCurrencyCollectedOnMap(scene);

        var inDerby = InDerby(out var derby);
        if (inDerby)
        {
            // A derby pays experience and gold here, no money: the panel shows what was paid, the money figure only
            // what the run itself paid.
            var b = derby.WreckedBots;
            var t = derby.ElapsedSeconds;
            GameData.TotalExp += t + 200f * b;
            GameData.Coins += b;
            spReward += t + 200f * b;
            coinsReward = b;
            if (DoubleRewardButton.Alive()) DoubleRewardButton!.Interactable = b > 0;
            LevelHudHooks.DerbyPaid?.Invoke(t + 200f * b, b);
        }

        if (TitleText.Alive()) TitleText!.Text = Words.Get(win ? WordIDs.gameover_winner : WordIDs.gameover_crashedup);
        SetShown(RetryButton, false);
        SetShown(ContinueButton, false);

        var session = SessionData.Instance;
        if (session.Alive() && session!.IsStartDerbyTrial)
        {
            if (win)
            {
                var trial = session.CurrentDerbyTrial;
                if (trial != null && GameData.GetDerbyTrialStarsCount(trial.DerbyTialId) <= 0)
                {
                    var r = trial.Reward;
                    moneyReward += r;
                    spReward += r;
                    GameData.Money += r;
                    GameData.TotalExp += r;
                    GameData.SetDerbyTrialStarsCount(trial.DerbyTialId, 3);
                    LevelHudHooks.DerbyPaid?.Invoke(r, 0);
                }
                if (session.DerbyTrial2StartIndex + 1 == GameConstants.DerbyTrialsCount) SetShown(RetryButton, true);
                else SetShown(ContinueButton, true);
            }
            else
            {
                SetShown(RetryButton, true);
            }
        }
        else if (!GameData.IsTestDrive)
        {
            SetShown(RetryButton, true);
        }

        WriteTexts(scene, inDerby);
        TopBar.UpdateTopBar();
        GameData.Save(false);
        DebugLog.Log($"[GameOverPanel].Show({(win ? "true" : "false")}) exp {Whole(spReward)}, money {Whole(moneyReward)}, coins {coinsReward}");

        UiAnimations.PopIn(Card ?? GameObject).SetUpdate(true);
        var first = DoubleRewardButton.Alive() && DoubleRewardButton!.IsInteractable() ? DoubleRewardButton : RetryButton.Alive() && RetryButton!.GameObject.ActiveSelf ? RetryButton : MenuButtonControl;
        first?.Select();
    }

    private void WriteTexts(string scene, bool inDerby)
    {
        SetText(RewardMoneyText, "x " + Whole(moneyReward));
        SetText(CopyRewardMoneyText, "x " + Whole(moneyReward));
        SetText(RewardSPText, "x " + Whole(spReward));
        // A derby's doubling pays the gold again, not the money or the experience.
        var doubling = inDerby ? 1 : 2;
        SetText(DoubledMoneyText, "x " + Whole(doubling * moneyReward));
        SetText(DoubledSPText, "x " + Whole(doubling * spReward));
        SetText(DoubledCoinsText, Int(2 * coinsReward));
        SetText(CoinCollectedText, Int(coinsReward));
        var total = GameData.GetTotalSecondCurrencyOnMap(scene);
        var collected = GameData.GetSecondCurrencyCollectedOnMap(scene);
        // An arena has no gold lying about: a derby's gold is its wrecked bots, not a share of the map's.
        SetText(TotalCoinsOnMapText, inDerby ? "" : "/" + Int(total));
        SetText(CoinCollectedPercentText, inDerby ? "" : Int(total > 0 ? collected * 100 / total : 0) + "%");
        var trials = GameConstants.FreemodeAccTrialCount * 7;
        var done = 0;
        for (var i = 1; i <= trials; i++)
        {
            if (GameData.GetFreemodeAccTrialStarsCount(i) > 0) done++;
        }
        SetText(CompleteMissionText, Int(done));
        SetText(TotalMissionText, "/" + Int(trials));
    }

    /// <summary>Keeps the doubling controls consistent: the button until the reward was doubled, then the note.</summary>
    public override void Update()
    {
        SetShown(DoubleRewardButton, !RewardDoubled);
        if (DoubledRewardText.Alive() && DoubledRewardText!.ActiveSelf != RewardDoubled) DoubledRewardText.SetActive(RewardDoubled);
    }

    public void Hide() => GameObject.SetActive(false);

    // ---- buttons ----

    /// <summary>Doubles the run's reward for a rewarded video.</summary>
    public void DoubleReward()
    {
        if (RewardDoubled || !IsShown) return;
        RewardedVideo.Request(OnAdShown, GameObject, this);
    }

    public void DerbyDoubleReward() => DoubleReward();

    /// <summary>The video was watched: the derby pays its gold again, any other run its money and experience.</summary>
    public void OnAdShown()
    {
        if (RewardDoubled) return;
        if (InDerby(out _)) GetReward();
        else CompleteMethod();
    }

    /// <summary>Doubling outside a derby: the run's money and experience are paid a second time.</summary>
    public void CompleteMethod()
    {
        if (RewardDoubled) return;
        SetShown(DoubleRewardButton, false);
        GameData.Money += moneyReward;
        GameData.TotalExp += spReward;
        SetText(RewardMoneyText, Whole(2 * moneyReward));
        SetText(RewardSPText, Whole(2 * spReward));
        RewardDoubled = true;
        if (DoubledRewardText.Alive()) DoubledRewardText!.SetActive(true);
        TopBar.UpdateTopBar();
        GameData.Save(false);
    }

    /// <summary>Doubling in a derby: the gold is paid a second time.</summary>
    public void GetReward()
    {
        if (RewardDoubled) return;
        SetShown(DoubleRewardButton, false);
        GameData.Coins += coinsReward;
        LevelHudHooks.DerbyPaid?.Invoke(0f, coinsReward);
        SetText(CoinCollectedText, Int(2 * coinsReward));
        RewardDoubled = true;
        if (DoubledRewardText.Alive()) DoubledRewardText!.SetActive(true);
        TopBar.UpdateTopBar();
        GameData.Save(false);
    }

    /// <summary>To the garage (an interstitial only when the reward was not doubled).</summary>
    public void MenuButton() => HudNavigation.ExitToGarage(interstitial: !RewardDoubled);

    public void RestartButton() => HudNavigation.RestartLevel(interstitial: !RewardDoubled);

    /// <summary>The next derby trial, or the garage after the last one.</summary>
    public void NextTrial()
    {
        var session = SessionData.Instance;
        if (!session.Alive() || session!.DerbyTrial2StartIndex + 1 >= GameConstants.DerbyTrialsCount)
        {
            MenuButton();
            return;
        }
        var next = session.GetDerbyTrial(session.DerbyTrial2StartIndex + 1);
        if (next == null || string.IsNullOrEmpty(next.DerbyMapName))
        {
            MenuButton();
            return;
        }
        session.IsStartDerbyTrial = true;
        session.DerbyTrial2StartIndex += 1;
        HudNavigation.Load(next.DerbyMapName);
        if (!RewardDoubled) InterstitialTimer.ShowIfReady();
    }

    // ---- helpers ----

    private static string Whole(float v) => v.ToString("0", CultureInfo.InvariantCulture);
    private static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static void SetText(UiText? t, string text)
    {
        if (t.Alive()) t!.Text = text;
    }

    private static void SetShown(Component? c, bool on)
    {
        if (c.Alive() && c!.GameObject.ActiveSelf != on) c.GameObject.SetActive(on);
    }
}
