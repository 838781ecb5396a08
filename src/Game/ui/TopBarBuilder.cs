/*
 * Assembles a scene's top bar and fills in the TopBar component that keeps it up to date. Build
 * creates the TopBar with its flag textures, the helper methods add the visible parts and store
 * the ones that change in its properties, and only then is the component attached to the strip.
 * The numbers and the flag set here are placeholders until TopBar.Refresh writes the values from
 * GameData. Parts that are left out stay null in the TopBar, which skips them.
 */
namespace CrumpleZone.UI;

/// <summary>
/// Puts the top bar on a scene's canvas: a dark strip along the top edge with the home flag, the player's name,
/// the level badge and experience bar on the left, the money and gold pills on the right and, on driving screens,
/// the pause button in the corner. Object names follow the <see cref="TopBar"/> fields (tests press and read them).
/// </summary>
public static class TopBarBuilder
{
    /// <summary>
    /// The positions in BuildLevel are worked out for this height, so a change here means checking
    /// them too.
    /// </summary>
    public const float Height = 124f;

    /// <summary>Builds the bar under the canvas and answers its <see cref="TopBar"/> (set up with every text and sprite).</summary>
    public static TopBar Build(UiParent canvas, bool pauseButton = false, bool showPlayer = true)
    {
        var t = UiTheme.Current;
        var bar = new TopBar
        {
            home_usa = FlagSprites.Usa,
            home_russia = FlagSprites.Russia,
            home_brazilia = FlagSprites.Brazil,
            home_china = FlagSprites.China,
            home_france = FlagSprites.France,
            home_germany = FlagSprites.Germany,
            home_turkey = FlagSprites.Turkey,
            home_spain = FlagSprites.Spain,
            ava_smile = FlagSprites.AvaSmile,
        };

        var strip = Ui.Image(canvas, "TopBar", new Color(10, 13, 21, 238));
        strip.GradientBottom = new Color(22, 28, 42, 226);
        strip.At(UiAnchor.StretchTop, 0, 0, 0, Height);
        strip.GameObject.AddComponent<UiPanel>(); // listed among the visible panels while shown
        var edge = Ui.Image(strip, "Edge", t.Accent.WithAlpha(0.85f));
        edge.RaycastTarget = false;
        edge.At(UiAnchor.StretchBottom, 0, 0, 0, 4);

        // Without the player part PlayerNameText stays null, so TopBar.UpdatePlayer returns early,
        // and BuildLevel moves the level to the left edge.
        if (showPlayer) BuildPlayer(strip, bar, t);
        BuildLevel(strip, bar, t, showPlayer);
        BuildCurrency(strip, bar, t, pauseButton);
        if (pauseButton) bar.PauseButton = BuildPauseButton(strip, bar, t).GameObject;

        // Attached last, so that the component already holds its texts, slider and button when its
        // Awake and Start run; Start's Refresh then fills them.
        strip.GameObject.AddComponent(bar);
        return bar;
    }

    private static void BuildPlayer(UiImage strip, TopBar bar, UiTheme t)
    {
        var frame = Ui.Image(strip, "HomeFrame", new Color(0, 0, 0, 140), 14).At(UiAnchor.Left, 28, 0, 138, 96);
        frame.BorderThickness = 3;
        frame.BorderColor = new Color(255, 255, 255, 90);
        frame.RaycastTarget = false;
        // This flag stays if the stored home has no sprite, since TopBar.UpdatePlayer changes it
        // only when FlagFor finds one.
        var flag = Ui.Sprite(frame, "HomeCountry", FlagSprites.Usa).Fill(9, 8, 9, 8);
        flag.RaycastTarget = false;
        bar.HomeCountry = flag;

        var name = Ui.Text(strip, "PlayerNameText", "", 36, t.Text, TextAnchor.MiddleLeft, bold: true);
        name.At(UiAnchor.TopLeft, 190, 12, 460, 48);
        // A long name shrinks, down to size 22, to stay within its 460 width and clear of the
        // currency row, which begins at 700.
        name.AutoSize = true;
        name.MinFontSize = 22;
        bar.PlayerNameText = name;
    }

    private static void BuildLevel(UiImage strip, TopBar bar, UiTheme t, bool belowName)
    {
        // Below the name, which ends at 12 + 48 = 60, the badge runs from 64 to 120 and stops
        // where the 4 high edge line begins. Without a name it is centred in the strip: (124 - 56)
        // / 2 = 34.
        var x = belowName ? 190f : 28f;
        var y = belowName ? 64f : 34f;
        var badge = Ui.Image(strip, "LevelBadge", t.Accent, 28).At(UiAnchor.TopLeft, x, y, 56, 56);
        badge.Gloss = true;
        badge.ShadowOffset = new Vector2(0, 4);
        badge.BorderThickness = 3;
        badge.BorderColor = t.AccentBright;
        badge.RaycastTarget = false;
        var level = Ui.Text(badge, "LevelNumText", "1", 30, t.Text, bold: true);
        level.AutoSize = true;
        level.MinFontSize = 14;
        level.Fill(4, 2, 4, 2);
        bar.LevelNumText = level;

        // The experience bar: a slider the player cannot move, its fill growing with the level's progress.
        var sliderRect = Ui.Create("LevelProgressSlider", strip).Place(UiAnchor.TopLeft, x + 70, y + 14, 360, 30);
        var track = Ui.Image(sliderRect, "Track", t.Track, 15);
        track.Fill();
        track.BorderThickness = 2;
        track.BorderColor = new Color(255, 255, 255, 40);
        track.RaycastTarget = false;
        // Inset by 3 on each side, so the fill stays inside the track's border of 2.
        var fillArea = Ui.Create("FillArea", sliderRect).Stretch(3, 3, 3, 3);
        var fill = Ui.Image(fillArea, "Fill", t.AccentBright, 12);
        fill.Fill();
        fill.Gloss = true;
        fill.RaycastTarget = false;
        // Used for display only: it takes neither pointer input nor navigation, and has no state
        // colours or selection frame that would make it look like a control.
        var slider = sliderRect.GameObject.AddComponent(new UiSlider
        {
            Interactable = false,
            Navigable = false,
            Colors = ColorBlock.None,
            ShowSelectionFrame = false,
        });
        slider.FillRect = fill.Rect;
        slider.MinValue = 0;
        // TopBar.UpdateLevel supplies a share of the level step, so the range must stay 0 to 1:
        // 500 of 2000 experience gives 0.25.
        slider.MaxValue = 1;
        slider.SetValueWithoutNotify(0);
        bar.LevelProgressSlider = slider;

        // Two texts in a centred row, so that the dim step size follows directly after the current
        // number however wide that gets.
        var numbers = Ui.Row(sliderRect, "ExpNumbers", 0, TextAnchor.MiddleCenter);
        var current = Ui.Text(numbers, "currentExpText", "0", 22, t.Text, bold: true);
        current.ShadowOffset = new Vector2(0, 2);
        var need = Ui.Text(numbers, "needExpText", "/2000", 22, t.TextDim, bold: true);
        need.ShadowOffset = new Vector2(0, 2);
        bar.currentExpText = current;
        bar.needExpText = need;
    }

    private static void BuildCurrency(UiImage strip, TopBar bar, UiTheme t, bool roomForPause)
    {
        // The pause button is 88 wide and 28 from the right edge, so it takes up 116; an inset of
        // 140 leaves a gap of 24. The left inset of 700 clears the name, which ends at 650.
        var right = roomForPause ? 140f : 32f;
        var row = Ui.Row(strip, "Currency", 22, TextAnchor.MiddleRight).Fill(700, 0, right, 0);
        // TopBar.UpdateMoney lays this row out again after writing the money, because a new number
        // changes the widths.
        bar.currencyParent = row;
        bar.MoneyValue = Pill(row, "Money", t.Money, "$");
        bar.CoinsValue = Pill(row, "Gold", t.Gold, "G");
    }

    /// <summary>A dark pill with a round icon and a number; its width follows the number.</summary>
    private static UiText Pill(UiParent parent, string name, Color color, string glyph)
    {
        var pill = Ui.Image(parent, name + "Pill", new Color(0, 0, 0, 130), 32);
        pill.BorderThickness = 2;
        pill.BorderColor = color.WithAlpha(0.45f);
        pill.RaycastTarget = false;
        // Only the height is fixed; the width is left to the layout group inside.
        pill.Preferred(-1, 68);
        var inner = pill.GameObject.AddComponent<HorizontalLayoutGroup>();
        inner.Spacing = 14;
        inner.Padding = new UiPadding(10, 0, 26, 0);
        inner.ChildAlignment = TextAnchor.MiddleLeft;
        // The group places the icon and the number but does not size them, so both get their own
        // SizeDelta below.
        inner.ChildControlWidth = false;
        inner.ChildControlHeight = false;

        var icon = Ui.Image(pill, name + "Icon", color, 24);
        icon.RectOf().SizeDelta = new Vector2(48, 48);
        icon.Gloss = true;
        icon.BorderThickness = 3;
        icon.BorderColor = color.Scale(0.62f);
        icon.RaycastTarget = false;
        Ui.Text(icon, "Glyph", glyph, 28, color.Scale(0.38f), bold: true, shadow: false);

        // Only the name "Money" gives MoneyValue; the "Gold" pill's number is called CoinsValue,
        // matching the TopBar property it is stored in.
        var value = Ui.Text(pill, name == "Money" ? "MoneyValue" : "CoinsValue", "0", 38, color, TextAnchor.MiddleLeft, bold: true);
        value.RectOf().SizeDelta = new Vector2(40, 52);
        return value;
    }

    private static UiButton BuildPauseButton(UiImage strip, TopBar bar, UiTheme t)
    {
        // The click runs Pause on this same bar, which hides the button through the PauseButton
        // property that Build sets; Unpause shows it again.
        var button = Ui.Button(strip, "PauseButton", "", bar.Pause, ButtonStyle.Secondary).At(UiAnchor.Right, -28, 0, 88, 88);
        // Half of the 88 side, which makes the button round; the selection frame uses the same
        // radius to follow it.
        button.GetComponent<UiImage>()!.CornerRadius = 44;
        button.SelectionFrameRadius = 44;
        // The strokes are 12 wide and centred 11 to either side, so they cover -17 to -5 and 5 to
        // 17, with a gap of 10 between them.
        foreach (var dx in new[] { -11f, 11f })
        {
            var stroke = Ui.Image(button, "PauseBar", t.Text, 4).At(UiAnchor.Center, dx, 0, 12, 38);
            stroke.RaycastTarget = false;
        }
        return button;
    }
}
