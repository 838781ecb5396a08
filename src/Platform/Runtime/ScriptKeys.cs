/*
 * Turns the name in a script step into an input action or a key; ScriptRunner tries TryAction
 * first, so a name that fits both acts as the action.
 */
namespace CrumpleZone.Platform.Runtime;

/// <summary>Key and action names a play script may use: an input action ("Pause"), or a key as printed on it ("Space", "W", "Esc", "F11", "1").</summary>
internal static class ScriptKeys
{
    private static readonly Dictionary<string, Key> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Esc"] = Key.Escape, ["Return"] = Key.Enter, ["Shift"] = Key.LeftShift, ["Ctrl"] = Key.LeftControl,
        ["Control"] = Key.LeftControl, ["Alt"] = Key.LeftAlt, ["Del"] = Key.Delete, ["Ins"] = Key.Insert,
        ["PgUp"] = Key.PageUp, ["PgDn"] = Key.PageDown, ["↑"] = Key.Up, ["↓"] = Key.Down, ["←"] = Key.Left, ["→"] = Key.Right,
    };

    public static bool TryAction(string name, out InputAction action) =>
        Enum.TryParse(name, ignoreCase: true, out action) && !IsNumber(name) && Enum.IsDefined(action);

    public static bool TryKey(string name, out Key key)
    {
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            // Relies on the digit keys being consecutive: "7" gives Key.D0 + 7, while the enum
            // parse below would refuse it as a number.
            key = Key.D0 + (name[0] - '0');
            return true;
        }
        if (Aliases.TryGetValue(name, out key)) return true;
        return Enum.TryParse(name, ignoreCase: true, out key) && !IsNumber(name) && Enum.IsDefined(key) && key != Key.None;
    }

    /// <summary>
    /// Enum.TryParse also accepts numeric text, so without this check "12" would pass as whichever
    /// member has that value.
    /// </summary>
    private static bool IsNumber(string name) => name.Length > 0 && (char.IsAsciiDigit(name[0]) || name[0] is '-' or '+');
}
