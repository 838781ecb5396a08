using System.Numerics;
using Raylib_cs;
using GamepadAxis = CrumpleZone.Platform.Controls.GamepadAxis;
using GamepadButton = CrumpleZone.Platform.Controls.GamepadButton;
using MouseButton = CrumpleZone.Platform.Controls.MouseButton;

namespace CrumpleZone.Desktop;

/// <summary>
/// Keyboard, mouse, wheel, typed characters and the first connected gamepad from the window. Key presses
/// come from the window library's queue as well as its state, so a key tapped within one frame is seen; mouse
/// presses and releases come from the window's events where they can be had (<see cref="WindowMouseEvents"/>);
/// pad buttons are seen as the library samples them once a frame.
/// </summary>
internal sealed class RaylibInput : IInputBackend
{
    private const int MaxPads = 4;
    private readonly List<char> _typed = new();
    private readonly HashSet<Key> _pressedKeys = new();
    private int _mousePressed;
    private int _mouseReleased;
    private int _pad = -1;

    public Vector2 MousePosition { get; private set; }
    public float MouseWheel { get; private set; }
    public bool IsGamepadAvailable => _pad >= 0;
    public IReadOnlyList<char> TypedChars => _typed;

    public RaylibInput()
    {
        DebugLog.Log(WindowMouseEvents.Install()
            ? "[RaylibInput].RaylibInput() mouse clicks latched from the window's events"
            : "[RaylibInput].RaylibInput() mouse buttons sampled once a frame");
    }

    public void Poll()
    {
        _mousePressed = 0;
        _mouseReleased = 0;
        for (var b = 0; b < 3; b++)
        {
            if (WindowMouseEvents.WasPressed(b)) _mousePressed |= 1 << b;
            if (WindowMouseEvents.WasReleased(b)) _mouseReleased |= 1 << b;
        }
        WindowMouseEvents.Clear();
        MousePosition = Raylib.GetMousePosition();
        MouseWheel = Raylib.GetMouseWheelMove();
        _typed.Clear();
        for (var guard = 0; guard < 64; guard++)
        {
            var cp = Raylib.GetCharPressed();
            if (cp == 0) break;
            if (cp < 0x10000)
            {
                _typed.Add((char)cp);
            }
            else
            {
                // Characters outside the basic plane arrive as one code point; keep them as a surrogate pair.
                foreach (var ch in char.ConvertFromUtf32(cp)) _typed.Add(ch);
            }
        }
        _pressedKeys.Clear();
        for (var guard = 0; guard < 64; guard++)
        {
            var key = (int)Raylib.GetKeyPressed();
            if (key == 0) break;
            _pressedKeys.Add((Key)key);
        }
        _pad = -1;
        for (var i = 0; i < MaxPads; i++)
        {
            if (Raylib.IsGamepadAvailable(i))
            {
                _pad = i;
                break;
            }
        }
    }

    // Our key codes are the window library's, so they pass straight through.
    public bool IsKeyDown(Key key) => key != Key.None && Raylib.IsKeyDown((KeyboardKey)(int)key);

    public bool WasKeyPressed(Key key) => _pressedKeys.Contains(key);
    public bool WasMousePressed(MouseButton button) => (_mousePressed & (1 << (int)button)) != 0;
    public bool WasMouseReleased(MouseButton button) => (_mouseReleased & (1 << (int)button)) != 0;

    public bool IsMouseDown(MouseButton button) => Raylib.IsMouseButtonDown((Raylib_cs.MouseButton)(int)button);

    public bool IsGamepadDown(GamepadButton button) =>
        _pad >= 0 && button != GamepadButton.None && Raylib.IsGamepadButtonDown(_pad, (Raylib_cs.GamepadButton)(int)button);

    public float GamepadAxisValue(GamepadAxis axis)
    {
        if (_pad < 0) return axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? -1f : 0f;
        return Raylib.GetGamepadAxisMovement(_pad, (Raylib_cs.GamepadAxis)(int)axis);
    }
}
