namespace CrumpleZone.Core;

/// <summary>A kind of trial the garage lists (its page's tiles), with the ids it numbers its trials by.</summary>
public sealed record TrialFamily(string Name, int FirstId, int LastId)
{
    public bool Contains(int id) => id >= FirstId && id <= LastId;
}

/// <summary>
/// The trial families and how each one starts a trial. Every family registers its starter at boot (spend the fuel,
/// set the session, load the map: what its garage page does); the pages and the <c>--trial FAMILY:ID</c> check
/// option both start trials through <see cref="Start"/>, which refuses an id outside the family before the starter
/// runs, so nothing is spent or changed for a trial that does not exist.
/// </summary>
public static class TrialFamilies
{
    public const string FreeRoam = "freeroam";
    public const string Arena = "arena";
    public const string Slingshot = "slingshot";
    public const string Derby = "derby";

    public static readonly IReadOnlyList<TrialFamily> All = new[]
    {
        new TrialFamily(FreeRoam, 1, GameConstants.NEWFREEMODETrialsCount),
        new TrialFamily(Arena, 1, 7 * GameConstants.FreemodeAccTrialCount),
        new TrialFamily(Slingshot, 0, GameConstants.SlingshotTrialsCount - 1),
        new TrialFamily(Derby, 0, GameConstants.DerbyTrialsCount - 1),
    };

    private static readonly Dictionary<string, Action<int>> Starters = new(StringComparer.Ordinal);

    static TrialFamilies() => Engine.ResetHooks += Starters.Clear;

    public static TrialFamily? Find(string name)
    {
        var key = name.Trim().ToLowerInvariant();
        return All.FirstOrDefault(f => f.Name == key);
    }

    /// <summary>Reads "family:id" (the family in any case); false with a one-line reason for anything else.</summary>
    public static bool TryParse(string text, out string family, out int id, out string error)
    {
        family = "";
        id = 0;
        var parts = text.Split(':');
        if (parts.Length != 2)
        {
            error = $"needs FAMILY:ID, e.g. freeroam:1, not '{text}'";
            return false;
        }
        var found = Find(parts[0]);
        if (found == null)
        {
            error = $"unknown trial family '{parts[0].Trim()}'; the families are {string.Join(", ", All.Select(f => f.Name))}";
            return false;
        }
        if (!int.TryParse(parts[1].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || !found.Contains(n))
        {
            error = $"the {found.Name} trials are {found.FirstId} to {found.LastId}, not '{parts[1].Trim()}'";
            return false;
        }
        family = found.Name;
        id = n;
        error = "";
        return true;
    }

    /// <summary>Sets how a family starts one of its trials (a later registration replaces an earlier one).</summary>
    public static void Register(string family, Action<int> starter)
    {
        var found = Find(family) ?? throw new ArgumentException($"no trial family '{family}'", nameof(family));
        Starters[found.Name] = starter;
    }

    public static bool IsRegistered(string family) => Find(family) is { } f && Starters.ContainsKey(f.Name);

    /// <summary>
    /// Starts a trial as its page would. False, with a log line and nothing spent or changed, for an id outside the
    /// family or a family whose starter is not registered in this run.
    /// </summary>
    public static bool Start(string family, int id)
    {
        var found = Find(family);
        if (found == null || !found.Contains(id))
        {
            DebugLog.Log($"[TrialFamilies].Start() no trial {family}:{id}; nothing started");
            return false;
        }
        if (!Starters.TryGetValue(found.Name, out var start))
        {
            DebugLog.Log($"[TrialFamilies].Start() the {found.Name} trials cannot be started in this run");
            return false;
        }
        DebugLog.Log($"[TrialFamilies].Start() {found.Name}:{id}");
        start(id);
        return true;
    }
}
