using CrumpleZone.Freemode.Helpers;
using CrumpleZone.Freemode.Maps;
using CrumpleZone.Platform.Audio;
using CrumpleZone.Promo;
using CrumpleZone.Tests.Freemode;

namespace CrumpleZone.Tests.Promo;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>Advertising objects in a scene: taken away by the remote switch, otherwise kept silent.</summary>
[Collection("Engine")]
public sealed class InSceneAdsTests : IDisposable
{
    [Theory]
    [InlineData("{}", true)]
    [InlineData("{ \"ShowInSceneAds\": true }", true)]
    [InlineData("{ \"ShowInSceneAds\": false }", false)]
    [InlineData("{ \"ShowInSceneAds\": \"no\" }", true)] // not a bool: the default
    public void The_switch_takes_the_object_away_or_keeps_it_with_every_sound_below_it_silent(string remote, bool kept)
    {
        Engine.Reset();
        RemoteSettings.SetValuesForTest(remote);
        var board = new GameObject("Board");
        var own = board.AddComponent(new AudioSource { Volume = 0.8f });
        var hidden = new GameObject("Speaker", board.Transform);
        hidden.SetActive(false);
        var deep = hidden.AddComponent(new AudioSource { Volume = 1f });
        var beside = new GameObject("Elsewhere").AddComponent(new AudioSource { Volume = 0.5f });
        board.AddComponent<CheckInSceneAds>();
        Engine.RunFrames(1);
        Assert.Equal(!kept, board.IsDestroyed);
        if (kept) Assert.Equal((0f, 0f), (own.Volume, deep.Volume));
        Assert.Equal(0.5f, beside.Volume);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_city_maps_billboard_stands_only_while_the_switch_allows(bool show)
    {
        using var folder = new CrumpleZone.Tests.Core.TempDataFolder();
        File.WriteAllText(folder.File(RemoteSettings.FileName), "{ \"ShowInSceneAds\": " + (show ? "true" : "false") + " }");
        using var run = new FreeRoamRunHost(MapScenes.FreemodeAccCity, dataDir: folder.Path);
        Engine.RunFrames(5);
        var boards = GameObject.FindObjectsOfType<CheckInSceneAds>(includeInactive: true);
        Assert.Equal(show ? 1 : 0, boards.Count);
        Assert.Equal(show, GameObject.FindObjectsOfType<ActivateRandomObject>().Any(a => a.Name == "Head"));
        Assert.Equal(0, Engine.ExceptionCount);
    }

    public void Dispose() => Engine.Reset();
}
