/*
 * Shows and sells the four upgrade categories of the selected car, and swaps its own list for the
 * wheels or paint page. ShowUpgradeWindow is the centre: it sets the category shown and redraws
 * rows, level bars, price and stats preview from the level stored on the car. BuyUpgrade works out
 * the next level and its price, then goes through the confirmation to Purchase when there is money
 * enough, or to a rewarded video and OnAdShown when there is not. Both ends install the level and
 * call Refresh, which redraws the window only if that car is still selected. BuyUpgrade must run
 * before OnAdShown, which reads the pending fields it fills.
 */
using System.Globalization;
using CrumpleZone.Core;
using CrumpleZone.UI;

using CrumpleZone.Promo;

namespace CrumpleZone.Garage;

/// <summary>
/// The upgrade window: ten levels in each of engine, nitro, control and durability for the selected car, each level
/// 250 more than the one before, bought after the price confirmation; and the doors to the wheels and paint pages.
/// A purchase stays with the car that asked for it, even when the garage has moved to another car since.
/// </summary>
public sealed class UpgradePanel : Component
{
    /// <summary>
    /// Runs once, on first use of the type, so the reset handler is added a single time however
    /// many panels are created. An engine reset then drops the old panel instead of leaving it
    /// reachable through Instance.
    /// </summary>
    static UpgradePanel() => Engine.ResetHooks += () =>
    {
        Instance = null;
    };

    public static UpgradePanel? Instance { get; private set; }

    /// <summary>One category's entry in the list.</summary>
    public sealed class Category
    {
        public UiImage? Back { get; set; }
        public GameObject? Checkmark { get; set; }
        public UiText? LevelText { get; set; }
    }

    /// <summary>
    /// Only the categories entered here get a row drawn, and each part of a row may be absent.
    /// </summary>
    public Dictionary<UpgradeType, Category> Categories { get; } = new();
    public GameObject? UpgradeWindow { get; set; }
    public GameObject? UpgradesList { get; set; }
    public GameObject? WheelsPage { get; set; }
    public GameObject? PaintPage { get; set; }
    public UiText? UpgradeNameText { get; set; }
    public UiText? UpgradeCostText { get; set; }
    public UiText? UpgradeLevelText { get; set; }
    /// <summary>
    /// Ordered from the lowest level up: index 0 stands for level 1.
    /// </summary>
    public List<UiImage> UpgradeLevelBars { get; } = new();
    public UiButton? UpgradeWindowButton { get; set; }
    public UiText? UpgradeButtonLevelText { get; set; }
    public GameObject? AdsIcon { get; set; }
    public Color ChosenUpgradeBack { get; set; } = new(255, 148, 22, 90);
    public Color NormalUpgradeBack { get; set; } = new(255, 255, 255, 14);
    public Color EmptyBar { get; set; } = new(255, 255, 255, 30);
    public Color FullBar { get; set; } = new(255, 148, 22);
    public Color NextBar { get; set; } = new(255, 210, 80, 160);

    // ---- the pending purchase ----
    public float Cost { get; private set; }
    /// <summary>
    /// The level being bought, not the one the car has: a car at level 3 gives 4 here.
    /// </summary>
    public int upgradeLevel { get; private set; }
    public string upgradeName { get; private set; } = "";
    /// <summary>
    /// The car BuyUpgrade was called for, kept so that a video ending after a change of selection
    /// still credits this one.
    /// </summary>
    private CarStats? _pendingCar;
    /// <summary>
    /// The category on screen. It follows the player's clicks even while a purchase is waiting, so
    /// the confirmation works from its own copy.
    /// </summary>
    private UpgradeType _upgradeType;

    public UpgradeType ShownType => _upgradeType;

    private static CarStats? Selected => GarageCarSelection.Instance?.CurrentCarStats;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        // A newer panel may already have taken Instance in its Awake; destroying the older one
        // must not clear it.
        if (Instance == this) Instance = null;
    }

    public override void OnEnable()
    {
        ResetPanels();
        UpdateScrollBar();
        ShowUpgradeWindow(UpgradeType.engine);
    }

    /// <summary>
    /// The name is the key under which the car's level is both read and installed. The last arm
    /// takes every remaining value, so a new upgrade type without an arm here would read and raise
    /// the durability level.
    /// </summary>
    public static string NameOf(UpgradeType type) => type switch
    {
        UpgradeType.engine => GameConstants.EngineUpgradeName,
        UpgradeType.nitro => GameConstants.NitroUpgradeName,
        UpgradeType.control => GameConstants.SteeringUpgradeName,
        _ => GameConstants.DurabilityUpgradeName,
    };

    public static WordIDs WordOf(UpgradeType type) => type switch
    {
        UpgradeType.engine => WordIDs.engine,
        UpgradeType.nitro => WordIDs.nitro,
        UpgradeType.control => WordIDs.control,
        _ => WordIDs.durability,
    };

    /// <summary>Price of upgrade level n (1..10): 250 × n.</summary>
    public static float PriceOf(int level) => GameConstants.UpgradeStartCost * level;

    public static int LevelOf(CarStats car, UpgradeType type) => car.GetCarUpgradeLevel(NameOf(type));

    public void ShowEngineUpgradeWindow() => ShowUpgradeWindow(UpgradeType.engine);
    public void ShowNitroUpgradeWindow() => ShowUpgradeWindow(UpgradeType.nitro);
    public void ShowControlUpgradeWindow() => ShowUpgradeWindow(UpgradeType.control);
    public void ShowDurabilityUpgradeWindow() => ShowUpgradeWindow(UpgradeType.durability);

    /// <summary>The item lists closed: the category list and the stats panel again.</summary>
    public void ResetPanels()
    {
        if (WheelsPage.Alive()) WheelsPage!.SetActive(false);
        if (PaintPage.Alive()) PaintPage!.SetActive(false);
        ShowUpgradesList();
    }

    public void ShowUpgradesList()
    {
        if (UpgradesList.Alive()) UpgradesList!.SetActive(true);
        if (UpgradeWindow.Alive()) UpgradeWindow!.SetActive(true);
        CarStatsPanel.Show();
    }

    public void UpdateScrollBar()
    {
        var car = Selected;
        if (car == null) return;
        foreach (var (type, c) in Categories)
        {
            var level = LevelOf(car, type);
            if (c.Back.Alive()) c.Back!.Color = type == _upgradeType ? ChosenUpgradeBack : NormalUpgradeBack;
            if (c.Checkmark.Alive()) c.Checkmark!.SetActive(level >= GameConstants.UpgradeTotalSteps);
            if (c.LevelText.Alive()) c.LevelText!.Text = level.ToString(CultureInfo.InvariantCulture) + "/" + GameConstants.UpgradeTotalSteps.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void ShowUpgradeWindow(UpgradeType type)
    {
        var car = Selected;
        if (car == null) return;
        _upgradeType = type;
        UpdateScrollBar();
        // Clears the preview of the category shown before; without this, two categories could
        // appear upgraded at once.
        CarStatsPanel.Instance?.ResetUpgradedImages(false);
        if (UpgradeWindow.Alive()) UpgradeWindow!.SetActive(true);
        var level = LevelOf(car, type);
        for (var i = 0; i < UpgradeLevelBars.Count; i++)
        {
            var bar = UpgradeLevelBars[i];
            // The pulse on the next level's bar loops without end, so it has to be stopped before
            // the bar is given a new colour and role.
            Tween.Kill(bar);
            // At level 3, bars 0 to 2 are full, bar 3 is the pulsing next one and the rest are
            // empty.
            bar.Color = i < level ? FullBar : i == level ? NextBar : EmptyBar;
            if (i == level) bar.TweenFade(0.45f, 0.6f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        }
        if (UpgradeNameText.Alive()) UpgradeNameText!.Text = Words.Get(WordOf(type));
        // A full category has no next level to price, so this returns before the cost and the
        // stats preview. The button and cost hidden here are switched on again further down when a
        // category with levels left is shown.
        if (level >= GameConstants.UpgradeTotalSteps)
        {
            if (UpgradeWindowButton.Alive()) UpgradeWindowButton!.GameObject.SetActive(false);
            if (UpgradeCostText.Alive()) UpgradeCostText!.GameObject.SetActive(false);
            if (UpgradeLevelText.Alive()) UpgradeLevelText!.Text = Words.Get(WordIDs.level) + " " + level.ToString(CultureInfo.InvariantCulture) + " · MAX";
            return;
        }
        var cost = PriceOf(level + 1);
        if (UpgradeCostText.Alive())
        {
            UpgradeCostText!.GameObject.SetActive(true);
            UpgradeCostText.Text = CarStatsPanel.Number(cost);
        }
        if (UpgradeLevelText.Alive()) UpgradeLevelText!.Text = Words.Get(WordIDs.level) + " " + level.ToString(CultureInfo.InvariantCulture) + "/" + GameConstants.UpgradeTotalSteps.ToString(CultureInfo.InvariantCulture);
        if (UpgradeWindowButton.Alive()) UpgradeWindowButton!.GameObject.SetActive(true);
        if (UpgradeButtonLevelText.Alive()) UpgradeButtonLevelText!.Text = Words.Get(WordIDs.upgrade) + " · " + Words.Get(WordIDs.level) + " " + (level + 1).ToString(CultureInfo.InvariantCulture);
        // Matches the choice in BuyUpgrade: the icon appears when the click would lead to the
        // video route. At level 3 the next level costs 1000, so 900 in hand shows it and exactly
        // 1000 does not.
        if (AdsIcon.Alive()) AdsIcon!.SetActive(cost > GameData.Money && AdsManager.Instance.Alive());
        var panel = CarStatsPanel.Instance;
        if (panel != null)
        {
            switch (type)
            {
                case UpgradeType.engine: panel.ShowUpgradedEngineImage(); break;
                case UpgradeType.nitro: panel.ShowUpgradedNitroImage(); break;
                case UpgradeType.control: panel.ShowUpgradedControlImage(); break;
                default: panel.ShowUpgradedDurabilityImage(); break;
            }
        }
    }

    /// <summary>The buy button: the next level of the category shown, after the price confirmation.</summary>
    public void BuyUpgrade()
    {
        var car = Selected;
        if (car == null) return;
        var level = LevelOf(car, _upgradeType);
        if (level >= GameConstants.UpgradeTotalSteps) return;
        // Filled before the money check because the video route returns early and OnAdShown has
        // only these fields to go by.
        _pendingCar = car;
        upgradeLevel = level + 1;
        Cost = PriceOf(upgradeLevel);
        upgradeName = NameOf(_upgradeType);
        // Copies for the confirmation callback, which may run after the fields have been changed
        // by another category or another buy click.
        var type = _upgradeType;
        var name = upgradeName;
        var target = upgradeLevel;
        var cost = Cost;
        if (GameData.Money < cost)
        {
            // A free level for a rewarded break; a run without the ads manager says what is missing.
            if (!AdsManager.Instance.Alive()) UiToast.Show(Transform.Root, Words.Get(WordIDs.money) + " " + CarStatsPanel.Number(cost));
            else if (GameData.CheckInternetAvailability()) AdsManager.Instance!.ShowRewardedVideo(new CallbackRequester(OnAdShown, this, nameof(UpgradePanel)));
            else GarageHooks.ShowNoInternetPopup?.Invoke();
            return;
        }
        var confirm = ConfirmationPanel.Instance;
        // Without a confirmation panel the purchase goes through at once.
        if (confirm != null) confirm.OpenConfirmPanel(cost, () => Purchase(car, type, name, target, cost), null);
        else Purchase(car, type, name, target, cost);
    }

    private void Purchase(CarStats car, UpgradeType type, string name, int level, float cost)
    {
        // Checked again because time may pass before the confirmation. The level test also stops a
        // repeat: once level 4 is installed, a second call for level 4 finds 4 instead of 3 and
        // charges nothing.
        if (!car.Alive() || GameData.Money < cost || LevelOf(car, type) != level - 1) return;
        car.InstallCarUpgradeLevel(name, level);
        GameData.Money -= cost;
        GameData.Save(false);
        Refresh(car, type);
    }

    /// <summary>After a watched rewarded video: the pending level goes to the car that asked for it, free.</summary>
    public void OnAdShown()
    {
        var car = _pendingCar;
        if (!car.Alive() || upgradeName.Length == 0) return;
        car!.InstallCarUpgradeLevel(upgradeName, upgradeLevel);
        // Takes the category on screen now, so a switch made during the video is not undone; the
        // level installed above still comes from the pending name.
        Refresh(car, _upgradeType);
    }

    private void Refresh(CarStats car, UpgradeType type)
    {
        TopBar.UpdateTopBar();
        // The top bar is updated for any purchase, but the window belongs to the selected car and
        // would otherwise be redrawn for the wrong one.
        if (!ReferenceEquals(car, Selected)) return;
        UpdateScrollBar();
        ShowUpgradeWindow(type);
        CarStatsPanel.Instance?.UpdateCarStats();
        // Repeated so that the next level's preview is set again after UpdateCarStats has run.
        ShowUpgradeWindow(type);
    }

    /// <summary>Opens the wheels page (rims and stance) over the list.</summary>
    public void ShowWheelUpgrades() => ShowItems(WheelsPage);

    public void ShowPaintUpgrades() => ShowItems(PaintPage);

    private void ShowItems(GameObject? page)
    {
        GarageCanvas.Instance?.EnterUpgradeItems();
        if (UpgradesList.Alive()) UpgradesList!.SetActive(false);
        if (UpgradeWindow.Alive()) UpgradeWindow!.SetActive(false);
        // Compares by reference with the page asked for, so opening one page closes the other.
        // ResetPanels is the way back to the list.
        if (WheelsPage.Alive()) WheelsPage!.SetActive(ReferenceEquals(page, WheelsPage));
        if (PaintPage.Alive()) PaintPage!.SetActive(ReferenceEquals(page, PaintPage));
        CarStatsPanel.Hide();
    }
}
