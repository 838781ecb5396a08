namespace CrumpleZone.Audio.Synth;

/// <summary>
/// The same numbers as <c>new Random(seed).NextDouble()</c>, drawn without the framework's two layers of virtual
/// calls: the car streams draw several every sample. It must stay number for number the framework's seeded
/// sequence, or every recorded mix changes.
/// </summary>
internal sealed class SeededRandom
{
    private readonly int[] _seeds = new int[56];
    private int _next;
    private int _nextp = 21;

    public SeededRandom(int seed)
    {
        var s = _seeds;
        var mj = 161803398 - (seed == int.MinValue ? int.MaxValue : Math.Abs(seed));
        s[55] = mj;
        var mk = 1;
        var ii = 0;
        for (var i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            s[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += int.MaxValue;
            mj = s[ii];
        }
        for (var k = 1; k < 5; k++)
        {
            for (var i = 1; i < 56; i++)
            {
                var n = i + 30;
                if (n >= 55) n -= 55;
                s[i] -= s[1 + n];
                if (s[i] < 0) s[i] += int.MaxValue;
            }
        }
    }

    /// <summary>0 (inclusive) to 1 (exclusive).</summary>
    public double NextDouble()
    {
        var s = _seeds;
        var next = _next + 1;
        if (next >= 56) next = 1;
        var nextp = _nextp + 1;
        if (nextp >= 56) nextp = 1;
        var v = s[next] - s[nextp];
        if (v == int.MaxValue) v--;
        if (v < 0) v += int.MaxValue;
        s[next] = v;
        _next = next;
        _nextp = nextp;
        return v * (1.0 / int.MaxValue);
    }
}
