/*
 * Takes the process from its arguments to an exit code. Main settles everything that can fail
 * cheaply (options, script, display, log file) before it hands over to RunHeadless or RunWindow.
 * Both boot the game, install their devices, attach the script hooks and then call Engine.Frame
 * until a stop flag, a frame limit or a closed window ends the loop. Both end in Finish, which
 * writes the report and shuts the game down. Signals and scripts never break into a frame: they
 * only set a shared flag that the loops test between frames.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using CrumpleZone.Desktop.Rendering;
using Raylib_cs;

namespace CrumpleZone.Desktop;

/// <summary>The desktop program: reads the options, boots the game and runs the frame loop in a window or headless.</summary>
public static class Program
{
    public const string Title = "Crumple Zone";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>
    /// Volatile because a signal handler sets it on another thread while the frame loop polls it.
    /// </summary>
    private static volatile bool _stopRequested;
    private static int _stopSignals;

    /// <summary>
    /// Returns 2 for bad options, an unreadable script or an unusable log file, and 1 when there is
    /// no display or the start fails. The crash handler goes in right after the options because it
    /// needs their data folder.
    /// </summary>
    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.Error != null)
        {
            Console.Error.WriteLine($"CrumpleZone: {parsed.Error} Try --help.");
            return 2;
        }
        if (parsed.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (parsed.ShowVersion)
        {
            Console.WriteLine($"{Title} {GameVersion.Display}");
            return 0;
        }
        var options = parsed.Options;
        CrashHandler.Install(options);
        // Null means there is no script or it parsed well; any number is the exit code, returned
        // before anything is booted.
        if (PlayHooks.Prepare(options) is { } scriptError) return scriptError;
        if (!options.Headless && !DisplayCheck.Available())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplay);
            return 1;
        }

        DebugLog.ToConsole = true;
        if (options.LogPath != null)
        {
            try
            {
                DebugLog.OpenFile(options.LogPath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"CrumpleZone: cannot open the log file '{options.LogPath}': {ex.Message}");
                return 2;
            }
        }

        DebugLog.Log($"[Program].Main() {(options.Headless ? "headless" : "window")} run, data in {options.DataDir}");
        // The registrations live until Main returns, so the handler still answers while the game
        // shuts down.
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);
        try
        {
            // An error escaping a run reaches the filter below before the run's own finally block
            // shuts the game down, so the crash log describes the live scene. The filter always
            // accepts, and the crash exit code is returned.
            return options.Headless ? RunHeadless(options) : RunWindow(options);
        }
        catch (Exception ex) when (CrashHandler.Record(ex))
        {
            return CrashHandler.ExitCode;
        }
        finally
        {
            // Closed last, so lines logged during shutdown still reach the file.
            DebugLog.CloseFile();
        }
    }

    /// <summary>Ctrl+C or a termination request: finish the frame, shut down cleanly. A second one ends the process at once.</summary>
    private static void OnStopSignal(PosixSignalContext context)
    {
        // The first signal counts to 1 and is cancelled, leaving the loop to stop. The second
        // counts to 2 and returns uncancelled, so the system's default action ends the process.
        if (Interlocked.Increment(ref _stopSignals) > 1) return;
        context.Cancel = true;
        _stopRequested = true;
    }

    /// <summary>
    /// Answers 0 or 1 for the failures expected at start; any other exception travels on to Main
    /// and becomes a crash log.
    /// </summary>
    private static int Boot(GameOptions options)
    {
        try
        {
            GameHost.Boot(options);
            CrashHandler.TellAboutLastCrash();
            return 0;
        }
        catch (StartupException ex)
        {
            Console.Error.WriteLine($"CrumpleZone: {OneLine(ex.Message)}");
            return 1;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"CrumpleZone: could not start (data folder '{options.DataDir}'): {OneLine(ex.Message)}");
            return 1;
        }
    }

    private static int RunHeadless(GameOptions options)
    {
        var code = Boot(options);
        if (code != 0)
        {
            GameHost.Shutdown();
            return code;
        }
        Graphics.Device = new NullGraphics();
        // The input backend must be set before the hooks attach, as the script drives input from
        // the start of each frame.
        Input.Backend = new SyntheticInput();
        PlayHooks.Attach(options, screenshot: null, stop: () => _stopRequested = true);
        Screen.SetSize(options.WindowSize?.Width ?? DefaultWidth, options.WindowSize?.Height ?? DefaultHeight);
        if (options.ScreenshotPath != null)
            Console.Error.WriteLine("CrumpleZone: --screenshot is ignored in headless runs (nothing is drawn).");

        var clock = Stopwatch.StartNew();
        try
        {
            // A limit of 3 runs frames 0, 1 and 2; zero or less means no limit.
            for (var frame = 0; !_stopRequested && !GameHost.StopRequested && (options.Frames <= 0 || frame < options.Frames); frame++)
            {
                // A fixed step keeps game time independent of how fast the machine runs the loop.
                Engine.Frame(Engine.HeadlessFrameTime);
                PlayHooks.AfterFrame(options);
            }
        }
        finally
        {
            // In the finally block so that a crashed run also gets its report and shutdown; the
            // exception then continues and this code is not returned.
            code = Finish(options, clock.Elapsed.TotalSeconds);
        }
        return code;
    }

    private static int RunWindow(GameOptions options)
    {
        var code = Boot(options);
        if (code != 0)
        {
            GameHost.Shutdown();
            return code;
        }

        Raylib.SetTraceLogLevel(options.DevMode ? TraceLogLevel.Info : TraceLogLevel.Error);
        var flags = ConfigFlags.ResizableWindow;
        // No multisampling: the scene renderer smooths edges itself (much cheaper on a software rasteriser).
        Raylib.SetConfigFlags(flags);
        NativeHeap.Tune(); // before the GL library loads
        Raylib.InitWindow(options.WindowSize?.Width ?? DefaultWidth, options.WindowSize?.Height ?? DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("CrumpleZone: could not open a window (no display?). Use --headless to run without one.");
            GameHost.Shutdown();
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause, back)
        SystemActions.LinkOpener = uri => Raylib.OpenURL(uri.AbsoluteUri); // only web addresses get here
        Raylib.SetWindowMinSize(640, 360);
        var targetFps = Time.TargetFrameRate;
        Raylib.SetTargetFPS(targetFps);

        var graphics = new RaylibGraphics();
        Graphics.Device = graphics;
        Audio.DesktopAudio.Open();
        Input.Backend = new RaylibInput();
        PlayHooks.Attach(options, graphics.RequestScreenshot, stop: () => _stopRequested = true);
        Screen.SetSize(graphics.Width, graphics.Height);
        // The window opens windowed; a fullscreen wish from the settings (Screen.FullScreen) is applied in the loop.
        var fullscreen = false;

        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var frame = 0;
        var screenshotTaken = false;
        try
        {
            while (!_stopRequested && !GameHost.StopRequested && !Raylib.WindowShouldClose())
            {
                if (Raylib.IsKeyPressed(KeyboardKey.F11)
                    || ((Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
                        && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))))
                {
                    Screen.FullScreen = !Screen.FullScreen;
                }
                // The local copy records what the window really shows. The call below only flips
                // the state, so it must run once per change, whether a key or the settings made
                // it.
                if (Screen.FullScreen != fullscreen)
                {
                    // Borderless window over the monitor: the desktop's resolution stays as it is.
                    Raylib.ToggleBorderlessWindowed();
                    fullscreen = Screen.FullScreen;
                }
                if (Time.TargetFrameRate != targetFps)
                {
                    targetFps = Time.TargetFrameRate;
                    // A negative rate becomes 0, which raylib takes as no limit.
                    Raylib.SetTargetFPS(Math.Max(0, targetFps));
                }

                Screen.Focused = Raylib.IsWindowFocused();
                var now = clock.Elapsed.TotalSeconds;
                // The first frame has no predecessor, so it gets the fixed step; later ones get
                // the measured gap, such as 0.516 - 0.500 = 0.016 seconds.
                var dt = frame == 0 ? Engine.HeadlessFrameTime : now - last;
                last = now;
                var lastFrame = options.Frames > 0 && frame == options.Frames - 1;
                if (lastFrame && options.ScreenshotPath != null)
                {
                    // Requested before the frame is run, because that call also draws it. With a
                    // limit of 10 this happens at frame 9.
                    graphics.RequestScreenshot(options.ScreenshotPath);
                    screenshotTaken = true;
                }
                Engine.Frame((float)dt);
                PlayHooks.AfterFrame(options);
                // F12 saves the next frame (unless that frame is the --screenshot one).
                if (ScreenshotKey.Pressed && !(options.Frames > 0 && frame + 1 == options.Frames - 1 && options.ScreenshotPath != null)
                    && ScreenshotKey.NextPath(GamePaths.DataDir, DateTime.Now) is { } shot)
                {
                    // With a limit of 10 and a --screenshot path, a press at frame 8 is dropped,
                    // since frame 9 already has its own request.
                    graphics.RequestScreenshot(shot);
                }
                frame++;
                if (options.Frames > 0 && frame >= options.Frames) break;
            }

            if (options.ScreenshotPath != null && !screenshotTaken)
            {
                // Closed early: draw the current state once more (without advancing the game) to save it.
                graphics.RequestScreenshot(options.ScreenshotPath);
                Graphics.RenderFrame();
            }
        }
        finally
        {
            code = Finish(options, clock.Elapsed.TotalSeconds);
            // An earlier failure code is kept; a screenshot that was never reported as saved
            // counts as failed too.
            if (code == 0 && options.ScreenshotPath != null && graphics.LastScreenshotSaved != true)
            {
                Console.Error.WriteLine($"CrumpleZone: could not save the screenshot '{options.ScreenshotPath}'.");
                code = 1;
            }
            // Graphics resources are released while the window and its GL context still exist, so
            // the window closes last. The null device keeps later drawing calls off the disposed
            // one.
            graphics.Dispose();
            Graphics.Device = new NullGraphics();
            Audio.DesktopAudio.Close();
            Raylib.CloseWindow();
        }
        return code;
    }

    /// <summary>Writes the report (the frame loop's wall time) and runs the shutdown steps.</summary>
    private static int Finish(GameOptions options, double wallTime)
    {
        // Starts from the script's result, 0 or 3; a report that cannot be written replaces it
        // with 1.
        var code = PlayHooks.ExitCode;
        if (options.ReportPath != null)
        {
            try
            {
                RunReport.Write(options.ReportPath, wallTime);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"CrumpleZone: cannot write the report '{options.ReportPath}': {OneLine(ex.Message)}");
                code = 1;
            }
        }
        GameHost.Shutdown();
        return code;
    }

    /// <summary>
    /// Keeps a message on one console line; a CR LF pair becomes two spaces.
    /// </summary>
    private static string OneLine(string text) => text.Replace('\r', ' ').Replace('\n', ' ').Trim();
}
