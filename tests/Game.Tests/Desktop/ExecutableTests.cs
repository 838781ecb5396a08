/*
 * Tests the program's command line from both sides. ExecutableTests starts the built game through
 * GameProcess and judges it by exit code, output streams and the files it writes, each run with
 * folders under the test's own _dir. CommandLineTests calls the parser in this process, which lets
 * it check many spellings and messages quickly. In the process tests, exit code 0 is a good run, 1
 * a run that could not start its window or scene, and 2 a mistake in the options.
 */
using System.Text.Json.Nodes;
using CrumpleZone.Desktop;

namespace CrumpleZone.Tests.Desktop;

/// <summary>The game program end to end, headless, as CI and the team run it.</summary>
public sealed class ExecutableTests : ProgramRunTest
{
    /// <summary>
    /// A null scene leaves --scene out and so takes the normal start; Demo goes straight to the
    /// named scene.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("Demo")]
    public void Headless_run_of_600_frames_writes_the_report_and_the_log(string? scene)
    {
        var report = Path.Combine(_dir, "out", "r.json");
        var log = Path.Combine(_dir, "out", "log.txt");
        Directory.CreateDirectory(Path.Combine(_dir, "out")); // the game makes the files, never their folders
        var args = new List<string> { "--headless", "--frames", "600", "--report", report, "--log", log, "--data-dir", Path.Combine(_dir, "data") };
        if (scene != null) args.AddRange(new[] { "--scene", scene });

        var result = GameProcess.Run(args, Timeout);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.StdErr}");
        var json = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        var sceneName = json["scene"]!.GetValue<string>();
        Assert.False(string.IsNullOrEmpty(sceneName));
        if (scene != null) Assert.Equal(scene, sceneName);
        // A normal start runs the start-up scene and ends in the garage, with or without a network.
        else Assert.Equal("Garage", sceneName);
        // 600 frames of 1/60 s make the 10.0 s of real time expected below.
        Assert.Equal(600, json["frames"]!.GetValue<int>());
        // Headless frames are exactly 1/60 s of the real-time clock.
        Assert.Equal(10.0, json["realTime"]!.GetValue<double>(), 3);
        // Game time is only held to a wide range on the normal start; in Demo it must run level
        // with real time, 10.0 s as well.
        var gameTime = json["gameTime"]!.GetValue<double>();
        Assert.InRange(gameTime, 0, 1000);
        if (scene == "Demo") Assert.Equal(10.0, gameTime, 3);
        Assert.True(json["wallTime"]!.GetValue<double>() > 0);
        Assert.Equal(0, json["exceptions"]!.GetValue<int>());
        var logText = File.ReadAllText(log);
        Assert.Contains("[Program].Main()", logText);
        // The loader's line reaches the log file even though start-up switches the console log off.
        if (scene == null) Assert.Contains("[SceneLoader].AsyncLoadByName()", logText);
        Assert.True(Directory.Exists(Path.Combine(_dir, "data")));
    }

    [Fact]
    public void Version_is_printed_and_carried_by_the_report()
    {
        var version = GameProcess.Run(new[] { "--version" }, Timeout);
        // Three frames are enough here, since only the version in the report is of interest.
        var report = Path.Combine(_dir, "r.json");
        var run = GameProcess.Run(new[] { "--headless", "--frames", "3", "--scene", "Demo", "--report", report, "--data-dir", Path.Combine(_dir, "data") }, Timeout);

        Assert.Equal(0, version.ExitCode);
        Assert.StartsWith($"Crumple Zone {GameVersion.Number}", version.StdOut.Trim());
        Assert.Equal(0, run.ExitCode);
        Assert.Equal(GameVersion.Number, JsonNode.Parse(File.ReadAllText(report))!["version"]!.GetValue<string>());
    }

    [SkippableFact]
    public void A_window_run_with_no_display_says_so_in_one_line_and_exits_1()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the X display check is for Linux");
        // Both variables are removed from the child's environment, so the run finds no display
        // even on a machine with a desktop.
        var result = GameProcess.Run(new[] { "--frames", "3", "--data-dir", Path.Combine(_dir, "data") }, Timeout,
            environment: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(1, result.ExitCode);
        // Compared whole, not by Contains, so any extra line on the error stream fails the test.
        Assert.Equal("no display found: run with --headless, or under xvfb-run", result.StdErr.Trim());
    }

    /// <summary>
    /// Attribute arguments must be constants, so {dir} stands in for the test's folder and is
    /// replaced before the run. The cases cover unknown options, missing values, values out of
    /// range, missing folders, a day that does not exist (30 February) and a date in the wrong
    /// form.
    /// </summary>
    [Theory]
    [InlineData("--no-such-option")]
    [InlineData("--frames", "0")]
    [InlineData("--scene")]
    [InlineData("--headless", "--autopilot", "wild")]
    [InlineData("--headless", "--report", "{dir}/made/up/r.json")]
    [InlineData("--headless", "--log", "{dir}/made/up/l.txt")]
    [InlineData("--headless", "--date", "2026-02-30")]
    [InlineData("--headless", "--date", "14.03.2026")]
    [InlineData("--headless", "--trial", "arena:71")]
    [InlineData("--headless", "--trial", "derby:15")]
    public void Bad_options_exit_2_with_one_line_and_no_stack_trace(params string[] args)
    {
        // The data folder goes last, so the bare --scene case is followed by --data-dir. An option
        // name is not taken as a value, so --scene still counts as having none.
        var result = GameProcess.Run(args.Select(a => a.Replace("{dir}", _dir, StringComparison.Ordinal)).Append("--data-dir").Append(Path.Combine(_dir, "data")), Timeout);

        Assert.False(Directory.Exists(Path.Combine(_dir, "made")), "no folder is made for a report or a log");

        Assert.Equal(2, result.ExitCode);
        // Empty entries are dropped, so the final line break does not count as a second line.
        var lines = result.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Single(lines);
        Assert.DoesNotContain("   at ", result.StdErr);
        Assert.DoesNotContain("Exception", result.StdErr);
        Assert.Equal("", result.StdOut.Trim());
    }

    [Fact]
    public void Unknown_scene_is_one_line_naming_the_known_scenes_and_exit_1()
    {
        var result = GameProcess.Run(new[] { "--headless", "--frames", "5", "--scene", "NoSuchScene", "--data-dir", _dir }, Timeout);

        Assert.Equal(1, result.ExitCode);
        // Only the last line has to name the scenes; other output may stand before it on the error
        // stream.
        var last = result.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[^1];
        Assert.Contains("NoSuchScene", last);
        Assert.Contains("Demo", last);
        Assert.DoesNotContain("   at ", result.StdErr);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var result = GameProcess.Run(new[] { "--help" }, Timeout);

        Assert.Equal(0, result.ExitCode);
        foreach (var option in new[] { "--data-dir", "--scene", "--headless", "--frames", "--screenshot", "--report", "--log", "--autopilot", "--monkey", "--seed", "--dev", "--date" })
            Assert.Contains(option, result.StdOut);
    }
}

/// <summary>The option parser on its own (no process).</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Each case gives the arguments and a part of the message. "--frames --headless" lacks a
    /// value, while "--frames -5" has one that is refused as a number, so a single dash does not
    /// mark an option. 99999999999 is too big for an int and must end in the same message, not in
    /// an overflow. "--monkey 10" is a good number, refused because --headless is absent.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "Unknown option '--bogus'")]
    [InlineData(new[] { "stray" }, "Unexpected argument 'stray'")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "--headless" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "-5" }, "whole number above 0")]
    [InlineData(new[] { "--frames", "1.5" }, "whole number above 0")]
    [InlineData(new[] { "--frames", "99999999999" }, "whole number above 0")]
    [InlineData(new[] { "--scene", "" }, "--scene needs a value")]
    [InlineData(new[] { "--headless=yes" }, "--headless takes no value")]
    [InlineData(new[] { "--autopilot", "wild" }, "Unknown --autopilot mode 'wild'; the modes are straight")]
    [InlineData(new[] { "--report", "/no/such/folder/r.json" }, "--report: the folder '/no/such/folder' does not exist")]
    [InlineData(new[] { "--log=/no/such/folder/l.txt" }, "--log: the folder '/no/such/folder' does not exist")]
    [InlineData(new[] { "--monkey", "0" }, "--monkey needs a whole number above 0")]
    [InlineData(new[] { "--monkey", "10" }, "--monkey plays headless runs only")]
    [InlineData(new[] { "--seed", "x" }, "--seed needs a whole number")]
    public void Mistakes_are_reported_in_one_line(string[] args, string expected)
    {
        // Parse must hand the mistake back in Error; an exception thrown here would fail the test.
        var parsed = CommandLine.Parse(args);

        Assert.NotNull(parsed.Error);
        Assert.Contains(expected, parsed.Error);
        Assert.DoesNotContain('\n', parsed.Error!);
    }

    /// <summary>
    /// Mixes "--name value" with "--name=value" in one call. It also pins that the autopilot mode
    /// is matched without regard to case and stored in lower case, and that a seed may be negative,
    /// as in --seed=-3.
    /// </summary>
    [Fact]
    public void Every_option_reaches_the_game_options_in_both_spellings()
    {
        var parsed = CommandLine.Parse(new[]
        {
            "--data-dir", "/tmp/d", "--scene=Garage", "--headless", "--frames", "600", "--screenshot", "s.png",
            "--report=r.json", "--log", "l.txt", "--autopilot", "Straight", "--dev", "--monkey", "500", "--seed=-3",
        });

        Assert.Null(parsed.Error);
        Assert.False(parsed.ShowHelp);
        var o = parsed.Options;
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("Garage", o.Scene);
        Assert.True(o.Headless);
        Assert.Equal(600, o.Frames);
        Assert.Equal("s.png", o.ScreenshotPath);
        Assert.Equal("r.json", o.ReportPath);
        Assert.Equal("l.txt", o.LogPath);
        Assert.Equal("straight", o.Autopilot);
        Assert.True(o.DevMode);
        Assert.Equal(500, o.Monkey);
        Assert.Equal(-3, o.Seed);
    }

    /// <summary>
    /// Frames is 0 here and means no limit. A user cannot type that value, as --frames 0 is
    /// refused, so 0 stays free to mean "not given".
    /// </summary>
    [Fact]
    public void No_options_mean_a_window_run_until_closed_with_the_default_data_folder()
    {
        var parsed = CommandLine.Parse(Array.Empty<string>());

        Assert.Null(parsed.Error);
        Assert.False(parsed.Options.Headless);
        Assert.Equal(0, parsed.Options.Frames);
        Assert.Null(parsed.Options.Scene);
        Assert.EndsWith(GamePaths.GameFolderName, parsed.Options.DataDir);
    }
}
