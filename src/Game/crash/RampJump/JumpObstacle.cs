namespace CrumpleZone.Crash.RampJump;

/// <summary>
/// A piece of the landing zone's obstacles (a crate, a drum, a bale): it waits asleep until something hits it, moves
/// itself and everything under it to the physics layer "Obstacle" (the default layer when the scene has none, with
/// an error in the log), and the first time the player's car or a bot car ("Player" or "AI") hits it, it pays its
/// points as a crash bonus of the ramp jump. Later hits pay nothing.
/// </summary>
public sealed class JumpObstacle : Component
{
    public const string LayerName = "Obstacle";
    public const string PlayerTag = "Player";
    public const string BotTag = "AI";

    // ---- settings ----

    public string obstacleName { get; set; } = LayerName;
    public int points { get; set; } = 10;
    /// <summary>The piece lies asleep until hit.</summary>
    public bool isSleeping { get; set; } = true;

    // ---- state ----

    public bool isCrashed { get; private set; }

    public override void Start()
    {
        // Before the first physics step: the stack waits still instead of settling.
        if (isSleeping) GetComponentInChildren<Rigidbody>()?.Sleep();
        var layer = LayerMask.NameToLayer(obstacleName);
        if (layer < 0)
        {
            DebugLog.LogError($"[JumpObstacle].Start() no physics layer '{obstacleName}'; '{GameObject.Name}' goes to the default layer");
            layer = LayerMask.Default;
        }
        SetLayer(Transform, layer);
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        foreach (var child in t.Children) SetLayer(child, layer);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (isCrashed || !IsCar(collision)) return;
        isCrashed = true;
        RampJumpGameController.Instance?.AddCrashBonus(points);
    }

    /// <summary>The other side is a car of the player or a bot: its collider's object, or the body it belongs to, carries the tag.</summary>
    private static bool IsCar(Collision collision)
    {
        if (IsCarTag(collision.GameObject.Tag)) return true;
        var body = collision.Rigidbody;
        return body != null && IsCarTag(body.GameObject.Tag);
    }

    private static bool IsCarTag(string tag) => tag is PlayerTag or BotTag;
}
