/*
 * Turns one sequencer event into a mono buffer of samples. Play picks the instrument: drums have
 * fixed lengths and ignore notes and seconds, while the others share Voice with different waves,
 * envelopes and filters. Each buffer with samples passes through FadeOut last. Snare and hat draw
 * from the caller's noise generator, so the order of calls affects their samples.
 */
using CrumpleZone.Platform.Audio;

namespace CrumpleZone.Audio.Synth;

/// <summary>The sequencer's instruments: a synthetic drum kit, a filtered saw bass, a soft pad and two leads.</summary>
internal static class Instruments
{
    private const int Sr = AudioFormat.SampleRate;

    public static float[] Play(string instrument, float[] notes, float seconds, bool accent, Oscillator.Noise noise) => instrument switch
    {
        "kick" => Kick(accent),
        "snare" => Snare(accent, noise),
        "hat" => Hat(accent, noise),
        "bass" => Voice(notes, seconds, "saw", 0.005f, 0.08f, 600f, 1.2f, 1),
        "pad" => Voice(notes, seconds, "saw", 0.25f, 0.6f, 1400f, 0.6f, 3),
        "lead" => Voice(notes, seconds, "square", 0.01f, 0.12f, 2600f, 0.9f, 2),
        _ => Voice(notes, seconds, "triangle", 0.002f, 0.25f, 3500f, 0.7f, 1, pluck: true),
    };

    private static float[] Kick(bool accent)
    {
        var buf = new float[(int)(0.45f * Sr)];
        double phase = 0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (float)Sr;
            // The pitch falls from 155 Hz at the start towards 45 Hz.
            var f = 45f + 110f * MathF.Exp(-t / 0.04f);
            // The frequency changes each sample, so the phase is summed step by step; computing it
            // as f times t would bend the pitch wrongly.
            phase += f / Sr;
            var env = MathF.Exp(-t / (accent ? 0.22f : 0.16f)) * Math.Min(1f, t / 0.001f);
            buf[i] = MathF.Sin((float)(2 * Math.PI * phase)) * env;
        }
        return FadeOut(buf);
    }

    private static float[] Snare(bool accent, Oscillator.Noise noise)
    {
        var buf = new float[(int)(0.3f * Sr)];
        var f = new Svf();
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (float)Sr;
            var body = MathF.Sin(2 * MathF.PI * 185f * t) * MathF.Exp(-t / 0.05f);
            // Takes one noise value per sample whatever the accent, so an accent changes the decay
            // but not how far the generator advances.
            var rattle = f.Process(noise.White(), 2200f, 0.8f, FilterMode.Band) * MathF.Exp(-t / (accent ? 0.12f : 0.08f));
            buf[i] = (0.5f * body + 1.4f * rattle) * Math.Min(1f, t / 0.0008f);
        }
        return FadeOut(buf);
    }

    private static float[] Hat(bool open, Oscillator.Noise noise)
    {
        // The accent flag means an open hat here: 0.25 s long with a slower decay, against 0.07 s
        // closed.
        var buf = new float[(int)((open ? 0.25f : 0.07f) * Sr)];
        var f = new Svf();
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (float)Sr;
            buf[i] = f.Process(noise.White(), 8000f, 0.7f, FilterMode.High) * MathF.Exp(-t / (open ? 0.08f : 0.018f)) * 0.5f;
        }
        return FadeOut(buf);
    }

    /// <summary>A held note or chord: detuned waves through a low-pass that opens on the attack, then a release.</summary>
    private static float[] Voice(float[] notes, float seconds, string wave, float attack, float release, float cutoff, float q, int unison, bool pluck = false)
    {
        // Without notes the division by the voice count below would be by zero.
        if (notes.Length == 0) return Array.Empty<float>();
        var held = Math.Max(0.02f, seconds);
        // Leaves four release times after the hold, when the envelope has dropped to about 0.018;
        // the pad's 0.6 s release adds 2.4 s.
        var buf = new float[(int)((held + release * 4) * Sr)];
        var f = new Svf();
        var phases = new double[notes.Length * unison];
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (float)Sr;
            var v = 0f;
            for (var k = 0; k < notes.Length; k++)
            {
                for (var u = 0; u < unison; u++)
                {
                    // Spreads the copies evenly around the note: three give factors 0.994, 1 and
                    // 1.006, two give 0.997 and 1.003.
                    var detune = unison == 1 ? 1f : 1f + (u - (unison - 1) / 2f) * 0.006f;
                    ref var p = ref phases[k * unison + u];
                    // Each copy keeps its own phase, wrapped below 1 because Oscillator.Wave
                    // expects 0..1.
                    p = (p + notes[k] * detune / Sr) % 1.0;
                    v += Oscillator.Wave(wave, (float)p);
                }
            }
            // Averaging keeps a chord or a thick unison from growing louder with each added wave.
            v /= notes.Length * unison;
            float env;
            if (pluck) env = MathF.Exp(-t / release) * Math.Min(1f, t / attack);
            else if (t < attack) env = t / attack;
            else if (t < held) env = 1f;
            else env = MathF.Exp(-(t - held) / release);
            // The filter starts bright and darkens: the pad's cutoff goes from 1680 Hz towards
            // 840, the pluck's from 4550 Hz towards 1050.
            var open = pluck ? cutoff * (0.3f + MathF.Exp(-t / 0.08f)) : cutoff * (0.6f + 0.6f * MathF.Exp(-t / 0.3f));
            buf[i] = f.Process(v, open, q, FilterMode.Low) * env;
        }
        return FadeOut(buf);
    }

    /// <summary>The last few milliseconds go to zero, so a voice never ends on a step.</summary>
    private static float[] FadeOut(float[] buf)
    {
        // Counts back from the end, so the last sample is multiplied by 0; a buffer shorter than 4
        // ms is faded over its whole length.
        var fade = Math.Min(buf.Length, (int)(0.004f * Sr));
        for (var i = 0; i < fade; i++) buf[buf.Length - 1 - i] *= i / (float)fade;
        return buf;
    }
}
