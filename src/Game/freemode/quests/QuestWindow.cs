using CrumpleZone.UI;

namespace CrumpleZone.Freemode;

/// <summary>
/// The garage's quest window: the full list of the day's quests with their claim buttons, over the garage screen.
/// Close, Esc or pad B go back to the garage.
/// </summary>
public sealed class QuestWindow : Component
{
    public GameObject? Root { get; set; }
    public GameObject? Card { get; set; }
    public QuestFullList? List { get; set; }
    public UiButton? CloseButton { get; set; }
    /// <summary>The day the quests are for, written when the window opens (the service may load after the window is built).</summary>
    public UiText? DateText { get; set; }

    public bool IsOpen => Root.Alive() && Root!.ActiveSelf;

    public static QuestWindow Build()
    {
        var t = UiTheme.Current;
        var canvas = Ui.Canvas("QuestWindowCanvas", QuestScreens.WindowSortOrder);
        var (root, card) = ScreenKit.Popup(canvas, "QuestWindow", QuestViews.FullWidth + 100, 900);
        ScreenKit.Heading(card, "QuestWindowTitle", WordIDs.quests, 52).At(UiAnchor.TopLeft, 50, 40, 600, 70);
        var sub = Ui.Text(card, "QuestWindowDate", "", t.SmallSize, t.TextDim, TextAnchor.MiddleLeft);
        sub.At(UiAnchor.TopLeft, 52, 108, 700, 34);
        sub.RaycastTarget = false;
        var column = Ui.Column(card, "QuestWindowItems", 18, TextAnchor.UpperCenter);
        column.GetComponent<UiRect>()!.Fill(50, 160, 50, 130);
        var received = Ui.Text(card, "QuestRewardReceived", "", t.BodySize, t.Money, bold: true);
        received.BindWord(WordIDs.quest_rewardClaimed);
        received.At(UiAnchor.BottomLeft, 50, -50, 520, 50);
        received.GameObject.SetActive(false);
        var window = card.GameObject.AddComponent(new QuestWindow { Root = root, Card = card.GameObject, DateText = sub });
        window.List = card.GameObject.AddComponent(new QuestFullList { Visibility = QuestVisibility.Garage, _container = column.GetComponent<UiRect>(), _popupReceived = received.GameObject });
        window.CloseButton = ScreenKit.Button(card, "QuestWindowClose", WordIDs.back, window.Close, ButtonStyle.Secondary, 30)
            .At(UiAnchor.BottomRight, -50, -36, 260, 80);
        return window;
    }

    public override void Awake() => UiNavigation.RegisterBack(this, Close);

    public void Open()
    {
        if (!Root.Alive()) return;
        Root!.SetActive(true);
        WriteDate();
        List?.RefreshUI();
        UiAnimations.PopIn(Card ?? Root).SetUpdate(true);
        CloseButton?.Select();
    }

    private void WriteDate()
    {
        var m = QuestManager.Instance;
        if (!m.Alive() || !DateText.Alive()) return;
        _ = m!.ActiveQuests; // the day is known once the day's quests are loaded
        DateText!.Text = m.Date.ToString("D", System.Globalization.CultureInfo.CurrentCulture);
    }

    public void Close()
    {
        if (Root.Alive()) Root!.SetActive(false);
    }
}
