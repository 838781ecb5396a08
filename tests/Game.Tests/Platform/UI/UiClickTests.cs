/*
 * Checks which UI element gets a press, both for a simulated mouse and for the test driver that
 * clicks by name. The tests place overlapping or neighbouring buttons, move and press the mouse,
 * and compare a log of the events received. Mouse positions are in window pixels but layouts are
 * in units of a 1920x1080 reference, so in the default 1280x720 window they differ by a factor of
 * 2/3. Held buttons and drags are played one frame per change, so that the engine sees each state.
 */
using System.Numerics;

namespace CrumpleZone.Tests.Platform.UI;

using Engine = CrumpleZone.Platform.Runtime.Engine;

[Collection("Engine")]
public sealed class UiClickTests
{
    /// <summary>
    /// Ways to take the top button out of play. Some let the click through to the button below,
    /// others swallow it, and the test rows below say which.
    /// </summary>
    public enum TopState { Normal, NotInteractable, Inactive, GroupPassesThrough, GroupNotInteractable, DisabledImage }

    // The top button covers the bottom one exactly; who receives the mouse click?
    [Theory]
    [InlineData(TopState.Normal, "Top")]
    [InlineData(TopState.NotInteractable, null)] // a disabled button on top still blocks
    [InlineData(TopState.Inactive, "Bottom")]
    [InlineData(TopState.GroupPassesThrough, "Bottom")]
    [InlineData(TopState.GroupNotInteractable, null)]
    [InlineData(TopState.DisabledImage, "Bottom")] // nothing of the top one takes hits
    public void Mouse_click_reaches_only_the_topmost_interactable_button(TopState state, string? expected)
    {
        var input = UiTestScene.Fresh();
        var canvas = Ui.Canvas("Canvas");
        var clicked = new List<string>();
        // Created first, so it lies under the next one, which has the same place and size.
        var bottom = UiTestScene.Button(canvas, "Bottom", 100, 100);
        var top = UiTestScene.Button(canvas, "Top", 100, 100);
        bottom.OnClick.AddListener(() => clicked.Add("Bottom"));
        top.OnClick.AddListener(() => clicked.Add("Top"));
        switch (state)
        {
            case TopState.NotInteractable: top.Interactable = false; break;
            case TopState.Inactive: top.GameObject.SetActive(false); break;
            case TopState.GroupPassesThrough: top.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case TopState.GroupNotInteractable: top.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case TopState.DisabledImage: top.GetComponent<UiImage>()!.Enabled = false; break;
        }

        // Canvas units: the 1280x720 window is 2/3 of the 1920x1080 reference.
        var centre = new Vector2(250, 150) * (1280f / 1920f);
        // A button is 300 by 100 units here, so its middle is at (250, 150) in the layout and at
        // about (167, 100) in the window.
        input.MouseClick(centre);

        // A null expectation means that the click is lost: the bottom button must not get it
        // either.
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, clicked);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void Higher_sort_order_is_on_top_whatever_the_creation_order()
    {
        var input = UiTestScene.Fresh();
        var high = Ui.Canvas("High", sortOrder: 10);
        var low = Ui.Canvas("Low", sortOrder: 0);
        var clicked = new List<string>();
        // Both canvases hold a button in the same corner. The one with the higher order was
        // created first, so creation order alone would put the other on top.
        UiTestScene.Button(high, "HighButton", 0, 0).OnClick.AddListener(() => clicked.Add("high"));
        UiTestScene.Button(low, "LowButton", 0, 0).OnClick.AddListener(() => clicked.Add("low"));

        input.MouseClick(new Vector2(50, 30));
        // The change must count for the very next click: at -5 the canvas is below the other one
        // at 0, so the same point now hits the low button.
        high.SortOrder = -5;
        input.MouseClick(new Vector2(50, 30));

        Assert.Equal(new[] { "high", "low" }, clicked);
    }

    [Fact]
    public void Release_over_another_button_clicks_neither_and_pointer_events_pair_up()
    {
        var input = UiTestScene.Fresh();
        var canvas = Ui.Canvas("Canvas");
        var a = UiTestScene.Button(canvas, "A", 0, 0);
        var b = UiTestScene.Button(canvas, "B", 600, 0);
        var log = new List<string>();
        a.PointerDown.AddListener(_ => log.Add("A down"));
        a.PointerUp.AddListener(_ => log.Add("A up"));
        a.OnClick.AddListener(() => log.Add("A click"));
        b.OnClick.AddListener(() => log.Add("B click"));

        input.MousePosition = new Vector2(50, 30);
        Engine.RunFrames(1);
        input.SetMouse(MouseButton.Left, true);
        Engine.RunFrames(1);
        input.MousePosition = new Vector2(450, 30); // over B (x 400..600 on screen)
        Engine.RunFrames(1);
        // The release goes to the button that was pressed, so A gets its pointer-up although the
        // mouse is over B. A click needs press and release on the same button, hence none for
        // either.
        input.SetMouse(MouseButton.Left, false);
        Engine.RunFrames(1);

        Assert.Equal(new[] { "A down", "A up" }, log);
    }

    [Fact]
    public void Test_driver_clicks_by_name_only_when_the_button_can_really_be_pressed()
    {
        UiTestScene.Fresh();
        var canvas = Ui.Canvas("Canvas");
        var play = UiTestScene.Button(canvas, "PlayButton", 100, 100);
        var clicks = 0;
        play.OnClick.AddListener(() => clicks++);

        Assert.True(UiTestDriver.Click("PlayButton"));
        Assert.Equal(1, clicks);

        var popup = Ui.Panel(canvas, "Popup"); // full-screen panel over it
        // The driver refuses a covered button just as a mouse could not reach it, and names what
        // is in the way.
        Assert.False(UiTestDriver.Click("PlayButton"));
        Assert.Contains("covered by 'Popup'", UiTestDriver.LastFailure);

        // Removes the cover first, so that the next refusal can only come from the button itself.
        popup.Hide();
        play.Interactable = false;
        Assert.False(UiTestDriver.Click("PlayButton"));
        Assert.Contains("not interactable", UiTestDriver.LastFailure);

        // The button is now both inactive and not interactable; being inactive is the reason
        // reported.
        play.GameObject.SetActive(false);
        Assert.False(UiTestDriver.Click("PlayButton"));
        Assert.Contains("not active", UiTestDriver.LastFailure);
        Assert.False(UiTestDriver.Click("NoSuchButton"));
        // Still the one click from the start: none of the refused calls raised the event.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Dragging_a_scroll_view_scrolls_and_cancels_the_click_of_the_item_under_the_pointer()
    {
        // A window of the reference size, so one pixel is one layout unit and the drag distance
        // can be compared with the scroll offset.
        var input = UiTestScene.Fresh(1920, 1080);
        var canvas = Ui.Canvas("Canvas");
        var view = Ui.ScrollView(canvas, "List").At(UiAnchor.TopLeft, 0, 0, 600, 500);
        var clicks = 0;
        for (var i = 0; i < 10; i++)
        {
            // Ten items of 100 units in a view 500 high leave at least 500 to scroll.
            var item = Ui.Button(view.Content!, "Item" + i, "Item " + i).Preferred(-1, 100);
            item.OnClick.AddListener(() => clicks++);
        }
        // The overflow is read only after a frame has run with the new items in place.
        Engine.RunFrames(1);
        Assert.True(view.MaxOffset.Y > 500, $"content should overflow, max offset {view.MaxOffset}");

        input.MousePosition = new Vector2(300, 300);
        Engine.RunFrames(1);
        input.SetMouse(MouseButton.Left, true);
        Engine.RunFrames(1);
        for (var i = 1; i <= 10; i++)
        {
            // Moves up by 20 pixels a frame, 200 in all, ending at y = 100, still inside the view.
            input.MousePosition = new Vector2(300, 300 - i * 20);
            Engine.RunFrames(1);
        }
        input.SetMouse(MouseButton.Left, false);
        Engine.RunFrames(1);

        // The content follows the pointer, so about the same spot of the list is under it at press
        // and release; only the drag keeps this from being a click.
        Assert.Equal(0, clicks);
        // Up to 10 of the 200 pixels may be missing from the offset.
        Assert.InRange(view.ScrollOffset.Y, 190, view.MaxOffset.Y);

        // The wheel scrolls back to the top and no further.
        input.Scroll(10);
        Engine.RunFrames(2);
        Assert.Equal(0, view.ScrollOffset.Y, 3);
    }

    [Fact]
    public void Minimum_alpha_hit_test_lets_clicks_outside_the_round_shape_through()
    {
        var input = UiTestScene.Fresh(1920, 1080);
        var canvas = Ui.Canvas("Canvas");
        var clicked = new List<string>();
        UiTestScene.Button(canvas, "Under", 0, 0, 400, 400).OnClick.AddListener(() => clicked.Add("under"));
        var round = UiTestScene.Button(canvas, "Round", 0, 0, 400, 400);
        var img = round.GetComponent<UiImage>()!;
        // Half the side of the 400 by 400 button, so the rounded corners meet and leave a circle
        // around (200, 200).
        img.CornerRadius = 200; // a circle
        img.AlphaHitTestMinimumThreshold = 1f;
        round.OnClick.AddListener(() => clicked.Add("round"));

        // About 269 from the centre and so outside the radius of 200, though inside the button's
        // rectangle; the click must fall through to the button below.
        input.MouseClick(new Vector2(10, 10));   // corner: outside the circle
        input.MouseClick(new Vector2(200, 200)); // centre

        Assert.Equal(new[] { "under", "round" }, clicked);
    }
}
