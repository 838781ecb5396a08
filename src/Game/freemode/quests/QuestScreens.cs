using CrumpleZone.Crash.Hud;
using CrumpleZone.Garage;
using CrumpleZone.UI;

namespace CrumpleZone.Freemode;

/// <summary>
/// Puts the quest lists on the screens that carry them when their scene comes up: the garage's compact list and its
/// quest window, and on a driving screen the compact list and the pause panel's full list.
/// </summary>
public static class QuestScreens
{
    public const int WindowSortOrder = 40;
    /// <summary>Just under the driving HUD, whose secret-room pointer runs round the screen edges over the list.</summary>
    public const int HudSortOrder = 9;
    public const float PauseItemWidth = 480f;

    [BootStep(691)]
    internal static void Connect(GameOptions options) => SceneManager.SceneLoaded += OnSceneLoaded;

    private static void OnSceneLoaded(Scene scene)
    {
        if (!QuestManager.Instance.Alive()) return;
        var garage = GarageCanvas.Instance;
        if (garage.Alive()) BuildGarage(garage!);
        var pause = PausePanel.Instance;
        if (pause.Alive()) BuildDriving(pause!);
    }

    private static void BuildGarage(GarageCanvas garage)
    {
        var window = QuestWindow.Build();
        var anchor = garage.OpenDailyBonusButton;
        var host = anchor?.Transform.Parent?.Parent;
        if (host == null) return;
        var root = Ui.Create("GarageQuestList", host).Place(UiAnchor.TopLeft, 40, 340, QuestViews.CompactWidth, 420);
        root.Pivot = new System.Numerics.Vector2(0, 0);
        ScreenKit.Heading(root, "GarageQuestTitle", WordIDs.quests, 30).At(UiAnchor.TopLeft, 4, 0, 400, 40);
        var column = Ui.Column(root, "GarageQuestItems", 10, TextAnchor.UpperLeft);
        column.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, 0, 46, QuestViews.CompactWidth, 360).Pivot = new System.Numerics.Vector2(0, 0);
        var list = root.GameObject.AddComponent(new QuestListView
        {
            Visibility = QuestVisibility.Garage,
            _container = column.GetComponent<UiRect>(),
            OnOpen = window.Open,
        });
        root.GameObject.AddComponent(new FollowActive { Leader = anchor });
        _ = list;
    }

    private static void BuildDriving(PausePanel pause)
    {
        // The pause panel's quest area is 560 wide; its list leaves 480 for an item beside the scroll bar.
        pause.QuestItemTemplate = c => QuestViews.Full(c, PauseItemWidth);
        // The panel's own object stays hidden until it opens, so its quest area is filled from an object beside it.
        new GameObject("PauseQuestRelay").AddComponent(new PauseQuestRelay { Panel = pause });

        var canvas = Ui.Canvas("QuestHud", HudSortOrder);
        canvas.Navigable = false;
        // Low enough on the left to stay clear of the level and derby panels under the health card.
        var root = Ui.Create("QuestList", canvas).Place(UiAnchor.Left, 30, 160, QuestViews.CompactWidth, 380);
        var column = Ui.Column(root, "QuestItems", 10, TextAnchor.UpperLeft);
        column.GetComponent<UiRect>()!.Fill();
        var done = Ui.Image(root, "QuestCompletedPopup", GameLook.HazardYellow, 16).At(UiAnchor.Top, 0, -70, 440, 60);
        var doneText = Ui.Text(done, "QuestCompletedText", "", 30, GameLook.HazardBlack, bold: true);
        doneText.Fill();
        doneText.BindWord(WordIDs.quest_completed);
        done.GameObject.SetActive(false);
        root.GameObject.AddComponent(new QuestListView
        {
            Visibility = QuestVisibility.Freemode,
            _container = column.GetComponent<UiRect>(),
            _completedPopup = done.GameObject,
            OnOpen = PausePanel.RequestPause,
        });
    }
}

/// <summary>Shows its object only while the leader is shown (the garage's quest list goes with the main window's buttons).</summary>
public sealed class FollowActive : Component
{
    public GameObject? Leader { get; set; }

    public override void LateUpdate()
    {
        var on = Leader.Alive() && Leader!.ActiveInHierarchy;
        foreach (var child in Transform.Children)
            if (child.GameObject.ActiveSelf != on) child.GameObject.SetActive(on);
    }
}

/// <summary>The pause panel's quest area: filled with the free-mode quests, refreshed as they progress.</summary>
public sealed class PauseQuestRelay : Component
{
    private PausePanel? _panel;
    private QuestManager? _manager;

    public PausePanel? Panel { get; set; }

    public override void Start()
    {
        _panel = Panel;
        _manager = QuestManager.Instance;
        if (_panel == null || !_manager.Alive()) return;
        if (SessionData.Instance is { StartMission: true })
        {
            _panel.HideQuestPanel();
            return;
        }
        _panel.InitializeQuestPanel(_manager!.GetQuestsForScene(QuestVisibility.Freemode));
        _manager.OnProgressUpdated += Refresh;
    }

    private void Refresh(QuestType type) => _panel?.UpdateQuestsUI();

    public override void OnDestroy()
    {
        if (_manager != null) _manager.OnProgressUpdated -= Refresh;
    }
}
