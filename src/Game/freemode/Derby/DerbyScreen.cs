/*
 * Puts the derby's widgets on canvases that the level's HUD already owns. Build hides two pick-up
 * rows, adds the enemies label and hands it to the bots container, then has BuildStartPanel lay
 * out the card. That method fills a StartDerbyPanel with references to the widgets it creates and
 * attaches it last. From then on the panel drives the card: the buttons call its methods, and an
 * accepted start comes back through OnStarted to begin the engine countdown.
 */
using CrumpleZone.Crash.Hud;
using CrumpleZone.Freemode.Maps;
using CrumpleZone.Freemode.Run;
using CrumpleZone.UI;

namespace CrumpleZone.Freemode.Derby;

/// <summary>
/// What a derby adds to the free-roam screen: the remaining-enemies label on the driving HUD (in place of the
/// pick-up counts, which an arena has none of) and the derby start panel with its START and its way back.
/// </summary>
public static class DerbyScreen
{
    /// <summary>
    /// These name the created objects; the words shown on the widgets are set separately.
    /// </summary>
    public const string StartButtonName = "StartButton";
    public const string MinusButtonName = "MinusEnemyButton";
    public const string PlusButtonName = "PlusEnemyButton";
    public const string GarageButtonName = "DerbyGarageButton";
    public const string EnemiesLabelName = "EnemiesAlive";

    public static StartDerbyPanel Build(MissionCanvas screen, LevelHud hud, MapLayout layout, DerbyArenaLayout arena, DerbyBotsContainer derby)
    {
        var t = UiTheme.Current;
        var canvas = hud.HudCanvas;
        // A row that FindDeep does not find is skipped, so a HUD without these rows still builds.
        foreach (var row in new[] { "CoinsProgress", "SecondCurrencyProgress" })
            screen.Transform.FindDeep(row)?.GameObject.SetActive(false);

        var back = Ui.Image(canvas, "EnemiesBack", new Color(8, 10, 16, 170), 16).At(UiAnchor.Top, 0, TopBarBuilder.Height + 24, 460, 64);
        back.RaycastTarget = false;
        var label = Ui.Text(back, EnemiesLabelName, "", 32, GameLook.HazardYellow, bold: true);
        label.RaycastTarget = false;
        derby.BotsCountText = label;
        // StartDerbyPanel hides the Things2Hide group when it starts and shows it again once START
        // is accepted, so the label stays out of sight behind the start card.
        screen.Things2Hide.Add(back.GameObject);
        screen.Things2HideAtGameOver.Add(back.GameObject);

        var panel = BuildStartPanel(hud.PanelCanvas, t, layout, arena);
        // StartDerby invokes this as its last step, after StartBots has succeeded; a refused start
        // never reaches the countdown.
        panel.OnStarted = () => hud.Controller.StartEngineCountdown();
        // Takes the same path as the START button; a second press does nothing because StartDerby
        // returns once DerbyStarted is set.
        screen.GameObject.AddComponent(new StartControlMarker { Press = () => panel.StartDerby() });
        return panel;
    }

    private static StartDerbyPanel BuildStartPanel(Canvas panels, UiTheme t, MapLayout layout, DerbyArenaLayout arena)
    {
        var root = Ui.Create("StartDerbyPanel", panels).Place(UiAnchor.Bottom, 0, -40, 1040, 470);
        root.GameObject.AddComponent<UiPanel>();
        var card = GameLook.PopupCard(root, "StartDerbyCard", 1040, 470);
        card.Fill();
        var title = Ui.Text(card, "DerbyTitle", "", t.HeadingSize, GameLook.HazardYellow, bold: true).At(UiAnchor.StretchTop, 0, 22, -60, 56);
        var name = Ui.Text(card, "ArenaName", layout.Title, t.SmallSize + 4, t.Text, bold: true).At(UiAnchor.StretchTop, 0, 78, -80, 36);
        // The layout's own title stays when the arena's word is not a WordIDs name.
        if (Enum.TryParse<WordIDs>(arena.Word, out var word)) name.BindWord(word);
        var advice = Ui.Text(card, "Advice", "", t.SmallSize, t.TextDim).At(UiAnchor.StretchTop, 0, 114, -80, 34);
        advice.BindWord(WordIDs.startderby_advice);

        // Created before the buttons so that their handlers can capture it. The title is left
        // empty because the panel's Start writes the trial number or the derby word.
        var panel = new StartDerbyPanel { TitleText = title };

        // The enemies: a count, with minus and plus in a free derby.
        var enemies = Ui.Create("Enemies", card).Place(UiAnchor.TopLeft, 60, 160, 460, 150);
        var caption = Ui.Text(enemies, "EnemiesCaption", "", t.SmallSize, t.TextDim, TextAnchor.MiddleCenter, bold: true).At(UiAnchor.Top, 0, 0, 460, 36);
        caption.BindWord(WordIDs.startderby_enemies);
        // The panel's Start replaces this "2" with the trial's bot count or the container's
        // BotsCount.
        panel.enemiesCountText = Ui.Text(enemies, "EnemiesCount", "2", 72, t.Text, bold: true).At(UiAnchor.Top, 0, 40, 140, 96);
        // Overlays the count as a sibling, not its parent, so a trial can hide minus and plus
        // while the number stays visible. The 140 wide count sits centred in 460, from 160 to 300,
        // between the two buttons.
        var change = Ui.Create("ChangeEnemies", enemies).Place(UiAnchor.Top, 0, 40, 460, 96);
        panel.ChangeEnemiesCountThings = change.GameObject;
        panel.minusEnemyButton = Ui.Button(change, MinusButtonName, "-", () => panel.MinusEnemyButtonClick(), ButtonStyle.Secondary).At(UiAnchor.Left, 20, 0, 110, 90);
        panel.plusEnemyButton = Ui.Button(change, PlusButtonName, "+", () => panel.PlusEnemyButtonClick(), ButtonStyle.Secondary).At(UiAnchor.Right, -20, 0, 110, 90);
        panel.minusEnemyButton.Label!.FontSize = 56;
        panel.plusEnemyButton.Label!.FontSize = 56;

        // A trial's reward, while the trial has not been won.
        var reward = Ui.Create("TrialReward", card).Place(UiAnchor.TopRight, -60, 160, 400, 150);
        var rewardCaption = Ui.Text(reward, "RewardCaption", "", t.SmallSize, t.TextDim, TextAnchor.MiddleCenter, bold: true).At(UiAnchor.Top, 0, 0, 400, 36);
        rewardCaption.BindWord(WordIDs.reward);
        panel.RewardText = Ui.Text(reward, "RewardMoney", "0", 64, new Color(120, 220, 110), bold: true).At(UiAnchor.Top, 0, 40, 400, 96);
        // The whole block is switched as one: shown for a trial with no stars yet, hidden for a
        // won trial or a free derby.
        panel.TrialThings = reward.GameObject;

        var refused = Ui.Text(card, "DerbyRefused", "", t.SmallSize, new Color(255, 110, 90), bold: true).At(UiAnchor.StretchBottom, 0, -140, -80, 40);
        // Stays inactive until the panel's Refuse turns it on and fills in its text.
        refused.GameObject.SetActive(false);
        panel.RefusedText = refused;

        var start = Ui.Button(card, StartButtonName, Words.Get(WordIDs.start), () => panel.StartDerby(), ButtonStyle.Primary);
        start.At(UiAnchor.Bottom, 0, -40, 320, 96);
        UiAnimations.Pulse(start.Transform, 1.05f, 0.6f).SetUpdate(true);
        // Refuse needs this reference to make START non-interactable; the garage button is left
        // usable as the way out.
        panel.StartButton = start;
        Ui.Text(card, "StartHint", "Enter", 20, t.TextDim).At(UiAnchor.Bottom, 0, -12, 300, 26);
        var garage = Ui.Button(card, GarageButtonName, Words.Get(WordIDs.garage), () => HudNavigation.ExitToGarage(interstitial: false), ButtonStyle.Secondary);
        garage.At(UiAnchor.BottomLeft, 40, -40, 240, 80);
        garage.Label!.BindWord(WordIDs.garage);
        // Attached to the root, so the panel's Hide, which deactivates its own object, takes the
        // whole card away.
        return root.GameObject.AddComponent(panel);
    }
}
