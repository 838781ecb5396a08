namespace CrumpleZone.Freemode.Missions;

/// <summary>The run report's "mission" section: the mission shown, prepared or played in this visit.</summary>
public sealed record MissionReport(
    int Id,
    string Scene,
    int Checkpoints,
    int Passed,
    float Time,
    int Stars,
    float Best,
    float Reward,
    int LootBoxesOpened,
    bool SlingshotFired)
{
    [BootStep(686)]
    private static void AddReport(GameOptions options) => RunReport.AddSection("mission", () => MissionsContainer.Current is { } m && m.Alive() ? Of(m) : null);

    /// <summary>Time and best time in seconds (hundredths), the reward in money paid by this visit's finish.</summary>
    public static MissionReport Of(MissionController m) => new(
        m.MissionId,
        m.currentScene,
        m.ToPass,
        m.currCheckpoint,
        MathF.Round(m.time * 100f) / 100f,
        m.RunStars,
        MathF.Round(m.BestTime * 100f) / 100f,
        MathF.Round(m.RewardPaid),
        m.LootBoxesOpened,
        m.SlingshotFired);
}
