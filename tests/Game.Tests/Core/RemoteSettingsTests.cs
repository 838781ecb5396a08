/*
 * Checks that the RemoteConfig switches take their values from an optional JSON file in the data
 * folder and otherwise keep their defaults. A test that needs the file writes it before it builds
 * the PlayerSession, because the values are expected to be in place once the session has started.
 */
using CrumpleZone.Core;

namespace CrumpleZone.Tests.Core;

[Collection("Engine")]
public sealed class RemoteSettingsTests
{
    [Fact]
    public void Without_a_file_every_switch_has_its_default()
    {
        using var run = new PlayerSession();
        Assert.Null(RemoteSettings.Source);
        Assert.False(RemoteConfig.ShowCrossPromo);
        Assert.True(RemoteConfig.ShowBanner);
        Assert.Equal(3, RemoteConfig.GarageLoadsDelay);
        Assert.True(RemoteConfig.ShowInSceneAds);
        Assert.Equal(60f, RemoteConfig.InterstitialTimer);
        Assert.True(RemoteConfig.ShowAds);
    }

    [Fact]
    public void A_file_in_the_data_folder_delivers_typed_values()
    {
        using var folder = new TempDataFolder();
        File.WriteAllText(folder.File(RemoteSettings.FileName),
            """{ "ShowAds": false, "InterstitialTimer": 90.5, "GarageLoadsDelay": 5, "ShowBanner": "false", "ShowCrossPromo": "yes please", "Note": "hi" }""");
        // German writes decimals with a comma, so 90.5 arriving intact shows that parsing does not
        // follow the current culture.
        CultureScope.Run("de-DE", () =>
        {
            using var run = new PlayerSession(folder);
            Assert.False(RemoteConfig.ShowAds);
            Assert.Equal(90.5f, RemoteConfig.InterstitialTimer);
            Assert.Equal(5, RemoteConfig.GarageLoadsDelay);
            // The default is true, so false here proves that the quoted "false" was converted to a
            // boolean.
            Assert.False(RemoteConfig.ShowBanner);
            Assert.False(RemoteConfig.ShowCrossPromo); // a value of the wrong type leaves the default
            Assert.Equal(7, RemoteSettings.GetInt("InterstitialTimer", 7)); // 90.5 is no int
            Assert.Equal("hi", RemoteSettings.GetString("Note", ""));
        });
    }

    [Theory]
    [InlineData("{ \"ShowAds\": false, ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_malformed_file_gives_the_defaults_and_one_log_line(string content)
    {
        using var folder = new TempDataFolder();
        File.WriteAllText(folder.File(RemoteSettings.FileName), content);
        using var run = new PlayerSession(folder);
        Assert.True(RemoteConfig.ShowAds);
        Assert.Equal(60f, RemoteConfig.InterstitialTimer);
        // Assert.Single fails on no match as well as on two, so a cut-off object, an array and an
        // empty file must each be logged exactly once.
        Assert.Single(DebugLog.Recent, l => l.StartsWith("[RemoteSettings].Load()", StringComparison.Ordinal));
    }
}
