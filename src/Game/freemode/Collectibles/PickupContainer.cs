using CrumpleZone.Crash;
using CrumpleZone.Crash.Score;
using CrumpleZone.UI;

namespace CrumpleZone.Freemode.Collectibles;

/// <summary>
/// The pick-ups of one kind on a map (money coins or gold pieces). On its first frame it numbers the pick-ups under
/// it in hierarchy order, takes away those the player already collected on this map, and keeps the count. A pick-up
/// pays once: the container remembers it in the settings store at once and writes the save record straight after
/// paying, so a run that is killed right after a pick-up loses nothing.
/// </summary>
public abstract class PickupContainer : Component
{
    private readonly List<PickupTrigger> _items = new();
    private readonly HashSet<int> _paid = new();
    private string _map = "";

    /// <summary>Every pick-up listed at the start, collected ones included (its index is its number).</summary>
    public IReadOnlyList<PickupTrigger> Items => _items;
    public int TotalCoinsCount => _items.Count;
    public int CoinsCollectedCount { get; private set; }
    /// <summary>Pick-ups lying on the map when the run started.</summary>
    public int OnMapAtStart { get; private set; }
    /// <summary>Pick-ups taken in this run.</summary>
    public int CollectedThisRun { get; private set; }
    public ScoreCounter? _scoreCounter { get; private set; }

    /// <summary>The store key of "piece n of the map was taken".</summary>
    protected abstract string CollectedKey { get; }
    /// <summary>The store key of "pieces taken on the map".</summary>
    protected abstract string TotalKey { get; }
    protected abstract float Reward { get; }
    protected abstract QuestType Quest { get; }
    /// <summary>Pays the reward into the player's purse and shows it.</summary>
    protected abstract void Pay(float reward);
    protected abstract string Sound { get; }

    /// <summary>Whether a pick-up's collection also counts for the quests (not in a mission run).</summary>
    protected virtual bool CountsForQuests => true;

    public override void Start()
    {
        _map = SceneManager.ActiveScene.Name;
        CoinsCollectedCount = SettingsStore.GetInt(GameConstants.Key(TotalKey, _map));
        _items.Clear();
        Collect(Transform, _items);
        for (var n = 0; n < _items.Count; n++)
        {
            if (SettingsStore.GetInt(GameConstants.Key(CollectedKey, n, _map)) != 0)
            {
                _paid.Add(n);
                GameObject.Destroy(_items[n].GameObject);
            }
            else
            {
                _items[n].CoinNumber = n;
                _items[n].Container = this;
            }
        }
        OnMapAtStart = _items.Count - _paid.Count;
        _scoreCounter = CarContainer.Instance?.currCar?.GetComponent<ScoreCounter>();
    }

    private static void Collect(Transform parent, List<PickupTrigger> into)
    {
        foreach (var child in parent.Children)
        {
            if (!child.GameObject.ActiveSelf) continue;
            var trigger = child.GameObject.GetComponent<PickupTrigger>();
            if (trigger != null) into.Add(trigger);
            Collect(child, into);
        }
    }

    /// <summary>Pays for pick-up <paramref name="coinNum"/>; a number already paid (or unknown) pays nothing.</summary>
    public void CoinCollected(int coinNum)
    {
        if (coinNum < 0 || coinNum >= _items.Count || !_paid.Add(coinNum)) return;
        CoinsCollectedCount++;
        CollectedThisRun++;
        if (CountsForQuests) QuestProgress.Report(Quest, (int)Reward);
        SettingsStore.SetInt(GameConstants.Key(CollectedKey, coinNum, _map), 1);
        SettingsStore.SetInt(GameConstants.Key(TotalKey, _map), CoinsCollectedCount);
        var counter = _scoreCounter.Alive() ? _scoreCounter : CarContainer.Instance?.currCar?.GetComponent<ScoreCounter>();
        Pay(Reward);
        counter?.IncreaseMoneyScore(Reward);
        GameData.Save(false);
        TopBar.UpdateTopBar();
        LevelAudio.PlaySound(Sound);
        PickupProgress.RefreshAll();
    }
}

/// <summary>The money coins of a map: 1000 money each.</summary>
public sealed class CoinsContainer : PickupContainer
{
    static CoinsContainer() => Engine.ResetHooks += () => Instance = null;

    public static CoinsContainer? Instance { get; private set; }

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override string CollectedKey => GameConstants.IsCoinCollected;
    protected override string TotalKey => GameConstants.TotalCoinsCollectedOnMap;
    protected override float Reward => GameConstants.CoinCollectedReward;
    protected override QuestType Quest => QuestType.CollectMoney;
    protected override string Sound => "coin";

    protected override void Pay(float reward)
    {
        GameData.Money += reward;
        ScoreCanvas.ShowMoneyReward(reward);
    }
}

/// <summary>The gold pieces of a map: 1 gold each; in a mission run they pay but count for no quest.</summary>
public sealed class SecondCurrencyContainer : PickupContainer
{
    static SecondCurrencyContainer() => Engine.ResetHooks += () => Instance = null;

    public static SecondCurrencyContainer? Instance { get; private set; }

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override string CollectedKey => GameConstants.IsSecondCurrencyCollected;
    protected override string TotalKey => GameConstants.TotalSecondCurrencyCollectedOnMap;
    protected override float Reward => GameConstants.SecondCurrencyCollectedReward;
    protected override QuestType Quest => QuestType.CollectCoins;
    protected override string Sound => "gold";
    protected override bool CountsForQuests => SessionData.Instance is not { StartMission: true };

    protected override void Pay(float reward)
    {
        GameData.Coins += reward;
        ScoreCanvas.ShowCoinReward(reward);
    }
}
