/*
 * Opens the garage's windows one after another at several screen sizes and measures whether their
 * panels and controls stay on screen. The window names and the actions that open them come from
 * GarageChecks.Windows, so an entry added there is tested without a change here. Clipped content
 * is first cut down to its visible part by VisiblePart. A separate test resizes a running garage
 * and compares one element's position before and after.
 */
using CrumpleZone.Garage;
using CrumpleZone.Tests.Garage;
using CrumpleZone.UI;

namespace CrumpleZone.Tests.UI;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>Every panel and control of every garage window stays inside the window, at any size and shape.</summary>
[Collection("Engine")]
public sealed class SafeAreaTests
{
    public static TheoryData<int, int> Sizes => new()
    {
        { 960, 540 }, { 1280, 720 }, { 1920, 1080 }, { 1024, 768 }, { 1440, 1080 }, { 2560, 1080 }, { 3440, 1440 }, { 1280, 1024 },
    };

    private static readonly string[] Checks = GarageChecks.Windows.Keys.ToArray();

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_window_fits_inside_the_screen(int width, int height)
    {
        using var run = new GarageRun();
        Screen.SetSize(width, height);
        foreach (var check in Checks.Prepend("main"))
        {
            // Each window is opened from the bare main screen. MenuState alone does not prove
            // that, so the settings and profile panels are checked as well.
            while (GarageRun.Canvas.MenuState != CrumpleZone.Core.OpenedWindow.main || GarageRun.Canvas.SettingsPanel!.ActiveSelf || GarageRun.Canvas.PlayerProfile!.ActiveSelf)
                GarageRun.Back();
            if (check != "main") GarageChecks.Windows[check](GarageRun.Canvas);
            Engine.RunFrames(2);
            Canvas.ForceUpdateCanvases();
            var screen = new Rect(0, 0, width, height);
            var outside = new List<string>();
            foreach (var rect in GameObject.FindObjectsOfType<UiRect>())
            {
                var isPanel = rect.GetComponent<UiPanel>() is { IsActiveAndEnabled: true };
                var isControl = rect.GetComponent<UiSelectable>() is { IsActiveAndEnabled: true };
                // Plain decoration is not measured: a rectangle counts only with an enabled panel
                // or selectable on it, a canvas above it and a name other than "Toast".
                if (!isPanel && !isControl || rect.Canvas == null || rect.Name == "Toast") continue;
                var r = VisiblePart(rect);
                if (r is null) continue; // scrolled out of its view: not on screen at all
                // Half a pixel of rounding is tolerated: at width 1280 an XMax of 1280.4 passes
                // and 1280.6 fails.
                if (r.Value.X < -0.5f || r.Value.Y < -0.5f || r.Value.XMax > screen.Width + 0.5f || r.Value.YMax > screen.Height + 0.5f)
                    outside.Add($"{rect.Name} {r}");
            }
            Assert.True(outside.Count == 0, $"{check} at {width}x{height}: " + string.Join("; ", outside));
        }
        Assert.Equal(0, Engine.ExceptionCount);
    }

    /// <summary>What of a rectangle can be seen: inside a clipping view (a scroll strip) only the part within it, none when scrolled away.</summary>
    private static Rect? VisiblePart(UiRect rect)
    {
        var r = rect.ScreenRect;
        // Starts at the parent, so a mask never clips itself, and goes on to the root, so nested
        // masks narrow the result in turn. A rectangle from x 100 to 300 in a mask from 0 to 200
        // leaves 100 to 200.
        for (var t = rect.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<UiMask>() == null || t.GameObject.GetComponent<UiRect>() is not { } mask) continue;
            r = Rect.Intersect(r, mask.ScreenRect);
            if (r.Width <= 0 || r.Height <= 0) return null;
        }
        return r;
    }

    [Fact]
    public void A_resize_lays_the_screen_out_again()
    {
        using var run = new GarageRun();
        var plate = GameObject.Find("CarPlate")!.GetComponent<UiRect>()!;
        Screen.SetSize(1280, 720);
        Engine.RunFrames(2);
        var small = plate.ScreenRect;
        Screen.SetSize(2560, 1440);
        Engine.RunFrames(2);
        var big = plate.ScreenRect;
        Assert.Equal(small.Width * 2, big.Width, 1);
        Assert.Equal(small.X * 2, big.X, 1);
        // The gap to the screen's height must double too: a YMax of 700 leaves 20 of 720, so 40 of
        // 1440, giving 1400.
        Assert.Equal(1440 - 2 * (720 - small.YMax), big.YMax, 1);
    }
}
