using System.Numerics;

namespace CrumpleZone.Platform.Dynamics;

/// <summary>
/// The physics facade: gravity, the layer collision matrix, ray casts, sphere casts, overlap tests and explosions.
/// The world behind it is <see cref="PhysicsWorld"/> (steps of 0.01 s of game time). Settings return to their defaults
/// on <see cref="Engine.Reset"/>.
///
/// Queries see the world as of the last step, plus colliders added or changed since (moving a static collider's
/// object is seen from the next step, or after <see cref="SyncTransforms"/>). A ray that starts inside a collider
/// does not hit that collider. Triggers are left out of queries unless <c>includeTriggers</c> is true. Layer masks
/// are bit masks over <see cref="GameObject.Layer"/>; the default ray mask leaves out layer 2 ("Ignore Raycast").
/// </summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << LayerMask.IgnoreRaycast);

    private static readonly uint[] CollisionMatrix = new uint[32];
    private static readonly HashSet<(Collider, Collider)> IgnoredPairs = new();
    private const int MinSweep = 256;
    private static int _sweepAt = MinSweep;
    private static Vector3 _gravity;
    private static int _substeps;

    static Physics()
    {
        // The layer names are the layer table's own from its first use: a scene that named a layer before physics
        // was first touched keeps that name. An engine reset clears them with the rest.
        ResetSettings(names: false);
        Engine.ResetHooks += () => ResetSettings(names: true);
    }

    private static void ResetSettings(bool names)
    {
        _gravity = new Vector3(0, -9.81f, 0);
        _substeps = 1;
        FastBodyFraction = 0.25f;
        Array.Fill(CollisionMatrix, uint.MaxValue);
        IgnoredPairs.Clear();
        _sweepAt = MinSweep;
        // A scene load destroys the old scene's colliders: their pairs go with them. (The engine's reset clears the
        // scene events first and then calls this again, so the subscription is made once per run.)
        SceneManager.SceneLoaded -= SweepDestroyedPairs;
        SceneManager.SceneLoaded += SweepDestroyedPairs;
        if (names) LayerMask.ResetNames();
    }

    /// <summary>Gravity in m/s² (default 9.81 down).</summary>
    public static Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            PhysicsWorld.CurrentOrNull?.ApplySettings();
        }
    }

    /// <summary>Solver sub-steps per physics step (1 to 8, default 1); more makes stiff joints steadier at a cost.</summary>
    public static int Substeps
    {
        get => _substeps;
        set
        {
            _substeps = Math.Clamp(value, 1, 8);
            PhysicsWorld.CurrentOrNull?.ApplySettings();
        }
    }

    /// <summary>
    /// A body any point of which (its centre's motion plus its turn at the rim) would move more than this share of
    /// its smallest size in one step is swept against the world that step (continuous collision detection). Default 0.25.
    /// </summary>
    public static float FastBodyFraction { get; set; }

    // ---- layer matrix -----------------------------------------------------------------------

    /// <summary>Makes colliders on the two layers pass through each other (or collide again). Triggers follow the matrix too.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer1));
        if (layer2 is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer2));
        if (ignore)
        {
            CollisionMatrix[layer1] &= ~(1u << layer2);
            CollisionMatrix[layer2] &= ~(1u << layer1);
            PhysicsWorld.CurrentOrNull?.DropFilteredContacts();
        }
        else
        {
            CollisionMatrix[layer1] |= 1u << layer2;
            CollisionMatrix[layer2] |= 1u << layer1;
        }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !LayersCollide(layer1, layer2);

    internal static bool LayersCollide(int a, int b) => (uint)a >= 32 || (uint)b >= 32 || (CollisionMatrix[a] & (1u << b)) != 0;

    /// <summary>Makes two particular colliders pass through each other (or collide again).</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (ignore)
        {
            // Colliders destroyed before they were ever created (on objects never shown) leave no call behind:
            // pairs of destroyed colliders are swept out whenever the set has doubled.
            if (IgnoredPairs.Count >= _sweepAt) SweepDestroyedPairs(null);
            IgnoredPairs.Add((a, b));
            IgnoredPairs.Add((b, a));
            PhysicsWorld.CurrentOrNull?.DropContacts(a, b);
        }
        else
        {
            IgnoredPairs.Remove((a, b));
            IgnoredPairs.Remove((b, a));
        }
    }

    public static bool GetIgnoreCollision(Collider a, Collider b) => IgnoredPairs.Contains((a, b));

    private static void SweepDestroyedPairs(Scene? loaded)
    {
        IgnoredPairs.RemoveWhere(static p => p.Item1.IsDestroyed || p.Item2.IsDestroyed);
        _sweepAt = Math.Max(MinSweep, IgnoredPairs.Count * 2);
    }

    /// <summary>Drops every ignored pair the collider is in.</summary>
    internal static void ForgetIgnoredPairs(Collider c)
    {
        if (IgnoredPairs.Count > 0) IgnoredPairs.RemoveWhere(p => ReferenceEquals(p.Item1, c) || ReferenceEquals(p.Item2, c));
    }

    /// <summary>How many ordered pairs are ignored now (tests and tools).</summary>
    internal static int IgnoredPairCount => IgnoredPairs.Count;

    internal static bool HasIgnoredPairs => IgnoredPairs.Count > 0;

    internal static bool IsPairIgnored(Collider a, Collider b) => IgnoredPairs.Contains((a, b));

    /// <summary>Takes over moved transforms now instead of at the next step.</summary>
    public static void SyncTransforms() => PhysicsWorld.CurrentOrNull?.Sync();

    // ---- queries ----------------------------------------------------------------------------

    /// <summary>The nearest hit along a ray, up to <paramref name="maxDistance"/> metres.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false)
        => PhysicsWorld.Current.Raycast(origin, direction, maxDistance, layerMask, includeTriggers, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false)
        => PhysicsWorld.Current.Raycast(origin, direction, maxDistance, layerMask, includeTriggers, out _);

    /// <summary>
    /// As <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, bool)"/>, passing through every collider of
    /// <paramref name="ignoreBody"/> (a wheel's ray from inside its own car). Cheaper than sorting
    /// <see cref="RaycastAll(Vector3, Vector3, float, int, bool)"/>.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool includeTriggers, Rigidbody? ignoreBody)
        => PhysicsWorld.Current.Raycast(origin, direction, maxDistance, layerMask, includeTriggers, out hit, ignoreBody);

    /// <summary>Every collider along a ray (one hit per collider, its nearest), nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false)
    {
        var list = new List<RaycastHit>();
        PhysicsWorld.Current.RaycastAll(origin, direction, maxDistance, layerMask, includeTriggers, list);
        return list.ToArray();
    }

    /// <summary>As <see cref="RaycastAll(Vector3, Vector3, float, int, bool)"/>, into a list the caller keeps (cleared first); answers the count.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false)
    {
        results.Clear();
        PhysicsWorld.Current.RaycastAll(origin, direction, maxDistance, layerMask, includeTriggers, results);
        return results.Count;
    }

    /// <summary>Sweeps a sphere from <paramref name="origin"/> along a direction; the hit's distance is how far the sphere's centre travelled.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false)
        => PhysicsWorld.Current.SphereCast(origin, radius, direction, maxDistance, layerMask, includeTriggers, out hit);

    /// <summary>Colliders touching or inside a sphere, in a stable order.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = false)
    {
        var list = new List<Collider>();
        PhysicsWorld.Current.OverlapSphere(center, radius, layerMask, includeTriggers, list);
        return list.ToArray();
    }

    /// <summary>As <see cref="OverlapSphere(Vector3, float, int, bool)"/>, into a list the caller keeps (cleared first); answers the count.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = false)
    {
        results.Clear();
        PhysicsWorld.Current.OverlapSphere(center, radius, layerMask, includeTriggers, results);
        return results.Count;
    }

    /// <summary>True when any collider touches the sphere.</summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = false)
    {
        var list = new List<Collider>();
        PhysicsWorld.Current.OverlapSphere(center, radius, layerMask, includeTriggers, list, firstOnly: true);
        return list.Count > 0;
    }

    /// <summary>
    /// The bodies with at least one collider touching the sphere, each once, in a stable order (what explosions and
    /// area effects want: a car with six colliders in range is one body).
    /// </summary>
    public static List<Rigidbody> OverlapSphereRigidbodies(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = false)
    {
        var colliders = new List<Collider>();
        PhysicsWorld.Current.OverlapSphere(center, radius, layerMask, includeTriggers, colliders);
        var bodies = new List<Rigidbody>();
        foreach (var c in colliders)
        {
            var rb = c.AttachedRigidbody;
            if (rb != null && !bodies.Contains(rb)) bodies.Add(rb);
        }
        return bodies;
    }

    /// <summary>
    /// An explosion: every non-kinematic body with a (non-trigger) collider within <paramref name="radius"/> gets
    /// <see cref="Rigidbody.AddExplosionForce"/> exactly once, scaled by <paramref name="forceForBody"/> when given
    /// (for example mass × 500). Answers the bodies pushed.
    /// </summary>
    public static List<Rigidbody> AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f,
        ForceMode mode = ForceMode.Force, int layerMask = AllLayers, Func<Rigidbody, float>? forceForBody = null)
    {
        var bodies = OverlapSphereRigidbodies(position, radius, layerMask, includeTriggers: false);
        bodies.RemoveAll(static b => b.IsKinematic);
        foreach (var rb in bodies)
        {
            var f = forceForBody != null ? forceForBody(rb) : force;
            rb.AddExplosionForce(f, position, radius, upwardsModifier, mode);
        }
        return bodies;
    }
}
