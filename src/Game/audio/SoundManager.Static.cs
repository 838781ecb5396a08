/*
 * Gives the game static entry points to the single SoundManager, so callers hold no reference to
 * it. Immediate plays go to the internal play methods and return an SMSound handle, one with
 * IsValid false when there is no instance. Volume and mute setters pass through Change, which
 * stores the value first and then has the live manager push it to its sources, while the getters
 * pass through Read.
 */
using CrumpleZone.Platform.Audio;

namespace CrumpleZone.Audio;

/// <summary>
/// The static face of the sound manager. Every call acts on the single instance; without one (no sound manager
/// in this run) plays are refused quietly and the volume calls work on the stored settings directly.
/// </summary>
public sealed partial class SoundManager
{
    /// <summary>
    /// Stands in for a handle when no manager exists, so callers can chain or test it without a
    /// null check. It bypasses Refuse, so SoundStats.Refused does not count it.
    /// </summary>
    private static SMSound Invalid(string name) => new() { Name = name ?? "", IsValid = false };

    public static void PlayMusic(string name) => Instance?.PlayMusicInternal(name);

    public static void StopMusic() => Instance?.StopMusicInternal();

    public static SMSound PlaySound(string name) => Instance?.PlaySoundInternal(name, true, 1f) ?? Invalid(name);

    /// <summary>
    /// Passing false for pausable makes the source ignore the listener's pause, so interface sounds
    /// keep playing while the game is paused.
    /// </summary>
    public static SMSound PlaySoundUI(string name) => Instance?.PlaySoundInternal(name, false, 1f) ?? Invalid(name);

    public static SMSound PlaySoundUI(string name, float sound_volume) => Instance?.PlaySoundInternal(name, false, sound_volume) ?? Invalid(name);

    /// <summary>A game sound placed at a point, at the given share of the effects volume.</summary>
    public static SMSound PlaySoundAt(string name, Vector3 position, float volume = 1f) =>
        (Instance?.PlaySoundInternal(name, true, volume) ?? Invalid(name)).SetVolume(volume).At(position);

    /// <summary>
    /// Plays a clip the caller already holds, which skips the load slot and the per-name duplicate
    /// limit; the overall MaxSounds limit still applies.
    /// </summary>
    public static SMSound PlaySound(AudioClip clip) => Instance?.PlayClipInternal(clip, true) ?? Invalid(clip?.Name ?? "");

    public static SMSound PlaySoundUI(AudioClip clip) => Instance?.PlayClipInternal(clip, false) ?? Invalid(clip?.Name ?? "");

    /// <summary>Plays after a delay: game time when pausable, else real time.</summary>
    public static void PlaySoundWithDelay(string name, float delay, bool pausable)
    {
        var m = Instance;
        if (m == null) return;
        // The caller gets no handle back, and the limits are checked when the delay ends rather
        // than now, so a delayed sound can still be refused.
        m.StartCoroutine(m.Delayed(name, delay, pausable));
    }

    private System.Collections.IEnumerator Delayed(string name, float delay, bool pausable)
    {
        if (pausable) yield return new WaitForSeconds(delay);
        else yield return new WaitForSecondsRealtime(delay);
        PlaySoundInternal(name, pausable, 1f);
    }

    public static void LoadSound(string name) => Instance?.LoadSoundInternal(name);

    public static void UnloadSound(string name, bool force) => Instance?.UnloadSoundInternal(name, force);

    public static void Pause()
    {
        // With AutoPause on, Update rewrites AudioListener.Pause from the time scale, so a manual
        // pause would be undone by the next frame; the call therefore acts only with AutoPause
        // off.
        if (Instance is { } m && !m._settings.AutoPause) AudioListener.Pause = true;
    }

    public static void UnPause()
    {
        if (Instance is { } m && !m._settings.AutoPause) AudioListener.Pause = false;
    }

    public static void StopAllPausableSounds() => Instance?.StopAllPausableSoundsInternal();

    public static void SetMusicVolume(float v) => Change(s => s.SetMusicVolume(v), m => m.ApplyMusicVolume());

    public static void SetSoundVolume(float v) => Change(s => s.SetSoundVolume(v), m => m.ApplySoundVolume());

    public static void SetMusicMuted(bool b) => Change(s => s.SetMusicMuted(b), m => m.ApplyMusicMuted());

    public static void SetSoundMuted(bool b) => Change(s => s.SetSoundMuted(b), m => m.ApplySoundMuted());

    public static float GetMusicVolume() => Read().GetMusicVolume();

    public static float GetSoundVolume() => Read().GetSoundVolume();

    public static bool GetMusicMuted() => Read().GetMusicMuted();

    public static bool GetSoundMuted() => Read().GetSoundMuted();

    public static bool IsValid() => !applicationIsQuitting;

    /// <summary>
    /// The order matters: apply reads m._settings, so the new value must be stored before the
    /// sources are updated. Without an instance there are no sources to update and storing is
    /// enough.
    /// </summary>
    private static void Change(Action<SoundManagerSettings> set, Action<SoundManager> apply)
    {
        var m = Instance;
        if (m == null)
        {
            set(Read());
            return;
        }
        set(m._settings);
        apply(m);
    }

    /// <summary>
    /// Without an instance this builds a new object from the store on each call. Loading comes
    /// before any setter runs because a setter saves all four values, and unloaded ones would
    /// overwrite the player's choices with defaults.
    /// </summary>
    private static SoundManagerSettings Read()
    {
        if (Instance is { } m) return m._settings;
        var s = new SoundManagerSettings();
        s.LoadSettings();
        return s;
    }
}
