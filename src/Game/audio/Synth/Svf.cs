namespace CrumpleZone.Audio.Synth;

/// <summary>A state-variable filter (low, high and band pass) whose cutoff may change every sample.</summary>
internal struct Svf
{
    private float _ic1;
    private float _ic2;
    // The coefficients of the last cutoff and resonance: a filter held at one setting (most of them, most of the time)
    // skips the tangent; a fresh filter works them out on its first sample.
    private float _cutoff;
    private float _q;
    private bool _primed;
    private float _k, _a1, _a2, _a3;

    public float Process(float x, float cutoff, float q, FilterMode mode)
    {
        if (!_primed || cutoff != _cutoff || q != _q)
        {
            var g = MathF.Tan(MathF.PI * Math.Clamp(cutoff, 10f, 20000f) / Platform.Audio.AudioFormat.SampleRate);
            _k = 1f / Math.Max(0.05f, q);
            _a1 = 1f / (1f + g * (g + _k));
            _a2 = g * _a1;
            _a3 = g * _a2;
            _cutoff = cutoff;
            _q = q;
            _primed = true;
        }
        var k = _k;
        var a1 = _a1;
        var a2 = _a2;
        var a3 = _a3;
        var v3 = x - _ic2;
        var v1 = a1 * _ic1 + a2 * v3;
        var v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        return mode switch
        {
            FilterMode.Low => v2,
            FilterMode.Band => v1,
            _ => x - k * v1 - v2,
        };
    }

    public static FilterMode ModeOf(string type) => type switch
    {
        "highpass" => FilterMode.High,
        "bandpass" => FilterMode.Band,
        _ => FilterMode.Low,
    };
}

internal enum FilterMode
{
    Low,
    High,
    Band,
}
