using CrumpleZone.Damage.Breakables;

namespace CrumpleZone.Damage.Explosions;

/// <summary>
/// The scene object holding parked cars, one of which is a bomb: on its first frame it finds every car under it
/// (switched off ones too) and turns the one named like the car in play ("carName") into the bomb — switched on,
/// not driven, 7000 kg heavy so a hit does not shove it away, without hit points, and armed with an
/// <see cref="ExplosionTrigger"/>. With no name stored no car matches and nothing happens.
/// </summary>
public sealed class ExplodeCarsContainer : Component
{
    public const float BombMass = 7000f;

    /// <summary>
    /// The side the bomb's blast counts as: "Player" throws every car in reach with full force, as a bomb should
    /// (a blast of no side moves only cars up to 1000 kg).
    /// </summary>
    public string BombBlastTag { get; set; } = DestructionTags.Player;

    /// <summary>The car that was made the bomb, or none.</summary>
    public GameObject? BombCar { get; private set; }

    public override void Start()
    {
        var name = SettingsStore.GetString(PlayerCar.CarNameKey, "");
        var cars = new List<GameObject>();
        foreach (var c in GetComponentsInChildren<VehicleController>(true))
        {
            if (!cars.Contains(c.GameObject)) cars.Add(c.GameObject);
        }
        var car = name.Length == 0 ? null : cars.FirstOrDefault(c => string.Equals(c.Name, name, StringComparison.Ordinal));
        if (car == null)
        {
            DebugLog.Log($"[ExplodeCarsContainer].Start() no parked car named '{name}'");
            return;
        }
        car.SetActive(true);
        var controller = car.GetComponent<VehicleController>();
        if (controller.Alive())
        {
            controller!.CanControl = false;
            controller.IsPlayerCar = false;
        }
        var body = car.GetComponent<Rigidbody>();
        if (body.Alive()) body!.Mass = BombMass;
        var health = car.GetComponent<CarHealth>();
        if (health != null) GameObject.Destroy(health);
        var explosion = car.GetComponentInChildren<CarExplosion>(true);
        if (explosion != null)
        {
            explosion.FollowCarTag = false;
            explosion.GameObject.Tag = BombBlastTag;
        }
        if (car.GetComponent<ExplosionTrigger>() == null) car.AddComponent<ExplosionTrigger>();
        BombCar = car;
    }
}

/// <summary>
/// Arms a parked car as a bomb: on its first frame the car's parts start swinging loose; when the player's car hits
/// it, the player's car stops being driven and the bomb car's own explosion goes off.
/// </summary>
public sealed class ExplosionTrigger : Component
{
    public bool Triggered { get; private set; }

    public override void Start() => CarPartsLink.Sway(GameObject);

    public override void OnCollisionEnter(Collision collision)
    {
        if (!DestructionTags.IsTagged(collision, DestructionTags.Player)) return;
        var player = collision.Rigidbody?.GetComponentInParent<VehicleController>() ?? collision.GameObject.GetComponentInParent<VehicleController>();
        if (player.Alive()) player!.CanControl = false;
        Triggered = true;
        GetComponentInChildren<CarExplosion>(true)?.Detonation();
    }
}
