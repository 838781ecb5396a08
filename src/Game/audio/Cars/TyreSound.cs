using CrumpleZone.Audio.Synth;
using CrumpleZone.Platform.Audio;

namespace CrumpleZone.Audio.Cars;

/// <summary>
/// Tyre squeal and contact scraping for one car. The squeal is a narrow band of noise around a wandering tone near
/// 900 Hz, louder with slip; the scrape is gritty low-mid noise with crackles, louder with the sliding speed of a
/// body contact.
/// </summary>
public sealed class TyreSound : IAudioGenerator
{
    private const float Sr = AudioFormat.SampleRate;
    private readonly Oscillator.Noise _noise;
    private readonly SeededRandom _random;
    private Svf _squeal;
    private Svf _grit;
    private Svf _grit2;
    private Svf _gritTop;
    private double _phase;
    private float _wander;
    private float _skid, _scrape;

    public TyreSound(int seed = 2)
    {
        _noise = new Oscillator.Noise(seed);
        _random = new SeededRandom(seed);
    }

    /// <summary>Slip 0..1 of the grounded wheels.</summary>
    public float Skid { get; set; }
    /// <summary>Scrape 0..1 of a sliding body contact.</summary>
    public float Scrape { get; set; }

    public bool Silent => _skid < 1e-3f && _scrape < 1e-3f && Skid <= 0 && Scrape <= 0;

    private static readonly float KSkid = 1 - MathF.Exp(-1f / (0.05f * Sr));
    private static readonly float KScrape = 1 - MathF.Exp(-1f / (0.04f * Sr));

    public void Generate(Span<float> mono, float rate)
    {
        var skidTarget = Math.Clamp(Skid, 0, 1);
        var scrapeTarget = Math.Clamp(Scrape, 0, 1);
        var slow = MathF.Max(0.3f, rate);
        var gritCut = 700f * slow;
        var grit2Cut = 1800f * slow;
        var topCut = 2500f * slow;
        // The squeal's loudness only moves while the slip eases, so the power is taken again only when it moved.
        var skidBits = ~BitConverter.SingleToInt32Bits(_skid);
        var squealAmp = 0f;
        for (var i = 0; i < mono.Length; i++)
        {
            _skid += (skidTarget - _skid) * KSkid;
            _scrape += (scrapeTarget - _scrape) * KScrape;
            if (_skid < 1e-4f && _scrape < 1e-4f)
            {
                mono[i] = 0;
                continue;
            }
            _wander += ((float)_random.NextDouble() - 0.5f) * 0.002f;
            _wander *= 0.9995f;
            var f = (880f + 260f * _skid + 400f * _wander) * rate;
            // One step never carries the phase past 2, so wrapping it is a subtraction (exact, as the remainder is);
            // anything else (a negative step) takes the remainder.
            var next = _phase + f / Sr;
            _phase = next >= 0 && next < 2 ? (next >= 1 ? next - 1 : next) : next % 1.0;
            var tone = MathF.Sin((float)(2 * Math.PI * _phase));
            var band = _squeal.Process(_noise.White(), f * 1.2f, 6f, FilterMode.Band);
            var sb = BitConverter.SingleToInt32Bits(_skid);
            if (sb != skidBits)
            {
                squealAmp = MathF.Pow(_skid, 1.5f);
                skidBits = sb;
            }
            var squeal = (0.55f * tone + 1.6f * band) * squealAmp;
            var w = _noise.Brown();
            var crackle = _random.NextDouble() < 0.002 * _scrape ? (float)(_random.NextDouble() * 2 - 1) * 3f : 0f;
            var grind = _grit.Process(w + crackle, gritCut, 1.4f, FilterMode.Band)
                        + 0.2f * _grit2.Process(_noise.White(), grit2Cut, 3f, FilterMode.Band);
            var grit = _gritTop.Process(grind, topCut, 0.7f, FilterMode.Low);
            mono[i] = squeal * 0.5f + grit * _scrape * 1.4f;
        }
    }
}
