using CrumpleZone.Desktop;

namespace CrumpleZone.Tests.Desktop;

/// <summary>
/// The screenshot key is F12, not Space (the handbrake): in a window run F12 saves the frame into the data folder's
/// screenshots/ folder under a name of its moment, never over an earlier one, and Space saves nothing.
/// </summary>
[Collection("Window")]
public sealed class ScreenshotKeyTests : ProgramRunTest
{
    [SkippableFact]
    public void F12_saves_a_screenshot_in_the_data_folder_and_the_handbrake_key_does_not()
    {
        var wrapper = WindowTest.DisplayWrapper();
        var data = Path.Combine(_dir, "data");
        var script = Path.Combine(_dir, "keys.txt");
        File.WriteAllText(script, "wait 10\nkey Space\nwait 5\nkey F12\nwait 5\nkey Space\nwait 5\n");

        var result = GameProcess.Run(new[] { "--scene", "AxisCheck", "--script", script, "--data-dir", data }, Timeout, wrapper);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.StdErr}");
        var shots = Directory.GetFiles(Path.Combine(data, ScreenshotKey.Folder), "*.png");
        Assert.Single(shots);
        Assert.Matches(@"^screenshot\d{8}-\d{6}-\d{3}\.png$", Path.GetFileName(shots[0]));
        Assert.Equal(1280, PngImage.Load(shots[0]).Width);
    }

    [Fact]
    public void A_second_screenshot_of_the_same_moment_gets_a_name_of_its_own()
    {
        var at = new DateTime(2026, 12, 25, 13, 30, 0, 125);
        var first = ScreenshotKey.NextPath(_dir, at)!;
        Assert.Equal(Path.Combine(_dir, "screenshots", "screenshot20261225-133000-125.png"), first);
        File.WriteAllBytes(first, new byte[] { 1 });
        var second = ScreenshotKey.NextPath(_dir, at)!;
        Assert.NotEqual(first, second);
        Assert.False(File.Exists(second));
        Assert.Equal(Key.F12, ScreenshotKey.Key);
        Assert.NotEqual(Key.Space, ScreenshotKey.Key);
    }
}
