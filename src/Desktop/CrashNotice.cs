namespace CrumpleZone.Desktop;

/// <summary>A strip at the top of the screen saying where the last crash log is; it goes away by itself.</summary>
internal sealed class CrashNotice : Component
{
    public const string ObjectName = "CrashNotice";
    /// <summary>Seconds of real time the notice stays up.</summary>
    public float ShowFor { get; set; } = 12f;

    private float _shownAt;

    public static void Show(string text)
    {
        var canvas = Ui.Canvas(ObjectName, sortOrder: 1000);
        canvas.Navigable = false;
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false; // it never takes a click meant for the game
        var strip = Ui.Panel(canvas, "CrashNoticePanel", new Color(32, 12, 12, 230), rounded: false).At(UiAnchor.Top, 0, 0, 1920, 90);
        Ui.Text(strip, "CrashNoticeText", text, 28);
        canvas.GameObject.AddComponent<CrashNotice>();
        GameObject.DontDestroyOnLoad(canvas.GameObject);
    }

    public override void Start() => _shownAt = Time.UnscaledTime;

    public override void Update()
    {
        if (Time.UnscaledTime - _shownAt >= ShowFor) GameObject.Destroy(GameObject);
    }
}
