using System.Reflection;

namespace CrumpleZone.Platform.Runtime;

/// <summary>A system that steps with physics (the physics world, the vehicle package).</summary>
public interface IFixedStepSystem
{
    /// <summary>Advances the system by one fixed step, after every component's FixedUpdate.</summary>
    void Step(float dt);
}

/// <summary>A system that may move transforms just for drawing (pose interpolation) and put them back afterwards.</summary>
public interface IRenderPoseSystem
{
    void BeginRender(float alpha);
    void EndRender();
}

/// <summary>
/// The engine: owns the frame loop, the component calls, timed sequences and scene switching.
/// One engine runs per process; tests call <see cref="Reset"/> between cases.
/// </summary>
public static class Engine
{
    private static int _nextId;
    private static int _nextBesideId;
    private static readonly UpdateList UpdateCalls = new();
    private static readonly UpdateList LateUpdateCalls = new();
    private static readonly UpdateList FixedUpdateCalls = new();
    private static List<Component> _pendingStart = new();
    private static List<Component> _pendingStartSwap = new();
    private static readonly List<(GameObject Go, double At)> DelayedDestroys = new();
    private static readonly List<IFixedStepSystem> FixedSystems = new();
    private static IFixedStepSystem[] _fixedSnapshot = [];
    private static readonly List<IRenderPoseSystem> PoseSystems = new();
    private static readonly Dictionary<Type, Overrides> OverrideCache = new();
    private static double _fixedAccumulator;

    internal static readonly CoroutineScheduler Scheduler = new();

    /// <summary>Holds kept-alive objects; always live.</summary>
    public static Scene PersistentScene { get; private set; } = NewPersistentScene();

    internal static Scene? BuildingScene { get; set; }
    internal static Scene SceneForNewObjects => BuildingScene ?? SceneManager.ActiveScene;

    /// <summary>Exceptions caught from component calls in this run.</summary>
    public static int ExceptionCount { get; private set; }

    /// <summary>Headless: no window; every frame advances exactly <see cref="HeadlessFrameTime"/>.</summary>
    public static bool Headless { get; set; } = true;
    public const float HeadlessFrameTime = 1f / 60f;

    /// <summary>Interpolation factor between the last two physics steps, valid while drawing.</summary>
    public static float RenderAlpha { get; private set; }

    /// <summary>
    /// Share of a physics step that has built up since the last step (0..1), valid at any point of a frame.
    /// Cameras that follow an interpolated body read its render pose with this in LateUpdate.
    /// </summary>
    public static float InterpolationAlpha => Time.FixedDeltaTime > 0 ? (float)Math.Clamp(_fixedAccumulator / Time.FixedDeltaTime, 0, 1) : 1f;

    /// <summary>Physics steps taken in the current frame.</summary>
    public static int StepsThisFrame { get; private set; }

    /// <summary>Most physics steps one frame may take; the rest of the time is dropped (slows the game instead of stalling).</summary>
    public static int MaxStepsPerFrame { get; set; } = 12;

    /// <summary>Raised after each physics step (tests and tools).</summary>
    public static event Action? AfterFixedStep;

    /// <summary>Raised at the end of each frame, after drawing.</summary>
    public static event Action? FrameEnded;

    /// <summary>The draw call, set by the host (window or headless).</summary>
    public static Action? Render { get; set; }

    public static int LiveComponentCount => UpdateCalls.Count + LateUpdateCalls.Count + FixedUpdateCalls.Count;

    internal static int NextObjectId() => ++_nextId;

    internal static int NextBesideObjectId() => --_nextBesideId;

    public static void AddFixedSystem(IFixedStepSystem system)
    {
        if (FixedSystems.Contains(system)) return;
        FixedSystems.Add(system);
        _fixedSnapshot = FixedSystems.ToArray();
    }

    public static void RemoveFixedSystem(IFixedStepSystem system)
    {
        if (FixedSystems.Remove(system)) _fixedSnapshot = FixedSystems.ToArray();
    }

    public static void AddPoseSystem(IRenderPoseSystem system)
    {
        if (!PoseSystems.Contains(system)) PoseSystems.Add(system);
    }

    public static void RemovePoseSystem(IRenderPoseSystem system) => PoseSystems.Remove(system);

    /// <summary>Every object in the live scenes (kept-alive ones included), depth first.</summary>
    public static IEnumerable<GameObject> AllObjects()
    {
        foreach (var root in PersistentScene.RootObjects.ToArray())
        {
            foreach (var go in Walk(root)) yield return go;
        }
        foreach (var root in SceneManager.ActiveScene.RootObjects.ToArray())
        {
            foreach (var go in Walk(root)) yield return go;
        }
    }

    private static IEnumerable<GameObject> Walk(GameObject go)
    {
        if (go.IsDestroyed) yield break;
        yield return go;
        for (var i = 0; i < go.Transform.ChildCount; i++)
        {
            foreach (var c in Walk(go.Transform.GetChild(i).GameObject)) yield return c;
        }
    }

    /// <summary>Runs one frame: input, scene switching, physics steps, frame calls, sequences, drawing.</summary>
    public static void Frame(float realDelta)
    {
        var frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        // Every stage is guarded like a component call: a throw is logged and counted, and the frame goes on.
        Guard("Time", realDelta, static d => Time.BeginFrame(d));
        Guard("Input", 0f, static _ => Input.BeginFrame());
        Guard("SceneManager.Process", 0f, static _ => SceneManager.Process());

        Guard("Start", 0f, static _ => RunStarts());
        Guard("Physics", 0f, static _ => StepPhysics());

        Guard("Start", 0f, static _ => RunStarts());
        UpdateCalls.Run(static c => c.Update(), "Update");
        Guard("Sequences", 0f, static _ => Scheduler.RunFrame());
        LateUpdateCalls.Run(static c => c.LateUpdate(), "LateUpdate");
        Guard("DelayedDestroy", 0f, static _ => RunDelayedDestroys());

        RenderAlpha = Time.FixedDeltaTime > 0 ? (float)Math.Clamp(_fixedAccumulator / Time.FixedDeltaTime, 0, 1) : 1f;
        for (var i = 0; i < PoseSystems.Count; i++)
        {
            try { PoseSystems[i].BeginRender(RenderAlpha); }
            catch (Exception ex) { ReportException(null, PoseSystems[i].GetType().Name + ".BeginRender", ex); }
        }
        try
        {
            Render?.Invoke();
        }
        catch (Exception ex)
        {
            ReportException(null, "Render", ex);
        }
        finally
        {
            for (var i = 0; i < PoseSystems.Count; i++)
            {
                try { PoseSystems[i].EndRender(); }
                catch (Exception ex) { ReportException(null, PoseSystems[i].GetType().Name + ".EndRender", ex); }
            }
        }

        Guard("EndOfFrame", 0f, static _ => Scheduler.RunEndOfFrame());
        Time.FrameCount++;
        Guard("FrameEnded", 0f, static _ => FrameEnded?.Invoke());
        // The whole frame on the wall clock; in a window drawing ends with the picture shown.
        FrameTimes.Record(System.Diagnostics.Stopwatch.GetElapsedTime(frameStart));
    }

    private static void Guard(string stage, float arg, Action<float> run)
    {
        try
        {
            run(arg);
        }
        catch (Exception ex)
        {
            ReportException(null, stage, ex);
        }
    }

    /// <summary>Runs frames with the headless frame time (tests and tools).</summary>
    public static void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Frame(HeadlessFrameTime);
    }

    /// <summary>Runs headless frames until the condition holds or the frame budget is spent; answers whether it held.</summary>
    public static bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame(HeadlessFrameTime);
        }
        return condition();
    }

    private static void StepPhysics()
    {
        StepsThisFrame = 0;
        if (Time.TimeScale <= 0) return;
        _fixedAccumulator += Time.FrameDeltaTime;
        var dt = Time.FixedDeltaTime;
        while (_fixedAccumulator >= dt - 1e-7)
        {
            if (StepsThisFrame >= MaxStepsPerFrame)
            {
                _fixedAccumulator = 0;
                break;
            }
            _fixedAccumulator -= dt;
            StepsThisFrame++;
            Time.InFixedStep = true;
            try
            {
                FixedUpdateCalls.Run(static c => c.FixedUpdate(), "FixedUpdate");
                // A copy made on each change: a step may add or remove systems.
                foreach (var s in _fixedSnapshot)
                {
                    try { s.Step(dt); }
                    catch (Exception ex) { ReportException(null, s.GetType().Name + ".Step", ex); }
                }
                Time.FixedTimeExact += dt;
                Scheduler.RunFixed();
                try { AfterFixedStep?.Invoke(); }
                catch (Exception ex) { ReportException(null, "AfterFixedStep", ex); }
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
        if (_fixedAccumulator < 0) _fixedAccumulator = 0;
    }

    private static void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        // Starts may add components that need starting too; loop until calm.
        for (var guard = 0; guard < 8 && _pendingStart.Count > 0; guard++)
        {
            (_pendingStart, _pendingStartSwap) = (_pendingStartSwap, _pendingStart);
            foreach (var c in _pendingStartSwap)
            {
                if (c.IsDestroyed || c.Started) { c.StartQueued = false; continue; }
                if (!c.IsActiveAndEnabled) { c.StartQueued = false; continue; }
                c.Started = true;
                c.StartQueued = false;
                SafeCall(c, "Start", c.Start);
            }
            _pendingStartSwap.Clear();
        }
    }

    private static void RunDelayedDestroys()
    {
        if (DelayedDestroys.Count == 0) return;
        for (var i = DelayedDestroys.Count - 1; i >= 0; i--)
        {
            var (go, at) = DelayedDestroys[i];
            if (go.IsDestroyed) { DelayedDestroys.RemoveAt(i); continue; }
            if (Time.GameTimeExact >= at)
            {
                DelayedDestroys.RemoveAt(i);
                GameObject.Destroy(go);
            }
        }
    }

    internal static void ScheduleDestroy(GameObject go, float delay) => DelayedDestroys.Add((go, Time.GameTimeExact + delay));

    // ---- component life -------------------------------------------------------------------

    internal static void AwakeComponent(Component c)
    {
        if (c.Awoken || c.IsDestroyed) return;
        c.Awoken = true;
        var o = GetOverrides(c.GetType());
        if (o.Update) UpdateCalls.Add(c);
        if (o.LateUpdate) LateUpdateCalls.Add(c);
        if (o.FixedUpdate) FixedUpdateCalls.Add(c);
        SafeCall(c, "Awake", c.Awake);
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled) EnableComponent(c);
    }

    internal static void EnableComponent(Component c)
    {
        // A component switched on twice (a child made during its parent's creation is reached again when the
        // scene goes live) would register twice and stay registered after it is gone.
        if (c.SwitchedOn) return;
        c.SwitchedOn = true;
        SafeCall(c, "OnEnable", c.OnEnable);
        if (!c.Started && !c.StartQueued && !c.IsDestroyed)
        {
            c.StartQueued = true;
            _pendingStart.Add(c);
        }
    }

    /// <summary>Delivers OnDisable once to a component that is switched on.</summary>
    internal static void DisableComponent(Component c)
    {
        if (!c.SwitchedOn) return;
        c.SwitchedOn = false;
        SafeCall(c, "OnDisable", c.OnDisable);
    }

    internal static void NotifyDestroyed(GameObject go)
    {
        // Frame lists drop destroyed components lazily; nothing else holds objects.
    }

    /// <summary>Calls one component method, logging and counting an exception instead of letting it end the frame.</summary>
    internal static void SafeCall(Component c, string what, Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            ReportException(c, what, ex);
        }
    }

    /// <summary>Logs and counts an exception caught on behalf of a component or system.</summary>
    public static void ReportException(Component? c, string what, Exception ex)
    {
        ExceptionCount++;
        var who = c == null ? "Engine" : c.GetType().Name;
        var obj = c?.GameObjectOrNull?.Name;
        DebugLog.LogError($"[{who}].{what}() exception{(obj != null ? $" on '{obj}'" : "")}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
    }

    private static Overrides GetOverrides(Type t)
    {
        if (OverrideCache.TryGetValue(t, out var o)) return o;
        o = new Overrides(IsOverridden(t, "Update"), IsOverridden(t, "LateUpdate"), IsOverridden(t, "FixedUpdate"));
        OverrideCache[t] = o;
        return o;
    }

    private static bool IsOverridden(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }

    /// <summary>Clears every object, scene, sequence and clock; the next frame starts from nothing.</summary>
    public static void Reset()
    {
        foreach (var root in SceneManager.ActiveScene.RootObjects.ToArray()) GameObject.Destroy(root);
        foreach (var root in PersistentScene.RootObjects.ToArray()) GameObject.Destroy(root);
        UpdateCalls.Clear();
        LateUpdateCalls.Clear();
        FixedUpdateCalls.Clear();
        _pendingStart.Clear();
        _pendingStartSwap.Clear();
        DelayedDestroys.Clear();
        FixedSystems.Clear();
        _fixedSnapshot = [];
        PoseSystems.Clear();
        Scheduler.Clear();
        _fixedAccumulator = 0;
        ExceptionCount = 0;
        AfterFixedStep = null;
        FrameEnded = null;
        Render = null;
        Headless = true;
        MaxStepsPerFrame = 12;
        BuildingScene = null;
        SceneManager.Reset();
        PersistentScene = NewPersistentScene();
        Time.Reset();
        Input.Reset();
        Graphics.Reset();
        DebugLog.Reset();
        ResetHooks?.Invoke();
    }

    /// <summary>Static services (physics world, singletons) register here to be cleared by <see cref="Reset"/>.</summary>
    public static event Action? ResetHooks;

    private static Scene NewPersistentScene() => new("DontDestroyOnLoad", -1) { IsLive = true };

    private readonly record struct Overrides(bool Update, bool LateUpdate, bool FixedUpdate);

    /// <summary>A list of components for one frame call; destroyed ones are dropped while iterating.</summary>
    private sealed class UpdateList
    {
        private readonly List<Component> _items = new();

        public int Count => _items.Count;

        public void Add(Component c) => _items.Add(c);

        public void Clear() => _items.Clear();

        public void Run(Action<Component> call, string what)
        {
            var count = _items.Count;
            var write = 0;
            for (var i = 0; i < count; i++)
            {
                var c = _items[i];
                if (c.IsDestroyed) continue;
                _items[write++] = c;
                if (!c.IsActiveAndEnabled || !c.Started) continue;
                try
                {
                    call(c);
                }
                catch (Exception ex)
                {
                    ReportException(c, what, ex);
                }
            }
            // Keep components added during the calls.
            var added = _items.Count - count;
            for (var i = 0; i < added; i++) _items[write++] = _items[count + i];
            _items.RemoveRange(write, _items.Count - write);
        }
    }
}
