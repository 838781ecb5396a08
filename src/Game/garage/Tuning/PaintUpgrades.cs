using CrumpleZone.Core;
using CrumpleZone.UI;

namespace CrumpleZone.Garage;

/// <summary>
/// The paint page: body colours of the catalogue, shown on the car at once, paid with the apply button. A colour
/// above the player's level is locked until that level, or until it is opened early for money or for a number of
/// rewarded breaks (<see cref="LockedItem"/>).
/// </summary>
public sealed class PaintUpgrades : Component
{
    static PaintUpgrades() => Engine.ResetHooks += () => Instance = null;

    public static PaintUpgrades? Instance { get; private set; }

    public Dictionary<int, UiImage> Swatches { get; } = new();
    public Dictionary<int, LockedItem> Locks { get; } = new();
    public GameObject? PriceObject { get; set; }
    public UiText? PriceText { get; set; }

    public int CurrentItem { get; private set; } = CarStats.FactoryPaint;
    public float Price { get; private set; }

    private static CarStats? Selected => GarageCarSelection.Instance?.CurrentCarStats;

    public static string ItemName(int paintId) => "paint_" + paintId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void OnEnable()
    {
        var car = Selected;
        CurrentItem = car?.CurrentPaintId ?? CarStats.FactoryPaint;
        Price = 0;
        foreach (var l in Locks.Values) l.Refresh();
        ShowChosen();
    }

    private void ShowChosen()
    {
        foreach (var (id, swatch) in Swatches) swatch.BorderThickness = id == CurrentItem ? 6 : 2;
        var pay = PriceObject.Alive() ? PriceObject!.GetComponent<UiButton>() : null;
        if (pay != null) pay.Interactable = Price > 0.1f;
        if (PriceText.Alive()) PriceText!.Text = CarStatsPanel.Number(Price);
    }

    /// <summary>A swatch: the colour on the car; a locked one offers its unlock instead.</summary>
    public void PreviewPaint(int id)
    {
        var car = Selected;
        if (car == null) return;
        if (Locks.TryGetValue(id, out var lockItem) && lockItem.IsLocked)
        {
            LockedItemPopup.Instance?.Show(lockItem);
            return;
        }
        var offer = GarageCatalog.Default.Paint(id);
        CurrentItem = offer?.Id ?? CarStats.FactoryPaint;
        var stored = SettingsStore.GetInt(car.CarName + CarStats.PaintKeySuffix, CarStats.FactoryPaint);
        Price = CurrentItem == stored || offer == null ? 0 : offer.Price;
        car.SetPaint(CurrentItem);
        ShowChosen();
    }

    public void InstallPaint()
    {
        var car = Selected;
        if (car == null) return;
        if (GameData.Money < Price)
        {
            UiToast.Show(Transform.Root, Words.Get(WordIDs.money) + " " + CarStatsPanel.Number(Price));
            return;
        }
        GameData.Money -= Price;
        car.CurrentPaintId = CurrentItem;
        car.SavePaint();
        GameData.Save(false);
        TopBar.UpdateTopBar();
        Price = 0;
        GarageCanvas.Instance?.BackButtonClick();
    }
}
