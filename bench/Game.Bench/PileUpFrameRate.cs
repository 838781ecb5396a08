using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using CrumpleZone.Core;

namespace CrumpleZone.Bench;

/// <summary>
/// Frame rate of the real game in a window during a three-car pile-up: the built program (src/Desktop, Release) is
/// run under a virtual X server at 1280×720 (xvfb-run -a -s "-screen 0 1280x720x24") in the developer scene "PileUp"
/// (three cars driven at a crossroads, where they crash at about 6 s), at each quality level (stored in the run's data
/// folder before it starts), for <see cref="Frames"/> frames with <c>--report</c>. The figures are frames / wallTime
/// of the report (the window loop's own clock: boot and scene building excluded) and the report's frame times (whole
/// frames, up to the picture shown); each iteration prints them and appends them to
/// BenchmarkDotNet.Artifacts/pileup-fps.txt. The method's own time is the whole run, boot included. The same meshes
/// drawn by bare window-library calls (what this machine's rasteriser allows) are measured by bench/Window.Bench.
///
/// Run it with:
/// <code>
/// dotnet build src/Desktop -c Release
/// dotnet run -c Release --project bench/Game.Bench -- --filter *PileUp*
/// </code>
/// The program is looked for at CZ_GAME_DLL, else at src/Desktop/bin/Release/net10.0/CrumpleZone.dll above the
/// benchmark's folder. Without xvfb-run (apt-get install -y xvfb) the run fails with a clear message. Under software
/// rendering (Mesa's llvmpipe, as on a build machine without a GPU) expect 15-40 frames a second.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 3, invocationCount: 1)]
public class PileUpFrameRate
{
    public const string Scene = "PileUp";

    private string _program = "";
    private string _dataDir = "";
    private string _xvfb = "";
    private readonly List<double> _fps = new();

    /// <summary>Quality levels 0 (low) to 2 (high), stored in the run's data folder.</summary>
    [Params(GraphicsPresets.Low, GraphicsPresets.Medium, GraphicsPresets.High)]
    public int Quality { get; set; }

    /// <summary>Frames per run: 450 frames reach past the crash (about 6 s of game time) even at 60 fps.</summary>
    [Params(450)]
    public int Frames { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _program = GameProgram.Find() ?? throw new InvalidOperationException(
            "The game program was not found: build it with 'dotnet build src/Desktop -c Release' or set CZ_GAME_DLL.");
        _xvfb = GameProgram.FindOnPath("xvfb-run") ?? throw new InvalidOperationException("xvfb-run is not installed (apt-get install -y xvfb).");
        _dataDir = Path.Combine(Path.GetTempPath(), "cz-pileup-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataDir);
        // Quality 2 for the run: the program applies the stored level at start-up, before it opens its window.
        using (var store = KeyValueStore.Open(_dataDir))
        {
            store.SetInt(GameConstants.GraphicQuality, Quality);
            store.Flush();
        }
        _fps.Clear();
    }

    [Benchmark(Description = "PileUp in a 1280x720 window under xvfb")]
    public double WindowedPileUp()
    {
        var report = Path.Combine(_dataDir, "report.json");
        if (File.Exists(report)) File.Delete(report);
        var psi = new ProcessStartInfo { FileName = _xvfb, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", _program, "--scene", Scene, "--frames",
                     Frames.ToString(CultureInfo.InvariantCulture), "--report", report, "--data-dir", _dataDir })
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("Could not start xvfb-run.");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not finish its frames within ten minutes.");
        }
        if (p.ExitCode != 0 || !File.Exists(report))
            throw new InvalidOperationException($"The game exited with {p.ExitCode}: {stdout.Result}{stderr.Result}");

        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        var frames = root.GetProperty("frames").GetDouble();
        var wall = root.GetProperty("wallTime").GetDouble();
        var crashed = root.TryGetProperty("damage", out var damage) && damage.ValueKind == JsonValueKind.Object
            && damage.TryGetProperty("deformedVertices", out var dented) && dented.GetDouble() > 0;
        var fps = wall > 0 ? frames / wall : 0;
        _fps.Add(fps);
        var t = root.GetProperty("frameTimes");
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.UtcNow:u} PileUp quality {Quality} 1280x720: {frames:0} frames in {wall:0.00} s = {fps:0.00} fps, frame p50 {t.GetProperty("p50Ms").GetDouble():0.0} ms p99 {t.GetProperty("p99Ms").GetDouble():0.0} ms max {t.GetProperty("maxMs").GetDouble():0} ms, over 33 ms {t.GetProperty("over33ms").GetInt32()}, over 50 ms {t.GetProperty("over50ms").GetInt32()} (game time {root.GetProperty("gameTime").GetDouble():0.0} s, pile-up {(crashed ? "happened" : "NOT SEEN")})");
        Console.WriteLine(line);
        Directory.CreateDirectory("BenchmarkDotNet.Artifacts");
        File.AppendAllText(Path.Combine("BenchmarkDotNet.Artifacts", "pileup-fps.txt"), line + Environment.NewLine);
        return fps;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_fps.Count > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"PileUp frame rate: mean {_fps.Average():0.00} fps over {_fps.Count} run(s), min {_fps.Min():0.00}, max {_fps.Max():0.00}"));
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
