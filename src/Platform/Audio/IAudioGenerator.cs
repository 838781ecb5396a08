namespace CrumpleZone.Platform.Audio;

/// <summary>
/// A sound made while it plays (a car's engine, its tyres). The mixer asks for the next block of mono samples;
/// <c>rate</c> is how fast its time runs (below 1 in slow motion), so its pitch follows.
/// </summary>
public interface IAudioGenerator
{
    void Generate(Span<float> mono, float rate);
}
