/*
 * Turns the mode list into tiles and windows: ReadFile parses the data, and Build gives each
 * usable row a tile on the overview and a hidden window stored in g.MapPanels under its
 * OpenedWindow value, which the tile's click asks for. Free-roam maps become MapTile with an
 * OpenMapItem behind it; other entries become the general Tile, which checks its own lock at each
 * press. Both locks compare the player's level with the row's and accept an unlock stored in
 * SettingsStore. Tiles that lead to trials also get a guard for test drives. Build has to run once
 * per garage, before any of these windows is opened.
 */
using System.Globalization;
using System.Text.Json;
using CrumpleZone.Core;
using CrumpleZone.Garage.Trials;
using CrumpleZone.UI;

namespace CrumpleZone.Garage;

/// <summary>
/// The mode panel and each mode's map panel, from data/garage/modes.json: a tile per mode or map with its lock (the
/// player level it opens at). A map tile loads its scene; one whose scene is not in the game yet says so. A locked map
/// tile offers to open it for a rewarded break (kept under the map's name).
/// </summary>
internal static class ModesPanelBuilder
{
    public const string AssetPath = "garage/modes.json";

    /// <summary>
    /// A tile of a mode's window: a scene to load, or a free-roam map (<c>Position</c> set: the tile spends fuel and
    /// leaves the page to reopen in the session; <c>Location</c>: the spawn point; <c>Gold</c>: shows the gold
    /// collected there), or a trial page (<c>Trials</c>: the family; <c>Page</c> "derbytrials": the derby trials' page).
    /// </summary>
    private sealed record MapRow(string Button, string? Word, string? Text, int Level, string? Scene,
        string? Position = null, int? Location = null, bool Gold = false, string? Trials = null, string? Page = null);

    /// <summary>The <c>Page</c> of the derby trials' tile.</summary>
    public const string DerbyTrialsPageName = "derbytrials";
    /// <summary>A mode tile and its window; <c>Page</c> "slingshot" fills the window with the slingshot trials.</summary>
    private sealed record ModeRow(string Button, string? Word, string? Text, int Level, string Window, List<MapRow>? Maps, string? Page = null);
    /// <summary>
    /// Either list may be null, when the file leaves it out or could not be read; Build then works
    /// with an empty one.
    /// </summary>
    private sealed record ModesFile(List<ModeRow>? Modes, List<int>? SeriesStars);

    /// <summary>
    /// Gives a ModesFile on each path: an unreadable or malformed file is logged and becomes one
    /// with null lists, so the garage still opens, only without mode tiles.
    /// </summary>
    private static ModesFile ReadFile()
    {
        var text = DataFiles.ReadText(DataFiles.Asset(AssetPath));
        if (!text.Ok)
        {
            DebugLog.LogError($"[ModesPanelBuilder].Read() {AssetPath} could not be read: {text.Error}");
            return new ModesFile(null, null);
        }
        try
        {
            var json = text.Value!;
            // Names match in any letter case and comments are skipped; without the latter setting
            // a comment would raise a JsonException. One wrong value, such as text for Level,
            // loses the whole list and not just its row. The fallback after "??" covers a file
            // that holds only the JSON word null.
            return JsonSerializer.Deserialize<ModesFile>(json, new JsonSerializerOptions { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip }) ?? new ModesFile(null, null);
        }
        catch (JsonException ex)
        {
            DebugLog.LogError($"[ModesPanelBuilder].Read() {AssetPath} could not be read: {ex.Message}");
            return new ModesFile(null, null);
        }
    }

    public static void Build(UiRect maps, GarageCanvas g)
    {
        var file = ReadFile();
        var modes = file.Modes ?? new List<ModeRow>();
        var dim = Ui.Image(maps, "MapsDim", new Color(8, 10, 16, 110));
        dim.Fill();
        dim.RaycastTarget = false;
        var panel = Ui.Create("ModesPanel", maps);
        panel.Stretch();
        ScreenKit.Heading(panel, "ModesTitle", WordIDs.drive, 60).At(UiAnchor.Top, 0, 30, 1200, 80).Alignment = TextAnchor.MiddleCenter;
        g.ModesPanel = panel.GameObject;
        // Made before the loop because the slingshot page and the trial pages built after the loop
        // all receive the same object.
        var figures = TrialPagesBuilder.BuildFigures(panel, maps.Transform.Parent!.GameObject);
        for (var i = 0; i < modes.Count; i++)
        {
            var mode = modes[i];
            // A row with a missing or misspelt window name is skipped, but i still counts it, so
            // its place in the grid stays empty.
            if (!Enum.TryParse<OpenedWindow>(mode.Window, out var window)) continue;
            // Three tiles to a row, at -520, 0 and 520 from the centre. The row comes from integer
            // division: i = 4 gives x = 0 and y = 140 + 300 = 440. Tiles of 480 by 272 leave gaps
            // of 40 and 28.
            var x = (i % 3 - 1) * 520f;
            var y = 140 + (i / 3) * 300f;
            // A mode counts as playable with a page of its own, or with at least one map whose
            // scene exists or that leads to trials. This only decides the tile's look; a press
            // opens the window either way once the level allows it.
            var playable = mode.Page != null || (mode.Maps ?? new List<MapRow>()).Any(m => Exists(m.Scene) || m.Trials != null);
            var modeTile = Tile(panel, mode.Button, mode.Word, mode.Text, mode.Level, 480, 272, x, y, () => g.OpenMapPanelFor(window), playable);
            // The slingshot's window holds nothing but its trials.
            if (mode.Page == "slingshot") ClosedDuringTestDrive(modeTile, 272);
            var mapPanel = Ui.Create(window + "Panel", maps);
            mapPanel.Stretch();
            var title = Ui.Text(mapPanel, "MapsTitle", mode.Text ?? "", 60, GameLook.HazardYellow, bold: true).At(UiAnchor.Top, 0, 30, 1200, 80);
            if (mode.Word != null && Enum.TryParse<WordIDs>(mode.Word, out var word)) title.BindWord(word);
            if (mode.Page == "slingshot") TrialPagesBuilder.BuildSlingshotTrials(mapPanel, figures);
            var list = mode.Maps ?? new List<MapRow>();
            // The spacing shrinks so that a full row stays within 1840 units: three maps keep 470,
            // four get 460, five get 368. Tiles are 30 narrower than the step, and the test for an
            // empty list avoids a division by zero.
            var step = list.Count > 0 ? MathF.Min(470f, 1840f / list.Count) : 470f;
            for (var k = 0; k < list.Count; k++)
            {
                var map = list[k];
                // Centres the row for odd and even counts: four maps at a step of 460 stand at
                // -690, -230, 230 and 690.
                var mx = (k - (list.Count - 1) / 2f) * step;
                // Declared inside the loop, so each tile's click keeps its own scene. A handler
                // that used k would see the value left after the loop.
                var scene = map.Scene;
                if (map.Page == DerbyTrialsPageName)
                {
                    // The page is a child of maps and not of this mode's window, so it can be
                    // shown while that window is hidden. The reference in g is replaced if another
                    // row asks for the same page.
                    var page = DerbyTrialsPage.Build(maps);
                    page.GameObject.SetActive(false);
                    g.DerbyTrialsPanel = page.GameObject;
                    ClosedDuringTestDrive(Tile(mapPanel, map.Button, map.Word, map.Text, map.Level, step - 30, 420, mx, 200, () => g.OpenDerbyTrialsPanel(), true), 420);
                    continue;
                }
                if (map.Trials != null)
                {
                    var family = map.Trials;
                    ClosedDuringTestDrive(Tile(mapPanel, map.Button, map.Word, map.Text, map.Level, step - 30, 420, mx, 200, () => OpenTrials(g, family), true), 420);
                }
                else if (map.Position != null && Enum.TryParse<LastMapChoosePosition>(map.Position, out var position))
                {
                    // Reached only when Position names a LastMapChoosePosition. With any other
                    // text the row falls through to the plain tile below, which loads its scene
                    // through OpenMap and has no OpenMapItem. That tile gets an unlock key only if
                    // its scene exists, so a missing map is not offered for a break.
                    MapTile(mapPanel, map, position, step - 30, mx);
                }
                else Tile(mapPanel, map.Button, map.Word, map.Text, map.Level, step - 30, 420, mx, 200, () => OpenMap(maps, scene), Exists(scene), Exists(scene) ? scene : null);
            }
            // Windows start hidden and are found again through g.MapPanels. If two rows name the
            // same window, the later one takes the entry.
            mapPanel.GameObject.SetActive(false);
            g.MapPanels[window] = mapPanel.GameObject;
        }
        TrialPagesBuilder.BuildCrashArenaTrials(maps, g, figures);
        TrialPagesBuilder.BuildArenaSeries(maps, g, figures, file.SeriesStars ?? new List<int>());
        panel.GameObject.SetActive(false);
    }

    /// <summary>
    /// Chooses the panel by the row's trial family. The panel names do not follow the family names:
    /// free roam opens the crash arena trials, and the arena opens the freemode panel. A family not
    /// listed here makes the press do nothing.
    /// </summary>
    private static void OpenTrials(GarageCanvas g, string family)
    {
        switch (family)
        {
            case TrialFamilies.FreeRoam: g.OpenCrashArenaTrialsPanel(); break;
            case TrialFamilies.Derby: g.OpenDerbyTrialsPanel(); break;
            case TrialFamilies.Arena: g.OpenFreemodeAccTrialPanel(); break;
        }
    }

    /// <summary>A free-roam map's tile: its lock by level (or a rewarded break), the gold collected there, and its load.</summary>
    private static void MapTile(UiRect parent, MapRow map, LastMapChoosePosition position, float w, float x)
    {
        const float h = 420;
        // Declared before the tile because the click handler captures it, and filled in further
        // down; the handler reads the variable at the press, when the item is there.
        OpenMapItem? item = null;
        var playable = Exists(map.Scene);
        // Picks only the tile's first colour. With level 5 required and the player at 3, the map
        // is locked while the value stored under its scene name is 0, and open with any other
        // value.
        var lockedNow = map.Level > 0 && GameData.Level < map.Level && SettingsStore.GetInt(map.Scene ?? "") == 0;
        var tile = Ui.Button(parent, map.Button, map.Text ?? "", () => item?.LoadMap(), playable && !lockedNow ? ButtonStyle.Primary : ButtonStyle.Secondary).At(UiAnchor.Top, x, 200, w, h);
        tile.Label!.FontSize = 46;
        tile.Label.Rect.Place(UiAnchor.Bottom, 0, -30, w - 40, 70);
        if (map.Word != null && Enum.TryParse<WordIDs>(map.Word, out var id)) tile.Label.BindWord(id);
        GameLook.CrashTarget(tile, "Emblem", h * 0.36f).Place(UiAnchor.Top, 0, h * 0.08f, h * 0.36f, h * 0.36f);
        // The pattern tests for a value being present, so Location 0 is a spawn point like any
        // other; only a row without one gets the plain item.
        item = map.Location is { } location
            ? new OpenBigMapItem { Location = location }
            : new OpenMapItem();
        item.MapName = map.Scene ?? "";
        item.MapPosition = position;
        // A negative level in the data counts as 0, meaning no requirement.
        item._levelRequiered = Math.Max(0, map.Level);
        item.Button = tile;
        if (map.Gold)
        {
            var gold = UiTheme.Current.Gold;
            var row = Ui.Create("GoldCollected", tile);
            row.Place(UiAnchor.Top, 0, h * 0.48f, w - 40, 40);
            row.GameObject.GetComponent<UiRect>();
            item.CurrentSecondCurrencyCollectedText = Ui.Text(row, "GoldCollectedText", "0", 32, gold, TextAnchor.MiddleRight, bold: true).At(UiAnchor.Left, 0, 0, (w - 40) / 2, 40);
            item.TotalSecondCurrencyText = Ui.Text(row, "GoldTotalText", "/0", 28, Color.White, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.Right, 0, 0, (w - 40) / 2, 40);
            // ProgressBar returns the inner bar, so its parent is placed to position the whole
            // gauge. With h = 420 the counts start at 201.6, the gauge at 245.6 and the percentage
            // at 271.6, ending at 301.6, above the map's name at 320.
            var bar = Ui.ProgressBar(tile, "GoldBar", 0, gold);
            bar.Transform.Parent!.GameObject.GetComponent<UiRect>()!.Place(UiAnchor.Top, 0, h * 0.48f + 44, w - 80, 22);
            item.secondCurrencyBar = bar;
            item.ComleteSecondCurrencyPercent = Ui.Text(tile, "GoldPercentText", "0%", 24, gold, bold: true).At(UiAnchor.Top, 0, h * 0.48f + 70, w - 80, 30);
            // The texts ignore the pointer so that a press on them still reaches the tile
            // underneath.
            foreach (var t in new[] { item.CurrentSecondCurrencyCollectedText, item.TotalSecondCurrencyText, item.ComleteSecondCurrencyPercent }) t.RaycastTarget = false;
        }
        if (!playable)
        {
            var soon = Ui.Image(tile, "ComingSoon", new Color(6, 8, 12, 200), 12).At(UiAnchor.Top, 0, h * 0.48f - 44, w - 24, 40);
            soon.RaycastTarget = false;
            var soonText = Ui.Text(soon, "ComingSoonText", "", 24, GameLook.HazardYellow, bold: true).Fill();
            soonText.BindWord(WordIDs.comingsoon);
            soonText.RaycastTarget = false;
        }
        var badge = Ui.Image(tile, "Lock", new Color(6, 8, 12, 210), 16).At(UiAnchor.TopRight, -14, 14, 190, 56);
        badge.RaycastTarget = false;
        item._levelText = Ui.Text(badge, "LockText", "", 28, GameLook.HazardYellow, bold: true).Fill();
        item._levelText.RaycastTarget = false;
        // Centred on the emblem: that begins at 0.08h and is 0.36h high, so its middle lies at
        // 0.08h + 0.18h, and 30 is half the button's height. The width gives way on narrow tiles:
        // w = 200 makes it 160.
        var unlock = ScreenKit.Button(tile, map.Button + "Unlock", WordIDs.unlocknow, () => item.UnlockReward(), ButtonStyle.Accent, 26).At(UiAnchor.Top, 0, h * 0.08f + h * 0.18f - 30, Math.Min(240, w - 40), 60);
        // The objects in this list belong to the lock, and the item is given them to switch
        // together.
        item._lockObjs.Add(badge.GameObject);
        // A map not in the game yet is not offered for a break; its locked tile only says the level it opens at.
        if (playable) item._lockObjs.Add(unlock.GameObject);
        else unlock.GameObject.SetActive(false);
        // Added only after its fields are set, so the item is complete before any of its own
        // start-up code can run.
        tile.GameObject.AddComponent(item);
        if (!playable) return;
        // A locked tile offers its unlock through the garage's locked-item popup, as every locked item does.
        var image = tile.GetComponent<UiImage>();
        // UnlockKey is read once, here, so the item's map name has to be set before this point.
        // One break is enough to open the map.
        var lockItem = tile.GameObject.AddComponent(new LockedItem
        {
            ItemName = item.UnlockKey,
            StoreKey = item.UnlockKey,
            LevelRequired = item._levelRequiered,
            AdsToUnlock = 1,
            Unlocked = () =>
            {
                // Refreshes the item's view first and then recolours the tile, whose style was
                // chosen at build time and would otherwise keep the locked look.
                item.UpdateView();
                if (image.Alive() && playable) image!.Color = UiTheme.Current.Accent;
            },
        });
        item.AskToUnlock = () =>
        {
            // The popup is looked up at the press because it is built after these tiles. Without a
            // living popup the item asks for the break directly, so the map can still be unlocked.
            if (LockedItemPopup.Instance.Alive()) LockedItemPopup.Instance!.Show(lockItem);
            else item.RequestBreak();
        };
    }

    private static bool Exists(string? scene) => scene != null && SceneManager.GetBuildIndex(scene) >= 0;

    private static void OpenMap(UiRect maps, string? scene)
    {
        // Exists is false for a null scene, which is what allows the "scene!" below. A missing
        // scene ends in a short message instead of a load.
        if (Exists(scene))
        {
            // A map tile plays the map freely: no trial or mission left over from an earlier visit.
            if (SessionData.Instance is { } session)
            {
                session.StartMission = false;
                session.IsStartDerbyTrial = false;
            }
            GarageHooks.LoadScene?.Invoke(scene!);
        }
        else UiToast.Show(maps, Words.Get(WordIDs.comingsoon));
    }

    /// <summary>
    /// A tile that leads to trials: a test-drive car starts none (trials pay and count towards the series), so the
    /// tile takes no click while a test drive is granted and a note across its emblem says so.
    /// </summary>
    private static void ClosedDuringTestDrive(UiButton tile, float h)
    {
        // Takes the width from the tile itself, so the tile must already have been placed with its
        // final size.
        var w = tile.RectOf().SizeDelta.X;
        // Centred at 0.33h, the middle of the emblem that Tile draws from 0.12h to 0.54h. For a
        // height of 420 the note covers 98.6 to 178.6.
        var note = Ui.Image(tile, "TestDriveWarning", new Color(6, 8, 12, 225), 12).At(UiAnchor.Top, 0, h * 0.33f - 40, w - 24, 80);
        note.RaycastTarget = false;
        var text = Ui.Text(note, "TestDriveWarningText", "", 24, GameLook.HazardYellow, bold: true).Fill(10, 4, 10, 4);
        text.Wrap = true;
        text.RaycastTarget = false;
        text.BindWord(WordIDs.mission_closedduringtestdrive);
        // Switched off before the guard is added, so that the guard's own refresh has the last
        // word on whether the note shows.
        note.GameObject.SetActive(false);
        tile.GameObject.AddComponent(new InactiveButtonTilTestDrive { TestDriveWarning = note.GameObject });
    }

    /// <summary>
    /// Builds a mode's tile or a plain map's tile. The level comparison is made when the tile is
    /// built, for its colour and badge, and again at each press, so a level gained meanwhile opens
    /// it without a rebuild. Being playable changes only the look: the action is still called, and
    /// OpenMap is what answers for a missing scene.
    /// </summary>
    private static UiButton Tile(UiRect parent, string name, string? word, string? text, int level, float w, float h, float x, float y, Action open, bool playable, string? unlockKey = null)
    {
        // Set at the end of the method, and only for a locked tile with an unlock key. The click
        // handler captures the variable, not its present null, and shows a message with the level
        // while there is nothing to offer.
        LockedItem? lockItem = null;
        // Without a key only the level counts. With one, a stored value other than 0 opens the
        // tile below its level: level 5 for a player at 4 is locked at 0 and open at 1.
        bool Locked() => GameData.Level < level && (unlockKey == null || SettingsStore.GetInt(unlockKey) == 0);
        var locked = Locked();
        var tile = Ui.Button(parent, name, text ?? "", () =>
        {
            if (!Locked()) open();
            else if (lockItem != null && LockedItemPopup.Instance.Alive()) LockedItemPopup.Instance!.Show(lockItem);
            else UiToast.Show(parent, Words.Get(WordIDs.reachlevel, level));
        }, locked || !playable ? ButtonStyle.Secondary : ButtonStyle.Primary).At(UiAnchor.Top, x, y, w, h);
        tile.Label!.FontSize = 46;
        tile.Label.Rect.Place(UiAnchor.Bottom, 0, -30, w - 40, 70);
        if (word != null && Enum.TryParse<WordIDs>(word, out var id)) tile.Label.BindWord(id);
        var emblem = GameLook.CrashTarget(tile, "Emblem", h * 0.42f);
        emblem.Place(UiAnchor.Top, 0, h * 0.12f, h * 0.42f, h * 0.42f);
        if (!playable)
        {
            // On a mode tile of 272 units the strip covers 129.6 to 169.6 and so ends just above
            // the label, which starts at 172.
            var soon = Ui.Image(tile, "ComingSoon", new Color(6, 8, 12, 200), 12).At(UiAnchor.Top, 0, h * 0.55f - 20, w - 24, 40);
            soon.RaycastTarget = false;
            var soonText = Ui.Text(soon, "ComingSoonText", "", 24, GameLook.HazardYellow, bold: true).Fill();
            soonText.BindWord(WordIDs.comingsoon);
            soonText.RaycastTarget = false;
        }
        // A tile that is open when built gets neither badge nor LockedItem.
        if (!locked) return tile;
        var badge = Ui.Image(tile, "Lock", new Color(6, 8, 12, 210), 16).At(UiAnchor.TopRight, -14, 14, 190, 56);
        badge.RaycastTarget = false;
        var lvl = Ui.Text(badge, "LockText", "", 28, GameLook.HazardYellow, bold: true).Fill();
        lvl.BindWord(() => Words.Get(WordIDs.level) + " " + level.ToString(CultureInfo.InvariantCulture));
        lvl.RaycastTarget = false;
        // Without a key there is nothing a break could store, so the tile keeps its badge and
        // waits for the level.
        if (unlockKey == null) return tile;
        var image = tile.GetComponent<UiImage>();
        // The badge is handed over as the lock's overlay, unlike in MapTile, where it belongs to
        // the OpenMapItem. The callback checks that the image is still alive, since the unlock may
        // come after the tile is gone.
        lockItem = tile.GameObject.AddComponent(new LockedItem
        {
            ItemName = unlockKey,
            StoreKey = unlockKey,
            LevelRequired = level,
            AdsToUnlock = 1,
            Overlay = badge.GameObject,
            Unlocked = () => { if (image.Alive()) image!.Color = UiTheme.Current.Accent; },
        });
        return tile;
    }
}
