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

    /// <summary>
    /// The look of one particle system of an effect; what is left unset keeps the engine preset's value. Burst systems
    /// emit only when the effect plays (rate 0), continuous ones keep emitting while it is on.
    /// </summary>
    private sealed record Look(
        float? Rate = null, float? Lifetime = null, float? StartSize = null, float? EndSize = null, float? StartSpeed = null,
        float? Spread = null, Vector3? Gravity = null, Color? StartColor = null, Color? EndColor = null);

    /// <summary>A particle system of the preset <paramref name="kind"/> on a new child, given its look, not playing by itself.</summary>
    private static ParticleSystem Part(GameObject root, string name, ParticleKind kind, Look look, float height = 0f)
    {
        var go = new GameObject(name, root.Transform);
        if (height != 0f) go.Transform.LocalPosition = new Vector3(0, height, 0);
        var system = ParticleSystem.Preset(go, kind);
        system.PlayOnAwake = false;
        if (look.Rate is { } rate) system.Rate = rate;
        if (look.Lifetime is { } lifetime) system.Lifetime = lifetime;
        if (look.StartSize is { } startSize) system.StartSize = startSize;
        if (look.EndSize is { } endSize) system.EndSize = endSize;
        if (look.StartSpeed is { } speed) system.StartSpeed = speed;
        if (look.Spread is { } spread) system.Spread = spread;
        if (look.Gravity is { } gravity) system.Gravity = gravity;
        if (look.StartColor is { } startColor) system.StartColor = startColor;
        if (look.EndColor is { } endColor) system.EndColor = endColor;
        return system;
    }

    /// <summary>An effect's root object: inactive, with the burst player that switching it on starts.</summary>
    private static (GameObject Root, BurstEffect Burst) EffectRoot(Transform parent, string name, float playFor)
    {
        var root = new GameObject(name, parent);
        root.SetActive(false);
        return (root, root.AddComponent(new BurstEffect { PlayFor = playFor }));
    }

    /// <summary>An explosion effect object built in place (not pooled), inactive: switching it on plays it.</summary>
    public static GameObject BuildExplosion(Transform parent, float scale)
    {
        var (root, burst) = EffectRoot(parent, "ExplosionFX", 4f * scale);
        burst.Bursts.Add((Part(root, "Fireball", ParticleKind.Fire, new Look(
            Rate: 0, Lifetime: 0.9f, StartSize: 1.8f * scale, EndSize: 3.6f * scale, StartSpeed: 6f * scale, Spread: 0.85f,
            Gravity: new Vector3(0, 3f, 0), StartColor: new Color(255, 214, 120, 255), EndColor: new Color(190, 40, 10, 0))),
            (int)(60 * scale) + 10));
        burst.Bursts.Add((Part(root, "Sparks", ParticleKind.Sparks, new Look(
            StartSpeed: 14f * scale, Lifetime: 0.9f, StartSize: 0.14f)),
            (int)(50 * scale) + 10));
        burst.Bursts.Add((Part(root, "Smoke", ParticleKind.Smoke, new Look(
            Rate: 0, Lifetime: 3.2f, StartSize: 1.6f * scale, EndSize: 6f * scale, StartSpeed: 3f * scale, Spread: 0.7f,
            Gravity: new Vector3(0, 1.2f, 0), StartColor: new Color(52, 48, 46, 220), EndColor: new Color(80, 78, 76, 0)), 0.6f * scale),
            (int)(30 * scale) + 6));
        burst.Continuous.Add(Part(root, "SmokeColumn", ParticleKind.Smoke, new Look(
            Rate: 14f * scale + 4f, Lifetime: 3.5f, StartSize: 1.2f * scale, EndSize: 4.5f * scale, StartSpeed: 2.2f, Spread: 0.25f,
            StartColor: new Color(40, 38, 38, 200), EndColor: new Color(90, 88, 86, 0)), 0.4f * scale));
        burst.Continuous.Add(Part(root, "Flames", ParticleKind.Fire, new Look(
            Rate: 30f * scale + 6f, StartSize: 0.9f * scale, EndSize: 0.2f)));
        return root;
    }

    private static GameObject BuildDust(Transform parent)
    {
        var (root, burst) = EffectRoot(parent, "DustFX", 0);
        // A cloud the size of a car: it hangs in the air while the pieces fall, and reads well in slow motion.
        burst.Bursts.Add((Part(root, "Dust", ParticleKind.Dust, new Look(
            Rate: 0, Lifetime: 2.6f, StartSize: 1.2f, EndSize: 4.6f, StartSpeed: 3.2f, Spread: 1f,
            Gravity: new Vector3(0, 0.35f, 0), StartColor: new Color(184, 168, 146, 180), EndColor: new Color(196, 184, 166, 0))), 44));
        burst.Bursts.Add((Part(root, "Chips", ParticleKind.Shards, new Look(
            StartColor: new Color(168, 84, 60, 255), EndColor: new Color(140, 70, 50, 0), StartSize: 0.14f)), 24));
        return root;
    }

    private static GameObject BuildChips(Transform parent, string name, Color color, ParticleKind kind)
    {
        var (root, burst) = EffectRoot(parent, name + "FX", 0);
        var look = new Look(Rate: 0, StartColor: color, EndColor: new Color(color.R, color.G, color.B, 0));
        // Splinters fall as pieces rather than hang as a cloud.
        if (kind == ParticleKind.Dust)
            look = look with { Gravity = new Vector3(0, -9.8f, 0), StartSize = 0.16f, EndSize = 0.12f, StartSpeed = 4f, Spread = 1f, Lifetime = 1.2f };
        burst.Bursts.Add((Part(root, name, kind, look), 30));
        return root;
    }
}
