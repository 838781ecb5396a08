namespace CrumpleZone.Damage.Dummy;

/// <summary>
/// The ejector the head-on-wall, side-impact and ramp tests add to the player's car (with <see cref="CrashTestEjector.CamFol"/>,
/// the level's look-at camera): the crash-test throw on the first wall contact, with a diagnostic line.
/// </summary>
public sealed class ejectManeken : CrashTestEjector
{
    protected override void OnWallContact() => DebugLog.Log("[ejectManeken].OnCollisionEnter() EJECT COLLISION");
}
