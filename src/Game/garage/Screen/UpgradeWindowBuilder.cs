/*
 * Creates the whole UI tree of the garage's upgrade window and returns its panel hidden. Build
 * adds the UpgradePanel component first, fills its fields with the controls the panel will later
 * update, then has BuildWheels and BuildPaint make two sibling pages under the same root. Both
 * pages get their frame and component from Page and their foot from PayButton. The builder keeps
 * no state of its own: each button or slider callback captures the component it belongs to and
 * calls it when used. Rims and paints are read from GarageCatalog.Default while building, so the
 * tiles show the catalog as it was then.
 */
using System.Globalization;
using CrumpleZone.Core;
using CrumpleZone.UI;

namespace CrumpleZone.Garage;

/// <summary>Builds the upgrade window (categories, the detail with its ten level bars), the wheels page and the paint page.</summary>
internal static class UpgradeWindowBuilder
{
    /// <summary>
    /// Shared by the upgrades list and both pages, so the three cover the same area. Most inner
    /// widths are derived from it, but the tile steps and slider positions are plain numbers and
    /// must be checked by hand if it changes.
    /// </summary>
    private const float Width = 800;
    private const float Height = 820;

    /// <summary>
    /// The returned panel's root is inactive, so nothing shows until a caller activates it. The
    /// root stretches over the parent; the visible boxes are anchored to its right edge.
    /// </summary>
    public static UpgradePanel Build(UiRect parent, GarageCanvas g)
    {
        var root = Ui.Create("UpgradePanel", parent);
        root.Stretch();
        // Added before any control, because the callbacks below capture it and the level bars read
        // its EmptyBar while they are being made.
        var panel = root.GameObject.AddComponent<UpgradePanel>();

        var list = Ui.Panel(root, "UpgradesList").At(UiAnchor.Right, -40, 0, Width, Height);
        panel.UpgradesList = list.GameObject;
        ScreenKit.Heading(list, "UpgradeTitle", WordIDs.upgrade).At(UiAnchor.TopLeft, 40, 30, 500, 60);

        var row = Ui.Row(list, "Categories", 14).At(UiAnchor.Top, 0, 130, Width - 60, 120);
        foreach (var type in new[] { UpgradeType.engine, UpgradeType.nitro, UpgradeType.control, UpgradeType.durability })
        {
            var ty = type;
            var b = Ui.Button(row, "Upgrade_" + type, "", () => panel.ShowUpgradeWindow(ty), ButtonStyle.Ghost).Preferred(176, 120);
            b.Label!.BindWord(UpgradePanel.WordOf(type));
            b.Label!.FontSize = 24;
            b.Label.Rect.Place(UiAnchor.Top, 0, 14, 170, 40);
            var back = b.GetComponent<UiImage>()!;
            var level = Ui.Text(b, "LevelText", "0/10", 34, Color.White, bold: true).At(UiAnchor.Bottom, 0, -14, 170, 50);
            var check = Ui.Text(b, "Checkmark", "MAX", 20, GameLook.HazardYellow, bold: true).At(UiAnchor.TopRight, -8, 4, 60, 26);
            // Filed under the upgrade type, so the panel can find a category's background, level
            // text and MAX mark without searching the tree. The "0/10" above is only a starting
            // text.
            panel.Categories[type] = new UpgradePanel.Category { Back = back, LevelText = level, Checkmark = check.GameObject };
        }

        var detail = Ui.Create("UpgradeWindow", list).At(UiAnchor.Top, 0, 280, Width - 80, 380);
        panel.UpgradeWindow = detail.GameObject;
        panel.UpgradeNameText = Ui.Text(detail, "UpgradeNameText", "", 52, Color.White, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.TopLeft, 0, 0, 420, 70);
        panel.UpgradeLevelText = Ui.Text(detail, "UpgradeLevelText", "", 32, UiTheme.Current.TextDim, TextAnchor.MiddleRight, bold: true).At(UiAnchor.TopRight, 0, 0, 300, 70);
        var bars = Ui.Row(detail, "UpgradeLevelBars", 8).At(UiAnchor.Top, 0, 96, Width - 80, 44);
        // Bars are added from left to right, so index i in UpgradeLevelBars is the bar named "Bar"
        // + i. With ten steps they need 10 × 64 + 9 × 8 = 712 of the row's 720 units; more steps
        // would need narrower bars.
        for (var i = 0; i < GameConstants.UpgradeTotalSteps; i++)
        {
            var bar = Ui.Image(bars, "Bar" + i.ToString(CultureInfo.InvariantCulture), panel.EmptyBar, 8).Preferred(64, 40);
            bar.RaycastTarget = false;
            panel.UpgradeLevelBars.Add(bar);
        }
        var buy = Ui.Button(detail, "UpgradeBuyButton", "", () => panel.BuyUpgrade(), ButtonStyle.Primary).At(UiAnchor.Bottom, 0, -20, Width - 80, 150);
        // The button's own label serves as the level text. It is moved to the top, covering 14 to
        // 66 of the button's 150 units, so the price tag can start right below it at 66.
        buy.Label!.Rect.Place(UiAnchor.Top, 0, 14, Width - 140, 52);
        buy.Label.FontSize = 36;
        panel.UpgradeButtonLevelText = buy.Label;
        panel.UpgradeCostText = ScreenKit.PriceTag(buy, "UpgradeCostText", gold: false, size: 52);
        // PriceTag returns the text inside the tag, so the tag as a whole is moved through the
        // text's parent. Moving the text alone would shift it within its tag.
        panel.UpgradeCostText.Transform.Parent!.GameObject.GetComponent<UiRect>()!.Place(UiAnchor.Bottom, 60, -14, 400, 70);
        panel.UpgradeCostText.Color = Color.White;
        var ads = Ui.Text(buy, "AdsIcon", "", 22, Color.White, TextAnchor.MiddleRight, bold: true).At(UiAnchor.BottomRight, -20, -10, 200, 40);
        ads.BindWord(WordIDs.ads);
        panel.AdsIcon = ads.GameObject;
        panel.UpgradeWindowButton = buy;

        var doors = Ui.Row(list, "Doors", 20).At(UiAnchor.Bottom, 0, -30, Width - 60, 110);
        var wheels = ScreenKit.Button(doors, "WheelsButton", WordIDs.Wheels, () => panel.ShowWheelUpgrades(), ButtonStyle.Secondary, 38).Preferred(360, 100);
        var paint = ScreenKit.Button(doors, "PaintButton", WordIDs.Painting, () => panel.ShowPaintUpgrades(), ButtonStyle.Secondary, 38).Preferred(360, 100);
        _ = wheels;
        _ = paint;

        panel.WheelsPage = BuildWheels(root).GameObject;
        panel.PaintPage = BuildPaint(root).GameObject;
        // The pages share the list's place, so both start hidden and only the upgrades list shows
        // when the root is first activated.
        panel.WheelsPage.SetActive(false);
        panel.PaintPage.SetActive(false);
        root.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>A page of the window ("NamePage", titled "NameTitle") with its component and the grid of its tiles.</summary>
    private static (UiPanel Page, T Component, UiRect Grid) Page<T>(UiRect root, string name, WordIDs title, string gridName, float gridHeight)
        where T : Component, new()
    {
        var page = Ui.Panel(root, name + "Page").At(UiAnchor.Right, -40, 0, Width, Height);
        // The component sits on the page's own object and is made before the tiles, so their
        // callbacks can capture it.
        var component = page.GameObject.AddComponent<T>();
        ScreenKit.Heading(page, name + "Title", title).At(UiAnchor.TopLeft, 40, 30, 500, 60);
        var grid = Ui.Create(gridName, page).At(UiAnchor.Top, 0, 110, Width - 60, gridHeight);
        return (page, component, grid);
    }

    /// <summary>
    /// Fills the page from top to bottom: rim tiles, three slider rows 70 units apart, then the pay
    /// button. The grid is 330 high and holds two rows of four; a ninth rim would start at 440 on
    /// the page and run into the suspension row.
    /// </summary>
    private static WheelsUpgrades BuildWheels(UiRect root)
    {
        var (page, w, grid) = Page<WheelsUpgrades>(root, "Wheels", WordIDs.Wheels, "RimTiles", 330);
        var i = 0;
        foreach (var rim in GarageCatalog.Default.Rims)
        {
            var id = rim.Id;
            // Four tiles to a row, filled left to right: the sixth rim has i = 5, so col = 1 and
            // line = 1, which puts it at 185, 165.
            var col = i % 4;
            var line = i / 4;
            var tile = Ui.Button(grid, "Rim_" + id.ToString(CultureInfo.InvariantCulture), "", () => w.PreviewWheel(id), ButtonStyle.Ghost)
                .At(UiAnchor.TopLeft, col * 185, line * 165, 172, 152);
            tile.Label!.Text = rim.Name;
            tile.Label.FontSize = 20;
            tile.Label.Rect.Place(UiAnchor.Bottom, 0, -8, 164, 34);
            RimIcon(tile, rim.Style);
            var price = Ui.Text(tile, "Price", CarStatsPanel.Number(rim.Price), 22, UiTheme.Current.Money, bold: true).At(UiAnchor.Top, 0, 94, 160, 26);
            // Texts laid over a tile take no pointer hits, so a click on them still reaches the
            // tile's button.
            price.RaycastTarget = false;
            var mark = Ui.Text(tile, "Installed", "✓", 30, GameLook.HazardYellow, bold: true).At(UiAnchor.TopRight, -6, 2, 36, 36);
            mark.RaycastTarget = false;
            // Both maps are keyed by the rim's id, not by its position i, so reordering the
            // catalog moves the tiles without breaking lookups.
            w.WheelItems[id] = tile.GetComponent<UiImage>()!;
            w.InstalledMarks[id] = mark.GameObject;
            i++;
        }
        var suspLabel = Ui.Text(page, "SuspLabel", "", 30, Color.White, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.TopLeft, 40, 462, 300, 50);
        suspLabel.BindWord(WordIDs.height);
        // The slider's arguments run minimum, maximum, starting value. The limits come from
        // WheelsUpgrades, so the slider and the component share one range.
        w.SuspSlider = Ui.Slider(page, "SuspSlider", WheelsUpgrades.MinSuspension, WheelsUpgrades.MaxSuspension, CarStats.DefaultSuspensionDistance,
            v => w.SetSuspensionDistancesBySlider(v)).At(UiAnchor.TopLeft, 300, 458, 460, 60);
        var camberLabel = Ui.Text(page, "CamberLabel", "", 30, Color.White, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.TopLeft, 40, 532, 300, 50);
        camberLabel.BindWord(WordIDs.camber);
        w.CamberSlider = Ui.Slider(page, "CamberSlider", WheelsUpgrades.MinCamber, WheelsUpgrades.MaxCamber, 0,
            v => w.SetCamberBySlider(v)).At(UiAnchor.TopLeft, 300, 528, 460, 60);
        // Narrower than the two labels above, to leave room for DriveTrainText between it and the
        // slider.
        var driveLabel = Ui.Text(page, "DriveTrainLabel", "", 30, Color.White, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.TopLeft, 40, 602, 160, 50);
        driveLabel.RaycastTarget = false;
        driveLabel.BindWord(WordIDs.drivetrain);
        w.DriveTrainText = Ui.Text(page, "DriveTrainText", "", 28, GameLook.HazardYellow, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.TopLeft, 190, 602, 100, 50);
        w.DriveTrainSlider = Ui.Slider(page, "DriveTrainSlider", 1, 3, 2, v => w.SetDriveTrainModeBySlider(v)).At(UiAnchor.TopLeft, 300, 598, 460, 60);
        // Limits the slider to 1, 2 and 3; it starts at 2. Without this it could hand
        // SetDriveTrainModeBySlider values between the modes.
        w.DriveTrainSlider.WholeNumbers = true;
        (w.PriceObject, w.PriceText) = PayButton(page, "InstallButton", "WheelsPriceText", () => w.InstallUpgrade());
        return w;
    }

    /// <summary>The page's pay button along its foot: APPLY on the left, the price on the right.</summary>
    private static (GameObject Button, UiText Price) PayButton(UiParent page, string name, string priceName, Action pay)
    {
        var install = ScreenKit.Button(page, name, WordIDs.apply, pay, ButtonStyle.Primary, 40).At(UiAnchor.Bottom, 0, -24, Width - 80, 124);
        install.Label!.Rect.Place(UiAnchor.Left, 40, 0, 300, 60);
        install.Label.Alignment = TextAnchor.MiddleLeft;
        var price = ScreenKit.PriceTag(install, priceName, gold: false, size: 50);
        price.Color = Color.White;
        price.Transform.Parent!.GameObject.GetComponent<UiRect>()!.Place(UiAnchor.Right, -40, 0, 330, 70);
        // Returns the whole button as well as the price text. The price is a child of the button,
        // so hiding the button hides both.
        return (install.GameObject, price);
    }

    /// <summary>A small wheel: black tyre, the rim's face in silver with its spokes, a dark hub.</summary>
    private static void RimIcon(UiParent tile, Models.RimStyle style)
    {
        // In each part of the wheel the last argument is half the side (40 of 80, 27 of 54), which
        // rounds the square into a disc. The tyre ends at 92, just above the price at 94.
        var tyre = Ui.Image(tile, "Tyre", new Color(22, 22, 26), 40).At(UiAnchor.Top, 0, 12, 80, 80);
        tyre.RaycastTarget = false;
        var face = Ui.Image(tyre, "Face", new Color(206, 210, 218), 27).At(UiAnchor.Center, 0, 0, 54, 54);
        face.RaycastTarget = false;
        // The number of openings to draw. Zero means a closed face, which gets a ring instead; a
        // style not listed here gets three openings.
        var spokes = style switch
        {
            Models.RimStyle.Steel => 0,
            Models.RimStyle.Spoke5 => 5,
            Models.RimStyle.Multi => 10,
            Models.RimStyle.Star => 6,
            Models.RimStyle.Dish => 0,
            Models.RimStyle.Split => 8,
            Models.RimStyle.Offroad => 4,
            _ => 3,
        };
        // The openings between the spokes, round the hub.
        for (var i = 0; i < spokes; i++)
        {
            // Spreads the openings evenly on a circle of radius 16. Y grows downwards, so the
            // minus before the cosine puts the first one at the top. With five spokes the step is
            // 72 degrees and the second lands at about 15.2, -4.9. Above eight openings the size
            // drops from 11 to 7, because ten of them stand only about 10 units apart and would
            // overlap.
            var a = MathF.PI * 2f * i / spokes;
            var hole = Ui.Image(face, "Hole" + i.ToString(CultureInfo.InvariantCulture), new Color(40, 40, 46), 6)
                .At(UiAnchor.Center, MathF.Sin(a) * 16f, -MathF.Cos(a) * 16f, spokes > 8 ? 7 : 11, spokes > 8 ? 7 : 11);
            hole.RaycastTarget = false;
        }
        if (spokes == 0)
        {
            var ring = Ui.Image(face, "Ring", new Color(120, 124, 132), 21).At(UiAnchor.Center, 0, 0, 42, 42);
            ring.RaycastTarget = false;
        }
        // Drawn last, over the face or ring. Its radius of 10 stays just inside the openings,
        // which begin at 10.5 from the centre.
        var hub = Ui.Image(face, "Hub", style == Models.RimStyle.Dish ? new Color(150, 154, 162) : new Color(60, 60, 66), 10).At(UiAnchor.Center, 0, 0, 20, 20);
        hub.RaycastTarget = false;
    }

    /// <summary>
    /// Fills the page with a grid of paint swatches, a separate factory paint button and the pay
    /// button. The grid's 380 units hold three rows of four; a fourth row would start at 485 on the
    /// page and cover the factory button at 500.
    /// </summary>
    private static PaintUpgrades BuildPaint(UiRect root)
    {
        var (page, p, grid) = Page<PaintUpgrades>(root, "Paint", WordIDs.Painting, "Swatches", 380);
        var i = 0;
        foreach (var paint in GarageCatalog.Default.Paints)
        {
            var id = paint.Id;
            // Placed like the rim tiles but with rows 125 apart: i = 6 gives column 2, row 1, so
            // 370, 125.
            var swatch = Ui.Button(grid, "Paint_" + id.ToString(CultureInfo.InvariantCulture), "", () => p.PreviewPaint(id), ButtonStyle.Ghost)
                .At(UiAnchor.TopLeft, (i % 4) * 185, (i / 4) * 125, 172, 112);
            var img = swatch.GetComponent<UiImage>()!;
            // The button's own background becomes the paint sample, so the Ghost style's state
            // colours are replaced below to keep them from tinting it.
            img.Color = paint.Color;
            img.Gloss = true;
            img.BorderColor = Color.White;
            swatch.Colors = ColorBlock.Default;
            var price = Ui.Text(swatch, "Price", CarStatsPanel.Number(paint.Price), 22, Color.White, bold: true).At(UiAnchor.Bottom, 0, -6, 160, 28);
            price.RaycastTarget = false;
            p.Swatches[id] = img;
            // Only paints above level 1 get an overlay and a LockedItem. The others have no entry
            // in Locks, so code that looks up an id there must allow for a missing one.
            if (paint.Level > 1)
            {
                var overlay = Ui.Image(swatch, "Lock", new Color(6, 8, 12, 130), 14).Fill(2, 2, 2, 2);
                // Lets clicks through to the swatch, so a locked paint can still be previewed.
                overlay.RaycastTarget = false;
                // The level over the swatch's middle, clear of the price along its foot.
                Ui.Text(overlay, "LockLabel", "", 18, UiTheme.Current.TextDim, bold: true).At(UiAnchor.Top, 0, 6, 160, 24).BindWord(WordIDs.level);
                var lvl = Ui.Text(overlay, "LevelRequiredText", "", 38, GameLook.HazardYellow, bold: true).At(UiAnchor.Top, 0, 28, 160, 44);
                // The component sits on the swatch, not on the overlay, so hiding the overlay
                // leaves it in place. The unlock money and ad count are the same for every locked
                // paint and are separate from paint.Price, shown at the swatch's foot.
                var item = swatch.GameObject.AddComponent(new LockedItem
                {
                    ItemName = PaintUpgrades.ItemName(id),
                    LevelRequired = paint.Level,
                    MoneyCost = GarageCatalog.Default.PaintUnlockPrice,
                    AdsToUnlock = GarageCatalog.Default.PaintUnlockAds,
                    LevelRequiredText = lvl,
                    Overlay = overlay.GameObject,
                });
                p.Locks[id] = item;
            }
            i++;
        }
        // Stands outside the grid and gets no entry in Swatches or Locks; it only previews
        // CarStats.FactoryPaint.
        var factory = ScreenKit.Button(page, "Paint_Factory", WordIDs.factorypaint, () => p.PreviewPaint(CarStats.FactoryPaint), ButtonStyle.Ghost, 26).At(UiAnchor.TopLeft, 30, 500, 300, 70);
        _ = factory;
        (p.PriceObject, p.PriceText) = PayButton(page, "PaintInstallButton", "PaintPriceText", () => p.InstallPaint());
        return p;
    }
}
