namespace CrumpleZone.Crash.Levels;

/// <summary>
/// A crash level's trigger volume (in front of the obstacle, at the jump, before the walls, the wall test's speed
/// trap): every body entering it is reported to the level, whose rules say what counts and what it does.
/// </summary>
public sealed class ImpactTrigger : Component, IBodyTriggerReceiver
{
    /// <summary>Bodies reported so far.</summary>
    public int Entries { get; private set; }

    public void OnBodyTriggerEnter(Rigidbody? body, Collider firstCollider)
    {
        if (body == null) return;
        var level = CrashLevelController.Instance;
        if (level == null) return;
        Entries++;
        level.TriggerEntered(body);
    }

    public void OnBodyTriggerExit(Rigidbody? body, Collider lastCollider) { }
}
