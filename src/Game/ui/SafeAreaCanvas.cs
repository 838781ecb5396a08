namespace CrumpleZone.UI;

/// <summary>
/// Keeps a canvas laid out for 1920x1080 inside the window at any size and shape: a window wider than 16:9 scales
/// the canvas by its height (the extra width goes to the sides), a narrower one (4:3) by its width (the extra height
/// goes above and below), so a panel placed within the reference frame is never cut off. On the desktop the whole
/// window is safe; the layout follows every resize.
/// </summary>
public sealed class SafeAreaCanvas : Component
{
    public const float ReferenceAspect = 16f / 9f;

    private Canvas? _canvas;

    public override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        Apply();
    }

    public override void LateUpdate() => Apply();

    private void Apply()
    {
        if (_canvas == null) return;
        var match = Screen.Aspect >= ReferenceAspect ? 1f : 0f;
        if (_canvas.MatchWidthOrHeight != match) _canvas.MatchWidthOrHeight = match;
    }
}
