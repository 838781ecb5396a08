/*
 * Checks the word tables and then the code that serves them. WordTableTests reads the JSON files
 * directly: languages.json gives the codes, a code names its table, and the table is held against
 * WordIDs and the English placeholders. LocalizationTests asks for words through Words and
 * Localization inside a PlayerSession, covering the language choice, its storage, the change
 * events and the first player name. It uses static engine state and so joins the Engine
 * collection, which the table checks do not need.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using CrumpleZone.Core;

namespace CrumpleZone.Tests.Core;

public sealed class WordTableTests
{
    private static string WordsFolder => GamePaths.Asset("words");

    private static Dictionary<string, string> Table(string code) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(WordsFolder, code + ".json")))!;

    private static IEnumerable<string> Codes()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(WordsFolder, "languages.json")));
        // The codes are copied into a list before the document is disposed on return; a lazy query
        // would read it too late.
        return doc.RootElement.GetProperty("languages").EnumerateArray().Select(l => l.GetProperty("code").GetString()!).ToList();
    }

    /// <summary>
    /// Reduces a text to its distinct argument numbers in order, so word order and repeats do not
    /// matter: "{1} of {0}, {1}" gives "0,1". A placeholder with a format, such as {0:N1}, is not
    /// matched.
    /// </summary>
    private static string Placeholders(string text) =>
        string.Join(",", Regex.Matches(text, @"\{(\d+)\}").Select(m => m.Groups[1].Value).Distinct().Order());

    [Fact]
    public void Every_language_has_a_text_for_every_word_with_the_same_placeholders_as_English()
    {
        var codes = Codes().ToList();
        Assert.Contains("en", codes);
        Assert.Contains("ru", codes);
        var en = Table("en");
        foreach (var code in codes)
        {
            var table = Table(code);
            var names = Enum.GetNames<WordIDs>();
            // This check comes first because the table[n] lookups further down would throw on a
            // missing word instead of reporting it.
            Assert.Empty(names.Where(n => !table.TryGetValue(n, out var t) || string.IsNullOrWhiteSpace(t)).Select(n => $"{code}: {n} missing"));
            Assert.Empty(table.Keys.Except(names).Select(n => $"{code}: unknown word {n}"));
            Assert.Empty(names.Where(n => Placeholders(table[n]) != Placeholders(en[n])).Select(n => $"{code}: {n} has other placeholders"));
            // Two arguments are supplied, so a text with {2} or a stray brace throws here.
            foreach (var n in names) _ = string.Format(table[n], 1, 2); // every text is a valid template
        }
    }

    [Fact]
    public void Words_that_take_arguments_have_their_placeholders()
    {
        var en = Table("en");
        Assert.Equal("0", Placeholders(en["player"]));
        Assert.Equal("0,1", Placeholders(en["mission_CPprogress"]));
        Assert.Equal("0,1", Placeholders(en["enemies_alive"]));
        foreach (var one in new[] { "day", "reachlevel", "mission_trialnum", "adstimer", "quest_completeTheMission" })
            Assert.Equal("0", Placeholders(en[one]));
    }
}

[Collection("Engine")]
public sealed class LocalizationTests
{
    [Fact]
    public void Texts_come_in_the_current_language_with_arguments_formatted_invariantly()
    {
        using var run = new PlayerSession();
        Localization.SetLanguage("en");
        Assert.Equal("CHECKPOINTS 2/7", Words.Get(WordIDs.mission_CPprogress, 2, 7));
        Localization.SetLanguage("ru");
        Assert.Equal("ДЕНЬ 3", Words.Get(WordIDs.day, 3));
        // German formatting would write 2,5, so the point shows that the thread's culture is not
        // used.
        CultureScope.Run("de-DE", () => Assert.Equal("РЕКЛАМА ЧЕРЕЗ 2.5", Words.Get(WordIDs.adstimer, 2.5)));
        Assert.Equal("ГАРАЖ", Words.Get(WordIDs.garage));
        // A template given too few arguments shows its text rather than failing.
        Assert.Equal("КОНТРОЛЬНЫЕ ТОЧКИ {0}/{1}", Words.Get(WordIDs.mission_CPprogress, 1));
    }

    [Fact]
    public void The_language_choice_is_remembered_and_next_steps_round()
    {
        using var run = new PlayerSession();
        var changes = new List<string>();
        var uiRefreshes = 0;
        UiLocalization.Changed += () => uiRefreshes++;
        Localization.LanguageChanged += changes.Add;
        try
        {
            Localization.SetLanguage("en");
            // NextLanguage switches and returns the new language, while PeekNextLanguage below
            // only names the one that would follow.
            Assert.Equal("pt", Localization.NextLanguage());
            Assert.Equal("ru", Localization.PeekNextLanguage());
            Localization.SetLanguage("tr");
            Assert.Equal("en", Localization.PeekNextLanguage()); // wraps round
            Localization.SetLanguage("ru");
            // A code without a word table is refused, and the current language stays as it was.
            Assert.False(Localization.SetLanguage("xx"));
            Assert.Equal("ru", Localization.CurrentLanguage);
            run.Restart();
            Assert.Equal("ru", Localization.CurrentLanguage);
            Assert.Equal("ru", SettingsStore.GetString(Localization.LanguageKey));
        }
        finally
        {
            // The event is static, so the handler has to be removed. A new delegate from
            // changes.Add equals the first, having the same list and method, so the removal finds
            // it.
            Localization.LanguageChanged -= changes.Add;
        }
        Assert.Contains("ru", changes);
        Assert.DoesNotContain("xx", changes);
        Assert.Equal(3, uiRefreshes); // three real changes (en was already current); the restart cleared the listener
    }

    [Theory]
    [InlineData("ru", "ru")]
    [InlineData("uk", "en")]
    [InlineData("en", "en")]
    public void Without_a_choice_the_system_language_is_used_when_there_are_words_for_it(string system, string expected)
    {
        using var run = new PlayerSession();
        DeviceInfo.SystemLanguageOverride = system;
        // A stored choice comes before the system language, so it must be gone before the restart.
        // There are no words for uk, which therefore falls back to en.
        SettingsStore.DeleteKey(Localization.LanguageKey);
        run.Restart();
        DeviceInfo.SystemLanguageOverride = system;
        Assert.Equal(expected, Localization.CurrentLanguage);
    }

    [Fact]
    public void A_first_start_names_the_player_in_the_current_language()
    {
        using var folder = new TempDataFolder();
        // The language must be stored before the session starts, since the name is made during the
        // first start. The store is closed at the end of this statement, before the session opens
        // the folder.
        using (var s = KeyValueStore.Open(folder.Path)) s.SetString(Localization.LanguageKey, "ru");
        using var run = new PlayerSession(folder);
        Assert.Matches(@"^Игрок\d{4,5}$", GameData.PlayerName);
    }
}
