using CrumpleZone.Damage.Dummy;

namespace CrumpleZone.Crash.Cameras;

/// <summary>
/// The sliding camera of the finish levels (they run along <see cref="Along"/>, decreasing x unless set): once
/// following, it lines up with the target along the level, and whenever the target has moved off that line it turns
/// to look at it and moves, in game time, towards <see cref="distance2target"/> further along the level and level
/// with the target across it.
/// </summary>
public sealed class FinishFollowingCamera : SceneInstance<FinishFollowingCamera>, IDummyFinishCamera
{
    /// <summary>Metres per second of game time.</summary>
    public float SlideSpeed { get; set; } = 10f;
    public float distance2target { get; set; } = 5f;
    /// <summary>The way the level runs (flat).</summary>
    public Vector3 Along { get; set; } = -Vector3.UnitX;

    public Transform? targetPos { get; set; }
    public bool sliding { get; set; }

    public void StartFollow(Transform? target)
    {
        if (target == null || target.GameObject.IsDestroyed) return;
        targetPos = target;
        var p = Transform.Position;
        var a = Axis;
        Transform.Position = p + a * Vector3.Dot(target.Position - p, a);
        sliding = true;
    }

    /// <summary>Shows the camera and has it follow <paramref name="target"/>.</summary>
    public void Follow(Transform target)
    {
        GameObject.SetActive(true);
        StartFollow(target);
    }

    public void StopFollow() => sliding = false;

    private Vector3 Axis => Along with { Y = 0 } is { } flat && flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : -Vector3.UnitX;

    public override void Update()
    {
        if (!sliding || targetPos == null || targetPos.GameObject.IsDestroyed) return;
        var target = targetPos.Position;
        var pos = Transform.Position;
        var a = Axis;
        if (MathF.Abs(Vector3.Dot(target - pos, a)) < 1e-4f) return;
        Transform.LookAt(target);
        var across = new Vector3(a.Z, 0, -a.X);
        var goal = pos + a * distance2target;
        goal += across * Vector3.Dot(target - goal, across);
        Transform.Position = MathUtil.MoveTowards(pos, goal, MathF.Max(0f, SlideSpeed) * Time.DeltaTime);
    }
}
