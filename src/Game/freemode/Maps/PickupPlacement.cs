using CrumpleZone.Crash.Levels;

namespace CrumpleZone.Freemode.Maps;

/// <summary>Where the pick-ups of a group lie: a group's shape spread into exactly its count of points.</summary>
public static class PickupPlacement
{
    /// <summary>Height of a pick-up above a road.</summary>
    public const float RoadHeight = 1.2f;

    public static List<Vector3> Positions(PickupGroupLayout g, IReadOnlyList<RoadLayout> roads)
    {
        var count = Math.Max(1, g.Count);
        var at = CrashLevelLayout.V3(g.At, new Vector3(0, RoadHeight, 0));
        var to = g.To is { Length: 3 } ? CrashLevelLayout.V3(g.To) : at;
        var list = new List<Vector3>(count);
        switch (g.Shape)
        {
            case PickupShape.Ring:
                for (var i = 0; i < count; i++)
                {
                    var a = MathF.Tau * i / count;
                    list.Add(at + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * g.Radius);
                }
                break;
            case PickupShape.Grid:
                var side = (int)MathF.Ceiling(MathF.Sqrt(count));
                for (var i = 0; i < count; i++)
                {
                    var x = i % side - (side - 1) * 0.5f;
                    var z = i / side - (side - 1) * 0.5f;
                    list.Add(at + new Vector3(x, 0, z) * g.Spacing);
                }
                break;
            case PickupShape.Road when g.Road < roads.Count:
                var road = roads[g.Road];
                var path = new MapPath(road.Points, road.Closed, at.Y);
                foreach (var (p, _) in path.Spread(count)) list.Add(p);
                break;
            case PickupShape.Arc:
                for (var i = 0; i < count; i++)
                {
                    var t = count == 1 ? 0.5f : (float)i / (count - 1);
                    list.Add(Vector3.Lerp(at, to, t) + new Vector3(0, 4f * g.Height * t * (1 - t), 0));
                }
                break;
            default:
                for (var i = 0; i < count; i++) list.Add(Vector3.Lerp(at, to, count == 1 ? 0f : (float)i / (count - 1)));
                break;
        }
        // A road group of a missing road still has its count: the pieces stand in a row at its start point.
        for (var i = list.Count; i < count; i++) list.Add(at + new Vector3(0, 0, i * g.Spacing));
        return list;
    }

    /// <summary>How many pick-ups of a kind the layout lays out.</summary>
    public static int Count(MapLayout layout, PickupKind kind) => layout.Pickups.Where(g => g.Kind == kind).Sum(g => Math.Max(1, g.Count));
}
