using CrumpleZone.Crash.Hud;
using CrumpleZone.Damage;
using CrumpleZone.Freemode.Run;

namespace CrumpleZone.Freemode.Derby;

/// <summary>
/// Where the derby plugs into the layers below: the results panel reads the derby's wrecked bots and clock and tells
/// it what it paid, a dying bot's camera shot hides and shows the HUD's game-over parts and leaves the end to a won
/// derby, the derby trials start by family and id (the garage's page and <c>--trial derby:N</c>), and the run
/// report gains its "derby" section.
/// </summary>
public static class DerbyWiring
{
    [BootStep(682)]
    private static void Boot(GameOptions options)
    {
        LevelHudHooks.Derby = () => DerbyBotsContainer.Instance is { } d && d.Alive() ? new DerbyRunInfo(d.botsCrashed, d.time) : null;
        LevelHudHooks.DerbyPaid = (exp, gold) => DerbyBotsContainer.Instance?.Paid(exp, gold);
        CarHealthHooks.BotDeathShot = starting =>
        {
            if (starting) MissionCanvas.HideGameOverThings();
            else MissionCanvas.ShowGameOverThings();
        };
        CarHealthHooks.DerbyEndTakesOver = () => DerbyBotsContainer.Instance is { allBotsCrashed: true };
        TrialFamilies.Register(TrialFamilies.Derby, id => Garage.DerbyTrialsPage.StartTrial(id));
        RunReport.AddSection("derby", () => DerbyBotsContainer.Instance is { } d && d.Alive() ? d.Report() : null);
    }
}
