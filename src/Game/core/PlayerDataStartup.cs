namespace CrumpleZone.Core;

/// <summary>What the run report says about the player.</summary>
public sealed record PlayerReport(string name, string home, float money, float gold, float exp, int level, List<string> ownedCars);

/// <summary>
/// Opens the player's data when the game boots (settings store, save key, words, remote settings, the stored
/// graphics level) and closes it at exit, releasing the data folder for the next copy of the game.
/// </summary>
public static class PlayerDataStartup
{
    private static PlayerReport? _atShutdown;

    [BootStep(10)]
    internal static void OpenPlayerData(GameOptions options)
    {
        var folder = GamePaths.DataDir;
        _atShutdown = null;
        GameData.DriveAnyCar = options.DevMode;
        try
        {
            SettingsStore.Open(folder);
        }
        catch (StoreLockedException)
        {
            throw new StartupException($"Another copy of the game is already running with the data folder {folder}. Close it first, or give this one another --data-dir.");
        }
        catch (StoreOpenException ex)
        {
            throw new StartupException(ex.Message);
        }
        catch (UnauthorizedAccessException ex)
        {
            throw new StartupException($"The data folder {folder} cannot be used: {ex.Message}");
        }

        try
        {
            SavePackage.PrepareKey();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SettingsStore.Close();
            throw new StartupException($"The save key in {folder} cannot be read or created: {ex.Message}");
        }

        Localization.Load();
        RemoteSettings.Load(folder);

        // The window is made with the stored level's anti-aliasing; the start-up scene applies it again.
        if (SettingsStore.Current.KindOf(GameConstants.GraphicQuality) == SettingKind.Int)
            GraphicsPresets.Apply(SettingsStore.GetInt(GameConstants.GraphicQuality));

        RunReport.AddSection("player", BuildReport);
        DebugLog.Log($"[PlayerDataStartup].OpenPlayerData() {SettingsStore.Current.Count} settings from {folder}");
    }

    [ShutdownStep]
    internal static void ClosePlayerData()
    {
        if (SettingsStore.IsPersistent)
        {
            try { _atShutdown = BuildReport(); }
            catch (Exception ex) { DebugLog.LogError($"[PlayerDataStartup].ClosePlayerData() {ex.Message}"); }
        }
        SettingsStore.Close();
    }

    /// <summary>The player's section of the run report: the live record, else the stored one (read only).</summary>
    public static PlayerReport BuildReport()
    {
        if (!SettingsStore.IsPersistent && _atShutdown != null) return _atShutdown;
        var gd = GameData.Instance;
        var record = gd != null && !gd.IsDestroyed && gd.IsLoaded ? gd.savedValues : GameData.ReadStoredRecord();
        var owned = (record.savedCars ?? new List<SavedValues.SavedCar>()).Where(c => c.opened).Select(c => c.name).ToList();
        return new PlayerReport(record.PlayerName, record.PlayerHome, record.Money, record.Coins, record.TotalExp,
            ExperienceLevels.Compute(record.TotalExp).Level, owned);
    }
}
