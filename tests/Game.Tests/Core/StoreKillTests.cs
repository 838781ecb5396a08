/*
 * Tests durability and locking with a real child program, because a kill and a lock between
 * processes cannot be reproduced inside one process. ChildAssembly finds the built child, which
 * gets the data folder and a round number as arguments and answers on standard output with "ready"
 * and then one "ok" line per finished write. The first test runs several rounds on the same folder
 * and rechecks the writes of earlier rounds after each kill. The second uses the child only to
 * hold the folder's lock.
 */
using System.Diagnostics;
using System.Globalization;

namespace CrumpleZone.Tests.Core;

/// <summary>
/// A separate process writes to the store in a loop and is killed with SIGKILL at random moments; after each
/// kill the store opens again with every write the child reported as done, and passes SQLite's integrity check.
/// </summary>
public sealed class StoreKillTests
{
    /// <summary>
    /// Walks up from the test output to the folder with the solution file and builds the child's
    /// path from there. The child must already be built in the same configuration, and the target
    /// framework is part of the path, so changing it means changing this line too.
    /// </summary>
    private static string ChildAssembly()
    {
        var baseDir = AppContext.BaseDirectory;
        // Matches a whole folder name between separators, so a folder such as "MyRelease" does not
        // count. Anything that is not Release is taken as Debug.
        var config = baseDir.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";
        var dir = new DirectoryInfo(baseDir);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "CrumpleZone.slnx"))) dir = dir.Parent;
        Assert.True(dir != null, "repository root not found above " + baseDir);
        var dll = Path.Combine(dir!.FullName, "tests", "StoreKillChild", "bin", config, "net10.0", "CrumpleZone.StoreKillChild.dll");
        Assert.True(File.Exists(dll), "kill child not built: " + dll);
        return dll;
    }

    /// <summary>
    /// One acknowledged write: the line "ok 2 17 end" becomes Round 2, Index 17. Both numbers are
    /// needed to rebuild the key.
    /// </summary>
    private sealed record Reported(int Round, int Index);

    [Fact]
    public void Every_reported_write_survives_a_kill_and_the_database_stays_sound()
    {
        var child = ChildAssembly();
        using var dir = new TempDataFolder();
        // The fixed seed repeats the same delays on each run, though the write that a kill
        // interrupts still depends on the machine's speed.
        var rng = new Random(1234);
        var reported = new List<Reported>();
        const int rounds = 6;

        for (var round = 0; round < rounds; round++)
        {
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(child);
            psi.ArgumentList.Add(dir.Path);
            psi.ArgumentList.Add(round.ToString(CultureInfo.InvariantCulture));

            var lines = new List<string>();
            var ready = new ManualResetEventSlim();
            using var proc = new Process { StartInfo = psi };
            // Runs on a background thread while the test thread waits, hence the lock on the list.
            // A null marks the end of the stream.
            proc.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (lines) lines.Add(e.Data);
                if (e.Data == "ready") ready.Set();
            };
            // Standard error has to be read even if nobody looks at it, since a full pipe would
            // block the child.
            var errors = new System.Text.StringBuilder();
            proc.ErrorDataReceived += (_, e) =>
            {
                if (e.Data != null) lock (errors) errors.AppendLine(e.Data);
            };
            proc.Start();
            proc.BeginOutputReadLine();
            proc.BeginErrorReadLine();
            Assert.True(ready.Wait(TimeSpan.FromSeconds(60)), "child did not start: " + errors);

            Thread.Sleep(rng.Next(30, 400));
            proc.Kill(); // SIGKILL on Unix: no chance to flush or close anything
            // The timed wait can return before the redirected output has been handled, so the
            // untimed one must follow or the last reports could be missed.
            Assert.True(proc.WaitForExit(30_000));
            proc.WaitForExit(); // drains the output events

            List<string> done;
            // A kill can cut the last line short. Requiring both the start and the " end" drops a
            // torn line such as "ok 2 1", whose index might really have been 17.
            lock (lines) done = lines.Where(l => l.StartsWith("ok ", StringComparison.Ordinal) && l.EndsWith(" end", StringComparison.Ordinal)).ToList();
            // Without this a round with no writes would prove nothing and still pass.
            Assert.True(done.Count > 0, $"round {round}: the child reported no write before the kill");
            foreach (var l in done)
            {
                var parts = l.Split(' ');
                reported.Add(new Reported(int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture)));
            }

            // The using closes the store at the end of each round; otherwise the next child could
            // not take the lock.
            using var store = KeyValueStore.Open(dir.Path);
            // A damaged database would be moved aside and replaced by an empty one that passes the
            // integrity check, so that outcome is ruled out first.
            Assert.Null(store.MovedAsidePath);
            Assert.Equal("ok", store.IntegrityCheck());
            foreach (var (r, i) in reported)
            {
                // The index decides the kind of value: index 7 gives 7 % 3 = 1, so round 0 must
                // hold 7.25 under "r0_f7". A quarter is exact in binary, so the float can be
                // compared without a tolerance.
                switch (i % 3)
                {
                    case 0:
                        Assert.Equal(i, store.GetInt($"r{r}_i{i}", -1));
                        break;
                    case 1:
                        Assert.Equal(i + 0.25f, store.GetFloat($"r{r}_f{i}", -1f));
                        break;
                    default:
                        Assert.Equal("text " + i, store.GetString($"r{r}_s{i}", "missing"));
                        break;
                }
            }
            var lastReported = reported.Where(x => x.Round == round).Max(x => x.Index);
            // The child may have finished one more write than it managed to report.
            Assert.InRange(store.GetInt($"last_{round}", -1), lastReported, lastReported + 1);
        }
    }

    [Fact]
    public void A_running_copy_holds_the_folder_against_another_process()
    {
        var child = ChildAssembly();
        using var dir = new TempDataFolder();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(child);
        psi.ArgumentList.Add(dir.Path);
        psi.ArgumentList.Add("0");
        using var proc = Process.Start(psi)!;
        try
        {
            // Blocks until the child has started. Trying the open earlier could win the lock
            // before the child does.
            Assert.Equal("ready", proc.StandardOutput.ReadLine());
            Assert.Throws<StoreLockedException>(() => KeyValueStore.Open(dir.Path));
        }
        finally
        {
            // Runs even when an assertion fails, so no child is left writing. The wait matters as
            // well, because the lock is held until the process has really ended.
            proc.Kill();
            proc.WaitForExit();
        }
        // The kernel released the lock with the process.
        using var store = KeyValueStore.Open(dir.Path);
        Assert.Equal("ok", store.IntegrityCheck());
    }
}
