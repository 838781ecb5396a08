using System.Collections;
using BenchmarkDotNet.Attributes;

namespace CrumpleZone.Bench;

/// <summary>
/// Cost of the engine's frame loop: components updating every frame, and timed sequences starting and ending.
/// Divide the per-frame time by <see cref="Components"/> for the cost per component per frame.
/// </summary>
[MemoryDiagnoser]
public class EngineBenchmarks
{
    [Params(1000, 10000)]
    public int Components { get; set; }

    private Spinner? _host;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        for (var i = 0; i < Components; i++)
        {
            var go = new GameObject("spinner" + i);
            go.AddComponent<Spinner>();
        }
        _host = new GameObject("host").AddComponent<Spinner>();
        Engine.RunFrames(2);
    }

    [Benchmark(Description = "one frame with N updating components")]
    public void Frame() => Engine.Frame(Engine.HeadlessFrameTime);

    [Benchmark(Description = "start and end 10000 timed sequences", OperationsPerInvoke = 10000)]
    public void StartAndEndSequences()
    {
        for (var i = 0; i < 10000; i++) _host!.StartCoroutine(OneFrame());
        Engine.Frame(Engine.HeadlessFrameTime);
    }

    private static IEnumerator OneFrame()
    {
        yield return null;
    }

    private sealed class Spinner : Component
    {
        private float _angle;

        public override void Update() => _angle += Time.DeltaTime;
    }
}
