/*
 * Builds the Linux package and takes it through a player's steps: unpack, install, start. Each
 * step works on what the one before left under _dir, so the order matters and a failure ends the
 * test at that step. Two environments are kept apart: BuildEnvironment is for the packaging
 * script, while the player dictionary, used for both install and game, hides the SDK and the real
 * home folder. The test is skipped off Linux x64 or outside a clone of the repository.
 */
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace CrumpleZone.Tests.Desktop;

/// <summary>
/// The Linux package as a player gets it: built by packaging/package.sh, unpacked, installed into a home folder
/// of its own, and started with only the system folders on PATH (no .NET SDK) from a fresh data folder.
/// </summary>
[Collection("Package")]
public sealed class PackageTests : ProgramRunTest
{
    private static readonly TimeSpan BuildTimeout = TimeSpan.FromSeconds(600);
    private readonly ITestOutputHelper _output;

    public PackageTests(ITestOutputHelper output) => _output = output;

    [SkippableFact]
    public void The_linux_package_installs_for_the_user_and_runs_headless_without_the_sdk()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && RuntimeInformationIsX64(), "the Linux x64 package is built and run on Linux x64");
        var root = RepositoryRoot();
        Skip.If(root == null, "not run from a clone of the repository");
        var dist = Path.Combine(_dir, "dist");
        var build = GameProcess.RunProgram("/bin/bash", new[] { Path.Combine(root!, "packaging", "package.sh"), "linux-x64" }, BuildTimeout, BuildEnvironment(dist));
        // Written before the exit code is checked, so that a failed build still leaves its full
        // output in the test log.
        _output.WriteLine(build.StdOut + build.StdErr);
        Assert.True(build.ExitCode == 0, $"package.sh exit {build.ExitCode}: {build.StdErr}");
        // Single also proves that dist, new for this test, got exactly one archive.
        var archive = Assert.Single(Directory.GetFiles(dist, "crumple-zone-*-linux-x64.tar.gz"));
        Assert.Contains(GameVersion.Number, Path.GetFileName(archive));

        var unpack = Path.Combine(_dir, "unpack");
        Directory.CreateDirectory(unpack);
        Assert.Equal(0, GameProcess.RunProgram("/bin/tar", new[] { "-C", unpack, "-xzf", archive }, Timeout).ExitCode);
        // The archive must unpack into a single top folder, whatever its name, and not spill files
        // around it.
        var folder = Assert.Single(Directory.GetDirectories(unpack));
        var home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(home);
        var player = new Dictionary<string, string?> { ["PATH"] = "/usr/bin:/bin", ["HOME"] = home };
        // The child inherits this process's variables, so each one that could lead it to the SDK
        // is listed with null, which removes it. XDG_ names go too, because XDG_DATA_HOME would
        // override the folders under the new HOME. TryAdd leaves PATH and HOME as set above.
        foreach (var name in Environment.GetEnvironmentVariables().Keys.Cast<string>())
        {
            if (name.StartsWith("DOTNET", StringComparison.OrdinalIgnoreCase) || name.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)
                || name.StartsWith("XDG_", StringComparison.Ordinal) || name == "NUGET_PACKAGES")
                player.TryAdd(name, null);
        }

        var install = GameProcess.RunProgram("/bin/sh", new[] { Path.Combine(folder, "install.sh") }, Timeout, player);
        Assert.True(install.ExitCode == 0, $"install.sh exit {install.ExitCode}: {install.StdErr}");
        var installed = Path.Combine(home, ".local", "lib", "crumple-zone", "CrumpleZone");
        Assert.True(File.Exists(installed));
        var entry = File.ReadAllText(Path.Combine(home, ".local", "share", "applications", "crumple-zone.desktop"));
        // The menu entry must give the full path in quotes, since a desktop starts it without
        // knowing the install folder.
        Assert.Contains($"Exec=\"{installed}\"", entry);
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "icons", "hicolor", "scalable", "apps", "crumple-zone.svg")));

        var report = Path.Combine(_dir, "r.json");
        // Started through the command in .local/bin, and without --data-dir, so that the default
        // data folder is tested as well.
        var run = GameProcess.RunProgram(Path.Combine(home, ".local", "bin", "crumple-zone"),
            new[] { "--headless", "--frames", "300", "--report", report }, Timeout, player);

        Assert.True(run.ExitCode == 0, $"the packaged game exited {run.ExitCode}: {run.StdErr}");
        var json = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Equal(300, json["frames"]!.GetValue<int>());
        Assert.Equal(GameVersion.Number, json["version"]!.GetValue<string>());
        Assert.Equal(0, json["exceptions"]!.GetValue<int>());
        // A fresh data folder in the player's own home, beside (not inside) the installed program.
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "crumple-zone", "settings.db")));
    }

    private static bool RuntimeInformationIsX64() =>
        System.Runtime.InteropServices.RuntimeInformation.OSArchitecture == System.Runtime.InteropServices.Architecture.X64;

    /// <summary>The packaging script's own build, kept apart from the tests' build outputs.</summary>
    private Dictionary<string, string?> BuildEnvironment(string dist)
    {
        // OUT and ARTIFACTS send the script's results into the test's folder, which keeps the
        // clone's own build outputs untouched.
        var env = new Dictionary<string, string?> { ["OUT"] = dist, ["ARTIFACTS"] = Path.Combine(_dir, "artifacts") };
        // The test host's MSBuild settings would steer the nested build.
        foreach (var name in Environment.GetEnvironmentVariables().Keys.Cast<string>())
        {
            // DOTNET_HOST_PATH is set for children of the dotnet CLI; null removes it here, so the
            // nested build does not inherit it.
            if (name.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase) || name == "DOTNET_HOST_PATH") env.TryAdd(name, null);
        }
        return env;
    }

    /// <summary>
    /// Climbs from the test's output folder to the first parent holding both the solution and the
    /// packaging script. Returns null once the root is passed, which the test turns into a skip.
    /// </summary>
    private static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "CrumpleZone.slnx")) && File.Exists(Path.Combine(dir.FullName, "packaging", "package.sh")))
                return dir.FullName;
        }
        return null;
    }
}
