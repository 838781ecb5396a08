namespace CrumpleZone.Platform.Storage;

/// <summary>
/// The game's persistent key-value store of int, float and string values by key (the static face over one
/// <see cref="KeyValueStore"/>). A bool is the int 1 or 0 and reads true only when the stored int is exactly 1.
/// Start-up opens the store of the data folder; until then (and in tests that never open one) a memory store
/// stands in, so nothing is written to a real player's folder by accident.
/// </summary>
public static class SettingsStore
{
    private static KeyValueStore _current = KeyValueStore.InMemory();
    private static bool _warnedMemory;

    static SettingsStore()
    {
        // A reset engine starts from nothing: the open file (if any) is closed and its folder released.
        Engine.ResetHooks += Reset;
    }

    /// <summary>The store in use (a memory store when none is open).</summary>
    public static KeyValueStore Current => Store;

    /// <summary>True when the store is backed by a file (not the stand-in memory store).</summary>
    public static bool IsPersistent => _current.Folder != null;

    /// <summary>Raised after a different store was put in use (the save key and cached readers follow it).</summary>
    public static event Action? StoreChanged;

    /// <summary>Opens the store of a data folder and uses it. See <see cref="KeyValueStore.Open"/> for failures.</summary>
    public static KeyValueStore Open(string folder)
    {
        var opened = KeyValueStore.Open(folder);
        Use(opened);
        return opened;
    }

    /// <summary>Puts a store in use, closing the previous one.</summary>
    public static void Use(KeyValueStore store)
    {
        if (ReferenceEquals(store, _current)) return;
        var old = _current;
        _current = store;
        _warnedMemory = false;
        if (old.IsOpen) old.Close();
        StoreChanged?.Invoke();
    }

    /// <summary>Closes the file store (folding its journal, releasing the folder) and goes back to a memory store.</summary>
    public static void Close() => Use(KeyValueStore.InMemory());

    internal static void Reset() => Close();

    private static KeyValueStore Store
    {
        get
        {
            var s = _current;
            if (!s.IsOpen)
            {
                s = KeyValueStore.InMemory();
                _current = s;
            }
            if (s.Folder == null && !_warnedMemory)
            {
                _warnedMemory = true;
                DebugLog.Log("[SettingsStore].Store() no data folder opened; values live in memory for this run");
            }
            return s;
        }
    }

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>True only when the int under the key is exactly 1.</summary>
    public static bool GetBool(string key, bool defaultValue = false) =>
        Store.HasKey(key) ? Store.GetInt(key, defaultValue ? 1 : 0) == 1 : defaultValue;

    /// <summary>Stores 1 or 0.</summary>
    public static void SetBool(string key, bool value) => Store.SetInt(key, value ? 1 : 0);

    /// <summary>Every set is durable already; this folds the journal into the database file.</summary>
    public static void Save() => Store.Flush();

    /// <summary>Same as <see cref="Save"/>.</summary>
    public static void Flush() => Store.Flush();
}
