using System.Globalization;
using System.Numerics;
using CrumpleZone.Core;
using CrumpleZone.UI;

namespace CrumpleZone.Garage;

/// <summary>
/// The strip of car tiles in the car browser: one tile per car of the garage, in the garage's order. Owned cars show
/// plain, cars not owned show dimmed with a lock badge (their required level), the selected car's tile is lit and a
/// little larger and is kept in view. Pressing a tile shows that car.
/// </summary>
public sealed class CarSelectScroll : Component
{
    static CarSelectScroll() => Engine.ResetHooks += () => Instance = null;

    public static CarSelectScroll? Instance { get; private set; }

    public UiScrollView? scrollRect { get; set; }
    public UiRect? contentPanel { get; set; }

    private readonly List<CarSelectItem> _carSelectItems = new();

    public IReadOnlyList<CarSelectItem> Items => _carSelectItems;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void OnEnable()
    {
        Collect();
        ResetCarItems();
        SetCarNum();
        var selection = GarageCarSelection.Instance;
        if (selection?.CurrentCarStats != null) MoveCarSliderToSelectedCarIndex(selection.CurrentCarStats.CarName);
    }

    private void Collect()
    {
        _carSelectItems.Clear();
        if (contentPanel.Alive()) _carSelectItems.AddRange(contentPanel!.GetComponentsInChildren<CarSelectItem>(includeInactive: true));
    }

    /// <summary>Every tile in its owned or blocked look.</summary>
    public void ResetCarItems()
    {
        foreach (var item in _carSelectItems)
        {
            if (GameData.IsCarOpened(item.CarName)) item.SetUnchosenSprite();
            else item.SetBlockedSprite();
        }
    }

    /// <summary>Lock badges after a purchase.</summary>
    public void CheckCarLock()
    {
        foreach (var item in _carSelectItems)
        {
            if (GameData.IsCarOpened(item.CarName)) item.HideLock();
            else item.ShowLock();
        }
        var selection = GarageCarSelection.Instance;
        if (selection?.CurrentCarStats != null) MoveCarSliderToSelectedCarIndex(selection.CurrentCarStats.CarName);
    }

    public void SetCarNum()
    {
        for (var i = 0; i < _carSelectItems.Count; i++) _carSelectItems[i].carNum = i + 1;
    }

    /// <summary>A tile was pressed: its car is shown and its tile lit.</summary>
    public void SelectCar(CarSelectItem item)
    {
        GarageCanvas.Instance?.SelectCarWithName(item.CarName);
        MoveCarSliderToSelectedCarIndex(item.CarName);
    }

    /// <summary>Lights the tile of the car and scrolls it into the middle of the strip.</summary>
    public void MoveCarSliderToSelectedCarIndex(string selectedCarName)
    {
        if (_carSelectItems.Count == 0) Collect();
        if (_carSelectItems.Count == 0) return;
        ResetCarItems();
        var item = _carSelectItems.FirstOrDefault(i => i.CarName == selectedCarName) ?? _carSelectItems[0];
        item.SetChosenSprite();
        if (!GameData.IsCarOpened(item.CarName)) item.ShowLock();
        if (scrollRect.Alive() && item.Rect != null) scrollRect!.ScrollTo(item.Rect);
        GarageCanvas.Instance?.UpdateCarCountText(item.carNum.ToString(CultureInfo.InvariantCulture) + "/" + _carSelectItems.Count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Builds the strip (a horizontal scroll view of tiles) for the given cars.</summary>
    public static CarSelectScroll Build(UiParent parent, IReadOnlyList<CarStats> cars)
    {
        var t = UiTheme.Current;
        var root = Ui.Create("CarSelectScroll", parent);
        var back = root.GameObject.AddComponent<UiImage>();
        back.Color = new Color(8, 10, 16, 150);
        back.CornerRadius = 18;
        var view = root.GameObject.AddComponent<UiScrollView>();
        view.Horizontal = true;
        view.Vertical = false;
        view.ShowScrollbar = false;
        var viewport = Ui.Create("Viewport", root);
        viewport.Stretch(10, 8, 10, 8);
        viewport.GameObject.AddComponent<UiMask>();
        var content = Ui.Create("Content", viewport);
        content.AnchorMin = new Vector2(0, 0);
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 0);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var row = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 12;
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        row.FitContent = true;
        row.Padding = new UiPadding(6, 0, 6, 0);
        view.Viewport = viewport;
        view.Content = content;

        var scroll = new CarSelectScroll { scrollRect = view, contentPanel = content };
        foreach (var car in cars)
        {
            var tile = Ui.Button(content, "CarTile_" + car.CarName, car.CarModel, null, ButtonStyle.Secondary);
            tile.RectOf().SizeDelta = new Vector2(CarSelectItem.Width, CarSelectItem.Height);
            tile.Label!.FontSize = 24;
            tile.Label.MinFontSize = 14;
            tile.Label.Rect.Stretch(12, 6, 12, 6);
            var badge = Ui.Image(tile, "Lock", new Color(180, 40, 36, 235), 10).At(UiAnchor.TopRight, -4, 4, 58, 30);
            badge.RaycastTarget = false;
            var level = Ui.Text(badge, "LockLevel", "LV " + car.LevelRequired.ToString(CultureInfo.InvariantCulture), 16, Color.White, bold: true, shadow: false);
            level.RaycastTarget = false;
            level.Fill();
            var item = tile.GameObject.AddComponent(new CarSelectItem
            {
                CarName = car.CarName,
                carImage = tile.GetComponent<UiImage>(),
                Lock = badge.GameObject,
                ChosenColor = t.Accent,
                UnchosenColor = t.Secondary,
                BlockedColor = new Color(34, 38, 50),
            });
            tile.OnClick.AddListener(item.SelectCar);
        }
        root.GameObject.AddComponent(scroll);
        return scroll;
    }
}

/// <summary>One tile of the car strip: the car's name, its looks (chosen, owned, blocked) and its lock badge.</summary>
public sealed class CarSelectItem : Component
{
    public const float Width = 190f;
    public const float Height = 84f;

    public string CarName { get; set; } = "";
    /// <summary>1-based position in the strip.</summary>
    public int carNum { get; set; }
    public UiImage? carImage { get; set; }
    public GameObject? Lock { get; set; }
    public Color ChosenColor { get; set; }
    public Color UnchosenColor { get; set; }
    public Color BlockedColor { get; set; }

    /// <summary>The look the tile has now (for the screen's checks).</summary>
    public string Look { get; private set; } = "unchosen";

    public UiRect? Rect => GetComponent<UiRect>();

    public void SelectCar()
    {
        CarStatsPanel.Show();
        CarSelectScroll.Instance?.SelectCar(this);
    }

    public void SetChosenSprite()
    {
        HideLock();
        Colour(ChosenColor);
        Transform.LocalScale = new Vector3(1.05f, 1.05f, 1f);
        Look = "chosen";
    }

    public void SetUnchosenSprite()
    {
        HideLock();
        Colour(UnchosenColor);
        Transform.LocalScale = Vector3.One;
        Look = "unchosen";
    }

    public void SetBlockedSprite()
    {
        ShowLock();
        Colour(BlockedColor);
        Transform.LocalScale = Vector3.One;
        Look = "blocked";
    }

    public void ShowLock()
    {
        if (Lock.Alive()) Lock!.SetActive(true);
    }

    public void HideLock()
    {
        if (Lock.Alive()) Lock!.SetActive(false);
    }

    private void Colour(Color c)
    {
        if (carImage.Alive()) carImage!.Color = c;
    }
}
