/*
 * Mixes blocks of audio on demand and judges them by the peak of the left and right channels. The
 * tests build clips in memory, play them through sources on new game objects, then call Level,
 * which runs the mixer once and measures the result. Level also moves the playing sources forward,
 * so the number and order of its calls is part of a test. Engine and mixer are static state, hence
 * the reset before and after a test and the shared "Engine" collection, which stops xUnit from
 * running these classes in parallel.
 */
using System.Numerics;
using CrumpleZone.Platform.Audio;

namespace CrumpleZone.Tests.Platform.Audio;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The mixer on its own: placement, slow motion, pause, the limiter.</summary>
[Collection("Engine")]
public sealed class MixerTests : IDisposable
{
    public MixerTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// A mono 440 Hz sine whose peak equals the level given. The length is cut to whole samples, so
    /// 0.1 s comes to 4410 at 44100 Hz.
    /// </summary>
    private static AudioClip Tone(float seconds, float level = 0.5f)
    {
        var n = (int)(seconds * AudioFormat.SampleRate);
        var s = new float[n];
        for (var i = 0; i < n; i++) s[i] = level * MathF.Sin(2 * MathF.PI * 440f * i / AudioFormat.SampleRate);
        return new AudioClip("tone", s);
    }

    private static AudioSource Source(AudioClip clip, Vector3 at, float blend = 1f, bool ignorePause = false)
    {
        var go = new GameObject("S");
        go.Transform.Position = at;
        var s = go.AddComponent(new AudioSource { Clip = clip, SpatialBlend = blend, IgnoreListenerPause = ignorePause, MinDistance = 2f });
        s.Play();
        return s;
    }

    /// <summary>
    /// Mixes one interleaved block and returns the largest absolute sample of each channel. The
    /// default 2048 frames hold about 20 cycles of the 440 Hz tone, enough for the peak to come
    /// close to the true amplitude.
    /// </summary>
    private static (float L, float R) Level(int frames = 2048, float timeScale = 1f)
    {
        var buf = new float[frames * 2];
        AudioSystem.Mixer.Mix(buf, frames, timeScale);
        float l = 0, r = 0;
        for (var i = 0; i < frames; i++)
        {
            l = MathF.Max(l, MathF.Abs(buf[2 * i]));
            r = MathF.Max(r, MathF.Abs(buf[2 * i + 1]));
        }
        return (l, r);
    }

    [Fact]
    public void A_stereo_clip_keeps_its_own_left_and_right_wherever_its_source_stands()
    {
        new GameObject("Cam").AddComponent<Camera>();
        var n = AudioFormat.SampleRate;
        var s = new float[n * 2];
        for (var i = 0; i < n; i++) s[2 * i] = 0.5f * MathF.Sin(2 * MathF.PI * 440f * i / AudioFormat.SampleRate); // left only
        Source(new AudioClip("left", s, channels: 2), new Vector3(10, 0, 0)); // placed on the right
        Level();
        var (l, r) = Level();
        // The left peak of 0.5 has to survive almost whole although the source stands 10 units to
        // the right, so neither panning nor distance may weaken it. A silent right channel shows
        // that nothing leaks across.
        Assert.True(l > 0.4f, $"left {l}");
        Assert.Equal(0f, r, 4);
    }

    [Theory]
    // x of the source seen from a listener at the origin looking down +z: right is +x.
    [InlineData(10f, 0f, "right")]
    [InlineData(-10f, 0f, "left")]
    [InlineData(0f, 10f, "centre")]
    [InlineData(10f, 0f, "flat")]
    public void A_placed_sound_is_panned_toward_its_side_and_a_flat_one_is_not(float x, float z, string expect)
    {
        new GameObject("Cam").AddComponent<Camera>();
        // The "flat" row stands at the same x = 10 as the "right" row, so the blend of 0 is the
        // one difference that can centre it.
        Source(Tone(1f), new Vector3(x, 0, z), blend: expect == "flat" ? 0f : 1f);
        Level(); // the first block eases in
        var (l, r) = Level();
        switch (expect)
        {
            case "right": Assert.True(r > l * 2, $"{l} {r}"); break;
            case "left": Assert.True(l > r * 2, $"{l} {r}"); break;
            default: Assert.Equal(l, r, 3); break;
        }
    }

    [Fact]
    public void A_placed_sound_gets_quieter_with_distance_and_is_gone_far_beyond_its_range()
    {
        new GameObject("Cam").AddComponent<Camera>();
        var levels = new List<float>();
        foreach (var d in new[] { 1f, 8f, 40f, 400f })
        {
            // Starts from an empty engine for the next distance, so an earlier tone cannot add to
            // the level; the camera has to be built again for the same reason.
            Engine.Reset();
            new GameObject("Cam").AddComponent<Camera>();
            Source(Tone(1f), new Vector3(0, 0, d));
            Level();
            levels.Add(Level().L);
        }
        Assert.True(levels[0] > levels[1] && levels[1] > levels[2] && levels[2] > levels[3], string.Join(" ", levels));
        // Exactly zero, not merely faint: at 400 units the source must add nothing.
        Assert.Equal(0f, levels[3]);
    }

    [Theory]
    [InlineData(1f, false, 1f)]
    [InlineData(0.5f, false, 2f)]
    [InlineData(0.2f, false, 5f)]
    [InlineData(0.2f, true, 1f)] // a menu sound keeps its own speed
    public void Slow_motion_stretches_a_game_sound_but_not_a_menu_sound(float timeScale, bool menu, float stretch)
    {
        var clip = Tone(0.1f);
        var s = Source(clip, Vector3.Zero, 0f, ignorePause: menu);
        var blocks = 0;
        // The limit of 1000 blocks ends the loop if the source never finishes.
        while (s.IsPlaying && blocks < 1000)
        {
            Level(441, timeScale);
            blocks++;
        }
        // The 4410-frame clip lasts 10 blocks of 441 at normal speed. At a time scale of 0.2 a
        // block uses up only 88.2 clip frames, which makes 50 blocks. One block either way is
        // allowed for rounding at the end.
        Assert.InRange(blocks, 10 * stretch - 1, 10 * stretch + 1);
    }

    [Fact]
    public void The_listeners_pause_holds_game_sounds_where_they_are_and_lets_menu_sounds_play()
    {
        var game = Source(Tone(1f), Vector3.Zero, 0f);
        var menu = Source(Tone(1f), Vector3.Zero, 0f, ignorePause: true);
        Level();
        AudioListener.Pause = true;
        // Read after the pause is set and before the next mix, so the paused source has to match
        // it exactly while the menu source, started alongside it, moves past it.
        var held = game.Time;
        var (l, _) = Level();
        Assert.Equal(held, game.Time);
        Assert.True(menu.Time > held);
        Assert.True(l > 0.3f); // the menu sound alone
        AudioListener.Pause = false;
        Level();
        Assert.True(game.Time > held);
    }

    [Fact]
    public void Many_loud_sounds_together_are_held_below_full_scale()
    {
        // Twelve equal tones in step would sum to a peak near 10.8. No warm-up block is dropped,
        // so the limit has to hold from the first frame, and the lower bound of 0.8 rules out
        // passing by turning the mix down too far.
        for (var i = 0; i < 12; i++) Source(Tone(1f, 0.9f), Vector3.Zero, 0f);
        var (l, r) = Level(8192);
        Assert.True(l <= 0.9f && r <= 0.9f, $"{l} {r}");
        Assert.True(l > 0.8f);
    }
}
