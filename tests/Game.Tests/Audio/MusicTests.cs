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
    private static AudioManager Music(params string[] names)
    {
        new GameObject("SoundManager").AddComponent<SoundManager>();
        var tracks = names.Select(n => SoundLibrary.Load(SoundLibrary.Root + SoundLibrary.MusicFolder + n)!).ToList();
        var m = new GameObject("AudioManager").AddComponent(new AudioManager { tracks = tracks });
        Engine.RunFrames(1);
        return m;
    }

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
        Assert.Same(source, SoundManager.Instance.MusicSource);
    }

    [Fact]
    public void The_slider_value_is_stored_whole_and_sets_the_music_volume_and_zero_silences_without_muting()
    {
        using var run = new PlayerSession();
        var m = Music("garage");
        m.SetVolume(37.9f);
        Assert.Equal(37, SettingsStore.GetInt(AudioManager.MusicVolumeKey));
        Assert.Equal(0.379f, SoundManager.GetMusicVolume(), 4);
        m.PlayMenuMusic();
        m.SetVolume(0f);
        Assert.Equal(0f, SoundManager.Instance!.MusicSource!.Volume);
        Assert.False(SoundManager.GetMusicMuted());
    }

    [Fact]
    public void The_stored_slider_value_is_applied_half_a_second_in()
    {
        using var run = new PlayerSession();
        SettingsStore.SetInt(AudioManager.MusicVolumeKey, 55);
        Music("garage");
        Assert.Equal(1f, SoundManager.GetMusicVolume());
        Engine.RunFrames(31);
        Assert.Equal(0.55f, SoundManager.GetMusicVolume(), 4);
    }

    [Theory]
    [InlineData("garage")]
    [InlineData("drive")]
    public void A_track_loops_without_a_jump_where_its_end_meets_its_start(string name)
    {
        var track = SoundLibrary.Music.Tracks[name];
        var loop = MusicSequencer.Render(track);
        Assert.Equal((int)Math.Round(track.LengthSeconds * AudioFormat.SampleRate), loop.Length);
        // The step across the seam is no bigger than the usual step between neighbouring samples.
        var steps = new List<float>();
        for (var i = 1; i < loop.Length; i++) steps.Add(MathF.Abs(loop[i] - loop[i - 1]));
        steps.Sort();
        var seam = MathF.Abs(loop[0] - loop[^1]);
        Assert.True(seam <= steps[(int)(steps.Count * 0.999)], $"seam {seam}");
        Assert.True(loop.Max(MathF.Abs) <= 1f);
    }

    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A3", 220f)]
    [InlineData("C4", 261.63f)]
    [InlineData("F#2", 92.5f)]
    [InlineData("Bb3", 233.08f)]
    [InlineData("x", 0f)]
    public void Note_names_give_their_pitch(string note, float hz) => Assert.Equal(hz, MusicSequencer.NoteFrequency(note), 1);
}
