using CrumpleZone.Audio.Synth;
using CrumpleZone.Platform.Audio;

namespace CrumpleZone.Audio.Cars;

/// <summary>
/// A running engine, made sample by sample: a train of firing pulses at the cylinders' firing rate (two a turn
/// for a four-cylinder), a sub-tone at half of it and combustion noise riding on the pulses, through a low-pass that
/// opens with load. Each firing varies a little (more at idle: the roughness). A nitro boost adds a rising hiss.
/// The car sets the targets every frame; the sound eases toward them.
/// </summary>
public sealed class EngineSound : IAudioGenerator
{
    private const float Sr = AudioFormat.SampleRate;
    private readonly Oscillator.Noise _noise;
    private readonly SeededRandom _random;
    private Svf _body;
    private Svf _hiss;
    private double _phase;
    private float _pulseAmp = 1f;
    private float _revs, _load, _gain, _nitro, _dip;

    public EngineSound(int seed = 1)
    {
        _noise = new Oscillator.Noise(seed);
        _random = new SeededRandom(seed);
    }

    public float IdleRpm { get; set; } = 850f;
    public float RedlineRpm { get; set; } = 6800f;
    public int Cylinders { get; set; } = 4;

    // ---- targets (the car sets them) ----
    public float Revs01 { get; set; }
    public float Throttle { get; set; }
    public bool Running { get; set; }
    public bool NitroOn { get; set; }

    /// <summary>A gear change: the revs and the load drop for a moment.</summary>
    public void Shift() => _dip = 1f;

    /// <summary>Firing frequency (Hz) at the current eased revs.</summary>
    public float FiringHz => (IdleRpm + _revs * (RedlineRpm - IdleRpm)) / 60f * Cylinders / 2f;

    // The easing rates per sample; the sample rate never changes.
    private static readonly float KRevs = 1 - MathF.Exp(-1f / (0.06f * Sr));
    private static readonly float KLoad = 1 - MathF.Exp(-1f / (0.05f * Sr));
    private static readonly float KGain = 1 - MathF.Exp(-1f / (0.12f * Sr));
    private static readonly float KNitro = 1 - MathF.Exp(-1f / (0.2f * Sr));
    private const float KDip = 1f / (0.18f * Sr);

    public void Generate(Span<float> mono, float rate)
    {
        // What the car set holds for the whole block; what follows from the eased revs and load is worked out again
        // only on the samples where they moved (once settled they stay put for long stretches).
        var revsTarget = Math.Clamp(Revs01, 0, 1);
        var loadTarget = Math.Clamp(Throttle, 0, 1);
        var targetGain = Running ? 1f : 0f;
        var nitroTarget = NitroOn && Running ? 1f : 0f;
        var idle = IdleRpm;
        var span = RedlineRpm - IdleRpm;
        float cylinders = Cylinders;
        var slow = MathF.Max(0.3f, rate);
        var revsBits = ~BitConverter.SingleToInt32Bits(_revs);
        var loadBits = ~BitConverter.SingleToInt32Bits(_load);
        float step = 0, subAmp = 0, sharp = 0, invSharp = 0, combustAmp = 0, cutoff = 0, level = 0;
        for (var i = 0; i < mono.Length; i++)
        {
            _revs += (revsTarget * (1 - 0.25f * _dip) - _revs) * KRevs;
            _load += (loadTarget * (1 - _dip) - _load) * KLoad;
            _gain += (targetGain - _gain) * KGain;
            _nitro += (nitroTarget - _nitro) * KNitro;
            _dip = Math.Max(0, _dip - KDip);
            if (_gain < 1e-4f && targetGain == 0)
            {
                mono[i] = 0;
                continue;
            }
            var rb = BitConverter.SingleToInt32Bits(_revs);
            var lb = BitConverter.SingleToInt32Bits(_load);
            if (rb != revsBits || lb != loadBits)
            {
                if (rb != revsBits)
                {
                    var f = (idle + _revs * span) / 60f * cylinders / 2f * rate;
                    step = f / Sr;
                    subAmp = 0.25f + 0.2f * (1 - _revs);
                }
                if (lb != loadBits)
                {
                    sharp = 5f + 9f * _load;
                    invSharp = 1f / sharp;
                    combustAmp = 0.15f + 0.5f * _load;
                }
                cutoff = (220f + 1400f * _load + 1100f * _revs) * slow;
                level = 0.45f + 0.3f * _load + 0.25f * _revs;
                revsBits = rb;
                loadBits = lb;
            }
            _phase += step;
            if (_phase >= 1)
            {
                _phase -= Math.Floor(_phase);
                var rough = 0.35f * (1 - _revs) + 0.08f;
                _pulseAmp = 1 + rough * (float)(_random.NextDouble() - 0.5) * 2;
            }
            var p = (float)_phase;
            var pulse = (MathF.Exp(-p * sharp) - invSharp) * _pulseAmp;
            var sub = MathF.Sin(MathF.PI * p + (_pulseAmp - 1)) * subAmp;
            var combust = _noise.White() * MathF.Exp(-p * 8f) * combustAmp;
            var v = _body.Process(pulse + sub + combust, cutoff, 0.9f, FilterMode.Low);
            var hiss = _hiss.Process(_noise.White(), (1200f + 2200f * _nitro) * slow, 1.5f, FilterMode.Band) * _nitro * 0.6f;
            mono[i] = (MathF.Tanh(v * 1.6f) * level + hiss) * _gain * 0.8f;
        }
    }
}
