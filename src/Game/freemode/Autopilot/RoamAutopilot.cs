using System.Numerics;
using CrumpleZone.Freemode.Collectibles;
using CrumpleZone.Freemode.Maps;

namespace CrumpleZone.Freemode.Autopilot;

/// <summary>
/// The built-in driver of <c>--autopilot roam</c>: it presses the free-roam start panel's start, then drives the
/// player's car along the map's roads at a steady pace, turning off for a pick-up that lies just ahead, taking
/// another road where one ends, and backing out or righting the car when it is stuck.
/// </summary>
public sealed class RoamAutopilot : AutopilotDriver
{
    public const float StartDelay = 0.5f;
    public const float CruiseKmh = 62f;
    public const float LookAhead = 16f;
    public const float PickupReach = 32f;

    private float _elapsed;
    private bool _started;
    private int _road = -1;
    private float _along;
    private float _dir = 1f;
    private readonly AutopilotRecovery _recovery = new();

    public bool Driving => _started;
    /// <summary>Where the driver heads now.</summary>
    public Vector3 Aim { get; private set; }

    public override void Update()
    {
        if (!HasCar()) return;
        if (!AutopilotInput.Started(Car!, ref _elapsed, ref _started, StartDelay)) return;
        Drive(Car!, Time.DeltaTime);
    }

    private void Drive(VehicleController car, float dt)
    {
        if (dt <= 0) return;
        var tf = car.Transform;
        _recovery.RightIfUpsideDown(car, dt);

        Aim = PickAim(tf.Position, tf.Forward);
        var local = tf.InverseTransformPoint(Aim);
        var angle = MathF.Atan2(local.X, local.Z) * MathUtil.Rad2Deg;
        var steer = Math.Clamp(angle / 30f, -1f, 1f);
        var speed = car.Speed;

        if (_recovery.BackOut(dt, out var reverseSteer))
        {
            AutopilotInput.Drive(0f, 1f, reverseSteer);
            return;
        }
        var wanted = CruiseKmh * (1f - 0.6f * MathUtil.Clamp01(MathF.Abs(angle) / 80f));
        var throttle = speed < wanted ? 1f : speed < wanted + 6f ? 0.25f : 0f;
        var brake = speed > wanted + 12f ? 0.6f : 0f;
        AutopilotInput.Drive(throttle, brake, steer);
        _recovery.BackOutIfHeldUp(throttle > 0.5f && MathF.Abs(speed) < 3f, steer, dt);
    }

    /// <summary>A pick-up close ahead, else the point a little way along the road being driven.</summary>
    private Vector3 PickAim(Vector3 pos, Vector3 forward)
    {
        var pickup = NearPickup(pos, forward);
        if (pickup != null) return pickup.Value;
        var net = RoadNetwork.Instance;
        if (net == null || net.Roads.Count == 0) return pos + forward * 20f;
        if (_road < 0 || _road >= net.Roads.Count) Join(net, pos, forward, -1);
        var path = net.Roads[_road];
        // Keep the place along the road in step with the car (searched near the last place only).
        var bestD = _along;
        var best = float.MaxValue;
        for (var d = _along - 20f; d <= _along + 30f; d += 2f)
        {
            var p = path.At(Wrap(path, d)).Point;
            var dist = Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(pos.X, pos.Z));
            if (dist < best) { best = dist; bestD = d; }
        }
        _along = Wrap(path, bestD);
        if (!path.Closed && (_dir > 0 ? path.Length - _along : _along) < 14f)
        {
            Join(net, pos, forward, _road);
            path = net.Roads[_road];
        }
        return path.At(Wrap(path, _along + _dir * LookAhead)).Point;
    }

    private static float Wrap(MapPath path, float d)
    {
        if (!path.Closed || path.Length <= 0) return Math.Clamp(d, 0f, path.Length);
        d %= path.Length;
        return d < 0 ? d + path.Length : d;
    }

    /// <summary>Takes the nearest road other than <paramref name="except"/>, in the direction that lies ahead.</summary>
    private void Join(RoadNetwork net, Vector3 pos, Vector3 forward, int except)
    {
        var best = (Road: -1, Along: 0f, Dist: float.MaxValue);
        for (var r = 0; r < net.Roads.Count; r++)
        {
            if (r == except && net.Roads.Count > 1) continue;
            var path = net.Roads[r];
            for (var d = 0f; d <= path.Length; d += 4f)
            {
                var p = path.At(d).Point;
                var dist = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(pos.X, pos.Z));
                if (dist < best.Dist) best = (r, d, dist);
            }
        }
        if (best.Road < 0) { _dir = -_dir; return; }
        _road = best.Road;
        _along = best.Along;
        var road = net.Roads[_road];
        var ahead = road.At(Wrap(road, _along + LookAhead)).Point - pos;
        var back = road.At(Wrap(road, _along - LookAhead)).Point - pos;
        _dir = Vector3.Dot(ahead, forward) >= Vector3.Dot(back, forward) ? 1f : -1f;
        // An open road whose chosen end is right here: drive it the other way.
        if (!road.Closed && (_dir > 0 ? road.Length - _along : _along) < 14f) _dir = -_dir;
    }

    private static Vector3? NearPickup(Vector3 pos, Vector3 forward)
    {
        Vector3? best = null;
        var bestD = PickupReach;
        foreach (var container in new PickupContainer?[] { CoinsContainer.Instance, SecondCurrencyContainer.Instance })
        {
            if (!container.Alive()) continue;
            foreach (var item in container!.Items)
            {
                if (!item.Alive() || item.Taken) continue;
                var to = item.Transform.Position - pos;
                if (MathF.Abs(to.Y) > 2.5f) continue;
                to.Y = 0;
                var d = to.Length();
                if (d < 0.5f || d >= bestD) continue;
                if (Vector3.Dot(to / d, forward) < 0.75f) continue;
                bestD = d;
                best = item.Transform.Position;
            }
        }
        return best;
    }
}
