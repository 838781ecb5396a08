using System.Numerics;

namespace CrumpleZone.Platform.UI;

public enum NavDirection
{
    Up,
    Down,
    Left,
    Right,
}

/// <summary>
/// The Back request of the UI: Esc on the keyboard, B on the pad (the <see cref="InputAction.Back"/>
/// bindings). Each press first calls the most recently registered back handler whose owner is active
/// and enabled (so an open popup closes before the screen under it goes back), then raises
/// <see cref="BackPressed"/>. Handlers of destroyed owners are dropped.
/// </summary>
public static class UiNavigation
{
    private static readonly List<(Component Owner, Action Handler)> Handlers = new();

    internal static int HandlerCount => Handlers.Count;

    /// <summary>Raised on every Back press.</summary>
    public static event Action? BackPressed;

    static UiNavigation()
    {
        Engine.ResetHooks += () =>
        {
            Handlers.Clear();
            BackPressed = null;
        };
    }

    /// <summary>Registers a back handler that lives as long as its owner (only the newest active one runs).</summary>
    public static void RegisterBack(Component owner, Action handler) => Handlers.Add((owner, handler));

    public static void UnregisterBack(Component owner) => Handlers.RemoveAll(h => ReferenceEquals(h.Owner, owner));

    /// <summary>Does what a Back press does (also for on-screen back buttons that want the same path).</summary>
    public static void RaiseBack()
    {
        Handlers.RemoveAll(h => h.Owner.IsDestroyed);
        for (var i = Handlers.Count - 1; i >= 0; i--)
        {
            var (owner, handler) = Handlers[i];
            if (!owner.IsActiveAndEnabled) continue;
            try { handler(); }
            catch (Exception ex) { Engine.ReportException(owner, "back handler", ex); }
            break;
        }
        try { BackPressed?.Invoke(); }
        catch (Exception ex) { Engine.ReportException(null, "UiNavigation.BackPressed", ex); }
    }
}

/// <summary>
/// Routes the mouse, keyboard and pad to the UI once per frame (from a kept-alive object created with
/// the first canvas). Only the topmost raycast target under the pointer is hit (canvas sort order, then
/// later siblings over earlier ones; inactive objects, disabled graphics and canvas groups that do not
/// block are skipped); its event goes to the nearest object above it that handles that event. A click
/// is a press and release over the same click handler, not cancelled by a drag. Tab / Shift+Tab and the
/// arrows or d-pad / left stick move the keyboard selection between the selectable controls that can be
/// reached (visible and topmost at their centre); Enter or pad A presses it; Esc or pad B is Back.
/// </summary>
public static class UiEventSystem
{
    public const float DragThreshold = 10f;

    private static readonly Dictionary<int, PointerState> Pointers = new();
    private static readonly List<UiSelectable> Selectables = new();

    internal static int SelectableCount => Selectables.Count;
    private static GameObject? _host;
    private static UiSelectable? _selected;
    private static bool _mouseSeen;
    private static NavDirection? _stickDir;
    private static double _stickRepeatAt;

    static UiEventSystem()
    {
        Engine.ResetHooks += Clear;
    }

    /// <summary>The keyboard-selected control, or null.</summary>
    public static UiSelectable? Selected => _selected.Alive() ? _selected : null;

    /// <summary>The text field that holds the keyboard, or null.</summary>
    public static UiInputField? FocusedField { get; internal set; }

    /// <summary>Whether the pointer (mouse) is over any UI that takes hits (gameplay can ignore clicks then).</summary>
    public static bool IsPointerOverUi(int pointerId = 0) =>
        Pointers.TryGetValue(pointerId, out var st) && st.Hovered.Count > 0;

    /// <summary>Raised when any pointer goes down (text fields lose focus on presses elsewhere).</summary>
    internal static event Action<GameObject?>? PointerPressed;

    internal static void Ensure()
    {
        if (_host.Alive()) return;
        var go = new GameObject("UiEventSystem");
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<UiEventRunner>();
        _host = go;
    }

    internal static void Register(UiSelectable s)
    {
        if (!Selectables.Contains(s)) Selectables.Add(s);
    }

    internal static void Unregister(UiSelectable s)
    {
        Selectables.Remove(s);
        if (ReferenceEquals(_selected, s)) _selected = null;
    }

    public static void SetSelected(UiSelectable? s)
    {
        if (ReferenceEquals(_selected, s)) return;
        _selected = s;
    }

    /// <summary>The topmost hit graphic of all canvases under a screen point.</summary>
    public static UiGraphic? Raycast(Vector2 screenPoint)
    {
        var canvases = UiCanvases.All();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            c.EnsureLayout();
            var g = c.Raycast(screenPoint);
            if (g != null) return g;
        }
        return null;
    }

    /// <summary>The nearest object from <paramref name="start"/> upwards with an active handler of type T.</summary>
    public static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            foreach (var c in go.Components)
            {
                if (c is T && c.IsActiveAndEnabled) return go;
            }
        }
        return null;
    }

    internal static void Execute<T>(GameObject? go, Action<T> call) where T : class
    {
        if (go == null || go.IsDestroyed) return;
        foreach (var c in go.Components.ToArray())
        {
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            try { call(h); }
            catch (Exception ex) { Engine.ReportException(c, typeof(T).Name, ex); }
        }
    }

    /// <summary>
    /// One frame: the mouse, then keyboard and pad navigation. Canvases lay themselves out when a hit test or a
    /// control's rectangle needs it (and when they are drawn), so a frame without pointer or navigation input lays out
    /// nothing.
    /// </summary>
    internal static void Tick()
    {
        var mousePos = Input.MousePosition;
        var down = Input.GetMouseButtonDown(MouseButton.Left);
        var up = Input.GetMouseButtonUp(MouseButton.Left);
        var wheel = Input.MouseWheel;
        if (down || up || wheel != 0 || Input.MouseDelta != Vector2.Zero) _mouseSeen = true;
        if (_mouseSeen) ProcessPointer(0, mousePos, down, up, wheel);

        ProcessNavigation();
    }

    /// <summary>
    /// The pointer path shared by the mouse and the test driver: move to a point, optionally press or
    /// release. Answers whether a click handler received a click.
    /// </summary>
    internal static bool ProcessPointer(int id, Vector2 pos, bool down, bool up, float wheel)
    {
        if (!Pointers.TryGetValue(id, out var st))
        {
            st = new PointerState { LastPosition = pos };
            st.Data.PointerId = id;
            Pointers[id] = st;
        }
        var data = st.Data;
        data.Delta = pos - st.LastPosition;
        data.Position = pos;
        st.LastPosition = pos;
        var hitGraphic = Raycast(pos);
        var hit = hitGraphic?.GameObject;
        data.HoveredObject = hit;
        UpdateHover(st, hit);
        var clicked = false;

        if (down)
        {
            if (st.Pressed) Release(st, hit, false);
            data.PressPosition = pos;
            data.EligibleForClick = true;
            data.Dragging = false;
            data.PressedObject = hit;
            PointerPressed?.Invoke(hit);
            if (_selected != null && FocusedField == null) _selected = null;
            var downObj = FindHandler<IPointerDownHandler>(hit);
            var clickObj = FindHandler<IPointerClickHandler>(hit);
            st.Press = downObj ?? clickObj;
            st.ClickTarget = clickObj;
            st.DragTarget = FindHandler<IDragHandler>(hit) ?? FindHandler<IBeginDragHandler>(hit);
            st.Pressed = true;
            st.Dragging = false;
            if (downObj != null) Execute<IPointerDownHandler>(downObj, h => h.OnPointerDown(data));
        }
        else if (st.Pressed && !up)
        {
            if (st.DragTarget != null)
            {
                if (!st.Dragging && Vector2.Distance(pos, data.PressPosition) >= DragThreshold)
                {
                    st.Dragging = true;
                    data.Dragging = true;
                    // A drag that another object takes over (a scroll view under a button) cancels the click.
                    if (st.DragTarget != st.Press) data.EligibleForClick = false;
                    Execute<IBeginDragHandler>(st.DragTarget, h => h.OnBeginDrag(data));
                }
                if (st.Dragging && data.Delta != Vector2.Zero) Execute<IDragHandler>(st.DragTarget, h => h.OnDrag(data));
            }
        }

        if (up && st.Pressed) clicked = Release(st, hit, true);

        if (wheel != 0)
        {
            data.ScrollDelta = wheel;
            var target = FindHandler<IScrollHandler>(hit);
            if (target != null) Execute<IScrollHandler>(target, h => h.OnScroll(data));
            data.ScrollDelta = 0;
        }
        return clicked;
    }

    private static bool Release(PointerState st, GameObject? hit, bool allowClick)
    {
        var data = st.Data;
        var clicked = false;
        if (st.Dragging && st.DragTarget != null && !st.DragTarget.IsDestroyed)
        {
            var dt = st.DragTarget;
            if (data.Delta != Vector2.Zero) Execute<IDragHandler>(dt, h => h.OnDrag(data));
        }
        if (st.Press != null && !st.Press.IsDestroyed) Execute<IPointerUpHandler>(st.Press, h => h.OnPointerUp(data));
        var releaseClick = FindHandler<IPointerClickHandler>(hit);
        if (allowClick && st.ClickTarget != null && releaseClick == st.ClickTarget && data.EligibleForClick)
        {
            var target = st.ClickTarget;
            var counted = 0;
            Execute<IPointerClickHandler>(target, h => { h.OnPointerClick(data); counted++; });
            clicked = counted > 0;
        }
        if (st.Dragging && st.DragTarget != null) Execute<IEndDragHandler>(st.DragTarget, h => h.OnEndDrag(data));
        st.Pressed = false;
        st.Dragging = false;
        st.Press = null;
        st.ClickTarget = null;
        st.DragTarget = null;
        data.Dragging = false;
        data.PressedObject = null;
        return clicked;
    }

    private static void UpdateHover(PointerState st, GameObject? hit)
    {
        var chain = new List<GameObject>();
        for (var t = hit?.Transform; t != null; t = t.Parent) chain.Add(t.GameObject);
        var data = st.Data;
        foreach (var old in st.Hovered)
        {
            if (!chain.Contains(old)) Execute<IPointerExitHandler>(old, h => h.OnPointerExit(data));
        }
        foreach (var now in chain)
        {
            if (!st.Hovered.Contains(now)) Execute<IPointerEnterHandler>(now, h => h.OnPointerEnter(data));
        }
        st.Hovered = chain;
    }

    /// <summary>Tells a pointer's hovered objects that it left (the test driver's pointer after its click).</summary>
    internal static void LeavePointer(int id)
    {
        if (!Pointers.TryGetValue(id, out var st)) return;
        UpdateHover(st, null);
        Pointers.Remove(id);
    }

    // ---- keyboard and pad ---------------------------------------------------------------------

    private static void ProcessNavigation()
    {
        if (FocusedField.Alive() && FocusedField!.IsFocused) return;
        FocusedField = null;

        NavDirection? dir = null;
        if (Input.GetButtonDown(InputAction.UiUp)) dir = NavDirection.Up;
        else if (Input.GetButtonDown(InputAction.UiDown)) dir = NavDirection.Down;
        else if (Input.GetButtonDown(InputAction.UiLeft)) dir = NavDirection.Left;
        else if (Input.GetButtonDown(InputAction.UiRight)) dir = NavDirection.Right;
        dir ??= StickDirection();
        var next = Input.GetButtonDown(InputAction.UiNext);
        var submit = Input.GetButtonDown(InputAction.UiSubmit);

        // A selection that can no longer be reached is dropped: every frame where it is drawn (it shows as selected),
        // otherwise when a key would act on it (the check lays the canvases out).
        if (_selected != null && (next || dir != null || submit || Graphics.Device.Draws) && !CanNavigateTo(_selected)) _selected = null;

        if (Input.GetButtonDown(InputAction.Back)) UiNavigation.RaiseBack();

        if (next || dir != null)
        {
            var candidates = NavigableSelectables();
            if (candidates.Count > 0)
            {
                if (_selected == null)
                {
                    _selected = candidates[0];
                }
                else if (next)
                {
                    var back = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
                    var i = candidates.IndexOf(_selected);
                    var n = candidates.Count;
                    _selected = candidates[((i < 0 ? 0 : i + (back ? -1 : 1)) % n + n) % n];
                }
                else if (!_selected.Move(dir!.Value))
                {
                    var found = FindInDirection(_selected, dir!.Value, candidates);
                    if (found != null) _selected = found;
                }
            }
        }
        else if (submit && _selected != null)
        {
            _selected.Submit();
        }
    }

    private static NavDirection? StickDirection()
    {
        if (!Input.GamepadAvailable) { _stickDir = null; return null; }
        var x = Input.GetPadAxis(GamepadAxis.LeftX);
        var y = Input.GetPadAxis(GamepadAxis.LeftY);
        NavDirection? d = null;
        if (MathF.Abs(x) > 0.5f || MathF.Abs(y) > 0.5f)
            d = MathF.Abs(x) > MathF.Abs(y) ? (x > 0 ? NavDirection.Right : NavDirection.Left) : (y > 0 ? NavDirection.Down : NavDirection.Up);
        if (d == null) { _stickDir = null; return null; }
        var now = Time.RealTimeExact;
        if (_stickDir != d)
        {
            _stickDir = d;
            _stickRepeatAt = now + 0.4;
            return d;
        }
        if (now >= _stickRepeatAt)
        {
            _stickRepeatAt = now + 0.15;
            return d;
        }
        return null;
    }

    /// <summary>Controls Tab and the arrows can reach now, in drawing order.</summary>
    public static List<UiSelectable> NavigableSelectables()
    {
        var list = Selectables.Where(CanNavigateTo).ToList();
        list.Sort(CompareDrawOrder);
        return list;
    }

    internal static bool CanNavigateTo(UiSelectable s)
    {
        if (s.IsDestroyed || !s.IsActiveAndEnabled || !s.Navigable || !s.IsInteractable()) return false;
        var rect = s.GetComponent<UiRect>();
        var canvas = rect?.Canvas;
        if (rect == null || canvas == null || !canvas.IsActiveAndEnabled || !canvas.Navigable) return false;
        var r = rect.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0 || rect.EffectiveAlpha <= 0.01f) return false;
        return IsTopmostAt(s.GameObject, r.Center);
    }

    /// <summary>Whether a pointer at the point would reach this object's handlers (it or a child is the topmost hit).</summary>
    internal static bool IsTopmostAt(GameObject go, Vector2 point)
    {
        var hit = Raycast(point);
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject == go) return true;
        }
        return false;
    }

    private static UiSelectable? FindInDirection(UiSelectable from, NavDirection dir, List<UiSelectable> candidates)
    {
        var c = from.GetComponent<UiRect>()!.ScreenRect.Center;
        var v = dir switch
        {
            NavDirection.Up => new Vector2(0, -1),
            NavDirection.Down => new Vector2(0, 1),
            NavDirection.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        UiSelectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in candidates)
        {
            if (ReferenceEquals(s, from)) continue;
            var d = s.GetComponent<UiRect>()!.ScreenRect.Center - c;
            var along = Vector2.Dot(d, v);
            if (along <= 1f) continue;
            var perp = MathF.Abs(d.X * v.Y - d.Y * v.X);
            var score = along + perp * 2f;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    /// <summary>Orders objects as they are drawn: canvases by sort order, then depth-first child order.</summary>
    internal static int CompareDrawOrder(Component a, Component b)
    {
        var ca = a.GetComponent<UiRect>()?.Canvas;
        var cb = b.GetComponent<UiRect>()?.Canvas;
        if (ca != cb)
        {
            var so = (ca?.SortOrder ?? 0).CompareTo(cb?.SortOrder ?? 0);
            if (so != 0) return so;
            return (ca?.Serial ?? 0).CompareTo(cb?.Serial ?? 0);
        }
        var pa = Path(a.Transform);
        var pb = Path(b.Transform);
        for (var i = 0; i < Math.Min(pa.Count, pb.Count); i++)
        {
            var d = pa[i].CompareTo(pb[i]);
            if (d != 0) return d;
        }
        return pa.Count.CompareTo(pb.Count);
    }

    private static List<int> Path(Transform t)
    {
        var list = new List<int>();
        for (var x = t; x.Parent != null; x = x.Parent) list.Add(x.GetSiblingIndex());
        list.Reverse();
        return list;
    }

    private static void Clear()
    {
        Pointers.Clear();
        Selectables.Clear();
        _host = null;
        _selected = null;
        _mouseSeen = false;
        _stickDir = null;
        FocusedField = null;
        PointerPressed = null;
    }

    private sealed class PointerState
    {
        public PointerEventData Data { get; } = new();
        public Vector2 LastPosition;
        public List<GameObject> Hovered = new();
        public bool Pressed;
        public bool Dragging;
        public GameObject? Press;
        public GameObject? ClickTarget;
        public GameObject? DragTarget;
    }
}

/// <summary>The kept-alive object that runs the UI's input each frame.</summary>
internal sealed class UiEventRunner : Component
{
    public override void Update() => UiEventSystem.Tick();
}
