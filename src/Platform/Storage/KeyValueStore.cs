using System.Globalization;
using Microsoft.Data.Sqlite;

namespace CrumpleZone.Platform.Storage;

/// <summary>The kind of value a settings entry holds.</summary>
public enum SettingKind
{
    Int,
    Float,
    String,
}

/// <summary>Another process (a second copy of the game) holds the data folder.</summary>
public sealed class StoreLockedException : IOException
{
    public StoreLockedException(string folder, Exception? inner)
        : base($"Another copy of the game is already using the data folder '{folder}'.", inner)
    {
        Folder = folder;
    }

    public string Folder { get; }
}

/// <summary>The settings database could not be opened at all (permissions, a busy file, a full disk).</summary>
public sealed class StoreOpenException : IOException
{
    public StoreOpenException(string message, Exception? inner) : base(message, inner) { }
}

/// <summary>
/// A persistent key-value store of int, float and string values. The file-backed form keeps every value in
/// an SQLite database (<c>settings.db</c>, table <c>settings(key, kind, value)</c>, WAL journal, every set
/// committed and synced before it returns) and serves reads from memory. The memory form keeps nothing on disk.
/// One process at a time may hold a data folder: an exclusive lock on <c>settings.lock</c> guards it.
/// All calls are expected on the main thread; a lock keeps stray calls from other threads safe.
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    public const string DatabaseFileName = "settings.db";
    public const string LockFileName = "settings.lock";

    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _unreadableRows = new(StringComparer.Ordinal);
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private SqliteParameter? _pKey, _pKind, _pValue, _pDeleteKey;
    private FileStream? _lock;

    private KeyValueStore(string? folder)
    {
        Folder = folder;
    }

    /// <summary>The data folder of a file-backed store; null for a memory store.</summary>
    public string? Folder { get; }

    public string? DatabasePath => Folder == null ? null : Path.Combine(Folder, DatabaseFileName);

    public bool IsOpen { get; private set; } = true;

    /// <summary>Writes that reached the database (the count, for tests and the benchmark).</summary>
    public long WritesCommitted { get; private set; }

    /// <summary>Writes that failed (logged); the value still lives in memory for this run.</summary>
    public int WriteFailures { get; private set; }

    /// <summary>Where an unreadable database was moved when this store opened, or null.</summary>
    public string? MovedAsidePath { get; private set; }

    public int Count
    {
        get { lock (_gate) return _values.Count; }
    }

    public IReadOnlyCollection<string> Keys
    {
        get { lock (_gate) return _values.Keys.ToArray(); }
    }

    /// <summary>A store that lives only in memory (nothing is written anywhere).</summary>
    public static KeyValueStore InMemory() => new(null);

    /// <summary>
    /// Opens (creating if needed) the store of a data folder. Throws <see cref="StoreLockedException"/> when another
    /// process holds the folder, <see cref="StoreOpenException"/> when the database cannot be opened at all. A file that
    /// is not a readable database is moved aside (its name gains the time) and a fresh store starts.
    /// </summary>
    public static KeyValueStore Open(string folder)
    {
        folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(folder);
        var store = new KeyValueStore(folder);
        store._lock = AcquireLock(folder);
        try
        {
            store.OpenDatabase();
        }
        catch
        {
            store.ReleaseLock();
            store.IsOpen = false;
            throw;
        }
        return store;
    }

    private static FileStream AcquireLock(string folder)
    {
        var path = Path.Combine(folder, LockFileName);
        try
        {
            // FileShare.None takes an exclusive advisory lock on the open file; the kernel drops it when the
            // process ends in any way, so a killed game never leaves the folder locked.
            var fs = OpenLockWithGrace(path);
            try
            {
                fs.SetLength(0);
                var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
                fs.Write(pid);
                fs.Flush();
            }
            catch (IOException)
            {
                // The pid is a courtesy for people looking at the folder; the lock is what matters.
            }
            return fs;
        }
        catch (UnauthorizedAccessException ex)
        {
            throw new StoreOpenException($"The data folder '{folder}' cannot be written: {ex.Message}", ex);
        }
        catch (IOException ex) when (IsLockConflict(ex))
        {
            throw new StoreLockedException(folder, ex);
        }
        catch (IOException ex)
        {
            throw new StoreOpenException($"The data folder '{folder}' cannot be used: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// A lock can still look held for a moment after its holder let it go: while any program of ours starts another
    /// program, the new process shares our open files until it has started, the lock file included. A short grace
    /// period keeps that moment from reading as another copy of the game.
    /// </summary>
    private static FileStream OpenLockWithGrace(string path)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return LockFile.Open(path);
            }
            catch (IOException ex) when (attempt < LockAttempts && IsLockConflict(ex))
            {
                Thread.Sleep(LockRetryMilliseconds);
            }
        }
    }

    private const int LockAttempts = 10;
    private const int LockRetryMilliseconds = 50;

    /// <summary>The lock is held elsewhere: EWOULDBLOCK on Unix, a sharing violation on Windows.</summary>
    private static bool IsLockConflict(IOException ex)
    {
        const int eWouldBlock = 11, sharingViolation = 32, lockViolation = 33;
        return OperatingSystem.IsWindows()
            ? (ex.HResult & 0xFFFF) is sharingViolation or lockViolation
            : ex.HResult == eWouldBlock || ex.Message.Contains("being used by another process", StringComparison.Ordinal);
    }

    private void OpenDatabase()
    {
        var path = DatabasePath!;
        var first = TryOpenDatabase(path, out var failure);
        if (first) return;

        // Not a readable database: keep the file for whoever wants to look at it, start afresh.
        CloseConnection();
        string aside;
        try
        {
            aside = MoveAside(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StoreOpenException($"{DatabaseFileName} in '{Folder}' is not a readable database ({failure}) and could not be moved aside: {ex.Message}", ex);
        }
        MovedAsidePath = aside;
        DebugLog.LogError($"[SettingsStore].Open() {DatabaseFileName} is not a readable database ({failure}); moved it to {Path.GetFileName(aside)} and started a fresh store");
        _values.Clear();
        _unreadableRows.Clear();
        if (!TryOpenDatabase(path, out failure))
        {
            CloseConnection();
            throw new StoreOpenException($"A fresh settings store could not be created in '{Folder}': {failure}", null);
        }
    }

    /// <summary>Opens the database and reads every entry; false when the file is not a usable database.</summary>
    private bool TryOpenDatabase(string path, out string failure)
    {
        failure = "";
        var csb = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 5,
        };
        try
        {
            _connection = new SqliteConnection(csb.ToString());
            _connection.Open();
            Exec("PRAGMA busy_timeout=3000");
            // Checked before anything is written, so a damaged file is moved aside exactly as it was found.
            var check = Convert.ToString(Scalar("PRAGMA quick_check"), CultureInfo.InvariantCulture);
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
            {
                failure = "integrity check: " + check;
                return false;
            }
            var hasTable = Convert.ToInt64(Scalar("SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'settings'"), CultureInfo.InvariantCulture) > 0;
            if (hasTable && !HasOurShape())
            {
                failure = "the settings table has other columns";
                return false;
            }
            var mode = Convert.ToString(Scalar("PRAGMA journal_mode=WAL"), CultureInfo.InvariantCulture);
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                DebugLog.LogWarning($"[SettingsStore].Open() journal mode is {mode}, not wal");
            // FULL: the journal is synced on every commit, so a set that returned survives a crash of the machine too.
            Exec("PRAGMA synchronous=FULL");
            Exec("CREATE TABLE IF NOT EXISTS settings(key TEXT PRIMARY KEY, kind TEXT NOT NULL, value)");
            ReadAll();
            PrepareCommands();
            return true;
        }
        catch (SqliteException ex) when (IsUnreadable(ex))
        {
            failure = ex.Message;
            return false;
        }
        catch (SqliteException ex)
        {
            CloseConnection();
            throw new StoreOpenException($"The settings store in '{Folder}' cannot be opened: {ex.Message}", ex);
        }
    }

    private static bool IsUnreadable(SqliteException ex)
    {
        const int sqliteCorrupt = 11, sqliteFormat = 24, sqliteNotADb = 26;
        return ex.SqliteErrorCode is sqliteCorrupt or sqliteNotADb or sqliteFormat;
    }

    private bool HasOurShape()
    {
        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = "SELECT name FROM pragma_table_info('settings')";
        using var reader = cmd.ExecuteReader();
        while (reader.Read()) columns.Add(reader.GetString(0));
        return columns.IsSupersetOf(new[] { "key", "kind", "value" });
    }

    private string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.unreadable-{stamp}";
        for (var n = 2; File.Exists(target); n++) target = $"{path}.unreadable-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        File.Move(path, target);
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + suffix))
            {
                try { File.Move(path + suffix, target + suffix); }
                catch (IOException) { File.Delete(path + suffix); }
            }
        }
        return target;
    }

    private void ReadAll()
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM settings";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0)) continue;
            var key = reader.GetString(0);
            var kind = reader.IsDBNull(1) ? "" : reader.GetString(1);
            var value = reader.IsDBNull(2) ? null : reader.GetValue(2);
            if (TryDecode(kind, value, out var entry)) _values[key] = entry;
            else _unreadableRows[key] = $"{kind}:{Convert.ToString(value, CultureInfo.InvariantCulture)}";
            if (_unreadableRows.ContainsKey(key)) DebugLog.LogWarning($"[SettingsStore].Open() skipped entry '{key}': kind '{kind}' with value '{Convert.ToString(value, CultureInfo.InvariantCulture)}'");
        }
    }

    /// <summary>Reads one row; tolerant of rows written by hand with sqlite3 (numbers as text, whole floats as ints).</summary>
    private static bool TryDecode(string kind, object? value, out Entry entry)
    {
        entry = default;
        switch (kind)
        {
            case "int":
                switch (value)
                {
                    case long l when l is >= int.MinValue and <= int.MaxValue:
                        entry = Entry.OfInt((int)l);
                        return true;
                    case double d when d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue:
                        entry = Entry.OfInt((int)d);
                        return true;
                    case string s when int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i):
                        entry = Entry.OfInt(i);
                        return true;
                }
                return false;
            case "float":
                switch (value)
                {
                    case double d:
                        entry = Entry.OfFloat((float)d);
                        return true;
                    case long l:
                        entry = Entry.OfFloat(l);
                        return true;
                    case null:
                        // SQLite keeps NaN as NULL.
                        entry = Entry.OfFloat(float.NaN);
                        return true;
                    case string s when float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                        entry = Entry.OfFloat(f);
                        return true;
                }
                return false;
            case "string":
                switch (value)
                {
                    case string s:
                        entry = Entry.OfString(s);
                        return true;
                    case null:
                        entry = Entry.OfString("");
                        return true;
                    case long or double:
                        entry = Entry.OfString(Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
                        return true;
                }
                return false;
            default:
                return false;
        }
    }

    private void PrepareCommands()
    {
        _upsert = _connection!.CreateCommand();
        _upsert.CommandText = "INSERT INTO settings(key, kind, value) VALUES ($key, $kind, $value) " +
                              "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        _pKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _pKind = _upsert.Parameters.Add("$kind", SqliteType.Text);
        _pValue = _upsert.Parameters.Add("$value", SqliteType.Text);
        _upsert.Prepare();

        _delete = _connection.CreateCommand();
        _delete.CommandText = "DELETE FROM settings WHERE key = $key";
        _pDeleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();
    }

    private void Exec(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    // ---- reads (memory) ----------------------------------------------------------------------

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    /// <summary>The int under the key, or the default when the key is missing or holds another kind.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _values.TryGetValue(key, out var e) && e.Kind == SettingKind.Int ? (int)e.Number : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return _values.TryGetValue(key, out var e) && e.Kind == SettingKind.Float ? (float)e.Number : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _values.TryGetValue(key, out var e) && e.Kind == SettingKind.String ? e.Text! : defaultValue;
    }

    /// <summary>
    /// The text form of what the database holds under the key, readable or not: the value of a readable entry, or
    /// "kind:value" of a row that could not be read (kept untouched until the key is written). Null when nothing is there.
    /// </summary>
    public string? RawText(string key)
    {
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var e))
                return e.Kind == SettingKind.String ? e.Text : e.Number.ToString(e.Kind == SettingKind.Int ? "0" : "R", CultureInfo.InvariantCulture);
            return _unreadableRows.TryGetValue(key, out var raw) ? raw : null;
        }
    }

    /// <summary>True when the database has a row under the key that could not be read.</summary>
    public bool HasUnreadableRow(string key)
    {
        lock (_gate) return _unreadableRows.ContainsKey(key);
    }

    /// <summary>The kind stored under the key, or null.</summary>
    public SettingKind? KindOf(string key)
    {
        lock (_gate) return _values.TryGetValue(key, out var e) ? e.Kind : null;
    }

    // ---- writes (memory, then the database at once) ------------------------------------------

    public void SetInt(string key, int value) => Set(key, Entry.OfInt(value));

    public void SetFloat(string key, float value) => Set(key, Entry.OfFloat(value));

    public void SetString(string key, string? value) => Set(key, Entry.OfString(value ?? ""));

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!IsOpen) throw new ObjectDisposedException(nameof(KeyValueStore));
            _values[key] = entry;
            _unreadableRows.Remove(key);
            if (_upsert == null) return;
            try
            {
                _pKey!.Value = key;
                _pKind!.Value = entry.KindName;
                switch (entry.Kind)
                {
                    case SettingKind.Int:
                        _pValue!.SqliteType = SqliteType.Integer;
                        _pValue.Value = (long)entry.Number;
                        break;
                    case SettingKind.Float:
                        _pValue!.SqliteType = SqliteType.Real;
                        // SQLite has no NaN; NULL under the kind "float" reads back as NaN.
                        _pValue.Value = double.IsNaN(entry.Number) ? DBNull.Value : entry.Number;
                        break;
                    default:
                        _pValue!.SqliteType = SqliteType.Text;
                        _pValue.Value = entry.Text;
                        break;
                }
                _upsert.ExecuteNonQuery();
                WritesCommitted++;
            }
            catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
            {
                WriteFailures++;
                DebugLog.LogError($"[SettingsStore].Set() '{key}' was not written: {ex.Message}");
            }
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (!IsOpen) throw new ObjectDisposedException(nameof(KeyValueStore));
            var hadRow = _unreadableRows.Remove(key);
            if ((!_values.Remove(key) && !hadRow) || _delete == null) return;
            try
            {
                _pDeleteKey!.Value = key;
                _delete.ExecuteNonQuery();
                WritesCommitted++;
            }
            catch (SqliteException ex)
            {
                WriteFailures++;
                DebugLog.LogError($"[SettingsStore].DeleteKey() '{key}' was not deleted: {ex.Message}");
            }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (!IsOpen) throw new ObjectDisposedException(nameof(KeyValueStore));
            _values.Clear();
            _unreadableRows.Clear();
            if (_connection == null) return;
            try
            {
                Exec("DELETE FROM settings");
                WritesCommitted++;
            }
            catch (SqliteException ex)
            {
                WriteFailures++;
                DebugLog.LogError($"[SettingsStore].DeleteAll() failed: {ex.Message}");
            }
        }
    }

    /// <summary>
    /// Every set is already durable; this folds the journal back into the database file so that a reader
    /// without WAL support (or a copy of the file alone) sees everything.
    /// </summary>
    public void Flush()
    {
        lock (_gate)
        {
            if (_connection == null || !IsOpen) return;
            try { Exec("PRAGMA wal_checkpoint(PASSIVE)"); }
            catch (SqliteException ex) { DebugLog.LogWarning($"[SettingsStore].Flush() {ex.Message}"); }
        }
    }

    /// <summary>Runs SQLite's full integrity check on the open database ("ok" when sound; "ok" for a memory store).</summary>
    public string IntegrityCheck()
    {
        lock (_gate)
        {
            if (_connection == null) return "ok";
            return Convert.ToString(Scalar("PRAGMA integrity_check"), CultureInfo.InvariantCulture) ?? "";
        }
    }

    /// <summary>Closes the database (folding the journal into the file) and releases the folder.</summary>
    public void Close()
    {
        lock (_gate)
        {
            if (!IsOpen) return;
            IsOpen = false;
            if (_connection != null)
            {
                try { Exec("PRAGMA wal_checkpoint(TRUNCATE)"); }
                catch (SqliteException ex) { DebugLog.LogWarning($"[SettingsStore].Close() {ex.Message}"); }
            }
            CloseConnection();
            ReleaseLock();
        }
    }

    public void Dispose() => Close();

    private void CloseConnection()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _upsert = null;
        _delete = null;
        _connection?.Dispose();
        _connection = null;
    }

    private void ReleaseLock()
    {
        // The lock file itself stays: deleting it could let two processes lock two different files of one name.
        _lock?.Dispose();
        _lock = null;
    }

    private readonly struct Entry
    {
        private Entry(SettingKind kind, double number, string? text)
        {
            Kind = kind;
            Number = number;
            Text = text;
        }

        public SettingKind Kind { get; }
        public double Number { get; }
        public string? Text { get; }

        public string KindName => Kind switch
        {
            SettingKind.Int => "int",
            SettingKind.Float => "float",
            _ => "string",
        };

        public static Entry OfInt(int v) => new(SettingKind.Int, v, null);
        public static Entry OfFloat(float v) => new(SettingKind.Float, v, null);
        public static Entry OfString(string v) => new(SettingKind.String, 0, v);
    }
}
