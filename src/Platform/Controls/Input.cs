using System.Numerics;

namespace CrumpleZone.Platform.Controls;

/// <summary>Keys the game knows. Values are the window library's key codes (they follow GLFW).</summary>
public enum Key
{
    None = 0,
    Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    D0 = 48, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Semicolon = 59, Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91, Backslash = 92, RightBracket = 93, Grave = 96,
    Escape = 256, Enter = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261,
    Right = 262, Left = 263, Down = 264, Up = 265, PageUp = 266, PageDown = 267, Home = 268, End = 269,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    KeypadEnter = 335,
    LeftShift = 340, LeftControl = 341, LeftAlt = 342, RightShift = 344, RightControl = 345, RightAlt = 346,
}

public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>Gamepad buttons in the layout of a common console pad (values follow the window library).</summary>
public enum GamepadButton
{
    None = 0,
    DpadUp = 1, DpadRight = 2, DpadDown = 3, DpadLeft = 4,
    /// <summary>Y / triangle.</summary>
    FaceUp = 5,
    /// <summary>B / circle.</summary>
    FaceRight = 6,
    /// <summary>A / cross.</summary>
    FaceDown = 7,
    /// <summary>X / square.</summary>
    FaceLeft = 8,
    LeftBumper = 9, LeftTrigger = 10, RightBumper = 11, RightTrigger = 12,
    Select = 13, Guide = 14, Start = 15, LeftStick = 16, RightStick = 17,
}

public enum GamepadAxis
{
    LeftX = 0, LeftY = 1, RightX = 2, RightY = 3, LeftTrigger = 4, RightTrigger = 5,
}

/// <summary>Where input comes from: the window, or a synthetic source in headless runs and tests.</summary>
public interface IInputBackend
{
    void Poll();
    bool IsKeyDown(Key key);
    bool IsMouseDown(MouseButton button);
    Vector2 MousePosition { get; }
    float MouseWheel { get; }
    bool IsGamepadAvailable { get; }
    bool IsGamepadDown(GamepadButton button);
    float GamepadAxisValue(GamepadAxis axis);
    /// <summary>Characters typed since the last poll (text fields).</summary>
    IReadOnlyList<char> TypedChars { get; }

    // Presses and releases since the last poll, even when the button is back where it was: a back end that
    // sees device events reports them so taps shorter than a frame are not lost. One that only samples the
    // state keeps these defaults.
    bool WasKeyPressed(Key key) => false;
    bool WasKeyReleased(Key key) => false;
    bool WasMousePressed(MouseButton button) => false;
    bool WasMouseReleased(MouseButton button) => false;
    bool WasGamepadPressed(GamepadButton button) => false;
    bool WasGamepadReleased(GamepadButton button) => false;
}

/// <summary>
/// Keyboard, mouse and gamepad state for this frame, and the named game actions bound to them.
/// "Down" means held; "Pressed" means it went down in this frame. Presses and releases between two frames
/// are latched (<see cref="LatchedButtons{T}"/>): a click shorter than a frame still reads as one.
/// </summary>
public static class Input
{
    private static readonly LatchedButtons<Key> Keys = new();
    private static readonly LatchedButtons<MouseButton> Mouse = new();
    private static readonly LatchedButtons<GamepadButton> Pad = new();
    private static readonly Dictionary<InputAction, float> VirtualAxes = new();
    private static readonly HashSet<InputAction> VirtualPressed = new();
    private static readonly HashSet<InputAction> VirtualPressedPrev = new();
    private static Vector2 _prevMouse;
    private static BackendReaders? _readers;
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Distinct().Where(k => k != Key.None).ToArray();
    private static readonly MouseButton[] AllMouseButtons = Enum.GetValues<MouseButton>();
    private static readonly GamepadButton[] AllPadButtons = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.None).ToArray();

    public static IInputBackend Backend { get; set; } = new SyntheticInput();
    public static InputBindings Bindings { get; set; } = InputBindings.Default();

    public static Vector2 MousePosition { get; private set; }
    public static Vector2 MouseDelta { get; private set; }
    public static float MouseWheel { get; private set; }
    public static IReadOnlyList<char> TypedChars => Backend.TypedChars;
    public static bool GamepadAvailable => Backend.IsGamepadAvailable;

    /// <summary>Set while a UI element holds the keyboard (a text field): game actions read as idle.</summary>
    public static bool KeyboardCaptured { get; set; }

    internal static void BeginFrame()
    {
        VirtualPressedPrev.Clear();
        foreach (var a in VirtualPressed) VirtualPressedPrev.Add(a);

        var backend = Backend;
        backend.Poll();
        if (_readers?.Backend != backend) _readers = new BackendReaders(backend);
        var r = _readers;
        Keys.Next(AllKeys, r.KeyHeld, r.KeyPressed, r.KeyReleased);
        Mouse.Next(AllMouseButtons, r.MouseHeld, r.MousePressed, r.MouseReleased);
        Pad.Next(AllPadButtons, r.PadHeld, r.PadPressed, r.PadReleased);
        var mp = Backend.MousePosition;
        MouseDelta = mp - _prevMouse;
        _prevMouse = mp;
        MousePosition = mp;
        MouseWheel = Backend.MouseWheel;
    }

    public static bool GetKey(Key key) => Keys.IsDown(key);
    public static bool GetKeyDown(Key key) => Keys.WentDown(key);
    public static bool GetKeyUp(Key key) => Keys.WentUp(key);
    public static bool GetMouseButton(MouseButton b) => Mouse.IsDown(b);
    public static bool GetMouseButtonDown(MouseButton b) => Mouse.WentDown(b);
    public static bool GetMouseButtonUp(MouseButton b) => Mouse.WentUp(b);
    public static bool GetPadButton(GamepadButton b) => Pad.IsDown(b);
    public static bool GetPadButtonDown(GamepadButton b) => Pad.WentDown(b);
    public static float GetPadAxis(GamepadAxis a) => Backend.IsGamepadAvailable ? Backend.GamepadAxisValue(a) : 0f;

    /// <summary>
    /// Value of an axis action in -1..1 (steer) or 0..1 (throttle, brake). Keys, pad and on-screen controls add up, clamped.
    /// </summary>
    public static float GetAxis(InputAction action)
    {
        var v = 0f;
        if (!KeyboardCaptured)
        {
            foreach (var b in Bindings.For(action))
            {
                if (b.Key != Key.None && Keys.IsDown(b.Key)) v += b.Sign;
                if (b.Button != GamepadButton.None && Pad.IsDown(b.Button)) v += b.Sign;
                if (b.Axis is { } axis && Backend.IsGamepadAvailable)
                {
                    var raw = Backend.GamepadAxisValue(axis);
                    if (axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger) raw = (raw + 1f) * 0.5f; // -1..1 -> 0..1
                    raw *= b.Sign;
                    if (MathF.Abs(raw) > Bindings.DeadZone) v += raw;
                }
            }
        }
        if (VirtualAxes.TryGetValue(action, out var virt)) v += virt;
        return Math.Clamp(v, -1f, 1f);
    }

    /// <summary>Held state of a button action.</summary>
    public static bool GetButton(InputAction action) => MathF.Abs(GetAxis(action)) > 0.5f || VirtualPressed.Contains(action);

    /// <summary>True in the frame a button action went down.</summary>
    public static bool GetButtonDown(InputAction action)
    {
        if (VirtualPressed.Contains(action) && !VirtualPressedPrev.Contains(action)) return true;
        if (KeyboardCaptured) return false;
        foreach (var b in Bindings.For(action))
        {
            if (b.Key != Key.None && GetKeyDown(b.Key)) return true;
            if (b.Button != GamepadButton.None && GetPadButtonDown(b.Button)) return true;
        }
        return false;
    }

    /// <summary>On-screen controls and the autopilot feed actions here; the value stays until changed.</summary>
    public static void SetVirtualAxis(InputAction action, float value)
    {
        if (value == 0) VirtualAxes.Remove(action);
        else VirtualAxes[action] = value;
    }

    public static float GetVirtualAxis(InputAction action) => VirtualAxes.TryGetValue(action, out var v) ? v : 0f;

    public static void SetVirtualButton(InputAction action, bool down)
    {
        if (down) VirtualPressed.Add(action);
        else VirtualPressed.Remove(action);
    }

    internal static void Reset()
    {
        Keys.Clear();
        Mouse.Clear();
        Pad.Clear();
        VirtualAxes.Clear();
        VirtualPressed.Clear();
        VirtualPressedPrev.Clear();
        KeyboardCaptured = false;
        Backend = new SyntheticInput();
        Bindings = InputBindings.Default();
        MousePosition = Vector2.Zero;
        MouseDelta = Vector2.Zero;
        _prevMouse = Vector2.Zero;
        MouseWheel = 0;
    }

    /// <summary>The back end's state readers as delegates, made once per back end rather than every frame.</summary>
    private sealed class BackendReaders
    {
        public BackendReaders(IInputBackend backend)
        {
            Backend = backend;
            KeyHeld = backend.IsKeyDown;
            KeyPressed = backend.WasKeyPressed;
            KeyReleased = backend.WasKeyReleased;
            MouseHeld = backend.IsMouseDown;
            MousePressed = backend.WasMousePressed;
            MouseReleased = backend.WasMouseReleased;
            PadHeld = b => backend.IsGamepadAvailable && backend.IsGamepadDown(b);
            PadPressed = b => backend.IsGamepadAvailable && backend.WasGamepadPressed(b);
            PadReleased = b => backend.IsGamepadAvailable && backend.WasGamepadReleased(b);
        }

        public IInputBackend Backend { get; }
        public Func<Key, bool> KeyHeld { get; }
        public Func<Key, bool> KeyPressed { get; }
        public Func<Key, bool> KeyReleased { get; }
        public Func<MouseButton, bool> MouseHeld { get; }
        public Func<MouseButton, bool> MousePressed { get; }
        public Func<MouseButton, bool> MouseReleased { get; }
        public Func<GamepadButton, bool> PadHeld { get; }
        public Func<GamepadButton, bool> PadPressed { get; }
        public Func<GamepadButton, bool> PadReleased { get; }
    }
}
