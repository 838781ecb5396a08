namespace CrumpleZone.Core;

/// <summary>The car the player drives in this scene, as the driving scene's car container hands it out.</summary>
public interface IPlayerCarSource
{
    /// <summary>The player's car, or null when it is gone.</summary>
    GameObject? CurrentCar { get; }

    /// <summary>The player's car's controller, or null when it is gone.</summary>
    VehicleController? CurrentController { get; }
}

/// <summary>
/// Where code below the driving scenes (car health, repairs, the damage report) finds the player's car: the car
/// container of the scene registers itself in <see cref="Source"/> when it is created and leaves when destroyed.
/// </summary>
public static class PlayerCar
{
    /// <summary>Settings key of the name of the car the container last put in play.</summary>
    public const string CarNameKey = "carName";

    static PlayerCar() => Engine.ResetHooks += () => Source = null;

    /// <summary>The car container of the scene, or null.</summary>
    public static IPlayerCarSource? Source { get; set; }

    private static IPlayerCarSource? Live => Source is Component { IsDestroyed: true } ? null : Source;

    /// <summary>The player's car, or null.</summary>
    public static GameObject? Current => Live?.CurrentCar;

    /// <summary>The player's car's controller, or null.</summary>
    public static VehicleController? Controller => Live?.CurrentController;
}
