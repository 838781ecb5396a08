namespace CrumpleZone.Freemode.Run;

/// <summary>What the free-mode screen asks of a checkpoint mission of the map (the missions plug in here).</summary>
public interface IFreemodeMission
{
    int MissionId { get; }
    float Mission_Reward3 { get; }
    void PreStartMission();
    void FinishMission();
    void ExitMission();
}

/// <summary>The start and results panels of a mission, as the free-mode screen drives them.</summary>
public interface IMissionPanels
{
    void ShowStartMissionPanel(IFreemodeMission mission);
    void ShowFinishMissionPanel(IFreemodeMission mission);
    void HideFinishMissionPanel();
}
