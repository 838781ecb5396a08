using CrumpleZone.Core;
using CrumpleZone.UI;

namespace CrumpleZone.Promo;

/// <summary>
/// One day's tile of the daily-reward calendar: its day, what it pays (money and gold, or a car), a mark once
/// collected, the collect button on the day that is due, and after collecting a money day the offer to be paid again
/// for a rewarded break.
/// </summary>
public sealed class DailyRewardItem : Component, IShowAd
{
    public static readonly Color DayTextDark = new(0, 0, 0, 255);
    public static readonly Color DayTextLight = new(255, 255, 255, 255);

    public int DayNum { get; set; } = 1;
    /// <summary>A money day (true) or a car day (false).</summary>
    public bool CanBeCollectedX2 { get; set; } = true;
    public float MoneyRewardValue { get; set; }
    public float CoinsRewardValue { get; set; }
    /// <summary>The tile shows the gold instead of the money.</summary>
    public bool isCoinCollected { get; set; }
    public string CarRewardValue { get; set; } = "";

    public UiText? DayNumText { get; set; }
    public UiText? MoneyRewardValueText { get; set; }
    public GameObject? CollectedCheckmark { get; set; }
    public UiImage? BackgroundImage { get; set; }
    public Color BackgroundColor { get; set; } = new(236, 238, 244, 255);
    public Color BackgroundCollectedSprite { get; set; } = new(58, 190, 92, 255);
    public UiButton? CollectButton { get; set; }
    public UiButton? CollectX2Button { get; set; }

    public void Initialize(int currentDay, bool timeExpired)
    {
        Reset();
        if (DayNumText != null) DayNumText.Text = Words.Get(WordIDs.day, DayNum);
        SetValueText();
        Refresh(currentDay, timeExpired);
    }

    private void SetValueText()
    {
        if (!CanBeCollectedX2 || MoneyRewardValueText == null) return;
        MoneyRewardValueText.Text = TopBar.Whole(isCoinCollected ? CoinsRewardValue : MoneyRewardValue);
    }

    public void Reset()
    {
        CollectedCheckmark?.SetActive(false);
        if (BackgroundImage != null) BackgroundImage.Color = BackgroundColor;
        if (!CanBeCollectedX2) return;
        CollectButton?.GameObject.SetActive(false);
        CollectX2Button?.GameObject.SetActive(false);
        if (DayNumText != null) DayNumText.Color = DayTextDark;
        SetValueText();
    }

    public void Refresh(int currentDay, bool timeExpired)
    {
        if (DayNum <= currentDay) SetCollectedState();
        var due = DayNum == currentDay + 1 && timeExpired;
        CollectButton?.GameObject.SetActive(due);
    }

    public void SetCollectedState()
    {
        CollectedCheckmark?.SetActive(true);
        if (!CanBeCollectedX2) return;
        if (BackgroundImage != null) BackgroundImage.Color = BackgroundCollectedSprite;
        if (DayNumText != null) DayNumText.Color = DayTextLight;
    }

    /// <summary>The collect button: the day is counted (once a calendar day) and paid, and saved at once.</summary>
    public void CollectReward()
    {
        CollectButton?.GameObject.SetActive(false);
        if (!DailyRewardCalendar.CollectDay()) return;
        GameData.DalyRewardDayCollected = DayNum;
        SetCollectedState();
        if (CanBeCollectedX2)
        {
            Pay();
            CollectX2Button?.GameObject.SetActive(true);
        }
        else
        {
            GameData.UnlockCar(CarRewardValue);
            GameData.Save(true);
        }
        DebugLog.Log($"[DailyRewardItem].CollectReward() day {DayNum} collected");
    }

    /// <summary>The collect-again button: the money day is paid a second time for a rewarded break.</summary>
    public void CollectX2() => RewardedBreak.Request(this);

    public void OnAdShown() => CompleteMethod();

    public void CompleteMethod()
    {
        if (CollectX2Button == null || !CollectX2Button.GameObject.ActiveSelf) return; // paid again once
        Pay();
        CollectX2Button.GameObject.SetActive(false);
    }

    private void Pay()
    {
        GameData.Money += MoneyRewardValue;
        GameData.Coins += CoinsRewardValue;
        GameData.Save(false);
        TopBar.UpdateTopBar();
    }
}
