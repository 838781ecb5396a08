using System.Globalization;
using System.Text.Json;
using CrumpleZone.Core;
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

    /// <summary>A map tile: it loads <c>Scene</c>, or opens the page <c>Page</c> names (the derby trials).</summary>
    private sealed record MapRow(string Button, string? Word, string? Text, int Level, string? Scene, string? Page = null);

    public const string DerbyTrialsPageName = "derbytrials";
    private sealed record ModeRow(string Button, string? Word, string? Text, int Level, string Window, List<MapRow>? Maps);
    private sealed record ModesFile(List<ModeRow>? Modes);

    private static List<ModeRow> Read()
    {
        var text = DataFiles.ReadText(DataFiles.Asset(AssetPath));
        if (!text.Ok)
        {
            DebugLog.LogError($"[ModesPanelBuilder].Read() {AssetPath} could not be read: {text.Error}");
            return new List<ModeRow>();
        }
        try
        {
            var json = text.Value!;
            return JsonSerializer.Deserialize<ModesFile>(json, new JsonSerializerOptions { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip })?.Modes ?? new List<ModeRow>();
        }
        catch (JsonException ex)
        {
            DebugLog.LogError($"[ModesPanelBuilder].Read() {AssetPath} could not be read: {ex.Message}");
            return new List<ModeRow>();
        }
    }

    public static void Build(UiRect maps, GarageCanvas g)
    {
        var modes = Read();
        var dim = Ui.Image(maps, "MapsDim", new Color(8, 10, 16, 110));
        dim.Fill();
        dim.RaycastTarget = false;
        var panel = Ui.Create("ModesPanel", maps);
        panel.Stretch();
        ScreenKit.Heading(panel, "ModesTitle", WordIDs.drive, 60).At(UiAnchor.Top, 0, 30, 1200, 80).Alignment = TextAnchor.MiddleCenter;
        g.ModesPanel = panel.GameObject;
        for (var i = 0; i < modes.Count; i++)
        {
            var mode = modes[i];
            if (!Enum.TryParse<OpenedWindow>(mode.Window, out var window)) continue;
            var x = (i % 3 - 1) * 520f;
            var y = 150 + (i / 3) * 340f;
            var playable = (mode.Maps ?? new List<MapRow>()).Any(m => Exists(m.Scene));
            Tile(panel, mode.Button, mode.Word, mode.Text, mode.Level, 480, 300, x, y, () => g.OpenMapPanelFor(window), playable);
            var mapPanel = Ui.Create(window + "Panel", maps);
            mapPanel.Stretch();
            var title = Ui.Text(mapPanel, "MapsTitle", mode.Text ?? "", 60, GameLook.HazardYellow, bold: true).At(UiAnchor.Top, 0, 30, 1200, 80);
            if (mode.Word != null && Enum.TryParse<WordIDs>(mode.Word, out var word)) title.BindWord(word);
            var list = mode.Maps ?? new List<MapRow>();
            for (var k = 0; k < list.Count; k++)
            {
                var map = list[k];
                var mx = (k - (list.Count - 1) / 2f) * 470f;
                var scene = map.Scene;
                if (map.Page == DerbyTrialsPageName)
                {
                    var page = DerbyTrialsPage.Build(maps);
                    page.GameObject.SetActive(false);
                    g.MapPanels[OpenedWindow.mission_choose] = page.GameObject;
                    Tile(mapPanel, map.Button, map.Word, map.Text, map.Level, 440, 420, mx, 200, () => g.OpenDerbyTrialsPanel(), true);
                    continue;
                }
                Tile(mapPanel, map.Button, map.Word, map.Text, map.Level, 440, 420, mx, 200, () => OpenMap(maps, scene), Exists(scene), Exists(scene) ? scene : null);
            }
            mapPanel.GameObject.SetActive(false);
            g.MapPanels[window] = mapPanel.GameObject;
        }
        panel.GameObject.SetActive(false);
    }

    private static bool Exists(string? scene) => scene != null && SceneManager.GetBuildIndex(scene) >= 0;

    private static void OpenMap(UiRect maps, string? scene)
    {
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

    private static void Tile(UiRect parent, string name, string? word, string? text, int level, float w, float h, float x, float y, Action open, bool playable, string? unlockKey = null)
    {
        LockedItem? lockItem = null;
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
            var soon = Ui.Image(tile, "ComingSoon", new Color(6, 8, 12, 200), 12).At(UiAnchor.Top, 0, h * 0.55f - 20, w - 24, 40);
            soon.RaycastTarget = false;
            var soonText = Ui.Text(soon, "ComingSoonText", "", 24, GameLook.HazardYellow, bold: true).Fill();
            soonText.BindWord(WordIDs.comingsoon);
            soonText.RaycastTarget = false;
        }
        if (!locked) return;
        var badge = Ui.Image(tile, "Lock", new Color(6, 8, 12, 210), 16).At(UiAnchor.TopRight, -14, 14, 190, 56);
        badge.RaycastTarget = false;
        var lvl = Ui.Text(badge, "LockText", "", 28, GameLook.HazardYellow, bold: true).Fill();
        lvl.BindWord(() => Words.Get(WordIDs.level) + " " + level.ToString(CultureInfo.InvariantCulture));
        lvl.RaycastTarget = false;
        if (unlockKey == null) return;
        var image = tile.GetComponent<UiImage>();
        lockItem = tile.GameObject.AddComponent(new LockedItem
        {
            ItemName = unlockKey,
            StoreKey = unlockKey,
            LevelRequired = level,
            AdsToUnlock = 1,
            Overlay = badge.GameObject,
            Unlocked = () => { if (image.Alive()) image!.Color = UiTheme.Current.Accent; },
        });
    }
}
