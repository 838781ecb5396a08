namespace CrumpleZone.Platform.Audio;

/// <summary>
/// Plays a clip or a generated stream on its object. A source with <see cref="SpatialBlend"/> 1 sounds from where
/// its object is (panned and quieter with distance from the listener); 0 plays it flat, the same in both ears.
/// Pausable sources (the default) stop with <see cref="AudioListener.Pause"/> and run slower in slow motion.
/// </summary>
public sealed class AudioSource : Component
{
    // ---- settings ----

    public AudioClip? Clip { get; set; }
    /// <summary>Made while playing, instead of a clip.</summary>
    public IAudioGenerator? Generator { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public int Priority { get; set; } = 128;
    public bool PlayOnAwake { get; set; }
    /// <summary>Plays on while the listener is paused, and at its own speed in slow motion (menus, music).</summary>
    public bool IgnoreListenerPause { get; set; }
    /// <summary>0: flat; 1: placed at the object.</summary>
    public float SpatialBlend { get; set; }
    /// <summary>Up to this distance the sound is at full volume.</summary>
    public float MinDistance { get; set; } = 4f;
    /// <summary>Past this distance it fades out to nothing over the same distance again.</summary>
    public float MaxDistance { get; set; } = 150f;
    /// <summary>What it is, for the mix's own figures ("music" or "effects").</summary>
    public AudioBus Bus { get; set; } = AudioBus.Effects;

    // ---- state ----

    public bool IsPlaying { get; private set; }
    /// <summary>Seconds into the clip.</summary>
    public float Time
    {
        get => (float)(ReadPosition / AudioFormat.SampleRate);
        set => ReadPosition = Math.Max(0, value) * AudioFormat.SampleRate;
    }

    internal double ReadPosition;
    internal float LastLeft;
    internal float LastRight;
    internal bool Fresh = true;

    public override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        if (IsDestroyed) return;
        ReadPosition = 0;
        Fresh = true;
        IsPlaying = Clip != null || Generator != null;
        if (IsPlaying) AudioSystem.Mixer.Add(this);
    }

    public void Stop()
    {
        IsPlaying = false;
        AudioSystem.Mixer.Remove(this);
    }

    /// <summary>The clip ran out (the mixer's call).</summary>
    internal void Finished()
    {
        IsPlaying = false;
        ReadPosition = 0;
    }

    public override void OnDisable() => Stop();

    public override void OnDestroy() => Stop();
}

/// <summary>The two kinds of sound the game mixes.</summary>
public enum AudioBus
{
    Effects,
    Music,
}
