using System.Numerics;

namespace CrumpleZone.Platform.UI;

/// <summary>
/// A scrolling area: <see cref="Content"/> (usually with a layout group that fits its content) moves
/// inside <see cref="Viewport"/> (which clips it) when the player drags or turns the mouse wheel over
/// it. A drag that starts on a button inside scrolls and cancels that button's click. The position is
/// <see cref="ScrollOffset"/> in canvas units (0 = top / left), or <see cref="NormalizedPosition"/>
/// (0 = top / left, 1 = bottom / right).
/// </summary>
public sealed class UiScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IUiDrawable
{
    private Vector2 _offset;
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _dragStartOffset;
    private Vector2 _dragStartPointer;

    public UiRect? Viewport { get; set; }
    public UiRect? Content { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    /// <summary>Canvas units per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 90f;
    /// <summary>Keep gliding after a drag, slowing down (fraction of speed left after one second).</summary>
    public bool Inertia { get; set; } = true;
    public float DecelerationRate { get; set; } = 0.135f;
    public bool ShowScrollbar { get; set; } = true;
    public Color ScrollbarColor { get; set; } = new(255, 255, 255, 90);

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 ScrollOffset
    {
        get => _offset;
        set => SetOffset(value);
    }

    /// <summary>How far the content can move (content size minus viewport size, never negative).</summary>
    public Vector2 MaxOffset
    {
        get
        {
            if (!Content.Alive() || !Viewport.Alive()) return Vector2.Zero;
            // Sizes of this frame: the canvas lays out on demand.
            Content!.Canvas?.EnsureLayout();
            var c = Content!.LocalRect.Size;
            var v = Viewport!.LocalRect.Size;
            return Vector2.Max(Vector2.Zero, c - v);
        }
    }

    public Vector2 NormalizedPosition
    {
        get
        {
            var max = MaxOffset;
            return new Vector2(max.X > 0 ? _offset.X / max.X : 0, max.Y > 0 ? _offset.Y / max.Y : 0);
        }
        set => SetOffset(value * MaxOffset);
    }

    /// <summary>Scrolls so that a child of the content is centred in the viewport (as far as the content allows).</summary>
    public void ScrollTo(UiRect item)
    {
        if (!Content.Alive() || !Viewport.Alive()) return;
        Canvas.ForceUpdateCanvases();
        var content = Content!.LocalRect;
        var itemRect = item.LocalRect;
        var view = Viewport!.LocalRect.Size;
        // The item's rect is in the content's layout space, so its position from the content's top-left is:
        var pos = new Vector2(itemRect.X - content.X, itemRect.Y - content.Y) + itemRect.Size / 2f - view / 2f;
        _velocity = Vector2.Zero;
        SetOffset(new Vector2(Horizontal ? pos.X : _offset.X, Vertical ? pos.Y : _offset.Y));
    }

    private void SetOffset(Vector2 value)
    {
        var max = MaxOffset;
        value = Vector2.Clamp(value, Vector2.Zero, max);
        if (!Horizontal) value.X = 0;
        if (!Vertical) value.Y = 0;
        var changed = value != _offset;
        _offset = value;
        ApplyOffset();
        if (changed) OnValueChanged.Invoke(NormalizedPosition);
    }

    private void ApplyOffset()
    {
        if (!Content.Alive()) return;
        var c = Content!;
        // Content is laid out from the viewport's top-left; moving it up/left shows what is below/right.
        var basePos = c.AnchoredPosition;
        var target = new Vector2(Horizontal ? -_offset.X : basePos.X, Vertical ? -_offset.Y : basePos.Y);
        if (target != basePos) c.AnchoredPosition = target;
    }

    public override void Update()
    {
        if (!_dragging && Inertia && _velocity != Vector2.Zero)
        {
            var dt = Time.UnscaledDeltaTime;
            _velocity *= MathF.Pow(DecelerationRate, dt);
            if (_velocity.Length() < 5f) _velocity = Vector2.Zero;
            SetOffset(_offset + _velocity * dt);
        }
        else if (_offset != Vector2.Zero)
        {
            // Keep inside the range when the content shrinks.
            var max = MaxOffset;
            if (_offset.X > max.X || _offset.Y > max.Y) SetOffset(_offset);
        }
    }

    public void OnBeginDrag(PointerEventData e)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
        _dragStartOffset = _offset;
        _dragStartPointer = e.Position;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging) return;
        var scale = Content?.PixelScale ?? Vector2.One;
        var moved = (e.Position - _dragStartPointer) / Vector2.Max(scale, new Vector2(1e-4f));
        var before = _offset;
        SetOffset(_dragStartOffset - moved);
        var dt = MathF.Max(Time.UnscaledDeltaTime, 1e-3f);
        var v = (_offset - before) / dt;
        _velocity = Vector2.Lerp(_velocity, v, 0.6f);
    }

    public void OnEndDrag(PointerEventData e)
    {
        _dragging = false;
        if (!Inertia) _velocity = Vector2.Zero;
    }

    public void OnScroll(PointerEventData e)
    {
        _velocity = Vector2.Zero;
        var step = e.ScrollDelta * ScrollSensitivity;
        if (Vertical) SetOffset(_offset - new Vector2(0, step));
        else if (Horizontal) SetOffset(_offset - new Vector2(step, 0));
    }

    public void Draw(in UiDrawContext ctx)
    {
        if (!ShowScrollbar || !Vertical || !Content.Alive() || !Viewport.Alive()) return;
        var contentH = Content!.LocalRect.Height;
        var viewH = Viewport!.LocalRect.Height;
        if (contentH <= viewH + 1 || contentH <= 0) return;
        var view = Viewport.ScreenRect;
        var w = MathF.Max(3f, 6f * ctx.UniformScale);
        var h = MathF.Max(w * 2, view.Height * viewH / contentH);
        var max = MaxOffset.Y;
        var y = view.Y + (max > 0 ? _offset.Y / max : 0) * (view.Height - h);
        ctx.Graphics.DrawRectRounded(new Rect(view.XMax - w - 4 * ctx.UniformScale, y, w, h), w / 2, ctx.Apply(ScrollbarColor, Vector4.One));
    }
}
