using CrumpleZone.Core;

namespace CrumpleZone.Tests.Core;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>
/// One run of the game on a real data folder: a reset engine, the folder's settings store, and the kept-alive
/// GameData component created as the start-up scene creates it. <see cref="Restart"/> ends the run and starts
/// another on the same folder.
/// </summary>
public sealed class PlayerSession : IDisposable
{
    private readonly bool _ownsFolder;

    public PlayerSession(TempDataFolder? folder = null, bool runFirstFrame = true, bool devMode = false)
    {
        _ownsFolder = folder == null;
        DevMode = devMode;
        Folder = folder ?? new TempDataFolder();
        Start(runFirstFrame);
    }

    public TempDataFolder Folder { get; }
    public GameData GameData { get; private set; } = null!;

    /// <summary>A developer run (<c>--dev</c>): any car may be driven.</summary>
    public bool DevMode { get; }

    /// <summary>Boots the run: engine, store, words; GameData created but before its first frame.</summary>
    public void Start(bool runFirstFrame = true)
    {
        Engine.Reset();
        DeviceInfo.SystemLanguageOverride = "en"; // the machine's own language must not decide the tests
        GamePaths.DataDir = Folder.Path;
        PlayerDataStartup.OpenPlayerData(new GameOptions { DataDir = Folder.Path, Headless = true, DevMode = DevMode });
        var go = new GameObject("GameData");
        GameObject.DontDestroyOnLoad(go);
        GameData = go.AddComponent<GameData>();
        if (runFirstFrame) Engine.RunFrames(1);
    }

    public void Restart(bool runFirstFrame = true)
    {
        PlayerDataStartup.ClosePlayerData();
        Start(runFirstFrame);
    }

    public void Dispose()
    {
        Engine.Reset();
        if (_ownsFolder) Folder.Dispose();
    }
}
