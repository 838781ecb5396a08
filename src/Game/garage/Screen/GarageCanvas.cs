using System.Globalization;
using CrumpleZone.Core;
using CrumpleZone.UI;

namespace CrumpleZone.Garage;

/// <summary>
/// The garage screen's controller: which window is open (<see cref="MenuState"/>), the panels each window shows, Back
/// along the windows to <see cref="OpenedWindow.main"/>, and buying the selected car with money or gold. Panels are
/// set when the screen is built; a missing one is skipped.
/// </summary>
public sealed class GarageCanvas : Component
{
    static GarageCanvas() => Engine.ResetHooks += () => Instance = null;

    public static GarageCanvas? Instance { get; private set; }

    public OpenedWindow MenuState { get; private set; } = OpenedWindow.main;
    public OpenedWindow PreviousMenuState { get; private set; } = OpenedWindow.main;

    // ---- panels and buttons (set by the screen) ----
    public GameObject? BackButton { get; set; }
    public GameObject? SettingsButton { get; set; }
    public GameObject? SettingsPanel { get; set; }
    public GameObject? PlayerProfile { get; set; }
    public GameObject? ClosedCarPanel { get; set; }
    public UiText? CarCostText { get; set; }
    public UiText? CarCostWithCoinsText { get; set; }
    public GameObject? LockImage { get; set; }
    public UiText? LevelRequiredText { get; set; }
    public UiText? TitleRequiredText { get; set; }
    public UiButton? BuyCarWithMoneyButton { get; set; }
    public UiButton? BuyCarWithCoinsButton { get; set; }
    public Color availableLevelTextColor { get; set; } = Color.White;
    public Color notAvailableLevelTextColor { get; set; } = new(255, 90, 80);
    public GameObject? CarBuyCongratsPopup { get; set; }
    public UiText? CongratsCarText { get; set; }
    public GameObject? UpgradeCarButton { get; set; }
    public GameObject? UpgradePanel { get; set; }
    public UiText? CarOwnedCountText { get; set; }
    public UiText? CarCount { get; set; }
    /// <summary>The counter's pill (shown with the browser).</summary>
    public GameObject? CarCountPanel { get; set; }
    public UiText? CarNameText { get; set; }
    public GameObject? CarSelectArrows { get; set; }
    public GameObject? FreeMoney { get; set; }
    public GameObject? CarsPanel { get; set; }
    public GameObject? MapsPanel { get; set; }
    public GameObject? ModesPanel { get; set; }
    /// <summary>The map panels by the window that shows them (career, derby, slingshot, crash arena, city).</summary>
    public Dictionary<OpenedWindow, GameObject> MapPanels { get; } = new();
    public GameObject? StartButton { get; set; }
    public GameObject? playerInfo { get; set; }
    public GameObject? GarageButton { get; set; }
    public GameObject? OpenDailyBonusButton { get; set; }
    public GameObject? QuitButton { get; set; }

    /// <summary>The sound of a purchase (the sound system plugs in; nothing plays without it).</summary>
    public static Action<string>? PlaySound { get; set; }

    private static CarStats? Selected => GarageCarSelection.Instance?.CurrentCarStats;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        UiNavigation.UnregisterBack(this);
    }

    public override void Start()
    {
        DynamicResolution.Instance?.SetAllowed(false);
        UiNavigation.RegisterBack(this, OnBackKey);
        if (CarsPanel != null) CarsPanel.SetActive(true);
        if (MapsPanel != null) MapsPanel.SetActive(false);
        ShowMain();
        if (GameData.IsTestDrive) GameData.IsTestDrive = false;
        RestoreLastMapPage();
    }

    private void RestoreLastMapPage()
    {
        var session = SessionData.Instance;
        if (!session.Alive()) return;
        switch (session!.LastMap)
        {
            case LastMapChoosePosition.MainPage: OpenModesPanel(); break;
            case LastMapChoosePosition.CrashArenas: OpenModesPanel(); OpenCrashArenaMapsPanel(); break;
            case LastMapChoosePosition.Derby: OpenModesPanel(); OpenDerbyMapsPanel(); break;
        }
    }

    // ---- windows -------------------------------------------------------------------------------

    private static void Set(GameObject? go, bool on)
    {
        if (go.Alive()) go!.SetActive(on);
    }

    /// <summary>The menu column (settings, profile, dummy, quit) is shown only on the main window.</summary>
    private void SetMenu(bool on)
    {
        Set(SettingsButton, on);
        Set(QuitButton, on);
    }

    /// <summary>Esc, Backspace and the pad's B: close a popup first, at the main window ask whether to quit.</summary>
    private void OnBackKey()
    {
        if (CarBuyCongratsPopup.Alive() && CarBuyCongratsPopup!.ActiveSelf) { CloseCongrats(); return; }
        var open = SettingsPanel is { ActiveSelf: true } || PlayerProfile is { ActiveSelf: true };
        if (MenuState == OpenedWindow.main && !open) { QuitConfirm.Ask(); return; }
        BackButtonClick();
    }

    public void ChooseCarAndStart() => OpenModesPanel();

    public void OpenModesPanel()
    {
        MenuState = OpenedWindow.mode_choose;
        Set(FreeMoney, false);
        Set(CarsPanel, false);
        Set(MapsPanel, true);
        ResetMapAndModesPanel();
        Set(ModesPanel, true);
        SetMenu(false);
        Set(BackButton, true);
        HideStats();
    }

    private void OpenMapPanel(OpenedWindow window)
    {
        if (MenuState != OpenedWindow.mode_choose) OpenModesPanel();
        MenuState = window;
        Set(ModesPanel, false);
        if (MapPanels.TryGetValue(window, out var panel)) Set(panel, true);
    }

    /// <summary>The map panel a mode tile opens.</summary>
    public void OpenMapPanelFor(OpenedWindow window) => OpenMapPanel(window);

    public void OpenCareerMapsPanel() => OpenMapPanel(OpenedWindow.map_choose);
    public void OpenDerbyMapsPanel() => OpenMapPanel(OpenedWindow.derbymap_choose);
    public void OpenSlingshotMapsPanel() => OpenMapPanel(OpenedWindow.slingshot_map_choose);
    public void OpenCrashArenaMapsPanel() => OpenMapPanel(OpenedWindow.crasharenamap_choose);
    public void OpenCityMapsPanel() => OpenMapPanel(OpenedWindow.city_choose);
    public void OpenFreeRideMapsPanel() => OpenMapPanel(OpenedWindow.freemodeaccmap_choose);

    public void ResetMapAndModesPanel()
    {
        Set(ModesPanel, false);
        foreach (var p in MapPanels.Values) Set(p, false);
    }

    public void ShowGarage()
    {
        MenuState = OpenedWindow.garage;
        Set(FreeMoney, false);
        ShowStats();
        Set(StartButton, false);
        Set(playerInfo, false);
        Set(GarageButton, false);
        Set(OpenDailyBonusButton, false);
        SetMenu(false);
        Set(CarSelectArrows, true);
        Set(CarCountPanel, true);
        Set(BackButton, true);
        UpdateSelectedCarUI();
    }

    public void OpenUpgradesPanel()
    {
        var car = Selected;
        if (car == null || !car.IsCarOpened()) return;
        PreviousMenuState = MenuState;
        MenuState = OpenedWindow.upgradespanel;
        // The stats first: the window previews its first upgrade on them as it opens.
        ShowStats();
        Set(UpgradePanel, true);
        Set(UpgradeCarButton, false);
        Set(StartButton, false);
        Set(playerInfo, false);
        Set(GarageButton, false);
        Set(OpenDailyBonusButton, false);
        Set(CarSelectArrows, false);
        Set(CarCountPanel, false);
        SetMenu(false);
        Set(ClosedCarPanel, false);
        Set(BackButton, true);
    }

    /// <summary>The stats panel object (shown in the browser and the upgrade window).</summary>
    public GameObject? StatsPanel { get; set; }

    private void ShowStats()
    {
        Set(StatsPanel, true);
        CarStatsPanel.Instance?.UpdateCarStats();
    }

    private void HideStats() => Set(StatsPanel, false);

    /// <summary>Entered by the upgrade window when it opens an item list (wheels, paint).</summary>
    public void EnterUpgradeItems() => MenuState = OpenedWindow.upgradesitems;

    public void OpenSettingsPanel()
    {
        Set(FreeMoney, false);
        Set(PlayerProfile, false);
        Set(SettingsPanel, true);
        SetMenu(false);
        Set(BackButton, true);
        Set(CarsPanel, false);
    }

    public void OpenPlayerProfile()
    {
        if (PlayerProfile is { ActiveSelf: true }) { BackButtonClick(); return; }
        Set(SettingsPanel, false);
        Set(PlayerProfile, true);
        SetMenu(false);
        Set(BackButton, true);
        Set(CarsPanel, false);
    }

    public void BackButtonClick()
    {
        if (SettingsPanel is { ActiveSelf: true } || PlayerProfile is { ActiveSelf: true })
        {
            Set(SettingsPanel, false);
            Set(PlayerProfile, false);
        }
        else
        {
            switch (MenuState)
            {
                case OpenedWindow.upgradespanel:
                    Set(UpgradePanel, false);
                    MenuState = PreviousMenuState == OpenedWindow.garage ? OpenedWindow.garage : OpenedWindow.main;
                    break;
                case OpenedWindow.upgradesitems:
                    MenuState = OpenedWindow.upgradespanel;
                    Garage.UpgradePanel.Instance?.ResetPanels();
                    var car = Selected;
                    if (car != null)
                    {
                        // Back without installing: the stored wheels and paint again.
                        car.GetStats();
                        car.SetStats();
                    }
                    return;
                case OpenedWindow.mode_choose:
                    MenuState = OpenedWindow.main;
                    break;
                case OpenedWindow.map_choose:
                case OpenedWindow.derbymap_choose:
                case OpenedWindow.slingshot_map_choose:
                case OpenedWindow.crasharenamap_choose:
                case OpenedWindow.city_choose:
                case OpenedWindow.freemodeaccmap_choose:
                case OpenedWindow.mission_choose:
                    if (MapPanels.TryGetValue(MenuState, out var panel)) Set(panel, false);
                    MenuState = OpenedWindow.mode_choose;
                    Set(ModesPanel, true);
                    return;
                case OpenedWindow.garage:
                    MenuState = OpenedWindow.main;
                    break;
                default:
                    return;
            }
        }
        if (MenuState == OpenedWindow.garage)
        {
            Set(CarsPanel, true);
            SelectOwnedCar();
            Set(UpgradeCarButton, true);
            Set(CarSelectArrows, true);
            Set(CarCountPanel, true);
            ShowStats();
            UpdateSelectedCarUI();
        }
        else if (MenuState == OpenedWindow.main)
        {
            ShowMain();
        }
    }

    /// <summary>The main window's panels: the player's own car, Start, the top buttons; no arrows, no stats.</summary>
    private void ShowMain()
    {
        MenuState = PreviousMenuState = OpenedWindow.main;
        SelectOwnedCar();
        Set(UpgradeCarButton, false);
        Set(FreeMoney, true);
        SetMenu(true);
        Set(BackButton, false);
        Set(StartButton, true);
        Set(playerInfo, true);
        HideStats();
        Set(GarageButton, true);
        Set(OpenDailyBonusButton, true);
        Set(CarsPanel, true);
        Set(MapsPanel, false);
        Set(CarSelectArrows, false);
        Set(CarCountPanel, false);
        Set(ClosedCarPanel, false);
        Set(UpgradePanel, false);
        UpdateCarOwnedCountText();
        UpdateCarName();
    }

    /// <summary>Back on the player's own car (a car looked at but not bought is not kept).</summary>
    private static void SelectOwnedCar()
    {
        var selection = GarageCarSelection.Instance;
        if (selection == null) return;
        var car = selection.CurrentCarStats;
        if (car != null && car.IsCarOpened()) return;
        selection.SelectCarWithName(GameData.PlayerCar);
    }

    // ---- the selected car ----------------------------------------------------------------------

    public void NextCar()
    {
        GarageCarSelection.Instance?.NextVehicle();
        UpdateSelectedCarUI();
    }

    public void PreviousCar()
    {
        GarageCarSelection.Instance?.PreviousVehicle();
        UpdateSelectedCarUI();
    }

    public void SelectCarWithName(string carName)
    {
        GarageCarSelection.Instance?.SelectCarWithName(carName);
        UpdateSelectedCarUI();
    }

    public void UpdateSelectedCarUI()
    {
        if (MenuState is OpenedWindow.upgradespanel or OpenedWindow.upgradesitems) return;
        CheckCarForAvailability();
        CarStatsPanel.Instance?.UpdateCarStats();
        var selection = GarageCarSelection.Instance;
        if (selection != null)
            UpdateCarCountText((selection.selectedIndex + 1).ToString(CultureInfo.InvariantCulture) + "/" + selection.Cars.Count.ToString(CultureInfo.InvariantCulture));
        UpdateCarName();
    }

    private void UpdateCarName()
    {
        var car = Selected;
        if (car != null && CarNameText.Alive()) CarNameText!.Text = car.CarModel;
    }

    public void UpdateCarCountText(string text)
    {
        if (!CarCount.Alive()) return;
        CarCount!.Text = text;
    }

    public void UpdateCarOwnedCountText()
    {
        if (!CarOwnedCountText.Alive()) return;
        var owned = GameConstants.Cars.Count(c => GameData.IsCarOpened(c.carName));
        var total = GarageCarSelection.Instance?.Cars.Count ?? GameConstants.Cars.Count;
        CarOwnedCountText!.Text = owned.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>An owned car becomes the player's car; a car not owned shows its prices and what it needs.</summary>
    public void CheckCarForAvailability()
    {
        var c = Selected;
        if (c == null) return;
        if (c.IsCarOpened())
        {
            GameData.PlayerCar = c.CarName;
            Set(UpgradeCarButton, MenuState != OpenedWindow.main);
            Set(ClosedCarPanel, false);
            return;
        }
        Set(StartButton, false);
        Set(playerInfo, false);
        Set(UpgradeCarButton, false);
        Set(ClosedCarPanel, true);
        if (CarCostText.Alive()) CarCostText!.Text = CarStatsPanel.Number(c.CarCost);
        if (CarCostWithCoinsText.Alive()) CarCostWithCoinsText!.Text = CarStatsPanel.Number(c.CarCostWithCoins);
        var levelOk = GameData.Level >= c.LevelRequired;
        if (BuyCarWithMoneyButton.Alive()) BuyCarWithMoneyButton!.Interactable = levelOk;
        var colour = levelOk ? availableLevelTextColor : notAvailableLevelTextColor;
        if (LevelRequiredText.Alive())
        {
            LevelRequiredText!.Text = c.LevelRequired.ToString(CultureInfo.InvariantCulture);
            LevelRequiredText.Color = colour;
        }
        if (TitleRequiredText.Alive()) TitleRequiredText!.Color = colour;
        Set(LockImage, !levelOk);
    }

    // ---- buying --------------------------------------------------------------------------------

    /// <summary>Buys the selected car with money: from its required level on, when the money is there.</summary>
    public void BuyCarWithMoney()
    {
        var c = Selected;
        if (c == null || c.IsCarOpened() || GameData.Level < c.LevelRequired || GameData.Money < c.CarCost) return;
        GameData.Money -= c.CarCost;
        c.OpenCar();
        CompletePurchase(c);
    }

    /// <summary>Buys the selected car with gold (no level needed).</summary>
    public void BuyCarWithCoins()
    {
        var c = Selected;
        if (c == null || c.IsCarOpened() || GameData.Coins < c.CarCostWithCoins) return;
        GameData.Coins -= c.CarCostWithCoins;
        c.OpenCar();
        CompletePurchase(c);
    }

    private void CompletePurchase(CarStats c)
    {
        GameData.Save(false);
        CheckCarForAvailability();
        TopBar.UpdateTopBar();
        UpdateCarOwnedCountText();
        if (CarBuyCongratsPopup.Alive())
        {
            if (CongratsCarText.Alive()) CongratsCarText!.Text = c.CarModel;
            CarBuyCongratsPopup!.SetActive(true);
        }
        PlaySound?.Invoke("CarBuy");
    }

    public void CloseCongrats() => Set(CarBuyCongratsPopup, false);

    // ---- links ---------------------------------------------------------------------------------

    /// <summary>The daily bonus: opens the calendar once it exists (nothing happens before).</summary>
    public void OpenDailyBonusPopup() => GarageHooks.OpenDailyBonus?.Invoke();

    public void ShowFreeMoneyButton() => Set(FreeMoney, true);
}
