/*
 * Carries out the game's drawing calls between BeginFrame and EndFrame, passing the 3D scene and
 * text to their own helpers and sending 2D shapes straight to the graphics library. Clip
 * rectangles form a stack whose top is mirrored in the library's single scissor area. Screenshot
 * and capture requests wait in fields until EndFrame, which reads the finished picture before it
 * is shown. The constructor runs a warm-up frame, so the window must already be open.
 */
using System.Numerics;
using Raylib_cs;
using PColor = CrumpleZone.Platform.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>The window's drawing back end: the 3D scene through <see cref="SceneRenderer"/>, 2D shapes, textures and text.</summary>
internal sealed unsafe class RaylibGraphics : IGraphics, IFrameCapture, IDisposable
{
    private readonly SceneRenderer _scene = new();
    private readonly FontLibrary _fonts = new();
    /// <summary>
    /// Each entry is already cut down to the ones beneath it, so the top one alone is the area in
    /// force.
    /// </summary>
    private readonly Stack<Rect> _clips = new();
    private string? _screenshotPath;

    /// <summary>Needs the window open; draws the warm-up frame (see <see cref="RenderWarmup"/>).</summary>
    public RaylibGraphics()
    {
        // Field initialisers have run by now, so the warm-up can use the scene, fonts and clip
        // stack through this object.
        RenderWarmup.Run(this, RenderSettings.ShadowQuality);
    }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    /// <summary>
    /// Counts frames closed by EndFrame; the warm-up ends through FinishWarmup and is not included.
    /// </summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Set by the last screenshot: true when the file was written.</summary>
    public bool? LastScreenshotSaved { get; private set; }

    internal FontLibrary Fonts => _fonts;
    internal SceneRenderer Scene => _scene;

    /// <summary>Saves the next finished frame as a PNG file.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    public void BeginFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black);
        _clips.Clear();
    }

    public void DrawScene(in CameraView view, in SceneLighting lighting, IReadOnlyList<DrawItem> items, IReadOnlyList<ParticleQuad> particles, IReadOnlyList<LineItem> lines)
    {
        // The scene is drawn at full window size, so a 2D clip is lifted for it and put back for
        // what follows.
        var clipped = _clips.Count > 0;
        if (clipped) Raylib.EndScissorMode();
        _scene.Draw(view, lighting, items, particles, lines, Width, Height);
        if (clipped) ApplyClip(_clips.Peek());
    }

    public void DrawRect(Rect rect, PColor color) =>
        Raylib.DrawRectangleRec(ToRl(rect), ToRl(color));

    public void DrawRectRounded(Rect rect, float radius, PColor color)
    {
        var min = MathF.Min(rect.Width, rect.Height);
        if (min <= 0) return;
        // A corner of half a pixel or less would not show, so the cheaper plain rectangle is
        // drawn.
        if (radius <= 0.5f)
        {
            DrawRect(rect, color);
            return;
        }
        // The library takes roundness as a share of half the shorter side: radius 8 on a 100 by 40
        // rectangle gives 16 / 40 = 0.4. A radius of half the shorter side or more gives 1, fully
        // round ends.
        var roundness = Math.Clamp(radius * 2 / min, 0f, 1f);
        Raylib.DrawRectangleRounded(ToRl(rect), roundness, Segments(radius), ToRl(color));
    }

    public void DrawRectGradientV(Rect rect, PColor top, PColor bottom)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        // Drawn as one quad (top-left, bottom-left, bottom-right, top-right) in float pixels.
        Rlgl.CheckRenderBatchLimit(4);
        // The default texture is plain white, so the vertex colours come through unchanged.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        // A colour stays current for the vertices after it, so it is set for the first top corner,
        // changed for the two bottom ones and set back for the last. The GPU blends between them.
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(rect.X, rect.Y);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex2f(rect.X, rect.YMax);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex2f(rect.XMax, rect.YMax);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex2f(rect.XMax, rect.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawRectOutline(Rect rect, float thickness, PColor color)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || thickness <= 0) return;
        Raylib.DrawRectangleLinesEx(ToRl(rect), thickness, ToRl(color));
    }

    public void DrawCircle(Vector2 center, float radius, PColor color)
    {
        if (radius <= 0) return;
        // Segments counts the pieces of a quarter circle, hence the factor of 4: radius 20 gives
        // 14 per quarter and 56 in all.
        Raylib.DrawCircleSector(center, radius, 0, 360, Segments(radius) * 4, ToRl(color));
    }

    public void DrawRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, PColor color)
    {
        if (outerRadius <= 0 || outerRadius < innerRadius || startAngle == endAngle) return;
        // Ours: 0 = up, clockwise. The library's: 0 = right, clockwise on screen (y points down).
        var a = startAngle - 90f;
        // For example, 0 to 90 becomes -90 to 0, the quarter from the top to the right. The swap
        // below lets callers give the angles in either order.
        var b = endAngle - 90f;
        if (a > b) (a, b) = (b, a);
        // Segments are scaled to the share of the circle covered: an outer radius of 40 gives 24
        // per quarter, so a 90 degree arc gets 24. Short arcs keep at least 4.
        var segments = Math.Max(4, (int)(Segments(outerRadius) * 4 * (b - a) / 360f));
        Raylib.DrawRing(center, MathF.Max(0, innerRadius), outerRadius, a, b, segments, ToRl(color));
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, PColor color) =>
        Raylib.DrawLineEx(a, b, MathF.Max(thickness, 0.5f), ToRl(color));

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, PColor color)
    {
        // The library wants counter-clockwise corners (on screen, y down); accept either order.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        // With y down, a positive cross product means clockwise: (0,0), (10,0), (0,10) gives 100,
        // so b and c are swapped. Left as it was, the triangle would be dropped by back-face
        // culling.
        if (cross > 0) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, ToRl(color));
    }

    public void DrawTexture(Platform.Rendering.Texture texture, Rect source, Rect dest, float rotationDegrees, PColor tint)
    {
        // Shares the scene's texture store, so an image used in both 2D and 3D is uploaded once.
        var tex = _scene.Textures.Get(texture);
        // The library places the origin point at the destination's position and rotates about it.
        // Using the centre for both turns the image about its middle while an unrotated one still
        // fills dest.
        var origin = new Vector2(dest.Width / 2, dest.Height / 2);
        var d = new Rectangle(dest.X + origin.X, dest.Y + origin.Y, dest.Width, dest.Height);
        Raylib.DrawTexturePro(tex, ToRl(source), d, origin, rotationDegrees, ToRl(tint));
    }

    public void DrawText(string text, Vector2 position, float size, PColor color, FontStyle style = FontStyle.Regular) =>
        _fonts.Draw(text, position, size, ToRl(color), style);

    public Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Regular) =>
        _fonts.Measure(text, size, style);

    public void PushClip(Rect rect)
    {
        // A nested clip can narrow the area but not widen it.
        if (_clips.Count > 0) rect = Rect.Intersect(_clips.Peek(), rect);
        _clips.Push(rect);
        ApplyClip(rect);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        // The library has no scissor stack of its own, so the enclosing clip has to be applied
        // again.
        if (_clips.Count > 0) ApplyClip(_clips.Peek());
        else Raylib.EndScissorMode();
    }

    public void EndFrame()
    {
        // Clips left open by the caller are ended here, so they don't reach into the next frame.
        if (_clips.Count > 0)
        {
            _clips.Clear();
            Raylib.EndScissorMode();
        }
        // Screenshots and captures must come before EndDrawing, which swaps the buffers; after
        // that the back buffer no longer surely holds this frame.
        if (_screenshotPath != null)
        {
            var path = _screenshotPath;
            _screenshotPath = null;
            LastScreenshotSaved = SaveScreenshot(path);
        }
        DeliverCaptures();
        Raylib.EndDrawing();
        FramesDrawn++;
    }

    /// <summary>Ends the warm-up frame: everything it drew is carried out, then cleared before the frame is shown.</summary>
    internal void FinishWarmup()
    {
        if (_clips.Count > 0)
        {
            _clips.Clear();
            Raylib.EndScissorMode();
        }
        // Sends the queued drawing to the GPU before the clear. Left queued, it would be carried
        // out by EndDrawing and appear on top of the black.
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(RlColor.Black);
        Raylib.EndDrawing();
    }

    /// <summary>Reads the finished back buffer (before it is shown) and writes it as PNG.</summary>
    private static bool SaveScreenshot(string path)
    {
        // A maximum width of 0 means no scaling, so screenshots keep the full size.
        var png = EncodeFrame(0);
        if (png == null)
        {
            DebugLog.LogError($"[RaylibGraphics].SaveScreenshot() could not encode the frame for '{path}'");
            return false;
        }
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(full, png);
            DebugLog.Log($"[RaylibGraphics].SaveScreenshot() saved {png.Length} bytes to {full}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            DebugLog.LogError($"[RaylibGraphics].SaveScreenshot() could not write '{path}': {ex.Message}");
            return false;
        }
    }

    /// <summary>Captures the next finished frame as PNG bytes (scaled down to <paramref name="maxWidth"/> when above it).</summary>
    public void CaptureFrame(int maxWidth, Action<byte[]?> done) => _captures.Add((maxWidth, done));

    /// <summary>
    /// Requests waiting for the end of the current frame; each is answered once, with null if
    /// encoding fails.
    /// </summary>
    private readonly List<(int MaxWidth, Action<byte[]?> Done)> _captures = new();

    private void DeliverCaptures()
    {
        if (_captures.Count == 0) return;
        // The list is copied and emptied first, so a callback may request another capture without
        // disturbing this loop. That request is served at the end of the next frame.
        var pending = _captures.ToArray();
        _captures.Clear();
        foreach (var (maxWidth, done) in pending) done(EncodeFrame(maxWidth));
    }

    /// <summary>The finished back buffer as PNG, or null when it cannot be encoded.</summary>
    private static byte[]? EncodeFrame(int maxWidth)
    {
        // Shapes still waiting in the library's batch are not in the back buffer yet, so they are
        // drawn before the pixels are read.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // Keeps the proportions: 1920 by 1080 with a maximum width of 640 becomes 640 by 360.
            // The height is held to at least 1.
            if (maxWidth > 0 && image.Width > maxWidth)
                Raylib.ImageResize(&image, maxWidth, Math.Max(1, (int)MathF.Round(image.Height * (maxWidth / (float)image.Width))));
            var size = 0;
            var type = ".png"u8;
            byte* data;
            fixed (byte* t = type)
            {
                // The library wants a zero-terminated extension.
                var ext = stackalloc sbyte[5];
                for (var i = 0; i < 4; i++) ext[i] = (sbyte)t[i];
                ext[4] = 0;
                data = Raylib.ExportImageToMemory(image, ext, &size);
            }
            if (data == null || size <= 0) return null;
            try
            {
                // The PNG is copied into a managed array because the native buffer is freed as
                // this block is left.
                return new ReadOnlySpan<byte>(data, size).ToArray();
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void ApplyClip(Rect r)
    {
        // Rounds outwards so that partly covered pixels stay visible: X 10.4 to XMax 20.2 gives x
        // 10 and width 11. An empty intersection ends up with size 0, not a negative one.
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        var w = Math.Max(0, (int)MathF.Ceiling(r.XMax) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(r.YMax) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    /// <summary>
    /// Pieces per quarter circle, growing with the radius but held between 6 and 32: radius 4 gives
    /// 6, radius 40 gives 24 and radius 100 gives 32.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius / 2f) + 4, 6, 32);
    private static Rectangle ToRl(Rect r) => new(r.X, r.Y, r.Width, r.Height);
    private static RlColor ToRl(PColor c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        // Both helpers free GPU resources, so this must run before the window closes.
        _fonts.Dispose();
        _scene.Dispose();
    }
}
