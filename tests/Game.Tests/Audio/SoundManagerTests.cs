/*
 * Drives SoundManager through its static calls while a live component, its sources and the frame
 * loop run underneath. A test opens a PlayerSession first, then usually calls Manager to attach
 * the component and run one frame, and only then plays sounds or sets volumes; the last test
 * starts without that step on purpose. Time is moved by running frames, 60 to a second, so fades
 * and clip ends are reached by counting them. The engine, settings and log are static, so the
 * class joins the Engine collection and does not run in parallel with the other classes there.
 */
using CrumpleZone.Audio;
using CrumpleZone.Crash;
using CrumpleZone.Platform.Audio;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.Audio;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The sound manager on a real settings store: its limits, refusals, fades, pause and stored volumes.</summary>
[Collection("Engine")]
public sealed class SoundManagerTests
{
    private static SoundManager Manager()
    {
        var m = new GameObject("SoundManager").AddComponent<SoundManager>();
        Engine.RunFrames(1);
        return m;
    }

    /// <summary>
    /// Eighteen different names: indexes 0 to 16 fill the overall limit of 17, and Names[17] is the
    /// one refused. A repeated name would count towards the limit per name as well.
    /// </summary>
    private static readonly string[] Names =
    {
        "impact_light", "impact_heavy", "metal_hit", "prop_hit_1", "prop_hit_2", "glass_break", "window_break", "brick_break",
        "wood_break", "part_off", "dummy_hit", "gear_shift", "coin", "gold", "click1", "pip", "GO", "CarBuy",
    };

    [Theory]
    [InlineData(true, 9, "Too much duplicates for sound: impact_heavy")]
    [InlineData(false, 17, "Too much sounds")]
    public void The_tenth_of_one_name_and_the_eighteenth_of_any_are_refused(bool sameName, int allowed, string line)
    {
        using var run = new PlayerSession();
        var m = Manager();
        // No frame runs between these calls, so no clip can end and free a place before the limit
        // is reached.
        for (var i = 0; i < allowed; i++) Assert.True(SoundManager.PlaySound(sameName ? "impact_heavy" : Names[i]).IsValid);
        var refused = SoundManager.PlaySound(sameName ? "impact_heavy" : Names[allowed]);
        Assert.False(refused.IsValid);
        Assert.Contains(line, DebugLog.Recent);
        Assert.Equal(allowed, m.SoundCount);
        // Only the last call may count as refused, which also needs the counter to start from zero
        // in a new session.
        Assert.Equal(1, SoundStats.Refused);
    }

    [Theory]
    [InlineData("", "Sound null or empty")]
    [InlineData("no_such_sound", "Sound not loaded: no_such_sound")]
    public void An_empty_or_unknown_name_is_refused_with_a_log_line_and_no_exception(string name, string line)
    {
        using var run = new PlayerSession();
        var m = Manager();
        var sound = SoundManager.PlaySound(name);
        // The frames give a failure that only shows up in a later update the chance to reach
        // Engine.ExceptionCount.
        Engine.RunFrames(3);
        Assert.False(sound.IsValid);
        Assert.Contains(line, DebugLog.Recent);
        Assert.Equal(0, m.SoundCount);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void Music_fades_in_and_out_in_real_time_while_the_game_is_paused_and_a_track_asked_twice_keeps_playing()
    {
        using var run = new PlayerSession();
        var m = Manager();
        // The time scale is zero before the music starts, so any rise in volume must come from
        // unscaled time.
        Time.TimeScale = 0f;
        SoundManager.PlayMusic("garage");
        // The source is kept here because MusicSource points at the new track once another one is
        // asked for.
        var garage = m.MusicSource!;
        Engine.RunFrames(60); // 1 s of the 2 s fade
        Assert.InRange(garage.Volume, 0.45f, 0.55f);
        // 60 + 61 = 121 frames, one past the 2 s fade, so rounding in the frame times cannot leave
        // the volume just under 1.
        Engine.RunFrames(61);
        Assert.Equal(1f, garage.Volume);

        SoundManager.PlayMusic("drive");
        var drive = m.MusicSource!;
        Engine.RunFrames(60);
        // Halfway through the cross-fade both sources play: the old one falls from 1 while the new
        // one climbs from 0.
        Assert.InRange(garage.Volume, 0.45f, 0.55f);
        Assert.InRange(drive.Volume, 0.45f, 0.55f);
        Engine.RunFrames(61);
        Assert.True(garage.IsDestroyed);
        Assert.Equal(0, m.FadingOutCount);

        var time = drive.Time;
        SoundManager.PlayMusic("drive");
        Assert.Contains("Music already playing: drive", DebugLog.Recent);
        // The same source object, with a position that still moves forward below, shows that the
        // second request neither replaced nor restarted the track.
        Assert.Same(drive, m.MusicSource);
        Engine.RunFrames(1);
        Assert.True(drive.Time > time);
    }

    [Fact]
    public void With_the_game_stopped_game_sounds_hold_and_stay_while_menu_sounds_play_and_go()
    {
        using var run = new PlayerSession();
        var m = Manager();
        var game = SoundManager.PlaySound("impact_heavy");
        var menu = SoundManager.PlaySoundUI("click1");
        Engine.RunFrames(1);
        Time.TimeScale = 0f;
        // One frame passes before the position is read, so the pause has taken hold and the value
        // can be compared exactly later.
        Engine.RunFrames(1);
        var held = game.Source!.Time;
        Engine.RunFrames(120);
        Assert.True(AudioListener.Pause);
        Assert.Equal(held, game.Source!.Time);
        Assert.True(game.IsValid);
        Assert.False(menu.IsValid); // the click ran out and was removed
        Time.TimeScale = 1f;
        Engine.RunFrames(2);
        Assert.False(AudioListener.Pause);
        Assert.True(game.Source!.Time > held);
        Assert.Equal(1, m.SoundCount);
    }

    [Fact]
    public void Volumes_and_mutes_are_stored_at_once_and_read_back_by_the_next_run()
    {
        using var run = new PlayerSession();
        Manager();
        SoundManager.SetMusicVolume(0.3f);
        SoundManager.SetSoundVolume(0.6f);
        SoundManager.SetMusicMuted(true);
        SoundManager.SetSoundMuted(false);
        // Nothing is saved explicitly between the setters and these reads, so the setters
        // themselves must write the store.
        Assert.Equal(0.3f, SettingsStore.GetFloat("SM_MusicVolume"));
        Assert.Equal(1, SettingsStore.GetInt("SM_MusicMute"));
        Assert.Equal(0, SettingsStore.GetInt("SM_SoundMute"));

        run.Restart();
        Manager();
        Assert.Equal(0.3f, SoundManager.GetMusicVolume());
        Assert.Equal(0.6f, SoundManager.GetSoundVolume());
        Assert.True(SoundManager.GetMusicMuted());
        Assert.False(SoundManager.GetSoundMuted());
        SoundManager.PlayMusic("garage");
        Assert.True(SoundManager.Instance!.MusicSource!.Mute);
    }

    [Fact]
    public void A_sounds_own_factor_takes_effect_at_once_and_stays_through_a_volume_change()
    {
        using var run = new PlayerSession();
        Manager();
        SoundManager.SetSoundVolume(1f);
        var click = SoundManager.PlaySoundUI("click1", 0.02f);
        Assert.Equal(0.02f, click.Source!.Volume, 4);
        SoundManager.SetSoundVolume(0.5f);
        // The expected volume is the sound's own factor times the corrected master volume. The
        // next line is needed too, since a corrected volume stuck at 1 would satisfy this one.
        Assert.Equal(0.02f * SoundManager.CorrectedSoundVolume, click.Source.Volume, 4);
        Assert.True(click.Source.Volume < 0.02f);
    }

    [Fact]
    public void The_countdowns_half_volume_is_for_its_level_only_and_never_stored()
    {
        using var run = new PlayerSession();
        Manager();
        SoundManager.SetSoundVolume(0.8f);
        new GameObject("Countdown").AddComponent<CountdownTimer>();
        Engine.RunFrames(1);
        // The countdown halves only the effective volume, 0.8 × 0.5 = 0.4; the stored value and
        // the getter below stay at 0.8.
        Assert.Equal(0.4f, SoundManager.CorrectedSoundVolume, 4);
        Assert.Equal(0.8f, SettingsStore.GetFloat("SM_SoundVolume"));
        Assert.Equal(0.8f, SoundManager.GetSoundVolume());
    }

    [Fact]
    public void Without_clips_settings_or_a_manager_every_call_is_quiet_and_nothing_throws()
    {
        using var run = new PlayerSession();
        // No manager exists yet, so playing gives an invalid handle, while the volume setter still
        // works through the settings alone.
        Assert.False(SoundManager.PlaySound("pip").IsValid);
        SoundManager.PlayMusic("garage");
        SoundManager.SetSoundVolume(0.5f);
        Assert.Equal(0.5f, SoundManager.GetSoundVolume());

        // The assets path is static, so the finally block must put it back or later tests would
        // look in the empty folder. The folder itself is disposed after that block.
        var assets = GamePaths.AssetsDir;
        using var empty = new TempDataFolder();
        try
        {
            GamePaths.AssetsDir = empty.Path;
            Manager();
            Assert.Contains("SoundManagerSettings not founded resources. Using default settings", DebugLog.Recent);
            SoundManager.PlaySound("pip");
            SoundManager.PlaySoundUI("click1", 0.02f);
            SoundManager.PlayMusic("garage");
            var music = new GameObject("Music").AddComponent(new AudioManager());
            music.PlayGameMusic();
            Engine.RunFrames(60);
            Assert.Equal(0, Engine.ExceptionCount);
        }
        finally
        {
            GamePaths.AssetsDir = assets;
        }
    }
}
