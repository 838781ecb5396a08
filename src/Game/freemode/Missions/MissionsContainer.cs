using CrumpleZone.Freemode.Run;

namespace CrumpleZone.Freemode.Missions;

/// <summary>
/// Every mission of a map. On its first frame it collects them; a trial entered from the garage prepares the
/// mission the session names, otherwise every mission not yet won shows its start zone. While one mission is
/// prepared or runs, the others are put away.
/// </summary>
public sealed class MissionsContainer : SceneInstance<MissionsContainer>
{
    public List<MissionController> MissionControllers { get; } = new();
    public MissionController? CurrentMissionController { get; private set; }
    /// <summary>The visit began as a trial chosen in the garage (not in a start zone).</summary>
    public bool StartedAsTrial { get; private set; }

    public override void Start()
    {
        Collect();
        var session = SessionData.Instance;
        if (session is { StartMission: true })
        {
            var mission = MissionControllers.FirstOrDefault(m => m.MissionId == session.Mission2Start);
            if (mission != null)
            {
                StartedAsTrial = true;
                mission.PreStartMission();
                return;
            }
            DebugLog.Log($"[MissionsContainer].Start() no mission {session.Mission2Start} on {SceneManager.ActiveScene.Name}; free roam");
            return;
        }
        EnableMissions();
    }

    public void Collect()
    {
        MissionControllers.Clear();
        MissionControllers.AddRange(GetComponentsInChildren<MissionController>(includeInactive: true));
    }

    /// <summary>Every mission not yet won (no stars stored) gets its start zone; the others stay as they are.</summary>
    public void EnableMissions()
    {
        foreach (var m in MissionControllers)
        {
            if (m.Alive() && m.StoredStars() == 0) m.EnableMission();
        }
    }

    /// <summary>Makes a mission the current one and puts the others' objects away.</summary>
    public void DisableMissionsExceptCurrent(MissionController current)
    {
        CurrentMissionController = current;
        foreach (var m in MissionControllers)
        {
            if (m.Alive() && m != current) m.GameObject.SetActive(false);
        }
    }

    /// <summary>The mission shown in the preview becomes current (the free-mode screen tells it).</summary>
    public void SetCurrent(MissionController? mission) => CurrentMissionController = mission;

    public bool IsMissionInProgress() => CurrentMissionController is { MissionInProgress: true } m && m.Alive();

    public int GetTotalMissionsCount() => MissionControllers.Count;

    public int GetFinishedMissionsCount() => MissionControllers.Count(m => m.Alive() && m.MissionFinished);

    /// <summary>The mission shown, prepared or running: the container's, else the free-mode screen's.</summary>
    public static MissionController? Current =>
        Instance is { CurrentMissionController: { } m } && m.Alive() ? m : MissionCanvas.CurrentMission as MissionController;
}
