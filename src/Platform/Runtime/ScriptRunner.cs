namespace CrumpleZone.Platform.Runtime;

/// <summary>
/// Plays a <see cref="PlayScript"/> over the frames of a run, headless or in a window: its keys and clicks go
/// into a <see cref="LayeredInput"/> on top of the device (so they add to the autopilot's and the player's), set
/// at the start of each frame before input is read. A step that cannot be carried out stops the script with
/// <see cref="Failure"/> naming the step and its line.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>Frames a <c>scene</c> step waits for the scene before it fails.</summary>
    public const int SceneLoadLimit = 1800;

    private readonly IReadOnlyList<ScriptStep> _steps;
    private readonly Action<string>? _screenshot;
    private readonly List<Action> _releases = new();
    private int _next;
    private int _busyFrames;
    private Func<bool>? _until;
    private ScriptStep? _current;

    /// <param name="screenshot">Saves the next drawn frame to a path; null where nothing is drawn (headless).</param>
    public ScriptRunner(IReadOnlyList<ScriptStep> steps, Action<string>? screenshot)
    {
        _steps = steps;
        _screenshot = screenshot;
    }

    public SyntheticInput Input { get; } = new();

    /// <summary>Every step has run.</summary>
    public bool Finished { get; private set; }

    /// <summary>Why the script stopped early ("script line 4: click START: ..."), or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>The line of the step now running or next to run (0 once finished).</summary>
    public int Line => _current?.Line ?? (_next < _steps.Count ? _steps[_next].Line : 0);

    /// <summary>Puts the script's input on top of the current device and starts it with the next frame.</summary>
    public LayeredInput Attach()
    {
        var layered = new LayeredInput(Controls.Input.Backend, Input) { BeforePoll = Advance };
        Controls.Input.Backend = layered;
        return layered;
    }

    /// <summary>One frame of the script: ends what the last step held, then runs steps until one takes frames.</summary>
    public void Advance()
    {
        if (Finished || Failure != null) return;
        if (_until != null)
        {
            if (!_until())
            {
                if (--_busyFrames <= 0) Fail(_current!, "the scene did not load");
                return;
            }
            _until = null;
        }
        else if (_busyFrames > 0 && --_busyFrames > 0)
        {
            return;
        }
        foreach (var release in _releases) release();
        _releases.Clear();
        _current = null;

        while (_next < _steps.Count)
        {
            var step = _steps[_next++];
            _current = step;
            if (!Run(step)) return;
            if (_busyFrames > 0 || _until != null) return;
        }
        _current = null;
        Finished = true;
        DebugLog.Log("[ScriptRunner].Advance() script finished");
    }

    private bool Run(ScriptStep step)
    {
        DebugLog.Log($"[ScriptRunner].Run() line {step.Line}: {step.Text}");
        switch (step.Verb)
        {
            case "wait":
                _busyFrames = step.Frames;
                return true;
            case "key":
            case "hold":
                if (!Press(step.Argument, step.Verb == "key")) return Fail(step, "no key or input action of that name");
                _busyFrames = Math.Max(1, step.Frames);
                return true;
            case "click":
                var why = ScriptUi.Click(step.Argument, Input);
                if (why != null) return Fail(step, why);
                _busyFrames = 1;
                return true;
            case "expect":
                return ScriptUi.IsVisible(step.Argument) || Fail(step, "not visible");
            case "scene":
                var name = SceneManager.Resolve(step.Argument);
                if (SceneManager.LoadSceneAsync(name) == null) return Fail(step, "no scene of that name");
                _until = () => SceneManager.ActiveScene.Name == name && !SceneManager.IsLoading;
                _busyFrames = SceneLoadLimit;
                return true;
            case "screenshot":
                if (_screenshot == null) DebugLog.Log($"[ScriptRunner].Run() line {step.Line}: no screenshot in a headless run");
                else _screenshot(step.Argument);
                // The picture is of this frame: the next step acts on the next one, so it is not in the shot.
                _busyFrames = 1;
                return true;
            default:
                return Fail(step, "unknown step");
        }
    }

    /// <summary>Presses a key (by name, or the first key bound to an action); a tap goes up again before the next frame.</summary>
    private bool Press(string name, bool tap)
    {
        if (ScriptKeys.TryAction(name, out var action))
        {
            var key = Controls.Input.Bindings.For(action).Select(b => b.Key).FirstOrDefault(k => k != Key.None);
            if (key == Key.None)
            {
                // An action with no key: press it as the on-screen controls do.
                Controls.Input.SetVirtualButton(action, true);
                _releases.Add(() => Controls.Input.SetVirtualButton(action, false));
                return true;
            }
            return PressKey(key, tap);
        }
        return ScriptKeys.TryKey(name, out var k) && PressKey(k, tap);
    }

    private bool PressKey(Key key, bool tap)
    {
        if (tap)
        {
            Input.TapWithinFrame(key);
            return true;
        }
        Input.SetKey(key, true);
        _releases.Add(() => Input.SetKey(key, false));
        return true;
    }

    private bool Fail(ScriptStep step, string why)
    {
        Failure = PlayScript.Error(step.Line, step.Text, why).Message;
        foreach (var release in _releases) release();
        _releases.Clear();
        DebugLog.LogError("[ScriptRunner].Fail() " + Failure);
        return false;
    }
}
