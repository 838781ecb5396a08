/*
 * Checks how a process takes hold of the player data folder, gives it up again and runs with no
 * folder at all, and how the internet check reaches its answer. The tests drive static state such
 * as the engine, the settings store and the paths, so both classes sit in one xUnit collection,
 * whose tests do not run in parallel. Engine.Reset, called directly or through PlayerSession,
 * clears that state between runs.
 */
using CrumpleZone.Core;

namespace CrumpleZone.Tests.Core;

using Engine = CrumpleZone.Platform.Runtime.Engine;

[Collection("Engine")]
public sealed class PlayerDataBootTests
{
    [Fact]
    public void A_second_copy_on_the_same_data_folder_stops_with_one_clear_message()
    {
        using var folder = new TempDataFolder();
        // This store holds the folder for the whole test and plays the part of the running game.
        // Its value is read back at the end to show that the refused start left the holder
        // undisturbed.
        using var firstCopy = KeyValueStore.Open(folder.Path);
        firstCopy.SetInt("money_marker", 77);

        var ex = Assert.Throws<StartupException>(() => GameHost.Boot(new GameOptions { DataDir = folder.Path, Headless = true }));
        Assert.StartsWith("Another copy of the game is already running with the data folder", ex.Message);
        Assert.Contains(Path.GetFullPath(folder.Path), ex.Message);
        Assert.DoesNotContain("\n", ex.Message);
        Assert.Equal(77, firstCopy.GetInt("money_marker"));
        Engine.Reset();
    }

    [Fact]
    public void The_exit_step_releases_the_folder_for_the_next_copy()
    {
        using var folder = new TempDataFolder();
        GamePaths.DataDir = folder.Path;
        Engine.Reset();
        PlayerDataStartup.OpenPlayerData(new GameOptions { DataDir = folder.Path, Headless = true });
        Assert.True(SettingsStore.IsPersistent);
        SettingsStore.SetInt("kept", 5);
        PlayerDataStartup.ClosePlayerData();
        Assert.False(SettingsStore.IsPersistent);
        var wal = folder.File("settings.db-wal");
        // SQLite may delete the journal on the last close or leave it empty, so both count as
        // folded in.
        Assert.True(!File.Exists(wal) || new FileInfo(wal).Length == 0, "the journal was folded into the database at exit");
        using var next = KeyValueStore.Open(folder.Path);
        Assert.Equal(5, next.GetInt("kept"));
        Engine.Reset();
    }

    [Fact]
    public void Operations_before_the_start_up_scene_use_one_made_on_demand_which_the_scene_copy_replaces()
    {
        using var run = new PlayerSession(runFirstFrame: false);
        // Removes the component that PlayerSession made, so that the Money setter below finds no
        // instance.
        GameObject.Destroy(run.GameData.GameObject);
        Engine.RunFrames(1);
        Assert.Null(GameData.Instance);

        GameData.Money = 250; // no GameData in the scene yet
        var made = GameData.Instance!;
        Assert.True(made.IsLoaded);

        var sceneCopy = new GameObject("GameData (scene)").AddComponent<GameData>();
        Engine.RunFrames(1);
        // The scene's component wins although it came later, and the 250 set on the replaced one
        // is still there.
        Assert.Same(sceneCopy, GameData.Instance);
        Assert.True(made.IsDestroyed);
        Assert.Equal(250f, GameData.Money);
        Assert.Single(GameObject.FindObjectsOfType<GameData>());
    }

    [Fact]
    public void Without_a_data_folder_the_game_still_runs_on_a_memory_store()
    {
        Engine.Reset();
        Assert.False(SettingsStore.IsPersistent);
        GameData.Money = 5;
        GameData.Save(false);
        Assert.Equal(5f, GameData.Money);
        Assert.Contains(DebugLog.Recent, l => l.StartsWith("[SettingsStore].Store() no data folder opened", StringComparison.Ordinal));
        Engine.Reset();
    }
}

[Collection("Engine")]
public sealed class ReachabilityTests
{
    [Fact]
    public void Internet_availability_follows_the_machine_interfaces_unless_forced()
    {
        Engine.Reset();
        // Works out the expected answer from the machine itself, so the test holds both online and
        // offline.
        var machine = System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces().Any(n =>
            n.OperationalStatus == System.Net.NetworkInformation.OperationalStatus.Up &&
            n.NetworkInterfaceType is not (System.Net.NetworkInformation.NetworkInterfaceType.Loopback or System.Net.NetworkInformation.NetworkInterfaceType.Tunnel));
        Assert.Equal(machine, GameData.CheckInternetAvailability());
        Reachability.Override = false;
        Assert.False(GameData.CheckInternetAvailability());
        Engine.Reset();
        Assert.Null(Reachability.Override);
    }
}
