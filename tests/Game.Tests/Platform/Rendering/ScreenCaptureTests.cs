/*
 * Boots a headless game on a temporary data folder, asks for a frame capture and looks at what
 * reaches the disk. Each case varies whether a capturing device is present, the folder and the
 * file name. The request is only accepted or refused at once; the file and the callback are
 * checked after further frames.
 */
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.Platform.Rendering;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>A frame capture lands in its folder of the data folder under the game's own plain name, or nowhere; a headless run captures nothing.</summary>
[Collection("Engine")]
public sealed class ScreenCaptureTests
{
    [Theory]
    [InlineData(true, "crashes", "a.thumb.png", true)]
    [InlineData(false, "crashes", "a.thumb.png", false)]
    [InlineData(true, "..", "a.png", false)]
    [InlineData(true, "crashes", "../a.png", false)]
    [InlineData(true, "crashes", "/tmp/a.png", false)]
    public void A_capture_is_saved_only_as_a_plain_name_and_only_where_frames_are_drawn(bool window, string folder, string name, bool saved)
    {
        using var data = new TempDataFolder();
        GameHost.Boot(new GameOptions { DataDir = data.Path, Headless = true, Scene = "Demo" });
        try
        {
            if (window) Graphics.Device = new CapturingGraphics();
            Engine.RunFrames(2);
            string? path = null;
            // A refused request must leave path null, which the comparison below relies on.
            Assert.Equal(saved, ScreenCapture.Request(folder, name, 0, p => path = p));
            Engine.RunFrames(2);
            Assert.Equal(saved ? Path.Combine(data.Path, folder, name) : null, path);
            if (saved) Assert.Equal(CapturingGraphics.Png, File.ReadAllBytes(path!));
            // The whole data folder is searched, so a second file under another name would be
            // noticed.
            Assert.Equal(saved ? 1 : 0, Directory.GetFiles(data.Path, "*.png", SearchOption.AllDirectories).Length);
            Assert.Equal(0, Engine.ExceptionCount);
        }
        finally
        {
            // The engine is static and shared by the collection, so this also runs after a failed
            // assertion, and before the temporary folder is disposed.
            GameHost.Shutdown();
            Engine.Reset();
        }
    }
}
