
namespace CrumpleZone.Audio;

/// <summary>What the level's start components ask of the sound system.</summary>
public interface ILevelSounds
{
    /// <summary>Plays a named effect sound ("pip", "GO").</summary>
    void PlaySound(string name);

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

    public static void SetLevelSoundVolume(float volume) => Sounds?.SetLevelSoundVolume(volume);
}
