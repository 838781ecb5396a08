/*
 * Checks the arithmetic behind a crash result and the panel that displays it. ImpactRulesTests
 * calls the star, speed, statistics and formatting rules directly, using seeded generators so that
 * each run draws the same numbers. GameEndPanelTests builds a small panel on a test canvas and
 * reads back its sprites, text and colours. Only the panel tests touch the shared engine, so only
 * they join the Engine collection.
 */
using CrumpleZone.Crash.Levels;

namespace CrumpleZone.Tests.Crash.Levels;

using Engine = CrumpleZone.Platform.Runtime.Engine;

public sealed class ImpactRulesTests
{
    [Theory]
    // The 210-mark tests: 70 km/h a star, three from 210 (the quotient held to three).
    [InlineData(279, 70, 3)]
    [InlineData(280, 70, 3)]
    [InlineData(450, 70, 3)]
    [InlineData(210, 70, 3)]
    [InlineData(209, 70, 2)]
    [InlineData(140, 70, 2)]
    [InlineData(70, 70, 1)]
    [InlineData(69, 70, 0)]
    [InlineData(0, 70, 0)]
    // Reversing into the trigger: the quotient truncates toward zero, and a count below 0 is possible.
    [InlineData(-69, 70, 0)]
    [InlineData(-70, 70, -1)]
    // The glass-wall jump: 50 a star.
    [InlineData(199, 50, 3)]
    [InlineData(149, 50, 2)]
    [InlineData(200, 50, 3)]
    [InlineData(49, 50, 0)]
    public void Stars_follow_the_star_table(int speed, int perStar, int stars) =>
        Assert.Equal(stars, new CrashLevelRules { PerStar = perStar }.StarsFor(speed));

    /// <summary>
    /// The quotient is whole: 131 / 66 gives 1, one short of the 132 needed for two stars, and 9000
    /// / 70 gives 128, which is held to 3.
    /// </summary>
    [Theory]
    [InlineData(131, 66, 1)]
    [InlineData(198, 66, 3)]
    [InlineData(65, 66, 0)]
    [InlineData(9000, 70, 3)]
    [InlineData(-40, 70, 0)]
    public void Start_views_show_the_quotient_held_to_three(int best, int perStar, int stars) =>
        Assert.Equal(stars, new CrashLevelRules { PerStar = perStar }.StarsForBest(best));

    /// <summary>
    /// Rounding down would turn -12.7 into -13. NaN and infinity have no whole value and must come
    /// out as 0.
    /// </summary>
    [Theory]
    [InlineData(183.9f, 183)]
    [InlineData(-12.7f, -12)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 0)]
    public void Speeds_are_truncated_toward_zero(float speed, int whole) => Assert.Equal(whole, ImpactRules.Whole(speed));

    /// <summary>
    /// The spread is a share of the speed, so at 0 it has no width and the result is exact whatever
    /// the seed.
    /// </summary>
    [Fact]
    public void A_crash_at_standstill_deforms_nothing_and_is_survived()
    {
        var (d, c) = ImpactRules.Statistics(0f, new Random(3));
        Assert.Equal(0f, d);
        Assert.Equal(100f, c);
    }

    [Theory]
    [InlineData(120f)]
    [InlineData(40f)]
    [InlineData(-50f)]
    [InlineData(-300f)]
    public void The_random_figures_stay_in_the_range_around_the_speed_for_either_sign(float v)
    {
        // Deformation: v shaken by up to 70 % of |v|; survival: v shaken by up to 50 % of |v|; both held to 0..100.
        var r = new Random(11);
        for (var i = 0; i < 2000; i++)
        {
            // At 120, deformation lies in 36..100 (204 is cut to 100) and survival in 0..40. At
            // -50 even the upper ends, -15 and -25, are below 0, so deformation must be 0 and
            // survival 100.
            var (d, c) = ImpactRules.Statistics(v, r);
            var dLo = Math.Clamp(v - 0.7f * MathF.Abs(v), 0f, 100f);
            var dHi = Math.Clamp(v + 0.7f * MathF.Abs(v), 0f, 100f);
            Assert.InRange(d, dLo - 1e-3f, dHi + 1e-3f);
            // Survival is 100 minus the shaken speed, so the larger shaken value gives the lower
            // bound.
            var cLo = 100f - Math.Clamp(v + 0.5f * MathF.Abs(v), 0f, 100f);
            var cHi = 100f - Math.Clamp(v - 0.5f * MathF.Abs(v), 0f, 100f);
            Assert.InRange(c, cLo - 1e-3f, cHi + 1e-3f);
        }
    }

    /// <summary>
    /// The larger end is passed first, as happens when a spread is worked out from a negative
    /// speed.
    /// </summary>
    [Fact]
    public void A_reversed_range_is_drawn_from_its_smaller_to_its_larger_end()
    {
        var r = new Random(5);
        var seen = new List<float>();
        for (var i = 0; i < 500; i++) seen.Add(ImpactRules.Between(r, 35f, -35f));
        Assert.All(seen, x => Assert.InRange(x, -35f, 35f));
        // Both halves of the range come up, not one end only.
        Assert.Contains(seen, x => x < -20f);
        Assert.Contains(seen, x => x > 20f);
    }

    [Fact]
    public void The_figures_are_written_plainly_whatever_the_culture()
    {
        // German writes a decimal comma, so output that followed the current culture would read
        // 81,25.
        Core.CultureScope.Run("de-DE", () =>
        {
            Assert.Equal("81.25", ImpactRules.General(81.25f));
            Assert.Equal("100", ImpactRules.General(100f));
            Assert.Equal("81%", ImpactRules.Percent(81.186844f));
            // Shows that the percentage is rounded, not cut: truncation would give 81% here as
            // well.
            Assert.Equal("82%", ImpactRules.Percent(81.5f));
        });
    }
}

[Collection("Engine")]
public sealed class GameEndPanelTests
{
    /// <summary>
    /// xUnit creates a new instance for each case, so every case starts from a reset engine.
    /// </summary>
    public GameEndPanelTests() => Engine.Reset();

    /// <summary>
    /// Builds a panel in a known state: all three stars empty and the rating reading "before", so a
    /// test can tell a word that was written from one left alone.
    /// </summary>
    private static GameEndPanel Panel(out List<UiImage> stars, out UiText rating, out UiText result)
    {
        var canvas = Ui.Canvas("Test");
        stars = new List<UiImage>();
        for (var i = 0; i < 3; i++) stars.Add(Ui.Image(canvas, "Star" + i, Color.White));
        rating = Ui.Text(canvas, "Rating", "before");
        result = Ui.Text(canvas, "Result", "");
        var empty = new Texture("empty", 1, 1, new[] { Color.Black });
        foreach (var s in stars) s.Sprite = empty;
        return canvas.GameObject.AddComponent(new GameEndPanel
        {
            StarsImages = stars,
            emptyStar = empty,
            fullStar = new Texture("full", 1, 1, new[] { Color.White }),
            StarsResultText = rating,
            CurrAndBestResultText = result,
        });
    }

    [Theory]
    [InlineData(0, "not successful", 255, 0, 0)]
    [InlineData(1, "poor", 255, 0, 0)]
    [InlineData(2, "good", 255, 235, 4)]
    [InlineData(3, "excellent", 0, 255, 0)]
    public void Stars_show_their_word_in_its_colour(int count, string word, byte r, byte g, byte b)
    {
        var panel = Panel(out var stars, out var rating, out _);
        panel.SetStars(count);
        Assert.Equal(word, rating.Text);
        Assert.Equal(new Color(r, g, b), rating.Color);
        Assert.Equal(count, stars.Count(s => s.Sprite == panel.fullStar));
    }

    /// <summary>
    /// Only the word depends on the table. The stars still follow the count: -1 fills none, and 4
    /// fills the three that exist.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void A_count_outside_the_table_leaves_the_word_as_it_was(int count)
    {
        var panel = Panel(out var stars, out var rating, out _);
        panel.SetStars(count);
        Assert.Equal("before", rating.Text);
        Assert.Equal(count < 0 ? 0 : 3, stars.Count(s => s.Sprite == panel.fullStar));
    }

    [Fact]
    public void Result_and_best_are_written_against_the_mark_without_a_space_before_the_unit()
    {
        var panel = Panel(out _, out _, out var result);
        // The arguments are current, best, mark and unit; 183 and 195 differ so that swapped
        // values would show.
        panel.PrintCurrentAndBestResult(183, 195, 210, "km/h");
        Assert.Equal("result: 183/210km/h\nbest: 195/210km/h", result.Text);
    }
}
