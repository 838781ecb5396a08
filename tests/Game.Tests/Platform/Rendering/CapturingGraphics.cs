/*
 * Lets code that draws or asks for screenshots run without a window. Drawing calls do nothing,
 * text measuring goes to a NullGraphics, and a capture request is answered at once with the same
 * fixed bytes.
 */
using System.Numerics;

namespace CrumpleZone.Tests.Platform.Rendering;

/// <summary>A window stand-in for headless tests: draws nothing and hands over a fixed picture as every captured frame.</summary>
internal sealed class CapturingGraphics : IGraphics, IFrameCapture
{
    /// <summary>
    /// One shared array goes to every caller, so a test can compare against it but must not change
    /// it. Its seven bytes are too few for a decodable image.
    /// </summary>
    public static readonly byte[] Png = [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3];
    private readonly NullGraphics _null = new();
    /// <summary>
    /// Read from Screen on each call, so a changed screen size shows up at once.
    /// </summary>
    public int Width => Screen.Width;
    public int Height => Screen.Height;
    public bool Draws => false;
    /// <summary>
    /// The callback runs before this method returns and without waiting for a frame to be drawn;
    /// maxWidth has no effect and the result is never null.
    /// </summary>
    public void CaptureFrame(int maxWidth, Action<byte[]?> done) => done(Png);
    public void BeginFrame() { }
    public void DrawScene(in CameraView view, in SceneLighting lighting, IReadOnlyList<DrawItem> items, IReadOnlyList<ParticleQuad> particles, IReadOnlyList<LineItem> lines) { }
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
    /// <summary>
    /// Layout code needs sizes even when no text is drawn, so this is passed on instead of
    /// returning nothing useful.
    /// </summary>
    public Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Regular) => _null.MeasureText(text, size, style);
    public void PushClip(Rect rect) { }
    public void PopClip() { }
    public void EndFrame() { }
}
