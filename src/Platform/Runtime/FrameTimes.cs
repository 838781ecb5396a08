namespace CrumpleZone.Platform.Runtime;

/// <summary>The report's frame-time figures, in milliseconds.</summary>
public readonly record struct FrameTimeSummary(double P50Ms, double P99Ms, double MaxMs, int Over33ms, int Over50ms);

/// <summary>
/// How long whole frames take on the wall clock (in a window the frame ends after the picture is shown). Kept as a
/// histogram of 0.1 ms bins up to one second, so a long session costs no more memory than a short one; the median
/// and the 99th percentile are read to 0.1 ms (rounded down), the longest frame exactly.
/// </summary>
public static class FrameTimes
{
    private const double BinMs = 0.1;
    private const int Bins = 10_000;
    private static readonly int[] Histogram = new int[Bins + 1];
    private static int _count;
    private static double _maxMs;
    private static int _over33;
    private static int _over50;

    static FrameTimes()
    {
        Engine.ResetHooks += Reset;
    }

    /// <summary>Frames recorded since the last reset.</summary>
    public static int Count => _count;

    public static void Record(TimeSpan frame)
    {
        var ms = Math.Max(0, frame.TotalMilliseconds);
        Histogram[Math.Min(Bins, (int)(ms / BinMs + 1e-6))]++;
        _count++;
        if (ms > _maxMs) _maxMs = ms;
        if (ms > 33) _over33++;
        if (ms > 50) _over50++;
    }

    public static FrameTimeSummary Summary() =>
        new(Percentile(0.50), Percentile(0.99), Math.Round(_maxMs, 2), _over33, _over50);

    /// <summary>The lower edge of the bin that holds the given share of the frames (the longest frame past the last bin).</summary>
    private static double Percentile(double share)
    {
        if (_count == 0) return 0;
        var rank = (int)Math.Ceiling(share * _count);
        var seen = 0;
        for (var i = 0; i <= Bins; i++)
        {
            seen += Histogram[i];
            if (seen >= rank) return i == Bins ? Math.Round(_maxMs, 2) : Math.Round(i * BinMs, 2);
        }
        return Math.Round(_maxMs, 2);
    }

    public static void Reset()
    {
        Array.Clear(Histogram);
        _count = 0;
        _maxMs = 0;
        _over33 = 0;
        _over50 = 0;
    }
}
