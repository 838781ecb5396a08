using System.Numerics;
using CrumpleZone.Tests.Core;
using CrumpleZone.UI;

namespace CrumpleZone.Tests.UI;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>Space in the demo yard saves the frame in the data folder's screenshots folder; a headless run saves nothing; no name leaves that folder.</summary>
[Collection("Engine")]
public sealed class ScreenshotTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Space_saves_the_frame_as_a_numbered_png_in_the_data_folder_when_frames_are_drawn(bool window)
    {
        using var data = new TempDataFolder();
        GameHost.Boot(new GameOptions { DataDir = data.Path, Headless = true, Scene = "Demo" });
        try
        {
            if (window) Graphics.Device = new CapturingGraphics();
            Engine.RunFrames(5);
            ((SyntheticInput)Input.Backend).TapWithinFrame(Key.Space);
            Engine.RunFrames(2);
            var shot = GameObject.FindObjectOfType<Screenshot>()!;
            Assert.Matches("^screenshot[0-9]{17}\\.png$", shot.LastName);
            var folder = Path.Combine(data.Path, Screenshot.Folder);
            var saved = Directory.Exists(folder) ? Directory.GetFiles(folder) : [];
            Assert.Equal(window ? new[] { Path.Combine(folder, shot.LastName!) } : [], saved);
            if (window) Assert.Equal(CapturingGraphics.Png, File.ReadAllBytes(saved[0]));
            // Only plain names, chosen by the game: nothing lands outside its folder.
            Assert.False(ScreenCapture.Request("..", "x.png"));
            Assert.False(ScreenCapture.Request(Screenshot.Folder, "../x.png"));
            Assert.Equal(0, Engine.ExceptionCount);
        }
        finally
        {
            GameHost.Shutdown();
            Engine.Reset();
        }
    }

    /// <summary>Draws nothing and hands over a fixed picture as every captured frame.</summary>
    private sealed class CapturingGraphics : IGraphics, IFrameCapture
    {
        public static readonly byte[] Png = [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3];
        private readonly NullGraphics _null = new();
        public int Width => Screen.Width;
        public int Height => Screen.Height;
        public bool Draws => false;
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
        public Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Regular) => _null.MeasureText(text, size, style);
        public void PushClip(Rect rect) { }
        public void PopClip() { }
        public void EndFrame() { }
    }
}
