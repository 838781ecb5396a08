using CrumpleZone.Garage.Models;

namespace CrumpleZone.Garage;

/// <summary>The tuning a car's body gets from its model: mass, drive and brakes from its size and its style's row of
/// the physics table (data/cars/physics.json).</summary>
public static class CarTuning
{
    // A car's mass scales with its length against its style's reference length, within these shares.
    private const float MinLengthScale = 0.85f;
    private const float MaxLengthScale = 1.25f;
    /// <summary>Wheel radius (m) the drive ratio and brakes are given for, taken when the model has no sane one.</summary>
    private const float ReferenceWheelRadius = 0.33f;
    private const float MinWheelRadius = 0.1f;
    /// <summary>The drive ratio grows as (mass / this)^<see cref="DriveRatioMassExponent"/>.</summary>
    private const float DriveRatioReferenceMass = 1300f;
    private const float DriveRatioMassExponent = 0.8f;
    /// <summary>Brakes grow with mass from this reference (kg).</summary>
    private const float BrakeReferenceMass = 1400f;
    /// <summary>Frontal area: this share of width × height, at least <see cref="MinFrontalArea"/> m²; the tuning's
    /// air drag is for <see cref="OrdinaryFrontalArea"/> m².</summary>
    private const float FrontalAreaShare = 0.85f;
    private const float MinFrontalArea = 1.2f;
    private const float OrdinaryFrontalArea = 2.16f;

    /// <summary>
    /// Body mass, drive and brakes from a car's size and its style's row of the physics table. The engine, nitro
    /// and steering values are the stats' business; the drive ratio grows with mass and wheel size so that heavy
    /// cars still pull away and the top speeds the stats ask for are reached.
    /// </summary>
    public static VehicleTuning For(CarDesign design)
    {
        var style = CarPhysicsTable.Default.For(design.Style);
        var plain = new VehicleTuning();
        var mass = style.Mass * Math.Clamp(design.Length / style.ReferenceLength, MinLengthScale, MaxLengthScale);
        var radius = 0.5f * (design.Wheels.Front.Radius + design.Wheels.Rear.Radius);
        if (!(radius > MinWheelRadius)) radius = ReferenceWheelRadius;
        var driveRatio = MathF.Pow(mass / DriveRatioReferenceMass, DriveRatioMassExponent) * (radius / ReferenceWheelRadius);
        var area = MathF.Max(MinFrontalArea, design.Width * design.Height * FrontalAreaShare);
        var airDrag = plain.AirDrag * area / OrdinaryFrontalArea;
        var brakeScale = mass / BrakeReferenceMass;
        plain.Mass = mass;
        plain.DriveTrain = style.DriveTrain;
        plain.DriveRatio = driveRatio;
        plain.AirDrag = airDrag;
        plain.BrakeTorque = plain.BrakeTorque * brakeScale * (radius / ReferenceWheelRadius);
        plain.HandbrakeTorque = plain.HandbrakeTorque * brakeScale * (radius / ReferenceWheelRadius);
        plain.Downforce = style.Downforce;
        return plain;
    }
}
