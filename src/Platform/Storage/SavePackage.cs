using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace CrumpleZone.Platform.Storage;

/// <summary>How a save or load went.</summary>
public enum SaveResult
{
    Success = 0,
    Error = 1,
    EmptyData = 2,
}

/// <summary>
/// Save files kept inside the settings store: a record is serialised (JSON), sealed with AES-GCM under the
/// data folder's key and stored as Base64 text under the file's name. Completions run before the call returns.
/// Stored form: Base64 of [format 1][nonce 12][tag 16][cipher text]; the file name is bound in as associated data,
/// so a record copied under another name does not open.
/// </summary>
public static class SavePackage
{
    private const byte FormatVersion = 1;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const int HeaderSize = 1 + NonceSize + TagSize;

    private static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.Strict,
    };

    private static KeyValueStore? _keyFor;
    private static byte[]? _key;

    static SavePackage()
    {
        SettingsStore.StoreChanged += () =>
        {
            _keyFor = null;
            _key = null;
        };
    }

    /// <summary>Serialises, seals and stores a record under <paramref name="name"/> in the current store.</summary>
    public static void Save<T>(T record, string name, Action<SaveResult, string>? completion) =>
        Save(SettingsStore.Current, record, name, completion);

    /// <summary>Loads the record under <paramref name="name"/>; a missing entry gives a fresh record, Success, "File Was Created".</summary>
    public static void Load<T>(string name, Action<T, SaveResult, string>? completion) where T : new() =>
        Load(SettingsStore.Current, name, completion);

    public static void Save<T>(KeyValueStore store, T record, string name, Action<SaveResult, string>? completion)
    {
        SaveResult result;
        string message;
        try
        {
            var text = Seal(KeyFor(store), name, JsonSerializer.SerializeToUtf8Bytes(record, Json));
            var failuresBefore = store.WriteFailures;
            store.SetString(name, text);
            if (store.WriteFailures != failuresBefore)
            {
                result = SaveResult.Error;
                message = "The settings store could not write the record";
            }
            else
            {
                result = SaveResult.Success;
                message = "Saved";
            }
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or ArgumentException or CryptographicException or IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // ArgumentException: a number that is not finite cannot be written.
            result = SaveResult.Error;
            message = $"Save failed: {ex.Message}";
        }
        completion?.Invoke(result, message);
    }

    public static void Load<T>(KeyValueStore store, string name, Action<T, SaveResult, string>? completion) where T : new()
    {
        if (!store.HasKey(name))
        {
            // A row the store could not read is still somebody's save: it must not pass for a missing one.
            if (store.HasUnreadableRow(name))
                completion?.Invoke(new T(), SaveResult.Error, $"The save entry could not be read ({store.RawText(name)})");
            else
                completion?.Invoke(new T(), SaveResult.Success, "File Was Created");
            return;
        }
        if (store.KindOf(name) != SettingKind.String)
        {
            completion?.Invoke(new T(), SaveResult.Error, $"The save entry holds a {store.KindOf(name)?.ToString().ToLowerInvariant()} ({store.RawText(name)}), not a record");
            return;
        }
        var text = store.GetString(name, "");
        if (string.IsNullOrWhiteSpace(text))
        {
            completion?.Invoke(new T(), SaveResult.EmptyData, "The save entry is empty");
            return;
        }
        T? record;
        string error;
        try
        {
            var bytes = Open(KeyFor(store), name, text, out error);
            if (bytes == null)
            {
                completion?.Invoke(new T(), SaveResult.Error, error);
                return;
            }
            record = JsonSerializer.Deserialize<T>(bytes, Json);
        }
        catch (JsonException ex)
        {
            completion?.Invoke(new T(), SaveResult.Error, $"The record could not be read: {ex.Message}");
            return;
        }
        catch (IOException ex)
        {
            completion?.Invoke(new T(), SaveResult.Error, $"The save key could not be read: {ex.Message}");
            return;
        }
        if (record == null)
        {
            completion?.Invoke(new T(), SaveResult.EmptyData, "The record is empty");
            return;
        }
        completion?.Invoke(record, SaveResult.Success, "Loaded");
    }

    /// <summary>Seals bytes into the stored text form.</summary>
    internal static string Seal(byte[] key, string name, byte[] plain)
    {
        var buffer = new byte[HeaderSize + plain.Length];
        buffer[0] = FormatVersion;
        var nonce = buffer.AsSpan(1, NonceSize);
        var tag = buffer.AsSpan(1 + NonceSize, TagSize);
        var cipher = buffer.AsSpan(HeaderSize);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(key, TagSize);
        aes.Encrypt(nonce, plain, cipher, tag, AssociatedData(name));
        return Convert.ToBase64String(buffer);
    }

    /// <summary>Opens the stored text; null (with the reason) when it is not valid, not ours or was changed.</summary>
    internal static byte[]? Open(byte[] key, string name, string text, out string error)
    {
        byte[] buffer;
        try
        {
            buffer = Convert.FromBase64String(text.Trim());
        }
        catch (FormatException)
        {
            error = "The record is not valid Base64 text";
            return null;
        }
        if (buffer.Length < HeaderSize || buffer[0] != FormatVersion)
        {
            error = buffer.Length < HeaderSize ? "The record is too short" : $"Unknown record format {buffer[0]}";
            return null;
        }
        var plain = new byte[buffer.Length - HeaderSize];
        try
        {
            using var aes = new AesGcm(key, TagSize);
            aes.Decrypt(buffer.AsSpan(1, NonceSize), buffer.AsSpan(HeaderSize), buffer.AsSpan(1 + NonceSize, TagSize), plain, AssociatedData(name));
        }
        catch (AuthenticationTagMismatchException)
        {
            error = "The record failed authentication (changed, damaged or sealed with another key)";
            return null;
        }
        error = "";
        return plain;
    }

    private static byte[] AssociatedData(string name) => Encoding.UTF8.GetBytes("save:" + name);

    private static byte[] KeyFor(KeyValueStore store)
    {
        if (_key != null && ReferenceEquals(_keyFor, store)) return _key;
        // A memory store gets a key for this run only; a data folder keeps its key in a file beside the store.
        _key = store.Folder == null ? RandomNumberGenerator.GetBytes(SaveKeyFile.KeySize) : SaveKeyFile.LoadOrCreate(store.Folder);
        _keyFor = store;
        return _key;
    }

    /// <summary>Loads the key for the store in use now (start-up does this so a key problem shows early).</summary>
    public static void PrepareKey() => KeyFor(SettingsStore.Current);
}

/// <summary>
/// The save key of a data folder: 32 random bytes, Base64 in <c>save.key</c>, created on first start,
/// readable by the owner only. A damaged key file is moved aside and a new key made (old saves then fail to open).
/// </summary>
public static class SaveKeyFile
{
    public const string FileName = "save.key";
    public const int KeySize = 32;

    public static byte[] LoadOrCreate(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (File.Exists(path))
        {
            var key = TryRead(path);
            if (key != null) return key;
            var aside = MoveAside(folder, path);
            DebugLog.LogError($"[SavePackage].LoadKey() {FileName} is damaged; moved it to {Path.GetFileName(aside)} and made a new key");
            MovedAsideThisRun = aside;
        }
        return Create(path);
    }

    static SaveKeyFile()
    {
        Engine.ResetHooks += () => MovedAsideThisRun = null;
    }

    /// <summary>Where a damaged key was moved in this run (full path), or null.</summary>
    public static string? MovedAsideThisRun { get; private set; }

    /// <summary>The prefix of the numbered copies of damaged keys.</summary>
    public const string CopyPrefix = FileName + ".unreadable-";

    /// <summary>Moves the damaged key to the next numbered copy, keeping only the last few copies.</summary>
    private static string MoveAside(string folder, string path)
    {
        var numbers = KeptCopies.Numbers(Directory.EnumerateFiles(folder, CopyPrefix + "*").Select(Path.GetFileName)!, CopyPrefix);
        var next = KeptCopies.Next(numbers);
        var aside = Path.Combine(folder, KeptCopies.Name(CopyPrefix, next));
        File.Move(path, aside, overwrite: false);
        foreach (var stale in KeptCopies.Stale(numbers, next))
        {
            try { File.Delete(Path.Combine(folder, KeptCopies.Name(CopyPrefix, stale))); }
            catch (IOException) { }
        }
        return aside;
    }

    private static byte[]? TryRead(string path)
    {
        try
        {
            var key = Convert.FromBase64String(File.ReadAllText(path).Trim());
            return key.Length == KeySize ? key : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private static byte[] Create(string path)
    {
        var key = RandomNumberGenerator.GetBytes(KeySize);
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            var bytes = Encoding.ASCII.GetBytes(Convert.ToBase64String(key) + "\n");
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
        DebugLog.Log($"[SavePackage].LoadKey() created a new save key in {FileName}");
        return key;
    }
}
