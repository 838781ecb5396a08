namespace CrumpleZone.Core;

/// <summary>
/// What lasts across scene loads but not across a restart: the map-choice page to reopen, the trial or mission to
/// start once a map has loaded, the derby trial that runs, garage visits, whether the daily reward was offered, and
/// the three remote switches read at start. One component in the start-up scene, kept alive with
/// <see cref="DontDestroy"/>; nothing of it is stored.
/// </summary>
public sealed class SessionData : Component
{
    private static bool _dailyRewardFallback;

    static SessionData()
    {
        Engine.ResetHooks += () =>
        {
            Instance = null;
            _dailyRewardFallback = false;
        };
    }

    public static SessionData? Instance { get; private set; }

    // ---- remote switches, copied once per run ----

    /// <summary>The garage shows the cross-promotion popup every <see cref="GarageLoadsDelay"/>-th start.</summary>
    public bool ShowCrossPromo;
    /// <summary>False: elements that make room for the banner take its place.</summary>
    public bool ShowBanner = true;
    /// <summary>Spacing, in garage starts, of the cross-promotion popup.</summary>
    public int GarageLoadsDelay = 3;

    // ---- run state ----

    public bool DailyRewardWasShown;
    /// <summary>Garage scene starts counted by the garage.</summary>
    public int GarageSceneLoads;
    /// <summary>Trial id to start once the map has loaded.</summary>
    public int Mission2Start;
    /// <summary>Number of the last series page built.</summary>
    public int SerieNumber;
    /// <summary>Spawn point index on big maps (−1 = the map's own choice).</summary>
    public int Location = -1;
    public bool StartMission;
    /// <summary>Index into <see cref="derbyTrialDatas"/> of the derby trial to run.</summary>
    public int DerbyTrial2StartIndex;
    public bool IsStartDerbyTrial;
    /// <summary>The page of the map choice the garage reopens.</summary>
    public LastMapChoosePosition LastMap = LastMapChoosePosition.Garage;

    /// <summary>The derby trials, set by the start-up scene (data); nothing changes them at run time.</summary>
    public List<DerbyTrialData> derbyTrialDatas = new();

    public override void Awake()
    {
        var other = Instance;
        if (other.Alive() && !ReferenceEquals(other, this))
        {
            // The start-up objects exist once per run; a second copy (the start-up scene entered again) leaves.
            DebugLog.Log("[SessionData].Awake() a session already exists; the second copy is removed");
            GameObject.Destroy(GameObject);
            return;
        }
        Instance = this;
        DailyRewardWasShown = false;
        StartMission = false;
        IsStartDerbyTrial = false;
        GarageSceneLoads = 0;
        LastMap = LastMapChoosePosition.Garage;
        ShowCrossPromo = RemoteConfig.ShowCrossPromo;
        ShowBanner = RemoteConfig.ShowBanner;
        GarageLoadsDelay = RemoteConfig.GarageLoadsDelay;

        // The player data's "daily reward offered in this run" flag lives here from now on.
        PlayerDataHooks.GetDailyRewardWasShown = () => Instance.Alive() ? Instance!.DailyRewardWasShown : _dailyRewardFallback;
        PlayerDataHooks.SetDailyRewardWasShown = v =>
        {
            if (Instance.Alive()) Instance!.DailyRewardWasShown = v;
            else _dailyRewardFallback = v;
        };
    }

    public override void OnDestroy()
    {
        if (!ReferenceEquals(Instance, this)) return;
        _dailyRewardFallback = DailyRewardWasShown;
        Instance = null;
    }

    /// <summary>
    /// The derby trial at an index of <see cref="derbyTrialDatas"/>, or null (with a log line) when the index is
    /// outside the list, so a stale or wrong index skips the trial instead of stopping the game.
    /// </summary>
    public DerbyTrialData? GetDerbyTrial(int index)
    {
        if (index >= 0 && index < derbyTrialDatas.Count) return derbyTrialDatas[index];
        DebugLog.Log($"[SessionData].GetDerbyTrial() index {index} is outside the {derbyTrialDatas.Count} derby trials; skipped");
        return null;
    }

    /// <summary>The derby trial chosen to run (<see cref="DerbyTrial2StartIndex"/>), or null when that index is outside the list.</summary>
    public DerbyTrialData? CurrentDerbyTrial => GetDerbyTrial(DerbyTrial2StartIndex);
}
