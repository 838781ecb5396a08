namespace CrumpleZone.Freemode.Maps;

/// <summary>The map's roads as paths, for whatever drives along them (the roam autopilot).</summary>
public sealed class RoadNetwork : SceneInstance<RoadNetwork>
{
    public List<MapPath> Roads { get; set; } = new();

    /// <summary>The point of any road nearest to a position: which road, and how far along it.</summary>
    public (int Road, float Along, float Distance) Nearest(Vector3 position)
    {
        var best = (Road: -1, Along: 0f, Distance: float.MaxValue);
        for (var r = 0; r < Roads.Count; r++)
        {
            var path = Roads[r];
            const float step = 4f;
            for (var d = 0f; d <= path.Length; d += step)
            {
                var p = path.At(d).Point;
                var dist = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(position.X, position.Z));
                if (dist < best.Distance) best = (r, d, dist);
            }
        }
        return best;
    }
}
