/*
 * Checks the free-roam maps from layout to saved progress. The first test compares a map's layout
 * with the game's totals, then boots the same map and counts the live pick-ups, so a fault in the
 * data can be told from one in the building. Another reaches a map by clicking through the garage.
 * The last runs the same data folder twice, to show that collected coins and their pay survive a
 * restart.
 */
using CrumpleZone.Core;
using CrumpleZone.Crash;
using CrumpleZone.Freemode.Collectibles;
using CrumpleZone.Freemode.Maps;
using CrumpleZone.Freemode.Run;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.Freemode;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>Every free-roam map builds from its layout and holds exactly the pick-ups the game's totals give it.</summary>
[Collection("Engine")]
public sealed class FreeRoamMapTests
{
    /// <summary>
    /// One case per entry in MapScenes.All, so a map added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> Maps() => new(MapScenes.All);

    [Theory]
    [MemberData(nameof(Maps))]
    public void A_map_builds_headless_with_exactly_its_totals_of_coins_and_gold(string map)
    {
        // The layout is counted before the engine boots; if this fails, the data and the totals
        // disagree, whatever the builder does.
        var layout = MapBuilder.Load(map);
        Assert.Equal(GameData.GetTotalCoinsOnMap(map), PickupPlacement.Count(layout, PickupKind.Coin));
        Assert.Equal(GameData.GetTotalSecondCurrencyOnMap(map), PickupPlacement.Count(layout, PickupKind.Gold));

        using var run = new FreeRoamRunHost(map);
        Engine.RunFrames(30);
        Assert.Equal(map, SceneManager.ActiveScene.Name);
        Assert.Equal(0, Engine.ExceptionCount);
        Assert.Equal(GameData.GetTotalCoinsOnMap(map), GameObject.FindObjectsOfType<CoinTrigger>().Count);
        Assert.Equal(GameData.GetTotalSecondCurrencyOnMap(map), GameObject.FindObjectsOfType<SecondCurrencyTrigger>().Count);
        Assert.NotNull(CarContainer.Instance?.currCar);
        // The start panel covers the map until START; the driving HUD waits behind it.
        Assert.True(StartFreemodePanel.Instance!.GameObject.ActiveSelf);
        Assert.False(MissionCanvas._missionCanvas!.CoinsProgressBack!.ActiveSelf);
        // No level clock runs out on a free ride (the crash levels' clock wrecks the car when it does).
        Assert.Empty(GameObject.FindObjectsOfType<CrumpleZone.Crash.Hud.LevelTimer>(includeInactive: true));
        // Every place where a car appears stands inside the play area, clear of the pick-ups (a car must not
        // collect anything by merely appearing).
        var pickups = layout.Pickups.SelectMany(g => PickupPlacement.Positions(g, layout.Roads)).ToList();
        foreach (var s in layout.Spawns)
        {
            // Entries 0 and 2 are the ground coordinates, X and Z. A spawn point stays five units
            // inside the edge: with a half size of 200 it may lie at most 195 from the centre on
            // either axis.
            Assert.InRange(MathF.Abs(s.At[0]), 0, layout.HalfSize - 5);
            Assert.InRange(MathF.Abs(s.At[2]), 0, layout.HalfSize - 5);
            // Distance is measured on the ground alone, so a pick-up high above a spawn point
            // still counts as near. One that is 3 across and 4 along lies exactly 5 away and
            // passes.
            var near = pickups.Count(p => new System.Numerics.Vector2(p.X - s.At[0], p.Z - s.At[2]).Length() < 5f);
            Assert.True(near == 0, $"{near} pick-ups beside the spawn point at {s.At[0]}, {s.At[2]}");
        }
    }

    [Fact]
    public void The_garage_map_tile_opens_its_map()
    {
        using var run = new CrumpleZone.Tests.Garage.GarageRun();
        CrumpleZone.Tests.Garage.GarageRun.Click("StartButton");
        CrumpleZone.Tests.Garage.GarageRun.Click("FreeRideModeButton");
        CrumpleZone.Tests.Garage.GarageRun.Click("AirportMapButton");
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == MapScenes.FreemodeAcc && StartFreemodePanel.Instance != null, 600));
        Engine.RunFrames(10);
        Assert.NotNull(CarContainer.Instance?.currCar);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void Roam_collects_coins_that_stay_collected_on_the_next_start_and_pays_for_them()
    {
        // The folder belongs to the test and not to the hosts. A host that is given a path does
        // not delete it on Dispose, so the second run finds what the first one saved.
        using var folder = new TempDataFolder();
        int taken;
        float money;
        using (var run = new FreeRoamRunHost(MapScenes.CRASHARENA1, AutopilotModes.Roam, folder.Path))
        {
            Engine.RunFrames(3000);
            Assert.Equal(0, Engine.ExceptionCount);
            Assert.False(StartFreemodePanel.Instance!.GameObject.ActiveSelf);
            var report = RunReport.Build(0)["freeroam"]!;
            taken = (int)report["coinsCollected"]!;
            Assert.True(taken >= 5, "the roam driver took " + taken + " coins");
            Assert.Equal(145, (int)report["coinsOnMap"]!);
            Assert.Equal(taken, GameData.GetCoinsCollectedOnMap(MapScenes.CRASHARENA1));
            money = GameData.Money;
            // The whole balance must equal the pay for the coins, which holds because the new
            // folder starts without money and nothing else pays during the drive.
            Assert.Equal(taken * GameConstants.CoinCollectedReward, money - 0f, 0.5f);
        }
        // No autopilot this time, so the counts show the saved state and not fresh pick-ups.
        using (var again = new FreeRoamRunHost(MapScenes.CRASHARENA1, dataDir: folder.Path))
        {
            Engine.RunFrames(10);
            var coins = CoinsContainer.Instance!;
            Assert.Equal(145, coins.TotalCoinsCount);
            // With 20 coins taken, 125 are left on the map and the progress text reads 20/145.
            Assert.Equal(145 - taken, coins.OnMapAtStart);
            Assert.Equal(145 - taken, GameObject.FindObjectsOfType<CoinTrigger>().Count);
            Assert.Equal(taken + "/145", CoinsProgress.Instance!.progressText!.Text);
            Assert.Equal(money, GameData.Money);
            Assert.Equal(taken.ToString(System.Globalization.CultureInfo.InvariantCulture), UiTestDriver.TextOf("CoinsCurrent"));
        }
    }
}
