using CrumpleZone.Crash.Levels;
using CrumpleZone.UI;

namespace CrumpleZone.Crash.Lab;

/// <summary>
/// Opens a saved replay: the one the gallery chose (<see cref="Requested"/>), else the file of <c>--replay</c>. A
/// replay that cannot be played (another version's, broken, or of a level this game does not have) says so on the
/// screen; the run then ends (with <c>--replay</c>) or goes back to the gallery.
/// </summary>
public sealed class ReplayLoader : Component
{
    public const string SceneName = "CrashReplay";
    public const string MessageName = "ReplayMessage";

    static ReplayLoader() => Engine.ResetHooks += () => Requested = null;

    /// <summary>The gallery's choice: a replay's file name in the crashes folder.</summary>
    public static string? Requested { get; set; }

    /// <summary>Why the replay was not played, or null.</summary>
    public static string? Problem { get; private set; }

    public UiText? Message { get; set; }

    public override void Start()
    {
        var fromGallery = Requested;
        Requested = null;
        var path = GameHost.Options.ReplayPath;
        var bytes = fromGallery != null ? ReplayFiles.Read(fromGallery) : path != null ? ReplayFiles.ReadOutside(path) : null;
        var (replay, problem) = CrashReplay.FromBytes(bytes);
        // The file names the level: only a crash level of this game is loaded.
        if (replay != null && CrashTestCatalog.ByScene(replay.Scene) == null) (replay, problem) = (null, "the replay is of a level this game does not have");
        Problem = problem;
        if (replay == null)
        {
            DebugLog.Log($"[ReplayLoader] {problem}");
            if (Message.Alive()) Message!.Text = "This replay cannot be played: " + problem + ".";
            StartCoroutine(LeaveAfterMessage(fromGallery == null && path != null));
            return;
        }
        var host = new GameObject("ReplayPlayer");
        GameObject.DontDestroyOnLoad(host);
        host.AddComponent(new ReplayPlayer { Replay = replay, StopWhenDone = fromGallery == null });
        SceneNavigation.Load(replay.Scene, nameof(ReplayLoader));
    }

    private static IEnumerator LeaveAfterMessage(bool stop)
    {
        yield return new WaitForSecondsRealtime(3f);
        if (stop) GameHost.RequestStop();
        else SceneNavigation.Load(CrashGalleryScene.Name, nameof(ReplayLoader));
    }

    [GameScene(SceneName, 9601)]
    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas("ReplayCanvas", 10);
        Ui.Image(canvas, "ReplayBack", GameLook.HazardBlack).Rect.Stretch();
        var text = Ui.Text(canvas, MessageName, "Loading the replay...", 40, UiTheme.Current.Text);
        text.At(UiAnchor.Center, 0, 0, 1400, 200);
        var icons = Ui.Row(canvas, "ReplayLoadingIcons", 24, TextAnchor.MiddleCenter).At(UiAnchor.Center, 0, 160, 600, 60);
        var fills = new UiImage[6];
        for (var i = 0; i < fills.Length; i++)
        {
            var icon = Ui.Image(icons, "LoadingIcon" + (i + 1), GameLook.HazardYellow);
            icon.Preferred(48, 48);
            icon.FillMethod = FillMethod.Radial360;
            icon.FillOrigin = FillOrigin.Top;
            icon.FillBackground = new Color(255, 255, 255, 40);
            icon.RaycastTarget = false;
            fills[i] = icon;
        }
        icons.GameObject.AddComponent(new IconAnimation { icon1 = fills[0], icon2 = fills[1], icon3 = fills[2], icon4 = fills[3], icon5 = fills[4], icon6 = fills[5], duration = 4f });
        new GameObject("ReplayLoader").AddComponent(new ReplayLoader { Message = text });
    }
}
