/*
 * Steps all tweens from one per-frame call. Register and Revive queue a tween in Added and make
 * sure a runner object exists; its Update calls Tick, which moves queued tweens to Running and
 * advances them. ByKey holds the latest tween begun for each target and property, so a new one can
 * end its predecessor. Nested tweens are neither started nor stepped here. All state is static and
 * lasts until Clear runs through the engine's reset hook.
 */
namespace CrumpleZone.Platform.Tweening;

/// <summary>
/// Keeps the running tweens and steps them once per frame from a kept-alive runner component. Cleared
/// by <see cref="Engine.Reset"/>.
/// </summary>
internal static class TweenManager
{
    private static readonly List<Tween> Added = new();
    private static readonly List<Tween> Running = new();
    private static readonly Dictionary<(object Target, string Property), Tween> ByKey = new(new KeyComparer());
    private static long _order;
    private static GameObject? _host;

    static TweenManager()
    {
        // The static constructor runs once, before first use, so Clear is hooked a single time.
        Engine.ResetHooks += Clear;
    }

    /// <summary>Tweens held by the runner, finished or not (a leak shows here).</summary>
    public static int HeldCount => Running.Count + Added.Count + ByKey.Count;

    public static int ActiveCount => Running.Count(t => t.IsActive && !t.Nested) + Added.Count(t => t.IsActive && !t.Nested);

    internal static void Register(Tween t)
    {
        t.Order = ++_order;
        Added.Add(t);
        EnsureRunner();
    }

    /// <summary>A completed tween restarted by hand goes back on the runner.</summary>
    internal static void Revive(Tween t)
    {
        // Being in both lists, or twice in one, would step the tween more than once per frame.
        if (!Running.Contains(t) && !Added.Contains(t)) Added.Add(t);
        EnsureRunner();
    }

    internal static void Forget(Tween t)
    {
        // The reference check protects a successor: if B has taken A's key, forgetting A leaves
        // B's entry in place.
        if (t.Target != null && t.Property != null && ByKey.TryGetValue((t.Target, t.Property), out var k) && ReferenceEquals(k, t))
            ByKey.Remove((t.Target, t.Property));
    }

    internal static void Detach(Tween t)
    {
        Forget(t);
        Added.Remove(t);
        Running.Remove(t);
    }

    public static int KillWhere(Func<Tween, bool> match, bool complete)
    {
        var n = 0;
        // Iterates over a copy, since Kill may change either list.
        foreach (var t in Running.Concat(Added).ToArray())
        {
            if (!t.IsActive || t.Nested || !match(t)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public static bool Any(Func<Tween, bool> match) => Running.Concat(Added).Any(t => t.IsActive && !t.Nested && match(t));

    /// <summary>One frame: start new tweens (replacing older ones on the same target and property), then step all.</summary>
    internal static void Tick(double scaledDt, double unscaledDt)
    {
        if (Added.Count > 0)
        {
            // Copied and cleared first, so a tween registered while these begin waits in Added for
            // the next Tick.
            var fresh = Added.ToArray();
            Added.Clear();
            foreach (var t in fresh)
            {
                if (!t.IsActive || t.Nested) continue;
                // A tween that has already begun goes straight back to Running without claiming
                // its key again.
                if (!t.Begun)
                {
                    if (t.Target != null && t.Property != null)
                    {
                        var key = (t.Target, t.Property);
                        // The conflict is settled here, not in Register, and before BeginPlay. Of
                        // two tweens queued for one key, the first begins and is then killed by
                        // the second.
                        if (ByKey.TryGetValue(key, out var old) && !ReferenceEquals(old, t) && old.IsActive && !old.Nested) old.Kill();
                        ByKey[key] = t;
                    }
                    t.BeginPlay();
                }
                Running.Add(t);
            }
        }
        var count = Running.Count;
        for (var i = 0; i < count; i++)
        {
            var t = Running[i];
            if (!t.IsActive || t.Nested) continue;
            // Checked before Advance, so a tween whose target is gone gets no further step.
            if (t.TargetGone()) { t.KillSilently(); continue; }
            try
            {
                t.Advance(t.Unscaled ? unscaledDt : scaledDt);
            }
            catch (Exception ex)
            {
                Engine.ReportException(null, "tween", ex);
                // Ending the failed tween stops it throwing again each frame, while the others
                // still advance.
                t.KillSilently();
            }
        }
        // Removal waits until after the loop so that indexes don't shift during it.
        Running.RemoveAll(t => !t.IsActive || t.Nested);
    }

    private static void EnsureRunner()
    {
        if (_host.Alive()) return;
        _host = null;
        var go = new GameObject("TweenRunner");
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<TweenRunner>();
        _host = go;
    }

    private static void Clear()
    {
        Added.Clear();
        Running.Clear();
        ByKey.Clear();
        _host = null;
        _order = 0;
    }

    /// <summary>
    /// Compares targets by identity, so two distinct objects that are Equal keep separate tweens.
    /// </summary>
    private sealed class KeyComparer : IEqualityComparer<(object Target, string Property)>
    {
        public bool Equals((object Target, string Property) x, (object Target, string Property) y) =>
            ReferenceEquals(x.Target, y.Target) && x.Property == y.Property;

        public int GetHashCode((object Target, string Property) obj) =>
            HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(obj.Target), obj.Property);
    }
}

/// <summary>The kept-alive object that steps every tween once per frame.</summary>
internal sealed class TweenRunner : Component
{
    public override void Update() => TweenManager.Tick(Time.DeltaTime, Time.UnscaledDeltaTime);
}
