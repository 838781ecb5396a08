using CrumpleZone.Damage.Breakables;

namespace CrumpleZone.Crash.Props;

/// <summary>
/// A pool over a builder: reuses copies that have been switched off (a bomb hides itself when it goes off) and
/// builds a new one when none is free.
/// </summary>
public sealed class SimpleObjectPool : IObjectPool
{
    private readonly Func<GameObject> _build;
    private readonly List<GameObject> _items = new();

    public SimpleObjectPool(Func<GameObject> build) => _build = build;

    public int Count => _items.Count;

    public GameObject? Spawn(Vector3 position, Quaternion rotation)
    {
        _items.RemoveAll(static g => g.IsDestroyed);
        var go = _items.FirstOrDefault(static g => !g.ActiveSelf);
        if (go == null)
        {
            go = _build();
            _items.Add(go);
        }
        go.SetActive(false);
        go.Transform.SetPositionAndRotation(position, rotation);
        var body = go.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        go.SetActive(true);
        return go;
    }
}

/// <summary>
/// Throws a bomb at the player's car every <see cref="ThrowTimer"/> seconds of game time: a pooled bomb appears at
/// the thrower, unturned, and its body gets an impulse of (car − bomb) × 5.
/// </summary>
public sealed class BombThrower : Component
{
    public const float ImpulsePerMetre = 5f;

    /// <summary>Builds one bomb (used when no <see cref="Pool"/> is given).</summary>
    public Func<GameObject>? BombTemplate { get; set; }
    public IObjectPool? Pool { get; set; }
    public float ThrowTimer { get; set; } = 4f;
    /// <summary>The target; the car container's current car when not set.</summary>
    public Transform? Target { get; set; }

    public float time { get; private set; }
    public int Thrown { get; private set; }

    public override void Update()
    {
        time += Time.DeltaTime;
        if (time < ThrowTimer) return;
        time = 0f;
        Throw();
    }

    private void Throw()
    {
        if (Pool == null && BombTemplate != null) Pool = new SimpleObjectPool(BombTemplate);
        var target = Target != null && !Target.GameObject.IsDestroyed ? Target : CarContainer.Instance?.currCar?.Transform;
        if (Pool == null || target == null) return;
        var bomb = Pool.Spawn(Transform.Position, Quaternion.Identity);
        if (bomb == null) return;
        Thrown++;
        var body = bomb.GetComponent<Rigidbody>();
        if (body.Alive()) body!.AddForce((target.Position - bomb.Transform.Position) * ImpulsePerMetre, ForceMode.Impulse);
    }
}
