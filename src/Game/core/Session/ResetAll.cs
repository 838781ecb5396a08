namespace CrumpleZone.Core;

/// <summary>
/// Developer aid: the P key deletes every settings entry (the save record included), as a fresh installation.
/// It works only in dev mode (<c>--dev</c>): on a desktop keyboard a stray P would otherwise wipe all progress.
/// The key is ignored while a text field has the keyboard.
/// </summary>
public sealed class ResetAll : Component
{
    public const Key ResetKey = Key.P;

    /// <summary>Whether the key works in this run; by default the run's dev-mode switch decides.</summary>
    public Func<bool> IsAllowed { get; set; } = () => GameHost.Options.DevMode;

    public override void Update()
    {
        if (!Input.GetKeyDown(ResetKey) || Input.KeyboardCaptured) return;
        if (!IsAllowed()) return;
        GameData.ResetAllGameData();
        DebugLog.Log("[ResetAll].Update() dev mode: every setting was deleted");
    }
}
