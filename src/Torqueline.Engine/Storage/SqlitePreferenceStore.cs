using Microsoft.Data.Sqlite;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Storage;

/// <summary>
/// The profile on disk: one SQLite file in WAL mode with synchronous=FULL, so every write has reached
/// the disk when the call returns. Reads come from a copy kept in memory, loaded once at open; this
/// process is the file's only writer.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    readonly SqliteConnection connection;
    readonly SqliteCommand upsert, delete, deleteAll;
    readonly SqliteParameter pKey, pKind, pNumber, pText, pDeleteKey;
    readonly Dictionary<string, PreferenceValue> cache = new(StringComparer.Ordinal);
    readonly object gate = new();
    bool disposed;

    public string FilePath { get; }

    /// <summary>Set when the file found at open was unreadable and was moved aside: says what happened.</summary>
    public string? RecoveryMessage { get; }

    /// <summary>Where an unreadable file was moved, when that happened.</summary>
    public string? MovedAsidePath { get; }

    SqlitePreferenceStore(string path, SqliteConnection conn, string? recovery, string? movedTo)
    {
        FilePath = path;
        connection = conn;
        RecoveryMessage = recovery;
        MovedAsidePath = movedTo;

        upsert = conn.CreateCommand();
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

        using var read = conn.CreateCommand();
        read.CommandText = "SELECT key, kind, num, txt FROM prefs";
        using var r = read.ExecuteReader();
        while (r.Read())
        {
            var kind = (PreferenceKind)r.GetInt32(1);
            cache[r.GetString(0)] = new PreferenceValue(kind, r.IsDBNull(2) ? 0 : r.GetInt64(2), r.IsDBNull(3) ? null : r.GetString(3));
        }
    }

    /// <summary>Opens (or creates) the profile in <paramref name="folder"/>; an unreadable file is moved aside and a fresh one started.</summary>
    public static SqlitePreferenceStore Open(string folder, string fileName = DataFolder.ProfileFileName)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, fileName);
        try
        {
            return new SqlitePreferenceStore(path, Connect(path), null, null);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            SqliteConnection.ClearAllPools();
            var aside = MoveAside(path);
            var message = $"The profile file {path} could not be read ({Describe(e)}); it was moved to {aside} and a new profile was started.";
            Log.Error(message);
            return new SqlitePreferenceStore(path, Connect(path), message, aside);
        }
    }

    static string Describe(Exception e) => e is SqliteException se ? se.Message.TrimEnd('.') : e.Message;

    static SqliteConnection Connect(string path)
    {
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        try
        {
            conn.Open();
            Exec(conn, "PRAGMA journal_mode=WAL");
            Exec(conn, "PRAGMA synchronous=FULL");
            Exec(conn, "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, num INTEGER, txt TEXT) WITHOUT ROWID");
            using var check = conn.CreateCommand();
            check.CommandText = "PRAGMA quick_check";
            var result = check.ExecuteScalar() as string;
            if (result != "ok") throw new InvalidDataException("integrity check: " + result);
            return conn;
        }
        catch
        {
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

    static string MoveAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss");
        var target = $"{path}.corrupt-{stamp}";
        for (int i = 1; File.Exists(target); i++) target = $"{path}.corrupt-{stamp}-{i}";
        File.Move(path, target);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        return target;
    }

    public int GetInt(string key, int defaultValue = 0) { lock (gate) return cache.TryGetValue(key, out var v) ? v.AsInt(defaultValue) : defaultValue; }
    public float GetFloat(string key, float defaultValue = 0f) { lock (gate) return cache.TryGetValue(key, out var v) ? v.AsFloat(defaultValue) : defaultValue; }
    public string GetString(string key, string defaultValue = "") { lock (gate) return cache.TryGetValue(key, out var v) ? v.AsString(defaultValue) : defaultValue; }
    public bool HasKey(string key) { lock (gate) return cache.ContainsKey(key); }
    public IReadOnlyList<string> Keys { get { lock (gate) return cache.Keys.OrderBy(k => k, StringComparer.Ordinal).ToList(); } }

    public void SetInt(string key, int value) => Write(key, PreferenceValue.Of(value));
    public void SetFloat(string key, float value) => Write(key, PreferenceValue.Of(value));
    public void SetString(string key, string value) => Write(key, PreferenceValue.Of(value ?? ""));

    void Write(string key, PreferenceValue v)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (cache.TryGetValue(key, out var old) && old == v) return;
            pKey.Value = key;
            pKind.Value = (int)v.Kind;
            pNumber.Value = v.Kind == PreferenceKind.String ? DBNull.Value : v.Number;
            pText.Value = (object?)v.Text ?? DBNull.Value;
            upsert.ExecuteNonQuery();
            cache[key] = v;
        }
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (!cache.Remove(key)) return;
            pDeleteKey.Value = key;
            delete.ExecuteNonQuery();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            deleteAll.ExecuteNonQuery();
            cache.Clear();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            upsert.Dispose();
            delete.Dispose();
            deleteAll.Dispose();
            connection.Dispose();
        }
    }
}
