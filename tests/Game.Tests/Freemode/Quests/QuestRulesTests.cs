/*
 * Checks the quest rules at two depths. The lighter tests open a player session, plant a quest
 * line in the settings through Service, and drive the one manager it builds. The mission and
 * slingshot tests boot the whole game with QuestRun, write the quests and then restart, since a
 * manager takes up stored quests when it starts. Template and target tests need neither and call
 * QuestConfig and QuestDraw directly. The pinned clock and the settings store are shared static
 * state, so stored quests go with the pinned day's date.
 */
using CrumpleZone.Core;
using CrumpleZone.Freemode;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.Freemode.Quests;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The quest rules on a service of its own (player data on a real folder, templates and quests set by the test).</summary>
[Collection("Engine")]
public sealed class QuestRulesTests
{
    /// <summary>
    /// Builds a valid template unless a caller overrides the range: the defaults allow whole
    /// targets from 1 to 10.
    /// </summary>
    private static QuestTemplate T(QuestType type, int min = 1, int max = 10, int step = 1, QuestVisibility vis = QuestVisibility.Freemode) =>
        new() { Type = type, Visibility = vis, MinTarget = min, MaxTarget = max, Step = step, Reward = 100, ExpReward = 10 };

    /// <summary>
    /// Needs an open player session, because quests reach the manager through the settings store.
    /// With stored left null nothing is written, and the manager has to draw a new player's quests.
    /// </summary>
    private static QuestManager Service(PlayerSession session, IEnumerable<QuestTemplate> templates, string? stored = null)
    {
        // The day is pinned before the manager exists, so its first frame already compares stored
        // quests with this day. Tests that use this helper set the date back to null as their last
        // step.
        WallClock.FixedDate = QuestRun.Day;
        if (stored != null)
        {
            // Quests and date are written as a pair. The date is the pinned day's, which makes the
            // manager keep these quests as today's instead of drawing others.
            SettingsStore.SetString(QuestManager.ActiveQuestsKey, stored);
            SettingsStore.SetString(QuestManager.DateKey, "2026-03-14");
        }
        // The checked templates are handed over in the initializer, so the manager has them before
        // its first frame runs.
        var m = new GameObject("QuestManager").AddComponent(new QuestManager { _config = QuestConfig.Checked(templates) });
        Engine.RunFrames(1);
        _ = session;
        return m;
    }

    /// <summary>
    /// One template for each quest type, so a replacement of another type can be drawn after a
    /// claim.
    /// </summary>
    private static readonly QuestTemplate[] All = Enum.GetValues<QuestType>().Select(t => T(t)).ToArray();

    /// <summary>
    /// First row: 0.35 + 0.1 = 0.45, or 4.5 tenths; the half goes to the even 4, giving 0.4. Third
    /// row: 9.5 + 3 = 12.5, which is cut to the target of 10.
    /// </summary>
    [Theory]
    [InlineData(0.35f, 0.1f, 10f, 0.4f)]   // 0.45 rounds to even
    [InlineData(0.25f, 0.1f, 10f, 0.4f)]   // 0.35 rounds to even
    [InlineData(9.5f, 3f, 10f, 10f)]       // never past the target
    [InlineData(2f, 0.05f, 10f, 2f)]       // 2.05 rounds to even
    [InlineData(0f, 2.5f, 10f, 2.5f)]
    public void Progress_is_rounded_to_a_tenth_halves_to_even_and_stops_at_the_target(float start, float add, float target, float expected)
    {
        using var s = new PlayerSession();
        // Commas separate the stored fields, so the start value is written with the invariant
        // culture; a decimal comma would split 0.35 into two fields.
        var m = Service(s, All, $"DriveDistance,Freemode,{target},0,{start.ToString(System.Globalization.CultureInfo.InvariantCulture)},100,10,Money,0,0");
        m.IncrementProgress(QuestType.DriveDistance, add);
        Assert.Equal(expected, m.ActiveQuests[0].Progress);
        WallClock.FixedDate = null;
    }

    [Fact]
    public void With_two_quests_of_one_type_only_the_first_gains_and_is_replaced()
    {
        using var s = new PlayerSession();
        // The two crash quests are identical, so only their position in the list can tell which
        // one gained.
        var m = Service(s, All, "CrashTheCar,Freemode,1,0,0,100,10,Money,0,0;CrashTheCar,Freemode,1,0,0,100,10,Money,0,0;DriveDistance,Freemode,5,0,0,100,10,Money,0,0");
        QuestPanel.IncrementProgress(QuestType.CrashTheCar, 1);
        Assert.Equal(new[] { 1f, 0f }, m.ActiveQuests.Take(2).Select(q => q.Progress));
        m.ClaimReward(QuestType.CrashTheCar, false);
        // The claim puts a quest of another type into slot 0. Slot 1 keeps its own crash quest at
        // 0, which shows that the claim neither removed nor advanced the twin.
        Assert.NotEqual(QuestType.CrashTheCar, m.ActiveQuests[0].Type);
        Assert.Equal((QuestType.CrashTheCar, 0f), (m.ActiveQuests[1].Type, m.ActiveQuests[1].Progress));
        WallClock.FixedDate = null;
    }

    /// <summary>During a mission only the mission's own completion counts.</summary>
    [Theory]
    [InlineData(QuestType.CollectCoins)]
    [InlineData(QuestType.DriveDistance)]
    [InlineData(QuestType.GainExpWithDrift)]
    public void During_a_mission_only_finishing_it_counts(QuestType type)
    {
        using var run = new QuestRun();
        var m = QuestRun.Manager;
        SettingsStore.SetString(QuestManager.ActiveQuestsKey, $"CompleteMission,Garage,1,1,0,3000,500,Money,0,0;{type},Freemode,5,0,0,100,10,Money,0,0");
        SettingsStore.SetString(QuestManager.DateKey, "2026-03-14");
        // The restart makes the game read the two quests just stored; the manager is then fetched
        // again, because the one taken before belonged to the earlier run.
        run.Restart();
        m = QuestRun.Manager;
        SessionData.Instance!.StartMission = true;
        // Dropped while StartMission is set, so the second quest stays at 0, whereas the
        // completion on the next line brings the first to 1.
        QuestPanel.IncrementProgress(type, 2);
        QuestPanel.CompleteMission(1);
        Assert.Equal(new[] { 1f, 0f }, m.ActiveQuests.Select(q => q.Progress));
        SessionData.Instance!.StartMission = false;
        // The same call now counts: 0 + 2 = 2. The later mission completion must leave that 2
        // alone, as it belongs to another type.
        QuestPanel.IncrementProgress(type, 2);
        QuestPanel.CompleteMission(11);
        Assert.Equal(2f, m.ActiveQuests[1].Progress);
    }

    /// <summary>The slingshot stands only in its missions: its shots count there, or its quest could never be done.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_slingshots_shots_count_in_a_mission_and_out_of_one(bool inMission)
    {
        using var run = new QuestRun();
        SettingsStore.SetString(QuestManager.ActiveQuestsKey, "UseTheSlingshot,Freemode,3,0,0,100,10,Money,0,0;CollectCoins,Freemode,5,0,0,100,10,Money,0,0");
        SettingsStore.SetString(QuestManager.DateKey, "2026-03-14");
        run.Restart();
        SessionData.Instance!.StartMission = inMission;
        QuestPanel.IncrementProgress(QuestType.UseTheSlingshot, 1);
        QuestPanel.IncrementProgress(QuestType.CollectCoins, 1);
        // The slingshot gains 1 either way. The coin quest is the control: 0 in a mission and 1
        // outside, so the mission flag is shown to be in force.
        Assert.Equal(new[] { 1f, inMission ? 0f : 1f }, QuestRun.Manager.ActiveQuests.Select(q => q.Progress));
        SessionData.Instance!.StartMission = false;
    }

    [Fact]
    public void A_new_player_without_a_trial_template_gets_the_two_generated_quests()
    {
        using var s = new PlayerSession();
        // Nothing is stored and no CompleteMission template is offered, so the list holds two
        // drawn quests and no trial quest beside them.
        var m = Service(s, All.Where(t => t.Type != QuestType.CompleteMission));
        Assert.Equal(2, m.ActiveQuests.Count);
        WallClock.FixedDate = null;
    }

    [Fact]
    public void The_garage_list_shows_every_open_quest_and_free_mode_only_its_own()
    {
        using var s = new PlayerSession();
        // The third quest has reached its target of 1 and carries a 1 in its ninth field, so it is
        // missing from both lists. The Garage quest is missing from the free mode list only.
        var m = Service(s, All, "CompleteMission,Garage,1,1,0,3000,500,Money,0,0;DriveDistance,Freemode,5,0,0,100,10,Money,0,0;CrashTheCar,Freemode,1,0,1,100,10,Money,1,0");
        Assert.Equal(new[] { QuestType.CompleteMission, QuestType.DriveDistance }, m.GetQuestsForScene(QuestVisibility.Garage).Select(q => q.Type));
        Assert.Equal(new[] { QuestType.DriveDistance }, m.GetQuestsForScene(QuestVisibility.Freemode).Select(q => q.Type));
        WallClock.FixedDate = null;
    }

    /// <summary>Templates that could never give a quest are refused when they load, so no bar divides by 0.</summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(0, 5, 1)]
    [InlineData(1, 5, 0)]
    [InlineData(1, 5, -2)]
    [InlineData(5, 6, 4)]
    public void Templates_that_cannot_give_a_target_are_refused(int min, int max, int step)
    {
        // A good template stands beside the bad one: the bad one must be dropped without an
        // exception and without taking the good one along. For 5 to 6 in steps of 4, the multiples
        // 4 and 8 both miss the range.
        var config = QuestConfig.Checked(new[] { T(QuestType.DriveDistance, min, max, step), T(QuestType.CrashTheCar) });
        Assert.Equal(new[] { QuestType.CrashTheCar }, config.Templates.Select(t => t.Type));
    }

    /// <summary>
    /// Targets are multiples of the step, not the minimum plus steps: 3 to 10 by 4 gives 4 and 8,
    /// not 3 and 7.
    /// </summary>
    [Theory]
    [InlineData(1000, 5000, 1000, new[] { 1000, 2000, 3000, 4000, 5000 })]
    [InlineData(3, 10, 4, new[] { 4, 8 })]
    [InlineData(7, 7, 1, new[] { 7 })]
    public void Targets_fall_on_the_step_within_the_range(int min, int max, int step, int[] allowed)
    {
        var draw = new QuestDraw(Array.Empty<QuestTemplate>(), QuestRun.Day);
        // Draws 200 times from at most five values and compares as sets, so a target outside the
        // range fails the test, and so does an allowed one that never comes up.
        var seen = Enumerable.Range(0, 200).Select(_ => draw.GenerateTarget(min, max, step)).ToHashSet();
        Assert.Equal(allowed.ToHashSet(), seen);
    }

    [Theory]
    [InlineData(1, 5, 0, "Step must be greater than zero.")]
    [InlineData(5, 6, 4, "No valid target values in the given range with the specified step.")]
    public void Impossible_targets_fail_with_their_message(int min, int max, int step, string message)
    {
        // No templates are needed, since GenerateTarget works from its three arguments alone.
        var draw = new QuestDraw(Array.Empty<QuestTemplate>(), QuestRun.Day);
        var error = Assert.Throws<ArgumentException>(() => draw.GenerateTarget(min, max, step));
        // Only the start is compared, because ArgumentException appends the parameter name to its
        // message when it has one.
        Assert.StartsWith(message, error.Message);
    }

    [Fact]
    public void The_shipped_templates_load_whole_and_give_a_new_player_three_quests()
    {
        var config = QuestConfig.Load();
        // QuestConfig drops unusable templates, so a count equal to the number of quest types
        // shows that none of the shipped ones was refused.
        Assert.Equal(Enum.GetValues<QuestType>().Length, config.Templates.Count);
        Assert.Equal(QuestType.CompleteMission, config.Templates[0].Type);
        var quests = new QuestDraw(config.Templates, QuestRun.Day).Initial(1);
        Assert.Equal(3, quests.Count);
        // Walks each target from the minimum by the step and checks that target times reward, and
        // target times experience, is whole. The 1e-3 margin allows for floating-point error.
        // CompleteMission is left out.
        foreach (var t in config.Templates.Where(t => t.Type != QuestType.CompleteMission))
            for (var x = t.MinTarget; x <= t.MaxTarget; x += t.Step)
                Assert.True(Math.Abs(x * t.Reward - MathF.Round(x * t.Reward)) < 1e-3 && Math.Abs(x * t.ExpReward - MathF.Round(x * t.ExpReward)) < 1e-3, $"{t.Type} at {x} pays a fraction");
    }
}
