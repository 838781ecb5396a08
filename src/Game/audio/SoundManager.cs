/*
 * Plays and tracks the game's sounds. A play request is checked against the limits, given its own
 * source and listed in _sounds; a preloaded clip starts at once, while others wait in LoadAndPlay
 * for the single load slot. Update removes finished sounds, follows the time scale for pausing and
 * advances music fades, and LateUpdate moves attached sources. Setup must run before the settings
 * count, since it replaces the default settings object and then pushes volumes and mutes to the
 * sources. _loadingInProgress is shared by the loading coroutines and Stop, which must each
 * release it when their sound holds it.
 */
using CrumpleZone.Platform.Audio;

namespace CrumpleZone.Audio;

/// <summary>
/// The game's audio service, alive for the whole run: short sounds by name, each on a source of its own that goes
/// when the sound ends (at most <see cref="MaxSounds"/> at once, <see cref="MaxDuplicates"/> of one name), one music
/// track at a time with fades in real time, clips loaded on first use through a single load slot, and the stored
/// music and effect volumes and mutes.
/// </summary>
public sealed partial class SoundManager : PersistentSingleton<SoundManager>, ILevelSounds
{
    /// <summary>
    /// Counts entries of _sounds, so sounds still loading and finished ones not yet removed take up
    /// room too.
    /// </summary>
    public const int MaxSounds = 17;
    public const int MaxDuplicates = 9;
    /// <summary>
    /// Time scales below this count as paused for AutoPause: 0.05 pauses the listener, exactly 0.1
    /// does not.
    /// </summary>
    public const float PausedTimeScale = 0.1f;

    public static bool applicationIsQuitting { get; private set; }

    private SoundManagerSettings _settings = new();
    private readonly List<SMSound> _sounds = new();
    /// <summary>
    /// Clips that start without the load slot. Names are matched case-sensitively, and an entry of
    /// level 2 or more leaves only by a forced unload.
    /// </summary>
    private readonly Dictionary<string, PreloadedClip> _preloadedClips = new(16, StringComparer.Ordinal);
    private SMMusic? _music;
    private string _currentMusicName = "";
    private readonly List<SMMusicFadingOut> _musicFadingsOut = new();
    /// <summary>
    /// True while one coroutine owns the load slot; that sound has IsPossessedLoading set. If the
    /// owner ended without clearing it, every later load would wait forever.
    /// </summary>
    private bool _loadingInProgress;
    private bool _started;
    /// <summary>The current level's own effects factor (not stored; back to 1 with the next scene).</summary>
    private float _levelSoundVolume = 1f;

    /// <summary>
    /// The flag is static and outlives the instance, so the engine's reset has to clear it for the
    /// next run.
    /// </summary>
    static SoundManager() => Engine.ResetHooks += () => applicationIsQuitting = false;

    /// <summary>Effects volume a new sound starts at: the stored volume, its correction and the level's factor.</summary>
    public static float CorrectedSoundVolume => Instance is { } m ? m._settings.GetSoundVolumeCorrected() * m._levelSoundVolume : 1f;

    /// <summary>Whether effects are muted (the car streams follow it too).</summary>
    public static bool SoundMuted => Instance is { } m && m._settings.GetSoundMuted();

    public string CurrentMusicName => _currentMusicName;
    public int SoundCount => _sounds.Count;
    public IReadOnlyList<SMSound> Sounds => _sounds;
    public bool LoadSlotTaken => _loadingInProgress;

    protected override void OnInstanceAwake()
    {
        LevelAudio.Sounds = this;
        SceneManager.SceneLoaded += OnSceneLoaded;
        // Ready at creation (the Part's first frame), so a scene's first-frame sounds find it set up.
        Setup();
    }

    public override void Start() => Setup();

    private void Setup()
    {
        // Both OnInstanceAwake and Start call this; the guard keeps the second call from replacing
        // settings already in use.
        if (_started) return;
        _started = true;
        var loaded = SoundManagerSettings.LoadResource();
        if (loaded == null) DebugLog.Log("SoundManagerSettings not founded resources. Using default settings");
        _settings = loaded ?? new SoundManagerSettings();
        // The file supplies behaviour and corrections, then the player's stored volumes and mutes
        // are laid over it. Both must be in place before the Apply calls below.
        _settings.LoadSettings();
        SoundLibrary.WarmUp();
        foreach (var name in _settings.PreloadedLoadedClips)
        {
            var clip = SoundLibrary.Load(SoundLibrary.Root + SoundLibrary.SoundsFolder + name);
            // A name whose clip cannot be loaded is left out, so playing it later takes the
            // asynchronous path instead.
            if (clip != null) _preloadedClips[name] = new PreloadedClip { clip = clip, level = 1 };
        }
        ApplySoundVolume();
        ApplyMusicVolume();
        ApplySoundMuted();
        ApplyMusicMuted();
    }

    public SoundManagerSettings GetSettings() => _settings;

    private void OnSceneLoaded(Scene scene)
    {
        if (IsDestroyed) return;
        _levelSoundVolume = 1f;
        ApplySoundVolume();
    }

    public override void OnDestroy()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        // Clears the registration only if it is still this object's, so a different one registered
        // since stays in place.
        if (ReferenceEquals(LevelAudio.Sounds, this)) LevelAudio.Sounds = null;
        // Destroying a spare manager while another is the instance must not mark the run as
        // quitting; only losing the instance itself does.
        if (ReferenceEquals(Instance, this) || Instance == null) applicationIsQuitting = true;
    }

    // ---- ILevelSounds ----

    void ILevelSounds.PlaySound(string name) => PlaySoundInternal(name, true, 1f);

    void ILevelSounds.PlaySound(string name, float volume) => PlaySoundInternal(name, true, volume).SetVolume(volume);

    void ILevelSounds.PlaySoundUI(string name) => PlaySoundInternal(name, false, 1f);

    void ILevelSounds.PlaySoundAt(string name, Vector3 position, float volume) =>
        PlaySoundInternal(name, true, volume).SetVolume(volume).At(position);

    void ILevelSounds.SetLevelSoundVolume(float volume)
    {
        // NaN and infinities become 1, other values are held to 0..1, so 1.5 gives 1 and -0.2
        // gives 0.
        _levelSoundVolume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        ApplySoundVolume();
    }

    // ---- sounds ----

    internal SMSound PlaySoundInternal(string name, bool pausable, float volume)
    {
        var sound = new SMSound { Name = name ?? "", SelfVolume = volume, Pausable = pausable };
        if (string.IsNullOrEmpty(name))
        {
            DebugLog.Log("Sound null or empty");
            return Refuse(sound);
        }
        var same = 0;
        foreach (var s in _sounds) if (s.Name == name) same++;
        // With nine of the name already listed, same is 9 and the tenth is refused; with eight,
        // this one becomes the ninth.
        if (same > MaxDuplicates - 1)
        {
            DebugLog.Log("Too much duplicates for sound: " + name);
            return Refuse(sound);
        }
        if (_sounds.Count >= MaxSounds)
        {
            DebugLog.Log("Too much sounds");
            return Refuse(sound);
        }
        // The source is made and listed before any loading, so a sound waiting for its clip
        // already counts towards both limits.
        CreateSource(sound, pausable);
        if (_preloadedClips.TryGetValue(name, out var pre) && pre.clip != null)
        {
            sound.Source!.Clip = pre.clip;
            sound.Source.Play();
        }
        else
        {
            sound.LoadingCoroutine = StartCoroutine(LoadAndPlay(sound));
        }
        return sound;
    }

    /// <summary>
    /// Takes the clip as given: no duplicate check and no coroutine, only the overall limit.
    /// </summary>
    private SMSound PlayClipInternal(AudioClip? clip, bool pausable)
    {
        var sound = new SMSound { Name = clip?.Name ?? "", SelfVolume = 1f, Pausable = pausable };
        if (_sounds.Count >= MaxSounds)
        {
            DebugLog.Log("Too much sounds");
            return Refuse(sound);
        }
        CreateSource(sound, pausable);
        sound.Source!.Clip = clip;
        sound.Source.Play();
        return sound;
    }

    private void CreateSource(SMSound sound, bool pausable)
    {
        var go = GameObject.Beside("Sound: " + sound.Name, Transform);
        var source = go.AddComponent(new AudioSource
        {
            Priority = 128,
            PlayOnAwake = false,
            Mute = _settings.GetSoundMuted(),
            // The caller's own factor counts from the first sample, not from the next change of the volume.
            Volume = sound.SelfVolume * CorrectedSoundVolume,
            IgnoreListenerPause = !pausable,
            Bus = AudioBus.Effects,
        });
        sound.Source = source;
        // The handle stays valid from here until RemoveFinishedSound drops it from the list.
        sound.IsValid = true;
        _sounds.Add(sound);
        SoundStats.Played(sound.Name);
    }

    /// <summary>
    /// A refused handle never enters _sounds and has no source; only the counter records it.
    /// </summary>
    private static SMSound Refuse(SMSound sound)
    {
        sound.IsValid = false;
        SoundStats.Refused++;
        return sound;
    }

    private IEnumerator LoadAndPlay(SMSound sound)
    {
        // Keeps RemoveFinishedSound away while the source has no clip and is not playing, which
        // would otherwise look finished.
        sound.IsLoading = true;
        while (_loadingInProgress) yield return null;
        // No yield lies between seeing the slot free and taking it, so two waiting coroutines
        // cannot both get it.
        _loadingInProgress = true;
        sound.IsPossessedLoading = true;
        var request = SoundLibrary.LoadAsync(SoundLibrary.Root + SoundLibrary.SoundsFolder + sound.Name);
        while (!request.IsDone) yield return null;
        // Released before the result is looked at, so a failed load also lets the next sound in.
        _loadingInProgress = false;
        sound.IsPossessedLoading = false;
        if (request.Clip == null) DebugLog.Log("Sound not loaded: " + sound.Name);
        sound.IsLoading = false;
        sound.LoadingCoroutine = null;
        // The source may have been destroyed during the load. With IsLoading now false, the next
        // cleanup can drop the entry.
        if (!sound.Source.Alive()) yield break;
        sound.Source!.Clip = request.Clip;
        sound.Source.Play();
    }

    /// <summary>Stops one sound (a sound still loading gives up its load).</summary>
    public void Stop(SMSound sound)
    {
        if (sound.IsLoading)
        {
            if (sound.LoadingCoroutine != null) StopCoroutine(sound.LoadingCoroutine);
            // A stopped coroutine never reaches its own release, so it is done here, but only for
            // the sound that owns the slot; a sound merely queueing would otherwise free another's
            // load.
            if (sound.IsPossessedLoading) _loadingInProgress = false;
            sound.IsPossessedLoading = false;
            sound.IsLoading = false;
            sound.LoadingCoroutine = null;
            return;
        }
        // Only stops playback. The entry and its game object go later, when RemoveFinishedSound
        // finds it finished.
        if (sound.Source.Alive()) sound.Source!.Stop();
    }

    internal void LoadSoundInternal(string name)
    {
        var clip = SoundLibrary.Load(SoundLibrary.Root + SoundLibrary.SoundsFolder + name);
        if (clip == null) return;
        // An existing entry is kept, along with its level.
        if (!_preloadedClips.ContainsKey(name)) _preloadedClips[name] = new PreloadedClip { clip = clip, level = 1 };
    }

    internal void UnloadSoundInternal(string name, bool force)
    {
        if (applicationIsQuitting) return;
        // Entries created at level 1 go on a plain unload; force is needed from level 2.
        if (_preloadedClips.TryGetValue(name, out var pre) && (pre.level < 2 || force)) _preloadedClips.Remove(name);
    }

    internal void StopAllPausableSoundsInternal()
    {
        foreach (var s in _sounds)
        {
            if (s.Pausable) Stop(s);
        }
    }

    // ---- every frame ----

    public override void Update()
    {
        RemoveFinishedSound();
        if (_settings.AutoPause)
        {
            var paused = Time.TimeScale < PausedTimeScale;
            // Written only when the state changes, which covers both pausing and resuming.
            if (paused != AudioListener.Pause) AudioListener.Pause = paused;
        }
        // Unscaled time keeps fades moving while the time scale is 0.
        FadeMusic(Time.UnscaledDeltaTime);
    }

    public override void LateUpdate()
    {
        foreach (var s in _sounds)
        {
            // When the followed object is gone, the source simply stays at its last position and
            // plays on.
            if (s.IsAttachedToTransform && s.Attach != null && !s.Attach.GameObject.IsDestroyed && s.Source.Alive()) s.Source!.Transform.Position = s.Attach!.Position;
        }
    }

    /// <summary>
    /// Removes at most one sound per call, so three finished sounds take three frames to clear.
    /// Returning straight after RemoveAt also means the shifted indices are never used.
    /// </summary>
    private void RemoveFinishedSound()
    {
        for (var i = 0; i < _sounds.Count; i++)
        {
            var s = _sounds[i];
            if (!IsFinished(s)) continue;
            s.IsValid = false;
            _sounds.RemoveAt(i);
            if (s.Source.Alive()) GameObject.Destroy(s.Source!.GameObject);
            return;
        }
    }

    /// <summary>
    /// The order of tests matters: loading sounds are kept first, then a dead source counts as
    /// finished. A silent source is still kept if its clip's data is not loaded yet, or if it is
    /// pausable and the listener is paused, since it will go on later.
    /// </summary>
    private static bool IsFinished(SMSound s)
    {
        if (s.IsLoading) return false;
        if (!s.Source.Alive()) return true;
        var src = s.Source!;
        if (src.IsPlaying) return false;
        if (src.Clip is { IsLoaded: false }) return false;
        return !(s.Pausable && AudioListener.Pause);
    }

    // ---- applying the settings ----

    private void ApplySoundVolume()
    {
        // Recomputes from SelfVolume, so repeated changes do not pile up: own factor 0.5, stored
        // volume 0.8, correction 1 and level factor 0.5 give 0.2.
        foreach (var s in _sounds)
        {
            if (s.Source.Alive()) s.Source!.Volume = s.SelfVolume * CorrectedSoundVolume;
        }
    }

    private void ApplyMusicVolume()
    {
        if (_music?.Source.Alive() != true) return;
        // Ends a running fade-in, so the track jumps to the new volume instead of climbing on
        // towards an old target.
        _music.FadingIn = false;
        _music.TargetVolume = _settings.GetMusicVolumeCorrected();
        _music.Source!.Volume = _music.TargetVolume;
    }

    private void ApplySoundMuted()
    {
        foreach (var s in _sounds)
        {
            if (s.Source.Alive()) s.Source!.Mute = _settings.GetSoundMuted();
        }
    }

    private void ApplyMusicMuted()
    {
        if (_music?.Source.Alive() == true) _music.Source!.Mute = _settings.GetMusicMuted();
        // Tracks on their way out are still audible, so they have to follow the mute as well.
        foreach (var f in _musicFadingsOut)
        {
            if (f.Source.Alive()) f.Source!.Mute = _settings.GetMusicMuted();
        }
    }
}
