/*
 * Checks the --window option at two levels. The first class only parses command lines, so it needs
 * no display; the second starts the program on a virtual X server and reads the window's size back
 * from the screenshot it saves.
 */
using CrumpleZone.Desktop;
using Xunit.Abstractions;

namespace CrumpleZone.Tests.Desktop;

/// <summary>--window WxH: the size is read strictly and the window (and a headless run's screen) opens at it.</summary>
public sealed class WindowSizeOptionTests
{
    [Theory]
    [InlineData("1920x1080", 1920, 1080)]
    [InlineData("960X540", 960, 540)]
    [InlineData("2560×1080", 2560, 1080)]
    public void A_size_is_read_in_its_spellings(string value, int width, int height)
    {
        var parsed = CommandLine.Parse(new[] { "--window", value });
        Assert.Null(parsed.Error);
        Assert.Equal((width, height), parsed.Options.WindowSize);
    }

    /// <summary>
    /// The cases cover a missing part, a sign, a third part, and well-formed sizes that are too
    /// small or too large.
    /// </summary>
    [Theory]
    [InlineData("1280")]
    [InlineData("1280x")]
    [InlineData("x720")]
    [InlineData("-1280x720")]
    [InlineData("100x100")]
    [InlineData("99999x720")]
    [InlineData("1280x720x3")]
    public void Anything_else_is_a_mistake_in_one_line(string value)
    {
        // Joined with "=", so that "-1280x720" arrives as the option's value and not as an
        // argument of its own.
        var parsed = CommandLine.Parse(new[] { "--window=" + value });
        Assert.Contains("--window needs a size like 1280x720", parsed.Error);
    }
}

[Collection("Window")]
public sealed class WindowSizeRunTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly string _dir = GameProcess.NewTempDir();

    public WindowSizeRunTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        // A folder that cannot be removed because of an I/O error must not fail the test.
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [SkippableFact]
    public void The_garage_opens_in_a_window_of_the_size_asked_for()
    {
        var xvfb = GameProcess.FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is needed to open a window of a given size");
        var path = Path.Combine(_dir, "garage.png");
        // 1024x768 differs from the 1280x720 that WindowTest sees without the option, and it fits
        // inside the 1920x1080 virtual screen, so neither a default nor the screen's edge can
        // produce the expected size.
        var result = GameProcess.Run(new[] { "--scene", "Garage", "--frames", "4", "--window", "1024x768", "--screenshot", path, "--data-dir", Path.Combine(_dir, "data") },
            TimeSpan.FromSeconds(180), new[] { xvfb!, "-a", "-s", "-screen 0 1920x1080x24" });
        _output.WriteLine(result.StdErr);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.StdErr}");
        var shot = PngImage.Load(path);
        Assert.Equal(1024, shot.Width);
        Assert.Equal(768, shot.Height);
    }
}
