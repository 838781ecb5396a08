namespace CrumpleZone.Damage.Dummy;

/// <summary>
/// What the driver figure's ground sensor tells the finish zone of the level (the zone registers itself here, and
/// goes with its scene): the finish camera stops following, and the end comes after a short wait.
/// </summary>
public interface IFinishZoneEnd
{
    void StopFinishCamera();

    void StartEndTimerCoroutine(float time);
}

/// <summary>The finish zone of the scene being played, or none.</summary>
public static class FinishZoneLink
{
    static FinishZoneLink() => Engine.ResetHooks += () => Current = null;

    public static IFinishZoneEnd? Current { get; set; }
}

/// <summary>
/// The ground sensor on a part of the driver figure in levels that end in a finish zone: the first time the part
/// touches the ground (tagged "Plane") the finish camera stops following and the run ends a tenth of a second later.
/// Later contacts are ignored. A wreck switches it off before the figure is thrown out.
/// </summary>
public sealed class FallDetection : Component, IDummyFallSensor
{
    public const string GroundTag = "Plane";
    public const float EndAfter = 0.1f;

    public bool FirstCol { get; private set; }

    public override void OnCollisionEnter(Collision collision)
    {
        if (FirstCol || !Enabled || !collision.GameObject.CompareTag(GroundTag)) return;
        FirstCol = true;
        var zone = FinishZoneLink.Current;
        if (zone == null) return;
        zone.StopFinishCamera();
        zone.StartEndTimerCoroutine(EndAfter);
    }
}
