/*
 * Creates the garage's widgets once and ties them to one controller object: Build makes a
 * GarageCanvas, the helpers store the pieces it needs in its properties, and most click handlers
 * call back into that same object. Car widgets go under one window and mode widgets under another,
 * while the back button, the menu column and the popups hang on the canvas itself, so hiding a
 * window leaves them alone. The quit, confirmation and locked-item popups have controllers of
 * their own on the canvas. The press logger comes last because it collects the buttons that exist
 * at that moment. GarageBrowseKeys adds keyboard browsing through GarageCanvas.Instance.
 */
using CrumpleZone.Core;
using CrumpleZone.UI;

namespace CrumpleZone.Garage;

/// <summary>
/// Builds the garage screen on its canvas: the main window (car plate, Start, the garage and menu buttons), the car
/// browser (arrows, counter, stats, prices), the popups, and hands the pieces to <see cref="GarageCanvas"/>. Object
/// names are the ones tests and scripts press.
/// </summary>
internal static class GarageScreen
{
    /// <summary>The dummy choice, opened from the menu.</summary>
    public const string DummyChoiceScene = "ManekenChoose";
    /// <summary>
    /// The same name is looked up in the scene list and passed to the load, so it must match the
    /// scene's name there; otherwise the lookup gives a negative index and the menu entry stays
    /// hidden.
    /// </summary>
    public const string CrashGalleryScene = "CrashGallery";
    /// <summary>Height of a button of the menu column.</summary>
    private const float MenuButtonHeight = 72f;
    /// <summary>The test-range menu, opened from the menu.</summary>
    public const string TestRangeScene = "TestRange";


    /// <summary>
    /// The click handlers capture the GarageCanvas made here, so the caller has to put this very
    /// instance to use; a second one would not receive the presses. The car list is only passed on
    /// to the browser's strip of cars.
    /// </summary>
    public static GarageCanvas Build(Canvas canvas, IReadOnlyList<CarStats> garageCars)
    {
        var t = UiTheme.Current;
        var g = new GarageCanvas();
        TopBarBuilder.Build(canvas);

        // The windows keep room for the banner strip along the bottom (given back when the run shows none).
        var cars = Ui.Create("CarsPanel", canvas);
        // The four insets run left, top, right, bottom: the top bar's height is kept free above
        // and the banner's below.
        cars.Stretch(0, TopBarBuilder.Height, 0, BannerSafeArea.Height);
        cars.GameObject.AddComponent<BannerSafeArea>();
        g.CarsPanel = cars.GameObject;
        var maps = Ui.Create("MapsPanel", canvas);
        maps.Stretch(0, TopBarBuilder.Height, 0, BannerSafeArea.Height);
        maps.GameObject.AddComponent<BannerSafeArea>();
        g.MapsPanel = maps.GameObject;

        // Several pieces of the cars window share its bottom right corner: Start, Upgrade, the
        // closed-car panel and the review button are all placed 40 units in from both edges. They
        // are alternatives, so showing one means hiding the others.
        BuildPlate(cars, g, t);
        BuildMainButtons(canvas, cars, g);
        BuildBrowser(cars, g, garageCars);
        BuildClosedCarPanel(cars, g, t);

        // Offsets grow to the right and downwards, which is why pieces anchored to a right or
        // bottom edge take negative ones. This button starts 24 units under the top bar.
        g.BackButton = ScreenKit.Button(canvas, "BackButton", WordIDs.back, () => g.BackButtonClick(), ButtonStyle.Secondary, 34)
            .At(UiAnchor.TopLeft, 40, TopBarBuilder.Height + 24, 240, 84).GameObject;

        var stats = CarStatsPanel.Create(cars);
        g.StatsPanel = stats.GameObject;

        // Built inside the cars window, so it can only be seen while that window is active,
        // whatever the state of UpgradePanel itself.
        g.UpgradePanel = UpgradeWindowBuilder.Build(cars, g).GameObject;
        // Runs before BuildLockedItemPopup although locked map tiles open that popup. This works
        // because the tiles look up LockedItemPopup.Instance when they are pressed, not when they
        // are built.
        ModesPanelBuilder.Build(maps, g);
        Promo.BannerStrip.Build(canvas);
        BuildCongrats(canvas, g);
        BuildQuit(canvas);
        BuildConfirmation(canvas);
        BuildLockedItemPopup(canvas);
        (g.SettingsPanel, g.PlayerProfile) = SettingsScreen.Build(canvas);
        GarageLinks.BuildFeaturedApp(canvas);

        // Which of the screen's buttons are pressed goes to the usage log.
        var analizer = new GameObject("MenuAnalizer", canvas.Transform);
        // The buttons are gathered once, so one created after this line would not be in the list.
        // Inactive objects are included because the closed-car panel, the mode panel and the map
        // windows are already switched off here and their buttons would be missed otherwise.
        analizer.AddComponent(new Promo.MenuAnalizer { _buttons = canvas.GetComponentsInChildren<UiButton>(includeInactive: true) });
        return g;
    }

    /// <summary>
    /// Only the two headings are bound to words here; the car's name and the owned count are handed
    /// to g as plain texts for it to write.
    /// </summary>
    private static void BuildPlate(UiRect cars, GarageCanvas g, UiTheme t)
    {
        // Between the quest list on the left and the Start button on the right.
        var plate = Ui.Panel(cars, "CarPlate").At(UiAnchor.Bottom, -30, -40, 700, 176);
        plate.GetComponent<UiImage>()!.RaycastTarget = false;
        GameLook.Stripes(plate, "PlateStripe").At(UiAnchor.StretchLeft, 0, 0, 14, -40);
        var title = Ui.Text(plate, "GarageTitle", "", t.SmallSize + 4, t.TextDim, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.TopLeft, 48, 24, 420, 40);
        title.BindWord(WordIDs.garage);
        var owned = Ui.Text(plate, "CarOwnedCountText", "0/0", t.SmallSize + 6, GameLook.HazardYellow, TextAnchor.MiddleRight, bold: true).At(UiAnchor.TopRight, -28, 24, 220, 40);
        // The label's right edge lies 140 units in from the plate's and the count's 28, which
        // leaves 112 units for a right-aligned count such as "12/38". A wider count would run into
        // the label.
        var ownedLabel = Ui.Text(plate, "OwnedLabel", "", t.SmallSize, t.TextDim, TextAnchor.MiddleRight).At(UiAnchor.TopRight, -140, 24, 200, 40);
        ownedLabel.BindWord(WordIDs.owned);
        g.CarOwnedCountText = owned;
        var name = Ui.Text(plate, "CarNameText", "", 62, t.Text, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.TopLeft, 46, 66, 620, 88);
        // A long name shrinks from size 62 to fit the 620-unit box, but not below 28, where it
        // would become hard to read.
        name.AutoSize = true;
        name.MinFontSize = 28;
        g.CarNameText = name;
        // Despite the property's name this is the whole car plate, so switching playerInfo
        // switches the car's name and the owned count.
        g.playerInfo = plate.GameObject;
    }

    /// <summary>
    /// The GarageHooks delegates are read at the press and called with "?.", so a button whose hook
    /// is not set does nothing instead of throwing.
    /// </summary>
    private static void BuildMainButtons(Canvas canvas, UiRect cars, GarageCanvas g)
    {
        var start = ScreenKit.Button(cars, "StartButton", WordIDs.start, () => g.ChooseCarAndStart(), ButtonStyle.Primary, 64)
            .At(UiAnchor.BottomRight, -40, -40, 560, 160);
        // The label starts 150 units in to clear the emblem, which covers 34 to 138. A larger
        // emblem needs a larger inset here.
        start.Label!.Rect.Stretch(150, 10, 30, 10);
        GameLook.CrashTarget(start, "StartEmblem", 104).Place(UiAnchor.Left, 34, 0, 104, 104);
        UiAnimations.Pulse(start.Transform, 1.03f, 0.8f).SetUpdate(true);
        g.StartButton = start.GameObject;

        // Start reaches 40 + 160 = 200 units up from the bottom edge, so 224 leaves a gap of 24
        // between the two buttons.
        g.GarageButton = ScreenKit.Button(cars, "GarageButton", WordIDs.garage, () => g.ShowGarage(), ButtonStyle.Secondary, 40)
            .At(UiAnchor.BottomRight, -40, -224, 560, 100).GameObject;

        // The menu column on the right, under the top bar (seven buttons clear of the GARAGE button).
        var menu = Ui.Column(canvas, "MenuColumn", 10, TextAnchor.UpperRight).At(UiAnchor.TopRight, -40, TopBarBuilder.Height + 24, 300, 600);
        menu.GetComponent<UiRect>()!.Pivot = new System.Numerics.Vector2(1, 0);
        // Seven entries of 72 units with six gaps of 10 take 564 of the column's 600. An eighth
        // would need 646 and outgrow it, towards the GARAGE button.
        g.SettingsButton = ScreenKit.Button(menu, "SettingsButton", WordIDs.settings, () => g.OpenSettingsPanel(), ButtonStyle.Secondary, 30).Preferred(300, MenuButtonHeight).GameObject;
        var profile = ScreenKit.Button(menu, "ProfileButton", WordIDs.myprofile, () => g.OpenPlayerProfile(), ButtonStyle.Secondary, 30).Preferred(300, MenuButtonHeight);
        var dummy = ScreenKit.Button(menu, "DummyButton", WordIDs.flyingdummy, () => GarageHooks.LoadScene?.Invoke(DummyChoiceScene), ButtonStyle.Secondary, 30).Preferred(300, MenuButtonHeight);
        // An entry whose scene has no build index is hidden, not greyed out, so the column closes
        // up. The gallery and the test range below follow the same rule.
        dummy.GameObject.SetActive(SceneManager.GetBuildIndex(DummyChoiceScene) >= 0);
        // The saved crash replays (a scene of the crash lab, found by its name).
        var gallery = Ui.Button(menu, "CrashGalleryButton", "CRASH GALLERY", () => SceneNavigation.Load(CrashGalleryScene, "Garage"), ButtonStyle.Secondary).Preferred(300, MenuButtonHeight);
        gallery.GameObject.SetActive(SceneManager.GetBuildIndex(CrashGalleryScene) >= 0);
        var range = ScreenKit.Button(menu, "TestRangeButton", WordIDs.testrange, () => GarageHooks.LoadScene?.Invoke(TestRangeScene), ButtonStyle.Secondary, 30).Preferred(300, MenuButtonHeight);
        range.GameObject.SetActive(SceneManager.GetBuildIndex(TestRangeScene) >= 0);
        // Ask is static and finds its popup only when pressed, so the button can be made before
        // BuildQuit has added the QuitConfirm component.
        var quit = ScreenKit.Button(menu, "QuitButton", WordIDs.quit, QuitConfirm.Ask, ButtonStyle.Ghost, 30).Preferred(300, MenuButtonHeight);
        // Adds the column's seventh entry, a row with the two outside links. The row switches
        // itself off when neither link is offered.
        GarageLinks.Build(canvas, menu);
        // Holds the whole menu column, not just the quit entry: switching g.QuitButton also shows
        // or hides settings, profile, the scene entries and the links.
        g.QuitButton = menu.GameObject;
        _ = profile;

        // Rewards on the left, under the top bar.
        var left = Ui.Column(cars, "RewardsColumn", 16, TextAnchor.UpperLeft).At(UiAnchor.TopLeft, 40, 24, 340, 300);
        left.GetComponent<UiRect>()!.Pivot = new System.Numerics.Vector2(0, 0);
        // The column's 300 units hold this button (84), a gap of 16 and the free-money block
        // (180), 280 in all.
        g.OpenDailyBonusButton = ScreenKit.Button(left, "DailyBonusButton", WordIDs.dailyreward_button, () => g.OpenDailyBonusPopup(), ButtonStyle.Accent, 30).Preferred(340, 84).GameObject;
        var free = Ui.Column(left, "FreeMoney", 12, TextAnchor.UpperLeft).Preferred(340, 180);
        ScreenKit.Button(free, "FreeMoneyButton", WordIDs.freemoney, () => GarageHooks.FreeMoney?.Invoke(), ButtonStyle.Success, 28).Preferred(340, 76);
        ScreenKit.Button(free, "FreeGoldButton", WordIDs.freegold, () => GarageHooks.FreeGold?.Invoke(), ButtonStyle.Success, 28).Preferred(340, 76);
        // The block contains the money and the gold button, so both offers appear and disappear
        // together.
        g.FreeMoney = free.GameObject;
        _ = quit;
    }

    /// <summary>
    /// The arrows, the key handling and the strip of cars all sit on or under one stretched object,
    /// so switching g.CarSelectArrows switches the browsing controls as a whole.
    /// </summary>
    private static void BuildBrowser(UiRect cars, GarageCanvas g, IReadOnlyList<CarStats> garageCars)
    {
        var arrows = Ui.Create("CarSelectArrows", cars);
        arrows.Stretch();
        ScreenKit.Button(arrows, "PreviousCarButton", "‹", () => g.PreviousCar(), ButtonStyle.Secondary, 90).At(UiAnchor.Left, 40, -90, 110, 180);
        ScreenKit.Button(arrows, "NextCarButton", "›", () => g.NextCar(), ButtonStyle.Secondary, 90).At(UiAnchor.Right, -40, -90, 110, 180);
        arrows.GameObject.AddComponent<GarageBrowseKeys>();
        // The strip of every car under the counter, between the back button and the menu's corner.
        CarSelectScroll.Build(arrows, garageCars).At(UiAnchor.Top, 0, 108, 1240, 104);
        g.CarSelectArrows = arrows.GameObject;
        // The pill ends at 24 + 70 = 94 units from the window's top and the strip of cars starts
        // at 108. Making the pill taller than 84 would push it into the strip.
        var countPill = Ui.Image(cars, "CarCountPill", new Color(8, 10, 16, 200), 30).At(UiAnchor.Top, 0, 24, 220, 70);
        countPill.RaycastTarget = false;
        var count = Ui.Text(countPill, "CarCount", "1/38", 40, Color.White, bold: true).Fill();
        count.RaycastTarget = false;
        g.CarCount = count;
        // The pill is a child of the cars window and not of the arrows, so it has to be shown and
        // hidden separately from them.
        g.CarCountPanel = countPill.GameObject;

        g.UpgradeCarButton = ScreenKit.Button(cars, "UpgradeCarButton", WordIDs.upgrade, () => g.OpenUpgradesPanel(), ButtonStyle.Primary, 52)
            .At(UiAnchor.BottomRight, -40, -40, 560, 140).GameObject;
    }

    /// <summary>
    /// Builds the offers for a car that is not owned, in three bands of a 640 by 430 panel: the
    /// required level from 24 to 94, the test drive or unlock by breaks from 108 to 198, and the
    /// prices from 216 to 406. In the lowest band the money button ends at 364 and the coins button
    /// starts at 388.
    /// </summary>
    private static void BuildClosedCarPanel(UiRect cars, GarageCanvas g, UiTheme t)
    {
        var panel = Ui.Panel(cars, "ClosedCarPanel").At(UiAnchor.BottomRight, -40, -40, 640, 430);
        var lockImg = Ui.Image(panel, "LockImage", new Color(226, 60, 52, 60), 14).At(UiAnchor.TopLeft, 24, 24, 592, 70);
        lockImg.RaycastTarget = false;
        var req = Ui.Text(panel, "TitleRequiredText", "", 30, Color.White, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.TopLeft, 44, 24, 460, 70);
        req.BindWord(WordIDs.levelrequired);
        g.TitleRequiredText = req;
        g.LevelRequiredText = Ui.Text(panel, "LevelRequiredText", "1", 44, Color.White, TextAnchor.MiddleRight, bold: true).At(UiAnchor.TopRight, -44, 24, 120, 70);
        g.LockImage = lockImg.GameObject;

        var money = Ui.Button(panel, "BuyCarWithMoneyButton", "", () => g.BuyCarWithMoney(), ButtonStyle.Success).At(UiAnchor.BottomLeft, 24, -24, 340, 190);
        // The button's own label is moved to the top to carry the word, which frees the lower part
        // for a separate price text: the label covers 18 to 68 and the price 88 to 158 of the
        // button's 190 units. The coins button is split in the same way.
        money.Label!.Rect.Place(UiAnchor.Top, 0, 18, 300, 50);
        money.Label.FontSize = 30;
        money.Label.BindWord(WordIDs.buy);
        var moneyPrice = Ui.Text(money, "CarCostText", "0", 50, Color.White, bold: true).At(UiAnchor.Bottom, 0, -32, 300, 70);
        g.BuyCarWithMoneyButton = money;
        g.CarCostText = moneyPrice;

        var gold = Ui.Button(panel, "BuyCarWithCoinsButton", "", () => g.BuyCarWithCoins(), ButtonStyle.Accent).At(UiAnchor.BottomRight, -24, -24, 228, 190);
        gold.Label!.Rect.Place(UiAnchor.Top, 0, 18, 200, 50);
        gold.Label.FontSize = 30;
        gold.Label.BindWord(WordIDs.coins);
        var goldPrice = Ui.Text(gold, "CarCostWithCoinsText", "0", 50, t.TextDark, bold: true, shadow: false).At(UiAnchor.Bottom, 0, -32, 200, 70);
        g.BuyCarWithCoinsButton = gold;
        g.CarCostWithCoinsText = goldPrice;

        // Between the level and the prices: a test drive for a break, or (once it was driven) the unlock by breaks.
        var drive = ScreenKit.Button(panel, "TestDriveButton", WordIDs.testdrive, () => g.TestDriveCar(), ButtonStyle.Primary, 34)
            .At(UiAnchor.TopLeft, 24, 108, 592, 90);
        g.TestDriveButton = drive;
        // Takes exactly the rectangle of the test drive button. Both are left active here, so one
        // of them has to be switched off before the panel is shown.
        var ads = Ui.Button(panel, "BuyCarWithAdsButton", "", () => g.WatchVideoToUnlockCar(), ButtonStyle.Primary).At(UiAnchor.TopLeft, 24, 108, 592, 90);
        ads.Label!.Rect.Place(UiAnchor.Left, 100, 0, 360, 70);
        ads.Label.FontSize = 32;
        ads.Label.Alignment = TextAnchor.MiddleLeft;
        ads.Label.BindWord(WordIDs.unlocknow);
        GameLook.PlayBadge(ads, "BreakIcon", 56).Place(UiAnchor.Left, 30, 0, 56, 56);
        g.BuyCarWithAdsProgressText = Ui.Text(ads, "BuyCarWithAdsProgressText", "0/1", 40, Color.White, TextAnchor.MiddleRight, bold: true)
            .At(UiAnchor.Right, -28, 0, 150, 70);
        g.BuyCarWithAdsButton = ads;
        g.ClosedCarPanel = panel.GameObject;
        // Hidden only after its parts are stored in g, so texts and buttons can be set up through
        // those references while the panel is still off.
        panel.GameObject.SetActive(false);

        // A car that the game gives for a visit to its store page.
        var review = ScreenKit.Button(cars, "BuyCarWithReviewButton", WordIDs.writeareview, () => g.BuyCarWithReview(), ButtonStyle.Accent, 44)
            .At(UiAnchor.BottomRight, -40, -40, 560, 140);
        // A child of the cars window and not of the closed-car panel, so it can stand in the
        // corner alone while that panel is hidden.
        g.BuyCarWithReviewButton = review;
        review.GameObject.SetActive(false);
    }

    private static void BuildCongrats(Canvas canvas, GarageCanvas g)
    {
        // Popup gives two objects: root is the one to switch on and off, card is the surface the
        // content is placed on. The other popups here use the pair in the same way.
        var (root, card) = ScreenKit.Popup(canvas, "CarBuyCongratsPopup", 900, 440);
        Ui.Text(card, "CongratsTitle", "", 60, GameLook.HazardYellow, bold: true).At(UiAnchor.Top, 0, 60, 820, 80).BindWord(WordIDs.congratulations);
        g.CongratsCarText = Ui.Text(card, "CongratsCarText", "", 52, Color.White, bold: true).At(UiAnchor.Top, 0, 160, 820, 80);
        ScreenKit.Button(card, "CongratsOkButton", WordIDs.drive, () => g.CloseCongrats(), ButtonStyle.Primary, 44).At(UiAnchor.Bottom, 0, -50, 380, 110);
        g.CarBuyCongratsPopup = root;
    }

    private static void BuildQuit(Canvas canvas)
    {
        var (root, card) = ScreenKit.Popup(canvas, "QuitPopup", 860, 400);
        // The controller goes on the canvas, not on the popup it switches, so it stays active
        // while the popup is hidden. It must exist before the buttons, because q.Yes and q.No bind
        // to the instance at the moment they are passed.
        var q = canvas.GameObject.AddComponent(new QuitConfirm { Popup = root });
        Ui.Text(card, "QuitTitle", "", 56, Color.White, bold: true).At(UiAnchor.Top, 0, 80, 780, 90).BindWord(WordIDs.quitquestion);
        ScreenKit.Button(card, "QuitYesButton", WordIDs.yes, q.Yes, ButtonStyle.Danger, 42).At(UiAnchor.Bottom, -190, -56, 320, 110);
        ScreenKit.Button(card, "QuitNoButton", WordIDs.no, q.No, ButtonStyle.Secondary, 42).At(UiAnchor.Bottom, 190, -56, 320, 110);
    }

    private static void BuildConfirmation(Canvas canvas)
    {
        var (root, card) = ScreenKit.Popup(canvas, "ConfirmationPanel", 860, 420);
        // Relies on the popup's first child being the image that dims the screen. If
        // ScreenKit.Popup put another child first, Blocker would become that child's image, or
        // null if it had none.
        var dim = root.Transform.Children[0].GameObject.GetComponent<UiImage>();
        var c = canvas.GameObject.AddComponent(new ConfirmationPanel { Panel = root, Blocker = dim });
        ScreenKit.Heading(card, "ConfirmTitle", WordIDs.confirm, 52).At(UiAnchor.Top, 0, 56, 760, 80).Alignment = TextAnchor.MiddleCenter;
        c.PriceText = ScreenKit.PriceTag(card, "PriceText", gold: false, size: 64);
        // PriceTag returns the text inside the tag, so the tag as a whole is moved by placing the
        // text's parent.
        c.PriceText.Transform.Parent!.GameObject.GetComponent<UiRect>()!.Place(UiAnchor.Top, 90, 170, 520, 90);
        ScreenKit.Button(card, "ConfirmButton", WordIDs.confirm, () => c.ConfirmPurchase(), ButtonStyle.Success, 40).At(UiAnchor.Bottom, -190, -50, 340, 110);
        ScreenKit.Button(card, "CancelButton", WordIDs.no, () => c.CancelConfirmation(), ButtonStyle.Secondary, 40).At(UiAnchor.Bottom, 190, -50, 340, 110);
    }

    private static void BuildLockedItemPopup(Canvas canvas)
    {
        var (root, card) = ScreenKit.Popup(canvas, "LockedItemPopup", 1000, 420);
        var p = canvas.GameObject.AddComponent(new LockedItemPopup { Popup = root });
        p.PopupTitle = Ui.Text(card, "PopupTitle", "", 52, GameLook.HazardYellow, bold: true).At(UiAnchor.Top, 0, 60, 900, 80);
        // Three buttons of 300 units stand 320 apart, which leaves gaps of 20 and takes 940 of the
        // card's 1000 units. These are the positions with both offers present; Arrange replaces
        // them when one is missing.
        var unlock = ScreenKit.Button(card, "UnlockWithMoneyButton", WordIDs.unlocknow, () => p.UnlockWithMoney(), ButtonStyle.Success, 30).At(UiAnchor.Bottom, -320, -50, 300, 130);
        unlock.Label!.Rect.Place(UiAnchor.Top, 0, 14, 270, 50);
        p.MoneyPriceText = Ui.Text(unlock, "MoneyPriceText", "0", 44, Color.White, bold: true).At(UiAnchor.Bottom, 0, -16, 270, 60);
        p.MoneyButton = unlock.GameObject;
        var ads = ScreenKit.Button(card, "UnlockWithAdsButton", WordIDs.break_rewarded_title, () => p.WatchVideoToUnlock(), ButtonStyle.Primary, 28).At(UiAnchor.Bottom, 0, -50, 300, 130);
        ads.Label!.Rect.Place(UiAnchor.Top, 0, 14, 270, 50);
        GameLook.PlayBadge(ads, "BreakIcon", 46).Place(UiAnchor.Bottom, -60, -18, 46, 46);
        p.AdsProgressText = Ui.Text(ads, "AdsProgressText", "0/1", 40, Color.White, bold: true).At(UiAnchor.Bottom, 30, -16, 140, 60);
        p.AdsButton = ads.GameObject;
        var close = ScreenKit.Button(card, "LockedCloseButton", WordIDs.no, () => p.Close(), ButtonStyle.Secondary, 40).At(UiAnchor.Bottom, 320, -50, 300, 130);
        // The offers shown side by side from the left, the close button after them, the row centred.
        p.Arrange = (money, breaks) =>
        {
            // The order of the Add calls is the order from left to right. Close is added
            // unconditionally, so the popup keeps a way out without any offer. Only positions
            // change here; hiding the button of a missing offer is left to the caller.
            var shown = new List<UiRect>();
            if (money) shown.Add(unlock.RectOf());
            if (breaks) shown.Add(ads.RectOf());
            shown.Add(close.RectOf());
            // Both offers give -320, 0 and 320; one offer gives -160 and 160; close alone stands
            // at 0. The 2f matters: with integer division two buttons would land at 0 and 320, off
            // centre.
            for (var i = 0; i < shown.Count; i++) shown[i].Place(UiAnchor.Bottom, (i - (shown.Count - 1) / 2f) * 320f, -50, 300, 130);
        };
    }
}

/// <summary>Left and right (or A and D) browse the cars while the browser is open.</summary>
public sealed class GarageBrowseKeys : Component
{
    /// <summary>
    /// Reads the static instance in each frame and does nothing without one, or while a window
    /// other than the browser is open, so the keys cannot change the car behind another window.
    /// </summary>
    public override void Update()
    {
        var g = GarageCanvas.Instance;
        if (g == null || g.MenuState != OpenedWindow.garage) return;
        // Right and D pressed in the same frame count as one step because they share a test. Right
        // and Left are tested separately, so pressing both calls NextCar and then PreviousCar.
        if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.D)) g.NextCar();
        if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.A)) g.PreviousCar();
    }
}
