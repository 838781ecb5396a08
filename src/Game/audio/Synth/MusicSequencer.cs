using CrumpleZone.Platform.Audio;

namespace CrumpleZone.Audio.Synth;

/// <summary>
/// Renders a <see cref="MusicTrack"/> into one stereo loop (left and right interleaved): each part sits at its pan,
/// with an equal-power law so a part in the middle is as loud as before, and a part with a width reaches the far
/// speaker a few milliseconds late. Notes that ring past the end are folded back onto the start, so the loop joins
/// without a gap or a click.
/// </summary>
public static class MusicSequencer
{
    public const int Channels = 2;

    public static float[] Render(MusicTrack track)
    {
        var sr = AudioFormat.SampleRate;
        var step = track.StepSeconds;
        var total = track.Bars * 16;
        var n = (int)Math.Round(track.LengthSeconds * sr);
        var mix = new float[n * Channels];
        var seed = track.Seed;
        foreach (var part in track.Parts)
        {
            var noise = new Oscillator.Noise(seed++);
            var (gl, gr) = PanGains(part.Pan);
            gl *= part.Gain;
            gr *= part.Gain;
            // The lagging side: the right for a part left of the middle or in it, else the left.
            var lag = (int)Math.Round(Math.Clamp(part.Width, 0f, 40f) / 1000f * sr);
            var (lagL, lagR) = part.Pan > 0 ? (lag, 0) : (0, lag);
            foreach (var (at, notes, steps, accent) in Events(part, total))
            {
                var voice = Instruments.Play(part.Instrument, notes, steps * step, accent, noise);
                var start = (int)Math.Round(at * step * sr);
                for (var i = 0; i < voice.Length; i++)
                {
                    var v = voice[i];
                    mix[(start + i + lagL) % n * 2] += v * gl;
                    mix[(start + i + lagR) % n * 2 + 1] += v * gr;
                }
            }
        }
        var max = 0f;
        foreach (var v in mix) max = MathF.Max(max, MathF.Abs(v));
        if (max > 1e-6f)
        {
            var g = track.Peak / max;
            for (var i = 0; i < mix.Length; i++) mix[i] *= g;
        }
        return mix;
    }

    /// <summary>Equal-power gains of a pan −1..1, 1 on both sides in the middle.</summary>
    public static (float Left, float Right) PanGains(float pan)
    {
        var a = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        return (MathF.Cos(a) * MathF.Sqrt(2f), MathF.Sin(a) * MathF.Sqrt(2f));
    }

    /// <summary>The part's notes: start step, frequencies, length in steps, accent.</summary>
    internal static IEnumerable<(int At, float[] Notes, int Steps, bool Accent)> Events(MusicPart part, int totalSteps)
    {
        if (part.Bars.Count == 0) yield break;
        var tokens = new string[totalSteps];
        for (var bar = 0; bar < totalSteps / 16; bar++)
        {
            var words = Split(part.Bars[bar % part.Bars.Count]);
            for (var s = 0; s < 16; s++) tokens[bar * 16 + s] = s < words.Length ? words[s] : ".";
        }
        for (var i = 0; i < totalSteps; i++)
        {
            var t = tokens[i];
            if (t is "." or "-") continue;
            var len = 1;
            while (len < totalSteps && tokens[(i + len) % totalSteps] == ".") len++;
            if (t is "x" or "o") yield return (i, Array.Empty<float>(), len, t == "o");
            else yield return (i, t.Split('+').Select(NoteFrequency).Where(f => f > 0).ToArray(), len, false);
        }
    }

    private static string[] Split(string bar)
    {
        var words = bar.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return words.Length == 1 && words[0].Length > 1 ? words[0].Select(c => c.ToString()).ToArray() : words;
    }

    private static readonly int[] Semitones = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G

    /// <summary>"A4" = 440 Hz; sharps with "#", flats with "b"; 0 for a word that is not a note.</summary>
    public static float NoteFrequency(string note)
    {
        if (note.Length < 2) return 0;
        var letter = char.ToUpperInvariant(note[0]) - 'A';
        if (letter is < 0 or > 6) return 0;
        var semi = Semitones[letter];
        var rest = note[1..];
        if (rest.StartsWith('#')) { semi++; rest = rest[1..]; }
        else if (rest.StartsWith('b')) { semi--; rest = rest[1..]; }
        if (!int.TryParse(rest, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var octave)) return 0;
        var midi = (octave + 1) * 12 + semi;
        return 440f * MathF.Pow(2, (midi - 69) / 12f);
    }
}
