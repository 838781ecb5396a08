/*
 * Starts an X server, runs the game on it in a background task and sends it one mouse click from
 * the test's own thread. The game's log tells the test when to click, and the log and the report,
 * read after the game has ended, show whether the click was taken. StartServer leaves the server
 * process in a field, and Dispose ends it before the base class deletes the temp folder.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace CrumpleZone.Tests.Desktop;

/// <summary>
/// A real click in a real window, pressed and released within one frame (as a quick click often is at the
/// software renderer's ten frames a second): it must still reach the button. Runs on a virtual X server of its
/// own and clicks through the X test extension.
/// </summary>
[Collection("Window")]
public sealed class WindowClickTest : ProgramRunTest
{
    private readonly ITestOutputHelper _output;
    /// <summary>
    /// Null until StartServer has started a process, and null again after a failed attempt, so
    /// Dispose handles only the server in use.
    /// </summary>
    private Process? _server;

    public WindowClickTest(ITestOutputHelper output) => _output = output;

    public override void Dispose()
    {
        // Asked to end (not killed), the server removes its socket and lock file.
        if (_server is { HasExited: false } server)
        {
            using var term = Process.Start("kill", new[] { "-TERM", server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) });
            term?.WaitForExit();
            // The server gets five seconds to leave by itself before it is killed.
            if (!server.WaitForExit(5000)) server.Kill();
        }
        _server?.Dispose();
        base.Dispose();
    }

    [SkippableFact]
    public void A_click_within_one_frame_answers_the_age_question_in_the_garage()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the X test extension is for Linux");
        var xvfb = GameProcess.FindOnPath("Xvfb");
        Skip.If(xvfb == null, "no Xvfb to run a window on");
        Skip.IfNot(NativeLibrary.TryLoad("libXtst.so.6", out _), "no X test extension library (libXtst) to click with");
        var display = StartServer(xvfb!);
        var log = Path.Combine(_dir, "log.txt");
        var report = Path.Combine(_dir, "r.json");

        // GameProcess.Run gives its result only once the game has ended, so it runs in a task
        // while this thread clicks. At ten frames a second, 600 frames last about a minute, which
        // leaves time for the click.
        var game = Task.Run(() => GameProcess.Run(
            new[] { "--scene", "Garage", "--frames", "600", "--data-dir", Path.Combine(_dir, "data"), "--log", log, "--report", report },
            Timeout, environment: new Dictionary<string, string?> { ["DISPLAY"] = display }));
        // The window is up and the popup on screen once a few frames have been drawn.
        Assert.True(WaitFor(() => File.Exists(log) && ReadShared(log).Contains("[RaylibInput]", StringComparison.Ordinal), TimeSpan.FromSeconds(90)), "the window did not open");
        Thread.Sleep(4000);
        ClickWithinOneFrame(display, 520, 480); // YES on the age question
        // Waits for the game to end, so the report and the log are read when complete.
        var result = game.Result;

        _output.WriteLine(result.StdErr);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.StdErr}");
        Assert.Contains("mouse clicks latched from the window's events", ReadShared(log));
        var ui = JsonNode.Parse(File.ReadAllText(report))!["ui"]!.AsArray().Select(n => n!.GetValue<string>()).ToList();
        Assert.DoesNotContain("AgeConsentPopup", ui);
        // The missing popup alone would also fit a screen with no UI at all, so the garage's bar
        // must be there too.
        Assert.Contains("TopBar", ui);
    }

    /// <summary>
    /// Tries displays 140 to 199, passing over those with a socket or lock file. A server counts as
    /// ready when its socket appears. WaitFor also returns early if the process exits, hence the
    /// second HasExited check before a name such as ":140" is returned.
    /// </summary>
    private string StartServer(string xvfb)
    {
        for (var n = 140; n < 200; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            _server = Process.Start(psi)!;
            if (WaitFor(() => File.Exists($"/tmp/.X11-unix/X{n}") || _server.HasExited, TimeSpan.FromSeconds(10)) && !_server.HasExited) return $":{n}";
            _server.Dispose();
            _server = null;
        }
        throw new InvalidOperationException("no free X display number");
    }

    private static void ClickWithinOneFrame(string display, int x, int y)
    {
        var d = XOpenDisplay(display);
        Assert.True(d != 0, "cannot reach the virtual X server");
        try
        {
            XTestFakeMotionEvent(d, -1, x, y, 0);
            XFlush(d);
            Thread.Sleep(500); // the pointer is over the button before the press
            // Xlib holds both events in its buffer until the flush, so press and release leave
            // together. A flush or pause between them could let a frame fall in the middle, and
            // the test would lose its point.
            XTestFakeButtonEvent(d, 1, 1, 0);
            XTestFakeButtonEvent(d, 1, 0, 0);
            XFlush(d);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    private static string ReadShared(string path)
    {
        // The game may still have the log open for writing, so the reader must allow other writers
        // or the open would fail.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    private static bool WaitFor(Func<bool> condition, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        // One last look, for a condition that came true during the final sleep.
        return condition();
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    private static extern nint XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(nint display);

    /// <summary>
    /// The C parameter is an unsigned long, 64 bits wide on 64-bit Linux, hence ulong.
    /// </summary>
    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);
}
