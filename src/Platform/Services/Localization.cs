using System.Globalization;
using System.Text.Json;

namespace CrumpleZone.Platform.Services;

/// <summary>One language the word tables offer.</summary>
public sealed record LanguageInfo(string Code, string Name);

/// <summary>
/// Words in the player's language. Tables are data: <c>data/words/languages.json</c> lists the languages in
/// the order the language button steps through them, and <c>data/words/&lt;code&gt;.json</c> maps each
/// word key to its text (format placeholders {0}, {1} where a word takes arguments).
/// A word missing in a language falls back to English, then to its identifier. The choice is kept in the
/// settings store under "Language"; without a choice the system language is used when a table exists for it.
/// </summary>
public static class Localization
{
    public const string LanguageKey = "Language";
    public const string DefaultLanguage = "en";
    public const string WordsFolder = "words";

    private static List<LanguageInfo>? _languages;
    private static Dictionary<string, Dictionary<string, string>> _tables = new(StringComparer.Ordinal);
    private static string? _current;
    private static readonly HashSet<string> WarnedFormat = new(StringComparer.Ordinal);
    private static HashSet<string>? _knownKeys;

    static Localization()
    {
        // The remembered choice belongs to the store: a different store (or a reset engine) reads it afresh.
        SettingsStore.StoreChanged += () => _current = null;
        Engine.ResetHooks += () =>
        {
            _current = null;
            WarnedFormat.Clear();
        };
    }

    /// <summary>
    /// The word keys the game knows. Once set, table entries under other keys are skipped with a warning,
    /// so a misspelt key in a word file shows up in the log instead of silently never being used.
    /// </summary>
    public static void SetKnownKeys(IEnumerable<string> keys)
    {
        _knownKeys = new HashSet<string>(keys, StringComparer.Ordinal);
        _languages = null; // read again against the new key set
    }

    /// <summary>Raised after the current language changed, with its code (the UI refreshes its texts).</summary>
    public static event Action<string>? LanguageChanged;

    /// <summary>Languages in button order.</summary>
    public static IReadOnlyList<LanguageInfo> Languages
    {
        get
        {
            EnsureLoaded();
            return _languages!;
        }
    }

    /// <summary>Code of the current language ("en", "ru", ...).</summary>
    public static string CurrentLanguage
    {
        get
        {
            EnsureLoaded();
            return _current ??= ChooseStartLanguage();
        }
    }

    /// <summary>Reads every word table from the data folder (again, if already read).</summary>
    public static void Load(string? folder = null)
    {
        folder ??= GamePaths.Asset(WordsFolder);
        var languages = new List<LanguageInfo>();
        var tables = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        var manifest = DataFiles.ReadDocument(Path.Combine(folder, "languages.json"), ReadLanguages);
        if (manifest.Ok)
        {
            foreach (var lang in manifest.Value!)
            {
                var table = ReadTable(Path.Combine(folder, lang.Code + ".json"), lang.Code);
                if (table == null) continue;
                languages.Add(lang);
                tables[lang.Code] = table;
            }
        }
        else
        {
            DebugLog.LogError($"[Localization].Load() the word tables could not be read ({manifest.Error}); words show their identifiers");
        }
        if (languages.Count == 0) languages.Add(new LanguageInfo(DefaultLanguage, "English"));
        _languages = languages;
        _tables = tables;
        if (_current != null && !IsAvailable(_current)) _current = null;
    }

    /// <summary>The most languages and words a table may hold.</summary>
    public const int MaxLanguages = 64;
    public const int MaxWords = 20_000;

    private static List<LanguageInfo> ReadLanguages(JsonElement root)
    {
        var languages = new List<LanguageInfo>();
        foreach (var lang in JsonShape.Member(root, "languages", JsonValueKind.Array).EnumerateArray())
        {
            if (languages.Count >= MaxLanguages) break;
            var code = JsonShape.Member(lang, "code", JsonValueKind.String).GetString();
            var name = lang.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : code;
            // A code names a file beside this one: letters, digits and dashes only.
            if (string.IsNullOrWhiteSpace(code) || !code.All(c => char.IsAsciiLetterOrDigit(c) || c == '-') || languages.Any(l => l.Code == code)) continue;
            languages.Add(new LanguageInfo(code, name ?? code));
        }
        return languages;
    }

    private static Dictionary<string, string>? ReadTable(string path, string code)
    {
        var read = DataFiles.ReadDocument(path, root =>
        {
            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in JsonShape.Is(root, JsonValueKind.Object, "the word table").EnumerateObject())
            {
                if (table.Count >= MaxWords) break;
                if ((_knownKeys == null || _knownKeys.Contains(p.Name)) && p.Value.ValueKind == JsonValueKind.String)
                    table[p.Name] = p.Value.GetString()!;
                else
                    DebugLog.LogWarning($"[Localization].Load() {code}: unknown word '{p.Name}' skipped");
            }
            return table;
        });
        if (!read.Ok) DebugLog.LogError($"[Localization].Load() the '{code}' word table could not be read: {read.Error}");
        return read.Value;
    }

    private static void EnsureLoaded()
    {
        if (_languages == null) Load();
    }

    private static bool IsAvailable(string code) => _languages!.Any(l => l.Code == code);

    private static string ChooseStartLanguage()
    {
        var stored = SettingsStore.GetString(LanguageKey, "");
        if (stored.Length > 0 && IsAvailable(stored)) return stored;
        var system = DeviceInfo.SystemLanguage;
        if (IsAvailable(system)) return system;
        return IsAvailable(DefaultLanguage) ? DefaultLanguage : _languages![0].Code;
    }

    /// <summary>Makes a language current and remembers the choice; unknown codes are ignored (false).</summary>
    public static bool SetLanguage(string code)
    {
        EnsureLoaded();
        if (!IsAvailable(code))
        {
            DebugLog.LogWarning($"[Localization].SetLanguage() no word table for '{code}'");
            return false;
        }
        var changed = CurrentLanguage != code;
        _current = code;
        SettingsStore.SetString(LanguageKey, code);
        if (changed)
        {
            LanguageChanged?.Invoke(code);
            UiLocalization.RaiseChanged(); // texts bound to words fetch them again
        }
        return true;
    }

    /// <summary>The language after the current one, in button order (wrapping round).</summary>
    public static string PeekNextLanguage()
    {
        var langs = Languages;
        var i = langs.ToList().FindIndex(l => l.Code == CurrentLanguage);
        return langs[(i + 1) % langs.Count].Code;
    }

    /// <summary>Switches to the next language, remembers it and answers its code.</summary>
    public static string NextLanguage()
    {
        var next = PeekNextLanguage();
        SetLanguage(next);
        return next;
    }

    /// <summary>The text of a word in the current language.</summary>
    public static string Get(string id) => Lookup(id, CurrentLanguage);

    /// <summary>The text of a word used as a format template (invariant number format).</summary>
    public static string Get(string id, params object?[] args) => Format(id, Lookup(id, CurrentLanguage), args);

    /// <summary>The text of a word in a given language (tests, tools).</summary>
    public static string GetIn(string code, string id, params object?[] args) => Format(id, Lookup(id, code), args);

    /// <summary>True when the language's own table has the word (no fallback).</summary>
    public static bool HasWord(string code, string id)
    {
        EnsureLoaded();
        return _tables.TryGetValue(code, out var t) && t.ContainsKey(id);
    }

    private static string Lookup(string id, string code)
    {
        EnsureLoaded();
        if (_tables.TryGetValue(code, out var table) && table.TryGetValue(id, out var text)) return text;
        if (_tables.TryGetValue(DefaultLanguage, out var en) && en.TryGetValue(id, out text)) return text;
        return id;
    }

    private static string Format(string id, string template, object?[]? args)
    {
        if (args == null || args.Length == 0) return template;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, template, args);
        }
        catch (FormatException)
        {
            if (WarnedFormat.Add(id)) DebugLog.LogWarning($"[Localization].Get() the text of {id} does not fit {args.Length} argument(s)");
            return template;
        }
    }
}
