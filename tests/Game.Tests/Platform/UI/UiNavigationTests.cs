/*
 * Plays keyboard, gamepad and mouse input into the UI and checks which element is selected,
 * pressed or edited. Each test takes the SyntheticInput from UiTestScene.Fresh, builds controls,
 * and runs one frame before the first input so they are laid out. Input is then set and frames are
 * run for the UI to see it; a key or button needs one frame held and one released to count as a
 * full press. Results are read from UiEventSystem.Selected and from lists filled by listeners.
 */
using System.Numerics;

namespace CrumpleZone.Tests.Platform.UI;

using Engine = CrumpleZone.Platform.Runtime.Engine;

[Collection("Engine")]
public sealed class UiNavigationTests
{
    [Fact]
    public void Tab_selects_in_drawing_order_and_Enter_presses_the_selected_button()
    {
        var input = UiTestScene.Fresh();
        var canvas = Ui.Canvas("Canvas");
        var pressed = new List<string>();
        var names = new[] { "First", "Second", "Third" };
        for (var i = 0; i < names.Length; i++)
        {
            // The lambda needs its own copy: a for loop shares one i, which would be 3, past the
            // end of names, by the time a button is pressed.
            var name = names[i];
            UiTestScene.Button(canvas, name, 100, 100 + i * 150).OnClick.AddListener(() => pressed.Add(name));
        }
        var off = UiTestScene.Button(canvas, "Disabled", 600, 100);
        off.Interactable = false;
        Engine.RunFrames(1);

        input.Tap(Key.Enter); // nothing selected yet: nothing happens
        Assert.Empty(pressed);

        input.Tap(Key.Tab);
        Assert.Equal("First", UiEventSystem.Selected?.Name);
        input.Tap(Key.Tab);
        input.Tap(Key.Enter);
        // Enter was held for one frame and released in the next, yet the button was pressed once.
        Assert.Equal(new[] { "Second" }, pressed);

        input.Tap(Key.Tab);
        input.Tap(Key.Tab); // wraps past the disabled one
        Assert.Equal("First", UiEventSystem.Selected?.Name);

        input.SetKey(Key.LeftShift, true);
        input.Tap(Key.Tab);
        input.SetKey(Key.LeftShift, false);
        // Going back from First wraps to the end and again passes over the disabled button to
        // reach Third.
        Assert.Equal("Third", UiEventSystem.Selected?.Name);
    }

    [Fact]
    public void Arrows_and_the_pad_move_by_position_and_pad_A_presses()
    {
        var input = UiTestScene.Fresh();
        input.IsGamepadAvailable = true;
        var canvas = Ui.Canvas("Canvas");
        var pressed = new List<string>();
        // Columns are 600 units apart and rows 400, while buttons are 300x100, so each direction
        // has one clear neighbour or none.
        var grid = new Dictionary<string, (float X, float Y)>
        {
            ["TopLeft"] = (100, 100), ["TopRight"] = (700, 100), ["BottomLeft"] = (100, 500), ["BottomRight"] = (700, 500),
        };
        foreach (var (name, (x, y)) in grid) UiTestScene.Button(canvas, name, x, y).OnClick.AddListener(() => pressed.Add(name));
        Engine.RunFrames(1);

        input.Tap(Key.Down); // first press only selects
        Assert.Equal("TopLeft", UiEventSystem.Selected?.Name);
        input.Tap(Key.Right);
        Assert.Equal("TopRight", UiEventSystem.Selected?.Name);
        input.Tap(Key.Right); // nothing further right: stays
        Assert.Equal("TopRight", UiEventSystem.Selected?.Name);

        input.SetPad(GamepadButton.DpadDown, true);
        Engine.RunFrames(1);
        // The release gets a frame of its own, so that the pad is back at rest before the next
        // input.
        input.SetPad(GamepadButton.DpadDown, false);
        Engine.RunFrames(1);
        Assert.Equal("BottomRight", UiEventSystem.Selected?.Name);

        input.SetAxis(GamepadAxis.LeftX, -1f);
        // The stick is held for two frames, but from BottomRight the selection can move left only
        // once, since BottomLeft is in the leftmost column.
        Engine.RunFrames(2);
        input.SetAxis(GamepadAxis.LeftX, 0f);
        Engine.RunFrames(1);
        Assert.Equal("BottomLeft", UiEventSystem.Selected?.Name);

        input.SetPad(GamepadButton.FaceDown, true);
        Engine.RunFrames(1);
        input.SetPad(GamepadButton.FaceDown, false);
        Engine.RunFrames(1);
        // Exactly one entry means that moving the selection around pressed nothing.
        Assert.Equal(new[] { "BottomLeft" }, pressed);
    }

    [Fact]
    public void A_popup_over_the_screen_keeps_navigation_to_its_own_buttons()
    {
        var input = UiTestScene.Fresh();
        var canvas = Ui.Canvas("Canvas");
        // This button does not overlap Yes or No, so it is the popup panel that keeps it out of
        // navigation and not a button lying on top.
        UiTestScene.Button(canvas, "Behind", 100, 100);
        var popup = Ui.Panel(canvas, "Popup");
        UiTestScene.Button(popup, "Yes", 600, 400);
        UiTestScene.Button(popup, "No", 1000, 400);
        Engine.RunFrames(1);

        var seen = new HashSet<string>();
        // Four presses go round two buttons twice, so a Tab order that leaks out to "Behind" would
        // show up in the set.
        for (var i = 0; i < 4; i++)
        {
            input.Tap(Key.Tab);
            seen.Add(UiEventSystem.Selected!.Name);
        }
        Assert.Equal(new HashSet<string> { "Yes", "No" }, seen);
    }

    [Fact]
    public void Esc_goes_back_through_the_newest_active_handler_and_the_event()
    {
        var input = UiTestScene.Fresh();
        var canvas = Ui.Canvas("Canvas");
        var screen = Ui.Panel(canvas, "Screen");
        var popup = Ui.Panel(canvas, "Popup");
        var log = new List<string>();
        UiNavigation.RegisterBack(screen, () => log.Add("screen"));
        // Hiding the popup in its own handler makes it inactive, so the next Esc passes on to the
        // older screen handler.
        UiNavigation.RegisterBack(popup, () => { log.Add("popup"); popup.Hide(); });
        UiNavigation.BackPressed += () => log.Add("event");
        Engine.RunFrames(1);

        input.Tap(Key.Escape);
        input.Tap(Key.Escape);
        GameObject.Destroy(screen.GameObject);
        input.Tap(Key.Escape);

        // Each Esc runs at most one handler and then the event: popup and event, screen and event,
        // and only the event once the popup is hidden and the screen destroyed.
        Assert.Equal(new[] { "popup", "event", "screen", "event", "event" }, log);
    }

    [Fact]
    public void Text_field_takes_typing_and_holds_the_keyboard_while_focused()
    {
        var input = UiTestScene.Fresh();
        var canvas = Ui.Canvas("Canvas");
        var field = Ui.InputField(canvas, "Name", "Your name").At(UiAnchor.Center, 0, 0, 600, 80);
        var other = UiTestScene.Button(canvas, "Other", 0, 0);
        string? submitted = null;
        field.OnSubmitText.AddListener(s => submitted = s);
        field.CharacterLimit = 8;
        Engine.RunFrames(1);

        input.MouseClick(new Vector2(640, 360));
        Assert.True(field.IsFocused);
        Assert.True(Input.KeyboardCaptured);
        Assert.Equal(0f, Input.GetAxis(InputAction.Throttle)); // W would drive

        // Without the tab this is 11 characters, of which the first eight remain. If the tab used
        // up a place in the limit, only "Wreckle" would be left.
        input.Type("Wreck\tless!!");
        // Holds the real key, apart from the typed text, to show that driving input stays at zero
        // while the field has focus.
        input.SetKey(Key.W, true);
        Engine.RunFrames(1);
        Assert.Equal(0f, Input.GetAxis(InputAction.Throttle));
        input.SetKey(Key.W, false);
        Assert.Equal("Wreckles", field.Text); // control characters dropped, limit kept
        input.Tap(Key.Backspace);
        Assert.Equal("Wreckle", field.Text);
        input.Tap(Key.Enter);
        Assert.Equal("Wreckle", submitted);
        Assert.False(field.IsFocused);
        Assert.False(Input.KeyboardCaptured);

        // A press elsewhere ends editing too.
        input.MouseClick(new Vector2(640, 360));
        Assert.True(field.IsFocused);
        input.MouseClick(new Vector2(50, 30));
        Assert.False(field.IsFocused);
        // The press that ended the editing was not swallowed: 50,30 lies on this button, which
        // covers about 200x67 pixels from the corner, and it counted the click.
        Assert.Equal(1, other.ClickCount);
    }

    [Fact]
    public void Slider_follows_pointer_presses_and_arrow_steps_when_selected()
    {
        var input = UiTestScene.Fresh(1920, 1080);
        var canvas = Ui.Canvas("Canvas");
        var slider = Ui.Slider(canvas, "Volume", 0, 10, 5).At(UiAnchor.TopLeft, 100, 100, 630, 60);
        slider.WholeNumbers = true;
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        Engine.RunFrames(1);

        // The handle area is inset by 15 on each side: x 115..715 maps to 0..10.
        input.MouseClick(new Vector2(115 + 600 * 0.8f, 130));
        // At 1920x1080 units equal pixels, so the press at x 595 is 480 of 600 along the track, or
        // 0.8 of the range.
        Assert.Equal(8f, slider.Value);

        slider.Select();
        input.Tap(Key.Left);
        input.Tap(Key.Left);
        Assert.Equal(6f, slider.Value);
        Assert.Equal("Volume", UiEventSystem.Selected?.Name); // left and right change the value, not the selection
        // The press reports a single change although it lasts several frames, and each arrow step
        // reports one more.
        Assert.Equal(new[] { 8f, 7f, 6f }, changes);
        // The fill's right anchor is the value's share of the range: 6 of 0..10 gives 0.6.
        Assert.Equal(0.6f, slider.FillRect!.AnchorMax.X, 4);
    }
}
