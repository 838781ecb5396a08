namespace CrumpleZone.Damage.Dummy;

/// <summary>Where the chosen dummy is kept.</summary>
public static class ManekenKeys
{
    /// <summary>Index of the chosen dummy (int, default 0).</summary>
    public const string Maneken = "Maneken";
    /// <summary>1 until the player first gets into a car in the garage (int, default 1).</summary>
    public const string FirstLaunch = "FirstLaunch";
}

/// <summary>
/// The dummy-choice screen ("ManekenChoose"): the camera slides from dummy to dummy; choosing stores the index under
/// "Maneken" and goes on to the next scene.
/// </summary>
public sealed class ManekenChoose : Component
{
    public const string SceneName = "ManekenChoose";

    public List<Transform> Manekens { get; set; } = new();
    public int i { get; set; }
    /// <summary>The screen's camera slider.</summary>
    public IDummySlideCamera? CS { get; set; }
    public GameObject? Canvas { get; set; }

    public override void Start() => Show();

    public void NextManeken()
    {
        if (Manekens.Count == 0) return;
        i = i + 1 >= Manekens.Count ? 0 : i + 1;
        Show();
    }

    public void PreviousManeken()
    {
        if (Manekens.Count == 0) return;
        i = i - 1 < 0 ? Manekens.Count - 1 : i - 1;
        Show();
    }

    public void ChooseManeken()
    {
        SettingsStore.SetInt(ManekenKeys.Maneken, i);
        SceneNavigation.LoadNext();
        if (Canvas.Alive()) Canvas!.SetActive(false);
    }

    private void Show()
    {
        if (i < 0 || i >= Manekens.Count || CS is not { IsAvailable: true }) return;
        CS.StartSlide(Manekens[i]);
    }
}

/// <summary>Puts the chosen dummy on show at one of two places (the first visit's or the usual one).</summary>
public sealed class ManekenLoader : Component
{
    public List<GameObject> Manekens { get; set; } = new();
    public Transform? SP1 { get; set; }
    public Transform? SP2 { get; set; }

    public override void Start()
    {
        var place = SettingsStore.GetInt(ManekenKeys.FirstLaunch, 1) == 1 ? SP1 : SP2;
        if (place != null) Transform.SetPositionAndRotation(place.Position, place.Rotation);
        var index = SettingsStore.GetInt(ManekenKeys.Maneken, 0);
        if (index >= 0 && index < Manekens.Count && Manekens[index].Alive()) Manekens[index].SetActive(true);
    }
}

/// <summary>Shows every dummy of a car on its first frame.</summary>
public sealed class CarManekenLoad : Component
{
    public List<GameObject> Manekens { get; set; } = new();

    public override void Start()
    {
        foreach (var m in Manekens)
        {
            if (m.Alive()) m.SetActive(true);
        }
    }
}
