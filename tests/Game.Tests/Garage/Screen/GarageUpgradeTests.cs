/*
 * Buys upgrades, rims and stance through the garage's windows, then loads a crash level and checks
 * that the spawned car carries them. OpenUpgrades leads from the main window to the upgrade
 * window, and PlayerCarIn leaves the garage and returns the controller of the car in the level.
 * The other tests stay in the garage and cover what must not be bought or kept: cancelled
 * purchases, previews left without installing, prices carried over to another car and slider
 * values off the steps. Money is seeded when the GarageRun is built, so the balances asserted
 * later are exact.
 */
using CrumpleZone.App;
using CrumpleZone.UI;
using CrumpleZone.Core;
using CrumpleZone.Crash;
using CrumpleZone.Garage;

namespace CrumpleZone.Tests.Garage;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>Upgrades, rims and stance bought in the garage and then seen on the car in a crash level.</summary>
[Collection("Engine")]
public sealed class GarageUpgradeTests
{
    /// <summary>
    /// Must be called from the main window, since the upgrade button is reached through the garage
    /// browser.
    /// </summary>
    private static void OpenUpgrades()
    {
        GarageRun.Click("GarageButton");
        GarageRun.Click("UpgradeCarButton");
        Assert.Equal(OpenedWindow.upgradespanel, GarageRun.Canvas.MenuState);
    }

    /// <summary>
    /// Waits until the scene is active, the loader is idle and the car exists, then runs a few more
    /// frames before reading it. Loading replaces the garage scene, so values needed from the
    /// garage car should be worked out before this call.
    /// </summary>
    private static VehicleController PlayerCarIn(string scene)
    {
        SceneLoader.Instance!.LoadLevelByName(scene);
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == scene && SceneLoader.Instance is { Busy: false } && CarContainer.Instance?.currCar != null, 900));
        Engine.RunFrames(3);
        var car = CarContainer.Instance!.currCar!;
        Assert.Equal(GameData.PlayerCar, car.Name);
        return car.GetComponent<VehicleController>()!;
    }

    /// <summary>
    /// The first engine step costs 250 and the next 500, so 1000 becomes 750 once the purchase is
    /// confirmed.
    /// </summary>
    [Fact]
    public void An_engine_step_bought_after_the_confirmation_raises_the_cars_top_speed_and_torque_in_a_crash_level()
    {
        using var run = new GarageRun(() => GameData.Money = 1000);
        var car = GarageRun.Selected;
        var before = (CarStats.MaxSpeedFor(car.EngineValue), CarStats.EngineTorqueFor(car.EngineValue));
        OpenUpgrades();
        GarageRun.Click("Upgrade_engine");
        Assert.Equal("250", UiTestDriver.TextOf("UpgradeCostText"));
        GarageRun.Click("UpgradeBuyButton");
        Assert.Contains("ConfirmationPanelCard", UiTestDriver.VisiblePanels());
        Assert.Equal(1000f, GameData.Money); // nothing paid before the confirmation
        GarageRun.Click("ConfirmButton");
        Assert.Equal(750f, GameData.Money);
        Assert.Equal(1, car.EngineUpgradeLevel);
        Assert.Equal("500", UiTestDriver.TextOf("UpgradeCostText"));
        Assert.Equal("1/10", UiTestDriver.Find<UiText>("LevelText")!.Text);

        // Worked out from the car's original value and the level, not from its current value,
        // which already includes the step.
        var expected = CarStats.StatAtLevel(car.OriginalEngineValue, 1);
        var controller = PlayerCarIn("WallCrashTest");
        Assert.Equal(CarStats.MaxSpeedFor(expected), controller.MaxSpeed, 3);
        Assert.Equal(CarStats.EngineTorqueFor(expected), controller.MaxEngineTorque, 3);
        // The expected figures come from the same CarStats formulas as the car's, so they would
        // match even if a step added nothing. Comparing with the speed before the purchase rules
        // that out.
        Assert.True(controller.MaxSpeed > before.Item1);
    }

    /// <summary>
    /// From 400, the cancelled attempt costs nothing, the confirmed one takes 250 and leaves 150,
    /// and the next step at 500 is out of reach.
    /// </summary>
    [Fact]
    public void A_cancelled_confirmation_and_too_little_money_buy_nothing()
    {
        using var run = new GarageRun(() => GameData.Money = 400);
        OpenUpgrades();
        GarageRun.Click("Upgrade_nitro");
        GarageRun.Click("UpgradeBuyButton");
        GarageRun.Click("CancelButton");
        Assert.DoesNotContain("ConfirmationPanelCard", UiTestDriver.VisiblePanels());
        GarageRun.Click("UpgradeBuyButton");
        GarageRun.Click("ConfirmButton");
        Assert.Equal(150f, GameData.Money);
        GarageRun.Click("UpgradeBuyButton"); // level 2 costs 500
        // Too little money stops the purchase before the confirmation is even offered.
        Assert.DoesNotContain("ConfirmationPanelCard", UiTestDriver.VisiblePanels());
        Assert.Equal(1, GarageRun.Selected.NitroUpgradeLevel);
        Assert.Equal(150f, GameData.Money);
    }

    [Fact]
    public void Rims_and_stance_installed_on_the_wheels_page_are_on_the_car_in_a_crash_level()
    {
        using var run = new GarageRun(() => GameData.Money = 5000);
        var car = GarageRun.Selected;
        // A rim other than the fitted one, so that choosing it is a real change with a price.
        var rim = GarageCatalog.Default.Rims.First(r => r.Id != car.CurrentRimsId);
        OpenUpgrades();
        GarageRun.Click("WheelsButton");
        Assert.Equal(OpenedWindow.upgradesitems, GarageRun.Canvas.MenuState);
        GarageRun.Click("Rim_" + rim.Id);
        Assert.Equal(CarStatsPanel.Number(rim.Price), UiTestDriver.TextOf("WheelsPriceText"));
        UiTestDriver.Find<UiSlider>("SuspSlider")!.Value = 0.09f;
        UiTestDriver.Find<UiSlider>("CamberSlider")!.Value = -6f;
        // Suspension and camber were both moved, yet the stance adds 1000 just once on top of the
        // rim.
        Assert.Equal(CarStatsPanel.Number(rim.Price + 1000), UiTestDriver.TextOf("WheelsPriceText"));
        // The preview is on the turntable car.
        var view = car.GetComponent<GarageCarModel>()!;
        Assert.Equal(0.09f, view.ShownSuspension, 4);
        Assert.Equal(-6f, view.ShownCamber, 4);
        Assert.All(car.GetComponentsInChildren<CarRims>(), r => Assert.Equal(rim.Id, r.CurrentId));
        GarageRun.Click("InstallButton");
        Assert.Equal(5000f - rim.Price - 1000f, GameData.Money);
        Assert.Equal(OpenedWindow.upgradespanel, GarageRun.Canvas.MenuState);

        var controller = PlayerCarIn("WallCrashTest");
        // One slider sets both axles.
        Assert.Equal(0.09f, controller.FrontSuspensionDistance, 4);
        Assert.Equal(0.09f, controller.RearSuspensionDistance, 4);
        Assert.Equal(-6f, controller.FrontCamber, 4);
        var rims = controller.GetComponentsInChildren<CarRims>();
        // Assert.All passes on an empty collection, so the rims must first be shown to exist.
        Assert.NotEmpty(rims);
        Assert.All(rims, r => Assert.Equal(rim.Id, r.CurrentId));
        // The report hands its value back as an object; Convert accepts whichever number type it
        // was stored as.
        Assert.Equal(rim.Id, (int)(long)Convert.ToInt64(GarageReport.Build()["rims"]));
    }

    /// <summary>
    /// Choosing a rim or moving a slider is a preview. Going back must restore the stored values on
    /// the car and on the model shown, and cost nothing.
    /// </summary>
    [Fact]
    public void Leaving_the_wheels_page_without_installing_puts_the_stored_rims_and_stance_back()
    {
        using var run = new GarageRun(() => GameData.Money = 5000);
        var car = GarageRun.Selected;
        var stored = car.CurrentRimsId;
        OpenUpgrades();
        GarageRun.Click("WheelsButton");
        GarageRun.Click("Rim_" + GarageCatalog.Default.Rims.First(r => r.Id != stored).Id);
        UiTestDriver.Find<UiSlider>("CamberSlider")!.Value = 4f;
        GarageRun.Back();
        Assert.Equal(OpenedWindow.upgradespanel, GarageRun.Canvas.MenuState);
        Assert.Equal(stored, car.CurrentRimsId);
        Assert.Equal(0f, car.Camber);
        Assert.All(car.GetComponentsInChildren<CarRims>(), r => Assert.Equal(stored, r.CurrentId));
        Assert.Equal(0f, car.GetComponent<GarageCarModel>()!.ShownCamber);
        Assert.Equal(5000f, GameData.Money);
    }

    /// <summary>
    /// The first car is left with a changed stance priced at 1000. On the next car a rim alone is
    /// chosen, so a total above the rim's price would mean that the old stance charge had been
    /// kept.
    /// </summary>
    [Fact]
    public void The_stance_price_is_worked_out_again_for_the_next_car_not_left_from_the_previous_one()
    {
        using var run = new GarageRun(() => GameData.Money = 5000);
        OpenUpgrades();
        GarageRun.Click("WheelsButton");
        UiTestDriver.Find<UiSlider>("SuspSlider")!.Value = 0.2f;
        Assert.Equal("1000", UiTestDriver.TextOf("WheelsPriceText"));
        GarageRun.Back();
        GarageRun.Back(); // to the browser
        // The first press leaves the current car, which is itself open; the loop then passes over
        // locked ones, as an open car is needed to reach the upgrades.
        GarageRun.Click("NextCarButton");
        while (!GarageRun.Selected.IsCarOpened()) GarageRun.Click("NextCarButton");
        GarageRun.Click("UpgradeCarButton");
        GarageRun.Click("WheelsButton");
        var car = GarageRun.Selected;
        var rim = GarageCatalog.Default.Rims.First(r => r.Id != car.CurrentRimsId);
        GarageRun.Click("Rim_" + rim.Id);
        Assert.Equal(CarStatsPanel.Number(rim.Price), UiTestDriver.TextOf("WheelsPriceText"));
    }

    /// <summary>
    /// The garage moves to another open car while the video is pending, and the upgrade must still
    /// go to the car that asked for it.
    /// </summary>
    [Fact]
    public void A_rewarded_upgrade_goes_to_the_car_that_asked_even_after_the_garage_moved_to_another_car()
    {
        using var run = new GarageRun();
        var ads = CrumpleZone.Tests.Promo.ManualAds.Install();
        var asking = GarageRun.Selected;
        OpenUpgrades();
        GarageRun.Click("Upgrade_durability");
        GarageRun.Click("UpgradeBuyButton"); // no money: a rewarded video is asked for
        Assert.Equal(new[] { AdKind.Rewarded }, ads.Shown);
        GarageRun.Back();
        GarageRun.Click("NextCarButton");
        while (!GarageRun.Selected.IsCarOpened() || GarageRun.Selected == asking) GarageRun.Click("NextCarButton");
        var other = GarageRun.Selected;
        ads.Complete();
        // Read straight after Complete with no frame run, so the reward is applied within that
        // call.
        Assert.Equal(1, asking.GetCarUpgradeLevel(GameConstants.DurabilityUpgradeName));
        Assert.Equal(0, other.GetCarUpgradeLevel(GameConstants.DurabilityUpgradeName));
        Assert.Equal(0f, GameData.Money);
    }

    /// <summary>
    /// The rows cover a value below the steps, one above them and one between two of them.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(4f)]
    [InlineData(2.5f)]
    public void The_drive_train_slider_ignores_values_outside_its_steps(float value)
    {
        using var run = new GarageRun();
        var car = GarageRun.Selected;
        // A valid step is stored first, so the last assert can show that the refused value did not
        // overwrite it.
        Assert.True(HandlingSettings.SetDriveTrainModeBySlider(car, 1f));
        Assert.False(HandlingSettings.SetDriveTrainModeBySlider(car, value));
        Assert.Equal(DriveTrain.FrontWheelDrive, HandlingSettings.StoredDriveTrain(car.CarName));
    }

    /// <summary>
    /// Both actions are null, so either button has to close the panel without calling anything; a
    /// handler that threw would show in the exception count.
    /// </summary>
    [Fact]
    public void A_confirmation_opened_without_actions_closes_cleanly_on_either_button()
    {
        using var run = new GarageRun();
        var panel = ConfirmationPanel.Instance!;
        foreach (var button in new[] { "ConfirmButton", "CancelButton" })
        {
            panel.OpenConfirmPanel(123, null, null);
            Engine.RunFrames(1);
            Assert.Equal("123", UiTestDriver.TextOf("PriceText"));
            GarageRun.Click(button);
            Assert.False(panel.IsOpen);
        }
        Assert.Equal(0, Engine.ExceptionCount);
        // Back still works after it.
        GarageRun.Click("GarageButton");
        GarageRun.Back();
        Assert.Equal(OpenedWindow.main, GarageRun.Canvas.MenuState);
    }
}
