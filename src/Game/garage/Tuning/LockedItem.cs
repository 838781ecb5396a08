using System.Globalization;
using CrumpleZone.Core;
using CrumpleZone.Promo;
using CrumpleZone.UI;

namespace CrumpleZone.Garage;

/// <summary>
/// A lock over a control that opens at a player level, when bought open, or after a number of rewarded breaks
/// (<see cref="AdsToUnlock"/>; 0 offers none).
/// </summary>
public sealed class LockedItem : Component
{
    public string ItemName { get; set; } = "";
    public int LevelRequired { get; set; } = 1;
    /// <summary>The price of opening it now; 0 offers no purchase.</summary>
    public float MoneyCost { get; set; }
    public int AdsToUnlock { get; set; }
    public UiText? LevelRequiredText { get; set; }
    /// <summary>The overlay shown while locked.</summary>
    public GameObject? Overlay { get; set; }
    /// <summary>
    /// Where the opening is stored (an int, 1 = open); by default the item's own key. A map tile keeps it under the
    /// map's name.
    /// </summary>
    public string? StoreKey { get; set; }
    /// <summary>Run after the item was opened (a tile changes its look).</summary>
    public Action? Unlocked { get; set; }

    private string Key => StoreKey ?? GameConstants.Key(GameConstants.IsUnlocked, ItemName);

    /// <summary>Rewarded breaks watched towards this item.</summary>
    public int AdsWatched
    {
        get => SettingsStore.GetInt(GameConstants.Key(GameConstants.AdsWatchedToUnlock, ItemName));
        set => SettingsStore.SetInt(GameConstants.Key(GameConstants.AdsWatchedToUnlock, ItemName), value);
    }

    public bool IsLocked => SettingsStore.GetInt(Key) == 0 && GameData.Level < LevelRequired;

    public override void Start() => Refresh();

    public void Refresh()
    {
        var locked = IsLocked;
        if (LevelRequiredText.Alive()) LevelRequiredText!.Text = LevelRequired.ToString(CultureInfo.InvariantCulture);
        if (Overlay.Alive()) Overlay!.SetActive(locked);
    }

    public void UnlockItem()
    {
        SettingsStore.SetInt(Key, 1);
        Refresh();
        Unlocked?.Invoke();
    }
}

/// <summary>
/// The offer over a locked item: the level it opens at, and opening it now for money or for rewarded breaks. A break
/// counts for the item that asked for it, even when the popup has moved on to another item meanwhile.
/// </summary>
public sealed class LockedItemPopup : Component
{
    static LockedItemPopup() => Engine.ResetHooks += () => Instance = null;

    public static LockedItemPopup? Instance { get; private set; }

    public GameObject? Popup { get; set; }
    public UiText? PopupTitle { get; set; }
    public UiText? MoneyPriceText { get; set; }
    public GameObject? MoneyButton { get; set; }
    public UiText? AdsProgressText { get; set; }
    public GameObject? AdsButton { get; set; }
    /// <summary>Lays the buttons out for the offers shown (money, break).</summary>
    public Action<bool, bool>? Arrange { get; set; }
    public LockedItem? lockedItem { get; private set; }

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        UiNavigation.UnregisterBack(this);
    }

    public void Show(LockedItem item)
    {
        lockedItem = item;
        if (PopupTitle.Alive()) PopupTitle!.Text = Words.Get(WordIDs.reachlevel, item.LevelRequired);
        if (MoneyPriceText.Alive()) MoneyPriceText!.Text = CarStatsPanel.Number(item.MoneyCost);
        if (MoneyButton.Alive()) MoneyButton!.SetActive(item.MoneyCost > 0);
        if (AdsButton.Alive()) AdsButton!.SetActive(item.AdsToUnlock > 0);
        Arrange?.Invoke(item.MoneyCost > 0, item.AdsToUnlock > 0);
        ShowProgress(item);
        if (Popup.Alive()) Popup!.SetActive(true);
        UiNavigation.UnregisterBack(this);
        UiNavigation.RegisterBack(this, Close);
    }

    /// <summary>Opens the item for its price when the money is there; the popup closes either way.</summary>
    public void UnlockWithMoney()
    {
        var item = lockedItem;
        if (item.Alive() && GameData.Money >= item!.MoneyCost)
        {
            GameData.Money -= item.MoneyCost;
            GarageCanvas.PlaySound?.Invoke("CarBuy");
            item.UnlockItem();
            TopBar.UpdateTopBar();
            GameData.Save(false);
        }
        Close();
    }

    private void ShowProgress(LockedItem item)
    {
        if (AdsProgressText.Alive())
            AdsProgressText!.Text = Math.Min(item.AdsWatched, item.AdsToUnlock).ToString(CultureInfo.InvariantCulture) + "/" + item.AdsToUnlock.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Asks for a rewarded break towards the item (the no-internet popup when offline).</summary>
    public void WatchVideoToUnlock()
    {
        var item = lockedItem;
        if (!item.Alive() || item!.AdsToUnlock <= 0 || !item.IsLocked) return;
        if (!GameData.CheckInternetAvailability())
        {
            GarageHooks.ShowNoInternetPopup?.Invoke();
            return;
        }
        AdsManager.RequestRewarded(() => CompleteMethod(item), item, nameof(LockedItemPopup) + "." + item.ItemName);
    }

    /// <summary>After a watched break: counted; the item opens once its count is reached.</summary>
    public void CompleteMethod(LockedItem item)
    {
        if (!item.Alive() || !item.IsLocked) return;
        item.AdsWatched++;
        if (item.AdsWatched >= item.AdsToUnlock)
        {
            GarageCanvas.PlaySound?.Invoke("CarBuy");
            item.UnlockItem();
            if (ReferenceEquals(item, lockedItem)) Close();
            return;
        }
        if (ReferenceEquals(item, lockedItem)) ShowProgress(item);
    }

    public void Close()
    {
        UiNavigation.UnregisterBack(this);
        if (Popup.Alive()) Popup!.SetActive(false);
    }
}
