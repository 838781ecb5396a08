using BenchmarkDotNet.Attributes;
using CrumpleZone.Core;

namespace CrumpleZone.Bench;

/// <summary>
/// The settings store on a real SQLite file: one set (committed and synced before it returns), one get (from
/// memory), saving the player's record, and the start-up load (open the store of a played-in folder and load
/// the record).
/// </summary>
[MemoryDiagnoser]
public class StoreBenchmarks
{
    private string _folder = "";
    private string _startFolder = "";
    private KeyValueStore _store = null!;
    private SavedValues _record = null!;
    private int _i;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "cz-bench-" + Guid.NewGuid().ToString("N")[..8]);
        _store = KeyValueStore.Open(_folder);
        for (var i = 0; i < 500; i++) _store.SetInt("stars_trial_" + i, i % 4);
        _record = new SavedValues { PlayerName = "Bench", Money = 123456, TotalExp = 98765 };

        // A folder as a player leaves it: a few hundred settings and a saved record.
        _startFolder = Path.Combine(Path.GetTempPath(), "cz-bench-start-" + Guid.NewGuid().ToString("N")[..8]);
        using var s = KeyValueStore.Open(_startFolder);
        for (var i = 0; i < 400; i++) s.SetInt(GameConstants.Key(GameConstants.UpgradeInstalled, "car" + (i % 38), "engine" + i), i % 10);
        SavePackage.Save(s, _record, GameData.path, null);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Close();
        Directory.Delete(_folder, true);
        Directory.Delete(_startFolder, true);
    }

    [Benchmark(Description = "store set int (durable)")]
    public void SetInt() => _store.SetInt("bench_counter", _i++);

    [Benchmark(Description = "store get int")]
    public int GetInt() => _store.GetInt("stars_trial_250");

    [Benchmark(Description = "save the player record")]
    public void SaveRecord() => SavePackage.Save(_store, _record, GameData.path, null);

    [Benchmark(Description = "start-up: open store and load the record")]
    public string StartupLoad()
    {
        using var s = KeyValueStore.Open(_startFolder);
        var name = "";
        SavePackage.Load<SavedValues>(s, GameData.path, (data, result, _) => name = result == SaveResult.Success ? new SavedValues(data).PlayerName : "");
        return name;
    }
}
