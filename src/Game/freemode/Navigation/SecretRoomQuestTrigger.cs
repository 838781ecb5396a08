using CrumpleZone.Crash.Score;
using CrumpleZone.Freemode.Collectibles;

namespace CrumpleZone.Freemode.Navigation;

/// <summary>
/// The inside of a secret room: when the player's car drives in, the room is found (the pointer lets go of it, the
/// quest counts it) and the trigger switches itself off.
/// </summary>
public sealed class SecretRoomQuestTrigger : Component
{
    static SecretRoomQuestTrigger() => Engine.ResetHooks += () => FoundThisRun = 0;

    /// <summary>Rooms found since the engine started (the run report's count).</summary>
    public static int FoundThisRun { get; private set; }

    public event Action? SecretRoomTriggered;

    public override void OnTriggerEnter(Collider other)
    {
        if (!PickupTrigger.IsPlayer(other) || !GameObject.ActiveSelf) return;
        FoundThisRun++;
        SecretRoomTriggered?.Invoke();
        QuestProgress.Report(QuestType.FindSecretRoom, 1);
        LevelAudio.PlaySound("secret");
        GameObject.SetActive(false);
    }

    /// <summary>Forgets the count (a new run of a map).</summary>
    internal static void ResetCount() => FoundThisRun = 0;
}
