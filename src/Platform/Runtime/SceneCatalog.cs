using System.Reflection;

namespace CrumpleZone.Platform.Runtime;

/// <summary>
/// Marks a static method <c>void Build(Scene scene)</c> that builds a scene. Build indices follow
/// <see cref="Order"/> (the start-up scene has order 0). One method may build several scenes (one attribute each);
/// it tells them apart by the scene's name.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class GameSceneAttribute : Attribute
{
    public GameSceneAttribute(string name, int order)
    {
        Name = name;
        Order = order;
    }

    public string Name { get; }
    public int Order { get; }
    /// <summary>Other names that load this scene.</summary>
    public string[] Aliases { get; init; } = Array.Empty<string>();
}

/// <summary>Finds every scene of the game and registers it with the scene manager.</summary>
public static class SceneCatalog
{
    /// <summary>The scene with the lowest order: where a normal start begins.</summary>
    public static string? StartScene { get; private set; }

    /// <summary>Called just before the first scene loads when the run starts somewhere else than the start scene,
    /// so kept-alive services can be created as at start-up. Set by the start-up code.</summary>
    public static Action<string>? BeforeStartInOtherScene { get; set; }

    public static void RegisterAll()
    {
        StartScene = null;
        var found = GameHost.FindMethods<GameSceneAttribute>().OrderBy(f => f.Attr.Order).ThenBy(f => f.Attr.Name, StringComparer.Ordinal).ToList();
        foreach (var (method, attr) in found)
        {
            var build = (Action<Scene>)method.CreateDelegate(typeof(Action<Scene>));
            SceneManager.Register(attr.Name, build);
            foreach (var alias in attr.Aliases) SceneManager.RegisterAlias(alias, attr.Name);
            StartScene ??= attr.Name;
        }
    }

    /// <summary>Loads the first scene of the run.</summary>
    public static void StartInScene(string name)
    {
        name = SceneManager.Resolve(name);
        if (name != StartScene) BeforeStartInOtherScene?.Invoke(name);
        if (!SceneManager.LoadScene(name)) throw new StartupException($"Scene '{name}' could not be built; see the log.");
    }
}
