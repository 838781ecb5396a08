namespace CrumpleZone.Damage.Dummy;

/// <summary>
/// The ragdoll dummy: eleven jointed bodies under this object (hips, torso, head, upper and lower arms, thighs,
/// shins), with <see cref="hips"/> the root body. It waits inactive in its car, in the seated pose at the seat, until
/// <see cref="Release"/> throws it out: it leaves the car, wakes up where it sat and flies off with the given
/// velocity, tumbling forward a little, and does not touch the car it left until it is clear of it.
/// A dummy is released once; later calls are ignored.
/// </summary>
public sealed class Character : Component
{
    private readonly List<Rigidbody> _parts = new();
    private readonly List<Link> _links = new();
    private readonly List<(Collider Mine, Collider Car)> _ignoredWithCar = new();
    // Per part: how much the air slows it (limbs more than the trunk, so they trail and flap) and the spin it gets
    // as the dummy leaves the seat (in the dummy's own axes, rad/s at a launch of 50 m/s).
    private readonly List<float> _airDrag = new();
    private readonly List<Vector3> _flail = new();

    /// <summary>Two joined bodies and the joint's pivot in each one's frame (as built).</summary>
    internal readonly record struct Link(Rigidbody Child, Vector3 ChildAnchor, Rigidbody Parent, Vector3 ParentAnchor);

    /// <summary>The root body; the launch velocity is given to it.</summary>
    public Rigidbody? hips { get; set; }

    /// <summary>Every body of the dummy, hips first.</summary>
    public IReadOnlyList<Rigidbody> Parts => _parts;

    /// <summary>Number of joints.</summary>
    public int JointCount => _links.Count;

    /// <summary>The joints as built (pivots in each body's frame).</summary>
    internal IReadOnlyList<Link> Links => _links;

    /// <summary>The car the dummy sits in (its collisions with it wait until the dummy is clear of it).</summary>
    public GameObject? HomeCar { get; set; }

    /// <summary>Game seconds after the release before the dummy may touch the car it left (then only once clear of it).</summary>
    public float CarCollisionDelay { get; set; } = 0.5f;

    /// <summary>
    /// Air resistance of the tumbling dummy, as the speed (m/s) at which it would stop gaining speed in a fall: each
    /// part is slowed by g × (speed / this)² against its motion. 0 switches the air off.
    /// </summary>
    public float TerminalSpeed { get; set; } = 20f;

    /// <summary>How fast the dummy pitches forward as it leaves (rad/s per m/s of launch speed), and the cap.</summary>
    public float TumblePerSpeed { get; set; } = 0.06f;
    public float MaxTumble { get; set; } = 5f;

    // ---- state ----

    public bool Released { get; private set; }
    /// <summary>Velocity given to the hips at the release.</summary>
    public Vector3 LaunchVelocity { get; private set; }
    /// <summary>Game time of the release.</summary>
    public float ReleaseTime { get; private set; }
    /// <summary>True while collisions with the car it left are still off.</summary>
    public bool IgnoringCar => _ignoredWithCar.Count > 0;

    internal void AddPart(Rigidbody body, float airDrag = 1f, Vector3 flail = default)
    {
        _parts.Add(body);
        _airDrag.Add(airDrag);
        _flail.Add(flail);
        if (hips == null) hips = body;
    }

    internal void AddLink(Link link) => _links.Add(link);

    /// <summary>Distance in metres between the two sides of joint <paramref name="index"/>'s pivot (0 while it holds perfectly).</summary>
    public float JointGap(int index)
    {
        var l = _links[index];
        return Vector3.Distance(l.Child.Transform.TransformPoint(l.ChildAnchor), l.Parent.Transform.TransformPoint(l.ParentAnchor));
    }

    /// <summary>The widest joint gap now (m).</summary>
    public float MaxJointGap()
    {
        var max = 0f;
        for (var i = 0; i < _links.Count; i++) max = MathF.Max(max, JointGap(i));
        return max;
    }

    /// <summary>
    /// Throws the dummy out: it leaves its parent keeping its pose, wakes up, and its hips get
    /// <paramref name="velocity"/>; the other parts move with them, the whole dummy pitching forward about its
    /// hips. Answers false (and does nothing) when it was released before.
    /// </summary>
    public bool Release(Vector3 velocity)
    {
        if (Released || GameObject.IsDestroyed) return false;
        Released = true;
        if (!float.IsFinite(velocity.X) || !float.IsFinite(velocity.Y) || !float.IsFinite(velocity.Z)) velocity = Vector3.Zero;
        LaunchVelocity = velocity;
        ReleaseTime = Time.GameTime;
        var car = HomeCar ?? Transform.Parent?.Root.GameObject;
        Transform.SetParent(null, true);
        GameObject.SetActive(true);

        var root = hips ?? (_parts.Count > 0 ? _parts[0] : null);
        var pivot = root?.Transform.Position ?? Transform.Position;
        var side = Vector3.Cross(Vector3.UnitY, velocity with { Y = 0 });
        var tumble = side.LengthSquared() > 1e-6f
            ? Vector3.Normalize(side) * MathF.Min(MaxTumble, velocity.Length() * TumblePerSpeed)
            : Vector3.Zero;
        var flailShare = MathF.Min(1.5f, velocity.Length() / 50f);
        for (var i = 0; i < _parts.Count; i++)
        {
            var part = _parts[i];
            if (!part.Alive()) continue;
            var offset = part == root ? Vector3.Zero : part.Transform.Position - pivot;
            part.Velocity = velocity + Vector3.Cross(tumble, offset);
            // The whole dummy pitches forward; the limbs are flung about on top of that.
            part.AngularVelocity = tumble + Vector3.Transform(_flail[i], Transform.Rotation) * flailShare;
        }

        if (car.Alive() && car != GameObject) IgnoreCar(car!);
        DummyEjection.Record(this);
        return true;
    }

    /// <summary>Moves the whole dummy (every part together, keeping their velocities).</summary>
    public void Shift(Vector3 delta)
    {
        if (delta == Vector3.Zero || GameObject.IsDestroyed) return;
        Transform.Position += delta;
    }

    public override void OnDestroy() => RestoreCarCollisions();

    public override void FixedUpdate()
    {
        if (!Released || TerminalSpeed <= 0f) return;
        var k = 9.81f / (TerminalSpeed * TerminalSpeed);
        for (var i = 0; i < _parts.Count; i++)
        {
            var part = _parts[i];
            if (!part.Alive() || part.IsSleeping) continue;
            var v = part.Velocity;
            var speed = v.Length();
            if (speed < 1f) continue;
            part.AddForce(-v * (k * _airDrag[i] * speed), ForceMode.Acceleration);
        }
    }

    private void IgnoreCar(GameObject car)
    {
        var mine = GetComponentsInChildren<Collider>(true);
        foreach (var c in car.GetComponentsInChildren<Collider>(true))
        {
            if (c.IsTrigger) continue;
            foreach (var m in mine)
            {
                if (Physics.GetIgnoreCollision(m, c)) continue;
                Physics.IgnoreCollision(m, c);
                _ignoredWithCar.Add((m, c));
            }
        }
        if (_ignoredWithCar.Count > 0 && IsActiveAndEnabled) StartCoroutine(RestoreWhenClear());
    }

    private IEnumerator RestoreWhenClear()
    {
        yield return new WaitForSeconds(CarCollisionDelay);
        // Touching the car again while still inside it would shoot the dummy out sideways: wait until it is clear.
        var waited = 0f;
        while (OverlapsCar() && waited < 5f)
        {
            waited += Time.DeltaTime;
            yield return null;
        }
        RestoreCarCollisions();
    }

    private bool OverlapsCar()
    {
        foreach (var (mine, car) in _ignoredWithCar)
        {
            if (!mine.Alive() || !car.Alive() || !mine.GameObject.ActiveInHierarchy || !car.GameObject.ActiveInHierarchy) continue;
            var a = mine.Bounds;
            var b = car.Bounds;
            if (a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z) return true;
        }
        return false;
    }

    private void RestoreCarCollisions()
    {
        foreach (var (mine, car) in _ignoredWithCar)
        {
            Physics.IgnoreCollision(mine, car, false);
        }
        _ignoredWithCar.Clear();
    }
}
