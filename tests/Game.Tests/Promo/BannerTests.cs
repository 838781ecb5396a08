using CrumpleZone.Core;
using CrumpleZone.Garage;
using CrumpleZone.Promo;
using CrumpleZone.Tests.Garage;

namespace CrumpleZone.Tests.Promo;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The garage's banner strip and the room its windows keep for it.</summary>
[Collection("Engine")]
public sealed class BannerTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_windows_keep_room_for_the_banner_only_while_one_is_shown(bool banner)
    {
        using var run = new GarageRun(() => SessionData.Instance!.ShowBanner = banner);
        Canvas.ForceUpdateCanvases();
        var strip = UiTestDriver.Find<BannerStrip>("BannerStrip");
        Assert.Equal(banner, strip != null);
        foreach (var panel in new[] { GarageRun.Canvas.CarsPanel!, GarageRun.Canvas.MapsPanel! })
        {
            panel.SetActive(true);
            Canvas.ForceUpdateCanvases();
            var bottom = panel.GetComponent<UiRect>()!.ScreenRect.YMax;
            if (banner)
            {
                // Everything in the window stays above the strip, which never takes a click.
                var top = strip!.GetComponent<UiRect>()!.ScreenRect.Y;
                Assert.True(bottom <= top + 0.5f, $"{panel.Name} ends at {bottom}, the banner starts at {top}");
            }
            else Assert.True(MathF.Abs(Screen.Height - bottom) < 1f, $"{panel.Name} ends at {bottom}, applied {panel.GetComponent<CrumpleZone.UI.BannerSafeArea>()!.Applied}, {SessionData.Instance!.ShowBanner}");
        }
        if (!banner) return;

        // A tip of the player's language, the next one after a while (real time: the same while paused).
        var first = UiTestDriver.TextOf("BannerText");
        Assert.False(string.IsNullOrEmpty(first));
        Time.TimeScale = 0f;
        Engine.RunFrames((int)(BannerStrip.Seconds * 60) + 5);
        Time.TimeScale = 1f;
        Assert.NotEqual(first, UiTestDriver.TextOf("BannerText"));
        var under = UiEventSystem.Raycast(strip!.GetComponent<UiRect>()!.ScreenRect.Center)?.GameObject;
        Assert.False(under != null && under.Transform.IsChildOf(strip.Transform), $"the strip takes clicks at {under?.Name}");
    }
}
