using System.Globalization;
using CrumpleZone.Core;
using CrumpleZone.Crash.Score;
using CrumpleZone.Damage;

namespace CrumpleZone.Tests.Crash.Score;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>
/// A player's car with a score counter whose drifting and flying come from a script of physics steps, a score
/// display to read, and a recorder of quest reports. Scripts are tokens: "D150" drifts 150 steps (1.5 s), "A20"
/// flies 20 steps, "I300" rests 300 steps, "C30" is a crash worth 30 points, taken at the start of the next step.
/// The counter stops with the script's last step, so a script ends exactly where it says.
/// </summary>
internal sealed class ScoreRig
{
    private readonly Queue<(char Kind, int Steps, float Points)> _script = new();
    private (char Kind, int Left) _current;

    public ScoreRig()
    {
        Engine.RunFrames(1);
        var canvas = Ui.Canvas("HudCanvas");
        Display = ScoreCanvas.Create(canvas);
        Car = new GameObject("Car") { Tag = "Player" };
        Car.SetActive(false);
        Car.AddComponent(new VehicleController { RunEngineAtAwake = false });
        Health = Car.AddComponent<CarHealth>();
        Counter = Car.AddComponent(new ScoreCounter { StuntSource = Next, ListenToImpacts = false });
        Car.SetActive(true);
        QuestProgress.Handler = (type, amount) => Quests.Add((type, amount));
        Engine.FrameEnded += WatchPopup;
        Counter.Enabled = false;
        Engine.RunFrames(2);
    }

    public GameObject Car { get; }
    public CarHealth Health { get; }
    public ScoreCounter Counter { get; }
    public ScoreCanvas Display { get; }
    public List<(QuestType Type, int Amount)> Quests { get; } = new();
    /// <summary>Physics steps the counter has counted.</summary>
    public int Steps { get; private set; }

    public bool ComboShown => Display.IsComboShown;
    public string? ComboTitle => ComboShown ? Display.Title!.Text : null;
    public string ComboScore => Display.Score!.Text;
    public string ComboMultiplier => Display.Multiplicator!.Text;
    /// <summary>Every pop-up seen on screen ("DRIFT +15"), in order.</summary>
    public List<string> Popups { get; } = new();
    public string? LastPopup => Popups.Count > 0 ? Popups[^1] : null;

    private void WatchPopup()
    {
        var p = Display.PreviousScore;
        if (p == null || p.IsDestroyed || !p.GameObject.ActiveSelf)
        {
            _popupWasHidden = true;
            return;
        }
        var text = p.Title!.Text + " " + p.Score!.Text;
        if (LastPopup != text || _popupWasHidden) Popups.Add(text);
        _popupWasHidden = false;
    }

    private bool _popupWasHidden = true;

    /// <summary>Runs a script to its last step.</summary>
    public void Play(string script)
    {
        foreach (var token in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var n = float.Parse(token[1..], CultureInfo.InvariantCulture);
            _script.Enqueue((token[0], token[0] == 'C' ? 0 : (int)n, n));
        }
        _current = default;
        Counter.Enabled = true;
        Assert.True(Engine.RunUntil(() => !Counter.Enabled, 100_000), "the script did not run out");
    }

    private StuntState Next()
    {
        Steps++;
        while (_current.Left <= 0 && _script.Count > 0)
        {
            var (kind, steps, points) = _script.Dequeue();
            if (kind == 'C')
            {
                Counter.CrashScore(points);
                continue;
            }
            _current = (kind, steps);
        }
        if (_current.Left <= 0)
        {
            // Only crashes were left: this step rests and is the last.
            Counter.Enabled = false;
            return StuntState.None;
        }
        _current.Left--;
        if (_current.Left == 0 && _script.Count == 0) Counter.Enabled = false;
        return _current.Kind switch
        {
            'D' => StuntState.Drifting,
            'A' => StuntState.InAir,
            _ => StuntState.None,
        };
    }
}
