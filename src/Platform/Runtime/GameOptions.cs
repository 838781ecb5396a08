namespace CrumpleZone.Platform.Runtime;

/// <summary>How this run was started (the desktop program's options).</summary>
public sealed record GameOptions
{
    /// <summary>Where the game keeps its data (settings store, key file, logs).</summary>
    public string DataDir { get; init; } = GamePaths.DefaultDataDir();
    /// <summary>Scene to start in instead of the start-up scene.</summary>
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    /// <summary>Exit after this many frames (0 = run until the window closes).</summary>
    public int Frames { get; init; }
    public string? ReportPath { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? LogPath { get; init; }
    /// <summary>Built-in driver for the player's car (one of <see cref="AutopilotModes.All"/>), or none.</summary>
    public string? Autopilot { get; init; }
    /// <summary>Random presses the monkey makes over the screens (0 = no monkey).</summary>
    public int Monkey { get; init; }
    /// <summary>The seed of the monkey's choices.</summary>
    public int Seed { get; init; } = 1;
    /// <summary>Developer switches (the dev-mode reset key and the like).</summary>
    public bool DevMode { get; init; }
    /// <summary>The window's size at opening (<c>--window WxH</c>; the screen size of headless runs too), or none.</summary>
    public (int Width, int Height)? WindowSize { get; init; }
    /// <summary>A play script (<c>--script</c>) run over the frames, or none.</summary>
    public string? ScriptPath { get; init; }
    /// <summary>How breaks behave (<c>--ads instant</c>: every rewarded break completes at once), or null for the game's own.</summary>
    public string? Ads { get; init; }
    /// <summary>The calendar date to run on (<c>--date</c>), or null for the machine's clock.</summary>
    public DateOnly? Date { get; init; }
    /// <summary>Check option: an unhandled error is thrown outside the frame loop's guard after this frame (0 = never).</summary>
    public int ThrowAtFrame { get; init; }
    /// <summary>Write everything the run played to this WAV file.</summary>
    public string? AudioOutPath { get; init; }
    /// <summary>A saved crash replay to play (<c>--replay FILE</c>); the run ends when it ends.</summary>
    public string? ReplayPath { get; init; }
    /// <summary>A trial to start once start-up is done (<c>--trial FAMILY:ID</c>, as "family:id"), or none.</summary>
    public string? Trial { get; init; }
}
