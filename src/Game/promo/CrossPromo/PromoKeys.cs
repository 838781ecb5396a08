namespace CrumpleZone.Promo;

/// <summary>Settings keys of the promotion screens (ints).</summary>
public static class PromoKeys
{
    /// <summary>Starts counted by the featured-app panel.</summary>
    public const string FeatureAppCounter = "FeatureAppCounter";
    /// <summary>1 once the featured app was opened.</summary>
    public const string FeatureAppClicked = "FeatureAppClicked";
    /// <summary>1 hides the rating button.</summary>
    public const string RateUsPressed = "rateUsPressed";
    /// <summary>1 until the first drive of the garage flow.</summary>
    public const string FirstLaunch = "FirstLaunch";
    /// <summary>Crash tests finished since the count was last reset.</summary>
    public const string SessionLevelsCompleted = "SessionLevelsCompleted";
}
