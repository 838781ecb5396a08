/*
 * Checks how stored upgrade levels and wheel settings become the driving values of a car. A
 * typical test opens a PlayerSession, writes levels to SettingsStore, builds a car with
 * CarTestKit.BareCar and reads CarStats, VehicleController or CarHealth. The order matters: levels
 * written with Install must be in the store before the car is built. The same fraction runs
 * through the expected numbers, 60 % of the original value at level 0 plus 4 % per level, reaching
 * 100 % at level 10.
 */
using CrumpleZone.Core;
using CrumpleZone.Damage;
using CrumpleZone.Garage;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.Garage;

using Engine = CrumpleZone.Platform.Runtime.Engine;

[Collection("Engine")]
public sealed class CarStatsTests
{
    /// <summary>
    /// Writes straight to the store, past the range handling in CarStats, which is how the
    /// out-of-range test can plant levels 25 and -4.
    /// </summary>
    private static void Install(string car, string upgrade, int level) =>
        SettingsStore.SetInt(GameConstants.Key(GameConstants.UpgradeInstalled, car, upgrade), level);

    /// <summary>
    /// Top speed is 1.2 times the upgraded engine value and torque is ten times the speed. At level
    /// 5, 80 % of 200 is 160, giving 192 and 1920.
    /// </summary>
    [Theory]
    // original engine, level, top speed, torque
    [InlineData(200f, 0, 144f, 1440f)]
    [InlineData(200f, 10, 240f, 2400f)]
    [InlineData(200f, 5, 192f, 1920f)]
    [InlineData(260f, 10, 312f, 3120f)]
    public void Engine_level_sets_top_speed_and_torque(float original, int level, float maxSpeed, float torque)
    {
        using var run = new PlayerSession();
        Install("GT", "engine", level);
        var car = CarTestKit.BareCar("GT", engine: original);
        var c = car.GetComponent<VehicleController>()!;
        Assert.Equal(maxSpeed, c.MaxSpeed, 3);
        Assert.Equal(torque, c.MaxEngineTorque, 2);
    }

    /// <summary>
    /// High-speed steering is half the normal angle, up to 40. In the first row 60 % of 30 is 18,
    /// which the floor lifts to 20, and the half is taken after that; in the second, half of 100 is
    /// 50, cut to 40.
    /// </summary>
    [Theory]
    // original control, level, steer angle, high-speed steer angle
    [InlineData(30f, 0, 20f, 10f)]
    [InlineData(100f, 10, 100f, 40f)]
    [InlineData(40f, 10, 40f, 20f)]
    [InlineData(40f, 0, 24f, 12f)]
    public void Control_level_sets_steering_with_floor_and_cap(float original, int level, float steer, float highSpeed)
    {
        using var run = new PlayerSession();
        Install("GT", "steer", level);
        var c = CarTestKit.BareCar("GT", control: original).GetComponent<VehicleController>()!;
        Assert.Equal(steer, c.SteerAngle, 3);
        Assert.Equal(highSpeed, c.HighSpeedSteerAngle, 3);
    }

    [Fact]
    public void Durability_gives_hit_points_for_the_player_and_a_quarter_for_a_bot()
    {
        using var run = new PlayerSession();
        Install("Golf", "durability", 5);
        var player = CarTestKit.BareCar("Golf", durability: 100);
        var bot = CarTestKit.BareCar("Golf", tag: "AI", durability: 100);
        // Hit points are read after a frame has run, which gives CarHealth time to take its values
        // from the stats.
        Engine.RunFrames(1);
        // Level 5 leaves 80 % of 100 durability, and the player's hit points are half of that, 40.
        Assert.Equal(80f, player.GetComponent<CarStats>()!.DurabilityValue, 3);
        Assert.Equal(40f, player.GetComponent<CarHealth>()!.originalCarHP, 3);
        Assert.Equal(40f, player.GetComponent<CarHealth>()!.CarHp, 3);
        // A bot ignores the player's upgrades: full values, a quarter of the durability.
        Assert.Equal(25f, bot.GetComponent<CarHealth>()!.originalCarHP, 3);
        var botController = bot.GetComponent<VehicleController>()!;
        Assert.Equal(200f, botController.MaxSpeed, 3);
        Assert.Equal(2000f, botController.MaxEngineTorque, 2);
        // A bot steers by the same angle at low and high speed, without the halving a player's car
        // gets.
        Assert.Equal(30f, botController.SteerAngle);
        Assert.Equal(30f, botController.HighSpeedSteerAngle);
        Assert.Equal(100f, botController.FullNitro);
    }

    [Fact]
    public void Nothing_stored_gives_level_zero_default_stance_and_default_rims()
    {
        using var run = new PlayerSession();
        // One probe sits on the car and one on a child wheel, so the rims have to reach the whole
        // hierarchy.
        var car = CarTestKit.BareCar("Tocus", engine: 150, nitro: 100, before: go =>
        {
            go.AddComponent<RimsProbe>();
            new GameObject("Wheel", go.Transform).AddComponent<RimsProbe>();
        });
        var stats = car.GetComponent<CarStats>()!;
        var c = car.GetComponent<VehicleController>()!;
        Assert.Equal(new[] { 0, 0, 0, 0 }, new[] { stats.EngineUpgradeLevel, stats.NitroUpgradeLevel, stats.SteeringUpgradeLevel, stats.DurabilityUpgradeLevel });
        Assert.Equal(0.15f, stats.SuspensionDistance);
        Assert.Equal(0f, stats.Camber);
        Assert.Equal(3, stats.CurrentRimsId);
        Assert.Equal(0.15f, c.FrontSuspensionDistance);
        Assert.Equal(0.15f, c.RearSuspensionDistance);
        Assert.Equal(0f, c.FrontCamber);
        // Comparing with a one-element list also proves that the rims were fitted once and not
        // again during setup.
        Assert.All(car.GetComponentsInChildren<RimsProbe>(), r => Assert.Equal(new[] { 3 }, r.Fitted));
        Assert.Equal(new List<int> { 0, 3, 5 }, stats.GetAvailableRimsIds());
        Assert.Equal(108f, c.MaxSpeed, 3);           // 1.2 × 60 % of 150
        Assert.Equal(90f, c.FullNitro, 3);           // 1.5 × 60 % of 100
        // The car starts with a full tank of nitro.
        Assert.Equal(c.FullNitro, c.Nitro);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void Installed_levels_and_wheel_settings_are_stored_and_survive_a_restart()
    {
        // The folder is declared outside both sessions so that it outlives the first one. The
        // second session has to find the values there, which is what stands in for a restart.
        using var folder = new TempDataFolder();
        using (var run = new PlayerSession(folder))
        {
            var car = CarTestKit.BareCar("Camaro", engine: 200);
            var stats = car.GetComponent<CarStats>()!;
            stats.InstallCarUpgradeLevel("engine", 7);
            Assert.Equal(7, stats.EngineUpgradeLevel);
            // Level 7 gives 0.6 + 7 × 0.04 = 0.88. No frame runs in between, so installing has to
            // retune the existing controller immediately.
            Assert.Equal(1.2f * 200f * 0.88f, car.GetComponent<VehicleController>()!.MaxSpeed, 3);
            stats.SuspensionDistance = 0.22f;
            stats.Camber = -3.5f;
            stats.CurrentRimsId = 5;
            // The three wheel settings are changed on the car first and then saved together by
            // this call.
            stats.SaveWheelsUpgrades();
        }
        using (var again = new PlayerSession(folder))
        {
            var car = CarTestKit.BareCar("Camaro", engine: 200);
            var stats = car.GetComponent<CarStats>()!;
            var c = car.GetComponent<VehicleController>()!;
            Assert.Equal(7, stats.EngineUpgradeLevel);
            // The same speed as before the restart, 1.2 × 200 × 0.88, now derived from the stored
            // level.
            Assert.Equal(211.2f, c.MaxSpeed, 3);
            Assert.Equal(0.22f, c.FrontSuspensionDistance, 5);
            Assert.Equal(-3.5f, c.RearCamber, 5);
            Assert.Equal(5, stats.CurrentRimsId);
            // Keys are per car: another car still reads the defaults.
            var other = CarTestKit.BareCar("Charger", engine: 200).GetComponent<CarStats>()!;
            Assert.Equal(0, other.EngineUpgradeLevel);
            Assert.Equal(0.15f, other.SuspensionDistance);
        }
    }

    [Fact]
    public void A_stored_level_out_of_range_is_kept_within_the_ten_steps()
    {
        using var run = new PlayerSession();
        Install("GT", "engine", 25);
        Install("GT", "nitro", -4);
        var stats = CarTestKit.BareCar("GT", engine: 200, nitro: 100).GetComponent<CarStats>()!;
        // Level 25 counts as 10 and -4 as 0, so the values stay between 60 % and 100 % of the
        // original. Taken literally, 25 would give 160 %, or 320 instead of 200.
        Assert.Equal(10, stats.EngineUpgradeLevel);
        Assert.Equal(0, stats.NitroUpgradeLevel);
        Assert.Equal(200f, stats.EngineValue, 3);
        Assert.Equal(60f, stats.NitroValue, 3);
    }

    [Fact]
    public void Test_drive_and_ads_unlock_state_come_from_the_store()
    {
        using var run = new PlayerSession();
        var stats = CarTestKit.BareCar("Lambo").GetComponent<CarStats>()!;
        stats.LevelRequired = 20;
        stats.TestDriveAvailable = false;
        // A test drive that is not on offer reads the same as one already taken, so callers need a
        // single check.
        Assert.True(stats.TestDriveWasTaken());
        stats.TestDriveAvailable = true;
        Assert.False(stats.TestDriveWasTaken());
        // The second way to count as taken: the drive is on offer, but this car is the one stored
        // as the test drive car.
        GameData.TestDriveCar = "Lambo";
        Assert.True(stats.TestDriveWasTaken());

        Assert.Equal(0, stats.GetAdsWatchedToUnlock());
        stats.IncrementAdsWatchedToUnlock();
        stats.IncrementAdsWatchedToUnlock();
        // Read back through the raw key to pin its format; the car's name is part of it, so cars
        // count their ads separately.
        Assert.Equal(2, SettingsStore.GetInt("ads_count_watched_to_unlock_Lambo"));
        Assert.Equal(20, stats.GetAdsCountNeededToUnlock());

        // Two ads out of the 20 needed leave the car closed. OpenCar does not ask for the rest; it
        // opens the car regardless of the count.
        Assert.False(stats.IsCarOpened());
        stats.OpenCar();
        Assert.True(stats.IsCarOpened());
        // The opened state is visible through GameData as well, so code without a CarStats at hand
        // gets the same answer.
        Assert.True(GameData.IsCarOpened("Lambo"));
    }
}
