/*
 * Lays out the settings panel and connects its controls to a SettingsPanel component. Build adds
 * that component first, so controls can be stored in its properties and their callbacks can call
 * its methods. The left column holds quality, volumes, control type and language; the right one
 * holds fullscreen, handling and the key list. Texts created empty get their words from BindWord
 * or their values from SettingsPanel.Refresh. At the end ProfileScreen builds the profile on the
 * same canvas, and both objects are returned inactive.
 */
namespace CrumpleZone.UI;

/// <summary>Builds the settings panel and the player profile on the garage canvas (both hidden until opened).</summary>
public static class SettingsScreen
{
    /// <summary>The keys shown, as the game binds them, with what each does.</summary>
    public static readonly (string Key, WordIDs What)[] KeyBindings =
    {
        ("W / ↑", WordIDs.keys_throttle), ("S / ↓", WordIDs.keys_brake), ("A D / ← →", WordIDs.keys_steer), ("SPACE", WordIDs.keys_handbrake),
        ("SHIFT", WordIDs.nitro), ("C", WordIDs.keys_camera), ("R", WordIDs.keys_reset), ("T", WordIDs.keys_slowmo), ("ESC / P", WordIDs.keys_pause),
        ("E", WordIDs.keys_eject), ("F11", WordIDs.fullscreen),
    };

    /// <summary>Builds both panels (hidden) on the canvas: answers the settings panel and the profile.</summary>
    public static (GameObject Settings, GameObject Profile) Build(Canvas canvas)
    {
        var t = UiTheme.Current;
        var panel = Ui.Panel(canvas, "SettingsPanel").At(UiAnchor.Center, 130, 70, 1480, 820);
        var s = panel.GameObject.AddComponent<SettingsPanel>();
        ScreenKit.Heading(panel, "SettingsTitle", WordIDs.settings, 56).At(UiAnchor.TopLeft, 50, 30, 700, 70);
        var version = Ui.Text(panel, "VersionText", "v" + GameSettings.Version, 26, t.TextDim, TextAnchor.MiddleRight).At(UiAnchor.TopRight, -50, 40, 400, 50);
        version.RaycastTarget = false;
        // Writes straight to GameSettings without passing through SettingsPanel, so Refresh does
        // not touch this toggle; its state is read here, once.
        var usage = Ui.Toggle(panel, "AnalyticsToggle", "", GameSettings.AnalyticsEnabled, on => GameSettings.AnalyticsEnabled = on).At(UiAnchor.TopRight, -470, 30, 560, 64);
        var usageLabel = usage.GetComponentInChildren<UiText>()!;
        usageLabel.BindWord(WordIDs.usage_log);
        usageLabel.AutoSize = true;
        usageLabel.MinFontSize = 16;

        var left = Ui.Create("Left", panel).At(UiAnchor.TopLeft, 50, 120, 820, 700);
        Label(left, "GraphicsLabel", WordIDs.graphics, 0);
        var row = Ui.Row(left, "QualityRow", 16, TextAnchor.MiddleLeft).At(UiAnchor.TopLeft, 0, 50, 820, 90);
        foreach (var (level, word) in new[] { (0, WordIDs.low), (1, WordIDs.medium), (2, WordIDs.high) })
        {
            var lv = level;
            // The level is both the dictionary key that Refresh compares with GameSettings.Quality
            // to light a button and the value stored on a click.
            s.QualityButtons[level] = ScreenKit.Button(row, "Quality" + level, word, () => s.SetGraphicsQuality(lv), ButtonStyle.Secondary, 30).Preferred(250, 84);
        }
        Label(left, "MusicLabel", WordIDs.musicvolume, 160);
        // The range matches the 0..100 in which GameSettings.MusicVolume is held, so the value
        // needs no conversion, unlike the effects slider below.
        s.MusicSlider = Ui.Slider(left, "MusicVolumeSlider", 0, 100, GameSettings.MusicVolume, v => s.SetMusicVolumeBySlider(v)).At(UiAnchor.TopLeft, 0, 210, 660, 60);
        s.MusicText = Ui.Text(left, "MusicVolumeText", "", 30, GameLook.HazardYellow, TextAnchor.MiddleRight, bold: true).At(UiAnchor.TopLeft, 680, 210, 120, 60);
        s.MusicSlider.WholeNumbers = true;
        var fx = Ui.Text(left, "EffectsLabel", "", 30, Color.White, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.TopLeft, 0, 290, 600, 44);
        fx.RaycastTarget = false;
        fx.BindWord(WordIDs.soundeffects);
        // Converted to percent here and back in the handler: a stored 0.5 puts the slider at 50,
        // and 50 is stored as 0.5.
        s.EffectsSlider = Ui.Slider(left, "EffectsVolumeSlider", 0, 100, GameSettings.EffectsVolume * 100f, v => s.SetEffectsVolumeBySlider(v)).At(UiAnchor.TopLeft, 0, 340, 660, 60);
        s.EffectsText = Ui.Text(left, "EffectsVolumeText", "", 30, GameLook.HazardYellow, TextAnchor.MiddleRight, bold: true).At(UiAnchor.TopLeft, 680, 340, 120, 60);
        s.EffectsSlider.WholeNumbers = true;
        Label(left, "ControlLabel", WordIDs.control, 420);
        var ctl = Ui.Row(left, "ControlRow", 16, TextAnchor.MiddleLeft).At(UiAnchor.TopLeft, 0, 470, 820, 90);
        // This button stores control type 0 and the next one 1; Refresh lights whichever matches
        // the stored type.
        s.ButtonsControl = ScreenKit.Button(ctl, "ControlKeyboardButton", WordIDs.keyboard, () => s.SwitchToUIButtons(), ButtonStyle.Secondary, 28).Preferred(390, 84);
        s.SteerControl = ScreenKit.Button(ctl, "ControlSteerButton", WordIDs.mousestick, () => s.SwitchToGyroscope(), ButtonStyle.Secondary, 28).Preferred(390, 84);
        var lang = Ui.Row(left, "LanguageRow", 16, TextAnchor.MiddleLeft).At(UiAnchor.TopLeft, 0, 590, 820, 90);
        var langLabel = Ui.Text(lang, "LanguageLabel", "", 30, Color.White, TextAnchor.MiddleLeft, bold: true).Preferred(300, 84);
        langLabel.BindWord(WordIDs.language);
        var langButton = ScreenKit.Button(lang, "LanguageButton", "", () => s.ChangeLanguage(), ButtonStyle.Primary, 32).Preferred(380, 84);
        // The button's own label doubles as the language display, which is why the button is built
        // without a word: Refresh writes the current language's name on it.
        s.LanguageText = langButton.Label;

        var right = Ui.Panel(panel, "KeysPanel", new Color(0, 0, 0, 90)).At(UiAnchor.TopRight, -50, 120, 520, 660);
        s.FullscreenToggle = Ui.Toggle(right, "FullscreenToggle", "", GameSettings.FullScreen, on => s.SetFullScreen(on)).At(UiAnchor.Top, 0, 24, 460, 70);
        s.FullscreenToggle.GetComponentInChildren<UiText>()!.BindWord(WordIDs.fullscreen);
        Ui.Text(right, "HandlingLabel", "", 26, Color.White, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.TopLeft, 30, 104, 240, 40).BindWord(WordIDs.handling).RaycastTarget = false;
        s.HandlingText = Ui.Text(right, "HandlingText", "", 26, GameLook.HazardYellow, TextAnchor.MiddleRight, bold: true).At(UiAnchor.TopRight, -30, 104, 220, 40);
        // The range covers the three positions DrivingBehaviour knows. Whole numbers matter here,
        // as its lookup matches 1, 2 and 3 exactly and would refuse a value such as 1.5.
        s.HandlingSlider = Ui.Slider(right, "HandlingSlider", 1, 3, DrivingBehaviour.SliderValue, v => s.SetBehaviourTypeBySlider(v)).At(UiAnchor.Top, 0, 150, 460, 56);
        s.HandlingSlider.WholeNumbers = true;
        var keys = Ui.Text(right, "KeysTitle", "", 30, GameLook.HazardYellow, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.TopLeft, 30, 214, 460, 44);
        keys.RaycastTarget = false;
        keys.BindWord(WordIDs.keys);
        // Rows are 36 apart and 38 high. With the eleven bindings the last row starts at 258 + 10
        // * 36 = 618 and ends at 656, just inside the panel's height of 660; a twelfth would end
        // at 692 and needs a taller panel or tighter rows.
        var y = 258f;
        foreach (var (key, what) in KeyBindings)
        {
            // Object names are made from the word, so two bindings sharing a word would give two
            // objects the same name.
            Ui.Text(right, "Key_" + what, key, 24, Color.White, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.TopLeft, 30, y, 200, 38).RaycastTarget = false;
            var whatText = Ui.Text(right, "KeyWhat_" + what, "", 22, t.TextDim, TextAnchor.MiddleLeft).At(UiAnchor.TopLeft, 230, y, 270, 38);
            whatText.BindWord(what);
            // Words differ in length between languages, so a long one may shrink, down to size 14,
            // to fit the 270 wide column.
            whatText.AutoSize = true;
            whatText.MinFontSize = 14;
            whatText.RaycastTarget = false;
            y += 36;
        }
        // Deactivated only once everything is in place; activating it later runs
        // SettingsPanel.OnEnable, which fills in the current values.
        panel.GameObject.SetActive(false);
        return (panel.GameObject, ProfileScreen.Build(canvas).GameObject);
    }

    /// <summary>
    /// Adds a heading to the left column at height y; it is bound to its word instead of being
    /// given fixed text, and it ignores the pointer.
    /// </summary>
    private static void Label(UiRect parent, string name, WordIDs word, float y)
    {
        var l = Ui.Text(parent, name, "", 30, Color.White, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.TopLeft, 0, y, 600, 44);
        l.BindWord(word);
        l.RaycastTarget = false;
    }
}
