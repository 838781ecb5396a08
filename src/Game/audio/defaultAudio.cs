/*
 * Knocks when its object is hit: Awake seeds the random choice and sets the volume of the live
 * sources, then each collision goes through playAudio, which picks one source and starts it.
 */
using CrumpleZone.Platform.Audio;

namespace CrumpleZone.Audio;

/// <summary>Plays one of its object's sources at random on every collision (a prop's knock).</summary>
public sealed class defaultAudio : Component
{
    public const float SourceVolume = 0.2f;

    private Random _random = new(1);

    public List<AudioSource> audioEffects { get; set; } = new();
    public int Seed { get; set; } = 1;
    public int index { get; private set; }

    public override void Awake()
    {
        _random = new Random(Seed);
        foreach (var s in audioEffects) if (s.Alive()) s.Volume = SourceVolume;
    }

    public void playAudio()
    {
        DebugLog.Log(Name + " [defaultAudio].playAudio()");
        if (audioEffects.Count == 0)
        {
            DebugLog.LogError("Please add Audio Source or refer to manual for ... no audio sources on " + Name);
            return;
        }
        // The pick covers the whole list, so index can name a source that is no longer alive; that
        // knock is then silent.
        index = _random.Next(audioEffects.Count);
        var source = audioEffects[index];
        if (!source.Alive()) return;
        source.PlayOnAwake = false;
        source.Play();
    }

    public override void OnCollisionEnter(Collision collision) => playAudio();
}
