using System.Numerics;

namespace CrumpleZone.Platform.Rendering;

/// <summary>Axis-aligned bounds.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;
    public bool Contains(Vector3 p) => p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;

    /// <summary>The axis-aligned box around these bounds' eight corners carried through <paramref name="m"/>.</summary>
    public Bounds Transformed(Matrix4x4 m)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? Min.X : Max.X, (i & 2) == 0 ? Min.Y : Max.Y, (i & 4) == 0 ? Min.Z : Max.Z);
            corners[i] = Vector3.Transform(c, m);
        }
        return FromPoints(corners);
    }

    public static Bounds FromPoints(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Bounds(min, max);
    }
}

/// <summary>
/// A triangle mesh with readable and writable vertices. After changing vertices call
/// <see cref="MarkModified"/> (and usually <see cref="RecalculateNormals"/>); the renderer re-uploads it.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name = "mesh")
    {
        Name = name;
    }

    public string Name { get; set; }
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] Uv { get; set; } = Array.Empty<Vector2>();
    /// <summary>Optional per-vertex colours, multiplied with the material colour (empty: white).</summary>
    public Color[] Colors { get; set; } = Array.Empty<Color>();
    public int[] Triangles { get; set; } = Array.Empty<int>();
    public Bounds Bounds { get; private set; }

    /// <summary>Bumped by <see cref="MarkModified"/>; the renderer re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Backend's cached GPU data, owned by the renderer.</summary>
    public object? GpuHandle { get; set; }
    public int GpuVersion { get; set; } = -1;

    public int VertexCount => Vertices.Length;

    public void MarkModified() => Version++;

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var v = Vertices;
        var t = Triangles;
        // Rewritten in place when the array is this mesh's own; a normals array handed in from outside is never
        // written to (it may be shared).
        var n = _ownNormals != null && ReferenceEquals(Normals, _ownNormals) && _ownNormals.Length == v.Length ? _ownNormals : new Vector3[v.Length];
        Array.Clear(n);
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            var a = t[i];
            var b = t[i + 1];
            var c = t[i + 2];
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (var i = 0; i < n.Length; i++) n[i] = Normalized(n[i]);
        Normals = n;
        _ownNormals = n;
        MarkModified();
    }

    /// <summary>
    /// Smooth normals again after only the given vertices moved: the normals of those vertices and of every vertex
    /// sharing a triangle with one are summed afresh, in the same order as <see cref="RecalculateNormals()"/> does,
    /// so the result is the same to the last bit. The first call (or one after the triangles or normals were replaced)
    /// does the whole mesh and builds the vertex-to-triangle table; later calls allocate nothing.
    /// </summary>
    public void RecalculateNormals(ReadOnlySpan<int> movedVertices)
    {
        var v = Vertices;
        if (_ownNormals == null || !ReferenceEquals(Normals, _ownNormals) || _ownNormals.Length != v.Length || !AdjacencyFits())
        {
            RecalculateNormals();
            BuildAdjacency();
            return;
        }
        var n = _ownNormals;
        var t = Triangles;
        var start = _adjStart!;
        var tris = _adjTriangles!;
        var mark = _mark!;
        var affected = _affected!;
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(mark);
            Array.Clear(_faceMark!);
            _stamp = 1;
        }
        var stamp = _stamp;
        var count = 0;
        foreach (var m in movedVertices)
        {
            if ((uint)m >= (uint)v.Length) continue;
            if (mark[m] != stamp) { mark[m] = stamp; affected[count++] = m; }
            for (var k = start[m]; k < start[m + 1]; k++)
            {
                var i = tris[k] * 3;
                for (var corner = 0; corner < 3; corner++)
                {
                    var c = t[i + corner];
                    if (mark[c] == stamp) continue;
                    mark[c] = stamp;
                    affected[count++] = c;
                }
            }
        }
        // Each triangle's face is worked out once, the first time an affected vertex needs it.
        var faces = _faces!;
        var faceMark = _faceMark!;
        for (var j = 0; j < count; j++)
        {
            var x = affected[j];
            var sum = Vector3.Zero;
            for (var k = start[x]; k < start[x + 1]; k++)
            {
                var tri = tris[k];
                if (faceMark[tri] != stamp)
                {
                    faceMark[tri] = stamp;
                    var i = tri * 3;
                    var a = t[i];
                    faces[tri] = Vector3.Cross(v[t[i + 1]] - v[a], v[t[i + 2]] - v[a]);
                }
                sum += faces[tri];
            }
            n[x] = Normalized(sum);
        }
        MarkModified();
    }

    private static Vector3 Normalized(Vector3 n)
    {
        var len = n.Length();
        return len > 1e-12f ? n / len : Vector3.UnitY;
    }

    private Vector3[]? _ownNormals;
    private int[]? _adjFor;
    private int _adjForLength;
    private int _adjVertexCount;
    private int[]? _adjStart;
    private int[]? _adjTriangles;
    private int[]? _mark;
    private int[]? _affected;
    private Vector3[]? _faces;
    private int[]? _faceMark;
    private int _stamp;

    private bool AdjacencyFits() =>
        _adjStart != null && ReferenceEquals(_adjFor, Triangles) && _adjForLength == Triangles.Length && _adjVertexCount == Vertices.Length;

    /// <summary>For each vertex, the triangles it is a corner of, in triangle order (twice where it is two corners).</summary>
    private void BuildAdjacency()
    {
        var t = Triangles;
        var vc = Vertices.Length;
        var whole = t.Length / 3 * 3;
        var start = new int[vc + 1];
        for (var i = 0; i < whole; i++) start[t[i] + 1]++;
        for (var i = 0; i < vc; i++) start[i + 1] += start[i];
        var fill = new int[vc];
        var tris = new int[whole];
        for (var i = 0; i < whole; i++)
        {
            var x = t[i];
            tris[start[x] + fill[x]++] = i / 3;
        }
        _adjStart = start;
        _adjTriangles = tris;
        _adjFor = t;
        _adjForLength = t.Length;
        _adjVertexCount = vc;
        _mark = new int[vc];
        _affected = new int[vc];
        _faces = new Vector3[whole / 3];
        _faceMark = new int[whole / 3];
        _stamp = 0;
    }

    public void RecalculateBounds() => Bounds = Bounds.FromPoints(Vertices);

    /// <summary>A deep copy, so one object can dent its own mesh without touching the shared one.</summary>
    public Mesh Clone()
    {
        var m = new Mesh(Name)
        {
            Vertices = (Vector3[])Vertices.Clone(),
            Normals = (Vector3[])Normals.Clone(),
            Uv = (Vector2[])Uv.Clone(),
            Colors = (Color[])Colors.Clone(),
            Triangles = (int[])Triangles.Clone(),
        };
        m.Bounds = Bounds;
        return m;
    }
}
