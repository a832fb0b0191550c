using Microsoft.Data.Sqlite;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Storage;

/// <summary>
/// The profile on disk: one SQLite file in WAL mode with synchronous=FULL, so every write has reached
/// the disk when the call returns. Reads come from a copy kept in memory, loaded once at open. The
/// connection holds the file exclusively, so a second copy of the game learns that the profile is in
/// use instead of writing over it.
/// When the disk refuses a write (read-only, full), the change stays in memory, <see cref="Status"/>
/// says why, and every later change tries again to save all that is pending in one transaction.
/// </summary>
public sealed partial class SqlitePreferenceStore : IPreferenceStore
{
    /// <summary>How long opening waits for another process to let go of the file.</summary>
    public static readonly TimeSpan DefaultLockWait = TimeSpan.FromSeconds(2);

    readonly string folder;
    readonly TimeSpan lockWait;
    /// <summary>False when nothing may be saved (another copy holds the file, the path is no file).</summary>
    readonly bool mayRetry;
    SqliteConnection? connection;
    SqliteCommand? upsert, delete, deleteAll;
    SqliteParameter? pKey, pKind, pNumber, pText, pDeleteKey;
    readonly Dictionary<string, PreferenceValue> cache;
    // Changes not yet on disk: a value to store, or null for a deleted key.
    readonly Dictionary<string, PreferenceValue?> unsaved = new(StringComparer.Ordinal);
    bool unsavedClear;
    readonly ChangeLog batch = new();
    readonly object gate = new();
    StoreStatus status;
    bool disposed;

    public string FilePath { get; }

    /// <summary>Set when the file found at open was unreadable and was moved aside: says what happened.</summary>
    public string? RecoveryMessage { get; }

    /// <summary>Where an unreadable file was moved, when that happened.</summary>
    public string? MovedAsidePath { get; }

    public StoreStatus Status { get { lock (gate) return status; } }

    SqlitePreferenceStore(string path, string folder, TimeSpan lockWait, SqliteConnection? conn, Dictionary<string, PreferenceValue> values,
        StoreStatus status, bool mayRetry, string? recovery = null)
    {
        FilePath = path;
        this.folder = folder;
        this.lockWait = lockWait;
        this.mayRetry = mayRetry;
        cache = values;
        this.status = status;
        RecoveryMessage = recovery;
        MovedAsidePath = status.MovedTo;
        if (conn is not null) Attach(conn);
    }

    /// <summary>
    /// Opens (or creates) the profile in <paramref name="folder"/>. Never fails for what it finds on
    /// disk: an unreadable file is moved aside and a fresh one started; a locked, read-only or full
    /// profile, or a path of the wrong kind, gives a store in memory whose <see cref="Status"/> says why.
    /// </summary>
    public static SqlitePreferenceStore Open(string folder, string fileName = DataFolder.ProfileFileName, TimeSpan? lockWait = null)
    {
        folder = Path.GetFullPath(folder);
        var path = Path.Combine(folder, fileName);
        var wait = lockWait ?? DefaultLockWait;
        SqlitePreferenceStore Unsaved(StoreProblem problem, string about, string detail, bool retry, Dictionary<string, PreferenceValue>? values = null)
        {
            var st = new StoreStatus(problem, about, detail, false);
            Log.Error(Describe(st, path));
            return new SqlitePreferenceStore(path, folder, wait, null, values ?? NewCache(), st, retry);
        }

        if (File.Exists(folder)) return Unsaved(StoreProblem.FolderIsFile, folder, "it is a file", retry: false);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unsaved(FromFileError(e), folder, e.Message, retry: true);
        }
        if (Directory.Exists(path)) return Unsaved(StoreProblem.FileIsFolder, path, "it is a folder", retry: false);

        bool existed = File.Exists(path);
        try
        {
            var conn = Connect(path, wait);
            return new SqlitePreferenceStore(path, folder, wait, conn, Load(conn), StoreStatus.Fine, true);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            var problem = Classify(e, folder);
            if (problem == StoreProblem.Locked)
                return Unsaved(StoreProblem.Locked, path, Detail(e), retry: false);
            if (problem == StoreProblem.Recovered)
            {
                SqliteConnection.ClearAllPools();
                try
                {
                    var aside = MoveAside(path);
                    var st = new StoreStatus(StoreProblem.Recovered, path, Detail(e), true, aside);
                    var message = Describe(st, path);
                    Log.Error(message);
                    return new SqlitePreferenceStore(path, folder, wait, Connect(path, wait), NewCache(), st, true, message);
                }
                catch (Exception again) when (again is IOException or UnauthorizedAccessException or SqliteException or InvalidDataException)
                {
                    // The damaged file stays where it is, untouched; this run keeps its changes in memory.
                    return Unsaved(StoreProblem.CannotWrite, path, Detail(e) + "; " + Detail(again), retry: false);
                }
            }
            // Nothing of ours is left behind when the file could not be made.
            if (!existed) RemoveLeftovers(path);
            return Unsaved(problem, problem is StoreProblem.ReadOnly or StoreProblem.DiskFull ? folder : path, Detail(e), retry: true,
                existed ? ReadSnapshot(path) : null);
        }
    }

    /// <summary>The log line for a status: what happened to the profile at <paramref name="path"/>.</summary>
    public static string Describe(StoreStatus st, string path) => st.Problem switch
    {
        StoreProblem.None => $"The profile {path} is saved.",
        StoreProblem.Recovered => $"The profile file {path} could not be read ({st.Detail}); it was moved to {st.MovedTo} and a new profile was started.",
        StoreProblem.Locked => $"The profile {path} is in use by another process ({st.Detail}); playing without saving.",
        StoreProblem.ReadOnly => $"The profile folder {st.Path} is read-only ({st.Detail}); progress is kept in memory until it can be saved.",
        StoreProblem.DiskFull => $"The disk of the profile folder {st.Path} is full ({st.Detail}); progress is kept in memory until it can be saved.",
        StoreProblem.FolderIsFile => $"The profile folder {st.Path} is a file, not a folder; playing without saving.",
        StoreProblem.FileIsFolder => $"The profile {st.Path} is a folder, not a file; playing without saving.",
        _ => $"The profile {path} cannot be written ({st.Detail}); progress is kept in memory until it can be saved.",
    };

    static Dictionary<string, PreferenceValue> NewCache() => new(StringComparer.Ordinal);

    static string Detail(Exception e) => e is SqliteException se ? se.Message.TrimEnd('.') : e.Message.TrimEnd('.');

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
            batch.Note(key, cache);
            cache[key] = v;
            unsaved[key] = v;
            if (!batch.Active) Flush();
        }
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (!cache.ContainsKey(key)) return;
            batch.Note(key, cache);
            cache.Remove(key);
            unsaved[key] = null;
            if (!batch.Active) Flush();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            batch.NoteAll(cache);
            cache.Clear();
            unsaved.Clear();
            unsavedClear = true;
            if (!batch.Active) Flush();
        }
    }

    public void BeginBatch()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            batch.Begin();
        }
    }

    public void EndBatch(bool commit)
    {
        lock (gate)
        {
            if (!commit)
            {
                // What comes back is saved as it was; keys the disk already holds are written unchanged.
                foreach (var key in batch.Undo(cache)) unsaved[key] = cache.TryGetValue(key, out var v) ? v : null;
            }
            batch.End();
            if (!disposed) Flush();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            if (batch.Active) batch.End();
            Flush();
            if (unsaved.Count > 0 || unsavedClear) Log.Warning($"Profile: {unsaved.Count} changes were never saved to {FilePath}");
            Detach();
        }
    }
}
