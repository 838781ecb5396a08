namespace CrumpleZone.Platform.Runtime;

/// <summary>A loaded scene: its name, build index and top-level objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }

    /// <summary>Live scenes create and update their objects; a scene being built is not live yet.</summary>
    public bool IsLive { get; internal set; }
    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal bool ContainsRoot(GameObject go) => _roots.Contains(go);

    public override string ToString() => $"{Name} (#{BuildIndex})";
}

/// <summary>A scene load under way: progress 0..0.9 while loading, held at 0.9 until activation is allowed, 1 when done.</summary>
public sealed class AsyncOperation : YieldInstruction
{
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>Set when the scene's builder threw; the old scene stays.</summary>
    public bool Failed { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public string SceneName { get; internal set; } = "";
    public event Action<AsyncOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Progress = 1f;
        Completed?.Invoke(this);
    }
}
