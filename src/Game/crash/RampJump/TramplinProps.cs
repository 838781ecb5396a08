namespace CrumpleZone.Crash.RampJump;

/// <summary>
/// A moving launch pad: when the player's car or a bot car drives into its volume while the pad is not cooling down,
/// the pad slides in physics steps along the straight line from where it lay on its first frame to
/// <see cref="positionToMove"/> in <see cref="duration"/> seconds, kicking the car up, then cools down for
/// <see cref="coolDownTime"/> seconds of game time. It stays up until the next car, which starts it from the bottom
/// again.
/// </summary>
public sealed class TramplinProps : Component
{
    // ---- settings ----

    public Vector3 positionToMove { get; set; }
    public float duration { get; set; } = 0.3f;
    public float coolDownTime { get; set; } = 2f;

    // ---- state ----

    public Vector3 startPosition { get; private set; }
    public bool isCoolDown { get; private set; }
    /// <summary>How often the pad has been set off.</summary>
    public int Launches { get; private set; }
    private Rigidbody? _body;

    public override void Start()
    {
        startPosition = Transform.Position;
        _body = GetComponent<Rigidbody>();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (isCoolDown || !IsCar(other)) return;
        StartCoroutine(Move());
    }

    private static bool IsCar(Collider other)
    {
        if (other.GameObject.Tag is JumpObstacle.PlayerTag or JumpObstacle.BotTag) return true;
        var body = other.AttachedRigidbody;
        return body != null && body.GameObject.Tag is JumpObstacle.PlayerTag or JumpObstacle.BotTag;
    }

    private IEnumerator Move()
    {
        isCoolDown = true;
        Launches++;
        var counter = 0f;
        var length = MathF.Max(duration, 1e-4f);
        while (true)
        {
            yield return new WaitForFixedUpdate();
            counter += Time.FixedDeltaTime;
            var at = Vector3.Lerp(startPosition, positionToMove, Math.Clamp(counter / length, 0f, 1f));
            if (_body.Alive()) _body!.MovePosition(at);
            else Transform.Position = at;
            if (counter >= duration) break;
        }
        yield return new WaitForSeconds(coolDownTime);
        isCoolDown = false;
    }
}
