/*
 * Implements an on/off switch, its exclusive group, and a value slider. In both controls the
 * public setters, pointer handlers and key handlers lead to one private Set, whose notify flag
 * separates changes that raise OnValueChanged from silent ones. A toggle's Set also switches off
 * the other members of its group, whose list the toggles maintain themselves through their Group
 * property. The slider stores its value in range units, and after each Set it writes that value as
 * anchors into the fill and handle rectangles; pointer positions take the reverse way through
 * NormalizedValue.
 */
namespace CrumpleZone.Platform.UI;

/// <summary>
/// An on/off switch: a click or Enter flips <see cref="IsOn"/> and raises <see cref="OnValueChanged"/>.
/// The <see cref="Checkmark"/> graphic is drawn only while on. In a <see cref="UiToggleGroup"/> turning
/// one on turns the others off.
/// </summary>
public sealed class UiToggle : UiSelectable, IPointerClickHandler
{
    private bool _isOn;
    private UiToggleGroup? _group;

    public UiEvent<bool> OnValueChanged { get; } = new();
    public UiGraphic? Checkmark
    {
        get => _checkmark;
        set { _checkmark = value; ShowCheck(); }
    }

    private UiGraphic? _checkmark;

    public UiToggleGroup? Group
    {
        get => _group;
        set
        {
            // Leaving the old group before joining the new one keeps a toggle in one member list
            // at a time. The on/off states stay as they are.
            _group?.Members.Remove(this);
            _group = value;
            if (value != null && !value.Members.Contains(this)) value.Members.Add(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/> (loading settings).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowCheck(); return; }
        // This toggle is still on here, so a count of 1 means it is the group's last active one
        // and the request to turn it off is refused. Silent changes skip this check, so loading
        // settings can leave a group with none on.
        if (!value && _group != null && !_group.AllowSwitchOff && notify && _group.ActiveCount() <= 1) { ShowCheck(); return; }
        _isOn = value;
        ShowCheck();
        if (value && _group != null)
        {
            // Iterates over a copy because ForceOff can run listeners that change group
            // membership. The others' "off" events are raised before this toggle's own "on" event.
            foreach (var other in _group.Members.ToArray())
            {
                if (!ReferenceEquals(other, this) && other._isOn) other.ForceOff(notify);
            }
        }
        if (notify) OnValueChanged.Invoke(value);
    }

    /// <summary>
    /// Bypasses Set, so neither the last-active check nor the group loop runs again for a toggle
    /// being replaced.
    /// </summary>
    private void ForceOff(bool notify)
    {
        _isOn = false;
        ShowCheck();
        if (notify) OnValueChanged.Invoke(false);
    }

    private void ShowCheck()
    {
        if (Checkmark.Alive()) Checkmark!.Enabled = _isOn;
    }

    public override void Awake() => ShowCheck();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsOn = !_isOn;
    }

    public override void Submit()
    {
        if (!IsInteractable()) return;
        FlashPressed();
        IsOn = !_isOn;
    }

    /// <summary>
    /// Takes the toggle out of its group's list, so a destroyed one is no longer counted or
    /// switched.
    /// </summary>
    public override void OnDestroy() => Group = null;
}

/// <summary>Toggles of which at most one is on (one always, unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class UiToggleGroup : Component
{
    /// <summary>
    /// Filled and emptied by the Group setter of UiToggle, in joining order.
    /// </summary>
    internal readonly List<UiToggle> Members = new();

    public bool AllowSwitchOff { get; set; }

    public UiToggle? ActiveToggle => Members.FirstOrDefault(t => t.IsOn);

    internal int ActiveCount() => Members.Count(t => t.IsOn);
}

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along
/// the slider, or with left/right (up/down for vertical ones) while selected. The fill rectangle's
/// anchors and the handle follow the value.
/// </summary>
public sealed class UiSlider : UiSelectable, IBeginDragHandler, IDragHandler
{
    private float _min;
    private float _max = 1;
    private float _value;

    public UiEvent<float> OnValueChanged { get; } = new();
    /// <summary>Stretched by the value across its parent (the fill area).</summary>
    public UiRect? FillRect { get => _fill; set { _fill = value; UpdateVisuals(); } }
    private UiRect? _fill;
    private UiRect? _handle;
    /// <summary>Placed at the value across its parent (the handle area).</summary>
    public UiRect? HandleRect { get => _handle; set { _handle = value; UpdateVisuals(); } }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public bool WholeNumbers { get; set; }
    /// <summary>Change per arrow press (0 = a tenth of the range, or 1 for whole numbers).</summary>
    public float KeyStep { get; set; }

    /// <summary>
    /// Moving a bound pulls the value into the new range without an event. Set the bounds before
    /// the value: with the default maximum of 1, assigning 5 first would store 1.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, false); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, false); } }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>0..1 along the range.</summary>
    public float NormalizedValue
    {
        // An empty range answers 0 instead of dividing by zero.
        get => _max == _min ? 0 : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    /// <summary>
    /// Says whether the value grows against the layout axis. As y runs downwards, that holds for
    /// BottomToTop.
    /// </summary>
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;

    private void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) v = _min;
        // The bounds may be crossed, for instance while they are being set one after the other;
        // Math.Clamp throws when its minimum exceeds its maximum.
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        var changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    public override void Awake() => UpdateVisuals();

    private void UpdateVisuals()
    {
        var n = Math.Clamp(NormalizedValue, 0f, 1f);
        // For BottomToTop at a quarter of the range, along is 0.75, so the fill spans 0.75 to 1
        // and the handle sits at 0.75.
        var along = Reversed ? 1 - n : n;
        if (FillRect.Alive())
        {
            var fr = FillRect!;
            if (!Vertical)
            {
                fr.AnchorMin = new System.Numerics.Vector2(Reversed ? along : 0, fr.AnchorMin.Y);
                fr.AnchorMax = new System.Numerics.Vector2(Reversed ? 1 : along, fr.AnchorMax.Y);
            }
            else
            {
                // Layout y runs downwards: bottom-to-top fills from the bottom edge.
                fr.AnchorMin = new System.Numerics.Vector2(fr.AnchorMin.X, Reversed ? along : 0);
                fr.AnchorMax = new System.Numerics.Vector2(fr.AnchorMax.X, Reversed ? 1 : along);
            }
        }
        if (HandleRect.Alive())
        {
            var hr = HandleRect!;
            if (!Vertical)
            {
                hr.AnchorMin = new System.Numerics.Vector2(along, hr.AnchorMin.Y);
                hr.AnchorMax = new System.Numerics.Vector2(along, hr.AnchorMax.Y);
            }
            else
            {
                hr.AnchorMin = new System.Numerics.Vector2(hr.AnchorMin.X, along);
                hr.AnchorMax = new System.Numerics.Vector2(hr.AnchorMax.X, along);
            }
        }
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    private void SetFromPointer(System.Numerics.Vector2 p)
    {
        // Anchors are fractions of the parent, so the pointer is measured against the handle's
        // parent, then the fill's, and the slider's own rectangle only as a last resort.
        var area = HandleRect?.Transform.Parent?.GameObject.GetComponent<UiRect>()
            ?? FillRect?.Transform.Parent?.GameObject.GetComponent<UiRect>()
            ?? GetComponent<UiRect>();
        if (area == null) return;
        var r = area.ScreenRect;
        float t;
        if (!Vertical) t = r.Width > 0 ? (p.X - r.X) / r.Width : 0;
        else t = r.Height > 0 ? (p.Y - r.Y) / r.Height : 0;
        t = Math.Clamp(t, 0f, 1f);
        // In a RightToLeft slider over 0..10, a press a quarter of the way from the left edge
        // gives 0.75 and so 7.5.
        if (Reversed) t = 1 - t;
        NormalizedValue = t;
    }

    /// <summary>
    /// Answers true once an arrow along the slider's axis was used, even if the value was already
    /// at its end; false for arrows across it.
    /// </summary>
    public override bool Move(NavDirection d)
    {
        if (!IsInteractable()) return false;
        var step = KeyStep > 0 ? KeyStep : WholeNumbers ? 1f : (_max - _min) / 10f;
        int sign;
        if (!Vertical) sign = d == NavDirection.Right ? 1 : d == NavDirection.Left ? -1 : 0;
        else sign = d == NavDirection.Up ? 1 : d == NavDirection.Down ? -1 : 0;
        if (sign == 0) return false;
        // Differs from Reversed because Up already counts as plus: only TopToBottom, where Down
        // raises the value, and RightToLeft need the flip.
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) sign = -sign;
        Value = _value + step * sign;
        return true;
    }
}
