using System.Numerics;

namespace CrumpleZone.Platform.UI;

/// <summary>Padding inside a layout group, in canvas units.</summary>
public readonly record struct UiPadding(float Left, float Top, float Right, float Bottom)
{
    public static UiPadding All(float v) => new(v, v, v, v);
    public static readonly UiPadding Zero = new(0, 0, 0, 0);
}

/// <summary>
/// Overrides what a layout group reads from a child: its preferred size (negative = not set), a share of
/// spare room, or leaving the child out of the layout altogether.
/// </summary>
public sealed class UiLayoutElement : Component
{
    public float PreferredWidth { get; set { field = value; UiRect.MarkDirty(); } } = -1;
    public float PreferredHeight { get; set { field = value; UiRect.MarkDirty(); } } = -1;
    /// <summary>Weight of the spare room along the group's axis this child takes (0 = none, unless the group force-expands).</summary>
    public float FlexibleWidth { get; set { field = value; UiRect.MarkDirty(); } }
    public float FlexibleHeight { get; set { field = value; UiRect.MarkDirty(); } }
    public bool IgnoreLayout { get; set { field = value; UiRect.MarkDirty(); } }
}

/// <summary>
/// Base of the layout groups: each pass they place the active children (those with a rectangle and
/// not ignoring layout), in child order, overriding the children's own anchors and positions.
/// Preferred sizes come from a <see cref="UiLayoutElement"/>, a nested group, a text's measured size, or
/// else the child's <see cref="UiRect.SizeDelta"/>. With <see cref="FitContent"/> the group's own
/// rectangle takes its content's size along the group's axis (scroll view contents).
/// </summary>
public abstract class UiLayoutGroup : Component
{
    public float Spacing { get; set { field = value; UiRect.MarkDirty(); } }
    public UiPadding Padding { get; set { field = value; UiRect.MarkDirty(); } } = UiPadding.Zero;
    public TextAnchor ChildAlignment { get; set { field = value; UiRect.MarkDirty(); } } = TextAnchor.UpperLeft;
    /// <summary>The group sets the children's widths (else each keeps its preferred width).</summary>
    public bool ChildControlWidth { get; set { field = value; UiRect.MarkDirty(); } } = true;
    public bool ChildControlHeight { get; set { field = value; UiRect.MarkDirty(); } } = true;
    /// <summary>Children share the spare width (across a horizontal group) or take the full width (in a vertical one).</summary>
    public bool ChildForceExpandWidth { get; set { field = value; UiRect.MarkDirty(); } }
    public bool ChildForceExpandHeight { get; set { field = value; UiRect.MarkDirty(); } }
    /// <summary>The group's own size along its axis follows its content.</summary>
    public bool FitContent { get; set { field = value; UiRect.MarkDirty(); } }

    public override void OnEnable() => UiRect.MarkDirty();
    public override void OnDisable() => UiRect.MarkDirty();

    /// <summary>Lays out again at once (after changing texts in the same frame, as the top bar does).</summary>
    public void RebuildNow() => UiRect.MarkDirty();

    internal List<UiRect> LayoutChildren()
    {
        var list = new List<UiRect>();
        foreach (var c in Transform.Children)
        {
            var go = c.GameObject;
            if (!go.ActiveInHierarchy) continue;
            var r = go.GetComponent<UiRect>();
            if (r == null || !r.Enabled) continue;
            var le = go.GetComponent<UiLayoutElement>();
            if (le != null && le.Enabled && le.IgnoreLayout) continue;
            list.Add(r);
        }
        return list;
    }

    /// <summary>Preferred size of the whole group (padding included), in canvas units.</summary>
    public abstract Vector2 PreferredSize(float scale);

    /// <summary>Size override for the group's own rectangle when fitting its content (negative = keep).</summary>
    internal virtual Vector2 FitSize(float scale) => new(-1, -1);

    /// <summary>Places the children inside the group's rectangle (its layout space).</summary>
    internal abstract void Arrange(Rect rect, float scale);

    internal static float AlignFactor(int axisIndex) => axisIndex switch { 0 => 0f, 1 => 0.5f, _ => 1f };

    internal static Vector2 ChildPreferred(UiRect child, float scale)
    {
        var go = child.GameObject;
        var size = new Vector2(-1, -1);
        var le = go.GetComponent<UiLayoutElement>();
        if (le != null && le.Enabled)
        {
            if (le.PreferredWidth >= 0) size.X = le.PreferredWidth;
            if (le.PreferredHeight >= 0) size.Y = le.PreferredHeight;
        }
        if (size.X >= 0 && size.Y >= 0) return size;
        Vector2? content = null;
        var group = go.GetComponent<UiLayoutGroup>();
        if (group != null && group.Enabled) content = group.PreferredSize(scale);
        else if (go.GetComponent<UiText>() is { Enabled: true } text && go.GetComponent<UiImage>() == null)
            content = text.PreferredSize(scale);
        var own = new Vector2(
            child.AnchorMin.X == child.AnchorMax.X ? child.SizeDelta.X : child.LocalRect.Width,
            child.AnchorMin.Y == child.AnchorMax.Y ? child.SizeDelta.Y : child.LocalRect.Height);
        if (size.X < 0) size.X = content?.X ?? own.X;
        if (size.Y < 0) size.Y = content?.Y ?? own.Y;
        return Vector2.Max(size, Vector2.Zero);
    }

    internal static Vector2 ChildFlexible(UiRect child)
    {
        var le = child.GameObject.GetComponent<UiLayoutElement>();
        return le != null && le.Enabled ? new Vector2(le.FlexibleWidth, le.FlexibleHeight) : Vector2.Zero;
    }
}

/// <summary>Children in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : UiLayoutGroup
{
    public override Vector2 PreferredSize(float scale) => LinearLayout.Preferred(this, 0, scale);
    internal override Vector2 FitSize(float scale) => FitContent ? new Vector2(PreferredSize(scale).X, -1) : new Vector2(-1, -1);
    internal override void Arrange(Rect rect, float scale) => LinearLayout.Arrange(this, 0, rect, scale);
}

/// <summary>Children in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : UiLayoutGroup
{
    public override Vector2 PreferredSize(float scale) => LinearLayout.Preferred(this, 1, scale);
    internal override Vector2 FitSize(float scale) => FitContent ? new Vector2(-1, PreferredSize(scale).Y) : new Vector2(-1, -1);
    internal override void Arrange(Rect rect, float scale) => LinearLayout.Arrange(this, 1, rect, scale);
}

/// <summary>Children in cells of one size, filling rows left to right (or a fixed number of columns).</summary>
public sealed class GridLayoutGroup : UiLayoutGroup
{
    private Vector2 _cellSize = new(200, 200);
    private Vector2 _cellSpacing = new(16, 16);
    private int _columns;

    public Vector2 CellSize { get; set { field = value; UiRect.MarkDirty(); } }
    public Vector2 CellSpacing { get; set { field = value; UiRect.MarkDirty(); } }
    /// <summary>Fixed column count (0 = as many as fit the width).</summary>
    public int Columns { get => _columns; set { _columns = Math.Max(0, value); UiRect.MarkDirty(); } }

    private int ColumnCount(float width)
    {
        if (_columns > 0) return _columns;
        var inner = width - Padding.Left - Padding.Right;
        return Math.Max(1, (int)MathF.Floor((inner + _cellSpacing.X) / (_cellSize.X + _cellSpacing.X)));
    }

    public override Vector2 PreferredSize(float scale)
    {
        var n = LayoutChildren().Count;
        var cols = ColumnCount(GetComponent<UiRect>()?.LocalRect.Width ?? 0);
        var rows = n == 0 ? 0 : (n + cols - 1) / cols;
        var usedCols = Math.Min(cols, Math.Max(n, 1));
        return new Vector2(
            Padding.Left + Padding.Right + usedCols * _cellSize.X + Math.Max(0, usedCols - 1) * _cellSpacing.X,
            Padding.Top + Padding.Bottom + rows * _cellSize.Y + Math.Max(0, rows - 1) * _cellSpacing.Y);
    }

    internal override Vector2 FitSize(float scale) => FitContent ? new Vector2(-1, PreferredSize(scale).Y) : new Vector2(-1, -1);

    internal override void Arrange(Rect rect, float scale)
    {
        var children = LayoutChildren();
        var cols = ColumnCount(rect.Width);
        var rows = children.Count == 0 ? 0 : (children.Count + cols - 1) / cols;
        var usedCols = Math.Min(cols, children.Count);
        var blockW = usedCols * _cellSize.X + Math.Max(0, usedCols - 1) * _cellSpacing.X;
        var blockH = rows * _cellSize.Y + Math.Max(0, rows - 1) * _cellSpacing.Y;
        var innerW = rect.Width - Padding.Left - Padding.Right;
        var innerH = rect.Height - Padding.Top - Padding.Bottom;
        var x0 = rect.X + Padding.Left + (innerW - blockW) * AlignFactor((int)ChildAlignment % 3);
        var y0 = rect.Y + Padding.Top + (innerH - blockH) * AlignFactor((int)ChildAlignment / 3);
        for (var i = 0; i < children.Count; i++)
        {
            var col = i % cols;
            var row = i / cols;
            children[i].Driven = new Rect(x0 + col * (_cellSize.X + _cellSpacing.X), y0 + row * (_cellSize.Y + _cellSpacing.Y), _cellSize.X, _cellSize.Y);
        }
    }
}

internal static class LinearLayout
{
    public static Vector2 Preferred(UiLayoutGroup g, int axis, float scale)
    {
        var children = g.LayoutChildren();
        float main = 0, cross = 0;
        foreach (var c in children)
        {
            var p = UiLayoutGroup.ChildPreferred(c, scale);
            main += axis == 0 ? p.X : p.Y;
            cross = MathF.Max(cross, axis == 0 ? p.Y : p.X);
        }
        if (children.Count > 1) main += g.Spacing * (children.Count - 1);
        var pad = g.Padding;
        return axis == 0
            ? new Vector2(main + pad.Left + pad.Right, cross + pad.Top + pad.Bottom)
            : new Vector2(cross + pad.Left + pad.Right, main + pad.Top + pad.Bottom);
    }

    public static void Arrange(UiLayoutGroup g, int axis, Rect rect, float scale)
    {
        var children = g.LayoutChildren();
        if (children.Count == 0) return;
        var pad = g.Padding;
        var inner = new Rect(rect.X + pad.Left, rect.Y + pad.Top, rect.Width - pad.Left - pad.Right, rect.Height - pad.Top - pad.Bottom);
        var innerMain = axis == 0 ? inner.Width : inner.Height;
        var innerCross = axis == 0 ? inner.Height : inner.Width;
        var controlMain = axis == 0 ? g.ChildControlWidth : g.ChildControlHeight;
        var controlCross = axis == 0 ? g.ChildControlHeight : g.ChildControlWidth;
        var expandMain = axis == 0 ? g.ChildForceExpandWidth : g.ChildForceExpandHeight;
        var expandCross = axis == 0 ? g.ChildForceExpandHeight : g.ChildForceExpandWidth;
        var alignMain = UiLayoutGroup.AlignFactor(axis == 0 ? (int)g.ChildAlignment % 3 : (int)g.ChildAlignment / 3);
        var alignCross = UiLayoutGroup.AlignFactor(axis == 0 ? (int)g.ChildAlignment / 3 : (int)g.ChildAlignment % 3);

        var n = children.Count;
        var mainSizes = new float[n];
        var crossSizes = new float[n];
        var flex = new float[n];
        float total = 0, flexTotal = 0;
        for (var i = 0; i < n; i++)
        {
            var p = UiLayoutGroup.ChildPreferred(children[i], scale);
            var f = UiLayoutGroup.ChildFlexible(children[i]);
            mainSizes[i] = axis == 0 ? p.X : p.Y;
            crossSizes[i] = axis == 0 ? p.Y : p.X;
            flex[i] = expandMain ? MathF.Max(1f, axis == 0 ? f.X : f.Y) : (axis == 0 ? f.X : f.Y);
            total += mainSizes[i];
            flexTotal += flex[i];
        }
        total += g.Spacing * (n - 1);
        var spare = innerMain - total;
        var slots = (float[])mainSizes.Clone();
        if (spare > 0 && flexTotal > 0)
        {
            for (var i = 0; i < n; i++) slots[i] += spare * flex[i] / flexTotal;
        }
        var used = g.Spacing * (n - 1);
        foreach (var s in slots) used += s;
        var pos = (axis == 0 ? inner.X : inner.Y) + MathF.Max(0, innerMain - used) * alignMain;
        if (innerMain - used < 0) pos = axis == 0 ? inner.X : inner.Y;
        for (var i = 0; i < n; i++)
        {
            var size = controlMain ? slots[i] : mainSizes[i];
            var offsetInSlot = controlMain ? 0 : (slots[i] - size) * alignMain;
            var crossSize = expandCross && controlCross ? innerCross : MathF.Min(crossSizes[i], controlCross ? innerCross : float.MaxValue);
            if (!controlCross) crossSize = crossSizes[i];
            var crossPos = (axis == 0 ? inner.Y : inner.X) + (innerCross - crossSize) * alignCross;
            var mainPos = pos + offsetInSlot;
            children[i].Driven = axis == 0
                ? new Rect(mainPos, crossPos, size, crossSize)
                : new Rect(crossPos, mainPos, crossSize, size);
            pos += slots[i] + g.Spacing;
        }
    }
}
