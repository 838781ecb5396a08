/*
 * Builds the widget trees of the garage's map choice and trial pages in code and hands the live
 * texts, images and panels to the components that fill and open them. BuildFigures has to run
 * first, because the MapChoosePage it returns is passed to the other builders, which store their
 * counters in it. Those builders lay out a page, attach its page component and give that component
 * a tile template as a delegate, so making the page creates no trial tiles here. Page, Preview,
 * PreviewFigures, Label and Value hold the shared layout, while SmallTile, ArenaTile and
 * SeriesTile wire one tile to its item component. The class keeps no mutable state of its own;
 * panels are registered on the GarageCanvas.
 */
using CrumpleZone.UI;

namespace CrumpleZone.Garage.Trials;

/// <summary>
/// Builds the map choice's figures (the crash-points quest and the progress strip under the mode tiles) and the
/// trial pages: the crash arena's trials, the derby trials, the slingshot trials, and the arena trials' series
/// choice with a page per series. Object names are the ones tests and scripts press.
/// </summary>
internal static class TrialPagesBuilder
{
    /// <summary>
    /// These strings become GameObject names through Ui.Create and the button helpers, so changing
    /// one also changes what a lookup by name finds. Page also uses a page's name as a prefix: this
    /// one yields a heading called "CrashArenaTrialsPageTitle".
    /// </summary>
    public const string CrashArenaPageName = "CrashArenaTrialsPage";
    public const string SlingshotPageName = "SlingshotTrialsPage";
    public const string SeriesChoiceName = "FreemodeAccTrialPanel";
    public const string AppPageButtonName = "MapAppPageButton";
    public const string CrossPromoButtonName = "MapCrossPromoButton";
    /// <summary>
    /// Takes the 1-based series number, so 2 gives "FreemodeAccSerie2Page". The invariant culture
    /// keeps the name the same whatever language the player's system uses.
    /// </summary>
    public static string SeriesPageName(int serie) => "FreemodeAccSerie" + serie.ToString(CultureInfo.InvariantCulture) + "Page";
    public static string SeriesTileName(int serie) => "SeriesTile" + serie.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Backdrop of the figure strips, slightly see-through at alpha 225. Dim is for captions and
    /// totals, so that the live value beside them stands out.
    /// </summary>
    private static readonly Color Card = new(14, 18, 28, 225);
    private static readonly Color Dim = new(160, 168, 186);

    // ---- the figures under the mode tiles ----

    /// <summary>The figures under the mode tiles; the page itself sits on <paramref name="host"/>, which is always active, so it fills every page's figures on the garage's first frame.</summary>
    public static MapChoosePage BuildFigures(UiRect modesPanel, GameObject host)
    {
        // The component goes on the host and not on modesPanel, so hiding the panel does not
        // disable the component that fills the figures of the other pages too.
        var page = host.AddComponent<MapChoosePage>();
        // The two cards share the bottom edge. With x as the card's centre, this one spans -910 to
        // -210 and the progress strip -190 to 910, which leaves a gap of 20 and keeps the pair
        // centred. Widening one means moving the other.
        var quest = Ui.Image(modesPanel, "CrashPointsQuest", Card, 18).At(UiAnchor.Bottom, -560, -8, 700, 104);
        // The card is only a backdrop: with raycasts off it does not take presses meant for what
        // lies beneath it. The other decorative images and texts here are treated the same way.
        quest.RaycastTarget = false;
        page.CrashPointsBack = quest;
        Label(quest, "CrashPointsTitle", WordIDs.crashpoints, 28, Dim).At(UiAnchor.TopLeft, 24, 12, 400, 40).Alignment = TextAnchor.MiddleLeft;
        page.CrashPointsProgress = Value(quest, "CrashPointsProgress", 44).At(UiAnchor.BottomLeft, 24, -10, 190, 60);
        page.CrashPointsProgress.Alignment = TextAnchor.MiddleLeft;
        page.CrashPointsTarget = Value(quest, "CrashPointsTarget", 32, Dim).At(UiAnchor.BottomLeft, 200, -12, 170, 56);
        page.CrashPointsTarget.Alignment = TextAnchor.MiddleLeft;
        page.CrashPointsRewardTitle = Value(quest, "CrashPointsRewardTitle", 28).At(UiAnchor.TopRight, -24, 12, 300, 40);
        page.CrashPointsRewardTitle.Alignment = TextAnchor.MiddleRight;
        page.CrashPointsReward = Value(quest, "CrashPointsReward", 44, GameLook.HazardYellow).At(UiAnchor.BottomRight, -24, -10, 300, 60);
        page.CrashPointsReward.Alignment = TextAnchor.MiddleRight;

        var strip = Ui.Image(modesPanel, "ProgressStrip", Card, 18).At(UiAnchor.Bottom, 360, -8, 1100, 104);
        strip.RaycastTarget = false;
        // Running left edge for the strip's figures. Figure receives it by reference and advances
        // it, so the order of the calls below is the order on screen: the first starts at 30, the
        // second at 30 + 260 + 10 = 300, the third at 530.
        var x = 30f;
        (page.MainPageTrialsCompletedMainPageText, page.MainPageTrialsTotalMainPageText) = Figure(strip, "Trials", WordIDs.arena_trials, ref x, 260);
        (page.MainPageCurrentStarsCount, page.MainPageTotalStarsCount) = Figure(strip, "Stars", WordIDs.stars, ref x, 220);
        (page.TopCrashText, _) = Figure(strip, "TopCrash", WordIDs.topcrash, ref x, 200, total: false);
        (page.BestComboText, _) = Figure(strip, "BestCombo", WordIDs.bestcombo, ref x, 170, total: false);
        (page.TotalMoneyEarnedText, _) = Figure(strip, "TotalMoney", WordIDs.totalmoneyearned, ref x, 220, total: false);

        // The links beside the title, right of it: the game's store page and the featured app (each hidden without its address).
        page.AppPageButton = ScreenKit.Button(modesPanel, AppPageButtonName, WordIDs.rategame, () => page.OpenAppPage(), ButtonStyle.Secondary, 28).At(UiAnchor.TopRight, -40, 36, 300, 76);
        // Sits left of the store button: that one covers 40 to 340 from the right edge, and this
        // one starts at 360, a gap of 20. The handler goes through the page at press time, not at
        // build time.
        page.CrossPromoAppPageButton = ScreenKit.Button(modesPanel, CrossPromoButtonName, WordIDs.moregames, () => page.OpenCrossPromoAppPage(), ButtonStyle.Secondary, 28).At(UiAnchor.TopRight, -360, 36, 300, 76);
        return page;
    }

    /// <summary>
    /// Adds one captioned figure at x and moves x past it. The total is null when total is false,
    /// which is why such callers discard the second result. The name is a prefix: "Stars" gives
    /// StarsLabel, StarsValue and StarsTotal.
    /// </summary>
    private static (UiText Current, UiText? Total) Figure(UiImage strip, string name, WordIDs word, ref float x, float width, bool total = true)
    {
        Label(strip, name + "Label", word, 22, Dim).At(UiAnchor.TopLeft, x, 12, width, 36).Alignment = TextAnchor.MiddleLeft;
        // With a total, the value gets the first 45% of the width and the total starts at 42%, so
        // the boxes overlap slightly while the left-aligned texts sit close together. For a width
        // of 260 that is 117 for the value and an offset of about 109 for the total. Without a
        // total the value has the full width.
        var current = Value(strip, name + "Value", 40).At(UiAnchor.BottomLeft, x, -12, total ? width * 0.45f : width, 56);
        current.Alignment = TextAnchor.MiddleLeft;
        UiText? all = null;
        if (total)
        {
            all = Value(strip, name + "Total", 30, Dim).At(UiAnchor.BottomLeft, x + width * 0.42f, -14, width * 0.58f, 52);
            all.Alignment = TextAnchor.MiddleLeft;
        }
        // The 10 is the gap to the next figure; leaving this step out would stack the figures on
        // top of each other.
        x += width + 10;
        return (current, all);
    }

    // ---- trial pages ----

    /// <summary>A panel over the maps panel with a title, a preview strip of figures and a grid of tiles.</summary>
    private static (UiRect Panel, UiRect Preview, UiRect Grid) Page(UiRect maps, string name, WordIDs title, int columns, float cellW, float cellH)
    {
        // The heading must stay the first child created under this panel, since BuildArenaSeries
        // fetches it as Children[0] to put the series number in.
        var panel = Ui.Create(name, maps);
        panel.Stretch();
        var heading = Ui.Text(panel, name + "Title", "", 56, GameLook.HazardYellow, bold: true).At(UiAnchor.Top, 0, 24, 1200, 76);
        heading.BindWord(title);
        heading.RaycastTarget = false;
        var preview = Preview(panel, 1300);
        var grid = Ui.Create("Content", panel);
        // The width allows one cell plus one 14-unit gap per column, which leaves a single spare
        // gap: 5 columns of 300 need 1556 and get 1570. The 14 here has to match CellSpacing
        // below, otherwise the columns no longer fit the width.
        grid.Place(UiAnchor.Top, 0, 220, columns * (cellW + 14), 700);
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new System.Numerics.Vector2(cellW, cellH);
        layout.CellSpacing = new System.Numerics.Vector2(14, 14);
        layout.Columns = columns;
        // The panel is hidden before it is returned, so callers attach the page component to an
        // inactive object and the page stays out of sight until something opens it.
        panel.GameObject.SetActive(false);
        return (panel, preview, grid);
    }

    /// <summary>The strip of figures under a page's title; it slides in from the left as the page opens.</summary>
    private static UiRect Preview(UiRect page, float width)
    {
        // The holder is a fixed frame for the sliding strip. It is shifted up by PreviewTo.Y and
        // the strip is placed down by the same amount, so the strip rests at 110 below the top of
        // the page whatever PreviewTo.Y is. Changing only one of the two placements would move the
        // resting position.
        var holder = Ui.Create("SeriePreviewHolder", page);
        holder.Place(UiAnchor.Top, 0, 110 - TrialsPage.PreviewTo.Y, width, 84);
        var preview = Ui.Image(holder, "SeriePreview", Card, 18);
        preview.Rect.Place(UiAnchor.Top, TrialsPage.PreviewTo.X, TrialsPage.PreviewTo.Y, width, 84);
        preview.RaycastTarget = false;
        return preview.Rect;
    }

    /// <summary>Three figures on a preview strip: trials done, stars, and the share of the stars.</summary>
    private static void PreviewFigures(UiRect preview, string name, out UiText trials, out UiText trialsTotal, out UiText stars, out UiText starsTotal, out UiText percent)
    {
        // The name prefix keeps the widget names of different pages apart, for example
        // CrashArenaStarsCount and FreemodeAccStarsCount. The offsets are laid out for the
        // 1300-wide strips that both callers use.
        Label(preview, name + "TrialsLabel", WordIDs.trials, 26, Dim).At(UiAnchor.Left, 40, 0, 180, 60).Alignment = TextAnchor.MiddleLeft;
        // A count is right-aligned and its total left-aligned so the two read as one figure
        // however many digits they have: this box ends at 300 and the total starts at 305. The
        // stars pair does the same at 740 and 745.
        trials = Value(preview, name + "TrialsCount", 42).At(UiAnchor.Left, 200, 0, 100, 60);
        trials.Alignment = TextAnchor.MiddleRight;
        trialsTotal = Value(preview, name + "TrialsTotal", 32, Dim).At(UiAnchor.Left, 305, 0, 120, 60);
        trialsTotal.Alignment = TextAnchor.MiddleLeft;
        Label(preview, name + "StarsLabel", WordIDs.stars, 26, Dim).At(UiAnchor.Left, 470, 0, 180, 60).Alignment = TextAnchor.MiddleLeft;
        stars = Value(preview, name + "StarsCount", 42, TrialItem.StarOn).At(UiAnchor.Left, 640, 0, 100, 60);
        stars.Alignment = TextAnchor.MiddleRight;
        starsTotal = Value(preview, name + "StarsTotal", 32, Dim).At(UiAnchor.Left, 745, 0, 120, 60);
        starsTotal.Alignment = TextAnchor.MiddleLeft;
        Label(preview, name + "ProgressLabel", WordIDs.progress, 26, Dim).At(UiAnchor.Left, 910, 0, 200, 60).Alignment = TextAnchor.MiddleLeft;
        percent = Value(preview, name + "Percent", 42, GameLook.HazardYellow).At(UiAnchor.Right, -40, 0, 160, 60);
        percent.Alignment = TextAnchor.MiddleRight;
    }

    public static void BuildCrashArenaTrials(UiRect maps, GarageCanvas g, MapChoosePage figures)
    {
        // Eleven columns of 150 by 112 cells make a grid 11 * 164 = 1804 wide. The cells are
        // short, which is why SmallTile anchors its stars to the bottom edge.
        var (panel, preview, grid) = Page(maps, CrashArenaPageName, WordIDs.crasharena_trials, 11, 150, 112);
        // The texts are created here but filled through the MapChoosePage, so each one has to be
        // handed over below; a field left unset would leave its text on screen without updates.
        PreviewFigures(preview, "CrashArena", out var t, out var tt, out var s, out var st, out var p);
        figures.CrashArenaSeriesPageCurrentTrialsCount = t;
        figures.CrashArenaSeriesPageTotalTrialsCount = tt;
        figures.CrashArenaSeriesPageCurrentStarsCount = s;
        figures.CrashArenaSeriesPageTotalStarsCount = st;
        figures.CrashArenaSeriesPageTrialsCompletedPercentText = p;
        // SmallTile is passed as a delegate and not called, so the page component can make a tile
        // for each trial, with the grid as Content. Page and tile type must agree, because the
        // tile's Family decides which stars and which starter are used.
        panel.GameObject.AddComponent(new CrashArenaSerieTrialsPage { TrialsPrefab = SmallTile<NEWFREEMODETrialItem>, Content = grid.Transform, SeriePreview = preview });
        g.CrashArenaTrialsPanel = panel.GameObject;
    }

    /// <summary>The slingshot trials, built into the slingshot mode's own window.</summary>
    public static void BuildSlingshotTrials(UiRect mapPanel, MapChoosePage figures)
    {
        // This page does not go through Page: it has no heading of its own, a narrower strip and
        // its own grid size. It is also left active, so its visibility follows the mapPanel it is
        // built into.
        var page = Ui.Create(SlingshotPageName, mapPanel);
        page.Stretch();
        var preview = Preview(page, 900);
        Label(preview, "SlingshotTrialsLabel", WordIDs.slingshot_trials, 28, Dim).At(UiAnchor.Left, 40, 0, 460, 60).Alignment = TextAnchor.MiddleLeft;
        // The count ends 170 from the right edge and the total starts 160 from it, so the
        // right-aligned and left-aligned texts meet across a gap of 10.
        var done = Value(preview, "SlingshotTrialsCount", 44).At(UiAnchor.Right, -170, 0, 120, 60);
        done.Alignment = TextAnchor.MiddleRight;
        var total = Value(preview, "SlingshotTrialsTotal", 34, Dim).At(UiAnchor.Right, -40, 0, 120, 60);
        total.Alignment = TextAnchor.MiddleLeft;
        figures.SlingshotPageTrialsCompletedMainPageText = done;
        figures.SlingshotPageTrialsTotalMainPageText = total;
        var grid = Ui.Create("Content", page);
        // Five cells of 260 with a gap of 14 each give 1370. The 5, 260 and 14 are repeated in the
        // layout settings below and have to change together.
        grid.Place(UiAnchor.Top, 0, 240, 5 * (260 + 14), 500);
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new System.Numerics.Vector2(260, 200);
        layout.CellSpacing = new System.Numerics.Vector2(14, 14);
        layout.Columns = 5;
        page.GameObject.AddComponent(new SlingshotTrialsPage { TrialsPrefab = SmallTile<SlingshotTrialItem>, Content = grid.Transform, SeriePreview = preview });
    }

    /// <summary>The arena trials' series choice (a tile per series) and each series' page.</summary>
    public static void BuildArenaSeries(UiRect maps, GarageCanvas g, MapChoosePage figures, IReadOnlyList<int> requiredStars)
    {
        // The series choice is put together by hand because it holds freely placed tiles and a
        // coin strip where Page would give a grid. Its strip is a plain image that does not slide.
        var choice = Ui.Create(SeriesChoiceName, maps);
        choice.Stretch();
        var heading = Ui.Text(choice, "SeriesChoiceTitle", "", 56, GameLook.HazardYellow, bold: true).At(UiAnchor.Top, 0, 24, 1200, 76);
        heading.BindWord(WordIDs.arena_trials);
        heading.RaycastTarget = false;
        var preview = Ui.Image(choice, "SeriesPreview", Card, 18).At(UiAnchor.Top, 0, 110, 1300, 84);
        preview.RaycastTarget = false;
        PreviewFigures(preview.Rect, "FreemodeAcc", out var t, out var tt, out var s, out var st, out var p);
        figures.FreemodeAccPageCurrentTrialCount = t;
        figures.FreemodeAccPageTotalTrialCount = tt;
        figures.FreemodeAccSeriesPageCurrentStarsCount = s;
        figures.FreemodeAccSeriesPageTotalStarsCount = st;
        figures.FreemodeAccPageTrialCompleatedPercent = p;
        var coins = Ui.Image(choice, "ArenaCoins", Card, 18).At(UiAnchor.Bottom, 0, -10, 600, 64);
        coins.RaycastTarget = false;
        Label(coins, "ArenaCoinsLabel", WordIDs.arena_coins, 26, Dim).At(UiAnchor.Left, 30, 0, 300, 60).Alignment = TextAnchor.MiddleLeft;
        figures.CrashArenasTotalCollectedCoinsCountText = Value(coins, "ArenaCoinsCount", 36, UiTheme.Current.Money).At(UiAnchor.Right, -150, 0, 120, 60);
        figures.CrashArenasTotalCollectedCoinsCountText.Alignment = TextAnchor.MiddleRight;
        figures.CrashArenasTotalAvailableCoinsCountText = Value(coins, "ArenaCoinsTotal", 30, Dim).At(UiAnchor.Right, -30, 0, 120, 60);
        figures.CrashArenasTotalAvailableCoinsCountText.Alignment = TextAnchor.MiddleLeft;

        // Each pass makes a choice tile and the matching page. Tile, figures entry and panel are
        // added in the same order, so series n is the n-th one added to each list; adding or
        // skipping one in a single list would shift the pairing.
        for (var k = 0; k < TrialRules.ArenaSeriesCount; k++)
        {
            // Declared inside the loop so that the word lambda below keeps its own number.
            // Capturing k instead would make it read the loop's final value, as the variable of a
            // for loop is shared between passes.
            var serie = k + 1;
            // Four tiles go in the first row and three in the second, each row centred on x = 0. A
            // step of 430 leaves 30 between tiles 400 wide: k = 0 gives (0 - 1.5) * 430 = -645, k
            // = 4 gives (0 - 1) * 430 = -430. More than seven series would run on to the right of
            // the second row.
            var col = k < 4 ? k : k - 4;
            var perRow = k < 4 ? 4 : 3;
            var x = (col - (perRow - 1) / 2f) * 430f;
            // The rows are 276 apart: a tile height of 262 plus a gap of 14.
            var y = k < 4 ? 212f : 488f;
            // A list shorter than the number of series is allowed: the missing entries become 0,
            // which SeriesView.isLock treats as never locked.
            var view = SeriesTile(choice, serie, x, y, requiredStars.Count > k ? requiredStars[k] : 0);
            // SeriesView raises the event with its 1-based number and the canvas call gets a
            // zero-based one, so pressing series 3 passes 2. That number is the one last given to
            // SeriesView.UpdateView, not the loop's serie.
            view.OnClickButton += id => g.OpenFreemodeAccSerie1Panel(id - 1);
            figures._seriesView.Add(view);

            var (panel, pagePreview, grid) = Page(maps, SeriesPageName(serie), WordIDs.series_number, 5, 300, 250);
            // Relies on Page making the heading first. The heading is bound again here because the
            // word alone carries no number; the lambda supplies it, and looks the text up anew
            // when it runs.
            var title = panel.Transform.Children[0].GameObject.GetComponent<UiText>()!;
            title.BindWord(() => Words.Get(WordIDs.series_number, serie));
            Label(pagePreview, "SeriePreviewLabel", WordIDs.arena_trials, 28, Dim).Fill(40, 0, 40, 0).Alignment = TextAnchor.MiddleLeft;
            // serieIncrement is the count of trials in the series before this one: 0 for series 1,
            // one FreemodeAccTrialCount for series 2, and so on.
            panel.GameObject.AddComponent(new FreemodeAccTrialsSeriePage
            {
                serieNumber = serie,
                serieIncrement = k * GameConstants.FreemodeAccTrialCount,
                resetNumbering = true,
                TrialsPrefab = ArenaTile,
                Content = grid.Transform,
                SeriePreview = pagePreview,
            });
            g.SeriesPanels.Add(panel.GameObject);
        }
        // Hidden once it is complete, like the pages made by Page; the GarageCanvas keeps the
        // reference through which it can be shown.
        choice.GameObject.SetActive(false);
        g.FreemodeAccTrialPanel = choice.GameObject;
    }

    /// <summary>
    /// Builds one tile of the series choice and returns its SeriesView, whose texts are filled
    /// later by UpdateView. A required value of 0 means the series has no lock.
    /// </summary>
    private static SeriesView SeriesTile(UiRect parent, int serie, float x, float y, int required)
    {
        // No click handler is given, because SeriesView adds its own in Awake and removes it in
        // OnDestroy. Adding one here as well would bypass its lock check.
        var button = Ui.Button(parent, SeriesTileName(serie), "", null, ButtonStyle.Secondary).At(UiAnchor.Top, x, y, 400, 262);
        var title = Ui.Text(button, "SeriesTitle", "", 40, Color.White, bold: true).At(UiAnchor.Top, 0, 18, 360, 56);
        title.BindWord(() => Words.Get(WordIDs.series_number, serie));
        title.RaycastTarget = false;
        // SeriesView writes the series number into this text, but the title already shows it, so
        // the text is kept inactive and serves as the component's target only.
        var number = Ui.Text(button, "SeriesNumber", serie.ToString(CultureInfo.InvariantCulture), 1, Color.White);
        number.GameObject.SetActive(false);
        // UpdateView writes the count with its slash, such as "3/", and the fixed total stands in
        // the next text. This box spans -100 to 20 from the centre and the total 20 to 100, so the
        // two read as one figure.
        var done = Value(button, "SeriesCompleted", 36).At(UiAnchor.Top, -40, 90, 120, 50);
        done.Alignment = TextAnchor.MiddleRight;
        Value(button, "SeriesCompletedTotal", 30, Dim, GameConstants.FreemodeAccTrialCount.ToString(CultureInfo.InvariantCulture)).At(UiAnchor.Top, 60, 92, 80, 46).Alignment = TextAnchor.MiddleLeft;
        var bar = Ui.ProgressBar(button, "SeriesProgress", 0, GameLook.HazardYellow);
        // ProgressBar returns the fill, whose FillAmount SeriesView sets. Position and size belong
        // to the frame around it, hence the step up to the parent.
        bar.Transform.Parent!.GameObject.GetComponent<UiRect>()!.Place(UiAnchor.Top, 0, 150, 320, 30);
        var percent = Value(button, "SeriesPercent", 34, GameLook.HazardYellow).At(UiAnchor.Top, 0, 190, 320, 50);
        // Created after the figures and inset by 8, so it lies over them while the series is
        // locked. Its texts and the unlock button are its children and are shown or hidden with
        // it.
        var lockBack = Ui.Image(button, "SeriesLock", new Color(6, 8, 12, 225), 16).Fill(8, 8, 8, 8);
        lockBack.RaycastTarget = false;
        var starsNeeded = Value(lockBack, "SeriesRequiredStars", 40, TrialItem.StarOn).At(UiAnchor.Top, 0, 70, 360, 60);
        Label(lockBack, "SeriesLockText", WordIDs.required, 26, Dim).At(UiAnchor.Top, 0, 28, 360, 40);
        // The widgets are set in the initializer, before the component is attached, because Awake
        // needs _button to hook the click.
        var view = button.GameObject.AddComponent(new SeriesView
        {
            _requiredStars = required,
            _comleteTrialsText = done,
            _comleteTrialsSlider = bar,
            _compleatedPercentTitleSeries = percent,
            _starsText = starsNeeded,
            _numberSeries = number,
            _button = button,
        });
        // The lambda reaches the view that was just attached, so this button has to be made after
        // it.
        var unlock = ScreenKit.Button(lockBack, "SeriesUnlockButton", WordIDs.unlocknow, () => view.UnlockReward(), ButtonStyle.Accent, 28).At(UiAnchor.Bottom, 0, -22, 300, 76);
        _ = unlock;
        // Registering the backdrop is enough: UnlockSeries switches it, and the unlock button
        // inside goes with it.
        view._lockObjs.Add(lockBack.GameObject);
        // The lock's button stays pressable while the tile's own button is not.
        starsNeeded.Text = "★ " + required.ToString(CultureInfo.InvariantCulture);
        return view;
    }

    // ---- tile templates ----

    /// <summary>A numbered tile with three stars and a lock (crash arena, derby and slingshot trials).</summary>
    private static GameObject SmallTile<T>(Transform container) where T : TrialItem, new()
    {
        // Builds one tile under the given container and returns its object. T selects the trial
        // family and the numbering; the trial id is not known here and is set afterwards through
        // SetTrialId.
        var button = Ui.Button(container, "TrialTile", "", null, ButtonStyle.Secondary);
        // The button's own caption is hidden because the number sits on its separate badge.
        button.Label!.GameObject.SetActive(false);
        var numBack = Ui.Image(button, "NumBack", new Color(20, 22, 28), 12).At(UiAnchor.Top, 0, 10, 90, 56);
        numBack.RaycastTarget = false;
        var number = Ui.Text(numBack, "TrialIdText", "", 38, Color.White, bold: true).Fill();
        number.RaycastTarget = false;
        var item = new T();
        // Along the tile's foot, whatever the page's cell height (the crash arena's tiles are short, the slingshot's tall).
        (item.Star1, item.Star2, item.Star3) = Stars(button, -6, UiAnchor.Bottom);
        // Made after the number and stars so that it covers them, and listed in LockItems so that
        // SetLock shows and hides it together with its star figure.
        var lockBack = Ui.Image(button, "Lock", new Color(6, 8, 12, 220), 12).Fill(4, 4, 4, 4);
        lockBack.RaycastTarget = false;
        var need = Value(lockBack, "LockStarsValue", 30, TrialItem.StarOn).At(UiAnchor.Bottom, 26, -12, 84, 44);
        need.Alignment = TextAnchor.MiddleLeft;
        Value(lockBack, "LockStar", 30, TrialItem.StarOn, "★").At(UiAnchor.Bottom, -38, -12, 40, 44);
        item.LockStarsValue = need;
        item.TrialIdText = number;
        item.LockItems.Add(lockBack.GameObject);
        item.Button = button;
        // NumBackImage is declared separately on these two classes and not on TrialItem, so it has
        // to be set by type. A further tile type without a case still works but gets no badge
        // recolouring when its three stars are earned.
        switch (item)
        {
            case NEWFREEMODETrialItem n: n.NumBackImage = numBack; break;
            case SlingshotTrialItem s: s.NumBackImage = numBack; break;
        }
        // Attached after its fields are filled, since ShowTile writes to them when the component
        // starts and skips the ones that are not set.
        button.GameObject.AddComponent(item);
        // StartMission reads the TrialId at the moment of the press, so wiring it before the id is
        // assigned is fine. It also returns early while the tile is locked.
        button.OnClick.AddListener(() => item.StartMission());
        return button.GameObject;
    }

    /// <summary>A tile of an arena series: number, car class, stars, cards collected, record, lock with its unlock.</summary>
    private static GameObject ArenaTile(Transform container)
    {
        // Counterpart of SmallTile for the arena series, with the same order of steps: build the
        // widgets, fill the item, attach it, then wire the press.
        var button = Ui.Button(container, "ArenaTile", "", null, ButtonStyle.Secondary);
        button.Label!.GameObject.SetActive(false);
        var item = new FreemodeAccTrialItem();
        var numBack = Ui.Image(button, "NumBack", new Color(20, 22, 28), 12).At(UiAnchor.TopLeft, 14, 14, 80, 60);
        numBack.RaycastTarget = false;
        item.TrialIdText = Ui.Text(numBack, "TrialIdText", "", 40, Color.White, bold: true).Fill();
        item.TrialIdText.RaycastTarget = false;
        var badge = Ui.Image(button, "ClassBadge", new Color(60, 70, 96), 12).At(UiAnchor.TopRight, -14, 14, 70, 60);
        badge.RaycastTarget = false;
        // A text despite its name: SetClassSprite writes the part of the sprite name after "serie"
        // into it, so "serieD" shows as "D".
        item.CarImage = Ui.Text(badge, "CarImage", "", 36, GameLook.HazardYellow, bold: true).Fill();
        item.CarImage.RaycastTarget = false;
        (item.Star1, item.Star2, item.Star3) = Stars(button, 84);
        item.cardCollectedText = Value(button, "cardCollectedText", 26, Dim).At(UiAnchor.BottomLeft, 18, -52, 140, 40);
        item.cardCollectedText.Alignment = TextAnchor.MiddleLeft;
        item.recordText = Value(button, "recordText", 26, Color.White).At(UiAnchor.BottomRight, -18, -52, 160, 40);
        item.recordText.Alignment = TextAnchor.MiddleRight;
        var lockBack = Ui.Image(button, "Lock", new Color(6, 8, 12, 225), 12).Fill(4, 4, 4, 4);
        lockBack.RaycastTarget = false;
        item.LockStarsValue = Value(lockBack, "LockStarsValue", 36, TrialItem.StarOn).At(UiAnchor.Top, 34, 40, 100, 50);
        item.LockStarsValue.Alignment = TextAnchor.MiddleLeft;
        Value(lockBack, "LockStar", 36, TrialItem.StarOn, "★").At(UiAnchor.Top, -40, 40, 50, 50);
        item.LockItems.Add(lockBack.GameObject);
        item.Button = button;
        // The ad button hangs on the tile, not on the lock backdrop, and is created after it so
        // that it lies on top. It is not in LockItems, so FreemodeAccTrialItem.SetLock switches it
        // on its own.
        item._openByAdButton = ScreenKit.Button(button, "OpenByAdButton", WordIDs.unlocknow, () => item.UnlockReward(), ButtonStyle.Accent, 26).At(UiAnchor.Bottom, 0, -16, 240, 64);
        button.GameObject.AddComponent(item);
        button.OnClick.AddListener(() => item.StartMission());
        return button.GameObject;
    }

    /// <summary>
    /// Makes the three stars side by side around the anchor: boxes 44 wide at -44, 0 and 44 touch
    /// without overlapping. They start in the unlit colour, and TrialItem recolours them from the
    /// stored result, so their order must stay first to third.
    /// </summary>
    private static (UiText, UiText, UiText) Stars(UiParent parent, float y, UiAnchor anchor = UiAnchor.Top)
    {
        UiText Star(string name, float x)
        {
            var s = Ui.Text(parent, name, "★", 40, TrialItem.StarOff, bold: true).At(anchor, x, y, 44, 44);
            s.RaycastTarget = false;
            return s;
        }
        return (Star("Star1", -44), Star("Star2", 0), Star("Star3", 44));
    }

    /// <summary>
    /// A fixed caption: its text comes from the bound word, so it starts empty and no caller writes
    /// to it. Value below is for figures that a component fills in.
    /// </summary>
    private static UiText Label(UiParent parent, string name, WordIDs word, float size, Color color)
    {
        var t = Ui.Text(parent, name, "", size, color, bold: true);
        t.BindWord(word);
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>
    /// The colour is nullable because a Color value cannot be a default argument; leaving it out
    /// gives white. The text is taken literally and not looked up as a word, which suits numbers
    /// and the star sign.
    /// </summary>
    private static UiText Value(UiParent parent, string name, float size, Color? color = null, string text = "")
    {
        var t = Ui.Text(parent, name, text, size, color ?? Color.White, bold: true);
        t.RaycastTarget = false;
        return t;
    }
}
