using System.Numerics;
using CrumpleZone.Tests.Core;
using CrumpleZone.Tests.Platform.Rendering;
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
}
