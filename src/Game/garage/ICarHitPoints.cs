namespace CrumpleZone.Garage;

/// <summary>The hit points of a car (its health component), whose maximum the car's stats set from durability.</summary>
public interface ICarHitPoints
{
    /// <summary>The most hit points the car has when whole.</summary>
    float originalCarHP { get; set; }
}
