namespace CrumpleZone.Audio.Synth;

/// <summary>
/// A music loop for the step sequencer: its tempo, its length in bars and its parts. Each part plays one
/// instrument from bar patterns of 16 steps, used in turn (the last bar's pattern wraps to the first).
/// </summary>
public sealed class MusicTrack
{
    [DataRange(20, 300)] public float Bpm { get; set; } = 120f;
    [DataRange(1, 64)] public int Bars { get; set; } = 8;
    [DataRange(0, 1)] public float Peak { get; set; } = 0.7f;
    public int Seed { get; set; } = 1;
    [DataRange(0, 16)] public List<MusicPart> Parts { get; set; } = new();

    public float StepSeconds => 60f / Math.Max(20f, Bpm) / 4f;
    public float LengthSeconds => Bars * 16 * StepSeconds;
}

/// <summary>
/// One instrument's line. A bar is 16 steps: for drums a string of 16 characters ("x" a hit, "o" an accent, "."
/// nothing); for notes 16 words: a note ("A2", "C#3", "Bb3"), a chord ("A3+C4+E4"), "." to keep sounding, "-" to
/// stop.
/// </summary>
public sealed class MusicPart
{
    /// <summary>"kick", "snare", "hat", "bass", "pad", "lead" or "pluck".</summary>
    public string Instrument { get; set; } = "pluck";
    [DataRange(0, 4)] public float Gain { get; set; } = 0.5f;
    /// <summary>Place between the speakers: −1 left, 0 the middle, 1 right.</summary>
    [DataRange(-1, 1)] public float Pan { get; set; }
    /// <summary>Milliseconds the far side lags the near one: a wider sound for pads and chords (0 = none).</summary>
    [DataRange(0, 40)] public float Width { get; set; }
    [DataRange(0, 64)] public List<string> Bars { get; set; } = new();
}
