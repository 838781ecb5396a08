using System.Numerics;

namespace CrumpleZone.Platform.UI;

/// <summary>Common anchor presets for <see cref="UiRect.SetAnchor"/>.</summary>
public enum UiAnchor
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
    /// <summary>Full width along the top edge.</summary>
    StretchTop,
    /// <summary>Full width through the middle.</summary>
    StretchMiddle,
    StretchBottom,
    /// <summary>Full height along the left edge.</summary>
    StretchLeft,
    /// <summary>Full height through the centre.</summary>
    StretchCenter,
    StretchRight,
    /// <summary>Fills the parent.</summary>
    Stretch,
}

/// <summary>
/// The layout rectangle of a UI object, relative to its parent's rectangle (the canvas for top-level
/// objects). Coordinates are canvas units (the canvas's reference resolution, 1920x1080 by default)
/// with <b>x to the right and y downwards</b>: anchor (0, 0) is the parent's top-left corner, (1, 1) its
/// bottom-right corner. The rectangle's corners sit at the anchors plus offsets:
/// width = (AnchorMax.X - AnchorMin.X) * parent width + SizeDelta.X, and the pivot (0..1 inside the
/// rectangle, (0.5, 0.5) = centre) is placed at the anchor point (blended by the pivot) plus
/// <see cref="AnchoredPosition"/>. The object's Transform.LocalScale (x, y) scales it and its
/// children around the pivot, for pop and punch effects; its rotation is ignored for layout.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    /// <summary>Bumped by any change that can move a rectangle; canvases lay out again when it changed.</summary>
    internal static int LayoutVersion;

    internal static void MarkDirty() => LayoutVersion++;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; MarkDirty(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; MarkDirty(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; MarkDirty(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; MarkDirty(); } }
    /// <summary>Size added to the anchors' span (the plain size when both anchors are the same point).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; MarkDirty(); } }

    /// <summary>Offset of the top-left corner from the AnchorMin point.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = OffsetMax;
            _sizeDelta = max - value;
            _anchoredPosition = value + _sizeDelta * _pivot;
            MarkDirty();
        }
    }

    /// <summary>Offset of the bottom-right corner from the AnchorMax point.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = OffsetMin;
            _sizeDelta = value - min;
            _anchoredPosition = min + _sizeDelta * _pivot;
            MarkDirty();
        }
    }

    /// <summary>The rectangle in its parent's layout space after the last layout (canvas units, unscaled).</summary>
    public Rect LocalRect { get; internal set; }

    /// <summary>The rectangle on screen in pixels after the last layout (scales included).</summary>
    public Rect ScreenRect
    {
        get
        {
            Canvas?.EnsureLayout();
            return _screenRect;
        }
        internal set => _screenRect = value;
    }

    private Rect _screenRect;

    /// <summary>Width and height in canvas units after the last layout.</summary>
    public Vector2 Size => LocalRect.Size;

    /// <summary>Set by a layout group for this pass: the rectangle it gives the child, in the parent's layout space.</summary>
    internal Rect? Driven;
    internal int LayoutFrame = -1;
    /// <summary>Screen-pixels per layout unit of this object (canvas scale times the scales above and of itself).</summary>
    internal Vector2 PixelScale = Vector2.One;
    internal float EffectiveAlpha = 1f;
    internal Rect? ClipRect;

    /// <summary>The canvas this object belongs to (the nearest one above), or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = GameObjectOrNullTransform(); t != null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c != null && !c.IsNested) return c;
            }
            return null;
        }
    }

    private Transform? GameObjectOrNullTransform() => IsDestroyed ? null : Transform;

    public override void OnEnable() => MarkDirty();
    public override void OnDisable() => MarkDirty();

    /// <summary>Applies an anchor preset; the pivot follows (top-left anchor = top-left pivot...) unless told otherwise.</summary>
    public UiRect SetAnchor(UiAnchor anchor, bool movePivot = true)
    {
        var (min, max) = AnchorPoints(anchor);
        _anchorMin = min;
        _anchorMax = max;
        if (movePivot)
        {
            _pivot = new Vector2(
                min.X == max.X ? min.X : 0.5f,
                min.Y == max.Y ? min.Y : 0.5f);
        }
        MarkDirty();
        return this;
    }

    /// <summary>Anchors to a preset, then places the pivot at <paramref name="position"/> from the anchor with the given size
    /// (on stretched axes the size is added to the parent's span, so 0 = exactly the parent's size).</summary>
    public UiRect Place(UiAnchor anchor, Vector2 position, Vector2 size)
    {
        SetAnchor(anchor);
        _anchoredPosition = position;
        _sizeDelta = size;
        MarkDirty();
        return this;
    }

    public UiRect Place(UiAnchor anchor, float x, float y, float width, float height) =>
        Place(anchor, new Vector2(x, y), new Vector2(width, height));

    /// <summary>Fills the parent, inset by the given margins (canvas units).</summary>
    public UiRect Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(top + bottom));
        _anchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        MarkDirty();
        return this;
    }

    public UiRect SetSize(float width, float height)
    {
        SizeDelta = new Vector2(width, height);
        return this;
    }

    public UiRect SetPivot(float x, float y)
    {
        Pivot = new Vector2(x, y);
        return this;
    }

    /// <summary>Whether a screen point (pixels) is inside the laid-out rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 point) => ScreenRect.Contains(point);

    /// <summary>The rectangle in the parent's layout space for a given parent rectangle.</summary>
    internal Rect Compute(Rect parent, Vector2? sizeOverride)
    {
        if (Driven is { } d) return d;
        var aMin = new Vector2(parent.X + _anchorMin.X * parent.Width, parent.Y + _anchorMin.Y * parent.Height);
        var aMax = new Vector2(parent.X + _anchorMax.X * parent.Width, parent.Y + _anchorMax.Y * parent.Height);
        var size = aMax - aMin + _sizeDelta;
        if (sizeOverride is { } so)
        {
            if (so.X >= 0) size.X = so.X;
            if (so.Y >= 0) size.Y = so.Y;
        }
        var pivotPoint = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
        return new Rect(pivotPoint.X - size.X * _pivot.X, pivotPoint.Y - size.Y * _pivot.Y, size.X, size.Y);
    }

    internal static (Vector2 Min, Vector2 Max) AnchorPoints(UiAnchor anchor) => anchor switch
    {
        UiAnchor.TopLeft => (new(0, 0), new(0, 0)),
        UiAnchor.Top => (new(0.5f, 0), new(0.5f, 0)),
        UiAnchor.TopRight => (new(1, 0), new(1, 0)),
        UiAnchor.Left => (new(0, 0.5f), new(0, 0.5f)),
        UiAnchor.Center => (new(0.5f, 0.5f), new(0.5f, 0.5f)),
        UiAnchor.Right => (new(1, 0.5f), new(1, 0.5f)),
        UiAnchor.BottomLeft => (new(0, 1), new(0, 1)),
        UiAnchor.Bottom => (new(0.5f, 1), new(0.5f, 1)),
        UiAnchor.BottomRight => (new(1, 1), new(1, 1)),
        UiAnchor.StretchTop => (new(0, 0), new(1, 0)),
        UiAnchor.StretchMiddle => (new(0, 0.5f), new(1, 0.5f)),
        UiAnchor.StretchBottom => (new(0, 1), new(1, 1)),
        UiAnchor.StretchLeft => (new(0, 0), new(0, 1)),
        UiAnchor.StretchCenter => (new(0.5f, 0), new(0.5f, 1)),
        UiAnchor.StretchRight => (new(1, 0), new(1, 1)),
        _ => (new(0, 0), new(1, 1)),
    };
}
