/*
 * Builds the level-choosing menu in code and leaves each button's behaviour to a TestRangeItem
 * component. Build reads the level rows, lays out backdrop, logo and grid, and has BuildItem turn
 * each row into a button wired to that component. All the items share the logo's animator, so it
 * must exist before the grid is filled. After that, a press runs TestRangeItem.LoadLevel, while
 * the back button and the registered back action both go through ToGarage.
 */
using CrumpleZone.UI;

namespace CrumpleZone.Freemode.TestRange;

/// <summary>
/// "TestRange": the test-range menu, opened from the garage's menu. A logo over a grid of numbered level buttons from
/// data/testrange/levels.json (a button per level, its scene name its label; coming soon and closed levels show
/// their pictures and cannot be chosen; the level "1" is always open), and the way back to the garage (the button,
/// Esc or Backspace).
/// </summary>
public static class TestRangeScene
{
    public const string Name = "TestRange";
    public const string AssetPath = "testrange/levels.json";
    /// <summary>
    /// Joined with the scene name to name each button's object, so level "7" becomes
    /// "TestRangeLevel7"; rows that repeat a scene get the same object name.
    /// </summary>
    public const string ItemPrefix = "TestRangeLevel";
    public const string BackButtonName = "TestRangeBack";
    public const string GarageScene = "Garage";
    /// <summary>
    /// Sets both the grid's width in Build and the wrapping in BuildItem, where cells are 250 units
    /// apart.
    /// </summary>
    public const int Columns = 6;

    public sealed record LevelRow
    {
        /// <summary>
        /// A row left blank here is dropped by Read, so it takes no cell in the grid.
        /// </summary>
        public string Scene { get; init; } = "";
        public bool ComingSoon { get; init; }
        public bool Closed { get; init; }
    }

    public sealed record LevelsFile
    {
        [DataRange(0, 60)] public List<LevelRow> Levels { get; init; } = new();
    }

    /// <summary>The menu's levels; a missing or broken file gives the one open level "1", with a log line.</summary>
    public static List<LevelRow> Read() =>
        DataFiles.ReadJson<LevelsFile>(DataFiles.Asset(AssetPath))
            .ValueOr(() => new LevelsFile { Levels = { new LevelRow { Scene = TestRangeItem.AlwaysOpen } } }, "[TestRangeScene].Read()", "only level 1")
            .Levels.Where(l => !string.IsNullOrWhiteSpace(l.Scene)).ToList();

    [GameScene(Name, 960 + 5)]
    public static void Build(Scene scene)
    {
        var t = UiTheme.Current;
        var canvas = Ui.Canvas("TestRangeCanvas", 10);
        canvas.GameObject.Tag = App.SceneLoader.CanvasTag;
        var back = Ui.Image(canvas, "TestRangeBackdrop", new Color(20, 24, 32));
        back.Rect.Stretch();
        back.RaycastTarget = false;
        var stripe = GameLook.Stripes(canvas, "TestRangeStripe");
        stripe.Rect.Place(UiAnchor.StretchTop, 0, 0, 0, 18);

        // The logo: the crash target and the title; it plays "Select" when a level is chosen.
        var logo = Ui.Create("TestRangeLogo", canvas).Place(UiAnchor.Top, 0, 50, 900, 170);
        GameLook.CrashTarget(logo, "LogoTarget", 150).Place(UiAnchor.Left, 20, 0, 150, 150);
        var title = Ui.Text(logo, "TestRangeTitle", "", 96, GameLook.HazardYellow, TextAnchor.MiddleLeft, bold: true);
        title.At(UiAnchor.Left, 200, -16, 700, 110);
        title.BindWord(WordIDs.testrange);
        var note = Ui.Text(logo, "TestRangeNote", "", t.SmallSize + 2, t.TextDim, TextAnchor.MiddleLeft);
        note.At(UiAnchor.Left, 204, 52, 700, 40);
        note.BindWord(WordIDs.testrange_choose);
        var logoAnim = logo.GameObject.AddComponent<UiAnimator>();
        // Grows to 1.12 in 0.18 s and settles back in 0.5 s. The 0.68 s total fits inside
        // TestRangeItem.LoadDelay (1.2 s), so the pulse ends before the level starts loading.
        logoAnim.AddState(TestRangeItem.SelectState, a => Tween.Sequence()
            .Append(a.Transform.TweenScale(new Vector3(1.12f, 1.12f, 1), 0.18f).SetEase(Ease.OutBack))
            .Append(a.Transform.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutCubic)));

        // Can be empty when the file reads well but holds no named level, since the fallback to
        // level "1" covers only a failed read. The loop then adds nothing and the focus goes to
        // the back button.
        var levels = Read();
        var grid = Ui.Create("TestRangeLevels", canvas).Place(UiAnchor.Center, 0, 70, Columns * 250f, 2 * 250f);
        UiButton? first = null;
        for (var i = 0; i < levels.Count; i++)
        {
            var row = levels[i];
            var item = BuildItem(grid, row, i, logoAnim, t);
            // Keeps the first button that can be chosen, in file order, as the starting focus.
            // This relies on BuildItem having already set Interactable.
            if (first == null && item.Interactable) first = item;
        }

        var backButton = ScreenKit.Button(canvas, BackButtonName, WordIDs.back, ToGarage, ButtonStyle.Secondary, 34)
            .At(UiAnchor.BottomLeft, 40, -40, 260, 96);
        UiNavigation.RegisterBack(backButton, ToGarage);
        canvas.GameObject.AddComponent(new SelectOnStart { Target = first ?? backButton });
    }

    private static void ToGarage() => SceneNavigation.Load(GarageScene, nameof(TestRangeScene));

    private static UiButton BuildItem(UiRect grid, LevelRow row, int index, UiAnimator logo, UiTheme t)
    {
        // Columns are centred on the grid: with six, index 0 sits at (0 - 2.5) * 250 = -625 and
        // index 5 at 625. Integer division gives the row, so indexes 0 to 5 have y -125 and index
        // 6 starts the next row at 125.
        var x = (index % Columns - (Columns - 1) / 2f) * 250f;
        var y = (index / Columns) * 250f - 125f;
        // Created before its button because the button's click handler is this item's LoadLevel;
        // it is attached at the end of the method.
        var item = new TestRangeItem
        {
            LevelSceneName = row.Scene,
            ComingSoon = row.ComingSoon,
            Closed = row.Closed,
            ComingSoonSprite = TestRangeArt.ComingSoon,
            ClosedSprite = TestRangeArt.Closed,
            logoAnimator = logo,
        };
        var button = Ui.Button(grid, ItemPrefix + row.Scene, "", item.LoadLevel, ButtonStyle.Primary).At(UiAnchor.Center, x, y, 220, 220);
        button.Label!.GameObject.SetActive(false);
        // Holds the number and the start caption together, so TestRangeItem.Start hides both with
        // one SetActive when the level is unavailable.
        var content = Ui.Create("Content", button).Fill();
        var number = Ui.Text(content, "LevelNumText", TestRangeItem.Label(row.Scene), 96, Color.White, bold: true);
        number.At(UiAnchor.StretchTop, 0, 24, -20, 120);
        number.RaycastTarget = false;
        var play = Ui.Text(content, "PlayText", "", t.SmallSize, new Color(255, 255, 255, 220), bold: true);
        play.At(UiAnchor.StretchBottom, 0, -22, -20, 40);
        play.BindWord(WordIDs.start);
        play.RaycastTarget = false;
        item.Content = content.GameObject;
        item.LevelNumText = number;

        // What an unavailable level says over its picture (outside the content, which it hides).
        if (row.ComingSoon || row.Closed && row.Scene != TestRangeItem.AlwaysOpen)
        {
            var plate = Ui.Image(button, "StatePlate", new Color(6, 8, 12, 210), 10).At(UiAnchor.StretchBottom, 0, -16, -28, 46);
            plate.RaycastTarget = false;
            var state = Ui.Text(plate, "StateText", "", 22, GameLook.HazardYellow, bold: true);
            state.BindWord(row.ComingSoon ? WordIDs.comingsoon : WordIDs.testrange_closed);
            state.RaycastTarget = false;
            // Repeats the number, dimmed, directly on the button, because the one inside the
            // content is hidden for such a level.
            var dim = Ui.Text(button, "StateNumber", TestRangeItem.Label(row.Scene), 64, new Color(255, 255, 255, 120), bold: true);
            dim.At(UiAnchor.StretchTop, 0, 30, -20, 90);
            dim.RaycastTarget = false;
        }

        // Clear fill with only a border, 12 units beyond the 220-unit button on each side. It
        // starts hidden; TestRangeItem.Start shows it if this scene was the last chosen.
        var frame = Ui.Image(button, "LastLoadedLevelFrame", new Color(0, 0, 0, 0), 26).At(UiAnchor.Center, 0, 0, 244, 244);
        frame.BorderThickness = 8;
        frame.BorderColor = GameLook.HazardYellow;
        frame.RaycastTarget = false;
        frame.GameObject.SetActive(false);
        item.LastLoadedLevelFrame = frame.GameObject;
        // Set here as well as in TestRangeItem.Start, because Build checks Interactable as soon as
        // this method returns. A closed "1" stays open, but a "1" marked coming soon does not.
        if (row.ComingSoon || row.Closed && row.Scene != TestRangeItem.AlwaysOpen) button.Interactable = false;
        // Attached last, so the content, number and frame references are in place before the
        // component's Awake and Start use them.
        button.GameObject.AddComponent(item);
        return button;
    }
}

/// <summary>Selects a control on the first frame (so the arrows and Enter work at once).</summary>
public sealed class SelectOnStart : Component
{
    public UiSelectable? Target { get; set; }

    public override void Start() => Target?.Select();
}
