/*
 * Follows a crash log from its writing to the notice at the next start. The first test makes the
 * real program fail in a child process, reads the log it left, and starts the program twice more
 * on the same data folder. The second calls CrashLog directly with chosen times, to check the
 * limit on kept logs and the order of their names.
 */
using System.Text.Json.Nodes;
using CrumpleZone.Desktop;

namespace CrumpleZone.Tests.Desktop;

/// <summary>What an unhandled error leaves behind, and what the next start says about it.</summary>
public sealed class CrashLogTests : ProgramRunTest
{
    [Fact]
    public void An_error_outside_the_frame_guard_writes_one_crash_log_and_the_next_start_says_where_once()
    {
        var data = Path.Combine(_dir, "data");
        var report = Path.Combine(_dir, "r.json");

        // All three runs must share this data folder, as the log in it is what the next start
        // finds.
        var crashed = GameProcess.Run(new[] { "--headless", "--scene", "WallCrashTest", "--throw-at", "40", "--data-dir", data, "--report", report }, Timeout);

        Assert.Equal(70, crashed.ExitCode);
        var log = Assert.Single(CrashLog.List(data));
        Assert.Matches(@"crash-\d{8}-\d{6}\.log$", log);
        var text = File.ReadAllText(log);
        Assert.Contains("version: " + GameVersion.Number, text);
        Assert.Contains("scene: WallCrashTest", text);
        Assert.Contains("frame: 40", text);
        Assert.Contains("forced error after frame 40", text);
        Assert.Contains("   at ", text); // the stack
        // Cut from the heading on, so that the match below cannot come from the stack or the
        // header lines.
        var lastLines = text[text.IndexOf("last log lines:", StringComparison.Ordinal)..];
        Assert.Contains("[StartGrid].Start()", lastLines);
        Assert.Contains(log, crashed.StdErr);
        // The frame loop's own guard counted nothing: the crash is not a handled exception.
        Assert.Equal(0, JsonNode.Parse(File.ReadAllText(report))!["exceptions"]!.GetValue<int>());

        // The first restart must tell of the crash and the second stay silent, while the log file
        // itself remains.
        var next = GameProcess.Run(new[] { "--headless", "--frames", "5", "--data-dir", data }, Timeout);
        var after = GameProcess.Run(new[] { "--headless", "--frames", "5", "--data-dir", data }, Timeout);

        Assert.Equal(0, next.ExitCode);
        Assert.Single(next.StdErr.Split('\n'), l => l.Contains("The last run stopped with an error", StringComparison.Ordinal) && l.Contains(log, StringComparison.Ordinal));
        Assert.DoesNotContain("The last run stopped with an error", after.StdErr);
        Assert.Single(CrashLog.List(data));
    }

    [Fact]
    public void The_eleventh_crash_log_removes_the_oldest_and_two_in_one_second_both_stay()
    {
        var start = new DateTime(2026, 12, 24, 9, 0, 0);
        // Fills the folder exactly to the limit, a minute apart, so that list index 0 is the log
        // of i = 0.
        for (var i = 0; i < CrashLog.Keep; i++) CrashLog.Write(_dir, new InvalidOperationException("old " + i), start.AddMinutes(i));
        var oldest = CrashLog.List(_dir)[0];
        Assert.Equal(CrashLog.Keep, CrashLog.List(_dir).Count);

        var newest = CrashLog.Write(_dir, new InvalidOperationException("eleventh"), start.AddDays(1));
        // Same time as the log before it: it must get a path of its own instead of overwriting,
        // and sort after it.
        var same = CrashLog.Write(_dir, new InvalidOperationException("same second"), start.AddDays(1));

        var logs = CrashLog.List(_dir);
        Assert.Equal(CrashLog.Keep, logs.Count);
        Assert.DoesNotContain(oldest, logs);
        Assert.Equal(new[] { newest, same }, logs.TakeLast(2));
        Assert.Contains("same second", File.ReadAllText(same));
        Assert.Contains("eleventh", File.ReadAllText(newest));
        // Only the newest is the one the next start tells about.
        Assert.Equal(same, CrashLog.TakeUntold(_dir));
        // Taking the newest also settles the older ones; otherwise this call would return one of
        // them.
        Assert.Null(CrashLog.TakeUntold(_dir));
    }
}
