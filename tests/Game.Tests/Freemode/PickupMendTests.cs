/*
 * Calls a pick-up's trigger entry directly in a headless free-roam run, so no driving is needed to
 * reach it. The first test feeds several of the car's colliders to one piece and expects one
 * payment, then copies the data folder while that run is still open and boots a second run on the
 * copy to see what had been saved. The second test feeds a collider from a loose object and
 * expects nothing to be taken.
 */
using CrumpleZone.Core;
using CrumpleZone.Crash;
using CrumpleZone.Freemode.Collectibles;
using CrumpleZone.Freemode.Maps;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.Freemode;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>A pick-up pays once, however many of the car's colliders reach it, and is on disk the moment it pays.</summary>
[Collection("Engine")]
public sealed class PickupMendTests
{
    [Theory]
    [InlineData(PickupKind.Coin)]
    [InlineData(PickupKind.Gold)]
    public void Several_colliders_in_one_step_pay_once_and_a_kill_right_after_loses_nothing(PickupKind kind)
    {
        // Declared before either run, so the copied folder outlives both and is deleted last.
        using var copy = new TempDataFolder();
        var map = MapScenes.FreemodeAcc;
        using (var run = new FreeRoamRunHost(map))
        {
            Engine.RunFrames(5);
            PickupContainer container = kind == PickupKind.Coin ? CoinsContainer.Instance! : SecondCurrencyContainer.Instance!;
            var piece = container.Items[7];
            var colliders = CarContainer.Instance!.currCar!.GetComponentsInChildren<Collider>().Where(c => !c.IsTrigger).Take(3).ToList();
            // With a single collider the test could not show that repeated triggers pay only once.
            Assert.True(colliders.Count >= 2, "the car has " + colliders.Count + " colliders");
            var money = GameData.Money;
            var gold = GameData.Coins;
            foreach (var c in colliders) piece.OnTriggerEnter(c);
            Assert.Equal(1, container.CollectedThisRun);
            // Coins pay into Money and gold pays into Coins, so each kind must also leave the
            // other balance unchanged.
            Assert.Equal(kind == PickupKind.Coin ? money + GameConstants.CoinCollectedReward : money, GameData.Money);
            Assert.Equal(kind == PickupKind.Gold ? gold + GameConstants.SecondCurrencyCollectedReward : gold, GameData.Coins);
            // The same number once more (a second trigger of it, a stale call) pays nothing.
            container.CoinCollected(7);
            Assert.Equal(1, container.CollectedThisRun);

            // The program is killed now: only what is on disk counts. Take the folder as it is, lock aside.
            foreach (var f in Directory.GetFiles(run.DataDir))
            {
                // The copy is made before the first run is disposed, so nothing its shutdown may
                // write can stand in for a missing save.
                if (Path.GetFileName(f) == "settings.lock") continue;
                File.Copy(f, Path.Combine(copy.Path, Path.GetFileName(f)));
            }
        }
        using (var again = new FreeRoamRunHost(map, dataDir: copy.Path))
        {
            Engine.RunFrames(5);
            PickupContainer container = kind == PickupKind.Coin ? CoinsContainer.Instance! : SecondCurrencyContainer.Instance!;
            Assert.Equal(1, container.CoinsCollectedCount);
            Assert.True(container.Items[7].IsDestroyed);
            // Whole balances are compared here, not differences: one reward in the paid currency
            // and zero in the other.
            Assert.Equal(kind == PickupKind.Coin ? GameConstants.CoinCollectedReward : 0f, GameData.Money);
            Assert.Equal(kind == PickupKind.Gold ? GameConstants.SecondCurrencyCollectedReward : 0f, GameData.Coins);
        }
    }

    [Fact]
    public void Something_that_is_not_the_players_car_takes_nothing()
    {
        using var run = new FreeRoamRunHost(MapScenes.FreemodeAcc);
        Engine.RunFrames(5);
        var crate = new GameObject("LooseBox");
        var box = crate.AddComponent(new BoxCollider { Size = System.Numerics.Vector3.One });
        var coin = CoinsContainer.Instance!.Items[3];
        coin.OnTriggerEnter(box);
        Assert.False(coin.Taken);
        Assert.Equal(0, CoinsContainer.Instance.CollectedThisRun);
    }
}
