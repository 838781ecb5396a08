/*
 * Maps the game's named actions to the physical controls that drive them. Each action has an
 * ordered list of bindings, and one binding stands for one key, one pad button or one pad axis
 * with a sign. The table only stores this mapping and polls no device: callers read an action's
 * list and test the controls themselves. Lists grow one binding at a time, and their order matters
 * because the on-screen hint comes from the first key found. A standard layout is built by the
 * same chained calls that custom bindings use.
 */
namespace CrumpleZone.Platform.Controls;

/// <summary>The named actions of the game.</summary>
public enum InputAction
{
    /// <summary>0..1 accelerate.</summary>
    Throttle,
    /// <summary>0..1 brake, then reverse once stopped.</summary>
    Brake,
    /// <summary>-1 (left) .. 1 (right).</summary>
    Steer,
    Handbrake,
    Nitro,
    /// <summary>Cycle the camera mode.</summary>
    Camera,
    Pause,
    Back,
    /// <summary>Put the car back on its wheels.</summary>
    Reset,
    SlowMotion,
    /// <summary>Throw the crash-test dummy out of the car (crash tests).</summary>
    Eject,
    /// <summary>UI navigation.</summary>
    UiUp,
    UiDown,
    UiLeft,
    UiRight,
    UiSubmit,
    UiNext,
}

/// <summary>One binding of an action: a key, a pad button or a pad axis, with a sign.</summary>
public readonly record struct InputBinding(Key Key = Key.None, GamepadButton Button = GamepadButton.None, GamepadAxis? Axis = null, float Sign = 1f)
{
    /// <summary>
    /// Key wins over button, and button over axis. The sign shows only for an axis: A bound with
    /// Sign -1 prints "A", while LeftX with the default sign prints "Pad LeftX+".
    /// </summary>
    public override string ToString() =>
        Key != Key.None ? Key.ToString() : Button != GamepadButton.None ? "Pad " + Button : Axis != null ? $"Pad {Axis}{(Sign < 0 ? "-" : "+")}" : "-";
}

/// <summary>Which keys and pad controls drive each action.</summary>
public sealed class InputBindings
{
    /// <summary>
    /// An action without an entry is simply unbound; its list is created by the first Bind.
    /// </summary>
    private readonly Dictionary<InputAction, List<InputBinding>> _map = new();

    public float DeadZone { get; set; } = 0.15f;

    /// <summary>
    /// Returns the live list, not a copy, so later Bind calls show up in it, and binding the same
    /// action while looping over it makes the loop throw. An unbound action gives an empty list,
    /// never null.
    /// </summary>
    public IReadOnlyList<InputBinding> For(InputAction action) =>
        _map.TryGetValue(action, out var list) ? list : Array.Empty<InputBinding>();

    /// <summary>
    /// Appends without checking for duplicates or for controls already used by another action. To
    /// replace bindings, call Clear first. Returns this instance so that calls can be chained.
    /// </summary>
    public InputBindings Bind(InputAction action, InputBinding binding)
    {
        if (!_map.TryGetValue(action, out var list)) _map[action] = list = new List<InputBinding>();
        list.Add(binding);
        return this;
    }

    /// <summary>
    /// Drops the whole list; a list obtained earlier from For keeps its old content and no longer
    /// follows the table.
    /// </summary>
    public void Clear(InputAction action) => _map.Remove(action);

    /// <summary>The first key bound to an action, for on-screen hints.</summary>
    public string KeyName(InputAction action)
    {
        // Pad bindings are skipped and Sign is ignored, so with the default layout Steer gives
        // "D". An action with no key gives an empty string.
        foreach (var b in For(action)) if (b.Key != Key.None) return KeyLabel(b.Key);
        return "";
    }

    /// <summary>
    /// Left and right modifiers share one label. Digits are measured from D0, so D7 gives "7"; this
    /// relies on D0 to D9 being consecutive. Other keys show their enum name.
    /// </summary>
    public static string KeyLabel(Key key) => key switch
    {
        Key.Space => "Space",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.Escape => "Esc",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        >= Key.D0 and <= Key.D9 => ((int)key - (int)Key.D0).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    /// <summary>WASD and arrows on the keyboard; triggers, stick and face buttons on a pad.</summary>
    public static InputBindings Default()
    {
        // Each call builds a fresh table, so changing one leaves the others alone.
        var b = new InputBindings();
        b.Bind(InputAction.Throttle, new(Key: Key.W)).Bind(InputAction.Throttle, new(Key: Key.Up))
         .Bind(InputAction.Throttle, new(Axis: GamepadAxis.RightTrigger)).Bind(InputAction.Throttle, new(Button: GamepadButton.FaceDown));
        b.Bind(InputAction.Brake, new(Key: Key.S)).Bind(InputAction.Brake, new(Key: Key.Down))
         .Bind(InputAction.Brake, new(Axis: GamepadAxis.LeftTrigger)).Bind(InputAction.Brake, new(Button: GamepadButton.FaceLeft));
        // Keys and D-pad buttons need a binding per direction, with Sign -1 for left; the stick
        // axis needs just one, as it carries its own direction.
        b.Bind(InputAction.Steer, new(Key: Key.D)).Bind(InputAction.Steer, new(Key: Key.Right))
         .Bind(InputAction.Steer, new(Key: Key.A, Sign: -1)).Bind(InputAction.Steer, new(Key: Key.Left, Sign: -1))
         .Bind(InputAction.Steer, new(Axis: GamepadAxis.LeftX))
         .Bind(InputAction.Steer, new(Button: GamepadButton.DpadRight)).Bind(InputAction.Steer, new(Button: GamepadButton.DpadLeft, Sign: -1));
        b.Bind(InputAction.Handbrake, new(Key: Key.Space)).Bind(InputAction.Handbrake, new(Button: GamepadButton.FaceRight));
        b.Bind(InputAction.Nitro, new(Key: Key.LeftShift)).Bind(InputAction.Nitro, new(Key: Key.RightShift))
         .Bind(InputAction.Nitro, new(Button: GamepadButton.RightBumper));
        b.Bind(InputAction.Camera, new(Key: Key.C)).Bind(InputAction.Camera, new(Button: GamepadButton.FaceUp));
        b.Bind(InputAction.Pause, new(Key: Key.Escape)).Bind(InputAction.Pause, new(Key: Key.P)).Bind(InputAction.Pause, new(Button: GamepadButton.Start));
        // Escape also pauses and FaceRight is also the handbrake, so one press can match several
        // actions; the caller decides which of them apply.
        b.Bind(InputAction.Back, new(Key: Key.Escape)).Bind(InputAction.Back, new(Key: Key.Backspace)).Bind(InputAction.Back, new(Button: GamepadButton.FaceRight));
        b.Bind(InputAction.Reset, new(Key: Key.R)).Bind(InputAction.Reset, new(Button: GamepadButton.Select));
        b.Bind(InputAction.SlowMotion, new(Key: Key.T)).Bind(InputAction.SlowMotion, new(Button: GamepadButton.LeftBumper));
        b.Bind(InputAction.Eject, new(Key: Key.E)).Bind(InputAction.Eject, new(Button: GamepadButton.RightStick));
        b.Bind(InputAction.UiUp, new(Key: Key.Up)).Bind(InputAction.UiUp, new(Button: GamepadButton.DpadUp));
        b.Bind(InputAction.UiDown, new(Key: Key.Down)).Bind(InputAction.UiDown, new(Button: GamepadButton.DpadDown));
        b.Bind(InputAction.UiLeft, new(Key: Key.Left)).Bind(InputAction.UiLeft, new(Button: GamepadButton.DpadLeft));
        b.Bind(InputAction.UiRight, new(Key: Key.Right)).Bind(InputAction.UiRight, new(Button: GamepadButton.DpadRight));
        b.Bind(InputAction.UiSubmit, new(Key: Key.Enter)).Bind(InputAction.UiSubmit, new(Key: Key.KeypadEnter)).Bind(InputAction.UiSubmit, new(Button: GamepadButton.FaceDown));
        b.Bind(InputAction.UiNext, new(Key: Key.Tab));
        return b;
    }
}
