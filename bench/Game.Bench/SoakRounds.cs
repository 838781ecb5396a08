using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using CrumpleZone.App;
using Engine = CrumpleZone.Platform.Runtime.Engine;

namespace CrumpleZone.Bench;

/// <summary>
/// Soak: the pile-up (the largest crash scene there is, three cars with full damage) played headless round after
/// round, each round restarted through the loader as the restart button does, for <see cref="GameMinutes"/> minutes of
/// game time from a fresh data folder. Every game minute it prints the resident memory, the heap after a full
/// collection and the registry counts; at the end it compares the last minute with the first and says whether memory
/// stayed flat (it must). Lines also go to BenchmarkDotNet.Artifacts/soak.txt.
///
/// <code>
/// dotnet run -c Release --project bench/Game.Bench -- --filter *Soak*
/// </code>
/// CZ_SOAK_MINUTES shortens the run (default 30); CZ_SOAK_SCENE plays another scene (a crash test, say).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class SoakRounds
{
    public const string DefaultScene = "PileUp";

    /// <summary>The scene played (CZ_SOAK_SCENE, default the pile-up); the straight-line driver drives the player's car.</summary>
    public string Scene { get; } = Environment.GetEnvironmentVariable("CZ_SOAK_SCENE") is { Length: > 0 } s ? s : DefaultScene;
    /// <summary>Game seconds per round: the cars meet at about 6 s, parts and smoke settle by 15.</summary>
    public const float RoundSeconds = 15f;
    /// <summary>Allowed growth of the heap from the first minute to the last.</summary>
    public const double FlatHeapMb = 8;

    private static int FramesPerMinute => (int)(60f / Engine.HeadlessFrameTime);

    public int GameMinutes { get; } = int.TryParse(Environment.GetEnvironmentVariable("CZ_SOAK_MINUTES"), NumberStyles.None, CultureInfo.InvariantCulture, out var m) && m > 0 ? m : 30;

    [Benchmark(Description = "PileUp restarted round after round, headless; heap MB at the end")]
    public double RestartRoundAfterRound()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "cz-soak-" + Guid.NewGuid().ToString("N"));
        var lines = new List<string>();
        try
        {
            GameHost.Boot(new GameOptions { DataDir = dataDir, Headless = true, Scene = Scene, Autopilot = AutopilotModes.Straight });
            Reachability.Override = true;
            var framesPerRound = (int)(RoundSeconds / Engine.HeadlessFrameTime);
            double firstHeap = 0, lastHeap = 0, firstRss = 0, lastRss = 0;
            var rounds = 0;
            var clock = Stopwatch.StartNew();
            for (var minute = 1; minute <= GameMinutes; minute++)
            {
                for (var f = 0; f < FramesPerMinute; f++)
                {
                    Engine.Frame(Engine.HeadlessFrameTime);
                    if (Time.FrameCount % framesPerRound != 0) continue;
                    SceneLoader.Instance?.LoadLevelByName();
                    rounds++;
                }
                (lastHeap, lastRss) = Measure();
                if (minute == 1) (firstHeap, firstRss) = (lastHeap, lastRss);
                var counts = LiveCounts.Snapshot();
                lines.Add(Say(string.Create(CultureInfo.InvariantCulture,
                    $"minute {minute,2}: {rounds} rounds, resident {lastRss:0.0} MB, heap {lastHeap:0.0} MB, renderers {counts["renderers"]}, bodies {counts["bodies"]}, objects {counts["objects"]}, log lines kept {DebugLog.Recent.Count} ({DebugLog.Recent.Sum(l => (long)l.Length) * 2 / 1048576.0:0.0} MB), exceptions {Engine.ExceptionCount}, {clock.Elapsed.TotalSeconds:0} s")));
            }
            var flat = lastHeap - firstHeap <= FlatHeapMb;
            lines.Add(Say(string.Create(CultureInfo.InvariantCulture,
                $"soak: heap {firstHeap:0.0} -> {lastHeap:0.0} MB, resident {firstRss:0.0} -> {lastRss:0.0} MB over {GameMinutes} game minutes: {(flat ? "flat" : "GROWING")}")));
            return lastHeap;
        }
        finally
        {
            GameHost.Shutdown();
            Engine.Reset();
            Directory.CreateDirectory("BenchmarkDotNet.Artifacts");
            File.AppendAllLines(Path.Combine("BenchmarkDotNet.Artifacts", "soak.txt"), lines);
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static (double HeapMb, double ResidentMb) Measure()
    {
        var heap = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
        using var self = Process.GetCurrentProcess();
        return (heap, self.WorkingSet64 / 1048576.0);
    }

    private static string Say(string line)
    {
        Console.WriteLine(line);
        return line;
    }
}
