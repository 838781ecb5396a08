namespace CrumpleZone.Freemode;

/// <summary>One template quests are drawn from: the range of targets and what each unit of the target pays.</summary>
public sealed class QuestTemplate
{
    public QuestType Type { get; init; }
    public QuestVisibility Visibility { get; init; }
    public int MinTarget { get; init; }
    public int MaxTarget { get; init; }
    public int Step { get; init; } = 1;
    /// <summary>Experience per unit of the target.</summary>
    [DataRange(0, 100000)] public float ExpReward { get; init; }
    public TypeReward TypeReward { get; init; }
    /// <summary>Money or gold per unit of the target.</summary>
    [DataRange(0, 1000000)] public float Reward { get; init; }

    /// <summary>Why this template cannot give a quest, or null when it can.</summary>
    public string? Fault()
    {
        if (Type == QuestType.CompleteMission) return null; // always a target of 1
        if (Step <= 0) return "a step above 0";
        if (MinTarget <= 0 || MaxTarget <= 0) return "targets above 0";
        var hi = Step * (MaxTarget / Step);
        var lo = Step * ((MinTarget + Step - 1) / Step);
        return hi < lo ? "a target of the step between the least and the most" : null;
    }
}

/// <summary>The template list of the data file.</summary>
public sealed class QuestConfig
{
    public const string AssetPath = "quests/templates.json";

    [DataRange(0, 64)] public List<QuestTemplate> Templates { get; init; } = new();

    /// <summary>
    /// The shipped templates; a template that could never give a quest (a target or a step of 0 or less, a range
    /// without a target on the step) is left out with a log line, so no progress bar ever divides by 0.
    /// </summary>
    public static QuestConfig Load(string? path = null)
    {
        var config = DataFiles.ReadJson<QuestConfig>(path ?? DataFiles.Asset(AssetPath))
            .ValueOr(() => new QuestConfig(), "[QuestConfig].Load()", "no quest templates");
        return Checked(config.Templates);
    }

    public static QuestConfig Checked(IEnumerable<QuestTemplate> templates)
    {
        var kept = new List<QuestTemplate>();
        foreach (var t in templates)
        {
            var fault = t.Fault();
            if (fault == null) kept.Add(t);
            else DebugLog.Log($"[QuestConfig].Load() the {t.Type} template is left out: it needs {fault}");
        }
        return new QuestConfig { Templates = kept };
    }
}
