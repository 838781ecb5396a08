/*
 * Guards the balance of the shipped car stats table and the way it is loaded. The balance tests
 * compare classes with one another, so changing one car's price, level or durability can break a
 * rule about a whole class. Other tests damage a copy of the shipped JSON and expect the parser to
 * refuse it, and the last one follows a row through CarFactory onto a car.
 */
using CrumpleZone.Crash;
using CrumpleZone.Core;
using CrumpleZone.Garage;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.Garage;

using Engine = CrumpleZone.Platform.Runtime.Engine;

[Collection("Engine")]
public sealed class CarStatsTableTests
{
    private static CarStatsTable Table => CarStatsTable.Default;

    [Fact]
    public void Every_car_has_stats_within_the_bar_scales()
    {
        Assert.Equal(GameConstants.Cars.Count, Table.All.Count());
        foreach (var e in Table.All)
        {
            // The maximum is the full length of a stat bar, so a larger value would run past its
            // end.
            Assert.InRange(e.Engine, 1, GameConstants.MaximumEngineValue);
            Assert.InRange(e.Control, 1, GameConstants.MaximumControlValue);
            Assert.InRange(e.Nitro, 1, GameConstants.MaximumNitroValue);
            Assert.InRange(e.Durability, 1, GameConstants.MaximumDurabilityValue);
            Assert.InRange(e.LevelRequired, 1, 30);
            Assert.True(e.Cost > 0 && e.CostGold > 0, e.Name);
            Assert.False(string.IsNullOrWhiteSpace(e.Model), e.Name);
        }
    }

    [Fact]
    public void Cheap_cars_are_slow_trucks_strong_and_supercars_fast_and_dear()
    {
        var all = Table.All.ToList();
        var d = all.Where(e => e.Class == CarClass.D).ToList();
        var s = all.Where(e => e.Class == CarClass.S).ToList();
        var g = all.Where(e => e.Class == CarClass.G).ToList();
        // The groups must have cars before they are compared: Assert.All passes on an empty list,
        // and Min or Max on one throws an unhelpful error.
        Assert.NotEmpty(d);
        Assert.NotEmpty(s);
        Assert.NotEmpty(g);

        // Fully upgraded top speeds: an entry car around 150-180 km/h, a supercar past 280 km/h.
        Assert.All(d, e => Assert.InRange(CarStats.MaxSpeedFor(e.Engine), 150f, 180f));
        Assert.All(s, e => Assert.True(CarStats.MaxSpeedFor(e.Engine) > 280f, e.Name));
        // The factor leaves 1 % of slack: if the dearest car of another class costs 100000, the
        // cheapest S car must cost more than 99000.
        Assert.True(s.Min(e => e.Cost) > all.Where(e => e.Class != CarClass.S).Max(e => e.Cost) * 0.99f);
        Assert.True(s.Min(e => e.LevelRequired) > d.Max(e => e.LevelRequired));
        // The weakest G car is held against the average of the other classes, not their best, so a
        // single tough car elsewhere is allowed.
        Assert.True(g.Min(e => e.Durability) > all.Where(e => e.Class != CarClass.G).Average(e => e.Durability));
        foreach (var name in new[] { "ZIL130", "KAMAZ431", "PETERBILT379" })
            Assert.True(Table.Get(name).Durability >= 140, name);

        // Price follows the class ladder D < C < B < A < S on average.
        var ladder = new[] { CarClass.D, CarClass.C, CarClass.B, CarClass.A, CarClass.S }
            .Select(c => all.Where(e => e.Class == c).Average(e => e.Cost)).ToList();
        // A list equal to its sorted self is in ascending order. Equal neighbours pass, and a
        // class without cars would already have thrown in Average.
        Assert.Equal(ladder.OrderBy(x => x), ladder);

        // The cars every player owns can be had from level 1.
        Assert.All(GameConstants.DefaultCars, n => Assert.Equal(1, Table.Get(n).LevelRequired));
    }

    [Fact]
    public void A_table_missing_a_car_or_with_a_bad_value_is_refused()
    {
        // Starting from the shipped text means the one edit is the only difference from a table
        // that loads.
        var ok = File.ReadAllText(GamePaths.Asset(CarStatsTable.AssetPath));
        var missing = System.Text.Json.Nodes.JsonNode.Parse(ok)!;
        missing["cars"]!.AsObject().Remove("Veyron");
        var ex = Assert.Throws<InvalidDataException>(() => CarStatsTable.Parse(missing.ToJsonString()));
        Assert.Contains("Veyron", ex.Message);

        // Nodes are edited in place, so the text is parsed afresh for each case; otherwise the
        // previous damage would still be there and could be what gets refused.
        var bad = System.Text.Json.Nodes.JsonNode.Parse(ok)!;
        bad["cars"]!["GT"]!["class"] = "X";
        Assert.Throws<InvalidDataException>(() => CarStatsTable.Parse(bad.ToJsonString()));
        bad = System.Text.Json.Nodes.JsonNode.Parse(ok)!;
        bad["cars"]!["GT"]!["engine"] = -5;
        Assert.Throws<InvalidDataException>(() => CarStatsTable.Parse(bad.ToJsonString()));
    }

    [Fact]
    public void The_factory_puts_the_table_values_on_a_car()
    {
        using var run = new PlayerSession();
        var go = new GameObject("Veyron");
        // The factory receives nothing but the object, so its name is what selects the row.
        var stats = CarFactory.AddStats(go);
        var e = Table.Get("Veyron");
        Assert.Equal(e.Engine, stats.OriginalEngineValue);
        Assert.Equal(e.Class, stats.carClass);
        Assert.Equal(e.Cost, stats.CarCost);
        Assert.Equal(e.CostGold, stats.CarCostWithCoins);
        Assert.Equal(e.TestDrive, stats.TestDriveAvailable);
        // The required level doubles as the number of ads that unlock the car, so this also checks
        // that LevelRequired was copied.
        Assert.Equal(e.LevelRequired, stats.GetAdsCountNeededToUnlock());
        Assert.Equal(e.DefaultRims, stats.CurrentRimsId);
    }
}
