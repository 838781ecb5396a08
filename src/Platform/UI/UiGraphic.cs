using System.Numerics;

namespace CrumpleZone.Platform.UI;

/// <summary>What a UI element draws with: the device, its screen rectangle and its scale and alpha this frame.</summary>
public readonly struct UiDrawContext
{
    internal UiDrawContext(IGraphics g, Rect rect, Vector2 scale, float alpha)
    {
        Graphics = g;
        Rect = rect;
        Scale = scale;
        Alpha = alpha;
    }

    public IGraphics Graphics { get; }
    /// <summary>The element's rectangle on screen, in pixels.</summary>
    public Rect Rect { get; }
    /// <summary>Pixels per canvas unit (x, y) for this element.</summary>
    public Vector2 Scale { get; }
    /// <summary>Alpha of the canvas groups above (0..1).</summary>
    public float Alpha { get; }
    /// <summary>Average of the two scales, for sizes such as corner radii and font sizes.</summary>
    public float UniformScale => (Scale.X + Scale.Y) * 0.5f;

    public Color Apply(Color c, Vector4 tint) => Color.FromFloats(
        Math.Clamp(c.Rf * tint.X, 0, 1), Math.Clamp(c.Gf * tint.Y, 0, 1), Math.Clamp(c.Bf * tint.Z, 0, 1), Math.Clamp(c.Af * tint.W * Alpha, 0, 1));
}

/// <summary>Something a canvas draws for an object (graphics, a caret, a scroll indicator).</summary>
public interface IUiDrawable
{
    void Draw(in UiDrawContext ctx);
}

/// <summary>
/// Base of the visible elements (<see cref="UiImage"/>, <see cref="UiText"/>). A graphic with
/// <see cref="RaycastTarget"/> set takes pointer hits for its object (which hand them to the nearest
/// button, toggle or trigger above).
/// </summary>
public abstract class UiGraphic : Component, IUiDrawable
{
    private Color _color = Color.White;
    private UiRect? _rect;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Takes pointer hits (blocks what lies under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplier set by a selectable for its hover, press and disabled looks (1 = as is; may exceed 1).</summary>
    internal Vector4 StateTint = Vector4.One;

    /// <summary>The object's layout rectangle (added when missing).</summary>
    public UiRect Rect
    {
        get
        {
            if (_rect.Alive()) return _rect!;
            _rect = GetComponent<UiRect>() ?? GameObject.AddComponent<UiRect>();
            return _rect;
        }
    }

    /// <summary>Sets only the colour's alpha (0..1).</summary>
    public float Alpha
    {
        get => _color.Af;
        set => _color = _color.WithAlpha(Math.Clamp(value, 0f, 1f));
    }

    public abstract void Draw(in UiDrawContext ctx);

    /// <summary>Fine hit test inside the rectangle (shapes, fills, minimum alpha). The rectangle test is done already.</summary>
    public virtual bool HitTest(Vector2 screenPoint, Rect screenRect) => true;
}

/// <summary>Marks an object as a screen panel: <see cref="UiTestDriver.VisiblePanels"/> and the run report list the visible ones.</summary>
public sealed class UiPanel : Component
{
    public void Show() => GameObject.SetActive(true);
    public void Hide() => GameObject.SetActive(false);

    /// <summary>Active, under an active canvas and not faded out by canvas groups.</summary>
    public bool IsVisible => UiTestDriver.IsPanelVisible(this);
}

/// <summary>
/// Fades, disables or lets clicks through a whole subtree: <see cref="Alpha"/> multiplies every graphic
/// below; <see cref="Interactable"/> false makes the controls below non-interactable (they still block
/// clicks); <see cref="BlocksRaycasts"/> false lets the pointer pass through to what lies beneath.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    public float Alpha { get => _alpha; set { _alpha = Math.Clamp(value, 0f, 1f); UiRect.MarkDirty(); } }
    public bool Interactable { get => _interactable; set { _interactable = value; UiRect.MarkDirty(); } }
    public bool BlocksRaycasts { get => _blocksRaycasts; set { _blocksRaycasts = value; UiRect.MarkDirty(); } }
    /// <summary>Ignore the groups above (alpha, interactable and blocking start afresh here).</summary>
    public bool IgnoreParentGroups { get => _ignoreParentGroups; set { _ignoreParentGroups = value; UiRect.MarkDirty(); } }

    public override void OnEnable() => UiRect.MarkDirty();
    public override void OnDisable() => UiRect.MarkDirty();
}

/// <summary>Clips the children to this object's rectangle (drawing and pointer hits), as scroll views need.</summary>
public sealed class UiMask : Component
{
    public override void OnEnable() => UiRect.MarkDirty();
    public override void OnDisable() => UiRect.MarkDirty();
}
