using CrumpleZone.Freemode.Collectibles;

namespace CrumpleZone.Freemode.Missions;

/// <summary>
/// The standard checkpoint, made while a mission runs: a gate over the road and a round trigger volume. The first
/// collider of the player's car to enter it passes it; the car's other colliders entering in the same step find it
/// passed already, so it counts once.
/// </summary>
public sealed class CheckPointTrigger : Checkpoint
{
    public const string ObjectName = "CheckPointTrigger";
    /// <summary>How near the anchor the car must come (m).</summary>
    public const float Radius = 8f;

    public bool Passed { get; private set; }

    public static CheckPointTrigger Create(Transform anchor)
    {
        var go = new GameObject(ObjectName, anchor);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;
        MissionArt.Gate(go.Transform, Radius);
        var volume = new GameObject("Volume", go.Transform);
        volume.Transform.LocalPosition = new Vector3(0, 2f, 0);
        volume.AddComponent(new SphereCollider { Radius = Radius, IsTrigger = true });
        volume.AddComponent<CheckPointVolume>();
        return go.AddComponent<CheckPointTrigger>();
    }

    public override void Awake() => _missionController = GetComponentInParent<MissionController>();

    public void Enter(Collider other)
    {
        if (Passed || !PickupTrigger.IsPlayer(other)) return;
        Passed = true;
        Mission?.PlayerEnteredCheckPoint();
        GameObject.Destroy(GameObject);
    }
}

/// <summary>The trigger volume of a standard checkpoint (a child, so the gate's art can sit at the anchor).</summary>
public sealed class CheckPointVolume : Component
{
    public override void OnTriggerEnter(Collider other) => Transform.Parent?.GameObject.GetComponent<CheckPointTrigger>()?.Enter(other);
}
