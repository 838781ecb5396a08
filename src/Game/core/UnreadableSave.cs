namespace CrumpleZone.Core;

/// <summary>
/// A save record the game could not read is never thrown away: it is kept under the next numbered key
/// ("SavedValues_backup_1", "_2", …, the last few only) before anything writes over it, and the player is told once,
/// in the garage, that the save could not be read and where the copy is (with the damaged key's copy, if there is one).
/// </summary>
public static class UnreadableSave
{
    /// <summary>The prefix of the numbered copies in the settings store.</summary>
    public const string CopyPrefix = GameData.path + "_backup_";

    private static string? _notice;

    static UnreadableSave()
    {
        Engine.ResetHooks += () => _notice = null;
    }

    /// <summary>Where the copies of this run are, waiting to be shown to the player; null when nothing happened.</summary>
    public static string? PendingNotice => _notice;

    /// <summary>
    /// Keeps the stored text under the next numbered key and drops copies older than the last few; answers the key,
    /// or null when the copy could not be written (the record must then stay where it is).
    /// </summary>
    public static string? Keep(string rawText)
    {
        var store = SettingsStore.Current;
        var numbers = KeptCopies.Numbers(store.Keys, CopyPrefix);
        var next = KeptCopies.Next(numbers);
        var key = KeptCopies.Name(CopyPrefix, next);
        var failures = store.WriteFailures;
        store.SetString(key, rawText);
        if (store.WriteFailures != failures) return null;
        foreach (var stale in KeptCopies.Stale(numbers, next)) store.DeleteKey(KeptCopies.Name(CopyPrefix, stale));
        return key;
    }

    /// <summary>Remembers, for the garage, that the record was kept under <paramref name="key"/>.</summary>
    public static void Tell(string key)
    {
        var where = $"{key} ({SettingsStore.Current.DatabasePath ?? "memory"})";
        var keyCopy = SaveKeyFile.MovedAsideThisRun;
        if (keyCopy != null) where += ", " + keyCopy;
        _notice = where;
    }

    /// <summary>The text for the player, once: later calls answer null.</summary>
    public static string? TakeNotice()
    {
        var where = _notice;
        _notice = null;
        return where == null ? null : Words.Get(WordIDs.save_not_read, where);
    }
}
