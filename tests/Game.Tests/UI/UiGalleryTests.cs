/*
 * Loads a gallery scene of UI controls without a window and works it through UiTestDriver, which
 * finds controls by object name. One test presses buttons and opens and closes a popup; the other
 * compares the run report's "ui" section with the panels the driver sees. Both begin with
 * LoadGallery, which sets up a fresh scene and registers the gallery before loading it by name.
 */
using System.Text.Json.Nodes;
using CrumpleZone.Platform;

namespace CrumpleZone.Tests.UI;

[Collection("Engine")]
public sealed class UiGalleryTests
{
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

        Assert.True(UiTestDriver.Click("PrimaryButton"), UiTestDriver.LastFailure);
        Assert.Equal("Clicked: PLAY", UiTestDriver.TextOf("Status"));
        Assert.False(UiTestDriver.Click("DisabledButton"));

        Assert.True(UiTestDriver.Click("OpenPopupButton"), UiTestDriver.LastFailure);
        // The popup gets 30 frames to open, and later as many to close, before the visible panels
        // are read.
        Engine.RunFrames(30);
        Assert.Contains("GalleryPopup", UiTestDriver.VisiblePanels());
        Assert.False(UiTestDriver.Click("PrimaryButton")); // under the popup's backdrop
        Assert.True(UiTestDriver.Click("PopupCloseButton"), UiTestDriver.LastFailure);
        Engine.RunFrames(30);
        Assert.DoesNotContain("GalleryPopup", UiTestDriver.VisiblePanels());
        // The same click that was refused under the popup must work again, which shows that
        // closing it also lifts the block on input.
        Assert.True(UiTestDriver.Click("PrimaryButton"), UiTestDriver.LastFailure);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void Run_report_lists_the_visible_panels_under_ui()
    {
        LoadGallery();
        // The section has to be added before RunReport.Build is called, or the report would have
        // no "ui" entry to read.
        UiTestDriver.AddReportSection(new GameOptions());
        Engine.RunFrames(2);
        var ui = RunReport.Build(0)["ui"]!.AsArray().Select(n => n!.GetValue<string>()).ToList();
        Assert.Equal(UiTestDriver.VisiblePanels(), ui);
        Assert.Contains("GalleryPanel", ui);
    }
}
