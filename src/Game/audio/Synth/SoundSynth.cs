/*
 * Turns a recipe into one buffer of samples. Render sizes the buffer, has AddLayer add each layer
 * in turn, and calls Level last because the peak is known only once the sum is complete. AddLayer
 * fills a scratch buffer by the layer's kind, then takes each sample through filter, drive,
 * tremolo, envelope and gain. Nothing is kept between calls.
 */
using CrumpleZone.Platform.Audio;

namespace CrumpleZone.Audio.Synth;

/// <summary>Renders an effect sound from its recipe: each layer made, enveloped, filtered and summed, then levelled.</summary>
public static class SoundSynth
{
    private const float EdgeFade = 0.002f;

    public static float[] Render(SoundRecipe recipe)
    {
        var n = Math.Max(1, (int)(Math.Clamp(recipe.Length, 0.01f, 60f) * AudioFormat.SampleRate));
        var mix = new float[n];
        var seed = recipe.Seed;
        // Each layer takes the next seed, so inserting a layer changes the seed of those after it.
        foreach (var layer in recipe.Layers) AddLayer(mix, layer, seed++);
        Level(mix, recipe.Peak);
        return mix;
    }

    /// <summary>Scales to the wanted peak and fades the first and last two milliseconds, so the clip never clicks.</summary>
    internal static void Level(float[] mix, float peak)
    {
        var fade = Math.Min(mix.Length / 2, (int)(EdgeFade * AudioFormat.SampleRate));
        for (var i = 0; i < fade; i++)
        {
            mix[i] *= i / (float)fade;
            mix[mix.Length - 1 - i] *= i / (float)fade;
        }
        // Measured after the fades, so a loud edge that was faded out does not hold the level
        // down.
        var max = 0f;
        foreach (var v in mix) max = MathF.Max(max, MathF.Abs(v));
        // An all but silent clip becomes fully silent instead of being divided by almost zero.
        var scale = max > 1e-6f ? Math.Clamp(peak, 0f, 1f) / max : 0f;
        for (var i = 0; i < mix.Length; i++) mix[i] *= scale;
    }

    private static void AddLayer(float[] mix, SoundLayer layer, int seed)
    {
        var sr = AudioFormat.SampleRate;
        var start = (int)(Math.Max(0, layer.Delay) * sr);
        if (start >= mix.Length) return;
        var noise = new Oscillator.Noise(seed);
        var source = new float[mix.Length - start];
        switch (layer.Kind)
        {
            case "noise":
                for (var i = 0; i < source.Length; i++) source[i] = noise.Next(layer.Color);
                break;
            case "modes":
                Modes(source, layer);
                break;
            case "grains":
                Grains(source, layer, noise);
                break;
            default:
                Tone(source, layer);
                break;
        }
        var filter = new Svf();
        var mode = layer.Filter == null ? FilterMode.Low : Svf.ModeOf(layer.Filter.Type);
        // Dividing by this brings an input of 1 back to 1, whatever the drive.
        var driveNorm = layer.Drive > 0 ? MathF.Tanh(1 + layer.Drive) : 1f;
        for (var i = 0; i < source.Length; i++)
        {
            var t = i / (float)sr;
            var v = source[i];
            if (layer.Filter != null)
            {
                var cut = Glide(layer.Filter.Cutoff, layer.Filter.CutoffTo, i / (float)source.Length);
                v = filter.Process(v, cut, layer.Filter.Q, mode);
            }
            if (layer.Drive > 0) v = MathF.Tanh(v * (1 + layer.Drive)) / driveNorm;
            if (layer.TremoloRate > 0) v *= 1 - layer.TremoloDepth * 0.5f * (1 + MathF.Sin(2 * MathF.PI * layer.TremoloRate * t));
            // The envelope comes after the drive, so the saturation does not weaken as the layer
            // decays.
            mix[start + i] += v * Envelope(layer, t) * layer.Gain;
        }
    }

    /// <summary>Exponential glide from one value to another over the share <paramref name="s"/> of the layer.</summary>
    private static float Glide(float from, float? to, float s) =>
        to is { } end && end > 0 && from > 0 ? from * MathF.Pow(end / from, s) : from;

    /// <summary>
    /// Linear rise to 1 over Attack, level through Hold, then a fall to about 37 percent per Decay:
    /// with 0.002, 0 and 0.2 the gain at 0.202 s is 0.37.
    /// </summary>
    private static float Envelope(SoundLayer layer, float t)
    {
        if (t < layer.Attack) return t / Math.Max(1e-4f, layer.Attack);
        var after = t - layer.Attack - layer.Hold;
        if (after <= 0 || layer.Decay <= 0) return 1f;
        return MathF.Exp(-after / layer.Decay);
    }

    /// <summary>
    /// Phases are counted in cycles and advanced sample by sample, so a gliding frequency bends the
    /// pitch without a jump in the wave.
    /// </summary>
    private static void Tone(float[] buf, SoundLayer layer)
    {
        double phase = 0, mod = 0;
        var sr = AudioFormat.SampleRate;
        for (var i = 0; i < buf.Length; i++)
        {
            var f = Glide(layer.Freq, layer.FreqTo, i / (float)buf.Length);
            var fm = layer.FmIndex > 0 ? layer.FmIndex * MathF.Sin((float)(2 * Math.PI * mod)) : 0f;
            // The FM offset is in radians, hence the division; the double remainder wraps a
            // negative phase, -0.25 to 0.75.
            buf[i] = Oscillator.Wave(layer.Wave, (float)((phase + fm / (2 * Math.PI)) % 1 + 1) % 1);
            phase = (phase + f / sr) % 1.0;
            mod = (mod + f * layer.FmRatio / sr) % 1.0;
        }
    }

    private static readonly float[] MetalRatios = { 1f, 2.76f, 5.40f, 8.93f, 13.34f };

    private static void Modes(float[] buf, SoundLayer layer)
    {
        var ratios = layer.Ratios is { Length: > 0 } r ? r : MetalRatios;
        var sr = AudioFormat.SampleRate;
        for (var k = 0; k < ratios.Length; k++)
        {
            var f = layer.Freq * ratios[k];
            // Partials at or above half the sample rate would fold back as false lower tones.
            if (f >= sr / 2f) continue;
            // With Decay 0.2 the third partial (k = 2) gets 0.2 / 2.2, about 0.09 s, at half
            // amplitude.
            var decay = Math.Max(1e-3f, layer.Decay) / (1 + 0.6f * k);
            var amp = 1f / (1 + k * 0.5f);
            var w = 2 * MathF.PI * f / sr;
            for (var i = 0; i < buf.Length; i++) buf[i] += amp * MathF.Sin(w * i) * MathF.Exp(-i / (decay * sr));
        }
    }

    private static void Grains(float[] buf, SoundLayer layer, Oscillator.Noise noise)
    {
        var sr = AudioFormat.SampleRate;
        // Grain times, pitches and levels follow from Count and the whole part of Freq; the
        // recipe's seed reaches only noise grains.
        var random = new Random(layer.Count * 7919 + (int)layer.Freq);
        // At least five time constants, by when the grain has fallen below 1 percent.
        var grainLen = (int)(Math.Max(0.002f, layer.GrainDecay) * 5 * sr);
        for (var g = 0; g < layer.Count; g++)
        {
            // An exponent above 1 pulls starts early: a draw of 0.5 with Clump 2 lands at a
            // quarter of Spread.
            var at = (int)(MathF.Pow((float)random.NextDouble(), Math.Max(0.1f, layer.Clump)) * layer.Spread * sr);
            var f = layer.Freq * (1 + layer.Jitter * (float)(random.NextDouble() * 2 - 1));
            var amp = 0.4f + 0.6f * (float)random.NextDouble();
            var w = 2 * MathF.PI * f / sr;
            var filter = new Svf();
            for (var i = 0; i < grainLen && at + i < buf.Length; i++)
            {
                var env = amp * MathF.Exp(-i / (layer.GrainDecay * sr));
                var v = layer.NoiseGrains ? filter.Process(noise.White(), f, 2f, FilterMode.Band) * 2f : MathF.Sin(w * i);
                buf[at + i] += v * env;
            }
        }
    }
}
