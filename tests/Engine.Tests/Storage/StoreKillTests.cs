/*
 * Checks that commits survive the sudden death of the writing process. The test runs three rounds
 * on one folder: RunChildAndKill starts the child, follows its "committed n" lines and kills it,
 * then the test opens the store itself and compares it with the values KillChildValues gives for
 * the counter found. Later rounds therefore build on a file that has already survived a kill.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text;
using Gatehold.Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>
/// A child process commits in a tight loop and is killed (SIGKILL on Linux) at an arbitrary point.
/// Every commit it reported must be on disk, and no commit may be half there.
/// </summary>
public sealed class StoreKillTests : IDisposable
{
    /// <summary>
    /// Upper limit for one child run, so that a child that hangs cannot block the reading loop
    /// forever.
    /// </summary>
    private static readonly TimeSpan ChildTimeout = TimeSpan.FromSeconds(20);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AKilledWriterLosesNoReportedCommit()
    {
        var random = new Random(20240611);
        int onDisk = 0;
        for (int round = 0; round < 3; round++)
        {
            // Lies 50 to 449 commits past what is already on disk, so the kill lands at a
            // different depth each round.
            int target = onDisk + 50 + random.Next(400);
            int reported = RunChildAndKill(target);
            Assert.True(reported >= target);

            var log = new List<string>();
            using var store = new SqliteKeyValueStore(_folder.Path, log.Add);
            // A kill must not look like damage: nothing is moved aside and nothing is logged.
            Assert.Null(store.MovedAsidePath);
            Assert.Empty(log);

            // The child may have committed a little more between its last line and the kill.
            int counter = store.GetInt("counter");
            Assert.True(counter >= reported, $"counter {counter} is behind the reported commit {reported}");
            for (int slot = 0; slot < KillChildValues.Slots; slot++)
            {
                // The last n up to counter that belongs to this slot. With 8 slots and counter 50,
                // slot 3 gives 50 - 47 % 8 = 43. A half-written commit would leave a slot whose
                // values disagree with n.
                int n = counter - (counter - slot) % KillChildValues.Slots;
                Assert.Equal(n, store.GetInt($"int{slot}"));
                Assert.Equal(KillChildValues.FloatFor(n), store.GetFloat($"float{slot}"));
                Assert.Equal(KillChildValues.TextFor(n), store.GetString($"text{slot}"));
            }
            onDisk = counter;
        }
    }

    /// <summary>Starts the child, kills it once it reports <paramref name="target"/>; answers its last report.</summary>
    private int RunChildAndKill(int target)
    {
        // The build records the child's path as assembly metadata. Single throws if the entry is
        // missing or doubled.
        string dll = typeof(StoreKillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreKillChildDll").Value!;
        Assert.True(File.Exists(dll), $"the kill child is not built: {dll}");

        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(_folder.Path);

        using var child = Process.Start(start)!;
        var errors = new StringBuilder();
        // Standard error is drained in the background, since a full pipe would block the child.
        // The handler runs on another thread, hence the lock.
        child.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
                errors.AppendLine(e.Data);
        };
        child.BeginErrorReadLine();
        // Fires once. Killing the child ends its output, so ReadLine returns null and the failure
        // below is reported.
        using var watchdog = new Timer(_ => KillQuietly(child), null, ChildTimeout, Timeout.InfiniteTimeSpan);

        int last = -1;
        string? line;
        while ((line = child.StandardOutput.ReadLine()) != null)
        {
            Assert.StartsWith("committed ", line);
            last = int.Parse(line.AsSpan("committed ".Length));
            if (last >= target)
                break;
        }
        child.Kill();
        // ExitCode is valid only after the exit, and the caller is about to open the files the
        // child held.
        child.WaitForExit();

        if (line == null)
        {
            lock (errors)
                Assert.Fail($"the child stopped before commit {target} (last {last}, exit {child.ExitCode}): {errors}");
        }
        return last;
    }

    /// <summary>
    /// Runs on a timer thread, where an unhandled exception would end the test process. The child
    /// may already be gone by then.
    /// </summary>
    private static void KillQuietly(Process process)
    {
        try
        {
            process.Kill();
        }
        catch (InvalidOperationException)
        {
        }
    }
}
