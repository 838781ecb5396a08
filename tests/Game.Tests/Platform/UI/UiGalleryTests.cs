/*
 * Drives the UI through the headless engine and checks what can be clicked, what is drawn and
 * which pointer events arrive. The gallery tests build a real scene, run frames so it can settle,
 * then press controls by name through UiTestDriver. The draw test swaps in RecordingGraphics, a
 * device that keeps texts, rings and counts in place of pixels, and reads them after the last
 * frame. Engine, Screen and SceneManager are static, so each test starts from UiTestScene.Fresh,
 * and the shared "Engine" collection keeps the classes from running in parallel.
 */
using System.Text.Json.Nodes;

namespace CrumpleZone.Tests.Platform.UI;

using Engine = CrumpleZone.Platform.Runtime.Engine;

[Collection("Engine")]
public sealed class UiGalleryTests
{
    /// <summary>
    /// Fresh has to come first because it resets the engine. The scene is then registered under a
    /// name before being loaded by it, and a failed load stops the test here and not at a later
    /// click.
    /// </summary>
    private static void LoadGallery()
    {
        UiTestScene.Fresh();
        SceneManager.Register("UiGallery", UiGalleryScene.Build);
        Assert.True(SceneManager.LoadScene("UiGallery"));
    }

    [Fact]
    public void Gallery_runs_headless_and_its_real_buttons_can_be_pressed_by_name()
    {
        LoadGallery();
        Engine.RunFrames(60);
        Assert.Equal(0, Engine.ExceptionCount);
        Assert.Contains("GalleryPanel", UiTestDriver.VisiblePanels());

        // Arguments are evaluated left to right, so LastFailure is read after the click and
        // describes this attempt.
        Assert.True(UiTestDriver.Click("PrimaryButton"), UiTestDriver.LastFailure);
        Assert.Equal("Clicked: PLAY", UiTestDriver.TextOf("Status"));
        Assert.False(UiTestDriver.Click("DisabledButton"));

        Assert.True(UiTestDriver.Click("OpenPopupButton"), UiTestDriver.LastFailure);
        Engine.RunFrames(30);
        Assert.Contains("GalleryPopup", UiTestDriver.VisiblePanels());
        Assert.False(UiTestDriver.Click("PrimaryButton")); // under the popup's backdrop
        Assert.True(UiTestDriver.Click("PopupCloseButton"), UiTestDriver.LastFailure);
        Engine.RunFrames(30);
        Assert.DoesNotContain("GalleryPopup", UiTestDriver.VisiblePanels());
        // The click refused while the popup was open succeeds again, which shows the popup was
        // what blocked it.
        Assert.True(UiTestDriver.Click("PrimaryButton"), UiTestDriver.LastFailure);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void Run_report_lists_the_visible_panels_under_ui()
    {
        LoadGallery();
        UiTestDriver.AddReportSection(new GameOptions());
        Engine.RunFrames(2);
        // The null-forgiving marks check nothing at run time: a report without a "ui" section ends
        // in an exception here, not in a failed assertion.
        var ui = RunReport.Build(0)["ui"]!.AsArray().Select(n => n!.GetValue<string>()).ToList();
        // No frame runs between building the report and this call, so both lists describe the same
        // moment.
        Assert.Equal(UiTestDriver.VisiblePanels(), ui);
        Assert.Contains("GalleryPanel", ui);
    }
}

/// <summary>Records what the UI asks the device to draw.</summary>
internal sealed class RecordingGraphics : IGraphics
{
    /// <summary>
    /// Layout needs text sizes even though nothing is shown, so measuring is passed on to the
    /// headless device.
    /// </summary>
    private readonly NullGraphics _measure = new();
    public readonly List<string> Texts = new();
    public readonly List<(float Start, float End)> Rings = new();
    public int ClipDepth;
    public int MaxClipDepth;
    /// <summary>
    /// Counts plain, rounded, gradient and outlined rectangles together; circles, lines, triangles
    /// and textures are not counted.
    /// </summary>
    public int Rects;

    public int Width => Screen.Width;
    public int Height => Screen.Height;
    /// <summary>
    /// The clip depths are left alone here, so an unbalanced clip carries over into later frames,
    /// while texts, rings and rectangles describe the latest frame only.
    /// </summary>
    public void BeginFrame() { Texts.Clear(); Rings.Clear(); Rects = 0; }
    public void DrawScene(in CameraView view, in SceneLighting lighting, IReadOnlyList<DrawItem> items, IReadOnlyList<ParticleQuad> particles, IReadOnlyList<LineItem> lines) { }
    public void DrawRect(Rect rect, Color color) => Rects++;
    public void DrawRectRounded(Rect rect, float radius, Color color) => Rects++;
    public void DrawRectGradientV(Rect rect, Color top, Color bottom) => Rects++;
    public void DrawRectOutline(Rect rect, float thickness, Color color) => Rects++;
    public void DrawCircle(System.Numerics.Vector2 center, float radius, Color color) { }
    public void DrawRing(System.Numerics.Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color) => Rings.Add((startAngle, endAngle));
    public void DrawLine(System.Numerics.Vector2 a, System.Numerics.Vector2 b, float thickness, Color color) { }
    public void DrawTriangle(System.Numerics.Vector2 a, System.Numerics.Vector2 b, System.Numerics.Vector2 c, Color color) { }
    public void DrawTexture(Texture texture, Rect source, Rect dest, float rotationDegrees, Color tint) { }
    public void DrawText(string text, System.Numerics.Vector2 position, float size, Color color, FontStyle style = FontStyle.Regular) => Texts.Add(text);
    public System.Numerics.Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Regular) => _measure.MeasureText(text, size, style);
    /// <summary>
    /// The depth rises before the maximum is taken: two nested pushes and two pops leave depth 0
    /// and maximum 2.
    /// </summary>
    public void PushClip(Rect rect) { ClipDepth++; MaxClipDepth = Math.Max(MaxClipDepth, ClipDepth); }
    public void PopClip() => ClipDepth--;
    public void EndFrame() { }
}

[Collection("Engine")]
public sealed class UiDrawTests
{
    [Fact]
    public void Gallery_draws_its_texts_fills_and_clipped_list_with_balanced_clips()
    {
        UiTestScene.Fresh();
        var g = new RecordingGraphics();
        Graphics.Device = g;
        // Device and render callback are both set before any frame runs, so RunFrames draws into
        // g.
        Engine.Render = Graphics.RenderFrame;
        SceneManager.Register("UiGallery", UiGalleryScene.Build);
        Assert.True(SceneManager.LoadScene("UiGallery"));
        Engine.RunFrames(3);

        Assert.Equal(0, Engine.ExceptionCount);
        Assert.Equal(0, g.ClipDepth);
        // A maximum of 1 also shows that a clip was pushed at all, so the zero depth above is not
        // reached by doing nothing.
        Assert.Equal(1, g.MaxClipDepth); // the level list's viewport
        Assert.Contains("PLAY", g.Texts);
        Assert.Contains("1. Wall", g.Texts);
        Assert.DoesNotContain("NO INTERNET", g.Texts); // the popup is hidden
        Assert.Contains((0f, 360f * 0.65f), g.Rings); // the pie at 65 % from the top, clockwise
        Assert.True(g.Rects > 50);
    }
}

[Collection("Engine")]
public sealed class EventTriggerTests
{
    [Fact]
    public void Trigger_entries_get_enter_exit_down_up_and_click_in_order()
    {
        var input = UiTestScene.Fresh();
        var canvas = Ui.Canvas("Canvas");
        var tile = Ui.Image(canvas, "Tile", Color.White).At(UiAnchor.TopLeft, 0, 0, 300, 300);
        var label = Ui.Text(tile, "Label", "tile");
        label.RaycastTarget = true; // hits on the child reach the trigger above it
        var log = new List<string>();
        var trigger = tile.GameObject.AddComponent<EventTrigger>();
        // Subscribes to all the event types, so the exact list at the end also fails if an
        // unexpected one fires.
        foreach (var type in Enum.GetValues<EventTriggerType>()) trigger.Add(type, _ => log.Add(type.ToString()));

        input.MouseClick(new System.Numerics.Vector2(100, 100));
        // At 1280x720 the canvas scale is 2/3, so the 300 unit tile covers 200 pixels: the click
        // at 100,100 is inside and this point is outside.
        input.MousePosition = new System.Numerics.Vector2(900, 600);
        Engine.RunFrames(1);

        Assert.Equal(new[] { "PointerEnter", "PointerDown", "PointerUp", "PointerClick", "PointerExit" }, log);
    }
}
