using CrumpleZone.Freemode;
using CrumpleZone.Tests.App.Startup;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.Freemode.Quests;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The whole game booted headless on a real data folder, on a calendar date the test chooses.</summary>
internal sealed class QuestRun : IDisposable
{
    public static readonly DateOnly Day = new(2026, 3, 14);

    private readonly StartupRun _run;

    public QuestRun(DateOnly? date = null, string scene = "Demo", TempDataFolder? folder = null, bool online = true)
    {
        Date = date ?? Day;
        _run = new StartupRun(scene: scene, folder: folder, online: online);
        Begin();
    }

    public DateOnly Date { get; set; }
    public TempDataFolder Folder => _run.Folder;
    public StartupRun Run => _run;
    public static QuestManager Manager => QuestManager.Instance ?? throw new InvalidOperationException("no quest manager");

    private void Begin()
    {
        WallClock.FixedDate = Date;
        Engine.RunFrames(3);
    }

    /// <summary>Quits and starts again on the same folder (on <see cref="Date"/>).</summary>
    public void Restart(string? scene = null)
    {
        if (scene != null) _run.Scene = scene;
        _run.Restart();
        Begin();
    }

    /// <summary>What the settings store holds, read again from disk by a fresh run of the store.</summary>
    public static string Stored(string key) => SettingsStore.GetString(key);

    public void Dispose()
    {
        _run.Dispose();
        WallClock.FixedDate = null;
    }
}
