namespace CrumpleZone.Audio.Synth;

/// <summary>How one effect sound is made: layers of tones, noise, ringing modes and grains, summed and levelled.</summary>
public sealed class SoundRecipe
{
    /// <summary>Seconds.</summary>
    [DataRange(0.01, 10)] public float Length { get; set; } = 0.5f;
    /// <summary>Peak level of the finished clip (0..1).</summary>
    [DataRange(0, 1)] public float Peak { get; set; } = 0.8f;
    public int Seed { get; set; } = 1;
    [DataRange(0, 16)] public List<SoundLayer> Layers { get; set; } = new();
}

/// <summary>
/// One layer of a sound. <see cref="Kind"/>: "tone" (a wave gliding from <see cref="Freq"/> to <see cref="FreqTo"/>),
/// "noise" (white, pink or brown), "modes" (struck metal or wood: partials at <see cref="Ratios"/> of the base,
/// the higher ones dying sooner), "grains" (many short pings or noise bursts scattered over <see cref="Spread"/>
/// seconds: glass, debris, gravel).
/// </summary>
public sealed class SoundLayer
{
    public string Kind { get; set; } = "tone";
    public string Wave { get; set; } = "sine";
    public string Color { get; set; } = "white";
    [DataRange(1, 20000)] public float Freq { get; set; } = 440f;
    [DataRange(1, 20000)] public float? FreqTo { get; set; }
    /// <summary>Frequency modulation: ratio of the modulator to the carrier and its depth.</summary>
    [DataRange(0, 16)] public float FmRatio { get; set; }
    [DataRange(0, 50)] public float FmIndex { get; set; }
    [DataRange(0, 12)] public float[]? Ratios { get; set; }
    [DataRange(0, 400)] public int Count { get; set; } = 10;
    [DataRange(0, 10)] public float Spread { get; set; } = 0.3f;
    /// <summary>Random spread of grain pitch (0..1) and of start times toward the beginning (above 1 packs them early).</summary>
    [DataRange(0, 1)] public float Jitter { get; set; } = 0.3f;
    [DataRange(0.1, 10)] public float Clump { get; set; } = 1f;
    [DataRange(0.001, 0.2)] public float GrainDecay { get; set; } = 0.02f;
    /// <summary>Grains as noise bursts instead of pings.</summary>
    public bool NoiseGrains { get; set; }

    [DataRange(0, 10)] public float Delay { get; set; }
    [DataRange(0, 10)] public float Attack { get; set; } = 0.002f;
    [DataRange(0, 10)] public float Hold { get; set; }
    /// <summary>Time constant of the exponential decay after the hold (0: holds to the end).</summary>
    [DataRange(0, 30)] public float Decay { get; set; } = 0.2f;
    [DataRange(0, 4)] public float Gain { get; set; } = 1f;
    /// <summary>Tremolo: rate in Hz and depth 0..1 (a rattle or a buzz).</summary>
    [DataRange(0, 200)] public float TremoloRate { get; set; }
    [DataRange(0, 1)] public float TremoloDepth { get; set; }
    public SoundFilter? Filter { get; set; }
    /// <summary>Soft saturation (0 none, 1 and up: crunchier).</summary>
    [DataRange(0, 20)] public float Drive { get; set; }
}

/// <summary>A filter on a layer: "lowpass", "highpass" or "bandpass", its cutoff sliding from <see cref="Cutoff"/> to <see cref="CutoffTo"/>.</summary>
public sealed class SoundFilter
{
    public string Type { get; set; } = "lowpass";
    [DataRange(10, 20000)] public float Cutoff { get; set; } = 2000f;
    [DataRange(10, 20000)] public float? CutoffTo { get; set; }
    [DataRange(0.05, 30)] public float Q { get; set; } = 0.7f;
}
