/*
 * Checks the screen rectangles that the layout gives to anchored, grouped and scaled elements.
 * Each test sets a window size, builds a small canvas, runs one frame so the layout is worked out,
 * and compares ScreenRect in pixels with values computed by hand. Sizes are given in canvas units,
 * which equal pixels at 1920x1080 and are multiplied by the canvas scale at other sizes. After a
 * change to the window, a group or a text, another frame has to run before the rectangles are read
 * again.
 */
using System.Numerics;

namespace CrumpleZone.Tests.Platform.UI;

using Engine = CrumpleZone.Platform.Runtime.Engine;

[Collection("Engine")]
public sealed class UiLayoutTests
{
    /// <summary>
    /// The default tolerance is just over half a pixel, so an edge moved by rounding to a whole
    /// pixel still passes.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual, float tolerance = 0.51f)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance &&
            MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    // Scale = 2^((1-m) log2(w/1920) + m log2(h/1080)) with m = 0.5.
    [Theory]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(2560, 1080, 1.1547f)]
    public void Anchors_stretch_and_corner_anchors_follow_the_window(int w, int h, float scale)
    {
        UiTestScene.Fresh(w, h);
        var canvas = Ui.Canvas("Canvas");
        var bar = Ui.Image(canvas, "TopBar", Color.Black).At(UiAnchor.StretchTop, 0, 0, -40, 120); // 20 margin each side
        var corner = Ui.Image(canvas, "Corner", Color.White).At(UiAnchor.BottomRight, -30, -30, 200, 100);
        var inset = Ui.Panel(canvas, "Inset").Fill(50, 60, 70, 80);
        Engine.RunFrames(1);

        Assert.Equal(scale, canvas.ScaleFactor, 3);
        // The window measured in canvas units: 1280x720 at scale 2/3 gives 1920x1080, and
        // 2560x1080 at 1.1547 gives about 2217x935. Expected rectangles are built in these units
        // and then scaled to pixels.
        var cw = w / scale;
        var ch = h / scale;
        AssertRect(new Rect(20 * scale, 0, (cw - 40) * scale, 120 * scale), bar.Rect.ScreenRect);
        // The offsets pull the corner inwards: 200 wide plus 30 from the right edge puts the left
        // side at cw - 230, and 100 + 30 puts the top at ch - 130.
        AssertRect(new Rect((cw - 230) * scale, (ch - 130) * scale, 200 * scale, 100 * scale), corner.Rect.ScreenRect);
        // Fill takes left, top, right and bottom margins, so the width loses 50 + 70 and the
        // height 60 + 80.
        AssertRect(new Rect(50 * scale, 60 * scale, (cw - 120) * scale, (ch - 140) * scale), inset.GetComponent<UiRect>()!.ScreenRect);
    }

    [Fact]
    public void Window_resize_relays_out_on_the_next_frame()
    {
        UiTestScene.Fresh(1280, 720);
        var canvas = Ui.Canvas("Canvas");
        var right = Ui.Image(canvas, "Right", Color.White).At(UiAnchor.Right, 0, 0, 300, 300);
        Engine.RunFrames(1);
        Assert.Equal(1280f, right.Rect.ScreenRect.XMax, 2);

        Screen.SetSize(1920, 1080);
        Engine.RunFrames(1);
        Assert.Equal(1920f, right.Rect.ScreenRect.XMax, 2);
        // The width was 200 pixels in the smaller window (300 x 2/3), so 300 shows that the scale
        // was recomputed along with the position.
        Assert.Equal(300f, right.Rect.ScreenRect.Width, 2);
    }

    [Fact]
    public void Horizontal_group_places_children_with_padding_spacing_and_alignment()
    {
        UiTestScene.Fresh(1920, 1080);
        var canvas = Ui.Canvas("Canvas");
        var row = Ui.Row(canvas, "Row", spacing: 10, align: TextAnchor.MiddleCenter).At(UiAnchor.TopLeft, 0, 0, 1000, 200);
        row.Padding = new UiPadding(20, 10, 20, 10);
        var a = Ui.Image(row, "A", Color.White); a.Rect.SizeDelta = new Vector2(100, 50);
        var b = Ui.Image(row, "B", Color.White); b.Rect.SizeDelta = new Vector2(200, 80);
        var hidden = Ui.Image(row, "Hidden", Color.White); hidden.Rect.SizeDelta = new Vector2(500, 50);
        // If the inactive child still took part, the block would be 820 wide and start at 90
        // instead of 345.
        hidden.GameObject.SetActive(false);
        Engine.RunFrames(1);

        // Block of 100 + 10 + 200 = 310 centred in 960 inner width starting at 20.
        var x0 = 20 + (960 - 310) / 2f;
        // x0 is 345, so A spans 345 to 445 and B starts 10 further on at 455. Both are centred on
        // y 100, half the row's height.
        AssertRect(new Rect(x0, 100 - 25, 100, 50), a.Rect.ScreenRect);
        AssertRect(new Rect(x0 + 110, 100 - 40, 200, 80), b.Rect.ScreenRect);

        // Force-expanding children share the spare width; the cross axis fills the inner height.
        row.ChildControlWidth = row.ChildControlHeight = true;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = true;
        Engine.RunFrames(1);
        // Each child gets 325 on top of its own width: 425 + 10 + 525 fills the inner 960 exactly.
        var spareEach = (960 - 310) / 2f;
        AssertRect(new Rect(20, 10, 100 + spareEach, 180), a.Rect.ScreenRect);
        AssertRect(new Rect(20 + 100 + spareEach + 10, 10, 200 + spareEach, 180), b.Rect.ScreenRect);
    }

    [Fact]
    public void Vertical_group_fitting_its_content_grows_with_texts_and_keeps_items_in_order()
    {
        UiTestScene.Fresh(1280, 720);
        var canvas = Ui.Canvas("Canvas");
        var column = Ui.Column(canvas, "Column", spacing: 8);
        // The height is placed as 0 on purpose of the test: what is measured below comes from
        // FitContent alone.
        column.RectOf().Place(UiAnchor.StretchTop, 0, 0, 0, 0);
        column.FitContent = true;
        column.ChildControlWidth = true;
        column.ChildForceExpandWidth = true;
        column.ChildControlHeight = true;
        var texts = Enumerable.Range(0, 3).Select(i => Ui.Text(column, "Line" + i, "Line " + i, 40)).ToList();
        Engine.RunFrames(1);

        var s = canvas.ScaleFactor;
        var lineH = 40 * 1.2f; // measured height of one line in canvas units
        // Three lines of 48 and two gaps of 8 make 160 units, about 106.7 pixels at scale 2/3.
        Assert.Equal((3 * lineH + 2 * 8) * s, column.RectOf().ScreenRect.Height, 1);
        for (var i = 0; i < 3; i++) Assert.Equal(i * (lineH + 8) * s, texts[i].Rect.ScreenRect.Y, 1);

        texts[1].Text = "Two\nlines";
        Engine.RunFrames(1);
        Assert.Equal((4 * lineH + 2 * 8) * s, column.RectOf().ScreenRect.Height, 1);
        // The second text is now 96 high, so the third starts at 48 + 8 + 96 + 8 = 160 units,
        // which is the same sum as written here.
        Assert.Equal((3 * lineH + 2 * 8) * s, texts[2].Rect.ScreenRect.Y, 1);
    }

    [Fact]
    public void Local_scale_scales_an_element_and_its_children_around_the_pivot()
    {
        UiTestScene.Fresh(1920, 1080);
        var canvas = Ui.Canvas("Canvas");
        var box = Ui.Image(canvas, "Box", Color.White).At(UiAnchor.Center, 0, 0, 400, 200);
        var child = Ui.Image(box, "Child", Color.White).At(UiAnchor.TopLeft, 0, 0, 100, 100);
        box.Transform.LocalScale = new Vector3(2, 2, 1);
        Engine.RunFrames(1);

        // The box doubles around its centre at 960,540, so its top left corner moves out from
        // 760,440 to 560,340.
        AssertRect(new Rect(960 - 400, 540 - 200, 800, 400), box.Rect.ScreenRect);
        // The child keeps its place in the parent's corner and inherits the doubling, 100 becoming
        // 200.
        AssertRect(new Rect(960 - 400, 540 - 200, 200, 200), child.Rect.ScreenRect);
    }
}
