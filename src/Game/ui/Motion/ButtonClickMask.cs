namespace CrumpleZone.UI;

/// <summary>
/// Lets only the opaque enough pixels of a button's image take clicks (a round button's corners let them through to
/// what lies behind): on its first frame it sets the image's minimum alpha for hits to <see cref="AlphaLevel"/>.
/// </summary>
public sealed class ButtonClickMask : Component
{
    public float AlphaLevel { get; set; } = 1f;
    /// <summary>The image; unset, the one on this object.</summary>
    public UiImage? bt { get; set; }

    public override void Start()
    {
        bt ??= GetComponent<UiImage>();
        if (bt.Alive()) bt!.AlphaHitTestMinimumThreshold = Math.Clamp(float.IsFinite(AlphaLevel) ? AlphaLevel : 1f, 0f, 1f);
    }
}
