namespace CrumpleZone.Platform;

/// <summary>
/// Base of every collision shape. The physics layer fills this in; components receive it in
/// trigger calls as "the other collider".
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and does not push.</summary>
    public virtual bool IsTrigger { get; set; }
}
