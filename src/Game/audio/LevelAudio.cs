namespace CrumpleZone.Audio;

/// <summary>What the level's start components ask of the sound system.</summary>
public interface ILevelSounds
{
    /// <summary>Plays a named effect sound ("pip", "GO").</summary>
    void PlaySound(string name);

    /// <summary>Plays a named effect sound at a share (0..1) of the effects volume.</summary>
    void PlaySound(string name, float volume) => PlaySound(name);
    /// <summary>Plays a named menu sound, one that plays on while the game is paused (the results sting).</summary>
    void PlaySoundUI(string name) => PlaySound(name);

    /// <summary>Plays a named effect sound from a point of the scene, at a share of the effects volume.</summary>
    void PlaySoundAt(string name, System.Numerics.Vector3 position, float volume) => PlaySound(name, volume);

    /// <summary>
    /// Sets the effects volume for the current level only. It is not stored: the player's own setting stays
    /// as it is and comes back with the next scene.
    /// </summary>
    void SetLevelSoundVolume(float volume);
}

/// <summary>
/// The level's way to the sound system. Until the sound manager registers itself in <see cref="Sounds"/>
/// every call is silent. The engine's reset clears the registration.
/// </summary>
public static class LevelAudio
{
    static LevelAudio() => Engine.ResetHooks += () => Sounds = null;

    public static ILevelSounds? Sounds { get; set; }

    public static void PlaySound(string name) => Sounds?.PlaySound(name);

    /// <summary>Plays a named effect sound at a share (0..1, held there) of the effects volume.</summary>
    public static void PlaySound(string name, float volume) => Sounds?.PlaySound(name, float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f);
    public static void PlaySoundUI(string name) => Sounds?.PlaySoundUI(name);

    public static void PlaySoundAt(string name, System.Numerics.Vector3 position, float volume = 1f) => Sounds?.PlaySoundAt(name, position, volume);

    public static void SetLevelSoundVolume(float volume) => Sounds?.SetLevelSoundVolume(volume);
}
