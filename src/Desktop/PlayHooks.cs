namespace CrumpleZone.Desktop;

/// <summary>
/// What the desktop program adds to its frames: the play script of <c>--script</c> at the start of each frame,
/// before input is read (stopping the run when it is done or a step fails), and the check option <c>--throw-at</c>.
/// </summary>
internal static class PlayHooks
{
    /// <summary>The exit code of a run whose script stopped at a step it could not carry out.</summary>
    public const int ScriptFailedExitCode = 3;

    private static IReadOnlyList<ScriptStep>? _steps;
    private static ScriptRunner? _runner;

    /// <summary>0, or <see cref="ScriptFailedExitCode"/> once the script has failed.</summary>
    public static int ExitCode => _runner?.Failure != null ? ScriptFailedExitCode : 0;

    /// <summary>Reads and checks the script before the game boots; answers the exit code of a mistake, or null.</summary>
    public static int? Prepare(GameOptions options)
    {
        _steps = null;
        _runner = null;
        if (options.ScriptPath == null) return null;
        string text;
        try
        {
            text = File.ReadAllText(options.ScriptPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"CrumpleZone: cannot read the script '{options.ScriptPath}': {ex.Message}");
            return 2;
        }
        try
        {
            _steps = PlayScript.Parse(text);
            return null;
        }
        catch (ScriptException ex)
        {
            Console.Error.WriteLine("CrumpleZone: " + ex.Message);
            return ScriptFailedExitCode;
        }
    }

    /// <summary>After each frame, outside the frame loop's guard: the forced error of --throw-at.</summary>
    public static void AfterFrame(GameOptions options)
    {
        if (options.ThrowAtFrame > 0 && Time.FrameCount >= options.ThrowAtFrame)
            throw new InvalidOperationException($"forced error after frame {options.ThrowAtFrame} (--throw-at)");
    }

    /// <summary>Hooks the frame start once the input device is in place.</summary>
    /// <param name="screenshot">Saves the frame being drawn to a path (window runs), or null.</param>
    /// <param name="stop">Ends the run after the current frame.</param>
    public static void Attach(GameOptions options, Action<string>? screenshot, Action stop)
    {
        if (_steps == null) return;
        var runner = _runner = new ScriptRunner(_steps, screenshot);
        var input = runner.Attach();
        input.BeforePoll = () =>
        {
            runner.Advance();
            if (runner.Failure != null)
            {
                Console.Error.WriteLine("CrumpleZone: " + runner.Failure);
                stop();
            }
            else if (runner.Finished && options.Frames <= 0)
            {
                stop(); // without --frames the script's end is the run's end
            }
        };
    }
}
