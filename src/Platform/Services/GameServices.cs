namespace CrumpleZone.Platform.Services;

/// <summary>
/// The local game-services layer: achievements granted on first submission and recorded in the settings store
/// ("gameservices_achievement_{id}" = 1). Later submissions of a granted achievement change nothing.
/// </summary>
public static class GameServices
{
    public const string AchievementKeyPrefix = "gameservices_achievement_";
    private static readonly List<string> Submitted = new();

    static GameServices()
    {
        Engine.ResetHooks += () => Submitted.Clear();
    }

    /// <summary>Every submission of this run, in order (granted or not).</summary>
    public static IReadOnlyList<string> SubmittedThisRun => Submitted;

    /// <summary>Raised when an achievement is granted for the first time.</summary>
    public static event Action<string>? AchievementGranted;

    public static string AchievementKey(string id) => AchievementKeyPrefix + id;

    public static bool IsAchievementGranted(string id) => SettingsStore.GetInt(AchievementKey(id)) == 1;

    /// <summary>Submits an achievement; there is no completion and nothing in the game depends on the outcome.</summary>
    public static void SubmitAchievement(string id)
    {
        Submitted.Add(id);
        if (IsAchievementGranted(id)) return;
        SettingsStore.SetInt(AchievementKey(id), 1);
        DebugLog.Log($"[GameServices].SubmitAchievement() granted {id}");
        AchievementGranted?.Invoke(id);
    }

    /// <summary>Clears this run's list of submissions (tests).</summary>
    public static void ClearSubmissions() => Submitted.Clear();
}
