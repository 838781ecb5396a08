namespace CrumpleZone.Platform.Runtime;

/// <summary>
/// Scenes registered by name with a build index, each built by code (usually from a data file).
/// Loading replaces every object of the active scene except the kept-alive ones.
/// </summary>
public static class SceneManager
{
    private static readonly List<(string Name, Action<Scene> Build)> Registry = new();
    private static readonly Dictionary<string, string> Aliases = new(StringComparer.Ordinal);
    private static PendingLoad? _pending;

    /// <summary>Frames a load takes before it reaches 0.9, so progress bars have something to show.</summary>
    public static int LoadFrames { get; set; } = 3;

    public static Scene ActiveScene { get; internal set; } = new("Empty", -1) { IsLive = true };
    public static int SceneCountInBuildSettings => Registry.Count;
    public static bool IsLoading => _pending != null;

    /// <summary>Raised after a scene has been activated (its objects created).</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>Raised with a scene's name when its builder threw; the active scene stays.</summary>
    public static event Action<string>? SceneLoadFailed;

    /// <summary>Registers a scene; build indices follow the order of registration. Re-registering a name replaces its builder.</summary>
    public static int Register(string name, Action<Scene> build)
    {
        for (var i = 0; i < Registry.Count; i++)
        {
            if (Registry[i].Name == name)
            {
                Registry[i] = (name, build);
                return i;
            }
        }
        Registry.Add((name, build));
        return Registry.Count - 1;
    }

    /// <summary>Another name that loads the same scene (old names used by older buttons).</summary>
    public static void RegisterAlias(string alias, string sceneName) => Aliases[alias] = sceneName;

    public static string Resolve(string name) => Aliases.TryGetValue(name, out var real) ? real : name;

    public static int GetBuildIndex(string name)
    {
        name = Resolve(name);
        for (var i = 0; i < Registry.Count; i++) if (Registry[i].Name == name) return i;
        return -1;
    }

    public static string? GetSceneNameByBuildIndex(int index) =>
        index >= 0 && index < Registry.Count ? Registry[index].Name : null;

    public static IEnumerable<string> SceneNames => Registry.Select(r => r.Name);

    /// <summary>Starts an asynchronous load, or answers null when no scene has that name.</summary>
    public static AsyncOperation? LoadSceneAsync(string name)
    {
        var index = GetBuildIndex(name);
        return index < 0 ? null : LoadSceneAsync(index);
    }

    public static AsyncOperation? LoadSceneAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Registry.Count) return null;
        var op = new AsyncOperation { SceneName = Registry[buildIndex].Name };
        // A newer request replaces an unfinished one; a scene it had already built is thrown away.
        if (_pending?.Built is { } stale)
        {
            foreach (var root in stale.RootObjects.ToArray()) GameObject.Destroy(root);
        }
        _pending = new PendingLoad(buildIndex, op);
        return op;
    }

    /// <summary>Loads and activates a scene at once (start-up and tests).</summary>
    public static bool LoadScene(string name)
    {
        var index = GetBuildIndex(name);
        if (index < 0) return false;
        return LoadScene(index);
    }

    public static bool LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Registry.Count) return false;
        var op = new AsyncOperation { SceneName = Registry[buildIndex].Name };
        var scene = Build(buildIndex, op);
        if (scene == null) return false;
        Activate(scene, op);
        return true;
    }

    /// <summary>Called by the engine once per frame, before the physics steps.</summary>
    internal static void Process()
    {
        var p = _pending;
        if (p == null) return;
        if (p.Built == null)
        {
            p.FramesWaited++;
            p.Op.Progress = MathF.Min(0.85f, 0.9f * p.FramesWaited / (LoadFrames + 1));
            if (p.FramesWaited < LoadFrames) return;
            p.Built = Build(p.BuildIndex, p.Op);
            if (p.Built == null)
            {
                _pending = null;
                p.Op.Failed = true;
                p.Op.Complete();
                return;
            }
            p.Op.Progress = 0.9f;
            return;
        }
        if (!p.Op.AllowSceneActivation) return;
        _pending = null;
        Activate(p.Built, p.Op);
    }

    private static Scene? Build(int buildIndex, AsyncOperation op)
    {
        var (name, build) = Registry[buildIndex];
        var scene = new Scene(name, buildIndex);
        var previous = Engine.BuildingScene;
        Engine.BuildingScene = scene;
        try
        {
            build(scene);
            return scene;
        }
        catch (Exception ex)
        {
            Engine.ReportException(null, $"building scene '{name}'", ex);
            foreach (var root in scene.RootObjects.ToArray()) GameObject.Destroy(root);
            SceneLoadFailed?.Invoke(name);
            return null;
        }
        finally
        {
            Engine.BuildingScene = previous;
        }
    }

    private static void Activate(Scene scene, AsyncOperation op)
    {
        var old = ActiveScene;
        old.IsLive = false;
        foreach (var root in old.RootObjects.ToArray()) GameObject.Destroy(root);
        ActiveScene = scene;
        scene.IsLive = true;
        foreach (var root in scene.RootObjects.ToArray())
        {
            if (!root.IsDestroyed) root.GoLive();
        }
        op.Complete();
        SceneLoaded?.Invoke(scene);
    }

    internal static void Reset()
    {
        Registry.Clear();
        Aliases.Clear();
        _pending = null;
        SceneLoaded = null;
        SceneLoadFailed = null;
        LoadFrames = 3;
        ActiveScene = new Scene("Empty", -1) { IsLive = true };
    }

    private sealed class PendingLoad
    {
        public PendingLoad(int buildIndex, AsyncOperation op)
        {
            BuildIndex = buildIndex;
            Op = op;
        }

        public int BuildIndex { get; }
        public AsyncOperation Op { get; }
        public int FramesWaited { get; set; }
        public Scene? Built { get; set; }
    }
}
