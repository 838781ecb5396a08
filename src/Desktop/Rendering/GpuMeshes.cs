/*
 * Keeps a native copy of each game mesh and brings it up to date when the mesh's version moves on.
 * Get is the way in: it finds the copy through the mesh's own handle, uploads a new one, or
 * refreshes the existing one, rewriting the vertex buffers in place when the shape is unchanged
 * and uploading afresh otherwise. The list of copies holds its meshes weakly, so Sweep can tell
 * which were collected and free their native memory. These calls reach the graphics library, so
 * they belong on the thread that owns the window.
 */
using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>A mesh's copy on the GPU, kept in <see cref="Platform.Rendering.Mesh.GpuHandle"/>.</summary>
internal sealed unsafe class GpuMesh
{
    /// <summary>
    /// Holds both the native arrays and the GPU buffer ids. The arrays are kept after upload
    /// because Refresh writes into them and IndicesChanged compares against them.
    /// </summary>
    public RlMesh Native;
    /// <summary>
    /// True when each triangle corner has its own vertex and there is no index array.
    /// </summary>
    public bool Expanded;
    public int SourceVertexCount;
    /// <summary>
    /// The array the indices were taken from, compared by reference to notice when the mesh is
    /// given a new one.
    /// </summary>
    public int[]? SourceTriangles;
    public int SourceTriangleLength;
    public bool Valid;
    public readonly GpuMeshes Owner;
    /// <summary>
    /// Weak, so that the list of GPU copies doesn't keep a dropped mesh alive.
    /// </summary>
    public readonly WeakReference<Platform.Rendering.Mesh> Source;

    public GpuMesh(GpuMeshes owner, Platform.Rendering.Mesh source)
    {
        Owner = owner;
        Source = new WeakReference<Platform.Rendering.Mesh>(source);
    }
}

/// <summary>
/// Uploads meshes on first use and again after they change (<see cref="Platform.Rendering.Mesh.Version"/>). Meshes
/// with more vertices than 16-bit indices reach are drawn as plain triangle lists. GPU copies of meshes
/// the game no longer holds are released every few seconds.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    /// <summary>
    /// Counts up to this keep vertex numbers within the ushort indices.
    /// </summary>
    private const int MaxIndexedVertices = 65535;
    private readonly List<GpuMesh> _all = new();
    private readonly HashSet<string> _warned = new();
    private int _sweepCountdown = 300;

    public int Count => _all.Count;

    /// <summary>The GPU copy of a mesh, uploaded or refreshed as needed; null when the mesh cannot be drawn.</summary>
    public GpuMesh? Get(Platform.Rendering.Mesh mesh)
    {
        // A handle made by another GpuMeshes refers to that owner's buffers, so it is not reused;
        // a new copy takes its place in the mesh.
        if (mesh.GpuHandle is GpuMesh gpu && gpu.Owner == this)
        {
            if (mesh.GpuVersion != mesh.Version)
            {
                Refresh(mesh, gpu);
                // Recorded even if the refresh left the copy invalid, so a mesh that can't be
                // drawn is not checked again until its version changes.
                mesh.GpuVersion = mesh.Version;
            }
            return gpu.Valid ? gpu : null;
        }
        gpu = new GpuMesh(this, mesh);
        Upload(mesh, gpu);
        mesh.GpuHandle = gpu;
        mesh.GpuVersion = mesh.Version;
        _all.Add(gpu);
        return gpu.Valid ? gpu : null;
    }

    /// <summary>Releases GPU copies whose mesh was collected. Call once per frame.</summary>
    public void Sweep()
    {
        if (--_sweepCountdown > 0) return;
        _sweepCountdown = 300;
        // Walks backwards so that RemoveAt shifts entries already visited.
        for (var i = _all.Count - 1; i >= 0; i--)
        {
            if (_all[i].Source.TryGetTarget(out _)) continue;
            Release(_all[i]);
            _all.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var g in _all) Release(g);
        _all.Clear();
    }

    private static void Release(GpuMesh g)
    {
        if (g.Native.VaoId != 0 || g.Native.Vertices != null) Raylib.UnloadMesh(g.Native);
        // Resetting the struct clears its pointers and ids, so a second Release finds nothing to
        // free.
        g.Native = default;
        g.Valid = false;
    }

    private bool Check(Platform.Rendering.Mesh mesh)
    {
        var v = mesh.Vertices.Length;
        var t = mesh.Triangles;
        if (v == 0 || t.Length < 3) return false;
        foreach (var i in t)
        {
            // The unsigned cast catches negative indices with the same comparison: -1 becomes
            // 4294967295. An index past the end would otherwise make FillVertexData or the GPU
            // read outside the vertices.
            if ((uint)i >= (uint)v)
            {
                // Logged once per mesh name, so meshes sharing a name share one message.
                if (_warned.Add(mesh.Name)) DebugLog.LogError($"[GpuMeshes].Upload() mesh '{mesh.Name}' has a triangle index {i} outside its {v} vertices; not drawn");
                return false;
            }
        }
        return true;
    }

    private void Upload(Platform.Rendering.Mesh mesh, GpuMesh gpu)
    {
        Release(gpu);
        if (!Check(mesh)) return;
        // Drops an incomplete last triangle: 8 indices give 6, or two triangles.
        var triLen = mesh.Triangles.Length / 3 * 3;
        var expanded = mesh.Vertices.Length > MaxIndexedVertices;
        // An expanded mesh needs one vertex per triangle corner, so 70,000 vertices with 300,000
        // indices become 300,000 native vertices.
        var n = expanded ? triLen : mesh.Vertices.Length;
        var rm = new RlMesh
        {
            VertexCount = n,
            TriangleCount = triLen / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(n * 4)),
        };
        if (!expanded)
        {
            rm.Indices = (ushort*)Raylib.MemAlloc((uint)(triLen * sizeof(ushort)));
            var t = mesh.Triangles;
            for (var i = 0; i < triLen; i++) rm.Indices[i] = (ushort)t[i];
        }
        gpu.Native = rm;
        gpu.Expanded = expanded;
        gpu.SourceVertexCount = mesh.Vertices.Length;
        gpu.SourceTriangles = mesh.Triangles;
        gpu.SourceTriangleLength = mesh.Triangles.Length;
        // Native and Expanded must be set before this call, which reads both, and the arrays must
        // be filled before UploadMesh sends them to the GPU.
        FillVertexData(mesh, gpu);
        Raylib.UploadMesh(ref gpu.Native, false);
        gpu.Valid = gpu.Native.VaoId != 0 || gpu.Native.VboId != null;
    }

    private void Refresh(Platform.Rendering.Mesh mesh, GpuMesh gpu)
    {
        // The buffers can be rewritten in place while their sizes still fit, which holds for equal
        // vertex counts and the same triangle array.
        var sameShape = gpu.Valid
            && gpu.SourceVertexCount == mesh.Vertices.Length
            && ReferenceEquals(gpu.SourceTriangles, mesh.Triangles)
            && gpu.SourceTriangleLength == mesh.Triangles.Length;
        // IndicesChanged covers triangles edited inside the same array, which the reference
        // comparison can't see. Check runs first so that bad indices lead to Upload, which leaves
        // the mesh undrawn.
        if (!sameShape || !Check(mesh) || IndicesChanged(mesh, gpu))
        {
            Upload(mesh, gpu);
            return;
        }
        FillVertexData(mesh, gpu);
        var n = gpu.Native.VertexCount;
        // The numbers 0 to 3 are the library's buffer slots for positions, texture coordinates,
        // normals and colours.
        Raylib.UpdateMeshBuffer(gpu.Native, 0, gpu.Native.Vertices, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(gpu.Native, 1, gpu.Native.TexCoords, n * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(gpu.Native, 2, gpu.Native.Normals, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(gpu.Native, 3, gpu.Native.Colors, n * 4, 0);
    }

    private static bool IndicesChanged(Platform.Rendering.Mesh mesh, GpuMesh gpu)
    {
        if (gpu.Expanded) return false; // expanded meshes re-read the triangles on every refresh
        var t = mesh.Triangles;
        var n = gpu.Native.TriangleCount * 3;
        for (var i = 0; i < n; i++)
        {
            if (gpu.Native.Indices[i] != t[i]) return true;
        }
        return false;
    }

    /// <summary>Copies positions, UVs, normals and colours into the native arrays (missing ones get defaults).</summary>
    private static void FillVertexData(Platform.Rendering.Mesh mesh, GpuMesh gpu)
    {
        // This copies the struct but not the arrays it points to, so the writes below reach the
        // mesh's own native memory.
        var rm = gpu.Native;
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.Uv;
        var colors = mesh.Colors;
        var tris = mesh.Triangles;
        var n = rm.VertexCount;
        for (var k = 0; k < n; k++)
        {
            // In an expanded mesh native vertex k is triangle corner k: if tris[4] is 9, vertex 4
            // is a copy of source vertex 9.
            var i = gpu.Expanded ? tris[k] : k;
            var p = verts[i];
            rm.Vertices[k * 3] = p.X;
            rm.Vertices[k * 3 + 1] = p.Y;
            rm.Vertices[k * 3 + 2] = p.Z;
            // Defaults apply per vertex, so an array shorter than the vertex list is used as far
            // as it goes.
            var nr = i < normals.Length ? normals[i] : Vector3.UnitY;
            rm.Normals[k * 3] = nr.X;
            rm.Normals[k * 3 + 1] = nr.Y;
            rm.Normals[k * 3 + 2] = nr.Z;
            var uv = i < uvs.Length ? uvs[i] : Vector2.Zero;
            rm.TexCoords[k * 2] = uv.X;
            rm.TexCoords[k * 2 + 1] = uv.Y;
            var c = i < colors.Length ? colors[i] : Platform.Rendering.Color.White;
            rm.Colors[k * 4] = c.R;
            rm.Colors[k * 4 + 1] = c.G;
            rm.Colors[k * 4 + 2] = c.B;
            rm.Colors[k * 4 + 3] = c.A;
        }
    }
}
