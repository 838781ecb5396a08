using System.Runtime.CompilerServices;
using CrumpleZone.Damage.Parts;

namespace CrumpleZone.Damage.Deformation;

/// <summary>
/// The body deformation of a car. Every impact the car's <see cref="VehicleController"/> reports becomes crash
/// points, hit-point damage for this car and the other car of a car-to-car crash, and a dent: the body meshes, the
/// colliders and the attached small pieces (nodes) are pushed in along the blow around the point of impact, with a
/// crumple on top; no vertex or node ever ends more than <see cref="maxDisplacement"/> from its undamaged place. A
/// repair brings the meshes back gradually, then snaps the nodes and colliders back.
///
/// Colliders: mesh colliders (<see cref="colliders"/>) are dented like the meshes; box colliders
/// (<see cref="boxColliders"/>, what our cars' chassis are made of) have the faces the blow meets pushed in by how
/// much of the face the dent covers.
/// </summary>
public sealed class VehicleMeshDamage : Component, ICarBodyRepair, ICrashScoreReporter
{
    public const float VelocityScale = 0.02f;
    public const float MinimumSquaredImpact = 0.1f;
    public const float PlayerDamageCap = 50f;
    public const float BotImpactShare = 0.3f;
    public const float BotPairShare = 0.2f;
    public const float VerticalBlow = 0.5f;
    public const float VerticalBlowPartDamage = 15f;
    public const float RepairedThreshold = 0.002f;
    /// <summary>A vertex farther than this from its undamaged place counts as deformed (m).</summary>
    public const float DeformedThreshold = 0.001f;
    public const string PlayerTag = "Player";

    private static readonly ConditionalWeakTable<Mesh, VehicleMeshDamage> MeshOwners = new();

    private VehicleController? m_vehicle;
    private VehicleController? _subscribed;
    private ICrashScoreSink? _scoreCounter;
    private CarHealth? _CarHealth;
    private Vector3[][] m_originalMeshes = Array.Empty<Vector3[]>();
    private Vector3[][] m_originalColliders = Array.Empty<Vector3[]>();
    private Vector3[] m_originalNodePositions = Array.Empty<Vector3>();
    private Quaternion[] m_originalNodeRotations = Array.Empty<Quaternion>();
    private BoxDent[] _boxes = Array.Empty<BoxDent>();
    private bool m_repairing;
    private float m_meshDamage;
    private float m_colliderDamage;
    private float m_nodeDamage;
    private int _impactSeed = 1;
    private bool _captured;
    private int[] _moved = [];
    private readonly List<(Mesh? A, Mesh? B)> _colliderCopies = new();
    private bool _statsDirty = true;
    // The car's speed going into the latest physics step, and the highest of the steps in which contacts began lately
    // (with the game time of the latest), which is what the impact being gathered hit with.
    private float _speedBeforeStep;
    private float _impactStartSpeed;
    private float _impactStartTime = float.NegativeInfinity;

    /// <summary>How long (s of game time) a contact's start speed stays the speed of the impact reported after it.</summary>
    public const float ImpactStartWindow = 0.5f;
    private DeformationStats _stats;
    private readonly List<bool> _meshTouched = new();

    // ---- settings ----

    /// <summary>The body meshes to dent (each car works on its own copy).</summary>
    public List<MeshRenderer> meshes { get; set; } = new();
    /// <summary>Mesh colliders to dent.</summary>
    public List<MeshCollider> colliders { get; set; } = new();
    /// <summary>Box colliders whose faces the blows push in.</summary>
    public List<BoxCollider> boxColliders { get; set; } = new();
    /// <summary>Small attached pieces that move and turn with the dent.</summary>
    public List<Transform> nodes { get; set; } = new();
    /// <summary>Impact speed (m/s) at and below which nothing happens.</summary>
    public float minVelocity { get; set; } = 1f;
    public float multiplier { get; set; } = 1f;
    /// <summary>Radius of a dent (m).</summary>
    public float damageRadius { get; set; } = 1f;
    /// <summary>Farthest any vertex or node gets from its undamaged place (m).</summary>
    public float maxDisplacement { get; set; } = 0.5f;
    /// <summary>Crumple added on top of the dent at its centre (m).</summary>
    public float maxVertexFracture { get; set; } = 0.1f;
    /// <summary>Size of the folds of the crumple (m).</summary>
    public float CrumpleSize { get; set; } = 0.32f;
    /// <summary>Radius (m) within which nodes also turn.</summary>
    public float nodeDamageRadius { get; set; } = 0.5f;
    public float maxNodeRotation { get; set; } = 14f;
    public float nodeRotationRate { get; set; } = 10f;
    /// <summary>Share of the blow the nodes get (1: they follow the body surface they sit on).</summary>
    public float NodeVelocityScale { get; set; } = 0.5f;
    /// <summary>Repair speed of vertices (m/s).</summary>
    public float vertexRepairRate { get; set; } = 0.5f;
    public bool enableRepairKey { get; set; } = true;
    public Key repairKey { get; set; } = Key.R;
    /// <summary>Random source of the crumple and the node turns; unset, one seeded by the car.</summary>
    public IDamageRandom? Random { get; set; }

    // ---- state ----

    public bool isRepairing => m_repairing;
    /// <summary>Sum over impacts of the mean displacement of the dented vertices of every mesh.</summary>
    public float meshDamage => m_meshDamage;
    /// <summary>Collider displacement of the last impact.</summary>
    public float colliderDamage => m_colliderDamage;
    public float nodeDamage => m_nodeDamage;
    /// <summary>Impacts that passed the thresholds.</summary>
    public int ImpactCount { get; private set; }
    /// <summary>Crash points this car's impacts were worth (half its speed in km/h each).</summary>
    public float CrashScoreTotal { get; private set; }

    /// <summary>Raised after every impact that dented the car.</summary>
    public event Action<VehicleMeshDamage>? Deformed;

    public override void OnEnable()
    {
        m_vehicle = GetComponent<VehicleController>() ?? GetComponentInParent<VehicleController>();
        Subscribe();
        Capture();
        m_repairing = false;
        m_meshDamage = m_colliderDamage = m_nodeDamage = 0f;
    }

    public override void OnDisable()
    {
        Unsubscribe();
        RestoreMeshes();
        RestoreNodes();
        RestoreColliders();
        m_repairing = false;
        m_meshDamage = m_colliderDamage = m_nodeDamage = 0f;
    }

    public override void OnDestroy() => Unsubscribe();

    public override void FixedUpdate() => _speedBeforeStep = m_vehicle.Alive() ? MathF.Abs(m_vehicle!.Speed) : 0f;

    /// <summary>A contact begins: the impact keeps the speed the car had before the step that stopped it.</summary>
    public override void OnCollisionEnter(Collision collision)
    {
        var fresh = Time.FixedTime - _impactStartTime > ImpactStartWindow;
        _impactStartSpeed = fresh ? _speedBeforeStep : MathF.Max(_impactStartSpeed, _speedBeforeStep);
        _impactStartTime = Time.FixedTime;
    }

    public override void Start()
    {
        _CarHealth = GetComponent<CarHealth>();
        _scoreCounter = GetComponent<ICrashScoreSink>();
    }

    private void Subscribe()
    {
        if (_subscribed == m_vehicle) return;
        Unsubscribe();
        if (!m_vehicle.Alive()) return;
        m_vehicle!.OnImpact += ProcessImpact;
        _subscribed = m_vehicle;
    }

    private void Unsubscribe()
    {
        if (_subscribed != null) _subscribed.OnImpact -= ProcessImpact;
        _subscribed = null;
    }

    private IDamageRandom Rng => Random ??= new SeededDamageRandom(DamageSeeds.Next(GameObjectOrNull?.Transform.Root.GameObject.Name, 2));

    private Transform CarTransform => m_vehicle.Alive() ? m_vehicle!.Transform : Transform;

    /// <summary>Records the undamaged state (each mesh made this car's own first).</summary>
    private void Capture()
    {
        meshes.RemoveAll(r => r == null);
        m_originalMeshes = new Vector3[meshes.Count][];
        _meshTouched.Clear();
        for (var i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            var mesh = r.Mesh;
            if (mesh != null)
            {
                if (MeshOwners.TryGetValue(mesh, out var owner) && owner != this && !owner.IsDestroyed)
                {
                    mesh = mesh.Clone();
                    r.Mesh = mesh;
                }
                MeshOwners.AddOrUpdate(mesh, this);
            }
            m_originalMeshes[i] = mesh != null ? (Vector3[])mesh.Vertices.Clone() : Array.Empty<Vector3>();
            _meshTouched.Add(false);
        }
        RecordColliders();
        _boxes = boxColliders.Where(b => b != null).Select(b => new BoxDent(b)).ToArray();
        m_originalNodePositions = new Vector3[nodes.Count];
        m_originalNodeRotations = new Quaternion[nodes.Count];
        for (var i = 0; i < nodes.Count; i++)
        {
            m_originalNodePositions[i] = nodes[i]?.LocalPosition ?? Vector3.Zero;
            m_originalNodeRotations[i] = nodes[i]?.LocalRotation ?? Quaternion.Identity;
        }
        _captured = true;
        _statsDirty = true;
    }

    private void RecordColliders()
    {
        colliders.RemoveAll(c => c == null);
        m_originalColliders = new Vector3[colliders.Count][];
        for (var i = 0; i < colliders.Count; i++) m_originalColliders[i] = colliders[i].Mesh != null ? (Vector3[])colliders[i].Mesh!.Vertices.Clone() : Array.Empty<Vector3>();
    }

    /// <summary>Replaces the mesh colliders and records their shapes as undamaged.</summary>
    public void AddColliders(IEnumerable<MeshCollider> new_colliders)
    {
        colliders.Clear();
        colliders.AddRange(new_colliders.Where(c => c != null));
        RecordColliders();
    }

    // =====================================================================================
    // Impacts
    // =====================================================================================

    /// <summary>The controller's impact event: its averaged impact, other car and that car's speed.</summary>
    public void ProcessImpact()
    {
        var v = m_vehicle;
        if (!v.Alive()) return;
        ApplyImpact(v!.ImpactPosition, v.ImpactVelocity, v.ImpactOtherCar, v.ImpactOtherCarSpeed);
    }

    /// <summary>
    /// One impact: a point and the other side's velocity relative to the car, both in the car's frame, and the other
    /// car with its speed (km/h) when it was a car. Answers whether it passed the thresholds.
    /// </summary>
    public bool ApplyImpact(Vector3 localPosition, Vector3 localVelocity, VehicleController? otherCar = null, float otherCarSpeedKmh = 0f)
    {
        if (!Finite(localPosition) || !Finite(localVelocity)) return false;
        if (!_captured) Capture();
        var car = CarTransform;
        var c = localVelocity.LengthSquared() > minVelocity * minVelocity
            ? car.TransformDirection(localVelocity) * (multiplier * VelocityScale)
            : Vector3.Zero;
        var a = c.LengthSquared();
        if (a <= MinimumSquaredImpact) return false;
        ImpactCount++;
        _impactSeed = (int)(Rng.Value() * 16_000_000f) + 1;

        var speed = m_vehicle.Alive() ? MathF.Abs(m_vehicle!.Speed) : 0f;
        // Crash points go by the speed the car hit with, not what is left of it once the contact has stopped it.
        var hitWith = Time.FixedTime - _impactStartTime <= ImpactStartWindow ? _impactStartSpeed : 0f;
        var points = 0.5f * MathF.Max(speed, hitWith);
        _impactStartSpeed = 0f;
        CrashScoreTotal += points;
        if (_scoreCounter is not Component { IsDestroyed: false }) _scoreCounter = GetComponent<ICrashScoreSink>();
        if (_scoreCounter is Component { IsDestroyed: false }) _scoreCounter.CrashScore(points);

        DamageCars(a, speed, otherCar, otherCarSpeedKmh);

        var p = car.TransformPoint(localPosition);
        for (var i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (!r.Alive() || r.Mesh == null || i >= m_originalMeshes.Length) continue;
            m_meshDamage += DeformMesh(r.Mesh, m_originalMeshes[i], r.Transform, p, c);
        }
        m_colliderDamage = DeformColliders(p, c);
        for (var i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (n == null || n.GameObject.IsDestroyed || i >= m_originalNodePositions.Length) continue;
            m_nodeDamage += DeformNode(n, m_originalNodePositions[i], m_originalNodeRotations[i], p, NodeVelocityScale * c);
        }
        if (MathF.Abs(c.Y) > VerticalBlow)
        {
            var parts = (m_vehicle?.DamageReceiver as DisassembleManager) ?? GetComponent<DisassembleManager>();
            if (parts.Alive()) parts!.DamageAllParts(VerticalBlowPartDamage);
        }
        _statsDirty = true;
        Deformed?.Invoke(this);
        return true;
    }

    /// <summary>
    /// The hit points of a car-to-car crash for the squared impact <paramref name="a"/>: the faster car takes
    /// a − r, the slower a + r, with r = (faster − slower) / faster of the two absolute speeds. An amount never goes
    /// below 0 (a crash never heals). Answers this car's amount and the other car's.
    /// </summary>
    public static (float Own, float Other) CarToCarDamage(float a, float ownSpeed, float otherSpeed)
    {
        var s = MathF.Abs(ownSpeed);
        var o = MathF.Abs(otherSpeed);
        var faster = MathF.Max(s, o);
        var slower = MathF.Min(s, o);
        var r = faster > 0f ? (faster - slower) / faster : 0f;
        var fast = MathF.Max(0f, a - r);
        var slow = MathF.Max(0f, a + r);
        return s >= o ? (fast, slow) : (slow, fast);
    }

    private void DamageCars(float a, float ownSpeed, VehicleController? otherCar, float otherSpeed)
    {
        if (!_CarHealth.Alive()) _CarHealth = GetComponent<CarHealth>();
        var own = _CarHealth.Alive() ? _CarHealth : null;
        var isPlayer = CompareTag(PlayerTag);
        if (otherCar.Alive())
        {
            var (mine, theirs) = CarToCarDamage(a, ownSpeed, otherSpeed);
            if (!isPlayer && !otherCar!.CompareTag(PlayerTag))
            {
                mine *= BotPairShare;
                theirs *= BotPairShare;
            }
            own?.DamageCar(mine);
            var other = otherCar!.GetComponent<CarHealth>();
            if (other.Alive()) other!.DamageCar(theirs);
            return;
        }
        own?.DamageCar(isPlayer ? MathF.Min(a, PlayerDamageCap) : MathF.Min(BotImpactShare * a, PlayerDamageCap));
    }

    /// <summary>
    /// Dents one mesh whose vertices are in <paramref name="localTransform"/>'s space: every vertex strictly within
    /// <see cref="damageRadius"/> of the contact point moves along the contact velocity by the falloff, plus the
    /// crumple, and is held within <see cref="maxDisplacement"/> of its undamaged place. Answers the mean movement of
    /// the vertices it moved (0 when none was in reach).
    /// </summary>
    public float DeformMesh(Mesh mesh, Vector3[] originalMesh, Transform localTransform, Vector3 contactPoint, Vector3 contactVelocity, bool normals = true)
    {
        var verts = mesh.Vertices;
        if (verts.Length == 0 || originalMesh.Length != verts.Length) return 0f;
        var q = localTransform.InverseTransformPoint(contactPoint);
        var d = localTransform.InverseTransformDirection(contactVelocity);
        var radius = damageRadius;
        var r2 = radius * radius;
        var maxD = maxDisplacement;
        var maxD2 = maxD * maxD;
        var fracture = maxVertexFracture;
        var size = CrumpleSize;
        var seed = _impactSeed;
        // Crumple is laid over the car, so panels and the body fold alike where they meet.
        Matrix4x4.Invert(CarTransform.LocalToWorld, out var worldToCar);
        var toCar = localTransform.LocalToWorld * worldToCar;
        var carToLocal = Quaternion.Inverse(localTransform.Rotation) * CarTransform.Rotation;

        var count = 0;
        var sum = 0f;
        if (_moved.Length < verts.Length) _moved = new int[verts.Length];
        var moved = _moved;
        var cell = new DentField.Cell();
        for (var i = 0; i < verts.Length; i++)
        {
            var x = verts[i];
            var dq = q - x;
            var d2 = dq.LengthSquared();
            if (d2 >= r2) continue;
            var k = DentField.Falloff(MathF.Sqrt(d2), radius);
            var x0 = originalMesh[i];
            var delta = d * k;
            if (fracture != 0f) delta += Vector3.Transform(DentField.Crumple(Vector3.Transform(x0, toCar), size, seed, ref cell), carToLocal) * (fracture * k);
            x += delta;
            var w = x - x0;
            var w2 = w.LengthSquared();
            if (w2 > maxD2) x = x0 + (w2 > 1e-10f ? w / MathF.Sqrt(w2) : Vector3.Zero) * maxD;
            verts[i] = x;
            moved[count++] = i;
            sum += delta.Length();
        }
        if (count == 0) return 0f;
        if (normals) mesh.RecalculateNormals(moved.AsSpan(0, count));
        mesh.RecalculateBounds();
        mesh.MarkModified();
        return sum / count;
    }

    /// <summary>Dents the colliders; the body's centre of mass stays where it was. Answers the total movement.</summary>
    public float DeformColliders(Vector3 contactPoint, Vector3 impactVelocity)
    {
        if (colliders.Count == 0 && _boxes.Length == 0) return 0f;
        var body = m_vehicle?.Rigidbody ?? GetComponent<Rigidbody>();
        var com = body?.CenterOfMass;
        var total = 0f;
        for (var i = 0; i < colliders.Count; i++)
        {
            var mc = colliders[i];
            if (!mc.Alive() || mc.Mesh == null || i >= m_originalColliders.Length) continue;
            var copy = ColliderCopy(i, mc.Mesh);
            // Colliders use the shape alone: no normals.
            var moved = DeformMesh(copy, m_originalColliders[i], mc.Transform, contactPoint, impactVelocity, normals: false);
            if (moved > 0f) mc.Mesh = copy;
            total += moved;
        }
        foreach (var box in _boxes) total += box.Dent(contactPoint, impactVelocity, damageRadius, maxDisplacement);
        if (total > 0f && body.Alive() && com is { } c) body!.CenterOfMass = c;
        return total;
    }

    /// <summary>
    /// A mesh of this car's own holding a collider's present shape, to be dented and handed to the collider. Each
    /// collider has two that take turns, so the collider always gets a mesh other than the one it has (and rebuilds
    /// its shape the same way as for any new mesh) while a blow allocates nothing once both exist.
    /// </summary>
    private Mesh ColliderCopy(int index, Mesh current)
    {
        while (_colliderCopies.Count <= index) _colliderCopies.Add((null, null));
        var (a, b) = _colliderCopies[index];
        var useFirst = !ReferenceEquals(current, a);
        var copy = useFirst ? a : b;
        if (copy == null || copy.Vertices.Length != current.Vertices.Length || copy.Triangles.Length != current.Triangles.Length)
        {
            copy = new Mesh(current.Name) { Vertices = (Vector3[])current.Vertices.Clone(), Triangles = (int[])current.Triangles.Clone() };
            _colliderCopies[index] = useFirst ? (copy, b) : (a, copy);
            return copy;
        }
        Array.Copy(current.Vertices, copy.Vertices, copy.Vertices.Length);
        Array.Copy(current.Triangles, copy.Triangles, copy.Triangles.Length);
        copy.Name = current.Name;
        return copy;
    }

    /// <summary>
    /// Moves a node with the dent (when within <see cref="damageRadius"/>) and turns it (when within
    /// <see cref="nodeDamageRadius"/>; outside the dent radius the turn goes the other way). Answers its damage.
    /// </summary>
    public float DeformNode(Transform T, Vector3 originalLocalPos, Quaternion originalLocalRot, Vector3 contactPoint, Vector3 contactVelocity)
    {
        var radius = damageRadius;
        var dist2 = (contactPoint - T.Position).LengthSquared();
        var dist = MathF.Sqrt(dist2);
        var k = radius > 0f ? (radius - dist) / radius : 0f;
        var result = 0f;
        if (dist2 < radius * radius)
        {
            var ks = DentField.Falloff(dist, radius);
            Matrix4x4.Invert(CarTransform.LocalToWorld, out var worldToCar);
            var delta = contactVelocity * ks;
            if (maxVertexFracture != 0f)
            {
                var crumple = DentField.Crumple(Vector3.Transform(T.Position, worldToCar), CrumpleSize, _impactSeed);
                delta += CarTransform.TransformDirection(crumple) * (maxVertexFracture * ks);
            }
            T.Position += delta;
            var w = T.LocalPosition - originalLocalPos;
            var w2 = w.LengthSquared();
            if (w2 > maxDisplacement * maxDisplacement)
                T.LocalPosition = originalLocalPos + (w2 > 1e-10f ? w / MathF.Sqrt(w2) : Vector3.Zero) * maxDisplacement;
            result = delta.Length();
        }
        if (dist2 < nodeDamageRadius * nodeDamageRadius)
        {
            var before = T.LocalEulerAngles;
            before = new Vector3(Signed(before.X), Signed(before.Y), Signed(before.Z));
            var turn = Rng.OnUnitSphere() * (k * nodeRotationRate);
            var after = before + turn;
            var lim = maxNodeRotation;
            after = new Vector3(Math.Clamp(after.X, before.X - lim, before.X + lim), Math.Clamp(after.Y, before.Y - lim, before.Y + lim), Math.Clamp(after.Z, before.Z - lim, before.Z + lim));
            T.LocalEulerAngles = after;
            result += turn.Length() / 45f;
        }
        return result;
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // =====================================================================================
    // Repair
    // =====================================================================================

    /// <summary>Starts a repair; it runs frame by frame.</summary>
    public void Repair() => m_repairing = true;

    public override void Update()
    {
        if (enableRepairKey && Input.GetKeyDown(repairKey)) m_repairing = true;
        if (!m_repairing) return;
        var done = true;
        var step = vertexRepairRate * Time.DeltaTime;
        for (var i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (!r.Alive() || r.Mesh == null || i >= m_originalMeshes.Length) continue;
            if (!RepairMesh(r.Mesh, m_originalMeshes[i], step, RepairedThreshold)) done = false;
        }
        _statsDirty = true;
        if (!done) return;
        m_repairing = false;
        m_meshDamage = m_colliderDamage = m_nodeDamage = 0f;
        RestoreNodes();
        RestoreColliders();
    }

    /// <summary>
    /// Moves every vertex towards its undamaged place by at most <paramref name="maxStep"/> (metres, this frame's
    /// share of the repair rate), landing on it when closer. Answers whether every vertex ended closer than
    /// <paramref name="repairedThreshold"/>.
    /// </summary>
    public static bool RepairMesh(Mesh mesh, Vector3[] originalMesh, float maxStep, float repairedThreshold)
    {
        var verts = mesh.Vertices;
        if (originalMesh.Length != verts.Length) return true;
        var repaired = true;
        var moved = false;
        var t2 = repairedThreshold * repairedThreshold;
        var step = MathF.Max(0f, maxStep);
        for (var i = 0; i < verts.Length; i++)
        {
            var x = verts[i];
            var x0 = originalMesh[i];
            if (x == x0) continue;
            var w = x0 - x;
            var len = w.Length();
            x = len <= step ? x0 : x + w * (step / len);
            verts[i] = x;
            moved = true;
            if ((x0 - x).LengthSquared() >= t2) repaired = false;
        }
        if (moved)
        {
            mesh.Vertices = verts;
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
            mesh.MarkModified();
        }
        return repaired;
    }

    /// <summary>Every mesh back to its undamaged shape at once.</summary>
    public void RestoreMeshes()
    {
        for (var i = 0; i < meshes.Count && i < m_originalMeshes.Length; i++)
        {
            var mesh = meshes[i]?.Mesh;
            if (mesh == null || m_originalMeshes[i].Length != mesh.Vertices.Length) continue;
            Array.Copy(m_originalMeshes[i], mesh.Vertices, mesh.Vertices.Length);
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
            mesh.MarkModified();
        }
        _statsDirty = true;
    }

    public void RestoreNodes()
    {
        for (var i = 0; i < nodes.Count && i < m_originalNodePositions.Length; i++)
        {
            var n = nodes[i];
            if (n == null || n.GameObject.IsDestroyed) continue;
            n.LocalPosition = m_originalNodePositions[i];
            n.LocalRotation = m_originalNodeRotations[i];
        }
    }

    public void RestoreColliders()
    {
        if (colliders.Count == 0 && _boxes.Length == 0) return;
        var body = m_vehicle?.Rigidbody ?? GetComponent<Rigidbody>();
        var com = body?.CenterOfMass;
        for (var i = 0; i < colliders.Count && i < m_originalColliders.Length; i++)
        {
            var mc = colliders[i];
            if (!mc.Alive() || mc.Mesh == null) continue;
            var mesh = new Mesh(mc.Mesh.Name) { Vertices = (Vector3[])m_originalColliders[i].Clone(), Triangles = (int[])mc.Mesh.Triangles.Clone() };
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
            mc.Mesh = mesh;
        }
        var changed = false;
        foreach (var box in _boxes) changed |= box.Restore();
        if ((changed || colliders.Count > 0) && body.Alive() && com is { } c) body!.CenterOfMass = c;
    }

    // =====================================================================================
    // Replays
    // =====================================================================================

    /// <summary>
    /// Shows a recorded shape without a blow: the given vertices of body mesh <paramref name="mesh"/> (by index in
    /// <see cref="meshes"/>) moved to their recorded places in the mesh's space. Indices outside the mesh are skipped.
    /// </summary>
    public void ShowVertices(int mesh, IReadOnlyList<int> indices, IReadOnlyList<Vector3> positions)
    {
        if (!_captured) Capture();
        if (mesh < 0 || mesh >= meshes.Count || meshes[mesh]?.Mesh is not { } m) return;
        var verts = m.Vertices;
        var moved = false;
        for (var k = 0; k < indices.Count && k < positions.Count; k++)
        {
            var i = indices[k];
            if (i < 0 || i >= verts.Length || !Finite(positions[k])) continue;
            verts[i] = positions[k];
            moved = true;
        }
        if (!moved) return;
        m.Vertices = verts;
        m.RecalculateNormals();
        m.RecalculateBounds();
        m.MarkModified();
        _statsDirty = true;
    }

    /// <summary>Shows a recorded total of crash points (a replay pays none).</summary>
    public void ShowCrashScore(float total) => CrashScoreTotal = float.IsFinite(total) ? MathF.Max(0f, total) : 0f;

    // =====================================================================================
    // Figures
    // =====================================================================================

    /// <summary>Vertices of the body meshes now farther than 1 mm from their undamaged place.</summary>
    public int DeformedVertices => Stats.Deformed;

    /// <summary>Farthest any body vertex is from its undamaged place now (m).</summary>
    public float MaxVertexDisplacement => Stats.Max;

    /// <summary>Body vertices in all.</summary>
    public int VertexCount => Stats.Vertices;

    /// <summary>
    /// How much of the car is deformed, 0..1: the mean distance of all body vertices from their undamaged places
    /// over <see cref="maxDisplacement"/> (1 would be every vertex pushed as far as it can go).
    /// </summary>
    public float DeformationShare => Stats.Vertices > 0 && maxDisplacement > 0 ? MathUtil.Clamp01(Stats.Sum / (Stats.Vertices * maxDisplacement)) : 0f;

    /// <summary>Share of the body's vertices that are deformed, 0..1.</summary>
    public float DeformedVertexShare => Stats.Vertices > 0 ? Stats.Deformed / (float)Stats.Vertices : 0f;

    private DeformationStats Stats
    {
        get
        {
            if (!_statsDirty) return _stats;
            var s = new DeformationStats();
            var t2 = DeformedThreshold * DeformedThreshold;
            for (var i = 0; i < meshes.Count && i < m_originalMeshes.Length; i++)
            {
                var mesh = meshes[i]?.Mesh;
                var orig = m_originalMeshes[i];
                if (mesh == null || orig.Length != mesh.Vertices.Length) continue;
                var v = mesh.Vertices;
                s.Vertices += v.Length;
                for (var k = 0; k < v.Length; k++)
                {
                    var d2 = (v[k] - orig[k]).LengthSquared();
                    if (d2 <= t2) continue;
                    var d = MathF.Sqrt(d2);
                    s.Deformed++;
                    s.Sum += d;
                    if (d > s.Max) s.Max = d;
                }
            }
            _stats = s;
            _statsDirty = false;
            return s;
        }
    }

    private struct DeformationStats
    {
        public int Vertices;
        public int Deformed;
        public float Max;
        public float Sum;
    }

    /// <summary>A box collider whose faces are pushed in by blows, never past a share of its size.</summary>
    private sealed class BoxDent
    {
        /// <summary>Two opposite faces together never take more than this share of the box's size.</summary>
        private const float MaxCrushShare = 0.5f;
        private readonly BoxCollider _box;
        private readonly Vector3 _center0;
        private readonly Vector3 _size0;
        // Inset of the +x, −x, +y, −y, +z, −z faces (m).
        private readonly float[] _inset = new float[6];

        public BoxDent(BoxCollider box)
        {
            _box = box;
            _center0 = box.Center;
            _size0 = box.Size;
        }

        public float Dent(Vector3 contactPoint, Vector3 velocity, float radius, float maxInset)
        {
            if (!_box.Alive() || !(radius > 0f)) return 0f;
            var t = _box.Transform;
            var q = t.InverseTransformPoint(contactPoint);
            var d = t.InverseTransformDirection(velocity);
            var (min, max) = Extent();
            var total = 0f;
            for (var f = 0; f < 6; f++)
            {
                var axis = f / 2;
                var outward = (f & 1) == 0 ? 1f : -1f;
                // The blow has to push into this face.
                var push = -Component(d, axis) * outward;
                if (push <= 0f) continue;
                var cover = Coverage(q, min, max, axis, outward, radius);
                if (cover <= 0f) continue;
                var size = Component(_size0, axis);
                var room = MathF.Min(maxInset - _inset[f], MaxCrushShare * size - _inset[f] - _inset[f ^ 1]);
                var add = MathF.Min(push * cover, room);
                if (add <= 1e-4f) continue;
                _inset[f] += add;
                total += add;
            }
            if (total > 0f) Apply();
            return total;
        }

        public bool Restore()
        {
            if (!_box.Alive()) return false;
            var changed = false;
            for (var f = 0; f < 6; f++)
            {
                changed |= _inset[f] != 0f;
                _inset[f] = 0f;
            }
            _box.Center = _center0;
            _box.Size = _size0;
            return changed;
        }

        private (Vector3 Min, Vector3 Max) Extent()
        {
            var min = _center0 - _size0 / 2 + new Vector3(_inset[1], _inset[3], _inset[5]);
            var max = _center0 + _size0 / 2 - new Vector3(_inset[0], _inset[2], _inset[4]);
            return (min, max);
        }

        private void Apply()
        {
            var (min, max) = Extent();
            _box.Center = (min + max) / 2;
            _box.Size = max - min;
        }

        /// <summary>Mean dent falloff over a 3 × 3 grid of points of one face.</summary>
        private static float Coverage(Vector3 q, Vector3 min, Vector3 max, int axis, float outward, float radius)
        {
            var a1 = (axis + 1) % 3;
            var a2 = (axis + 2) % 3;
            var plane = outward > 0 ? Component(max, axis) : Component(min, axis);
            var sum = 0f;
            for (var i = 0; i < 3; i++)
            {
                for (var j = 0; j < 3; j++)
                {
                    var p = Vector3.Zero;
                    p = With(p, axis, plane);
                    p = With(p, a1, Component(min, a1) + (Component(max, a1) - Component(min, a1)) * (0.5f * i));
                    p = With(p, a2, Component(min, a2) + (Component(max, a2) - Component(min, a2)) * (0.5f * j));
                    sum += DentField.Falloff(Vector3.Distance(p, q), radius);
                }
            }
            return sum / 9f;
        }

        private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

        private static Vector3 With(Vector3 v, int axis, float value) => axis switch
        {
            0 => new Vector3(value, v.Y, v.Z),
            1 => new Vector3(v.X, value, v.Z),
            _ => new Vector3(v.X, v.Y, value),
        };
    }
}
