using CrumpleZone.Promo;
using CrumpleZone.UI;

namespace CrumpleZone.Freemode;

/// <summary>
/// The day's three quests, kept alive for the whole run. On its first use of a run it loads the day's quests, or
/// draws new ones when the stored day is not today (<see cref="WallClock.Today"/>). Progress comes through
/// <see cref="QuestPanel.IncrementProgress"/>; a completed quest is claimed for money or gold plus experience
/// (doubled for a rewarded break) and is replaced at once. Every change is stored at once.
/// </summary>
public sealed class QuestManager : SceneInstance<QuestManager>, IShowAd
{
    public const string ActiveQuestsKey = "ActiveQuests";
    public const string DateKey = "DailyQuestsDate";
    public const string NextSeriesKey = "NextSeriesToComplete";
    public const string DateFormat = "yyyy-MM-dd";

    private readonly List<DailyQuest> _activeQuests = new();
    private QuestDraw? _draw;
    private int _nextSeriesToComplete = 1;

    /// <summary>The templates (the scene sets them; the shipped file when unset).</summary>
    public QuestConfig? _config { get; set; }

    public event Action<QuestType>? OnProgressUpdated;
    public event Action<QuestType, DailyQuest>? OnRewardReceived;

    /// <summary>The day the quests were drawn for.</summary>
    public DateOnly Date { get; private set; }

    /// <summary>Quests claimed in this run.</summary>
    public int Claimed { get; private set; }

    public IReadOnlyList<DailyQuest> ActiveQuests
    {
        get
        {
            EnsureLoaded();
            return _activeQuests;
        }
    }

    public int NextSeriesToComplete => _nextSeriesToComplete;

    public override void Awake()
    {
        if (!TakeInstance()) return;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    public override void Start() => EnsureLoaded();

    private void EnsureLoaded()
    {
        if (_draw != null) return;
        var config = _config ??= QuestConfig.Load();
        var today = WallClock.Today;
        _draw = new QuestDraw(config.Templates, today);
        _nextSeriesToComplete = Math.Max(1, SettingsStore.GetInt(NextSeriesKey, 1));
        Date = today;
        var storedDay = DateOnly.TryParseExact(SettingsStore.GetString(DateKey), DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : (DateOnly?)null;
        if (storedDay == today)
        {
            var loaded = QuestRecords.Read(SettingsStore.GetString(ActiveQuestsKey));
            if (loaded != null && loaded.Count > 0)
            {
                _activeQuests.AddRange(loaded);
                _draw.ResetAvailable(_activeQuests);
                return;
            }
            DebugLog.Log("[QuestManager].Init() the stored quests cannot be read; today's quests are drawn again");
        }
        _activeQuests.AddRange(_draw.Initial(_nextSeriesToComplete));
        StoreQuests();
        SettingsStore.SetString(DateKey, today.ToString(DateFormat, CultureInfo.InvariantCulture));
        SettingsStore.Flush();
    }

    /// <summary>For the garage every unclaimed quest; for free mode the unclaimed quests shown there.</summary>
    public List<DailyQuest> GetQuestsForScene(QuestVisibility visibility) =>
        ActiveQuests.Where(q => !q.IsClaimed && (visibility == QuestVisibility.Garage || q.Visibility == QuestVisibility.Freemode)).ToList();

    /// <summary>The first open quest of the type gains the amount (one decimal, up to its target).</summary>
    public void IncrementProgress(QuestType type, float amount)
    {
        if (!(amount > 0) || !float.IsFinite(amount)) return;
        var quest = ActiveQuests.FirstOrDefault(q => q.Type == type && q.Progress < q.Target);
        if (quest == null) return;
        quest.Progress = MathF.Min(quest.Target, RoundTenth(quest.Progress + amount));
        StoreQuests();
        OnProgressUpdated?.Invoke(type);
    }

    /// <summary>Rounded to one decimal, halves to even (0.45 gives 0.4).</summary>
    public static float RoundTenth(float value) => (float)Math.Round((decimal)value, 1, MidpointRounding.ToEven);

    /// <summary>A finished mission completes the first open trial quest that asks for it.</summary>
    public void CompleteMission(int missionNumber)
    {
        var quest = ActiveQuests.FirstOrDefault(q => q.Type == QuestType.CompleteMission && !q.IsClaimed && q.MissionNumber == missionNumber);
        if (quest == null) return;
        quest.Progress = 1;
        StoreQuests();
        OnProgressUpdated?.Invoke(QuestType.CompleteMission);
    }

    /// <summary>Pays the completed quests of the type, or asks for a rewarded break first for the doubled reward.</summary>
    public void ClaimReward(QuestType type, bool doubleReward)
    {
        foreach (var quest in ActiveQuests.Where(q => q.Type == type && q.IsCompleted && !q.IsClaimed).ToList())
        {
            if (doubleReward)
            {
                quest.Doubled = true;
                StoreQuests();
                RewardedBreak.Request(this);
                continue;
            }
            Pay(quest, 1);
        }
    }

    /// <summary>A rewarded break ended: the first quest waiting for it is paid twice over.</summary>
    public void OnAdShown()
    {
        var quest = ActiveQuests.FirstOrDefault(q => q.IsCompleted && !q.IsClaimed && q.Doubled);
        if (quest != null) Pay(quest, 2);
    }

    private void Pay(DailyQuest quest, int times)
    {
        ApplyReward(quest.TypeReward, times * quest.Reward, times * quest.ExpReward);
        quest.IsClaimed = true;
        Claimed++;
        DebugLog.Log($"[QuestManager].ClaimReward() {quest.Type} paid {times * quest.Reward} {quest.TypeReward} and {times * quest.ExpReward} experience");
        if (quest.Type == QuestType.CompleteMission)
        {
            _nextSeriesToComplete++;
            SettingsStore.SetInt(NextSeriesKey, _nextSeriesToComplete);
            SettingsStore.Flush();
        }
        ReplaceQuest(quest.Type);
    }

    /// <summary>The first quest of the type gives way to a new one in its place; null when none has the type.</summary>
    public DailyQuest? ReplaceQuest(QuestType completedQuestType)
    {
        var index = ActiveQuests.ToList().FindIndex(q => q.Type == completedQuestType);
        if (index < 0) return null;
        var others = _activeQuests.Where((_, i) => i != index).ToList();
        var fresh = _draw!.Generate(others, _nextSeriesToComplete);
        if (fresh == null) return null;
        _activeQuests[index] = fresh;
        StoreQuests();
        OnRewardReceived?.Invoke(completedQuestType, fresh);
        return fresh;
    }

    /// <summary>Pays money or gold and experience, and saves at once.</summary>
    public static void ApplyReward(TypeReward type, float count, float exp)
    {
        if (type == TypeReward.Coin) GameData.Coins += count;
        else GameData.Money += count;
        GameData.TotalExp += exp;
        GameData.Save(false);
        TopBar.UpdateTopBar();
    }

    private void StoreQuests()
    {
        SettingsStore.SetString(ActiveQuestsKey, QuestRecords.Write(_activeQuests));
        SettingsStore.Flush();
    }
}
