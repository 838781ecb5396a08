/*
 * Plays looping music by name and crossfades between tracks. Starting a track first hands the
 * current source to _musicFadingsOut, then creates a new source at volume zero and keeps it in
 * _music. FadeMusic has to be called repeatedly with elapsed real time, as it moves the volumes
 * and destroys sources that have faded out.
 */
using CrumpleZone.Platform.Audio;

namespace CrumpleZone.Audio;

/// <summary>The music side of the sound manager: one track at a time, faded in and out in real time.</summary>
public sealed partial class SoundManager
{
    internal void PlayMusicInternal(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            DebugLog.Log("Music empty or null");
            return;
        }
        // The name is recorded even when its clip fails to load, so asking again for a missing
        // track also ends here until the music is stopped or changed.
        if (name == _currentMusicName)
        {
            DebugLog.Log("Music already playing: " + name);
            return;
        }
        // Must come before the name is set, because stopping clears _currentMusicName.
        StopMusicInternal();
        _currentMusicName = name;
        var clip = SoundLibrary.Load(SoundLibrary.Root + SoundLibrary.MusicFolder + name);
        if (clip == null) DebugLog.Log("Music not loaded: " + name);
        var go = GameObject.Beside("Music: " + name, Transform);
        var source = go.AddComponent(new AudioSource
        {
            Loop = true,
            Priority = 0,
            PlayOnAwake = false,
            Mute = _settings.GetMusicMuted(),
            IgnoreListenerPause = true,
            Bus = AudioBus.Music,
            Clip = clip,
            Volume = 0,
        });
        source.Play();
        _music = new SMMusic { Source = source, Timer = 0, TargetVolume = _settings.GetMusicVolumeCorrected(), FadingTime = _settings.MusicFadeTime, FadingIn = true };
    }

    internal void StopMusicInternal()
    {
        _currentMusicName = "";
        if (_music?.Source.Alive() == true)
        {
            // Fades from the volume reached so far, so a track stopped halfway up to 0.6 falls
            // from 0.3 without a jump.
            _musicFadingsOut.Add(new SMMusicFadingOut { Source = _music.Source, Timer = 0, FadingTime = _settings.MusicFadeTime, StartVolume = _music.Source!.Volume });
        }
        _music = null;
    }

    private void FadeMusic(float realDelta)
    {
        // Runs backwards so that RemoveAt does not skip an entry.
        for (var i = _musicFadingsOut.Count - 1; i >= 0; i--)
        {
            var f = _musicFadingsOut[i];
            if (!f.Source.Alive())
            {
                _musicFadingsOut.RemoveAt(i);
                continue;
            }
            f.Timer += realDelta;
            // Checked before the division below, so a fading time of zero ends the fade at once.
            if (f.Timer >= f.FadingTime)
            {
                GameObject.Destroy(f.Source!.GameObject);
                _musicFadingsOut.RemoveAt(i);
            }
            else
            {
                f.Source!.Volume = f.StartVolume * (1 - f.Timer / f.FadingTime);
            }
        }
        if (_music is not { FadingIn: true } m || !m.Source.Alive()) return;
        m.Timer += realDelta;
        if (m.Timer >= m.FadingTime)
        {
            m.Source!.Volume = m.TargetVolume;
            m.FadingIn = false;
        }
        else
        {
            // Linear rise: 0.5 s into a 2 s fade towards 0.8 gives 0.2.
            m.Source!.Volume = m.TargetVolume * m.Timer / m.FadingTime;
        }
    }

    /// <summary>The current track's source, if one plays (tests and the report).</summary>
    public AudioSource? MusicSource => _music?.Source;
    public int FadingOutCount => _musicFadingsOut.Count;
}
