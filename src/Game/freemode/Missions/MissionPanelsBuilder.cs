/*
 * Creates the widgets of the mission screens and hands them to the MissionCanvas and to the
 * components that fill them later. Build is the way in: it runs one private builder for each
 * panel, then adds the progress label. The start, loot-box and finish builders make a panel
 * component first, store in it the texts and objects that change during play, wire the buttons to
 * its methods and attach it to the root at the end. The preview has no such component, so its
 * texts go straight to the canvas. Panel roots and letterbox bars end inactive and stay hidden
 * until something activates them.
 */
using CrumpleZone.Crash.Hud;
using CrumpleZone.Freemode.Run;
using CrumpleZone.UI;

namespace CrumpleZone.Freemode.Missions;

/// <summary>
/// The mission panels of the free-mode screen: the preview in a start zone, the start panel, the letterbox bars of
/// the finish, the loot-box choice, the results and the missions-finished label.
/// </summary>
public static class MissionPanelsBuilder
{
    public const string PreviewStartButtonName = "MissionPreviewStartButton";
    public const string StartButtonName = "MissionStartButton";
    public const string ExitButtonName = "MissionExitButton";
    /// <summary>
    /// A prefix, not a whole name: BuildBox appends the zero-based index, giving LootBox0, LootBox1
    /// and so on up to MaxBoxes - 1.
    /// </summary>
    public const string LootBoxName = "LootBox";
    public const string LootBoxesContinueName = "LootBoxesContinueButton";
    public const string DoubleRewardButtonName = "MissionDoubleRewardButton";
    public const string MenuButtonName = "MissionMenuButton";
    public const string RestartButtonName = "MissionRestartButton";
    public const string NextButtonName = "MissionNextButton";

    /// <summary>
    /// Bronze and Silver each colour two things in the finish panel, the background behind the
    /// stars and the tier's time; gold comes from HudArt.StarGold.
    /// </summary>
    private static readonly Color Bronze = new(205, 127, 50);
    private static readonly Color Silver = new(192, 198, 210);

    /// <summary>
    /// Fills the canvas's panel fields, so code that shows a mission panel through the canvas
    /// depends on this having run. The panels go on the PanelCanvas, while the bars and the
    /// progress label go on the HudCanvas.
    /// </summary>
    public static void Build(LevelHud hud, MissionCanvas canvas)
    {
        var t = UiTheme.Current;
        var panels = hud.PanelCanvas;
        BuildPreview(panels, t, canvas);
        var start = BuildStartPanel(panels, t);
        var finish = BuildFinishPanel(panels, t);
        // One view serves as both start and finish panel of the canvas. It sits on the canvas's
        // own object rather than on a panel root, so hiding a panel does not deactivate the view
        // with it.
        var view = canvas.GameObject.AddComponent(new MissionPanelsView { StartPanel = start, Finish = finish });
        canvas.StartMissionPanel = view;
        canvas.FinishMissionPanel = view;
        // The component's GameObject can be read here because BuildStartPanel has already attached
        // it to the panel root.
        canvas.StartMissionPanelObject = start.GameObject;
        canvas.LootBoxesPanel = BuildLootBoxes(panels, t).GameObject;
        canvas.cinematicBoard = BuildCinematicBoard(hud.HudCanvas);

        // The vertical offset adds the margin, the top bar's height and 90 more, which keeps the
        // label below the top bar if that height changes.
        var label = Ui.Image(hud.HudCanvas, "MissionsProgress", new Color(8, 10, 16, 150), 14).At(UiAnchor.TopRight, -LevelHud.Margin, LevelHud.Margin + TopBarBuilder.Height + 90, 300, 52);
        label.RaycastTarget = false;
        Ui.Text(label, "MissionsProgressText", "", 26, t.Text, bold: true).RaycastTarget = false;
        // Added after the text, so the child already exists when this component first runs.
        label.GameObject.AddComponent<MissionsProgress>();
    }

    /// <summary>
    /// Makes the full-canvas root shared by the start, loot-box and finish panels. It is returned
    /// still active; each caller deactivates it once its content and component are in place.
    /// </summary>
    private static UiRect PanelRoot(Canvas panels, string name, bool backdrop)
    {
        var root = Ui.Create(name, panels);
        root.Stretch();
        // The backdrop takes raycasts, so clicks beside the card stop there instead of reaching
        // what lies behind. The start panel asks for none.
        if (backdrop) Ui.Backdrop(root).RaycastTarget = true;
        root.GameObject.AddComponent<UiPanel>();
        return root;
    }

    /// <summary>
    /// Unlike the other panels this one covers only a 760 by 250 strip at the bottom and has no
    /// backdrop, so the rest of the screen stays free while the car stands in a start zone.
    /// </summary>
    private static void BuildPreview(Canvas panels, UiTheme t, MissionCanvas canvas)
    {
        var root = Ui.Create("PreviewMissionPanel", panels).Place(UiAnchor.Bottom, 0, -60, 760, 250);
        root.GameObject.AddComponent<UiPanel>();
        var card = GameLook.PopupCard(root, "PreviewCard", 760, 250);
        card.Fill();
        var title = Ui.Text(card, "PreviewTitle", "", t.HeadingSize, GameLook.HazardYellow, bold: true);
        title.At(UiAnchor.TopLeft, 40, 30, 380, 56);
        title.Alignment = TextAnchor.MiddleLeft;
        var caption = Ui.Text(card, "PreviewRewardCaption", "", t.SmallSize, t.TextDim, TextAnchor.MiddleLeft, bold: true);
        caption.At(UiAnchor.TopLeft, 40, 100, 380, 34);
        // Fixed captions are created empty and get their words through BindWord; only texts that
        // change during play are handed on, as the title and reward are below.
        caption.BindWord(WordIDs.reward);
        var reward = Ui.Text(card, "PreviewReward", "0", 48, t.Money, TextAnchor.MiddleLeft, bold: true);
        reward.At(UiAnchor.TopLeft, 40, 140, 380, 60);
        var start = Ui.Button(card, PreviewStartButtonName, Words.Get(WordIDs.start), canvas.PreStartMission, ButtonStyle.Primary);
        start.At(UiAnchor.Right, -40, -10, 280, 100);
        var hint = Ui.Text(card, "PreviewHint", "Enter", 20, t.TextDim);
        hint.At(UiAnchor.BottomRight, -40, -14, 280, 26);
        // The key handler does not check whether the preview is showing. It relies on sitting on
        // this root, which is inactive while the preview is hidden.
        root.GameObject.AddComponent<PreviewMissionPanelKeys>();
        canvas.PreviewMissionPanel = root.GameObject;
        canvas.PreviewMissionPanelTitle = title;
        canvas.PreviewMissionPanelReward = reward;
        root.GameObject.SetActive(false);
    }

    /// <summary>
    /// A square star that ignores raycasts, so it never takes a click from what it lies on. Only
    /// the size is set here; the row it is put in places it.
    /// </summary>
    private static UiImage StarIcon(UiParent parent, string name, float size)
    {
        var s = Ui.Sprite(parent, name, HudArt.FullStar);
        s.RectOf().SizeDelta = new Vector2(size, size);
        s.RaycastTarget = false;
        return s;
    }

    private static StartMissionPanel BuildStartPanel(Canvas panels, UiTheme t)
    {
        var root = PanelRoot(panels, "StartMissionPanel", backdrop: false);
        var card = GameLook.PopupCard(root, "StartMissionCard", 1000, 640);
        // Created before it is attached, so the buttons can be bound to its methods and its fields
        // filled while the widgets are built.
        var panel = new StartMissionPanel();
        panel.Title = Ui.Text(card, "StartMissionTitle", "", t.TitleSize, GameLook.HazardYellow, bold: true).At(UiAnchor.StretchTop, 0, 30, -60, 76);
        Ui.Text(card, "StartMissionTask", "", t.SmallSize + 2, t.Text).At(UiAnchor.StretchTop, 0, 108, -60, 36).BindWord(WordIDs.Getfinish);

        var rows = new (UiText Time, UiText Reward)[3];
        // Runs from three stars down to one, so the hardest tier stands at the top.
        for (var tier = 3; tier >= 1; tier--)
        {
            // Tier 3 lands at 160, tier 2 at 244 and tier 1 at 328. Rows are 72 high, so a step of
            // 84 leaves 12 between them, and the last ends at 400, just above the captions at 420.
            var y = 160 + (3 - tier) * 84;
            var row = Ui.Image(card, "Tier" + tier, new Color(0, 0, 0, 70), 14).At(UiAnchor.Top, 0, y, 860, 72);
            row.RaycastTarget = false;
            var stars = Ui.Row(row, "TierStars" + tier, 4, TextAnchor.MiddleLeft).At(UiAnchor.Left, 20, 0, 200, 60);
            for (var i = 0; i < tier; i++) StarIcon(stars, "Star" + (i + 1), 50);
            var time = Ui.Text(row, "TierTime" + tier, "", 34, t.Text, TextAnchor.MiddleCenter, bold: true).At(UiAnchor.Center, 0, 0, 300, 60);
            var reward = Ui.Text(row, "TierReward" + tier, "", 34, t.Money, TextAnchor.MiddleRight, bold: true).At(UiAnchor.Right, -24, 0, 260, 60);
            // Indexed by tier, not by position on screen: rows[0] is the one-star row at the
            // bottom, which becomes Time1 and Reward1.
            rows[tier - 1] = (time, reward);
        }
        panel.Time1 = rows[0].Time;
        panel.Time2 = rows[1].Time;
        panel.Time3 = rows[2].Time;
        panel.Reward1 = rows[0].Reward;
        panel.Reward2 = rows[1].Reward;
        panel.Reward3 = rows[2].Reward;

        Ui.Text(card, "RecordCaption", "", t.SmallSize, t.TextDim, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.TopLeft, 70, 420, 260, 34).BindWord(WordIDs.yourRecord);
        panel.recordTimeText = Ui.Text(card, "RecordTime", "00:00:00", 36, t.Text, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.TopLeft, 70, 456, 300, 46);
        Ui.Text(card, "BoxesCaption", "", t.SmallSize, t.TextDim, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.TopLeft, 400, 420, 260, 34).BindWord(WordIDs.rewardboxes);
        panel.collectedLootBoxesText = Ui.Text(card, "BoxesCount", "0/0", 36, t.Text, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.TopLeft, 400, 456, 200, 46);

        var exit = Ui.Button(card, ExitButtonName, "", panel.ExitButton, ButtonStyle.Secondary);
        exit.At(UiAnchor.BottomLeft, 50, -40, 300, 92);
        exit.Label!.BindWord(WordIDs.mission_exittrial);
        var start = Ui.Button(card, StartButtonName, Words.Get(WordIDs.start), panel.StartMissionButton, ButtonStyle.Primary);
        start.At(UiAnchor.BottomRight, -50, -44, 320, 100);
        UiAnimations.Pulse(start.Transform, 1.05f, 0.6f).SetUpdate(true);
        Ui.Text(card, "StartHint", "Enter", 20, t.TextDim).At(UiAnchor.BottomRight, -50, -14, 320, 26);
        // Attached only now, so the component finds its fields set when it starts to run; keep new
        // widgets above this line.
        root.GameObject.AddComponent(panel);
        root.GameObject.SetActive(false);
        return panel;
    }

    private static LootBoxesPanel BuildLootBoxes(Canvas panels, UiTheme t)
    {
        var root = PanelRoot(panels, "LootBoxesPanel", backdrop: true);
        var card = GameLook.PopupCard(root, "LootBoxesCard", 1500, 600);
        Ui.Text(card, "LootBoxesTitle", "", t.TitleSize, GameLook.HazardYellow, bold: true).At(UiAnchor.StretchTop, 0, 30, -60, 76).BindWord(WordIDs.rewardboxes);
        Ui.Text(card, "LootBoxesAdvice", "", t.SmallSize + 2, t.Text).At(UiAnchor.StretchTop, 0, 108, -60, 36).BindWord(WordIDs.mission_openboxes);
        var attempts = Ui.Text(card, "LootBoxesAttempts", "", 34, t.Gold, bold: true).At(UiAnchor.StretchTop, 0, 150, -60, 46);
        // Boxes are 146 wide with 14 between them, so nine take 9 * 146 + 8 * 14 = 1426 of the
        // 1440 here. Check this width when changing the box size or MaxBoxes.
        var row = Ui.Row(card, "LootBoxesRow", 14).At(UiAnchor.Top, 0, 210, 1440, 230);
        var panel = new LootBoxesPanel { attemptCounterText = attempts };
        // List order matches the index in the object name, so lootBoxes[0] is LootBox0.
        for (var i = 0; i < LootBoxesPanel.MaxBoxes; i++) panel.lootBoxes.Add(BuildBox(row, t, i));
        var next = Ui.Button(card, LootBoxesContinueName, "", panel.Continue, ButtonStyle.Primary);
        next.At(UiAnchor.Bottom, 0, -50, 360, 100);
        next.Label!.BindWord(WordIDs._continue);
        panel.continueButton = next.GameObject;
        root.GameObject.AddComponent(panel);
        root.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds one box as a button with three faces stacked on it: the back with its question mark,
    /// the front with the reward, and the lock. It starts with only the back showing; the
    /// LootBoxItem gets all three objects to switch between.
    /// </summary>
    private static LootBoxItem BuildBox(UiParent row, UiTheme t, int index)
    {
        var item = new LootBoxItem();
        // The handler captures the item made above, which is attached to this same button only at
        // the end.
        var button = Ui.Button(row, LootBoxName + index, "", () => item.CollectReward(), ButtonStyle.Secondary);
        button.RectOf().SizeDelta = new Vector2(146, 210);
        // The faces carry their own texts, so the button's built-in label is switched off.
        button.Label!.GameObject.SetActive(false);
        var back = Ui.Image(button, "BackSide", new Color(108, 76, 168), 14).Fill(8, 8, 8, 8);
        // Faces and their contents ignore raycasts because they cover the button; otherwise they
        // could take the click meant for it.
        back.RaycastTarget = false;
        Ui.Text(back, "BackMark", "?", 80, Color.White, bold: true).RaycastTarget = false;
        var front = Ui.Image(button, "FrontSide", new Color(110, 210, 90), 14).Fill(8, 8, 8, 8);
        front.RaycastTarget = false;
        var icon = Ui.Image(front, "CurrencyIcon", new Color(255, 255, 255, 230), 28).At(UiAnchor.Top, 0, 30, 64, 64);
        icon.RaycastTarget = false;
        var symbol = Ui.Text(icon, "CurrencySymbol", "", 30, new Color(30, 34, 44), bold: true, shadow: false);
        symbol.RaycastTarget = false;
        item.currencyText = symbol;
        // Holds only the amount, so it can be shown or hidden apart from the currency icon, which
        // hangs directly on the front.
        var reward = Ui.Create("RewardPanel", front);
        reward.Stretch();
        var text = Ui.Text(reward, "RewardText", "", 34, Color.White, bold: true).At(UiAnchor.Bottom, 0, -24, 130, 50);
        text.RaycastTarget = false;
        var lockImage = Ui.Image(button, "Lock", new Color(30, 34, 44, 235), 14).Fill(8, 8, 8, 8);
        lockImage.RaycastTarget = false;
        Ui.Text(lockImage, "LockMark", "", 22, t.TextDim, bold: true).BindWord(WordIDs.cardcollected).RaycastTarget = false;
        item.Button = button;
        item.backwardSide = back.GameObject;
        item.frontSide = front.GameObject;
        item.currencyIcon = icon;
        item.frontImage = front;
        item.rewardPanel = reward.GameObject;
        item.rewardText = text;
        item.Lock = lockImage.GameObject;
        front.GameObject.SetActive(false);
        lockImage.GameObject.SetActive(false);
        return button.GameObject.AddComponent(item);
    }

    private static FinishMissionPanel BuildFinishPanel(Canvas panels, UiTheme t)
    {
        var root = PanelRoot(panels, "FinishMissionPanel", backdrop: true);
        var card = GameLook.PopupCard(root, "FinishMissionCard", 1200, 760);
        var panel = new FinishMissionPanel();
        panel.Title = Ui.Text(card, "FinishMissionTitle", "", t.TitleSize, GameLook.HazardYellow, bold: true).At(UiAnchor.StretchTop, 0, 26, -60, 76);

        // The stars of the best result over a background of their tier's colour.
        var starsBack = Ui.Create("StarsBack", card).Place(UiAnchor.Top, 0, 110, 360, 110);
        // Makes one of three backgrounds that fill the same area, all inactive, so the panel can
        // turn on the one for the tier reached. Only the red, green and blue of the colour are
        // used; alpha is fixed at 90.
        UiImage Tier(string name, Color c)
        {
            var img = Ui.Image(starsBack, name, new Color(c.R, c.G, c.B, 90), 20);
            img.Fill();
            img.RaycastTarget = false;
            img.GameObject.SetActive(false);
            return img;
        }
        panel.bronzeBackground = Tier("BronzeBackground", Bronze).GameObject;
        panel.silverBackground = Tier("SilverBackground", Silver).GameObject;
        panel.goldBackground = Tier("GoldBackground", HudArt.StarGold).GameObject;
        // Created after the backgrounds, so the stars are later siblings and lie over them.
        var stars = Ui.Row(starsBack, "FinishStars", 10).Fill();
        for (var i = 0; i < 3; i++) panel.Stars.Add(StarIcon(stars, "Star" + (i + 1), 90));

        // Puts a caption with its value 36 lower and returns only the value, the part that
        // changes. Columns are 340 wide at 60, 430 and 800, which leaves 30 between them and 60 at
        // either side of the 1200 card.
        UiText Figure(string name, WordIDs caption, float x, float y, Color color)
        {
            Ui.Text(card, name + "Caption", "", t.SmallSize, t.TextDim, TextAnchor.MiddleCenter, bold: true).At(UiAnchor.TopLeft, x, y, 340, 34).BindWord(caption);
            return Ui.Text(card, name, "", 46, color, TextAnchor.MiddleCenter, bold: true).At(UiAnchor.TopLeft, x, y + 36, 340, 58);
        }
        panel.PlayerTimeText = Figure("PlayerTime", WordIDs.mission_yourtime, 60, 240, t.Text);
        panel.playerRecordText = Figure("PlayerRecord", WordIDs.record, 430, 240, t.Text);
        panel.PlayerRewardText = Figure("PlayerReward", WordIDs.reward, 800, 240, t.Money);

        var tiers = Ui.Image(card, "TierTimes", new Color(0, 0, 0, 70), 14).At(UiAnchor.Top, 0, 360, 1080, 110);
        tiers.RaycastTarget = false;
        // Puts a tier's stars over its time and returns the time text. Inside the 1080 strip the
        // columns start at 20, 370 and 720, so the last ends at 1060 and both edges keep 20.
        UiText TierTime(string name, int count, Color c, float x)
        {
            var group = Ui.Row(tiers, name + "Stars", 2, TextAnchor.MiddleCenter).At(UiAnchor.TopLeft, x, 8, 340, 40);
            for (var i = 0; i < count; i++) StarIcon(group, "Star" + (i + 1), 34);
            return Ui.Text(tiers, name, "", 32, c, TextAnchor.MiddleCenter, bold: true).At(UiAnchor.TopLeft, x, 52, 340, 48);
        }
        panel.timeForGoldText = TierTime("TimeForGold", 3, HudArt.StarGold, 20);
        panel.timeForSilverText = TierTime("TimeForSilver", 2, Silver, 370);
        panel.timeForBronzeText = TierTime("TimeForBronze", 1, Bronze, 720);

        Ui.Text(card, "FinishBoxesCaption", "", t.SmallSize, t.TextDim, TextAnchor.MiddleRight, bold: true).At(UiAnchor.TopLeft, 60, 486, 360, 40).BindWord(WordIDs.rewardboxes);
        panel.collectedLootBoxesText = Ui.Text(card, "FinishBoxesCount", "0/0", 34, t.Text, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.TopLeft, 440, 486, 200, 40);

        var doubleButton = Ui.Button(card, DoubleRewardButtonName, "", panel.DoubleReward, ButtonStyle.Success);
        doubleButton.At(UiAnchor.TopRight, -60, 476, 420, 80);
        // The button shows two texts of its own, a caption at the left and the amount at the
        // right, so the single built-in label is hidden.
        doubleButton.Label!.GameObject.SetActive(false);
        Ui.Text(doubleButton, "DoubleCaption", "", 24, Color.White, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.Left, 20, 0, 250, 60).BindWord(WordIDs.gameover_doubleyourreward);
        panel.rewardWithDouble = Ui.Text(doubleButton, "RewardWithDouble", "", 34, Color.White, TextAnchor.MiddleRight, bold: true).At(UiAnchor.Right, -20, 0, 140, 60);
        panel.DoubleRewardButton = doubleButton.GameObject;
        // Has the same anchor, offset and size as the double button, so the message can take the
        // button's place. The panel receives both objects; move them together.
        var doubled = Ui.Text(card, "DoubledRewardText", "", 32, t.Money, bold: true).At(UiAnchor.TopRight, -60, 476, 420, 80);
        doubled.BindWord(WordIDs.reward_doubled);
        panel.DoubledRewardText = doubled.GameObject;

        var buttons = Ui.Row(card, "FinishButtons", 30).At(UiAnchor.Bottom, 0, -50, 1100, 100);
        Ui.Button(buttons, MenuButtonName, "", panel.MenuButton, ButtonStyle.Secondary).Preferred(320, 96).Label!.BindWord(WordIDs.mission_menu);
        Ui.Button(buttons, RestartButtonName, "", panel.RestartButton, ButtonStyle.Secondary).Preferred(320, 96).Label!.BindWord(WordIDs.retry);
        Ui.Button(buttons, NextButtonName, "", panel.ContinueButton, ButtonStyle.Primary).Preferred(360, 96).Label!.BindWord(WordIDs.mission_nexttrial);
        // Repeats the Preferred sizes given above as actual sizes, so a changed width must be
        // changed in both places. The three buttons and two gaps of 30 take 320 + 320 + 360 + 60 =
        // 1060 of the row's 1100.
        foreach (var b in buttons.GetComponentsInChildren<UiButton>()) b.RectOf().SizeDelta = new Vector2(b.Name == NextButtonName ? 360 : 320, 96);

        root.GameObject.AddComponent(panel);
        root.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>The letterbox bars of the finish shot.</summary>
    private static GameObject BuildCinematicBoard(Canvas hud)
    {
        var root = Ui.Create("CinematicBoard", hud);
        root.Stretch();
        // Both bars span the full width at a fixed height of 120 and let clicks through to the
        // HUD.
        Ui.Image(root, "BarTop", Color.Black).At(UiAnchor.StretchTop, 0, 0, 0, 120).RaycastTarget = false;
        Ui.Image(root, "BarBottom", Color.Black).At(UiAnchor.StretchBottom, 0, 0, 0, 120).RaycastTarget = false;
        root.GameObject.SetActive(false);
        return root.GameObject;
    }
}

/// <summary>Enter on the mission preview starts the mission, as the hint under its button says.</summary>
public sealed class PreviewMissionPanelKeys : Component
{
    /// <summary>
    /// Takes the same path as the preview's start button. GetButtonDown answers only on the frame
    /// of the press, so holding Enter does not repeat the call, and an open pause panel keeps the
    /// key from starting a mission behind it.
    /// </summary>
    public override void Update()
    {
        if (!PauseState.IsPausePanelOpen && Input.GetButtonDown(InputAction.UiSubmit)) MissionCanvas._missionCanvas?.PreStartMission();
    }
}
