/*
 * Runs one text field from gaining focus to ending the edit. Focus opens the edit on a click or
 * Submit, and Unfocus closes it from Enter, Esc, an outside press, disabling or loss of
 * interactability. In between, Update turns the frame's keys into a new string and assigns it to
 * Text, whose setter filters it, cuts it, refreshes the linked texts and raises OnValueChanged.
 * Draw adds the caret by measuring the text component's layout.
 */
using System.Globalization;
using System.Numerics;

namespace CrumpleZone.Platform.UI;

public enum InputContentType
{
    /// <summary>
    /// Filter passes this type through unchanged; Update still drops control characters from what
    /// is typed.
    /// </summary>
    Standard,
    /// <summary>Digits, with a leading minus.</summary>
    IntegerNumber,
    /// <summary>Digits, one '.' and a leading minus (invariant culture).</summary>
    DecimalNumber,
    /// <summary>Letters and digits only.</summary>
    Alphanumeric,
}

/// <summary>
/// A one-line text field. A click (or Enter while selected) focuses it; while focused it takes the
/// typed characters, Backspace deletes, Enter submits and Esc or a press elsewhere ends editing, and
/// <see cref="Input.KeyboardCaptured"/> is set so the game's key actions stay idle.
/// </summary>
public sealed class UiInputField : UiSelectable, IPointerClickHandler
{
    private string _text = "";
    private bool _focused;
    /// <summary>
    /// True only when this field switched Input.KeyboardCaptured on, so Unfocus does not release a
    /// capture that was already there.
    /// </summary>
    private bool _capturedKeyboard;
    private double _focusTime;
    private double _backspaceRepeatAt;
    private Action<GameObject?>? _pressWatcher;

    public UiText? TextComponent { get; set; }
    public UiText? Placeholder { get; set; }
    /// <summary>Most characters (0 = no limit).</summary>
    public int CharacterLimit { get; set; }
    public InputContentType ContentType { get; set; } = InputContentType.Standard;
    public Color CaretColor { get; set; } = Color.White;

    public UiEvent<string> OnValueChanged { get; } = new();
    /// <summary>Editing ended (Enter, Esc or focus lost).</summary>
    public UiEvent<string> OnEndEdit { get; } = new();
    /// <summary>Enter was pressed.</summary>
    public UiEvent<string> OnSubmitText { get; } = new();

    public bool IsFocused => _focused;

    /// <summary>
    /// Treats the value as a whole new text: null becomes empty, then it is filtered, then cut to
    /// the limit. If the result equals the current text, only the display is refreshed, so a
    /// rejected character raises no event.
    /// </summary>
    public string Text
    {
        get => _text;
        set
        {
            var v = Filter(value ?? "", "");
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
            if (v == _text) { Show(); return; }
            _text = v;
            Show();
            OnValueChanged.Invoke(_text);
        }
    }

    /// <summary>
    /// Stores the string without Filter, CharacterLimit or OnValueChanged; null becomes empty.
    /// </summary>
    public void SetTextWithoutNotify(string value)
    {
        _text = value ?? "";
        Show();
    }

    public void Focus()
    {
        if (_focused || !IsInteractable()) return;
        _focused = true;
        _focusTime = Time.RealTimeExact;
        UiEventSystem.FocusedField = this;
        if (!Input.KeyboardCaptured)
        {
            Input.KeyboardCaptured = true;
            _capturedKeyboard = true;
        }
        Show();
    }

    public void Unfocus()
    {
        if (!_focused) return;
        _focused = false;
        // Another field may have taken over FocusedField since, so only this field's own entry is
        // cleared.
        if (ReferenceEquals(UiEventSystem.FocusedField, this)) UiEventSystem.FocusedField = null;
        if (_capturedKeyboard)
        {
            Input.KeyboardCaptured = false;
            _capturedKeyboard = false;
        }
        Show();
        // Raised last, so handlers see IsFocused false and a nested Unfocus call returns at once.
        OnEndEdit.Invoke(_text);
    }

    public override void OnEnable()
    {
        base.OnEnable();
        // Kept in a field so that OnDisable can remove the same delegate.
        _pressWatcher = hit =>
        {
            if (!_focused) return;
            // Walks up from the pressed object: a hit on this field or a descendant keeps focus,
            // while a press on nothing (null) skips the loop and ends the edit.
            for (var t = hit?.Transform; t != null; t = t.Parent)
            {
                if (t == Transform) return;
            }
            Unfocus();
        };
        UiEventSystem.PointerPressed += _pressWatcher;
        Show();
    }

    public override void OnDisable()
    {
        if (_pressWatcher != null) UiEventSystem.PointerPressed -= _pressWatcher;
        _pressWatcher = null;
        // Disabling in mid-edit still releases the keyboard and raises OnEndEdit.
        Unfocus();
        base.OnDisable();
    }

    public void OnPointerClick(PointerEventData e) => Focus();

    public override void Submit() => Focus();

    public override void Update()
    {
        base.Update();
        if (!_focused) return;
        if (!IsInteractable()) { Unfocus(); return; }
        var typed = Input.TypedChars;
        if (typed.Count > 0)
        {
            var add = new string(typed.Where(c => !char.IsControl(c)).ToArray());
            if (add.Length > 0)
            {
                // Only the new characters are filtered against the existing text. With
                // DecimalNumber, "1.5" plus typed ".2-" keeps just the "2" and gives "1.52".
                var next = _text + Filter(add, _text);
                if (CharacterLimit > 0 && next.Length > CharacterLimit) next = next[..CharacterLimit];
                Text = next;
            }
        }
        var now = Time.RealTimeExact;
        if (Input.GetKeyDown(Key.Backspace))
        {
            DeleteOne();
            // The press deletes once, holding starts repeating after 0.45 s, then at most one
            // deletion per frame, at least 0.05 s apart.
            _backspaceRepeatAt = now + 0.45;
        }
        else if (Input.GetKey(Key.Backspace) && now >= _backspaceRepeatAt)
        {
            DeleteOne();
            _backspaceRepeatAt = now + 0.05;
        }
        // Checked after typing and Backspace, so the submitted text includes this frame's edits.
        // Enter raises OnSubmitText first, then OnEndEdit through Unfocus, which passes on any
        // text the submit handler has changed.
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter))
        {
            OnSubmitText.Invoke(_text);
            Unfocus();
        }
        else if (Input.GetKeyDown(Key.Escape))
        {
            Unfocus();
        }
    }

    private void DeleteOne()
    {
        if (_text.Length == 0) return;
        var cut = _text.Length - 1;
        // Removes a surrogate pair as one character: for "a" plus an emoji (length 3), cut goes
        // from 2 to 1 and leaves "a".
        if (cut > 0 && char.IsLowSurrogate(_text[cut]) && char.IsHighSurrogate(_text[cut - 1])) cut--;
        Text = _text[..cut];
    }

    /// <summary>
    /// Returns the allowed characters of add; before is the text they follow, which decides whether
    /// a minus is still first and a dot already used.
    /// </summary>
    private string Filter(string add, string before)
    {
        switch (ContentType)
        {
            case InputContentType.IntegerNumber:
            {
                var sb = new System.Text.StringBuilder();
                foreach (var c in add)
                {
                    if (char.IsAsciiDigit(c)) sb.Append(c);
                    else if (c == '-' && before.Length + sb.Length == 0) sb.Append(c);
                }
                return sb.ToString();
            }
            case InputContentType.DecimalNumber:
            {
                var sb = new System.Text.StringBuilder();
                var hasDot = before.Contains('.');
                foreach (var c in add)
                {
                    if (char.IsAsciiDigit(c)) sb.Append(c);
                    else if (c == '.' && !hasDot) { sb.Append(c); hasDot = true; }
                    else if (c == '-' && before.Length + sb.Length == 0) sb.Append(c);
                }
                return sb.ToString();
            }
            case InputContentType.Alphanumeric:
                // Accepts Unicode letters and digits, not just ASCII.
                return new string(add.Where(char.IsLetterOrDigit).ToArray());
            default:
                return add;
        }
    }

    /// <summary>The number typed, or the fallback (invariant culture).</summary>
    public float ParseFloat(float fallback = 0) =>
        float.TryParse(_text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    private void Show()
    {
        if (TextComponent.Alive()) TextComponent!.Text = _text;
        // Depends on focus as well as text, which is why Focus and Unfocus also call Show.
        if (Placeholder.Alive()) Placeholder!.Enabled = _text.Length == 0 && !_focused;
    }

    /// <summary>Draws the blinking caret after the text while focused.</summary>
    public override void Draw(in UiDrawContext ctx)
    {
        base.Draw(ctx);
        if (!_focused || !TextComponent.Alive()) return;
        // Counted from the moment of focus, so the caret starts visible: shown for the first 0.55
        // s of each second, hidden for the rest.
        var phase = (Time.RealTimeExact - _focusTime) % 1.0;
        if (phase >= 0.55) return;
        var tc = TextComponent!;
        var r = tc.Rect.ScreenRect;
        var layout = tc.Resolve(r, ctx.UniformScale);
        var lastWidth = layout.Lines.Count > 0 ? layout.Lines[^1].Width : 0f;
        var h = layout.PixelSize * 1.1f;
        // Relies on the alignment values running left, centre, right in groups of three. For a
        // rectangle at X 100, 200 wide, with a 60-wide last line, x is 160, 230 or 300.
        var hAlign = (int)tc.Alignment % 3;
        var x = hAlign switch
        {
            0 => r.X + lastWidth,
            1 => r.X + (r.Width + lastWidth) / 2f,
            _ => r.XMax,
        };
        var y = r.Y + (r.Height - h) / 2f;
        ctx.Graphics.DrawRect(new Rect(x + 2, y, MathF.Max(2, 2.5f * ctx.UniformScale), h), ctx.Apply(CaretColor, Vector4.One));
    }
}
