using CrumpleZone.Core;

namespace CrumpleZone.Garage;

/// <summary>
/// The garage's cars: one object per car of the game under the turntable, named as the car, each with its stats
/// and its model (built the first time the car is shown). Exactly one is shown; its <see cref="CarStats"/> is the
/// selected car everywhere in the garage.
/// </summary>
public sealed class GarageCarSelection : Component
{
    static GarageCarSelection() => Engine.ResetHooks += () => Instance = null;

    public static GarageCarSelection? Instance { get; private set; }

    private readonly List<CarStats> _spawnedVehicles = new();

    /// <summary>Where the cars stand (the turntable's car holder).</summary>
    public Transform? spawnPosition { get; set; }

    public int selectedIndex { get; private set; }

    public IReadOnlyList<CarStats> Cars => _spawnedVehicles;

    public CarStats? CurrentCarStats => selectedIndex >= 0 && selectedIndex < _spawnedVehicles.Count ? _spawnedVehicles[selectedIndex] : null;

    /// <summary>Puts a stand-in of every car of the game under the holder (inactive, built when first shown).</summary>
    public static GarageCarSelection Create(GameObject owner, Transform holder)
    {
        var selection = owner.AddComponent(new GarageCarSelection { spawnPosition = holder });
        foreach (var car in GameConstants.Cars)
        {
            var go = new GameObject(car.carName, holder);
            go.SetActive(false);
            go.AddComponent<GarageCarModel>();
            var stats = new CarStats();
            if (CarStatsTable.Default.TryGet(car.carName, out var entry)) stats.Apply(entry);
            go.AddComponent(stats);
            stats.CarModel = GarageCatalog.Default.DisplayName(car.carName);
            stats.LightsOn = false;
            selection._spawnedVehicles.Add(stats);
        }
        return selection;
    }

    public override void Awake()
    {
        Instance = this;
        CarStatsPanel.SelectedCarProvider = () => Instance?.CurrentCarStats;
        CreateVehicles();
    }

    public override void OnDestroy()
    {
        if (Instance != this) return;
        Instance = null;
        CarStatsPanel.SelectedCarProvider = null;
    }

    /// <summary>Shows the player's car (the first car when the stored name matches none).</summary>
    public void CreateVehicles()
    {
        var index = IndexOf(GameData.PlayerCar);
        selectedIndex = index >= 0 ? index : 0;
        Show(selectedIndex);
    }

    public int IndexOf(string carName) => _spawnedVehicles.FindIndex(c => c.CarName == carName);

    public void SelectCarWithIndex(int index)
    {
        if (_spawnedVehicles.Count == 0) return;
        index = ((index % _spawnedVehicles.Count) + _spawnedVehicles.Count) % _spawnedVehicles.Count;
        if (index != selectedIndex) Hide(selectedIndex);
        selectedIndex = index;
        Show(index);
    }

    public void SelectCarWithName(string carName)
    {
        var index = IndexOf(carName);
        if (index >= 0) SelectCarWithIndex(index);
    }

    public void NextVehicle() => SelectCarWithIndex(selectedIndex + 1);

    public void PreviousVehicle() => SelectCarWithIndex(selectedIndex - 1);

    public GameObject? GetSelectedCar() => CurrentCarStats?.GameObject;

    private void Show(int index)
    {
        if (index < 0 || index >= _spawnedVehicles.Count) return;
        var stats = _spawnedVehicles[index];
        stats.GameObject.SetActive(true);
        // Back from a preview (rims, stance, paint) or after an upgrade: the stored values again.
        stats.GetUpgradeLevels();
        stats.GetStats();
        stats.SetStats();
    }

    private void Hide(int index)
    {
        if (index >= 0 && index < _spawnedVehicles.Count) _spawnedVehicles[index].GameObject.SetActive(false);
    }
}
