using CrumpleZone.App.Checks;
using CrumpleZone.Core;
using CrumpleZone.Crash;
using CrumpleZone.Crash.Levels.PileUp;
using CrumpleZone.Damage.Breakables;
using CrumpleZone.Damage.Explosions;
using CrumpleZone.Freemode;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.Freemode.Quests;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>Quests completed by playing the scenes that report them, then claimed: paid, saved, replaced.</summary>
[Collection("Engine")]
public sealed class QuestPlayTests : IDisposable
{
    private readonly TempDataFolder _folder = new();

    public void Dispose()
    {
        GameHost.Shutdown();
        Engine.Reset();
        WallClock.FixedDate = null;
        _folder.Dispose();
    }

    /// <summary>Boots a scene on the test's day with these quests already drawn for it.</summary>
    private void Boot(string scene, string quests, string? autopilot = "straight")
    {
        GameHost.Boot(new GameOptions { DataDir = _folder.Path, Headless = true, Scene = scene, Autopilot = autopilot, Date = QuestRun.Day });
        Reachability.Override = true;
        DeviceInfo.SystemLanguageOverride = "en";
        Screen.SetSize(1280, 720);
        SettingsStore.SetString(QuestManager.ActiveQuestsKey, quests);
        SettingsStore.SetString(QuestManager.DateKey, "2026-03-14");
        Engine.RunFrames(2);
    }

    private static bool ByPlayer(GameObject hitter)
    {
        for (var t = hitter.Transform; t != null; t = t.Parent)
            if (t.GameObject.CompareTag("Player")) return true;
        return false;
    }

    private static DailyQuest Quest(QuestType type) => QuestRun.Manager.ActiveQuests.First(q => q.Type == type);

    [Fact]
    public void The_destruction_yard_breaks_walls_and_barrels_once_each_and_the_claims_are_paid_and_saved()
    {
        Boot(DestructionYardScene.Name,
            "BreakTheWall,Freemode,50,0,0,400,50,Money,0,0;BlowUpBarrels,Freemode,1,0,0,5,70,Coin,0,0;DriveDistance,Freemode,10,0,0,500,100,Money,0,0");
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
        GameHost.Shutdown();
        GameHost.Boot(new GameOptions { DataDir = _folder.Path, Headless = true, Scene = "Demo", Date = QuestRun.Day });
        Engine.RunFrames(2);
        Assert.Equal((gold + 5, exp + 70), (GameData.Coins, GameData.TotalExp));
        Assert.Equal(1, QuestRun.Manager.ActiveQuests.Count(q => q.Type == QuestType.BreakTheWall));
    }

    [Fact]
    public void In_the_pile_up_only_the_players_car_drives_the_distance()
    {
        Boot(PileUpScene.Name, "DriveDistance,Freemode,10,0,0,500,100,Money,0,0;CrashTheCar,Freemode,1,0,0,1000,150,Money,0,0");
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
