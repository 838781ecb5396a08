using System.Globalization;
using CrumpleZone.Core;
using CrumpleZone.UI;

namespace CrumpleZone.Garage;

/// <summary>A lock over a control that opens at a player level or when bought open.</summary>
public sealed class LockedItem : Component
{
    public string ItemName { get; set; } = "";
    public int LevelRequired { get; set; } = 1;
    public float MoneyCost { get; set; }
    public UiText? LevelRequiredText { get; set; }
    /// <summary>The overlay shown while locked.</summary>
    public GameObject? Overlay { get; set; }

    public bool IsLocked => !GameData.IsItemUnlocked(ItemName) && GameData.Level < LevelRequired;

    public override void Start() => Refresh();

    public void Refresh()
    {
        var locked = IsLocked;
        if (LevelRequiredText.Alive()) LevelRequiredText!.Text = LevelRequired.ToString(CultureInfo.InvariantCulture);
        if (Overlay.Alive()) Overlay!.SetActive(locked);
    }

    public void UnlockItem()
    {
        GameData.UnlockItem(ItemName);
        Refresh();
    }
}

/// <summary>The offer over a locked item: the level it opens at, and opening it now for money.</summary>
public sealed class LockedItemPopup : Component
{
    static LockedItemPopup() => Engine.ResetHooks += () => Instance = null;

    public static LockedItemPopup? Instance { get; private set; }

    public GameObject? Popup { get; set; }
    public UiText? PopupTitle { get; set; }
    public UiText? MoneyPriceText { get; set; }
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

    public void Close()
    {
        UiNavigation.UnregisterBack(this);
        if (Popup.Alive()) Popup!.SetActive(false);
    }
}
