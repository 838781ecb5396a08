/*
 * Carries the player's changes from the settings controls to GameSettings, DrivingBehaviour and
 * Localization, and shows what those hold. SettingsScreen.Build fills in the control properties
 * and wires the controls to the public methods. Most of these write the setting and then call
 * Refresh, which reads everything back; the volume methods only redraw the percentages. Refresh
 * sets sliders and the toggle without notifying, so showing a value is not taken for a change by
 * the player.
 */
namespace CrumpleZone.UI;

/// <summary>
/// The settings panel's controls: quality buttons (the chosen one lit), the music and effects sliders, the control
/// type, the language button (next language, round) and fullscreen. Every change is stored at once.
/// </summary>
public sealed class SettingsPanel : Component
{
    public Dictionary<int, UiButton> QualityButtons { get; } = new();
    public UiSlider? MusicSlider { get; set; }
    public UiSlider? EffectsSlider { get; set; }
    public UiText? MusicText { get; set; }
    public UiText? EffectsText { get; set; }
    public UiButton? ButtonsControl { get; set; }
    public UiButton? SteerControl { get; set; }
    public UiText? LanguageText { get; set; }
    public UiToggle? FullscreenToggle { get; set; }
    public UiSlider? HandlingSlider { get; set; }
    public UiText? HandlingText { get; set; }
    public Color chosenColor { get; set; } = UiTheme.Current.Accent;
    public Color notChosenColor { get; set; } = UiTheme.Current.Secondary;

    public override void OnEnable() => Refresh();

    public void Refresh()
    {
        var q = GameSettings.Quality;
        foreach (var (level, b) in QualityButtons) Colour(b, level == q);
        MusicSlider?.SetValueWithoutNotify(GameSettings.MusicVolume);
        // The store keeps effects as 0..1 while the slider runs in percent: 0.25 is shown as 25,
        // and SetEffectsVolumeBySlider divides by 100 again.
        EffectsSlider?.SetValueWithoutNotify(GameSettings.EffectsVolume * 100f);
        ShowVolumes();
        var c = GameSettings.ControlType;
        Colour(ButtonsControl, c == 0);
        Colour(SteerControl, c == 1);
        FullscreenToggle?.SetIsOnWithoutNotify(GameSettings.FullScreen);
        var handling = DrivingBehaviour.SliderValue;
        HandlingSlider?.SetValueWithoutNotify(handling);
        if (HandlingText.Alive()) HandlingText!.Text = DrivingBehaviour.Name(handling);
        if (LanguageText.Alive())
        {
            var code = Localization.CurrentLanguage;
            // A language code missing from the list is shown itself, in capitals, in place of a
            // name.
            LanguageText!.Text = Localization.Languages.FirstOrDefault(l => l.Code == code)?.Name.ToUpperInvariant() ?? code.ToUpperInvariant();
        }
    }

    private void Colour(UiButton? b, bool chosen)
    {
        if (b == null) return;
        var img = b.GetComponent<UiImage>();
        if (img != null) img.Color = chosen ? chosenColor : notChosenColor;
    }

    public void SetGraphicsQuality(int level)
    {
        GameSettings.Quality = level;
        Refresh();
    }

    public void SetMusicVolumeBySlider(float value)
    {
        // The cast drops a fraction; the setter limits the number to 0..100 and also stores the
        // 0..1 volume for the sound system.
        GameSettings.MusicVolume = (int)value;
        ShowVolumes();
    }

    public void SetEffectsVolumeBySlider(float value)
    {
        GameSettings.EffectsVolume = value / 100f;
        ShowVolumes();
    }

    private void ShowVolumes()
    {
        if (MusicText.Alive()) MusicText!.Text = GameSettings.MusicVolume.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        // Rounded because a float fraction times 100 can land just beside the whole number.
        if (EffectsText.Alive()) EffectsText!.Text = MathF.Round(GameSettings.EffectsVolume * 100f).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    public void SwitchToUIButtons()
    {
        GameSettings.ControlType = 0;
        Refresh();
    }

    public void SwitchToGyroscope()
    {
        GameSettings.ControlType = 1;
        Refresh();
    }

    public void ChangeLanguage()
    {
        Localization.NextLanguage();
        Refresh();
    }

    public void SetBehaviourTypeBySlider(float value)
    {
        // A value other than exactly 1, 2 or 3 is refused; Refresh then returns the slider to the
        // behaviour in use.
        DrivingBehaviour.SetBySlider(value);
        Refresh();
    }

    public void SetFullScreen(bool on) => GameSettings.FullScreen = on;
}
