/*
 * Lets the player set a name and a home flag, both held in GameData and repeated by the top bar.
 * Build lays the controls out on a canvas and hands the name field and flag backgrounds to a
 * PlayerProfilePanel, whose methods do the work when a control is used. A change goes to GameData
 * first, is then saved, and last calls TopBar.UpdateTopBar, because the bar does not watch the
 * values. The panel is left inactive; on being shown, OnEnable reads the name and home again.
 */
namespace CrumpleZone.UI;

/// <summary>Builds the player profile: the name field and the nine home flags.</summary>
public static class ProfileScreen
{
    /// <summary>
    /// The order here is the order of the buttons in the grid. Flags are functions, so a texture is
    /// asked for when Build runs and not when this table is set up.
    /// </summary>
    public static readonly (string Home, Func<Texture> Flag)[] Homes =
    {
        (GameConstants.HomeUsa, () => FlagSprites.Usa), (GameConstants.HomeRus, () => FlagSprites.Russia), (GameConstants.HomeTr, () => FlagSprites.Turkey),
        (GameConstants.HomeBr, () => FlagSprites.Brazil), (GameConstants.HomeCn, () => FlagSprites.China), (GameConstants.HomeFr, () => FlagSprites.France),
        (GameConstants.HomeGe, () => FlagSprites.Germany), (GameConstants.HomeSp, () => FlagSprites.Spain), (GameConstants.AvatarSmile, () => FlagSprites.AvaSmile),
    };

    public static UiPanel Build(Canvas canvas)
    {
        var panel = Ui.Panel(canvas, "PlayerProfile").At(UiAnchor.Center, 130, 70, 1300, 780);
        var p = panel.GameObject.AddComponent<PlayerProfilePanel>();
        ScreenKit.Heading(panel, "ProfileTitle", WordIDs.myprofile, 56).At(UiAnchor.TopLeft, 50, 30, 700, 70);
        Ui.Text(panel, "NicknameLabel", "", 30, Color.White, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.TopLeft, 50, 130, 400, 44).BindWord(WordIDs.nickname);
        p.PlayerName = Ui.InputField(panel, "PlayerNameField", "", GameData.PlayerName).At(UiAnchor.TopLeft, 50, 180, 800, 90);
        p.PlayerName.CharacterLimit = PlayerProfilePanel.MaxNameLength;
        p.PlayerName.OnSubmitText.AddListener(_ => p.SavePlayerName());
        ScreenKit.Button(panel, "SaveNameButton", WordIDs.apply, () => p.SavePlayerName(), ButtonStyle.Primary, 34).At(UiAnchor.TopLeft, 880, 180, 360, 90);
        Ui.Text(panel, "HomeLabel", "", 30, Color.White, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.TopLeft, 50, 310, 400, 44).BindWord(WordIDs.home);
        for (var i = 0; i < Homes.Length; i++)
        {
            var (home, flag) = Homes[i];
            var h = home;
            // Five flags to a row: index 6 falls in column 1 of row 1, so x = 50 + 240 = 290 and y
            // = 370 + 190 = 560.
            var b = Ui.Button(panel, "Home_" + home, "", () => p.SelectPlayerHome(h), ButtonStyle.Ghost).At(UiAnchor.TopLeft, 50 + (i % 5) * 240, 370 + (i / 5) * 190, 210, 160);
            // The button's own image is what Highlight recolours; the flag lies inset on top and
            // ignores the pointer, so clicks reach the button.
            var back = b.GetComponent<UiImage>()!;
            Ui.Sprite(b, "Flag", flag()).Fill(18, 18, 18, 18).RaycastTarget = false;
            p.Flags[home] = back;
        }
        panel.GameObject.SetActive(false);
        return panel;
    }
}

/// <summary>The profile's controls: the name is saved when not empty, a flag becomes the home; each change is saved at once.</summary>
public sealed class PlayerProfilePanel : Component
{
    public const int MaxNameLength = 20;

    public UiInputField? PlayerName { get; set; }
    public Dictionary<string, UiImage> Flags { get; } = new();
    public Color ChosenBack { get; set; } = UiTheme.Current.Accent;
    public Color NormalBack { get; set; } = new(255, 255, 255, 12);

    public override void OnEnable()
    {
        PlayerName?.SetTextWithoutNotify(GameData.PlayerName);
        Highlight();
    }

    public void SavePlayerName()
    {
        // Trimmed before it is measured, so outer spaces do not use up the length. A name of
        // spaces only becomes empty: the stored name then stays, and the field is set back to it
        // below.
        var name = (PlayerName?.Text ?? "").Trim();
        if (name.Length > MaxNameLength) name = name[..MaxNameLength];
        if (name.Length > 0) GameData.PlayerName = name;
        PlayerName?.SetTextWithoutNotify(GameData.PlayerName);
        GameData.Save(false);
        TopBar.UpdateTopBar();
    }

    public void SelectPlayerHome(string home)
    {
        // Only a home that has a button is accepted, so GameData never receives a value from here
        // that Highlight could not mark.
        if (!Flags.ContainsKey(home)) return;
        GameData.PlayerHome = home;
        GameData.Save(false);
        TopBar.UpdateTopBar();
        Highlight();
    }

    private void Highlight()
    {
        foreach (var (home, back) in Flags)
        {
            var on = home == GameData.PlayerHome;
            back.Color = on ? ChosenBack : NormalBack;
            back.Transform.LocalScale = on ? new System.Numerics.Vector3(1.1f, 1.1f, 1) : System.Numerics.Vector3.One;
        }
    }
}
