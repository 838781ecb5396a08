using CrumpleZone.Core;
using CrumpleZone.UI;

namespace CrumpleZone.Promo;

/// <summary>
/// Pays a fixed amount of money (1500) or gold (5) for a rewarded break, from the screens that carry it. The payment
/// is saved at once; <see cref="Paid"/> lets the screen under it update its prices.
/// </summary>
public sealed class FreeMoneyButton : Component, IShowAd
{
    public enum FreeMoneyType
    {
        Money = 0,
        Gold = 1,
    }

    public enum FreeMoneyButtonLocation
    {
        GARAGE = 0,
        SHOP = 1,
        MODECHOOSE = 2,
        PAUSE = 3,
    }

    private static readonly List<FreeMoneyButton> Live = new();

    static FreeMoneyButton() => Engine.ResetHooks += () =>
    {
        Live.Clear();
        Paid = null;
    };

    /// <summary>Raised after a payment (the garage refreshes its prices and buttons).</summary>
    public static event Action? Paid;

    public UiText? rewardText { get; set; }
    public FreeMoneyType _freeMoneyType { get; set; }
    public FreeMoneyButtonLocation location { get; set; }

    public float Amount => _freeMoneyType == FreeMoneyType.Gold ? GameConstants.FreeGoldMoneyButtonReward : GameConstants.FreeMoneyButtonReward;

    /// <summary>The live button of that kind in the scene, if any.</summary>
    public static FreeMoneyButton? Find(FreeMoneyType type) => Live.LastOrDefault(b => b._freeMoneyType == type && !b.IsDestroyed);

    public override void Awake() => Live.Add(this);

    public override void OnDestroy() => Live.Remove(this);

    public override void Start()
    {
        if (rewardText != null) rewardText.Text = TopBar.Whole(Amount);
    }

    public void WatchAdAndGetFreeMoney() => RewardedBreak.Request(this);

    public void OnAdShown() => CompleteMethod();

    public void CompleteMethod()
    {
        if (_freeMoneyType == FreeMoneyType.Gold) GameData.Coins += Amount;
        else GameData.Money += Amount;
        GameData.Save(false);
        TopBar.UpdateTopBar();
        DebugLog.Log($"[FreeMoneyButton].CompleteMethod() paid {Amount} {_freeMoneyType}");
        Paid?.Invoke();
    }
}
