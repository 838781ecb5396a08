/*
 * Builds the dummy choice scene and runs its controls. Build sets up the showroom, puts a
 * DummyChoiceScreen on an object under it, then lays out a canvas whose buttons call that
 * component and whose texts are handed to it. The component builds the player's car in Awake, and
 * Start, Next, Previous and Choose all redraw through Show. Browsing changes only Index and the
 * tint on this car; the stored choice changes in Choose alone, through DummyChoice.Chosen.
 */
using CrumpleZone.Damage.Dummy;
using CrumpleZone.Garage;
using CrumpleZone.Garage.Models;
using CrumpleZone.UI;

namespace CrumpleZone.App;

/// <summary>
/// "ManekenChoose", the dummy choice (from the garage's menu): the player's car on the turntable with its dummy in
/// the driver's seat, arrows through the dummies, CHOOSE stores the one shown under "Maneken" and returns to the
/// garage; Back returns without choosing.
/// </summary>
public static class DummyChoiceScene
{
    public const string Name = ManekenChoose.SceneName;

    [GameScene(Name, 6)]
    public static void Build(Scene scene)
    {
        var holder = GarageScene.BuildShowroomFor(scene);
        var car = new GameObject("DummyCar", holder);
        // The component must exist before BuildScreen, which fills its text fields and binds the
        // buttons to it. Those fields are still null while AddComponent runs.
        var chooser = car.AddComponent(new DummyChoiceScreen());
        BuildScreen(chooser);
    }

    private static void BuildScreen(DummyChoiceScreen chooser)
    {
        var canvas = Ui.Canvas("DummyChoiceCanvas");
        canvas.GameObject.Tag = SceneLoader.CanvasTag;
        canvas.GameObject.AddComponent<SafeAreaCanvas>();
        TopBarBuilder.Build(canvas);
        ScreenKit.Heading(canvas, "DummyTitle", WordIDs.flyingdummy, 60).At(UiAnchor.Top, 0, TopBarBuilder.Height + 30, 1000, 80).Alignment = TextAnchor.MiddleCenter;
        ScreenKit.Button(canvas, "BackButton", WordIDs.back, () => chooser.Back(), ButtonStyle.Secondary, 34).At(UiAnchor.TopLeft, 40, TopBarBuilder.Height + 24, 240, 84);
        ScreenKit.Button(canvas, "PreviousDummyButton", "‹", () => chooser.Previous(), ButtonStyle.Secondary, 90).At(UiAnchor.Left, 40, -10, 110, 180);
        ScreenKit.Button(canvas, "NextDummyButton", "›", () => chooser.Next(), ButtonStyle.Secondary, 90).At(UiAnchor.Right, -40, -10, 110, 180);
        var plate = Ui.Panel(canvas, "DummyPlate").At(UiAnchor.BottomLeft, 40, -40, 620, 160);
        // The plate is only a backdrop, so it is kept from catching pointer input.
        plate.GetComponent<UiImage>()!.RaycastTarget = false;
        GameLook.Stripes(plate, "PlateStripe").At(UiAnchor.StretchLeft, 0, 0, 14, -40);
        chooser.NameText = Ui.Text(plate, "DummyNameText", "", 60, Color.White, TextAnchor.MiddleLeft, bold: true).At(UiAnchor.Left, 48, 0, 540, 90);
        chooser.CountText = Ui.Text(plate, "DummyCountText", "", 30, GameLook.HazardYellow, TextAnchor.MiddleRight, bold: true).At(UiAnchor.TopRight, -28, 18, 160, 40);
        var choose = ScreenKit.Button(canvas, "ChooseDummyButton", WordIDs.confirm, () => chooser.Choose(), ButtonStyle.Primary, 56).At(UiAnchor.BottomRight, -40, -40, 560, 150);
        // The tick is a child of the choose button and is kept as a GameObject, so Show can switch
        // it on and off as a whole.
        chooser.ChosenMark = Ui.Text(choose, "ChosenMark", "✓", 40, Color.White, TextAnchor.MiddleRight, bold: true).At(UiAnchor.Right, -30, 0, 60, 60).GameObject;
    }
}

/// <summary>The dummy choice's controls: the player's car built on the turntable, dressed in the dummy shown.</summary>
public sealed class DummyChoiceScreen : Component
{
    public UiText? NameText { get; set; }
    public UiText? CountText { get; set; }
    public GameObject? ChosenMark { get; set; }

    /// <summary>The dummy shown.</summary>
    public int Index { get; private set; }

    /// <summary>
    /// Stays null when the catalogue does not know the player's car; the screen then still pages
    /// through names, with nothing to dress.
    /// </summary>
    private GameObject? _car;

    public override void Awake()
    {
        // The getter returns 0 for a stored index out of range, so Index starts as a valid
        // position in Looks.
        Index = DummyChoice.Chosen;
        var carName = GameData.PlayerCar;
        if (!CarModelCatalog.Default.Contains(carName)) return;
        _car = CarModelBuilder.Build(carName, Transform);
        DummyRig.Attach(_car, _car.GetComponent<CarModel>());
    }

    public override void Start()
    {
        UiNavigation.RegisterBack(this, Back);
        // Closer to the car than the garage's view, so the driver is seen through the glass.
        foreach (var camera in GameObject.FindObjectsOfType<Camera>())
        {
            var framing = camera.GetComponent<GarageCameraFraming>();
            if (framing != null) framing.Enabled = false;
            camera.Transform.Position = new Vector3(-4.6f, 2.6f, -6.6f);
            camera.Transform.LookAt(new Vector3(0.3f, 0.9f, 0.2f));
        }
        // Searched for upwards from this object, which Build parented to the showroom's holder;
        // without a turntable the speed is left alone.
        var table = GetComponentInParent<ShowroomTurntable>();
        if (table != null) table.DegreesPerSecond = 5f;
        Show();
    }

    /// <summary>
    /// Pairs with the RegisterBack in Start, so the back action does not outlive the screen.
    /// </summary>
    public override void OnDestroy() => UiNavigation.UnregisterBack(this);

    public override void Update()
    {
        // Right and D pressed in the same frame give one step, while Right and Left together
        // cancel out.
        if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.D)) Next();
        if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.A)) Previous();
    }

    public void Next()
    {
        // Wraps from the last dummy to the first. Looks holds at least one entry, because its
        // reader adds a default to an empty list, so the remainder never divides by zero.
        Index = (Index + 1) % DummyChoice.Looks.Count;
        Show();
    }

    public void Previous()
    {
        // Count is added first because C# keeps the sign of a negative remainder: with 4 looks,
        // going back from 0 gives (0 - 1 + 4) % 4 = 3, where -1 % 4 would give -1 and break the
        // lookup in Show.
        Index = (Index - 1 + DummyChoice.Looks.Count) % DummyChoice.Looks.Count;
        Show();
    }

    /// <summary>Stores the dummy shown and goes back to the garage.</summary>
    public void Choose()
    {
        // Stored before Show, which compares Index with the stored choice to decide on the tick.
        DummyChoice.Chosen = Index;
        Show();
        Back();
    }

    public void Back() => SceneLoader.Instance?.LoadLevelByName(SceneLoader.GarageScene);

    private void Show()
    {
        if (_car != null) DummyChoice.Dress(_car, Index);
        var looks = DummyChoice.Looks;
        if (NameText.Alive()) NameText!.Text = looks[Index].Name;
        // The count is one-based: Index 0 of 4 looks reads "1/4".
        if (CountText.Alive()) CountText!.Text = (Index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + looks.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (ChosenMark.Alive()) ChosenMark!.SetActive(Index == DummyChoice.Chosen);
    }
}
