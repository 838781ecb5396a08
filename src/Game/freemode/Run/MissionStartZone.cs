namespace CrumpleZone.Freemode.Run;

/// <summary>
/// Where a mission of the map starts. The missions themselves come later; until then the zone is a landmark whose
/// entry is only noted, and it hides itself in a mission run like every other free-roam marker.
/// </summary>
public sealed class MissionStartZone : Component
{
    public int MissionId { get; set; }

    /// <summary>Whether the player's car stands in the zone.</summary>
    public bool PlayerInside { get; private set; }

    public override void Start()
    {
        if (SessionData.Instance is { StartMission: true }) GameObject.SetActive(false);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (Collectibles.PickupTrigger.IsPlayer(other)) PlayerInside = true;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (Collectibles.PickupTrigger.IsPlayer(other)) PlayerInside = false;
    }
}
