namespace CrumpleZone.Platform.Runtime;

/// <summary>
/// A scene object: a named node with a transform, a tag, a layer, an active flag and components.
/// Components are created (Awake) on the object's first activation in a live scene.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(name, parent, Engine.NextObjectId())
    {
    }

    /// <summary>
    /// An object that stands beside the game's own, such as a sound source: its id comes from a range of its own
    /// (below zero), so creating it leaves the ids of every other object, and the seeds drawn from them, as they were.
    /// </summary>
    public static GameObject Beside(string name, Transform? parent = null) => new(name, parent, Engine.NextBesideObjectId());

    private GameObject(string name, Transform? parent, int id)
    {
        Name = name;
        Transform = new Transform(this);
        Id = id;
        if (parent != null)
        {
            Scene = parent.GameObject.Scene;
            Transform.SetParent(parent, false);
        }
        else
        {
            Scene = Engine.SceneForNewObjects;
            Scene.AddRoot(this);
        }
        _activeInHierarchy = ComputeActiveInHierarchy();
    }

    public int Id { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public bool IsDestroyed { get; private set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;
    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;

    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        var was = _activeInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds an already constructed component (its settings may be filled in first).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        if (component.GameObjectOrNull != null) throw new InvalidOperationException("Component already belongs to an object.");
        component.Attach(this);
        _components.Add(component);
        if (ActiveInHierarchy && Scene.IsLive) Engine.AwakeComponent(component);
        return component;
    }

    /// <summary>Adds a component and lets the caller set its settings before it is created.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        configure(c);
        return AddComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (!c.IsDestroyed && c is T t) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (!c.IsDestroyed && c is T t) list.Add(t);
        }
        return list;
    }

    /// <summary>First component of type T on this object or a descendant, depth first. Hidden objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return;
        foreach (var c in _components)
        {
            if (!c.IsDestroyed && c is T t) list.Add(t);
        }
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>First component of type T on this object or its parents, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = true) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- static finders --------------------------------------------------------------------

    /// <summary>An active object with that name in any loaded scene.</summary>
    public static GameObject? Find(string name)
    {
        foreach (var go in Engine.AllObjects())
        {
            if (go.Name == name && go.ActiveInHierarchy) return go;
        }
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var go in Engine.AllObjects())
        {
            if (go.Tag == tag && go.ActiveInHierarchy) return go;
        }
        return null;
    }

    public static List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in Engine.AllObjects())
        {
            if (go.Tag == tag && go.ActiveInHierarchy) list.Add(go);
        }
        return list;
    }

    /// <summary>First component of type T in the loaded scenes (active objects unless asked).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in Engine.AllObjects())
        {
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in Engine.AllObjects())
        {
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            foreach (var c in go._components)
            {
                if (!c.IsDestroyed && c is T t) list.Add(t);
            }
        }
        return list;
    }

    // ---- destruction ----------------------------------------------------------------------

    /// <summary>Destroys the object and its children now: from this call on they get no further calls and read as missing.</summary>
    public static void Destroy(GameObject? go)
    {
        if (go == null || go.IsDestroyed) return;
        go.DestroyNow();
    }

    /// <summary>Destroys the object after a delay in game time.</summary>
    public static void Destroy(GameObject? go, float delay)
    {
        if (go == null || go.IsDestroyed) return;
        if (delay <= 0) { Destroy(go); return; }
        Engine.ScheduleDestroy(go, delay);
    }

    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        component.GameObjectOrNull?.RemoveComponent(component);
    }

    /// <summary>Keeps a top-level object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.Scene == Engine.PersistentScene) return;
        root.MoveToScene(Engine.PersistentScene);
    }

    internal void MoveToScene(Scene scene)
    {
        Scene.RemoveRoot(this);
        SetSceneRecursive(scene);
        scene.AddRoot(this);
    }

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children) c.GameObject.SetSceneRecursive(scene);
    }

    private void RemoveComponent(Component component)
    {
        component.MarkDestroyed();
        if (component.Awoken)
        {
            Engine.DisableComponent(component);
            Engine.SafeCall(component, "OnDestroy", component.OnDestroy);
        }
        component.StopAllCoroutines();
        _components.Remove(component);
    }

    private void DestroyNow()
    {
        // Children first, so a parent's OnDestroy sees its children already gone.
        foreach (var child in Transform.Children.ToArray()) child.GameObject.DestroyNow();
        IsDestroyed = true;
        foreach (var c in _components.ToArray())
        {
            c.MarkDestroyed();
            if (c.Awoken)
            {
                // Whatever switched it on is told it is off, so no registry keeps a destroyed component.
                Engine.DisableComponent(c);
                Engine.SafeCall(c, "OnDestroy", c.OnDestroy);
            }
            c.StopAllCoroutines();
        }
        _components.Clear();
        var parent = Transform.Parent;
        if (parent != null) parent.RemoveChildInternal(Transform);
        else Scene.RemoveRoot(this);
        Engine.NotifyDestroyed(this);
    }

    // ---- activation -----------------------------------------------------------------------

    private bool ComputeActiveInHierarchy()
    {
        if (!_activeSelf) return false;
        var parent = Transform.Parent;
        return parent == null || parent.GameObject._activeInHierarchy;
    }

    internal void OnParentChanged()
    {
        var parent = Transform.Parent;
        if (parent != null)
        {
            Scene.RemoveRoot(this);
            if (parent.GameObject.Scene != Scene) SetSceneRecursive(parent.GameObject.Scene);
        }
        else if (!Scene.ContainsRoot(this))
        {
            Scene.AddRoot(this);
        }
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var now = ComputeActiveInHierarchy();
        if (now == wasActive && now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (!Scene.IsLive)
        {
            foreach (var child in Transform.Children.ToArray())
                child.GameObject.OnHierarchyActiveMaybeChanged(child.GameObject._activeInHierarchy);
            return;
        }
        if (now) ActivateComponents();
        else DeactivateComponents();
        foreach (var child in Transform.Children.ToArray())
        {
            if (IsDestroyed) break;
            child.GameObject.OnHierarchyActiveMaybeChanged(child.GameObject._activeInHierarchy);
        }
    }

    /// <summary>Called when the object's scene goes live (scene activation) to create what is active.</summary>
    internal void GoLive()
    {
        _activeInHierarchy = ComputeActiveInHierarchy();
        if (_activeInHierarchy) ActivateComponents();
        foreach (var child in Transform.Children.ToArray())
        {
            if (IsDestroyed) break;
            child.GameObject.GoLive();
        }
    }

    private void ActivateComponents()
    {
        foreach (var c in _components.ToArray())
        {
            if (IsDestroyed || !_activeInHierarchy) return;
            if (c.IsDestroyed) continue;
            if (!c.Awoken) Engine.AwakeComponent(c);
            else if (c.Enabled) Engine.EnableComponent(c);
        }
    }

    private void DeactivateComponents()
    {
        foreach (var c in _components.ToArray())
        {
            if (c.IsDestroyed || !c.Awoken) continue;
            c.StopAllCoroutines();
            Engine.DisableComponent(c);
        }
    }
}
