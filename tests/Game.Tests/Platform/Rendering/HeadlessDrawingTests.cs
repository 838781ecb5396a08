/*
 * Renders one small scene, three boxes and a canvas button, through NullGraphics with
 * CollectDrawing off and on. The frames run first, then the draw count and the button's layout are
 * read, and a mouse click comes last because it may itself cause a layout.
 */
using System.Numerics;
using CrumpleZone.Tests.Platform.UI;

namespace CrumpleZone.Tests.Platform.Rendering;

using Engine = CrumpleZone.Platform.Runtime.Engine;

[Collection("Engine")]
public sealed class HeadlessDrawingTests
{
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 3)]
    public void The_null_back_end_gathers_nothing_to_draw_unless_asked(bool collect, int drawn)
    {
        var input = UiTestScene.Fresh();
        Graphics.Device = new NullGraphics { CollectDrawing = collect };
        Engine.Render = Graphics.RenderFrame;
        new GameObject("cam").AddComponent<Camera>();
        for (var i = 0; i < 3; i++)
        {
            var box = new GameObject("box" + i);
            box.AddComponent(new MeshRenderer { Mesh = MeshPrimitives.Box(Vector3.One), Material = new Material("m", Color.White) });
        }
        var canvas = Ui.Canvas("Canvas");
        var clicks = 0;
        var button = Ui.Button(canvas, "Go", "GO", () => clicks++);
        button.RectOf().Place(UiAnchor.Center, 0, 0, 300, 100);
        Engine.RunFrames(3);

        // Three boxes over three frames still give 3, not 9, so the count covers a single frame;
        // the button adds nothing to it.
        Assert.Equal(drawn, Graphics.LastDrawCount);
        // Laid out only when drawn...
        Assert.Equal(collect, button.RectOf().LayoutFrame >= 0);
        // ...or when the pointer needs to know what is under it: the click lands either way.
        input.MouseClick(button.RectOf().ScreenRect.Center);
        Assert.Equal(1, clicks);
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
