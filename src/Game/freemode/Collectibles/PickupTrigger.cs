namespace CrumpleZone.Freemode.Collectibles;

/// <summary>
/// One pick-up. When a collider of the player's car enters it, it tells its container once and goes away; the other
/// colliders of the same car that touch it in the same step find it taken and pay nothing.
/// </summary>
public abstract class PickupTrigger : Component
{
    public const string PlayerTag = "Player";

    private bool _taken;

    /// <summary>Its number on the map, given by the container at the start.</summary>
    public int CoinNumber { get; set; } = -1;
    public PickupContainer? Container { get; set; }
    public bool Taken => _taken;

    public override void OnTriggerEnter(Collider other)
    {
        if (_taken || !IsPlayer(other)) return;
        _taken = true;
        var container = Container.Alive() ? Container : GetComponentInParent<PickupContainer>();
        container?.CoinCollected(CoinNumber);
        GameObject.Destroy(GameObject);
    }

    /// <summary>The collider belongs to the player's car: it, or the body it moves with, is tagged "Player".</summary>
    public static bool IsPlayer(Collider other)
    {
        if (other.GameObject.Tag == PlayerTag) return true;
        var body = other.AttachedRigidbody;
        return body != null && body.GameObject.Tag == PlayerTag;
    }
}

/// <summary>A money coin.</summary>
public sealed class CoinTrigger : PickupTrigger
{
}

/// <summary>A gold piece.</summary>
public sealed class SecondCurrencyTrigger : PickupTrigger
{
}
