namespace CrumpleZone.Damage.Dummy;

/// <summary>
/// The dummy of a car: <see cref="Maneken"/> is the seated figure, <see cref="EjectManeken"/> the ragdoll that
/// waits inactive in the car until it is thrown out. Every car with a dummy can throw it out: at creation an
/// <see cref="EjectableManeken"/> is added when the car has none.
/// </summary>
public sealed class CarManeken : Component, ICarDriverVisibility
{
    /// <summary>The seated dummy figure.</summary>
    public GameObject? Maneken { get; set; }

    /// <summary>The ragdoll, inactive and parented to the car until ejected.</summary>
    public Character? EjectManeken { get; set; }

    /// <summary>The ragdoll has left the car.</summary>
    public bool Ejected => EjectManeken.Alive() && EjectManeken!.Released;

    public override void Awake()
    {
        if (GetComponent<EjectableManeken>() == null) GameObject.AddComponent<EjectableManeken>();
    }

    /// <summary>Hides the seated dummy.</summary>
    public void HideManeken()
    {
        if (Maneken.Alive()) Maneken!.SetActive(false);
    }
}
