namespace CrumpleZone.Promo;

/// <summary>
/// The featured-app panel: shows on every third start after the first launch until the featured app was opened
/// once; otherwise its object is switched off on its first frame. With no featured address set it never shows.
/// </summary>
public sealed class FeatureAppPanel : Component
{
    public const int EveryNthStart = 3;

    /// <summary>The panel's content, shown when it is its turn (scene data).</summary>
    public GameObject? Content { get; set; }

    /// <summary>The featured app's picture, cleared when the panel shows.</summary>
    public UiImage? Picture { get; set; }

    /// <summary>The featured app's address (a setting).</summary>
    public string Link { get; set; } = "";

    public override void Start()
    {
        if (Link.Length > 0 && SettingsStore.GetInt(PromoKeys.FirstLaunch) == 0 && SettingsStore.GetInt(PromoKeys.FeatureAppClicked) != 1)
        {
            var counter = SettingsStore.GetInt(PromoKeys.FeatureAppCounter) + 1;
            SettingsStore.SetInt(PromoKeys.FeatureAppCounter, counter);
            if (counter == EveryNthStart)
            {
                SettingsStore.SetInt(PromoKeys.FeatureAppCounter, 0);
                if (Picture.Alive()) Picture!.Sprite = null;
                Content?.SetActive(true);
                return;
            }
        }
        GameObject.SetActive(false);
    }

    /// <summary>The panel's button: opens the featured app.</summary>
    public void OpenLink()
    {
        Analytics.CustomEvent("FEATURING APP CLICKED");
        SettingsStore.SetInt(PromoKeys.FeatureAppClicked, 1);
        SystemActions.OpenLink(Link, nameof(FeatureAppPanel));
    }
}
