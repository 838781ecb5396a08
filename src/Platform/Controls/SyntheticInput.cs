using System.Numerics;

namespace CrumpleZone.Platform.Controls;

/// <summary>Input with no device behind it: headless runs, tests and the autopilot set its state directly.</summary>
public sealed class SyntheticInput : IInputBackend
{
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
    }

    public void SetKey(Key key, bool down)
    {
        if (down) _keys.Add(key);
        else _keys.Remove(key);
    }

    public void SetMouse(MouseButton button, bool down) => _mouse[(int)button] = down;
    public void SetPad(GamepadButton button, bool down)
    {
        if (down) _pad.Add(button);
        else _pad.Remove(button);
    }

    public void SetAxis(GamepadAxis axis, float value) => _axes[axis] = value;
    public void Scroll(float amount) => _wheelPending += amount;
    public void Type(string text) => _typedPending.AddRange(text);

    public bool IsKeyDown(Key key) => _keys.Contains(key);
    public bool IsMouseDown(MouseButton button) => _mouse[(int)button];
    public bool IsGamepadDown(GamepadButton button) => _pad.Contains(button);
    public float GamepadAxisValue(GamepadAxis axis) => _axes.TryGetValue(axis, out var v) ? v : (axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? -1f : 0f);
}
