namespace CrumpleZone.Core;

/// <summary>The class of a car.</summary>
public enum CarClass
{
    A = 0,
    B = 1,
    C = 2,
    D = 3,
    G = 4,
    S = 5,
}

/// <summary>What a daily quest asks for.</summary>
public enum QuestType
{
    CollectCoins = 0,
    CollectMoney = 1,
    DriveDistance = 2,
    BlowUpBarrels = 3,
    BreakTheWall = 4,
    CrashTheCar = 5,
    UseTheSlingshot = 6,
    GainExpWithJump = 7,
    GainExpWithCrash = 8,
    GainExpWithDrift = 9,
    FindSecretRoom = 10,
    CompleteMission = 11,
}

/// <summary>Where a quest is shown.</summary>
public enum QuestVisibility
{
    Garage = 0,
    Freemode = 1,
}

public enum TypeMission
{
    Normal = 0,
    Slingshot = 1,
}

/// <summary>Money or gold.</summary>
public enum TypeReward
{
    Money = 0,
    Coin = 1,
}

/// <summary>Which page of the map choice the garage reopens after a map (the session's <c>LastMap</c>).</summary>
public enum LastMapChoosePosition
{
    Garage = 0,
    MainPage = 1,
    Trials_CrashArena = 2,
    Trials_Derby = 3,
    Trials_FreemodeAcc = 4,
    CrashArenas = 5,
    Derby = 6,
    /// <summary>The slingshot trials' page.</summary>
    Trials_Slingshot = 7,
}

/// <summary>The garage screen's windows.</summary>
public enum OpenedWindow
{
    main = 0,
    upgradespanel = 1,
    upgradesitems = 2,
    mode_choose = 3,
    map_choose = 4,
    derbymap_choose = 5,
    slingshot_map_choose = 6,
    crasharenamap_choose = 7,
    freemodeaccmap_choose = 8,
    city_choose = 9,
    mission_choose = 10,
    outoffuelpopup = 11,
    garage = 12,
}

/// <summary>The upgradable stats.</summary>
public enum UpgradeType
{
    engine = 0,
    nitro = 1,
    control = 2,
    durability = 3,
}

/// <summary>Kinds of score the score canvas shows.</summary>
public enum ScoreType
{
    drift = 0,
    crash = 1,
    airtime = 2,
    barrelroll = 3,
    flip = 4,
    launchspeed = 5,
}

/// <summary>Achievements of the game-services layer.</summary>
public enum AchievementNames
{
    FirstSteps = 0,
    Amateur = 1,
    Pro = 2,
    Master = 3,
    FirstPurchase = 4,
    NeedABiggerGarage = 5,
    VehicleFleet = 6,
    Collector = 7,
    Insane = 8,
}
