using System.Text.Json;

namespace CrumpleZone.Core;

/// <summary>One derby trial: its id, the arena scene it runs on, the bot cars in spawn order and the money for winning.</summary>
public sealed class DerbyTrialData
{
    /// <summary>Where the start-up scene reads the trials from (under the game's data folder).</summary>
    public const string AssetPath = "session/derby_trials.json";

    public int DerbyTialId;
    /// <summary>Scene name of the derby arena.</summary>
    public string DerbyMapName = "";
    /// <summary>Object names of the bot cars, one per bot, in spawn order.</summary>
    public List<string> DerbyTrialBotNames = new();
    /// <summary>Money for winning the trial.</summary>
    public float Reward;

    public DerbyTrialData()
    {
    }

    /// <summary>A copy with its own list of bot names (changing the copy's bots leaves the original alone).</summary>
    public DerbyTrialData(DerbyTrialData other)
    {
        DerbyTialId = other.DerbyTialId;
        DerbyTrialBotNames = new List<string>(other.DerbyTrialBotNames);
        DerbyMapName = other.DerbyMapName;
        Reward = other.Reward;
    }

    /// <summary>
    /// Reads the list of trials from a data file:
    /// <c>{"trials": [{"id": 0, "map": "Derby_Arena", "bots": ["GAZ24"], "reward": 500}, ...]}</c>.
    /// A missing or unreadable file gives an empty list and one log line; a broken entry is skipped with a line.
    /// </summary>
    public static List<DerbyTrialData> LoadList(string path) =>
        DataFiles.ReadDocument(path, root => ReadList(root, DataFiles.DisplayName(path)))
            .ValueOr(() => new List<DerbyTrialData>(), "[DerbyTrialData].LoadList()", "no derby trials this run");

    /// <summary>The most trials a file may list; later entries are left out.</summary>
    public const int MaxTrials = 200;
    /// <summary>The most bot cars a trial may have.</summary>
    public const int MaxBots = 32;
    /// <summary>The largest reward a trial may give.</summary>
    public const double MaxReward = 10_000_000;

    private static List<DerbyTrialData> ReadList(JsonElement root, string name)
    {
        var list = new List<DerbyTrialData>();
        var index = 0;
        foreach (var e in JsonShape.Member(root, "trials", JsonValueKind.Array).EnumerateArray())
        {
            if (index >= MaxTrials)
            {
                DebugLog.LogWarning($"[DerbyTrialData].LoadList() {name} lists more than {MaxTrials} trials; the rest are left out");
                break;
            }
            var trial = Parse(e);
            if (trial == null) DebugLog.LogWarning($"[DerbyTrialData].LoadList() entry {index} of {name} is not a trial; skipped");
            else list.Add(trial);
            index++;
        }
        return list;
    }

    private static DerbyTrialData? Parse(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        if (!e.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.Number || !id.TryGetInt32(out var idValue)) return null;
        if (!e.TryGetProperty("map", out var map) || map.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(map.GetString())) return null;
        var trial = new DerbyTrialData { DerbyTialId = idValue, DerbyMapName = map.GetString()! };
        if (e.TryGetProperty("bots", out var bots) && bots.ValueKind == JsonValueKind.Array)
        {
            foreach (var b in bots.EnumerateArray())
            {
                if (trial.DerbyTrialBotNames.Count >= MaxBots) break;
                if (b.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(b.GetString())) trial.DerbyTrialBotNames.Add(b.GetString()!);
            }
        }
        if (e.TryGetProperty("reward", out var reward) && reward.ValueKind == JsonValueKind.Number && reward.TryGetDouble(out var r) && double.IsFinite(r))
            trial.Reward = (float)Math.Clamp(r, 0, MaxReward);
        return trial;
    }

    public override string ToString() => $"derby trial {DerbyTialId} on {DerbyMapName} ({DerbyTrialBotNames.Count} bots, reward {Reward.ToString(System.Globalization.CultureInfo.InvariantCulture)})";
}
