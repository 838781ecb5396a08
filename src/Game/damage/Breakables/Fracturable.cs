namespace CrumpleZone.Damage.Breakables;

/// <summary>One pre-broken piece of a <see cref="Fracturable"/>: its mass once it comes loose.</summary>
public sealed class FracturePiece : Component
{
    public float Mass { get; set; } = 10f;
}

/// <summary>
/// An object made of pre-broken pieces (a brick wall, a stack of blocks, a crate) that stands as one solid, fixed piece
/// until something heavy enough hits it fast enough; then it falls apart into its pieces, each a loose body, which
/// are cleared after <see cref="PieceLifetime"/>.
///
/// The object carries the whole look (its renderers) and the solid colliders; the pieces wait, switched off, under
/// the child <see cref="PiecesRoot"/> ("Pieces"), each with a <see cref="FracturePiece"/>, a renderer and a box
/// collider. A trigger collider on the object, a little larger than the solid one, is the early warning: a body that
/// enters it fast enough breaks the object before it touches it, so a car drives through instead of stopping dead and
/// then pushing the pieces. A hit that comes without the warning breaks it too, and the car gets back the speed the
/// solid object took from it in that step. Light touches (too slow or too light) leave it standing.
/// A hit by the player's car counts one broken wall for the quests.
/// </summary>
public sealed class Fracturable : Component, IBodyTriggerReceiver
{
    public const string PiecesName = "Pieces";

    private readonly List<Collider> _solid = new();
    private readonly List<Collider> _sensors = new();
    private readonly HashSet<Rigidbody> _near = new();
    private readonly Dictionary<Rigidbody, (Vector3 Linear, Vector3 Angular, int Step)> _before = new();
    private int _step;
    private Transform? _pieces;
    private Random _random = new(1);

    // ---- settings ----

    /// <summary>Speed (m/s) towards the object at which a hit breaks it.</summary>
    public float MinSpeed { get; set; } = 5f;
    /// <summary>Bodies lighter than this (kg) never break it (flying pieces of another wall, say).</summary>
    public float MinMass { get; set; } = 50f;
    /// <summary>Where the loose pieces are collected, one child per broken object; none = the scene's top level.</summary>
    public Transform? DebrisRoot { get; set; }
    /// <summary>Seconds of game time a loose piece lasts (0 = it stays).</summary>
    public float PieceLifetime { get; set; } = 8f;
    /// <summary>Up to this many seconds more per piece, so they do not all vanish in the same frame.</summary>
    public float LifetimeSpread { get; set; } = 2f;
    /// <summary>Random speed (m/s) each piece gets as it comes loose.</summary>
    public float PieceSpread { get; set; } = 0.6f;
    /// <summary>
    /// Share of the hitter's velocity the pieces at the point of impact get, falling off with the square of the
    /// distance to none at <see cref="InheritRadius"/>. A little over 1: what a car hits flies off ahead of it (a
    /// heavy body knocks a light one faster than itself) instead of being run into again and thrown back over it.
    /// </summary>
    public float InheritShare { get; set; } = 1.15f;
    /// <summary>Metres from the point of impact within which pieces are carried along: about a car's width either side.</summary>
    public float InheritRadius { get; set; } = 2.4f;
    /// <summary>Share of its speed from before the hit the breaking body keeps (1 = it drives on as if through air, then meets the pieces).</summary>
    public float KeepHitterSpeed { get; set; } = 1f;
    /// <summary>Effect shown where it breaks (from the pool); none for no effect.</summary>
    public EffectTemplate? BreakEffect { get; set; } = DestructionEffects.Dust;
    /// <summary>The named sound it breaks with (none: silent).</summary>
    public string? BreakSound { get; set; }
    /// <summary>Seed of the pieces' random push (runs are repeatable).</summary>
    public int Seed { get; set; } = 1;

    // ---- state ----

    public bool IsFractured { get; private set; }
    /// <summary>The pieces: under the object while it stands, under <see cref="DebrisRoot"/> once it broke.</summary>
    public Transform? PiecesRoot => _pieces != null && !_pieces.GameObject.IsDestroyed ? _pieces : null;
    /// <summary>The object whose hit broke it (null when broken by code).</summary>
    public GameObject? BrokenBy { get; private set; }
    /// <summary>Loose pieces made by the break.</summary>
    public int LoosePieces { get; private set; }

    /// <summary>Raised once, right after it broke.</summary>
    public event Action<Fracturable>? Fractured;

    public override void Awake()
    {
        _random = new Random(Seed);
        _pieces ??= Transform.Find(PiecesName);
        _solid.Clear();
        _sensors.Clear();
        foreach (var c in GetComponents<Collider>())
        {
            if (c.IsTrigger) _sensors.Add(c);
            else _solid.Add(c);
        }
        _pieces?.GameObject.SetActive(false);
    }

    public override void FixedUpdate()
    {
        // The velocities of the bodies close by before this step, to give back what a hit in the step takes away.
        if (IsFractured || _near.Count == 0) return;
        _step++;
        foreach (var body in _near)
        {
            if (body.Alive()) _before[body] = (body.Velocity, body.AngularVelocity, _step);
        }
    }

    public void OnBodyTriggerEnter(Rigidbody? body, Collider firstCollider)
    {
        if (IsFractured || body == null || !body.Alive()) return;
        _near.Add(body);
        if (body.IsKinematic || body.Mass < MinMass) return;
        var com = body.WorldCenterOfMass;
        var toward = ClosestSolidPoint(com) - com;
        var v = body.Velocity;
        var approach = toward.LengthSquared() > 1e-6f ? Vector3.Dot(v, Vector3.Normalize(toward)) : v.Length();
        if (approach < MinSpeed) return;
        Break(firstCollider, body, null);
    }

    public void OnBodyTriggerExit(Rigidbody? body, Collider lastCollider)
    {
        if (body == null) return;
        _near.Remove(body);
        _before.Remove(body);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (IsFractured) return;
        var body = collision.Rigidbody;
        if (body == null || body.IsKinematic || body.Mass < MinMass) return;
        var approach = collision.ContactCount > 0 ? collision.ApproachSpeed : collision.RelativeVelocity.Length();
        if (approach < MinSpeed) return;
        // This side stands still, so the other body's velocity before the step is minus the relative velocity.
        Break(collision.Collider, body, -collision.RelativeVelocity);
    }

    private void Break(Collider hitter, Rigidbody body, Vector3? velocityBefore)
    {
        // One object counts once for the quests, however many colliders of the car touched it.
        if (IsFractured) return;
        if (DestructionTags.IsTagged(hitter, DestructionTags.Player)) DestructionQuests.Report(QuestType.BreakTheWall, 1);
        var linear = velocityBefore ?? body.Velocity;
        Vector3? angular = null;
        if (_before.TryGetValue(body, out var snap) && snap.Step == _step)
        {
            linear = snap.Linear;
            angular = snap.Angular;
        }
        var point = ClosestSolidPoint(body.WorldCenterOfMass);
        Fracture(point, linear, hitter.GameObject);
        if (KeepHitterSpeed > 0f && body.Alive() && !body.IsKinematic)
        {
            body.Velocity = linear * KeepHitterSpeed;
            if (angular.HasValue) body.AngularVelocity = angular.Value;
        }
    }

    /// <summary>
    /// Breaks it now: the whole look and the solid colliders go, the pieces come loose under <see cref="DebrisRoot"/>,
    /// those near <paramref name="point"/> carried along by <paramref name="hitVelocity"/>. A second call does nothing.
    /// </summary>
    public void Fracture(Vector3 point, Vector3 hitVelocity, GameObject? brokenBy = null)
    {
        if (IsFractured) return;
        IsFractured = true;
        BrokenBy = brokenBy;
        foreach (var r in GetComponents<MeshRenderer>()) r.Enabled = false;
        foreach (var c in _solid) if (c.Alive()) c.Enabled = false;
        foreach (var c in _sensors) if (c.Alive()) c.Enabled = false;
        _near.Clear();
        _before.Clear();
        if (BreakEffect != null) EffectPool.Spawn(BreakEffect, point, Quaternion.Identity, 3f);

        var pieces = PiecesRoot;
        if (pieces != null)
        {
            pieces.GameObject.Name = Name + " " + PiecesName;
            pieces.SetParent(DebrisRoot != null && !DebrisRoot.GameObject.IsDestroyed ? DebrisRoot : null, true);
            foreach (var child in pieces.Children.ToArray())
            {
                var piece = child.GameObject.GetComponent<FracturePiece>();
                if (piece == null) continue;
                var body = child.GameObject.GetComponent<Rigidbody>() ?? child.GameObject.AddComponent(new Rigidbody { Mass = piece.Mass, AngularDrag = 0.3f });
                var d = Vector3.Distance(child.Position, point);
                var near = InheritRadius > 0f && d < InheritRadius ? 1f - d * d / (InheritRadius * InheritRadius) : 0f;
                var carried = hitVelocity * (InheritShare * near);
                body.Velocity = carried + RandomVector() * PieceSpread;
                body.AngularVelocity = RandomVector() * 2f;
                if (PieceLifetime > 0f)
                {
                    child.GameObject.AddComponent(new SelfDestructionByTimer { AutoDestrTime = PieceLifetime + (float)_random.NextDouble() * MathF.Max(0f, LifetimeSpread) });
                }
                LoosePieces++;
            }
            pieces.GameObject.SetActive(true);
        }
        DebugLog.Log($"[Fracturable].Fracture() '{Name}' broke into {LoosePieces} pieces");
        if (!string.IsNullOrEmpty(BreakSound)) Audio.LevelAudio.PlaySoundAt(BreakSound, point, 1f);
        Fractured?.Invoke(this);
    }

    private Vector3 RandomVector() =>
        new((float)_random.NextDouble() * 2f - 1f, (float)_random.NextDouble() * 2f - 1f, (float)_random.NextDouble() * 2f - 1f);

    private Vector3 ClosestSolidPoint(Vector3 from)
    {
        var best = Transform.Position;
        var bestDistance = float.MaxValue;
        foreach (var c in _solid)
        {
            if (!c.Alive()) continue;
            var p = c.ClosestPointOnBounds(from);
            var d = Vector3.DistanceSquared(p, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }
        return best;
    }
}
