using CrumpleZone.Core;
using CrumpleZone.Garage;
using CrumpleZone.Promo;
using CrumpleZone.Tests.Garage;
using CrumpleZone.Tests.Promo;

namespace CrumpleZone.Tests.Promo.Daily;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The daily-reward calendar and the free money, played in the garage on a real data folder.</summary>
[Collection("Engine")]
public sealed class DailyRewardTests : IDisposable
{
    private static readonly DateOnly Day = new(2026, 3, 14);

    public void Dispose() => WallClock.FixedDate = null;

    private static GarageRun Garage(DateOnly date, Action? seed = null, CrumpleZone.Tests.Core.TempDataFolder? folder = null) =>
        new(() => { WallClock.FixedDate = date; seed?.Invoke(); }, folder, dailyReward: true);

    private static DailyRewardPopup Popup => DailyRewardCalendar.Popup ?? throw new InvalidOperationException("no calendar open");

    private static DailyRewardItem Tile(int day) => Popup.allDays[day - 1];

    private static bool Shown(UiButton? b) => b != null && b.GameObject.ActiveInHierarchy;

    [Fact]
    public void The_calendar_opens_once_a_run_and_a_day_is_collected_once_a_calendar_day()
    {
        using var run = Garage(Day);
        Assert.True(DailyRewardCalendar.Popup.Alive(), "the calendar opens with the garage");
        var money = GameData.Money;
        GarageRun.Click("CollectButton");
        Assert.Equal(money + 500, GameData.Money);
        Assert.Equal((1, true), (DailyRewardCalendar.CurrentDay, DailyRewardCalendar.CollectedToday));
        Assert.False(Shown(Tile(1).CollectButton));
        Tile(1).CollectReward(); // a second press the same day pays nothing
        Assert.Equal(money + 500, GameData.Money);
        Popup.ClosePopup();
        Engine.RunFrames(2);
        Assert.False(DailyRewardCalendar.Popup.Alive());
        GameData.ShowSessionFirstDailyRewardPopup();
        Assert.False(DailyRewardCalendar.Popup.Alive(), "once a run");

        run.Restart(() => WallClock.FixedDate = Day);
        Assert.Equal(money + 500, GameData.Money);
        Assert.All(Popup.allDays, t => Assert.False(Shown(t.CollectButton)));
        Assert.True(Popup.TimerPanel!.ActiveSelf);

        run.Restart(() => WallClock.FixedDate = Day.AddDays(1));
        Assert.True(Shown(Tile(2).CollectButton));
        GarageRun.Click("CollectButton");
        Assert.Equal(money + 1500, GameData.Money);
        Assert.Equal(2, GameData.DalyRewardDayCollected);
    }

    /// <summary>Collected days show their mark; only the day after them shows the button, and only once the wait is over.</summary>
    [Theory]
    [InlineData(3, true, 4)]
    [InlineData(3, false, 0)]
    [InlineData(0, true, 1)]
    [InlineData(13, true, 14)]
    [InlineData(14, true, 0)]
    public void Tiles_show_what_is_collected_and_what_is_due(int collected, bool expired, int due)
    {
        using var run = Garage(Day, () =>
        {
            SettingsStore.SetInt(DailyRewardCalendar.CurrentDayKey, collected);
            if (collected > 0) SettingsStore.SetString(DailyRewardCalendar.SavedTimeKey, (expired ? Day.AddDays(-1) : Day).ToString("yyyy-MM-dd"));
            GameData.DalyRewardDayCollected = Math.Min(collected, 13);
        });
        foreach (var tile in Popup.allDays)
        {
            Assert.Equal(tile.DayNum <= collected, tile.CollectedCheckmark!.ActiveSelf);
            Assert.Equal(tile.DayNum == due, Shown(tile.CollectButton));
        }
        Assert.Equal(due > 0, Popup.BonusReadyMark!.ActiveSelf);
    }

    [Fact]
    public void After_day_14_the_calendar_no_longer_opens_by_itself_but_its_button_opens_it()
    {
        using var run = Garage(Day, () =>
        {
            SettingsStore.SetInt(DailyRewardCalendar.CurrentDayKey, 14);
            GameData.DalyRewardDayCollected = 14;
        });
        Assert.False(DailyRewardCalendar.Popup.Alive());
        GarageRun.Click("DailyBonusButton");
        Assert.True(DailyRewardCalendar.Popup.Alive());
        GarageRun.Click("DailyRewardClose");
        Assert.False(DailyRewardCalendar.Popup.Alive());
    }

    [Fact]
    public void A_car_day_gives_the_car_and_one_already_owned_stays_owned_and_still_counts()
    {
        using var run = Garage(Day, () =>
        {
            SettingsStore.SetInt(DailyRewardCalendar.CurrentDayKey, 6);
            SettingsStore.SetString(DailyRewardCalendar.SavedTimeKey, "2026-03-13");
        });
        var car = Tile(7);
        Assert.False(car.CanBeCollectedX2);
        Assert.DoesNotContain(car.CarRewardValue, GameData.OwnedCarNames());
        car.CollectReward();
        Assert.Contains(car.CarRewardValue, GameData.OwnedCarNames());
        Assert.False(Shown(car.CollectX2Button));

        WallClock.FixedDate = Day.AddDays(1);
        SettingsStore.SetInt(DailyRewardCalendar.CurrentDayKey, 6);
        Popup.Initialize(6, true);
        Tile(7).CollectReward();
        Assert.Equal(7, DailyRewardCalendar.CurrentDay);
        Assert.Single(GameData.OwnedCarNames(), n => n == car.CarRewardValue);
        run.Restart(() => WallClock.FixedDate = Day.AddDays(1));
        Assert.Contains(car.CarRewardValue, GameData.OwnedCarNames());
    }

    [Fact]
    public void A_money_day_is_paid_again_once_for_a_rewarded_break()
    {
        using var run = Garage(Day);
        var ads = ManualAds.Install();
        var (money, total) = (GameData.Money, GameData.TotalMoney);
        GarageRun.Click("CollectButton");
        Assert.True(Shown(Tile(1).CollectX2Button));
        GarageRun.Click("CollectX2Button");
        ads.Skip();
        Assert.Equal(money + 500, GameData.Money);
        Tile(1).CollectX2();
        ads.Complete();
        Assert.Equal(money + 1000, GameData.Money);
        Assert.Equal(total + 1000, GameData.TotalMoney);
        Assert.False(Shown(Tile(1).CollectX2Button));
        Tile(1).OnAdShown();
        Assert.Equal(money + 1000, GameData.Money);
        run.Restart(() => WallClock.FixedDate = Day);
        Assert.Equal(money + 1000, GameData.Money);
    }

    [Fact]
    public void The_countdown_refreshes_while_open_and_turns_into_the_bonus_mark_when_the_day_changes()
    {
        using var run = Garage(Day, () =>
        {
            SettingsStore.SetInt(DailyRewardCalendar.CurrentDayKey, 2);
            SettingsStore.SetString(DailyRewardCalendar.SavedTimeKey, "2026-03-14");
        });
        Assert.True(Popup.TimerPanel!.ActiveSelf);
        Assert.Matches(@"^\d\d:\d\d:\d\d$", Popup.TimerText!.Text);
        WallClock.FixedDate = Day.AddDays(1);
        Engine.RunFrames(10);
        Assert.True(Popup.TimerPanel.ActiveSelf, "not before the refresh period");
        Engine.RunFrames(15);
        Assert.True(Popup.BonusReadyMark!.ActiveSelf);
        Assert.True(Shown(Tile(3).CollectButton));
    }

    [Theory]
    [InlineData("FreeMoneyButton", 1500f, 0f)]
    [InlineData("FreeGoldButton", 0f, 5f)]
    public void Free_money_pays_for_a_rewarded_break_and_is_saved(string button, float money, float gold)
    {
        using var run = Garage(Day, () => GameData.DalyRewardDayCollected = 14);
        var ads = ManualAds.Install();
        var (m, g) = (GameData.Money, GameData.Coins);
        GarageRun.Click(button);
        Assert.Equal((m, g), (GameData.Money, GameData.Coins));
        ads.Complete();
        Assert.Equal((m + money, g + gold), (GameData.Money, GameData.Coins));
        Reachability.Override = false;
        GarageRun.Click(button);
        ads.Complete();
        Assert.Equal((m + money, g + gold), (GameData.Money, GameData.Coins));
        run.Restart(() => WallClock.FixedDate = Day);
        Assert.Equal((m + money, g + gold), (GameData.Money, GameData.Coins));
    }

    [Fact]
    public void Offline_free_money_shows_the_no_internet_popup_which_back_closes_and_nothing_is_paid()
    {
        using var run = Garage(Day, () => GameData.DalyRewardDayCollected = 14);
        Reachability.Override = false;
        var money = GameData.Money;
        GarageRun.Click("FreeMoneyButton");
        Assert.True(CrumpleZone.App.NoInternetPopup.IsShowing);
        run.Press(Key.Escape);
        Assert.False(CrumpleZone.App.NoInternetPopup.IsShowing);
        Assert.Equal(money, GameData.Money);
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
