namespace CrumpleZone.Crash.Levels;

/// <summary>What the run report and tests read of the crash level being played.</summary>
public interface ICrashLevel
{
    /// <summary>The speed the level recorded at its trigger (km/h), 0 until then.</summary>
    float RecordedSpeed { get; }
    /// <summary>The level has recorded its speed.</summary>
    bool SpeedRecorded { get; }
    /// <summary>The best result stored under the level's key (whole km/h for the wall test).</summary>
    float StoredBest { get; }
    /// <summary>Stars of the round shown on the round-end panel; null before it opened.</summary>
    int? ShownStars { get; }
    /// <summary>The round-end panel is open.</summary>
    bool RoundEnded { get; }
}

/// <summary>The "level" section of the run report.</summary>
public sealed record LevelReport(float? ImpactSpeed, float? Best, int? Stars, int ResultsShown, bool DummyEjected, float TimeScale, float? Score);

/// <summary>
/// The crash level of the moment and what the run has seen of crash levels: how often a round-end panel opened
/// (restarts included) and whether the dummy was thrown out in the level being played.
/// </summary>
public static class LevelRun
{
    static LevelRun() => Engine.ResetHooks += Reset;

    /// <summary>The crash level controller of the loaded scene, or null.</summary>
    public static ICrashLevel? Current { get; private set; }

    /// <summary>Round-end panels opened in this run.</summary>
    public static int ResultsShown { get; private set; }

    /// <summary>Tells whether the player's dummy has been thrown out (the dummy system answers); unset, false.</summary>
    public static Func<bool>? DummyEjectedReader { get; set; }

    /// <summary>The score of the player's car (the score system answers); unset, no score.</summary>
    public static Func<float?>? ScoreReader { get; set; }

    [BootStep(620)]
    internal static void Boot(GameOptions options) => RunReport.AddSection("level", () => Report());

    public static void Register(ICrashLevel level) => Current = level;

    public static void Unregister(ICrashLevel level)
    {
        if (ReferenceEquals(Current, level)) Current = null;
    }

    internal static void CountResultsShown() => ResultsShown++;

    public static LevelReport Report()
    {
        var level = Current is Component c && !c.Alive() ? null : Current;
        float? score = null;
        try { score = ScoreReader?.Invoke(); }
        catch (Exception ex) when (ex is InvalidOperationException or NullReferenceException) { score = null; }
        return new LevelReport(
            level != null ? Round(level.RecordedSpeed) : null,
            level != null ? Round(level.StoredBest) : null,
            level?.ShownStars,
            ResultsShown,
            level != null && (DummyEjectedReader?.Invoke() ?? false),
            Round(Time.TimeScale),
            score.HasValue ? Round(score.Value) : null);
    }

    private static float Round(float v) => float.IsFinite(v) ? MathF.Round(v, 2) : 0f;

    private static void Reset()
    {
        Current = null;
        ResultsShown = 0;
        DummyEjectedReader = null;
        ScoreReader = null;
    }
}
