/*
 * Shows a car in the garage stats panel and checks its numbers, bar fills and class letter. The
 * car is set on the panel first, then Show is called, and the animated parts are read after enough
 * frames have run.
 */
using CrumpleZone.Core;
using CrumpleZone.Garage;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.Garage;

using Engine = CrumpleZone.Platform.Runtime.Engine;

[Collection("Engine")]
public sealed class CarStatsPanelTests
{
    [Fact]
    public void Panel_shows_installed_value_times_ten_base_bar_without_upgrades_and_the_next_step()
    {
        using var run = new PlayerSession();
        // Level 3 gives 60 % plus three steps of 4 %, so 72 % of 200 is 144. It is stored before
        // the car is built, because the car takes its level from the store.
        SettingsStore.SetInt("car_GT_upgrade_engine_level_installed", 3);
        var car = CarTestKit.BareCar("GT", engine: 200, durability: 100).GetComponent<CarStats>()!;
        car.CarModel = "GT";
        car.carClass = CarClass.S;
        Assert.Equal(144f, car.EngineValue, 3);

        var canvas = Ui.Canvas("Garage");
        var panel = CarStatsPanel.Create(canvas);
        panel.Car = car;
        CarStatsPanel.Show();
        Engine.RunFrames(90);

        // Texts show ten times the value: 144 becomes 1440, and durability without upgrades is 60
        // % of 100, shown as 600.
        Assert.Equal("1440", panel.Engine.StatTextValue!.Text);
        Assert.Equal("600", panel.Durability.StatTextValue!.Text);
        // The lower bar ignores upgrades (120 of 260, about 0.46), while the second bar includes
        // them (144 of 260, about 0.55).
        Assert.Equal(200f * 0.6f / 260f, panel.Engine.ValueImage!.FillAmount, 3);
        Assert.Equal(144f / 260f, panel.Engine.UpgradedValueImage!.FillAmount, 3);
        Assert.Equal("GT", panel.Model!.Text);
        Assert.Equal("S", panel.carClassName!.Text);
        Assert.False(panel.Engine.UpgradedStatTextValue!.GameObject.ActiveSelf);

        panel.ShowUpgradedEngineImage();
        Engine.RunFrames(60);
        Assert.True(panel.Engine.UpgradedStatTextValue.GameObject.ActiveSelf);
        // One more level adds 4 % of 200, which is 8, shown times ten; the bar previews 152 of
        // 260.
        Assert.Equal("80+", panel.Engine.UpgradedStatTextValue.Text);
        Assert.Equal((144f + 8f) / 260f, panel.Engine.UpgradedValueImage.FillAmount, 3);

        panel.ResetUpgradedValueImageFillAmount();
        // No frames run after the reset, so the fill has to jump back at once.
        Assert.Equal(144f / 260f, panel.Engine.UpgradedValueImage.FillAmount, 3);

        CarStatsPanel.Hide();
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void Class_B_and_unknown_values_show_B()
    {
        using var run = new PlayerSession();
        var car = CarTestKit.BareCar("Jaga").GetComponent<CarStats>()!;
        var panel = CarStatsPanel.Create(Ui.Canvas("Garage"));
        panel.Car = car;
        car.carClass = (CarClass)42;
        CarStatsPanel.Show();
        Assert.Equal("B", panel.carClassName!.Text);
        car.carClass = CarClass.G;
        // The class is changed while the panel is open, so the panel is told to refresh before the
        // letter is read.
        panel.UpdateCarStats();
        Assert.Equal("G", panel.carClassName.Text);
    }
}
