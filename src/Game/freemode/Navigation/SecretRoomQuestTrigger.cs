using CrumpleZone.Crash.Score;
using CrumpleZone.Freemode.Collectibles;

namespace CrumpleZone.Freemode.Navigation;

/// <summary>
/// The inside of a secret room: when the player's car drives in, the room is found (the pointer lets go of it, the
/// quest counts it) and the trigger switches itself off for the run. A room once found stays found: that is stored
/// at once under "secret_room_{n}_found_map_{map}", and the pointer of later runs leads only to rooms not found yet
/// (driving into a known room still counts for the day's quest, once a run).
/// </summary>
public sealed class SecretRoomQuestTrigger : Component
{
    /// <summary>The map (scene) the room is on.</summary>
    public string Map { get; set; } = "";
    /// <summary>The room's number on its map.</summary>
    public int RoomNumber { get; set; }

    private string Key => GameConstants.Key(GameConstants.IsSecretRoomFound, RoomNumber, Map);

    /// <summary>The player has found this room, in this run or an earlier one.</summary>
    public bool Discovered => Map.Length > 0 && SettingsStore.GetInt(Key) == 1;

    static SecretRoomQuestTrigger() => Engine.ResetHooks += () => FoundThisRun = 0;

    /// <summary>Rooms found since the engine started (the run report's count).</summary>
    public static int FoundThisRun { get; private set; }

    public event Action? SecretRoomTriggered;

    public override void OnTriggerEnter(Collider other)
    {
        if (!PickupTrigger.IsPlayer(other) || !GameObject.ActiveSelf) return;
        FoundThisRun++;
        if (Map.Length > 0) SettingsStore.SetInt(Key, 1);
        SecretRoomTriggered?.Invoke();
        QuestProgress.Report(QuestType.FindSecretRoom, 1);
        LevelAudio.PlaySound("secret");
        GameObject.SetActive(false);
    }

    /// <summary>Forgets the count (a new run of a map).</summary>
    internal static void ResetCount() => FoundThisRun = 0;
}
