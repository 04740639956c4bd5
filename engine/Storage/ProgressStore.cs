namespace Gatehold.Engine.Storage;

/// <summary>
/// Opens the player's progress for the run. When progress.db or its folder cannot be written
/// (a read-only folder or file, an immutable folder), the game still plays: what the file holds
/// is read into memory, nothing there is touched, and <see cref="Prefs.NotSavedReason"/> tells
/// the scenes why this run's progress will not be kept.
/// </summary>
public static class ProgressStore
{
    /// <summary>Sets <see cref="Prefs.Store"/>; answers the reason progress will not be saved, or null.</summary>
    public static string? Open(string dataFolder, Action<LogLevel, string>? log = null)
    {
        try
        {
            Prefs.Store = new SqliteKeyValueStore(dataFolder, log);
            Prefs.NotSavedReason = null;
            return null;
        }
        catch (Exception e)
        {
            // whatever stops the file opening, the game plays on; only permissions get a named reason
            string path = Path.GetFullPath(Path.Combine(dataFolder, SqliteKeyValueStore.FileName));
            var (shortReason, detail) = Diagnose(dataFolder, path, e);
            var memory = new MemoryKeyValueStore();
            string read;
            try
            {
                int count = SqliteKeyValueStore.ReadOnly(dataFolder, memory, log);
                read = File.Exists(path) ? $"read {count} saved values from {path} and left it as it is" : "there is no saved progress yet";
            }
            catch (Exception r)
            {
                read = $"the saved progress could not be read either ({r.Message}) and is left as it is";
            }
            memory.Commit(); // what was read is not a change of this run
            Prefs.Store = memory;
            Prefs.NotSavedReason = shortReason;
            log?.Invoke(LogLevel.Warning, $"progress store: progress cannot be saved this run: {detail}; {read}");
            return shortReason;
        }
    }

    /// <summary>A short reason for the player and a longer one for the log.</summary>
    private static (string Short, string Detail) Diagnose(string folder, string path, Exception e)
    {
        string full = Path.GetFullPath(folder);
        if (Directory.Exists(full) && !CanCreateIn(full))
            return ("the data folder is read-only", $"the data folder {full} cannot be written");
        if (!Directory.Exists(full))
            return ("the data folder cannot be made", $"the data folder {full} cannot be made ({e.Message})");
        if (File.Exists(path) && !SqliteKeyValueStore.CanWrite(path))
            return ("progress.db is read-only", $"{path} cannot be written");
        return ("progress.db cannot be opened", e.Message);
    }

    private static bool CanCreateIn(string folder)
    {
        string probe = Path.Combine(folder, $".gatehold-write-test-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
