using CrumpleZone.Crash;
using CrumpleZone.Freemode.Collectibles;
using CrumpleZone.Freemode.Run;

namespace CrumpleZone.Freemode.Missions;

/// <summary>
/// A mission's start zone in free roam: a ring of light at its start. A second after it appears it starts to watch
/// for the player's car (so a car put down inside it is not asked at once); the car inside opens the mission's
/// preview, and leaving closes it.
/// </summary>
public sealed class MissionStartTrigger : Component
{
    public const string ObjectName = "MissionStartTrigger";
    public const float ArmDelay = 1f;
    public const float Radius = 5f;

    public MissionController? _missionController { get; private set; }
    public bool Armed { get; private set; }
    public bool PlayerInside { get; private set; }

    private SphereCollider? _volume;

    public static MissionStartTrigger Create(Transform anchor)
    {
        var go = new GameObject(ObjectName, anchor);
        go.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        go.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        MissionArt.StartRing(go.Transform, Radius);
        go.AddComponent(new SphereCollider { Radius = Radius, IsTrigger = true, Enabled = false });
        return go.AddComponent<MissionStartTrigger>();
    }

    public override void OnEnable()
    {
        _missionController = GetComponentInParent<MissionController>();
        _volume = GetComponent<SphereCollider>();
        Armed = false;
        StartCoroutine(Arm());
    }

    private System.Collections.IEnumerator Arm()
    {
        yield return new WaitForSecondsRealtime(ArmDelay);
        if (_volume.Alive()) _volume!.Enabled = true;
        Armed = true;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!Armed || !PickupTrigger.IsPlayer(other) || _missionController == null) return;
        if (SessionData.Instance is { StartMission: true }) return;
        PlayerInside = true;
        _missionController.car = other.GameObject.GetComponentInParent<VehicleController>() ?? CarContainer.Instance?.GetCurrCarControllerV3();
        MissionsContainer.Instance?.SetCurrent(_missionController);
        MissionCanvas.ShowPreviewMissionPanel(_missionController);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!PickupTrigger.IsPlayer(other) || _missionController == null) return;
        PlayerInside = false;
        if (!_missionController.MissionInProgress) _missionController.car = null;
        MissionCanvas.HidePreviewMissionPanel();
    }
}
