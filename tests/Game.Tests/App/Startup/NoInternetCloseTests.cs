using CrumpleZone.App;

namespace CrumpleZone.Tests.App.Startup;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>Without a network the no-internet popup is never a dead end: its back button, Esc and B close it.</summary>
[Collection("Engine")]
public sealed class NoInternetCloseTests
{
    [Theory]
    [InlineData("button")]
    [InlineData("back")]
    public void Offline_the_popup_closes_without_running_what_needed_the_network(string how)
    {
        using var run = new StartupRun(online: false);
        run.RunUntilIn("Garage");
        Engine.RunFrames(20);
        if (UiTestDriver.VisiblePanels().Contains("AgeConsentPopup")) UiTestDriver.Click("AgeConsentYesButton");
        var ran = false;
        NoInternetPopup.Show(() => ran = true);
        Engine.RunFrames(30);
        Assert.True(NoInternetPopup.IsShowing);

        if (how == "button") Assert.True(UiTestDriver.Click("NoInternetCloseButton"), UiTestDriver.LastFailure);
        else UiNavigation.RaiseBack();
        Engine.RunFrames(5);

        Assert.False(NoInternetPopup.IsShowing);
        Assert.False(ran);
        Assert.Equal("Garage", SceneManager.ActiveScene.Name);
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
