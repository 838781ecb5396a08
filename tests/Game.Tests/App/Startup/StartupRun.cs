using CrumpleZone.App;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.App.Startup;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>
/// One headless run of the whole game on a real data folder, booted as the desktop program boots it: every boot
/// step, the scene catalogue and the first scene. The network and the system language are decided by the test
/// (set after the boot's engine reset, before the first frame).
/// </summary>
internal sealed class StartupRun : IDisposable
{
    private readonly bool _ownsFolder;

    /// <param name="dailyReward">the daily-reward calendar opens by itself in the garage (off: it would cover the screen under test)</param>
    public StartupRun(string? scene = null, bool online = true, string language = "en", bool devMode = false, TempDataFolder? folder = null, bool dailyReward = false, string? ads = null)
    {
        DailyReward = dailyReward;
        Ads = ads;
        _ownsFolder = folder == null;
        Folder = folder ?? new TempDataFolder();
        Scene = scene;
        Online = online;
        Language = language;
        DevMode = devMode;
        Boot();
    }

    public TempDataFolder Folder { get; }
    public string? Scene { get; set; }
    public bool Online { get; set; }
    public string Language { get; set; }
    public bool DevMode { get; set; }
    public bool DailyReward { get; set; }
    /// <summary>The <c>--ads</c> mode (null: the game's own breaks).</summary>
    public string? Ads { get; set; }

    public SyntheticInput Input => (SyntheticInput)CrumpleZone.Platform.Controls.Input.Backend;

    public SceneLoader Loader => SceneLoader.Instance ?? throw new InvalidOperationException("no scene loader");

    public void Boot()
    {
        GameHost.Boot(new GameOptions { DataDir = Folder.Path, Headless = true, Scene = Scene, DevMode = DevMode, Ads = Ads });
        Reachability.Override = Online;
        DeviceInfo.SystemLanguageOverride = Language;
        Screen.SetSize(1280, 720);
        if (!DailyReward) CrumpleZone.Core.PlayerDataHooks.ShowDailyRewardCalendar = null;
    }

    /// <summary>Ends the run as the program does at exit and starts the game again on the same folder.</summary>
    public void Restart()
    {
        GameHost.Shutdown();
        Boot();
    }

    /// <summary>Runs frames until the named scene is active and the loader is idle.</summary>
    public void RunUntilIn(string scene, int maxFrames = 600)
    {
        var reached = Engine.RunUntil(() => SceneManager.ActiveScene.Name == scene && SceneLoader.Instance is { Busy: false }, maxFrames);
        Assert.True(reached, $"still in '{SceneManager.ActiveScene.Name}' after {maxFrames} frames (loader busy: {SceneLoader.Instance?.Busy})");
    }

    /// <summary>Runs frames until the loader has finished its current load.</summary>
    public void RunUntilIdle(int maxFrames = 600) =>
        Assert.True(Engine.RunUntil(() => !Loader.Busy, maxFrames), "the loader stayed busy");

    public static bool LogHas(string text) => DebugLog.Recent.Any(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        GameHost.Shutdown();
        Engine.Reset();
        if (_ownsFolder) Folder.Dispose();
    }
}
