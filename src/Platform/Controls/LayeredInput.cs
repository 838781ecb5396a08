using System.Numerics;

namespace CrumpleZone.Platform.Controls;

/// <summary>
/// A device with a second, scripted source on top: keys and buttons are down when either holds them, and
/// the pointer is wherever it moved last (the script's clicks or the real mouse). <see cref="BeforePoll"/> runs
/// at the start of every frame, before either source is read, so a script can set its input for that frame.
/// </summary>
public sealed class LayeredInput : IInputBackend
{
    private readonly IInputBackend _device;
    private Vector2 _lastDeviceMouse;
    private Vector2 _lastScriptMouse;
    private bool _scriptHasPointer;

    public LayeredInput(IInputBackend device, SyntheticInput script)
    {
        _device = device;
        Script = script;
        _lastScriptMouse = script.MousePosition;
    }

    public SyntheticInput Script { get; }
    public Action? BeforePoll { get; set; }

    public Vector2 MousePosition => _scriptHasPointer ? Script.MousePosition : _device.MousePosition;
    public float MouseWheel => _device.MouseWheel + Script.MouseWheel;
    public bool IsGamepadAvailable => _device.IsGamepadAvailable || Script.IsGamepadAvailable;
    public IReadOnlyList<char> TypedChars => Script.TypedChars.Count == 0 ? _device.TypedChars : _device.TypedChars.Concat(Script.TypedChars).ToList();

    public void Poll()
    {
        BeforePoll?.Invoke();
        _device.Poll();
        Script.Poll();
        if (Script.MousePosition != _lastScriptMouse) _scriptHasPointer = true;
        else if (_device.MousePosition != _lastDeviceMouse) _scriptHasPointer = false;
        _lastScriptMouse = Script.MousePosition;
        _lastDeviceMouse = _device.MousePosition;
    }

    public bool IsKeyDown(Key key) => _device.IsKeyDown(key) || Script.IsKeyDown(key);
    public bool IsMouseDown(MouseButton button) => _device.IsMouseDown(button) || Script.IsMouseDown(button);
    public bool IsGamepadDown(GamepadButton button) => _device.IsGamepadDown(button) || Script.IsGamepadDown(button);

    public float GamepadAxisValue(GamepadAxis axis) =>
        _device.IsGamepadAvailable ? _device.GamepadAxisValue(axis) : Script.GamepadAxisValue(axis);

    public bool WasKeyPressed(Key key) => _device.WasKeyPressed(key) || Script.WasKeyPressed(key);
    public bool WasKeyReleased(Key key) => _device.WasKeyReleased(key) || Script.WasKeyReleased(key);
    public bool WasMousePressed(MouseButton button) => _device.WasMousePressed(button) || Script.WasMousePressed(button);
    public bool WasMouseReleased(MouseButton button) => _device.WasMouseReleased(button) || Script.WasMouseReleased(button);
    public bool WasGamepadPressed(GamepadButton button) => _device.WasGamepadPressed(button) || Script.WasGamepadPressed(button);
    public bool WasGamepadReleased(GamepadButton button) => _device.WasGamepadReleased(button) || Script.WasGamepadReleased(button);
}
