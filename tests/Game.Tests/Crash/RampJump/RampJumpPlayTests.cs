/*
 * Runs the ramp jump scene in the headless engine and checks its controller, its panels and what
 * it stores. Tests that need a real run let the autopilot drive and wait for the launch or the
 * finish panel; the others start without it and call the obstacle, volume and pad handlers
 * directly or click through the user interface. Money, experience and settings are shared static
 * state, so pay is checked as a difference from the amounts read at the start, and stored bests
 * are seeded through the run's callback.
 */
using System.Numerics;
using CrumpleZone.Core;
using CrumpleZone.Crash.RampJump;
using CrumpleZone.Damage;
using CrumpleZone.Tests.Crash.Levels;

namespace CrumpleZone.Tests.Crash.RampJump;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>
/// The ramp jump played headless by the straight-line autopilot: it presses START, the car goes down the ramp, is
/// launched at the lip, lands among the obstacles and rests; the finish panel pays launch speed + distance + crash
/// bonus in money and experience, and the map's bests are kept only when beaten.
/// </summary>
[Collection("Engine")]
public sealed class RampJumpPlayTests
{
    /// <summary>60 s of game time: a straight run must reach the finish panel within it.</summary>
    private const int MinuteOfPlay = 3600;

    /// <summary>
    /// Looked up anew at each use, so it follows a scene change; a missing controller fails with
    /// the name of the active scene and not with a bare null reference.
    /// </summary>
    private static RampJumpGameController Game => RampJumpGameController.Instance ?? throw new InvalidOperationException("no ramp jump in " + SceneManager.ActiveScene.Name);

    /// <summary>
    /// The pattern is also false while there is no controller yet, so the wait can begin before the
    /// scene has one. The budget is in frames.
    /// </summary>
    private static bool PlayToFinish(int budget = MinuteOfPlay) => Engine.RunUntil(() => RampJumpGameController.Instance is { FinishShown: true }, budget);

    [Fact]
    public void A_straight_run_is_launched_lands_among_the_obstacles_and_is_paid_the_sum_of_its_three_numbers()
    {
        using var run = new CrashLevelRun(RampJumpScene.Name);
        var money = GameData.Money;
        var exp = GameData.TotalExp;
        Assert.True(PlayToFinish(), "no finish panel within 60 s of game time");
        var game = Game;

        Assert.True(game.launched);
        Assert.InRange(game.launchSpeed, 60f, 400f);
        Assert.InRange(game.distance, 20f, 420f);
        Assert.True(game.ObstaclesHit >= 1, "the car hit no obstacle in the landing zone");
        Assert.Equal(10f * game.ObstaclesHit, game.bonus);
        // Speed and distance are rounded one by one before they are added: 100.4 and 50.4 with a
        // bonus of 10 pay 160, where rounding the whole sum would give 161.
        var sum = MathF.Round(game.launchSpeed) + MathF.Round(game.distance) + game.bonus;
        Assert.Equal(sum, game.moneyReward);
        Assert.Equal(sum, game.spReward);
        Assert.Equal(money + sum, GameData.Money);
        Assert.Equal(exp + sum, GameData.TotalExp);
        Assert.Equal(RampJumpGameController.Whole(game.launchSpeed) + " KM/H", UiTestDriver.TextOf("LaunchSpeedValueText"));
        Assert.Equal(RampJumpGameController.Whole(game.distance) + " M", UiTestDriver.TextOf("DistanceValueText"));
        Assert.Equal("x " + RampJumpGameController.Whole(sum), UiTestDriver.TextOf("MoneyTotalText"));

        // A fresh folder: both numbers are the map's new bests, stored per scene name.
        Assert.Equal(game.launchSpeed, SettingsStore.GetFloat("_best_launchspeed_on_map_RampJump"));
        Assert.Equal(game.distance, SettingsStore.GetFloat("_best_jump_on_map_RampJump"));
        var report = RunReport.Build(0)["rampJump"]!;
        // The report carries speed and distance to two decimals, so the raw values have to be
        // rounded the same way before comparing; the reward is the whole sum.
        Assert.Equal(MathF.Round(game.launchSpeed, 2), report["launchSpeed"]!.GetValue<float>());
        Assert.Equal(MathF.Round(game.distance, 2), report["distance"]!.GetValue<float>());
        Assert.Equal(game.ObstaclesHit, report["obstacles"]!.GetValue<int>());
        Assert.Equal(sum, report["reward"]!.GetValue<float>());

        // Nothing more is paid: a second launch, late bonuses and the panel again change nothing.
        var speed = game.launchSpeed;
        // The finish panel is already up here, so these calls come too late to count. The 60
        // frames give a delayed payment time to show before the totals are compared again.
        game.Launch();
        game.AddCrashBonus(10);
        game.ShowFinishPanel();
        Engine.RunFrames(60);
        Assert.Equal(speed, game.launchSpeed);
        Assert.Equal(money + sum, GameData.Money);

        // The doubling pays the run once more, once.
        game.CompleteMethod();
        // The second call must be ignored: the total is then the starting money plus two sums, not
        // three.
        game.CompleteMethod();
        Assert.True(game.RewardDoubled);
        Assert.Equal(money + 2 * sum, GameData.Money);
        Assert.Equal(exp + 2 * sum, GameData.TotalExp);
        Assert.Equal(2 * sum, RunReport.Build(0)["rampJump"]!["reward"]!.GetValue<float>());
        Engine.RunFrames(2);
        Assert.False(game.DoubleRewardButton!.GameObject.ActiveSelf);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void Bests_are_kept_only_when_beaten_each_on_its_own()
    {
        // A launch speed no car reaches and a distance every run beats: only the distance best moves.
        using var run = new CrashLevelRun(RampJumpScene.Name, seed: () =>
        {
            SettingsStore.SetFloat(RampJumpGameController.BestSpeedKey(RampJumpScene.Name), 999f);
            SettingsStore.SetFloat(RampJumpGameController.BestDistanceKey(RampJumpScene.Name), 1f);
        });
        Engine.RunFrames(2);
        Assert.Equal("999 KM/H", Game.bestLaunchSpeedText!.Text);
        Assert.Equal("1 M", Game.bestJumpDistanceText!.Text);
        Assert.True(PlayToFinish());
        Assert.Equal(999f, SettingsStore.GetFloat(RampJumpGameController.BestSpeedKey(RampJumpScene.Name)));
        Assert.Equal(Game.distance, SettingsStore.GetFloat(RampJumpGameController.BestDistanceKey(RampJumpScene.Name)));
        // This passes when the badge is missing as well as when it is hidden, while the next check
        // needs the distance badge to exist and be visible.
        Assert.True(GameObject.Find("LaunchSpeedValueTextNewBest") is not { ActiveInHierarchy: true });
        Assert.True(GameObject.Find("DistanceValueTextNewBest") is { ActiveInHierarchy: true });
        // Another map keeps bests of its own.
        Assert.Equal(0f, SettingsStore.GetFloat(RampJumpGameController.BestSpeedKey("RampJump2")));
    }

    /// <summary>
    /// The expected value is the smaller of 10 and the car's maximum: 45 gives 10, and 6 stays 6.
    /// </summary>
    [Theory]
    [InlineData(45f, 10f)]
    [InlineData(6f, 6f)]
    public void The_launch_leaves_the_car_ten_hit_points_never_more_than_its_own_maximum(float maxHp, float expected)
    {
        using var run = new CrashLevelRun(RampJumpScene.Name);
        // The health is changed after the game has started and before the launch, so the launch
        // has to work with the new maximum.
        Assert.True(Engine.RunUntil(() => RampJumpGameController.Instance is { gameIsStarted: true }, 300));
        var health = Game.car!.GetComponent<CarHealth>()!;
        Assert.False(health.EnableWreck);
        health.originalCarHP = maxHp;
        health.RepairCar();
        Assert.True(Engine.RunUntil(() => Game.launched, MinuteOfPlay));
        Assert.Equal(expected, health.CarHp);
        Assert.True(health.CarHp <= health.originalCarHP);
    }

    [Theory]
    [InlineData("Player", 10f)]
    [InlineData("AI", 10f)]
    [InlineData("Untagged", 0f)]
    public void An_obstacle_pays_its_points_once_to_a_car_of_the_player_or_a_bot(string tag, float paid)
    {
        using var run = new CrashLevelRun(RampJumpScene.Name, autopilot: null);
        Engine.RunFrames(2);
        var piece = GameObject.FindObjectsOfType<JumpObstacle>()[0];
        Assert.Equal(JumpObstacle.LayerName, LayerMask.LayerToName(piece.GameObject.Layer));
        var hitter = new GameObject("Hitter") { Tag = tag };
        var collider = hitter.AddComponent(new BoxCollider());
        // The collision is made by hand with no contact points, so only the hitter's tag differs
        // between the cases. The same hit is delivered twice, and a paid case must still end at
        // 10, not 20.
        var hit = new Collision(collider, Array.Empty<ContactPoint>(), Vector3.UnitZ, Vector3.Zero);
        piece.OnCollisionEnter(hit);
        piece.OnCollisionEnter(hit);
        Assert.Equal(paid, Game.bonus);
    }

    [Fact]
    public void The_garage_mode_panel_opens_the_ramp_jump_from_level_3()
    {
        using var run = new CrashLevelRun("Garage", autopilot: null, seed: () =>
        {
            SettingsStore.SetInt("AgeConsentAsked", 1);
            SettingsStore.SetInt("DayilyRewardDayCollected", 14);
        });
        Engine.RunFrames(5);
        CrumpleZone.Tests.Garage.GarageRun.OpenCrashTestTile("RampJumpButton");
        Engine.RunFrames(30);
        // Locked below level 3: the garage stays, offering the lock's popup.
        Assert.Equal("Garage", SceneManager.ActiveScene.Name);
        // The popup is closed only if its button is showing, as a click on an absent button would
        // fail the test here.
        if (GameObject.Find("LockedCloseButton") is { ActiveInHierarchy: true }) Assert.True(UiTestDriver.Click("LockedCloseButton"), UiTestDriver.LastFailure);
        Engine.RunFrames(10);

        // Experience is set directly, and the next line confirms that it is enough for level 3, so
        // a failure further on is not down to a level that is too low.
        GameData.TotalExp = 20000f;
        Assert.True(GameData.Level >= 3);
        Assert.True(UiTestDriver.Click("RampJumpButton"), UiTestDriver.LastFailure);
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == RampJumpScene.Name && RampJumpGameController.Instance != null, 600));
        Engine.RunFrames(5);
        Assert.True(GameObject.Find(RampJumpPanels.StartPanelName) is { ActiveInHierarchy: true });
        // The start panel's way back.
        Assert.True(UiTestDriver.Click(RampJumpPanels.StartGarageButtonName), UiTestDriver.LastFailure);
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == "Garage", 600));
    }

    [Fact]
    public void Down_force_volumes_switch_the_force_and_a_launch_pad_rises_once_per_cool_down()
    {
        using var run = new CrashLevelRun(RampJumpScene.Name, autopilot: null);
        Engine.RunFrames(2);
        var body = Game.car!.Rigidbody!;
        var collider = Game.car.GetComponentInChildren<Collider>()!;
        var switches = GameObject.FindObjectsOfType<DownForceSwitcher>();
        // Single throws unless exactly one volume matches, so these two calls also require the
        // scene to have one entry volume and one exit volume.
        switches.Single(d => !d.ExitTrigger).OnBodyTriggerEnter(body, collider);
        Assert.True(Game.enableDownForce);
        switches.Single(d => d.ExitTrigger).OnBodyTriggerEnter(body, collider);
        Assert.False(Game.enableDownForce);

        var pad = GameObject.FindObjectsOfType<TramplinProps>()[0];
        // The resting position before any launch, kept as the lower bound for the check of the
        // second rise.
        var from = pad.Transform.Position;
        pad.OnTriggerEnter(collider);
        // This second entry falls within the cool-down started by the first, so the count of
        // launches stays at 1.
        pad.OnTriggerEnter(collider);
        Assert.True(pad.isCoolDown);
        Engine.RunFrames(60);
        Assert.Equal(1, pad.Launches);
        Assert.True(Vector3.Distance(pad.positionToMove, pad.Transform.Position) < 0.01f, $"the pad is at {pad.Transform.Position}, not {pad.positionToMove}");
        // Waiting out the cool-down comes first, since an entry before its end would not launch
        // the pad again.
        Assert.True(Engine.RunUntil(() => !pad.isCoolDown, 300));
        // Up until the next car, which sets it off from the bottom again.
        Assert.True(Vector3.Distance(pad.positionToMove, pad.Transform.Position) < 0.01f);
        pad.OnTriggerEnter(collider);
        Engine.RunFrames(4);
        Assert.Equal(2, pad.Launches);
        // Four frames in, the pad must be more than 0.1 below its top yet no lower than its
        // resting height, with 0.01 of tolerance. A pad that had stayed up would fail the first
        // half.
        Assert.True(pad.Transform.Position.Y < pad.positionToMove.Y - 0.1f && pad.Transform.Position.Y >= from.Y - 0.01f);
    }
}
