using System.Reflection;

namespace CrumpleZone.Platform.Runtime;

/// <summary>Marks a static method <c>void M(GameOptions)</c> that runs when the game boots, in ascending order.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BootStepAttribute : Attribute
{
    public BootStepAttribute(int order) => Order = order;
    public int Order { get; }
}

/// <summary>Marks a static method <c>void M()</c> that runs when the game shuts down (flush stores, release locks).</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ShutdownStepAttribute : Attribute
{
}

/// <summary>A start-up problem the player must be told about in one line (the program then exits).</summary>
public sealed class StartupException : Exception
{
    public StartupException(string message) : base(message) { }
}

/// <summary>
/// Boots the game inside a host (the window program, a headless run or a test): clears the engine,
/// runs the boot steps, registers the scenes and loads the first one.
/// </summary>
public static class GameHost
{
    public static GameOptions Options { get; private set; } = new();
    public static bool Booted { get; private set; }

    /// <summary>Something in the game (the monkey once done, a quit) asked the host to end the run after this frame.</summary>
    public static bool StopRequested => _stopRequested || SystemActions.QuitRequested;

    private static bool _stopRequested;

    public static void RequestStop() => _stopRequested = true;

    public static void Boot(GameOptions options)
    {
        if (Booted) Shutdown();
        Engine.Reset();
        _stopRequested = false;
        Options = options;
        WallClock.FixedDate = options.Date;
        Engine.Headless = options.Headless;
        GamePaths.DataDir = Path.GetFullPath(options.DataDir);
        Directory.CreateDirectory(GamePaths.DataDir);
        RunReport.Reset();
        Engine.Render = Graphics.RenderFrame;

        foreach (var step in FindMethods<BootStepAttribute>().OrderBy(m => m.Attr.Order).ThenBy(m => m.Method.DeclaringType!.FullName))
        {
            try
            {
                step.Method.Invoke(null, new object[] { options });
            }
            catch (TargetInvocationException ex) when (ex.InnerException != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            }
        }
        SceneCatalog.RegisterAll();
        Booted = true;

        var start = options.Scene ?? SceneCatalog.StartScene;
        if (start == null) throw new StartupException("No scenes are registered.");
        if (SceneManager.GetBuildIndex(start) < 0)
            throw new StartupException($"Unknown scene '{options.Scene}'. Known scenes: {string.Join(", ", SceneManager.SceneNames)}");
        SceneCatalog.StartInScene(start);
    }

    public static void Shutdown()
    {
        if (!Booted) return;
        Booted = false;
        foreach (var step in FindMethods<ShutdownStepAttribute>())
        {
            try { step.Method.Invoke(null, null); }
            catch (Exception ex) { DebugLog.LogError($"[GameHost].Shutdown() {step.Method.DeclaringType?.Name}.{step.Method.Name}: {ex.InnerException?.Message ?? ex.Message}"); }
        }
    }

    private static List<Assembly>? _gameAssemblies;

    /// <summary>
    /// The assemblies whose scenes and boot steps run: this layer itself and every assembly beside the program
    /// that is built on it (the game). Found once per process.
    /// </summary>
    public static IReadOnlyList<Assembly> GameAssemblies => _gameAssemblies ??= FindGameAssemblies();

    private static List<Assembly> FindGameAssemblies()
    {
        var own = typeof(GameHost).Assembly;
        var ownName = own.GetName().Name!;
        var found = new List<Assembly> { own };
        foreach (var path in Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll").Order(StringComparer.Ordinal))
        {
            Assembly asm;
            try
            {
                var name = AssemblyName.GetAssemblyName(path);
                if (name.Name == ownName) continue;
                asm = Assembly.Load(name);
            }
            catch (Exception ex) when (ex is BadImageFormatException or FileLoadException or FileNotFoundException)
            {
                continue; // native library or an assembly this runtime cannot load: not ours
            }
            if (asm.GetReferencedAssemblies().Any(r => r.Name == ownName)) found.Add(asm);
        }
        return found;
    }

    internal static IEnumerable<(MethodInfo Method, T Attr)> FindMethods<T>() where T : Attribute
    {
        foreach (var asm in GameAssemblies)
        {
            foreach (var type in asm.GetTypes())
            {
                foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    foreach (var attr in m.GetCustomAttributes<T>()) yield return (m, attr);
                }
            }
        }
    }
}
