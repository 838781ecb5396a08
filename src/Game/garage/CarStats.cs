using CrumpleZone.Core;

namespace CrumpleZone.Garage;

/// <summary>One wheel's set of rim variants, switched by id (the wheels page's rim sets provide it).</summary>
public interface ICarRims
{
    void SetRims(int id);
    List<int> GetAvailableRimsIds();
}

/// <summary>Shows a car's stance where no vehicle controller does it (the garage's turntable cars).</summary>
public interface ICarStanceView
{
    void ShowStance(float suspensionDistance, float camber);
}

/// <summary>
/// The four performance stats of a car (engine, nitro, control, durability), its class, prices and unlock rules.
/// At creation it reads the player's installed upgrade levels and wheel settings from the settings store, turns them
/// into current values and writes them into the car's <see cref="VehicleController"/> and <see cref="ICarHitPoints"/>.
/// Bots (tag "AI") drive with the fully upgraded values. Every storage key is built from <see cref="CarName"/>, the
/// object's own name, so car objects carry the exact names of <see cref="GameConstants.Cars"/>.
/// </summary>
public sealed class CarStats : Component
{
    public const string BotTag = "AI";
    public const float DefaultSuspensionDistance = 0.15f;
    public const float DefaultCamber = 0f;

    /// <summary>"{0}" + this: the stored suspension setting of a car.</summary>
    public const string SuspensionDistanceKeySuffix = "_SuspensionsDistance";
    public const string CamberKeySuffix = "_Camber";
    public const string RimsKeySuffix = "_Rims";
    /// <summary>"{0}" + this: the body colour bought on the paint page (int id; none stored = the factory colour).</summary>
    public const string PaintKeySuffix = "_Paint";
    public const int FactoryPaint = -1;

    private readonly List<ICarRims> _carRims = new();
    private Color? _factoryPaint;

    // ---- settings (authored per car; see data/cars/stats.json) ----

    /// <summary>Display name of the model.</summary>
    public string CarModel { get; set; } = "";
    public CarClass carClass { get; set; }
    /// <summary>Player level needed to buy with money; also the number of watched ads that unlocks the car.</summary>
    public int LevelRequired { get; set; } = 1;
    /// <summary>The fully upgraded stat values.</summary>
    public float OriginalEngineValue { get; set; }
    public float OriginalNitroValue { get; set; }
    public float OriginalControlValue { get; set; }
    public float OriginalDurabilityValue { get; set; }
    public int DefaultRimsId { get; set; }
    public float CarCost { get; set; }
    public float CarCostWithCoins { get; set; }
    /// <summary>Switch the low beams on at creation.</summary>
    public bool LightsOn { get; set; } = true;
    public bool TestDriveAvailable { get; set; }
    /// <summary>The car is unlocked by visiting the store page instead of buying.</summary>
    public bool OpenWithReview { get; set; }

    // ---- state ----

    public float EngineValue { get; private set; }
    public float NitroValue { get; private set; }
    public float ControlValue { get; private set; }
    public float DurabilityValue { get; private set; }

    public int EngineUpgradeLevel { get; private set; }
    public int NitroUpgradeLevel { get; private set; }
    public int SteeringUpgradeLevel { get; private set; }
    public int DurabilityUpgradeLevel { get; private set; }

    /// <summary>Wheel suspension travel (the wheels page changes it, <see cref="SaveWheelsUpgrades"/> stores it).</summary>
    public float SuspensionDistance { get; set; } = DefaultSuspensionDistance;
    public float Camber { get; set; } = DefaultCamber;
    public int CurrentRimsId { get; set; }
    /// <summary>The body colour (a paint id of the garage catalogue, or <see cref="FactoryPaint"/>).</summary>
    public int CurrentPaintId { get; set; } = FactoryPaint;

    /// <summary>The car's controller, taken at creation.</summary>
    public VehicleController? carControllerV3 { get; private set; }

    /// <summary>The rim sets found under the car.</summary>
    public IReadOnlyList<ICarRims> RimSets => _carRims;

    /// <summary>The car's identifier: its object's name.</summary>
    public string CarName => Name;

    public bool IsBot => Tag == BotTag;

    /// <summary>Takes the authored values of a car from the stats table.</summary>
    public void Apply(CarStatsEntry entry)
    {
        CarModel = entry.Model;
        carClass = entry.Class;
        LevelRequired = entry.LevelRequired;
        OriginalEngineValue = entry.Engine;
        OriginalNitroValue = entry.Nitro;
        OriginalControlValue = entry.Control;
        OriginalDurabilityValue = entry.Durability;
        DefaultRimsId = entry.DefaultRims;
        CurrentRimsId = entry.DefaultRims;
        CarCost = entry.Cost;
        CarCostWithCoins = entry.CostGold;
        TestDriveAvailable = entry.TestDrive;
        OpenWithReview = entry.OpenWithReview;
    }

    public override void Awake()
    {
        carControllerV3 = GetComponent<VehicleController>();
        CollectRims();
        if (IsBot)
        {
            EngineValue = OriginalEngineValue;
            NitroValue = OriginalNitroValue;
            ControlValue = OriginalControlValue;
            DurabilityValue = OriginalDurabilityValue;
            var c = carControllerV3;
            if (c.Alive())
            {
                c!.MaxSpeed = EngineValue;
                c.MaxEngineTorque = 10f * EngineValue;
                c.FullNitro = NitroValue;
                c.Nitro = NitroValue;
                c.SteerAngle = 30f;
                c.HighSpeedSteerAngle = 30f;
            }
            var health = GetComponent<ICarHitPoints>();
            if (health is Component { IsDestroyed: false }) health.originalCarHP = 0.25f * DurabilityValue;
            CurrentRimsId = DefaultRimsId;
            SetRims(DefaultRimsId);
        }
        else
        {
            GetUpgradeLevels();
            GetStats();
            SetStats();
        }
        if (LightsOn && carControllerV3.Alive()) carControllerV3!.SetHeadlights(true);
    }

    private void CollectRims()
    {
        _carRims.Clear();
        _carRims.AddRange(GetComponentsInChildren<ICarRims>(true));
    }

    // ---- upgrades and stats ----

    public static string UpgradeKey(string carName, string upgradeName) => GameConstants.Key(GameConstants.UpgradeInstalled, carName, upgradeName);

    public void GetUpgradeLevels()
    {
        EngineUpgradeLevel = GetCarUpgradeLevel(GameConstants.EngineUpgradeName);
        NitroUpgradeLevel = GetCarUpgradeLevel(GameConstants.NitroUpgradeName);
        SteeringUpgradeLevel = GetCarUpgradeLevel(GameConstants.SteeringUpgradeName);
        DurabilityUpgradeLevel = GetCarUpgradeLevel(GameConstants.DurabilityUpgradeName);
    }

    /// <summary>The installed level of one upgrade (0 when nothing is stored), kept within 0..10.</summary>
    public int GetCarUpgradeLevel(string upgradeName) =>
        Math.Clamp(SettingsStore.GetInt(UpgradeKey(CarName, upgradeName)), 0, GameConstants.UpgradeTotalSteps);

    /// <summary>A stat at an upgrade level: level 0 gives 60 % of the fully upgraded value, each level 4 % more.</summary>
    public static float StatAtLevel(float original, int level)
    {
        level = Math.Clamp(level, 0, GameConstants.UpgradeTotalSteps);
        var share = 1.0 - (double)GameConstants.UpgradeStepValue * (GameConstants.UpgradeTotalSteps - level);
        return (float)(original * share);
    }

    /// <summary>Current values from the installed levels, then the stored wheel settings.</summary>
    public void GetStats()
    {
        EngineValue = StatAtLevel(OriginalEngineValue, EngineUpgradeLevel);
        NitroValue = StatAtLevel(OriginalNitroValue, NitroUpgradeLevel);
        ControlValue = StatAtLevel(OriginalControlValue, SteeringUpgradeLevel);
        DurabilityValue = StatAtLevel(OriginalDurabilityValue, DurabilityUpgradeLevel);
        SuspensionDistance = SettingsStore.GetFloat(CarName + SuspensionDistanceKeySuffix, DefaultSuspensionDistance);
        Camber = SettingsStore.GetFloat(CarName + CamberKeySuffix, DefaultCamber);
        CurrentRimsId = SettingsStore.GetInt(CarName + RimsKeySuffix, DefaultRimsId);
        CurrentPaintId = SettingsStore.GetInt(CarName + PaintKeySuffix, FactoryPaint);
    }

    /// <summary>Controller top speed (km/h) for an engine value.</summary>
    public static float MaxSpeedFor(float engineValue) => 1.2f * engineValue;
    public static float EngineTorqueFor(float engineValue) => 12f * engineValue;
    public static float NitroFor(float nitroValue) => 1.5f * nitroValue;
    public static float SteerAngleFor(float controlValue) => MathF.Max(controlValue, 20f);
    public static float HighSpeedSteerAngleFor(float controlValue) => Math.Clamp(0.5f * controlValue, 10f, 40f);
    public static float PlayerHpFor(float durabilityValue) => 0.5f * durabilityValue;

    /// <summary>Writes the current values into the controller, the health and the wheels.</summary>
    public void SetStats()
    {
        var c = carControllerV3;
        if (c.Alive())
        {
            c!.MaxSpeed = MaxSpeedFor(EngineValue);
            c.MaxEngineTorque = EngineTorqueFor(EngineValue);
            c.FullNitro = NitroFor(NitroValue);
            c.Nitro = NitroFor(NitroValue);
            c.SteerAngle = SteerAngleFor(ControlValue);
            c.HighSpeedSteerAngle = HighSpeedSteerAngleFor(ControlValue);
            c.SetSuspensionDistances(SuspensionDistance, SuspensionDistance);
            c.SetCambers(Camber, Camber);
            var driveTrain = HandlingSettings.StoredDriveTrain(CarName);
            if (driveTrain != null) c.DriveTrain = driveTrain.Value;
        }
        var health = GetComponent<ICarHitPoints>();
        if (health is Component { IsDestroyed: false }) health.originalCarHP = PlayerHpFor(DurabilityValue);
        GetComponent<ICarStanceView>()?.ShowStance(SuspensionDistance, Camber);
        SetRims(CurrentRimsId);
        SetPaint(CurrentPaintId);
    }

    /// <summary>Paints the body in a colour of the catalogue, or back in its factory colour.</summary>
    public void SetPaint(int paintId)
    {
        var model = GetComponentInChildren<Models.CarModel>(true);
        if (model == null) return;
        _factoryPaint ??= model.Design.PaintColor;
        var colour = GarageCatalog.Default.Paint(paintId)?.Color ?? _factoryPaint.Value;
        if (model.Design.PaintColor != colour) model.SetPaint(colour);
    }

    /// <summary>Stores the body colour now set on the car.</summary>
    public void SavePaint() => SettingsStore.SetInt(CarName + PaintKeySuffix, CurrentPaintId);

    /// <summary>Stores one upgrade level and applies the car's stats again.</summary>
    public void InstallCarUpgradeLevel(string upgradeName, int upgradeLevel)
    {
        SettingsStore.SetInt(UpgradeKey(CarName, upgradeName), upgradeLevel);
        GetUpgradeLevels();
        GetStats();
        SetStats();
    }

    /// <summary>Stores the suspension, camber and rims now set on the car.</summary>
    public void SaveWheelsUpgrades()
    {
        SettingsStore.SetFloat(CarName + SuspensionDistanceKeySuffix, SuspensionDistance);
        SettingsStore.SetFloat(CarName + CamberKeySuffix, Camber);
        SettingsStore.SetInt(CarName + RimsKeySuffix, CurrentRimsId);
    }

    /// <summary>Every rim set of the car fits rims <paramref name="id"/>.</summary>
    public void SetRims(int id)
    {
        foreach (var rims in _carRims) rims.SetRims(id);
    }

    /// <summary>The rim ids the first rim set offers (none when the car has no rim sets).</summary>
    public List<int> GetAvailableRimsIds() => _carRims.Count > 0 ? _carRims[0].GetAvailableRimsIds() : new List<int>();

    // ---- ownership and unlocking ----

    public bool IsCarOpened() => GameData.IsCarOpened(CarName);

    public void OpenCar() => GameData.UnlockCar(CarName);

    /// <summary>True when the car offers no test drive, or its test drive was taken.</summary>
    public bool TestDriveWasTaken() =>
        !TestDriveAvailable || SettingsStore.GetInt(GameConstants.Key(GameConstants.IsCarTestDriveWasTaken, CarName)) != 0;

    public int GetAdsWatchedToUnlock() => SettingsStore.GetInt(GameConstants.Key(GameConstants.AdsWatchedToUnlock, CarName));

    public void IncrementAdsWatchedToUnlock() =>
        SettingsStore.SetInt(GameConstants.Key(GameConstants.AdsWatchedToUnlock, CarName), GetAdsWatchedToUnlock() + 1);

    public int GetAdsCountNeededToUnlock() => LevelRequired;
}
