namespace CrumpleZone.Core;

/// <summary>
/// The player's save record: name, home, money, gold, experience and car ownership. Kept in memory by
/// <see cref="GameData"/> and written whole to the save file "SavedValues".
/// </summary>
public sealed class SavedValues
{
    public const string DefaultPlayerName = "PLAYER";

    /// <summary>One car entry: the player owns the car when <see cref="opened"/> is true.</summary>
    public sealed class SavedCar
    {
        public string name = "";
        public bool opened;

        /// <summary>For the serialiser.</summary>
        public SavedCar()
        {
        }

        public SavedCar(string _name, bool _opened)
        {
            name = _name;
            opened = _opened;
        }

        public override string ToString() => $"{name} {(opened ? "True" : "False")}";
    }

    public string PlayerName = DefaultPlayerName;
    public string PlayerHome = GameConstants.DefaultHome;
    public float Money;
    public float TotalMoney;
    /// <summary>Gold.</summary>
    public float Coins;
    public float TotalCoins;
    public float TotalExp;
    public List<SavedCar>? savedCars = DefaultCarList(log: false);
    /// <summary>The game version that last wrote this record (null in records from before versions were kept).</summary>
    public string? Version;

    /// <summary>A record with the defaults: every car listed, the default cars owned.</summary>
    public SavedValues()
    {
    }

    /// <summary>
    /// A copy completed with new cars: the source's values, its car entries (the entries themselves) in their
    /// order, or a full default list when it has none; then every car of the list that has no entry yet,
    /// appended in list order and owned only when it is a default car.
    /// </summary>
    public SavedValues(SavedValues _savedValues)
    {
        ArgumentNullException.ThrowIfNull(_savedValues);
        PlayerName = _savedValues.PlayerName ?? DefaultPlayerName;
        PlayerHome = _savedValues.PlayerHome ?? GameConstants.DefaultHome;
        // Amounts are finite and in range from here on (a legacy NULL or a huge number would stop every save).
        Money = Amount(_savedValues.Money, GameConstants.MaxMoney);
        TotalMoney = Amount(_savedValues.TotalMoney, GameConstants.MaxMoney);
        Coins = Amount(_savedValues.Coins, GameConstants.MaxMoney);
        TotalCoins = Amount(_savedValues.TotalCoins, GameConstants.MaxMoney);
        TotalExp = Amount(_savedValues.TotalExp, GameConstants.MaxExperience);
        Version = _savedValues.Version;

        var cars = new List<SavedCar>();
        var source = _savedValues.savedCars;
        if (source is { Count: > 0 })
        {
            // A damaged record may hold empty slots; they are dropped rather than kept to trip later readers.
            foreach (var car in source)
            {
                if (car != null) cars.Add(car);
            }
        }
        else
        {
            cars.AddRange(DefaultCarList(log: true));
        }

        var present = new HashSet<string>(cars.Select(c => c.name ?? ""), StringComparer.Ordinal);
        foreach (var car in GameConstants.Cars)
        {
            if (present.Add(car.carName)) cars.Add(new SavedCar(car.carName, GameConstants.IsDefaultCar(car.carName)));
        }
        savedCars = cars;
    }

    /// <summary>An amount as the record keeps it: 0 for a value that is not a number, else cut to 0..max.</summary>
    public static float Amount(float value, float max) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, max);

    /// <summary>
    /// An amount about to be set: false (with a log line, nothing changes) when it is not a number, else the value
    /// cut to 0..max.
    /// </summary>
    public static bool TryAmount(float value, float max, string what, out float amount)
    {
        if (float.IsNaN(value))
        {
            DebugLog.LogError($"[GameData].{what} a value that is not a number was ignored");
            amount = 0f;
            return false;
        }
        amount = Math.Clamp(value, 0f, max);
        return true;
    }

    /// <summary>One entry per car of the list, in order, owned exactly for the default cars.</summary>
    public static List<SavedCar> DefaultCarList(bool log)
    {
        var list = new List<SavedCar>(GameConstants.Cars.Count);
        foreach (var car in GameConstants.Cars)
        {
            var opened = GameConstants.IsDefaultCar(car.carName);
            list.Add(new SavedCar(car.carName, opened));
            if (log) DebugLog.Log(car.carName + " " + (opened ? "True" : "False"));
        }
        return list;
    }
}
