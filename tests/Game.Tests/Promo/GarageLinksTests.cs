using CrumpleZone.Promo;
using CrumpleZone.Tests.Garage;

namespace CrumpleZone.Tests.Promo;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The garage's links out (the app list, the rating) and the usage log of its buttons, played through the screen.</summary>
[Collection("Engine")]
public sealed class GarageLinksTests
{
    private const string Own = "https://store.test/app?id=com.crumplezone.game";

    private static bool Shown(string name) => UiTestDriver.Find<UiSelectable>(name) is { IsActiveAndEnabled: true };

    [Fact]
    public void As_shipped_the_garage_offers_no_link_out()
    {
        using var run = new GarageRun();
        Assert.False(Shown("MoreGamesButton"));
        Assert.False(Shown("RateGameButton"));
        Assert.Null(GameObject.Find("FeaturedAppPopup"));
    }

    [Fact]
    public void More_games_lists_the_apps_of_the_list_but_this_game_opens_their_pages_and_closes_with_back()
    {
        using var server = new LocalWebServer();
        server.Route("/list.xml", "<document><row><string>" + Own + "</string><string></string></row>" +
                                  "<row><string>https://a.test/1</string><string></string></row>" +
                                  "<row><string>javascript:alert(1)</string><string></string></row></document>");
        var opened = new List<Uri>();
        using var run = new GarageRun(() =>
        {
            RemoteSettings.SetValuesForTest("{ \"AppListUrl\": \"" + server.Address("/list.xml") + "\", \"StoreAppDetailsUrl\": \"https://store.test/app?id=\" }");
            SystemActions.LinkOpener = opened.Add;
        });
        try
        {
            // The screen was built before the settings came: a new garage reads them.
            SceneManager.LoadScene("Garage");
            Engine.RunFrames(3);
            Assert.True(Shown("MoreGamesButton"));
            GarageRun.Click("MoreGamesButton");
            Assert.Contains("MoreGamesPopupCard", UiTestDriver.VisiblePanels());
            var panel = UiTestDriver.Find<AppsPanel>("MoreGamesPopupCard")!;
            Assert.True(LocalWebServer.RunFramesUntil(() => !panel.Loading && panel.Tiles.Count == 2));
            Engine.RunFrames(2);
            Assert.Equal(new[] { "https://a.test/1", "javascript:alert(1)" }, panel.Tiles.Select(t => t.storeLink));
            Assert.Null(UiTestDriver.TextOf("MoreGamesEmpty"));

            foreach (var tile in panel.Tiles) tile.OpenStore();
            Assert.Equal(new[] { new Uri("https://a.test/1") }, opened); // only the web address

            GarageRun.Back();
            Assert.DoesNotContain("MoreGamesPopupCard", UiTestDriver.VisiblePanels());
            Assert.DoesNotContain("QuitPopupCard", UiTestDriver.VisiblePanels()); // Back closed the popup only

            GarageRun.Click("RateGameButton");
            Assert.Equal(new Uri(Own), opened.Last());
        }
        finally
        {
            RemoteSettings.SetValuesForTest("{}");
        }
    }

    [Fact]
    public void The_garages_buttons_are_counted_in_the_usage_log()
    {
        using var run = new GarageRun();
        GarageRun.Click("GarageButton");
        GarageRun.Click("BackButton");
        GarageRun.Click("StartButton");
        var pressed = AnalyticsLines.Read(run.Folder.Path)
            .Where(l => l.GetProperty("name").GetString() == "buttonClicked")
            .Select(l => l.GetProperty("values").GetProperty("buttonName").GetString())
            .ToList();
        Assert.Equal(new[] { "GarageButton", "BackButton", "StartButton" }, pressed);
    }
}
