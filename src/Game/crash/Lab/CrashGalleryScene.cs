using CrumpleZone.UI;

namespace CrumpleZone.Crash.Lab;

/// <summary>
/// The crash gallery: the saved replays, newest first, each with its level, car, impact speed and HIC15; a replay
/// saved by another version is listed as such and cannot be opened. Opened from the garage by its scene name.
/// </summary>
public static class CrashGalleryScene
{
    public const string Name = "CrashGallery";
    public const string BackButtonName = "CrashGalleryBack";
    public const string ItemPrefix = "CrashReplayItem";

    /// <summary>One line of the gallery: the file, and what it says of itself (or why it cannot be played).</summary>
    public sealed record Entry(string File, string Text, bool Playable);

    public static IReadOnlyList<Entry> Entries() => ReplayFiles.List(CrashReplay.Extension).Select(Describe).ToArray();

    internal static Entry Describe(string file)
    {
        var (replay, problem) = CrashReplay.FromBytes(ReplayFiles.Read(file));
        if (replay == null) return new Entry(file, $"{file}: {problem}", false);
        var when = DateTime.TryParse(replay.SavedAt, null, System.Globalization.DateTimeStyles.RoundtripKind, out var at) ? at.ToLocalTime().ToString("yyyy-MM-dd HH:mm") : "";
        var t = replay.Telemetry;
        return new Entry(file, $"{when}   {Levels.CrashTestCatalog.ByScene(replay.Scene)?.Name ?? replay.Scene}   {replay.Car}   {t?.ImpactSpeed ?? 0:0} km/h   HIC {t?.Hic15 ?? 0:0}", true);
    }

    [GameScene(Name, 9600)]
    public static void Build(Scene scene)
    {
        var t = UiTheme.Current;
        var canvas = Ui.Canvas("CrashGalleryCanvas", 10);
        Ui.Image(canvas, "CrashGalleryBackdrop", GameLook.HazardBlack).Rect.Stretch();
        var card = GameLook.PopupCard(canvas, "CrashGalleryCard", 1500, 940);
        card.GameObject.AddComponent<UiPanel>();
        Ui.Text(card, "CrashGalleryTitle", "CRASH GALLERY", t.HeadingSize, GameLook.HazardYellow, TextAnchor.MiddleLeft, bold: true)
            .At(UiAnchor.TopLeft, 50, 30, 800, 60);
        Ui.Text(card, "CrashGalleryNote", "your saved crashes, newest first (the newest 50 are kept)", t.SmallSize, t.TextDim, TextAnchor.MiddleLeft)
            .At(UiAnchor.TopLeft, 50, 90, 1000, 34);
        var list = Ui.ScrollView(card, "CrashGalleryList", 10).At(UiAnchor.Top, 0, 140, 1400, 640);
        var entries = Entries();
        if (entries.Count == 0)
            Ui.Text(list.Content!, "CrashGalleryEmpty", "No crashes yet: play a crash test and its replay is saved here.", 30, t.TextDim).Preferred(1300, 90);
        var i = 0;
        foreach (var e in entries)
        {
            var file = e.File;
            var b = Ui.Button(list.Content!, ItemPrefix + i++, e.Text, () => Open(file), e.Playable ? ButtonStyle.Secondary : ButtonStyle.Ghost);
            b.Interactable = e.Playable;
            b.Preferred(1360, 80);
        }
        var back = Ui.Button(card, BackButtonName, "BACK", () => SceneNavigation.Load("Garage", nameof(CrashGalleryScene)), ButtonStyle.Primary);
        back.At(UiAnchor.Bottom, 0, -30, 300, 86);
        UiNavigation.RegisterBack(back, () => SceneNavigation.Load("Garage", nameof(CrashGalleryScene)));
    }

    private static void Open(string file)
    {
        ReplayLoader.Requested = file;
        SceneNavigation.Load(ReplayLoader.SceneName, nameof(CrashGalleryScene));
    }
}
