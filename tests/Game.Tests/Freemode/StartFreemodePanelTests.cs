using CrumpleZone.Core;
using CrumpleZone.Freemode.Run;

namespace CrumpleZone.Tests.Freemode;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The free-roam start panel of a map played headless: the progress it shows before START, and START handing over.</summary>
[Collection("Engine")]
public sealed class StartFreemodePanelTests
{
    [Theory]
    [InlineData("Freemode_Acc_City", 0, 12, "/0", "/123", "9%")]      // the city has no money coins; its gold total is 123
    [InlineData("Freemode_Acc", 25, 221, "/225", "/443", "49%")]
    [InlineData("Freemode_Acc_Crater", 28, 171, "/28", "/171", "100%")]
    public void The_panel_shows_the_maps_coins_gold_and_arena_trials_over_their_totals(string map, int coins, int gold, string coinTotal, string goldTotal, string percent)
    {
        using var folder = new CrumpleZone.Tests.Core.TempDataFolder();
        using (var seed = new FreeRoamRunHost("Demo", dataDir: folder.Path))
        {
            SettingsStore.SetInt("coins_collected_on_map_" + map, coins);
            SettingsStore.SetInt("second_currency_collected_on_map_" + map, gold);
            // Arena trials 1 to 70 count, each once; 0 and 71 are no arena trials.
            foreach (var id in new[] { 0, 1, 70, 71 }) GameData.SetFreemodeAccTrialStarsCount(id, 1);
            SettingsStore.Save();
        }
        using var run = new FreeRoamRunHost(map, dataDir: folder.Path);
        Engine.RunFrames(3);
        var panel = StartFreemodePanel.Instance!;
        Assert.True(panel.GameObject.ActiveInHierarchy);
        Assert.Equal("2", panel.TrialsCompletedText!.Text);
        Assert.Equal("/70", panel.TotalTrialsText!.Text);
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.CurrentCoinsCollectedText!.Text);
        Assert.Equal(coinTotal, panel.TotalCoinsText!.Text);
        Assert.Equal(goldTotal, panel.TotalSecondCurrencyCollectedText!.Text);
        Assert.Equal(percent, panel.completeCoinsPercentText!.Text);

        // START hands the car over and the driving screen comes back with its clock at 0.
        Assert.True(UiTestDriver.Click(FreeRoamHud.StartButtonName), UiTestDriver.LastFailure);
        Engine.RunFrames(2);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.True(panel.FreemodeStarted);
        Assert.NotNull(CrumpleZone.Crash.CarContainer.Instance!.currCar!.GetComponent<CrumpleZone.Crash.RunEngineAtCreation>());
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
