using CrumpleZone.Core;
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

/// <summary>
/// A scene (or a trial) booted headless as the desktop program boots it, on the test's day, on a data folder of its
/// own, with the given quests already stored as the day's quests and an autopilot driving. <see cref="Restart"/>
/// quits and starts the game again on the same folder, so what was claimed is read back from disk.
/// </summary>
internal sealed class QuestScene : IDisposable
{
    private readonly TempDataFolder _folder = new();

    /// <param name="quests">the day's quests as stored ("ActiveQuests"); null: a new player's, drawn by the game</param>
    public QuestScene(string? scene, string? quests, string? autopilot = null, string? trial = null)
    {
        Boot(new GameOptions { DataDir = _folder.Path, Headless = true, Scene = scene, Trial = trial, Autopilot = autopilot, Ads = "instant", Date = QuestRun.Day });
        if (quests != null)
        {
            SettingsStore.SetString(QuestManager.ActiveQuestsKey, quests);
            SettingsStore.SetString(QuestManager.DateKey, QuestRun.Day.ToString(QuestManager.DateFormat, System.Globalization.CultureInfo.InvariantCulture));
            Engine.RunFrames(2);
        }
    }

    public string DataDir => _folder.Path;

    public static QuestManager Manager => QuestRun.Manager;

    /// <summary>The first of the day's quests of the type.</summary>
    public static DailyQuest Quest(QuestType type) => Manager.ActiveQuests.First(q => q.Type == type);

    private static void Boot(GameOptions options)
    {
        WallClock.FixedDate = QuestRun.Day;
        GameHost.Boot(options);
        Reachability.Override = true;
        DeviceInfo.SystemLanguageOverride = "en";
        Screen.SetSize(1280, 720);
    }

    /// <summary>Quits (no exit save beyond what the game does itself) and starts the game again on the same folder.</summary>
    public void Restart(string scene = "Demo")
    {
        GameHost.Shutdown();
        Engine.Reset();
        Boot(new GameOptions { DataDir = _folder.Path, Headless = true, Scene = scene, Date = QuestRun.Day });
        Engine.RunFrames(2);
    }

    public void Dispose()
    {
        GameHost.Shutdown();
        Engine.Reset();
        WallClock.FixedDate = null;
        _folder.Dispose();
    }
}
