namespace CrumpleZone.UI;

/// <summary>
/// Keeps room for the banner strip at the bottom of a screen. A screen is laid out with the room kept; when the run
/// shows no banner (<see cref="SessionData.ShowBanner"/> off) its element gives the room back on its first frame: a
/// placed element moves down by <see cref="Height"/>, one stretched over its parent's height lets its bottom edge
/// down by as much. An element shown later (a window opened) gives it back as it appears.
/// </summary>
public sealed class BannerSafeArea : Component
{
    /// <summary>Canvas units the banner strip takes (with its gap).</summary>
    public const float Height = 80f;

    public bool Applied { get; private set; }

    public override void OnEnable() => Apply();

    public override void Start() => Apply();

    private void Apply()
    {
        if (Applied) return;
        var session = SessionData.Instance;
        if (session.Alive() && session!.ShowBanner) return;
        var rect = GetComponent<UiRect>();
        if (rect == null) return;
        if (rect.AnchorMin.Y != rect.AnchorMax.Y) rect.OffsetMax += new Vector2(0, Height);
        else rect.AnchoredPosition += new Vector2(0, Height);
        Applied = true;
    }
}
