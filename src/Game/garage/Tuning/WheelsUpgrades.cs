using CrumpleZone.Core;
using CrumpleZone.UI;

namespace CrumpleZone.Garage;

/// <summary>
/// The wheels page: rims and stance (suspension travel and camber) of the selected car. Every change shows on the
/// car at once; one install button pays for the whole visit (the new rims' price, plus one stance price however
/// often the sliders moved). Leaving without installing puts the stored setting back on the car.
/// </summary>
public sealed class WheelsUpgrades : Component
{
    public const float MinSuspension = 0.05f;
    public const float MaxSuspension = 0.3f;
    public const float MinCamber = -10f;
    public const float MaxCamber = 6f;

    static WheelsUpgrades() => Engine.ResetHooks += () => Instance = null;

    public static WheelsUpgrades? Instance { get; private set; }

    /// <summary>The rim tiles by rim id.</summary>
    public Dictionary<int, UiImage> WheelItems { get; } = new();
    public Dictionary<int, GameObject> InstalledMarks { get; } = new();
    public GameObject? PriceObject { get; set; }
    public UiText? PriceText { get; set; }
    public UiSlider? CamberSlider { get; set; }
    public UiSlider? SuspSlider { get; set; }
    public UiSlider? DriveTrainSlider { get; set; }
    public UiText? DriveTrainText { get; set; }
    public Color ChosenBack { get; set; } = new(255, 148, 22, 120);
    public Color UnchosenBack { get; set; } = new(255, 255, 255, 16);

    public float tuningPrice { get; private set; }
    public float wheelPrice { get; private set; }
    public int CurrentItem { get; private set; } = -1;

    private bool _opening;

    private static CarStats? Selected => GarageCarSelection.Instance?.CurrentCarStats;

    public float TotalPrice => tuningPrice + wheelPrice;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void OnEnable()
    {
        var car = Selected;
        if (car == null) return;
        _opening = true;
        SuspSlider?.SetValueWithoutNotify(car.SuspensionDistance);
        CamberSlider?.SetValueWithoutNotify(car.Camber);
        ShowDriveTrain(car);
        _opening = false;
        tuningPrice = 0;
        wheelPrice = 0;
        CurrentItem = car.CurrentRimsId;
        ShowAvailableWheels();
        ShowPrice();
    }

    public void ShowAvailableWheels()
    {
        var car = Selected;
        foreach (var (id, tile) in WheelItems) tile.Color = id == CurrentItem ? ChosenBack : UnchosenBack;
        foreach (var (id, mark) in InstalledMarks) mark.SetActive(car != null && id == car.CurrentRimsId);
    }

    /// <summary>A rim tile: shows those rims on the car; priced unless they are the ones fitted.</summary>
    public void PreviewWheel(int id)
    {
        var car = Selected;
        var offer = GarageCatalog.Default.Rim(id);
        if (car == null || offer == null) return;
        CurrentItem = id;
        wheelPrice = id == car.CurrentRimsId ? 0 : offer.Price;
        car.SetRims(id);
        ShowAvailableWheels();
        ShowPrice();
    }

    public void SetSuspensionDistancesBySlider(float value) => PreviewStance(value, null);

    public void SetCamberBySlider(float value) => PreviewStance(null, value);

    private void PreviewStance(float? suspension, float? camber)
    {
        var car = Selected;
        if (car == null || _opening || !IsActiveAndEnabled) return;
        if (tuningPrice < 0.1f) tuningPrice = GameConstants.TuningStancePrice;
        if (suspension.HasValue) car.SuspensionDistance = Math.Clamp(suspension.Value, MinSuspension, MaxSuspension);
        if (camber.HasValue) car.Camber = Math.Clamp(camber.Value, MinCamber, MaxCamber);
        var rims = CurrentItem;
        car.CurrentRimsId = rims >= 0 ? rims : car.CurrentRimsId;
        car.SetStats();
        ShowPrice();
    }

    /// <summary>The drive-train slider (free, stored at once); values outside 1..3 change nothing.</summary>
    public void SetDriveTrainModeBySlider(float value)
    {
        var car = Selected;
        if (car == null || _opening) return;
        if (HandlingSettings.SetDriveTrainModeBySlider(car, value)) ShowDriveTrain(car);
    }

    private void ShowDriveTrain(CarStats car)
    {
        var d = HandlingSettings.StoredDriveTrain(car.CarName) ?? DefaultDriveTrain(car);
        var v = HandlingSettings.DriveTrainSliderValue(d);
        DriveTrainSlider?.SetValueWithoutNotify(v);
        if (DriveTrainText.Alive()) DriveTrainText!.Text = HandlingSettings.DriveTrainName(v);
    }

    /// <summary>The drive train the car has from the factory (from its body style).</summary>
    private static DriveTrain DefaultDriveTrain(CarStats car) =>
        Models.CarModelCatalog.Default.TryGet(car.CarName, out var design) ? CarTuning.For(design).DriveTrain : DriveTrain.RearWheelDrive;

    /// <summary>The price of the visit so far, worked out again on every change (hidden at nothing to pay).</summary>
    public void ShowPrice()
    {
        var total = TotalPrice;
        // The pay button stays in its place; it takes a click once there is something to pay.
        var pay = PriceObject.Alive() ? PriceObject!.GetComponent<UiButton>() : null;
        if (pay != null) pay.Interactable = total > 0.1f;
        if (PriceText.Alive()) PriceText!.Text = CarStatsPanel.Number(total);
    }

    /// <summary>Pays for the visit and stores the rims and the stance on the car; too little money changes nothing.</summary>
    public void InstallUpgrade()
    {
        var car = Selected;
        if (car == null) return;
        var total = TotalPrice;
        if (GameData.Money < total)
        {
            UiToast.Show(Transform.Root, Words.Get(WordIDs.money) + " " + CarStatsPanel.Number(total));
            return;
        }
        GameData.Money -= total;
        car.SuspensionDistance = SuspSlider?.Value ?? car.SuspensionDistance;
        car.Camber = CamberSlider?.Value ?? car.Camber;
        if (CurrentItem >= 0) car.CurrentRimsId = CurrentItem;
        car.SaveWheelsUpgrades();
        GameData.Save(false);
        TopBar.UpdateTopBar();
        tuningPrice = 0;
        wheelPrice = 0;
        GarageCanvas.Instance?.BackButtonClick();
    }
}
