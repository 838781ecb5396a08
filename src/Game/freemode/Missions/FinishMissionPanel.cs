using CrumpleZone.Crash.Hud;
using CrumpleZone.Freemode.Run;
using CrumpleZone.Promo;
using CrumpleZone.UI;

namespace CrumpleZone.Freemode.Missions;

/// <summary>
/// The results of a finished mission: the time, the stars of the best result, the record, the reward (doubled once
/// for a rewarded break offered two seconds after it opens), the star times and the boxes opened; MENU goes to the
/// garage, RETRY plays the mission again, NEXT TRIAL the family's next trial.
/// </summary>
public sealed class FinishMissionPanel : Component, IShowAd
{
    public const float OfferDelay = 2f;

    public UiText? Title { get; set; }
    public UiText? PlayerTimeText { get; set; }
    public UiText? PlayerRewardText { get; set; }
    public UiText? playerRecordText { get; set; }
    public UiText? rewardWithDouble { get; set; }
    public UiText? timeForGoldText { get; set; }
    public UiText? timeForSilverText { get; set; }
    public UiText? timeForBronzeText { get; set; }
    public UiText? collectedLootBoxesText { get; set; }
    public GameObject? goldBackground { get; set; }
    public GameObject? silverBackground { get; set; }
    public GameObject? bronzeBackground { get; set; }
    public List<UiImage> Stars { get; set; } = new();
    public GameObject? DoubleRewardButton { get; set; }
    public GameObject? DoubledRewardText { get; set; }

    public MissionController? _controller { get; private set; }
    public float timer { get; private set; }
    public bool startTimer { get; private set; }
    public bool RewardDoubled { get; private set; }

    public bool IsShown => GameObject.ActiveInHierarchy;

    public void ShowFinishMissionPanel(MissionController m)
    {
        DynamicResolution.Instance?.SetAllowed(false);
        _controller = m;
        GameObject.SetActive(true);
        Put(Title, Words.Get(WordIDs.mission_trialnum, m.DisplayNumber));
        Put(PlayerTimeText, MissionCanvas.FormatTime(m.time));
        Put(collectedLootBoxesText, StartMissionPanel.LootBoxCount(m));
        var reward = m.GetMissionReward();
        Put(rewardWithDouble, StartMissionPanel.Whole(2 * reward));
        Put(timeForGoldText, MissionCanvas.FormatTime(m.Mission_Time3));
        Put(timeForSilverText, MissionCanvas.FormatTime(m.Mission_Time2));
        Put(timeForBronzeText, Words.Get(WordIDs.mission_end));
        Put(playerRecordText, MissionCanvas.FormatTime(m.ShownRecord));
        Put(PlayerRewardText, StartMissionPanel.Whole(reward));
        var stars = m.StoredStars();
        Set(bronzeBackground, stars == 1);
        Set(silverBackground, stars == 2);
        Set(goldBackground, stars == 3);
        for (var i = 0; i < Stars.Count; i++) Stars[i].Sprite = i < stars ? HudArt.FullStar : HudArt.EmptyStar;
        Set(DoubleRewardButton, false);
        Set(DoubledRewardText, false);
        timer = 0;
        startTimer = true;
        RewardDoubled = false;
        Analytics.CustomEvent("FinishMissionPanel.ShowFinishMissionPanel() : " + m.MissionId.ToString(CultureInfo.InvariantCulture));
    }

    private static void Put(UiText? text, string value)
    {
        if (text.Alive()) text!.Text = value;
    }

    private static void Set(GameObject? go, bool on)
    {
        if (go.Alive() && go!.ActiveSelf != on) go.SetActive(on);
    }

    public void HideFinishMissionPanel()
    {
        GameObject.SetActive(false);
        startTimer = false;
        PauseState.SetTimeScale(1f);
    }

    public override void Update()
    {
        if (RewardDoubled)
        {
            if (DoubleRewardButton.Alive() && DoubleRewardButton!.ActiveSelf)
            {
                Set(DoubleRewardButton, false);
                Set(DoubledRewardText, true);
            }
            return;
        }
        if (!startTimer) return;
        if (timer < OfferDelay)
        {
            timer += Time.UnscaledDeltaTime;
            if (timer >= 1f && Time.TimeScale > 0f) PauseState.SetTimeScale(0f);
        }
        if (timer >= OfferDelay && DoubleRewardButton.Alive() && !DoubleRewardButton!.ActiveSelf)
        {
            Set(DoubleRewardButton, true);
            Set(DoubledRewardText, false);
        }
    }

    /// <summary>MENU: leave the mission for the garage.</summary>
    public void MenuButton()
    {
        MissionCanvas.FinishMission();
        if (!RewardDoubled) InterstitialTimer.ShowIfReady();
        SoundManager.StopMusic();
        PauseState.SetTimeScale(1f);
        SceneNavigation.Load(SceneNavigation.GarageScene, nameof(FinishMissionPanel));
        if (!RewardDoubled) InterstitialTimer.ShowIfReady();
    }

    /// <summary>RETRY: one fuel, and the same mission is prepared again.</summary>
    public void RestartButton()
    {
        if (GameData.Fuel <= 0)
        {
            OutOfFuelPopup.Instance?.ShowOutOfFuelPopup();
            return;
        }
        GameData.Fuel -= 1;
        PauseState.SetTimeScale(1f);
        SceneNavigation.Reload();
        if (!RewardDoubled) InterstitialTimer.ShowIfReady();
    }

    /// <summary>NEXT TRIAL: the family's next trial on whichever map it runs; after the family's last, the garage.</summary>
    public void ContinueButton()
    {
        if (GameData.Fuel <= 0)
        {
            OutOfFuelPopup.Instance?.ShowOutOfFuelPopup();
            return;
        }
        var m = _controller ?? MissionsContainer.Current;
        var family = m == null ? null : TrialFamilies.Find(m.Family);
        if (m == null || family == null || !family.Contains(m.TrialId + 1) || !TrialFamilies.IsRegistered(family.Name))
        {
            MenuButton();
            return;
        }
        PauseState.SetTimeScale(1f);
        var doubled = RewardDoubled;
        TrialFamilies.Start(family.Name, m.TrialId + 1);
        if (!doubled) InterstitialTimer.ShowIfReady();
    }

    /// <summary>The double-reward offer: a rewarded break, or the no-internet popup without a network.</summary>
    public void DoubleReward()
    {
        if (RewardDoubled) return;
        if (GameData.CheckInternetAvailability()) AdsManager.Instance?.ShowRewardedVideo(this);
        else SceneNavigation.ShowNoInternetPopup();
    }

    public void OnAdShown() => CompleteMethod();

    /// <summary>The break was watched: the reward is paid once more (once only) and saved.</summary>
    public void CompleteMethod()
    {
        if (RewardDoubled || _controller == null) return;
        Set(DoubleRewardButton, false);
        var reward = _controller.PayAgain();
        RewardDoubled = true;
        var doubled = MathF.Round(2 * reward);
        Put(PlayerRewardText, StartMissionPanel.Whole(doubled));
        // The same number played again with its digits scrambled, settling from the left.
        if (PlayerRewardText.Alive()) PlayerRewardText!.TweenNumber(doubled, doubled, 1f, "0", scrambleDigits: true).SetUpdate(true);
    }
}
