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

    public const string ThumbnailName = "CrashThumbnail";

    /// <summary>One line of the gallery: the file, what it says of itself (or why it cannot be played), and the full path of its picture when one was saved.</summary>
    public sealed record Entry(string File, string Text, bool Playable, string? Thumbnail = null);

    public static IReadOnlyList<Entry> Entries() => ReplayFiles.List(CrashReplay.Extension).Select(Describe).ToArray();

    internal static Entry Describe(string file)
    {
        var (replay, problem) = CrashReplay.FromBytes(ReplayFiles.Read(file));
        var thumbnail = ReplayFiles.PathIfSaved(file[..^CrashReplay.Extension.Length] + ReplayRecorder.ThumbnailExtension);
        if (replay == null) return new Entry(file, $"{file}: {problem}", false, thumbnail);
        var when = DateTime.TryParse(replay.SavedAt, null, System.Globalization.DateTimeStyles.RoundtripKind, out var at) ? at.ToLocalTime().ToString("yyyy-MM-dd HH:mm") : "";
        var t = replay.Telemetry;
        return new Entry(file, $"{when}   {Levels.CrashTestCatalog.ByScene(replay.Scene)?.Name ?? replay.Scene}   {replay.Car}   {t?.ImpactSpeed ?? 0:0} km/h   HIC {t?.Hic15 ?? 0:0}", true, thumbnail);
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
            b.Preferred(1360, 96);
            // The moment after the impact, as the window showed it (a headless run saves no picture).
            var picture = e.Thumbnail != null ? Ui.Sprite(b, ThumbnailName, new Texture(e.Thumbnail)) : Ui.Image(b, ThumbnailName, new Color(0, 0, 0, 90), 8);
            picture.At(UiAnchor.Left, 12, 0, 144, 81);
            picture.RaycastTarget = false;
            if (e.Thumbnail == null) Ui.Text(picture, "NoPicture", "no picture", 20, t.TextDim).RaycastTarget = false;
            b.Label?.Rect.Stretch(172, 6, 16, 6);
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
