using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Gatehold.Engine.Storage;

/// <summary>
/// The player's progress in <c>progress.db</c> (SQLite, WAL journal). Everything is read into
/// memory when the store opens; sets and deletes change memory at once and are queued, one
/// entry per key, until <see cref="Commit"/> writes them in one transaction.
/// Not thread-safe: the game touches it from the main thread only.
/// </summary>
/// <remarks>
/// Opening and loading go through Microsoft.Data.Sqlite. The per-frame commit path talks to the
/// same connection handle through prepared native statements: that keeps a commit allocation-free
/// and lets a busy database fail fast instead of stalling the frame in the provider's
/// one-second retry loop.
/// </remarks>
public sealed class SqliteKeyValueStore : KeyValueStoreBase, IKeyValueStore
{
    public const string FileName = "progress.db";
    public const int DefaultBusyTimeoutMs = 2000;

    private const int SchemaVersion = 1;
    private const int MaxBadRowLines = 10;
    // SQLite cannot hold NaN in a REAL column (it turns into NULL), so NaN gets a marker.
    private const string NaNMarker = "NaN";

    private const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS kv (" +
        "key TEXT NOT NULL PRIMARY KEY, " +
        "type INTEGER NOT NULL, " +
        "ival INTEGER, " +
        "fval REAL, " +
        "sval TEXT" +
        ") WITHOUT ROWID";

    private static readonly string[] RequiredColumns = ["key", "type", "ival", "fval", "sval"];

    private readonly Dictionary<string, StoredValue> _pending = new(StringComparer.Ordinal);
    private readonly Action<LogLevel, string>? _log;
    private readonly int _busyTimeoutMs;

    private SqliteConnection _connection = null!;
    private sqlite3 _db = null!;
    private CommitStatements _statements = null!;
    private bool _wipePending;
    private int _failedCommits;
    private bool _disposed;

    /// <summary>
    /// Opens (or creates) <c>progress.db</c> in <paramref name="dataFolder"/>, creating the folder.
    /// A file that is not a readable progress database is moved aside to
    /// <c>progress.db.corrupt-yyyyMMdd-HHmmss</c> (with its -wal and -shm files) and the store starts empty.
    /// </summary>
    /// <param name="dataFolder">Folder that holds progress.db.</param>
    /// <param name="log">Receives one line per notable event (file moved aside, row skipped, save failing).</param>
    /// <param name="busyTimeoutMs">How long a commit waits for another copy of the game to release the file.</param>
    /// <exception cref="IOException">The file exists but cannot be opened for another reason (held locked
    /// by another program, disk error); it is left untouched. Permission problems surface as
    /// <see cref="UnauthorizedAccessException"/>. The caller may fall back to a <see cref="MemoryKeyValueStore"/>.</exception>
    public SqliteKeyValueStore(string dataFolder, Action<string>? log = null, int busyTimeoutMs = DefaultBusyTimeoutMs)
        : this(dataFolder, log == null ? null : (_, message) => log(message), busyTimeoutMs)
    {
    }

    /// <summary>As above, with each line's level: losing changes or moving a file aside is a warning.</summary>
    public SqliteKeyValueStore(string dataFolder, Action<LogLevel, string>? log, int busyTimeoutMs = DefaultBusyTimeoutMs)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentOutOfRangeException.ThrowIfNegative(busyTimeoutMs);
        _log = log;
        _busyTimeoutMs = busyTimeoutMs;

        Directory.CreateDirectory(dataFolder);
        FilePath = Path.GetFullPath(Path.Combine(dataFolder, FileName));
        // refused before SQLite sees it, which would open it read-only and leave a -wal and -shm beside it
        if (File.Exists(FilePath) && !CanWrite(FilePath))
            throw new UnauthorizedAccessException($"progress store: {FilePath} can only be read, not written");

        string? unreadable = TryOpen();
        if (unreadable == null)
            return;

        // Never delete a player's file: keep it beside the new one for recovery by hand.
        MovedAsidePath = MoveAside(FilePath);
        _log?.Invoke(LogLevel.Warning, $"progress store: {FilePath} is not a readable progress database ({unreadable}); " +
                     $"moved it to {MovedAsidePath} and started with empty progress");

        unreadable = TryOpen();
        if (unreadable != null)
            throw new IOException($"progress store: a fresh {FilePath} is unreadable too ({unreadable})");
    }

    /// <summary>
    /// Loads SQLite and runs its opening and query code once on a throw-away database in memory,
    /// so the first real open is quick; touches no file and no state of the store's, so start-up
    /// runs it on another thread while the window opens.
    /// </summary>
    public static void WarmUp()
    {
        using var connection = new SqliteConnection("Data Source=:memory:;Pooling=False");
        connection.Open();
        Execute(connection, "CREATE TABLE kv (key TEXT PRIMARY KEY, value BLOB)");
        using var insert = connection.CreateCommand();
        insert.CommandText = "INSERT INTO kv (key, value) VALUES ($key, $value)";
        insert.Parameters.AddWithValue("$key", "warm");
        insert.Parameters.AddWithValue("$value", 1L);
        insert.ExecuteNonQuery();
        Scalar(connection, "SELECT count(*) FROM kv");
    }

    /// <summary>Full path of progress.db.</summary>
    public string FilePath { get; }

    /// <summary>Where an unreadable file was moved when this store opened; null when none was.</summary>
    public string? MovedAsidePath { get; }

    public bool HasPendingWrites => _wipePending || _pending.Count > 0;

    public override void Reserve(int moreKeys)
    {
        base.Reserve(moreKeys);
        _pending.EnsureCapacity(_pending.Count + System.Math.Max(0, moreKeys));
    }

    public void SetInt(string key, int value) => Write(key, StoredValue.OfInt(value));

    public void SetFloat(string key, float value) => Write(key, StoredValue.OfFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, StoredValue.OfString(value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_table.Remove(key))
            _pending[key] = StoredValue.Deleted;
    }

    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _table.Clear();
        _pending.Clear();
        _wipePending = true;
    }

    /// <summary>
    /// Writes every queued change in one transaction. Never throws for a database problem: if the
    /// file is locked by another copy of the game (or the write fails otherwise), the changes stay
    /// queued and the next call tries again. One log line per run of failures.
    /// </summary>
    public void Commit()
    {
        if (!HasPendingWrites)
            return;

        var s = _statements;
        int rc = Run(s.Begin);
        if (rc != raw.SQLITE_DONE)
        {
            CommitFailed(rc);
            return;
        }

        if (_wipePending && (rc = Run(s.Wipe)) != raw.SQLITE_DONE)
        {
            CommitFailed(rc);
            return;
        }

        foreach (var pair in _pending)
        {
            rc = pair.Value.Kind == StoredKind.None ? DeleteRow(pair.Key) : WriteRow(pair.Key, pair.Value);
            if (rc != raw.SQLITE_DONE)
            {
                CommitFailed(rc);
                return;
            }
        }

        if ((rc = Run(s.Commit)) != raw.SQLITE_DONE)
        {
            CommitFailed(rc);
            return;
        }

        _pending.Clear();
        _wipePending = false;
        if (_failedCommits > 0)
        {
            _log?.Invoke(LogLevel.Info, $"progress store: saved to {FilePath} again after {_failedCommits} failed attempts");
            _failedCommits = 0;
            raw.sqlite3_busy_timeout(_db, _busyTimeoutMs);
        }
    }

    /// <summary>Commits what is queued, then closes the file for real (no connection pool keeps it open).</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        try
        {
            if (HasPendingWrites)
            {
                // Last chance: wait the full timeout even if we were failing fast.
                raw.sqlite3_busy_timeout(_db, _busyTimeoutMs);
                Commit();
                if (HasPendingWrites)
                    _log?.Invoke(LogLevel.Warning, $"progress store: {_pending.Count} unsaved changes to {FilePath} were lost at shutdown");
            }
        }
        finally
        {
            _disposed = true;
            _pending.Clear();
            _wipePending = false;
            _statements.Dispose();
            _connection.Dispose();
        }
    }

    private void Write(string key, in StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Setting the value a key already holds queues nothing: game code often re-sets
        // unchanged values every frame, and those frames should not touch the disk.
        if (_table.Set(key, value))
            _pending[key] = value;
    }

    private int WriteRow(string key, in StoredValue value)
    {
        var s = _statements.Upsert;
        raw.sqlite3_bind_text(s, 1, key);
        raw.sqlite3_bind_int64(s, 2, (long)value.Kind);
        switch (value.Kind)
        {
            case StoredKind.Int:
                raw.sqlite3_bind_int64(s, 3, value.Int);
                raw.sqlite3_bind_null(s, 4);
                raw.sqlite3_bind_null(s, 5);
                break;
            case StoredKind.Float when float.IsNaN(value.Float):
                raw.sqlite3_bind_null(s, 3);
                raw.sqlite3_bind_null(s, 4);
                raw.sqlite3_bind_text(s, 5, NaNMarker);
                break;
            case StoredKind.Float:
                raw.sqlite3_bind_null(s, 3);
                raw.sqlite3_bind_double(s, 4, value.Float);
                raw.sqlite3_bind_null(s, 5);
                break;
            default:
                raw.sqlite3_bind_null(s, 3);
                raw.sqlite3_bind_null(s, 4);
                raw.sqlite3_bind_text(s, 5, value.String);
                break;
        }
        return Run(s);
    }

    private int DeleteRow(string key)
    {
        raw.sqlite3_bind_text(_statements.Delete, 1, key);
        return Run(_statements.Delete);
    }

    private void CommitFailed(int rc)
    {
        bool first = _failedCommits++ == 0;
        // Read the message before the rollback replaces it; only the first failure is logged.
        string? message = first && _log != null ? raw.sqlite3_errmsg(_db).utf8_to_string() : null;
        if (raw.sqlite3_get_autocommit(_db) == 0)
            Run(_statements.Rollback);
        if (!first)
            return;
        // While failing, retry without waiting so a long-held lock does not stall every frame.
        raw.sqlite3_busy_timeout(_db, 0);
        _log?.Invoke(LogLevel.Warning, $"progress store: could not save to {FilePath} ({message}, code {rc}); " +
                     "keeping the changes and retrying");
    }

    private static int Run(sqlite3_stmt stmt)
    {
        int rc = raw.sqlite3_step(stmt);
        raw.sqlite3_reset(stmt);
        return rc;
    }

    /// <summary>
    /// Reads every sound row of <c>progress.db</c> in <paramref name="dataFolder"/> into
    /// <paramref name="into"/> without writing anything there: not the file, not a -wal or -shm
    /// beside it. For a folder or file the game may not write. Answers the number of values read,
    /// or throws <see cref="IOException"/> saying why the file could not be read.
    /// </summary>
    public static int ReadOnly(string dataFolder, IKeyValueStore into, Action<LogLevel, string>? log = null)
    {
        string path = Path.GetFullPath(Path.Combine(dataFolder, FileName));
        if (!File.Exists(path))
            return 0;
        string? notDatabase = CheckHeader(path);
        if (notDatabase != null)
            throw new IOException($"{path} is not a readable progress database ({notDatabase})");

        // Immutable reads the main file and touches nothing; a -wal left by a killed run holds
        // changes of its own, so then a plain read-only open comes first (it makes a -shm if it may).
        var wal = new FileInfo(path + "-wal");
        string readOnly = $"{FileUri(path)}?mode=ro", immutable = $"{FileUri(path)}?immutable=1";
        string? firstProblem = null;
        foreach (string uri in wal.Exists && wal.Length > 0 ? [readOnly, immutable] : (ReadOnlySpan<string>)[immutable, readOnly])
        {
            var builder = new SqliteConnectionStringBuilder { DataSource = uri, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
            try
            {
                using var connection = new SqliteConnection(builder.ToString());
                connection.Open();
                string? problem = CheckFile(connection);
                if (problem != null)
                    throw new IOException($"{path} is not a readable progress database ({problem})");
                var table = new ValueTable();
                int count = ReadRows(connection.Handle!, table, path, log);
                foreach (var (key, value) in table.Entries())
                {
                    switch (value.Kind)
                    {
                        case StoredKind.Int: into.SetInt(key, value.Int); break;
                        case StoredKind.Float: into.SetFloat(key, value.Float); break;
                        default: into.SetString(key, value.String!); break;
                    }
                }
                return count;
            }
            catch (SqliteException e)
            {
                firstProblem ??= e.Message;
            }
        }
        throw new IOException($"cannot read {path}: {firstProblem}");
    }

    internal static bool CanWrite(string path)
    {
        try
        {
            using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string FileUri(string path) => "file:" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal);

    /// <summary>
    /// Opens the file, checks it and loads every row. Answers null on success, or why the file is
    /// unreadable (not a database, damaged, not our schema). Other failures throw.
    /// </summary>
    private string? TryOpen()
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Without the pool, Dispose really closes the file.
            Pooling = false,
            DefaultTimeout = Math.Max(1, (_busyTimeoutMs + 999) / 1000),
        };
        // SQLite opening a file that is not a database at all may still touch its -wal and -shm
        // (and delete them on close), so such a file is refused before SQLite sees it.
        string? notDatabase = CheckHeader(FilePath);
        if (notDatabase != null)
            return notDatabase;

        var connection = new SqliteConnection(builder.ToString());
        CommitStatements? statements = null;
        try
        {
            connection.Open();
            var db = connection.Handle!;
            // SQLite opens a file it may not write read-only without a word; every save would fail
            if (raw.sqlite3_db_readonly(db, "main") == 1)
                throw new UnauthorizedAccessException($"progress store: {FilePath} can only be read, not written");
            raw.sqlite3_busy_timeout(db, _busyTimeoutMs);

            string? problem = CheckFile(connection);
            if (problem != null)
            {
                connection.Dispose();
                return problem;
            }

            // Only a file that passed the checks is switched to WAL: an unreadable one is
            // moved aside byte for byte as we found it.
            string? mode = Scalar(connection, "PRAGMA journal_mode=WAL") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                _log?.Invoke(LogLevel.Info, $"progress store: {FilePath} runs in journal mode '{mode}', not WAL");
            // NORMAL under WAL: a commit is in the log file when Commit returns, so killing the
            // process loses nothing committed; only an OS crash or power cut can lose the last
            // commits. FULL would fsync every frame's commit and cost milliseconds.
            Execute(connection, "PRAGMA synchronous=NORMAL");

            Execute(connection, "BEGIN IMMEDIATE");
            bool fresh = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_master"), CultureInfo.InvariantCulture) == 0;
            Execute(connection, CreateTableSql);
            if (fresh)
                Execute(connection, $"PRAGMA user_version = {SchemaVersion}");
            LoadRows(db);
            Execute(connection, "COMMIT");

            statements = new CommitStatements(db);
            _connection = connection;
            _db = db;
            _statements = statements;
            return null;
        }
        catch (SqliteException e) when (IsUnreadable(e))
        {
            statements?.Dispose();
            connection.Dispose();
            _table.Clear();
            return e.Message;
        }
        catch (SqliteException e)
        {
            statements?.Dispose();
            connection.Dispose();
            _table.Clear();
            throw new IOException($"progress store: cannot open {FilePath}: {e.Message}", e);
        }
        catch
        {
            statements?.Dispose();
            connection.Dispose();
            _table.Clear();
            throw;
        }
    }

    private static string? CheckHeader(string path)
    {
        if (!File.Exists(path))
            return null;
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (file.Length == 0)
            return null;
        Span<byte> header = stackalloc byte[16];
        int read = file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        return header[..read].SequenceEqual("SQLite format 3\0"u8) ? null : "it does not start with the SQLite header";
    }

    /// <summary>Read-only checks; null when the file is empty or holds a sound kv table.</summary>
    private static string? CheckFile(SqliteConnection connection)
    {
        long objects = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_master"), CultureInfo.InvariantCulture);
        if (objects == 0)
            return null;

        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "PRAGMA table_info(kv)";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
                columns.Add(reader.GetString(1));
        }
        if (columns.Count == 0)
            return "it has no kv table";
        foreach (var column in RequiredColumns)
        {
            if (!columns.Contains(column))
                return $"its kv table has no '{column}' column";
        }

        string? check = Scalar(connection, "PRAGMA quick_check") as string;
        return check == "ok" ? null : $"integrity check failed: {check}";
    }

    private void LoadRows(sqlite3 db) => ReadRows(db, _table, FilePath, _log);

    private static int ReadRows(sqlite3 db, ValueTable table, string filePath, Action<LogLevel, string>? log)
    {
        int rc = raw.sqlite3_prepare_v2(db, "SELECT key, type, ival, fval, sval FROM kv", out sqlite3_stmt stmt);
        using (stmt)
        {
            if (rc != raw.SQLITE_OK)
                SqliteException.ThrowExceptionForRC(rc, db);

            int bad = 0, good = 0;
            while ((rc = raw.sqlite3_step(stmt)) == raw.SQLITE_ROW)
            {
                string? reason = ReadRow(stmt, out string? key, out StoredValue value);
                if (reason == null)
                {
                    table.Set(key!, value);
                    good++;
                    continue;
                }
                if (++bad <= MaxBadRowLines)
                    log?.Invoke(LogLevel.Warning, $"progress store: skipped unreadable row {(key == null ? "(no key)" : $"'{key}'")} in {filePath}: {reason}");
            }
            if (rc != raw.SQLITE_DONE)
                SqliteException.ThrowExceptionForRC(rc, db);
            if (bad > MaxBadRowLines)
                log?.Invoke(LogLevel.Warning, $"progress store: skipped {bad - MaxBadRowLines} more unreadable rows in {filePath}");
            return good;
        }
    }

    /// <summary>Null when the row is sound; otherwise why it is skipped.</summary>
    private static string? ReadRow(sqlite3_stmt stmt, out string? key, out StoredValue value)
    {
        value = default;
        key = null;
        if (raw.sqlite3_column_type(stmt, 0) != raw.SQLITE_TEXT)
            return "the key is not text";
        key = ReadText(stmt, 0);

        if (raw.sqlite3_column_type(stmt, 1) != raw.SQLITE_INTEGER)
            return "no type code";
        long type = raw.sqlite3_column_int64(stmt, 1);
        switch (type)
        {
            case (long)StoredKind.Int:
                if (raw.sqlite3_column_type(stmt, 2) != raw.SQLITE_INTEGER)
                    return "an int row without an integer value";
                long i = raw.sqlite3_column_int64(stmt, 2);
                if (i < int.MinValue || i > int.MaxValue)
                    return $"int value {i} is out of range";
                value = StoredValue.OfInt((int)i);
                return null;

            case (long)StoredKind.Float:
                int ft = raw.sqlite3_column_type(stmt, 3);
                if (ft == raw.SQLITE_FLOAT || ft == raw.SQLITE_INTEGER)
                {
                    value = StoredValue.OfFloat((float)raw.sqlite3_column_double(stmt, 3));
                    return null;
                }
                if (ft == raw.SQLITE_NULL && raw.sqlite3_column_type(stmt, 4) == raw.SQLITE_TEXT && ReadText(stmt, 4) == NaNMarker)
                {
                    value = StoredValue.OfFloat(float.NaN);
                    return null;
                }
                return "a float row without a real value";

            case (long)StoredKind.String:
                if (raw.sqlite3_column_type(stmt, 4) != raw.SQLITE_TEXT)
                    return "a string row without a text value";
                value = StoredValue.OfString(ReadText(stmt, 4));
                return null;

            default:
                return $"unknown type code {type}";
        }
    }

    // Read the exact bytes, so a string holding '\0' comes back whole.
    private static string ReadText(sqlite3_stmt stmt, int column)
        => Encoding.UTF8.GetString(raw.sqlite3_column_blob(stmt, column));

    private static bool IsUnreadable(SqliteException e)
    {
        int primary = e.SqliteErrorCode & 0xFF;
        return primary == raw.SQLITE_NOTADB || primary == raw.SQLITE_CORRUPT;
    }

    private static string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target) || File.Exists(target + "-wal") || File.Exists(target + "-shm"); n++)
            target = $"{path}.corrupt-{stamp}-{n}";

        File.Move(path, target);
        // A stale -wal left beside a fresh database would be replayed into it.
        foreach (var suffix in (ReadOnlySpan<string>)["-wal", "-shm"])
        {
            if (File.Exists(path + suffix))
                File.Move(path + suffix, target + suffix);
        }
        return target;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>The statements a commit runs, prepared once per connection.</summary>
    private sealed class CommitStatements : IDisposable
    {
        public readonly sqlite3_stmt Begin;
        public readonly sqlite3_stmt Commit;
        public readonly sqlite3_stmt Rollback;
        public readonly sqlite3_stmt Wipe;
        public readonly sqlite3_stmt Upsert;
        public readonly sqlite3_stmt Delete;

        private readonly List<sqlite3_stmt> _all = new();

        public CommitStatements(sqlite3 db)
        {
            try
            {
                // IMMEDIATE takes the write lock up front, so a second copy of the game makes
                // us wait (or fail and retry) at BEGIN rather than half-way through.
                Begin = Prepare(db, "BEGIN IMMEDIATE");
                Commit = Prepare(db, "COMMIT");
                Rollback = Prepare(db, "ROLLBACK");
                Wipe = Prepare(db, "DELETE FROM kv");
                Upsert = Prepare(db,
                    "INSERT INTO kv (key, type, ival, fval, sval) VALUES (?1, ?2, ?3, ?4, ?5) " +
                    "ON CONFLICT (key) DO UPDATE SET type = excluded.type, ival = excluded.ival, " +
                    "fval = excluded.fval, sval = excluded.sval");
                Delete = Prepare(db, "DELETE FROM kv WHERE key = ?1");
            }
            catch
            {
                Dispose();
                throw;
            }
        }

        private sqlite3_stmt Prepare(sqlite3 db, string sql)
        {
            int rc = raw.sqlite3_prepare_v3(db, sql, raw.SQLITE_PREPARE_PERSISTENT, out sqlite3_stmt? stmt);
            if (rc != raw.SQLITE_OK || stmt == null)
            {
                stmt?.Dispose();
                SqliteException.ThrowExceptionForRC(rc, db);
                throw new InvalidOperationException($"SQLite returned no statement for: {sql}");
            }
            _all.Add(stmt);
            return stmt;
        }

        public void Dispose()
        {
            foreach (var stmt in _all)
                stmt.Dispose();
            _all.Clear();
        }
    }
}
