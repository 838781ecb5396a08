/*
 * Renders the entries of SoundLibrary.Recipes through SoundSynth and checks their length, peak and
 * silent ends, then checks that the clips SoundLibrary hands out hold the same samples. Names
 * feeds the recipe keys to the theory, so a new recipe is covered without a change here. The fixed
 * list of names is needed beside it, because a removed recipe would simply drop out of the theory.
 */
using CrumpleZone.Audio;
using CrumpleZone.Audio.Synth;

namespace CrumpleZone.Tests.Audio;

/// <summary>Every recipe of the effects file renders to a usable clip.</summary>
[Collection("Engine")]
public sealed class SoundRecipeTests
{
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var name in SoundLibrary.Recipes.Keys) data.Add(name);
        return data;
    }

    [Fact]
    public void Every_sound_the_game_asks_for_has_a_recipe()
    {
        foreach (var name in new[] { "pip", "GO", "CarBuy", "levelselect", "click1", "impact_light", "impact_heavy", "glass_break", "window_break",
                     "brick_break", "wood_break", "metal_hit", "prop_hit_1", "prop_hit_2", "explosion_barrel", "explosion_car", "part_off",
                     "dummy_hit", "coin", "gold", "results", "gear_shift", "nitro_on", "engine_start" })
            Assert.True(SoundLibrary.Recipes.ContainsKey(name), name);
    }

    /// <summary>The clips made ahead of use are the clips first use makes: each under its own name, sample for sample.</summary>
    [Fact]
    public void Clips_made_ahead_are_the_clips_of_their_recipes()
    {
        var recipes = (Dictionary<string, SoundRecipe>)SoundLibrary.Recipes;
        SoundLibrary.MakeAll(recipes);
        foreach (var (name, recipe) in recipes)
        {
            // The clip is loaded by root, folder and name together, but its own Name must be the
            // bare recipe name.
            var clip = SoundLibrary.Load(SoundLibrary.Root + SoundLibrary.SoundsFolder + name);
            Assert.NotNull(clip);
            Assert.Equal(name, clip!.Name);
            Assert.Equal(SoundSynth.Render(recipe), clip.Samples);
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_recipe_renders_at_its_peak_starting_and_ending_in_silence(string name)
    {
        var recipe = SoundLibrary.Recipes[name];
        var clip = SoundSynth.Render(recipe);
        // The cast drops any part of a sample: a length of 0.5 gives 22050 samples.
        Assert.Equal((int)(recipe.Length * 44100), clip.Length);
        Assert.Equal(recipe.Peak, clip.Max(MathF.Abs), 3);
        Assert.Equal(0f, clip[0]);
        Assert.Equal(0f, clip[^1]);
        Assert.All(clip, v => Assert.True(float.IsFinite(v)));
    }
}
