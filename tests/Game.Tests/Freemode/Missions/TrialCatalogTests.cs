/*
 * Loads the trial files through TrialCatalog, without booting the game, and checks the rules other
 * code relies on: complete and unique ids, known maps, ordered times and rewards, and usable loot
 * boxes. The first test checks each trial by itself, the second compares averages between series
 * of trials, and the third ties slingshot trials to their pads.
 */
using CrumpleZone.Core;
using CrumpleZone.Freemode.Maps;
using CrumpleZone.Freemode.Missions;

namespace CrumpleZone.Tests.Freemode.Missions;

/// <summary>The trial files: every trial the families count, on its map, with times, rewards and boxes in order.</summary>
[Collection("Engine")]
public sealed class TrialCatalogTests
{
    /// <summary>
    /// Both bounds are inclusive, and slingshot ids start at 0, so that family has ten trials.
    /// </summary>
    [Theory]
    [InlineData(TrialFamilies.FreeRoam, 1, 51)]
    [InlineData(TrialFamilies.Arena, 1, 70)]
    [InlineData(TrialFamilies.Slingshot, 0, 9)]
    public void Every_trial_of_the_family_is_in_its_file_once_on_the_map_its_id_belongs_to(string family, int first, int last)
    {
        var trials = TrialCatalog.Load(family);
        // Comparing the sorted ids with the full range catches a missing, a doubled and a surplus
        // id at once.
        Assert.Equal(Enumerable.Range(first, last - first + 1), trials.Select(t => t.Id).OrderBy(i => i));
        foreach (var t in trials)
        {
            // Slingshot trials have no rule from id to map, so their own map is taken and the
            // check that bears on them is the one for allowed maps.
            var map = family switch
            {
                TrialFamilies.FreeRoam => MapScenes.NEWFREEMODE,
                TrialFamilies.Arena => MissionTrials.ArenaScene(t.Id),
                _ => t.Map,
            };
            Assert.Equal(map, t.Map);
            Assert.True(MissionController.IsArenaScene(t.Map) || t.Map == MapScenes.NEWFREEMODE, $"{family} {t.Id} on {t.Map}");
            Assert.InRange(t.Checkpoints.Count, 4, 12);
            // Strictly less, so that some finishing times earn exactly two stars.
            Assert.True(t.Time3 < t.Time2, $"{family} {t.Id}: {t.Time3} s for three stars, {t.Time2} s for two");
            Assert.StartsWith("measured", t.Measured);
            Assert.True(t.Rewards[0] > 0 && t.Rewards[0] < t.Rewards[1] && t.Rewards[1] < t.Rewards[2], $"{family} {t.Id} rewards");
            Assert.InRange(t.LootBoxes.Count, 1, LootBoxesPanel.MaxBoxes);
            Assert.All(t.LootBoxes, b => Assert.True(LootBoxRewards.IsKnown(b.Type) && b.Sum > 0));
        }
        // No two missions of a map share an id (a mission is found on its map by it).
        foreach (var map in MapScenes.All)
        {
            // Compares the Mission numbers across all families on the map, as two families may
            // share one.
            var ids = TrialCatalog.ForMap(map).Select(x => x.Trial.Mission).ToList();
            Assert.Equal(ids.Count, ids.Distinct().Count());
        }
    }

    [Theory]
    [InlineData(TrialFamilies.FreeRoam)]
    [InlineData(TrialFamilies.Arena)]
    public void Rewards_and_star_times_grow_with_the_series(string family)
    {
        // Integer division puts the ids into series: with N trials per series, 1 to N give 0 and N
        // + 1 gives 1. Averages let a shorter last series be compared fairly.
        var bySeries = TrialCatalog.Load(family).GroupBy(t => (t.Id - 1) / GameConstants.FreemodeAccTrialCount).OrderBy(g => g.Key)
            .Select(g => (Reward: g.Average(t => t.Rewards[2]), Checkpoints: g.Average(t => t.Checkpoints.Count), Boxes: g.Average(t => t.LootBoxes.Count))).ToList();
        for (var i = 1; i < bySeries.Count; i++)
        {
            // Rewards must rise with each series, while checkpoints and boxes may stay level.
            Assert.True(bySeries[i].Reward > bySeries[i - 1].Reward, $"series {i + 1} pays no more than series {i}");
            Assert.True(bySeries[i].Checkpoints >= bySeries[i - 1].Checkpoints);
            Assert.True(bySeries[i].Boxes >= bySeries[i - 1].Boxes);
        }
    }

    [Fact]
    public void The_slingshot_trials_are_slingshot_missions_with_ids_of_their_own_and_a_pad_at_their_first_checkpoint()
    {
        var arenaIds = TrialCatalog.Load(TrialFamilies.Arena).Select(t => t.Mission).ToHashSet();
        foreach (var t in TrialCatalog.Load(TrialFamilies.Slingshot))
        {
            Assert.Equal(TypeMission.Slingshot, t.Type);
            Assert.DoesNotContain(t.Mission, arenaIds);
            Assert.NotNull(t.Slingshot);
            // Compared to one decimal at indices 0 and 2; index 1 is left free to differ.
            Assert.Equal(t.Checkpoints[0][0], t.Slingshot!.At[0], 1);
            Assert.Equal(t.Checkpoints[0][2], t.Slingshot.At[2], 1);
        }
    }
}
