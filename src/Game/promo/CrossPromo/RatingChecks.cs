namespace CrumpleZone.Promo;

/// <summary>The rating button: opens this game's page in the store (when its address is set).</summary>
public sealed class rateUsButton : Component
{
    public void RateUs()
    {
        var page = PromoLinks.Current.OwnStorePage;
        if (page.Length == 0) DebugLog.Log("[rateUsButton].RateUs() no store address is set");
        else SystemActions.OpenLink(page, nameof(rateUsButton));
    }
}

/// <summary>Hides its object, whenever enabled, once the player has pressed the rating button.</summary>
public sealed class rateUsCheck : Component
{
    public override void OnEnable()
    {
        if (SettingsStore.GetInt(PromoKeys.RateUsPressed) == 1) GameObject.SetActive(false);
    }
}

/// <summary>Hides its object on the first frame of the very first launch.</summary>
public sealed class menuRateUsCheck : Component
{
    public override void Start()
    {
        if (SettingsStore.GetInt(PromoKeys.FirstLaunch) == 1) GameObject.SetActive(false);
    }
}

/// <summary>
/// The rating prompt of a level's results: whenever enabled, once more than two crash tests were finished since the
/// count last restarted, the count restarts and the prompt stays; otherwise it hides.
/// </summary>
public sealed class RateUsLevelEndCheck : Component
{
    public const int ShowAfterLevels = 2;

    public override void OnEnable()
    {
        if (SettingsStore.GetInt(PromoKeys.SessionLevelsCompleted) > ShowAfterLevels) SettingsStore.SetInt(PromoKeys.SessionLevelsCompleted, 0);
        else GameObject.SetActive(false);
    }
}
