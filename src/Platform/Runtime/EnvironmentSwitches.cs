using System.Globalization;

namespace CrumpleZone.Platform.Runtime;

/// <summary>
/// The environment variables the game listens to (developer switches such as CZ_GALLERY_CAR, and XDG_DATA_HOME),
/// read here and nowhere else. An unset or blank variable reads as missing; numbers use the invariant format and
/// must be finite. Tests set values with <see cref="Set"/>, which wins over the process environment until the
/// engine is reset.
/// </summary>
public static class EnvironmentSwitches
{
    private static readonly Dictionary<string, string?> Overrides = new(StringComparer.Ordinal);

    static EnvironmentSwitches()
    {
        Engine.ResetHooks += Overrides.Clear;
    }

    /// <summary>The trimmed value of a variable, or null when it is unset or blank.</summary>
    public static string? Get(string name)
    {
        var value = Overrides.TryGetValue(name, out var set) ? set : Environment.GetEnvironmentVariable(name);
        return string.IsNullOrWhiteSpace(value) ? null : value.Trim();
    }

    /// <summary>A number, or null when unset or not a finite number.</summary>
    public static float? GetFloat(string name) =>
        float.TryParse(Get(name), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : null;

    /// <summary>Makes a variable read as <paramref name="value"/> (null: unset) for this run.</summary>
    public static void Set(string name, string? value) => Overrides[name] = value;
}
