namespace CrumpleZone.Freemode.Maps;

/// <summary>A polyline on the ground (roads, lanes): its points, length and evenly spaced samples.</summary>
public sealed class MapPath
{
    private readonly List<Vector3> _points;
    private readonly float[] _along;

    public MapPath(IEnumerable<float[]> points, bool closed, float height = 0f)
    {
        _points = points.Where(p => p is { Length: >= 2 }).Select(p => new Vector3(p[0], height, p[1])).ToList();
        if (closed && _points.Count > 2) _points.Add(_points[0]);
        _along = new float[_points.Count];
        for (var i = 1; i < _points.Count; i++) _along[i] = _along[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
        Closed = closed;
    }

    public IReadOnlyList<Vector3> Points => _points;
    public bool Closed { get; }
    public float Length => _along.Length > 0 ? _along[^1] : 0f;

    /// <summary>The point and direction at a distance along the path (clamped to its ends).</summary>
    public (Vector3 Point, Vector3 Direction) At(float distance)
    {
        if (_points.Count == 0) return (Vector3.Zero, Vector3.UnitZ);
        if (_points.Count == 1) return (_points[0], Vector3.UnitZ);
        distance = Math.Clamp(distance, 0f, Length);
        var i = 1;
        while (i < _points.Count - 1 && _along[i] < distance) i++;
        var a = _points[i - 1];
        var b = _points[i];
        var span = _along[i] - _along[i - 1];
        var t = span > 1e-4f ? (distance - _along[i - 1]) / span : 0f;
        var dir = b - a;
        return (Vector3.Lerp(a, b, t), dir.LengthSquared() > 1e-6f ? Vector3.Normalize(dir) : Vector3.UnitZ);
    }

    /// <summary><paramref name="count"/> points spread evenly along the path (a closed path does not repeat its start).</summary>
    public List<(Vector3 Point, Vector3 Direction)> Spread(int count)
    {
        var list = new List<(Vector3, Vector3)>(Math.Max(0, count));
        if (count <= 0 || _points.Count == 0) return list;
        var steps = Closed ? count : Math.Max(1, count - 1);
        for (var i = 0; i < count; i++) list.Add(At(count == 1 && !Closed ? Length * 0.5f : Length * i / steps));
        return list;
    }

    /// <summary>The path's points offset sideways (to the right of the direction of travel).</summary>
    public List<Vector3> Offset(float right)
    {
        var list = new List<Vector3>(_points.Count);
        for (var i = 0; i < _points.Count; i++)
        {
            var prev = _points[Math.Max(0, i - 1)];
            var next = _points[Math.Min(_points.Count - 1, i + 1)];
            var dir = next - prev;
            if (dir.LengthSquared() < 1e-6f) { list.Add(_points[i]); continue; }
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Vector3.Normalize(dir)));
            list.Add(_points[i] + side * right);
        }
        return list;
    }
}
