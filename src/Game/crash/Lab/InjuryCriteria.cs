namespace CrumpleZone.Crash.Lab;

/// <summary>
/// The crash-test figures of an acceleration trace sampled at a fixed interval (in g): the head injury criterion over
/// windows of at most 15 ms, the 3 ms clip (the highest level held for 3 ms running), the peak and the time spent
/// above a level. Pure functions, so they can be checked on pulses with known answers.
/// </summary>
public static class InjuryCriteria
{
    /// <summary>The longest window of the head injury criterion used here (s).</summary>
    public const float HicWindow = 0.015f;
    /// <summary>The length of the clip window (s).</summary>
    public const float ClipWindow = 0.003f;

    /// <summary>
    /// HIC over windows of at most <paramref name="maxWindow"/> seconds: the largest (t2 − t1)·(mean a over
    /// [t1, t2])^2.5, with a in g and times in seconds; window ends fall on the samples (each sample covers
    /// <paramref name="dt"/> seconds).
    /// </summary>
    public static float Hic(IReadOnlyList<float> g, float dt, float maxWindow = HicWindow)
    {
        if (g.Count == 0 || !(dt > 0f)) return 0f;
        var prefix = new double[g.Count + 1];
        for (var i = 0; i < g.Count; i++) prefix[i + 1] = prefix[i] + Math.Abs(g[i]) * dt;
        var span = Math.Max(1, (int)Math.Floor(maxWindow / dt + 1e-6));
        double best = 0;
        for (var i = 0; i < g.Count; i++)
        {
            var last = Math.Min(g.Count, i + span);
            for (var j = i + 1; j <= last; j++)
            {
                var w = (j - i) * (double)dt;
                var mean = (prefix[j] - prefix[i]) / w;
                var hic = w * Math.Pow(mean, 2.5);
                if (hic > best) best = hic;
            }
        }
        return (float)best;
    }

    /// <summary>The highest level the trace stays at or above for <paramref name="window"/> seconds running (g).</summary>
    public static float Clip(IReadOnlyList<float> g, float dt, float window = ClipWindow)
    {
        if (g.Count == 0 || !(dt > 0f)) return 0f;
        var span = Math.Max(1, (int)Math.Round(window / dt));
        if (span > g.Count) return 0f;
        var best = 0f;
        for (var i = 0; i + span <= g.Count; i++)
        {
            var low = float.MaxValue;
            for (var k = i; k < i + span; k++) low = Math.Min(low, Math.Abs(g[k]));
            best = Math.Max(best, low);
        }
        return best;
    }

    /// <summary>The largest magnitude of the trace and its index (−1 for an empty trace).</summary>
    public static (float Value, int Index) Peak(IReadOnlyList<float> g)
    {
        var best = (Value: 0f, Index: -1);
        for (var i = 0; i < g.Count; i++)
        {
            if (Math.Abs(g[i]) > best.Value || best.Index < 0) best = (Math.Abs(g[i]), i);
        }
        return best;
    }

    /// <summary>The run of samples around <paramref name="peak"/> at or above <paramref name="level"/>: first and last index.</summary>
    public static (int First, int Last) RunAround(IReadOnlyList<float> g, int peak, float level)
    {
        if (peak < 0 || peak >= g.Count) return (0, -1);
        var first = peak;
        var last = peak;
        while (first > 0 && Math.Abs(g[first - 1]) >= level) first--;
        while (last < g.Count - 1 && Math.Abs(g[last + 1]) >= level) last++;
        return (first, last);
    }
}
