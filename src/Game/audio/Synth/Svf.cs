namespace CrumpleZone.Audio.Synth;

/// <summary>A state-variable filter (low, high and band pass) whose cutoff may change every sample.</summary>
internal struct Svf
{
    private float _ic1;
    private float _ic2;

    public float Process(float x, float cutoff, float q, FilterMode mode)
    {
        var g = MathF.Tan(MathF.PI * Math.Clamp(cutoff, 10f, 20000f) / Platform.Audio.AudioFormat.SampleRate);
        var k = 1f / Math.Max(0.05f, q);
        var a1 = 1f / (1f + g * (g + k));
        var a2 = g * a1;
        var a3 = g * a2;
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
