namespace CrumpleZone.Core;

/// <summary>One car of the garage: its name is its identifier everywhere (save record, storage keys, models).</summary>
public sealed record CarConstants(string carName);

/// <summary>
/// The game's fixed vocabulary: settings-store keys (some are templates with {0} and {1}), economy and tuning
/// constants, player homes, collectible totals per map, trial counts and the car list. Nothing writes to it.
/// </summary>
public static class GameConstants
{
    // ---- settings-store keys -----------------------------------------------------------------

    public const string PlayerName = "PlayerName";
    public const string PlayerHome = "PlayerHome";
    public const string PlayerCarKey = "PlayerCar";
    public const string PlayerMoney = "PlayerMoney";
    public const string PlayerMoneyTotal = "PlayerMoneyTotal";
    public const string PlayerCoins = "PlayerCoins";
    public const string PlayerCoinsTotal = "PlayerCoinsTotal";
    public const string PlayerFuel = "PlayerFuel";
    public const string PlayerExperience = "PlayerExperience";
    /// <summary>{0} = item name.</summary>
    public const string IsUnlocked = "{0}_opened";
    /// <summary>{0} = car name.</summary>
    public const string IsCarTestDriveWasTaken = "{0}_test_drive_was_taken";
    /// <summary>{0} = car name.</summary>
    public const string IsNewCarGarageClicked = "{0}_new_car_garage_clicked";
    /// <summary>{0} = car or item name.</summary>
    public const string AdsWatchedToUnlock = "ads_count_watched_to_unlock_{0}";
    /// <summary>{0} = car name, {1} = upgrade name.</summary>
    public const string UpgradeInstalled = "car_{0}_upgrade_{1}_level_installed";
    /// <summary>{0} = coin number, {1} = map (scene) name.</summary>
    public const string IsCoinCollected = "coin_{0}_collected_map_{1}";
    /// <summary>{0} = map name.</summary>
    public const string TotalCoinsCollectedOnMap = "coins_collected_on_map_{0}";
    /// <summary>{0} = piece number, {1} = map name.</summary>
    public const string IsSecondCurrencyCollected = "second_currency_{0}_collected_map_{1}";
    /// <summary>{0} = map name.</summary>
    public const string TotalSecondCurrencyCollectedOnMap = "second_currency_collected_on_map_{0}";
    /// <summary>int 0/1, 1 once the player has found secret room {0} (its number on the map) of map {1}.</summary>
    public const string IsSecretRoomFound = "secret_room_{0}_found_map_{1}";
    /// <summary>{0} = map name.</summary>
    public const string BestJumpDistanceOnMap = "_best_jump_on_map_{0}";
    /// <summary>{0} = map name.</summary>
    public const string BestLaunchSpeedOnMap = "_best_launchspeed_on_map_{0}";
    public const string TotalCrashScore = "total_crash_score";
    public const string TotalJumpScore = "total_jump_score";
    public const string TotalDriftScore = "total_drift_score";
    public const string BestCrash = "best_crash";
    public const string BestCombo = "best_combo";
    public const string BestJump = "best_jump";
    public const string BestDrift = "best_drift";
    /// <summary>{0} = trial id.</summary>
    public const string TrialStars = "stars_trial_{0}";
    /// <summary>{0} = derby trial id.</summary>
    public const string DerbyTrialStars = "stars_trial_derby_{0}";
    /// <summary>{0} = slingshot trial id.</summary>
    public const string SlingshotTrialStars = "stars_trial_slingshot_{0}";
    /// <summary>{0} = trial id.</summary>
    public const string FreemodeAccTrialStars = "stars_trial_freemodeacc_{0}";
    /// <summary>{0} = mission id; float seconds.</summary>
    public const string PlayerTimeOnMission = "PlayerTimeOnMission_{0}";
    public const string CrashQuest = "CrashQuestCompleted";
    public const string AgeConsent = "AgeConsent";
    public const string AgeConsentAsked = "AgeConsentAsked";
    public const string GraphicQuality = "GraphicQuality";
    public const string IsTestDrive = "IsTestDrive";
    public const string TestDriveCar = "TestDriveCar";
    public const string DayilyRewardDayCollected = "DayilyRewardDayCollected";
    /// <summary>Not a template: followed directly by the decimal mission id and the decimal box number.</summary>
    public const string LootBoxCollected = "LootBoxCollected";
    /// <summary>Bool: the one-time move from single entries to the save record has run.</summary>
    public const string RestoreLegacySaves = "RestoreLegacySaves";

    // ---- economy and tuning --------------------------------------------------------------------

    public const float TuningStancePrice = 1000f;
    public const float UpgradeStepValue = 0.04f;
    public const int UpgradeTotalSteps = 10;
    public const float UpgradeStartCost = 250f;
    public const string UpgradeItemInstalled = "{0}\nINSTALLED";
    public const string UpgradeItemLocked = "REQUIRE\n{0}";
    public const string EngineUpgradeName = "engine";
    public const string NitroUpgradeName = "nitro";
    public const string SteeringUpgradeName = "steer";
    public const string DurabilityUpgradeName = "durability";
    public const float BarrelExplosionDamage = 15f;
    public const int FreeFuelReward = 2;
    public const int MaxFuel = 10;
    public const float FreeMoneyButtonReward = 1500f;
    public const float FreeGoldMoneyButtonReward = 5f;
    public const float CoinCollectedReward = 1000f;
    public const float SecondCurrencyCollectedReward = 1f;
    public const float LevelExperienceAmountStep = 2000f;
    /// <summary>Most money (and gold) the record holds; more is cut to this.</summary>
    public const float MaxMoney = 1_000_000_000f;
    /// <summary>Most experience the record holds (about level 700).</summary>
    public const float MaxExperience = 1_000_000_000f;
    public const float MaximumEngineValue = 260f;
    public const float MaximumControlValue = 40f;
    public const float MaximumNitroValue = 200f;
    public const float MaximumDurabilityValue = 150f;
    public const float SlowMoTime = 10f;
    public const int TotalTargetsInSerie = 120;
    public const float CrashQuestTarget = 50000f;
    public const float CrashQuestReward = 50000f;
    public const float FlipScoreReward = 50f;
    public const float BarrelrollScoreReward = 50f;
    public const int MaxDerbyEnemiesCount = 3;

    // ---- trial counts --------------------------------------------------------------------------

    public const int NEWFREEMODETrialsCount = 51;
    public const int DerbyTrialsCount = 15;
    public const int SlingshotTrialsCount = 10;
    public const int FreemodeAccTrialCount = 10;

    // ---- collectibles per map ------------------------------------------------------------------

    public const int TotalCoinsOnNEWFREEMODE = 275;
    public const int TotalCoinsOnFREEMODEINDUSTRIAL = 179;
    public const int TotalCoinsOnCRASHARENA1 = 145;
    public const int TotalCoinsOnFreemodeAcc = 225;
    public const int TotalCoinsOnFremodeAcc5 = 249;
    public const int TotalCoinsOnFreemodeAccCrater = 28;
    public const int TotalCoinsOnFremodeAcc4 = 50;
    public const int TotalCoinsOnFreemodeAccKnifes = 51;
    public const int TotalSecondCurrencyOnFreemodeAcc = 443;
    public const int TotalSecondCurrencyOnFreemodeAccCrater = 171;
    public const int TotalSecondCurrencyOnFreemodeAcc4 = 201;
    public const int TotalSecondCurrencyOnFreemodeAccKnifes = 165;
    public const int TotalSecondCurrencyOnFreemodeAcc5 = 396;
    /// <summary>The gold total of "Freemode_Acc_City" (that map has no money coins).</summary>
    public const int TotalCoinsOnCity = 123;

    // ---- player homes --------------------------------------------------------------------------

    public const string HomeUsa = "home_usa";
    public const string HomeRus = "home_rus";
    public const string HomeCn = "home_cn";
    public const string HomeBr = "home_br";
    public const string HomeFr = "home_fr";
    public const string HomeGe = "home_ge";
    public const string HomeSp = "home_sp";
    public const string HomeTr = "home_tr";
    public const string DefaultHome = HomeUsa;
    /// <summary>An avatar the profile accepts in place of a home flag.</summary>
    public const string AvatarSmile = "ava_smile";

    // ---- cars ----------------------------------------------------------------------------------

    /// <summary>Every car, in garage order (also the order of the save record's car entries).</summary>
    public static readonly IReadOnlyList<CarConstants> Cars = new[]
    {
        "L04", "L06", "L08", "L4x4", "Golf", "U4x4", "U452", "Tocus", "Spider", "Eagle", "E21", "Van_1", "GAZ24",
        "Jero", "Jaga", "Camaro", "TT", "Charger", "Cayenne", "GT", "WORLD ROVER", "JEXUS", "997", "C7", "HUNTER",
        "AMGGT", "Sport_4", "Urys", "Lambo", "Veyron", "ZIL130", "HAMMER", "GMC", "H2", "KAMAZ431", "PETERBILT379",
        "Sky34R", "CYBERTRUCK",
    }.Select(n => new CarConstants(n)).ToList().AsReadOnly();

    private static readonly List<string> _defaultCars = new() { "CYBERTRUCK", "L06" };

    /// <summary>The cars every new player owns; the first is the default selected and test-drive car.</summary>
    public static readonly IReadOnlyList<string> DefaultCars = _defaultCars.AsReadOnly();

    public static bool IsDefaultCar(string carName) => _defaultCars.Contains(carName, StringComparer.Ordinal);

    // ---- key helpers ---------------------------------------------------------------------------

    /// <summary>Fills a key template: integers in plain invariant decimal, names unchanged.</summary>
    public static string Key(string template, object arg0) =>
        string.Format(CultureInfo.InvariantCulture, template, arg0);

    public static string Key(string template, object arg0, object arg1) =>
        string.Format(CultureInfo.InvariantCulture, template, arg0, arg1);

    /// <summary>"LootBoxCollected" + mission id + box number, with no separator (mission 3, box 7: LootBoxCollected37).</summary>
    public static string LootBoxKey(int missionId, int lootBoxId) =>
        LootBoxCollected + missionId.ToString(CultureInfo.InvariantCulture) + lootBoxId.ToString(CultureInfo.InvariantCulture);
}
