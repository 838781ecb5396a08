namespace CrumpleZone.Platform.Controls;

/// <summary>
/// The held state of one kind of button (keys, mouse buttons, pad buttons) frame by frame, with presses and
/// releases latched between frames: a tap that goes down and up again before the next poll still reads as
/// down for one frame, and a short let-go of a held button reads as up for one frame, so neither is lost
/// at a low frame rate.
/// </summary>
internal sealed class LatchedButtons<T> where T : notnull
{
    private readonly HashSet<T> _down = new();
    private readonly HashSet<T> _prev = new();
    /// <summary>Taps that arrived while the button still read as down from an earlier tap: shown next frame.</summary>
    private readonly HashSet<T> _queuedTaps = new();

    public bool IsDown(T button) => _down.Contains(button);
    public bool WentDown(T button) => _down.Contains(button) && !_prev.Contains(button);
    public bool WentUp(T button) => !_down.Contains(button) && _prev.Contains(button);

    /// <summary>
    /// Moves to the next frame. <paramref name="held"/> is the device's state now; <paramref name="pressed"/> and
    /// <paramref name="released"/> say whether it went down or up at some moment since the last poll.
    /// </summary>
    public void Next(T[] buttons, Func<T, bool> held, Func<T, bool> pressed, Func<T, bool> released)
    {
        _prev.Clear();
        _prev.UnionWith(_down);
        _down.Clear();
        foreach (var b in buttons)
        {
            var was = _prev.Contains(b);
            var now = held(b);
            bool shown;
            if (_queuedTaps.Remove(b)) shown = true;
            else if (!was && !now && pressed(b)) shown = true;       // down and up again within the frame
            else if (was && now && released(b)) shown = false;       // up and down again within the frame
            else if (was && !now && pressed(b))
            {
                shown = false;                                         // let go, then tapped again: the tap comes next frame
                _queuedTaps.Add(b);
            }
            else shown = now;
            if (shown) _down.Add(b);
        }
    }

    public void Clear()
    {
        _down.Clear();
        _prev.Clear();
        _queuedTaps.Clear();
    }
}
