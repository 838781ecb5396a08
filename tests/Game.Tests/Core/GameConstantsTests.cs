/*
 * Pins values that stored data and other code rely on: key templates, the car list, map totals and
 * the numbers behind enumerations. The expected results are written as literals, so a renamed key
 * or a reordered enumeration fails here. These are plain lookups, so no PlayerSession is opened
 * and the class stays out of the Engine collection.
 */
using CrumpleZone.Core;

namespace CrumpleZone.Tests.Core;

public sealed class GameConstantsTests
{
    [Theory]
    [InlineData(GameConstants.TrialStars, 0, null, "stars_trial_0")]
    [InlineData(GameConstants.TrialStars, 12, null, "stars_trial_12")]
    [InlineData(GameConstants.UpgradeInstalled, "GT", "steer", "car_GT_upgrade_steer_level_installed")]
    [InlineData(GameConstants.IsUnlocked, "WORLD ROVER", null, "WORLD ROVER_opened")]
    [InlineData(GameConstants.IsCoinCollected, 105, "Freemode_Acc", "coin_105_collected_map_Freemode_Acc")]
    [InlineData(GameConstants.AdsWatchedToUnlock, "Sport_4", null, "ads_count_watched_to_unlock_Sport_4")]
    [InlineData(GameConstants.PlayerTimeOnMission, -1, null, "PlayerTimeOnMission_-1")]
    public void Key_templates_fill_in_plain_decimal_and_names_unchanged(string template, object arg0, object? arg1, string expected)
    {
        // Cultures with other digits or minus signs must not leak into keys.
        foreach (var culture in new[] { "en-US", "fa-IR", "sv-SE", "ar-SA" })
        {
            // A null second argument selects the call with one argument, so both forms of Key are
            // covered by the same rows.
            CultureScope.Run(culture, () =>
                Assert.Equal(expected, arg1 == null ? GameConstants.Key(template, arg0) : GameConstants.Key(template, arg0, arg1)));
        }
    }

    /// <summary>
    /// The keys stay unique because the box number has one digit: the last digit is the box and the
    /// rest is the mission. A box 10 would break this, as mission 3 with box 10 and mission 31 with
    /// box 0 both give 310.
    /// </summary>
    [Fact]
    public void Loot_box_keys_join_mission_and_box_without_a_separator_and_never_collide()
    {
        Assert.Equal("LootBoxCollected37", GameConstants.LootBoxKey(3, 7));
        Assert.Equal("LootBoxCollected377", GameConstants.LootBoxKey(37, 7));
        var keys = new HashSet<string>();
        for (var mission = 0; mission < 500; mission++)
        {
            for (var box = 0; box <= 8; box++) Assert.True(keys.Add(GameConstants.LootBoxKey(mission, box)));
        }
    }

    [Fact]
    public void The_car_list_and_the_default_cars_are_as_shipped()
    {
        Assert.Equal(38, GameConstants.Cars.Count);
        Assert.Equal("L04", GameConstants.Cars[0].carName);
        Assert.Equal("WORLD ROVER", GameConstants.Cars[20].carName);
        Assert.Equal("CYBERTRUCK", GameConstants.Cars[^1].carName);
        Assert.Equal(38, GameConstants.Cars.Select(c => c.carName).Distinct(StringComparer.Ordinal).Count());
        Assert.Equal(new[] { "CYBERTRUCK", "L06" }, GameConstants.DefaultCars);
        Assert.False(GameConstants.DefaultCars is List<string>); // a read-only view, not the list itself
        Assert.All(GameConstants.DefaultCars, d => Assert.Contains(GameConstants.Cars, c => c.carName == d));
    }

    /// <summary>
    /// Map names match by exact case: Freemode_Acc has 225 coins and 443 gold, while freemode_acc
    /// gets zeros. A name without totals gives 0 rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("NEWFREEMODE", 275, 0)]
    [InlineData("FREEMODE_INDUSTRIAL", 179, 0)]
    [InlineData("CRASHARENA1", 145, 0)]
    [InlineData("Freemode_Acc", 225, 443)]
    [InlineData("Freemode_Acc_5", 249, 396)]
    [InlineData("Freemode_Acc_Crater", 28, 171)]
    [InlineData("Freemode_Acc_4", 50, 201)]
    [InlineData("Freemode_Acc_Knifes", 51, 165)]
    [InlineData("Freemode_Acc_City", 0, 123)]
    [InlineData("freemode_acc", 0, 0)]
    [InlineData("Garage", 0, 0)]
    public void Map_totals(string map, int coins, int gold)
    {
        Assert.Equal(coins, GameData.GetTotalCoinsOnMap(map));
        Assert.Equal(gold, GameData.GetTotalSecondCurrencyOnMap(map));
    }

    /// <summary>
    /// Names are parsed at run time and compared by number, so inserting a member in the middle of
    /// an enumeration shows up as a shifted value.
    /// </summary>
    [Theory]
    [InlineData(typeof(WordIDs), "player", 27)]
    [InlineData(typeof(WordIDs), "quest_rewardClaimed", 229)]
    [InlineData(typeof(WordIDs), "startfreemodepanel_title", 138)]
    [InlineData(typeof(OpenedWindow), "garage", 12)]
    [InlineData(typeof(QuestType), "CompleteMission", 11)]
    [InlineData(typeof(LastMapChoosePosition), "Derby", 6)]
    [InlineData(typeof(ScoreType), "launchspeed", 5)]
    [InlineData(typeof(CarClass), "S", 5)]
    [InlineData(typeof(AchievementNames), "Insane", 8)]
    public void Enumeration_numbers_are_fixed(Type type, string name, int value) =>
        Assert.Equal(value, Convert.ToInt32(Enum.Parse(type, name)));

    [Fact]
    public void Word_numbers_that_are_not_listed_have_no_word()
    {
        // The gaps must stay undefined, and the count below catches a word added or removed
        // elsewhere under 300.
        foreach (var gap in new[] { 24, 25, 48, 56, 57, 58, 59, 60, 63, 159, 160, 161, 162, 163 })
            Assert.False(Enum.IsDefined(typeof(WordIDs), gap), gap.ToString());
        // The words below 300; free roam's own are numbered from 300 up.
        Assert.Equal(249, Enum.GetValues<WordIDs>().Count(w => (int)w < 300));
    }
}
