/*
 * Checks how ProgressStore.Open sets up Prefs for a data folder. A writable folder gives a
 * SqliteKeyValueStore and a null reason; a locked folder or file gives a MemoryKeyValueStore
 * holding what could be read, a reason text and one warning, with the disk left as it was. Tests
 * prepare the folder, lock it through Unwritable, open it, and compare values, log and files.
 * Prefs is static, so Dispose puts an empty memory store back after each test.
 */
using System.Diagnostics;
using System.Text;
using Gatehold.Engine;
using Gatehold.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

/// <summary>Progress that cannot be written is still read, and nothing stored is touched.</summary>
public sealed class ProgressStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<(LogLevel Level, string Line)> _log = new();

    private string DbPath => _folder.File(SqliteKeyValueStore.FileName);

    public void Dispose()
    {
        // The store is closed before its folder is deleted, and Prefs gets a new one so that later
        // tests do not meet this one.
        Prefs.Store.Dispose();
        Prefs.Store = new MemoryKeyValueStore();
        Prefs.NotSavedReason = null;
        _folder.Dispose();
    }

    private void Log(LogLevel level, string line) => _log.Add((level, line));

    private void SaveSomeProgress()
    {
        // Disposed at the end of the method, so that a snapshot or lock that follows sees the
        // finished, closed database.
        using var store = new SqliteKeyValueStore(_folder.Path);
        store.SetInt("SoftCurrency", 4321);
        store.SetFloat("Volume", 0.5f);
        store.SetString("LastDailyQuest", "12/30/2026 11:00:00");
    }

    private Dictionary<string, byte[]> Snapshot() =>
        Directory.GetFiles(_folder.Path).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    public static TheoryData<string, string> UnwritablePlaces => new()
    {
        { "folder", "the data folder is read-only" },
        { "file", "progress.db is read-only" },
    };

    [Theory]
    [MemberData(nameof(UnwritablePlaces))]
    public void Progress_that_cannot_be_written_is_read_and_left_alone(string what, string reason)
    {
        SaveSomeProgress();
        var before = Snapshot();
        // Locked after the snapshot, which has to show the untouched files. The using releases it
        // at the end of the test, before the class's Dispose deletes the folder.
        using var locked = Unwritable.Lock(what == "folder" ? _folder.Path : DbPath);
        if (locked == null) return; // this machine cannot make a path unwritable for us

        Assert.Equal(reason, ProgressStore.Open(_folder.Path, Log));

        Assert.Equal(reason, Prefs.NotSavedReason);
        Assert.IsType<MemoryKeyValueStore>(Prefs.Store);
        Assert.Equal(4321, Prefs.GetInt("SoftCurrency"));
        Assert.Equal(0.5f, Prefs.GetFloat("Volume"));
        Assert.Equal("12/30/2026 11:00:00", Prefs.GetString("LastDailyQuest"));
        // The values copied into memory must not count as unsaved changes.
        Assert.False(Prefs.Store.HasPendingWrites);

        // the game plays on: writes land in memory, and shutdown loses them quietly
        Prefs.SetInt("SoftCurrency", 5000);
        Prefs.Flush();
        Assert.Equal(5000, Prefs.GetInt("SoftCurrency"));
        Prefs.Store.Dispose();

        // Exactly one line is expected. A line break or " at " in it would point to a stack trace
        // in the log.
        var (level, line) = Assert.Single(_log);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains("cannot be saved", line);
        Assert.DoesNotContain("\n", line);
        Assert.DoesNotContain(" at ", line);
        locked.Dispose();
        // In the "file" case the folder itself can still be written, so the names are compared
        // too, to catch files added beside the database.
        Assert.Equal(before.Keys.Order(), Snapshot().Keys.Order());
        foreach (var (name, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(_folder.File(name)));
    }

    [Fact]
    public void A_read_only_folder_without_progress_starts_empty()
    {
        using var locked = Unwritable.Lock(_folder.Path);
        if (locked == null) return;

        Assert.Equal("the data folder is read-only", ProgressStore.Open(_folder.Path, Log));

        Assert.False(Prefs.HasKey("SoftCurrency"));
        Assert.Contains("no saved progress yet", Assert.Single(_log).Line);
        Assert.Empty(Directory.GetFiles(_folder.Path));
    }

    [Fact]
    public void A_corrupt_file_in_a_read_only_folder_stays_where_it_is()
    {
        byte[] junk = Encoding.UTF8.GetBytes("not a database at all, just some text that is long enough");
        File.WriteAllBytes(DbPath, junk);
        using var locked = Unwritable.Lock(_folder.Path);
        if (locked == null) return;

        Assert.Equal("the data folder is read-only", ProgressStore.Open(_folder.Path, Log));

        Assert.False(Prefs.HasKey("SoftCurrency"));
        var (level, line) = Assert.Single(_log);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains("not a readable progress database", line);
        // In a writable folder such a file is moved aside; here it has to keep its name and its
        // bytes.
        Assert.Equal(new[] { DbPath }, Directory.GetFiles(_folder.Path));
        Assert.Equal(junk, File.ReadAllBytes(DbPath));
    }

    [Fact]
    public void A_writable_folder_opens_the_file()
    {
        SaveSomeProgress();

        Assert.Null(ProgressStore.Open(_folder.Path, Log));

        Assert.IsType<SqliteKeyValueStore>(Prefs.Store);
        Assert.Null(Prefs.NotSavedReason);
        Assert.Equal(4321, Prefs.GetInt("SoftCurrency"));
        Assert.Empty(_log);
    }

    [Fact]
    public void A_corrupt_file_moved_aside_and_changes_lost_at_shutdown_are_warnings()
    {
        File.WriteAllText(DbPath, "not a database at all, just some text that is long enough");
        // The constructor moves the corrupt file aside, logs that, and the store stays usable. The
        // short timeout keeps the later wait for the write lock brief.
        var store = new SqliteKeyValueStore(_folder.Path, Log, busyTimeoutMs: 50);
        Assert.Equal(LogLevel.Warning, Assert.Single(_log, l => l.Line.Contains("moved it to")).Level);

        // another copy of the game holds the write lock while this one shuts down
        using (var other = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using (var cmd = other.CreateCommand())
            {
                // BEGIN IMMEDIATE takes SQLite's write lock at once, without waiting for a first
                // write. The store is disposed while the lock is held, so "coins" cannot be saved.
                cmd.CommandText = "BEGIN IMMEDIATE";
                cmd.ExecuteNonQuery();
            }
            store.SetInt("coins", 3);
            store.Dispose();
        }
        Assert.Equal(LogLevel.Warning, Assert.Single(_log, l => l.Line.Contains("lost at shutdown")).Level);
        Assert.DoesNotContain(_log, l => l.Level == LogLevel.Info);
    }

    /// <summary>
    /// Makes a file or folder unwritable for this process: by its mode bits, or, for root (whom the
    /// bits do not stop), by the immutable attribute. Null when neither works here.
    /// </summary>
    private sealed class Unwritable : IDisposable
    {
        private readonly string _path;
        private readonly UnixFileMode _mode;
        private readonly bool _immutable;

        private Unwritable(string path, UnixFileMode mode, bool immutable)
        {
            _path = path;
            _mode = mode;
            _immutable = immutable;
        }

        public static Unwritable? Lock(string path)
        {
            // The Unix file mode calls are not supported on Windows, so the tests that need a lock
            // end early there.
            if (OperatingSystem.IsWindows()) return null;
            var mode = File.GetUnixFileMode(path);
            // Clears the three write bits, for example 755 to 555, and leaves read and execute as
            // they were. Whether that is enough is found out by an actual write.
            File.SetUnixFileMode(path, mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
            if (!CanWrite(path)) return new Unwritable(path, mode, immutable: false);
            // The bits did not help, so they are put back before the attribute is set: an
            // immutable path would refuse the change.
            File.SetUnixFileMode(path, mode);
            if (Chattr("+i", path) && !CanWrite(path)) return new Unwritable(path, mode, immutable: true);
            // Runs even when setting the attribute failed, so that a path still writable is not
            // left half changed.
            Chattr("-i", path);
            return null;
        }

        private static bool CanWrite(string path)
        {
            try
            {
                if (Directory.Exists(path))
                {
                    // A folder is probed by creating a file and deleting it, which leaves its
                    // listing as before. A file is only opened for writing, so its content does
                    // not change.
                    string probe = System.IO.Path.Combine(path, "probe");
                    File.WriteAllText(probe, "");
                    File.Delete(probe);
                }
                else
                {
                    using var _ = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
                }
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }

        private static bool Chattr(string flag, string path)
        {
            try
            {
                var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, UseShellExecute = false })!;
                p.WaitForExit();
                return p.ExitCode == 0;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                // Process.Start throws this when the program cannot be started, for example
                // because it is not installed. That counts as a failed attempt.
                return false;
            }
        }

        public void Dispose()
        {
            // With the attribute in use, Lock has already restored the mode, so only one of the
            // two needs undoing. Running this twice does no more than repeat the same restore.
            if (_immutable) Chattr("-i", _path);
            else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_path, _mode);
        }
    }
}
