namespace CrumpleZone.UI;

/// <summary>
/// The settings screen's stored values: graphics quality, music and effects volume, control type, fullscreen. Each is
/// read with a fallback to a sane value when the store holds something out of range. The sound system reads the
/// volumes from the same keys and hears of changes through <see cref="VolumesChanged"/>.
/// </summary>
public static class GameSettings
{
    /// <summary>The music slider's value (int 0..100).</summary>
    public const string MusicVolumeKey = "MusicVolume";
    public const int DefaultMusicVolume = 20;
    /// <summary>The sound system's music and effects volumes (float 0..1).</summary>
    public const string SoundManagerMusicKey = "SM_MusicVolume";
    public const string SoundManagerSoundKey = "SM_SoundVolume";
    /// <summary>0 = keyboard with the on-screen buttons, 1 = steering by mouse or the pad's stick.</summary>
    public const string ControlKey = "SetControl";
    public const string FullScreenKey = "FullScreen";

    static GameSettings() => Engine.ResetHooks += () => VolumesChanged = null;

    /// <summary>Raised after the music or effects volume changed (music 0..1, effects 0..1).</summary>
    public static event Action<float, float>? VolumesChanged;

    /// <summary>The stored quality level, or the machine's default for a value that is not a level.</summary>
    public static int Quality
    {
        get
        {
            var q = GameData.GraphicQuality;
            return q is >= GraphicsPresets.Low and <= GraphicsPresets.High ? q : GraphicsPresets.DefaultForMemory(DeviceInfo.SystemMemoryMb);
        }
        set => GameData.GraphicQuality = Math.Clamp(value, GraphicsPresets.Low, GraphicsPresets.High);
    }

    /// <summary>A stored level that is not one of the presets is put right (the machine's default) and applied.</summary>
    public static void RepairQuality()
    {
        var sane = Quality;
        if (GameData.GraphicQuality != sane) GameData.GraphicQuality = sane;
    }

    public static int MusicVolume
    {
        get => Math.Clamp(SettingsStore.GetInt(MusicVolumeKey, DefaultMusicVolume), 0, 100);
        set
        {
            var v = Math.Clamp(value, 0, 100);
            SettingsStore.SetInt(MusicVolumeKey, v);
            SettingsStore.SetFloat(SoundManagerMusicKey, v / 100f);
            VolumesChanged?.Invoke(v / 100f, EffectsVolume);
        }
    }

    /// <summary>Effects volume 0..1.</summary>
    public static float EffectsVolume
    {
        get
        {
            var v = SettingsStore.GetFloat(SoundManagerSoundKey, 1f);
            return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
        }
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            SettingsStore.SetFloat(SoundManagerSoundKey, v);
            VolumesChanged?.Invoke(MusicVolume / 100f, v);
        }
    }

    public static int ControlType
    {
        get
        {
            var c = SettingsStore.GetInt(ControlKey, 0);
            return c is 0 or 1 ? c : 0;
        }
        set
        {
            SettingsStore.SetInt(ControlKey, value is 0 or 1 ? value : 0);
            ApplyControlType();
        }
    }

    /// <summary>The stored control type goes to the cars of every driving scene (the vehicle package reads it each frame).</summary>
    public static void ApplyControlType() => VehicleSettings.ControlType = ControlType;

    public static bool FullScreen
    {
        get => SettingsStore.GetBool(FullScreenKey);
        set
        {
            SettingsStore.SetBool(FullScreenKey, value);
            Screen.FullScreen = value;
        }
    }

    /// <summary>The player's fullscreen choice is taken up when the game starts (the window opens, then goes fullscreen).</summary>
    [BootStep(662)]
    internal static void ApplyFullScreen(GameOptions options)
    {
        if (FullScreen) Screen.FullScreen = true;
        ApplyControlType();
        // Again on every scene load: a setting deleted meanwhile (the developer's reset) reads as the default then.
        SceneManager.SceneLoaded += _ => ApplyControlType();
    }

    /// <summary>Settings key of the usage log switch (int 1 on, 0 off; on when never set).</summary>
    public const string AnalyticsKey = "AnalyticsEnabled";

    /// <summary>Whether the game keeps its usage log (analytics) in the data folder; nothing ever leaves the machine.</summary>
    public static bool AnalyticsEnabled
    {
        get => SettingsStore.GetInt(AnalyticsKey, 1) == 1;
        set => SettingsStore.SetInt(AnalyticsKey, value ? 1 : 0);
    }

    /// <summary>The game's version as the build stamped it (without the source revision).</summary>
    public static string Version => GameVersion.Number;
}
