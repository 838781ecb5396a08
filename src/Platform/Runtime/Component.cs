using System.Collections;

namespace CrumpleZone.Platform.Runtime;

/// <summary>
/// Base of every piece of behaviour attached to a scene object. Override only the calls you need;
/// the engine notices which ones a type overrides and calls only those.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;
    internal List<Coroutine>? Coroutines;

    /// <summary>The owning object. Throws when the component was never attached.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    /// <summary>The object this component is on, or null once it has been destroyed.</summary>
    public GameObject? GameObjectOrNull => _gameObject;
    public Transform Transform => GameObject.Transform;
    public string Name => _gameObject?.Name ?? "";
    public string Tag => _gameObject?.Tag ?? GameObject.Untagged;

    public bool IsDestroyed { get; private set; }
    internal bool Awoken { get; set; }
    /// <summary>True once Start has run.</summary>
    public bool Started { get; internal set; }
    internal bool StartQueued { get; set; }
    /// <summary>OnEnable was delivered and OnDisable not since: each comes once per switch, whatever the path.</summary>
    internal bool SwitchedOn { get; set; }

    /// <summary>Enabled flag; a disabled component gets no frame calls. Toggling it calls OnEnable / OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) return;
            _enabled = value;
            if (!Awoken || _gameObject == null || !_gameObject.ActiveInHierarchy) return;
            if (value) Engine.EnableComponent(this);
            else
            {
                StopAllCoroutines();
                Engine.DisableComponent(this);
            }
        }
    }

    /// <summary>True while the component is enabled, created and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && Awoken && _gameObject != null && _gameObject.ActiveInHierarchy;

    internal void Attach(GameObject go) => _gameObject = go;
    internal void MarkDestroyed() => IsDestroyed = true;

    // ---- calls from the engine --------------------------------------------------------------

    /// <summary>Creation: once, on the object's first activation in a live scene.</summary>
    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    /// <summary>Before the first frame call of this component.</summary>
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    /// <summary>Every physics step, before the physics world steps.</summary>
    public virtual void FixedUpdate() { }
    public virtual void OnDestroy() { }

    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionStay(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }
    /// <summary>A joint on this object broke under the given force.</summary>
    public virtual void OnJointBreak(float breakForce) { }

    // ---- timed sequences --------------------------------------------------------------------

    /// <summary>
    /// Starts a timed sequence owned by this component. It ends when the component or its object is
    /// destroyed, disabled or deactivated. Yield null for the next frame, or a wait object.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var co = new Coroutine(this, routine);
        if (!IsActiveAndEnabled)
        {
            // Unity-style engines refuse sequences on inactive objects; we log and hand back a finished one.
            DebugLog.Log($"[{GetType().Name}].StartCoroutine() object '{Name}' is inactive; sequence not started");
            co.Finish();
            return co;
        }
        (Coroutines ??= new List<Coroutine>()).Add(co);
        Engine.Scheduler.Start(co);
        return co;
    }

    public void StopCoroutine(Coroutine? co)
    {
        if (co == null || co.Owner != this) return;
        co.Finish();
        Coroutines?.Remove(co);
    }

    public void StopAllCoroutines()
    {
        if (Coroutines == null || Coroutines.Count == 0) return;
        foreach (var co in Coroutines) co.Finish();
        Coroutines.Clear();
    }

    /// <summary>Runs an action after a delay in game time (a small timed sequence).</summary>
    public Coroutine Invoke(Action action, float delay) => StartCoroutine(InvokeRoutine(action, delay));

    private static IEnumerator InvokeRoutine(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }

    // ---- shortcuts ---------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => _gameObject?.GetComponent<T>();
    public List<T> GetComponents<T>() where T : class => _gameObject?.GetComponents<T>() ?? new List<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _gameObject?.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _gameObject?.GetComponentsInChildren<T>(includeInactive) ?? new List<T>();
    public T? GetComponentInParent<T>() where T : class => _gameObject?.GetComponentInParent<T>();
    public bool CompareTag(string tag) => _gameObject?.Tag == tag;

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class AliveExtensions
{
    /// <summary>True for a component that exists and is not destroyed; the game's way to test for "missing".</summary>
    public static bool Alive(this Component? c) => c != null && !c.IsDestroyed;

    public static bool Alive(this GameObject? go) => go != null && !go.IsDestroyed;
}
