using System.Numerics;

namespace CrumpleZone.Platform.Rendering;

/// <summary>
/// Draws nothing. Text is measured with a fixed advance so layout is the same in every headless run. It asks for no
/// drawing at all unless <see cref="CollectDrawing"/> is set (benchmarks of the draw collection).
/// </summary>
public sealed class NullGraphics : IGraphics
{
    public int Width => Screen.Width;
    public int Height => Screen.Height;

    /// <summary>Have the frame collect what it would draw (renderers, particles, the 2D layers) all the same.</summary>
    public bool CollectDrawing { get; set; }

    public bool Draws => CollectDrawing;
    public int FramesDrawn { get; private set; }
    public int LastItemCount { get; private set; }

    public void BeginFrame() { }

    public void DrawScene(in CameraView view, in SceneLighting lighting, IReadOnlyList<DrawItem> items, IReadOnlyList<ParticleQuad> particles, IReadOnlyList<LineItem> lines)
    {
        LastItemCount = items.Count;
    }

    public void DrawRect(Rect rect, Color color) { }
    public void DrawRectRounded(Rect rect, float radius, Color color) { }
    public void DrawRectGradientV(Rect rect, Color top, Color bottom) { }
    public void DrawRectOutline(Rect rect, float thickness, Color color) { }
    public void DrawCircle(Vector2 center, float radius, Color color) { }
    public void DrawRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color) { }
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) { }
    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
    public void DrawTexture(Texture texture, Rect source, Rect dest, float rotationDegrees, Color tint) { }
    public void DrawText(string text, Vector2 position, float size, Color color, FontStyle style = FontStyle.Regular) { }

    public Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Regular)
    {
        var longest = 0;
        var lines = 1;
        var current = 0;
        foreach (var ch in text)
        {
            if (ch == '\n') { lines++; current = 0; continue; }
            current++;
            longest = Math.Max(longest, current);
        }
        return new Vector2(longest * size * 0.55f, lines * size * 1.2f);
    }

    public void PushClip(Rect rect) { }
    public void PopClip() { }
    public void EndFrame() => FramesDrawn++;
}
