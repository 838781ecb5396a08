using System.Numerics;

namespace CrumpleZone.Platform.UI;

public enum CanvasScaleMode
{
    /// <summary>Scales with the window against <see cref="Canvas.ReferenceResolution"/>.</summary>
    ScaleWithScreenSize,
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScale"/> pixels.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of a screen-space UI: everything below it is laid out in canvas units of the reference
/// resolution (1920x1080 by default) and scaled to the window, blending the width and height ratios by
/// <see cref="MatchWidthOrHeight"/> (0 = follow the width, 1 = the height, 0.5 by default). Canvases are
/// drawn as screen overlays (<see cref="Graphics.AddOverlay"/> with <see cref="SortOrder"/> as the
/// order) and take pointer input top first: a higher sort order is on top, and within a canvas later
/// siblings are on top of earlier ones. A canvas below another canvas is part of that one (its own
/// settings are ignored).
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;
    private bool _registered;
    private int _registeredOrder;
    private int _layoutVersion = -1;
    private int _layoutFrame = -1;
    private int _layoutW;
    private int _layoutH;

    internal readonly List<DrawEntry> DrawList = new();
    internal readonly List<HitEntry> HitList = new();

    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public float ConstantScale { get; set; } = 1f;

    /// <summary>Drawing and input order; higher is on top.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            if (_registered)
            {
                UiCanvases.Remove(this, _registeredOrder);
                UiCanvases.Add(this, _sortOrder);
                _registeredOrder = _sortOrder;
            }
            UiRect.MarkDirty();
        }
    }

    /// <summary>Takes pointer hits (like a graphic raycaster). Off = the pointer passes through the whole canvas.</summary>
    public bool Raycasts { get; set; } = true;

    /// <summary>Tab, arrows and the pad may select this canvas's controls (driving HUDs turn it off, as arrows steer).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Pixels per canvas unit (the canvas lays out first if anything changed).</summary>
    public float ScaleFactor
    {
        get
        {
            EnsureLayout();
            return _scaleFactor;
        }
    }

    private float _scaleFactor = 1f;

    /// <summary>The canvas size in canvas units (the window divided by <see cref="ScaleFactor"/>).</summary>
    public Vector2 Size => new(Screen.Width / ScaleFactor, Screen.Height / ScaleFactor);

    /// <summary>Order of creation, to keep canvases of equal sort order stable.</summary>
    internal int Serial { get; private set; }
    private static int _serials;

    /// <summary>True when another canvas sits above this one.</summary>
    public bool IsNested
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() != null) return true;
            }
            return false;
        }
    }

    public override void Awake()
    {
        Serial = ++_serials;
        if (GetComponent<UiRect>() == null) GameObject.AddComponent<UiRect>().Stretch();
    }

    public override void OnEnable()
    {
        UiRect.MarkDirty();
        if (_registered) return;
        UiCanvases.Add(this, _sortOrder);
        _registeredOrder = _sortOrder;
        _registered = true;
        UiEventSystem.Ensure();
    }

    public override void OnDisable()
    {
        UiRect.MarkDirty();
        if (!_registered) return;
        UiCanvases.Remove(this, _registeredOrder);
        _registered = false;
    }

    public float ComputeScale(int width, int height)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return MathF.Max(0.01f, ConstantScale);
        var rw = ReferenceResolution.X > 0 ? width / ReferenceResolution.X : 1f;
        var rh = ReferenceResolution.Y > 0 ? height / ReferenceResolution.Y : 1f;
        var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var log = MathF.Log2(MathF.Max(rw, 1e-4f)) * (1 - m) + MathF.Log2(MathF.Max(rh, 1e-4f)) * m;
        return MathF.Max(0.01f, MathF.Pow(2, log));
    }

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;

    /// <summary>Lays out now if anything changed since the last layout (or the frame or window did).</summary>
    public void EnsureLayout()
    {
        if (_drawing) return;
        if (_layoutVersion == UiRect.LayoutVersion && _layoutFrame == Time.FrameCount && _layoutW == Screen.Width && _layoutH == Screen.Height) return;
        Layout();
    }

    /// <summary>Lays out every canvas now (after changing the layout from code, to read rectangles in the same frame).</summary>
    public static void ForceUpdateCanvases()
    {
        foreach (var c in UiCanvases.All()) c.Layout();
    }

    /// <summary>Computes every rectangle below the canvas and the lists of what to draw and what takes hits.</summary>
    internal void Layout()
    {
        _layoutVersion = UiRect.LayoutVersion;
        _layoutFrame = Time.FrameCount;
        _layoutW = Screen.Width;
        _layoutH = Screen.Height;
        DrawList.Clear();
        HitList.Clear();
        if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
        var s = ComputeScale(Screen.Width, Screen.Height);
        _scaleFactor = s;
        var root = new Rect(0, 0, Screen.Width / s, Screen.Height / s);
        var state = new WalkState(new UiMap(Vector2.Zero, new Vector2(s, s)), null, 1f, Raycasts);
        Walk(GameObject, root, state, true);
    }

    private void Walk(GameObject go, Rect parentRect, WalkState st, bool isRoot)
    {
        var r = go.GetComponent<UiRect>();
        Rect local;
        UiLayoutGroup? group = null;
        foreach (var c in go.Components)
        {
            if (c is UiLayoutGroup lg && lg.Enabled && !lg.IsDestroyed) { group = lg; break; }
        }
        if (isRoot) local = parentRect;
        else if (r != null && r.Enabled)
        {
            Vector2? fit = group != null && group.FitContent ? group.FitSize(st.Map.Scale.X) : null;
            local = r.Compute(parentRect, fit);
        }
        else local = parentRect;

        var map = st.Map;
        if (!isRoot && r != null)
        {
            var k = go.Transform.LocalScale;
            if (k.X != 1f || k.Y != 1f)
            {
                var pivot = new Vector2(local.X + r.Pivot.X * local.Width, local.Y + r.Pivot.Y * local.Height);
                map = map.ScaledAbout(pivot, new Vector2(k.X, k.Y));
            }
        }
        var screen = map.Apply(local);

        var alpha = st.Alpha;
        var blocks = st.Blocks;
        foreach (var c in go.Components)
        {
            if (c is CanvasGroup cg && cg.Enabled && !cg.IsDestroyed)
            {
                alpha = cg.IgnoreParentGroups ? cg.Alpha : alpha * cg.Alpha;
                blocks = cg.IgnoreParentGroups ? cg.BlocksRaycasts && Raycasts : blocks && cg.BlocksRaycasts;
            }
        }

        if (r != null)
        {
            r.LocalRect = local;
            r.ScreenRect = screen;
            r.PixelScale = map.Scale;
            r.EffectiveAlpha = alpha;
            r.ClipRect = st.Clip;
            r.LayoutFrame = Time.FrameCount;
        }

        foreach (var c in go.Components)
        {
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is IUiDrawable d) DrawList.Add(new DrawEntry(DrawKind.Draw, d, screen, map.Scale, alpha, default));
            if (c is UiGraphic g && g.RaycastTarget && blocks) HitList.Add(new HitEntry(g, screen, st.Clip));
        }

        var clip = st.Clip;
        var mask = go.GetComponent<UiMask>();
        var masked = mask != null && mask.Enabled;
        if (masked)
        {
            clip = clip is { } outer ? Rect.Intersect(outer, screen) : screen;
            DrawList.Add(new DrawEntry(DrawKind.PushClip, null, clip.Value, map.Scale, alpha, default));
        }

        var children = go.Transform.Children;
        if (group != null) group.Arrange(local, map.Scale.X);
        else
        {
            for (var i = 0; i < children.Count; i++)
            {
                var cr = children[i].GameObject.GetComponent<UiRect>();
                if (cr != null) cr.Driven = null;
            }
        }
        if (group != null)
        {
            // Children the group leaves out keep their own anchors.
            var placed = group.LayoutChildren();
            for (var i = 0; i < children.Count; i++)
            {
                var cr = children[i].GameObject.GetComponent<UiRect>();
                if (cr != null && !placed.Contains(cr)) cr.Driven = null;
            }
        }

        var childState = new WalkState(map, clip, alpha, blocks);
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveInHierarchy || child.IsDestroyed) continue;
            Walk(child, local, childState, false);
        }

        if (masked) DrawList.Add(new DrawEntry(DrawKind.PopClip, null, default, map.Scale, alpha, default));
    }

    /// <summary>Draws the canvas (called by its overlay layer).</summary>
    internal void Draw(IGraphics g)
    {
        Layout();
        _drawing = true;
        try
        {
            DrawEntries(g);
        }
        finally
        {
            _drawing = false;
        }
    }

    private bool _drawing;

    private void DrawEntries(IGraphics g)
    {
        var clipDepth = 0;
        foreach (var e in DrawList)
        {
            switch (e.Kind)
            {
                case DrawKind.PushClip:
                    g.PushClip(e.Rect);
                    clipDepth++;
                    break;
                case DrawKind.PopClip:
                    g.PopClip();
                    clipDepth--;
                    break;
                default:
                    if (e.Alpha <= 0.001f) break;
                    if (e.Drawable is Component comp && comp.IsDestroyed) break;
                    try
                    {
                        e.Drawable!.Draw(new UiDrawContext(g, e.Rect, e.Scale, e.Alpha));
                    }
                    catch (Exception ex)
                    {
                        Engine.ReportException(e.Drawable as Component, "Draw", ex);
                    }
                    break;
            }
        }
        for (; clipDepth > 0; clipDepth--) g.PopClip();
    }

    /// <summary>The topmost graphic of this canvas under a screen point, or null.</summary>
    internal UiGraphic? Raycast(Vector2 p)
    {
        for (var i = HitList.Count - 1; i >= 0; i--)
        {
            var h = HitList[i];
            if (h.Graphic.IsDestroyed) continue;
            if (!h.Rect.Contains(p)) continue;
            if (h.Clip is { } clip && !clip.Contains(p)) continue;
            if (!h.Graphic.HitTest(p, h.Rect)) continue;
            return h.Graphic;
        }
        return null;
    }

    internal enum DrawKind { Draw, PushClip, PopClip }

    internal readonly record struct DrawEntry(DrawKind Kind, IUiDrawable? Drawable, Rect Rect, Vector2 Scale, float Alpha, int Reserved);

    internal readonly record struct HitEntry(UiGraphic Graphic, Rect Rect, Rect? Clip);

    private readonly record struct WalkState(UiMap Map, Rect? Clip, float Alpha, bool Blocks);
}

/// <summary>Layout space to screen: p -> Offset + p * Scale.</summary>
internal readonly record struct UiMap(Vector2 Offset, Vector2 Scale)
{
    public Rect Apply(Rect r) => new(Offset.X + r.X * Scale.X, Offset.Y + r.Y * Scale.Y, r.Width * Scale.X, r.Height * Scale.Y);

    /// <summary>This map after scaling the layout space by k around a point.</summary>
    public UiMap ScaledAbout(Vector2 c, Vector2 k) => new(Offset + c * (Vector2.One - k) * Scale, Scale * k);
}

/// <summary>The enabled top-level canvases, drawn through one overlay per sort order (stable within an order).</summary>
internal static class UiCanvases
{
    private static readonly SortedDictionary<int, Layer> Layers = new();

    /// <summary>Canvases registered, destroyed or not (a leak shows here).</summary>
    public static int RegisteredCount => Layers.Values.Sum(l => l.Canvases.Count);

    static UiCanvases()
    {
        Engine.ResetHooks += () => Layers.Clear();
    }

    public static void Add(Canvas c, int order)
    {
        if (!Layers.TryGetValue(order, out var layer))
        {
            layer = new Layer(order);
            Layers[order] = layer;
            Graphics.AddOverlay(order, layer.Draw);
        }
        if (!layer.Canvases.Contains(c)) layer.Canvases.Add(c);
        layer.Canvases.Sort((a, b) => a.Serial.CompareTo(b.Serial));
        layer.Changed();
    }

    public static void Remove(Canvas c, int order)
    {
        if (!Layers.TryGetValue(order, out var layer)) return;
        if (layer.Canvases.Remove(c)) layer.Changed();
        if (layer.Canvases.Count > 0) return;
        Graphics.RemoveOverlay(layer.Draw);
        Layers.Remove(order);
    }

    /// <summary>Top-level canvases in drawing order (bottom first).</summary>
    public static List<Canvas> All()
    {
        var list = new List<Canvas>();
        foreach (var layer in Layers.Values)
        {
            foreach (var c in layer.Canvases)
            {
                if (!c.IsDestroyed && c.IsActiveAndEnabled && !c.IsNested) list.Add(c);
            }
        }
        return list;
    }

    private sealed class Layer
    {
        public Layer(int order)
        {
            Order = order;
            Draw = DrawAll;
        }

        public int Order { get; }
        public List<Canvas> Canvases { get; } = new();
        public Action Draw { get; }
        private Canvas[]? _snapshot;

        /// <summary>The canvases changed: the next drawing takes a fresh copy of the list.</summary>
        public void Changed() => _snapshot = null;

        private void DrawAll()
        {
            var g = Graphics.Device;
            // A copy, as drawing may switch canvases on or off; taken again only after a change.
            _snapshot ??= Canvases.ToArray();
            foreach (var c in _snapshot)
            {
                if (c.IsDestroyed || !c.IsActiveAndEnabled || c.IsNested) continue;
                c.Draw(g);
            }
        }
    }
}
