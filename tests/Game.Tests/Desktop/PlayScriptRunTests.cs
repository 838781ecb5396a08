using System.Text.Json.Nodes;

namespace CrumpleZone.Tests.Desktop;

/// <summary>--script from the command line: the run ends with the script, or stops at a step with exit code 3.</summary>
public sealed class PlayScriptRunTests : ProgramRunTest
{
    [Theory]
    [InlineData("wait 20\n# the card is up\nexpect StartCard", 0, null)]
    [InlineData("wait 20\nexpect RoundEndPanel", 3, "CrumpleZone: script line 2: expect RoundEndPanel: not visible")]
    [InlineData("wait 20\nclick NoSuchButton", 3, "CrumpleZone: script line 2: click NoSuchButton: no control named or showing that on screen")]
    [InlineData("wait 20\nfly 3", 3, "CrumpleZone: script line 2: fly 3: unknown step")]
    public void A_script_ends_the_run_or_stops_it_at_the_step_it_cannot_do(string script, int exitCode, string? lastLine)
    {
        var file = Path.Combine(_dir, "play.txt");
        File.WriteAllText(file, script);
        var report = Path.Combine(_dir, "r.json");

        var result = GameProcess.Run(new[] { "--headless", "--scene", "WallCrashTest", "--script", file, "--report", report, "--data-dir", Path.Combine(_dir, "data") }, Timeout);

        Assert.True(result.ExitCode == exitCode, $"exit {result.ExitCode}: {result.StdErr}");
        var lines = result.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (lastLine != null) Assert.Equal(lastLine, lines[^1]);
        Assert.DoesNotContain("   at ", result.StdErr);
        if (script.Contains("fly", StringComparison.Ordinal))
        {
            Assert.Single(lines); // found before the game starts
            return;
        }
        // Without --frames the script's end (or its failure) is the run's end.
        Assert.Equal(21, JsonNode.Parse(File.ReadAllText(report))!["frames"]!.GetValue<int>());
    }
}
