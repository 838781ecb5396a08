namespace CrumpleZone.Platform.UI;

/// <summary>
/// The monkey (<c>--monkey N --seed S</c>, headless runs): one random action a frame over whatever is on screen,
/// N in all, following the game wherever its screens lead. An action is a click on a control that can be pressed
/// now, a click anywhere, a key tap, a driving key held a while, a gamepad button, the sticks and triggers, or a
/// few typed letters. Quit and browser links are only logged meanwhile. When the N actions are done the run ends;
/// the report's <c>monkey</c> section says how many actions, which scenes and how many exceptions.
/// </summary>
public sealed class Monkey : Component
{
    private static readonly Key[] TapKeys =
    {
        Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.Space, Key.LeftShift, Key.C, Key.T,
        Key.R, Key.P, Key.Escape, Key.Enter, Key.Tab, Key.Backspace, Key.KeypadEnter, Key.F11, Key.D1, Key.Q,
    };

    private static readonly Key[] DrivingKeys = { Key.W, Key.Up, Key.S, Key.A, Key.D, Key.Left, Key.Right, Key.Space, Key.LeftShift };

    private static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.None).ToArray();

    private readonly List<string> _scenes = new();
    private readonly List<(Key Key, int Until)> _held = new();
    private Random _random = new(1);
    private int _exceptionsAtStart;
    private bool _warnedWindow;

    /// <summary>How many actions to make (setting).</summary>
    public int Actions { get; set; }

    /// <summary>The seed of the choices (setting): the same seed and game make the same run.</summary>
    public int Seed { get; set; } = 1;

    public int Done { get; private set; }
    public bool Finished => Done >= Actions;
    public IReadOnlyList<string> Scenes => _scenes;
    public int Exceptions => Engine.ExceptionCount - _exceptionsAtStart;

    public override void Awake()
    {
        _random = new Random(Seed);
        _exceptionsAtStart = Engine.ExceptionCount;
        SystemActions.LogOnly = true;
    }

    public override void Update()
    {
        var scene = SceneManager.ActiveScene.Name;
        if (_scenes.Count == 0 || _scenes[^1] != scene) _scenes.Add(scene);
        if (Input.Backend is not SyntheticInput input)
        {
            if (!_warnedWindow) DebugLog.Log("[Monkey].Update() the monkey plays headless runs only");
            _warnedWindow = true;
            return;
        }
        ReleaseHeld(input);
        if (Finished)
        {
            GameHost.RequestStop();
            return;
        }
        Act(input);
        Done++;
        if (Finished) DebugLog.Log($"[Monkey].Update() {Done} actions over {_scenes.Distinct().Count()} scenes, {Exceptions} exceptions");
    }

    private void Act(SyntheticInput input)
    {
        var roll = _random.Next(100);
        if (roll < 45 && ClickControl()) return;
        if (roll < 55)
        {
            UiTestDriver.ClickAt(new Vector2(_random.Next(Math.Max(1, Screen.Width)), _random.Next(Math.Max(1, Screen.Height))));
            return;
        }
        if (roll < 75)
        {
            input.TapWithinFrame(Pick(TapKeys));
            return;
        }
        if (roll < 85)
        {
            var key = Pick(DrivingKeys);
            input.SetKey(key, true);
            _held.Add((key, Time.FrameCount + _random.Next(20, 120)));
            return;
        }
        if (roll < 95)
        {
            input.IsGamepadAvailable = true;
            input.TapWithinFrame(Pick(PadButtons));
            return;
        }
        input.IsGamepadAvailable = true;
        input.SetAxis(GamepadAxis.LeftX, (float)(_random.NextDouble() * 2 - 1));
        input.SetAxis(GamepadAxis.RightTrigger, (float)(_random.NextDouble() * 2 - 1));
        input.SetAxis(GamepadAxis.LeftTrigger, -1f);
        input.Scroll(_random.Next(-2, 3));
        input.Type(((char)('a' + _random.Next(26))).ToString());
    }

    /// <summary>Clicks one of the controls that can be pressed now; false when there is none.</summary>
    private bool ClickControl()
    {
        Canvas.ForceUpdateCanvases();
        var controls = UiEventSystem.NavigableSelectables();
        if (controls.Count == 0) return false;
        var rect = Pick(controls).GetComponent<UiRect>();
        if (rect == null) return false;
        UiTestDriver.ClickAt(rect.ScreenRect.Center);
        return true;
    }

    private void ReleaseHeld(SyntheticInput input)
    {
        for (var i = _held.Count - 1; i >= 0; i--)
        {
            if (!Finished && _held[i].Until > Time.FrameCount) continue;
            input.SetKey(_held[i].Key, false);
            _held.RemoveAt(i);
        }
    }

    private T Pick<T>(IReadOnlyList<T> from) => from[_random.Next(from.Count)];

    /// <summary>What the report says about the run.</summary>
    public object Report() => new { actions = Done, scenes = _scenes.Distinct().ToList(), exceptions = Exceptions };

    /// <summary>A monkey run starts with the game: the monkey is kept alive across every scene.</summary>
    [BootStep(5)]
    internal static void StartMonkey(GameOptions options)
    {
        if (options.Monkey <= 0) return;
        var go = new GameObject("Monkey");
        GameObject.DontDestroyOnLoad(go);
        var monkey = go.AddComponent(new Monkey { Actions = options.Monkey, Seed = options.Seed });
        RunReport.AddSection("monkey", monkey.Report);
        DebugLog.Log($"[Monkey].StartMonkey() {options.Monkey} actions, seed {options.Seed}");
    }
}
