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
    private readonly Random _random;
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
        _random = new Random(seed);
    }

    /// <summary>Slip 0..1 of the grounded wheels.</summary>
    public float Skid { get; set; }
    /// <summary>Scrape 0..1 of a sliding body contact.</summary>
    public float Scrape { get; set; }

    public bool Silent => _skid < 1e-3f && _scrape < 1e-3f && Skid <= 0 && Scrape <= 0;

    public void Generate(Span<float> mono, float rate)
    {
        var kSkid = 1 - MathF.Exp(-1f / (0.05f * Sr));
        var kScrape = 1 - MathF.Exp(-1f / (0.04f * Sr));
        for (var i = 0; i < mono.Length; i++)
        {
            _skid += (Math.Clamp(Skid, 0, 1) - _skid) * kSkid;
            _scrape += (Math.Clamp(Scrape, 0, 1) - _scrape) * kScrape;
            if (_skid < 1e-4f && _scrape < 1e-4f)
            {
                mono[i] = 0;
                continue;
            }
            _wander += ((float)_random.NextDouble() - 0.5f) * 0.002f;
            _wander *= 0.9995f;
            var f = (880f + 260f * _skid + 400f * _wander) * rate;
            _phase = (_phase + f / Sr) % 1.0;
            var tone = MathF.Sin((float)(2 * Math.PI * _phase));
            var band = _squeal.Process(_noise.White(), f * 1.2f, 6f, FilterMode.Band);
            var squeal = (0.55f * tone + 1.6f * band) * MathF.Pow(_skid, 1.5f);
            var w = _noise.Next("brown");
            var crackle = _random.NextDouble() < 0.002 * _scrape ? (float)(_random.NextDouble() * 2 - 1) * 3f : 0f;
            var grind = _grit.Process(w + crackle, 700f * MathF.Max(0.3f, rate), 1.4f, FilterMode.Band)
                        + 0.2f * _grit2.Process(_noise.White(), 1800f * MathF.Max(0.3f, rate), 3f, FilterMode.Band);
            var grit = _gritTop.Process(grind, 2500f * MathF.Max(0.3f, rate), 0.7f, FilterMode.Low);
            mono[i] = squeal * 0.5f + grit * _scrape * 1.4f;
        }
    }
}
