using CrumpleZone.Freemode.Maps;

namespace CrumpleZone.Freemode.Traffic;

/// <summary>One traffic lane: its route (points every few metres) for the AI drivers, and its cruising speed.</summary>
public sealed class TrafficLane
{
    public const float PointSpacing = 14f;

    public TrafficLane(LaneLayout layout, Transform parent, int index)
    {
        var centre = new MapPath(layout.Points, layout.Closed, 0.3f);
        var offset = new MapPath(centre.Offset(layout.Offset).Select(p => new[] { p.X, p.Z }), false, 0.3f);
        Path = offset;
        Speed = layout.Speed;
        var go = new GameObject("Lane" + index, parent);
        Route = go.AddComponent(new VehicleWaypoints { Loop = layout.Closed });
        var count = Math.Max(2, (int)(offset.Length / PointSpacing));
        var i = 0;
        foreach (var (p, _) in offset.Spread(count))
        {
            var point = new GameObject("P" + i++, go.Transform);
            point.Transform.Position = p;
            Route.Points.Add(point.Transform);
        }
    }

    public MapPath Path { get; }
    public VehicleWaypoints Route { get; }
    public float Speed { get; }

    /// <summary>A place on the lane at a share (0..1) of its length, with the heading of the lane there.</summary>
    public (Vector3 Point, Quaternion Heading) PlaceAt(float share)
    {
        var (p, dir) = Path.At(Path.Length * Math.Clamp(share, 0f, 1f));
        var yaw = MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg;
        return (p, MathUtil.FromEulerDegrees(0, yaw, 0));
    }
}
