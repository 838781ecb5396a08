/*
 * Starts the real program as a separate process and reads the JSON report it writes, so command
 * line, saving and reporting are tested together. Runs in one test share a data folder, which
 * makes each later run a restart of the first.
 */
using System.Text.Json.Nodes;
using CrumpleZone.Tests.Desktop;

namespace CrumpleZone.Tests.Freemode.Quests;

/// <summary>The program's report of the day's quests and the calendar, from the first start on, on the day --date names.</summary>
public sealed class QuestReportTests : IDisposable
{
    private readonly string _dir = GameProcess.NewTempDir();

    public void Dispose()
    {
        // A folder that is still in use must not turn a passed test into a failed one, so that
        // error is dropped.
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    private JsonObject Run(string date)
    {
        // The report path is the same for each run and is read back before returning, so a later
        // run cannot change an earlier result.
        var report = Path.Combine(_dir, "r.json");
        var result = GameProcess.Run(new[] { "--headless", "--frames", "30", "--scene", "Demo", "--date", date, "--report", report, "--data-dir", Path.Combine(_dir, "data") }, TimeSpan.FromSeconds(120));
        // The exit code is checked first, so a failed start shows its error output and not a
        // missing report.
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.StdErr}");
        return JsonNode.Parse(File.ReadAllText(report))!.AsObject();
    }

    [Fact]
    public void A_fresh_start_reports_three_quests_a_restart_keeps_them_and_the_next_day_has_new_ones()
    {
        var first = Run("2026-03-14");
        var quests = first["quests"]!.AsObject();
        Assert.Equal("2026-03-14", quests["date"]!.GetValue<string>());
        var active = quests["active"]!.AsArray();
        Assert.Equal(3, active.Count);
        Assert.Equal("CompleteMission", active[0]!["type"]!.GetValue<string>());
        Assert.All(active, q => Assert.True(q!["target"]!.GetValue<float>() > 0 && !q["completed"]!.GetValue<bool>()));
        Assert.Equal(0, quests["claimed"]!.GetValue<int>());
        Assert.Equal(0, first["daily"]!["day"]!.GetValue<int>());
        Assert.False(first["daily"]!["collectedToday"]!.GetValue<bool>());

        var again = Run("2026-03-14");
        // Comparing the JSON text covers every field of the three quests and their order.
        Assert.Equal(active.ToJsonString(), again["quests"]!["active"]!.ToJsonString());

        var next = Run("2026-03-15");
        Assert.Equal("2026-03-15", next["quests"]!["date"]!.GetValue<string>());
        Assert.Equal(3, next["quests"]!["active"]!.AsArray().Count);
        Assert.NotEqual(active.ToJsonString(), next["quests"]!["active"]!.ToJsonString());
    }
}
