namespace CrumpleZone.Damage.Breakables;

/// <summary>
/// A kind of effect the pool hands out: a name and how to build one (an inactive object under the given parent).
/// Two spawns of the same template may get the same object, one after the other.
/// </summary>
public sealed class EffectTemplate
{
    private readonly Func<Transform, GameObject> _build;

    public EffectTemplate(string name, Func<Transform, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal GameObject Build(Transform parent) => _build(parent);

    public override string ToString() => Name;
}

/// <summary>Marks an object that came from the pool and remembers its template.</summary>
public sealed class PooledEffect : Component
{
    internal EffectTemplate? Template { get; set; }
    internal int Serial { get; set; }
    /// <summary>The object is out of the pool, on show.</summary>
    public bool InUse { get; internal set; }
}

/// <summary>
/// The object pool for effects (explosions, dust, sparks, glass, bombs): <see cref="Spawn"/> takes a free object of the
/// template, or builds one, places it and switches it on; <see cref="Despawn"/> (or the reclaim delay given to
/// <see cref="Spawn"/>) switches it off and keeps it for the next spawn. Pooled objects belong to the scene in which
/// they were spawned and go with it; the pool forgets them then.
/// </summary>
public static class EffectPool
{
    public const string HostName = "EffectPool";

    private static readonly Dictionary<EffectTemplate, Stack<GameObject>> Free = new();
    private static PoolHost? _host;
    private static int _serial;

    static EffectPool() => Engine.ResetHooks += () =>
    {
        Free.Clear();
        _host = null;
        _serial = 0;
        Built = 0;
    };

    /// <summary>Objects built so far by the pool (for tests and the report).</summary>
    public static int Built { get; private set; }

    /// <summary>
    /// An effect at a place, on show. With <paramref name="reclaimAfter"/> above 0 the pool takes it back after that many
    /// seconds (game time, or real time when <paramref name="realTime"/> is set).
    /// </summary>
    public static GameObject Spawn(EffectTemplate template, Vector3 position, Quaternion rotation, float reclaimAfter = 0f, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(template);
        var host = Host();
        GameObject? go = null;
        if (Free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0 && go == null)
            {
                var candidate = stack.Pop();
                if (candidate.Alive() && candidate.Scene == host.GameObject.Scene) go = candidate;
            }
        }
        if (go == null)
        {
            go = template.Build(host.Transform);
            go.SetActive(false);
            if (go.Transform.Parent != host.Transform) go.Transform.SetParent(host.Transform, true);
            go.AddComponent(new PooledEffect { Template = template });
            Built++;
        }
        var mark = go.GetComponent<PooledEffect>()!;
        mark.Serial = ++_serial;
        mark.InUse = true;
        go.Transform.SetPositionAndRotation(position, rotation);
        go.SetActive(true);
        if (reclaimAfter > 0f) host.StartCoroutine(ReclaimLater(go, mark.Serial, reclaimAfter, realTime));
        return go;
    }

    /// <summary>Switches a pooled object off and keeps it; an object that did not come from the pool is destroyed.</summary>
    public static void Despawn(GameObject? go)
    {
        if (!go.Alive()) return;
        var mark = go!.GetComponent<PooledEffect>();
        if (mark?.Template == null)
        {
            GameObject.Destroy(go);
            return;
        }
        if (!mark.InUse) return;
        mark.InUse = false;
        go.SetActive(false);
        var host = Host();
        if (go.Scene != host.GameObject.Scene) return;
        if (go.Transform.Parent != host.Transform) go.Transform.SetParent(host.Transform, true);
        if (!Free.TryGetValue(mark.Template, out var stack)) Free[mark.Template] = stack = new Stack<GameObject>();
        stack.Push(go);
    }

    /// <summary>Free objects of a template kept for the next spawn in the active scene.</summary>
    public static int FreeCount(EffectTemplate template) =>
        Free.TryGetValue(template, out var stack) ? stack.Count(g => g.Alive()) : 0;

    private static IEnumerator ReclaimLater(GameObject go, int serial, float seconds, bool realTime)
    {
        if (realTime) yield return new WaitForSecondsRealtime(seconds);
        else yield return new WaitForSeconds(seconds);
        var mark = go.Alive() ? go.GetComponent<PooledEffect>() : null;
        if (mark != null && mark.InUse && mark.Serial == serial) Despawn(go);
    }

    private static PoolHost Host()
    {
        if (_host.Alive() && _host!.GameObject.Scene == SceneManager.ActiveScene) return _host;
        var go = new GameObject(HostName);
        _host = go.AddComponent<PoolHost>();
        return _host;
    }

    /// <summary>The scene object the pooled effects live under and whose sequences reclaim them.</summary>
    private sealed class PoolHost : Component
    {
    }
}

/// <summary>
/// Plays its particle bursts each time its object is switched on: a number of particles at once from each burst
/// system, and the continuous systems for a while. A pooled effect replays this way.
/// </summary>
public sealed class BurstEffect : Component
{
    private bool _pending;
    private float _stopAt = -1f;

    /// <summary>Systems that emit a burst of the given count.</summary>
    public List<(ParticleSystem System, int Count)> Bursts { get; } = new();
    /// <summary>Systems that play for <see cref="PlayFor"/> seconds, then stop.</summary>
    public List<ParticleSystem> Continuous { get; } = new();
    /// <summary>Seconds of game time the continuous systems play (0 = until the object is switched off).</summary>
    public float PlayFor { get; set; } = 1f;

    /// <summary>Times the effect has played (for tests).</summary>
    public int Plays { get; private set; }

    public override void OnEnable() => _pending = true;

    public override void Update()
    {
        if (_pending)
        {
            _pending = false;
            Plays++;
            foreach (var (system, count) in Bursts)
            {
                if (!system.Alive()) continue;
                system.Clear();
                system.Emit(count);
            }
            foreach (var system in Continuous)
            {
                if (!system.Alive()) continue;
                system.Clear();
                system.Play();
            }
            _stopAt = PlayFor > 0f ? Time.GameTime + PlayFor : -1f;
        }
        if (_stopAt >= 0f && Time.GameTime >= _stopAt)
        {
            _stopAt = -1f;
            foreach (var system in Continuous)
            {
                if (system.Alive()) system.Stop();
            }
        }
    }
}

/// <summary>The effect pool seen as the crash props' object pool (a bomb thrower's bombs, say).</summary>
public sealed class PooledTemplate : IObjectPool
{
    public PooledTemplate(EffectTemplate template, float reclaimAfter = 0f)
    {
        Template = template;
        ReclaimAfter = reclaimAfter;
    }

    public EffectTemplate Template { get; }
    /// <summary>Seconds of game time after which a spawned object goes back to the pool (0 = it stays out).</summary>
    public float ReclaimAfter { get; }

    public GameObject? Spawn(Vector3 position, Quaternion rotation)
    {
        var go = EffectPool.Spawn(Template, position, rotation, ReclaimAfter);
        var body = go.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        return go;
    }
}
