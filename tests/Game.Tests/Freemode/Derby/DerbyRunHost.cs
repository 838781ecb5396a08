using CrumpleZone.Core;
using CrumpleZone.Freemode.Derby;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.Freemode.Derby;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>
/// One headless derby, booted as the desktop program boots it, on a data folder of its own; the player's car, level
/// and the trial to play are set and the arena is (re)loaded with them.
/// </summary>
internal sealed class DerbyRunHost : IDisposable
{
    private readonly FreeRoamRunHost _run;

    public DerbyRunHost(string arena, string? autopilot = null, string playerCar = "CYBERTRUCK", int? trial = null)
    {
        Arena = arena;
        _run = new FreeRoamRunHost(arena, autopilot);
        Engine.RunFrames(2);
        GameData.PlayerCar = playerCar;
        Assert.Equal(playerCar, GameData.PlayerCar);
        var session = SessionData.Instance!;
        session.IsStartDerbyTrial = trial.HasValue;
        session.DerbyTrial2StartIndex = trial ?? 0;
        Reload();
    }

    public string Arena { get; }
    public string DataDir => _run.DataDir;

    public static DerbyBotsContainer Derby => DerbyBotsContainer.Instance!;

    /// <summary>Loads the arena again (as RETRY does) and waits for its derby.</summary>
    public void Reload()
    {
        var old = DerbyBotsContainer.Instance;
        SceneNavigation.Reload();
        Assert.True(Engine.RunUntil(() => DerbyBotsContainer.Instance is { } d && d != old && StartPanel != null, 600), "the arena did not load again");
        Engine.RunFrames(2);
    }

    public static StartDerbyPanel? StartPanel => GameObject.FindObjectOfType<StartDerbyPanel>();

    /// <summary>Keeps only these candidate cars under the derby (the rest are taken away before START).</summary>
    public static void KeepOnly(params string[] names)
    {
        foreach (var c in Derby.GetComponentsInChildren<VehicleController>(true).Select(v => v.GameObject).ToList())
            if (!names.Contains(c.Name)) GameObject.Destroy(c);
        Engine.RunFrames(1);
    }

    /// <summary>Wrecks every bot in the fight.</summary>
    public static void WreckAllBots()
    {
        foreach (var h in Derby.CarHealths) h.WreckCar();
    }

    public void Dispose() => _run.Dispose();
}
