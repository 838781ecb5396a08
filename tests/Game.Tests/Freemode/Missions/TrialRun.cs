using CrumpleZone.App;

namespace CrumpleZone.Tests.Freemode.Missions;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The game booted headless as the program boots it with these options (breaks instant, online, English, 1280×720), on a given data folder.</summary>
internal static class TrialRun
{
    public static void Boot(string dataDir, string? trial = null, string? autopilot = null, string? scene = null, DateOnly? date = null)
    {
        GameHost.Boot(new GameOptions { DataDir = dataDir, Headless = true, Trial = trial, Autopilot = autopilot, Scene = scene, Ads = "instant", Date = date });
        Reachability.Override = true;
        DeviceInfo.SystemLanguageOverride = "en";
        Screen.SetSize(1280, 720);
    }

    /// <summary>Ends the run as the program does at exit.</summary>
    public static void Close()
    {
        GameHost.Shutdown();
        Engine.Reset();
    }
}
