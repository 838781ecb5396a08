using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CrumpleZone.Platform.Dynamics;

/// <summary>
/// A collider shaped by a <see cref="Mesh"/>. With <see cref="Convex"/> it is the convex hull of the mesh's vertices
/// (what a moving body needs); without, it is the exact triangle mesh, which only static and kinematic colliders can
/// be (a moving body and any trigger use the hull instead). A triangle mesh is one-sided: bodies and rays meet it from
/// the side its triangles face (counter-clockwise seen from that side, the way <see cref="Mesh.RecalculateNormals"/>
/// points the normals), so build ground and walls with their faces outward. Assigning a new mesh, or changing the assigned one and
/// calling <see cref="Mesh.MarkModified"/>, rebuilds the shape at the next physics step; the body's centre of mass
/// follows unless it was set by hand.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private bool _convex;
    private int _boundsVersion = int.MinValue;
    private Mesh? _boundsMesh;
    private Bounds _bounds;
    private (Mesh Mesh, int Version, Vector3 Scale, List<JVector> Hull)? _hullCache;

    internal int SeenMeshVersion = int.MinValue;
    internal Mesh? SeenMesh;

    public Mesh? Mesh
    {
        get => _mesh;
        set { if (_mesh == value) return; _mesh = value; MarkChanged(); }
    }

    public bool Convex
    {
        get => _convex;
        set { if (_convex == value) return; _convex = value; MarkChanged(); }
    }

    protected override Bounds LocalBounds
    {
        get
        {
            if (_mesh == null || _mesh.Vertices.Length == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
            if (_boundsMesh != _mesh || _boundsVersion != _mesh.Version)
            {
                _bounds = Bounds.FromPoints(_mesh.Vertices);
                _boundsMesh = _mesh;
                _boundsVersion = _mesh.Version;
            }
            return _bounds;
        }
    }

    internal override void BuildShapes(Vector3 scale, bool allowTriangles, List<ShapePart> parts)
    {
        var mesh = _mesh;
        if (mesh == null || mesh.Vertices.Length < 3) return;
        var v = mesh.Vertices;
        var scaled = new Vector3[v.Length];
        for (var i = 0; i < v.Length; i++) scaled[i] = v[i] * scale;

        if (!_convex && !IsTrigger && allowTriangles && mesh.Triangles.Length >= 3)
        {
            parts.Add(new ShapePart(scaled, mesh.Triangles));
            return;
        }
        if (!_convex && !WarnedConvex)
        {
            WarnedConvex = true;
            DebugLog.Log($"[MeshCollider].BuildShapes() '{Name}' uses the convex hull of its mesh (a moving body or a trigger cannot use the triangles)");
        }

        List<JVector> hull;
        if (_hullCache is { } c && c.Mesh == mesh && c.Version == mesh.Version && c.Scale == scale)
        {
            hull = c.Hull;
        }
        else
        {
            var points = new JVector[scaled.Length];
            for (var i = 0; i < scaled.Length; i++) points[i] = scaled[i].ToJ();
            try
            {
                // Points on the hull only: the support search then walks a few hundred points, not the whole mesh.
                hull = points.Length > 64 ? ShapeHelper.SampleHull(points, 3) : new List<JVector>(points);
            }
            catch (Exception)
            {
                hull = new List<JVector>();
            }
            _hullCache = (mesh, mesh.Version, scale, hull);
        }

        RigidBodyShape? shape = null;
        if (hull.Count >= 4)
        {
            try
            {
                shape = new ColliderPointCloud(hull, this);
            }
            catch (Exception)
            {
                shape = null;
            }
        }
        if (shape != null)
        {
            parts.Add(new ShapePart(shape, Vector3.Zero, Quaternion.Identity));
            return;
        }
        // A flat or degenerate mesh: a thin box over its bounds.
        var b = Bounds.FromPoints(scaled);
        var size = Vector3.Max(b.Size, new Vector3(0.01f));
        parts.Add(new ShapePart(new ColliderBox(size, this), b.Center, Quaternion.Identity));
    }
}
