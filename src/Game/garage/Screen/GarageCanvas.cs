using System.Globalization;
using CrumpleZone.Core;
using CrumpleZone.Promo;
using CrumpleZone.UI;

namespace CrumpleZone.Garage;

/// <summary>
/// The garage screen's controller: which window is open (<see cref="MenuState"/>), the panels each window shows, Back
/// along the windows to <see cref="OpenedWindow.main"/>, and getting the selected car: with money or gold, for a
/// number of rewarded breaks (as many as its required level), after a visit to the game's store page, or for one
/// test drive after a rewarded break. Panels are set when the screen is built; a missing one is skipped.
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
    public UiButton? TestDriveButton { get; set; }
    public UiButton? BuyCarWithAdsButton { get; set; }
    public UiText? BuyCarWithAdsProgressText { get; set; }
    public UiButton? BuyCarWithReviewButton { get; set; }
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
    /// <summary>The trial pages: the crash arena's trials, the derby trials, and the arena trials' series choice with a page per series.</summary>
    public GameObject? CrashArenaTrialsPanel { get; set; }
    public GameObject? DerbyTrialsPanel { get; set; }
    public GameObject? FreemodeAccTrialPanel { get; set; }
    public List<GameObject> SeriesPanels { get; } = new();
    public GameObject? StartButton { get; set; }
    public GameObject? playerInfo { get; set; }
    public GameObject? GarageButton { get; set; }
    public GameObject? OpenDailyBonusButton { get; set; }
    public GameObject? QuitButton { get; set; }

    /// <summary>The sound of a purchase (the sound system plugs in; nothing plays without it).</summary>
    public static Action<string>? PlaySound { get; set; }

    private static CarStats? Selected => GarageCarSelection.Instance?.CurrentCarStats;

    /// <summary>A visit to the store page is pending: the car it is for (unlocked when the window has the focus back).</summary>
    public string? buycarwithreview { get; private set; }
    private bool _reviewLeftWindow;

    /// <summary>This game's page in the store ("" when the store address is not set: no review offer then).</summary>
    private static string StorePage() => PromoLinks.Current.OwnStorePage;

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
            case LastMapChoosePosition.Trials_CrashArena: OpenModesPanel(); OpenCrashArenaMapsPanel(); OpenCrashArenaTrialsPanel(); break;
            case LastMapChoosePosition.Trials_Derby: OpenModesPanel(); OpenDerbyMapsPanel(); OpenDerbyTrialsPanel(); break;
            case LastMapChoosePosition.Trials_FreemodeAcc: OpenModesPanel(); OpenFreeRideMapsPanel(); OpenFreemodeAccTrialPanel(); break;
            case LastMapChoosePosition.Trials_Slingshot: OpenModesPanel(); OpenSlingshotMapsPanel(); break;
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
        Set(CrashArenaTrialsPanel, false);
        Set(DerbyTrialsPanel, false);
        Set(FreemodeAccTrialPanel, false);
        ResetSeriesPanels();
    }

    public void ResetSeriesPanels()
    {
        foreach (var p in SeriesPanels) Set(p, false);
    }

    // ---- trial pages ----

    private void OpenTrialsPanel(GameObject? panel)
    {
        if (!panel.Alive()) return;
        if (MenuState == OpenedWindow.main) OpenModesPanel();
        MenuState = OpenedWindow.mission_choose;
        Set(ModesPanel, false);
        foreach (var p in MapPanels.Values) Set(p, false);
        Set(CrashArenaTrialsPanel, false);
        Set(DerbyTrialsPanel, false);
        Set(FreemodeAccTrialPanel, false);
        ResetSeriesPanels();
        Set(panel, true);
    }

    public void OpenCrashArenaTrialsPanel() => OpenTrialsPanel(CrashArenaTrialsPanel);
    public void OpenDerbyTrialsPanel() => OpenTrialsPanel(DerbyTrialsPanel);
    public void OpenFreemodeAccTrialPanel() => OpenTrialsPanel(FreemodeAccTrialPanel);

    /// <summary>The page of one arena series (0-based, in series order) over the series choice.</summary>
    public void OpenFreemodeAccSerie1Panel(int id)
    {
        if (id < 0 || id >= SeriesPanels.Count) return;
        if (MenuState != OpenedWindow.mission_choose) OpenFreemodeAccTrialPanel();
        Set(FreemodeAccTrialPanel, false);
        ResetSeriesPanels();
        Set(SeriesPanels[id], true);
    }

    /// <summary>Back from a trial page: a series page returns to the series choice, a trial page to the modes.</summary>
    private void BackFromTrials()
    {
        if (SeriesPanels.Any(p => p.Alive() && p.ActiveSelf))
        {
            ResetSeriesPanels();
            Set(FreemodeAccTrialPanel, true);
            return;
        }
        Set(CrashArenaTrialsPanel, false);
        Set(DerbyTrialsPanel, false);
        Set(FreemodeAccTrialPanel, false);
        MenuState = OpenedWindow.mode_choose;
        Set(ModesPanel, true);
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
                    if (MapPanels.TryGetValue(MenuState, out var panel)) Set(panel, false);
                    MenuState = OpenedWindow.mode_choose;
                    Set(ModesPanel, true);
                    return;
                case OpenedWindow.mission_choose:
                    BackFromTrials();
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

    /// <summary>
    /// Back on the player's own car (a car looked at but not bought is not kept), or on the car of a test drive
    /// that was granted and not driven yet.
    /// </summary>
    private static void SelectOwnedCar()
    {
        var selection = GarageCarSelection.Instance;
        if (selection == null) return;
        var car = selection.CurrentCarStats;
        if (car != null && car.IsCarOpened()) return;
        if (car != null && GameData.IsTestDrive && car.CarName == GameData.TestDriveCar) return;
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
        if (selection?.CurrentCarStats != null && CarSelectScroll.Instance.Alive() && CarSelectScroll.Instance!.IsActiveAndEnabled)
            CarSelectScroll.Instance.MoveCarSliderToSelectedCarIndex(selection.CurrentCarStats.CarName);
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
            Set(BuyCarWithReviewButton?.GameObject, false);
            Set(ClosedCarPanel, false);
            return;
        }
        Set(UpgradeCarButton, false);
        if (GameData.IsTestDrive && c.CarName == GameData.TestDriveCar && MenuState == OpenedWindow.main)
        {
            // The granted test drive: Start takes this car out once.
            Set(ClosedCarPanel, false);
            Set(BuyCarWithReviewButton?.GameObject, false);
            return;
        }
        Set(StartButton, false);
        Set(playerInfo, false);
        if (c.OpenWithReview && SystemActions.IsWebAddress(StorePage()))
        {
            Set(BuyCarWithReviewButton?.GameObject, true);
            Set(ClosedCarPanel, false);
            return;
        }
        Set(BuyCarWithReviewButton?.GameObject, false);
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
        var testDriveTaken = c.TestDriveWasTaken();
        Set(TestDriveButton?.GameObject, !testDriveTaken);
        Set(BuyCarWithAdsButton?.GameObject, testDriveTaken);
        if (BuyCarWithAdsProgressText.Alive())
        {
            var need = AdsNeeded(c);
            BuyCarWithAdsProgressText!.Text = Math.Min(c.GetAdsWatchedToUnlock(), need).ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Rewarded breaks that unlock a car: as many as its required level (at least one).</summary>
    public static int AdsNeeded(CarStats c) => Math.Max(1, c.LevelRequired);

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
        CarSelectScroll.Instance?.CheckCarLock();
        if (CarBuyCongratsPopup.Alive())
        {
            if (CongratsCarText.Alive()) CongratsCarText!.Text = c.CarModel;
            CarBuyCongratsPopup!.SetActive(true);
        }
        PlaySound?.Invoke("CarBuy");
    }

    public void CloseCongrats() => Set(CarBuyCongratsPopup, false);

    /// <summary>
    /// One more rewarded break towards the selected car. The break pays out to the car that asked for it, even when
    /// the player has moved on to another car before it ends.
    /// </summary>
    public void WatchVideoToUnlockCar()
    {
        var c = Selected;
        if (c == null || c.IsCarOpened()) return;
        if (!GameData.CheckInternetAvailability())
        {
            GarageHooks.ShowNoInternetPopup?.Invoke();
            return;
        }
        var car = c;
        AdsManager.RequestRewarded(() => UnlockCarWithAdsCompleteMethod(car), this, nameof(GarageCanvas) + ".UnlockCar");
    }

    /// <summary>After a watched break for a car: counted, and the car unlocked once the count is reached.</summary>
    public void UnlockCarWithAdsCompleteMethod(CarStats car)
    {
        if (!car.Alive() || car.IsCarOpened()) return;
        car.IncrementAdsWatchedToUnlock();
        if (car.GetAdsWatchedToUnlock() >= AdsNeeded(car))
        {
            car.OpenCar();
            CompletePurchase(car);
            return;
        }
        if (ReferenceEquals(car, Selected)) CheckCarForAvailability();
    }

    /// <summary>A test drive of the selected car for a rewarded break: once the break ends, the modes open with it.</summary>
    public void TestDriveCar()
    {
        var c = Selected;
        if (c == null || c.IsCarOpened() || c.TestDriveWasTaken()) return;
        if (!GameData.CheckInternetAvailability())
        {
            GarageHooks.ShowNoInternetPopup?.Invoke();
            return;
        }
        var car = c;
        AdsManager.RequestRewarded(() => CompleteTestDrive(car), this, nameof(GarageCanvas) + ".TestDrive");
    }

    private void CompleteTestDrive(CarStats car)
    {
        if (!car.Alive() || car.IsCarOpened()) return;
        GameData.TestDriveCar = car.CarName; // also marks the car's test drive as taken
        GameData.IsTestDrive = true;
        GarageCarSelection.Instance?.SelectCarWithName(car.CarName);
        UpdateCarName();
        OpenModesPanel();
    }

    /// <summary>
    /// The review offer: opens the game's page in the store (web addresses only); the car is unlocked when the player
    /// comes back to the game window afterwards.
    /// </summary>
    public void BuyCarWithReview()
    {
        var c = Selected;
        if (c == null || c.IsCarOpened() || !c.OpenWithReview) return;
        if (!SystemActions.OpenLink(StorePage(), nameof(GarageCanvas))) return;
        buycarwithreview = c.CarName;
        _reviewLeftWindow = !Screen.Focused;
    }

    public override void Update()
    {
        if (buycarwithreview == null) return;
        if (!Screen.Focused)
        {
            _reviewLeftWindow = true;
            return;
        }
        if (!_reviewLeftWindow) return;
        var name = buycarwithreview;
        buycarwithreview = null;
        _reviewLeftWindow = false;
        var car = GarageCarSelection.Instance?.Cars.FirstOrDefault(x => x.CarName == name);
        if (car == null || car.IsCarOpened()) return;
        car.OpenCar();
        CompletePurchase(car);
    }

    // ---- links ---------------------------------------------------------------------------------

    /// <summary>The daily bonus: opens the calendar once it exists (nothing happens before).</summary>
    public void OpenDailyBonusPopup() => GarageHooks.OpenDailyBonus?.Invoke();

    public void ShowFreeMoneyButton() => Set(FreeMoney, true);
}
