namespace CrumpleZone.Audio.Synth;

/// <summary>Wave shapes and coloured noise shared by the effect synthesiser, the music and the car streams.</summary>
internal static class Oscillator
{
    /// <summary>The wave at phase 0..1.</summary>
    public static float Wave(string wave, float phase) => wave switch
    {
        "square" => phase < 0.5f ? 0.7f : -0.7f,
        "saw" => 2f * phase - 1f,
        "triangle" => 1f - 4f * MathF.Abs(phase - 0.5f),
        _ => MathF.Sin(2 * MathF.PI * phase),
    };

    /// <summary>Pink and brown noise from white, with their filter states.</summary>
    public sealed class Noise
    {
        private readonly SeededRandom _random;
        private float _b0, _b1, _b2, _brown;

        public Noise(int seed) => _random = new SeededRandom(seed);

        public float White() => (float)(_random.NextDouble() * 2 - 1);

        public float Next(string color)
        {
            var w = White();
            switch (color)
            {
                case "pink":
                    _b0 = 0.99765f * _b0 + w * 0.0990460f;
                    _b1 = 0.96300f * _b1 + w * 0.2965164f;
                    _b2 = 0.57000f * _b2 + w * 1.0526913f;
                    return (_b0 + _b1 + _b2 + w * 0.1848f) * 0.25f;
                case "brown":
                    return BrownOf(w);
                default:
                    return w;
            }
        }

        /// <summary>Brown noise, for a caller that wants it every sample without naming the colour each time.</summary>
        public float Brown() => BrownOf(White());

        private float BrownOf(float w)
        {
            _brown = (_brown + 0.02f * w) / 1.02f;
            return _brown * 3.5f;
        }
    }
}
