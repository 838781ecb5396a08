using System.Numerics;

namespace CrumpleZone.Platform.Rendering;

/// <summary>
/// Builds meshes face by face. Each triangle is wound so that <see cref="Mesh.RecalculateNormals"/>
/// (cross product of its first two edges) points along the face's outward normal, which is the side
/// the renderer draws.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _triangles = new();

    /// <summary>Colour given to the vertices added from now on (multiplied with the material colour).</summary>
    public Color VertexColor { get; set; } = Color.White;

    public int VertexCount => _vertices.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        _colors.Add(VertexColor);
        return _vertices.Count - 1;
    }

    /// <summary>A triangle of existing vertices, turned if needed so that it faces <paramref name="outward"/>.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 outward)
    {
        var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>A flat triangle facing <paramref name="normal"/>.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default)
    {
        var ia = AddVertex(a, normal, uvA);
        var ib = AddVertex(b, normal, uvB);
        var ic = AddVertex(c, normal, uvC);
        AddTriangle(ia, ib, ic, normal);
    }

    /// <summary>A flat quad with corners in order around its edge, facing <paramref name="normal"/>; UVs 0..1 over it.</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, float uvScaleU = 1, float uvScaleV = 1)
    {
        var i0 = AddVertex(p0, normal, new Vector2(0, uvScaleV));
        var i1 = AddVertex(p1, normal, new Vector2(uvScaleU, uvScaleV));
        var i2 = AddVertex(p2, normal, new Vector2(uvScaleU, 0));
        var i3 = AddVertex(p3, normal, new Vector2(0, 0));
        AddTriangle(i0, i1, i2, normal);
        AddTriangle(i0, i2, i3, normal);
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = _vertices.ToArray(),
            Normals = _normals.ToArray(),
            Uv = _uv.ToArray(),
            Colors = _colors.ToArray(),
            Triangles = _triangles.ToArray(),
        };
        mesh.RecalculateBounds();
        mesh.MarkModified();
        return mesh;
    }
}

/// <summary>Simple shapes centred on the origin: boxes, planes, cylinders, spheres and ramps.</summary>
public static class MeshPrimitives
{
    /// <summary>A box of the given size with flat faces.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var b = new MeshBuilder();
        AddBox(b, Vector3.Zero, size);
        return b.ToMesh(name);
    }

    /// <summary>Adds a box's six faces to a builder.</summary>
    public static void AddBox(MeshBuilder b, Vector3 center, Vector3 size)
    {
        var h = size / 2;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        Span<float> signs = stackalloc float[] { 1f, -1f };
        for (var axis = 0; axis < 3; axis++)
        {
            var n = axes[axis];
            var u = axes[(axis + 1) % 3];
            var v = axes[(axis + 2) % 3];
            var hn = Vector3.Dot(h, n);
            var hu = Vector3.Dot(h, u) * u;
            var hv = Vector3.Dot(h, v) * v;
            foreach (var sign in signs)
            {
                var c = center + n * (hn * sign);
                b.AddQuad(c - hu - hv, c + hu - hv, c + hu + hv, c - hu + hv, n * sign);
            }
        }
    }

    /// <summary>A flat rectangle on the XZ plane facing up; UVs run 0..1 over it (tile with the material's texture scale).</summary>
    public static Mesh Plane(float width, float depth, string name = "Plane")
    {
        var b = new MeshBuilder();
        var x = width / 2;
        var z = depth / 2;
        b.AddQuad(new Vector3(-x, 0, -z), new Vector3(x, 0, -z), new Vector3(x, 0, z), new Vector3(-x, 0, z), Vector3.UnitY);
        return b.ToMesh(name);
    }

    /// <summary>A cylinder along Y with smooth sides and flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, string name = "Cylinder")
    {
        var b = new MeshBuilder();
        AddCylinder(b, Vector3.Zero, radius, height, segments);
        return b.ToMesh(name);
    }

    public static void AddCylinder(MeshBuilder b, Vector3 center, float radius, float height, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var y0 = center.Y - height / 2;
        var y1 = center.Y + height / 2;
        var first = b.VertexCount;
        for (var i = 0; i <= segments; i++)
        {
            var t = (float)i / segments;
            var (s, c) = MathF.SinCos(t * MathF.Tau);
            var n = new Vector3(c, 0, s);
            var p = new Vector3(center.X + c * radius, 0, center.Z + s * radius);
            b.AddVertex(p with { Y = y0 }, n, new Vector2(t, 1));
            b.AddVertex(p with { Y = y1 }, n, new Vector2(t, 0));
        }
        for (var i = 0; i < segments; i++)
        {
            var a0 = first + i * 2;
            var a1 = a0 + 1;
            var b0 = a0 + 2;
            var b1 = a0 + 3;
            var mid = (float)(i + 0.5f) / segments;
            var (s, c) = MathF.SinCos(mid * MathF.Tau);
            var outward = new Vector3(c, 0, s);
            b.AddTriangle(a0, b0, b1, outward);
            b.AddTriangle(a0, b1, a1, outward);
        }
        foreach (var (y, n) in new[] { (y1, Vector3.UnitY), (y0, -Vector3.UnitY) })
        {
            var centre = b.AddVertex(center with { Y = y }, n, new Vector2(0.5f, 0.5f));
            var ring = b.VertexCount;
            for (var i = 0; i < segments; i++)
            {
                var (s, c) = MathF.SinCos((float)i / segments * MathF.Tau);
                b.AddVertex(new Vector3(center.X + c * radius, y, center.Z + s * radius), n, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
            }
            for (var i = 0; i < segments; i++) b.AddTriangle(centre, ring + i, ring + (i + 1) % segments, n);
        }
    }

    /// <summary>A sphere with smooth normals.</summary>
    public static Mesh Sphere(float radius, int rings = 12, int sectors = 24, string name = "Sphere")
    {
        rings = Math.Max(2, rings);
        sectors = Math.Max(3, sectors);
        var b = new MeshBuilder();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= sectors; s++)
            {
                var theta = MathF.Tau * s / sectors;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.AddVertex(n * radius, n, new Vector2((float)s / sectors, (float)r / rings));
            }
        }
        AddSphereTriangles(b, 0, rings, sectors);
        return b.ToMesh(name);
    }

    /// <summary>
    /// The triangles of a sphere whose (rings + 1) x (sectors + 1) vertices, pole to pole, were added from
    /// <paramref name="first"/> on; the poles get no slivers.
    /// </summary>
    public static void AddSphereTriangles(MeshBuilder b, int first, int rings, int sectors)
    {
        var row = sectors + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < sectors; s++)
            {
                var a = first + r * row + s;
                var c = a + row;
                var phi = MathF.PI * (r + 0.5f) / rings;
                var theta = MathF.Tau * (s + 0.5f) / sectors;
                var outward = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                if (r > 0) b.AddTriangle(a, a + 1, c, outward);
                if (r < rings - 1) b.AddTriangle(a + 1, c + 1, c, outward);
            }
        }
    }

    /// <summary>A wedge that rises along +Z from the ground to <paramref name="height"/> at its far end.</summary>
    public static Mesh Ramp(float width, float height, float length, string name = "Ramp")
    {
        var b = new MeshBuilder();
        var x = width / 2;
        var z = length / 2;
        var bl = new Vector3(-x, 0, -z);
        var br = new Vector3(x, 0, -z);
        var fl = new Vector3(-x, 0, z);
        var fr = new Vector3(x, 0, z);
        var tl = new Vector3(-x, height, z);
        var tr = new Vector3(x, height, z);
        var slope = Vector3.Normalize(new Vector3(0, length, -height));
        b.AddQuad(bl, br, tr, tl, slope);
        b.AddQuad(bl, br, fr, fl, -Vector3.UnitY);
        b.AddQuad(fl, fr, tr, tl, Vector3.UnitZ);
        b.AddTriangle(bl, fl, tl, -Vector3.UnitX, new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0));
        b.AddTriangle(br, fr, tr, Vector3.UnitX, new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0));
        return b.ToMesh(name);
    }
}
