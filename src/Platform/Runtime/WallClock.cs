namespace CrumpleZone.Platform.Runtime;

/// <summary>
/// The calendar clock, as the game reads it (event stamps, daily things). Game time and frame time are
/// <see cref="Time"/>'s; this is the date and time of day on the player's machine. Checks may set a fixed date.
/// </summary>
public static class WallClock
{
    /// <summary>A fixed local date to run on (a check option), or null for the machine's clock.</summary>
    public static DateOnly? FixedDate { get; set; }

    /// <summary>Now, in universal time (on the fixed date, when one is set, at the machine's time of day).</summary>
    public static DateTime UtcNow => FixedDate is { } d ? d.ToDateTime(TimeOnly.FromDateTime(DateTime.Now)).ToUniversalTime() : DateTime.UtcNow;

    /// <summary>Today's local date.</summary>
    public static DateOnly Today => FixedDate ?? DateOnly.FromDateTime(DateTime.Now);
}
