namespace CrumpleZone.Freemode.Missions;

/// <summary>
/// The checkpoint trials of the free-roam maps, read from data/trials/: "freeroam.json" (on "NEWFREEMODE"),
/// "arena.json" (on the arena maps) and "slingshot.json" (slingshot missions on the arena maps). A trial that cannot
/// be played (no map, no checkpoint) is left out with a log line; times and rewards are put in order.
/// </summary>
public static class TrialCatalog
{
    /// <summary>The families whose trials are checkpoint missions, each with its file.</summary>
    public static readonly IReadOnlyList<string> Families = new[] { TrialFamilies.FreeRoam, TrialFamilies.Arena, TrialFamilies.Slingshot };

    private static readonly Dictionary<string, IReadOnlyList<TrialLayout>> Cache = new();

    static TrialCatalog() => Engine.ResetHooks += Cache.Clear;

    public static string AssetPath(string family) => "trials/" + family + ".json";

    /// <summary>The trials of a family, in file order; none for a family without a file.</summary>
    public static IReadOnlyList<TrialLayout> Load(string family)
    {
        if (Cache.TryGetValue(family, out var cached)) return cached;
        var file = DataFiles.ReadJson<TrialCatalogFile>(DataFiles.Asset(AssetPath(family)))
            .ValueOr(() => new TrialCatalogFile(), "[TrialCatalog].Load()", "no " + family + " trials");
        var list = new List<TrialLayout>();
        foreach (var t in file.Trials)
        {
            if (Checked(family, t) is { } ok) list.Add(ok);
        }
        Cache[family] = list;
        return list;
    }

    public static TrialLayout? Find(string family, int id) => Load(family).FirstOrDefault(t => t.Id == id);

    /// <summary>Every mission placed on a map, of every family, in family then file order.</summary>
    public static IEnumerable<(string Family, TrialLayout Trial)> ForMap(string scene) =>
        Families.SelectMany(f => Load(f).Where(t => t.Map == scene).Select(t => (f, t)));

    private static TrialLayout? Checked(string family, TrialLayout t)
    {
        var name = $"{family} trial {t.Id}";
        if (string.IsNullOrWhiteSpace(t.Map) || t.Checkpoints.Count == 0 || t.Checkpoints.Any(c => c is not { Length: 3 }) || t.Start is not { Length: 3 })
        {
            DebugLog.LogWarning($"[TrialCatalog].Load() {name} has no map, no start or a checkpoint that is not x, y, z; left out");
            return null;
        }
        var boxes = t.LootBoxes.Where(b => LootBoxRewards.IsKnown(b.Type)).ToList();
        if (boxes.Count != t.LootBoxes.Count) DebugLog.LogWarning($"[TrialCatalog].Load() {name}: a loot box of an unknown kind left out");
        var time3 = Math.Min(t.Time3, t.Time2);
        var rewards = t.Rewards.Select(r => MathF.Max(0, r)).ToArray();
        for (var i = 1; i < rewards.Length; i++) rewards[i] = MathF.Max(rewards[i], rewards[i - 1]);
        return t with { Time3 = time3, Rewards = rewards, LootBoxes = boxes };
    }
}
