/*
 * Starts the game on deliberately damaged text files and checks that it still reaches the garage,
 * with default values and a log line that names the file. Two theories do this, one for the remote
 * settings in the data folder and one for the files shipped under data/, and their tables hold the
 * bytes beside the expected outcome. NotUtf8 and Text build those bytes. A last test calls the
 * word loader directly, with language codes that are really paths.
 */
using System.Text;
using CrumpleZone.App;
using CrumpleZone.Core;
using CrumpleZone.Tests.Core;
using CrumpleZone.Tests.Platform.Storage;

namespace CrumpleZone.Tests.App.Startup;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>
/// The game started from scratch with one text file spoilt (bytes that are not UTF-8, a byte-order mark, cut short,
/// the wrong shape): start-up reaches the garage without an exception, the file's values fall back to their
/// defaults, and the log says so in one line naming the file.
/// </summary>
[Collection("Engine")]
public sealed class BadTextStartupTests
{
    /// <summary>The text with its '#' replaced by a byte that cannot start a UTF-8 character.</summary>
    private static byte[] NotUtf8(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        // '#' takes one byte in UTF-8, so swapping it for 0xFF keeps the length and the other
        // positions. Only the first '#' is replaced, and a text without one makes the index -1,
        // which throws.
        bytes[Array.IndexOf(bytes, (byte)'#')] = 0xFF;
        return bytes;
    }

    private static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Each file sets ShowAds to false or is cut off while doing so, so true in the last column
    /// proves that the whole file was dropped, even where the damage sits in another key. Only the
    /// byte-order mark case is read normally and gives false.
    /// </summary>
    public static TheoryData<string, string, byte[], bool> RemoteFiles => new()
    {
        // what, log fragment (null: the file is read without a word), bytes, "ShowAds" as the game then sees it
        { "invalid UTF-8 in a key", "expected UTF-8 text", NotUtf8("""{ "Show#Ads": false, "ShowAds": false }"""), true },
        { "invalid UTF-8 in a value", "expected UTF-8 text", NotUtf8("""{ "ShowBanner": "fa#lse", "ShowAds": false }"""), true },
        { "cut short", "expected valid JSON", Text("""{ "ShowAds": fal"""), true },
        { "a list", "expected the settings to be an object", Text("""[{ "ShowAds": false }]"""), true },
        { "byte-order mark", "", Encoding.UTF8.GetPreamble().Concat(Text("""{ "ShowAds": false }""")).ToArray(), false },
    };

    [Theory]
    [MemberData(nameof(RemoteFiles))]
    public void A_spoilt_remote_settings_file_gives_the_defaults_and_one_line(string what, string told, byte[] bytes, bool showAds)
    {
        using var folder = new TempDataFolder();
        // Written before the run starts, because start-up is what reads it. The folder is also
        // declared before the run, so it is disposed after it.
        File.WriteAllBytes(folder.File(RemoteSettings.FileName), bytes);
        using var run = new StartupRun(folder: folder);
        run.RunUntilIn("Garage");

        Assert.Equal(0, Engine.ExceptionCount);
        Assert.Equal(showAds, RemoteConfig.ShowAds);
        Assert.NotNull(SessionData.Instance);
        Assert.True(SessionData.Instance!.ShowBanner, what);
        var lines = DebugLog.Recent.Where(l => l.StartsWith("[RemoteSettings]", StringComparison.Ordinal)).ToList();
        // An empty fragment marks the case that must load silently, so any line from
        // RemoteSettings would fail it.
        if (told.Length == 0)
        {
            Assert.Empty(lines);
            return;
        }
        var line = Assert.Single(lines);
        Assert.Contains("remote-settings.json", line, StringComparison.Ordinal);
        Assert.Contains(told, line, StringComparison.Ordinal);
    }

    /// <summary>
    /// The positions count bytes from 1 and start again on each line. In the Russian case '#' is
    /// the 17th character but byte 20, because the three Cyrillic letters before it take two bytes
    /// each.
    /// </summary>
    public static TheoryData<string, string, byte[], string> ShippedFiles => new()
    {
        // what, file under data/, its spoilt bytes, the start of the one log line
        { "hints not UTF-8", StartupScreens.HintsAsset, NotUtf8("""{ "en": ["Drive #fast"] }"""), "[StartupScreens].LoadHints() session/loading_hints.json line 1, byte 17: expected UTF-8 text; no loading hints" },
        { "hints a list", StartupScreens.HintsAsset, Text("""["Drive fast"]"""), "[StartupScreens].LoadHints() session/loading_hints.json: expected the hints to be an object (found an array); no loading hints" },
        { "trials null", DerbyTrialData.AssetPath, Text("""{ "trials": null }"""), "[DerbyTrialData].LoadList() session/derby_trials.json: expected \"trials\" to be an array (found null); no derby trials this run" },
        { "trials not UTF-8", DerbyTrialData.AssetPath, NotUtf8("{\n\"trials\": [{ \"id\": 0, \"map\": \"Ar#ena\" }] }"), "[DerbyTrialData].LoadList() session/derby_trials.json line 2, byte 33: expected UTF-8 text" },
        { "Russian words not UTF-8", "words/ru.json", NotUtf8("""{ "garage": "Гар#аж" }"""), "[Localization].Load() the 'ru' word table could not be read: words/ru.json line 1, byte 20: expected UTF-8 text" },
        { "language list cut short", "words/languages.json", Text("""{ "languages": [{ "code": "en" }"""), "[Localization].Load() the word tables could not be read (words/languages.json line 1, byte" },
    };

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void A_spoilt_shipped_text_file_gives_its_default_and_one_line(string what, string file, byte[] bytes, string told)
    {
        using var assets = new TempAssets();
        assets.Write(file, bytes);
        // Starting in Russian makes the run need words/ru.json, so damage to that table or to the
        // language list shows in the language chosen.
        using var run = new StartupRun(language: "ru");
        run.RunUntilIn("Garage");

        Assert.True(Engine.ExceptionCount == 0, what);
        // Matching on the path catches a second report of the same file from any part of the game,
        // not just from the loader that is expected to speak.
        var line = Assert.Single(DebugLog.Recent, l => l.Contains(file, StringComparison.Ordinal));
        Assert.StartsWith(told, line, StringComparison.Ordinal);
        if (file == DerbyTrialData.AssetPath) Assert.Empty(SessionData.Instance!.derbyTrialDatas);
        if (file.StartsWith("words/", StringComparison.Ordinal)) Assert.NotEqual("ru", Localization.CurrentLanguage);
    }

    [Fact]
    public void A_language_code_that_is_not_a_plain_name_is_skipped_so_no_file_outside_the_words_folder_is_read()
    {
        using var folder = new TempDataFolder();
        var words = Path.Combine(folder.Path, "words");
        Directory.CreateDirectory(words);
        File.WriteAllText(Path.Combine(words, "en.json"), """{ "garage": "Garage" }""");
        // Sits one level above words, where "../secret" plus ".json" would lead if the code were
        // used as a path.
        File.WriteAllText(folder.File("secret.json"), """{ "garage": "from outside" }""");
        File.WriteAllText(Path.Combine(words, "languages.json"), """{ "languages": [{ "code": "en" }, { "code": "../secret" }, { "code": "/etc/x" }] }""");
        try
        {
            Localization.Load(words);
            Assert.Equal(new[] { "en" }, Localization.Languages.Select(l => l.Code));
        }
        finally
        {
            // Localization is static, so the normal tables are loaded again even when the
            // assertion fails; otherwise later tests would see only this small English one.
            Localization.Load();
        }
    }
}
