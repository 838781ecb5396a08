using System.Numerics;

namespace CrumpleZone.Platform.Controls;

/// <summary>
/// Input with no device behind it: headless runs, tests, scripts and the autopilot set its state directly.
/// Like a real device it remembers presses and releases until the next poll, so a press and release set
/// between two frames is one tap (<see cref="TapWithinFrame(Key)"/>).
/// </summary>
public sealed class SyntheticInput : IInputBackend
{
    private readonly Edges<Key> _keyEdges = new();
    private readonly Edges<MouseButton> _mouseEdges = new();
    private readonly Edges<GamepadButton> _padEdges = new();
    private readonly HashSet<Key> _keys = new();
    private readonly bool[] _mouse = new bool[3];
    private readonly HashSet<GamepadButton> _pad = new();
    private readonly Dictionary<GamepadAxis, float> _axes = new();
    private readonly List<char> _typed = new();
    private readonly List<char> _typedPending = new();
    private float _wheelPending;

    public Vector2 MousePosition { get; set; }
    public float MouseWheel { get; private set; }
    public bool IsGamepadAvailable { get; set; }
    public IReadOnlyList<char> TypedChars => _typed;

    public void Poll()
    {
        MouseWheel = _wheelPending;
        _wheelPending = 0;
        _typed.Clear();
        _typed.AddRange(_typedPending);
        _typedPending.Clear();
        _keyEdges.Poll();
        _mouseEdges.Poll();
        _padEdges.Poll();
    }

    public void SetKey(Key key, bool down)
    {
        if (down ? _keys.Add(key) : _keys.Remove(key)) _keyEdges.Record(key, down);
    }

    public void SetMouse(MouseButton button, bool down)
    {
        if (_mouse[(int)button] == down) return;
        _mouse[(int)button] = down;
        _mouseEdges.Record(button, down);
    }

    public void SetPad(GamepadButton button, bool down)
    {
        if (down ? _pad.Add(button) : _pad.Remove(button)) _padEdges.Record(button, down);
    }

    /// <summary>Presses and releases the key before the next frame: it reads as down for exactly one frame.</summary>
    public void TapWithinFrame(Key key)
    {
        SetKey(key, true);
        SetKey(key, false);
    }

    /// <summary>A click shorter than a frame at the current mouse position.</summary>
    public void TapWithinFrame(MouseButton button)
    {
        SetMouse(button, true);
        SetMouse(button, false);
    }

    public void TapWithinFrame(GamepadButton button)
    {
        SetPad(button, true);
        SetPad(button, false);
    }

    public void SetAxis(GamepadAxis axis, float value) => _axes[axis] = value;
    public void Scroll(float amount) => _wheelPending += amount;
    public void Type(string text) => _typedPending.AddRange(text);

    public bool IsKeyDown(Key key) => _keys.Contains(key);
    public bool IsMouseDown(MouseButton button) => _mouse[(int)button];
    public bool IsGamepadDown(GamepadButton button) => _pad.Contains(button);
    public bool WasKeyPressed(Key key) => _keyEdges.Pressed(key);
    public bool WasKeyReleased(Key key) => _keyEdges.Released(key);
    public bool WasMousePressed(MouseButton button) => _mouseEdges.Pressed(button);
    public bool WasMouseReleased(MouseButton button) => _mouseEdges.Released(button);
    public bool WasGamepadPressed(GamepadButton button) => _padEdges.Pressed(button);
    public bool WasGamepadReleased(GamepadButton button) => _padEdges.Released(button);
    public float GamepadAxisValue(GamepadAxis axis) => _axes.TryGetValue(axis, out var v) ? v : (axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? -1f : 0f);

    /// <summary>Presses and releases recorded since the last poll, readable until the next one.</summary>
    private sealed class Edges<T> where T : notnull
    {
        private readonly HashSet<T> _pressed = new(), _released = new(), _pendingPressed = new(), _pendingReleased = new();

        public void Record(T button, bool down) => (down ? _pendingPressed : _pendingReleased).Add(button);

        public void Poll()
        {
            _pressed.Clear();
            _pressed.UnionWith(_pendingPressed);
            _pendingPressed.Clear();
            _released.Clear();
            _released.UnionWith(_pendingReleased);
            _pendingReleased.Clear();
        }

        public bool Pressed(T button) => _pressed.Contains(button);
        public bool Released(T button) => _released.Contains(button);
    }
}
