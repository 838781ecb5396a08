namespace CrumpleZone.Crash;

/// <summary>
/// The bot cars of the head-on test: on its first frame it switches on the one named like the car in play
/// ("carName") and sends it after the player's car.
/// </summary>
public sealed class BotCarContainer : SceneInstance<BotCarContainer>
{
    private Transform? _currCar;

    /// <summary>The bot cars (scene data).</summary>
    public List<GameObject> cars { get; set; } = new();

    /// <summary>The activated bot car, or none.</summary>
    public Transform? currCar => _currCar != null && !_currCar.GameObject.IsDestroyed ? _currCar : null;

    public override void Start()
    {
        var car = CarContainer.SwitchOnChosen(cars, "BotCarContainer", "bot car");
        if (car == null) return;
        _currCar = car.Transform;
        var ai = car.GetComponent<VehicleAI>();
        var player = CarContainer.Instance?.currCar;
        if (ai != null && player != null)
        {
            ai.Target = player.Transform;
            ai.Mode = VehicleAIMode.ChaseTarget;
        }
    }
}
