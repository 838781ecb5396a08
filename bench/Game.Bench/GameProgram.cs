namespace CrumpleZone.Bench;

/// <summary>Finds the built game program and the tools the benchmarks that run it need.</summary>
public static class GameProgram
{
    /// <summary>CZ_GAME_DLL, else src/Desktop/bin/Release/net10.0/CrumpleZone.dll in a folder above the benchmark's.</summary>
    public static string? Find()
    {
        var env = Environment.GetEnvironmentVariable("CZ_GAME_DLL");
        if (!string.IsNullOrEmpty(env) && File.Exists(env)) return Path.GetFullPath(env);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Desktop", "bin", "Release", "net10.0", "CrumpleZone.dll");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (string.IsNullOrEmpty(dir)) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
