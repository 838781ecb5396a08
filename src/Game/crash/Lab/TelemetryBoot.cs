namespace CrumpleZone.Crash.Lab;

/// <summary>Adds the crash telemetry and the saved replay to the run report.</summary>
internal static class TelemetryBoot
{
    [BootStep(625)]
    internal static void Boot(GameOptions options)
    {
        RunReport.AddSection("telemetry", () => Report());
        RunReport.AddSection("replay", () => ReplayRecorder.Last ?? new ReplayReport(false, null, 0));
    }

    /// <summary>The main impact of the crash level played last, or null when none was played.</summary>
    public static TelemetryReport? Report()
    {
        var telemetry = CrashTelemetry.Last;
        return telemetry == null ? null : telemetry.Analyse().ToReport();
    }
}
