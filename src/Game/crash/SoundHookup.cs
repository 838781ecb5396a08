using CrumpleZone.Audio.Cars;
using CrumpleZone.Crash.Hud;

namespace CrumpleZone.Crash;

/// <summary>
/// Connects the sound to the rest of the game at boot: every car gets its <see cref="CarAudio"/>, thrown dummies
/// thud when they land, every button clicks, each scene gets its music and leaving a level stops it, the settings
/// screen's volumes reach the sound manager and a purchase in the garage sounds.
/// </summary>
public static class SoundHookup
{
    [BootStep(667)]
    internal static void Connect(GameOptions options)
    {
        CarFactory.CarAssembled += (car, _) =>
        {
            if (car.GetComponent<CarAudio>() != null) return;
            car.AddComponent<CarAudio>();
            car.GetComponent<VehicleController>()?.RefreshAudio();
        };
        Damage.Dummy.DummyEjection.Ejected += dummy => DummyHitSound.AddTo(dummy.GameObject);
        UiButton.AnyClicked += button =>
        {
            if (button.GetComponent<ButtonPlaySoundOnClick>() == null) SoundManager.PlaySoundUI(ButtonPlaySoundOnClick.DefaultSound, ButtonPlaySoundOnClick.ClickVolume);
        };
        SceneManager.SceneLoaded += MusicDirector.OnSceneLoaded;
        // The settings screen's sliders and the garage's purchase sound.
        UI.GameSettings.VolumesChanged += (music, effects) =>
        {
            SoundManager.SetMusicVolume(music);
            SoundManager.SetSoundVolume(effects);
        };
        Garage.GarageCanvas.PlaySound = name => SoundManager.PlaySoundUI(name);
        LevelHudHooks.StopMusic = () =>
        {
            if (AudioManager.Instance is { } m) m.StopMusic();
            else SoundManager.StopMusic();
        };
    }
}
