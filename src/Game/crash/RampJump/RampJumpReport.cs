namespace CrumpleZone.Crash.RampJump;

/// <summary>The "rampJump" section of the run report: launch speed (km/h), distance (m), obstacles hit, the money paid, and the map's bests.</summary>
public sealed record RampJumpReport(float LaunchSpeed, float Distance, int Obstacles, float Reward, float BestSpeed, float BestDistance);

public static class RampJumpReporting
{
    [BootStep(626)]
    internal static void Boot(GameOptions options) => RunReport.AddSection("rampJump", () => Report());

    /// <summary>The ramp jump being played, or null outside the map.</summary>
    public static RampJumpReport? Report()
    {
        var game = RampJumpGameController.Instance;
        if (!game.Alive()) return null;
        var map = SceneManager.ActiveScene.Name;
        return new RampJumpReport(
            Round(game!.launchSpeed),
            Round(game.distance),
            game.ObstaclesHit,
            Round(game.moneyReward * (game.RewardDoubled ? 2 : 1)),
            Round(SettingsStore.GetFloat(RampJumpGameController.BestSpeedKey(map))),
            Round(SettingsStore.GetFloat(RampJumpGameController.BestDistanceKey(map))));
    }

    private static float Round(float v) => float.IsFinite(v) ? MathF.Round(v, 2) : 0f;
}
