/*
 * Exercises SqliteKeyValueStore against real SQLite files in a temporary folder, covering commits,
 * damaged files, bad rows, locking and concurrent writers. Tests reach the file in two ways: Open
 * gives a store, while Connect gives a raw connection for planting rows, holding a lock or
 * checking the database. Opening a second store on the same folder is how the tests see what is on
 * disk, because an open store answers from its own state. Stores made by Open report into the
 * shared _log, so its line count covers them together and a test that wants a fresh count must
 * clear it. MakeUnreadable builds the damaged inputs for the move-aside theory.
 */
using System.Text;
using System.Text.RegularExpressions;
using Gatehold.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so folder and log start out
    /// empty and Dispose removes the folder afterwards.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly List<string> _log = new();

    private string DbPath => _folder.File(SqliteKeyValueStore.FileName);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Calls return independent stores on the same file, and the caller disposes them. The timeout
    /// is a parameter so that the locking test can fail quickly.
    /// </summary>
    private SqliteKeyValueStore Open(int busyTimeoutMs = SqliteKeyValueStore.DefaultBusyTimeoutMs)
        => new(_folder.Path, _log.Add, busyTimeoutMs);

    private SqliteConnection Connect()
    {
        // Without pooling, disposing the connection closes the file handle. A pooled handle would
        // stay open and could hold the database or its log while a later step reopens it.
        var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void CreatesTheFolderAndTheFile()
    {
        // Neither "a" nor "b" exists yet, so the store has to create two levels of folder before
        // SQLite can create the file.
        string folder = Path.Combine(_folder.Path, "a", "b");
        using (var store = new SqliteKeyValueStore(folder))
        {
            store.SetInt("x", 1);
            Assert.Equal(Path.Combine(folder, "progress.db"), store.FilePath);
        }
        Assert.True(File.Exists(Path.Combine(folder, "progress.db")));
    }

    [Fact]
    public void CommitMakesWritesDurableWhileTheStoreStaysOpen()
    {
        using var store = Open();
        Assert.False(store.HasPendingWrites);

        store.SetInt("coins", 10);
        store.SetString("name", "ada");
        Assert.True(store.HasPendingWrites);
        // A second store sees only what has reached the file, so a missing key here shows that the
        // write was still pending in the first one.
        using (var other = Open())
            Assert.False(other.HasKey("coins"));

        store.Commit();
        Assert.False(store.HasPendingWrites);
        using (var other = Open())
        {
            Assert.Equal(10, other.GetInt("coins"));
            Assert.Equal("ada", other.GetString("name"));
        }
    }

    [Fact]
    public void ReSettingAnUnchangedValueQueuesNothing()
    {
        using var store = Open();
        store.SetInt("coins", 10);
        store.SetFloat("volume", 0.5f);
        store.Commit();

        // Pending state depends on a change of value, not on the call: writing 10 over a committed
        // 10 leaves nothing to commit.
        store.SetInt("coins", 10);
        store.SetFloat("volume", 0.5f);
        Assert.False(store.HasPendingWrites);

        // The number is the same but the type goes from int to float, and that counts as a change.
        store.SetFloat("coins", 10f);
        Assert.True(store.HasPendingWrites);
    }

    [Fact]
    public void CommitAllocatesNothingInSteadyState()
    {
        using var store = Open();
        // Keys and text values come from this prebuilt array, so the frames create no strings of
        // their own that would spoil the measurement.
        string[] keys = ["coins", "level", "gems", "volume", "name"];
        void Frame(int n)
        {
            store.SetInt(keys[0], n);
            store.SetInt(keys[1], n + 1);
            store.SetInt(keys[2], n + 2);
            store.SetFloat(keys[3], n * 0.5f);
            store.SetString(keys[4], keys[n % 5]);
            store.Commit();
        }
        // Warm-up: one-time costs such as JIT compilation and first-use setup must be paid before
        // the counter is read.
        for (int n = 0; n < 50; n++)
            Frame(n);

        // The counter belongs to the current thread, so tests running in parallel on other threads
        // do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 50; n < 150; n++)
            Frame(n);
        // Commits with nothing pending are measured too, as a game loop would make them on idle
        // frames.
        for (int n = 0; n < 100; n++)
            store.Commit();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.False(store.HasPendingWrites);
    }

    [Fact]
    public void DisposeCommitsAndReleasesTheFile()
    {
        var store = Open();
        store.SetInt("coins", 3);
        store.Dispose();
        // A second Dispose must do nothing and must not throw.
        store.Dispose();

        // The last connection closing checkpoints the log and removes it.
        Assert.False(File.Exists(DbPath + "-wal"));
        // After disposal writes throw, while reads still answer from the values held in memory.
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("coins", 4));
        Assert.Equal(3, store.GetInt("coins"));

        // Renaming the file away and back shows that the handle is released, since Windows refuses
        // to move a file that is held open without delete sharing.
        string moved = _folder.File("elsewhere.db");
        File.Move(DbPath, moved);
        File.Move(moved, DbPath);
        using var again = Open();
        Assert.Equal(3, again.GetInt("coins"));
        Assert.Empty(_log);
    }

    [Fact]
    public void AZeroLengthFileIsAnEmptyStore()
    {
        // SQLite treats a zero-length file as a valid empty database, so it must be used in place
        // and not be moved aside as damaged.
        File.WriteAllBytes(DbPath, []);
        using (var store = Open())
        {
            Assert.Null(store.MovedAsidePath);
            Assert.False(store.HasKey("x"));
            store.SetInt("x", 1);
        }
        using (var store = Open())
            Assert.Equal(1, store.GetInt("x"));
        Assert.Empty(_log);
        // A single file means that no corrupt copy was made and that no -wal or -shm file was left
        // after closing.
        Assert.Single(Directory.GetFiles(_folder.Path));
    }

    /// <summary>
    /// The names are keys into the switch in MakeUnreadable, so a new entry needs a case there. A
    /// name containing "wal" also makes the test plant side files.
    /// </summary>
    public static TheoryData<string> UnreadableFiles => new()
    {
        "random bytes",
        "random bytes with wal and shm",
        "truncated header",
        "truncated database",
        "damaged page",
        "foreign tables",
        "kv without sval",
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void AnUnreadableFileIsMovedAsideAndTheStoreStartsEmpty(string kind)
    {
        byte[] original = MakeUnreadable(kind);
        byte[]? wal = null;
        if (kind.Contains("wal"))
        {
            wal = Garbage(8192, 2);
            File.WriteAllBytes(DbPath + "-wal", wal);
            File.WriteAllBytes(DbPath + "-shm", Garbage(32768, 3));
        }
        File.WriteAllBytes(DbPath, original);

        string moved;
        using (var store = Open())
        {
            // The failed open must still give a working store: it is empty, takes a write and
            // names the place where the old file went.
            Assert.NotNull(store.MovedAsidePath);
            moved = store.MovedAsidePath!;
            Assert.False(store.HasKey("coins"));
            store.SetInt("fresh", 1);
        }

        Assert.Equal(_folder.Path, Path.GetDirectoryName(moved));
        // The pattern is anchored at the end, so the first file moved in a fresh folder carries
        // the timestamp alone with no further suffix.
        Assert.Matches(new Regex(@"^progress\.db\.corrupt-\d{8}-\d{6}$"), Path.GetFileName(moved));
        Assert.Equal(original, File.ReadAllBytes(moved));
        if (wal != null)
        {
            // The side files must follow the database under the same new name. Left behind, an old
            // -wal would sit beside the new database.
            Assert.Equal(wal, File.ReadAllBytes(moved + "-wal"));
            Assert.True(File.Exists(moved + "-shm"));
        }
        string line = Assert.Single(_log);
        Assert.Contains(moved, line);

        // The second open finds the healthy replacement, so nothing is moved and the shared log
        // stays at one line.
        using (var store = Open())
        {
            Assert.Null(store.MovedAsidePath);
            Assert.Equal(1, store.GetInt("fresh"));
        }
        Assert.Single(_log);
    }

    [Fact]
    public void ASecondBadFileInTheSameSecondDoesNotReplaceTheFirst()
    {
        // Different seeds give different contents, so the comparisons at the end can tell which
        // file survived where.
        byte[] first = Garbage(4096, 10);
        byte[] second = Garbage(4096, 11);

        File.WriteAllBytes(DbPath, first);
        string movedFirst;
        using (var store = Open())
            movedFirst = store.MovedAsidePath!;
        // The first open left a new, healthy database under this name. It is removed so that the
        // second garbage file can take its place.
        File.Delete(DbPath);
        File.WriteAllBytes(DbPath, second);
        string movedSecond;
        using (var store = Open())
            movedSecond = store.MovedAsidePath!;

        // When both opens fall within one second the timestamps are equal, so the store must find
        // another free name and not overwrite the first copy.
        Assert.NotEqual(movedFirst, movedSecond);
        Assert.Equal(first, File.ReadAllBytes(movedFirst));
        Assert.Equal(second, File.ReadAllBytes(movedSecond));
    }

    [Fact]
    public void BadRowsAreSkippedWithALogLine()
    {
        using (var store = Open())
            store.SetInt("good", 5);
        // A raw connection bypasses the store's typed setters. The store was opened first so that
        // the kv table already exists.
        using (var connection = Connect())
        {
            // The rows show the layout: type 1 reads ival, 2 reads fval and 3 reads sval.
            // 10000000000 fits SQLite's 64-bit integer but exceeds the int limit of 2147483647.
            Execute(connection, """
                INSERT INTO kv (key, type, ival, fval, sval) VALUES
                  ('int without value', 1, NULL, NULL, NULL),
                  ('int too big', 1, 10000000000, NULL, NULL),
                  ('int as text', 1, 'seven', NULL, NULL),
                  ('float without value', 2, NULL, NULL, NULL),
                  ('string without value', 3, NULL, NULL, NULL),
                  ('string as blob', 3, NULL, NULL, x'00ff'),
                  ('unknown type', 9, 1, NULL, NULL)
                """);
        }

        using (var store = Open())
        {
            Assert.Null(store.MovedAsidePath);
            Assert.Equal(5, store.GetInt("good"));
            string[] bad =
            [
                "int without value", "int too big", "int as text", "float without value",
                "string without value", "string as blob", "unknown type",
            ];
            // One line per bad row, and the open itself succeeds: a bad row costs only its own
            // key, not the whole file.
            Assert.Equal(bad.Length, _log.Count);
            foreach (var key in bad)
            {
                Assert.False(store.HasKey(key));
                Assert.Single(_log, line => line.Contains($"'{key}'"));
            }

            // Setting the key again replaces the bad row.
            store.SetInt("unknown type", 2);
        }

        // Cleared so that only the next open is counted. Skipped rows stay in the file and are
        // reported again: seven bad rows less the one replaced leaves six.
        _log.Clear();
        using (var store = Open())
        {
            Assert.Equal(2, store.GetInt("unknown type"));
            Assert.Equal(6, _log.Count);
        }
    }

    [Fact]
    public void ALockedFileKeepsTheWritesAndRetriesOnTheNextCommit()
    {
        // Each blocked commit waits for the busy timeout before giving up, so 50 ms keeps the
        // three failing commits short.
        using var store = Open(busyTimeoutMs: 50);
        store.SetInt("coins", 1);
        store.Commit();

        using (var other = Connect())
        {
            // BEGIN IMMEDIATE takes SQLite's write lock at once without changing anything, which
            // makes the store's commits fail until the ROLLBACK.
            Execute(other, "BEGIN IMMEDIATE");
            store.SetInt("coins", 2);
            store.SetString("name", "ada");
            for (int frame = 0; frame < 3; frame++)
            {
                store.Commit();
                Assert.True(store.HasPendingWrites);
            }
            // Reads return the uncommitted value, and three failed commits in a row produce one
            // log line, not three.
            Assert.Equal(2, store.GetInt("coins"));
            string failure = Assert.Single(_log);
            Assert.Contains("locked", failure);
            Execute(other, "ROLLBACK");
        }

        store.Commit();
        Assert.False(store.HasPendingWrites);
        // The first commit to succeed after a failure adds a second line, so the log brackets the
        // blocked period.
        Assert.Equal(2, _log.Count);
        Assert.Contains("again", _log[1]);
        using var reader = Open();
        Assert.Equal(2, reader.GetInt("coins"));
        Assert.Equal("ada", reader.GetString("name"));
    }

    [Fact]
    public void TwoStoresTakingTurnsOnOneFileBothLand()
    {
        using (var a = Open())
        using (var b = Open())
        {
            for (int n = 1; n <= 200; n++)
            {
                a.SetInt($"a{n % 8}", n);
                b.SetInt($"b{n % 8}", n);
                // Both stores write this key with opposite signs. Since b commits after a in each
                // turn, the file must end up with -200.
                a.SetInt("shared", n);
                b.SetInt("shared", -n);
                a.Commit();
                b.Commit();
                Assert.False(a.HasPendingWrites);
                Assert.False(b.HasPendingWrites);
            }
        }

        using var store = Open();
        for (int slot = 0; slot < 8; slot++)
        {
            // Finds the last n up to 200 that was written to this slot. For slot 3, 197 % 8 is 5,
            // so 200 - 5 = 195, and 195 % 8 is 3 again.
            int expected = 200 - (200 - slot) % 8;
            Assert.Equal(expected, store.GetInt($"a{slot}"));
            Assert.Equal(expected, store.GetInt($"b{slot}"));
        }
        Assert.Equal(-200, store.GetInt("shared"));
        Assert.Empty(_log);
        AssertIntact();
    }

    [Fact]
    public void TwoStoresCommittingAtOnceNeitherThrowNorCorrupt()
    {
        var failures = new List<Exception>();
        var finals = new int[2];
        // Holds both threads until both stores are open, so that their commits really overlap.
        var go = new Barrier(2);
        var threads = Enumerable.Range(0, 2).Select(id => new Thread(() =>
        {
            // An exception that escapes a thread ends the whole test process, so it is collected
            // here and asserted after the join.
            try
            {
                using var store = Open();
                go.SignalAndWait();
                var clock = System.Diagnostics.Stopwatch.StartNew();
                int n = 0;
                while (clock.ElapsedMilliseconds < 400)
                {
                    n++;
                    store.SetInt($"counter{id}", n);
                    store.SetString($"text{id}", new string('x', n % 3000));
                    store.SetInt("shared", n);
                    store.Commit();
                }
                // Recorded before the store is disposed at the end of the try block. That disposal
                // commits whatever a busy file held back, so the file must match this number.
                finals[id] = n;
            }
            catch (Exception e)
            {
                lock (failures)
                    failures.Add(e);
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Empty(failures);
        using var store = Open();
        for (int id = 0; id < 2; id++)
        {
            // Guards against a run too slow to prove anything. The "shared" key is not checked,
            // because either thread may have written it last.
            Assert.True(finals[id] > 10);
            Assert.Equal(finals[id], store.GetInt($"counter{id}"));
            Assert.Equal(finals[id] % 3000, store.GetString($"text{id}")!.Length);
        }
        Assert.DoesNotContain(_log, line => line.Contains("lost"));
        AssertIntact();
    }

    /// <summary>
    /// SQLite's own check walks the whole database and returns the single row "ok" when it finds no
    /// damage.
    /// </summary>
    private void AssertIntact()
    {
        using var connection = Connect();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        Assert.Equal("ok", cmd.ExecuteScalar());
    }

    /// <summary>
    /// Returns the bytes of a file that the store must refuse. The caller writes them to DbPath, so
    /// the theory can later compare the moved copy byte for byte.
    /// </summary>
    private byte[] MakeUnreadable(string kind)
    {
        switch (kind)
        {
            case "random bytes":
            case "random bytes with wal and shm":
                return Garbage(4096, 1);
            case "truncated header":
                // The 16-byte SQLite signature plus 20 zero bytes makes 36 bytes, short of the
                // 100-byte header that a database needs.
                return [.. Encoding.ASCII.GetBytes("SQLite format 3\0"), .. new byte[20]];
            case "truncated database":
                // The 200 rows hold 20,000 characters of values, so a cut at 5000 bytes loses most
                // of the content while the header stays whole.
                return BuildRealStore()[..5000];
            case "damaged page":
            {
                byte[] bytes = BuildRealStore();
                // The first 4096 bytes, header included, stay valid, so the damage shows only when
                // later content is read.
                Array.Fill(bytes, (byte)0x55, 4096, bytes.Length - 4096);
                return bytes;
            }
            case "foreign tables":
                // A sound database that lacks the kv table: readable by SQLite, yet not a progress
                // file.
                return BuildWithSql("CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1);");
            case "kv without sval":
                // Here kv exists with a good "coins" row, but without the sval column the file is
                // still moved aside whole, so "coins" is not found afterwards.
                return BuildWithSql("CREATE TABLE kv (key TEXT PRIMARY KEY, type INTEGER, ival INTEGER, fval REAL); INSERT INTO kv VALUES ('coins', 1, 5, NULL);");
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    /// <summary>
    /// The same length and seed give the same bytes, so a failure can be repeated.
    /// </summary>
    private static byte[] Garbage(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>A real progress file with enough rows to span several pages.</summary>
    private byte[] BuildRealStore()
    {
        using var scratch = new TempFolder();
        using (var store = new SqliteKeyValueStore(scratch.Path))
        {
            for (int n = 0; n < 200; n++)
                store.SetString($"coins{n}", new string('c', 100));
        }
        // Read only after the store is disposed, because closing folds the write-ahead log into
        // the main file. Before that, rows could be missing from these bytes.
        return File.ReadAllBytes(scratch.File(SqliteKeyValueStore.FileName));
    }

    /// <summary>
    /// Makes a valid SQLite file from arbitrary SQL. The connection is closed before the file is
    /// read, and the scratch folder goes away on return.
    /// </summary>
    private static byte[] BuildWithSql(string sql)
    {
        using var scratch = new TempFolder();
        string path = scratch.File("x.db");
        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            Execute(connection, sql);
        }
        return File.ReadAllBytes(path);
    }
}
