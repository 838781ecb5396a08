using System.Numerics;

namespace CrumpleZone.Platform.UI;

/// <summary>
/// A list of listeners that a control calls (a button's click, a slider's change). A listener that
/// throws is logged and counted; the others still run.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception ex) { Engine.ReportException(null, "UI listener", ex); }
        }
    }
}

/// <summary>A list of listeners that receive a value.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception ex) { Engine.ReportException(null, "UI listener", ex); }
        }
    }
}

/// <summary>What a pointer did: where (screen pixels), which button, how far it moved.</summary>
public sealed class PointerEventData
{
    /// <summary>0 = the mouse; -1 = the test driver; keyboard and pad presses use -2.</summary>
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public MouseButton Button { get; internal set; } = MouseButton.Left;
    /// <summary>Wheel steps this frame (positive = away from the player, scroll up).</summary>
    public float ScrollDelta { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>The object that was hit when the pointer went down.</summary>
    public GameObject? PressedObject { get; internal set; }
    /// <summary>The object under the pointer now.</summary>
    public GameObject? HoveredObject { get; internal set; }
    /// <summary>Set by a handler to stop the press turning into a click.</summary>
    public bool EligibleForClick { get; set; } = true;
}

// Handler interfaces: a component implementing one receives that event when its object (or, for
// presses and clicks, the nearest object above the hit one that handles the event) is hit.

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
/// <summary>A press and release over the same handler.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }
