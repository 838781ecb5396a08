using CrumpleZone.App;

namespace CrumpleZone.Tests.App.Startup;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>Without a network the no-internet popup is never a dead end: its back button always closes it, Esc and B the popup of an offer.</summary>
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
        if (how == "button") NoInternetPopup.Show(() => ran = true);
        else NoInternetPopup.Show();
        Engine.RunFrames(30);
        Assert.True(NoInternetPopup.IsShowing);

        if (how == "button") Assert.True(UiTestDriver.Click("NoInternetCloseButton"), UiTestDriver.LastFailure);
        else
        {
            // Back closes the newest popup first (the daily calendar may have opened over it): a few presses at most.
            for (var i = 0; i < 3 && NoInternetPopup.IsShowing; i++)
            {
                UiNavigation.RaiseBack();
                Engine.RunFrames(5);
            }
        }
        Engine.RunFrames(5);

        Assert.False(NoInternetPopup.IsShowing);
        Assert.False(ran);
        Assert.Equal("Garage", SceneManager.ActiveScene.Name);
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
