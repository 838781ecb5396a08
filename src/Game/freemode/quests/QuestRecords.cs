/*
 * Turns the quest list into one settings string and back, holding no state of its own.
 * QuestManager stores the string after each change and reads it back when the stored day is today.
 * Reading is all or nothing: one bad record gives null, on which QuestManager draws the day's
 * quests afresh.
 */
namespace CrumpleZone.Freemode;

/// <summary>
/// The stored form of the active quests ("ActiveQuests"): the quests joined by ";", each ten fields joined by ","
/// (type, visibility, target, mission, progress, reward, experience, currency, claimed, doubled), numbers always in
/// the invariant culture whatever the machine's language.
/// </summary>
public static class QuestRecords
{
    private const int FieldCount = 10;
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static string Write(IEnumerable<DailyQuest> quests) => string.Join(";", quests.Select(Write));

    /// <summary>
    /// ReadOne finds the fields by position, so a new or moved field has to change there and in
    /// FieldCount too. Progress alone keeps a decimal.
    /// </summary>
    public static string Write(DailyQuest q) => string.Join(",",
        q.Type.ToString(), q.Visibility.ToString(), Whole(q.Target), q.MissionNumber.ToString(Inv),
        q.Progress.ToString("0.#", Inv), Whole(q.Reward), Whole(q.ExpReward), q.TypeReward.ToString(),
        q.IsClaimed ? "1" : "0", q.Doubled ? "1" : "0");

    /// <summary>
    /// Halves go to the even number, so 12.5 is stored as 12; a fraction would fail the int parse
    /// in ReadOne and lose the whole list.
    /// </summary>
    private static string Whole(float v) => MathF.Round(v).ToString("0", Inv);

    /// <summary>The quests of a stored entry, or null when any record of it cannot be read.</summary>
    public static List<DailyQuest>? Read(string? text)
    {
        var list = new List<DailyQuest>();
        if (string.IsNullOrEmpty(text)) return list;
        foreach (var record in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var q = ReadOne(record);
            if (q == null) return null;
            list.Add(q);
        }
        return list;
    }

    private static DailyQuest? ReadOne(string record)
    {
        var f = record.Split(',');
        if (f.Length != FieldCount) return null;
        // TryParse also takes plain numbers, so without IsDefined a number that names no quest
        // type would pass.
        if (!Enum.TryParse<Core.QuestType>(f[0], false, out var type) || !Enum.IsDefined(type)) return null;
        if (!Enum.TryParse<Core.QuestVisibility>(f[1], false, out var vis) || !Enum.IsDefined(vis)) return null;
        if (!Enum.TryParse<Core.TypeReward>(f[7], false, out var currency) || !Enum.IsDefined(currency)) return null;
        if (!WholeNumber(f[2], out var target) || target <= 0) return null;
        if (!WholeNumber(f[3], out var mission) || mission < 0) return null;
        // IsFinite is needed because NaN parses and is not below 0.
        if (!float.TryParse(f[4], NumberStyles.Float, Inv, out var progress) || !float.IsFinite(progress) || progress < 0) return null;
        if (!WholeNumber(f[5], out var reward) || reward < 0) return null;
        if (!WholeNumber(f[6], out var exp) || exp < 0) return null;
        if (!Flag(f[8], out var claimed) || !Flag(f[9], out var doubled)) return null;
        // Progress above the target is cut to it: 12.5 of 10 loads as 10.
        return new DailyQuest
        {
            Type = type, Visibility = vis, Target = target, MissionNumber = mission,
            Progress = MathF.Min(progress, target), Reward = reward, ExpReward = exp, TypeReward = currency,
            IsClaimed = claimed, Doubled = doubled,
        };
    }

    private static bool WholeNumber(string s, out int value) => int.TryParse(s, NumberStyles.Integer, Inv, out value);

    private static bool Flag(string s, out bool value)
    {
        value = s == "1";
        return s is "0" or "1";
    }
}
