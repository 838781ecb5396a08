/*
 * Plays the settings and profile screens through their real controls, then checks the values in
 * the game's state, in the settings store and on screen. GarageRun.Restart stands in for closing
 * and reopening the game, so whatever is still right after it was read back from the store. Some
 * tests write a bad value straight into the store before a restart, to check what the game falls
 * back to.
 */
using CrumpleZone.Core;
using CrumpleZone.Garage;
using CrumpleZone.Tests.Garage;
using CrumpleZone.UI;

namespace CrumpleZone.Tests.UI;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The settings screen and the profile, played in the garage; what they store survives a restart.</summary>
[Collection("Engine")]
public sealed class SettingsScreenTests
{
    [Fact]
    public void Every_setting_survives_a_restart()
    {
        using var run = new GarageRun();
        GarageRun.Click("SettingsButton");
        GarageRun.Click("Quality0");
        // The slider works in whole percent while the store holds a fraction: 55 here is read back
        // below as 55 from MusicVolume and as 0.55 from the store.
        UiTestDriver.Find<UiSlider>("MusicVolumeSlider")!.Value = 55;
        UiTestDriver.Find<UiSlider>("EffectsVolumeSlider")!.Value = 30;
        UiTestDriver.Find<UiSlider>("HandlingSlider")!.Value = 2;
        GarageRun.Click("ControlSteerButton");
        GarageRun.Click("FullscreenToggle");
        while (Localization.CurrentLanguage != "es") GarageRun.Click("LanguageButton");
        Assert.Equal("ESPAÑOL", UiTestDriver.Find<UiButton>("LanguageButton")!.Label!.Text);
        Assert.Equal(0.6f, RenderSettings.RenderScale);
        GarageRun.Back();
        // Cleared by hand so that the full screen seen after the restart can only come from the
        // stored setting.
        Screen.FullScreen = false; // a new process starts windowed

        run.Restart();
        Assert.Equal(0, GameData.GraphicQuality);
        Assert.Equal(0.6f, RenderSettings.RenderScale);
        Assert.Equal(55, GameSettings.MusicVolume);
        Assert.Equal(0.55f, SettingsStore.GetFloat(GameSettings.SoundManagerMusicKey), 3);
        Assert.Equal(0.3f, GameSettings.EffectsVolume, 3);
        Assert.Equal(1, SettingsStore.GetInt("SetControl"));
        Assert.True(GameSettings.FullScreen);
        Assert.True(Screen.FullScreen);
        Assert.Equal(VehicleBehaviourType.Drift, VehicleSettings.BehaviourType);
        Assert.Equal("es", Localization.CurrentLanguage);
        Assert.Equal(Words.GetIn("es", WordIDs.start), UiTestDriver.Find<UiButton>("StartButton")!.Label!.Text);
        // Opening the screen again shows that the controls are filled from the stored values,
        // which the checks on game state above would not reveal.
        GarageRun.Click("SettingsButton");
        Assert.Equal(55f, UiTestDriver.Find<UiSlider>("MusicVolumeSlider")!.Value);
        Assert.Equal(2f, UiTestDriver.Find<UiSlider>("HandlingSlider")!.Value);
        Assert.Equal("ESPAÑOL", UiTestDriver.Find<UiButton>("LanguageButton")!.Label!.Text);
    }

    [Fact]
    public void The_language_button_goes_round_all_five_languages_and_every_word_is_translated()
    {
        using var run = new GarageRun();
        GarageRun.Click("SettingsButton");
        var seen = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            // The language is noted before each click, so five rounds list all five and the fifth
            // click has to wrap from tr to en.
            seen.Add(Localization.CurrentLanguage);
            GarageRun.Click("LanguageButton");
        }
        Assert.Equal(new[] { "en", "pt", "ru", "es", "tr" }, seen);
        Assert.Equal("en", Localization.CurrentLanguage);
        // English comes first in the list and is skipped, since compared with itself every word
        // would match.
        foreach (var code in seen.Skip(1))
        {
            var same = Enum.GetValues<WordIDs>().Count(w => Words.GetIn(code, w) == Words.GetIn("en", w));
            // Only a few words are the same everywhere (NITRO, ARENA 1, KM/H...).
            Assert.True(same < 25, $"{code}: {same} words read as in English");
        }
    }

    /// <summary>
    /// An unknown code and an empty one must both end in English, in the current language as well
    /// as in the text of the start button.
    /// </summary>
    [Theory]
    [InlineData("Language", "xx", "en")]
    [InlineData("Language", "", "en")]
    public void An_unknown_stored_language_falls_back_to_the_systems_or_english(string key, string stored, string expected)
    {
        using var run = new GarageRun();
        run.Restart(() => { });
        SettingsStore.SetString(key, stored);
        // The language is read at start, so the value written above takes effect only through this
        // second restart.
        run.Restart();
        Assert.Equal(expected, Localization.CurrentLanguage);
        Assert.Equal(Words.GetIn(expected, WordIDs.start), UiTestDriver.Find<UiButton>("StartButton")!.Label!.Text);
    }

    /// <summary>
    /// The stored numbers lie outside the levels 0 to 2, with 3 just past the top. The default then
    /// follows the memory size: 8000 MB gives 2, 3500 MB gives 1 and 2000 MB gives 0.
    /// </summary>
    [Theory]
    [InlineData(7, 8000, 2)]
    [InlineData(-1, 3500, 1)]
    [InlineData(3, 2000, 0)]
    public void A_stored_quality_that_is_no_level_falls_back_to_the_machines_default(int stored, int memoryMb, int expected)
    {
        using var run = new GarageRun();
        SettingsStore.SetInt(GameConstants.GraphicQuality, stored);
        DeviceInfo.SystemMemoryOverrideMb = memoryMb;
        // The memory size is set again in the callback, so that the restarted game chooses its
        // default by it.
        run.Restart(() => DeviceInfo.SystemMemoryOverrideMb = memoryMb);
        Assert.Equal(expected, GameSettings.Quality);
        // The fallback also replaces the bad number in the store, so the next start finds a valid
        // level.
        Assert.Equal(expected, SettingsStore.GetInt(GameConstants.GraphicQuality));
        Assert.Equal(GraphicsPresets.Presets[expected].RenderScale, RenderSettings.RenderScale);
        Assert.Equal(expected, Convert.ToInt32(GarageReport.Build()["quality"]));
        GarageRun.Click("SettingsButton");
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void The_profile_saves_a_name_keeps_the_old_one_for_an_empty_field_and_sets_the_home()
    {
        using var run = new GarageRun();
        GarageRun.Click("ProfileButton");
        Assert.True(UiTestDriver.Type("PlayerNameField", "Crash Tester"));
        // No save button is pressed here: typing the name and letting two frames pass is enough to
        // store it.
        Engine.RunFrames(2);
        Assert.Equal("Crash Tester", GameData.PlayerName);
        Assert.Equal("Crash Tester", UiTestDriver.TextOf("PlayerNameText"));
        // Three spaces count as an empty name, so even an explicit save leaves the earlier one in
        // place.
        Assert.True(UiTestDriver.Type("PlayerNameField", "   "));
        GarageRun.Click("SaveNameButton");
        Assert.Equal("Crash Tester", GameData.PlayerName);
        GarageRun.Click("Home_home_tr");
        Assert.Equal("home_tr", GameData.PlayerHome);
        Assert.Same(FlagSprites.Turkey, UiTestDriver.Find<UiImage>("HomeCountry")!.Sprite);
        run.Restart();
        Assert.Equal("Crash Tester", GameData.PlayerName);
        Assert.Equal("home_tr", GameData.PlayerHome);
    }
}
