using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace CrumpleZone.Platform.Storage;

/// <summary>
/// The one way the game reads its data files, the shipped ones under <c>data/</c> and those in the player's data
/// folder. A file is read whole (up to <see cref="MaxFileBytes"/>), must be UTF-8 (a byte-order mark is skipped),
/// and JSON is read with one set of options. Nothing here throws for a bad file: every fault comes back as a
/// <see cref="DataError"/> naming the file, the line and what was expected, which the reader turns into its
/// default and one log line.
/// </summary>
public static class DataFiles
{
    /// <summary>The largest data file read; anything bigger is refused unread.</summary>
    public const int MaxFileBytes = 8 * 1024 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Layouts and other records: keys in any case, comments and trailing commas allowed, enums by name.</summary>
    public static JsonSerializerOptions Json { get; } = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Tables where a misspelt key must not pass unnoticed (the car tables): camel-case keys, every key known, enums by name only.</summary>
    public static JsonSerializerOptions StrictJson { get; } = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
    };

    /// <summary>Documents read element by element: comments and trailing commas allowed.</summary>
    public static JsonDocumentOptions DocumentOptions { get; } = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>A shipped data file (<c>data/…</c>); the relative path must stay inside the data folder.</summary>
    public static string Asset(string relative) => GamePaths.Asset(relative);

    /// <summary>A file of the player's data folder.</summary>
    public static string InDataFolder(string name) => Path.Combine(GamePaths.DataDir, name);

    /// <summary>The bytes of a file, checked to be UTF-8 text, without a byte-order mark.</summary>
    public static DataResult<ReadOnlyMemory<byte>> ReadBytes(string path)
    {
        var name = DisplayName(path);
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return DataResult<ReadOnlyMemory<byte>>.Failure(new DataError(name, 0, 0, "the file to be there (it is missing)"));
            if (info.Length > MaxFileBytes)
                return DataResult<ReadOnlyMemory<byte>>.Failure(new DataError(name, 0, 0, $"at most {MaxFileBytes / (1024 * 1024)} MB (it has {info.Length} bytes)"));
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return DataResult<ReadOnlyMemory<byte>>.Failure(new DataError(name, 0, 0, $"a readable file ({ex.Message})"));
        }
        return CheckText(bytes, name);
    }

    /// <summary>The text of a file (see <see cref="ReadBytes"/>).</summary>
    public static DataResult<string> ReadText(string path) => ReadBytes(path).Map(b => Encoding.UTF8.GetString(b.Span));

    /// <summary>
    /// A table the game cannot run without (the car tables), read by its own strict parser, which is given the text
    /// and the file's name; an unreadable file or broken JSON throws <see cref="InvalidDataException"/> naming the file and the place, as the parser does for a bad entry.
    /// </summary>
    public static T ReadTable<T>(string path, Func<string, string, T> parse)
    {
        var text = ReadText(path);
        if (!text.Ok) throw new InvalidDataException(text.Error!.ToString());
        var name = DisplayName(path);
        try
        {
            return parse(text.Value!, name);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException(DataErrors.FromJson(name, ex).ToString(), ex);
        }
    }

    /// <summary>A JSON file read into a record and bounded by <see cref="DataSchema"/> (corrections get one log line).</summary>
    public static DataResult<T> ReadJson<T>(string path, JsonSerializerOptions? options = null) where T : class, new()
    {
        var bytes = ReadBytes(path);
        return bytes.Ok ? ParseJson<T>(bytes.Value, DisplayName(path), options) : DataResult<T>.Failure(bytes.Error!);
    }

    /// <summary>One JSON file read as two records (a level's shared ground and what the level adds to it); corrections to both share one log line.</summary>
    public static DataResult<(TA First, TB Second)> ReadJson<TA, TB>(string path) where TA : class, new() where TB : class, new()
    {
        var bytes = ReadBytes(path);
        if (!bytes.Ok) return DataResult<(TA, TB)>.Failure(bytes.Error!);
        var name = DisplayName(path);
        var corrections = new List<string>();
        var first = Deserialize<TA>(bytes.Value, name, Json, corrections);
        if (!first.Ok) return DataResult<(TA, TB)>.Failure(first.Error!);
        var second = Deserialize<TB>(bytes.Value, name, Json, corrections);
        if (!second.Ok) return DataResult<(TA, TB)>.Failure(second.Error!);
        TellCorrections(name, corrections);
        return DataResult<(TA, TB)>.Success((first.Value!, second.Value!));
    }

    /// <summary>JSON text (already decoded) read into a bounded record; <paramref name="name"/> is what errors call it.</summary>
    public static DataResult<T> ParseJson<T>(string text, string name, JsonSerializerOptions? options = null) where T : class, new() =>
        ParseJson<T>(Encoding.UTF8.GetBytes(text), name, options);

    public static DataResult<T> ParseJson<T>(ReadOnlyMemory<byte> utf8, string name, JsonSerializerOptions? options = null) where T : class, new()
    {
        var corrections = new List<string>();
        var result = Deserialize<T>(utf8, name, options ?? Json, corrections);
        if (result.Ok) TellCorrections(name, corrections);
        return result;
    }

    private static DataResult<T> Deserialize<T>(ReadOnlyMemory<byte> utf8, string name, JsonSerializerOptions options, List<string> corrections) where T : class, new()
    {
        T? value;
        try
        {
            value = JsonSerializer.Deserialize<T>(utf8.Span, options);
        }
        catch (JsonException ex)
        {
            return DataResult<T>.Failure(DataErrors.FromJson(name, ex));
        }
        catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            return DataResult<T>.Failure(new DataError(name, 0, 0, $"values the records can hold ({ex.Message})"));
        }
        return DataResult<T>.Success(DataSchema.Bound(value, corrections));
    }

    private static void TellCorrections(string name, List<string> corrections)
    {
        if (corrections.Count == 0) return;
        var shown = string.Join("; ", corrections.Take(6)) + (corrections.Count > 6 ? $"; and {corrections.Count - 6} more" : "");
        DebugLog.LogWarning($"[DataFiles] {name}: {corrections.Count} value(s) outside their bounds were corrected: {shown}");
    }

    /// <summary>
    /// A JSON file read element by element: <paramref name="read"/> walks the document (with <see cref="JsonShape"/>
    /// for what it requires); a syntax error or a missing or mistyped element comes back as the error.
    /// </summary>
    public static DataResult<T> ReadDocument<T>(string path, Func<JsonElement, T> read)
    {
        var bytes = ReadBytes(path);
        return bytes.Ok ? ParseDocument(bytes.Value, DisplayName(path), read) : DataResult<T>.Failure(bytes.Error!);
    }

    public static DataResult<T> ParseDocument<T>(ReadOnlyMemory<byte> utf8, string name, Func<JsonElement, T> read)
    {
        try
        {
            using var doc = JsonDocument.Parse(utf8, DocumentOptions);
            return DataResult<T>.Success(read(doc.RootElement));
        }
        catch (JsonException ex)
        {
            return DataResult<T>.Failure(DataErrors.FromJson(name, ex));
        }
        catch (Exception ex) when (ex is InvalidOperationException or KeyNotFoundException or FormatException or InvalidDataException or ArgumentException)
        {
            return DataResult<T>.Failure(new DataError(name, 0, 0, ex is InvalidDataException ? ex.Message : DataErrors.Shape(ex)));
        }
    }

    /// <summary>How errors name a file: relative to the shipped data or the player's data folder when inside one.</summary>
    public static string DisplayName(string path)
    {
        foreach (var root in new[] { GamePaths.AssetsDir, GamePaths.DataDir })
        {
            var relative = Relative(root, path);
            if (relative != null) return relative.Replace(Path.DirectorySeparatorChar, '/');
        }
        return Path.GetFileName(path);
    }

    private static string? Relative(string root, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var rootFull = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
            return full.StartsWith(rootFull, StringComparison.Ordinal) ? full[rootFull.Length..] : null;
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    private static DataResult<ReadOnlyMemory<byte>> CheckText(byte[] bytes, string name)
    {
        var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        var text = new ReadOnlyMemory<byte>(bytes, start, bytes.Length - start);
        try
        {
            StrictUtf8.GetCharCount(text.Span);
            return DataResult<ReadOnlyMemory<byte>>.Success(text);
        }
        catch (DecoderFallbackException ex)
        {
            return DataResult<ReadOnlyMemory<byte>>.Failure(DataErrors.AtByte(name, bytes, start + Math.Max(0, ex.Index), "UTF-8 text"));
        }
    }
}
