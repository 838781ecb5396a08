/*
 * Checks the JSON data-file loader with small files written to a temp folder. Two kinds of trouble
 * are kept apart: a file that cannot be read as its record gives an error with file, line and
 * byte, while a readable file with values out of bounds succeeds, with the values corrected and
 * the corrections logged. The Probe records carry one property for each kind of rule, and the two
 * theory tables feed them bad and out-of-bounds text. Further tests cover document readers,
 * display names and the car tables, which turn a load error into an exception.
 */
using System.Text;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.Platform.Storage;

/// <summary>The data-file loader on files written to a temp folder: what a bad file is reported as, and how records are bounded.</summary>
[Collection("Engine")]
public sealed class DataFilesTests : IDisposable
{
    private readonly TempDataFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public sealed record Probe
    {
        public string Name { get; init; } = "probe";
        /// <summary>
        /// The range bounds the value at both ends: 1000000 is read as 50 and -5 as 0.
        /// </summary>
        [DataRange(0, 50)] public int Count { get; init; } = 1;
        /// <summary>
        /// Without a range of its own, a number is still held within DataSchema.MaxMagnitude on
        /// either side of zero.
        /// </summary>
        public float Size { get; init; } = 2f;
        /// <summary>
        /// The default also sets the length: [1] is not filled up but replaced as a whole by 0, 1,
        /// 0, and so is null.
        /// </summary>
        public float[] Center { get; init; } = { 0, 1, 0 };
        /// <summary>
        /// May stay null, and has no default to fall back on; a huge entry is clamped alone and its
        /// neighbours are kept.
        /// </summary>
        public float[]? To { get; init; }
        /// <summary>
        /// A null in the file becomes a default section, so readers of the record need no null
        /// check; the nullable one below keeps its null.
        /// </summary>
        public ProbeSection Section { get; init; } = new();
        public ProbeSection? Optional { get; init; }
        /// <summary>
        /// A null list is read as an empty one, and null entries are dropped, so the list can end
        /// up shorter than in the file.
        /// </summary>
        public List<ProbeSection> Items { get; init; } = new();
        /// <summary>
        /// An unknown name makes the file an error, but a number outside the enum, such as 99, is
        /// corrected to Plain.
        /// </summary>
        public ProbeKind Kind { get; init; } = ProbeKind.Plain;
    }

    /// <summary>
    /// Holds plain numbers only, so record equality compares by value and the tests can compare
    /// whole sections. Probe itself has arrays and a list, which compare by reference, and is
    /// therefore checked property by property.
    /// </summary>
    public sealed record ProbeSection
    {
        public float Height { get; init; } = 3f;
        /// <summary>
        /// OrZero lets 0 stand beside the range as "off", so 0 is kept while 0.001 is raised to 1.
        /// </summary>
        [DataRange(1, 100, OrZero = true)] public float Dash { get; init; }
    }

    public enum ProbeKind
    {
        Plain,
        Fancy,
    }

    /// <summary>
    /// Overwrites a file of the same name. Most tests rely on the default name, which the expected
    /// messages contain.
    /// </summary>
    private string Write(byte[] bytes, string name = "probe.json")
    {
        var path = _folder.File(name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>Bytes with one invalid UTF-8 byte (0xFF) in place of the '#' of the text.</summary>
    private static byte[] Broken(string text)
    {
        var bytes = Utf8(text);
        // The text must contain a '#', or the index is -1 and the assignment throws. Only the
        // first one is replaced. 0xFF cannot occur anywhere in valid UTF-8, so the position of the
        // fault is certain.
        bytes[Array.IndexOf(bytes, (byte)'#')] = 0xFF;
        return bytes;
    }

    /// <summary>Bad files and where reading stops: for a value of the wrong type, just after it; for bad bytes, at the byte.</summary>
    public static TheoryData<string, byte[], int, int, string> BadFiles => new()
    {
        { "truncated", Utf8("{\n  \"name\": \"a\",\n  \"count\": "), 3, 12, "expected valid JSON" },
        { "wrong type", Utf8("{\n  \"count\": \"many\"\n}"), 2, 18, "expected a whole number at $.count" },
        { "array for a number", Utf8("{ \"size\": [1, 2] }"), 1, 12, "expected a number at $.size" },
        { "unknown enum name", Utf8("{\n\n  \"kind\": \"Wobbly\" }"), 3, 19, "expected a ProbeKind at $.kind" },
        { "invalid UTF-8 in a value", Broken("{\n  \"name\": \"ab#c\"\n}"), 2, 14, "expected UTF-8 text" },
        { "invalid UTF-8 in a key", Broken("{ \"na#me\": 1 }"), 1, 6, "expected UTF-8 text" },
        { "not JSON at all", Utf8("hello"), 1, 1, "expected valid JSON" },
        { "null for a number", Utf8("{ \"items\": [{ \"height\": null }] }"), 1, 29, "expected a number at $.items[0].height" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_reported_with_its_name_line_byte_and_what_was_expected(string what, byte[] bytes, int line, int column, string expected)
    {
        var result = DataFiles.ReadJson<Probe>(Write(bytes));
        Assert.False(result.Ok, what);
        var error = result.Error!;
        Assert.Equal("probe.json", error.File);
        Assert.Equal((long)line, error.Line);
        // Bytes count from 1 within the line. In the second line of the "wrong type" row the value
        // "many" with its quotes fills bytes 12 to 17, so reading stops at 18; in the "invalid
        // UTF-8 in a value" row the bad byte is itself the 14th.
        Assert.Equal((long)column, error.BytePosition);
        Assert.StartsWith($"probe.json line {line}, byte {column}: {expected}", error.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("models", "{\n  \"cars\": {\n    \"golf\": { \"length\": ", "models.json line 3, byte")]
    [InlineData("stats", "{ \"cars\": { \"G#OLF\": {} } }", "stats.json line 1, byte 15: expected UTF-8 text")]
    [InlineData("physics", null, "physics.json: expected the file to be there")]
    public void A_car_table_that_cannot_be_read_throws_naming_the_file_and_the_place(string table, string? text, string message)
    {
        var path = _folder.File(table + ".json");
        // A null text writes nothing, which makes the missing-file case.
        if (text != null) File.WriteAllBytes(path, text.Contains('#', StringComparison.Ordinal) ? Broken(text) : Utf8(text));
        // Each table has its own loader, and all three must pass the error on as the same
        // exception type, with the file name leading the message.
        Action load = table switch
        {
            "models" => () => CrumpleZone.Garage.Models.CarModelCatalog.LoadFile(path),
            "stats" => () => CrumpleZone.Garage.CarStatsTable.LoadFile(path),
            _ => () => CrumpleZone.Garage.CarPhysicsTable.LoadFile(path),
        };
        var ex = Assert.Throws<InvalidDataException>(load);
        Assert.StartsWith(message, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_or_oversized_file_is_an_error_without_a_place()
    {
        var missing = DataFiles.ReadJson<Probe>(_folder.File("nothing.json"));
        Assert.Equal("nothing.json: expected the file to be there (it is missing)", missing.Error!.ToString());

        // SetLength gives the file its size, one byte over the limit, without writing any content.
        // The using closes it before the loader opens it.
        using (var big = File.Create(_folder.File("big.json"))) big.SetLength(DataFiles.MaxFileBytes + 1L);
        var oversized = DataFiles.ReadBytes(_folder.File("big.json"));
        Assert.Equal(0, oversized.Error!.Line);
        Assert.Contains("at most 8 MB", oversized.Error.Expected, StringComparison.Ordinal);
    }

    [Fact]
    public void A_byte_order_mark_is_skipped_and_the_file_reads_as_without_one()
    {
        var text = "{ \"name\": \"Grüße\", \"count\": 3 }";
        // GetBytes adds no byte order mark, so the preamble is put in front by hand. The non-ASCII
        // name would show a wrong decoding.
        var withBom = DataFiles.ReadJson<Probe>(Write(Encoding.UTF8.GetPreamble().Concat(Utf8(text)).ToArray()));
        Assert.True(withBom.Ok);
        Assert.Equal("Grüße", withBom.Value!.Name);
        Assert.Equal(3, withBom.Value.Count);
        // Reads the same file again through the document reader, which has to skip the mark as
        // well.
        var doc = DataFiles.ReadDocument(_folder.File("probe.json"), root => root.GetProperty("name").GetString());
        Assert.Equal("Grüße", doc.Value);
    }

    /// <summary>
    /// Rows of a label, the file text and a check on the record read from it. The two large sizes
    /// differ: 1e38 fits a float and is clamped to the maximum magnitude, while 1e39 is beyond a
    /// float and falls back to the default of 2.
    /// </summary>
    public static TheoryData<string, string, Func<Probe, bool>> Bounded => new()
    {
        { "null section", """{ "section": null }""", p => p.Section == new ProbeSection() },
        { "null list", """{ "items": null }""", p => p.Items.Count == 0 },
        { "null entries", """{ "items": [null, { "height": 5 }, null] }""", p => p.Items.Count == 1 && p.Items[0].Height == 5 },
        { "null text", """{ "name": null }""", p => p.Name == "probe" },
        { "null array", """{ "center": null }""", p => p.Center.SequenceEqual(new[] { 0f, 1, 0 }) },
        { "huge count", """{ "count": 1000000 }""", p => p.Count == 50 },
        { "negative count", """{ "count": -5 }""", p => p.Count == 0 },
        { "huge size", """{ "size": 1e38 }""", p => p.Size == (float)DataSchema.MaxMagnitude },
        { "beyond float", """{ "size": 1e39 }""", p => p.Size == 2f },
        { "huge array entry", """{ "to": [0, -1e30, 4] }""", p => p.To![1] == -(float)DataSchema.MaxMagnitude && p.To[2] == 4 },
        { "short array", """{ "center": [1] }""", p => p.Center.SequenceEqual(new[] { 0f, 1, 0 }) },
        { "undefined enum number", """{ "kind": 99 }""", p => p.Kind == ProbeKind.Plain },
        { "tiny dash", """{ "section": { "dash": 0.001 } }""", p => p.Section.Dash == 1 },
        { "dash off", """{ "section": { "dash": 0 } }""", p => p.Section.Dash == 0 },
        { "optional left out", """{ "optional": null }""", p => p.Optional == null },
    };

    [Theory]
    [MemberData(nameof(Bounded))]
    public void Values_outside_the_records_bounds_are_corrected_in_place(string what, string json, Func<Probe, bool> check)
    {
        var result = DataFiles.ReadJson<Probe>(Write(Utf8(json)));
        // A correction is not an error: the result stays Ok, and only the log tells of the change.
        Assert.True(result.Ok, result.Error?.ToString());
        Assert.True(check(result.Value!), what);
    }

    [Fact]
    public void A_file_within_its_bounds_is_read_as_it_stands_without_a_log_line()
    {
        // The log is shared by all tests, so lines left by an earlier one would spoil the check at
        // the end.
        DebugLog.Reset();
        var json = """{ "name": "x", "count": 7, "size": 1.5, "center": [1, 2, 3], "to": [4, 5, 6], "section": { "height": 9, "dash": 3 }, "items": [{}], "kind": "fancy" }""";
        var p = DataFiles.ReadJson<Probe>(Write(Utf8(json))).Value!;
        Assert.Equal(("x", 7, 1.5f, ProbeKind.Fancy), (p.Name, p.Count, p.Size, p.Kind));
        Assert.Equal(new[] { 1f, 2, 3 }, p.Center);
        Assert.Equal(new[] { 4f, 5, 6 }, p.To);
        Assert.Equal(new ProbeSection { Height = 9, Dash = 3 }, p.Section);
        // The empty object in the list is an entry with default values, not a null, and so it is
        // kept.
        Assert.Equal(new ProbeSection(), Assert.Single(p.Items));
        Assert.DoesNotContain(DebugLog.Recent, l => l.Contains("[DataFiles]", StringComparison.Ordinal));
    }

    [Fact]
    public void Corrections_are_told_in_one_log_line_naming_the_places()
    {
        DebugLog.Reset();
        // Three corrections in one file; the record is ignored because only the log matters here.
        // Assert.Single fails if they are spread over several lines that start with this file
        // name.
        DataFiles.ReadJson<Probe>(Write(Utf8("""{ "count": 1000000, "section": null, "items": [null] }""")));
        var line = Assert.Single(DebugLog.Recent, l => l.StartsWith("[DataFiles] probe.json", StringComparison.Ordinal));
        Assert.Contains("$.count: 1000000 outside 0..50", line, StringComparison.Ordinal);
        Assert.Contains("$.section: null", line, StringComparison.Ordinal);
        Assert.Contains("$.items[0]: null entry removed", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_document_reader_that_meets_another_shape_reports_what_it_wanted()
    {
        var path = Write(Utf8("""{ "trials": { "id": 1 } }"""));
        // JsonShape.Member checks the kind first, so the message can name the member. The plain
        // GetString below throws on an object, and ReadDocument turns that into an error which
        // knows only the two kinds.
        var result = DataFiles.ReadDocument(path, root => JsonShape.Member(root, "trials", System.Text.Json.JsonValueKind.Array).GetArrayLength());
        Assert.Equal("probe.json: expected \"trials\" to be an array (found an object)", result.Error!.ToString());
        var typed = DataFiles.ReadDocument(path, root => root.GetProperty("trials").GetString());
        Assert.Equal("probe.json: expected a string (found object)", typed.Error!.ToString());
    }

    [Fact]
    public void Files_are_named_relative_to_the_shipped_data_or_the_player_folder()
    {
        var assets = GamePaths.AssetsDir;
        var data = GamePaths.DataDir;
        // Both folders are static settings that other tests load data through, so they are put
        // back even if an assertion fails.
        try
        {
            GamePaths.AssetsDir = _folder.Path;
            // Pointing the other folder elsewhere leaves one root that can match, so each name is
            // proved against its own folder. The files need not exist.
            GamePaths.DataDir = Path.Combine(Path.GetTempPath(), "elsewhere");
            Assert.Equal("levels/crash/X.json", DataFiles.DisplayName(Path.Combine(_folder.Path, "levels", "crash", "X.json")));
            GamePaths.AssetsDir = Path.Combine(Path.GetTempPath(), "elsewhere");
            GamePaths.DataDir = _folder.Path;
            Assert.Equal("remote-settings.json", DataFiles.DisplayName(_folder.File("remote-settings.json")));
            // Outside both folders only the file name is left.
            Assert.Equal("y.json", DataFiles.DisplayName("/somewhere/else/y.json"));
        }
        finally
        {
            GamePaths.AssetsDir = assets;
            GamePaths.DataDir = data;
        }
    }
}
