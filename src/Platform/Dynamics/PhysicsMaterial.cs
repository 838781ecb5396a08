namespace CrumpleZone.Platform.Dynamics;

/// <summary>How the values of the two touching surfaces are combined; the higher-ranked mode of the two wins (Maximum over Multiply over Minimum over Average).</summary>
public enum PhysicsMaterialCombine
{
    Average,
    Minimum,
    Multiply,
    Maximum,
}

/// <summary>
/// Surface values of a collider: friction and bounciness. Colliders without a material use
/// <see cref="Default"/> (friction 0.6, no bounce). Friction: the solver uses one friction per contact pair, the two
/// colliders' <see cref="DynamicFriction"/> combined by <see cref="FrictionCombine"/>, fixed when the contact begins;
/// <see cref="StaticFriction"/> is kept for data compatibility. Bounce: a pair bounces by the larger bounciness of its
/// two bodies, a body's being the largest of its colliders' (<see cref="BounceCombine"/> is kept for data compatibility).
/// </summary>
public sealed class PhysicsMaterial
{
    public static readonly PhysicsMaterial Default = new("Default");

    public PhysicsMaterial(string name = "material", float dynamicFriction = 0.6f, float bounciness = 0f)
    {
        Name = name;
        DynamicFriction = dynamicFriction;
        StaticFriction = dynamicFriction;
        Bounciness = bounciness;
    }

    public string Name { get; set; }
    public float DynamicFriction { get; set; }
    public float StaticFriction { get; set; }
    /// <summary>0 = no bounce, 1 = full bounce.</summary>
    public float Bounciness { get; set; }
    public PhysicsMaterialCombine FrictionCombine { get; set; } = PhysicsMaterialCombine.Average;
    public PhysicsMaterialCombine BounceCombine { get; set; } = PhysicsMaterialCombine.Average;

    internal static float Combine(float a, PhysicsMaterialCombine ma, float b, PhysicsMaterialCombine mb)
    {
        var mode = (PhysicsMaterialCombine)Math.Max((int)ma, (int)mb);
        return mode switch
        {
            PhysicsMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicsMaterialCombine.Multiply => a * b,
            PhysicsMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }
}
