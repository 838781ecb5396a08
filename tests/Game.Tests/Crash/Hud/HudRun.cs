using CrumpleZone.Crash;
using CrumpleZone.Crash.Score;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.Crash.Hud;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>
/// The game booted headless straight into the HUD check scene on a fresh data folder, with the kept-alive services
/// of a normal start (scene loader, player data, session data), the default car in its container and the level HUD.
/// </summary>
internal sealed class HudRun : IDisposable
{
    public HudRun()
    {
        Environment.SetEnvironmentVariable("CZ_HUD_PANEL", null);
        Folder = new TempDataFolder();
        GameHost.Boot(new GameOptions { DataDir = Folder.Path, Headless = true, Scene = "HudCheck" });
        Reachability.Override = true;
        Screen.SetSize(1280, 720);
        Engine.RunFrames(3);
    }

    public TempDataFolder Folder { get; }

    public SyntheticInput Keys => (SyntheticInput)Input.Backend;

    public static GameObject Object(string name) =>
        GameObject.FindObjectsOfType<UiRect>(includeInactive: true).First(r => r.Name == name).GameObject;

    public static bool Shown(string name) => Object(name).ActiveInHierarchy;

    public static void Click(string name) => Assert.True(UiTestDriver.Click(name), UiTestDriver.LastFailure);

    public void Tap(Key key)
    {
        Keys.SetKey(key, true);
        Engine.RunFrames(1);
        Keys.SetKey(key, false);
        Engine.RunFrames(1);
    }

    /// <summary>Presses START and waits until the round buttons are out (three seconds of game time).</summary>
    public void StartDriving()
    {
        Click("StartButton");
        Assert.True(Engine.RunUntil(() => Shown("PauseHudButton"), 400), "the pause button never came out");
        Engine.RunFrames(2);
    }

    /// <summary>Lets a panel's opening animation finish.</summary>
    public static void Settle() => Engine.RunFrames(30);

    public static ScoreCounter Counter =>
        CarContainer.Instance!.currCar!.GetComponent<ScoreCounter>() ?? throw new InvalidOperationException("the car has no score counter");

    public void Dispose()
    {
        GameHost.Shutdown();
        Engine.Reset();
        Folder.Dispose();
    }
}
