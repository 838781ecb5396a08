/*
 * Holds two kinds of settings: public properties read from the JSON file by LoadResource, and
 * private volumes and mutes that LoadSettings takes from SettingsStore. SoundManager calls them in
 * that order, so stored player values land on the object it will use. Each setter changes one
 * value and saves at once, and the corrected getters combine a player volume with the file's
 * correction.
 */
namespace CrumpleZone.Audio;

/// <summary>
/// How the sound manager behaves (from data/sounds/SoundManagerSettings.json) and the player's stored music and
/// effect volumes and mutes ("SM_MusicVolume", "SM_SoundVolume", "SM_MusicMute", "SM_SoundMute").
/// </summary>
public sealed class SoundManagerSettings
{
    public const string ResourceFile = "sounds/SoundManagerSettings.json";
    /// <summary>
    /// These keys name the player's saved values; changing one would make the old value unreachable
    /// and bring back the default.
    /// </summary>
    public const string MusicVolumeKey = "SM_MusicVolume";
    public const string SoundVolumeKey = "SM_SoundVolume";
    public const string MusicMuteKey = "SM_MusicMute";
    public const string SoundMuteKey = "SM_SoundMute";

    /// <summary>
    /// When true, SoundManager.Update derives the pause from the time scale and the static Pause
    /// and UnPause calls do nothing.
    /// </summary>
    public bool AutoPause { get; set; } = true;
    [DataRange(0, 4)] public float MusicVolumeCorrection { get; set; } = 1f;
    /// <summary>
    /// Multiplies the stored volume without a further clamp: volume 0.5 with correction 2 gives 1,
    /// and volume 1 with correction 4 gives 4.
    /// </summary>
    [DataRange(0, 4)] public float SoundVolumeCorrection { get; set; } = 1f;
    [DataRange(0, 30)] public float MusicFadeTime { get; set; } = 2f;
    /// <summary>Sounds made ready at start (kept without loading).</summary>
    [DataRange(0, 64)] public List<string> PreloadedLoadedClips { get; set; } = new();

    private float _volumeMusic = 1f;
    private float _volumeSound = 1f;
    private bool _mutedMusic;
    private bool _mutedSound;

    /// <summary>The settings file, or none when it is missing or unreadable.</summary>
    public static SoundManagerSettings? LoadResource()
    {
        var read = DataFiles.ReadJson<SoundManagerSettings>(DataFiles.Asset(ResourceFile));
        if (read.Ok) return read.Value;
        // The reason is logged here and null returned, leaving the caller to fall back on default
        // settings.
        DebugLog.LogWarning($"[SoundManagerSettings].LoadResource() {read.Error}");
        return null;
    }

    public void LoadSettings()
    {
        // A missing key counts as full volume, and a stored 1.7 is brought back to 1.
        _volumeMusic = Math.Clamp(SettingsStore.GetFloat(MusicVolumeKey, 1f), 0f, 1f);
        _volumeSound = Math.Clamp(SettingsStore.GetFloat(SoundVolumeKey, 1f), 0f, 1f);
        // Only a stored 1 means muted; a missing key or any other number means audible.
        _mutedMusic = SettingsStore.GetInt(MusicMuteKey, 0) == 1;
        _mutedSound = SettingsStore.GetInt(SoundMuteKey, 0) == 1;
    }

    /// <summary>
    /// Writes all four values whichever one changed, so an object must have run LoadSettings before
    /// its setters are used, or defaults replace the other three.
    /// </summary>
    public void SaveSettings()
    {
        SettingsStore.SetFloat(MusicVolumeKey, _volumeMusic);
        SettingsStore.SetFloat(SoundVolumeKey, _volumeSound);
        SettingsStore.SetInt(MusicMuteKey, _mutedMusic ? 1 : 0);
        SettingsStore.SetInt(SoundMuteKey, _mutedSound ? 1 : 0);
    }

    public float GetMusicVolume() => _volumeMusic;
    public float GetSoundVolume() => _volumeSound;
    public bool GetMusicMuted() => _mutedMusic;
    public bool GetSoundMuted() => _mutedSound;

    public void SetMusicVolume(float v)
    {
        _volumeMusic = Clamp01(v);
        SaveSettings();
    }

    public void SetSoundVolume(float v)
    {
        _volumeSound = Clamp01(v);
        SaveSettings();
    }

    public void SetMusicMuted(bool muted)
    {
        _mutedMusic = muted;
        SaveSettings();
    }

    public void SetSoundMuted(bool muted)
    {
        _mutedSound = muted;
        SaveSettings();
    }

    public float GetMusicVolumeCorrected() => _volumeMusic * MusicVolumeCorrection;
    public float GetSoundVolumeCorrected() => _volumeSound * SoundVolumeCorrection;

    /// <summary>
    /// Math.Clamp would pass NaN through, so non-finite input is caught first and becomes 1, as
    /// does infinity; 1.3 gives 1 and -0.2 gives 0.
    /// </summary>
    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
