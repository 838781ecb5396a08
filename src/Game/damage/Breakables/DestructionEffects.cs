using System.Numerics;

namespace CrumpleZone.Damage.Breakables;

/// <summary>
/// The effect templates of destruction, built from the engine's particle presets: the fireball of an explosion with
/// its smoke, brick dust, wood splinters, sparks and glass. Each template object carries a <see cref="BurstEffect"/>
/// and replays when the pool hands it out again.
/// </summary>
public static class DestructionEffects
{
    /// <summary>A fireball with sparks and a dark smoke column (barrels, cars).</summary>
    public static readonly EffectTemplate Explosion = new("Explosion", parent => BuildExplosion(parent, 1f));

    /// <summary>A smaller blast (a barrel's).</summary>
    public static readonly EffectTemplate SmallExplosion = new("SmallExplosion", parent => BuildExplosion(parent, 0.6f));

    /// <summary>A puff of dust where a wall or block gives way.</summary>
    public static readonly EffectTemplate Dust = new("Dust", BuildDust);

    /// <summary>Wood splinters (crates, fences).</summary>
    public static readonly EffectTemplate Splinters = new("Splinters", parent => BuildChips(parent, "Splinters", new Color(176, 128, 74), ParticleKind.Dust));

    /// <summary>A shower of sparks (metal props).</summary>
    public static readonly EffectTemplate Sparks = new("Sparks", parent => BuildChips(parent, "Sparks", new Color(255, 220, 140), ParticleKind.Sparks));

    /// <summary>Glass shards (windows, lamps).</summary>
    public static readonly EffectTemplate Glass = new("Glass", parent => BuildChips(parent, "Glass", new Color(205, 232, 255, 230), ParticleKind.Shards));

    /// <summary>An explosion effect object built in place (not pooled), inactive: switching it on plays it.</summary>
    public static GameObject BuildExplosion(Transform parent, float scale)
    {
        var root = new GameObject("ExplosionFX", parent);
        root.SetActive(false);
        var burst = root.AddComponent(new BurstEffect { PlayFor = 4f * scale });

        var fire = new GameObject("Fireball", root.Transform);
        var fireball = ParticleSystem.Preset(fire, ParticleKind.Fire);
        fireball.PlayOnAwake = false;
        fireball.Rate = 0;
        fireball.Lifetime = 0.9f;
        fireball.StartSize = 1.8f * scale;
        fireball.EndSize = 3.6f * scale;
        fireball.StartSpeed = 6f * scale;
        fireball.Spread = 0.85f;
        fireball.Gravity = new Vector3(0, 3f, 0);
        fireball.StartColor = new Color(255, 214, 120, 255);
        fireball.EndColor = new Color(190, 40, 10, 0);
        burst.Bursts.Add((fireball, (int)(60 * scale) + 10));

        var sparks = new GameObject("Sparks", root.Transform);
        var sparkSystem = ParticleSystem.Preset(sparks, ParticleKind.Sparks);
        sparkSystem.PlayOnAwake = false;
        sparkSystem.StartSpeed = 14f * scale;
        sparkSystem.Lifetime = 0.9f;
        sparkSystem.StartSize = 0.14f;
        burst.Bursts.Add((sparkSystem, (int)(50 * scale) + 10));

        var smoke = new GameObject("Smoke", root.Transform);
        smoke.Transform.LocalPosition = new Vector3(0, 0.6f * scale, 0);
        var smokeBurst = ParticleSystem.Preset(smoke, ParticleKind.Smoke);
        smokeBurst.PlayOnAwake = false;
        smokeBurst.Rate = 0;
        smokeBurst.Lifetime = 3.2f;
        smokeBurst.StartSize = 1.6f * scale;
        smokeBurst.EndSize = 6f * scale;
        smokeBurst.StartSpeed = 3f * scale;
        smokeBurst.Spread = 0.7f;
        smokeBurst.Gravity = new Vector3(0, 1.2f, 0);
        smokeBurst.StartColor = new Color(52, 48, 46, 220);
        smokeBurst.EndColor = new Color(80, 78, 76, 0);
        burst.Bursts.Add((smokeBurst, (int)(30 * scale) + 6));

        var column = new GameObject("SmokeColumn", root.Transform);
        column.Transform.LocalPosition = new Vector3(0, 0.4f * scale, 0);
        var columnSystem = ParticleSystem.Preset(column, ParticleKind.Smoke);
        columnSystem.PlayOnAwake = false;
        columnSystem.Rate = 14f * scale + 4f;
        columnSystem.Lifetime = 3.5f;
        columnSystem.StartSize = 1.2f * scale;
        columnSystem.EndSize = 4.5f * scale;
        columnSystem.StartSpeed = 2.2f;
        columnSystem.Spread = 0.25f;
        columnSystem.StartColor = new Color(40, 38, 38, 200);
        columnSystem.EndColor = new Color(90, 88, 86, 0);
        burst.Continuous.Add(columnSystem);

        var flames = new GameObject("Flames", root.Transform);
        var flameSystem = ParticleSystem.Preset(flames, ParticleKind.Fire);
        flameSystem.PlayOnAwake = false;
        flameSystem.Rate = 30f * scale + 6f;
        flameSystem.StartSize = 0.9f * scale;
        flameSystem.EndSize = 0.2f;
        burst.Continuous.Add(flameSystem);
        return root;
    }

    private static GameObject BuildDust(Transform parent)
    {
        var root = new GameObject("DustFX", parent);
        root.SetActive(false);
        var burst = root.AddComponent(new BurstEffect { PlayFor = 0 });
        var dust = ParticleSystem.Preset(new GameObject("Dust", root.Transform), ParticleKind.Dust);
        dust.PlayOnAwake = false;
        dust.Rate = 0;
        // A cloud the size of a car: it hangs in the air while the pieces fall, and reads well in slow motion.
        dust.Lifetime = 2.6f;
        dust.StartSize = 1.2f;
        dust.EndSize = 4.6f;
        dust.StartSpeed = 3.2f;
        dust.Spread = 1f;
        dust.Gravity = new Vector3(0, 0.35f, 0);
        dust.StartColor = new Color(184, 168, 146, 180);
        dust.EndColor = new Color(196, 184, 166, 0);
        burst.Bursts.Add((dust, 44));
        var chips = ParticleSystem.Preset(new GameObject("Chips", root.Transform), ParticleKind.Shards);
        chips.PlayOnAwake = false;
        chips.StartColor = new Color(168, 84, 60, 255);
        chips.EndColor = new Color(140, 70, 50, 0);
        chips.StartSize = 0.14f;
        burst.Bursts.Add((chips, 24));
        return root;
    }

    private static GameObject BuildChips(Transform parent, string name, Color color, ParticleKind kind)
    {
        var root = new GameObject(name + "FX", parent);
        root.SetActive(false);
        var burst = root.AddComponent(new BurstEffect { PlayFor = 0 });
        var system = ParticleSystem.Preset(new GameObject(name, root.Transform), kind);
        system.PlayOnAwake = false;
        system.Rate = 0;
        system.StartColor = color;
        system.EndColor = new Color(color.R, color.G, color.B, 0);
        if (kind == ParticleKind.Dust)
        {
            system.Gravity = new Vector3(0, -9.8f, 0);
            system.StartSize = 0.16f;
            system.EndSize = 0.12f;
            system.StartSpeed = 4f;
            system.Spread = 1f;
            system.Lifetime = 1.2f;
        }
        burst.Bursts.Add((system, 30));
        return root;
    }
}
