namespace CrumpleZone.Platform.Audio;

/// <summary>Where the finished mix goes: a sound card, or nowhere.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>A short name for the run report ("none", "raylib").</summary>
    string Name { get; }

    /// <summary>Takes the next block of the mix: interleaved 16-bit stereo, in play order.</summary>
    void Submit(ReadOnlySpan<short> stereo);
}
