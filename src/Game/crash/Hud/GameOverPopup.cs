namespace CrumpleZone.Crash.Hud;

/// <summary>
/// The short success or failure popup of runs that end at a finish line. In free roam a success shows nothing more
/// and a failure the free-roam background (the in-level advert countdown goes); elsewhere the plain background with
/// the success or the failure text.
/// </summary>
public sealed class GameOverPopup : Component
{
    // ---- settings ----

    public GameObject? FailedText { get; set; }
    public GameObject? SuccessText { get; set; }
    public GameObject? MainBackground { get; set; }
    public GameObject? FreemodeBackground { get; set; }
    /// <summary>The canvas the popup sits in, hidden when the player moves on (its parent canvas when unset).</summary>
    public GameObject? HostCanvas { get; set; }
    public UiSelectable? FirstSelected { get; set; }
    /// <summary>A line for the level's result under the success text, hidden while empty (may be absent).</summary>
    public UiText? ResultText { get; set; }
    /// <summary>The result's stars, hidden until the level gives them.</summary>
    public List<UiImage> Stars { get; set; } = new();
    public GameObject? StarsRow { get; set; }

    public static int TimesShown { get; private set; }

    static GameOverPopup() => Engine.ResetHooks += () => TimesShown = 0;

    /// <summary>The level's result, shown with the success: a line and its stars (none: no stars).</summary>
    public void SetResult(string text, int? stars, Texture? full, Texture? empty)
    {
        if (ResultText.Alive())
        {
            ResultText!.Text = text;
            ResultText.GameObject.SetActive(text.Length > 0);
        }
        if (StarsRow.Alive()) StarsRow!.SetActive(stars != null);
        for (var i = 0; i < Stars.Count; i++)
        {
            if (Stars[i].Alive()) Stars[i].Sprite = i < (stars ?? 0) ? full : empty;
        }
    }

    public void ShowResult(bool success)
    {
        GameObject.SetActive(true);
        TimesShown++;
        var scene = SceneManager.ActiveScene.Name;
        if (scene is LevelCanvasController.FreeModeScene or LevelCanvasController.CityScene)
        {
            if (success) return;
            var ads = LevelCanvasController.UIManager?.AdsTimer;
            if (ads.Alive()) GameObject.Destroy(ads!);
            Set(FreemodeBackground, true);
            Set(MainBackground, false);
        }
        else
        {
            Set(FreemodeBackground, false);
            Set(MainBackground, true);
            Set(SuccessText, success);
            Set(FailedText, !success);
        }
        UiAnimations.PopIn(GameObject).SetUpdate(true);
        FirstSelected?.Select();
    }

    public void RestartButton()
    {
        HideCanvas();
        HudNavigation.Reload();
    }

    /// <summary>Back to the garage through its older name "angar 1".</summary>
    public void Back2GarageButton()
    {
        HideCanvas();
        HudNavigation.Load(HudNavigation.Angar1);
    }

    private void HideCanvas()
    {
        var host = HostCanvas ?? GetComponentInParent<Canvas>()?.GameObject;
        if (host.Alive()) host!.SetActive(false);
    }

    private static void Set(GameObject? go, bool on)
    {
        if (go.Alive()) go!.SetActive(on);
    }
}
