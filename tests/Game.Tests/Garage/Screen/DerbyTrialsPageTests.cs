/*
 * Checks derby trials from the lock rule to the running arena. The lock tests write star counts
 * into the player data and ask the page directly, the start tests let the engine load the arena
 * and compare its bots with the trial's data, and the last test checks the shipped trial list
 * without playing it. A start passes through the shared SessionData, whose trial flag and index
 * outlive a scene change, so the tests also check when that flag is set and cleared.
 */
using CrumpleZone.Core;
using CrumpleZone.Freemode.Derby;
using CrumpleZone.Garage;
using CrumpleZone.Tests.Core;
using CrumpleZone.Tests.Freemode;

namespace CrumpleZone.Tests.Garage;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The garage's derby trials page: its locks by derby stars and the start of a trial on its arena.</summary>
[Collection("Engine")]
public sealed class DerbyTrialsPageTests
{
    /// <summary>
    /// A trial needs three stars for each one before it: trial 4 needs 12, so 11 keep it locked,
    /// and trial 14 needs 42, so 41 do. One star of its own opens trial 4 even though the total is
    /// far below 12.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, false)]
    [InlineData(4, 11, 0, true)]
    [InlineData(4, 12, 0, false)]
    [InlineData(4, 0, 1, false)]
    [InlineData(14, 41, 0, true)]
    public void A_trial_opens_at_three_derby_stars_per_trial_before_it_or_with_stars_of_its_own(int id, int otherStars, int ownStars, bool locked)
    {
        using var s = new PlayerSession();
        // Spread the other stars over the trials other than this one, three at most each.
        for (var other = 0; other < GameConstants.DerbyTrialsCount && otherStars > 0; other++)
        {
            // The tested trial is skipped so that its own stars, set after the loop, stay a
            // separate condition.
            if (other == id) continue;
            var n = Math.Min(3, otherStars);
            GameData.SetDerbyTrialStarsCount(other, n);
            // For trial 4 with 11 stars the loop gives 3, 3, 3 and 2 to trials 0 to 3. Stars
            // beyond three per other trial would be dropped silently, so a row must not ask for
            // more than fit.
            otherStars -= n;
        }
        GameData.SetDerbyTrialStarsCount(id, ownStars);
        Assert.Equal(locked, DerbyTrialsPage.IsLocked(id, DerbyTrialsPage.OverallStars()));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(11)]
    public void A_tile_starts_its_trial_on_its_arena_with_its_bots(int id)
    {
        using var run = new FreeRoamRunHost(SceneNavigation.GarageScene);
        Engine.RunFrames(5);
        var session = SessionData.Instance!;
        var trial = session.derbyTrialDatas[id];
        Assert.True(DerbyTrialsPage.StartTrial(id));
        Assert.True(session.IsStartDerbyTrial);
        Assert.Equal(id, session.DerbyTrial2StartIndex);
        Assert.Equal(LastMapChoosePosition.Trials_Derby, session.LastMap);
        // The scene name alone is not enough, because the checks below also need the bots
        // container to exist.
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == trial.DerbyMapName && DerbyBotsContainer.Instance != null, 900));
        Engine.RunFrames(3);
        var derby = DerbyBotsContainer.Instance!;
        // The reason returned by CanStart becomes the failure message.
        Assert.True(derby.CanStart(out var why), why);
        Assert.Equal(trial.DerbyTrialBotNames.Count, derby.BotsCount);
        Assert.True(derby.StartBots());
        // The comparison includes order: bots must stand in the sequence the trial lists them.
        Assert.Equal(trial.DerbyTrialBotNames, derby.Bots.Select(b => b.Name));
    }

    [Fact]
    public void The_derby_tiles_open_the_trials_page_and_a_map_tile_plays_its_arena_freely_after_a_trial()
    {
        using var run = new GarageRun(() => GameData.TotalExp = 2500f);
        GarageRun.Click("StartButton");
        GarageRun.Click("DerbyModeButton");
        GarageRun.Click("DerbyTrialsButton");
        Assert.Equal(OpenedWindow.mission_choose, GarageRun.Canvas.MenuState);
        Assert.True(UiTestDriver.CanClick(DerbyTrialsPage.TileNamePrefix + "0"));
        // No stars were seeded, so trial 0, which needs none, is open and trial 4, which needs 12,
        // is not.
        Assert.False(UiTestDriver.CanClick(DerbyTrialsPage.TileNamePrefix + "4"));
        GarageRun.Back();
        Assert.Equal(OpenedWindow.mode_choose, GarageRun.Canvas.MenuState);

        // A trial played before leaves its flag behind; the map tile plays the arena as a free derby.
        SessionData.Instance!.IsStartDerbyTrial = true;
        GarageRun.Click("DerbyModeButton");
        GarageRun.Click("DerbySphereButton");
        // The flag must already be gone right after the click, before the arena loads, or the
        // arena would have a trial to pick up.
        Assert.False(SessionData.Instance.IsStartDerbyTrial);
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == DerbyArenas.Sphere && DerbyBotsContainer.Instance != null, 900));
        Engine.RunFrames(3);
        Assert.Null(DerbyBotsContainer.Instance!.Trial);
        Assert.True(DerbyBotsContainer.Instance.CanStart(out _));
    }

    /// <summary>
    /// Valid ids run from 0 to 14, so these are the nearest ones outside at each end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(15)]
    public void An_id_outside_the_trials_starts_nothing(int id)
    {
        using var run = new FreeRoamRunHost(SceneNavigation.GarageScene);
        Engine.RunFrames(5);
        Assert.False(DerbyTrialsPage.StartTrial(id));
        Assert.False(SessionData.Instance!.IsStartDerbyTrial);
    }

    [Fact]
    public void Every_derby_trial_can_be_played_on_its_arena()
    {
        using var s = new PlayerSession();
        var trials = DerbyTrialData.LoadList(DataFiles.Asset(DerbyTrialData.AssetPath));
        Assert.Equal(GameConstants.DerbyTrialsCount, trials.Count);
        // Ids must equal list positions, because a trial is looked up by using its id as the
        // index.
        Assert.Equal(Enumerable.Range(0, GameConstants.DerbyTrialsCount), trials.Select(t => t.DerbyTialId));
        foreach (var t in trials)
        {
            Assert.Contains(t.DerbyMapName, DerbyArenas.All);
            var (_, arena) = DerbyArenaBuilder.Load(t.DerbyMapName);
            Assert.True(t.DerbyTrialBotNames.Count <= arena.BotSpawns.Count, $"trial {t.DerbyTialId}: more bots than start places");
            // An arena with an empty car list sets no limit of its own, so the names are checked
            // against the whole game's cars instead.
            var cars = arena.Cars.Count > 0 ? arena.Cars : GameConstants.Cars.Select(c => c.carName).ToList();
            Assert.All(t.DerbyTrialBotNames, n => Assert.Contains(n, cars));
            // A car name may appear only once within a trial.
            Assert.Equal(t.DerbyTrialBotNames.Count, t.DerbyTrialBotNames.Distinct().Count());
        }
    }
}
