namespace CrumpleZone.Platform.Runtime;

/// <summary>
/// The built-in drivers <c>--autopilot MODE</c> may name; the command line refuses any other. A new driver adds its
/// name to <see cref="All"/>.
/// </summary>
public static class AutopilotModes
{
    /// <summary>Down the run-up, full throttle, straight ahead.</summary>
    public const string Straight = "straight";

    /// <summary>Presses a free-roam map's start and drives along its roads, taking the pick-ups on the way.</summary>
    public const string Roam = "roam";

    /// <summary>Presses a mission's start and drives its checkpoints in order, firing a waiting slingshot straight at full pull.</summary>
    public const string Route = "route";

    /// <summary>Presses a derby's (or a free-roam map's) start and drives at the nearest living bot (or car).</summary>
    public const string Ram = "ram";

    public static readonly IReadOnlyList<string> All = new[] { Straight, Roam, Ram, Route };

    /// <summary>The mode as the game uses it (trimmed, lower case), or null when no driver has that name.</summary>
    public static string? Find(string name)
    {
        var mode = name.Trim().ToLowerInvariant();
        return All.Contains(mode) ? mode : null;
    }
}
