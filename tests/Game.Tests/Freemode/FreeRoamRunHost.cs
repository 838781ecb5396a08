using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.Freemode;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>One headless visit to a free-roam map, booted as the desktop program boots it, on a data folder of its own (or a given one).</summary>
internal sealed class FreeRoamRunHost : IDisposable
{
    private readonly TempDataFolder? _own;

    /// <param name="scene">the map (null with a <paramref name="trial"/>: the trial's map)</param>
    /// <param name="ads">the <c>--ads</c> mode (null: the game's own breaks)</param>
    public FreeRoamRunHost(string? scene, string? autopilot = null, string? dataDir = null, string? ads = null, string? trial = null)
    {
        if (dataDir == null) _own = new TempDataFolder();
        DataDir = dataDir ?? _own!.Path;
        GameHost.Boot(new GameOptions { DataDir = DataDir, Headless = true, Scene = scene, Autopilot = autopilot, Ads = ads, Trial = trial });
        Reachability.Override = true;
        DeviceInfo.SystemLanguageOverride = "en";
        Screen.SetSize(1280, 720);
    }

    public string DataDir { get; }

    /// <summary>Ends the run the way a closed program does, so the same folder can be started again.</summary>
    public void Close()
    {
        GameHost.Shutdown();
        Engine.Reset();
    }

    public void Dispose()
    {
        Close();
        _own?.Dispose();
    }
}
