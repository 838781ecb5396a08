/*
 * Buys cars through the garage's buttons and checks the balance, the ownership and what a restart
 * brings back. Each test seeds the player's money or gold before the garage's first frames,
 * browses to a car and presses a buy button. Money purchases depend on both price and player
 * level, while gold ones depend on the price alone. Refused purchases must leave the balance
 * exactly as it was.
 */
using CrumpleZone.Core;
using CrumpleZone.Garage;

namespace CrumpleZone.Tests.Garage;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>Buying cars with money and gold, played through the garage's buttons.</summary>
[Collection("Engine")]
public sealed class GarageShopTests
{
    [Fact]
    public void Buying_with_money_takes_the_price_congratulates_and_the_car_is_owned_after_a_restart()
    {
        var price = CarStatsTable.Default.Get("L04").Cost;
        // The extra 250 is what must remain, so a wrong deduction shows even if the purchase goes
        // through.
        using var run = new GarageRun(() => GameData.Money = price + 250);
        GarageRun.BrowseTo("L04");
        GarageRun.Click("BuyCarWithMoneyButton");
        Assert.Equal(250f, GameData.Money);
        Assert.True(GameData.IsCarOpened("L04"));
        Assert.Contains("CarBuyCongratsPopupCard", UiTestDriver.VisiblePanels());
        Assert.Equal(GarageCatalog.Default.DisplayName("L04"), UiTestDriver.TextOf("CongratsCarText"));
        // Buying also makes the car the player's current one, which is why it is on show after the
        // restart.
        Assert.Equal("L04", GameData.PlayerCar);
        GarageRun.Click("CongratsOkButton");
        Assert.True(GarageRun.Canvas.UpgradeCarButton!.ActiveInHierarchy);
        GarageRun.Click("BackButton");
        // The owned count rises from a new player's two to three.
        Assert.Equal("3/38", UiTestDriver.TextOf("CarOwnedCountText"));

        // The purchase was saved at once: a restart (without a save at exit) keeps it.
        run.Restart();
        Assert.True(GameData.IsCarOpened("L04"));
        Assert.Equal(250f, GameData.Money);
        Assert.Equal("L04", GarageRun.Selected.CarName);
    }

    /// <summary>
    /// Each row fails just one condition: the first has plenty of money but too low a level, the
    /// second misses L04's price of 3000 by one.
    /// </summary>
    [Theory]
    [InlineData("L08", 100000f, 0f, "below the required level")] // needs level 2
    [InlineData("L04", 2999f, 0f, "a coin short")]
    public void Buying_with_money_is_refused(string car, float money, float exp, string why)
    {
        using var run = new GarageRun(() =>
        {
            GameData.Money = money;
            GameData.TotalExp = exp;
        });
        GarageRun.BrowseTo(car);
        // The result is ignored on purpose, as the button may not be clickable here;
        // GarageRun.Click would fail the test in that case.
        UiTestDriver.Click("BuyCarWithMoneyButton");
        GarageRun.Canvas.BuyCarWithMoney(); // a direct call refuses too
        Engine.RunFrames(2);
        Assert.False(GameData.IsCarOpened(car), why);
        Assert.Equal(money, GameData.Money);
        Assert.DoesNotContain("CarBuyCongratsPopupCard", UiTestDriver.VisiblePanels());
    }

    [Fact]
    public void Gold_buys_a_car_above_the_players_level()
    {
        var gold = CarStatsTable.Default.Get("Camaro").CostGold;
        // No experience is seeded, so the player is still at level 1, where the Camaro's money
        // button is disabled; the three extra coins must be left over.
        using var run = new GarageRun(() => GameData.Coins = gold + 3);
        GarageRun.BrowseTo("Camaro");
        GarageRun.Click("BuyCarWithCoinsButton");
        Assert.True(GameData.IsCarOpened("Camaro"));
        Assert.Equal(3f, GameData.Coins);
        run.Restart();
        Assert.True(GameData.IsCarOpened("Camaro"));
        Assert.Equal(3f, GameData.Coins);
    }

    [Fact]
    public void Too_little_gold_buys_nothing()
    {
        using var run = new GarageRun(() => GameData.Coins = 1);
        GarageRun.BrowseTo("Camaro");
        // This click has to succeed, so the button stays pressable with too little gold and the
        // refusal comes from the purchase itself.
        GarageRun.Click("BuyCarWithCoinsButton");
        Assert.False(GameData.IsCarOpened("Camaro"));
        Assert.Equal(1f, GameData.Coins);
    }
}
