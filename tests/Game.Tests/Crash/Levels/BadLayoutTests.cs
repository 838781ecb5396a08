/*
 * Damages one layout file in a temporary copy of the assets, starts the level that reads it, and
 * checks the built scene and the log. The damage has to be done before the level run is created,
 * since the layout is read while the level loads. One helper holds the kinds of damage by name,
 * and the theory rows pair such a name with a file and, in the first test, with the expected log
 * text. Counts of built objects show that oversized numbers were cut to their bounds and not just
 * reported.
 */
using System.Text;
using System.Text.Json.Nodes;
using CrumpleZone.Crash;
using CrumpleZone.Crash.Levels;
using CrumpleZone.App;
using CrumpleZone.App.Checks;
using CrumpleZone.Crash.Levels.PileUp;
using CrumpleZone.Tests.Platform.Storage;

namespace CrumpleZone.Tests.Crash.Levels;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>
/// A level whose layout file was spoilt (cut short, mistyped, nulled, with huge counts, not UTF-8, with a byte-order
/// mark) still builds and plays headless: the loader turns the fault into the file's defaults or bounds and one log
/// line that names the file.
/// </summary>
[Collection("Engine")]
public sealed class BadLayoutTests
{
    private const string WallFile = "levels/crash/WallCrashTest.json";
    private const string ManyWallsFile = "levels/crash/ManyWallsCrashTest.json";

    /// <summary>
    /// The last two values are the text that identifies the log line and the detail it must give.
    /// Both are null for the byte-order mark, which is accepted without a word.
    /// </summary>
    [Theory]
    [InlineData("truncated", WallFile, "levels/crash/WallCrashTest.json line", "expected valid JSON")]
    [InlineData("wrong type", WallFile, "levels/crash/WallCrashTest.json line", "expected a number at $.runUp.length")]
    [InlineData("invalid UTF-8", WallFile, "levels/crash/WallCrashTest.json line 1, byte", "expected UTF-8 text")]
    [InlineData("null sections", WallFile, "[DataFiles] levels/crash/WallCrashTest.json", "$.sky: null (default used)")]
    [InlineData("huge count", WallFile, "[DataFiles] levels/crash/WallCrashTest.json", "outside 0..200")]
    [InlineData("huge size", WallFile, "[DataFiles] levels/crash/WallCrashTest.json", "$.blocks[0].size[0]: 1E+38 outside")]
    [InlineData("byte-order mark", WallFile, null, null)]
    [InlineData("huge count", ManyWallsFile, "[DataFiles] levels/crash/ManyWallsCrashTest.json", "$.wallRow.count: 1000000 outside 0..100")]
    [InlineData("null sections", ManyWallsFile, "[DataFiles] levels/crash/ManyWallsCrashTest.json", "$.sky: null (default used)")]
    [InlineData("frozen time", ManyWallsFile, "[DataFiles] levels/crash/ManyWallsCrashTest.json", "$.rules.slowMotion.atImpact: 0 outside 0.02..1")]
    public void A_spoilt_layout_still_builds_a_playable_level_and_says_what_was_wrong(string spoil, string file, string? logStart, string? logPart)
    {
        // Declared before the run, so it is disposed after it: the spoilt files stay in place for
        // as long as the level is alive.
        using var assets = new TempAssets();
        Spoil(assets, file, spoil);
        var scene = file == WallFile ? CrashTestCatalog.WallCrashTest : CrashTestCatalog.ManyWallsCrashTest;
        using var run = new CrashLevelRun(scene);
        Engine.RunFrames(300);

        Assert.Equal(scene, SceneManager.ActiveScene.Name);
        Assert.NotNull(LevelRun.Current);
        Assert.Equal(0, Engine.ExceptionCount);
        // Single, further down, demands one line for the file even when several values were wrong,
        // as with nulled sections.
        var told = DebugLog.Recent.Where(l => l.Contains(file, StringComparison.Ordinal)).ToList();
        if (logStart == null)
        {
            Assert.Empty(told);
            return;
        }
        var line = Assert.Single(told);
        Assert.Contains(logStart, line, StringComparison.Ordinal);
        Assert.Contains(logPart!, line, StringComparison.Ordinal);
        var names = Engine.AllObjects().Select(o => o.Name).ToList();
        // The spoilt file asks for 1000000 flags and the bound is 200. The 0 in the name prefix
        // picks the first props entry.
        if (spoil == "huge count") Assert.Equal(200, names.Count(n => n.StartsWith("Flag0_", StringComparison.Ordinal)));
        // The filter takes "Wall" followed by up to three digits, so "Wall100" with its 7
        // characters passes, while the plain "Wall" block added by the null case does not. The
        // frozen time case leaves the row as the file has it, so there is no bound or default to
        // compare with.
        if (file == ManyWallsFile && spoil != "frozen time")
        {
            // the row's walls: as many as the bound allows, or the row a fresh layout has when the file gives none
            var walls = names.Count(n => n.StartsWith("Wall", StringComparison.Ordinal) && n.Length <= 7 && char.IsDigit(n[^1]));
            Assert.Equal(spoil == "huge count" ? 100 : new WallRowLayout().Count, walls);
        }
    }

    [Theory]
    [InlineData(PileUpScene.Name, PileUpScene.LayoutPath, "null sections")]
    [InlineData(PileUpScene.Name, PileUpScene.LayoutPath, "huge count")]
    [InlineData(DestructionYardScene.Name, DestructionYardScene.LayoutPath, "null sections")]
    [InlineData(TestTrackScene.Name, TestTrackScene.LayoutPath, "null sections")]
    [InlineData(TestTrackScene.Name, TestTrackScene.LayoutPath, "tiny pieces")]
    public void The_other_driving_scenes_build_from_a_spoilt_layout_too(string scene, string file, string spoil)
    {
        using var assets = new TempAssets();
        Spoil(assets, file, spoil);
        using var run = new CrashLevelRun(scene);
        Engine.RunFrames(120);

        Assert.Equal(scene, SceneManager.ActiveScene.Name);
        Assert.Equal(0, Engine.ExceptionCount);
        // These scenes must also report through one line per file, however many entries were bad.
        var line = Assert.Single(DebugLog.Recent, l => l.Contains(file, StringComparison.Ordinal));
        Assert.StartsWith("[DataFiles] " + file, line, StringComparison.Ordinal);
        // nothing was built a million times over
        Assert.InRange(Engine.AllObjects().Count(), 1, 20_000);
    }

    /// <summary>
    /// Rewrites the file inside the temporary assets. A name that matches no case changes nothing,
    /// and a row that expects a log line then fails for lack of one.
    /// </summary>
    private static void Spoil(TempAssets assets, string file, string spoil)
    {
        switch (spoil)
        {
            case "truncated":
                var bytes = assets.Read(file);
                // Half the bytes, rounded down: 1001 become 500. The root object's closing brace
                // is lost, so the text can't be valid JSON.
                assets.Write(file, bytes[..(bytes.Length / 2)]);
                break;
            case "wrong type":
                assets.Edit(file, root => root["runUp"]!["length"] = "long");
                break;
            case "invalid UTF-8":
                // The # is a one-byte marker that can be found again in the written file. Once it
                // is replaced, the next byte is the closing quote, 0x22, which can't continue a
                // UTF-8 sequence.
                assets.Edit(file, root => root["title"] = "WALL #");
                var spoilt = assets.Read(file);
                spoilt[Array.IndexOf(spoilt, (byte)'#')] = 0xC3; // a lead byte with no continuation
                assets.Write(file, spoilt);
                break;
            case "null sections":
                assets.Edit(file, root =>
                {
                    // The keys are copied to a list first, because changing the object while
                    // enumerating it would throw.
                    foreach (var key in root.Select(p => p.Key).ToList()) root[key] = null;
                    // A null entry beside a good one: the null must be passed over and the wall
                    // still built, which leaves the car something to hit.
                    root["blocks"] = new JsonArray(null, JsonNode.Parse("""{ "name": "Wall", "center": [0, 1.5, 2], "size": [16, 3, 3], "wall": true }"""));
                    // The cast makes an array holding one null; a bare null would be taken as the
                    // argument itself.
                    root["props"] = new JsonArray((JsonNode?)null);
                });
                break;
            case "huge count":
                assets.Edit(file, root =>
                {
                    root["props"] = JsonNode.Parse("""[{ "kind": "Flag", "at": [-15, 0, -160], "to": [-15, 0, -30], "count": 1000000 }]""");
                    // Applied where the layout has such a section, so the same damage serves files
                    // with a wall row, with cars or with neither.
                    if (root["wallRow"] is JsonObject walls) walls["count"] = 1000000;
                    if (root["cars"] is JsonArray cars) cars.Add(JsonNode.Parse("""{ "car": "Golf", "distance": 1e30 }"""));
                });
                break;
            case "tiny pieces":
                assets.Edit(file, root =>
                {
                    root["markings"]![0]!["dash"] = 0.0001;
                    root["markings"]![0]!["gap"] = 0;
                    root["kerbs"]![0]!["segment"] = 0.0001;
                    root["cones"]![0]!["count"] = 1000000;
                });
                break;
            case "frozen time":
                assets.Edit(file, root => root["rules"]!["slowMotion"]!["atImpact"] = 0);
                break;
            case "huge size":
                // 1e38 still fits in a float, whose limit is about 3.4e38, so it reads as an
                // ordinary number and the range check has to catch it.
                assets.Edit(file, root => root["blocks"]![0]!["size"] = JsonNode.Parse("[1e38, 3, 3]"));
                break;
            case "byte-order mark":
                assets.Write(file, Encoding.UTF8.GetPreamble().Concat(assets.Read(file)).ToArray());
                break;
        }
    }
}
