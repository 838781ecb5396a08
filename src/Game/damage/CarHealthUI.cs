namespace CrumpleZone.Damage;

/// <summary>
/// The player's health and nitro on the level HUD: a health slider with a damage bar that trails it, a nitro slider,
/// a car diagram with four sides and the repair icon, which calls for attention at half health or less. The nitro
/// slider follows the player's controller after every frame and stands still once the controller is gone (a wreck).
/// </summary>
public sealed class CarHealthUI : Component
{
    public const float TrailDelay = 1f;
    public const float TrailDuration = 0.25f;
    public const string AttentionState = "attention";

    static CarHealthUI() => Engine.ResetHooks += () =>
    {
        UIManager = null;
        Instance = null;
    };

    /// <summary>The HUD's health component, published at creation.</summary>
    public static CarHealthUI? UIManager { get; private set; }
    /// <summary>Its object.</summary>
    public static GameObject? Instance { get; private set; }

    // ---- settings ----

    public UiSlider? CarHealthSlider { get; set; }
    public UiSlider? CarNitroSlider { get; set; }
    /// <summary>A filled image that trails the health slider.</summary>
    public UiImage? _damageImage { get; set; }
    public UiImage? front { get; set; }
    public UiImage? back { get; set; }
    public UiImage? left { get; set; }
    public UiImage? right { get; set; }
    /// <summary>The repair button's icon and its looping attention animation.</summary>
    public UiAnimator? RepairIcon { get; set; }
    public Color color_default { get; set; } = new(255, 255, 255, 255);
    public Color color_1 { get; set; } = Color.FromFloats(1f, 0.75f, 0.75f, 1f);
    public Color color_2 { get; set; } = Color.FromFloats(1f, 0.5f, 0.5f, 1f);
    public Color color_3 { get; set; } = Color.FromFloats(1f, 0.25f, 0.25f, 1f);
    public Color color_4 { get; set; } = Color.FromFloats(1f, 0f, 0f, 1f);

    // ---- state ----

    /// <summary>The player's controller, taken on the first frame; null once it is gone.</summary>
    public VehicleController? controllerV3 { get; private set; }

    public override void Awake()
    {
        UIManager = this;
        Instance = GameObject;
    }

    public override void OnDestroy()
    {
        if (UIManager != this) return;
        UIManager = null;
        Instance = null;
    }

    public override void Start() => controllerV3 = PlayerCar.Controller;

    /// <summary>Forwards a health change to the HUD, when there is one. The side stages are not shown.</summary>
    public static void UpdateCarHealthUI(float carHp, float maxHp, int front_stage, int back_stage, int left_stage, int right_stage)
    {
        var ui = UIManager;
        if (ui.Alive()) ui!.UpdateCarHPSlider(carHp, maxHp);
    }

    public void UpdateCarHPSlider(float hp, float max)
    {
        if (!CarHealthSlider.Alive()) return;
        CarHealthSlider!.MaxValue = max;
        CarHealthSlider.SetValueWithoutNotify(hp);
        var share = max > 0 ? hp / max : 0f;
        if (_damageImage.Alive())
        {
            Tween.Kill(_damageImage!);
            _damageImage!.TweenFillAmount(share, TrailDuration).SetDelay(TrailDelay).SetUpdate(true);
        }
        if (!RepairIcon.Alive()) return;
        if (max > 0 && hp * 100f / max <= 50f)
        {
            if (RepairIcon!.CurrentState != AttentionState || !RepairIcon.IsPlaying) RepairIcon.Play(AttentionState);
        }
        else
        {
            RepairIcon!.Stop();
            RepairIcon.Transform.LocalScale = new Vector3(0.8f);
            var img = RepairIcon.GetComponent<UiImage>();
            if (img != null) img.Alpha = 1f;
        }
    }

    /// <summary>Nitro share above the reserve, 0..1 (0 without a full tank above the reserve).</summary>
    public static float NitroShare(float nitro, float fullNitro)
    {
        var range = fullNitro - VehicleController.NitroReserve;
        return range > 0 ? Math.Clamp((nitro - VehicleController.NitroReserve) / range, 0f, 1f) : 0f;
    }

    public override void LateUpdate()
    {
        var c = controllerV3;
        if (!c.Alive())
        {
            controllerV3 = null;
            return;
        }
        if (CarNitroSlider.Alive()) CarNitroSlider!.SetValueWithoutNotify(NitroShare(c!.Nitro, c.FullNitro));
    }

    /// <summary>Colours a side of the car diagram by its damage stage 0..4.</summary>
    public void UpdateDiagramPartColor(UiImage? image, int stage)
    {
        if (!image.Alive()) return;
        image!.Color = stage switch
        {
            1 => color_1,
            2 => color_2,
            3 => color_3,
            4 => color_4,
            _ => color_default,
        };
    }

    /// <summary>Builds a plain health block (health and nitro bars, diagram and repair icon) under a HUD object.</summary>
    public static CarHealthUI Create(UiParent parent)
    {
        var root = Ui.Create("CarHP", parent);
        root.Place(UiAnchor.TopLeft, 40, 40, 520, 150);
        var ui = root.GameObject.AddComponent<CarHealthUI>();

        var healthTrack = Ui.Image(root, "HealthTrack", new Color(0, 0, 0, 150), 10);
        healthTrack.Rect.Place(UiAnchor.TopLeft, 130, 20, 380, 34);
        var damage = Ui.Image(healthTrack, "Damage", new Color(255, 220, 120), 8);
        damage.Rect.Stretch(4, 4, 4, 4);
        damage.FillMethod = FillMethod.Horizontal;
        damage.FillAmount = 1f;
        ui._damageImage = damage;
        ui.CarHealthSlider = Bar(healthTrack, "Health", new Color(220, 60, 50));

        var nitroTrack = Ui.Image(root, "NitroTrack", new Color(0, 0, 0, 150), 10);
        nitroTrack.Rect.Place(UiAnchor.TopLeft, 130, 70, 380, 24);
        ui.CarNitroSlider = Bar(nitroTrack, "Nitro", new Color(70, 160, 255));
        ui.CarNitroSlider.MaxValue = 1f;

        var diagram = Ui.Create("Diagram", root);
        diagram.Place(UiAnchor.TopLeft, 20, 10, 90, 130);
        ui.front = Side(diagram, "Front", 15, 0, 60, 20);
        ui.back = Side(diagram, "Back", 15, 110, 60, 20);
        ui.left = Side(diagram, "Left", 0, 22, 14, 86);
        ui.right = Side(diagram, "Right", 76, 22, 14, 86);

        var icon = Ui.Image(root, "RepairIcon", new Color(255, 200, 60), 18);
        icon.Rect.Place(UiAnchor.TopLeft, 130, 104, 40, 40);
        // The icon is the repair button: it pays the repair, or offers a video when the money is short.
        var price = Ui.Text(root, "RepairPrice", "", 20, new Color(255, 200, 60), TextAnchor.MiddleLeft, bold: true);
        price.Rect.Place(UiAnchor.TopLeft, 178, 104, 120, 40);
        price.RaycastTarget = false;
        var repair = icon.GameObject.AddComponent(new RepairButton { _priceText = price, _priceObj = price.GameObject });
        var button = icon.GameObject.AddComponent<UiButton>();
        button.Navigable = false;
        button.OnClick.AddListener(repair.RepairButtonClick);
        var anim = icon.GameObject.AddComponent<UiAnimator>();
        anim.AddState(AttentionState, a => UiAnimations.Pulse(a.Transform, 1.15f, 0.4f));
        ui.RepairIcon = anim;
        return ui;
    }

    private static UiSlider Bar(UiImage track, string name, Color color) => Ui.FillBar(track, name, color, 4, 8);

    private static UiImage Side(UiRect diagram, string name, float x, float y, float w, float h)
    {
        var img = Ui.Image(diagram, name, Color.White, 4);
        img.Rect.Place(UiAnchor.TopLeft, x, y, w, h);
        img.RaycastTarget = false;
        return img;
    }
}
