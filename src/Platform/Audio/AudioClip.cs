namespace CrumpleZone.Platform.Audio;

/// <summary>
/// A sound in memory at <see cref="AudioFormat.SampleRate"/>: mono samples (-1..1), or with two channels left and right
/// interleaved (music). A stereo clip keeps its own left and right and is placed by volume only, not by position.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int channels = 1)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has one or two channels");
        Name = name;
        Samples = samples;
        Channels = channels;
    }

    public string Name { get; }
    /// <summary>The samples (interleaved left, right for two channels).</summary>
    public float[] Samples { get; }
    public int Channels { get; }
    /// <summary>Sample frames (one sample of each channel).</summary>
    public int SampleCount => Samples.Length / Channels;
    public float Length => SampleCount / (float)AudioFormat.SampleRate;

    /// <summary>Whether the clip's data is ready (clips made in memory always are).</summary>
    public bool IsLoaded { get; internal set; } = true;
}
