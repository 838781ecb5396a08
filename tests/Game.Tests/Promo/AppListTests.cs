using CrumpleZone.Promo;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.Promo;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The app list: read from a server on this machine, safely, and never holding up the frame loop.</summary>
[Collection("Engine")]
public sealed class AppListTests : IDisposable
{
    private const string Own = "https://store.test/details?id=com.crumplezone.game";

    private static string List(params string[] rows) =>
        "<document>" + string.Concat(rows.Select(r => $"<row>{r}</row>")) + "</document>";

    private static string Row(string store, string icon) => $"<string>{store}</string><string>{icon}</string>";

    public static TheoryData<string, string[]> Lists => new()
    {
        { List(Row("https://a.test/1", "https://a.test/1.png"), Row("https://b.test/2", "")), new[] { "https://a.test/1", "https://b.test/2" } },
        // Escaped characters stay escaped; an element written another way keeps its tags.
        { List(Row("https://a.test/?x=1&amp;y=2", "i"), "<string a=\"1\">https://c.test</string><string>i</string>"), new[] { "https://a.test/?x=1&amp;y=2", "<string a=\"1\">https://c.test" } },
        // A row with fewer than two strings ends the list.
        { List(Row("https://a.test/1", "i"), "<string>only</string>", Row("https://b.test/2", "i")), new[] { "https://a.test/1" } },
        { "<document><row>", Array.Empty<string>() },
        { "<?xml version=\"1.0\"?><!DOCTYPE document [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><document><row><string>&e;</string><string>i</string></row></document>", Array.Empty<string>() },
        { "<!DOCTYPE d [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;\">]><document><row><string>&b;</string><string>i</string></row></document>", Array.Empty<string>() },
        { "<other><row>" + Row("https://a.test", "i") + "</row></other>", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void The_list_is_read_as_written_and_nothing_else(string xml, string[] storeLinks)
    {
        var rows = AppList.Parse(xml, out _);
        Assert.Equal(storeLinks, rows.Select(r => r["storeLink"]).ToArray());
    }

    private sealed class Screen : IDisposable
    {
        public readonly TempDataFolder Folder = new();
        public AppsPanel Panel = null!;

        public Screen(string address)
        {
            Engine.Reset();
            GamePaths.DataDir = Folder.Path;
            var root = Ui.Canvas("AppsCanvas");
            var container = Ui.Create("Tiles", root);
            Panel = new GameObject("AppsPanel").AddComponent(new AppsPanel
            {
                configUrl = address,
                layoutParent = container,
                appPrefab = parent =>
                {
                    var tile = Ui.Create("AppTile", parent);
                    var icon = Ui.Image(tile, "Icon", Color.White);
                    return tile.GameObject.AddComponent(new AppPrefabScript { Icon = icon, OwnStorePage = Own });
                },
            });
        }

        /// <summary>Frames until the download is over (downloads take real time, frames do not).</summary>
        public bool Settle()
        {
            Engine.RunFrames(2);
            return LocalWebServer.RunFramesUntil(() => !Panel.Loading);
        }

        public void Dispose()
        {
            Engine.Reset();
            Folder.Dispose();
        }
    }

    [Fact]
    public void A_good_list_shows_a_tile_per_app_but_this_game_and_fetches_the_icons()
    {
        using var server = new LocalWebServer();
        var png = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 0 };
        server.Route("/icon.png", png).Route("/list.xml", List(Row(Own, ""), Row("https://a.test/1", server.Address("/icon.png")), Row("https://b.test/2", server.Address("/missing.png"))));
        using var screen = new Screen(server.Address("/list.xml"));
        Assert.True(screen.Settle());
        LocalWebServer.RunFramesUntil(() => screen.Panel.Tiles.Any(t => t.Icon!.Sprite != null));
        LocalWebServer.RunFramesUntil(() => false, seconds: 0.5); // the missing icon's answer too
        Assert.Equal(new[] { "https://a.test/1", "https://b.test/2" }, screen.Panel.Tiles.Select(t => t.storeLink));
        Assert.NotNull(screen.Panel.Tiles[0].Icon!.Sprite);
        Assert.Null(screen.Panel.Tiles[1].Icon!.Sprite); // the default picture stays

        // Shown again, the panel is built afresh: no tile twice.
        screen.Panel.GameObject.SetActive(false);
        screen.Panel.GameObject.SetActive(true);
        Assert.True(screen.Settle());
        Assert.Equal(2, screen.Panel.Tiles.Count);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Theory]
    [InlineData("dtd")]
    [InlineData("big")]
    [InlineData("nothing there")]
    public void A_bad_or_oversized_list_gives_an_empty_panel(string kind)
    {
        using var server = new LocalWebServer();
        server.Route("/dtd", "<!DOCTYPE document [<!ENTITY e SYSTEM \"file:///etc/hostname\">]><document><row><string>&e;</string><string>i</string></row></document>");
        server.Route("/big", List(Enumerable.Repeat(Row("https://a.test/1", "i"), 3000).ToArray()));
        using var screen = new Screen(server.Address("/" + (kind == "nothing there" ? "none" : kind)));
        Assert.True(screen.Settle());
        Assert.Empty(screen.Panel.Tiles);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void A_slow_server_does_not_hold_up_the_frames()
    {
        using var server = new LocalWebServer();
        server.Route("/slow", List(Row("https://a.test/1", "")), TimeSpan.FromSeconds(2));
        using var screen = new Screen(server.Address("/slow"));
        var frames = 0;
        Engine.FrameEnded += () => frames++;
        Engine.RunFrames(30);
        Assert.Equal(30, frames); // the frames ran while the download waited
        Assert.True(screen.Panel.Loading);
        Assert.True(screen.Settle());
        Assert.Single(screen.Panel.Tiles);
    }

    [Theory]
    [InlineData("https://example.test/page", true)]
    [InlineData("http://example.test", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_opened(string address, bool web)
    {
        Engine.Reset();
        var opened = new List<string>();
        SystemActions.LinkOpener = uri => opened.Add(uri.OriginalString);
        Assert.Equal(web, SystemActions.OpenLink(address, "a test"));
        Assert.Equal(web ? new[] { address } : Array.Empty<string>(), opened);
        Engine.Reset();
    }

    public void Dispose() => Engine.Reset();
}
