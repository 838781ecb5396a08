/*
 * Lays out a straight run-up to a wall, puts a car and the level HUD in it, then drives that HUD
 * into one chosen state with fixed sample values instead of a played run. Build creates everything
 * in one pass and ends by handing the HUD and the lower-cased panel word to a HudCheckDirector.
 * The director's Update waits a few frames, acts once on that word, and afterwards only keeps the
 * drive combo up. Every state but the start card goes through StartRun first, so its panel opens
 * over a run that has begun.
 */
using CrumpleZone.Crash.Score;
using CrumpleZone.Garage;
using CrumpleZone.UI;

namespace CrumpleZone.Crash.Hud;

/// <summary>
/// "HudCheck": a developer scene for looking at the level HUD over a small test ground with the default car. The
/// environment variable CZ_HUD_PANEL picks what shows: "start" (the start card, the default), "drive" (the run
/// under way with a combo on screen), "pause", "results" (a crash test's round end) or "gameover" (the results panel
/// of free roam).
/// </summary>
public static class HudCheckScene
{
    public const string Name = "HudCheck";
    public const string PanelVariable = "CZ_HUD_PANEL";

    [GameScene(Name, 9200)]
    public static void Build(Scene scene)
    {
        RenderSettings.SetSky(new Color(86, 140, 214), new Color(206, 220, 232), new Color(120, 126, 140), new Color(200, 214, 228), 120f, 420f);
        RenderSettings.AddSun(new Vector3(48, -35, 0), new Color(255, 244, 226), 1.1f);

        // Boxes are placed by their centre: a height of 2 around y = -1 puts the ground's top at y
        // = 0. Along z it reaches from -50 to 170, past the wall at 150.
        Box("Ground", new Vector3(0, -1, 60), new Vector3(80, 2, 220), new Color(84, 88, 96), collider: true, tag: "");
        Box("RunUpStripeL", new Vector3(-4.2f, 0.01f, 60), new Vector3(0.25f, 0.02f, 200), new Color(240, 240, 236), collider: false, tag: "");
        Box("RunUpStripeR", new Vector3(4.2f, 0.01f, 60), new Vector3(0.25f, 0.02f, 200), new Color(240, 240, 236), collider: false, tag: "");
        Box("CrashWall", new Vector3(0, 2, 150), new Vector3(20, 4, 2), new Color(196, 196, 190), collider: true, tag: "wall");
        // The wall's near face is at z = 150 - 1 = 149, so stripes 0.1 thick centred on 148.95
        // stand just in front of it and stay visible.
        for (var i = 0; i < 5; i++)
            Box("WallStripe" + i, new Vector3(-8 + i * 4, 2, 148.95f), new Vector3(1.6f, 4, 0.1f), GameLook.HazardYellow, collider: false, tag: "");
        // Eight pairs, 18 apart and 8 long, leave gaps of 10; the last pair is centred on z = 136,
        // short of the wall. The two sides alternate colours in opposite order.
        for (var i = 0; i < 8; i++)
        {
            Box("BarrierL" + i, new Vector3(-9, 0.5f, 10 + i * 18), new Vector3(0.6f, 1f, 8), i % 2 == 0 ? new Color(214, 40, 36) : Color.White, collider: true, tag: "");
            Box("BarrierR" + i, new Vector3(9, 0.5f, 10 + i * 18), new Vector3(0.6f, 1f, 8), i % 2 == 0 ? Color.White : new Color(214, 40, 36), collider: true, tag: "");
        }

        var container = new GameObject("CarContainer");
        var spawn = new GameObject("SpawnPoint", container.Transform);
        spawn.Transform.Position = new Vector3(0, 0.1f, 0);
        // The engine stays off here because the HUD's StartAction starts it.
        CarFactory.Build(GameConstants.DefaultCars[0], container.Transform, CarFactory.PlayerTag, runEngineAtAwake: false);
        container.AddComponent(new CarContainer { SpawnPositions = { spawn.Transform }, AddScoreCounter = true });

        var camGo = new GameObject("VehicleCamera");
        camGo.Transform.Position = new Vector3(0, 3, -8);
        camGo.AddComponent(new VehicleCamera());

        var hud = LevelHud.Build(new LevelHudOptions
        {
            StartTitle = "HUD CHECK",
            TaskText = "Drive into the wall as fast as you can",
            StartAction = () =>
            {
                // Looked up when the action runs, not while the scene is built; with no container
                // or car the calls are skipped.
                var c = CarContainer.Instance;
                c?.GetCurrCarControllerV3()?.StartEngine();
                c?.StartCountDown();
            },
            NextScene = "TestTrack",
            FinishPopup = true,
        });
        if (hud.StartRecord != null) hud.StartRecord.Text = "183/210 km/h";
        foreach (var s in hud.StartStars.Take(2)) s.Sprite = HudArt.FullStar;

        // Lower-cased because the director compares exact lower-case words. A word it doesn't know
        // matches no case and leaves the start card up.
        var show = (EnvironmentSwitches.Get(PanelVariable) ?? "start").ToLowerInvariant();
        new GameObject("HudCheckDirector").AddComponent(new HudCheckDirector { Show = show, Hud = hud });
    }

    private static void Box(string name, Vector3 center, Vector3 size, Color color, bool collider, string tag)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = center;
        go.AddComponent(new MeshRenderer { Mesh = MeshPrimitives.Box(size, name), Material = new Material(name, color) { Specular = 0.05f } });
        if (collider) go.AddComponent(new BoxCollider { Size = size });
    }
}

/// <summary>Puts the HUD of the check scene into the state asked for, a few frames after the start.</summary>
internal sealed class HudCheckDirector : Component
{
    public string Show { get; set; } = "start";
    public LevelHud? Hud { get; set; }

    private int _frames;
    private bool _done;

    public override void Update()
    {
        // While driving, the combo stays up however the car moves (the pictures want one).
        if (_done && Show == "drive") ScoreCanvas.ShowScore(1240, ScoreType.drift, 3, 0.65f);
        // Frames count only once Hud is set, and StartRun and the switch rely on this null check.
        if (_done || Hud == null) return;
        _frames++;
        // The first two updates pass, and the third applies the state.
        if (_frames < 3) return;
        // Set before the switch so the state is applied once; a second pass would append the
        // round-end values to their labels again.
        _done = true;
        switch (Show)
        {
            case "drive":
                StartRun();
                break;
            case "pause":
                StartRun();
                Hud.PausePanel.Show();
                break;
            case "results":
                StartRun();
                FillRoundEnd(Hud);
                break;
            case "gameover":
                StartRun();
                Hud.ResultsPanel?.Show(false);
                break;
        }
    }

    /// <summary>Presses start and skips the three seconds before the buttons, with a combo on the score display.</summary>
    private void StartRun()
    {
        // Pressed first, so the buttons and timer are switched on over a run already started.
        Hud!.Start?.Press();
        var ctrl = Hud.Controller;
        foreach (var go in new[] { ctrl.ResetCarButton, ctrl.ChangeCameraButton, ctrl.PauseButton, ctrl.LevelTimer })
            go?.SetActive(true);
        foreach (var go in ctrl.MoreButtons) go.SetActive(true);
        ctrl.LevelTimer?.GetComponent<LevelTimer>()?.StartTimer();
        ScoreCanvas.ShowScore(1240, ScoreType.drift, 3, 0.65f);
        ScoreCanvas.ShowLastActionScore(85, ScoreType.crash);
    }

    private static void FillRoundEnd(LevelHud hud)
    {
        var view = hud.RoundEnd;
        if (view == null) return;
        // Appended, not assigned, to keep the label text already there; the deformation and
        // survival lines below do the same.
        if (view.CrashSpeedString != null) view.CrashSpeedString.Text += "183km/h";
        for (var i = 0; i < view.StarsImages.Count; i++) view.StarsImages[i].Sprite = i < 2 ? HudArt.FullStar : HudArt.EmptyStar;
        if (view.StarsResultText != null)
        {
            view.StarsResultText.Text = "good";
            view.StarsResultText.Color = Color.FromFloats(1f, 0.92156863f, 0.015686275f, 1f);
        }
        if (view.CurrAndBestResultText != null) view.CurrAndBestResultText.Text = "result: 183/210km/h\nbest: 195/210km/h";
        if (view.CarDeformString != null) view.CarDeformString.Text += "87.31%";
        if (view.ChanceToSurviveString != null) view.ChanceToSurviveString.Text += "12.5%";
        // Shown only after the texts and stars are filled in, and the end animation is triggered
        // last, on the active object.
        view.GameObject.SetActive(true);
        view.GetComponent<UiAnimator>()?.SetTrigger(RoundEndView.GameEndTrigger);
    }
}
