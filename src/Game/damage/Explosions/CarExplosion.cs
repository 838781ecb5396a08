using CrumpleZone.Damage.Breakables;
using CrumpleZone.Garage.Models;

namespace CrumpleZone.Damage.Explosions;

/// <summary>
/// The blast of a wrecked car (and of the bomb car): its body parts fly off, the wheels vanish, fire and smoke burst
/// out, and every car within 15 m — itself included — is thrown: a car of at most 1000 kg, or any car when the blast
/// is the player's, with its mass × 200; a heavier car only by a bot's blast, with its mass × 1. Each car is pushed
/// once. It sits on a child object of the car, tagged like the car, with its effect inactive below it.
/// </summary>
public sealed class CarExplosion : Component, ICarExplosion
{
    public const string ObjectName = "CarExplosion";
    public const float radius = 15f;
    public const float power = 200f;
    public const float UpwardsModifier = 3f;
    /// <summary>Cars up to this mass (kg) are thrown by any blast.</summary>
    public const float LightCarMass = 1000f;
    /// <summary>Force per kilogram a bot's blast gives a heavier car.</summary>
    public const float HeavyCarPowerFromBot = 1f;

    // ---- settings ----

    /// <summary>The effect object, inactive until the blast.</summary>
    public GameObject? explosionFX { get; set; }
    /// <summary>Take the car's tag at the blast (the car may be re-tagged after it was built).</summary>
    public bool FollowCarTag { get; set; } = true;

    // ---- state ----

    public bool Detonated { get; private set; }
    /// <summary>The bodies the blast pushed.</summary>
    public IReadOnlyList<Rigidbody> Pushed { get; private set; } = Array.Empty<Rigidbody>();

    /// <summary>Puts a car explosion on a car, over its engine (the car factory calls it for every car).</summary>
    public static CarExplosion Attach(GameObject car, CarModel? model = null)
    {
        var existing = car.GetComponentInChildren<CarExplosion>(true);
        if (existing != null) return existing;
        var go = new GameObject(ObjectName, car.Transform) { Tag = car.Tag };
        go.Transform.LocalPosition = EnginePlace(model);
        var fx = DestructionEffects.BuildExplosion(go.Transform, 1f);
        return go.AddComponent(new CarExplosion { explosionFX = fx });
    }

    /// <summary>
    /// Sets the blast off: parts, wheels, effect, push. A car goes off once; later calls do nothing (several contacts
    /// of the same hit may ask for it).
    /// </summary>
    public void Detonation()
    {
        if (Detonated) return;
        Detonated = true;
        Audio.LevelAudio.PlaySoundAt("explosion_car", Transform.Position, 1f);
        var controller = GetComponentInParent<VehicleController>();
        if (FollowCarTag && controller.Alive()) GameObject.Tag = controller!.GameObject.Tag;

        CarPartsLink.DisassembleEverything(GameObject);

        if (controller.Alive())
        {
            foreach (var wheel in controller!.Wheels.ToArray())
            {
                if (!wheel.Alive()) continue;
                wheel.SetModelVisible(false);
                if (wheel.Model != null && !wheel.Model.GameObject.IsDestroyed) wheel.Model.GameObject.SetActive(false);
                wheel.GameObject.SetActive(false);
            }
        }

        if (explosionFX.Alive()) explosionFX!.SetActive(true);

        var byPlayer = CompareTag(DestructionTags.Player);
        var byBot = CompareTag(DestructionTags.AI);
        Pushed = ExplosionForce.Push(Transform.Position, radius, UpwardsModifier, CarBodyOf, body =>
        {
            if (body.Mass <= LightCarMass || byPlayer) return body.Mass * power;
            if (byBot) return body.Mass * HeavyCarPowerFromBot;
            return null;
        });
        var carName = controller.Alive() ? controller!.Name : Transform.Parent?.GameObject.Name ?? Name;
        DebugLog.Log($"[CarExplosion].Detonation() '{carName}' pushed {Pushed.Count} car(s)");
    }

    /// <summary>The main body of the car a collider belongs to, or none when it is not part of a car.</summary>
    private static Rigidbody? CarBodyOf(Collider c)
    {
        var car = c.GetComponentInParent<VehicleController>();
        if (!car.Alive()) return null;
        return car!.Rigidbody ?? car.GetComponent<Rigidbody>();
    }

    private static Vector3 EnginePlace(CarModel? model)
    {
        if (model == null) return new Vector3(0, 0.9f, 1.2f);
        var s = model.Design;
        var engineForward = s.Style == BodyStyle.Supercar || s.Style == BodyStyle.Roadster && s.Length < 4.1f ? -0.3f : 0.3f;
        return new Vector3(0, s.Height * 0.55f, s.Length * engineForward);
    }
}
