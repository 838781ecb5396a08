using System.Numerics;

namespace CrumpleZone.Garage.Models;

/// <summary>The detachable pieces of a car model.</summary>
public enum CarPartKind
{
    FrontBumper,
    RearBumper,
    Hood,
    Trunk,
    DoorFL,
    DoorFR,
    DoorRL,
    DoorRR,
    WheelFL,
    WheelFR,
    WheelRL,
    WheelRR,
    /// <summary>Wheels of extra rear axles (tandem trucks).</summary>
    WheelExtra,
}

/// <summary>
/// Hinge settings of a detachable part, set by the model builder. The part's object has its origin at the
/// hinge, so <see cref="Anchor"/> is zero unless stated; <see cref="Axis"/> is in the part's own frame (which
/// starts aligned with the car), and a positive angle about it (right-hand rule, as
/// <see cref="Quaternion.CreateFromAxisAngle"/>) swings the part away from the body.
/// </summary>
public sealed class CarPartHinge : Component
{
    public CarPartKind Kind { get; set; }
    public bool IsWheel { get; set; }
    /// <summary>The part swings on a hinge when it works loose (doors, hood, trunk, bumpers hanging by one end).</summary>
    public bool UseJoint { get; set; }
    public Vector3 Anchor { get; set; }
    public Vector3 Axis { get; set; }
    /// <summary>Hinge limits while swinging, degrees.</summary>
    public float MinLimit { get; set; }
    public float MaxLimit { get; set; }
    /// <summary>Bounds of the part's meshes in its own frame (for a box collider).</summary>
    public Bounds LocalBounds { get; set; }
    /// <summary>Windows that belong to the part.</summary>
    public List<GameObject> Windows { get; } = new();
    /// <summary>Lamps that go dark when the part works loose.</summary>
    public List<GameObject> Lights { get; } = new();
    /// <summary>The part's paint shell (doors, hood, trunk, bumpers), or none (wheels).</summary>
    public MeshRenderer? Panel { get; set; }
}

/// <summary>A box of the simple collision shape, in car coordinates.</summary>
public readonly record struct CarColliderBox(string Name, Vector3 Center, Vector3 Size);

/// <summary>
/// The built look of one car, on its root object: where every piece is, for the vehicle, damage and garage
/// code. Built by <see cref="CarModelBuilder"/>; holds no game state.
/// </summary>
public sealed class CarModel : Component
{
    public CarDesign Design { get; internal set; } = new();
    public GameObject Body { get; internal set; } = null!;
    public MeshRenderer BodyRenderer { get; internal set; } = null!;
    /// <summary>Load shell of a truck, when it has one.</summary>
    public MeshRenderer? Cargo { get; internal set; }
    /// <summary>Every dense, welded paint shell (body, cargo, panels, bumpers): what dents.</summary>
    public List<MeshRenderer> DeformableMeshes { get; } = new();
    /// <summary>Small attached pieces (lamps, grille, plates, mirrors, wings) that a dent should move along.</summary>
    public List<Transform> DentNodes { get; } = new();
    public List<CarPartHinge> Parts { get; } = new();
    public List<GameObject> Windows { get; } = new();
    public List<GameObject> Headlights { get; } = new();
    public List<GameObject> Taillights { get; } = new();
    /// <summary>Wheel objects: FL, FR, RL, RR, then any extra axles (left, right per axle).</summary>
    public List<Transform> Wheels { get; } = new();
    public Transform DummySeat { get; internal set; } = null!;
    public List<CarColliderBox> Colliders { get; } = new();

    public Material PaintMaterial { get; internal set; } = null!;
    public Material GlassMaterial { get; internal set; } = null!;
    public Material HeadlightMaterial { get; internal set; } = null!;
    public Material TaillightMaterial { get; internal set; } = null!;
    public Material RimMaterial { get; internal set; } = null!;

    internal Color HeadlightOn { get; set; }
    internal Color TaillightDim { get; set; }
    internal Color TaillightBright { get; set; }
    internal Dictionary<Transform, float> RimRadius { get; } = new();

    /// <summary>Wheel radius of the front or rear axle.</summary>
    public float WheelRadius(bool front) => front ? Design.Wheels.Front.Radius : Design.Wheels.Rear.Radius;

    /// <summary>A detachable part by kind (the first extra wheel for <see cref="CarPartKind.WheelExtra"/>), or none.</summary>
    public CarPartHinge? Part(CarPartKind kind) => Parts.FirstOrDefault(p => p.Kind == kind);

    /// <summary>Low beams on or off (lamp glow only).</summary>
    public void SetHeadlights(bool on) => HeadlightMaterial.Emission = on ? HeadlightOn : HeadlightOn.Scale(0.25f);

    /// <summary>Tail lamps bright (braking) or dim.</summary>
    public void SetBrakeLights(bool on) => TaillightMaterial.Emission = on ? TaillightBright : TaillightDim;

    /// <summary>Fits rims of another design on every wheel.</summary>
    public void SetRims(RimStyle style)
    {
        foreach (var wheel in Wheels)
        {
            var rim = wheel.FindDeep("Rim");
            if (rim == null || !RimRadius.TryGetValue(wheel, out var r)) continue;
            var renderer = rim.GameObject.GetComponent<MeshRenderer>();
            if (renderer == null) continue;
            var front = wheel.LocalPosition.Z > 0;
            renderer.Mesh = WheelMeshes.Rim(style, r, front ? Design.Wheels.Front.Width : Design.Wheels.Rear.Width);
        }
    }

    /// <summary>Paints the body in another colour (stripes and trim keep theirs).</summary>
    public void SetPaint(Color paint)
    {
        var old = Design.PaintColor;
        foreach (var r in DeformableMeshes)
        {
            var mesh = r.Mesh;
            if (mesh == null || mesh.Colors.Length == 0) continue;
            var cols = mesh.Colors;
            for (var i = 0; i < cols.Length; i++)
            {
                if (cols[i].R == old.R && cols[i].G == old.G && cols[i].B == old.B) cols[i] = paint;
            }
            mesh.MarkModified();
        }
        Design = Design.WithPaint(paint);
    }
}

/// <summary>
/// The inside of the body: the same surface seen from within, in a dark lining colour, so that an open
/// window, door or hood shows a cabin or a bay rather than the world behind the car. Follows the body mesh
/// when it is dented or swapped for a copy.
/// </summary>
public sealed class BodyLining : Component
{
    private Mesh? _source;
    private int _version = -1;

    /// <summary>The body renderer whose mesh is mirrored.</summary>
    public MeshRenderer? Source { get; set; }

    public Mesh Lining { get; } = new("Lining");

    public override void LateUpdate() => Sync();

    /// <summary>Copies the body's current shape when it changed.</summary>
    public void Sync()
    {
        var mesh = Source?.Mesh;
        if (mesh == null) return;
        if (ReferenceEquals(mesh, _source) && mesh.Version == _version) return;
        if (!ReferenceEquals(mesh, _source) || Lining.Triangles.Length != mesh.Triangles.Length)
        {
            var t = mesh.Triangles;
            var rev = new int[t.Length];
            for (var i = 0; i + 2 < t.Length; i += 3)
            {
                rev[i] = t[i];
                rev[i + 1] = t[i + 2];
                rev[i + 2] = t[i + 1];
            }
            Lining.Triangles = rev;
        }
        _source = mesh;
        _version = mesh.Version;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        if (Lining.Vertices.Length != v.Length) Lining.Vertices = new Vector3[v.Length];
        Array.Copy(v, Lining.Vertices, v.Length);
        if (n.Length == v.Length)
        {
            if (Lining.Normals.Length != v.Length) Lining.Normals = new Vector3[v.Length];
            for (var i = 0; i < n.Length; i++) Lining.Normals[i] = -n[i];
            Lining.MarkModified();
        }
        else
        {
            Lining.RecalculateNormals();
        }
        Lining.RecalculateBounds();
    }
}
