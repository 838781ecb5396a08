namespace CrumpleZone.Tests.Platform.Runtime;

[Collection("Engine")]
public sealed class FrameTimesTests
{
    public FrameTimesTests() => Engine.Reset();

    public static TheoryData<double[], double, double, double, int, int> Runs => new()
    {
        // 98 quick frames and two long ones: the median and the 99th percentile stay quick, the longest is exact.
        { Enumerable.Repeat(10.0, 98).Concat([40.0, 120.0]).ToArray(), 10.0, 40.0, 120.0, 2, 1 },
        // Frames past the histogram's last bin (one second) still give their exact length as the longest.
        { [5.0, 5.0, 2500.0], 5.0, 2500.0, 2500.0, 1, 1 },
        // Exactly 33 ms and 50 ms are not over the marks.
        { [33.0, 50.0, 16.0, 16.0], 16.0, 50.0, 50.0, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Summary_reads_percentiles_the_longest_frame_and_slow_frame_counts(double[] ms, double p50, double p99, double max, int over33, int over50)
    {
        foreach (var m in ms) FrameTimes.Record(TimeSpan.FromMilliseconds(m));
        var s = FrameTimes.Summary();
        Assert.Equal(p50, s.P50Ms, 1);
        Assert.Equal(p99, s.P99Ms, 1);
        Assert.Equal(max, s.MaxMs, 2);
        Assert.Equal(over33, s.Over33ms);
        Assert.Equal(over50, s.Over50ms);
    }

    [Fact]
    public void Every_frame_is_timed_into_the_report_and_a_reset_starts_over()
    {
        SceneManager.Register("Empty", _ => new GameObject("thing").AddComponent<Probe>());
        SceneManager.LoadScene("Empty");
        Engine.RunFrames(30);

        var times = RunReport.Build(1)["frameTimes"]!;
        Assert.Equal(30, FrameTimes.Count);
        var p50 = (double)times["p50Ms"]!;
        var p99 = (double)times["p99Ms"]!;
        var max = (double)times["maxMs"]!;
        Assert.True(p50 <= p99 && p99 <= max && max > 0, times.ToJsonString());
        Assert.NotNull(times["over33ms"]);
        Assert.NotNull(times["over50ms"]);

        Engine.Reset();
        Assert.Equal(0, FrameTimes.Count);
    }
}
