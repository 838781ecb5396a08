namespace CrumpleZone.Freemode;

/// <summary>
/// Draws quests from the templates: a template of another type than the quests still open, at a target on its step.
/// The random sequence is seeded by the calendar day, so every draw of one day follows the same sequence.
/// </summary>
public sealed class QuestDraw
{
    private readonly List<QuestTemplate> _templates;
    private readonly List<QuestTemplate> _available = new();
    private readonly Random _rand;

    public QuestDraw(IReadOnlyList<QuestTemplate> templates, DateOnly today)
    {
        _templates = templates.ToList();
        _rand = new Random(today.Year * 1000 + today.DayOfYear);
    }

    public IReadOnlyList<QuestTemplate> Available => _available;

    /// <summary>Every template again, but those of a type an unclaimed quest already has.</summary>
    public void ResetAvailable(IEnumerable<DailyQuest> active)
    {
        var open = active.Where(q => !q.IsClaimed).Select(q => q.Type).ToHashSet();
        _available.Clear();
        _available.AddRange(_templates.Where(t => !open.Contains(t.Type)));
    }

    /// <summary>The first quests of a day: a new player's first trial first, when there is a template for it.</summary>
    public List<DailyQuest> Initial(int nextSeries)
    {
        _available.Clear();
        _available.AddRange(_templates);
        var quests = new List<DailyQuest>();
        var generated = 3;
        if (nextSeries == 1)
        {
            var first = _templates.FirstOrDefault(t => t.Type == QuestType.CompleteMission);
            if (first != null)
            {
                quests.Add(FromTemplate(first, 1, nextSeries));
                _available.Remove(first);
            }
            generated = 2;
        }
        for (var i = 0; i < generated; i++)
        {
            var q = Generate(quests, nextSeries);
            if (q != null) quests.Add(q);
        }
        return quests;
    }

    /// <summary>A new quest, or null when there is no template to draw from.</summary>
    public DailyQuest? Generate(IEnumerable<DailyQuest> active, int nextSeries)
    {
        if (_available.Count == 0) ResetAvailable(active);
        if (_available.Count == 0) return null;
        var template = _available[_rand.Next(_available.Count)];
        _available.RemoveAll(t => t.Type == template.Type);
        var x = template.Type == QuestType.CompleteMission ? 1 : GenerateTarget(template.MinTarget, template.MaxTarget, template.Step);
        return FromTemplate(template, x, nextSeries);
    }

    private static DailyQuest FromTemplate(QuestTemplate t, int x, int nextSeries) => new()
    {
        Type = t.Type,
        Visibility = t.Visibility,
        Target = x,
        MissionNumber = t.Type == QuestType.CompleteMission ? nextSeries * 10 - 9 : 0,
        Reward = MathF.Round(x * t.Reward),
        ExpReward = MathF.Round(x * t.ExpReward),
        TypeReward = t.TypeReward,
    };

    /// <summary>A target on the step between the least and the most, both included.</summary>
    public int GenerateTarget(int minTarget, int maxTarget, int step)
    {
        if (step <= 0) throw new ArgumentException("Step must be greater than zero.", nameof(step));
        var hi = step * (int)Math.Floor(maxTarget / (double)step);
        var lo = step * (int)Math.Ceiling(minTarget / (double)step);
        if (hi < lo) throw new ArgumentException("No valid target values in the given range with the specified step.");
        return lo + step * _rand.Next(0, (hi - lo) / step + 1);
    }
}
