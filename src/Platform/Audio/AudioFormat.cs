namespace CrumpleZone.Platform.Audio;

/// <summary>The one format the mix runs in: 44.1 kHz stereo, clips and streams mono at the same rate.</summary>
public static class AudioFormat
{
    public const int SampleRate = 44100;
    public const int Channels = 2;

    /// <summary>Stereo samples one headless frame (1/60 s) stands for.</summary>
    public const int SamplesPerHeadlessFrame = SampleRate / 60;
}
