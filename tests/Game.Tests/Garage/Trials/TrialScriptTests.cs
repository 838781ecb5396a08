using CrumpleZone.App;
using CrumpleZone.Core;
using CrumpleZone.Freemode.Maps;
using CrumpleZone.Freemode.Missions;
using CrumpleZone.Freemode.Run;
using CrumpleZone.Garage.Trials;
using CrumpleZone.Tests.Core;
using CrumpleZone.Tests.Freemode.Missions;

namespace CrumpleZone.Tests.Garage.Trials;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>
/// A trial as a player plays it, scripted as `--script` plays it and driven as `--autopilot route` drives it: from the
/// start-up through the garage's pages to the trial's tile, the trial driven to its results, what was stored, and a
/// restart on the same folder whose page shows the next trial open and the record.
/// </summary>
[Collection("Engine")]
public sealed class TrialScriptTests
{
    /// <summary>The way from the age question and the daily bonus to the page of a family.</summary>
    private static string ToPage(string family, bool firstStart) =>
        (firstStart ? "wait 120\nclick AgeConsentYesButton\n" : "") +
        "wait 200\nclick DailyRewardClose\nwait 10\nclick StartButton\nwait 10\n" +
        family switch
        {
            TrialFamilies.FreeRoam => "click CrashArenaModeButton\nwait 10\nclick CrashArenaTrialsButton\n",
            TrialFamilies.Slingshot => "click SlingshotModeButton\n",
            _ => "click FreeRideModeButton\nwait 10\nclick ArenaTrialsButton\nwait 10\nclick " + TrialPagesBuilder.SeriesTileName(1) + "\n",
        } +
        "wait 90\n";

    private static string PageName(string family) => family switch
    {
        TrialFamilies.FreeRoam => TrialPagesBuilder.CrashArenaPageName,
        TrialFamilies.Slingshot => TrialPagesBuilder.SlingshotPageName,
        _ => TrialPagesBuilder.SeriesPageName(1),
    };

    private static string Tile(string family, int id) => PageName(family) + "_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static int Stars(string family, int id) => family switch
    {
        TrialFamilies.FreeRoam => GameData.GetTrialStarsCount(id),
        TrialFamilies.Slingshot => GameData.GetSlingshotTrialStarsCount(id),
        _ => GameData.GetFreemodeAccTrialStarsCount(id),
    };

    private static void Boot(string dataDir) => TrialRun.Boot(dataDir, autopilot: AutopilotModes.Route);

    private static void Close() => TrialRun.Close();

    /// <summary>Runs the script to its end and checks it did every step.</summary>
    private static void Play(string script)
    {
        var runner = new ScriptRunner(PlayScript.Parse(script), screenshot: null);
        runner.Attach();
        Assert.True(Engine.RunUntil(() => runner.Finished || runner.Failure != null, 3000), "the script did not end");
        Assert.Null(runner.Failure);
    }

    /// <summary>A player of the level a mode opens at, and nothing else (the crash arena opens at 4, the slingshot at 3).</summary>
    private static void ReachLevel(TempDataFolder data, int level)
    {
        if (level <= 1) return;
        TrialRun.Boot(data.Path, scene: "Demo");
        var exp = 0f;
        while (ExperienceLevels.Compute(exp).Level < level) exp += 100f;
        GameData.TotalExp = exp;
        GameData.Save(false);
        Close();
    }

    [Theory]
    [InlineData(TrialFamilies.FreeRoam, 1, 4, MapScenes.NEWFREEMODE, 1001)]
    [InlineData(TrialFamilies.Arena, 1, 1, MapScenes.FreemodeAcc, 1)]
    [InlineData(TrialFamilies.Slingshot, 0, 3, MapScenes.FreemodeAcc, 101)]
    public void A_trial_started_from_its_garage_page_is_driven_to_its_results_and_after_a_restart_the_page_opens_the_next_and_shows_the_record(
        string family, int id, int level, string scene, int recordId)
    {
        using var data = new TempDataFolder();
        ReachLevel(data, level);
        float best, money;
        int stars;
        Boot(data.Path);
        try
        {
            Play(ToPage(family, firstStart: true) + "click " + Tile(family, id));
            Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == scene && MissionsContainer.Current is { Prepared: true }, 900), "the tile started no trial");
            var m = MissionsContainer.Current!;
            Assert.Equal((family, id), (m.Family, m.TrialId));
            Assert.Equal(GameConstants.MaxFuel - 1, SettingsStore.GetInt(GameConstants.PlayerFuel));
            Assert.True(Engine.RunUntil(() => GameObject.FindObjectOfType<FinishMissionPanel>() is { IsShown: true }, 60 * 120), $"passed {m.currCheckpoint} of {m.ToPass}");

            stars = Stars(family, id);
            Assert.Equal(m.StarsFor(m.time), stars);
            Assert.True(stars >= 2, $"{stars} stars in {m.time:0.00} s (two at {m.Mission_Time2} s)");
            best = GameData.GetBestPlayerTimeOnMission(recordId);
            Assert.Equal(m.time, best, 3);
            Assert.True(GameData.Money >= m.GetMissionReward());
            money = GameData.Money;
            Assert.Equal(money, GameData.ReadStoredRecord().Money, 1);
            Assert.Equal(0, Engine.ExceptionCount);
        }
        finally
        {
            Close();
        }

        // A restart on the same folder: the page shows the stars and the next trial open; the record shows.
        Boot(data.Path);
        try
        {
            Play(ToPage(family, firstStart: false));
            Assert.Equal((stars, money), (Stars(family, id), GameData.Money));
            var page = GameObject.FindObjectsOfType<TrialsPage>().Single(p => p.GameObject.ActiveInHierarchy);
            var tile = page.Items.Single(i => i.TrialId == id);
            Assert.Equal(TrialItem.StarOn, tile.Star2!.Color);
            var next = page.Items.Single(i => i.TrialId == id + 1);
            Assert.False(next.Locked);
            Assert.True(UiTestDriver.CanClick(Tile(family, id + 1)));
            if (tile is FreemodeAccTrialItem arena) Assert.Equal(TrialRules.RecordText(best), arena.recordText!.Text);

            // The trial's start panel has the record too.
            Play("click " + Tile(family, id));
            Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == scene && MissionsContainer.Current is { Prepared: true }, 900));
            Assert.Equal(MissionCanvas.FormatTime(best), GameObject.FindObjectOfType<StartMissionPanel>()!.recordTimeText!.Text);
            Assert.Equal(0, Engine.ExceptionCount);
        }
        finally
        {
            Close();
        }
    }
}
