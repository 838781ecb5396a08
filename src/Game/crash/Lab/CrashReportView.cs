using CrumpleZone.UI;

namespace CrumpleZone.Crash.Lab;

/// <summary>
/// The round-end panel's "crash report": the chart of the car's speed and deceleration around the impact, the
/// impact's figures, and the dummy's HIC15 and chest g against their reference bands. Filled from the level's
/// telemetry each time it opens; CLOSE (or Back) goes back to the results.
/// </summary>
public sealed class CrashReportView : SceneInstance<CrashReportView>
{
    public const string PanelName = "CrashReportPanel";
    public const string OpenButtonName = "CrashReportButton";
    public const string CloseButtonName = "CrashReportClose";

    public CrashPlotGraphic? Plot { get; set; }
    public InjuryBarGraphic? Head { get; set; }
    public InjuryBarGraphic? Chest { get; set; }
    public UiText? Figures { get; set; }
    /// <summary>Where the figures come from (the level's telemetry unless set).</summary>
    public Func<CrashTelemetry?> Source { get; set; } = () => CrashTelemetry.Last;
    /// <summary>Shows the last crash of the run (free roam) rather than its hardest.</summary>
    public bool LastCrashOnly { get; set; }

    public bool IsOpen => GameObject.ActiveInHierarchy;

    public override void OnEnable()
    {
        Refresh();
        UiNavigation.RegisterBack(this, Close);
    }

    public override void OnDisable()
    {
        _closedAtFrame = Time.FrameCount;
        UiNavigation.UnregisterBack(this);
    }

    public void Open() => GameObject.SetActive(true);

    public void Close() => GameObject.SetActive(false);

    private int _closedAtFrame = -1;

    /// <summary>The report is open, or was closed by a key this very frame (that key is spent: it resumes nothing).</summary>
    public static bool HoldsKeys => Instance.Alive() && (Instance!.IsOpen || Instance._closedAtFrame == Time.FrameCount);

    /// <summary>Reads the telemetry again and fills the chart, the bars and the figures.</summary>
    public void Refresh()
    {
        var telemetry = Source();
        var samples = telemetry == null ? null : LastCrashOnly ? telemetry.LastCrash() : telemetry.Samples;
        var curves = samples == null ? CrashCurves.Empty : CrashCurves.Of(samples, Time.FixedDeltaTime);
        var a = curves.Impact;
        if (Plot.Alive()) Plot!.Curves = curves;
        if (Head.Alive()) Head!.Value = a.Hic15;
        if (Chest.Alive()) Chest!.Value = a.ChestClip3msG;
        if (Figures.Alive())
        {
            Figures!.Text = a.HasImpact
                ? $"impact speed {a.ImpactSpeedKmh:0} km/h\ndelta-v {a.DeltaVKmh:0} km/h\npeak {a.PeakG:0} g, 3 ms {a.Clip3msG:0} g\npulse {a.PulseMs:0} ms"
                : LastCrashOnly ? "no crash yet: hit something hard and its report is here" : "no impact recorded";
        }
    }

    /// <summary>Builds the view (inactive) over the whole of <paramref name="parent"/>.</summary>
    public static CrashReportView Build(UiParent parent)
    {
        var t = UiTheme.Current;
        var root = Ui.Create(PanelName, parent);
        root.Stretch();
        Ui.Backdrop(root).RaycastTarget = true;
        root.GameObject.AddComponent<UiPanel>();
        var card = GameLook.PopupCard(root, "CrashReportCard", 1600, 900);
        var title = Ui.Text(card, "CrashReportTitle", "CRASH REPORT", t.HeadingSize, GameLook.HazardYellow, TextAnchor.MiddleLeft, bold: true);
        title.At(UiAnchor.TopLeft, 50, 30, 700, 60);
        var note = Ui.Text(card, "CrashReportNote", "estimates from the game's physics", t.SmallSize, t.TextDim, TextAnchor.MiddleLeft);
        note.At(UiAnchor.TopLeft, 50, 88, 800, 34);
        Ui.Text(card, "SpeedLegend", "— speed (km/h)", t.SmallSize, CrashPlotGraphic.SpeedColor, TextAnchor.MiddleRight, bold: true)
            .At(UiAnchor.TopRight, -830, 96, 300, 40);
        Ui.Text(card, "DecelLegend", "— deceleration (g)", t.SmallSize, CrashPlotGraphic.DecelColor, TextAnchor.MiddleRight, bold: true)
            .At(UiAnchor.TopRight, -520, 96, 300, 40);

        var plotRect = Ui.Create("CrashPlot", card).Place(UiAnchor.TopLeft, 30, 140, 1060, 620);
        var plot = plotRect.GameObject.AddComponent<CrashPlotGraphic>();
        plot.RaycastTarget = false;

        var side = Ui.Image(card, "CrashReportSide", new Color(0, 0, 0, 70), 14).At(UiAnchor.TopRight, -40, 140, 440, 620);
        side.RaycastTarget = false;
        var head = Ui.Create("HeadBand", side).Place(UiAnchor.TopLeft, 30, 40, 380, 120).GameObject.AddComponent<InjuryBarGraphic>();
        head.Band = InjuryBand.Head;
        head.RaycastTarget = false;
        var chest = Ui.Create("ChestBand", side).Place(UiAnchor.TopLeft, 30, 190, 380, 120).GameObject.AddComponent<InjuryBarGraphic>();
        chest.Band = InjuryBand.Chest;
        chest.RaycastTarget = false;
        var figures = Ui.Text(side, "CrashReportFigures", "", 28, t.Text, TextAnchor.UpperLeft);
        figures.At(UiAnchor.TopLeft, 30, 350, 390, 250);

        var view = root.GameObject.AddComponent(new CrashReportView { Plot = plot, Head = head, Chest = chest, Figures = figures });
        var close = Ui.Button(card, CloseButtonName, "CLOSE", view.Close, ButtonStyle.Primary);
        close.At(UiAnchor.Bottom, 0, -30, 300, 86);
        root.GameObject.SetActive(false);
        return view;
    }
}
