namespace CrumpleZone.Freemode.Missions;

/// <summary>A checkpoint of a mission: it knows its mission and the start delay it hands on (3 on a mission's first leg).</summary>
public abstract class Checkpoint : Component
{
    public MissionController? _missionController { get; protected set; }
    public int StartDelay { get; set; }

    protected MissionController? Mission => _missionController.Alive() ? _missionController : _missionController = GetComponentInParent<MissionController>();
}
