using CrumpleZone.Crash.Hud;
using CrumpleZone.Crash.Levels;

namespace CrumpleZone.App.LevelSelect;

/// <summary>How the crash levels reach the level list: the next test after the one being played.</summary>
public static class LevelListHooks
{
    [BootStep(640)]
    internal static void Boot(GameOptions options)
    {
        LevelHudHooks.NextLevelOf = levelSelect.NextOpenLevelAfter;
        LevelNavigation.PlayNextHandler = PlayNext;
    }

    /// <summary>The round-end panel's Next: the list's rules, from the level being played.</summary>
    public static void PlayNext()
    {
        var list = levelSelect.Instance;
        if (!list.Alive()) list = new GameObject("LevelList").AddComponent<levelSelect>();
        list!.PlayNext();
    }
}
