/*
 * Lays tyre marks as quads in one fixed pool, where slot i owns vertices 4i to 4i+3 and six
 * triangle indices. Awake sizes the arrays and fixes the triangle layout, so laying a mark only
 * rewrites the four vertices of one slot. A caller builds a trail by passing the index Add
 * returned back in as the next call's last. Add only touches the arrays and sets a dirty flag;
 * LateUpdate then refreshes the mesh once for however many pieces the frame brought.
 */
namespace CrumpleZone.Platform.Vehicles;

/// <summary>
/// The skid marks of every car in the scene: one mesh of dark ribbon pieces, reused oldest first once
/// <see cref="VehicleSettings.MaxSkidmarkSegments"/> are in use.
/// </summary>
public sealed class VehicleSkidmarks : Component
{
    private static VehicleSkidmarks? _instance;

    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Color[] _colors = Array.Empty<Color>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private int[] _triangles = Array.Empty<int>();
    private Mark[] _marks = Array.Empty<Mark>();
    private int _next;
    /// <summary>
    /// Stops growing at the pool size, while _next keeps wrapping round.
    /// </summary>
    private int _used;
    private bool _dirty;
    private Mesh? _mesh;

    static VehicleSkidmarks() => Engine.ResetHooks += () => _instance = null;

    /// <summary>The scene's skid marks (made on first use).</summary>
    public static VehicleSkidmarks Instance
    {
        get
        {
            // An instance on an inactive object counts as missing too, and a new one takes its
            // place.
            if (_instance.Alive() && _instance!.GameObject.ActiveInHierarchy) return _instance;
            var go = new GameObject("Skidmarks");
            _instance = go.AddComponent<VehicleSkidmarks>();
            return _instance;
        }
    }

    /// <summary>Pieces of mark in use.</summary>
    public int SegmentCount => _used;

    /// <summary>
    /// The material takes this once, in Awake; a later change only reaches the vertex colours of
    /// pieces laid after it.
    /// </summary>
    public Color MarkColor { get; set; } = new(22, 22, 22, 255);

    public override void Awake()
    {
        var n = Math.Max(16, VehicleSettings.MaxSkidmarkSegments);
        _marks = new Mark[n];
        _vertices = new Vector3[n * 4];
        _normals = new Vector3[n * 4];
        _colors = new Color[n * 4];
        _uv = new Vector2[n * 4];
        _triangles = new int[n * 6];
        for (var i = 0; i < n; i++)
        {
            var v = i * 4;
            var t = i * 6;
            // Corners run previous left, previous right, new left, new right; slot 1 gives
            // triangles 4, 6, 5 and 6, 7, 5.
            _triangles[t] = v; _triangles[t + 1] = v + 2; _triangles[t + 2] = v + 1;
            _triangles[t + 3] = v + 2; _triangles[t + 4] = v + 3; _triangles[t + 5] = v + 1;
            _uv[v] = new Vector2(0, 0); _uv[v + 1] = new Vector2(1, 0); _uv[v + 2] = new Vector2(0, 1); _uv[v + 3] = new Vector2(1, 1);
        }
        _mesh = new Mesh("skidmarks")
        {
            Vertices = _vertices,
            Normals = _normals,
            Colors = _colors,
            Uv = _uv,
            Triangles = _triangles,
        };
        _mesh.RecalculateBounds();
        var material = new Material("skidmarks", MarkColor) { Blend = BlendMode.Transparent, Specular = 0f, DoubleSided = true };
        GameObject.AddComponent(new MeshRenderer { Mesh = _mesh, Material = material, CastShadows = false });
    }

    public override void OnDestroy()
    {
        // A replaced instance may be destroyed later and must not clear its successor.
        if (_instance == this) _instance = null;
    }

    /// <summary>
    /// Continues a mark from the piece <paramref name="last"/> (or starts one with -1) to a ground point, and answers
    /// the new piece to continue from. Points closer than 0.25 m to the last one only update it.
    /// </summary>
    public int Add(Vector3 point, Vector3 normal, float width, float intensity, int last)
    {
        if (_marks.Length == 0) return -1;
        intensity = MathUtil.Clamp01(intensity);
        if (last >= 0 && last < _marks.Length && _marks[last].Valid)
        {
            var prev = _marks[last];
            // Nothing is stored here, so short steps add up against the same old point until they
            // reach 0.25 m.
            if ((point - prev.Point).LengthSquared() < 0.25f * 0.25f) return last;
        }
        var dir = last >= 0 && last < _marks.Length && _marks[last].Valid ? point - _marks[last].Point : Vector3.Zero;
        // Half the width across the travel direction; zero for a trail's first point, which has no
        // direction yet.
        var side = dir.LengthSquared() > 1e-6f ? Vector3.Normalize(Vector3.Cross(normal, dir)) * (width * 0.5f) : Vector3.Zero;
        var mark = new Mark { Point = point, Left = point - side, Right = point + side, Intensity = intensity, Valid = true };
        var index = _next;
        _next = (_next + 1) % _marks.Length;
        _used = Math.Min(_used + 1, _marks.Length);
        _marks[index] = mark;
        if (last >= 0 && last < _marks.Length && _marks[last].Valid && side != Vector3.Zero)
        {
            var prev = _marks[last];
            // A trail's first mark has no width, so it borrows this piece's side; prev is a copy
            // and the stored mark keeps its values.
            if (prev.Left == prev.Right) { prev.Left = prev.Point - side; prev.Right = prev.Point + side; }
            var v = index * 4;
            _vertices[v] = prev.Left;
            _vertices[v + 1] = prev.Right;
            _vertices[v + 2] = mark.Left;
            _vertices[v + 3] = mark.Right;
            // The weaker end sets the whole piece: alpha 255 with intensities 1 and 0.5 gives 108.
            var a = (byte)(MarkColor.A * MathF.Min(prev.Intensity, intensity) * 0.85f);
            var c = MarkColor with { A = a };
            for (var k = 0; k < 4; k++)
            {
                _normals[v + k] = normal;
                _colors[v + k] = c;
            }
        }
        else
        {
            var v = index * 4;
            // Collapsing the quad to a clear point also wipes the old piece when the slot is
            // reused.
            for (var k = 0; k < 4; k++) { _vertices[v + k] = point; _colors[v + k] = Color.Clear; _normals[v + k] = normal; }
        }
        _dirty = true;
        return index;
    }

    public override void LateUpdate()
    {
        if (!_dirty || _mesh == null) return;
        _dirty = false;
        _mesh.RecalculateBounds();
        _mesh.MarkModified();
    }

    private struct Mark
    {
        public Vector3 Point;
        public Vector3 Left;
        public Vector3 Right;
        public float Intensity;
        /// <summary>
        /// False in a slot never written, which keeps Add from joining a piece to it.
        /// </summary>
        public bool Valid;
    }
}
