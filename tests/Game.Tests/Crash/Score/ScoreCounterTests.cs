using System.Numerics;
using CrumpleZone.Core;
using CrumpleZone.Crash;
using CrumpleZone.Crash.Score;
using CrumpleZone.Damage;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.Crash.Score;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The score tables played step by step in the physics step (0.01 s a step, 10 points a second).</summary>
[Collection("Engine")]
public sealed class ScoreCounterTests
{
    [Theory]
    // A drift of 1 s is 10 points: nothing shows; one step more and the combo is up at X1.
    [InlineData("D100", null, "", false)]
    [InlineData("D101", "DRIFT", "X1", false)]
    // Straight from a drift into a jump the kind changes without a rise; after a pause of 0.2 s it rises.
    [InlineData("D150 A150", "AIR TIME", "X1", true)]
    [InlineData("D150 I19 A150", "AIR TIME", "X1", true)]
    [InlineData("D150 I20 A150", "AIR TIME", "X2", true)]
    // A crash with no chain shown starts one at X1 under the crash title, with no pop-up.
    [InlineData("C30", "CRASH", "X1", false)]
    // Two crashes 0.1 s apart do not raise the multiplier; 0.3 s apart they do (the second pops up).
    [InlineData("C30 I10 C30", "CRASH", "X1", true)]
    [InlineData("C30 I30 C30", "CRASH", "X2", true)]
    // A crash in a drift chain keeps the drift title and raises the multiplier when the last crash is old enough.
    [InlineData("D150 C40", "DRIFT", "X2", true)]
    public void The_combo_shows_the_title_and_multiplier_of_the_table(string script, string? title, string multiplier, bool popup)
    {
        using var run = new PlayerSession();
        var rig = new ScoreRig();
        rig.Play(script);

        Assert.Equal(title, rig.ComboTitle);
        if (title != null) Assert.Equal(multiplier, rig.ComboMultiplier);
        Assert.Equal(popup, rig.Popups.Count > 0);
    }

    [Fact]
    public void The_pop_up_shows_the_action_that_was_replaced_and_its_points()
    {
        using var run = new PlayerSession();
        var rig = new ScoreRig();
        rig.Play("D150 A120");
        Assert.Equal(new[] { "DRIFT +15" }, rig.Popups);
        Assert.Equal("27", rig.ComboScore); // the chain's points, both actions
        rig.Play("I10 C44.6");
        Assert.Equal("CRASH +45", rig.LastPopup);
        Assert.Equal("X2", rig.ComboMultiplier); // the chain's first crash is never too close to an earlier one
    }

    [Theory]
    // Points become experience only when the chain has rested 3 s, and only above 10; the multiplier is kept either way.
    [InlineData("D200 I300", 0f, 0, true)]
    [InlineData("D200 I301", 20f, 1, false)]
    [InlineData("C8 I301", 0f, 1, false)]
    [InlineData("D150 I20 A150 I301", 30f, 2, false)]
    // A crash resets the rest: 2.9 s, a crash, 2.9 s more is still one chain.
    [InlineData("D150 I290 C20 I290", 0f, 0, true)]
    public void Experience_is_paid_by_whole_chains_when_they_close(string script, float exp, int bestCombo, bool chainOpen)
    {
        using var run = new PlayerSession();
        var rig = new ScoreRig();
        rig.Play(script);

        Assert.Equal(exp, GameData.TotalExp, 3);
        Assert.Equal(exp, rig.Counter.SPscore, 3);
        Assert.Equal(bestCombo, GameData.BestCombo);
        Assert.Equal(chainOpen, rig.ComboShown);
        Assert.Equal(!chainOpen, rig.Counter.reseted);
    }

    [Fact]
    public void Drifting_and_flying_earn_nothing_for_0_75_s_after_a_crash()
    {
        using var run = new PlayerSession();
        var rig = new ScoreRig();
        rig.Play("C20 D70");
        Assert.Equal(20f, rig.Counter.score, 3);
        rig.Play("D50");
        // The cool-down is over from the 77th step on; the rest of the drift counts.
        Assert.InRange(rig.Counter.score, 24.3f, 24.5f);
    }

    [Fact]
    public void Crash_points_add_to_the_stored_total_and_the_best_crash_as_whole_numbers()
    {
        using var run = new PlayerSession();
        var rig = new ScoreRig();
        rig.Play("C45.7 I80 C20.9");
        Assert.Equal(65, GameData.TotalCrashScore);
        Assert.Equal(45, GameData.BestCrash);
        Assert.Equal(66.6f, rig.Counter.score, 3);
    }

    [Fact]
    public void Quest_progress_is_reported_by_the_increase_per_kind_not_by_the_running_total()
    {
        using var run = new PlayerSession();
        var rig = new ScoreRig();
        rig.Play("D300");
        var drift = rig.Quests.Where(q => q.Type == QuestType.GainExpWithDrift).ToList();
        Assert.True(drift.Count > 10, "reported as the chain grows");
        Assert.All(drift, q => Assert.True(q.Amount > 0));
        Assert.Equal(30, drift.Sum(q => q.Amount));

        // A crash in the same chain counts for the crash quest only, and flying for the jump quest.
        rig.Play("C40 I80 A200");
        Assert.Equal(30, rig.Quests.Where(q => q.Type == QuestType.GainExpWithDrift).Sum(q => q.Amount));
        Assert.Equal(40, rig.Quests.Where(q => q.Type == QuestType.GainExpWithCrash).Sum(q => q.Amount));
        Assert.Equal(20, rig.Quests.Where(q => q.Type == QuestType.GainExpWithJump).Sum(q => q.Amount));

        // A chain that never shows reports nothing; a new chain counts from zero again.
        rig.Quests.Clear();
        rig.Play("I301 D90 I301 D120");
        Assert.Equal(12, rig.Quests.Sum(q => q.Amount));
    }

    [Fact]
    public void A_wrecked_car_counts_nothing_and_its_open_chain_is_not_paid()
    {
        using var run = new PlayerSession();
        var rig = new ScoreRig();
        rig.Play("D200");
        rig.Health.WreckCar();
        Assert.False(rig.ComboShown); // the wreck hid the display

        rig.Counter.CrashScore(50);
        rig.Counter.Enabled = true;
        Engine.RunFrames(500);
        rig.Counter.ResetScore();
        Assert.Equal(20f, rig.Counter.score, 3);
        Assert.Equal(0f, rig.Counter.SPscore);
        Assert.Equal(0f, GameData.TotalExp);
        Assert.Equal(0, GameData.TotalCrashScore);
    }

    [Fact]
    public void A_real_car_dropped_from_a_height_earns_air_time_and_the_container_gives_it_its_counter()
    {
        using var run = new PlayerSession();
        ScoreCounter.Install();
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -1, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(60, 2, 60) });
        var canvas = Ui.Canvas("HudCanvas");
        var display = ScoreCanvas.Create(canvas);

        var root = new GameObject("CarContainer");
        var spawn = new GameObject("Spawn", root.Transform);
        spawn.Transform.Position = new Vector3(0, 14, 0);
        var car = SimpleCarModel.Build(GameConstants.DefaultCars[0], new Color(200, 60, 40), root.Transform);
        car.Tag = "Player";
        VehicleSetup.Build(car, new VehicleTuning(), c => c.RunEngineAtAwake = false);
        car.AddComponent<CarHealth>();
        root.AddComponent(new CarContainer { SpawnPositions = { spawn.Transform }, AddScoreCounter = true });
        var counter = car.GetComponent<ScoreCounter>();
        Assert.NotNull(counter);

        Engine.RunFrames(1);
        Assert.False(display.IsComboShown);
        Assert.True(Engine.RunUntil(() => display.IsComboShown, 180), "no air time shown during the fall");
        Assert.Equal("AIR TIME", display.Title!.Text);
        Assert.True(Engine.RunUntil(() => counter!.SPscore > 0, 900), "the chain was not paid after landing");
        Assert.True(counter!.SPscore > 10f);
        Assert.Equal(counter.SPscore, GameData.TotalExp, 3);
        Assert.Equal((int)MathF.Round(counter.SPscore), ScoreCounter.CurrentScore);
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
