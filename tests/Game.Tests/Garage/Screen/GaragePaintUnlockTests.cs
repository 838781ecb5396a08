/*
 * Follows one locked paint colour from its popup to its unlocked state, paying with rewarded
 * breaks. The helpers open the paint page and press the locked swatch, and the tests then finish
 * or skip a break and read the progress text, the lock icon and the saved flag. Progress and
 * unlock belong to the colour and not to the car, so the first test changes cars halfway.
 */
using CrumpleZone.Core;
using CrumpleZone.Garage;
using CrumpleZone.Promo;

namespace CrumpleZone.Tests.Garage;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>A colour above the player's level on the paint page, opened early for money or for rewarded breaks.</summary>
[Collection("Engine")]
public sealed class GaragePaintUnlockTests
{
    /// <summary>
    /// The colour with the highest level is taken from the catalogue, so the tests keep working
    /// when paints are added, as long as a new player is below that level.
    /// </summary>
    private static PaintOffer Top => GarageCatalog.Default.Paints.MaxBy(p => p.Level)!;

    private static string Swatch => "Paint_" + Top.Id;

    /// <summary>
    /// Reads the stored setting itself and not the screen; the key is built from the paint's id and
    /// holds no car name.
    /// </summary>
    private static bool Unlocked => SettingsStore.GetInt(GameConstants.Key(GameConstants.IsUnlocked, PaintUpgrades.ItemName(Top.Id))) == 1;

    private static void OpenPaintPage()
    {
        GarageRun.Click("GarageButton");
        GarageRun.Click("UpgradeCarButton");
        GarageRun.Click("PaintButton");
    }

    /// <summary>Presses the locked swatch: the popup offers the money price and the breaks with the count so far.</summary>
    private static void AskForTheLockedColour(string progress)
    {
        GarageRun.Click(Swatch);
        Assert.Contains("LockedItemPopupCard", UiTestDriver.VisiblePanels());
        Assert.Equal(CarStatsPanel.Number(GarageCatalog.Default.PaintUnlockPrice), UiTestDriver.TextOf("MoneyPriceText"));
        Assert.True(UiTestDriver.CanClick("UnlockWithMoneyButton"), UiTestDriver.LastFailure);
        Assert.True(UiTestDriver.CanClick("UnlockWithAdsButton"), UiTestDriver.LastFailure);
        Assert.Equal(progress, UiTestDriver.TextOf("AdsProgressText"));
    }

    [Fact]
    public void A_locked_colour_opens_after_its_breaks_counted_for_the_colour_whichever_car_is_on_show()
    {
        // The progress texts "0/2" and "1/2" below depend on this catalogue value, so a change to
        // it fails here first.
        Assert.Equal(2, GarageCatalog.Default.PaintUnlockAds);
        // In instant mode a break is over within the frames that a click waits, so the count can
        // be read straight away.
        using var run = new GarageRun(ads: AdsManager.InstantMode);
        Assert.True(GameData.Level < Top.Level);
        var firstCar = GarageRun.Selected.CarName;
        OpenPaintPage();
        AskForTheLockedColour("0/2");
        GarageRun.Click("UnlockWithAdsButton");
        Assert.Equal("1/2", UiTestDriver.TextOf("AdsProgressText"));
        Assert.False(Unlocked);
        Assert.Equal(0f, GameData.Money);

        // Another of the player's cars: the count so far belongs to the colour.
        GarageRun.Click("LockedCloseButton");
        // Two steps back lead from the paint page through the upgrade page to the browser.
        GarageRun.Back();
        GarageRun.Back();
        // The first car is owned too, so one step is taken before the loop looks for an owned car.
        // If there were no other, the browser would come round to the first and the check below
        // would fail.
        GarageRun.Click("NextCarButton");
        while (!GarageRun.Selected.IsCarOpened()) GarageRun.Click("NextCarButton");
        Assert.NotEqual(firstCar, GarageRun.Selected.CarName);
        GarageRun.Click("UpgradeCarButton");
        GarageRun.Click("PaintButton");
        AskForTheLockedColour("1/2");
        GarageRun.Click("UnlockWithAdsButton");
        Assert.True(Unlocked);
        Assert.DoesNotContain("LockedItemPopupCard", UiTestDriver.VisiblePanels());
        // The lock icon has to go as well as the saved flag, since the swatch is not rebuilt by
        // leaving the page.
        Assert.False(UiTestDriver.Find<UiButton>(Swatch)!.Transform.FindDeep("Lock")!.GameObject.ActiveSelf);

        // Now it is a colour like the others: shown on the car and priced.
        GarageRun.Click(Swatch);
        Assert.Equal(CarStatsPanel.Number(Top.Price), UiTestDriver.TextOf("PaintPriceText"));
        Assert.Equal(0f, GameData.Money);
        run.Restart();
        Assert.True(Unlocked);
    }

    [Fact]
    public void A_break_skipped_before_its_end_counts_nothing_and_opens_nothing()
    {
        // Without instant mode the break stays on screen as a card, which gives the test something
        // to skip.
        using var run = new GarageRun();
        OpenPaintPage();
        AskForTheLockedColour("0/2");
        GarageRun.Click("UnlockWithAdsButton");
        // The skip button cannot be relied on at once, so up to 240 frames are allowed for it to
        // become clickable.
        Assert.True(Engine.RunUntil(() => UiTestDriver.CanClick("BreakSkipButton"), 60 * 4));
        GarageRun.Click("BreakSkipButton");
        Engine.RunFrames(2);
        Assert.Null(UiTestDriver.Find<BreakCard>("RewardedBreak"));
        // The popup is still open behind the closed break and must show the old count.
        Assert.Equal("0/2", UiTestDriver.TextOf("AdsProgressText"));
        Assert.False(Unlocked);
        Assert.True(UiTestDriver.Find<UiButton>(Swatch)!.Transform.FindDeep("Lock")!.GameObject.ActiveSelf);
    }
}
