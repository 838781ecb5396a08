/*
 * Runs the advertising label against a small web server on this machine and checks whether it
 * stays visible and which error it keeps. A label with a usable address starts probing, frames run
 * until Probing turns false, and only then is the outcome read. An address that is not a web page
 * is turned down at once, without a probe. The last test goes through remote settings and the
 * garage scene instead of building the label by hand.
 */
using System.Net;
using System.Net.Sockets;
using CrumpleZone.Promo;
using CrumpleZone.Tests.Garage;

namespace CrumpleZone.Tests.Promo;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The advertising label: there only while its page answers, and asking nothing when no page is set.</summary>
[Collection("Engine")]
public sealed class AdsLabelTests : IDisposable
{
    public AdsLabelTests() => Engine.Reset();

    /// <summary>
    /// The address and the timeout are set before the component is added, so they are in place when
    /// it starts.
    /// </summary>
    private static AdsLabel NewLabel(string address) =>
        new GameObject("AdsLabel").AddComponent(new AdsLabel { ProbeUrl = address, Timeout = TimeSpan.FromSeconds(0.5) });

    /// <summary>An address on this machine where nothing listens.</summary>
    private static string NobodyListening()
    {
        // Port 0 lets the system pick a free port. Once the listener stops, a connection to that
        // port finds nobody.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    [Theory]
    [InlineData("/ok", true, null)]
    [InlineData("/missing", false, "HTTP 404")]
    [InlineData("/slow", false, "no answer within 0.5 s")] // the page never answers in time
    [InlineData("nobody", false, null)]
    public void The_label_stays_while_its_page_answers_and_goes_when_it_does_not(string path, bool shown, string? error)
    {
        using var server = new LocalWebServer();
        // "/missing" gets no route and so ends as a 404; "/slow" answers after 3 s, well past the
        // label's timeout of 0.5 s.
        server.Route("/ok", "ok").Route("/slow", "late", TimeSpan.FromSeconds(3));
        var label = NewLabel(path == "nobody" ? NobodyListening() : server.Address(path));
        Engine.RunFrames(10);
        if (path == "/slow") Assert.True(label.Probing && label.GameObject.ActiveSelf); // the frames run on meanwhile
        Assert.True(LocalWebServer.RunFramesUntil(() => !label.Probing));
        Engine.RunFrames(1);
        Assert.Equal(shown, label.GameObject.ActiveSelf);
        Assert.Equal(shown, label.Error == null);
        // The row for a dead address names no text, but the line above still demands that some
        // error is set.
        if (error != null) Assert.Equal(error, label.Error);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Theory]
    [InlineData("", "no address")]
    [InlineData("file:///etc/hostname", "not a web address")]
    [InlineData("/etc/hostname", "not a web address")]
    public void Without_a_web_page_the_label_is_hidden_and_nothing_is_asked(string address, string error)
    {
        var label = NewLabel(address);
        // No frame has run yet, so the label must have decided while it was being added.
        Assert.False(label.Probing);
        Assert.False(label.GameObject.ActiveSelf);
        Assert.Equal(error, label.Error);
    }

    [Fact]
    public void As_shipped_the_garages_banner_has_no_label_and_with_a_page_set_it_has()
    {
        using var server = new LocalWebServer();
        server.Route("/ping", "ok");
        using var run = new GarageRun();
        Assert.Null(UiTestDriver.Find<AdsLabel>("AdsLabel"));
        Assert.Equal("", PromoLinks.Current.AdsLabelProbeUrl);
        try
        {
            // The setting has to change before the garage is loaded again, because the banner
            // already built has no label.
            RemoteSettings.SetValuesForTest("{ \"AdsLabelProbeUrl\": \"" + server.Address("/ping") + "\" }");
            SceneManager.LoadScene("Garage");
            Engine.RunFrames(3);
            var label = UiTestDriver.Find<AdsLabel>("AdsLabel")!;
            Assert.True(LocalWebServer.RunFramesUntil(() => !label.Probing));
            Assert.True(label.GameObject.ActiveInHierarchy);
            Assert.Equal("AD", UiTestDriver.TextOf("AdsLabelText"));
        }
        finally
        {
            // The settings are static and would reach later tests, so they are put back even when
            // a check fails.
            RemoteSettings.SetValuesForTest("{}");
        }
    }

    public void Dispose() => Engine.Reset();
}
