/*
 * Boots the whole game headless on a temporary data folder, brings one mission to its prepared
 * state, then drives it or sets its values by hand and checks the stars, record, money and loot
 * boxes in GameData. A mission comes up in one of two ways: a trial given at boot, for which
 * Prepared waits, or a map booted by scene, on which PrepareOn builds the mission itself. The
 * engine, GameData, SessionData and MissionsContainer are static and shared, so test bodies run
 * inside a try whose finally calls Close before the data folder is disposed. Engine frames stand
 * for sixtieths of a second, and the counts given to RunUntil are limits, not fixed waits.
 */
using CrumpleZone.Core;
using CrumpleZone.Freemode.Maps;
using CrumpleZone.Freemode.Missions;
using CrumpleZone.Freemode.Navigation;
using CrumpleZone.Freemode.Run;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.Freemode.Missions;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>Missions played headless end to end on real maps: a trial from start to results, what is stored, and the mends of the run.</summary>
[Collection("Engine")]
public sealed class MissionRunTests
{
    private static void Boot(string dataDir, string? trial = null, string? autopilot = null, string? scene = null) => TrialRun.Boot(dataDir, trial, autopilot, scene);

    private static void Close() => TrialRun.Close();

    /// <summary>Money the coins taken on the way paid.</summary>
    private static float CoinMoney => (CrumpleZone.Freemode.Collectibles.CoinsContainer.Instance?.CollectedThisRun ?? 0) * GameConstants.CoinCollectedReward;

    /// <summary>
    /// Searches inactive objects too, since the panel exists switched off before a finish. Each
    /// read searches afresh, so no panel of an earlier boot is held on to.
    /// </summary>
    private static FinishMissionPanel? Results => GameObject.FindObjectOfType<FinishMissionPanel>(includeInactive: true);

    /// <summary>
    /// The pattern is false for a missing panel as well as for a hidden one, so it can be polled
    /// while the map is still loading.
    /// </summary>
    private static bool ResultsShown => Results is { IsShown: true };

    private static MissionController Prepared(string scene, int missionId)
    {
        // Both halves are needed: the right scene can be active before its mission is ready, and
        // the pattern also fails on a null Current. That is what allows the null-forgiving read of
        // Current just after.
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == scene && MissionsContainer.Current is { Prepared: true }, 900), $"no mission prepared in {SceneManager.ActiveScene.Name}");
        var m = MissionsContainer.Current!;
        Assert.Equal(missionId, m.MissionId);
        return m;
    }

    /// <summary>
    /// Three boots share one folder. The first plays the trial and keeps its stars, time and money
    /// in locals; the later two compare them with what was read back after a full shutdown.
    /// </summary>
    [Fact]
    public void A_free_roam_trial_from_a_fresh_folder_is_driven_to_the_results_and_its_stars_time_and_money_last()
    {
        using var data = new TempDataFolder();
        float best, money;
        int stars;
        Boot(data.Path, trial: "freeroam:1", autopilot: AutopilotModes.Route);
        try
        {
            var m = Prepared(MapScenes.NEWFREEMODE, 1);
            var start = GameObject.FindObjectOfType<StartMissionPanel>()!;
            Assert.True(start.IsShown);
            // A fresh folder holds no record for the trial, which the panel shows as a zero time.
            Assert.Equal("00:00:00", start.recordTimeText!.Text);
            // The car may pick up coins on its way, and they pay into the same money. Coins taken
            // so far are subtracted here and the run's full coin pay is added in the final sum:
            // with 3 coins now and 10 at the end, the base is free of the 3 and the sum adds all
            // 10.
            var moneyBefore = GameData.Money - CoinMoney;

            // The countdown runs in real time, then the arrow points at the first checkpoint.
            Assert.True(Engine.RunUntil(() => m.MissionInProgress, 600));
            Assert.True(WaypointArrow.Instance!.Shown);
            Assert.Equal(m.Checkpoints[1].Position, WaypointArrow.Instance.Target);
            // The limit is 7200 frames, two minutes of play; on a timeout the message tells how
            // many checkpoints were reached.
            Assert.True(Engine.RunUntil(() => ResultsShown, 60 * 120), $"passed {m.currCheckpoint} of {m.ToPass}");

            stars = GameData.GetTrialStarsCount(1);
            Assert.InRange(stars, 1, 3);
            Assert.Equal(m.StarsFor(m.time), stars);
            best = GameData.GetBestPlayerTimeOnMission(m.RecordId);
            Assert.Equal(m.time, best, 3);
            // One box is opened per star, from the front of the list, and only boxes of the Money
            // type raise the money. With two stars and a money box followed by another type, just
            // the first sum counts. The fresh folder matters: no box was opened before.
            var boxes = m.LootBoxes.Take(stars).Where(b => b.Type == LootBoxRewards.Money).Sum(b => b.Sum);
            Assert.Equal(moneyBefore + m.GetMissionReward() + boxes + CoinMoney, GameData.Money, 1);
            Assert.Equal(stars, m.LootBoxesOpened);
            Assert.Equal(MissionCanvas.FormatTime(m.time), Results!.playerRecordText!.Text);
            money = GameData.Money;

            var report = MissionReport.Of(m);
            Assert.Equal((1, "NEWFREEMODE", 4, 4, stars), (report.Id, report.Scene, report.Checkpoints, report.Passed, report.Stars));
            Assert.Equal(0, Engine.ExceptionCount);
        }
        finally
        {
            Close();
        }

        // A restart: the stars, the record and the money were kept, and the next trial starts with its record shown.
        Boot(data.Path, trial: "freeroam:2");
        try
        {
            Assert.Equal(stars, GameData.GetTrialStarsCount(1));
            Assert.Equal(money, GameData.Money, 1);
            // The bound works out at 2, so the first run must earn at least two stars, which is
            // stricter than the 1 to 3 accepted above.
            Assert.True(stars >= 2 * 2 - 2, "trial 2 opens at two stars in all");
            Prepared(MapScenes.NEWFREEMODE, 2);
            // The mission prepared now is trial 2, so the record of trial 1 is read by its own
            // key, the free roam base plus 1.
            Assert.Equal(best, GameData.GetBestPlayerTimeOnMission(MissionController.FreeRoamRecordBase + 1), 3);
        }
        finally
        {
            Close();
        }
        // The start panel shows the record of the trial it starts, so seeing the stored time on
        // screen takes a boot back into trial 1.
        Boot(data.Path, trial: "freeroam:1");
        try
        {
            Prepared(MapScenes.NEWFREEMODE, 1);
            Assert.Equal(MissionCanvas.FormatTime(best), GameObject.FindObjectOfType<StartMissionPanel>()!.recordTimeText!.Text);
        }
        finally
        {
            Close();
        }
    }

    /// <summary>
    /// One trial from each of the three arena maps. The id alone has to lead to the map, because
    /// the boot option names no scene.
    /// </summary>
    [Theory]
    [InlineData(1, MapScenes.FreemodeAcc)]
    [InlineData(41, MapScenes.FreemodeAcc5)]
    [InlineData(61, MapScenes.FreemodeAccCrater)]
    public void An_arena_trial_on_each_map_of_the_family_stores_its_stars_and_pays_by_them(int id, string scene)
    {
        using var data = new TempDataFolder();
        Boot(data.Path, trial: "arena:" + id, autopilot: AutopilotModes.Route);
        try
        {
            var m = Prepared(scene, id);
            var before = GameData.Money - CoinMoney;
            // Waits for the finish rather than for the results panel, so the money is compared
            // before any loot box could add to it.
            Assert.True(Engine.RunUntil(() => m.MissionFinished, 60 * 150), $"passed {m.currCheckpoint} of {m.ToPass}");
            var stars = GameData.GetFreemodeAccTrialStarsCount(id);
            Assert.InRange(stars, 1, 3);
            Assert.Equal(stars, m.missionStars);
            // The last arm stands for one star; zero cannot reach it, as the range check above has
            // already failed then.
            var reward = stars switch { 3 => m.Mission_Reward3, 2 => m.Mission_Reward2, _ => m.Mission_Reward1 };
            Assert.Equal(before + reward + CoinMoney, GameData.Money, 1);
            // Paid and saved in the same moment: the record on disk has it.
            Assert.Equal(GameData.Money, GameData.ReadStoredRecord().Money, 1);
            // Arena and free roam stars are kept apart although their ids overlap: finishing arena
            // trial 1 must leave free roam trial 1 without stars.
            Assert.Equal(0, GameData.GetTrialStarsCount(id));
            Assert.True(Engine.RunUntil(() => ResultsShown, 900));
        }
        finally
        {
            Close();
        }
    }

    /// <summary>A map booted straight into free roam with one mission of its file on it, prepared.</summary>
    private static MissionController PrepareOn(string scene, string family, int id)
    {
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == scene, 300));
        Engine.RunFrames(3);
        var trial = TrialCatalog.Find(family, id)!;
        // Where the map has no missions container, the mission hangs under a new object. The
        // container's current mission is not set here, so tests of panels that look it up call
        // SetCurrent themselves.
        var m = MissionsBuilder.BuildMission(MissionsContainer.Instance?.Transform ?? new GameObject("Missions").Transform, family, trial);
        Engine.RunFrames(2);
        m.PreStartMission();
        return m;
    }

    public enum Stored { None, One, Two, Three }

    /// <summary>
    /// The columns are the map, the stars stored beforehand, the time over the three-star limit,
    /// the stars expected in the store and the reward tier. Third row: 999 gives a time just over
    /// the two-star limit, so one star is stored and Mission_Reward1 is paid. Fourth row: the same
    /// time with three stars already stored leaves three and pays Mission_Reward3.
    /// </summary>
    [Theory]
    // time against the tiers: exactly Time3 is three stars, a hundredth more two; exactly Time2 two, a hundredth more one
    [InlineData(MapScenes.NEWFREEMODE, 0, 0f, 3, 3)]
    [InlineData(MapScenes.NEWFREEMODE, 0, 0.01f, 2, 2)]
    [InlineData(MapScenes.NEWFREEMODE, 0, 999f, 1, 1)]
    // a slower finish than the stored stars changes nothing and pays the stored tier
    [InlineData(MapScenes.NEWFREEMODE, 3, 999f, 3, 3)]
    [InlineData(MapScenes.FreemodeAcc5, 2, 999f, 2, 2)]
    [InlineData(MapScenes.FreemodeAccCrater, 1, 0f, 3, 3)]
    // a map that keeps no stars pays the one-star reward and gives no loot-box attempts
    [InlineData(MapScenes.FreemodeAccCity, 0, 0f, 0, 0)]
    public void Stars_by_time_are_stored_when_better_and_the_reward_follows_the_best_stars(string scene, int storedStars, float overTime3, int storedAfter, int rewardTier)
    {
        using var data = new TempDataFolder();
        Boot(data.Path, scene: scene);
        try
        {
            var family = scene == MapScenes.NEWFREEMODE ? TrialFamilies.FreeRoam : TrialFamilies.Arena;
            // The city has no id of its own here and takes arena trial 1, which is at home on
            // FreemodeAcc; PrepareOn can build a trial on whichever map is booted.
            var id = scene switch { MapScenes.FreemodeAcc5 => 41, MapScenes.FreemodeAccCrater => 61, _ => 1 };
            var m = PrepareOn(scene, family, id);
            if (scene == MapScenes.NEWFREEMODE) GameData.SetTrialStarsCount(id, storedStars);
            else GameData.SetFreemodeAccTrialStarsCount(id, storedStars);
            // An overTime3 above 100 is a marker, not seconds: it selects a hundredth over
            // Mission_Time2. Smaller values are added to Mission_Time3, so 0 lands exactly on the
            // three-star limit and 0.01 just past it.
            m.time = overTime3 > 100 ? m.Mission_Time2 + 0.01f : m.Mission_Time3 + overTime3;
            if (overTime3 is > 0 and < 1) m.time = m.Mission_Time3 + overTime3;
            // Has to come before GetMissionReward, which pays by the best stars and so needs this
            // run's result stored first.
            m.CalculateStars();
            Assert.Equal(storedAfter, m.StoredStars());
            var reward = m.GetMissionReward();
            // Tier 0, used by the city row, falls to the last arm and expects the one-star reward.
            Assert.Equal(rewardTier switch { 3 => m.Mission_Reward3, 2 => m.Mission_Reward2, _ => m.Mission_Reward1 }, reward);
            Assert.Equal(scene == MapScenes.FreemodeAccCity ? 0 : storedAfter, m.missionStars);
        }
        finally
        {
            Close();
        }
    }

    /// <summary>
    /// Booted without an autopilot, so the start button is pressed by the test and checkpoint
    /// entries are made by calling the trigger directly.
    /// </summary>
    [Fact]
    public void A_checkpoint_entered_by_several_colliders_of_the_car_in_one_step_counts_once()
    {
        using var data = new TempDataFolder();
        Boot(data.Path, trial: "freeroam:3");
        try
        {
            var m = Prepared(MapScenes.NEWFREEMODE, 3);
            GameObject.FindObjectOfType<StartMissionPanel>()!.StartMissionButton();
            Assert.True(Engine.RunUntil(() => m.MissionInProgress, 600));
            var trigger = m.Checkpoints[1].GameObject.GetComponentInChildren<CheckPointTrigger>()!;
            var colliders = m.car!.GetComponentsInChildren<Collider>().Where(c => !c.IsTrigger).Take(3).ToList();
            // With a single collider the loop below would prove nothing about repeated entries.
            Assert.True(colliders.Count >= 2);
            // No frame runs between these calls, so the later ones arrive before the engine has
            // had a step in which to remove or move the trigger.
            foreach (var c in colliders) trigger.Enter(c);
            Assert.Equal(1, m.currCheckpoint);
            // Two more frames catch a count that only rises late. After them the next checkpoint
            // must carry the trigger and be the arrow's target, so the single entry moved the run
            // on by exactly one.
            Engine.RunFrames(2);
            Assert.Equal(1, m.currCheckpoint);
            Assert.NotNull(m.Checkpoints[2].GameObject.GetComponentInChildren<CheckPointTrigger>());
            Assert.Equal(m.Checkpoints[2].Position, WaypointArrow.Instance!.Target);
        }
        finally
        {
            Close();
        }
    }

    [Fact]
    public void Loot_boxes_open_once_per_star_under_the_finished_mission_each_saved_at_once_and_indices_outside_are_refused()
    {
        using var data = new TempDataFolder();
        Boot(data.Path, scene: MapScenes.FreemodeAcc);
        try
        {
            var m = PrepareOn(MapScenes.FreemodeAcc, TrialFamilies.Arena, 5);
            GameData.SetFreemodeAccTrialStarsCount(5, 2);
            // The returned reward is dropped; the call is made for what it leaves on the mission,
            // whose missionStars agree with the stored stars after it. The panel then grants two
            // attempts.
            m.GetMissionReward();
            MissionsContainer.Instance!.SetCurrent(m);
            // Whatever the session says is current later, the boxes belong to the mission just finished.
            SessionData.Instance!.Mission2Start = 9;
            var panel = GameObject.FindObjectOfType<LootBoxesPanel>(includeInactive: true)!;
            // Switching the panel on is what sets it up: attempts, visible boxes and the continue
            // button are checked right after.
            panel.GameObject.SetActive(true);
            Assert.Equal(2, panel.attemptsToOpenBoxes);
            Assert.False(panel.continueButton!.ActiveSelf);
            Assert.Equal(m.LootBoxes.Count, panel.lootBoxes.Count(b => b.GameObject.ActiveSelf));

            var money = GameData.Money;
            panel.lootBoxes[0].CollectReward();
            // A second collect on the same box must be ignored: its count stays 1 and the attempts
            // go from 2 to 1, not to 0.
            panel.lootBoxes[0].CollectReward();
            Assert.Equal(1, GameData.GetCollectedLootBoxes(5, 0));
            // Id 9 is what the session names, so a box booked there would mean the panel had
            // followed the session instead of the finished mission.
            Assert.Equal(0, GameData.GetCollectedLootBoxes(9, 0));
            Assert.Equal(1, panel.attemptsToOpenBoxes);
            var first = m.LootBoxes[0];
            // The type of the first box comes from the trial file, and only a Money box changes
            // this figure. The comparison with the stored record holds for all types.
            if (first.Type == LootBoxRewards.Money) Assert.Equal(money + first.Sum, GameData.Money, 1);
            Assert.Equal(GameData.Money, GameData.ReadStoredRecord().Money, 1);
            Assert.Equal(GameData.Coins, GameData.ReadStoredRecord().Coins, 1);

            // A box beyond the mission's own is hidden and pays nothing.
            var beyond = panel.lootBoxes[m.LootBoxes.Count];
            // The index equals the number of boxes, the first one past the mission's own. Its
            // collect must use no attempt, as the next box still needs the one that is left.
            Assert.False(beyond.GameObject.ActiveSelf);
            beyond.CollectReward();
            Assert.Equal(0, GameData.GetCollectedLootBoxes(5, m.LootBoxes.Count));

            panel.lootBoxes[1].CollectReward();
            Assert.Equal(0, panel.attemptsToOpenBoxes);
            Assert.True(panel.continueButton.ActiveSelf);
            // Refused because both attempts are spent.
            panel.lootBoxes[2].CollectReward();
            Assert.Equal(0, GameData.GetCollectedLootBoxes(5, 2));

            // The next finish: the opened boxes show locked and one attempt per star is left for the rest.
            panel.GameObject.SetActive(false);
            panel.GameObject.SetActive(true);
            Assert.True(panel.lootBoxes[0].Lock!.ActiveSelf);
            Assert.Equal(2, panel.attemptsToOpenBoxes);
        }
        finally
        {
            Close();
        }
    }

    /// <summary>
    /// The city keeps no stars, so the mission ends up with none and the panel grants no attempt.
    /// The continue button must then show from the start, since no box can be opened to bring it
    /// up.
    /// </summary>
    [Fact]
    public void With_no_attempts_the_way_on_shows_at_once()
    {
        using var data = new TempDataFolder();
        Boot(data.Path, scene: MapScenes.FreemodeAccCity);
        try
        {
            var m = PrepareOn(MapScenes.FreemodeAccCity, TrialFamilies.Arena, 7);
            m.GetMissionReward();
            MissionsContainer.Instance?.SetCurrent(m);
            MissionCanvas.CurrentMission = m;
            var panel = GameObject.FindObjectOfType<LootBoxesPanel>(includeInactive: true)!;
            panel.GameObject.SetActive(true);
            Assert.Equal(0, panel.attemptsToOpenBoxes);
            Assert.True(panel.continueButton!.ActiveSelf);
            Assert.All(panel.lootBoxes, b => Assert.False(b.Button!.Interactable));
        }
        finally
        {
            Close();
        }
    }

    [Fact]
    public void The_doubled_reward_pays_the_reward_once_more_and_only_once()
    {
        using var data = new TempDataFolder();
        Boot(data.Path, scene: MapScenes.NEWFREEMODE);
        try
        {
            var m = PrepareOn(MapScenes.NEWFREEMODE, TrialFamilies.FreeRoam, 1);
            // One stored star fixes the tier, so the reward to be doubled is Mission_Reward1.
            GameData.SetTrialStarsCount(1, 1);
            MissionsContainer.Instance?.SetCurrent(m);
            var results = Results!;
            results.ShowFinishMissionPanel(m);
            // Read after the panel has been shown, so that only what the doubling adds is
            // measured.
            var money = GameData.Money - CoinMoney;
            results.DoubleReward();
            Engine.RunFrames(5);
            // The ads are booted as instant, so the five frames above let the doubling complete by
            // itself. Calling its completion again by hand must pay nothing: the money rises by
            // one Mission_Reward1, not two.
            results.CompleteMethod();
            Engine.RunFrames(5);
            Assert.True(results.RewardDoubled);
            Assert.Equal(money + m.Mission_Reward1 + CoinMoney, GameData.Money, 1);
            Assert.Equal(GameData.Money, GameData.ReadStoredRecord().Money, 1);
            Assert.False(results.DoubleRewardButton!.ActiveSelf);
            // The text is read a little over a second later and shows the total of both payments,
            // twice Mission_Reward1.
            Engine.RunFrames(70);
            Assert.Equal(StartMissionPanel.Whole(2 * m.Mission_Reward1), results.PlayerRewardText!.Text);
        }
        finally
        {
            Close();
        }
    }

    [Fact]
    public void Driving_into_a_start_zone_in_free_roam_starts_that_mission()
    {
        using var data = new TempDataFolder();
        Boot(data.Path, scene: MapScenes.NEWFREEMODE, autopilot: AutopilotModes.Route);
        try
        {
            // Waits for one start zone per free roam trial, so the drive begins with the whole set
            // in place.
            Assert.True(Engine.RunUntil(() => GameObject.FindObjectsOfType<MissionStartTrigger>().Count == TrialCatalog.Load(TrialFamilies.FreeRoam).Count, 300));
            // The test does not fix which zone is reached first; it takes whichever mission
            // started and checks the session against that id.
            Assert.True(Engine.RunUntil(() => MissionsContainer.Current is { MissionInProgress: true }, 60 * 60), "no mission started from a zone");
            var m = MissionsContainer.Current!;
            Assert.True(SessionData.Instance!.StartMission);
            Assert.Equal(m.MissionId, SessionData.Instance.Mission2Start);
            // The zones are gone during a mission, so driving over another one cannot start a
            // second.
            Assert.Empty(GameObject.FindObjectsOfType<MissionStartTrigger>());
            Assert.True(Engine.RunUntil(() => ResultsShown, 60 * 120));
            Assert.True(GameData.GetTrialStarsCount(m.MissionId) > 0);
        }
        finally
        {
            Close();
        }
    }
}
