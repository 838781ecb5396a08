namespace CrumpleZone.Platform.Runtime;

/// <summary>Keeps its object at a target's position plus an offset (after every frame); without a target it stays put.</summary>
public sealed class FollowTarget : Component
{
    public Transform? Target { get; set; }
    /// <summary>World offset from the target.</summary>
    public Vector3 Offset { get; set; }

    public override void LateUpdate()
    {
        var t = Target;
        if (t == null || t.GameObject.IsDestroyed) return;
        Transform.Position = t.Position + Offset;
    }
}
