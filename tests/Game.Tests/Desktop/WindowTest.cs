using Xunit.Abstractions;

namespace CrumpleZone.Tests.Desktop;

/// <summary>
/// Starts the real program in a window for a few frames and looks at its screenshot. Runs under a
/// virtual X server (xvfb-run) where there is one, otherwise on the current display; skipped only
/// where neither exists. Tests that open windows share the "Window" collection so that two virtual
/// X servers are never started at the same moment.
/// </summary>
[Collection("Window")]
public sealed class WindowTest : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);
    private readonly ITestOutputHelper _output;
    private readonly string _dir = GameProcess.NewTempDir();

    public WindowTest(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [SkippableFact]
    public void Demo_scene_screenshot_is_a_real_picture()
    {
        var shot = TakeScreenshot("Demo", 10);

        Assert.Equal(1280, shot.Width);
        Assert.Equal(720, shot.Height);
        var counts = new Dictionary<int, int>();
        for (var i = 0; i < shot.Rgba.Length; i += 4)
        {
            var key = shot.Rgba[i] << 16 | shot.Rgba[i + 1] << 8 | shot.Rgba[i + 2];
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        var pixels = shot.Width * shot.Height;
        _output.WriteLine($"{counts.Count} distinct colours; the most common covers {100.0 * counts.Values.Max() / pixels:0.0}%");
        Assert.True(counts.Count > 200, $"only {counts.Count} distinct colours: the picture looks blank");
        Assert.True(counts.Values.Max() < pixels * 0.5, "one colour covers half the picture");
    }

    /// <summary>Our world is left-handed like the game expects: +X on the right of a camera looking along +Z, +Y up.</summary>
    [SkippableFact]
    public void Axis_check_scene_shows_plus_x_on_the_right_and_plus_y_at_the_top()
    {
        var shot = TakeScreenshot("AxisCheck", 3);

        double redX = 0, greenY = 0;
        int reds = 0, greens = 0;
        for (var y = 0; y < shot.Height; y++)
        {
            for (var x = 0; x < shot.Width; x++)
            {
                var (r, g, b) = shot[x, y];
                if (r > 180 && g < 80 && b < 80) { redX += x; reds++; }
                if (g > 150 && r < 90 && b < 90) { greenY += y; greens++; }
            }
        }
        Assert.True(reds > 500, $"the red +X box is not in the picture ({reds} red pixels)");
        Assert.True(greens > 500, $"the green +Y box is not in the picture ({greens} green pixels)");
        Assert.True(redX / reds > shot.Width * 0.6, $"the +X box is at x={redX / reds:0}, not on the right: the view is mirrored");
        Assert.True(greenY / greens < shot.Height * 0.4, $"the +Y box is at y={greenY / greens:0}, not at the top");
    }

    private PngImage TakeScreenshot(string scene, int frames)
    {
        var wrapper = DisplayWrapper();
        var path = Path.Combine(_dir, scene + ".png");
        var args = new[] { "--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", path, "--data-dir", Path.Combine(_dir, "data") };

        var result = GameProcess.Run(args, Timeout, wrapper);

        _output.WriteLine(result.StdErr);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.StdErr}{result.StdOut}");
        Assert.True(File.Exists(path), "no screenshot was written");
        return PngImage.Load(path);
    }

    /// <summary>xvfb-run where installed (keeps windows off a developer's desktop), else the current display, else skip.</summary>
    internal static string[] DisplayWrapper()
    {
        var xvfb = GameProcess.FindOnPath("xvfb-run");
        if (xvfb != null) return new[] { xvfb, "-a", "-s", "-screen 0 1280x720x24" };
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        Skip.If(string.IsNullOrEmpty(display) && string.IsNullOrEmpty(wayland),
            "No display and no xvfb-run: the window test needs one of them (apt-get install xvfb, or run .ci/run).");
        return Array.Empty<string>();
    }
}
