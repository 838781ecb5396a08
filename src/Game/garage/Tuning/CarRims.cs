using CrumpleZone.Garage.Models;

namespace CrumpleZone.Garage;

/// <summary>
/// One wheel's rim variants: the rim designs of the garage catalogue, switched by id on the wheel's rim mesh. An id
/// the set does not offer fits the car's own rims, so a stored id from an older table never leaves a bare hub.
/// </summary>
public sealed class CarRims : Component, ICarRims
{
    /// <summary>The wheel's rim renderer.</summary>
    public MeshRenderer? Rim { get; set; }
    public float RimRadius { get; set; }
    public float TyreWidth { get; set; }
    /// <summary>The rims the car comes with (fitted for an unknown id).</summary>
    public int DefaultId { get; set; }

    /// <summary>The rims now fitted.</summary>
    public int CurrentId { get; private set; } = -1;

    public List<int> GetAvailableRimsIds() => GarageCatalog.Default.Rims.Select(r => r.Id).ToList();

    public void SetRims(int id)
    {
        var offer = GarageCatalog.Default.Rim(id) ?? GarageCatalog.Default.Rim(DefaultId);
        if (offer == null || !Rim.Alive()) return;
        Rim!.Mesh = WheelMeshes.Rim(offer.Style, RimRadius, TyreWidth);
        CurrentId = offer.Id;
    }

    /// <summary>Gives every wheel of a built car its rim set (before the car's stats are created, which fit them).</summary>
    public static void AttachTo(GameObject car, CarModel? model)
    {
        if (model == null) return;
        var defaultId = CarStatsTable.Default.TryGet(car.Name, out var entry) ? entry.DefaultRims : (int)model.Design.Rim;
        foreach (var wheel in model.Wheels)
        {
            if (wheel.GameObject.GetComponent<CarRims>() != null) continue;
            var rim = wheel.FindDeep("Rim")?.GameObject.GetComponent<MeshRenderer>();
            if (rim == null || !model.RimRadius.TryGetValue(wheel, out var radius)) continue;
            var front = wheel.LocalPosition.Z > 0;
            wheel.GameObject.AddComponent(new CarRims
            {
                Rim = rim,
                RimRadius = radius,
                TyreWidth = front ? model.Design.Wheels.Front.Width : model.Design.Wheels.Rear.Width,
                DefaultId = defaultId,
            });
        }
    }
}
