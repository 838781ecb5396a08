using CrumpleZone.App.Checks;
using CrumpleZone.Core;
using CrumpleZone.Crash;
using CrumpleZone.Crash.Levels.PileUp;
using CrumpleZone.Damage.Breakables;
using CrumpleZone.Damage.Explosions;
using System.Numerics;
using CrumpleZone.Damage;
using CrumpleZone.Freemode;
using CrumpleZone.Freemode.Derby;
using CrumpleZone.Freemode.Maps;
using CrumpleZone.Freemode.Navigation;
using CrumpleZone.Freemode.Run;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.Freemode.Quests;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>Quests completed by playing the scenes that report them, then claimed: paid, saved, replaced.</summary>
[Collection("Engine")]
public sealed class QuestPlayTests
{
    private static bool ByPlayer(GameObject hitter)
    {
        for (var t = hitter.Transform; t != null; t = t.Parent)
            if (t.GameObject.CompareTag("Player")) return true;
        return false;
    }

    private static DailyQuest Quest(QuestType type) => QuestScene.Quest(type);

    /// <summary>What the test does to the scene before it is played (never a report of its own).</summary>
    public enum Setup
    {
        None,
        /// <summary>The player's car starts the fight on its last hit point, so the first hit it takes wrecks it.</summary>
        LastHitPoint,
        /// <summary>The player's car is set down inside a secret room's entrance and rolls on from there.</summary>
        IntoSecretRoom,
    }

    /// <summary>
    /// One quest of each type, with a small target, played in a scene that reports it: free-roam maps driven by the
    /// roam driver, derby arenas fought by the ram driver. Progress is counted by the scene alone.
    /// </summary>
    public static TheoryData<QuestType, string, string, int, TypeReward, Setup, int> Played => new()
    {
        { QuestType.CollectCoins, MapScenes.FreemodeAcc, AutopilotModes.Roam, 3, TypeReward.Coin, Setup.None, 2400 },
        { QuestType.CollectMoney, MapScenes.CRASHARENA1, AutopilotModes.Roam, 5000, TypeReward.Money, Setup.None, 2400 },
        { QuestType.DriveDistance, MapScenes.CRASHARENA1, AutopilotModes.Roam, 1, TypeReward.Coin, Setup.None, 6000 },
        { QuestType.BreakTheWall, MapScenes.NEWFREEMODE, AutopilotModes.Roam, 2, TypeReward.Money, Setup.None, 3600 },
        { QuestType.FindSecretRoom, MapScenes.NEWFREEMODE, AutopilotModes.Roam, 1, TypeReward.Coin, Setup.IntoSecretRoom, 600 },
        { QuestType.GainExpWithCrash, DerbyArenas.Sphere, AutopilotModes.Ram, 30, TypeReward.Money, Setup.None, 7200 },
        { QuestType.GainExpWithDrift, DerbyArenas.MegaSpin, AutopilotModes.Ram, 10, TypeReward.Coin, Setup.None, 7200 },
        { QuestType.GainExpWithJump, DerbyArenas.Jump, AutopilotModes.Ram, 5, TypeReward.Money, Setup.None, 9000 },
        { QuestType.CrashTheCar, DerbyArenas.Jump, AutopilotModes.Ram, 1, TypeReward.Coin, Setup.LastHitPoint, 3000 },
    };

    [Theory]
    [MemberData(nameof(Played))]
    public void Each_type_played_to_its_target_is_claimed_paid_and_kept_over_a_restart(QuestType type, string scene, string autopilot, int target, TypeReward currency, Setup setup, int frames)
    {
        const int reward = 300, exp = 40;
        using var run = new QuestScene(scene, $"{type},Freemode,{target},0,0,{reward},{exp},{currency},0,0", autopilot);
        Prepare(setup);
        var quest = Quest(type);
        Assert.True(Engine.RunUntil(() => quest.IsCompleted, frames), $"{type} reached {quest.Progress} of {target} in {scene}");
        Assert.Equal(target, quest.Progress);
        Assert.Equal(0, Engine.ExceptionCount);
        // Stored as it completed: the day's quests on disk say so.
        Assert.Equal(type, QuestRecords.Read(SettingsStore.GetString(QuestManager.ActiveQuestsKey))!.Single(q => q.Type == type && q.IsCompleted).Type);

        var (money, gold, total) = (GameData.Money, GameData.Coins, GameData.TotalExp);
        QuestScene.Manager.ClaimReward(type, false);
        var paid = currency == TypeReward.Coin ? (money, gold + reward) : (money + reward, gold);
        Assert.Equal((paid.Item1, paid.Item2, total + exp), (GameData.Money, GameData.Coins, GameData.TotalExp));
        Assert.DoesNotContain(QuestScene.Manager.ActiveQuests, q => q.Type == type);
        var replaced = QuestRecords.Write(QuestScene.Manager.ActiveQuests);

        run.Restart();
        Assert.Equal((paid.Item1, paid.Item2, total + exp), (GameData.Money, GameData.Coins, GameData.TotalExp));
        Assert.Equal(replaced, QuestRecords.Write(QuestScene.Manager.ActiveQuests));
        Assert.Equal(0, Engine.ExceptionCount);
    }

    private static void Prepare(Setup setup)
    {
        switch (setup)
        {
            case Setup.LastHitPoint:
                Assert.True(Engine.RunUntil(() => DerbyBotsContainer.Instance is { GameInProgress: true }, 900), "the derby did not start");
                var health = CarContainer.Instance!.currCar!.GetComponent<CarHealth>()!;
                health.CarHp = 0.01f;
                break;
            case Setup.IntoSecretRoom:
                Assert.True(Engine.RunUntil(() => FreeRoamRun.Current is { Running: true }, 900), "the map did not start");
                Engine.RunFrames(60);
                var room = GameObject.FindObjectsOfType<SecretRoomQuestTrigger>().OrderBy(t => t.RoomNumber).First();
                CarContainer.Instance!.currCar!.GetComponent<Rigidbody>()!.Position = room.Transform.Position + new Vector3(0, 0.5f, 0);
                break;
        }
    }

    [Fact]
    public void The_destruction_yard_breaks_walls_and_barrels_once_each_and_the_claims_are_paid_and_saved()
    {
        using var run = new QuestScene(DestructionYardScene.Name,
            "BreakTheWall,Freemode,50,0,0,400,50,Money,0,0;BlowUpBarrels,Freemode,1,0,0,5,70,Coin,0,0;DriveDistance,Freemode,10,0,0,500,100,Money,0,0", AutopilotModes.Straight);
        var blast = GameObject.FindObjectOfType<ExplodeCarsContainer>()!.BombCar!.GetComponentInChildren<CarExplosion>(true)!;
        Assert.True(Engine.RunUntil(() => blast.Detonated, 3600));
        Engine.RunFrames(30);

        // The player's car broke every crate and wall on the line (several of its colliders touch each): one count each.
        var fractured = GameObject.FindObjectsOfType<Fracturable>().Where(f => f.IsFractured).ToList();
        var broken = fractured.Count(f => f.BrokenBy != null && ByPlayer(f.BrokenBy));
        Assert.True(broken >= 1, string.Join(", ", fractured.Select(f => $"{f.Name} by {f.BrokenBy?.Name} ({f.BrokenBy?.Tag})")));
        Assert.Equal((float)broken, Quest(QuestType.BreakTheWall).Progress);
        Assert.True(Quest(QuestType.BlowUpBarrels).IsCompleted);
        var driven = Quest(QuestType.DriveDistance).Progress;
        Assert.True(driven > 0f, "the run-up counts as driven");
        Assert.Equal(driven, MathF.Round(driven * 10) / 10);

        var (money, gold, exp) = (GameData.Money, GameData.Coins, GameData.TotalExp);
        QuestRun.Manager.ClaimReward(QuestType.BlowUpBarrels, false);
        Assert.Equal((money, gold + 5, exp + 70), (GameData.Money, GameData.Coins, GameData.TotalExp));
        Assert.DoesNotContain(QuestRun.Manager.ActiveQuests, q => q.Type == QuestType.BlowUpBarrels);
        Assert.Equal(3, QuestRun.Manager.ActiveQuests.Count);
        Assert.Equal(0, Engine.ExceptionCount);

        // Saved at once: a restart (no pause, no exit save) finds the gold and experience.
        run.Restart();
        Assert.Equal((gold + 5, exp + 70), (GameData.Coins, GameData.TotalExp));
        Assert.Equal(1, QuestRun.Manager.ActiveQuests.Count(q => q.Type == QuestType.BreakTheWall));
    }

    [Fact]
    public void In_the_pile_up_only_the_players_car_drives_the_distance()
    {
        using var run = new QuestScene(PileUpScene.Name, "DriveDistance,Freemode,10,0,0,500,100,Money,0,0;CrashTheCar,Freemode,1,0,0,1000,150,Money,0,0", AutopilotModes.Straight);
        var cars = GameObject.FindObjectsOfType<QuestDistance>().ToList();
        Assert.Equal(3, cars.Count);
        var player = CarContainer.Instance?.currCar ?? cars.First(c => c.CompareTag("Player")).GameObject;
        var travelled = 0f;
        for (var f = 0; f < 600; f++)
        {
            var before = player.Transform.Position;
            Engine.RunFrames(1);
            travelled += (player.Transform.Position - before).Length();
        }
        var mine = cars.Single(c => c.CompareTag("Player"));
        Assert.All(cars.Where(c => c != mine), c => Assert.Equal(0f, c.PendingMetres));
        var counted = Quest(QuestType.DriveDistance).Progress * 1000f + mine.PendingMetres;
        Assert.True(travelled > 20f, $"the player drove {travelled} m");
        // What was counted is the player's own way (its own path), not the three cars' together.
        Assert.InRange(counted, travelled * 0.8f, travelled * 1.05f);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    /// <summary>
    /// Slow driving still counts: the rest below a tenth of a kilometre is kept for the next report, so what was
    /// reported and what is kept always add up to what was driven, at any speed.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 10000)]
    [InlineData(0.5f, 10000)]
    [InlineData(0.05f, 30000)]
    [InlineData(3f, 10000)]
    [InlineData(25f, 10000)]
    public void Driven_distance_counts_whole_tenths_and_keeps_the_rest(float metresPerSecond, int steps)
    {
        using var run = new QuestRun();
        SettingsStore.SetString(QuestManager.ActiveQuestsKey, "DriveDistance,Freemode,10,0,0,500,100,Money,0,0");
        run.Restart();
        var tracker = new GameObject("Car").AddComponent<QuestDistance>();
        for (var i = 0; i < steps; i++) tracker.Count(metresPerSecond * Time.FixedDeltaTime);
        var total = metresPerSecond * Time.FixedDeltaTime * steps;
        var reported = Quest(QuestType.DriveDistance).Progress;
        Assert.Equal(MathF.Round(reported * 10) / 10, reported);
        Assert.InRange(tracker.PendingMetres, 0f, 100f);
        Assert.Equal(total, reported * 1000f + tracker.PendingMetres, 0.05f);
    }
}
