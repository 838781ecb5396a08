using System.Numerics;

namespace CrumpleZone.Platform.UI;

/// <summary>Tints of a control's target graphic per state (multiplied with the graphic's own colour).</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float ColorMultiplier = 1f)
{
    /// <summary>Slightly dimmed at rest, full on hover, darker when pressed, greyed out when disabled.</summary>
    public static readonly ColorBlock Default = new(
        new Color(232, 232, 232), Color.White, new Color(178, 178, 178), Color.White, new Color(130, 130, 130, 150));

    /// <summary>No change in any state.</summary>
    public static readonly ColorBlock None = new(Color.White, Color.White, Color.White, Color.White, Color.White);

    public Vector4 Tint(Color c) => new(c.Rf * ColorMultiplier, c.Gf * ColorMultiplier, c.Bf * ColorMultiplier, c.Af);
}

/// <summary>Sprites a control's target image shows per state (null = keep the image's own sprite).</summary>
public sealed record SpriteLooks(Texture? Highlighted = null, Texture? Pressed = null, Texture? Selected = null, Texture? Disabled = null);

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>
/// Base of the controls the player can press or select (buttons, toggles, sliders, text fields): the
/// interactable flag, the state looks of the target graphic and the keyboard selection. A control is
/// interactable when its flag is set, it is active and enabled, and no canvas group above it says
/// otherwise. Non-interactable controls still block the pointer from what lies under them.
/// </summary>
public abstract class UiSelectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IUiDrawable
{
    private UiGraphic? _target;
    private Vector4 _tint = Vector4.One;
    private bool _tintInit;
    private double _flashUntil;

    public bool Interactable { get; set; } = true;
    /// <summary>Tab and the arrows may select it.</summary>
    public bool Navigable { get; set; } = true;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    public SpriteLooks? Looks { get; set; }
    /// <summary>Seconds (real time) a state look takes to blend in.</summary>
    public float FadeDuration { get; set; } = 0.08f;
    /// <summary>Draw a frame around the control while it is the keyboard selection.</summary>
    public bool ShowSelectionFrame { get; set; } = true;
    /// <summary>Corner radius of the selection frame in canvas units.</summary>
    public float SelectionFrameRadius { get; set; } = 20f;
    /// <summary>Further graphics that follow the target's tint (a button's label).</summary>
    public List<UiGraphic> TintedGraphics { get; } = new();

    /// <summary>The graphic that shows the state (defaults to the object's own image or graphic).</summary>
    public UiGraphic? TargetGraphic
    {
        get
        {
            if (_target.Alive()) return _target;
            _target = GetComponent<UiImage>() ?? (UiGraphic?)GetComponent<UiGraphic>();
            return _target;
        }
        set => _target = value;
    }

    public bool IsHovered { get; private set; }
    public bool IsPressed { get; private set; }
    public bool IsSelected => ReferenceEquals(UiEventSystem.Selected, this);

    public SelectionState State
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if ((IsPressed && IsHovered) || Time.RealTimeExact < _flashUntil) return SelectionState.Pressed;
            if (IsSelected) return SelectionState.Selected;
            if (IsHovered) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>The flag, active and enabled, and every canvas group above allowing interaction.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || IsDestroyed || !IsActiveAndEnabled) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var stop = false;
            foreach (var c in t.GameObject.Components)
            {
                if (c is CanvasGroup g && g.Enabled && !g.IsDestroyed)
                {
                    if (!g.Interactable) return false;
                    if (g.IgnoreParentGroups) stop = true;
                }
            }
            if (stop) break;
        }
        return true;
    }

    /// <summary>Makes this the keyboard selection (a popup's default button).</summary>
    public void Select() => UiEventSystem.SetSelected(this);

    public override void OnEnable()
    {
        UiEventSystem.Register(this);
        UiEventSystem.Ensure();
        _tintInit = false;
    }

    public override void OnDisable()
    {
        UiEventSystem.Unregister(this);
        IsHovered = false;
        IsPressed = false;
    }

    public override void Update() => UpdateLook();

    /// <summary>Applies the state look now or blends towards it (called every frame).</summary>
    protected void UpdateLook()
    {
        var state = State;
        var color = state switch
        {
            SelectionState.Highlighted => Colors.Highlighted,
            SelectionState.Pressed => Colors.Pressed,
            SelectionState.Selected => Colors.Selected,
            SelectionState.Disabled => Colors.Disabled,
            _ => Colors.Normal,
        };
        var target = Colors.Tint(color);
        if (!_tintInit || FadeDuration <= 0)
        {
            _tint = target;
            _tintInit = true;
        }
        else
        {
            var k = Math.Clamp(Time.UnscaledDeltaTime / FadeDuration, 0f, 1f);
            _tint = Vector4.Lerp(_tint, target, k);
        }
        var g = TargetGraphic;
        if (g != null) g.StateTint = _tint;
        foreach (var extra in TintedGraphics)
        {
            if (extra.Alive()) extra.StateTint = _tint;
        }
        if (g is UiImage img && Looks != null)
        {
            img.SpriteOverride = state switch
            {
                SelectionState.Highlighted => Looks.Highlighted,
                SelectionState.Pressed => Looks.Pressed,
                SelectionState.Selected => Looks.Selected ?? Looks.Highlighted,
                SelectionState.Disabled => Looks.Disabled,
                _ => null,
            };
        }
    }

    /// <summary>Draws the selection frame (controls with more to draw extend this).</summary>
    public virtual void Draw(in UiDrawContext ctx)
    {
        if (!ShowSelectionFrame || !IsSelected) return;
        var pad = 7f * ctx.UniformScale;
        var r = ctx.Rect;
        var frame = new Rect(r.X - pad, r.Y - pad, r.Width + pad * 2, r.Height + pad * 2);
        var pulse = 0.75f + 0.25f * MathF.Sin((float)Time.RealTimeExact * 6f);
        var color = ctx.Apply(UiTheme.Current.AccentBright.WithAlpha(pulse), Vector4.One);
        var radius = MathF.Min(SelectionFrameRadius * ctx.UniformScale + pad, MathF.Min(frame.Width, frame.Height) / 2);
        UiImage.DrawRoundedBorder(ctx.Graphics, frame, radius, MathF.Max(2f, 4f * ctx.UniformScale), color);
    }

    /// <summary>Shows the pressed look briefly (keyboard presses).</summary>
    protected void FlashPressed() => _flashUntil = Time.RealTimeExact + 0.12;

    public virtual void OnPointerEnter(PointerEventData e) => IsHovered = true;
    public virtual void OnPointerExit(PointerEventData e) => IsHovered = false;
    public virtual void OnPointerDown(PointerEventData e) => IsPressed = true;
    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;

    /// <summary>Enter or pad A while selected.</summary>
    public virtual void Submit() { }

    /// <summary>An arrow while selected; answer true to keep the selection (a slider changes its value instead).</summary>
    public virtual bool Move(NavDirection direction) => false;
}

/// <summary>
/// A push button: <see cref="OnClick"/> on a click (press and release over it) or Enter / pad A while
/// selected; <see cref="PointerDown"/> and <see cref="PointerUp"/> on the raw press and release. A
/// non-interactable button takes no clicks but still blocks what lies beneath.
/// </summary>
public class UiButton : UiSelectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();
    public UiEvent<PointerEventData> PointerDown { get; } = new();
    public UiEvent<PointerEventData> PointerUp { get; } = new();

    /// <summary>The label a factory made for it, if any.</summary>
    public UiText? Label { get; set; }

    /// <summary>Clicks this button has carried out (tests and the test driver read it).</summary>
    public int ClickCount { get; private set; }

    /// <summary>Any button's click, after its own listeners (the game's click sound).</summary>
    public static event Action<UiButton>? AnyClicked;

    static UiButton() => Engine.ResetHooks += () => AnyClicked = null;

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        Press();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) PointerDown.Invoke(e);
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        if (IsInteractable()) PointerUp.Invoke(e);
    }

    public override void Submit()
    {
        if (!IsInteractable()) return;
        FlashPressed();
        Press();
    }

    private void Press()
    {
        ClickCount++;
        OnClick.Invoke();
        AnyClicked?.Invoke(this);
    }
}
