using CrumpleZone.Audio;
using CrumpleZone.UI;

namespace CrumpleZone.Tests.Audio;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The garage booted headless: its music, the settings screen's volumes and the purchase sound.</summary>
[Collection("Engine")]
public sealed class GarageSoundTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cz-garage-sound-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        GameHost.Shutdown();
        Engine.Reset();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Fact]
    public void The_garage_plays_its_music_hears_the_settings_sliders_and_sounds_a_purchase()
    {
        GameHost.Boot(new GameOptions { DataDir = _dir, Headless = true, Scene = "Garage" });
        Engine.RunFrames(60);
        Assert.Equal("garage", SoundManager.Instance!.CurrentMusicName);
        // The stored slider value (20 by default) is the music volume from half a second in.
        Assert.Equal(0.2f, SoundManager.GetMusicVolume(), 3);

        GameSettings.MusicVolume = 45;
        GameSettings.EffectsVolume = 0.3f;
        Assert.Equal(0.45f, SoundManager.GetMusicVolume(), 3);
        Assert.Equal(0.45f, SoundManager.Instance.MusicSource!.Volume, 3);
        Assert.Equal(0.3f, SoundManager.CorrectedSoundVolume, 3);

        CrumpleZone.Garage.GarageCanvas.PlaySound!("CarBuy");
        Engine.RunFrames(1);
        Assert.Equal(1, SoundStats.CountOf("CarBuy"));
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
