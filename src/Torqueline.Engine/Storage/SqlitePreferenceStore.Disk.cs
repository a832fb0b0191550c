// The file side of the store: connecting, saving what is pending, and telling failures apart.
using Microsoft.Data.Sqlite;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Storage;

public sealed partial class SqlitePreferenceStore
{
    // SQLite's primary result codes that the store tells apart.
    const int SqlitePerm = 3, SqliteBusy = 5, SqliteLocked = 6, SqliteReadOnly = 8, SqliteIoErr = 10, SqliteCorrupt = 11,
        SqliteCantOpen = 14, SqliteFull = 13, SqliteAuth = 23, SqliteNotADb = 26;

    /// <summary>
    /// Opens the file, sets it up and checks it before anyone uses it. The caller owns the returned
    /// connection; a failure comes out as SqliteException, or as InvalidDataException when the
    /// check finds damage.
    /// </summary>
    static SqliteConnection Connect(string path, TimeSpan lockWait)
    {
        // The wait is rounded up to whole seconds: 2 s stays 2, 2.5 s becomes 3 and zero becomes
        // 1.
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            // Seconds a statement retries while another process holds the file; 0 would mean for ever.
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(lockWait.TotalSeconds)),
        }.ToString());
        try
        {
            conn.Open();
            // Set before the first read: the file stays ours until closed, and WAL then needs no shared-memory file.
            Exec(conn, "PRAGMA locking_mode=EXCLUSIVE");
            Exec(conn, "PRAGMA journal_mode=WAL");
            Exec(conn, "PRAGMA synchronous=FULL");
            Exec(conn, "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, num INTEGER, txt TEXT) WITHOUT ROWID");
            // A sound file gives the single row "ok"; otherwise the first row describes a problem.
            // Classify maps the exception to Recovered, which makes Open move the file aside.
            using var check = conn.CreateCommand();
            check.CommandText = "PRAGMA quick_check";
            var result = check.ExecuteScalar() as string;
            if (result != "ok") throw new InvalidDataException("integrity check: " + result);
            // A write now takes the exclusive lock and shows at once whether the file can be written.
            Exec(conn, "PRAGMA user_version=1");
            return conn;
        }
        catch
        {
            // Lets go of the file before the caller tries to move it or delete leftovers.
            conn.Dispose();
            throw;
        }
    }

    static void Exec(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Reads the whole table into a new cache. The kind is cast without a check, so a row with an
    /// unknown number loads but gives the default through each typed getter. A NULL num becomes 0,
    /// and a NULL txt stays null.
    /// </summary>
    static Dictionary<string, PreferenceValue> Load(SqliteConnection conn)
    {
        var values = NewCache();
        using var read = conn.CreateCommand();
        read.CommandText = "SELECT key, kind, num, txt FROM prefs";
        using var r = read.ExecuteReader();
        while (r.Read())
        {
            var kind = (PreferenceKind)r.GetInt32(1);
            values[r.GetString(0)] = new PreferenceValue(kind, r.IsDBNull(2) ? 0 : r.GetInt64(2), r.IsDBNull(3) ? null : r.GetString(3));
        }
        return values;
    }

    // The profile as it is on disk, read without writing anything (no lock, no journal): for a
    // folder or disk that refuses writes.
    static Dictionary<string, PreferenceValue>? ReadSnapshot(string path)
    {
        try
        {
            using var conn = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = new Uri(path).AbsoluteUri + "?immutable=1",
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            conn.Open();
            return Load(conn);
        }
        catch (SqliteException e)
        {
            // Null tells Open to start from an empty cache.
            Log.Warning($"Profile: {path} could not be read either ({Detail(e)}); starting with an empty profile in memory");
            return null;
        }
    }

    /// <summary>
    /// Takes over the connection and builds the commands once; Flush then only fills in parameter
    /// values. Used by the constructor and, after a failed open, by Reconnect.
    /// </summary>
    void Attach(SqliteConnection conn)
    {
        connection = conn;
        upsert = conn.CreateCommand();
        // One statement covers new and existing keys, so Flush need not know which keys the file
        // already holds.
        upsert.CommandText = "INSERT INTO prefs(key, kind, num, txt) VALUES($k, $kind, $n, $t) " +
                             "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, num = excluded.num, txt = excluded.txt";
        pKey = upsert.Parameters.Add("$k", SqliteType.Text);
        pKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        pNumber = upsert.Parameters.Add("$n", SqliteType.Integer);
        pText = upsert.Parameters.Add("$t", SqliteType.Text);
        upsert.Prepare();

        delete = conn.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $k";
        pDeleteKey = delete.Parameters.Add("$k", SqliteType.Text);
        delete.Prepare();

        deleteAll = conn.CreateCommand();
        deleteAll.CommandText = "DELETE FROM prefs";
    }

    /// <summary>
    /// Commands go before the connection they belong to. The null checks cover a store that never
    /// got a connection.
    /// </summary>
    void Detach()
    {
        upsert?.Dispose();
        delete?.Dispose();
        deleteAll?.Dispose();
        connection?.Dispose();
        upsert = delete = deleteAll = null;
        connection = null;
    }

    /// <summary>Saves every pending change in one transaction; on failure keeps them pending and says why.</summary>
    bool Flush()
    {
        // With nothing pending the disk is not touched, so a batch without changes costs no
        // transaction.
        if (unsaved.Count == 0 && !unsavedClear) return true;
        // When retrying is not allowed the changes simply stay pending in memory.
        if (connection is null && (!mayRetry || !Reconnect())) return false;
        SqliteTransaction? tx = null;
        try
        {
            // Not deferred, so the write lock is taken here and a refusal shows before any row is
            // changed.
            tx = connection!.BeginTransaction(deferred: false);
            upsert!.Transaction = delete!.Transaction = deleteAll!.Transaction = tx;
            // The clear has to come first: the pending entries are newer than it. For example,
            // DeleteAll followed by SetInt must leave that one key, and a rolled-back DeleteAll
            // puts its old values back through the same entries.
            if (unsavedClear) deleteAll.ExecuteNonQuery();
            foreach (var (key, value) in unsaved)
            {
                // Null marks a deleted key; its row is removed.
                if (value is not { } v)
                {
                    pDeleteKey!.Value = key;
                    delete.ExecuteNonQuery();
                    continue;
                }
                pKey!.Value = key;
                pKind!.Value = (int)v.Kind;
                // Strings leave num NULL, and numbers leave txt NULL. Load turns the NULL num back
                // into 0, matching what PreferenceValue.Of gives a string.
                pNumber!.Value = v.Kind == PreferenceKind.String ? DBNull.Value : v.Number;
                pText!.Value = (object?)v.Text ?? DBNull.Value;
                upsert.ExecuteNonQuery();
            }
            tx.Commit();
        }
        catch (SqliteException e)
        {
            // The rollback can itself fail, for instance when SQLite has already ended the
            // transaction. That error is dropped so the first one is reported.
            try { tx?.Rollback(); } catch (SqliteException) { } catch (InvalidOperationException) { }
            var problem = Classify(e, folder);
            // Read-only and full disks are reported against the folder. Other causes, including a
            // lock or damage found this late, become CannotWrite against the file.
            Became(new StoreStatus(problem is StoreProblem.ReadOnly or StoreProblem.DiskFull ? problem : StoreProblem.CannotWrite,
                problem is StoreProblem.ReadOnly or StoreProblem.DiskFull ? folder : FilePath, Detail(e), false));
            return false;
        }
        finally
        {
            tx?.Dispose();
            // The commands outlive the transaction, so they must not keep pointing at a finished
            // one.
            if (upsert is not null) upsert.Transaction = delete!.Transaction = deleteAll!.Transaction = null;
        }
        // Reached only after the commit succeeded; a failure returned earlier and left both
        // pending sets as they were for the next try.
        unsaved.Clear();
        unsavedClear = false;
        if (status.Unsaved) Became(status.Problem == StoreProblem.Recovered ? status with { Saved = true } : StoreStatus.Fine);
        return true;
    }

    // A store that could not open the file tries again when there is something to save.
    bool Reconnect()
    {
        try
        {
            // The folder may be the very thing that could not be made at open, so it is tried
            // again.
            Directory.CreateDirectory(folder);
            if (Directory.Exists(FilePath)) return false;
            // Taken before Connect, which may create the file; only a file that was absent here
            // may be cleaned up below.
            bool existed = File.Exists(FilePath);
            try
            {
                // The cache is not reloaded; Flush goes on to write the pending changes over what
                // the file holds.
                Attach(Connect(FilePath, lockWait));
                return true;
            }
            catch (Exception) when (!existed)
            {
                RemoveLeftovers(FilePath);
                throw;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Became(new StoreStatus(FromFileError(e), folder, e.Message.TrimEnd('.'), false));
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            // Damage found here is not moved aside as it is in Open; it is reported as CannotWrite
            // and the changes stay pending.
            var problem = Classify(e, folder);
            Became(new StoreStatus(problem is StoreProblem.ReadOnly or StoreProblem.DiskFull ? problem : StoreProblem.CannotWrite,
                problem is StoreProblem.ReadOnly or StoreProblem.DiskFull ? folder : FilePath, Detail(e), false));
        }
        return false;
    }

    /// <summary>
    /// Replaces the status each time but logs only when the problem or the saved flag changes, so a
    /// full disk gives one log line and not one for each write.
    /// </summary>
    void Became(StoreStatus next)
    {
        bool changed = next.Problem != status.Problem || next.Saved != status.Saved;
        status = next;
        if (!changed) return;
        if (next.Saved) Log.Info($"Profile: saving to {FilePath} works again");
        else Log.Error(Describe(next, FilePath));
    }

    /// <summary>
    /// Accepts only InvalidDataException or SqliteException; the cast below throws for other types.
    /// </summary>
    static StoreProblem Classify(Exception e, string folder)
    {
        if (e is InvalidDataException) return StoreProblem.Recovered;
        // The low byte of an extended result code is the primary code: 522 becomes 10, an I/O
        // error.
        int code = ((SqliteException)e).SqliteErrorCode & 0xFF;
        switch (code)
        {
            case SqliteBusy or SqliteLocked: return StoreProblem.Locked;
            case SqliteCorrupt or SqliteNotADb: return StoreProblem.Recovered;
            case SqliteFull: return StoreProblem.DiskFull;
            case SqliteReadOnly or SqlitePerm or SqliteAuth or SqliteCantOpen or SqliteIoErr:
                // A failed probe decides the answer. If the probe succeeds, the folder takes
                // writes and the trouble lies with the file, so SQLite's own code is used.
                return ProbeFolder(folder) ?? (code == SqliteReadOnly ? StoreProblem.ReadOnly : StoreProblem.CannotWrite);
            default: return StoreProblem.CannotWrite;
        }
    }

    // SQLite says "cannot open" or "I/O error" for a read-only or full disk alike; a small write of our own tells which.
    static StoreProblem? ProbeFolder(string folder)
    {
        var probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
        try
        {
            // CreateNew never overwrites a file that is already there, and DeleteOnClose removes
            // the probe when it is closed.
            using var f = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            // Real bytes are written and forced out, because an empty file could succeed on a full
            // disk.
            f.Write(new byte[4096]);
            f.Flush(flushToDisk: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return FromFileError(e);
        }
    }

    static StoreProblem FromFileError(Exception e)
    {
        if (e is UnauthorizedAccessException) return StoreProblem.ReadOnly;
        // The low 16 bits hold the system error: 0x80070070 on Windows gives 112, a full disk,
        // while a plain 28 on Unix stays 28.
        int errno = e.HResult & 0xFFFF;
        // ENOSPC and EDQUOT on Unix, ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL on Windows.
        if (errno is 28 or 122 or 112 or 39 || e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase)) return StoreProblem.DiskFull;
        // EROFS, EACCES, EPERM; ERROR_WRITE_PROTECT, ERROR_ACCESS_DENIED.
        if (errno is 30 or 13 or 1 or 19 or 5 || e.Message.Contains("Read-only", StringComparison.OrdinalIgnoreCase)) return StoreProblem.ReadOnly;
        return StoreProblem.CannotWrite;
    }

    /// <summary>
    /// Deletes only empty files, so one that has received data stays. Callers use it when the
    /// profile did not exist before the attempt.
    /// </summary>
    static void RemoveLeftovers(string path)
    {
        SqliteConnection.ClearAllPools();
        foreach (var suffix in new[] { "", "-journal", "-wal", "-shm" })
        {
            try
            {
                var f = new FileInfo(path + suffix);
                if (f.Exists && f.Length == 0) f.Delete();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Renames the damaged profile and returns its new path. Failures go to the caller, which then
    /// keeps the session in memory.
    /// </summary>
    static string MoveAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss");
        var target = $"{path}.corrupt-{stamp}";
        // A second move within the same second gets -1, then -2, so an earlier damaged copy is not
        // replaced.
        for (int i = 1; File.Exists(target); i++) target = $"{path}.corrupt-{stamp}-{i}";
        File.Move(path, target);
        // The side files belong to the moved database. Left behind, they would sit beside the
        // fresh profile of the same name.
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        return target;
    }
}
