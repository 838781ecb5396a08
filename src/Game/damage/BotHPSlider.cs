namespace CrumpleZone.Damage;

/// <summary>
/// The floating health bar over a bot car: a slider with a damage bar that trails it. It lives on the "BotCanvas"
/// object under the car and follows the car on screen; it hides while the car is behind the camera.
/// </summary>
public sealed class BotHPSlider : Component
{
    public const string ObjectName = "BotCanvas";
    public const float TrailDelay = 1f;
    public const float TrailDuration = 0.25f;

    // ---- settings ----

    /// <summary>Its own object (the canvas).</summary>
    public GameObject? canvas { get; set; }
    public UiSlider? _slider { get; set; }
    public UiImage? _damageImage { get; set; }
    /// <summary>The bar (moved over the car).</summary>
    public UiRect? Bar { get; set; }
    /// <summary>Height above the car's origin where the bar floats (m).</summary>
    public float HeightAboveCar { get; set; } = 2.4f;

    /// <summary>Builds the bar as a child of a car.</summary>
    public static BotHPSlider Create(Transform car)
    {
        var go = new GameObject(ObjectName, car);
        var bar = go.AddComponent<BotHPSlider>();
        bar.canvas = go;
        go.AddComponent<UiRect>().Stretch();
        var c = go.AddComponent<Canvas>();
        c.SortOrder = -10;
        c.Raycasts = false;
        c.Navigable = false;

        var frame = Ui.Image(go, "Bar", new Color(0, 0, 0, 150), 6);
        frame.Rect.Place(UiAnchor.TopLeft, 0, 0, 140, 16);
        frame.Rect.Pivot = new Vector2(0.5f, 1f);
        frame.RaycastTarget = false;
        bar.Bar = frame.Rect;

        var damage = Ui.Image(frame, "Damage", new Color(255, 230, 120), 4);
        damage.Rect.Stretch(3, 3, 3, 3);
        damage.FillMethod = FillMethod.Horizontal;
        damage.FillAmount = 1f;
        damage.RaycastTarget = false;
        bar._damageImage = damage;

        bar._slider = Ui.FillBar(frame, "Slider", new Color(230, 60, 50), 3, 4);
        return bar;
    }

    /// <summary>Shows a share of hit points (0..1); the damage bar follows after a second.</summary>
    public void UpdateSliderValue(float value)
    {
        if (!float.IsFinite(value)) value = 0;
        value = Math.Clamp(value, 0f, 1f);
        if (_slider.Alive()) _slider!.SetValueWithoutNotify(value);
        if (_damageImage.Alive())
        {
            Tween.Kill(_damageImage!);
            _damageImage!.TweenFillAmount(value, TrailDuration).SetDelay(TrailDelay).SetUpdate(true);
        }
    }

    /// <summary>Removes the bar.</summary>
    public void DestroyCanvas() => GameObject.Destroy(canvas ?? GameObject);

    public override void LateUpdate()
    {
        if (!Bar.Alive()) return;
        var car = Transform.Parent;
        var cam = Camera.Main;
        var c = GetComponent<Canvas>();
        if (car == null || cam == null || c == null) return;
        var screen = cam.WorldToScreenPoint(car.Position + Vector3.UnitY * HeightAboveCar);
        var visible = screen.Z > 0.5f;
        if (Bar!.GameObject.ActiveSelf != visible) Bar.GameObject.SetActive(visible);
        if (!visible) return;
        Bar.AnchoredPosition = c.ScreenToCanvas(new Vector2(screen.X, screen.Y));
    }
}
