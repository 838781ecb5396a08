/*
 * Starts child processes for the tests and collects their exit code and output. Run puts together
 * the command for the game's dll and RunProgram takes any file; both get their settings from
 * NewStartInfo and hand over to Wait, which enforces the time limit. FindOnPath and NewTempDir are
 * separate helpers for finding tools and making scratch folders.
 */
using System.Diagnostics;

namespace CrumpleZone.Tests.Desktop;

/// <summary>Runs the real built game program (CrumpleZone.dll beside the test assembly) as a child process.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    public static string ProgramDll
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "CrumpleZone.dll");
            // Fails here with the path, rather than later with an unclear error from the dotnet
            // host.
            if (!File.Exists(path)) throw new FileNotFoundException("The game program was not built next to the tests.", path);
            return path;
        }
    }

    /// <summary>The dotnet host that runs these tests (the CLI tells child processes where it is).</summary>
    public static string DotnetHost
    {
        get
        {
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            // Falls back to the bare name, which the system looks up on PATH, when the variable is
            // unset or names a missing file.
            return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
        }
    }

    /// <summary>
    /// Runs <c>dotnet CrumpleZone.dll args</c>, optionally under a wrapper command such as xvfb-run, with
    /// environment variables changed (a null value removes one).
    /// </summary>
    public static Result Run(IEnumerable<string> args, TimeSpan timeout, IReadOnlyList<string>? wrapper = null,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        var psi = NewStartInfo(environment);
        // The wrapper becomes the program and dotnet one of its arguments: { "xvfb-run", "-a" }
        // gives xvfb-run -a dotnet CrumpleZone.dll args.
        if (wrapper is { Count: > 0 })
        {
            psi.FileName = wrapper[0];
            foreach (var w in wrapper.Skip(1)) psi.ArgumentList.Add(w);
            psi.ArgumentList.Add(DotnetHost);
        }
        else
        {
            psi.FileName = DotnetHost;
        }
        psi.ArgumentList.Add(ProgramDll);
        // ArgumentList does the quoting, so paths with spaces arrive as one argument.
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Wait(psi, timeout);
    }

    /// <summary>Runs any program (a packaged build, a script) the same way.</summary>
    public static Result RunProgram(string file, IEnumerable<string> args, TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var psi = NewStartInfo(environment);
        psi.FileName = file;
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Wait(psi, timeout);
    }

    /// <summary>
    /// Redirected streams and a changed environment both need UseShellExecute off. The environment
    /// starts as a copy of this process's, so only the differences are passed in.
    /// </summary>
    private static ProcessStartInfo NewStartInfo(IReadOnlyDictionary<string, string?>? environment)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        return psi;
    }

    private static Result Wait(ProcessStartInfo psi, TimeSpan timeout)
    {
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("Could not start the game program.");
        // A child that reads its input sees the end at once instead of waiting for a key until the
        // timeout.
        p.StandardInput.Close();
        // Both reads start before the wait: a child that fills an unread pipe would block and
        // never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // The whole tree is killed, since under a wrapper the game is a grandchild; left alive
            // it would hold the pipes open and the Result reads below would not end.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"The game program did not exit within {timeout.TotalSeconds:0} s. Output: {stdout.Result}{stderr.Result}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Finds a program on the PATH.</summary>
    public static string? FindOnPath(string name)
    {
        // Folders are tried in PATH order and the first hit wins; null means no folder has the
        // file.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (string.IsNullOrEmpty(dir)) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Twelve hex digits of a new GUID keep parallel runs apart. Removing the folder is left to the
    /// caller.
    /// </summary>
    public static string NewTempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cz-tests-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
