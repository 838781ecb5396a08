using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace CrumpleZone.Bench;

/// <summary>
/// How many times faster than real time each crash level and developer scene plays headless: the built program (src/Desktop,
/// Release) is run the way the outside checks run it (<c>--headless --autopilot straight --frames 2700</c>, a fresh
/// data folder each time), one level at a time, and the figure is the report's game time over its wall time (the
/// frame loop's own clock, boot excluded), the best of the runs; with the report's frame times beside it.
/// <code>
/// dotnet build src/Desktop -c Release
/// dotnet run -c Release --project bench/Game.Bench -- levels [runs] [scene...]
/// </code>
/// The program is looked for at CZ_GAME_DLL, else at src/Desktop/bin/Release/net10.0/CrumpleZone.dll above the folder.
/// </summary>
public static class HeadlessLevels
{
    public static readonly string[] Scenes =
    [
        "WallCrashTest", "ManyWallsCrashTest", "GlassWallCrashTest", "HeadOnCarCrashTest", "RampCrashTest",
        "SideImpactCrashTest", "HeadOnCrashTest", "SideImpact2CarsCrashTest", "FinishZoneCrashTest", "PileUp", "DestructionYard",
        "Derby_Sphere", "Derby_Construction",
    ];

    /// <summary>The driver of a scene: a derby arena's fight is driven by the ram driver (four cars hunting each other).</summary>
    public static string AutopilotFor(string scene) => scene.StartsWith("Derby_", StringComparison.Ordinal) ? "ram" : "straight";

    public static void Run(string[] args)
    {
        var program = GameProgram.Find() ?? throw new InvalidOperationException(
            "The game program was not found: build it with 'dotnet build src/Desktop -c Release' or set CZ_GAME_DLL.");
        var rest = args.Skip(1).ToList();
        var runs = 3;
        if (rest.Count > 0 && int.TryParse(rest[0], CultureInfo.InvariantCulture, out var r))
        {
            runs = Math.Max(1, r);
            rest.RemoveAt(0);
        }
        var scenes = rest.Count > 0 ? rest.ToArray() : Scenes;
        Console.WriteLine($"headless, --autopilot straight (derby arenas: ram), 2700 frames, best of {runs} (game time / loop time)");
        Console.WriteLine("scene                     speed   loop s  p50 ms  p99 ms  max ms");
        foreach (var scene in scenes)
        {
            (double Speed, double Wall, JsonElement Times)? best = null;
            for (var i = 0; i < runs; i++)
            {
                var report = RunOnce(program, scene);
                var wall = report.GetProperty("wallTime").GetDouble();
                var speed = report.GetProperty("gameTime").GetDouble() / Math.Max(1e-9, wall);
                // Builds from before the report had frame times give none.
                var times = report.TryGetProperty("frameTimes", out var ft) ? ft.Clone() : default;
                if (best == null || speed > best.Value.Speed) best = (speed, wall, times);
            }
            var t = best!.Value.Times;
            string Ms(string name) => t.ValueKind == JsonValueKind.Object ? t.GetProperty(name).GetDouble().ToString("0.0", CultureInfo.InvariantCulture) : "-";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{scene,-24} {best.Value.Speed,6:0.0}x {best.Value.Wall,7:0.00} {Ms("p50Ms"),7} {Ms("p99Ms"),7} {Ms("maxMs"),7}"));
        }
    }

    private static JsonElement RunOnce(string program, string scene)
    {
        var dir = Path.Combine(Path.GetTempPath(), "cz-levels-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var report = Path.Combine(dir, "report.json");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { program, "--headless", "--scene", scene, "--autopilot", AutopilotFor(scene), "--frames", "2700", "--data-dir", Path.Combine(dir, "data"), "--report", report })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0 || !File.Exists(report)) throw new InvalidOperationException($"{scene}: the program exited with {p.ExitCode}");
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            return doc.RootElement.Clone();
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
