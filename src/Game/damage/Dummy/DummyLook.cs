namespace CrumpleZone.Damage.Dummy;

/// <summary>
/// The crash-test look of the dummy: yellow shells, black joints, hands and feet, and the round black-and-yellow
/// target markers on the head, chest, hips and knees. Every mesh is built in its part's own frame (origin at the
/// middle of the bone, +Y along it, +Z to the part's front) with vertex colours under one white material.
/// </summary>
internal static class DummyLook
{
    public static readonly Color Yellow = new(246, 190, 24);
    public static readonly Color Black = new(26, 26, 29);
    public static readonly Color Dark = new(52, 52, 58);

    private static Material? _material;

    /// <summary>One material for every dummy: white, so the vertex colours show as they are.</summary>
    public static Material Material => _material ??= new Material("DummyPaint", Color.White) { Specular = 0.45f };

    // ---- shapes -----------------------------------------------------------------------------------

    /// <summary>
    /// A rounded box (a superellipsoid): <paramref name="radii"/> are its half sizes, <paramref name="exponent"/>
    /// 2 gives an ellipsoid, larger values squarer shapes. <paramref name="color"/> picks each vertex's colour from
    /// its position.
    /// </summary>
    public static void AddRoundedBox(MeshBuilder b, Vector3 center, Vector3 radii, float exponent, Func<Vector3, Color> color,
        int rings = 12, int sectors = 20)
    {
        var e = 2f / exponent;
        var first = b.VertexCount;
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= sectors; s++)
            {
                var theta = MathF.Tau * s / sectors;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var p = new Vector3(Pow(d.X, e) * radii.X, Pow(d.Y, e) * radii.Y, Pow(d.Z, e) * radii.Z);
                // The surface |x/a|^n + |y/b|^n + |z/c|^n = 1 has its gradient along (|x/a|^(n-1)/a, ...).
                var n = new Vector3(
                    Pow(p.X / radii.X, exponent - 1) / radii.X,
                    Pow(p.Y / radii.Y, exponent - 1) / radii.Y,
                    Pow(p.Z / radii.Z, exponent - 1) / radii.Z);
                n = n.LengthSquared() < 1e-12f ? d : Vector3.Normalize(n);
                b.VertexColor = color(p);
                b.AddVertex(center + p, n, new Vector2((float)s / sectors, (float)r / rings));
            }
        }
        MeshPrimitives.AddSphereTriangles(b, first, rings, sectors);
    }

    /// <summary>
    /// A capsule along Y, <paramref name="length"/> end to end (caps included); <paramref name="color"/> picks the
    /// colour of each ring from its height, so bands (joints, cuffs) come out as rings.
    /// </summary>
    public static void AddCapsule(MeshBuilder b, Vector3 center, float radius, float length, Func<float, Color> color,
        int capRings = 5, int bodyRings = 8, int sectors = 16)
    {
        var half = MathF.Max(0f, length * 0.5f - radius);
        // Profile rows from the top pole down: (height, ring radius, normal's up part, normal's outward part).
        var rows = new List<(float Y, float R, float Ny, float Nr)>();
        for (var i = 0; i <= capRings; i++)
        {
            var phi = MathF.PI * 0.5f * i / capRings;
            rows.Add((half + radius * MathF.Cos(phi), radius * MathF.Sin(phi), MathF.Cos(phi), MathF.Sin(phi)));
        }
        for (var i = 1; i < bodyRings; i++)
        {
            var y = half - 2f * half * i / bodyRings;
            rows.Add((y, radius, 0, 1));
        }
        for (var i = 0; i <= capRings; i++)
        {
            var phi = MathF.PI * 0.5f + MathF.PI * 0.5f * i / capRings;
            rows.Add((-half + radius * MathF.Cos(phi), radius * MathF.Sin(phi), MathF.Cos(phi), MathF.Sin(phi)));
        }
        AddLathe(b, center, rows, color, sectors);
    }

    /// <summary>Turns a profile about the Y axis (rows from top to bottom).</summary>
    private static void AddLathe(MeshBuilder b, Vector3 center, List<(float Y, float R, float Ny, float Nr)> rows, Func<float, Color> color, int sectors)
    {
        var first = b.VertexCount;
        var row = sectors + 1;
        for (var r = 0; r < rows.Count; r++)
        {
            var (y, radius, ny, nr) = rows[r];
            b.VertexColor = color(y);
            for (var s = 0; s <= sectors; s++)
            {
                var theta = MathF.Tau * s / sectors;
                var (sin, cos) = MathF.SinCos(theta);
                var n = Vector3.Normalize(new Vector3(cos * nr, ny, sin * nr) + new Vector3(0, 1e-6f, 0));
                b.AddVertex(center + new Vector3(cos * radius, y, sin * radius), n, new Vector2((float)s / sectors, (float)r / (rows.Count - 1)));
            }
        }
        for (var r = 0; r < rows.Count - 1; r++)
        {
            var midY = (rows[r].Y + rows[r + 1].Y) * 0.5f;
            for (var s = 0; s < sectors; s++)
            {
                var a = first + r * row + s;
                var c = a + row;
                var theta = MathF.Tau * (s + 0.5f) / sectors;
                var (sin, cos) = MathF.SinCos(theta);
                var ny = (rows[r].Ny + rows[r + 1].Ny) * 0.5f;
                var nr = (rows[r].Nr + rows[r + 1].Nr) * 0.5f;
                var outward = new Vector3(cos * nr, ny, sin * nr);
                if (outward.LengthSquared() < 1e-8f) outward = new Vector3(cos, midY, sin);
                if (rows[r].R > 1e-5f) b.AddTriangle(a, a + 1, c, outward);
                if (rows[r + 1].R > 1e-5f) b.AddTriangle(a + 1, c + 1, c, outward);
            }
        }
    }

    /// <summary>
    /// A crash-test target marker: a disc of four quarters, black and yellow in turn, with a black rim, lying on the
    /// surface at <paramref name="center"/> facing <paramref name="normal"/>.
    /// </summary>
    public static void AddMarker(MeshBuilder b, Vector3 center, Vector3 normal, float radius, Vector3? upHint = null)
    {
        var n = Vector3.Normalize(normal);
        var hint = upHint ?? (MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ);
        var u = Vector3.Normalize(hint - n * Vector3.Dot(hint, n));
        var v = Vector3.Cross(n, u);
        var c = center + n * 0.004f;
        const int perQuarter = 6;
        var inner = radius * 0.82f;
        for (var q = 0; q < 4; q++)
        {
            b.VertexColor = (q & 1) == 0 ? Black : Yellow;
            var hub = b.AddVertex(c, n, new Vector2(0.5f, 0.5f));
            var ring = b.VertexCount;
            for (var i = 0; i <= perQuarter; i++)
            {
                var a = (q + (float)i / perQuarter) * MathF.PI * 0.5f;
                var (sin, cos) = MathF.SinCos(a);
                b.AddVertex(c + (u * cos + v * sin) * inner, n, new Vector2(0.5f + cos * 0.5f, 0.5f + sin * 0.5f));
            }
            for (var i = 0; i < perQuarter; i++) b.AddTriangle(hub, ring + i, ring + i + 1, n);
        }
        b.VertexColor = Black;
        const int rimSegments = 24;
        var rim = b.VertexCount;
        for (var i = 0; i <= rimSegments; i++)
        {
            var a = MathF.Tau * i / rimSegments;
            var (sin, cos) = MathF.SinCos(a);
            var dir = u * cos + v * sin;
            b.AddVertex(c + dir * inner * 0.98f, n, Vector2.Zero);
            b.AddVertex(c + dir * radius, n, Vector2.One);
        }
        for (var i = 0; i < rimSegments; i++)
        {
            var a0 = rim + i * 2;
            b.AddTriangle(a0, a0 + 1, a0 + 3, n);
            b.AddTriangle(a0, a0 + 3, a0 + 2, n);
        }
    }

    private static float Pow(float v, float e) => MathF.Sign(v) * MathF.Pow(MathF.Abs(v), e);

    // ---- the parts ----------------------------------------------------------------------------------

    public static Mesh Head(float radius)
    {
        var b = new MeshBuilder();
        var r = new Vector3(radius * 0.92f, radius * 1.1f, radius);
        AddRoundedBox(b, new Vector3(0, radius * 0.05f, 0), r, 2.3f, p =>
            // A dark chin strap line low on the face.
            p.Y < -r.Y * 0.55f && p.Z > 0 ? Dark : Yellow);
        // The neck below, dark.
        AddCapsule(b, new Vector3(0, -radius * 0.95f, -radius * 0.1f), radius * 0.42f, radius * 0.8f, _ => Black, 3, 2, 12);
        AddMarker(b, new Vector3(r.X * 0.99f, radius * 0.12f, 0), Vector3.UnitX, radius * 0.42f);
        AddMarker(b, new Vector3(-r.X * 0.99f, radius * 0.12f, 0), -Vector3.UnitX, radius * 0.42f);
        // A small mark on the forehead.
        AddMarker(b, new Vector3(0, radius * 0.55f, r.Z * 0.86f), new Vector3(0, 0.5f, 1f), radius * 0.22f);
        return b.ToMesh("DummyHead");
    }

    public static Mesh Torso(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        // Chest (upper two thirds), then a narrower dark abdomen joint.
        var chest = new Vector3(h.X, h.Y * 0.66f, h.Z);
        AddRoundedBox(b, new Vector3(0, h.Y * 0.3f, 0), chest, 3.2f, p =>
            MathF.Abs(p.X) > chest.X * 0.93f && p.Y < chest.Y * 0.2f ? Black : Yellow);
        AddRoundedBox(b, new Vector3(0, -h.Y * 0.62f, -h.Z * 0.04f), new Vector3(h.X * 0.8f, h.Y * 0.38f, h.Z * 0.86f), 3f, p =>
            p.Y > h.Y * 0.22f ? Black : Dark);
        // Shoulder caps.
        foreach (var side in new[] { -1f, 1f })
        {
            AddRoundedBox(b, new Vector3(side * h.X * 0.95f, h.Y * 0.72f, 0), new Vector3(h.X * 0.22f), 2f, _ => Black, 6, 10);
            AddMarker(b, new Vector3(side * chest.X * 1.0f, h.Y * 0.3f, 0), new Vector3(side, 0, 0), h.Z * 0.42f);
        }
        AddMarker(b, new Vector3(0, h.Y * 0.45f, chest.Z * 0.99f), Vector3.UnitZ, h.X * 0.22f);
        return b.ToMesh("DummyTorso");
    }

    public static Mesh Hips(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        AddRoundedBox(b, Vector3.Zero, h, 3f, p => p.Y > h.Y * 0.55f ? Black : Dark);
        foreach (var side in new[] { -1f, 1f }) AddMarker(b, new Vector3(side * h.X * 0.99f, 0, 0), new Vector3(side, 0, 0), h.Y * 0.62f);
        return b.ToMesh("DummyHips");
    }

    /// <summary>An upper arm or thigh: yellow with a black joint at each end.</summary>
    public static Mesh UpperLimb(float radius, float length, bool knee)
    {
        var b = new MeshBuilder();
        var half = length * 0.5f;
        AddCapsule(b, Vector3.Zero, radius, length, y => y > half - radius * 1.1f || y < -half + radius * 0.9f ? Black : Yellow);
        if (knee) AddMarker(b, new Vector3(0, -half + radius * 1.3f, radius * 0.98f), Vector3.UnitZ, radius * 0.6f, Vector3.UnitY);
        return b.ToMesh(knee ? "DummyThigh" : "DummyUpperArm");
    }

    /// <summary>A forearm with its black mitten of a hand at the far (lower) end.</summary>
    public static Mesh Forearm(float radius, float length)
    {
        var b = new MeshBuilder();
        var half = length * 0.5f;
        var hand = radius * 2.2f;
        AddCapsule(b, new Vector3(0, hand * 0.5f, 0), radius, length - hand, y => y > half - hand * 0.5f - radius * 0.9f ? Black : Yellow);
        AddRoundedBox(b, new Vector3(0, -half + hand * 0.5f, 0), new Vector3(radius * 0.75f, hand * 0.5f, radius * 1.15f), 2.6f, _ => Black, 8, 12);
        return b.ToMesh("DummyForearm");
    }

    /// <summary>A shin; the foot is added in the shin's frame at <paramref name="footCenter"/>.</summary>
    public static Mesh Shin(float radius, float length, Vector3 footCenter, Vector3 footSize, Quaternion footRotation)
    {
        var b = new MeshBuilder();
        var half = length * 0.5f;
        AddCapsule(b, Vector3.Zero, radius, length, y => y > half - radius * 1.0f || y < -half + radius * 0.7f ? Black : Yellow);
        var foot = new MeshBuilder();
        AddRoundedBox(foot, Vector3.Zero, footSize * 0.5f, 3f, _ => Black, 8, 12);
        AppendTransformed(b, foot.ToMesh("foot"), footCenter, footRotation);
        return b.ToMesh("DummyShin");
    }

    /// <summary>Adds another mesh's triangles, moved and turned, to a builder.</summary>
    private static void AppendTransformed(MeshBuilder b, Mesh mesh, Vector3 offset, Quaternion rotation)
    {
        var map = new int[mesh.Vertices.Length];
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            b.VertexColor = i < mesh.Colors.Length ? mesh.Colors[i] : Color.White;
            var n = i < mesh.Normals.Length ? Vector3.Transform(mesh.Normals[i], rotation) : Vector3.UnitY;
            map[i] = b.AddVertex(offset + Vector3.Transform(mesh.Vertices[i], rotation), n, i < mesh.Uv.Length ? mesh.Uv[i] : Vector2.Zero);
        }
        var t = mesh.Triangles;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            var a = map[t[i]];
            var c1 = map[t[i + 1]];
            var c2 = map[t[i + 2]];
            var pa = offset + Vector3.Transform(mesh.Vertices[t[i]], rotation);
            var pb = offset + Vector3.Transform(mesh.Vertices[t[i + 1]], rotation);
            var pc = offset + Vector3.Transform(mesh.Vertices[t[i + 2]], rotation);
            b.AddTriangle(a, c1, c2, Vector3.Cross(pb - pa, pc - pa));
        }
    }
}
