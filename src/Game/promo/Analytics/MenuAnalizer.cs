namespace CrumpleZone.Promo;

/// <summary>
/// Sends "buttonClicked" with the button's object name for every press of the buttons of its screen
/// (<see cref="_buttons"/>, set when the screen is built, and those handed to <see cref="InitButtons"/>).
/// </summary>
public sealed class MenuAnalizer : Component
{
    public static MenuAnalizer? Instance { get; private set; }

    static MenuAnalizer() => Engine.ResetHooks += () => Instance = null;

    /// <summary>The buttons of the screen (scene data).</summary>
    public List<UiButton> _buttons { get; set; } = new();

    public override void Awake()
    {
        if (Instance.Alive() && !ReferenceEquals(Instance, this))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Instance = this;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public override void Start() => InitButtons(_buttons);

    /// <summary>Tracks a further list of buttons.</summary>
    public void InitButtons(IEnumerable<UiButton> buttons)
    {
        foreach (var button in buttons)
        {
            if (!button.Alive()) continue;
            var b = button;
            b.OnClick.AddListener(() => TrackButtonClick(b.GameObjectOrNull?.Name ?? ""));
        }
    }

    /// <summary>Sends "buttonClicked" for a button.</summary>
    public void TrackButtonClick(string buttonName) =>
        Analytics.RecordEvent("buttonClicked", new Dictionary<string, object> { ["buttonName"] = buttonName });
}
