/*
 * Passes the show and hide calls of IMissionPanels to the two panels that MissionPanelsBuilder
 * sets, dropping a call whose panel is not alive.
 */
using CrumpleZone.Freemode.Run;

namespace CrumpleZone.Freemode.Missions;

/// <summary>The free-mode screen's way to a mission's start and results panels.</summary>
public sealed class MissionPanelsView : Component, IMissionPanels
{
    public StartMissionPanel? StartPanel { get; set; }
    public FinishMissionPanel? Finish { get; set; }

    public void ShowStartMissionPanel(IFreemodeMission mission)
    {
        // The panel needs the concrete MissionController, so another kind of mission is silently
        // ignored.
        if (mission is MissionController m && StartPanel.Alive()) StartPanel!.ShowStartMissionPanel(m);
    }

    public void ShowFinishMissionPanel(IFreemodeMission mission)
    {
        if (mission is MissionController m && Finish.Alive()) Finish!.ShowFinishMissionPanel(m);
    }

    public void HideFinishMissionPanel()
    {
        if (Finish.Alive()) Finish!.HideFinishMissionPanel();
    }
}
