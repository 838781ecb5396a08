namespace CrumpleZone.App;

/// <summary>
/// The trial asked for on the command line (<c>--trial FAMILY:ID</c>): started once, when start-up is done, in
/// place of the garage (or right after the scene a run started in).
/// </summary>
public static class TrialLaunch
{
    private static (string Family, int Id)? _pending;

    static TrialLaunch() => Engine.ResetHooks += () => _pending = null;

    [BootStep(685)]
    private static void Read(GameOptions options)
    {
        _pending = null;
        if (options.Trial != null && TrialFamilies.TryParse(options.Trial, out var family, out var id, out _)) _pending = (family, id);
    }

    public static bool Pending => _pending != null;

    /// <summary>Starts the asked-for trial, once; false when none was asked for or it could not be started.</summary>
    public static bool StartPending()
    {
        if (_pending is not { } trial) return false;
        _pending = null;
        return TrialFamilies.Start(trial.Family, trial.Id);
    }
}
