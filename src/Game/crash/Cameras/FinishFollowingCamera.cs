using System.Numerics;
using CrumpleZone.Damage.Dummy;

namespace CrumpleZone.Crash.Cameras;

/// <summary>
/// The sliding camera of the finish levels (they run towards decreasing x): once following, it lines up with the
/// target's x, and whenever the target has moved off that x it turns to look at it and moves, in game time, towards
/// <see cref="distance2target"/> further along −x and level with the target's z.
/// </summary>
public sealed class FinishFollowingCamera : Component, IDummyFinishCamera
{
    static FinishFollowingCamera() => Engine.ResetHooks += () => Instance = null;

    public static FinishFollowingCamera? Instance { get; private set; }

    /// <summary>Metres per second of game time.</summary>
    public float SlideSpeed { get; set; } = 10f;
    public float distance2target { get; set; } = 5f;

    public Transform? targetPos { get; set; }
    public bool sliding { get; set; }

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void StartFollow(Transform? target)
    {
        if (target == null || target.GameObject.IsDestroyed) return;
        targetPos = target;
        var p = Transform.Position;
        Transform.Position = p with { X = target.Position.X };
        sliding = true;
    }

    /// <summary>Shows the camera and has it follow <paramref name="target"/>.</summary>
    public void Follow(Transform target)
    {
        GameObject.SetActive(true);
        StartFollow(target);
    }

    public void StopFollow() => sliding = false;

    public override void Update()
    {
        if (!sliding || targetPos == null || targetPos.GameObject.IsDestroyed) return;
        var target = targetPos.Position;
        var pos = Transform.Position;
        if (MathF.Abs(pos.X - target.X) < 1e-4f) return;
        Transform.LookAt(target);
        var goal = new Vector3(pos.X - distance2target, pos.Y, target.Z);
        Transform.Position = MathUtil.MoveTowards(pos, goal, MathF.Max(0f, SlideSpeed) * Time.DeltaTime);
    }
}
