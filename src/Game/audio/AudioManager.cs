using CrumpleZone.Platform.Audio;

namespace CrumpleZone.Audio;

/// <summary>
/// The scene's music: the menu track (the first of <see cref="tracks"/>) or the game tracks (the rest), changed
/// in turn when one has played its length of game time; and the player's music volume ("MusicVolume", 0-100).
/// </summary>
public sealed class AudioManager : Component
{
    public const string MusicVolumeKey = "MusicVolume";
    public const int DefaultMusicVolume = 20;
    public const float VolumeDelay = 0.5f;

    private static AudioManager? _instance;
    private Random _random = new(1);
    private Coroutine? _timer;

    static AudioManager() => Engine.ResetHooks += () => _instance = null;

    public static AudioManager? Instance => _instance.Alive() ? _instance : null;

    // ---- settings (scene data) ----

    /// <summary>Element 0 the menu music, 1 and above the game music; only names and lengths are used.</summary>
    public List<AudioClip> tracks { get; set; } = new();
    public int Seed { get; set; } = 1;

    // ---- state ----

    public int currTrack { get; private set; }

    public override void Awake()
    {
        _instance = this;
        _random = new Random(Seed);
    }

    public override void Start() => StartCoroutine(ApplyStoredVolume());

    private IEnumerator ApplyStoredVolume()
    {
        yield return new WaitForSeconds(VolumeDelay);
        SetVolume(SettingsStore.GetInt(MusicVolumeKey, DefaultMusicVolume));
    }

    public void PlayMenuMusic()
    {
        StopTimer();
        currTrack = 0;
        if (tracks.Count > 0) SoundManager.PlayMusic(tracks[0].Name);
    }

    /// <summary>A random game track; with only the menu track that one plays.</summary>
    public void PlayGameMusic()
    {
        if (tracks.Count < 2)
        {
            PlayMenuMusic();
            return;
        }
        currTrack = _random.Next(1, tracks.Count);
        PlayCurrent();
    }

    public void ChangeTrack()
    {
        if (tracks.Count < 2)
        {
            PlayMenuMusic();
            return;
        }
        currTrack = currTrack + 1 >= tracks.Count ? 1 : currTrack + 1;
        PlayCurrent();
    }

    private void PlayCurrent()
    {
        var clip = tracks[currTrack];
        SoundManager.PlayMusic(clip.Name);
        StopTimer();
        _timer = StartCoroutine(TrackChangeTimer(clip.Length));
    }

    public void StopMusic()
    {
        StopTimer();
        SoundManager.StopMusic();
    }

    /// <summary>Stores the slider's value (0-100, whole) and sets the music volume from it.</summary>
    public void SetVolume(float volume)
    {
        var whole = (int)Math.Clamp(volume, 0f, 100f);
        SettingsStore.SetInt(MusicVolumeKey, whole);
        SoundManager.SetMusicVolume(volume / 100f);
    }

    private IEnumerator TrackChangeTimer(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        _timer = null;
        ChangeTrack();
    }

    private void StopTimer()
    {
        if (_timer != null) StopCoroutine(_timer);
        _timer = null;
    }
}
