using CrumpleZone.Crash.Hud;
using CrumpleZone.UI;

namespace CrumpleZone.Crash.Levels;

/// <summary>The screen objects of a crash level that its controller is given, and what its controls do.</summary>
public sealed class CrashLevelHudParts
{
    private Action? _onStart;

    /// <summary>The level HUD the level is played on (its start card, driving HUD and round-end panel).</summary>
    public LevelHud Hud { get; init; } = null!;
    /// <summary>The run-up bar in the HUD's strip.</summary>
    public GameObject? RangeSlider { get; init; }
    /// <summary>The big 3-2-1-GO in the middle of the screen.</summary>
    public UiText? CountdownText { get; init; }

    /// <summary>
    /// What the start control does (the scene sets it). Invoking it presses the start card, so the HUD's countdown
    /// and the card's exit run too, whoever presses (the button, the autopilot's marker); it runs once.
    /// </summary>
    public Action? OnStart
    {
        get => _onStart == null ? null : PressStart;
        set => _onStart = value;
    }

    public Action? OnRestart { get; set; }
    public Action? OnGarage { get; set; }
    public Action? OnNext { get; set; }

    private bool _started;

    private void PressStart()
    {
        var view = Hud?.Start;
        if (view.Alive() && !view!.Pressed) view.Press();
        else RunStart();
    }

    /// <summary>The start itself, once.</summary>
    internal void RunStart()
    {
        if (_started) return;
        _started = true;
        _onStart?.Invoke();
    }
}

/// <summary>
/// The crash level's screen, on the game's level HUD: the start card (name, task, best with stars, START), the
/// driving HUD (speedometer and nitro, the keys, the round buttons, the task banner, the run-up bar) and the
/// round-end panel, whose rating block is the level's <see cref="GameEndPanel"/>.
/// </summary>
public static class CrashLevelHud
{
    public const string StartButtonName = "StartButton";
    public const string RoundEndPanelName = "RoundEndPanel";

    public static CrashLevelHudParts Build(CrashLevelRules rules)
    {
        var title = rules.Name;
        var task = rules.Description;
        CrashLevelHudParts? parts = null;
        var hud = LevelHud.Build(new LevelHudOptions
        {
            StartAction = () => parts?.RunStart(),
            StartTitle = title.ToUpperInvariant(),
            TaskText = task,
            ScoreDisplay = false,
            EjectHint = rules.DummyEjector != DummyEjectorKind.None,
            OnStartCardBack = LevelNavigation.BackToList,
            ResultsPanel = false,
            FinishPopup = rules.RoundEnd.On == RoundEndKind.Finish,
            OnRestart = () => (parts?.OnRestart ?? LevelNavigation.Reload)(),
            OnGarage = () => (parts?.OnGarage ?? (() => LevelNavigation.Load(LevelNavigation.Garage1)))(),
            OnNext = () => (parts?.OnNext ?? LevelNavigation.PlayNext)(),
        });
        if (hud.StartRecord.Alive()) hud.StartRecord!.Text = rules.BestAgainstMark(0);

        var range = BuildRunUpBar(hud.RunUpSlot);
        var countdown = Ui.Text(hud.HudCanvas, "StartCountdown", "", 240, GameLook.HazardYellow, bold: true);
        countdown.At(UiAnchor.Center, 0, -60, 640, 280);
        countdown.ShadowOffset = new Vector2(0, 10);
        countdown.RaycastTarget = false;
        countdown.GameObject.SetActive(false);
        if (hud.RoundEndPanel.Alive())
        {
            hud.RoundEndPanel!.AddComponent(new GameEndPanel
            {
                StarsImages = hud.EndStars.ToList(),
                emptyStar = LevelHud.EmptyStar,
                fullStar = LevelHud.FullStar,
                StarsResultText = hud.StarsResultText,
                CurrAndBestResultText = hud.CurrAndBestResultText,
            });
        }

        parts = new CrashLevelHudParts { Hud = hud, RangeSlider = range, CountdownText = countdown };
        return parts;
    }

    /// <summary>The run-up bar in the HUD's strip: how far the car has come from its start line, and the metres left.</summary>
    private static GameObject BuildRunUpBar(UiRect slot)
    {
        var range = Ui.Create("RangeSlider", slot).Fill();
        var track = Ui.Image(range, "Track", new Color(8, 10, 16, 170), 14).Fill();
        track.RaycastTarget = false;
        track.BorderThickness = 2;
        track.BorderColor = new Color(255, 255, 255, 30);
        var fill = Ui.Image(range, "Fill", GameLook.HazardYellow, 11).Fill(5, 5, 5, 5);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        var flag = Ui.Sprite(range, "Target", CrashLevelArt.Target).At(UiAnchor.Right, 26, 0, 54, 54);
        flag.RaycastTarget = false;
        var left = Ui.Text(range, "MetresLeft", "", 26, Color.White, TextAnchor.MiddleCenter, bold: true).Fill();
        left.RaycastTarget = false;
        range.GameObject.AddComponent(new RunUpProgress { Fill = fill, Label = left });
        range.GameObject.SetActive(false);
        return range.GameObject;
    }
}
