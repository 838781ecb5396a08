using System.Numerics;
using CrumpleZone.Garage.Models;

namespace CrumpleZone.Garage;

/// <summary>
/// A car on the garage's turntable: builds its model the first time the car is shown (before its stats are
/// created, which fit the rims and the paint) and shows the stance the stats ask for. With no vehicle controller on
/// the turntable, the stance is shown by lowering the body over the wheels and tilting the wheels by the camber.
/// </summary>
public sealed class GarageCarModel : Component, ICarStanceView
{
    /// <summary>How far the body moves per metre of suspension travel taken off or added.</summary>
    public const float RideHeightPerTravel = 1f;
    /// <summary>The model's child name, as on every car.</summary>
    public const string ModelChildName = "Model";

    private readonly List<(Transform Wheel, Vector3 Position, Quaternion Rotation)> _wheels = new();
    private Vector3 _bodyPosition;

    public CarModel? Model { get; private set; }

    public float ShownSuspension { get; private set; } = CarStats.DefaultSuspensionDistance;
    public float ShownCamber { get; private set; }

    public override void Awake()
    {
        if (Model != null) return;
        try
        {
            if (!CarModelCatalog.Default.Contains(Name)) return;
            var root = CarModelBuilder.Build(Name, Transform);
            root.Name = ModelChildName;
            Model = root.GetComponent<CarModel>();
            CarRims.AttachTo(GameObject, Model);
            _bodyPosition = root.Transform.LocalPosition;
            if (Model != null)
            {
                foreach (var w in Model.Wheels) _wheels.Add((w, w.LocalPosition, w.LocalRotation));
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or KeyNotFoundException or IOException or ArgumentException)
        {
            // A broken model entry must not cost the player the home screen.
            DebugLog.LogError($"[GarageCarModel].Awake() the model of '{Name}' could not be built: {ex.Message}");
        }
    }

    public void ShowStance(float suspensionDistance, float camber)
    {
        ShownSuspension = suspensionDistance;
        ShownCamber = camber;
        if (Model == null) return;
        var drop = (CarStats.DefaultSuspensionDistance - suspensionDistance) * RideHeightPerTravel;
        Model.Transform.LocalPosition = _bodyPosition - new Vector3(0, drop, 0);
        var tilt = camber * MathF.PI / 180f;
        foreach (var (wheel, position, rotation) in _wheels)
        {
            if (wheel.GameObject.IsDestroyed) continue;
            wheel.LocalPosition = position + new Vector3(0, drop, 0);
            var side = position.X >= 0 ? -1f : 1f;
            wheel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * tilt) * rotation;
        }
    }
}
