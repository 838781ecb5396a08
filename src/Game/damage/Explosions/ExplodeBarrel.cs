using CrumpleZone.Damage.Breakables;

namespace CrumpleZone.Damage.Explosions;

/// <summary>
/// An explosive barrel. A car (tagged "Player" or "AI") that touches it sets it off: the barrel's body and collider
/// go, its look is hidden and the blast shown; every car within 5 m loses a hit (<see cref="GameConstants.BarrelExplosionDamage"/>,
/// which the health caps at one hit), the player's car is thrown with its mass × 500 and counts one blown-up barrel
/// for the quests, a bot's with its mass × 50. Each car is hurt, pushed and counted once, however many of its
/// colliders are in reach, and the barrel goes off once even when several contacts arrive in the same step.
/// Three seconds of real time later the barrel object is destroyed.
/// </summary>
public sealed class ExplodeBarrel : Component
{
    public const float radius = 5f;
    public const float power = 500f;
    public const float BotPower = 50f;
    public const float UpwardsModifier = 3f;
    public const float RemoveDelay = 3f;
    /// <summary>Seconds of game time the blast's effect lasts.</summary>
    public const float EffectLifetime = 6f;

    // ---- settings (scene data) ----

    /// <summary>The barrel's visible object.</summary>
    public GameObject? Barrel { get; set; }
    /// <summary>The blast effect, inactive until it goes off.</summary>
    public GameObject? ExplosionEffect { get; set; }

    // ---- state ----

    public Rigidbody? rb { get; private set; }
    public Collider? _collider { get; private set; }
    public bool Exploded { get; private set; }
    /// <summary>The bodies the blast pushed.</summary>
    public IReadOnlyList<Rigidbody> Pushed { get; private set; } = Array.Empty<Rigidbody>();
    /// <summary>The cars the blast hurt.</summary>
    public IReadOnlyList<CarHealth> Damaged { get; private set; } = Array.Empty<CarHealth>();

    public override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        _collider = GetComponent<Collider>();
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (Exploded) return;
        if (DestructionTags.IsTagged(collision, DestructionTags.Player) || DestructionTags.IsTagged(collision, DestructionTags.AI)) Detonation();
    }

    public void Detonation()
    {
        if (Exploded) return;
        Exploded = true;
        var center = Transform.Position;
        Audio.LevelAudio.PlaySoundAt("explosion_barrel", center, 1f);
        if (rb.Alive()) GameObject.Destroy(rb);
        if (_collider.Alive()) GameObject.Destroy(_collider);
        foreach (var c in GetComponentsInChildren<Collider>(true)) GameObject.Destroy(c);
        if (Barrel.Alive()) Barrel!.SetActive(false);
        if (ExplosionEffect.Alive())
        {
            // The blast outlives the barrel: its smoke drifts on after the barrel object has gone.
            ExplosionEffect!.Transform.SetParent(null, true);
            ExplosionEffect.SetActive(true);
            GameObject.Destroy(ExplosionEffect, EffectLifetime);
        }

        var colliders = new List<Collider>();
        Physics.OverlapSphere(center, radius, colliders, Physics.AllLayers, includeTriggers: true);
        var damaged = new List<CarHealth>();
        foreach (var c in colliders)
        {
            if (c.IsDestroyed || c.Name == VehicleAI.DetectorName) continue;
            var health = c.GetComponentInParent<CarHealth>();
            if (health.Alive() && !damaged.Contains(health!))
            {
                damaged.Add(health!);
                health!.DamageCar(GameConstants.BarrelExplosionDamage);
            }
        }
        Damaged = damaged;

        var playerBodies = 0;
        Pushed = ExplosionForce.Push(center, radius, UpwardsModifier,
            c => c.Name == VehicleAI.DetectorName ? null : DestructionTags.BodyOf(c),
            body =>
            {
                if (body.CompareTag(DestructionTags.Player))
                {
                    playerBodies++;
                    return body.Mass * power;
                }
                if (body.CompareTag(DestructionTags.AI)) return body.Mass * BotPower;
                return null;
            });
        // A barrel counts once, however many bodies or colliders of the player's car were in the blast.
        DestructionQuests.Report(QuestType.BlowUpBarrels, playerBodies > 0 ? 1 : 0);
        DebugLog.Log($"[ExplodeBarrel].Detonation() '{Name}' hurt {damaged.Count} car(s), pushed {Pushed.Count} body(ies)");
        StartCoroutine(RemoveLater());
    }

    private IEnumerator RemoveLater()
    {
        yield return new WaitForSecondsRealtime(RemoveDelay);
        GameObject.Destroy(GameObject);
    }
}
