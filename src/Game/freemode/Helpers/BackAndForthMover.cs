namespace CrumpleZone.Freemode.Helpers;

/// <summary>
/// A prop that moves between two ends: with <see cref="Loop"/> for ever (a leg of <see cref="Duration"/>, a rest of
/// <see cref="DelayAtFinishPosition"/> at each end), otherwise once when asked (<see cref="RunOnce"/>), never twice at
/// the same time. Motion follows game time, so it stops while the game is paused.
/// </summary>
public abstract class BackAndForthMover : Component
{
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; } = true;
    public float DelayAtFinishPosition { get; set; } = 1f;
    public bool isMoving { get; private set; }
    /// <summary>One-shot runs completed (for tests).</summary>
    public int Runs { get; private set; }

    protected abstract (Vector3 Start, Vector3 Finish) Ends();
    protected abstract void Apply(Vector3 value);
    /// <summary>Moves every physics step instead of every frame while looping.</summary>
    protected virtual bool StepsInPhysics => false;

    /// <summary>The object's body made kinematic (and weightless when asked), or null where it has none.</summary>
    protected Rigidbody? KinematicBody(bool weightless = false)
    {
        var body = GetComponent<Rigidbody>();
        if (body == null) return null;
        body.IsKinematic = true;
        if (weightless) body.UseGravity = false;
        return body;
    }

    public override void Start()
    {
        if (Loop) StartCoroutine(Looping());
    }

    /// <summary>A one-shot run from start to finish; a second call while it runs does nothing.</summary>
    public void RunOnce()
    {
        if (isMoving) return;
        StartCoroutine(Once());
    }

    private IEnumerator Looping()
    {
        var (a, b) = Ends();
        while (true)
        {
            yield return Leg(a, b, StepsInPhysics);
            yield return new WaitForSeconds(DelayAtFinishPosition);
            (a, b) = (b, a);
        }
    }

    private IEnumerator Once()
    {
        isMoving = true;
        var (a, b) = Ends();
        yield return Leg(a, b, false);
        isMoving = false;
        Runs++;
    }

    private IEnumerator Leg(Vector3 from, Vector3 to, bool physics)
    {
        var elapsed = 0f;
        while (elapsed < Duration)
        {
            elapsed += physics ? Time.FixedDeltaTime : Time.DeltaTime;
            Apply(Vector3.Lerp(from, to, Math.Clamp(elapsed / MathF.Max(1e-4f, Duration), 0f, 1f)));
            yield return physics ? new WaitForFixedUpdate() : null;
        }
    }
}

/// <summary>Swings the object between its start position + <see cref="PosDelta"/> and − <see cref="PosDelta"/>.</summary>
public sealed class MovePosition : BackAndForthMover
{
    private Vector3 _origin;
    private bool _haveOrigin;

    public Vector3 PosDelta { get; set; }

    public override void Awake()
    {
        _origin = Transform.Position;
        _haveOrigin = true;
    }

    protected override (Vector3 Start, Vector3 Finish) Ends()
    {
        if (!_haveOrigin) Awake();
        return (_origin + PosDelta, _origin - PosDelta);
    }

    protected override void Apply(Vector3 value) => Transform.Position = value;
}

/// <summary>Moves the object between two world positions.</summary>
public sealed class TweenPosition : BackAndForthMover
{
    public Vector3 StartPosition { get; set; }
    public Vector3 FinishPosition { get; set; }
    protected override (Vector3 Start, Vector3 Finish) Ends() => (StartPosition, FinishPosition);
    protected override void Apply(Vector3 value) => Transform.Position = value;
}

/// <summary>Moves a kinematic body between two world positions (in the physics step while looping).</summary>
public sealed class MoveRigidbody : BackAndForthMover
{
    private Rigidbody? _body;

    public Vector3 StartPosition { get; set; }
    public Vector3 FinishPosition { get; set; }

    public override void Awake() => _body = KinematicBody();

    protected override bool StepsInPhysics => true;
    protected override (Vector3 Start, Vector3 Finish) Ends() => (StartPosition, FinishPosition);

    protected override void Apply(Vector3 value)
    {
        if (_body.Alive()) _body!.MovePosition(value);
        else Transform.Position = value;
    }
}

/// <summary>Turns a kinematic, weightless body between two sets of Euler angles (degrees, per axis).</summary>
public sealed class TweenRotation : BackAndForthMover
{
    private Rigidbody? _body;

    public Vector3 StartRotation { get; set; }
    public Vector3 FinishRotation { get; set; }

    public override void Awake() => _body = KinematicBody(weightless: true);

    protected override (Vector3 Start, Vector3 Finish) Ends() => (StartRotation, FinishRotation);

    protected override void Apply(Vector3 value)
    {
        var q = MathUtil.FromEulerDegrees(value);
        if (_body.Alive()) _body!.MoveRotation(q);
        else Transform.Rotation = q;
    }
}
