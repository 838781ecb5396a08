namespace CrumpleZone.Core;

/// <summary>
/// The player-data facade: name and home, money, gold, experience and level, fuel, best and total scores,
/// stars, loot boxes, mission times, owned cars and unlocked items, graphics quality, test drive, age consent.
/// Record values (<see cref="SavedValues"/>) live in memory and reach the save file only through
/// <see cref="Save"/>; settings-store values are written at once on every set.
/// <para>
/// One component, created in the start-up scene and kept alive, publishes itself in <see cref="Instance"/>
/// and loads the record on its first frame. The static operations act on it; if none exists yet (a test, a
/// tool) one is created, and a record that is read or saved before the first frame is loaded first, so an
/// early save can never overwrite the stored record with defaults.
/// </para>
/// </summary>
public sealed class GameData : Component
{
    /// <summary>The name of the save file.</summary>
    public const string path = "SavedValues";

    public const int PlayerNumberMin = 1000;
    public const int PlayerNumberMaxExclusive = 99999;

    public static GameData? Instance { get; private set; }

    /// <summary>The in-memory record; never absent.</summary>
    public SavedValues savedValues = new();

    /// <summary>The highest level whose achievements were sent in this run.</summary>
    public int lastLevel = 1;

    /// <summary>The last argument of <see cref="Save"/> (kept only).</summary>
    public bool _saveToCloud;

    private bool _loaded;
    /// <summary>The text of a stored record that could not be read and has no copy yet.</summary>
    private string? _uncopiedRecord;
    private bool _madeOnDemand;

    /// <summary>True once this component's record was loaded (or migrated).</summary>
    public bool IsLoaded => _loaded;

    static GameData()
    {
        Engine.ResetHooks += () =>
        {
            Instance = null;
            DriveAnyCar = false;
            _warnedCar = null;
        };
    }

    public override void Awake()
    {
        var previous = Instance;
        if (previous != null && previous != this && !previous.IsDestroyed)
        {
            // A second copy takes over without dropping what the first holds in memory.
            savedValues = previous.savedValues;
            _loaded = previous._loaded;
            _uncopiedRecord = previous._uncopiedRecord;
            lastLevel = previous.lastLevel;
            // One made on demand before the start-up scene's own was there is no longer needed.
            if (previous._madeOnDemand) GameObject.Destroy(previous.GameObject);
        }
        Instance = this;
    }

    public override void Start()
    {
        if (!_loaded) LoadInto(this);
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The component the static operations use, created when missing (not loaded yet).</summary>
    private static GameData Current
    {
        get
        {
            var gd = Instance;
            if (gd != null && !gd.IsDestroyed) return gd;
            var go = new GameObject("GameData");
            GameObject.DontDestroyOnLoad(go);
            gd = go.AddComponent(new GameData { _madeOnDemand = true });
            Instance = gd;
            return gd;
        }
    }

    /// <summary>The component with its record loaded.</summary>
    private static GameData Live
    {
        get
        {
            var gd = Current;
            if (!gd._loaded) LoadInto(gd);
            return gd;
        }
    }

    private static SavedValues Record => Live.savedValues;

    // ---- load, save, migration -----------------------------------------------------------------

    /// <summary>Loads the record, or runs the one-time migration when it has not run on this installation.</summary>
    public static void Load() => LoadInto(Current);

    /// <summary>True when the store holds anything under the record's name, readable or not.</summary>
    private static bool HasStoredRecord() => SettingsStore.HasKey(path) || SettingsStore.Current.HasUnreadableRow(path);

    private static void LoadInto(GameData gd)
    {
        gd._loaded = true;
        if (!SettingsStore.GetBool(GameConstants.RestoreLegacySaves))
        {
            // Only an installation without a record migrates: a record that is there is the player's progress.
            if (!HasStoredRecord())
            {
                RestoreLegacySaves();
                return;
            }
            var flag = SettingsStore.Current.RawText(GameConstants.RestoreLegacySaves) ?? "missing";
            DebugLog.LogError($"[GameData].Load() {GameConstants.RestoreLegacySaves} is '{flag}', but a save record exists: loading it instead of migrating again");
            SettingsStore.SetBool(GameConstants.RestoreLegacySaves, true);
        }
        SavePackage.Load<SavedValues>(path, LoadComplete);
    }

    /// <summary>The save package's answer to a load.</summary>
    public static void LoadComplete(SavedValues data, SaveResult result, string message)
    {
        var gd = Current;
        if (result == SaveResult.Success)
        {
            gd.savedValues = new SavedValues(data);
            return;
        }
        if (result == SaveResult.Error)
        {
            // The record is about to be overwritten: keep what could not be read, it may still be rescued.
            var unreadable = SettingsStore.Current.RawText(path);
            if (!string.IsNullOrEmpty(unreadable))
            {
                DebugLog.LogError($"[GameData].LoadComplete(SaveResult.Error) {message}");
                gd._uncopiedRecord = unreadable;
            }
            else
            {
                DebugLog.LogError($"[GameData].LoadComplete(SaveResult.Error) {message}");
            }
        }
        else
        {
            DebugLog.Log($"[GameData].LoadComplete(SaveResult.EmptyData) {message}");
        }
        Save(false);
    }

    /// <summary>Writes the in-memory record to the save file.</summary>
    public static void Save(bool saveToCloud)
    {
        var gd = Live;
        gd._saveToCloud = saveToCloud;
        if (!KeepUncopiedRecord(gd)) return;
        gd.savedValues.Version = GameVersion.Number;
        SavePackage.Save(gd.savedValues, path, SaveComplete);
    }

    /// <summary>
    /// Before the first save over a record that could not be read, a copy of it is kept; while no copy can be
    /// written, nothing is saved over it (answers false).
    /// </summary>
    private static bool KeepUncopiedRecord(GameData gd)
    {
        if (gd._uncopiedRecord == null) return true;
        var key = UnreadableSave.Keep(gd._uncopiedRecord);
        if (key == null)
        {
            DebugLog.LogError("[GameData].Save() the unreadable record could not be copied, so it is not saved over");
            return false;
        }
        DebugLog.LogError($"[GameData].Save() kept the unreadable record under {key}");
        UnreadableSave.Tell(key);
        gd._uncopiedRecord = null;
        return true;
    }

    /// <summary>The save package's answer to a save.</summary>
    public static void SaveComplete(SaveResult result, string message)
    {
        if (result == SaveResult.Error) DebugLog.LogError($"[GameData].SaveComplete(SaveResult.Error) {message}");
    }

    /// <summary>
    /// The one-time move from the older layout (single settings entries) to the save record; on a fresh
    /// installation every legacy entry is missing and the player gets a new numbered name.
    /// </summary>
    public static void RestoreLegacySaves()
    {
        var gd = Current;
        gd._loaded = true;
        if (HasStoredRecord())
        {
            // Called again by hand: whatever is stored is kept before the migrated record replaces it.
            var kept = UnreadableSave.Keep(SettingsStore.Current.RawText(path) ?? "");
            DebugLog.LogError($"[GameData].RestoreLegacySaves() a save record existed; kept it under {kept ?? "(no copy could be written)"}");
            if (kept == null) return;
        }
        var record = new SavedValues
        {
            PlayerName = SettingsStore.Current.KindOf(GameConstants.PlayerName) == SettingKind.String
                ? SettingsStore.GetString(GameConstants.PlayerName)
                : NewPlayerName(),
            PlayerHome = SettingsStore.GetString(GameConstants.PlayerHome, GameConstants.DefaultHome),
            Money = SettingsStore.GetFloat(GameConstants.PlayerMoney),
            TotalMoney = SettingsStore.GetFloat(GameConstants.PlayerMoneyTotal),
            Coins = SettingsStore.GetFloat(GameConstants.PlayerCoins),
            TotalCoins = SettingsStore.GetFloat(GameConstants.PlayerCoinsTotal),
            TotalExp = SettingsStore.GetFloat(GameConstants.PlayerExperience),
            // Car ownership of the older layout is not carried over.
            savedCars = SavedValues.DefaultCarList(log: false),
        };
        gd.savedValues = new SavedValues(record);
        // The record is written before the flag, so a stop in between migrates again instead of losing the values.
        Save(false);
        SettingsStore.SetBool(GameConstants.RestoreLegacySaves, true);
    }

    /// <summary>A new player's name: the localised player template with a number from 1000 to 99998.</summary>
    public static string NewPlayerName() =>
        Words.Get(WordIDs.player, Random.Shared.Next(PlayerNumberMin, PlayerNumberMaxExclusive));

    /// <summary>The stored record as the game would load it, read without writing anything (reports, tools).</summary>
    public static SavedValues ReadStoredRecord()
    {
        var copy = new SavedValues(new SavedValues());
        SavePackage.Load<SavedValues>(path, (data, result, _) =>
        {
            if (result == SaveResult.Success) copy = new SavedValues(data);
        });
        return copy;
    }

    /// <summary>Deletes every settings entry, the save file's included; the in-memory record stays as it is.</summary>
    public static void ResetAllGameData() => SettingsStore.DeleteAll();

    // ---- record values ---------------------------------------------------------------------------

    public static string PlayerName
    {
        get => Record.PlayerName;
        set
        {
            Record.PlayerName = value ?? "";
            PlayerDataHooks.RaisePlayerValuesChanged();
        }
    }

    public static string PlayerHome
    {
        get => Record.PlayerHome;
        set
        {
            Record.PlayerHome = value ?? GameConstants.DefaultHome;
            PlayerDataHooks.RaisePlayerValuesChanged();
        }
    }

    /// <summary>Sets a balance (money or gold) within its range; a rise is added to the matching total earned.</summary>
    private static void SetBalance(ref float balance, ref float total, float value, string name)
    {
        if (!SavedValues.TryAmount(value, GameConstants.MaxMoney, name, out value)) return;
        if (value > balance) total = SavedValues.Amount(total + (value - balance), GameConstants.MaxMoney);
        balance = value;
        PlayerDataHooks.RaisePlayerValuesChanged();
    }

    private static void SetAmount(ref float field, float value, string name)
    {
        if (SavedValues.TryAmount(value, GameConstants.MaxMoney, name, out value)) field = value;
    }

    /// <summary>Money; a rise is added to <see cref="TotalMoney"/>.</summary>
    public static float Money
    {
        get => Record.Money;
        set
        {
            var r = Record;
            SetBalance(ref r.Money, ref r.TotalMoney, value, nameof(Money));
        }
    }

    /// <summary>Money ever earned.</summary>
    public static float TotalMoney
    {
        get => Record.TotalMoney;
        set => SetAmount(ref Record.TotalMoney, value, nameof(TotalMoney));
    }

    /// <summary>Gold; a rise is added to <see cref="TotalCoins"/>.</summary>
    public static float Coins
    {
        get => Record.Coins;
        set
        {
            var r = Record;
            SetBalance(ref r.Coins, ref r.TotalCoins, value, nameof(Coins));
        }
    }

    /// <summary>Gold ever earned.</summary>
    public static float TotalCoins
    {
        get => Record.TotalCoins;
        set => SetAmount(ref Record.TotalCoins, value, nameof(TotalCoins));
    }

    /// <summary>Experience points; setting them sends the level achievements reached.</summary>
    public static float TotalExp
    {
        get => Record.TotalExp;
        set
        {
            if (!SavedValues.TryAmount(value, GameConstants.MaxExperience, nameof(TotalExp), out value)) return;
            var gd = Live;
            gd.savedValues.TotalExp = value;
            gd.SubmitLevelAchieve();
            PlayerDataHooks.RaisePlayerValuesChanged();
        }
    }

    public static int Level => ExperienceLevels.Compute(TotalExp).Level;

    /// <summary>Points gained inside the current level.</summary>
    public static float CurrentLevelExp => ExperienceLevels.Compute(TotalExp).CurrentLevelExp;

    /// <summary>Size of the current level's step (2000 × level).</summary>
    public static float ExpForNextLevel => ExperienceLevels.Compute(TotalExp).ExpForNextLevel;

    /// <summary>Fuel never runs out: reads the full tank whatever is stored; a set is stored all the same.</summary>
    public static int Fuel
    {
        get => GameConstants.MaxFuel;
        set => SettingsStore.SetInt(GameConstants.PlayerFuel, value);
    }

    // ---- settings values -------------------------------------------------------------------------

    /// <summary>Developer runs (<c>--dev</c>) may drive any car, owned or not; start-up sets it.</summary>
    public static bool DriveAnyCar { get; internal set; }

    private static string? _warnedCar;

    /// <summary>
    /// The selected car's name. A stored name the player does not own (an edited row) reads as an owned car, the
    /// first default car when it is owned, except in developer runs.
    /// </summary>
    public static string PlayerCar
    {
        get
        {
            var stored = SettingsStore.GetString(GameConstants.PlayerCarKey, GameConstants.DefaultCars[0]);
            if (DriveAnyCar || IsCarOpened(stored)) return stored;
            var owned = OwnedCarNames();
            var fallback = owned.Contains(GameConstants.DefaultCars[0]) || owned.Count == 0 ? GameConstants.DefaultCars[0] : owned[0];
            if (_warnedCar != stored)
            {
                _warnedCar = stored;
                DebugLog.LogError($"[GameData].PlayerCar the selected car '{stored}' is not owned; driving '{fallback}'");
            }
            return fallback;
        }
        set => SettingsStore.SetString(GameConstants.PlayerCarKey, value);
    }

    public static int BestCombo
    {
        get => SettingsStore.GetInt(GameConstants.BestCombo);
        set => SettingsStore.SetInt(GameConstants.BestCombo, value);
    }

    public static int BestCrash
    {
        get => SettingsStore.GetInt(GameConstants.BestCrash);
        set => SettingsStore.SetInt(GameConstants.BestCrash, value);
    }

    public static int BestJump
    {
        get => SettingsStore.GetInt(GameConstants.BestJump);
        set => SettingsStore.SetInt(GameConstants.BestJump, value);
    }

    public static int BestDrift
    {
        get => SettingsStore.GetInt(GameConstants.BestDrift);
        set => SettingsStore.SetInt(GameConstants.BestDrift, value);
    }

    public static int TotalCrashScore
    {
        get => SettingsStore.GetInt(GameConstants.TotalCrashScore);
        set => SettingsStore.SetInt(GameConstants.TotalCrashScore, value);
    }

    public static int TotalDriftScore
    {
        get => SettingsStore.GetInt(GameConstants.TotalDriftScore);
        set => SettingsStore.SetInt(GameConstants.TotalDriftScore, value);
    }

    public static int TotalJumpScore
    {
        get => SettingsStore.GetInt(GameConstants.TotalJumpScore);
        set => SettingsStore.SetInt(GameConstants.TotalJumpScore, value);
    }

    /// <summary>The last daily-reward day collected.</summary>
    public static int DalyRewardDayCollected
    {
        get => SettingsStore.GetInt(GameConstants.DayilyRewardDayCollected);
        set => SettingsStore.SetInt(GameConstants.DayilyRewardDayCollected, value);
    }

    /// <summary>The crash-points quest was paid.</summary>
    public static bool IsCrashPointsQuestCompleted
    {
        get => SettingsStore.GetBool(GameConstants.CrashQuest);
        set => SettingsStore.SetBool(GameConstants.CrashQuest, value);
    }

    /// <summary>The player's answer to the age question.</summary>
    public static bool AgeConsent
    {
        get => SettingsStore.GetBool(GameConstants.AgeConsent);
        set => SettingsStore.SetBool(GameConstants.AgeConsent, value);
    }

    /// <summary>The age question was answered.</summary>
    public static bool AgeConsentAsked
    {
        get => SettingsStore.GetBool(GameConstants.AgeConsentAsked);
        set => SettingsStore.SetBool(GameConstants.AgeConsentAsked, value);
    }

    /// <summary>0 low, 1 medium, 2 high; without a stored value the machine's memory decides. Setting applies the level.</summary>
    public static int GraphicQuality
    {
        get => SettingsStore.Current.KindOf(GameConstants.GraphicQuality) == SettingKind.Int
            ? SettingsStore.GetInt(GameConstants.GraphicQuality)
            : GraphicsPresets.DefaultForMemory(DeviceInfo.SystemMemoryMb);
        set
        {
            SettingsStore.SetInt(GameConstants.GraphicQuality, value);
            GraphicsPresets.Apply(value);
        }
    }

    /// <summary>A test drive of a car not owned is running.</summary>
    public static bool IsTestDrive
    {
        get => SettingsStore.GetBool(GameConstants.IsTestDrive);
        set => SettingsStore.SetBool(GameConstants.IsTestDrive, value);
    }

    /// <summary>The car of the running test drive; setting it also marks that car's test drive as taken.</summary>
    public static string TestDriveCar
    {
        get => SettingsStore.GetString(GameConstants.TestDriveCar, GameConstants.DefaultCars[0]);
        set
        {
            SettingsStore.SetInt(GameConstants.Key(GameConstants.IsCarTestDriveWasTaken, value), 1);
            SettingsStore.SetString(GameConstants.TestDriveCar, value);
        }
    }

    // ---- keyed values ----------------------------------------------------------------------------

    public static int GetTrialStarsCount(int trialId) => SettingsStore.GetInt(GameConstants.Key(GameConstants.TrialStars, trialId));
    public static void SetTrialStarsCount(int trialId, int StarsCount) => SettingsStore.SetInt(GameConstants.Key(GameConstants.TrialStars, trialId), StarsCount);

    public static int GetDerbyTrialStarsCount(int trialId) => SettingsStore.GetInt(GameConstants.Key(GameConstants.DerbyTrialStars, trialId));
    public static void SetDerbyTrialStarsCount(int trialId, int StarsCount) => SettingsStore.SetInt(GameConstants.Key(GameConstants.DerbyTrialStars, trialId), StarsCount);

    public static int GetSlingshotTrialStarsCount(int trialId) => SettingsStore.GetInt(GameConstants.Key(GameConstants.SlingshotTrialStars, trialId));
    public static void SetSlingshotTrialStarsCount(int trialId, int StarsCount) => SettingsStore.SetInt(GameConstants.Key(GameConstants.SlingshotTrialStars, trialId), StarsCount);

    public static int GetFreemodeAccTrialStarsCount(int trialId) => SettingsStore.GetInt(GameConstants.Key(GameConstants.FreemodeAccTrialStars, trialId));
    public static void SetFreemodeAccTrialStarsCount(int trialId, int StarsCount) => SettingsStore.SetInt(GameConstants.Key(GameConstants.FreemodeAccTrialStars, trialId), StarsCount);

    /// <summary>1 when the loot box was opened, else 0.</summary>
    public static int GetCollectedLootBoxes(int missionID, int lootBoxID) => SettingsStore.GetInt(GameConstants.LootBoxKey(missionID, lootBoxID));
    public static void SetCollectedLootBoxes(int missionID, int lootBoxID, int isCollected) => SettingsStore.SetInt(GameConstants.LootBoxKey(missionID, lootBoxID), isCollected);
    public static void SetCollectedLootBoxes(int missionID, int lootBoxID, bool isCollected) => SetCollectedLootBoxes(missionID, lootBoxID, isCollected ? 1 : 0);

    /// <summary>Best time on a mission in seconds, 0 when none.</summary>
    public static float GetBestPlayerTimeOnMission(int missionID) => SettingsStore.GetFloat(GameConstants.Key(GameConstants.PlayerTimeOnMission, missionID));
    public static void SetBestPlayerTimeOnMission(int missionID, float missionTime) => SettingsStore.SetFloat(GameConstants.Key(GameConstants.PlayerTimeOnMission, missionID), missionTime);

    /// <summary>True when the item's unlock entry holds anything but 0.</summary>
    public static bool IsItemUnlocked(string itemName) => SettingsStore.GetInt(GameConstants.Key(GameConstants.IsUnlocked, itemName)) != 0;
    public static void UnlockItem(string itemName) => SettingsStore.SetInt(GameConstants.Key(GameConstants.IsUnlocked, itemName), 1);

    public static int GetCoinsCollectedOnMap(string mapName) => SettingsStore.GetInt(GameConstants.Key(GameConstants.TotalCoinsCollectedOnMap, mapName));
    public static int GetSecondCurrencyCollectedOnMap(string mapName) => SettingsStore.GetInt(GameConstants.Key(GameConstants.TotalSecondCurrencyCollectedOnMap, mapName));

    /// <summary>Money coins on a free-mode map; 0 for any other scene.</summary>
    public static int GetTotalCoinsOnMap(string mapName) => mapName switch
    {
        "NEWFREEMODE" => GameConstants.TotalCoinsOnNEWFREEMODE,
        "FREEMODE_INDUSTRIAL" => GameConstants.TotalCoinsOnFREEMODEINDUSTRIAL,
        "CRASHARENA1" => GameConstants.TotalCoinsOnCRASHARENA1,
        "Freemode_Acc" => GameConstants.TotalCoinsOnFreemodeAcc,
        "Freemode_Acc_5" => GameConstants.TotalCoinsOnFremodeAcc5,
        "Freemode_Acc_Crater" => GameConstants.TotalCoinsOnFreemodeAccCrater,
        "Freemode_Acc_4" => GameConstants.TotalCoinsOnFremodeAcc4,
        "Freemode_Acc_Knifes" => GameConstants.TotalCoinsOnFreemodeAccKnifes,
        _ => 0,
    };

    /// <summary>Gold pieces on a free-mode map; 0 for any other scene.</summary>
    public static int GetTotalSecondCurrencyOnMap(string mapName) => mapName switch
    {
        "Freemode_Acc" => GameConstants.TotalSecondCurrencyOnFreemodeAcc,
        "Freemode_Acc_Crater" => GameConstants.TotalSecondCurrencyOnFreemodeAccCrater,
        "Freemode_Acc_4" => GameConstants.TotalSecondCurrencyOnFreemodeAcc4,
        "Freemode_Acc_Knifes" => GameConstants.TotalSecondCurrencyOnFreemodeAccKnifes,
        "Freemode_Acc_5" => GameConstants.TotalSecondCurrencyOnFreemodeAcc5,
        "Freemode_Acc_City" => GameConstants.TotalCoinsOnCity,
        _ => 0,
    };

    // ---- cars ------------------------------------------------------------------------------------

    /// <summary>A new list holding the record's car entries, in their order.</summary>
    public static List<SavedValues.SavedCar> GetSavedCars() => new(Record.savedCars ?? new List<SavedValues.SavedCar>());

    private static SavedValues.SavedCar? FindCar(string carName)
    {
        var cars = Record.savedCars;
        if (cars == null) return null;
        foreach (var car in cars)
        {
            if (string.Equals(car.name, carName, StringComparison.Ordinal)) return car;
        }
        return null;
    }

    /// <summary>Whether the player owns the car; false for a name the record does not hold.</summary>
    public static bool IsCarOpened(string _carName) => FindCar(_carName)?.opened ?? false;

    /// <summary>Marks the car owned and sends the car-count achievements; a name the record does not hold changes nothing.</summary>
    public static void UnlockCar(string _carName)
    {
        var car = FindCar(_carName);
        if (car == null) return;
        car.opened = true;
        SubmitCarAchieve();
    }

    /// <summary>Names of the owned cars, in record order.</summary>
    public static List<string> OwnedCarNames() =>
        (Record.savedCars ?? new List<SavedValues.SavedCar>()).Where(c => c.opened).Select(c => c.name).ToList();

    // ---- achievements ----------------------------------------------------------------------------

    private static void Submit(AchievementNames achievement) => GameServices.SubmitAchievement(achievement.ToString());

    /// <summary>Car-count achievements: first purchase, then 5, 10, 20 and 30 owned cars, each only after the lower ones.</summary>
    public static void SubmitCarAchieve()
    {
        Submit(AchievementNames.FirstPurchase);
        var count = 0;
        foreach (var car in GameConstants.Cars)
        {
            if (IsCarOpened(car.carName)) count++;
        }
        if (count < 5) return;
        Submit(AchievementNames.NeedABiggerGarage);
        if (count < 10) return;
        Submit(AchievementNames.VehicleFleet);
        if (count < 20) return;
        Submit(AchievementNames.Collector);
        if (count < 30) return;
        Submit(AchievementNames.Insane);
    }

    /// <summary>Level achievements up to the current level, once per level in each run.</summary>
    public void SubmitLevelAchieve()
    {
        DebugLog.Log("[GameData].SubmitLevelAchieve() lastLevel: " + lastLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var level = ExperienceLevels.Compute(savedValues.TotalExp).Level;
        if (lastLevel >= level) return;
        DebugLog.Log("[GameData].SubmitLevelAchieve() lastlevel < Level");
        lastLevel = level;
        if (lastLevel < 2) return;
        DebugLog.Log("[GameData].SubmitLevelAchieve() lastlevel >= 2");
        Submit(AchievementNames.FirstSteps);
        if (lastLevel < 5) return;
        DebugLog.Log("[GameData].SubmitLevelAchieve() lastlevel >= 5");
        Submit(AchievementNames.Amateur);
        if (lastLevel < 15) return;
        DebugLog.Log("[GameData].SubmitLevelAchieve() lastlevel >= 15");
        Submit(AchievementNames.Pro);
        if (lastLevel >= 30)
        {
            DebugLog.Log("[GameData].SubmitLevelAchieve() lastlevel >= 30");
            Submit(AchievementNames.Master);
        }
    }

    /// <summary>Level achievements for the live component (what a scene load by name calls).</summary>
    public static void SubmitLevelAchieveNow() => Live.SubmitLevelAchieve();

    // ---- device, network, popups ------------------------------------------------------------------

    /// <summary>True unless the machine reports that no network is reachable (no server is contacted).</summary>
    public static bool CheckInternetAvailability() => Reachability.IsNetworkReachable();

    /// <summary>The machine has more than 2500 MB of memory.</summary>
    public static bool IsAboveRamThreshold() => DeviceInfo.SystemMemoryMb > 2500;

    /// <summary>Offers the daily-reward calendar once per run (not once every day has been collected).</summary>
    public static void ShowSessionFirstDailyRewardPopup()
    {
        if (PlayerDataHooks.GetDailyRewardWasShown()) return;
        if (DalyRewardDayCollected != 14) PlayerDataHooks.ShowDailyRewardCalendar?.Invoke();
        PlayerDataHooks.SetDailyRewardWasShown(true);
    }
}
