using CrumpleZone.Crash;
using CrumpleZone.Crash.Levels;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.Crash.Levels;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>One headless run of a crash level, booted as the desktop program boots it, on a fresh data folder.</summary>
internal sealed class CrashLevelRun : IDisposable
{
    /// <summary>45 s of play.</summary>
    public const int FrameBudget = 2700;

    /// <param name="devMode">a developer run (<c>--dev</c>), which may drive cars the player does not own</param>
    public CrashLevelRun(string scene, string? autopilot = "straight", Action? seed = null, bool devMode = false)
    {
        Scene = scene;
        Folder = new TempDataFolder();
        GameHost.Boot(new GameOptions { DataDir = Folder.Path, Headless = true, Scene = scene, Autopilot = autopilot, DevMode = devMode });
        Reachability.Override = true;
        DeviceInfo.SystemLanguageOverride = "en";
        Screen.SetSize(1280, 720);
        seed?.Invoke();
    }

    public string Scene { get; }
    public TempDataFolder Folder { get; }
    public int FramesToRoundEnd { get; private set; } = -1;

    public ICrashLevel Level => LevelRun.Current ?? throw new InvalidOperationException("no crash level in " + SceneManager.ActiveScene.Name);

    /// <summary>Runs frames until the round-end panel is open; answers whether it opened within the budget.</summary>
    public bool PlayToRoundEnd(int budget = FrameBudget)
    {
        for (var f = 1; f <= budget; f++)
        {
            Engine.RunFrames(1);
            if (LevelRun.Current is { RoundEnded: true })
            {
                FramesToRoundEnd = f;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Reloads the level (for settings the car reads when the scene is built, such as the chosen car) and waits
    /// until the fresh level is up; answers whether it came within the budget.
    /// </summary>
    public bool Reload(int budget = 600)
    {
        var old = LevelRun.Current;
        LevelNavigation.Reload();
        return Engine.RunUntil(() => LevelRun.Current is { } now && !ReferenceEquals(now, old) && CrumpleZone.App.SceneLoader.Instance is not { Busy: true }, budget);
    }

    public static string? RoundEndText(string name) => UiTestDriver.TextOf(name);

    public void Dispose()
    {
        GameHost.Shutdown();
        Engine.Reset();
        Folder.Dispose();
    }
}
