/*
 * Drives the engine with frames of a chosen length and checks how the render scale reacts. Each
 * test starts its own GarageRun, and the shared "Engine" collection keeps these classes from
 * running in parallel on the static engine state. The scale moves only once SetAllowed has
 * switched it on, so tests either switch it on themselves or load a level that does. What is drawn
 * combines two factors: the dynamic scale and the quality preset's own scale.
 */
using CrumpleZone.Core;
using CrumpleZone.Tests.Garage;
using CrumpleZone.UI;

namespace CrumpleZone.Tests.UI;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The render scale follows the frame rate during play, within the quality level's resolution.</summary>
[Collection("Engine")]
public sealed class DynamicResolutionTests
{
    [Fact]
    public void Slow_frames_step_the_scale_down_to_its_floor_and_fast_frames_bring_it_back()
    {
        using var run = new GarageRun();
        var dr = DynamicResolution.Instance!;
        Assert.Equal((1280, 720), dr.MainRes);
        Assert.False(dr.AllowDynamicResolution); // the garage keeps it off
        GameData.GraphicQuality = GraphicsPresets.Medium;
        for (var i = 0; i < 120; i++) Engine.Frame(1f / 20f);
        Assert.Equal(1f, dr.CurScale); // not allowed: nothing moves

        dr.SetAllowed(true);
        // Nine frames of 0.05 s make 0.45 s, just short of the half second; the two after them
        // reach 0.55 s, enough for exactly one step down.
        for (var i = 0; i < 9; i++) Engine.Frame(1f / 20f);
        Assert.Equal(1f, dr.CurScale); // judged over half a second
        for (var i = 0; i < 2; i++) Engine.Frame(1f / 20f);
        Assert.Equal(1f - dr.ScaleStep, dr.CurScale, 4);
        for (var i = 0; i < 400; i++) Engine.Frame(1f / 20f);
        Assert.Equal(dr.MinScale, dr.CurScale, 4);
        // The preset's scale multiplies the dynamic one: 0.8 at Medium here, and 1 at High below,
        // where RenderScale equals MinScale itself.
        Assert.Equal(0.8f * dr.MinScale, RenderSettings.RenderScale, 4);

        GameData.GraphicQuality = GraphicsPresets.High; // a quality change keeps the step
        Assert.Equal(dr.MinScale, RenderSettings.RenderScale, 4);
        for (var i = 0; i < 1200; i++) Engine.Frame(1f / 60f);
        Assert.Equal(1f, dr.CurScale, 4);
        Assert.Equal(1f, RenderSettings.RenderScale, 4);
        Assert.Equal((1280, 720), dr.MainRes);
    }

    [Fact]
    public void Switching_it_off_gives_back_the_full_resolution()
    {
        using var run = new GarageRun();
        var dr = DynamicResolution.Instance!;
        dr.SetAllowed(true);
        for (var i = 0; i < 60; i++) Engine.Frame(1f / 15f);
        Assert.True(dr.CurScale < 1f);
        dr.SetAllowed(false);
        Assert.Equal(1f, dr.CurScale);
        // Compared with the current preset and not with 1, because this test sets no quality and
        // full resolution means whatever the preset allows.
        Assert.Equal(GraphicsPresets.Presets[GraphicsPresets.QualityLevel].RenderScale, RenderSettings.RenderScale);
    }

    [Fact]
    public void It_runs_in_a_crash_level_and_not_in_the_garage()
    {
        using var run = new GarageRun();
        Assert.False(DynamicResolution.Instance!.AllowDynamicResolution);
        CrumpleZone.App.SceneLoader.Instance!.LoadLevelByName("WallCrashTest");
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == "WallCrashTest" && CrumpleZone.App.SceneLoader.Instance is { Busy: false }, 900));
        Engine.RunFrames(3);
        Assert.True(DynamicResolution.Instance!.AllowDynamicResolution);
        CrumpleZone.App.SceneLoader.Instance!.LoadLevelByName("Garage");
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == "Garage" && CrumpleZone.App.SceneLoader.Instance is { Busy: false }, 900));
        Engine.RunFrames(3);
        Assert.False(DynamicResolution.Instance!.AllowDynamicResolution);
    }
}
