namespace CrumpleZone.Platform.Audio;

/// <summary>A sound in memory: mono samples (-1..1) at <see cref="AudioFormat.SampleRate"/>.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples)
    {
        Name = name;
        Samples = samples;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleCount => Samples.Length;
    public float Length => Samples.Length / (float)AudioFormat.SampleRate;

    /// <summary>Whether the clip's data is ready (clips made in memory always are).</summary>
    public bool IsLoaded { get; internal set; } = true;
}
