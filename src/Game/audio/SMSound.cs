using CrumpleZone.Platform.Audio;

namespace CrumpleZone.Audio;

/// <summary>One playing (or loading) sound of the sound manager, handed back to whoever asked for it.</summary>
public sealed class SMSound
{
    public string Name { get; set; } = "";
    public AudioSource? Source { get; set; }
    public bool IsLoading { get; set; }
    public Coroutine? LoadingCoroutine { get; set; }
    public bool IsPossessedLoading { get; set; }
    /// <summary>The caller's volume factor on the corrected sound volume.</summary>
    public float SelfVolume { get; set; } = 1f;
    public bool IsAttachedToTransform { get; set; }
    public Transform? Attach { get; set; }
    /// <summary>False when refused or finished.</summary>
    public bool IsValid { get; set; }
    /// <summary>Held by the listener's pause (game sounds); false for menu sounds.</summary>
    public bool Pausable { get; set; }

    /// <summary>Sets the caller's factor and, while the sound is valid, its source's volume.</summary>
    public SMSound SetVolume(float volume)
    {
        SelfVolume = volume;
        if (IsValid && Source.Alive()) Source!.Volume = volume * SoundManager.CorrectedSoundVolume;
        return this;
    }

    /// <summary>Placed sounds are at full volume up to this distance (m), then fall off with distance.</summary>
    public const float PlacedMinDistance = 12f;

    /// <summary>Places the sound at a point of the scene (panned and quieter with distance).</summary>
    public SMSound At(Vector3 position)
    {
        if (IsValid && Source.Alive())
        {
            Source!.SpatialBlend = 1f;
            Source.MinDistance = PlacedMinDistance;
            Source.Transform.Position = position;
        }
        return this;
    }

    /// <summary>Lets the sound follow an object of the scene.</summary>
    public SMSound Follow(Transform target)
    {
        Attach = target;
        IsAttachedToTransform = true;
        if (IsValid && Source.Alive())
        {
            Source!.SpatialBlend = 1f;
            Source.MinDistance = PlacedMinDistance;
        }
        return this;
    }
}

/// <summary>The music track playing now.</summary>
public sealed class SMMusic
{
    public AudioSource? Source { get; set; }
    public float Timer { get; set; }
    public float FadingTime { get; set; }
    public float TargetVolume { get; set; }
    public bool FadingIn { get; set; }
}

/// <summary>A track fading out after another took its place.</summary>
public sealed class SMMusicFadingOut
{
    public AudioSource? Source { get; set; }
    public float Timer { get; set; }
    public float FadingTime { get; set; }
    public float StartVolume { get; set; }
}

/// <summary>A clip kept ready, with how firmly it is kept (level 2 and up survives a plain unload).</summary>
public sealed class PreloadedClip
{
    public AudioClip? clip { get; set; }
    public int level { get; set; }
}
