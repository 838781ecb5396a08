/*
 * Plays the garage's car browser through its buttons and compares the texts and panels with the
 * selection and the player data. Two notions of the current car are kept apart: the car on show,
 * which the arrows change, and the player's car, which follows only when the car on show is owned.
 * GarageRun starts the game for each test and advances a few frames after each click, so the
 * checks read a settled screen.
 */
using CrumpleZone.Core;
using CrumpleZone.Garage;

namespace CrumpleZone.Tests.Garage;

/// <summary>Browsing the cars: the counter, the names shown, the owned count, and the player's car kept.</summary>
[Collection("Engine")]
public sealed class GarageBrowseTests
{
    [Fact]
    public void The_browser_pages_through_all_38_cars_round_with_the_counter_and_a_name_of_our_own()
    {
        using var run = new GarageRun();
        // A new player owns two of the 38 cars; this text counts owned cars, unlike the position
        // counter read in the loop.
        Assert.Equal("2/38", UiTestDriver.TextOf("CarOwnedCountText"));
        GarageRun.Click("GarageButton");
        Assert.Equal(OpenedWindow.garage, GarageRun.Canvas.MenuState);
        var seen = new HashSet<string>();
        // With 38 steps and 38 different names at the end, no car was skipped or shown twice.
        for (var i = 0; i < 38; i++)
        {
            var car = GarageRun.Selected;
            seen.Add(car.CarName);
            // The index counts from zero and the text from one, so index 0 reads "1/38".
            Assert.Equal($"{GarageCarSelection.Instance!.selectedIndex + 1}/38", UiTestDriver.TextOf("CarCount"));
            Assert.True(GarageCatalog.Default.HasDisplayName(car.CarName), car.CarName);
            Assert.NotEqual(car.CarName, car.CarModel);
            Assert.True(car.GameObject.ActiveInHierarchy);
            // The car on show must be the only active one, or models would stand inside each
            // other.
            Assert.Single(GarageCarSelection.Instance.Cars, c => c.GameObject.ActiveSelf);
            GarageRun.Click("NextCarButton");
        }
        Assert.Equal(38, seen.Count);
        Assert.True(GarageCatalog.Default.DisplayName("Camaro") != "Camaro");
    }

    [Fact]
    public void A_car_not_owned_shows_its_prices_and_back_on_the_main_window_the_players_own_car_is_shown_again()
    {
        using var run = new GarageRun(() => GameData.Money = 100000);
        GarageRun.BrowseTo("Camaro");
        // Passing an owned car on the way made it the player's car; the car looked at is not owned.
        var own = GameData.PlayerCar;
        Assert.True(GameData.IsCarOpened(own));
        var camaro = CarStatsTable.Default.Get("Camaro");
        Assert.Contains("ClosedCarPanel", UiTestDriver.VisiblePanels());
        Assert.Equal(CarStatsPanel.Number(camaro.Cost), UiTestDriver.TextOf("CarCostText"));
        Assert.Equal(CarStatsPanel.Number(camaro.CostGold), UiTestDriver.TextOf("CarCostWithCoinsText"));
        Assert.Equal(camaro.LevelRequired.ToString(), UiTestDriver.TextOf("LevelRequiredText"));
        Assert.False(UiTestDriver.CanClick("BuyCarWithMoneyButton")); // level 1 player
        Assert.True(UiTestDriver.CanClick("BuyCarWithCoinsButton"));
        // Looking at the Camaro must leave the player's car as it was.
        Assert.Equal(own, GameData.PlayerCar);
        GarageRun.Click("BackButton");
        Assert.Equal(OpenedWindow.main, GarageRun.Canvas.MenuState);
        // Leaving the browser drops the unowned car from view and puts the player's own back.
        Assert.Equal(own, GarageRun.Selected.CarName);
        Assert.DoesNotContain("ClosedCarPanel", UiTestDriver.VisiblePanels());
    }

    [Fact]
    public void Choosing_an_owned_car_in_the_browser_makes_it_the_players_car_after_a_restart()
    {
        using var run = new GarageRun();
        GarageRun.BrowseTo("L06");
        GarageRun.Click("BackButton");
        Assert.Equal("L06", GameData.PlayerCar);
        // The restart reuses the same data folder, so the car can only come back from what was
        // saved.
        run.Restart();
        Assert.Equal("L06", GarageRun.Selected.CarName);
    }
}
