/*
 * Sends raw key, mouse and pad changes to the synthetic backend between calls to Input.BeginFrame,
 * then asks the game-side queries what they see. The rule under test is that a press and its
 * release never cancel out: they are shown in successive frames instead. The device theories run
 * one script over three devices through Set, Held and WentDown, and the later tests follow the
 * same rule through a bound action and through a click on a real level's start card.
 */
using CrumpleZone.Crash.Hud;
using CrumpleZone.Tests.Crash.Levels;

namespace CrumpleZone.Tests.Platform.Controls;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>Presses and releases between two frames are kept until the game reads them (a slow frame loses no click).</summary>
[Collection("Engine")]
public sealed class InputLatchTests : IDisposable
{
    private readonly SyntheticInput _input;

    public InputLatchTests()
    {
        Engine.Reset();
        // Looked up after the reset, so the field holds the backend then in use. The cast throws
        // if that backend is not the synthetic one.
        _input = (SyntheticInput)Input.Backend;
        _input.IsGamepadAvailable = true;
    }

    public void Dispose() => Engine.Reset();

    public static TheoryData<string> Devices => new() { "key", "mouse", "pad" };

    [Theory]
    [MemberData(nameof(Devices))]
    public void A_press_and_release_within_one_frame_reads_as_down_for_one_frame(string device)
    {
        Set(device, true);
        Set(device, false);

        Input.BeginFrame();
        Assert.True(Held(device));
        Assert.True(WentDown(device));
        // The release, made before the first frame, shows up only here; the frame after it proves
        // that nothing is left over to be read again.
        Input.BeginFrame();
        Assert.False(Held(device));
        Input.BeginFrame();
        Assert.False(Held(device));
        Assert.False(WentDown(device));
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void Two_taps_in_two_frames_are_two_presses(string device)
    {
        var presses = 0;
        Set(device, true);
        Set(device, false);
        Input.BeginFrame();
        if (WentDown(device)) presses++;
        // The second tap arrives while the first release is still unread. Taken one change at a
        // time, the next frames read up, down, up, so four frames are enough to drain them.
        Set(device, true);
        Set(device, false);
        for (var f = 0; f < 4; f++)
        {
            Input.BeginFrame();
            if (WentDown(device)) presses++;
        }
        Assert.Equal(2, presses);
        Assert.False(Held(device));
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void A_short_let_go_of_a_held_button_reads_as_up_for_one_frame(string device)
    {
        Set(device, true);
        Input.BeginFrame();
        // A second frame turns the fresh press into a settled hold before the button is let go.
        Input.BeginFrame();
        Assert.True(Held(device));
        Set(device, false);
        Set(device, true);

        Input.BeginFrame();
        Assert.False(Held(device));
        Input.BeginFrame();
        Assert.True(Held(device));
        // The renewed hold counts as a new press, so the short gap is not smoothed away.
        Assert.True(WentDown(device));
    }

    [Fact]
    public void A_tap_of_a_bound_key_is_one_press_of_its_action()
    {
        _input.TapWithinFrame(Key.Escape);
        Input.BeginFrame();
        Assert.True(Input.GetButtonDown(InputAction.Pause));
        Input.BeginFrame();
        Assert.False(Input.GetButtonDown(InputAction.Pause));
        Assert.False(Input.GetButton(InputAction.Pause));
    }

    /// <summary>At a low frame rate a whole click can fall between two frames: it still presses START.</summary>
    [Fact]
    public void A_click_shorter_than_a_frame_presses_start_in_the_wall_crash_test()
    {
        // Without an autopilot the press on START has to come from this test's own click.
        using var run = new CrashLevelRun("WallCrashTest", autopilot: null);
        var input = (SyntheticInput)Input.Backend;
        Engine.RunFrames(30);
        Assert.Contains("StartCard", UiTestDriver.VisiblePanels());
        // Brings the layout up to date before the button's screen position is read, as the click
        // is aimed at that point.
        Canvas.ForceUpdateCanvases();
        var start = UiTestDriver.Find<UiButton>("StartButton")!.GetComponent<UiRect>()!.ScreenRect.Center;

        var card = GameObject.FindObjectOfType<StartView>()!;
        input.MousePosition = start;
        // One frame with the pointer resting on the button shows that hovering alone does not
        // press it.
        Engine.RunFrames(1);
        Assert.False(card.Pressed);
        input.SetMouse(MouseButton.Left, true);
        input.SetMouse(MouseButton.Left, false);
        // Down and up reach the UI in separate frames, hence two frames before the check.
        Engine.RunFrames(2);

        Assert.True(card.Pressed);
    }

    /// <summary>
    /// A name other than "key" or "mouse" falls through to the pad, here and in Held and WentDown.
    /// A new entry in Devices needs a case in all three, or it would quietly test the pad again.
    /// </summary>
    private void Set(string device, bool down)
    {
        switch (device)
        {
            case "key": _input.SetKey(Key.Space, down); break;
            case "mouse": _input.SetMouse(MouseButton.Left, down); break;
            default: _input.SetPad(GamepadButton.FaceDown, down); break;
        }
    }

    private static bool Held(string device) => device switch
    {
        "key" => Input.GetKey(Key.Space),
        "mouse" => Input.GetMouseButton(MouseButton.Left),
        _ => Input.GetPadButton(GamepadButton.FaceDown),
    };

    private static bool WentDown(string device) => device switch
    {
        "key" => Input.GetKeyDown(Key.Space),
        "mouse" => Input.GetMouseButtonDown(MouseButton.Left),
        _ => Input.GetPadButtonDown(GamepadButton.FaceDown),
    };
}
