/*
 * Tests two layers: AudioManager, which picks tracks and turns the settings slider into a volume
 * on SoundManager, and MusicSequencer, which renders a track to samples. The first group needs a
 * PlayerSession and the scene objects made by Music; the second works on plain arrays, with left
 * and right samples alternating.
 */
using CrumpleZone.Audio;
using CrumpleZone.Audio.Synth;
using CrumpleZone.Platform.Audio;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.Audio;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The music layer and the music itself.</summary>
[Collection("Engine")]
public sealed class MusicTests
{
    /// <summary>
    /// Builds both managers and runs one frame. The order of the names is the track order, so the
    /// first is index 0. The SoundManager is made first, and the tracks are set before the
    /// AudioManager is added, so it never starts without them.
    /// </summary>
    private static AudioManager Music(params string[] names)
    {
        new GameObject("SoundManager").AddComponent<SoundManager>();
        var tracks = names.Select(n => SoundLibrary.Load(SoundLibrary.Root + SoundLibrary.MusicFolder + n)!).ToList();
        var m = new GameObject("AudioManager").AddComponent(new AudioManager { tracks = tracks });
        Engine.RunFrames(1);
        return m;
    }

    /// <summary>
    /// A level normally takes the second track; with a single one it must fall back to index 0
    /// instead of running past the list.
    /// </summary>
    [Fact]
    public void With_only_the_menu_track_a_level_plays_that_one()
    {
        using var run = new PlayerSession();
        var m = Music("garage");
        m.PlayGameMusic();
        Assert.Equal("garage", SoundManager.Instance!.CurrentMusicName);
        m.ChangeTrack();
        Assert.Equal("garage", SoundManager.Instance.CurrentMusicName);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void With_two_tracks_the_game_music_is_always_the_second_and_a_change_keeps_it_playing()
    {
        using var run = new PlayerSession();
        var m = Music("garage", "drive");
        m.PlayGameMusic();
        Assert.Equal(1, m.currTrack);
        var source = SoundManager.Instance!.MusicSource;
        m.ChangeTrack();
        Assert.Equal(1, m.currTrack);
        // The same source object shows that changing the track did not move the music to another
        // one.
        Assert.Same(source, SoundManager.Instance.MusicSource);
    }

    [Fact]
    public void The_slider_value_is_stored_whole_and_sets_the_music_volume_and_zero_silences_without_muting()
    {
        using var run = new PlayerSession();
        var m = Music("garage");
        // The fraction is cut off for storage, 37.9 becoming 37 where rounding would give 38, but
        // the volume uses the full value: 0.379.
        m.SetVolume(37.9f);
        Assert.Equal(37, SettingsStore.GetInt(AudioManager.MusicVolumeKey));
        Assert.Equal(0.379f, SoundManager.GetMusicVolume(), 4);
        m.PlayMenuMusic();
        m.SetVolume(0f);
        Assert.Equal(0f, SoundManager.Instance!.MusicSource!.Volume);
        // Silence by slider and the mute flag are separate states; zero must not set the flag.
        Assert.False(SoundManager.GetMusicMuted());
    }

    [Fact]
    public void The_stored_slider_value_is_applied_half_a_second_in()
    {
        using var run = new PlayerSession();
        // Stored before Music runs, so the manager finds it when it starts.
        SettingsStore.SetInt(AudioManager.MusicVolumeKey, 55);
        Music("garage");
        // One frame in, the volume is still the full 1. After 31 more, just over half a second at
        // 60 a second, it is 55 / 100.
        Assert.Equal(1f, SoundManager.GetMusicVolume());
        Engine.RunFrames(31);
        Assert.Equal(0.55f, SoundManager.GetMusicVolume(), 4);
    }

    [Theory]
    [InlineData("garage")]
    [InlineData("drive")]
    public void A_track_loops_without_a_jump_where_its_end_meets_its_start_on_either_side(string name)
    {
        var track = SoundLibrary.Music.Tracks[name];
        var loop = MusicSequencer.Render(track);
        // Samples for one side; the rendered array holds this many for each channel.
        var n = (int)Math.Round(track.LengthSeconds * AudioFormat.SampleRate);
        Assert.Equal(n * MusicSequencer.Channels, loop.Length);
        for (var ch = 0; ch < 2; ch++)
        {
            // Picks one side out of the alternating samples: left is at 2i, right at 2i + 1.
            var side = Enumerable.Range(0, n).Select(i => loop[2 * i + ch]).ToArray();
            // The step across the seam is no bigger than the usual step between neighbouring samples.
            var steps = new List<float>();
            for (var i = 1; i < side.Length; i++) steps.Add(MathF.Abs(side[i] - side[i - 1]));
            steps.Sort();
            // When the loop repeats, the last sample is followed by the first, so this is the step
            // a listener would hear at the join.
            var seam = MathF.Abs(side[0] - side[^1]);
            // Measured against the step that 99.9 percent of the others do not exceed, so a few
            // sharp attacks in the track cannot excuse a click. With 100,000 steps this is index
            // 99,900.
            Assert.True(seam <= steps[(int)(steps.Count * 0.999)], $"channel {ch}: seam {seam}");
        }
        Assert.True(loop.Max(MathF.Abs) <= 1f);
    }

    [Theory]
    [InlineData("garage")]
    [InlineData("drive")]
    public void The_music_is_stereo_its_sides_differ_yet_both_carry_the_track(string name)
    {
        var loop = MusicSequencer.Render(SoundLibrary.Music.Tracks[name]);
        // Sums of squares for left, right and their difference.
        double l2 = 0, r2 = 0, d2 = 0;
        for (var i = 0; i < loop.Length; i += 2)
        {
            l2 += loop[i] * loop[i];
            r2 += loop[i + 1] * loop[i + 1];
            d2 += (loop[i] - loop[i + 1]) * (loop[i] - loop[i + 1]);
        }
        // Both sides about as loud (within 3 dB), and what differs between them is a real share of the sound.
        Assert.InRange(10 * Math.Log10(l2 / r2), -3, 3);
        // Identical sides would give 0, unrelated ones about 1 and opposite ones 2, so 0.02 rules
        // out mono copied to both sides.
        Assert.True(d2 / (l2 + r2) > 0.02, $"side difference {d2 / (l2 + r2)}");
    }

    /// <summary>
    /// The squares of the two gains add up to 2 everywhere: 1 + 1 in the middle, 1.414 squared at a
    /// side. That keeps the loudness steady as a part moves.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1.414f, 0f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(1f, 0f, 1.414f)]
    [InlineData(5f, 0f, 1.414f)] // out of range: held at the side
    public void A_part_is_panned_with_equal_power(float pan, float left, float right)
    {
        var (l, r) = MusicSequencer.PanGains(pan);
        Assert.Equal(left, l, 2);
        Assert.Equal(right, r, 2);
    }

    /// <summary>
    /// Equal temperament from A4 = 440: an octave down halves it, and C4, nine semitones below, is
    /// 440 × 2^(-9/12) = 261.63. Sharps and flats are both read, and an unreadable name gives 0
    /// instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A3", 220f)]
    [InlineData("C4", 261.63f)]
    [InlineData("F#2", 92.5f)]
    [InlineData("Bb3", 233.08f)]
    [InlineData("x", 0f)]
    public void Note_names_give_their_pitch(string note, float hz) => Assert.Equal(hz, MusicSequencer.NoteFrequency(note), 1);
}
